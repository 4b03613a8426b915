using System.Collections;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The design-data catalogue: look-up tables over the design records, built once at start-up over four
/// frames (<see cref="InitializeProcess"/>), and the look-ups the game makes. Placeholder records
/// ("..._none") are left out. Every look-up answers null (0 or -1 for the rescue look-ups) until its
/// table is built.
/// </summary>
public class DataManager : Singleton<DataManager>
{
    private OrderedDictionary<int, GDEGuideData>? _guideDatas;
    private OrderedDictionary<int, GDEStageData>? _stageDatas;
    private OrderedDictionary<string, GDEBookData>? _bookDatas;
    private List<GDEChapterData>? _chapterDatas;
    private OrderedDictionary<string, GDEAnimalData>? _animalDatas;
    private OrderedDictionary<string, GDEDialogueData>? _dialogueDatas;
    private OrderedDictionary<string, GDEShopData>? _shopDatas;
    private OrderedDictionary<string, GDEInGameItemData>? _ingameItemDatas;
    private OrderedDictionary<string, GDEEventData>? _eventDatas;
    private OrderedDictionary<int, GDEEventGameData>? _eventGameDatas;
    private OrderedDictionary<string, GDERewardData>? _rewardDatas;
    private OrderedDictionary<string, List<int>>? _animalRescueCountLookUp;
    private int _firstEventGameId = int.MaxValue;
    private int _lastEventGameId = int.MinValue;

    /// <summary>True once every table is built.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Chapters in data order (empty before the build).</summary>
    public IReadOnlyList<GDEChapterData> ChapterDatas => (IReadOnlyList<GDEChapterData>?)_chapterDatas ?? Array.Empty<GDEChapterData>();

    /// <summary>Stage records by number, in data order (empty before the build).</summary>
    public IEnumerable<KeyValuePair<int, GDEStageData>> StageDatas => _stageDatas ?? Enumerable.Empty<KeyValuePair<int, GDEStageData>>();

    /// <summary>Animals in data order (empty before the build).</summary>
    public IEnumerable<GDEAnimalData> AnimalDatas => _animalDatas?.Values ?? Enumerable.Empty<GDEAnimalData>();

    /// <summary>Books in data order (empty before the build).</summary>
    public IEnumerable<GDEBookData> BookDatas => _bookDatas?.Values ?? Enumerable.Empty<GDEBookData>();

    /// <summary>Builds the tables over four frames: stages, chapters, books; animals, dialogues, events, event games;
    /// guides, shop offers, items, rewards; then the animal rescue look-up.</summary>
    public IEnumerator InitializeProcess()
    {
        BuildStep(1);
        yield return null;
        BuildStep(2);
        yield return null;
        BuildStep(3);
        yield return null;
        BuildStep(4);
    }

    /// <summary>Builds every table at once (tools and tests; the game uses <see cref="InitializeProcess"/>).</summary>
    public void InitializeNow()
    {
        for (int step = 1; step <= 4; step++) BuildStep(step);
    }

    private void BuildStep(int step)
    {
        switch (step)
        {
            case 1:
                BuildStages();
                _chapterDatas = GDEChapterData.GetAll().Where(c => Keep(c.Key, "ch_none")).ToList();
                _bookDatas = ByKey(GDEBookData.GetAll(), "book_none");
                break;
            case 2:
                _animalDatas = ByKey(GDEAnimalData.GetAll(), GameDataKeys.AnimalNone);
                _dialogueDatas = ByKey(GDEDialogueData.GetAll(), "diag_none");
                _eventDatas = ByKey(GDEEventData.GetAll(), "event_none");
                BuildEventGames();
                break;
            case 3:
                BuildGuides();
                _shopDatas = ByKey(GDEShopData.GetAll(), null);
                _ingameItemDatas = ByKey(GDEInGameItemData.GetAll(), "item_none");
                _rewardDatas = ByKey(GDERewardData.GetAll(), "reward_none");
                break;
            case 4:
                BuildRescueLookUp();
                IsInitialized = true;
                break;
        }
    }

    private static bool Keep(string key, string? placeholder) => key.Length > 0 && key != placeholder;

    private static OrderedDictionary<string, T> ByKey<T>(List<T> records, string? placeholder) where T : Engine.Data.DesignRecord
    {
        var table = new OrderedDictionary<string, T>(StringComparer.Ordinal);
        foreach (var r in records)
            if (Keep(r.Key, placeholder)) table.TryAdd(r.Key, r);
        return table;
    }

    private void BuildStages()
    {
        _stageDatas = new OrderedDictionary<int, GDEStageData>();
        foreach (var stage in GDEStageData.GetAll())
        {
            if (!GameDataKeys.TryGetKeyNumber(stage.Key, out var number)) continue;
            if (!_stageDatas.TryAdd(number, stage))
                Log.Warning($"Stage records '{_stageDatas[number].Key}' and '{stage.Key}' share number {number}; the first is kept");
        }
    }

    private void BuildEventGames()
    {
        _eventGameDatas = new OrderedDictionary<int, GDEEventGameData>();
        _firstEventGameId = int.MaxValue;
        _lastEventGameId = int.MinValue;
        foreach (var game in GDEEventGameData.GetAll())
        {
            if (!Keep(game.Key, "eventgame_none")) continue;
            // An event game naming a stage that does not exist is a slip in the data: it stays out of the
            // table (and so is never started), rather than play with a step short of stages.
            if (game.FirstMissingStage() is (string field, string stage))
            {
                Log.Warning($"Event game '{game.Key}' field '{field}' names stage \"{stage}\", which has no record; the event game is left out");
                continue;
            }
            if (!_eventGameDatas.TryAdd(game.sequence, game))
            {
                Log.Warning($"Event games '{_eventGameDatas[game.sequence].Key}' and '{game.Key}' share sequence {game.sequence}; the first is kept");
                continue;
            }
            _lastEventGameId = Math.Max(_lastEventGameId, game.sequence);
            _firstEventGameId = Math.Min(_firstEventGameId, game.sequence);
        }
    }

