/*
 * Opens the design data and texts that ship with the game and checks that records, references,
 * terms and maps agree with each other. The constructor loads everything through DesignData,
 * DataManager and LocalizationManager, and Dispose clears the texts again; xUnit creates a new
 * instance for each test, so each starts from a fresh load. Errors logged while loading are kept
 * for the first test to judge. Several tests collect their findings in a list and assert at the
 * end that it is empty, so one run reports them together.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Localization;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.GameData;

/// <summary>Checks over the design data and texts the game ships.</summary>
public class ShippedContentTests : GameDataTestBase
{
    private readonly DataManager _data;
    /// <summary>
    /// Copied out of the capture, which ends with the constructor.
    /// </summary>
    private readonly List<string> _loadErrors;

    /// <summary>
    /// The capture opens first, so it covers the design data, the DataManager and the texts alike.
    /// The language is set before Load, so the result does not hang on what the device reported
    /// earlier.
    /// </summary>
    public ShippedContentTests()
    {
        using var log = Log.Capture();
        Assert.True(DesignData.Init("gde_data"), "assets/gde_data.json opens");
        _data = new GameObject("Data").AddComponent<DataManager>();
        _data.InitializeNow();
        Device.SystemLanguage = "English";
        LocalizationManager.Load();
        _loadErrors = log.Errors.ToList();
    }

    /// <summary>
    /// The texts sit in static state and would otherwise remain after this instance is gone.
    /// </summary>
    public override void Dispose()
    {
        LocalizationManager.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Maps each schema name to the constructor of its record type. The first test compares these
    /// keys with the schemas in the data, so a schema added or removed there needs the same change
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Func<string, DesignRecord>> Constructors = new()
    {
        [GDESchemaKeys.Settings] = k => new GDESettingsData(k),
        [GDESchemaKeys.Stage] = k => new GDEStageData(k),
        [GDESchemaKeys.Chapter] = k => new GDEChapterData(k),
        [GDESchemaKeys.Dialogue] = k => new GDEDialogueData(k),
        [GDESchemaKeys.Book] = k => new GDEBookData(k),
        [GDESchemaKeys.Animal] = k => new GDEAnimalData(k),
        [GDESchemaKeys.Shop] = k => new GDEShopData(k),
        [GDESchemaKeys.Event] = k => new GDEEventData(k),
        [GDESchemaKeys.EventGame] = k => new GDEEventGameData(k),
        [GDESchemaKeys.Reward] = k => new GDERewardData(k),
        [GDESchemaKeys.InGameItem] = k => new GDEInGameItemData(k),
        [GDESchemaKeys.ObjectPool] = k => new GDEObjectPoolData(k),
        [GDESchemaKeys.Guide] = k => new GDEGuideData(k),
    };

    /// <summary>
    /// Calls GetAll again on each read.
    /// </summary>
    private static IEnumerable<GDEStageData> Stages => GDEStageData.GetAll();
    private IReadOnlyDictionary<string, string> English => LocalizationManager.Terms("English");

    [Fact]
    public void The_data_and_texts_load_without_damage_and_every_item_has_exactly_its_schemas_fields()
    {
        Assert.Empty(_loadErrors);
        // Sorted on both sides, since the order of the schemas carries no meaning.
        Assert.Equal(Constructors.Keys.OrderBy(k => k), DesignData.Schemas.OrderBy(k => k));
        // A second capture, because reading the records can log problems that loading did not.
        using var log = Log.Capture();
        foreach (var (schema, construct) in Constructors)
        {
            foreach (var key in DesignData.GetSchemaKeys(schema))
            {
                DesignData.TryGetItem(key, out var item);
                // The schema marker is written along with a record's fields but is not one of
                // them.
                var fields = construct(key).SaveToDict().Keys.Where(f => f != DesignData.SchemaField);
                // SequenceEqual also compares order and count, so a field that is missing, extra
                // or merely moved fails the check.
                Assert.True(fields.SequenceEqual(item.FieldNames), $"{key} holds the fields of {schema} in order");
            }
        }
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Every_reference_and_record_list_names_an_item_of_its_schema()
    {
        var problems = new List<string>();
        // Records a problem unless the key names an item of the right schema. An item that exists
        // under another schema is also a problem. The keys in allowedNone stand for no reference
        // and are passed over.
        void Expect(string owner, string field, string key, string schema, params string[] allowedNone)
        {
            if (allowedNone.Contains(key)) return;
            if (!DesignData.TryGetItem(key, out var item) || item.Schema != schema)
                problems.Add($"{owner}.{field} names '{key}', which is no {schema} item");
        }
        foreach (var stage in Stages)
        {
            // The key is read from the raw item because stage.reward_animal is already a record,
            // not the name as written in the data.
            DesignData.TryGetItem(stage.Key, out var item);
            Expect(stage.Key, "reward_animal", item.ReadString("reward_animal"), "Animal");
        }
        foreach (var book in GDEBookData.GetAll())
        {
            DesignData.TryGetItem(book.Key, out var item);
            // A list absent from the item counts as empty, so only names that are present are
            // checked.
            foreach (var key in item.ReadKeyList("chapters") ?? new List<string>()) Expect(book.Key, "chapters", key, "Chapter");
        }
        foreach (var game in GDEEventGameData.GetAll())
        {
            DesignData.TryGetItem(game.Key, out var item);
            // The fields are numbered from 1 to 5, and their names are built from that number.
            for (int n = 1; n <= 5; n++)
            {
                Expect(game.Key, $"reward_{n}", item.ReadString($"reward_{n}"), "Reward");
                foreach (var key in item.ReadKeyList($"stage_{n}") ?? new List<string>()) Expect(game.Key, $"stage_{n}", key, "Stage");
            }
        }
        foreach (var chapter in GDEChapterData.GetAll())
        {
            // A chapter may leave a dialogue empty or name ch_none here; whether it must have one
            // is checked in the chapter test further down.
            Expect(chapter.Key, "start_dialogue", chapter.start_dialogue, "Dialogue", "", "ch_none");
            Expect(chapter.Key, "end_dialogue", chapter.end_dialogue, "Dialogue", "", "ch_none");
        }
        // PoolKey puts op_ before the name, so an empty prefab_id becomes op_ and none becomes
        // op_none. These two mean that the item has no prefab.
        foreach (var item in GDEInGameItemData.GetAll())
            Expect(item.Key, "prefab_id", GameDataKeys.PoolKey(item.prefab_id), "ObjectPool", "op_", "op_none");
        // A lesson stage names a script the presenter can take from the pool, and only a lesson stage names one.
        var scripts = TutorialTemplates.All.Select(t => t.Name).ToHashSet();
        foreach (var stage in Stages)
        {
            // A missing name is looked up as an empty string, so a lesson stage without a script
            // is reported as well.
            if (stage.tutorial && !scripts.Contains(stage.tutorial_name ?? ""))
                problems.Add($"{stage.Key} starts the tutorial script '{stage.tutorial_name}', which is no template");
            if (!stage.tutorial && !string.IsNullOrEmpty(stage.tutorial_name))
                problems.Add($"{stage.Key} names the tutorial script '{stage.tutorial_name}' but does not start it");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Colour_goals_only_ask_for_colours_in_play_and_every_stage_has_colours()
    {
        foreach (var stage in Stages)
        {
            // Position c in both arrays is the same colour: weights say how readily it appears,
            // goals how many are asked for.
            var weights = new[] { stage.puzzle_0, stage.puzzle_1, stage.puzzle_2, stage.puzzle_3, stage.puzzle_4, stage.puzzle_5 };
            var goals = new[] { stage.req_puzzle_0, stage.req_puzzle_1, stage.req_puzzle_2, stage.req_puzzle_3, stage.req_puzzle_4, stage.req_puzzle_5 };
            Assert.True(weights.Any(w => w > 0), $"{stage.Key} has a colour in play");
            Assert.All(weights, w => Assert.True(w >= 0, $"{stage.Key} has no negative weight"));
            // A goal passes if it asks for nothing or if its colour can appear. Asking for 8 of a
            // colour with weight 0 fails, since such a stage could not be won.
            for (int c = 0; c < 6; c++)
                Assert.True(goals[c] <= 0 || weights[c] > 0, $"{stage.Key} asks for colour {c}, which never appears");
            Assert.True(stage.move_limit > 0, $"{stage.Key} has moves");
            // A stage needs at least one goal, be it a colour or one of the obstacle kinds.
            Assert.True(goals.Sum() + stage.req_paper + stage.req_box + stage.req_off_work + stage.req_buried_char + stage.req_yoyo + stage.req_turf > 0,
                $"{stage.Key} has a goal");
            Assert.InRange(stage.difficulty, 0, 2);
        }
    }

    /// <summary>
    /// Stricter than the colour test above, but only for the stages from 1 up to stage_limit that a
    /// player can reach.
    /// </summary>
    [Fact]
    public void Playable_stages_ask_only_for_colours_within_reach_on_a_board_of_normal_blocks()
    {
        var settings = new GDESettingsData(GDESettingsData.NormalKey);
        for (int n = 1; n <= settings.stage_limit; n++)
        {
            var stage = _data.GetStageData(n);
            // Stops here with a clear message when a record is missing, before its fields are
            // read.
            Assert.True(stage != null, $"playable stage {n} has a record");
            var weights = new[] { stage!.puzzle_0, stage.puzzle_1, stage.puzzle_2, stage.puzzle_3, stage.puzzle_4, stage.puzzle_5 };
            var goals = new[] { stage.req_puzzle_0, stage.req_puzzle_1, stage.req_puzzle_2, stage.req_puzzle_3, stage.req_puzzle_4, stage.req_puzzle_5 };
            // Between four and six colours must be in play.
            Assert.InRange(weights.Count(w => w > 0), 4, 6);
            for (int c = 0; c < 6; c++) Assert.True(goals[c] == 0 || weights[c] > 0, $"stage {n} asks for colour {c}, which never spawns");
            // Stages from chapter 2 on carry obstacles, and a lesson stage holds what its lesson teaches: their goals
            // are checked against their maps on the board.
            if (n > 15 || stage.tutorial) continue;
            // Plain stages up to 15 ask for colours alone. One or two colours with 10 to 25 blocks
            // in total are allowed, so goals of 10 and 15 just pass.
            Assert.Equal(0, stage.req_paper + stage.req_box + stage.req_off_work + stage.req_buried_char + stage.req_yoyo + stage.req_turf);
            Assert.InRange(goals.Count(g => g > 0), 1, 2);
            Assert.InRange(goals.Sum(), 10, 25);
            // the move limits are measured (tools/StageStats); none asks to be won in a handful of moves
            Assert.InRange(stage.move_limit, 10, 40);
        }
    }

    [Fact]
    public void Every_playable_stage_ships_its_stage_map()
    {
        var settings = new GDESettingsData(GDESettingsData.NormalKey);
        // Builds the path from the stage key, such as Stages/map_0001.json for stage 1. A path
        // that does not resolve counts as missing, just like one that resolves to a file that is
        // not there.
        var missing = Enumerable.Range(1, settings.stage_limit)
            .Select(n => $"Stages/{GameDataKeys.StageKey(n)}.json")
            .Where(path => Assets.ResolvePath(path) is not { } full || !File.Exists(full))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_chapter_range_is_covered_by_stage_records_without_overlap()
    {
        var chapters = _data.ChapterDatas;
        // The catalogue must also return the chapters in this order, because the walk below relies
        // on it.
        Assert.Equal(Enumerable.Range(1, 14), chapters.Select(c => c.sequence));
        // Holds the stage at which the next chapter has to begin. A chapter ending at 15 sets it
        // to 16, so a start of 17 shows a gap and a start of 15 an overlap.
        int expectedStart = 1;
        foreach (var chapter in chapters)
        {
            Assert.Equal(expectedStart, chapter.start);
            Assert.True(chapter.end >= chapter.start, $"{chapter.Key} has stages");
            for (int s = chapter.start; s <= chapter.end; s++)
                Assert.True(_data.GetStageData(s) != null, $"stage {s} of {chapter.Key} has a record");
            expectedStart = chapter.end + 1;
        }
        // Ties the two sources together: raising the stage limit without adding chapters fails
        // here, and so does the reverse.
        Assert.Equal(new GDESettingsData(GDESettingsData.NormalKey).stage_limit, chapters[^1].end);
    }

    [Fact]
    public void Every_term_the_records_name_has_an_english_text()
    {
        var missing = new List<string>();
        // Tests for null or empty first, because looking up a null key in a dictionary throws.
        void Need(string owner, string term)
        {
            if (string.IsNullOrEmpty(term) || !English.ContainsKey(term)) missing.Add($"{owner}: '{term}'");
        }
        foreach (var item in _data.AnimalDatas)
        {
            Need(item.Key, item.name);
            Need(item.Key, item.description);
            Need(item.Key, item.description2);
            // An animal needs one report text per rescue stage, numbered from 1. an_koala_1 is
            // rescued on stages 3 and 9, so it needs Animal/an_koala_1_report_1 and
            // Animal/an_koala_1_report_2.
            var rescues = _data.GetAnimalRescueStages(item.Key);
            Assert.True(rescues.Count > 0, $"{item.Key} is rescued on some stage");
            for (int j = 1; j <= rescues.Count; j++) Need(item.Key, $"Animal/{item.Key}_report_{j}");
        }
        foreach (var book in _data.BookDatas) Need(book.Key, book.name);
        foreach (var item in DataManagerItems()) { Need(item.Key, item.name); Need(item.Key, item.description); }
        foreach (var shop in GDEShopData.GetAll()) Need(shop.Key, shop.name);
        foreach (var guide in GDEGuideData.GetAll().Where(g => g.Key != "guide_none")) { Need(guide.Key, guide.title); Need(guide.Key, guide.description); }
        // diag_none stands for no dialogue and has no lines to check.
        foreach (var key in DesignData.GetSchemaKeys("Dialogue").Where(k => k != "diag_none"))
        {
            var dialogue = _data.GetDialogueData(key)!;
            Assert.True(dialogue.LineCount > 0, $"{key} has lines");
            // Speaker and side are parallel lists read with the same index, so their lengths must
            // agree.
            Assert.Equal(dialogue.person!.Count, dialogue.side!.Count);
            for (int i = 0; i < dialogue.LineCount; i++)
            {
                // Line terms count from 1 while the lists count from 0.
                Need(key, GameDataKeys.DialogueLineTerm(key, i + 1));
                Need(key, GameDataKeys.CharacterNameTerm(dialogue.person[i]));
                Assert.Contains(dialogue.side[i], new[] { 1, 2 });
            }
            // Looks one number past the last line. A text found there would never be shown, which
            // points to a record with too few lines.
            Assert.False(English.ContainsKey(GameDataKeys.DialogueLineTerm(key, dialogue.LineCount + 1)), $"{key} shows every line it has a text for");
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// OfType drops the null that the catalogue returns for InGameItemType.None.
    /// </summary>
    private IEnumerable<GDEInGameItemData> DataManagerItems() =>
        Enum.GetValues<InGameItemType>().Select(t => _data.GetInGameItemData(t)).OfType<GDEInGameItemData>();

    // Terms the interface asks for by fixed key.
    public static readonly string[] InterfaceTerms =
    {
        "Default/App_Name", "Common/notice", "Common/error", "Common/ad_not_loaded_msg", "Common/agreement_kor_error_1",
        "Common/check_in_error_01", "Common/check_in_error_02", "Common/error_server_inactive", "Common/initialize_error_01",
        "Common/login_new_update_noti", "Common/network_error_common", "Common/network_error_initial", "Common/popup_esc_notice",
        "Common/push_message", "Common/difficulty_normal", "Common/difficulty_hard", "Common/difficulty_very_hard",
        "Common/days", "Common/hours", "Common/minutes", "Common/seconds", "Common/rating_title", "Common/rating_question",
        "Common/rating_bad", "Common/rating_good", "Common/rating_not_now", "Common/rating_never", "Common/rating_rate",
        "Common/rating_cancel", "Common/rating_send", "InGame/esc_heart_info", "InGame/esc_eventstage1_heart_info",
        "InGame/esc_eventstage2_restart_turn", "InGame/item_unlock", "Lobby/loading_message_1", "Lobby/loading_message_2",
        "Lobby/loading_message_3", "Lobby/rescue_complete_message_01", "Lobby/rescue_complete_message_02",
        "Lobby/rescue_complete_message_03", "Lobby/rescue_complete_message_04", "Lobby/rescue_complete_message_05",
        "Lobby/rescue_center_report_hidden", "Lobby/rescue_center_report_hidden_current", "Lobby/toast_animal_new",
        "Lobby/toast_animal_add", "Lobby/puzzle_complete_system", "Lobby/heart_full", "Lobby/heart_free_remain_time",
        "Lobby/eventstage2_turns_left", "Lobby/shop_label_best", "Lobby/shop_label_hit", "Lobby/shop_label_bonus",
        "Lobby/weekly_day_number", "Lobby/weekly_today", "Lobby/weekly_tomorrow", "Lobby/option_login", "Lobby/option_logout",
        "Lobby/option_last_save", "Lobby/option_last_save_no_data", "Lobby/option_save_success_msg",
        "Lobby/option_load_success_msg", "Lobby/option_load_warning", "Lobby/option_cs_error1", "Lobby/option_mailto_title",
        "Lobby/option_mailto_desc", "Dialogue/char_01_name", "Dialogue/char_02_name",
        "Tutorial/gameplay_01_001", "Tutorial/gameplay_01_002", "Tutorial/gameplay_02_001", "Tutorial/gameplay_02_002",
        "Tutorial/gameplay_02_003", "Tutorial/gameplay_02_004", "Tutorial/gameplay_02_005", "Tutorial/gameplay_03_001",
        "Tutorial/gameplay_03_002", "Tutorial/gameplay_04_001", "Tutorial/gameplay_04_002", "Tutorial/gameplay_04_003",
        "Tutorial/gameplay_04_004", "Tutorial/gameplay_04_005", "Tutorial/gameplay_05_001", "Tutorial/gameplay_05_002",
        "Tutorial/gameplay_06_001", "Tutorial/gameplay_06_002", "Tutorial/gameplay_07_001", "Tutorial/gameplay_08_001",
        "Tutorial/gameplay_08_002", "Tutorial/gameplay_09_001", "Tutorial/gameplay_13_001", "Tutorial/gameplay_20_001",
        "Tutorial/gameplay_20_002", "Tutorial/gameplay_34_001", "Tutorial/gameplay_34_002", "Tutorial/gameplay_36_001",
        "Tutorial/gameplay_36_002", "Tutorial/gameplay_41_001", "Tutorial/gameplay_41_002", "Tutorial/gameplay_61_001",
        "Tutorial/gameplay_76_001", "Tutorial/gameplay_76_002", "Tutorial/gameplay_96_001", "Tutorial/gameplay_96_002",
        "Tutorial/gameplay_131_001", "Tutorial/gameplay_131_002", "Tutorial/gameplay_166_001", "Tutorial/gameplay_166_002",
        "Tutorial/gameplay_201_001", "Tutorial/gameplay_201_002",
    };

    // Terms whose text the game fills: the placeholders each text must hold.
    public static TheoryData<string, string[]> FilledTerms => new()
    {
        { "InGame/item_unlock", new[] { "{VALUE}" } },
        { "InGame/esc_eventstage2_restart_turn", new[] { "{VALUE}" } },
        { "Lobby/heart_free_remain_time", new[] { "{VALUE}" } },
        { "Lobby/weekly_day_number", new[] { "{DAY}" } },
        { "Lobby/option_last_save", new[] { "{DATE}", "{LEVEL}", "{GOLD}" } },
        { "Lobby/option_load_warning", new[] { "{REMOTE}", "{LOCAL}" } },
        { "Common/rating_title", new[] { "{TITLE}" } },
        { "Lobby/shop_label_bonus", Array.Empty<string>() },
        { "Common/notice", Array.Empty<string>() },
    };

    [Fact]
    public void Every_interface_term_has_an_english_text()
    {
        // ContainsKey comes first, because the indexer throws for an absent key.
        var missing = InterfaceTerms.Where(t => !English.ContainsKey(t) || string.IsNullOrWhiteSpace(English[t])).ToList();
        Assert.Empty(missing);
        // Goes over the whole English table and so also finds blank texts that the interface list
        // does not name.
        var blank = English.Where(p => string.IsNullOrWhiteSpace(p.Value)).Select(p => p.Key).ToList();
        Assert.Empty(blank);
    }

    /// <summary>
    /// A placeholder missing from a text would leave out its value, and an extra one would stay
    /// visible to the player. Terms listed with an empty array must hold none.
    /// </summary>
    [Theory]
    [MemberData(nameof(FilledTerms))]
    public void Filled_texts_hold_exactly_the_placeholders_the_game_fills(string term, string[] placeholders)
    {
        // Sorted, because the order of the placeholders within the sentence is free.
        Assert.Equal(placeholders.OrderBy(p => p), LocalizationManager.Placeholders(English[term]).OrderBy(p => p));
    }

    [Fact]
    public void Every_language_file_has_the_keys_and_placeholders_of_english()
    {
        // The loop skips the first language as the reference, so English has to be that one.
        Assert.Equal("English", LocalizationManager.Languages[0]);
        foreach (var language in LocalizationManager.Languages.Skip(1))
        {
            var terms = LocalizationManager.Terms(language);
            // Compares the key sets in both directions, which also makes the lookup of each
            // English key below certain to succeed.
            Assert.Equal(English.Keys.OrderBy(k => k, StringComparer.Ordinal), terms.Keys.OrderBy(k => k, StringComparer.Ordinal));
            // Placeholders may stand in another order in a translation, so they are sorted before
            // they are compared.
            foreach (var (key, text) in English)
                Assert.True(LocalizationManager.Placeholders(text).OrderBy(p => p).SequenceEqual(LocalizationManager.Placeholders(terms[key]).OrderBy(p => p)),
                    $"{language} '{key}' keeps the placeholders of English");
        }
    }

    [Fact]
    public void Every_chapter_has_its_name_its_own_animals_its_dialogues_and_one_book()
    {
        var problems = new List<string>();
        // Remembers the first chapter that rescues each animal, as bookOf does with the first book
        // that lists each chapter.
        var rescuedIn = new Dictionary<string, string>();
        var bookOf = new Dictionary<string, string>();
        foreach (var book in _data.BookDatas)
        {
            DesignData.TryGetItem(book.Key, out var item);
            // TryAdd refuses a chapter that already has a book. The message then names both, and a
            // chapter listed twice in the same book is reported too.
            foreach (var ch in item.ReadKeyList("chapters") ?? new List<string>())
                if (!bookOf.TryAdd(ch, book.Key)) problems.Add($"{ch} is in {bookOf[ch]} and {book.Key}");
        }
        var names = new HashSet<string>();
        foreach (var chapter in _data.ChapterDatas)
        {
            // Add returns false for a name already in the set, so this one condition finds absent,
            // empty and repeated names.
            if (!English.TryGetValue($"Chapter/{chapter.Key}_name", out var name) || name.Length == 0 || !names.Add(name))
                problems.Add($"{chapter.Key} has no name of its own");
            // Both ends of the range count, hence the 1: stages 16 to 30 are 15 stages. Stages
            // without a record or an animal drop out, and an animal rescued twice in the chapter
            // counts once.
            var animals = Enumerable.Range(chapter.start, chapter.end - chapter.start + 1)
                .Select(n => _data.GetStageData(n)?.reward_animal?.Key).OfType<string>().Where(k => k != GameDataKeys.AnimalNone).Distinct().ToList();
            if (animals.Count < 2) problems.Add($"{chapter.Key} rescues {animals.Count} animals");
            // Rescuing the same animal again within its chapter is fine; a problem arises only
            // when the chapter remembered for it is a different one.
            foreach (var a in animals)
                if (!rescuedIn.TryAdd(a, chapter.Key) && rescuedIn[a] != chapter.Key) problems.Add($"{a} is rescued in {rescuedIn[a]} and {chapter.Key}");
            // The first chapter is exempt from needing an opening dialogue.
            if (chapter.sequence > 1 && !DesignData.HasItem(chapter.start_dialogue)) problems.Add($"{chapter.Key} opens with no dialogue");
            if (!DesignData.HasItem(chapter.end_dialogue)) problems.Add($"{chapter.Key} closes with no dialogue");
            if (!bookOf.ContainsKey(chapter.Key)) problems.Add($"{chapter.Key} is in no book");
            if (chapter.reward_item1_value <= 0) problems.Add($"{chapter.Key} has no chapter reward");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_catalogue_answers_on_the_shipped_data()
    {
        // Integer division puts 15 stages in each chapter: stage 15 gives 14 / 15 + 1 = 1, stage
        // 16 gives 2, and stage 210 gives 209 / 15 + 1 = 14.
        for (int s = 1; s <= 210; s++)
        {
            Assert.Equal(GameDataKeys.StageKey(s), _data.GetStageData(s)?.Key);
            Assert.Equal((s - 1) / 15 + 1, _data.GetChapterDataFromStageNumber(s)?.sequence);
        }
        // A number past the last stage gives null and is not pulled back to 210.
        Assert.Null(_data.GetStageData(211));
        Assert.Null(_data.GetChapterDataFromStageNumber(211));
        foreach (var type in Enum.GetValues<InGameItemType>().Where(t => t != InGameItemType.None))
        {
            var item = _data.GetInGameItemData(type);
            Assert.Equal(DataManager.InGameItemKey(type), item?.Key);
            Assert.True(item!.price > 0 && item.sell_count > 0, $"{item.Key} can be bought");
            // Relies on the order of the enum: values from Play_Hammer1 on are taken as hammers,
            // which need a prefab, and the lower ones must have none. A new member has to be
            // placed with that in mind.
            bool hammer = type >= InGameItemType.Play_Hammer1;
            Assert.Equal(hammer, !GameDataKeys.IsNone(item.prefab_id));
        }
        Assert.Null(_data.GetInGameItemData(InGameItemType.None));
        Assert.NotNull(_data.GetDialogueData(GameDataKeys.FirstDialogue));
        // Covers seven days for both the first week and the later ones, so fourteen records must
        // exist and give something.
        for (int day = 1; day <= 7; day++)
            foreach (var firstWeek in new[] { true, false })
            {
                var record = _data.GetEventData(GameDataKeys.WeeklyDayKey(day, firstWeek));
                Assert.True(record != null && record.reward_item1_type > 0 && record.reward_item1_value > 0, $"weekly day {day} gives something");
            }
        var shopKeys = new[] { "shop_package_001", "shop_package_002", "shop_package_003", "shop_package_004", "shop_package_005",
            "shop_gold_001", "shop_gold_002", "shop_gold_003", "shop_gold_004", "shop_gold_005", "shop_gold_006",
            "shop_ad_remover", "shop_ad_remover_premium", "shop_limited_001", "shop_limited_002" };
        foreach (var key in shopKeys)
        {
            var shop = _data.GetShopItemData(key);
            Assert.True(shop != null && shop.product_item1_value > 0, $"{key} offers something");
            // The lookup by store id must return the very record found by key. If two of these
            // offers shared an id, one of them would fail here.
            Assert.Same(shop, _data.GetShopDataFromItemId(shop!.googleplay));
        }
        var first = _data.PickNextEventGame(0);
        Assert.True(first is { active: true }, "an active event game starts first");
        // Passing the sequence of the game just picked must not bring up that same game again.
        Assert.NotSame(first, _data.PickNextEventGame(first!.sequence));
        // The fields stage_1 to stage_5 are read by a name built at run time, so renaming one
        // breaks this test only when it runs, not when it compiles.
        foreach (var game in Enumerable.Range(1, 3).Select(n => _data.GetEventGameData(n)!))
            for (int n = 1; n <= 5; n++)
                Assert.NotEmpty((List<GDEStageData>)typeof(GDEEventGameData).GetField($"stage_{n}")!.GetValue(game)!);
        // The animal appears on stages 3 and 9, so a count up to stage 8 finds one rescue and a
        // count up to stage 45 finds both.
        Assert.Equal(new[] { 3, 9 }, _data.GetAnimalRescueStages("an_koala_1"));
        Assert.Equal(1, _data.GetAnimalRescueCount("an_koala_1", 8));
        Assert.Equal(2, _data.GetAnimalRescueCount("an_koala_1", 45));
        Assert.Null(_data.GetAnimalData(GameDataKeys.AnimalNone));
    }

    [Fact]
    public void Every_trapped_animal_has_a_removal_effect_and_the_pool_rows_are_complete()
    {
        foreach (var stage in Stages)
        {
            // Type 0 means no trap; 1 and 2 each have a removal effect of their own.
            Assert.InRange(stage.trap_type, 0, 2);
            if (stage.trap_type > 0)
            {
                Assert.NotNull(stage.reward_animal);
                // Compares the exact name and not just that there is one, because the lookup falls
                // back to a lower type. If row 02 were missing, type 2 would quietly get the
                // effect of type 1.
                Assert.Equal($"Animal_Trap_Removal_{stage.trap_type:D2}", GameDataKeys.TrapRemovalTemplate(stage.trap_type));
            }
        }
        var rows = GDEObjectPoolData.GetAll();
        // A fixed count, so adding or removing a pool row means changing this number as well.
        Assert.Equal(52, rows.Count);
        Assert.All(rows, r =>
        {
            // The lookup by PoolKey works only if the row's key is op_ followed by its prefab
            // name.
            Assert.Equal("op_" + r.prefab_name, r.Key);
            Assert.False(string.IsNullOrEmpty(r.category));
            Assert.True(r.pre_load_count > 0);
        });
    }

    [Fact]
    public void The_settings_are_playable()
    {
        var s = new GDESettingsData(GDESettingsData.NormalKey);
        // Comes first because the fixed values used for a missing item would satisfy many of the
        // checks below.
        Assert.False(s.IsFallback);
        Assert.Equal(210, s.stage_limit); // chapters 1 to 14 all have maps that play to a result
        Assert.True(s.default_heart is > 0 and <= 5);
        Assert.True(s.refill_interval_heart > 0);
        Assert.True(s.ad_remover_popup_interval > 0);
        Assert.True(s.continue_add_move > 0);
        Assert.True(s.heart_full_price > 0 && s.default_gold >= 0);
        // Rewards may stay equal from one difficulty to the next but must not fall.
        Assert.True(s.clear_reward_normal > 0 && s.clear_reward_hard >= s.clear_reward_normal && s.clear_reward_veryhard >= s.clear_reward_hard);
        foreach (var list in new[] { s.req_gold_continue, s.eventgame1_regame_price, s.eventgame2_exit_penalty, s.eventgame2_turn_number, s.eventgame2_turn_price })
        {
            Assert.NotNull(list);
            Assert.NotEmpty(list!);
            Assert.All(list!, v => Assert.True(v > 0));
        }
        // The time-reward slots are indexed by their number, 1 to 3 in a new save: entry 0 is unused.
        var opens = s.animal_reward_open_level!.Skip(1).ToList();
        // The highest slot number in a new save is 3, so three levels must remain once the unused
        // entry is skipped.
        Assert.Equal(SaveCodec.EmptyAnimalSlots().Keys.Max(), opens.Count);
        Assert.All(opens, v => Assert.True(v > 0));
        // A sorted copy must equal the list itself, so no slot opens at a lower level than the one
        // before it; equal levels are allowed.
        Assert.Equal(opens.OrderBy(v => v), opens);
    }
}
