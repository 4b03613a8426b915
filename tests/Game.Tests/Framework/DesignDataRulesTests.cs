/*
 * Loads a small set of design records from JSON text and checks what the game's rules read from
 * them: continue prices, clear gold, stage goals, animal icons and pool rows. The constructor
 * fills the static DesignData before a test and Dispose empties it again, so the tests share one
 * text but not each other's changes. The settings tests also set the static hooks in GameSeams,
 * through which GameUtility gets its settings record and the number of continues bought. The icon
 * and pool tests register their assets first and then run the real managers over the same records.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.Framework;

/// <summary>The shared rules that read design records: settings, stage goals, stage animals and pool rows.</summary>
public class DesignDataRulesTests : FrameworkTestBase
{
    /// <summary>
    /// The records are shaped for the cases below: map_0012 mixes positive, zero and negative
    /// counts, map_0013 has no goals and an animal without an icon, and the two pool rows differ in
    /// load group. The expected numbers in the tests are copied from here, so change both together.
    /// </summary>
    private const string _kData = """
    {
      "setting_normal": { "_gdeSchema": "Settings", "continue_add_move": 5, "req_gold_continue": [900, 1800, 2700],
                          "clear_reward_normal": 20, "clear_reward_hard": 40, "clear_reward_veryhard": 60 },
      "map_0012": { "_gdeSchema": "Stage", "req_puzzle_2": 10, "req_box": 5, "req_turf": 3, "req_cat": 7, "req_paper": 0,
                    "req_yoyo": -2, "req_puzzle_0": 4, "reward_animal": "an_koala_1", "custom_string_1": "hat" },
      "map_0013": { "_gdeSchema": "Stage", "move_limit": 20, "reward_animal": "animal_none" },
      "an_koala_1": { "_gdeSchema": "Animal", "icon": "koala" },
      "animal_none": { "_gdeSchema": "Animal" },
      "op_Spark": { "_gdeSchema": "ObjectPool", "load_group_id": 0, "pre_load_count": 3, "category": "Effects", "prefab_name": "Spark" },
      "op_Big": { "_gdeSchema": "ObjectPool", "load_group_id": 1, "pre_load_count": 9, "category": "Effects", "prefab_name": "Big" }
    }
    """;

    public DesignDataRulesTests()
    {
        // xUnit makes a new instance for each test case, so this load runs before each one, and a
        // text that does not parse fails here.
        Assert.True(DesignData.InitFromText(_kData));
    }

    public override void Dispose()
    {
        DesignData.Clear();
        base.Dispose();
    }

    /// <summary>
    /// A null key takes the hook away altogether; a hook that is present but returns null is a
    /// separate case, tested below.
    /// </summary>
    private static void UseSettings(string? key) =>
        GameSeams.Settings = key == null ? null : () => new GDESettingsData(key);

    /// <summary>
    /// The count of continues bought is an index into 900, 1800, 2700, held to the ends of the
    /// list: 1 gives 1800, 9 gives the last price and -1 the first.
    /// </summary>
    [Theory]
    [InlineData(0, 900)]
    [InlineData(1, 1800)]
    [InlineData(2, 2700)]
    [InlineData(3, 2700)]
    [InlineData(9, 2700)]
    [InlineData(-1, 900)]
    public void Continue_prices_follow_the_continues_bought_and_the_last_price_repeats(int bought, int price)
    {
        UseSettings(GDESettingsData.NormalKey);
        GameSeams.ContinueCount = () => bought;
        Assert.Equal(price, GameUtility.GetContinuePrice());
    }

    [Fact]
    public void Without_settings_or_prices_the_rules_fall_back()
    {
        // The fallback 900 equals the first price in the record, so it is the 3 moves (the record
        // has 5) and the 0 gold (the record has 20) that show the record was not read.
        UseSettings(null);
        Assert.Equal(900, GameUtility.GetContinuePrice());
        Assert.Equal(3, GameUtility.GetSettingContinuedMoveCount());
        Assert.Equal(0, GameUtility.GetInGameReward(0));

        // The settings exist here but their price list is empty, so there is no last price to
        // repeat.
        GameSeams.Settings = () => new GDESettingsData(GDESettingsData.NormalKey) { req_gold_continue = new List<int>() };
        Assert.Equal(900, GameUtility.GetContinuePrice());
        GameSeams.Settings = () => null;
        Assert.Equal(3, GameUtility.GetSettingContinuedMoveCount());
    }

    /// <summary>
    /// Unlike the continue price, a difficulty outside 0 to 2 is not moved to the nearest entry: it
    /// pays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 40)]
    [InlineData(2, 60)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Clear_gold_by_difficulty(int difficulty, int gold)
    {
        UseSettings(GDESettingsData.NormalKey);
        Assert.Equal(gold, GameUtility.GetInGameReward(difficulty));
        Assert.Equal(5, GameUtility.GetSettingContinuedMoveCount());
    }

    [Fact]
    public void Stage_goals_come_in_their_fixed_order_without_empty_counts()
    {
        // The stale Document goal must vanish, which shows that the dictionary is emptied before
        // it is filled.
        var goals = new Dictionary<GameObjectiveType, int> { [GameObjectiveType.Document] = 99 };
        GameUtility.GetStageObjectives(12, goals);
        // The order is the rule's own: req_puzzle_0 stands after req_puzzle_2 in the record but
        // comes out first. The zero req_paper and the negative req_yoyo give no goal.
        Assert.Equal(new[]
        {
            KeyValuePair.Create(GameObjectiveType.BlockNormal0, 4),
            KeyValuePair.Create(GameObjectiveType.BlockNormal2, 10),
            KeyValuePair.Create(GameObjectiveType.Box, 5),
            KeyValuePair.Create(GameObjectiveType.Grass, 3),
        }, goals.ToArray());

        GameUtility.GetStageObjectives(13, goals);
        Assert.Empty(goals);
        // Put back so that the unknown stage 404 has something to clear.
        goals[GameObjectiveType.Box] = 1;
        GameUtility.GetStageObjectives(404, goals);
        Assert.Empty(goals);
        // Passing no dictionary must simply not throw.
        GameUtility.GetStageObjectives(12, null);
    }

    [Fact]
    public void Stage_animal_icons_are_read_from_the_stage_record()
    {
        var sheet = new Texture2D("icons", 8, 8);
        // The sheet has to be registered before the manager's Initialize routine runs below.
        Assets.RegisterSpriteSheet(ResourceManager.AnimalIconsPath, new[]
        {
            new Sprite("koala", sheet, 0, 0, 1, 1), new Sprite("koala_off_hat", sheet, 0, 0, 1, 1),
        });
        var rm = new GameObject("Managers").AddComponent<ResourceManager>();
        rm.StartRoutine(rm.Initialize());
        GameLoop.StepFixed();

        Assert.Equal("koala", rm.GetAnimalIcon(12, true)?.Name);
        // The expected name joins the animal's icon, "_off_" and the stage's custom_string_1:
        // koala, _off_, hat.
        Assert.Equal("koala_off_hat", rm.GetAnimalIcon(12, false)?.Name);
        Assert.Null(rm.GetAnimalIcon(13, true));  // "animal_none"
        Assert.Null(rm.GetAnimalIcon(404, true)); // no stage
    }

    [Fact]
    public void The_pool_reads_its_rows_from_the_design_data()
    {
        foreach (var name in new[] { "Spark", "Big" })
            Assets.RegisterTemplate("Prefabs/Effects/" + name, () =>
            {
                var o = new GameObject(name);
                o.AddComponent<ObjectPoolEntry>();
                return o;
            });
        var pool = new GameObject("Managers").AddComponent<ObjectPoolManager>();
        var preload = pool.StartRoutine(pool.InitializePoolObjects());
        // The preload is done as soon as it is started, with no frame step between.
        Assert.True(preload.IsDone);
        // Spark, in load group 0, gets its 3 copies up front; Big, in group 1, gets none in spite
        // of its count of 9, yet Get still supplies one below.
        Assert.Equal(3, pool.CountCopies("Effects", "Spark"));
        Assert.Equal(0, pool.CountCopies("Effects", "Big"));

        Assert.NotNull(pool.Get("Big"));
        Assert.Null(pool.Get("Nothing"));
        Assert.False(DesignData.HasItem("op_Nothing"));
    }
}
