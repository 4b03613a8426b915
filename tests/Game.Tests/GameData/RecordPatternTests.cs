/*
 * Checks how the generated-style GDE records behave over the DesignData store. Constructing a
 * record by key copies its fields out of the store, follows its references to build further
 * records, and lists the key under its schema. Setters, resets and clones write back to that
 * store, so one record can affect those constructed later but not those already made. The tests
 * pin these effects down together with the defaults and log messages that take the place of
 * exceptions when data is absent or of the wrong type.
 */
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

public class RecordPatternTests : GameDataTestBase
{
    /// <summary>
    /// The three stages cover the states of a reference: set, absent and empty. Tests that write
    /// values rely on the move_limit of 20 and the weights 1 and 2 of map_0001.
    /// </summary>
    private static void OpenZoo() => NewFixture()
        .Add("Animal", "animal_none")
        .Add("Animal", "an_koala_1", new { name = "Animal/an_koala_1_name", icon = "an_koala", leader = true })
        .Add("Stage", "map_0001", new { move_limit = 20, puzzle_0 = 3, req_puzzle_0 = 12, reward_animal = "an_koala_1", dialogue_weight = new[] { 1, 2 } })
        .Add("Stage", "map_0002", new { move_limit = 25 })                       // no reward_animal field
        .Add("Stage", "map_0003", new { move_limit = 25, reward_animal = "" })    // an empty reference
        .Add("Chapter", "ch_0001", new { sequence = 1, start = 1, end = 3 })
        .Add("Book", "book_0001", new { name = "Book/book_0001_name", chapters = new[] { "ch_0001" } })
        .Open();

