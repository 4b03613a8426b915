/*
 * Feeds design data that is broken in growing detail, from unreadable text down to a single bad
 * reference, and checks that loading carries on with whatever is sound. Data goes in through
 * DesignData, then records are built either directly by key or by a DataManager as it fills its
 * tables. Log.Capture collects what is reported meanwhile, so where a test opens it decides which
 * messages it can see. The base class empties the store around each test, so a test sees only the
 * text it opened itself.
 */
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

public class DamagedDataTests : GameDataTestBase
{
    /// <summary>
    /// The cases are JSON cut off before its closing braces, text that is no JSON, and well-formed
    /// JSON whose settings item lacks _gdeSchema.
    /// </summary>
    [Theory]
    [InlineData("{ \"setting_normal\": { \"_gdeSchema\": \"Settings\", \"default_heart\": 5 ")]
    [InlineData("not json at all")]
    [InlineData("{ \"setting_normal\": { \"default_heart\": 9 }, \"map_0001\": { \"_gdeSchema\": \"Stage\", \"move_limit\": 20 } }")]
    public void Damaged_design_data_is_logged_and_the_game_still_gets_a_catalogue_and_playable_settings(string json)
    {
        // Capturing starts before the text is parsed, so an error logged by the parser counts as
        // well as one logged later.
        using var log = Log.Capture();
        DesignData.InitFromText(json);
        var data = new GameObject("Data").AddComponent<DataManager>();
        var routine = data.StartRoutine(data.InitializeProcess());
        // The build is a routine spread over frames, so it has to be stepped before its end can be
        // checked.
        GameLoop.StepFrames(4);
        Assert.False(routine.IsRunning);
        Assert.True(data.IsInitialized);
        var settings = new GDESettingsData(GDESettingsData.NormalKey);
        Assert.True(settings.IsFallback);
        // The third case stores 9 here, so reading 5 shows that an item without a schema is passed
        // over for the fallback values.
        Assert.Equal(5, settings.default_heart);
        Assert.True(settings.stage_limit >= 1);
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void A_stage_item_with_damaged_fields_keeps_its_sound_fields_and_the_catalogue_keeps_the_stage()
    {
        DesignData.InitFromText("""
        { "map_0001": { "_gdeSchema": "Stage", "move_limit": "many", "puzzle_0": 10, "req_puzzle_0": 12, "dialogue_weight": "x", "reward_animal": ["an_koala_1"] } }
        """);
        // Opened after parsing, so the three errors counted below come from reading the record:
        // move_limit, dialogue_weight and reward_animal, one each.
        using var log = Log.Capture();
        var data = new GameObject("Data").AddComponent<DataManager>();
        data.InitializeNow();
        var stage = data.GetStageData(1);
        Assert.NotNull(stage);
        Assert.Equal(0, stage!.move_limit);
        Assert.Equal(12, stage.req_puzzle_0);
        Assert.Null(stage.dialogue_weight);
        Assert.Null(stage.reward_animal);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("map_0001", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reference_or_list_entry_naming_no_item_adds_nothing_and_a_warning_names_the_item_and_field()
    {
        DesignData.InitFromText("""
        {
          "map_0001": { "_gdeSchema": "Stage", "move_limit": 20, "reward_animal": "an_nobody_1" },
          "an_koala_1": { "_gdeSchema": "Animal" },
          "book_001": { "_gdeSchema": "Book", "chapters": ["chapter_missing", "chapter_001"] },
          "chapter_001": { "_gdeSchema": "Chapter" }
        }
        """);
        using var log = Log.Capture();
        var stage = new GDEStageData("map_0001");
        var book = new GDEBookData("book_001");

        Assert.Null(stage.reward_animal);
        Assert.Equal(new[] { "chapter_001" }, book.chapters!.Select(c => c.Key));
        // Constructing a record lists its key under its schema, so a record made for a missing
        // reference would show up here.
        Assert.DoesNotContain("an_nobody_1", DesignData.GetSchemaKeys("Animal"));
        Assert.DoesNotContain("chapter_missing", DesignData.GetSchemaKeys("Chapter"));
        Assert.Contains(log.Warnings, w => w.Contains("map_0001") && w.Contains("reward_animal") && w.Contains("an_nobody_1"));
        Assert.Contains(log.Warnings, w => w.Contains("book_001") && w.Contains("chapters") && w.Contains("chapter_missing"));
    }

    [Fact]
    public void An_event_game_naming_a_missing_stage_is_left_out_with_a_warning_naming_it_and_its_field()
    {
        // Game 2 mixes a sound stage with a missing one in the same list, and game 3 names an item
        // that exists but is an Animal. Game 4 fills only stage_1, so steps without a list do not
        // rule a game out.
        var games = new Fixture()
            .Add("Stage", "map_1001", new { move_limit = 20 })
            .Add("Animal", "an_fox_1")
            .Add("EventGame", "eventgame_001", new { sequence = 1, active = true, mode = 1, stage_1 = new[] { "map_1001" }, stage_2 = new[] { "map_1001" } })
            .Add("EventGame", "eventgame_002", new { sequence = 2, active = true, mode = 1, stage_1 = new[] { "map_1001" }, stage_4 = new[] { "map_1001", "map_1002" } })
            .Add("EventGame", "eventgame_003", new { sequence = 3, active = true, mode = 2, stage_3 = new[] { "an_fox_1" } })
            .Add("EventGame", "eventgame_004", new { sequence = 4, active = true, mode = 2, stage_1 = new[] { "map_1001" } });
        games.Open();
        using var log = Log.Capture();
        var data = new GameObject("Data").AddComponent<DataManager>();
        data.InitializeNow();

        Assert.Equal(new[] { 1, 4 }, new[] { 1, 2, 3, 4 }.Where(n => data.GetEventGameData(n) != null));
        // Sequences 2 and 3 were dropped in the build, so the search from 1 goes on to 4.
        Assert.Equal(4, data.PickNextEventGame(1)?.sequence);
        Assert.Contains(log.Warnings, w => w.Contains("eventgame_002") && w.Contains("stage_4") && w.Contains("map_1002"));
        Assert.Contains(log.Warnings, w => w.Contains("eventgame_003") && w.Contains("stage_3") && w.Contains("an_fox_1"));
        Assert.DoesNotContain(log.Warnings, w => w.Contains("eventgame_001") || w.Contains("eventgame_004"));
    }
}