    private void BuildGuides()
    {
        _guideDatas = new OrderedDictionary<int, GDEGuideData>();
        foreach (var guide in GDEGuideData.GetAll())
            _guideDatas.TryAdd(guide.sequence, guide);
    }

    private void BuildRescueLookUp()
    {
        _animalRescueCountLookUp = new OrderedDictionary<string, List<int>>(StringComparer.Ordinal);
        if (_stageDatas == null) return;
        foreach (var (number, stage) in _stageDatas)
        {
            var animal = stage.reward_animal;
            if (animal == null || GameDataKeys.IsNone(animal.Key)) continue;
            if (!_animalRescueCountLookUp.TryGetValue(animal.Key, out var list))
                _animalRescueCountLookUp[animal.Key] = list = new List<int>();
            list.Add(number);
            list.Sort();
        }
    }

    // ---- look-ups ----

    public GDEStageData? GetStageData(int stage_number) =>
        _stageDatas != null && _stageDatas.TryGetValue(stage_number, out var r) ? r : null;

    public GDEChapterData? GetChapterData(int chapter_number) =>
        _chapterDatas?.FirstOrDefault(c => c.sequence == chapter_number);

    public GDEChapterData? GetChapterDataFromStageNumber(int stage_number) =>
        _chapterDatas?.FirstOrDefault(c => c.start <= stage_number && stage_number <= c.end);

    public GDEBookData? GetBookData(string book_id) => Find(_bookDatas, book_id);
    public GDEAnimalData? GetAnimalData(string animal_id) => Find(_animalDatas, animal_id);
    public GDEDialogueData? GetDialogueData(string dialogue_id) => Find(_dialogueDatas, dialogue_id);
    public GDEShopData? GetShopItemData(string item_id) => Find(_shopDatas, item_id);
    public GDEEventData? GetEventData(string event_id) => Find(_eventDatas, event_id);
    public GDERewardData? GetRewardData(string reward_id) => Find(_rewardDatas, reward_id);

    public GDEGuideData? GetGuideData(int sequence) =>
        _guideDatas != null && _guideDatas.TryGetValue(sequence, out var r) ? r : null;

    /// <summary>The first shop offer, in table order, whose store product identifier is <paramref name="item_id"/>.</summary>
    public GDEShopData? GetShopDataFromItemId(string item_id) =>
        _shopDatas?.Values.FirstOrDefault(s => s.googleplay == item_id);

    /// <summary>The item key of an item type; "item_none" for any other type.</summary>
    public static string InGameItemKey(InGameItemType item_type) => item_type switch
    {
        InGameItemType.Booster_Bomb => "item_bomb",
        InGameItemType.Booster_MirrorBall => "item_mirrorball",
        InGameItemType.Booster_Turn => "item_turn",
        InGameItemType.Booster_EnhancedRocket => "item_enhanced_rocket",
        InGameItemType.Play_Hammer1 => "item_hammer1",
        InGameItemType.Play_Hammer2 => "item_hammer2",
        InGameItemType.Play_Hammer3 => "item_hammer3",
        _ => "item_none",
    };

    public GDEInGameItemData? GetInGameItemData(InGameItemType item_type) => Find(_ingameItemDatas, InGameItemKey(item_type));

    public GDEEventGameData? GetEventGameData(int event_game_number) =>
        _eventGameDatas != null && _eventGameDatas.TryGetValue(event_game_number, out var r) ? r : null;

    /// <summary>The first active event game after <paramref name="prev_game_id"/>; else the one of the lowest sequence.</summary>
    public GDEEventGameData? PickNextEventGame(int prev_game_id)
    {
        if (_eventGameDatas == null || _eventGameDatas.Count == 0) return null;
        for (long id = (long)prev_game_id + 1; id <= _lastEventGameId; id++)
            if (_eventGameDatas.TryGetValue((int)id, out var game) && game.active) return game;
        return GetEventGameData(_firstEventGameId);
    }

    /// <summary>How many of the animal's rescue stages are at or below the cleared stage.</summary>
    public int GetAnimalRescueCount(string animal_id, int clear_stage_number)
    {
        if (_animalRescueCountLookUp == null || !_animalRescueCountLookUp.TryGetValue(animal_id, out var list)) return 0;
        int count = 0;
        foreach (var stage in list)
        {
            if (stage > clear_stage_number) break;
            count++;
        }
        return count;
    }

    /// <summary>The animal's rescue stage of the 0-based index, ascending; -1 when there is none.</summary>
    public int GetAnimalRescueStageNumber(string animal_id, int rescue_index)
    {
        if (_animalRescueCountLookUp == null || !_animalRescueCountLookUp.TryGetValue(animal_id, out var list)) return -1;
        return rescue_index >= 0 && rescue_index < list.Count ? list[rescue_index] : -1;
    }

    /// <summary>The animal's rescue stages, ascending (empty when it has none).</summary>
    public IReadOnlyList<int> GetAnimalRescueStages(string animal_id) =>
        _animalRescueCountLookUp != null && _animalRescueCountLookUp.TryGetValue(animal_id, out var list) ? list : Array.Empty<int>();

    private static T? Find<T>(OrderedDictionary<string, T>? table, string? key) where T : class =>
        table != null && key != null && table.TryGetValue(key, out var r) ? r : null;
}
