using System.Reflection;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

/// <summary>The shipped event games, their stages and the guides, and the item-key catalogue over all the data.</summary>
public class EventContentTests : GameDataTestBase
{
    private readonly DataManager _data;
    private readonly GDESettingsData _settings;

    public EventContentTests()
    {
        Assert.True(DesignData.Init("gde_data"), "assets/gde_data.json opens");
        _data = new GameObject("Data").AddComponent<DataManager>();
        _data.InitializeNow();
        _settings = new GDESettingsData(GDESettingsData.NormalKey);
    }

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
            Assert.Equal(game.sequence % 10 + 1, _data.PickNextEventGame(game.sequence)?.sequence);
            Assert.True(DesignData.TryGetItem(game.photo, out var photo) && photo.Schema == GDEAnimalData.SchemaName,
                $"{game.Key} shows the picture of an animal, not '{game.photo}'");
            for (int step = 1; step <= GDEEventGameData.StepCount; step++)
            {
                var reward = game.RewardOf(step);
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
        var problems = new List<string>();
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
                    if (n <= _settings.stage_limit || _data.GetChapterDataFromStageNumber(n) != null) problems.Add($"{where} is a campaign stage");
                    if (_data.GetStageData(n)?.Key != record.Key) problems.Add($"{where} is not the catalogue's stage {n}");
                    if (Assets.ResolvePath(StageMapSource.MapPath(n) + ".json") is not { } path || !File.Exists(path)) problems.Add($"{where} ships no map");
                }
            }
        Assert.Empty(problems);
        // every stage beyond the campaign is an event stage, drawn by exactly one step
        var beyond = _data.StageDatas.Select(kv => kv.Key).Where(n => n > _settings.stage_limit).OrderBy(n => n).ToList();
        Assert.Equal(207, beyond.Count);
        Assert.Equal(beyond, drawn.Keys.OrderBy(n => n));
    }

    [Fact]
    public void Guides_1_to_43_are_kept_by_their_sequence()
    {
        Assert.All(Enumerable.Range(1, 43), n => Assert.Equal($"guide_{n}", _data.GetGuideData(n)?.Key));
        Assert.Null(_data.GetGuideData(44));
        Assert.Equal(44, DesignData.GetSchemaKeys(GDEGuideData.SchemaName).Count());
    }

    // The catalogue's table: schema, items, first and last key (null where the table names a set, not a range).
    public static TheoryData<string, int, string, string?> CatalogueRows => new()
    {
        { "Settings", 1, "setting_normal", "setting_normal" },
        { "Stage", 707, "map_0001", "map_90041" },
        { "Chapter", 34, "ch_none", "ch_0033" },
        { "Dialogue", 29, "diag_none", null },
        { "Book", 20, "book_none", "book_0019" },
        { "Animal", 41, "animal_none", null },
        { "Shop", 15, "shop_package_001", "shop_limited_002" },
        { "Event", 15, "event_none", "event_weekly_07_01" },
        { "EventGame", 11, "eventgame_none", "eventgame_010" },
        { "Reward", 13, "reward_none", "reward_stamp_004" },
        { "InGameItem", 8, "item_none", "item_hammer3" },
        { "ObjectPool", 52, "op_Block_Bomb_IceCream", "op_World_Box_Explosion" },
        { "Guide", 44, "guide_none", "guide_43" },
    };

    /// <summary>The constants of <see cref="GDEItemKeys"/> in the order they stand, as (schema, item key).</summary>
    private static List<(string Schema, string Key)> Constants() =>
        typeof(GDEItemKeys).GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, Value: (string)f.GetRawConstantValue()!))
            .Select(c => (c.Name[..^(c.Value.Length + 1)], c.Value)).ToList();

    [Theory]
    [MemberData(nameof(CatalogueRows))]
    public void The_item_key_catalogue_holds_each_schemas_items_as_the_catalogue_table_lists_them(string schema, int count, string first, string? last)
    {
        var keys = Constants().Where(c => c.Schema == schema).Select(c => c.Key).ToList();
        Assert.Equal(count, keys.Count);
        Assert.Equal(first, keys[0]);
        if (last != null) Assert.Equal(last, keys[^1]);
    }

    [Fact]
    public void The_item_key_catalogue_names_every_item_of_the_data_grouped_by_schema_in_the_catalogues_order()
    {
        var constants = Constants();
        Assert.Equal(990, constants.Count);
        Assert.All(typeof(GDEItemKeys).GetFields(), f => Assert.EndsWith("_" + (string)f.GetRawConstantValue()!, f.Name));
        var order = typeof(GDESchemaKeys).GetFields().OrderBy(f => f.MetadataToken).Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.Equal(CatalogueRows.Select(r => (string)r[0]), order);
        // the data asset's items, schema by schema in that order and each schema in the asset's order
        var items = order.SelectMany(s => DesignData.GetSchemaKeys(s).Select(k => (s, k))).ToList();
        Assert.Equal(items, constants);
        // the stage keys: the campaign's 1 to 500, then the event stages in rising order
        var stages = constants.Where(c => c.Schema == "Stage").Select(c => CoreManager.StageNumberOfKey(c.Key)).ToList();
        Assert.Equal(Enumerable.Range(1, 500), stages.Take(500));
        Assert.Equal(stages.Skip(500).OrderBy(n => n), stages.Skip(500));
        Assert.True(stages.Skip(500).All(n => n > 1000));
    }
}
