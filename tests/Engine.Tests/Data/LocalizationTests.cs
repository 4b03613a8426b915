/*
 * Checks how LocalizationManager loads language tables, picks a language, looks up terms, fills
 * placeholders and keeps bound labels current. A lookup tries the current language, then English,
 * then shows the term in brackets. Loading picks the language from Device.SystemLanguage and
 * CanDraw, so both must be set before LoadFromTexts is called. All of this state is static, so the
 * constructor sets a known start for each test and Dispose puts the defaults back.
 */
using Brindlemoor.Engine.Localization;

namespace Brindlemoor.Engine.Tests.Data;

public class LocalizationTests : EngineTestBase
{
    /// <summary>
    /// The gaps matter: Dutch lacks Common/only_english, which exercises the English fallback, and
    /// Broken is cut off in mid-JSON so that it must be skipped. Filling either gap would empty the
    /// tests that lean on it.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        ["English"] = """{ "Common/notice": "Notice", "InGame/item_unlock": "Opens at stage {VALUE}", "Lobby/count": "{0:N0} gold, {1} left", "Common/only_english": "English only" }""",
        ["Dutch"] = """{ "Common/notice": "Mededeling", "InGame/item_unlock": "Open vanaf level {VALUE}" }""",
        ["Broken"] = """{ "Common/notice": """,
    };

    /// <summary>
    /// The device language comes first because loading reads it; the other order could start a test
    /// in whatever language was left behind.
    /// </summary>
    public LocalizationTests()
    {
        Device.SystemLanguage = "English";
        LocalizationManager.LoadFromTexts(Files);
    }

    /// <summary>
    /// CanDraw goes back to accepting every language, or a test that hides Dutch would hide it from
    /// later tests as well.
    /// </summary>
    public override void Dispose()
    {
        LocalizationManager.CanDraw = _ => true;
        LocalizationManager.Clear();
        Device.SystemLanguage = "English";
        base.Dispose();
    }

    [Fact]
    public void Languages_list_english_first_and_skip_damaged_files()
    {
        // Dutch would come before English in alphabetical order, so this shows that English is put
        // first by rule.
        Assert.Equal(new[] { "English", "Dutch" }, LocalizationManager.Languages);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
    }

    [Theory]
    [InlineData("English", "Common/notice", "Notice")]
    [InlineData("Dutch", "Common/notice", "Mededeling")]
    [InlineData("Dutch", "Common/only_english", "English only")]
    [InlineData("Dutch", "Common/nowhere", "[Common/nowhere]")]
    [InlineData("English", "Lobby/absent_key", "[Lobby/absent_key]")]
    public void Terms_translate_in_the_current_language_with_english_and_a_visible_marker_behind(string language, string term, string expected)
    {
        LocalizationManager.CurrentLanguage = language;
        Assert.Equal(expected, LocalizationManager.GetTranslation(term));
    }

    [Fact]
    public void Texts_read_from_an_assets_folder_are_read_again_when_another_folder_is_in_use()
    {
        string oldRoot = Assets.Root;
        string top = Path.Combine(Path.GetTempPath(), "bm-texts-" + Guid.NewGuid().ToString("N"));
        // Creates an assets root with one JSON file per language given. With no files the texts
        // folder still exists but is empty. The doubled dollar sign lets single braces stand as
        // JSON while the doubled ones insert the text.
        string Folder(string name, params (string Language, string Text)[] files)
        {
            var dir = Path.Combine(top, name);
            Directory.CreateDirectory(Path.Combine(dir, LocalizationManager.Folder));
            foreach (var (language, text) in files)
                File.WriteAllText(Path.Combine(dir, LocalizationManager.Folder, language + ".json"), $$"""{ "Common/notice": "{{text}}" }""");
            return dir;
        }
        var full = Folder("full", ("English", "Notice"), ("Dutch", "Mededeling"));
        var partial = Folder("partial"); // a folder without texts, such as a test's own stage folder
        try
        {
            Assets.Root = partial;
            // The constructor's tables came from texts and would stay whatever the root is;
            // clearing them makes the next lookup read from the folder.
            LocalizationManager.Clear();
            Assert.Equal("[Common/notice]", LocalizationManager.GetTranslation("Common/notice"));
            Assets.Root = full;
            // No reload is called here: the lookup itself notices that the root has changed and
            // reads the new folder.
            Assert.Equal("Notice", LocalizationManager.GetTranslation("Common/notice"));
            LocalizationManager.CurrentLanguage = "Dutch";
            Assets.Root = Folder("other", ("English", "Other notice"), ("Dutch", "Andere mededeling"));
            Assert.Equal("Andere mededeling", LocalizationManager.GetTranslation("Common/notice")); // the chosen language stays

            // tables handed in as texts belong to no folder and stay
            LocalizationManager.LoadFromTexts(Files);
            Assets.Root = partial;
            // Dutch was current a moment ago, but LoadFromTexts picks the language anew from the
            // device, which is English. A reread caused by a changed folder keeps the chosen
            // language instead.
            Assert.Equal("Notice", LocalizationManager.GetTranslation("Common/notice"));
        }
        finally
        {
            Assets.Root = oldRoot;
            // A file still in use must not fail the test during cleanup, so a leftover temporary
            // folder is accepted.
            try { Directory.Delete(top, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_missing_term_warns_once()
    {
        using var log = Log.Capture();
        LocalizationManager.GetTranslation("Lobby/missing");
        LocalizationManager.GetTranslation("Lobby/missing");
        // Two lookups give one warning, so a label that asks for the same missing term again and
        // again does not flood the log.
        Assert.Single(log.Warnings, w => w.Contains("Lobby/missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Placeholders_are_filled_by_name_and_by_number_in_a_fixed_culture()
    {
        Assert.Equal("Opens at stage 12", LocalizationManager.GetTranslation("InGame/item_unlock", ("VALUE", 12)));
        // N0 groups digits by culture, so 12500 could read 12.500 on a German machine; the fixed
        // culture gives 12,500 everywhere.
        Assert.Equal("12,500 gold, 3 left", LocalizationManager.Format("Lobby/count", 12500, 3));
        LocalizationManager.CurrentLanguage = "Dutch";
        Assert.Equal("Open vanaf level 4", LocalizationManager.GetTranslation("InGame/item_unlock", ("VALUE", 4)));
    }

    [Fact]
    public void A_text_that_does_not_fit_its_arguments_is_shown_as_it_stands()
    {
        using var log = Log.Capture();
        // The text needs two arguments and gets one. Nothing is filled in, not even the {0:N0}
        // that has a value, and a warning takes the place of an exception.
        Assert.Equal("{0:N0} gold, {1} left", LocalizationManager.Format("Lobby/count", 5));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void An_unknown_language_is_refused_and_a_known_one_is_announced()
    {
        int changes = 0;
        void OnChange() => changes++;
        LocalizationManager.LanguageChanged += OnChange;
        try
        {
            using var log = Log.Capture();
            LocalizationManager.CurrentLanguage = "Klingon";
            Assert.Equal("English", LocalizationManager.CurrentLanguage);
            Assert.NotEmpty(log.Warnings);
            LocalizationManager.CurrentLanguage = "Dutch";
            LocalizationManager.CurrentLanguage = "Dutch";
            // The handler was attached before the refused Klingon, and Dutch is set twice, so a
            // count of 1 shows that neither a refusal nor setting the same language again raises
            // the event.
            Assert.Equal(1, changes);
        }
        finally
        {
            // The event is static and would go on holding this handler after the test.
            LocalizationManager.LanguageChanged -= OnChange;
        }
    }

    [Fact]
    public void The_device_language_is_chosen_when_a_file_exists_for_it()
    {
        Device.SystemLanguage = "Dutch";
        LocalizationManager.LoadFromTexts(Files);
        Assert.Equal("Dutch", LocalizationManager.CurrentLanguage);
        // Korean has no table in Files, so loading falls back to English and does not keep the
        // Dutch chosen just before.
        Device.SystemLanguage = "Korean";
        LocalizationManager.LoadFromTexts(Files);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void A_language_the_host_cannot_draw_is_neither_offered_nor_chosen()
    {
        // The filter must be in place before loading. It then acts in three places: the choice
        // made from the device language, the list on offer, and the setter, which leaves English
        // in use.
        LocalizationManager.CanDraw = l => l != "Dutch"; // say the font lacks its letters
        Device.SystemLanguage = "Dutch";
        LocalizationManager.LoadFromTexts(Files);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal(new[] { "English" }, LocalizationManager.Languages);
        Assert.False(LocalizationManager.HasLanguage("Dutch"));
        LocalizationManager.CurrentLanguage = "Dutch";
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void A_language_is_listed_under_its_own_name()
    {
        LocalizationManager.LoadFromTexts(new Dictionary<string, string>
        {
            ["English"] = """{ "Default/language_name": "English" }""",
            ["Korean"] = """{ "Default/language_name": "한국어" }""",
            ["Dutch"] = "{}",
        });
        // Each name comes from that language's own table. Dutch has an empty table and shows its
        // key, not the "English" that the usual fallback would find.
        Assert.Equal(["English", "한국어", "Dutch"], new[] { "English", "Korean", "Dutch" }.Select(LocalizationManager.DisplayName));
    }

    /// <summary>
    /// Placeholders keep their braces and format, come in order of appearance and are listed once
    /// even when repeated. An opening brace that is not closed counts as plain text.
    /// </summary>
    [Theory]
    [InlineData("Stage {VALUE} of {0:D2}, {1}", new[] { "{VALUE}", "{0:D2}", "{1}" })]
    [InlineData("No placeholders {", new string[0])]
    [InlineData("{DAY} and {DAY}", new[] { "{DAY}" })]
    public void Placeholders_of_a_text_are_found(string text, string[] expected)
    {
        Assert.Equal(expected, LocalizationManager.Placeholders(text));
    }

    [Fact]
    public void A_bound_label_draws_the_text_of_the_language_in_use_after_every_switch_until_it_is_given_a_plain_text()
    {
        var canvas = UI.Canvas.CreateOverlay("Canvas", 0);
        UI.Text Label(string name)
        {
            var t = GameObject.CreateUI(name, canvas.Transform).AddComponent<UI.Text>();
            t.RectTransform!.SizeDelta = new System.Numerics.Vector2(400, 50);
            return t;
        }
        // Joins the runs of the laid-out lines, so the checks see what is drawn and not just the
        // stored Value.
        string Drawn(UI.Text t) => string.Concat(t.Layout.Lines.SelectMany(l => l.Runs).Select(r => r.Text));
        var plain = Label("Plain");
        plain.BindTerm("Common/notice");
        int stage = 4;
        var composed = Label("Composed");
        // The lambda captures the variable stage, not its value of 4, so each evaluation sees the
        // current number.
        composed.Bind(() => LocalizationManager.GetTranslation("InGame/item_unlock", ("VALUE", stage)));
        var dropped = Label("Dropped");
        dropped.BindTerm("Common/notice");
        // Assigning a plain Value ends the binding, so later language switches leave this label
        // alone.
        dropped.Value = "fixed";

        foreach (var (language, notice, unlock) in new[]
                 {
                     ("Dutch", "Mededeling", "Open vanaf level 5"),
                     ("English", "Notice", "Opens at stage 6"),
                     ("Dutch", "Mededeling", "Open vanaf level 7"),
                 })
        {
            // The number changes before the language does, so the new text must come from running
            // the lambda again: 5, 6, then 7. A label that only retranslated its first result
            // would still show 4.
            stage++;
            LocalizationManager.CurrentLanguage = language;
            Assert.Equal(notice, Drawn(plain));
            Assert.Equal(notice, plain.Value);
            Assert.Equal(unlock, Drawn(composed));
            Assert.Equal("fixed", Drawn(dropped));
            Assert.False(dropped.IsBound);
        }
        // Tables read again (another assets folder) are followed too.
        LocalizationManager.LoadFromTexts(new Dictionary<string, string> { ["English"] = """{ "Common/notice": "Heads up" }""" });
        // The last switch left Dutch in use, and the new tables hold only English, so the label
        // has to follow both the new language and the new text.
        Assert.Equal("Heads up", Drawn(plain));
    }
}
