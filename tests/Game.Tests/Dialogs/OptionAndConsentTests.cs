/*
 * Drives the options window, the language list, the developer's panel and the two consent windows
 * through a running test game, and checks what they store, announce and open. A test enters the
 * game, shows a window through Ui, presses its buttons or the back key, and steps GameLoop so that
 * queued events and routines run before the asserts. Results are read from shared state:
 * Core.SaveRecord for stored answers, Modal for the question on screen, Device.OpenedUrls for
 * pages that were really opened. Cloud tests put their endpoint and cloud in place before
 * entering, while the pure text helpers are tested without entering at all.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Game.Tests.Dialogs;

public sealed class OptionAndConsentTests : DialogWorld
{
    /// <summary>
    /// Looked up through Ui at each use and not stored, so it follows whatever window Ui holds at
    /// that moment. A window that is missing shows up as a null reference at the first use.
    /// </summary>
    private GuiOption Option => Ui.CtrlOption!;

    /// <summary>
    /// The level stands before the hyphen and the gold after it, and each part is read by itself.
    /// "99999999999" is larger than an int can hold and becomes 0, while the 5 behind it survives;
    /// "9x" becomes 0 and not 9, because a part must be a number as a whole.
    /// </summary>
    [Theory]
    [InlineData("57-12000", 57, 12000)]
    [InlineData("57", 57, 0)]
    [InlineData("", 0, 0)]
    [InlineData(null, 0, 0)]
    [InlineData("abc-9x", 0, 0)]
    [InlineData("99999999999-5", 0, 5)]
    public void A_cloud_description_reads_as_level_and_gold_with_0_for_a_damaged_part(string? description, int level, int gold)
        => Assert.Equal((level, gold), GuiOption.ParseCloudDescription(description));

    [Fact]
    public void The_back_key_waits_for_a_request_closes_the_language_list_first_then_the_options()
    {
        Enter();
        Ui.ShowOption();
        GameLoop.StepFrames(2);
        Assert.Contains(LobbyGuiType.Option, LobbyMenus);
        // The cover is up while a cloud request runs. Switching it on by hand imitates such a
        // request, and the back press must then leave the options open.
        Option.SaveCover!.SetActive(true);
        PressBack();
        Assert.True(Option.IsOpenPanel);
        Option.SaveCover.SetActive(false);

        // With the list open over the options, one press may close only the list, so the options
        // are checked as still open before the second press.
        Click(Option.BtnLanguage);
        Assert.True(Option.CtrlLanguage!.IsOpenPanel);
        PressBack();
        Assert.False(Option.CtrlLanguage.IsOpenPanel);
        Assert.True(Option.IsOpenPanel);
        PressBack();
        Assert.False(Option.IsOpenPanel);
    }

    [Fact]
    public void The_music_and_sound_switches_mute_and_are_saved()
    {
        Enter();
        Ui.ShowOption();
        // Music goes off, sound goes off, then music comes on again. The checks in between show
        // that the switches are independent and that each press reaches both the audio and the
        // save record.
        Click(Option.BtnBgm);
        Assert.True(Audio.MusicMuted);
        Assert.True(Core.SaveRecord!.BgmMuted);
        Assert.False(Audio.SoundMuted);
        Click(Option.BtnSfx);
        Assert.True(Audio.SoundMuted);
        Assert.True(Core.SaveRecord.SfxMuted);
        Click(Option.BtnBgm);
        Assert.False(Audio.MusicMuted);
        Assert.False(Core.SaveRecord.BgmMuted);
        Assert.Equal("On", Option.TxtBgm!.Value);
    }

    [Fact]
    public void The_language_list_comes_from_the_text_files_and_switches_the_texts()
    {
        Enter();
        Ui.ShowOption();
        var list = Option.CtrlLanguage!;
        Assert.Equal(new[] { "English", "Deutsch" }, list.Languages.Keys);
        // Counts language announcements on the bus, not writes of the save. Frames are stepped
        // before the count is read, so that a queued announcement has been delivered.
        int saves = 0;
        Bus.AddListenerPermanent<EvntLanguageChanged>(_ => saves++);
        // Emptied so that sounds played while the window opened do not count against the check
        // below that choosing the current language is silent.
        Sound.Played.Clear();

        list.OnSelect("English"); // the language in use: nothing happens
        GameLoop.StepFrames(2);
        Assert.Equal(0, saves);
        Assert.Empty(Sound.Played);

        list.ShowPanel();
        // Switches the entry's toggle instead of calling OnSelect, so the way from the list entry
        // to the language change is covered too. The German word at the end proves that the lookup
        // uses the new table, since a missing key would give the "?" passed as fallback.
        list.Languages["Deutsch"]!.IsOn = true;
        GameLoop.StepFrames(2);
        Assert.Equal("Deutsch", LocalizationManager.CurrentLanguage);
        Assert.Equal("Deutsch", Core.SaveRecord!.Language);
        Assert.Equal(1, saves);
        Assert.Contains(UIManager.SoundBackKey, Sound.Played);
        Assert.Equal("Bombe", Texts.Get("Item/bomb", "?"));
    }

    [Fact]
    public void Cloud_save_and_customer_service_answer_that_they_are_offline_and_leave_no_cover_up()
    {
        Enter();
        Ui.ShowOption();
        // No endpoint and no cloud are set up here, so the request has to end within the click. A
        // cover left up would keep the back key from closing the options, as the first back key
        // test shows.
        Click(Option.BtnCloudSave);
        Assert.False(Option.IsSaveCoverShown);
        Assert.NotEqual("", Ui.FloatingMessageText);
        Click(Option.BtnCustomerSupport);
        Assert.True(Option.IsCustomerSupportShown);
        Click(Option.BtnCustomerSupportConfirm);
        Assert.False(Option.IsCustomerSupportShown);
        Assert.False(Option.IsSaveCoverShown);
        Assert.True(Modal.IsOpenPanel);
        Assert.Equal("-", Option.TxtPlayFabId!.Value);
    }

    [Fact]
    public void Online_the_save_button_signs_in_first_then_saves_and_shows_the_saved_description()
    {
        // Endpoint and cloud are set before the game is entered, so it comes up online but not
        // signed in: the title offers signing in and there is no saved copy to describe yet.
        WebSettings.EndpointBase = "https://game.example.org";
        var cloud = new FolderCloudSave(Path.Combine(DataDir, "cloud"));
        OnlineServices.Cloud = cloud;
        Enter();
        Ui.ShowOption();
        Assert.Equal("Sign in", Option.TxtLoginTitle!.Value);
        Assert.Equal("No data", Option.TxtCloudSaveInfo!.Value);
        // Stage and gold get values of their own so that they can be recognised in the description
        // once the save is through.
        Core.AssignStageNumber(57);
        Core.SaveRecord!.Gold = 12000;

        // One click does two things. The sign-in is finished when the click returns, while the
        // save goes on under the cover and needs the two seconds of stepping below to end.
        Click(Option.BtnCloudSave);
        Assert.True(cloud.IsSignedIn);
        Assert.True(Core.SaveRecord.SocialLogin);
        Assert.Equal("Sign out", Option.TxtLoginTitle.Value);
        Assert.True(Option.IsSaveCoverShown);
        GameLoop.StepSeconds(2);
        Assert.False(Option.IsSaveCoverShown);
        Assert.Equal("Your progress is saved to the cloud.", Ui.FloatingMessageText);
        Assert.Contains("Stage 57, 12000 gold", Option.TxtCloudSaveInfo.Value);
        Assert.Contains(CoreManager.FormatCloudDate(Core.CloudSaveData!.ModifiedUtc), Option.TxtCloudSaveInfo.Value);

        // The same button now signs out, because the save above left the player signed in. The
        // flag in the save record must fall together with the cloud's own state.
        Click(Option.BtnSocialLogin);
        Assert.False(cloud.IsSignedIn);
        Assert.False(Core.SaveRecord.SocialLogin);
        Assert.Equal("Sign in", Option.TxtLoginTitle.Value);
    }

    /// <summary>
    /// Each row names the button to press, what goes wrong, and the failure that must be reported.
    /// Opening can fail for either button, so it is listed for both; the other faults belong to one
    /// direction only.
    /// </summary>
    [Theory]
    [InlineData("save", "open fails", CloudFailure.Unreachable)]
    [InlineData("load", "open fails", CloudFailure.Unreachable)]
    [InlineData("save", "write fails", CloudFailure.SaveFailed)]
    [InlineData("save", "another device first", CloudFailure.Conflict)]
    [InlineData("load", "read fails", CloudFailure.LoadFailed)]
    [InlineData("load", "not a save", CloudFailure.LoadFailed)]
    [InlineData("load", "no copy", CloudFailure.NoCopy)]
    [InlineData("save", "busy", CloudFailure.Busy)]
    public void Every_cloud_failure_is_told_in_the_window(string button, string what, CloudFailure why)
    {
        WebSettings.EndpointBase = "https://game.example.org";
        var cloud = new App.ScriptedCloud();
        // Gives the cloud a copy written by another device, with a description in the level-gold
        // form, so there is something to load and something to collide with.
        cloud.SaveFromElsewhere("""{"Gold":5,"LastClearedStageId":3}""", "4-5");
        OnlineServices.Cloud = cloud;
        Enter();
        // This device saw the cloud copy (no question before a save), except where another device saves meanwhile.
        Core.SaveRecord!.SaveTimestamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A load that succeeds comes first. The check for None after it proves that the set-up
        // works, so a failure found later comes from the fault chosen in the switch.
        Core.RequestLoadGameCloud(null);
        GameLoop.StepSeconds(3);
        Assert.Equal(CloudFailure.None, Core.LastCloudFailure);
        Core.SaveRecord!.SaveTimestamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc); // the cloud copy is newer
        Ui.ShowOption();
        // Only now is the fault armed, after the good load. "another device first" puts a foreign
        // save in just before the write, which makes a conflict; "busy" starts a save of its own,
        // so that the click finds one already running; "not a save" hands back broken JSON.
        switch (what)
        {
            case "open fails": cloud.OpenFails = true; break;
            case "write fails": cloud.WriteFails = true; break;
            case "another device first": cloud.BeforeWrite = () => cloud.SaveFromElsewhere("{}", "9-9"); break;
            case "read fails": cloud.ReadFails = true; break;
            case "not a save": cloud.Data = System.Text.Encoding.UTF8.GetBytes("{ not json"); break;
            case "no copy": cloud.Description = ""; break;
            case "busy": Core.RequestSaveGameCloud(null); break;
        }
        Click(button == "save" ? Option.BtnCloudSave : Option.BtnCloudLoad);
        // Steps two seconds beyond the controller's own limit for opening the cloud, so a request
        // that ends only by running out of time has ended too.
        GameLoop.StepSeconds(CoreManager.CloudOpenTimeLimit + 2);
        Assert.False(Option.IsSaveCoverShown);
        Assert.True(Modal.IsOpenPanel, $"{what}: the player was told nothing");
        Assert.Equal(GuiOption.CloudFailureText(why), Modal.MessageText);
        // Needed beside the comparison above: if a failure had no text, both sides there could be
        // empty and still be equal.
        Assert.False(string.IsNullOrEmpty(Modal.MessageText));
    }

    [Fact]
    public void The_support_mail_and_the_store_pages_open_only_once_the_player_agrees()
    {
        Enter();
        Ui.ShowOption();
        // Starts from an empty list, so that the check after the refusal sees only what this
        // window opened.
        Device.OpenedUrls.Clear();
        Click(Option.BtnSupport);
        Assert.True(Modal.IsOpenPanel);
        Assert.Contains(WebSettings.SupportAddress, Modal.MessageText);
        // Refusing comes first. Were the mail opened before the answer, the list would already
        // hold an entry here.
        Modal.OnClickNo();
        GameLoop.StepFrames(2);
        Assert.Empty(Device.OpenedUrls);

        Click(Option.BtnSupport);
        Modal.OnClickYes();
        GameLoop.StepFrames(2);
        var mail = Assert.Single(Device.OpenedUrls);
        Assert.StartsWith("mailto:" + WebSettings.SupportAddress + "?subject=Brindlemoor%20support%20request&body=", mail);
        // Spaces have to be written as %20. A plus sign stands for a space only in web form data,
        // and a mail program would show it as a plus.
        Assert.DoesNotContain("+", mail);
        // Decoded, this is a line break, a row of dashes, another line break and "Device Mode: ",
        // so the line breaks of the body survive the encoding.
        Assert.Contains("%0A--------------%0ADevice%20Mode%3A%20", mail);
        Assert.Contains("Player%20Id%3A%20", mail);

        Click(Option.BtnRateUs);
        Modal.OnClickYes();
        GameLoop.StepFrames(2);
        Click(Option.BtnMoreGames);
        Modal.OnClickYes();
        GameLoop.StepFrames(2);
        // The first entry is the support mail from above, which is still in the list. The two
        // pages follow in the order in which they were agreed to.
        Assert.Equal(new[] { WebSettings.StorePage, WebSettings.DeveloperPage }, Device.OpenedUrls.Skip(1));
    }

    [Fact]
    public void The_debug_panel_is_out_of_reach_unless_the_game_runs_for_a_developer()
    {
        Enter();
        Ui.ShowOption();
        Assert.False(Option.DebugButton!.ActiveSelf);
        // The handler and Ui.ShowDebugPanel are called directly, past the hidden button, and the
        // cheats below are called on the closed panel. Each has to refuse by itself; hiding the
        // button would not be enough.
        Option.OnClickDebugButton();
        Ui.ShowDebugPanel();
        Assert.False(Ui.CtrlDebugPanel!.IsOpenPanel);
        int gold = Core.Gold;
        Ui.CtrlDebugPanel.OnClickGold();
        Ui.CtrlDebugPanel.OnClickHeartEvent(2);
        Assert.Equal(gold, Core.Gold);
        Assert.False(Core.HeartTimeEvent);

        // The flag belongs to the type, not to one panel. The options are shown again after it is
        // set, and the button is there from then on.
        GuiDebugPanel.DeveloperMode = true;
        Ui.ShowOption();
        Assert.True(Option.DebugButton.ActiveSelf);
        Click(Option.BtnDebug);
        Assert.True(Ui.CtrlDebugPanel.IsOpenPanel);
        Assert.Equal("Available max level: 50", Ui.CtrlDebugPanel.TxtMaxLevel!.Value);
    }

    /// <summary>
    /// Null and empty text get different messages. "abc" and "-3" are no valid stage numbers, while
    /// "7" is a valid number for which no stage exists. In every refused case the number handed out
    /// is 0, even for "7", so a caller never receives a stage that cannot be opened.
    /// </summary>
    [Theory]
    [InlineData(null, "err 001", 0)]
    [InlineData("", "empty stage number", 0)]
    [InlineData("abc", "err 002", 0)]
    [InlineData("-3", "err 002", 0)]
    [InlineData("7", "empty stage", 0)]
    [InlineData("3", "Stage 3", 3)]
    public void The_stage_jump_names_what_is_wrong_with_the_entry(string? entry, string message, int stage)
    {
        Enter();
        Assert.Equal(message, GuiDebugPanel.CheckStage(entry, out int n));
        Assert.Equal(stage, n);
    }

    [Fact]
    public void The_stage_jump_opens_that_stages_dialog_and_a_stage_start_closes_the_panel_and_the_options()
    {
        var debug = OpenDebugPanelOverOptions();
        debug.InputStage!.Text = "3";
        Assert.Equal("Stage 3", debug.OnClickStage());
        Assert.True(Ui.IsOpenLevelInfo);
        Assert.Equal(3, Ui.CtrlLevelInfo!.StageNumber);
        Assert.Equal("60", Ui.CtrlLevelInfo.TxtRewardPrice!.Value); // the jumped stage's own clear gold
        PressBack(); // the back key does not fall through to the options behind
        Click(Ui.CtrlLevelInfo.BtnStart);
        // The start button alone leaves the panel open. It is the loading announcement below that
        // closes both the panel and the options.
        Assert.True(debug.IsOpenPanel);
        var loading = Bus.GetEvent<EvntInGameState>(); // what the board announces when the stage starts loading
        loading.State = InGameStateType.Loading;
        Bus.QueueEvent(loading);
        // Steps only until the panel has closed, with 600 as the upper bound, so a panel that
        // stays open fails the test instead of hanging it.
        Assert.True(GameLoop.StepUntil(() => !debug.IsOpenPanel, 600));
        Assert.False(Ui.IsOpenOption);
    }

    [Fact]
    public void The_stage_jumps_dialog_lies_on_top_and_the_back_key_closes_the_dialog_then_the_panel_then_the_options()
    {
        var debug = OpenDebugPanelOverOptions();
        debug.InputStage!.Text = "3";
        debug.OnClickStage();
        GameLoop.StepFrames(1);
        // Asks what a touch in the middle of the screen would hit. Being open is not enough: a
        // dialog drawn behind the panel would also report itself as open but could not be used.
        // The hit may be some child of the dialog, hence the walk up its parents.
        var hit = EventSystem.Raycast(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.NotNull(hit);
        Assert.True(IsUnder(hit!.Value.GameObject, Ui.CtrlLevelInfo!.GameObject), $"the middle of the screen shows {hit.Value.GameObject.Name}, not the stage dialog");

        PressBack();
        Assert.False(Ui.IsOpenLevelInfo);
        Assert.True(debug.IsOpenPanel);
        PressBack();
        Assert.False(debug.IsOpenPanel);
        Assert.True(Ui.IsOpenOption, "the back key closes the developer's panel before the options behind it");
        PressBack();
        Assert.False(Ui.IsOpenOption);
    }

    /// <summary>A developer run with the options open and the debug panel over them.</summary>
    private GuiDebugPanel OpenDebugPanelOverOptions()
    {
        Enter();
        // The flag must be set before the panel is shown, because ShowDebugPanel does nothing
        // without it.
        GuiDebugPanel.DeveloperMode = true;
        Ui.ShowOption();
        Ui.ShowDebugPanel();
        return Ui.CtrlDebugPanel!;
    }

    /// <summary>
    /// Climbs from the object through its parents until it meets the root or runs out. The root
    /// counts as lying under itself, and a null object gives false.
    /// </summary>
    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    /// <summary>
    /// The three lengths are a minute, an hour and a day (24 x 60 = 1440).
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 60)]
    [InlineData(2, 1440)]
    public void Heart_cheats_start_an_event_of_their_length(int index, int minutes)
    {
        Enter();
        GuiDebugPanel.DeveloperMode = true;
        // Starts with one heart, so that the five read below must come from the event. The end
        // time can be compared exactly because the test clock stands still between the press and
        // the check.
        Core.SaveRecord!.Heart = 1;
        Ui.CtrlDebugPanel!.OnClickHeartEvent(index);
        Assert.True(Core.HeartTimeEvent);
        Assert.Equal(TestClock.Now.AddMinutes(minutes), Core.HeartEventEndTime);
        Assert.Equal(5, Core.Heart);
        // Index 3 ends the running event, and index 4 does not start a new one.
        Ui.CtrlDebugPanel.OnClickHeartEvent(3);
        Assert.False(Core.HeartTimeEvent);
        Ui.CtrlDebugPanel.OnClickHeartEvent(4);
        Assert.False(Core.HeartTimeEvent);
    }

    [Fact]
    public void A_play_log_line_has_eleven_values_joined_by_commas()
    {
        // Ten values are set here. The eleventh is the second truth value in the line, which keeps
        // its default and prints as False. The play time is printed as given, 300.5, and not
        // worked out from the two dates, which lie exactly 300 seconds apart.
        var line = GuiDebugPanel.PlayLogLine(new Common.ObjectModel.GamePlayLog
        {
            Version = "1.2.0", BalancingNumber = 3, StageNumber = 12, StartTime = new DateTime(2026, 1, 2, 3, 4, 5),
            EndTime = new DateTime(2026, 1, 2, 3, 9, 5), TotalGameTime = 300.5f, Success = true, MoveLimit = 25, RemainCount = 4, ContinueCount = 1,
        });
        Assert.Equal("1.2.0, 3, 12, 2026-01-02 03:04:05, 2026-01-02 03:09:05, 300.5, True, False, 25, 4, 1", line);
        Assert.Equal(11, line.Split(", ").Length);
    }

    // ---- consent ----

    private GuiConsentGdpr Gdpr => Ui.CtrlAgreementGdpr!;

    [Fact]
    public void The_privacy_consent_can_be_refused_and_the_answer_is_stored()
    {
        Enter();
        // Starts with consent given, so the false at the end can only come from declining.
        Core.SaveAgreementGdpr(true);
        Ui.ShowOption();
        Assert.False(Option.GdprButton!.ActiveSelf); // asked only where the law asks for it
        // The options are shown again after the language changes, since the earlier showing had
        // already left the button hidden.
        Device.SystemLanguage = "German";
        Ui.ShowOption();
        Assert.True(Option.GdprButton.ActiveSelf);
        Click(Option.BtnGdpr);
        GameLoop.StepFrames(2);
        Assert.True(Gdpr.IsOpenPanel);
        Assert.False(Gdpr.IsChecked); // starts with the mark cleared
        Gdpr.OnDecline();
        GameLoop.StepSeconds(0.2f);
        Assert.False(Gdpr.IsOpenPanel);
        Assert.False(Core.SaveRecord!.AgreementGDPR);
    }

    [Theory]
    [InlineData(false)] // refused
    [InlineData(true)]  // given
    public void The_start_up_asks_for_consent_once_and_keeps_the_answer_a_refusal_included(bool accept)
    {
        Enter();
        Device.SystemLanguage = "German";
        // Two flags are needed because a refusal and a question never asked both leave the consent
        // false. (false, false) means ask; (false, true) means refused and not to be asked again.
        var save = Core.SaveRecord!;
        (save.AgreementGDPR, save.AgreementGDPRAnswered) = (false, false);
        var first = Ui.StartRoutine(Core.CheckAgreementProcess());
        GameLoop.StepFrames(2);
        Assert.True(Gdpr.IsOpenPanel);
        // Consent needs the mark before the confirm button; declining works without it.
        if (accept) Gdpr.OnTouchAgreement();
        if (accept) Gdpr.OnConfirm(); else Gdpr.OnDecline();
        GameLoop.StepSeconds(0.2f);
        Assert.False(first.IsRunning);
        Assert.Equal((accept, true), (save.AgreementGDPR, save.AgreementGDPRAnswered));

        // Runs the same check a second time on the same save. It must finish without opening the
        // window, for a refusal just as for a consent.
        var next = Ui.StartRoutine(Core.CheckAgreementProcess()); // the next start
        GameLoop.StepFrames(2);
        Assert.False(Gdpr.IsOpenPanel);
        Assert.False(next.IsRunning);
    }

    [Fact]
    public void A_save_from_before_answers_were_kept_asks_once_unless_consent_was_given()
    {
        Enter();
        Device.SystemLanguage = "German";
        // A save may hold a consent without the answered flag. The consent then counts as an
        // answer and nothing is asked; once it is cleared below, both flags are false and the
        // question appears.
        var save = Core.SaveRecord!;
        (save.AgreementGDPR, save.AgreementGDPRAnswered) = (true, false);
        var given = Ui.StartRoutine(Core.CheckAgreementProcess());
        GameLoop.StepFrames(2);
        Assert.False(given.IsRunning);
        Assert.False(Gdpr.IsOpenPanel);
        save.AgreementGDPR = false;
        Ui.StartRoutine(Core.CheckAgreementProcess());
        GameLoop.StepFrames(2);
        Assert.True(Gdpr.IsOpenPanel);
    }

    [Fact]
    public void Confirming_without_the_mark_explains_and_keeps_waiting_then_the_mark_gives_consent()
    {
        Enter();
        // Runs the window's own routine and not the start-up check, so neither the device language
        // nor a stored answer decides whether it opens.
        var run = Ui.StartRoutine(Ui.AgreementGdprProcess());
        Gdpr.OnConfirm();
        Assert.True(Modal.IsOpenPanel);
        Modal.OnClickYes();
        GameLoop.StepSeconds(0.3f);
        Assert.True(run.IsRunning);
        // The mark goes on, off and on again. Only the last state counts when the button is
        // pressed.
        Gdpr.OnTouchAgreement();
        Gdpr.OnTouchAgreement();
        Assert.False(Gdpr.IsChecked); // a second tap clears the mark again
        Gdpr.OnTouchAgreement();
        Gdpr.OnConfirm();
        GameLoop.StepSeconds(0.15f);
        Assert.False(run.IsRunning);
        Assert.True(Core.SaveRecord!.AgreementGDPR);
    }

    [Fact]
    public void A_consent_without_its_mark_object_is_never_given_by_itself()
    {
        // The components are made bare, without Create, so they have no mark object to read. A
        // missing mark must count as not set, otherwise confirming would record a consent nobody
        // gave. The Korean window keeps the same rule.
        var gdpr = new GameObject("consent").AddComponent<GuiConsentGdpr>();
        Assert.False(gdpr.IsChecked);
        gdpr.OnConfirm();
        Assert.False(gdpr.IsComplete);
        var kr = new GameObject("terms").AddComponent<GuiAgreementKr>();
        kr.OnConfirm();
        Assert.False(kr.IsComplete);
    }

    /// <summary>
    /// The language picks the text file and the flag picks the window, so the second row shows the
    /// Korean window with English texts.
    /// </summary>
    [Theory]
    [InlineData("English", false, "https://brindlemoor.example/terms")]
    [InlineData("English", true, "https://brindlemoor.example/privacy")]
    [InlineData("Korean", true, "https://brindlemoor.example/terms")]
    public void A_tap_on_a_link_of_a_consent_text_asks_and_then_opens_its_page_and_a_tap_beside_it_opens_nothing(string language, bool korean, string page)
    {
        Enter();
        // Loads the game's real text file in place of the test texts, so the links checked are the
        // ones players see. This has to happen before the window is created and its label
        // searched.
        var file = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets", "Localization", language + ".json");
        LocalizationManager.LoadFromTexts(new Dictionary<string, string> { [language] = File.ReadAllText(file) });
        LocalizationManager.CurrentLanguage = language;
        var canvas = Canvas.CreateOverlay("ConsentCanvas", 1100, Ui.GameObject.Transform);
        GuiWindow window = korean ? GuiAgreementKr.Create(canvas.Transform) : GuiConsentGdpr.Create(canvas.Transform);
        window.ShowPanel();
        GameLoop.StepFrames(2);
        // Hidden labels are searched too, and Single fails when no label or more than one holds a
        // link.
        var label = window.GameObject.GetComponentsInChildren<Text>(true).Single(t => t.Value.Contains("<link="));
        Assert.NotNull(label.GetComponent<OpenTextHyperlinks>());

        // The label's own hit test finds the link's words on the screen; everything else of the text is plain.
        var rect = RectTransformUtility.GetScreenRect(label.RectTransform!);
        var points = new List<Vector2>();
        // Samples the label every 4 pixels, starting 2 inside its edge, and First fails if no
        // sample lies on the link or none lies beside it.
        for (float y = rect.YMin + 2; y < rect.YMax; y += 4)
            for (float x = rect.XMin + 2; x < rect.XMax; x += 4) points.Add(new Vector2(x, y));
        var onLink = points.First(p => label.FindLink(p) == page);
        var plain = points.First(p => label.FindLink(p) == null);
        // A tap is a press and a release, each followed by a fixed step, so that the input code
        // sees both changes.
        void Tap(Vector2 at)
        {
            Input.SetPointer(at, true);
            GameLoop.StepFixed();
            Input.SetPointer(at, false);
            GameLoop.StepFixed();
        }
        Device.OpenedUrls.Clear();
        // The plain spot is tapped first, while no question is open that could catch the touch.
        Tap(plain);
        Assert.False(Modal.IsOpenPanel);
        Tap(onLink);
        Assert.True(Modal.IsOpenPanel);
        Assert.Contains("brindlemoor.example", Modal.MessageText);
        Assert.Empty(Device.OpenedUrls); // not before the player agrees
        Modal.OnClickYes();
        Assert.Equal(new[] { page }, Device.OpenedUrls);
    }

    /// <summary>
    /// A link inside a text may only be https. The options also accept mail links, with or without
    /// a subject. Refused on both ways are plain http, local files, scripts, a bare word, something
    /// shaped like a command line switch, and https without a host.
    /// </summary>
    [Theory]
    // a text's link, the options' links (the mail and store pages, each asked first)
    [InlineData("https://brindlemoor.example/privacy", true, true)]
    [InlineData("mailto:someone@example.com", false, true)]
    [InlineData("mailto:help@example.org?subject=a%20b", false, true)]
    [InlineData("http://brindlemoor.example/privacy", false, false)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("javascript:alert(1)", false, false)]
    [InlineData("privacy", false, false)]
    [InlineData("--help", false, false)]
    [InlineData("https://", false, false)]
    public void Only_https_links_and_the_options_mail_address_leave_the_game(string link, bool fromText, bool fromOptions)
    {
        Enter();
        Device.OpenedUrls.Clear();
        var links = new GameObject("links").AddComponent<OpenTextHyperlinks>();
        Assert.Equal(fromText, OpenTextHyperlinks.IsSafeLink(link));
        Assert.Equal(fromText, links.Open(link));
        // A refused link is not remembered as offered, and no question is raised for it.
        Assert.Equal(fromText ? link : "", links.LastOffered);
        Assert.Equal(fromText, Modal.IsOpenPanel);
        Assert.Empty(Device.OpenedUrls); // a text's link asks first too
        if (fromText) Modal.OnClickYes();
        Assert.Equal(fromText ? new[] { link } : Array.Empty<string>(), Device.OpenedUrls);

        // The first half may have opened a page, so the list is emptied before the same link goes
        // through the options' way.
        Device.OpenedUrls.Clear();
        Assert.Equal(fromOptions, LinkConfirmation.Ask(link));
        Assert.Equal(fromOptions, Modal.IsOpenPanel);
        Assert.Empty(Device.OpenedUrls); // not before the player agrees
        if (fromOptions) Modal.OnClickYes();
        Assert.Equal(fromOptions ? 1 : 0, Device.OpenedUrls.Count);
    }
}
