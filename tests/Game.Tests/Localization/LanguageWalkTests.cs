/*
 * Boots the game headless, moves through its screens with simulated taps, button presses and
 * direct calls on the window controllers, and scans the text draw commands of the current frame
 * for letters of the wrong language. A Walk gathers the offending texts while the helpers pass it
 * along, and a test fails only at AssertClean, so one run can report many screens together. The
 * state is static and belongs to the game: Boot resets it, EnterLobby then brings the game to the
 * lobby map, and the lobby and stage helpers need that map as their starting point. They also
 * leave the game there when they finish, which is what lets WalkEverything chain them.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Game.Tests.Localization;

/// <summary>
/// The game as the player meets it, at the default window size, walked screen by screen (logo, loading, the lobby
/// map, every lobby window, a stage with its menus and both results) with every text drawn read back: in Korean
/// no English word may show, in English no Korean letter, after a live switch in the options as after a restart.
/// </summary>
public sealed partial class LanguageWalkTests : App.ShippedGameTestBase
{
    /// <summary>
    /// Gives a test an English game at the default size. Tests that need another language or window
    /// call Boot again; Boot does not touch the region, so the empty one set here is set once.
    /// </summary>
    public LanguageWalkTests() : base("walk")
    {
        Device.SystemLanguage = "English";
        Device.SystemRegion = "";
        Boot();
    }

    /// <summary>
    /// The device language and the loaded texts are static and would leak into the next test, so
    /// both are put back after the base class has shut the game down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Device.SystemLanguage = "English";
        LocalizationManager.Clear();
    }

    /// <summary>
    /// Starts another run inside the same process. The restart test relies on the player's language
    /// choice surviving this call, so do not clear saved data here.
    /// </summary>
    private static void Boot(string deviceLanguage = "English", int screenW = 540, int screenH = 960)
    {
        GameLoop.Reset();
        // a new run: nothing read yet (no language, no design data) and no developer's shortcut
        LocalizationManager.Clear();
        DesignData.Clear();
        // These switches are static too, and a value left by an earlier test would change where
        // the game starts. A test that wants one has to set it after Boot, as the later-chapter
        // test does with DevProgress.
        CoreManager.DevProgress = 0;
        DevLobbyEntry.OpenOnMap = null;
        DevLobbyEntry.TakeDailyGift = false;
        GameBoot.DevStage = 0;
        GameBoot.DevEnterLobby = false;
        // Language and window size are set before BootGame, so the game starts up with them
        // already in place.
        Device.SystemLanguage = deviceLanguage;
        Screen.SetSize(screenW, screenH, 160); // the default window unless a test says otherwise
        BootGame();
    }

    /// <summary>
    /// Looked up on each use, not cached, because a test may boot more than once. The result is
    /// null until the game has created its managers, so these are for use after EnterLobby has got
    /// past loading.
    /// </summary>
    private static CoreManager Core => CoreManager.InstanceOrNull!;
    private static UIManager Ui => UIManager.InstanceOrNull!;

    // ---- what a screen draws ----

    private static List<string> DrawnTexts() =>
        RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// Two letters in a row make a word, so "x3" passes in a Korean game while "OK" is reported.
    /// </summary>
    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex LatinWord();

    /// <summary>
    /// Covers the Hangul jamo, the compatibility jamo and the composed syllables; one such letter
    /// is enough to report a text.
    /// </summary>
    [GeneratedRegex("[\u1100-\u11FF\u3130-\u318F\uAC00-\uD7A3]")]
    private static partial Regex HangulLetter();

    /// <summary>Texts of the other language drawn now, each with the screen it was seen on.</summary>
    private static IEnumerable<string> Foreign(string screen, string language)
    {
        // A language's own name is written in that language in the list of languages.
        var names = LocalizationManager.Languages.Select(LocalizationManager.DisplayName).ToHashSet();
        foreach (var text in DrawnTexts().Distinct())
        {
            // A text is excused only if it equals a language's display name once trimmed. A longer
            // sentence that merely contains such a name is still tested.
            if (names.Contains(text.Trim())) continue;
            // Any language other than "Korean" is judged as English, so a third language would
            // need its own case here.
            bool wrong = language == "Korean" ? LatinWord().IsMatch(text) : HangulLetter().IsMatch(text);
            if (wrong) yield return $"{screen}: \"{text}\"";
        }
    }

    /// <summary>
    /// Findings of one pass in one language. The language is fixed at construction, so a test that
    /// switches needs a new Walk; a smallestPixels of 0 turns the font size check off.
    /// </summary>
    private sealed class Walk(string language, float smallestPixels = 0)
    {
        public readonly List<string> Wrong = new();
        public readonly List<string> Seen = new();
        /// <summary>
        /// Steps first, so that a window just opened has time to appear, then reads only the frame
        /// reached at the end. Texts shown and gone during the steps are not seen, so the frame
        /// count matters for short-lived screens.
        /// </summary>
        public void Look(string screen, int frames = 3)
        {
            GameLoop.StepFrames(frames);
            Seen.Add(screen);
            Wrong.AddRange(Foreign(screen, language));
            // The 0.01 allows for rounding in the scaled font size: with a limit of 10, a caption
            // of 9.995 passes and one of 9.98 is reported. Blank texts are skipped, since nothing
            // of them is visible.
            if (smallestPixels > 0)
                Wrong.AddRange(RenderCollector.Collect().Commands
                    .Where(c => c.Kind == DrawCommandKind.Text && !string.IsNullOrWhiteSpace(c.Text) && c.FontSize < smallestPixels - 0.01f)
                    .Select(c => $"{screen}: \"{c.Text}\" at {c.FontSize:0.#} px").Distinct());
        }
        /// <summary>
        /// Findings are deduplicated and cut at 40, which keeps the message readable when a whole
        /// language failed to load.
        /// </summary>
        public void AssertClean() => Assert.True(Wrong.Count == 0,
            $"texts of the other language in a {language} game{(smallestPixels > 0 ? $", or below {smallestPixels} px" : "")}:\n" + string.Join("\n", Wrong.Distinct().Take(40)));
    }

    // ---- moving about ----

    private static void Tap(Vector2 at)
    {
        // Press and release each get a fixed step of their own. Set together before a single step,
        // only the release would be left for the game to read, and no tap would happen.
        Input.SetPointer(at, true);
        GameLoop.StepFixed();
        Input.SetPointer(at, false);
        GameLoop.StepFixed();
    }

    /// <summary>
    /// The tap goes to whatever the event system finds at the target's centre, so a target covered
    /// by another panel is not reached. That makes it a stricter check than calling Press on the
    /// button.
    /// </summary>
    private static void TapOn(RectTransform target) => Tap(RectTransformUtility.GetScreenRect(target).Center);

    /// <summary>
    /// Matches the object's name, not its caption, so the same lookup works in both languages.
    /// Gives null when no active button has the name.
    /// </summary>
    private static Button? Shown(string name) =>
        GameObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.Name == name && b.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The limit is counted in game steps at 60 to the second, not in real time: 20 seconds are at
    /// most 1200 steps. The text is the failure message if the limit runs out.
    /// </summary>
    private static void StepUntil(Func<bool> done, float seconds, string what) =>
        Assert.True(GameLoop.StepUntil(done, (int)(60 * seconds)), what);

    /// <summary>From the logo to the lobby map, looking at the logo, the loading screen and the first windows of a run.</summary>
    private static void EnterLobby(Walk walk)
    {
        SceneManager.LoadScene(GameBoot.FirstScene);
        GameLoop.StepFrames(20);
        walk.Look("logo");
        // Both conditions are needed: the loading state must be complete and the loading process
        // must have ended before the screen takes the tap below.
        StepUntil(() => CoreManager.InstanceOrNull is { LoadingState: InitialLoadingState.Complete, OnLoadingProcess: false }, 20, "loading did not complete");
        walk.Look("loading");
        // The middle of the default 540 x 960 window; the lobby is entered only after this tap.
        Tap(new Vector2(270, 480));
        StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 20, "lobby not entered");
        GameLoop.StepSeconds(0.5f);
        // The talk does not have to appear in every run, for example after a restart, so its
        // absence is no failure. When it does open it must be skipped, or it would cover the map.
        if (Ui.IsOpenCharacterDialogue)
        {
            StepUntil(() => Shown("Skip") != null, 5, "no skip button");
            walk.Look("the opening talk");
            Shown("Skip")!.Press();
            StepUntil(() => !Ui.IsOpenCharacterDialogue, 5, "the talk did not end");
        }
        // Leaves time for windows that open by themselves to appear before they are looked for.
        GameLoop.StepSeconds(2f);
        CloseWhatOpenedOnItsOwn(walk);
        walk.Look("lobby map");
    }

    /// <summary>The day's gift, the welcome offer and rewards come on their own; each is looked at and closed.</summary>
    private static void CloseWhatOpenedOnItsOwn(Walk walk)
    {
        var lobby = UILobbyManager.InstanceOrNull!;
        // One window at most is handled per pass, and the second that follows lets it close and
        // the next one open. The fixed count ends the loop whether or not anything came, so a pass
        // that finds nothing open just waits.
        for (int i = 0; i < 5; i++)
        {
            if (lobby.IsOpenWeeklyReward) { walk.Look("daily gifts"); lobby.CtrlWeeklyReward!.ProcessEscapeKey(); }
            else if (Ui.IsOpenCommonRewardResult) { walk.Look("rewards received"); Ui.CtrlCommonRewardResult!.HidePanel(); }
            else if (lobby.CtrlShopLimitedFirst is { IsOpenPanel: true } offer) { walk.Look("welcome offer"); offer.HidePanel(); }
            else if (Ui.IsOpenLevelInfo) { walk.Look("stage start"); Ui.CtrlLevelInfo!.HidePanel(); }
            GameLoop.StepSeconds(1f);
        }
    }

    /// <summary>Every window of the lobby, opened from the map one after another.</summary>
    private static void LookAtLobbyWindows(Walk walk)
    {
        var lobby = UILobbyManager.InstanceOrNull!;
        // The 20 frames after closing let the window go, so that its texts are not counted against
        // the next screen.
        void Window(string screen, Action open, Action close)
        {
            open();
            walk.Look(screen, 20);
            close();
            GameLoop.StepFrames(20);
        }
        Window("stage start", () => Ui.ShowLevelInfo(Core.StageNumber), () => Ui.CtrlLevelInfo?.HidePanel());
        Window("shop", Ui.ShowShop, () => Ui.CtrlShop?.HidePanel());
        Window("heart shop", Ui.ShowHeartShop, () => Ui.CtrlShopHeart?.HidePanel());
        Window("no-ads shop", Ui.ShowNoAdsShop, () => Ui.CtrlShopNoAds?.HidePanel());
        Window("booster shop", () => Ui.ShowInGameItemShop(InGameItemType.Booster_Bomb), () => Ui.CtrlShopInGameItem?.HidePanel());
        Window("rescue center", lobby.ShowRescueCenter, () => lobby.CtrlRescueCenter?.HidePanel());
        Window("daily gifts", lobby.ShowWeeklyReward, () => lobby.CtrlWeeklyReward?.HidePanel());
        Window("welcome offer", lobby.ShowShopLimitedFirst, () => lobby.CtrlShopLimitedFirst?.HidePanel());
        Window("rewards received", () => Ui.ShowCommonRewardResult(new List<CommonRewardInfo> { new(3, 50) }), () => Ui.CtrlCommonRewardResult?.HidePanel());
        // The key is taken from the loaded design data, so no animal name is fixed here. If there
        // is no entry the window is skipped; the book below works the same way.
        var animal = DataManager.InstanceOrNull?.AnimalDatas.FirstOrDefault()?.Key;
        if (animal != null) Window("animal", () => lobby.ShowAnimalDetailInfo(animal, 1), () => lobby.CtrlAnimalDetailInfo?.HidePanel());
        var book = DataManager.InstanceOrNull?.BookDatas.FirstOrDefault()?.Key;
        if (book != null) Window("book reward", () => Ui.ShowBookReward(book), () => Ui.CtrlRewardDetail?.HidePanel());
        Window("options", Ui.ShowOption, () => Ui.CtrlOption?.HidePanel());
        // The language list belongs to the options window, which the line before has just closed.
        // It is opened again here and closed once the list has been seen.
        Ui.ShowOption();
        Window("languages", () => Ui.CtrlOption!.CtrlLanguage!.ShowPanel(), () => Ui.CtrlOption!.CtrlLanguage!.HidePanel());
        Ui.HideOption();
        Ui.ShowApplicationQuitDialogue();
        walk.Look("quit question");
        // Answering no keeps the game running for the rest of the walk.
        Ui.CtrlModalDialogue!.OnClickNo();
        GameLoop.StepFrames(10);
    }

    /// <summary>Stage 1 from the stage dialog: the board with its menus, then out of moves, then cleared on a second go.</summary>
    private static void PlayAStage(Walk walk, bool win)
    {
        StepUntil(() => Shown("Play") is { Interactable: true }, 10, "Play never became pressable");
        Shown("Play")!.Press();
        StepUntil(() => Ui.IsOpenLevelInfo, 3, "the stage dialog did not open");
        walk.Look("stage start", 10);
        Ui.CtrlLevelInfo!.BtnStart!.Press();
        GameLoop.StepFrames(20);
        // A single frame, because the cover goes away as soon as the stage has loaded and a longer
        // wait could miss it.
        walk.Look("loading cover", 1);
        // The state alone is not enough: the loading process must also be over before the board is
        // looked at.
        StepUntil(() => GameManager.InstanceOrNull is { InGameState: InGameStateType.InProgress } && !Core.OnLoadingProcess, 30, "the stage did not start");
        GameLoop.StepSeconds(1f);
        walk.Look("in play");
        var menu = UIGameManager.InstanceOrNull!.CtrlMainMenu!;
        menu.OnClickOption();
        walk.Look("in-game menu", 30);
        // The menu is closed, and given time to go, before the next window is opened over the
        // board.
        menu.OnClickBackground();
        GameLoop.StepFrames(30);
        Ui.ShowInGameItemShop(InGameItemType.Play_Hammer1);
        walk.Look("in-game booster shop", 20);
        Ui.CtrlShopInGameItem!.HidePanel();
        GameLoop.StepFrames(10);

        var result = UIGameManager.InstanceOrNull!.CtrlResult!;
        // The result is handed to the game directly, so the walk needs no real moves and does not
        // depend on the board. The flag decides which of the two panels is awaited below.
        GameManager.InstanceOrNull!.ProcessGameResult(win, false);
        if (win)
        {
            StepUntil(() => result.PanelSuccess is { ActiveInHierarchy: true }, 15, "no success panel");
            walk.Look("stage cleared", 30);
            result.CtrlSuccess!.BtnConfirm!.Press();
            // LastExit is set once the success screen has chosen where to go. Only then is it
            // known whether the dialog for the next stage opens, and if it does it must be closed
            // to get back to the lobby.
            StepUntil(() => result.CtrlSuccess.LastExit != null, 10, "the success screen did not go on");
            if (Ui.IsOpenLevelInfo) { walk.Look("next stage", 10); Ui.CtrlLevelInfo!.BtnClose!.Press(); }
        }
        else
        {
            StepUntil(() => result.PanelFailure is { ActiveInHierarchy: true }, 15, "no failure panel");
            walk.Look("out of moves", 30);
            // Leaving the failure panel leads to the retry dialog, which is required here, unlike
            // the optional one after a win. Closing it gives up the stage.
            result.CtrlFailure!.ProcessExit();
            StepUntil(() => Ui.IsOpenLevelInfo, 5, "no retry dialog");
            walk.Look("retry", 10);
            Ui.CtrlLevelInfo!.BtnClose!.Press();
        }
        // The message carries the state of the game because this wait can fail in several ways,
        // such as a dialog left open or a scene that never changed.
        StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 30, $"no way back to the lobby ({Core.Phase}, loading {Core.OnLoadingProcess}, level info {Ui.IsOpenLevelInfo}, modal {Ui.IsOpendModalDialogue}, scene {SceneManager.ActiveScene?.Name}, game {GameManager.InstanceOrNull?.InGameState})");
        GameLoop.StepSeconds(1f);
        // Returning from a stage can bring up rewards or offers, which would cover the map and
        // block the next step.
        CloseWhatOpenedOnItsOwn(walk);
        walk.Look("lobby after a stage", 10);
    }

    private static void WalkEverything(Walk walk)
    {
        // The windows come first because they are opened from the lobby map; PlayAStage starts
        // from that map too and ends on it.
        LookAtLobbyWindows(walk);
        PlayAStage(walk, win: false);
        PlayAStage(walk, win: true);
    }

    /// <summary>Picks a language in the options as the player does: the options, the language row, the language's line.</summary>
    private static void SwitchInOptions(string language)
    {
        // Leaves the options open on purpose: callers look at them in the new language first and
        // then call HideOption.
        Ui.ShowOption();
        GameLoop.StepSeconds(1f);
        TapOn(Ui.CtrlOption!.BtnLanguage!.GameObject.RectTransform!);
        GameLoop.StepSeconds(1f);
        // On failure the message lists the objects under the tap with their parents, which shows
        // what covered the language row.
        Assert.True(Ui.CtrlOption.CtrlLanguage!.IsOpenPanel, "the language list did not open; the tap met " + string.Join(" < ", EventSystem.RaycastAll(RectTransformUtility.GetScreenRect(Ui.CtrlOption!.BtnLanguage!.GameObject.RectTransform!).Center).Select(r => r.GameObject.Name + "/" + r.GameObject.Parent?.Name + "/" + r.GameObject.Parent?.Parent?.Name)));
        var toggle = Ui.CtrlOption.CtrlLanguage!.Languages[language]!;
        TapOn(toggle.GameObject.RectTransform!);
        GameLoop.StepFrames(10);
        Assert.Equal(language, LocalizationManager.CurrentLanguage);
    }

    [Fact]
    public void An_English_game_switched_to_Korean_in_the_options_and_back_shows_one_language_on_every_screen()
    {
        var english = new Walk("English");
        EnterLobby(english);
        WalkEverything(english);
        english.AssertClean();

        SwitchInOptions("Korean");
        var korean = new Walk("Korean");
        korean.Look("options after the switch", 10);
        Ui.HideOption();
        korean.Look("lobby map after the switch", 20);
        WalkEverything(korean);
        korean.AssertClean();

        SwitchInOptions("English");
        var back = new Walk("English");
        back.Look("options after switching back", 10);
        Ui.HideOption();
        back.Look("lobby map after switching back", 20);
        // The way back checks the lobby windows only; the stage screens were already seen in
        // English in the first part.
        LookAtLobbyWindows(back);
        back.AssertClean();
    }

    [Fact]
    public void Korean_chosen_in_the_options_is_the_language_of_every_screen_after_a_restart()
    {
        var first = new Walk("English");
        EnterLobby(first);
        SwitchInOptions("Korean");
        Device.Quit();

        // The device stays English in this second run, so Korean can only come from the choice
        // stored by the first.
        Boot();
        var korean = new Walk("Korean");
        EnterLobby(korean);
        Assert.Equal("Korean", LocalizationManager.CurrentLanguage);
        WalkEverything(korean);
        korean.AssertClean();
        // Guards against an empty success: a walk that never reached a stage would also have
        // nothing wrong.
        Assert.Contains("in play", korean.Seen);
    }

    [Theory]
    [InlineData("Korean")]
    [InlineData("English")]
    public void A_later_chapter_shows_its_map_windows_and_stage_in_one_language(string language)
    {
        Boot(language);
        // Has to follow Boot, which sets it to 0, and to precede EnterLobby, which loads the game.
        CoreManager.DevProgress = 100; // a player far into the campaign
        var walk = new Walk(language);
        EnterLobby(walk);
        // Proves that the progress took effect; otherwise the test would quietly repeat the walk
        // of the first chapter.
        Assert.True(Core.StageNumber > 100);
        LookAtLobbyWindows(walk);
        PlayAStage(walk, win: true);
        walk.AssertClean();
    }

    [Fact]
    public void In_the_smallest_window_the_game_allows_no_caption_is_drawn_below_its_smallest_size()
    {
        // the window may shrink to half its first size; a landscape one then holds a portrait view of 270 x 480
        Boot(screenW: 270, screenH: 480);
        // With a limit given, the walk reports small captions besides foreign texts, so both must
        // be absent for the test to pass.
        var small = new Walk("English", TextStyle.SmallestCaptionPixels);
        EnterLobby(small);
        WalkEverything(small);
        small.AssertClean();
    }

    [Fact]
    public void A_Korean_device_shows_every_screen_in_Korean_from_the_first_start()
    {
        Boot("Korean");
        // One walk spans both runs, so the agreement's texts are judged together with the later
        // screens.
        var korean = new Walk("Korean");
        SceneManager.LoadScene(GameBoot.FirstScene);
        // the terms agreement comes first on a Korean device
        StepUntil(() => GameObject.FindObjectsOfType<GuiAgreementKr>().Any(w => w.IsOpenPanel), 20, "no terms agreement");
        korean.Look("terms agreement", 10);
        var agreement = GameObject.FindObjectsOfType<GuiAgreementKr>().Single(w => w.IsOpenPanel);
        // Both terms are accepted before the confirmation.
        agreement.OnTouchAgreementKr1();
        agreement.OnTouchAgreementKr2();
        agreement.OnConfirm();
        GameLoop.StepFrames(10);
        // EnterLobby does not deal with the agreement, so the game is quit and started again with
        // the terms already accepted.
        Device.Quit();
        Boot("Korean");
        EnterLobby(korean);
        WalkEverything(korean);
        korean.AssertClean();
    }
}