    /// <summary>
    /// Padding sets a minimum width, not a maximum: 7 becomes 0007, while 12345 keeps its five
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(7, "map_0007")]
    [InlineData(500, "map_0500")]
    [InlineData(90001, "map_90001")]
    [InlineData(12345, "map_12345")]
    public void Stage_keys_are_built_with_at_least_four_digits(int number, string key)
    {
        Assert.Equal(key, GameDataKeys.StageKey(number));
    }

    [Fact]
    public void A_record_reads_its_fields_and_constructs_what_it_refers_to()
    {
        OpenZoo();
        // The constructor does the reading. The data holds reward_animal as a key, and the record
        // exposes it as a constructed GDEAnimalData.
        var stage = new GDEStageData("map_0001");
        Assert.Equal("map_0001", stage.Key);
        Assert.Equal(20, stage.move_limit);
        Assert.Equal(12, stage.req_puzzle_0);
        Assert.Equal(new[] { 1, 2 }, stage.dialogue_weight);
        Assert.Equal("", stage.tutorial_name);          // a missing string reads empty
        Assert.NotNull(stage.reward_animal);
        Assert.Equal("an_koala_1", stage.reward_animal!.Key);
        Assert.True(stage.reward_animal.leader);

        var book = new GDEBookData("book_0001");
        Assert.Equal(new[] { "ch_0001" }, book.chapters!.Select(c => c.Key));
        // The chapters are complete records too, so their own fields can be read without another
        // look-up.
        Assert.Equal(3, book.chapters![0].end);
    }

    /// <summary>
    /// An unknown key does not throw. Numbers start at 0, flags at false and strings empty, while
    /// references and lists are null, so callers have to check those two for null.
    /// </summary>
    [Fact]
    public void A_key_that_names_no_item_gives_initial_values()
    {
        OpenZoo();
        var stage = new GDEStageData("map_0404");
        Assert.Equal(0, stage.move_limit);
        Assert.Equal(0, stage.req_puzzle_0);
        Assert.False(stage.tutorial);
        Assert.Equal("", stage.tutorial_name);
        Assert.Null(stage.reward_animal);
        Assert.Null(stage.dialogue_weight);
    }

    [Fact]
    public void A_missing_or_empty_reference_refers_to_nothing_and_registers_no_empty_key()
    {
        OpenZoo();
        Assert.Null(new GDEStageData("map_0002").reward_animal);
        Assert.Null(new GDEStageData("map_0003").reward_animal);
        // Read after the two stages on purpose: had either constructed an animal for its missing
        // reference, an extra key would appear in this list.
        Assert.Equal(new[] { "animal_none", "an_koala_1" }, GDEAnimalData.GetAll().Select(a => a.Key));

        var data = new Engine.GameObject("data").AddComponent<DataManager>();
        data.InitializeNow();
        // GetAll above includes the placeholder, whereas the catalogue's table leaves it out.
        Assert.Equal(new[] { "an_koala_1" }, data.AnimalDatas.Select(a => a.Key));
        Assert.Null(data.GetAnimalData(""));
        // An empty key takes the same path as an unknown animal, giving 0 and -1, so stages
        // without a reward are not gathered under it.
        Assert.Equal(0, data.GetAnimalRescueCount("", 100));
        Assert.Equal(-1, data.GetAnimalRescueStageNumber("", 0));
        Assert.Equal(new[] { 1 }, data.GetAnimalRescueStages("an_koala_1"));
    }

    [Fact]
    public void An_item_of_another_schema_is_not_read_as_this_record()
    {
        OpenZoo();
        using var log = Log.Capture();
        // The key exists but belongs to a Stage, so the record keeps its initial values and the
        // error names both the key and the schema asked for.
        var wrong = new GDEAnimalData("map_0001");
        Assert.Equal("", wrong.name);
        Assert.Contains(log.Errors, e => e.Contains("map_0001", StringComparison.Ordinal) && e.Contains("Animal", StringComparison.Ordinal));
    }

    [Fact]
    public void A_field_of_the_wrong_type_is_logged_and_the_rest_of_the_record_loads()
    {
        // A reference must be stored as a string key, so the number 5 is as wrong for
        // reward_animal as a word is for move_limit. The sound puzzle_1 shows that reading goes on
        // past a bad field.
        NewFixture().Add("Stage", "map_0001", new { move_limit = "twenty", puzzle_1 = 4, reward_animal = 5 }).Open();
        using var log = Log.Capture();
        var stage = new GDEStageData("map_0001");
        Assert.Equal(0, stage.move_limit);
        Assert.Equal(4, stage.puzzle_1);
        Assert.Null(stage.reward_animal);
        Assert.Contains(log.Errors, e => e.Contains("map_0001", StringComparison.Ordinal) && e.Contains("'move_limit'", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("'reward_animal'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records are not cached by key: each construction makes a new object, while the store lists
    /// the key only once however often it is read.
    /// </summary>
    [Fact]
    public void Two_records_of_one_key_are_distinct_and_the_key_is_listed_once()
    {
        OpenZoo();
        var a = new GDEStageData("map_0001");
        var b = new GDEStageData("map_0001");
        Assert.NotSame(a, b);
        Assert.Equal(a.move_limit, b.move_limit);
        Assert.Single(DesignData.GetSchemaKeys("Stage"), "map_0001");
        Assert.Equal(new[] { "map_0001", "map_0002", "map_0003" }, GDEStageData.GetAll().Select(s => s.Key));
    }

    [Fact]
    public void A_written_value_is_seen_by_later_records_of_the_key_only_until_reset()
    {
        OpenZoo();
        // Constructed before any write, to show that a record keeps the values it read: it still
        // has 20 after the store has moved on to 33.
        var earlier = new GDEStageData("map_0001");
        var writer = new GDEStageData("map_0001");
        writer.move_limit = 20;                              // equal value: nothing recorded
        Assert.False(DesignData.HasChanged("map_0001", GDEStageData.move_limitKey));
        writer.move_limit = 33;
        // Clearing a reference is recorded as a change in its own right; later records get null
        // instead of falling back to the key in the data.
        writer.reward_animal = null;
        Assert.Equal(33, new GDEStageData("map_0001").move_limit);
        Assert.Null(new GDEStageData("map_0001").reward_animal);
        Assert.Equal(20, earlier.move_limit);

        // Drops the recorded changes and reloads the writer's own fields from the data. It also
        // takes the key off the schema's list until a record of that key is constructed again.
        writer.ResetAll();
        Assert.Equal(20, writer.move_limit);
        Assert.Equal("an_koala_1", writer.reward_animal!.Key);
        // Must come before the next construction, which puts the key back on the list.
        Assert.DoesNotContain("map_0001", DesignData.GetSchemaKeys("Stage"));
        Assert.Equal(20, new GDEStageData("map_0001").move_limit);
        Assert.Contains("map_0001", DesignData.GetSchemaKeys("Stage"));
    }

    [Fact]
    public void A_list_change_is_recorded_by_its_setter_and_undone_by_its_reset()
    {
        OpenZoo();
        var stage = new GDEStageData("map_0001");
        // Changing the list in place touches only this record's copy, because no setter runs.
        // Without the Set_ call the added 9 stays unseen by later records.
        stage.dialogue_weight!.Add(9);
        Assert.Equal(new[] { 1, 2 }, new GDEStageData("map_0001").dialogue_weight);
        stage.Set_dialogue_weight();
        Assert.Equal(new[] { 1, 2, 9 }, new GDEStageData("map_0001").dialogue_weight);
        // Restores the list in this record and in the store, so both reads below give 1 and 2
        // again.
        stage.Reset_dialogue_weight();
        Assert.Equal(new[] { 1, 2 }, stage.dialogue_weight);
        Assert.Equal(new[] { 1, 2 }, new GDEStageData("map_0001").dialogue_weight);
    }

    /// <summary>
    /// Either clone gets a new GUID key. The shallow one points to the same animal object, so a
    /// change to that animal shows in both stages; the deep one has its own animal under a new key.
    /// Lists are copied even by the shallow clone.
    /// </summary>
    [Fact]
    public void A_shallow_clone_shares_references_and_a_deep_clone_copies_them()
    {
        OpenZoo();
        var stage = new GDEStageData("map_0001");
        var shallow = stage.ShallowClone();
        var deep = stage.DeepClone();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", shallow.Key);
        Assert.NotEqual(shallow.Key, deep.Key);
        Assert.Equal(20, shallow.move_limit);
        Assert.Same(stage.reward_animal, shallow.reward_animal);
        Assert.NotSame(stage.reward_animal, deep.reward_animal);
        Assert.True(deep.reward_animal!.leader);
        Assert.NotEqual("an_koala_1", deep.reward_animal.Key);
        Assert.NotSame(stage.dialogue_weight, shallow.dialogue_weight);
        Assert.Equal(stage.dialogue_weight, shallow.dialogue_weight);
        // the clone lives under its own key for the rest of the run
        Assert.Equal(20, new GDEStageData(shallow.Key).move_limit);
    }

    [Fact]
    public void SaveToDict_gives_the_schema_then_every_field_in_schema_order()
    {
        OpenZoo();
        var dict = new GDEStageData("map_0001").SaveToDict();
        // The schema entry plus 36 fields. Fields the item never sets are included, since map_0001
        // gives only a few of them.
        Assert.Equal(37, dict.Count);
        Assert.Equal("_gdeSchema", dict.Keys.First());
        Assert.Equal("Stage", dict["_gdeSchema"]);
        // A reference is saved as its key, not as a nested record.
        Assert.Equal("an_koala_1", dict["reward_animal"]);
        Assert.Equal("dialogue_weight", dict.Keys.Last());
    }

    /// <summary>
    /// A line needs both a person and a side, so extra entries in either list are ignored: three
    /// persons with two sides give 2 lines, and an empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 1 }, new[] { 1, 2 }, 2)]
    [InlineData(new[] { 1 }, new[] { 2, 1, 2 }, 1)]
    [InlineData(new int[0], new[] { 1 }, 0)]
    public void A_dialogue_has_as_many_lines_as_its_shorter_list(int[] person, int[] side, int lines)
    {
        NewFixture().Add("Dialogue", "diag_ch_st_0001", new { person, side }).Open();
        var dialogue = new GDEDialogueData("diag_ch_st_0001");
        Assert.Equal(lines, dialogue.LineCount);
        // Line numbers are padded to three digits, character numbers to two.
        Assert.Equal("Dialogue/diag_ch_st_0001_002", GameDataKeys.DialogueLineTerm(dialogue.Key, 2));
        Assert.Equal("Dialogue/char_01_name", GameDataKeys.CharacterNameTerm(1));
    }

    /// <summary>
    /// The day is padded to two digits, and the first week adds _01, so day 3 gives
    /// event_weekly_03_01 in the first week and event_weekly_03 afterwards.
    /// </summary>
    [Theory]
    [InlineData(3, true, "event_weekly_03_01")]
    [InlineData(3, false, "event_weekly_03")]
    [InlineData(7, false, "event_weekly_07")]
    public void Weekly_day_keys(int day, bool firstWeek, string key)
    {
        Assert.Equal(key, GameDataKeys.WeeklyDayKey(day, firstWeek));
    }
}
