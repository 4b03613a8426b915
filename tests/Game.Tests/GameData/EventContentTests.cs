/*
 * Checks the shipped design data rather than a fixture, so a failure here usually points to
 * content that breaks a rule the event code relies on. The constructor opens the data asset,
 * builds the DataManager and reads the normal settings; the tests then compare the event games
 * with the rewards, animals, chapters, stages and map files they depend on. Several counts are
 * written out in the tests, so adding or removing games, event stages or guides means changing
 * them as well.
 */
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

/// <summary>The shipped event games, their stages and the guides.</summary>
public class EventContentTests : GameDataTestBase
{
    private readonly DataManager _data;
    private readonly GDESettingsData _settings;

    /// <summary>
    /// The base constructor runs first and clears the store, so the data is opened here. xUnit
    /// creates an instance per test, which gives each one a freshly built catalogue.
    /// </summary>
    public EventContentTests()
    {
        Assert.True(DesignData.Init("gde_data"), "assets/gde_data.json opens");
        _data = new GameObject("Data").AddComponent<DataManager>();
        _data.InitializeNow();
        _settings = new GDESettingsData(GDESettingsData.NormalKey);
    }

    /// <summary>
    /// Looked up anew on each access. A sequence with no game would put null in the list despite
    /// the declared type, and the loops over it would then fail on that entry.
    /// </summary>
    private List<GDEEventGameData> Games => Enumerable.Range(1, 10).Select(n => _data.GetEventGameData(n)!).ToList();

    [Fact]
    public void Ten_event_games_of_both_modes_walk_in_order_and_pay_each_step_from_a_reward_bundle()
    {
        Assert.All(Enumerable.Range(1, 10), n => Assert.Equal($"eventgame_{n:D3}", _data.GetEventGameData(n)?.Key));
        Assert.Null(_data.GetEventGameData(11));
        Assert.Equal(new[] { 1, 2 }, Games.Select(g => g.mode).Distinct().OrderBy(m => m));
        Assert.Equal(1, _data.PickNextEventGame(0)?.sequence);
        foreach (var game in Games)
        {
            Assert.True(game.active, $"{game.Key} can start");
            Assert.True(game.days > 0, $"{game.Key} runs for some days");
            // The remainder makes the last game lead back to the first: 3 gives 4, while 10 gives
            // 0 + 1 = 1. This holds only while all ten are active.
            Assert.Equal(game.sequence % 10 + 1, _data.PickNextEventGame(game.sequence)?.sequence);
            Assert.True(DesignData.TryGetItem(game.photo, out var photo) && photo.Schema == GDEAnimalData.SchemaName,
                $"{game.Key} shows the picture of an animal, not '{game.photo}'");
            for (int step = 1; step <= GDEEventGameData.StepCount; step++)
            {
                var reward = game.RewardOf(step);
                // The reward has to resolve from the game's field and also be found in the
                // catalogue by the same key.
                Assert.True(reward != null && _data.GetRewardData(reward.Key)?.Key == reward.Key, $"{game.Key} step {step} pays a bundle of the catalogue");
                Assert.True(reward!.reward_item1_type >= 1 && reward.reward_item1_value > 0, $"{reward.Key} grants something");
            }
            if (game.mode != 2) continue;
            // A player who clears every step within its own limit has the turns for all five.
            int needed = Enumerable.Range(1, 5).Sum(step => game.StageList(step)!.Max(s => s.move_limit));
            Assert.True(game.turns >= needed, $"{game.Key} gives {game.turns} turns for steps that take up to {needed}");
        }
    }

    [Fact]
    public void Every_event_step_draws_from_stages_of_its_own_that_start_no_lesson_and_ship_their_map()
    {
        // Faults are gathered and asserted once at the end, so a single run lists them all.
        var problems = new List<string>();
        // Maps a stage number to the first step that draws it, which lets the message for a
        // repeated stage name both places.
        var drawn = new Dictionary<int, string>();
        foreach (var game in Games)
            for (int step = 1; step <= GDEEventGameData.StepCount; step++)
            {
                var list = game.StageList(step)!;
                if (list.Count == 0) problems.Add($"{game.Key} step {step} has no stage");
                foreach (var record in list)
                {
                    int n = CoreManager.StageNumberOfKey(record.Key);
                    var where = $"{game.Key} step {step}: {record.Key}";
                    if (!drawn.TryAdd(n, where)) problems.Add($"{where} is drawn by {drawn[n]} too");
                    // what the board reads to decide whether a lesson runs
                    var settings = StageSettingsSource.From(record);
                    if (settings.Tutorial || settings.TutorialName.Length > 0) problems.Add($"{where} starts a lesson");
                    // Two separate tests for a campaign stage: its number is within the limit, or
                    // some chapter's range holds it.
                    if (n <= _settings.stage_limit || _data.GetChapterDataFromStageNumber(n) != null) problems.Add($"{where} is a campaign stage");
                    // When two keys share a number the catalogue keeps one, so the step's record
                    // could differ from the one found by number.
                    if (_data.GetStageData(n)?.Key != record.Key) problems.Add($"{where} is not the catalogue's stage {n}");
                    if (Assets.ResolvePath(StageMapSource.MapPath(n) + ".json") is not { } path || !File.Exists(path)) problems.Add($"{where} ships no map");
                }
            }
        Assert.Empty(problems);
        // every stage beyond the campaign is an event stage, drawn by exactly one step
        var beyond = _data.StageDatas.Select(kv => kv.Key).Where(n => n > _settings.stage_limit).OrderBy(n => n).ToList();
        // The catalogue holds 707 stages, of which 500 belong to the campaign.
        Assert.Equal(207, beyond.Count);
        // Equality works both ways: a stage left undrawn and a drawn stage missing from the
        // catalogue would each break it.
        Assert.Equal(beyond, drawn.Keys.OrderBy(n => n));
    }

    [Fact]
    public void Guides_1_to_43_are_kept_by_their_sequence()
    {
        Assert.All(Enumerable.Range(1, 43), n => Assert.Equal($"guide_{n}", _data.GetGuideData(n)?.Key));
        Assert.Null(_data.GetGuideData(44));
        // One more than the 43 numbered guides, because guide_none is an item of the schema too.
        Assert.Equal(44, DesignData.GetSchemaKeys(GDEGuideData.SchemaName).Count());
    }
}
