/*
 * Checks the look-ups DataManager offers over a small made-up data set. A test opens the fixture
 * into DesignData, creates the component, builds its tables with InitializeNow or the stepped
 * InitializeProcess, and then asks by number, key, sequence or shop id. The data has to be open
 * before the build, because the build is what reads it into the tables. Expected values follow
 * from the fixture's ranges, duplicates, gaps and placeholder items, so a change to the fixture
 * can shift the results of several tests.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

public class DataManagerTests : GameDataTestBase
{
    /// <summary>
    /// Gives a component whose tables are still empty; the caller decides whether to build them at
    /// once or frame by frame.
    /// </summary>
    private static DataManager NewCatalogue() => new GameObject("Data").AddComponent<DataManager>();

    /// <summary>
    /// Returns the fixture unopened, so a caller has to call Open before building. Order matters
    /// where items compete: shop_gold_002 and shop_gold_003 share a store id, and guide_1 and
    /// guide_2 share sequence 1.
    /// </summary>
    private static Fixture Catalogue()
    {
        var f = NewFixture()
            .Add("Animal", "animal_none")
            .Add("Animal", "an_emu_1", new { name = "Animal/an_emu_1_name" })
            .Add("Animal", "an_crab_1")
            .Add("Chapter", "ch_none", new { sequence = 0, start = 0, end = 0 })
            .Add("Chapter", "ch_0001", new { sequence = 1, start = 1, end = 20 })
            .Add("Chapter", "ch_0002", new { sequence = 2, start = 21, end = 40 })
            .Add("Book", "book_none")
            .Add("Book", "book_0001", new { chapters = new[] { "ch_0001", "ch_0002" } })
            .Add("Dialogue", "diag_none")
            .Add("Dialogue", "diag_ch_st_0001", new { person = new[] { 1 }, side = new[] { 1 } })
            .Add("Event", "event_none")
            .Add("Event", "event_weekly_01", new { reward_item1_type = 3, reward_item1_value = 100 })
            .Add("Reward", "reward_none")
            .Add("Reward", "reward_eventgame_001", new { reward_item1_type = 3, reward_item1_value = 50 })
            .Add("EventGame", "eventgame_none", new { sequence = 0, active = true })
            .Add("EventGame", "eventgame_001", new { sequence = 1, active = true })
            .Add("EventGame", "eventgame_002", new { sequence = 2, active = false })
            .Add("EventGame", "eventgame_003", new { sequence = 3, active = true })
            .Add("InGameItem", "item_none", new { price = 1 })
            .Add("InGameItem", "item_bomb", new { price = 300 })
            .Add("InGameItem", "item_hammer3", new { price = 900 })
            .Add("Shop", "shop_gold_001", new { googleplay = "gold_small" })
            .Add("Shop", "shop_gold_002", new { googleplay = "gold_big" })
            .Add("Shop", "shop_gold_003", new { googleplay = "gold_big" })
            .Add("Guide", "guide_none", new { sequence = 0 })
            .Add("Guide", "guide_1", new { sequence = 1, title = "first" })
            .Add("Guide", "guide_2", new { sequence = 1, title = "second" })
            .Add("Stage", "map_none")
            .Add("Stage", "map_sample");
        // Added out of order on purpose of the ascending checks: the expected 5, 12, 30 can then
        // come only from sorting, not from the order of the data.
        foreach (var n in new[] { 30, 5, 12 })
            f.Add("Stage", GameDataKeys.StageKey(n), new { move_limit = n, reward_animal = "an_emu_1" });
        // A stage whose reward is the placeholder animal: it counts as a stage but must not appear
        // as a rescue.
        f.Add("Stage", "map_0020", new { reward_animal = "animal_none" });
        // Lies outside both chapter ranges and is the only stage that rewards an_crab_1.
        f.Add("Stage", "map_1001", new { move_limit = 7, reward_animal = "an_crab_1" });
        return f;
    }

    /// <summary>
    /// The data is open here, so the empty answers come from the missing build alone. Look-ups that
    /// return a record give null, the rescue count gives 0 and the rescue stage number gives -1;
    /// none of them throws.
    /// </summary>
    [Fact]
    public void Every_look_up_answers_nothing_before_the_tables_are_built()
    {
        Catalogue().Open();
        var data = NewCatalogue();
        Assert.Null(data.GetStageData(5));
        Assert.Null(data.GetChapterData(1));
        Assert.Null(data.GetChapterDataFromStageNumber(5));
        Assert.Null(data.GetBookData("book_0001"));
        Assert.Null(data.GetAnimalData("an_emu_1"));
        Assert.Null(data.GetDialogueData("diag_ch_st_0001"));
        Assert.Null(data.GetShopItemData("shop_gold_001"));
        Assert.Null(data.GetShopDataFromItemId("gold_small"));
        Assert.Null(data.GetEventData("event_weekly_01"));
        Assert.Null(data.GetRewardData("reward_eventgame_001"));
        Assert.Null(data.GetGuideData(1));
        Assert.Null(data.GetInGameItemData(InGameItemType.Booster_Bomb));
        Assert.Null(data.GetEventGameData(1));
        Assert.Null(data.PickNextEventGame(0));
        Assert.Equal(0, data.GetAnimalRescueCount("an_emu_1", 100));
        Assert.Equal(-1, data.GetAnimalRescueStageNumber("an_emu_1", 0));
    }

    [Fact]
    public void The_build_takes_four_frames_and_fills_the_tables_in_steps()
    {
        Catalogue().Open();
        var data = NewCatalogue();
        var routine = data.StartRoutine(data.InitializeProcess());
        // the first step runs at once: stages, chapters and books
        Assert.NotNull(data.GetStageData(5));
        Assert.NotNull(data.GetBookData("book_0001"));
        Assert.Null(data.GetAnimalData("an_emu_1"));
        // Each step fills further tables, so a look-up during loading can find stages while
        // animals are still missing. Callers need IsInitialized before they rely on the whole
        // catalogue.
        GameLoop.StepFixed();
        Assert.NotNull(data.GetAnimalData("an_emu_1"));
        Assert.Null(data.GetRewardData("reward_eventgame_001"));
        GameLoop.StepFixed();
        Assert.NotNull(data.GetRewardData("reward_eventgame_001"));
        // Animals and stages are both present by now, but the rescue lists are only filled in the
        // last step, so the count is still 0.
        Assert.Equal(0, data.GetAnimalRescueCount("an_emu_1", 100));
        Assert.False(data.IsInitialized);
        GameLoop.StepFixed();
        // Stages 5, 12 and 30 reward this animal. IsInitialized turns true in the same step that
        // makes the count available.
        Assert.Equal(3, data.GetAnimalRescueCount("an_emu_1", 100));
        Assert.True(data.IsInitialized);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Zero finds nothing because map_none has no number after its underscore, and 7 is a gap
    /// between stages 5 and 12.
    /// </summary>
    [Theory]
    [InlineData(5, "map_0005")]
    [InlineData(1001, "map_1001")]
    [InlineData(0, null)]
    [InlineData(7, null)]
    public void Stages_are_kept_by_the_number_after_the_underscore(int number, string? key)
    {
        Catalogue().Open();
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.Equal(key, data.GetStageData(number)?.Key);
        // The five are 5, 12, 20, 30 and 1001.
        Assert.Equal(5, data.StageDatas.Count());   // map_none and map_sample are no stages
    }

    /// <summary>
    /// Both ends of a range belong to the chapter, so 20 is still in ch_0001 and 21 is the first of
    /// ch_0002. Stage 0 would fall into ch_none, whose range is 0 to 0, if that placeholder were
    /// kept in the table.
    /// </summary>
    [Theory]
    [InlineData(1, "ch_0001")]
    [InlineData(20, "ch_0001")]
    [InlineData(21, "ch_0002")]
    [InlineData(40, "ch_0002")]
    [InlineData(41, null)]
    [InlineData(0, null)]
    public void A_stage_belongs_to_the_first_chapter_whose_range_holds_it(int stage, string? chapter)
    {
        Catalogue().Open();
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.Equal(chapter, data.GetChapterDataFromStageNumber(stage)?.Key);
    }

    [Fact]
    public void Placeholders_are_left_out_of_every_table()
    {
        Catalogue().Open();
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.Null(data.GetChapterData(0));
        Assert.Equal(new[] { "ch_0001", "ch_0002" }, data.ChapterDatas.Select(c => c.Key));
        Assert.Equal("ch_0002", data.GetChapterData(2)?.Key);
        Assert.Null(data.GetBookData("book_none"));
        Assert.Null(data.GetAnimalData("animal_none"));
        Assert.Null(data.GetDialogueData("diag_none"));
        Assert.Null(data.GetEventData("event_none"));
        Assert.Null(data.GetRewardData("reward_none"));
        // The placeholder is marked active with sequence 0, so only leaving it out of the table
        // keeps it from being found or picked.
        Assert.Null(data.GetEventGameData(0));
        Assert.Null(data.GetInGameItemData(InGameItemType.None));
        Assert.Equal("item_bomb", data.GetInGameItemData(InGameItemType.Booster_Bomb)?.Key);
        Assert.Equal("item_hammer3", data.GetInGameItemData(InGameItemType.Play_Hammer3)?.Key);
        // The fixture has no item for this type, so a valid enum value can still give null.
        Assert.Null(data.GetInGameItemData(InGameItemType.Booster_Turn));
        Assert.Equal("guide_none", data.GetGuideData(0)?.Key);     // guides go by sequence only
        Assert.Equal("first", data.GetGuideData(1)?.title);        // the first of a sequence wins
        Assert.Equal("shop_gold_002", data.GetShopDataFromItemId("gold_big")?.Key);
        Assert.Null(data.GetShopDataFromItemId("gold_none"));
    }

    /// <summary>
    /// Sequences 1 and 3 are active and 2 is not. From 1 the search skips 2 and gives 3; from 3 or
    /// from 99 nothing later is active, so it wraps to the lowest, 1. The previous value need not
    /// name an active game, as 0 and 2 show. The int.MaxValue case guards the upper edge, where
    /// adding one to the previous sequence would overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(99, 1)]
    [InlineData(int.MaxValue, 1)]
    public void The_next_event_game_is_the_first_active_one_after_the_previous(int previous, int expected)
    {
        Catalogue().Open();
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.Equal(expected, data.PickNextEventGame(previous)?.sequence);
    }

    /// <summary>
    /// The count is the number of the animal's rescue stages at or below the cleared stage. With
    /// stages 5, 12 and 30, clearing 12 gives 2, clearing 29 still gives 2, and clearing 30 gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(12, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    [InlineData(1000, 3)]
    public void Rescue_counts_go_by_the_animals_rescue_stages(int cleared, int count)
    {
        Catalogue().Open();
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.Equal(count, data.GetAnimalRescueCount("an_emu_1", cleared));
    }

    /// <summary>
    /// The index counts from zero, and -1 answers an index outside the list as well as an animal
    /// without one. For an_emu_1 index 2 is stage 30 and index 3 is past the end. The placeholder
    /// gets -1 although map_0020 names it as its reward.
    /// </summary>
    [Theory]
    [InlineData("an_emu_1", 0, 5)]
    [InlineData("an_emu_1", 1, 12)]
    [InlineData("an_emu_1", 2, 30)]
    [InlineData("an_emu_1", 3, -1)]
    [InlineData("an_emu_1", -1, -1)]
    [InlineData("an_crab_1", 0, 1001)]
    [InlineData("animal_none", 0, -1)]
    [InlineData("an_koala_9", 0, -1)]
    public void Rescue_stages_are_listed_ascending(string animal, int index, int stage)
    {
        Catalogue().Open();
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.Equal(stage, data.GetAnimalRescueStageNumber(animal, index));
    }

    [Fact]
    public void Duplicate_stage_numbers_keep_the_first_and_are_logged()
    {
        // Both keys parse to stage number 1, so they compete for one place in the table and the
        // item added first keeps it.
        NewFixture().Add("Stage", "map_0001", new { move_limit = 10 }).Add("Stage", "map_1", new { move_limit = 99 }).Open();
        using var log = Log.Capture();
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.Equal(10, data.GetStageData(1)?.move_limit);
        // The text map_1 does not occur inside map_0001, so this match can only be met by the
        // warning naming the rejected key.
        Assert.Contains(log.Warnings, w => w.Contains("map_1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Nothing is opened and the base class has cleared the store. The build must still finish, so
    /// code waiting for IsInitialized is not held up by absent data.
    /// </summary>
    [Fact]
    public void Without_design_data_the_catalogue_is_empty_but_built()
    {
        var data = NewCatalogue();
        data.InitializeNow();
        Assert.True(data.IsInitialized);
        Assert.Empty(data.ChapterDatas);
        Assert.Null(data.GetStageData(1));
        Assert.Null(data.PickNextEventGame(0));
    }
}
