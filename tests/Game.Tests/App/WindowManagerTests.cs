/*
 * Exercises the window manager's rules for the back key, the modal box, floating messages and the
 * network cover against a test world with ten registered windows. AddWindows hangs the windows
 * under the interface root and files each one under a plain name, which the Order table and the
 * pair test then use to look it up. Most tests first enter the lobby through EnterLobbyQuietly,
 * act through Ui, Modal or PressBack, and then read the open flags. Answers are observed through
 * callbacks that set a local flag, add to a list or fail the test.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

public sealed class WindowManagerTests : AppWorld
{
    /// <summary>
    /// The keys must match the strings in Order, because the pair test looks windows up by them; a
    /// name that differs ends in a KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, GuiWindow> _windows = new();
    /// <summary>
    /// Replaced when a test starts its world, so Played holds the sounds of that test's own run.
    /// Tests read it to tell whether the back key was accepted.
    /// </summary>
    private SilentAudio _audio = new();

    /// <summary>
    /// Assigns each window to the Ui field the manager reads. The floating message and the network
    /// cover are plain objects that start inactive, so a test that finds them shown knows that its
    /// own calls did it.
    /// </summary>
    protected override void AddWindows(GameObject root)
    {
        Ui.CtrlShop = Add<GuiShop>(root, "shop");
        Ui.CtrlShopHeart = Add<GuiShopHeart>(root, "heart shop");
        Ui.CtrlShopNoAds = Add<GuiShopNoAds>(root, "no-ads");
        Ui.CtrlShopInGameItem = Add<GuiShopInGameItem>(root, "item offer");
        Ui.CtrlLevelInfo = Add<GuiLevelInfo>(root, "stage start");
        Ui.CtrlRewardDetail = Add<GuiRewardDetail>(root, "reward detail");
        Ui.CtrlCommonRewardResult = Add<GuiCommonRewardResult>(root, "reward result");
        Ui.CtrlShopPurchaseResult = Add<GuiShopPurchaseResult>(root, "result list");
        Ui.CtrlOption = Add<GuiOption>(root, "options");
        Ui.CtrlEventGame = Add<GuiEventGame>(root, "event game");
        var floating = new GameObject("Floating", parent: root.Transform);
        floating.SetActive(false);
        Ui.FloatingSystemMessage = floating;
        Ui.NetworkCover = new GameObject("NetworkCover", parent: root.Transform);
        Ui.NetworkCover.SetActive(false);
    }

    /// <summary>
    /// Creates the window through the base world's AddWindow and files the same instance under the
    /// name, so closing it through Ui is visible through _windows too.
    /// </summary>
    private T Add<T>(GameObject root, string name) where T : GuiWindow, new()
    {
        var w = AddWindow<T>(root);
        _windows[name] = w;
        return w;
    }

    /// <summary>
    /// The recording backend goes in before the lobby is entered, so sounds made on the way in
    /// reach it as well.
    /// </summary>
    private void EnterLobbyQuietly()
    {
        Audio.Backend = _audio = new SilentAudio();
        EnterLobby();
    }

    /// <summary>
    /// Needs two fixed steps: the first lets the game see the key go down, the second lets it see
    /// the release. Without the second, two calls in a row could look like one long press.
    /// </summary>
    private void PressBack()
    {
        Input.PressKey(Key.Escape);
        GameLoop.StepFixed();
        GameLoop.StepFixed(); // the key is up again, so a next press counts
    }

    /// <summary>
    /// The order in which the back key is expected to pick a window when several are open: an
    /// earlier entry closes before a later one. A new window belongs here at its place in that
    /// order and in AddWindows under the same name.
    /// </summary>
    private static readonly string[] Order =
    {
        "shop", "heart shop", "no-ads", "item offer", "stage start", "reward detail", "reward result",
        "result list", "options", "event game",
    };

    /// <summary>
    /// Yields each unordered pair once, earlier name first. Ten names give 10 * 9 / 2 = 45 cases,
    /// from "shop" with "heart shop" to "options" with "event game".
    /// </summary>
    public static IEnumerable<object[]> Pairs()
    {
        for (int i = 0; i < Order.Length; i++)
            for (int j = i + 1; j < Order.Length; j++)
                yield return new object[] { Order[i], Order[j] };
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_back_key_closes_the_window_that_comes_first(string first, string later)
    {
        EnterLobbyQuietly();
        GameLoop.StepSeconds(GuiCommonRewardResult.CloseDelay); // the reward result may be closed now
        // the event window opens only over a running event game, which this world has none of: its panel stands in
        if (_windows[later] is GuiEventGame) _windows[later].Panel!.SetActive(true); else _windows[later].ShowPanel();
        // The reward result is opened with a list of rewards; an empty one is enough to show its
        // panel.
        if (_windows[first] is GuiCommonRewardResult r) r.ShowPanel(new List<CommonRewardInfo>()); else _windows[first].ShowPanel();
        // The delay has to pass again after opening, since a reward result shown just now would
        // not yet accept being closed.
        GameLoop.StepSeconds(GuiCommonRewardResult.CloseDelay);
        PressBack();
        Assert.False(_windows[first].IsOpenPanel);
        // One press may close one window: the later one has to survive it, and the next assertion
        // shows that the press did not fall through to the quit question.
        Assert.True(_windows[later].IsOpenPanel);
        Assert.False(Modal.IsOpenPanel);
    }

    /// <summary>
    /// With the shop open beneath a question, one press answers the question with no and leaves the
    /// shop standing. The yes callback fails the test outright, so a wrong answer can't go
    /// unnoticed.
    /// </summary>
    [Fact]
    public void The_modal_takes_the_back_key_before_any_window()
    {
        EnterLobbyQuietly();
        Ui.ShowShop();
        bool no = false;
        Ui.AddModalMessage(ModalDialogueType.YESNO, "t", "m", () => Assert.Fail("yes ran"), () => no = true);
        PressBack();
        Assert.True(no);
        Assert.False(Modal.IsOpenPanel);
        Assert.True(Ui.IsOpenShop);
        Assert.Contains(UIManager.SoundBackKey, _audio.Played);
    }

    [Fact]
    public void With_no_window_open_the_lobby_ends_in_the_quit_question_and_yes_saves_and_quits()
    {
        EnterLobbyQuietly();
        PressBack();
        Assert.Equal(ModalDialogueType.ApplicationQuit, Modal.Current!.DialogueType);
        Assert.False(Modal.CrossBannerShown); // no link configured: the banner would offer nothing
        var stamp = Core.SaveRecord!.SaveTimestamp;
        // The clock is moved by hand so that a save made on quitting gets a later stamp; the
        // strict comparison below would fail on an equal one.
        TestClock.Advance(TimeSpan.FromSeconds(5));
        Modal.OnClickYes();
        Assert.True(Device.QuitRequested);
        Assert.True(Core.SaveRecord.SaveTimestamp > stamp);
    }

    /// <summary>
    /// Covers two moments of the loading phase. After five frames loading is still under way and
    /// the press must leave no trace, neither a box nor a sound. Once loading is complete the same
    /// key asks whether to quit, even with the shop open.
    /// </summary>
    [Fact]
    public void The_back_key_is_ignored_while_busy_and_asks_to_quit_on_the_finished_loading_screen()
    {
        Audio.Backend = _audio = new SilentAudio();
        StartGame();
        GameLoop.StepFrames(5);
        PressBack();
        Assert.False(Modal.IsOpenPanel);
        Assert.DoesNotContain(UIManager.SoundBackKey, _audio.Played);

        WaitLoadingComplete();
        Ui.ShowShop(); // in the loading phase the quit question comes before any window
        PressBack();
        Assert.Equal(ModalDialogueType.ApplicationQuit, Modal.Current?.DialogueType);
        PressBack(); // declining: the question just closes
        Assert.False(Modal.IsOpenPanel);
        Assert.False(Device.QuitRequested);
    }

    /// <summary>
    /// The back key maps to the harmless answer: an OK box has just one answer, so it counts as
    /// yes, while both kinds of question count as no.
    /// </summary>
    [Theory]
    [InlineData(ModalDialogueType.OK, "yes")]
    [InlineData(ModalDialogueType.YESNO, "no")]
    [InlineData(ModalDialogueType.HeartWarning, "no")]
    public void The_back_key_confirms_an_OK_and_declines_a_question(ModalDialogueType type, string expected)
    {
        EnterLobbyQuietly();
        var ran = new List<string>();
        Ui.AddModalMessage(type, "t", "m", () => ran.Add("yes"), () => ran.Add("no"));
        PressBack();
        // Comparing the whole list also proves that the other callback did not run and that the
        // expected one ran once.
        Assert.Equal(new[] { expected }, ran);
        Assert.False(Modal.IsOpenPanel);
    }

    /// <summary>
    /// The modal shows one message at a time. When the second arrives, the first one's last
    /// callback runs so its caller stops waiting, but neither its yes nor its no does.
    /// </summary>
    [Fact]
    public void A_new_message_replaces_the_shown_one_and_the_old_caller_is_told()
    {
        EnterLobbyQuietly();
        var ran = new List<string>();
        bool firstPending = true;
        Ui.AddModalMessage(ModalDialogueType.YESNO, "first", "a", () => ran.Add("first yes"), () => ran.Add("first no"), () => firstPending = false);
        // The text holds a backslash followed by the letter n, two characters, which the modal
        // turns into a real line break. The missing no callback goes with an OK box that shows no
        // second button.
        Ui.AddModalMessage(ModalDialogueType.OK, "second", "line one\\nline two", () => ran.Add("second yes"), null);

        Assert.False(firstPending);
        Assert.Equal("second", Modal.TitleText);
        Assert.Equal("line one\nline two", Modal.MessageText);
        Assert.False(Modal.NoButtonShown);
        Modal.OnClickYes();
        Assert.Equal(new[] { "second yes" }, ran);
        Assert.False(Modal.IsOpenPanel);
    }

    /// <summary>
    /// Ending the stage takes the question away without the player having answered. Both answers
    /// therefore fail the test, and the last callback is what tells the caller that the question is
    /// gone.
    /// </summary>
    [Fact]
    public void A_stage_result_closes_the_modal_without_answers_and_frees_its_caller()
    {
        EnterLobbyQuietly();
        PlayUntilInGame(1);
        bool pending = true;
        Ui.AddModalMessage(ModalDialogueType.HeartWarning, "retire?", "m", () => Assert.Fail("yes ran"), () => Assert.Fail("no ran"), () => pending = false);
        Assert.True(Modal.HeartWarningShown);
        FinishStage(success: false);
        Assert.False(Modal.IsOpenPanel);
        Assert.False(pending);
    }

    /// <summary>
    /// A notice differs from a modal message in that it is kept until confirmed. Here it survives
    /// the stage result that removes the retire question, steps aside for a later message, and
    /// returns when that one is answered.
    /// </summary>
    [Fact]
    public void A_notice_outlasts_the_stage_result_and_the_messages_after_it()
    {
        EnterLobbyQuietly();
        PlayUntilInGame(1);
        Ui.AddModalMessage(ModalDialogueType.HeartWarning, "retire?", "m", null, null);
        Ui.AddNotice("Notice", "not saved");
        FinishStage(success: true);
        Assert.True(Modal.IsOpenPanel);
        Assert.Equal("not saved", Modal.MessageText);

        Ui.AddModalMessage(ModalDialogueType.OK, "other", "later", null, null);
        Assert.Equal("later", Modal.MessageText);
        Modal.OnClickYes();
        Assert.Equal("not saved", Modal.MessageText); // back after the message that took its place
        Modal.OnClickYes();
        Assert.False(Modal.IsOpenPanel);
    }

    /// <summary>
    /// The first box must be done closing before its callback runs, or must leave alone what the
    /// callback opened; otherwise the new message would vanish with the old one.
    /// </summary>
    [Fact]
    public void An_answer_may_open_the_next_message()
    {
        EnterLobbyQuietly();
        Ui.AddModalMessage(ModalDialogueType.YESNO, "first", "a", () => Ui.AddModalMessage(ModalDialogueType.OK, "next", "b", null, null), null);
        Modal.OnClickYes();
        Assert.True(Modal.IsOpenPanel);
        Assert.Equal("next", Modal.TitleText);
    }

    [Fact]
    public void A_reserved_heart_shop_opens_once_when_the_lobby_is_entered()
    {
        EnterLobbyQuietly();
        PlayUntilInGame(1);
        FinishStage(success: false);
        Core.SaveRecord!.Heart = 0; // the shop is reserved for a player who lost the last heart
        Ui.ReserveHeartShopOnEnter();
        ReturnToLobby();
        GameLoop.StepFrames(3);
        Assert.True(Ui.IsOpenHeartShop);
        Ui.CtrlShopHeart!.HidePanel();
        // The second round makes no new reservation and has hearts again, so a heart shop opening
        // here would mean that the first reservation had not been used up.
        Core.SaveRecord.Heart = 5;
        PlayUntilInGame(1);
        FinishStage(success: false);
        ReturnToLobby();
        GameLoop.StepFrames(3);
        Assert.False(Ui.IsOpenHeartShop);
    }

    /// <summary>
    /// The second message starts its own full duration. At 0.1 seconds before its end the first
    /// message's time ran out 0.9 seconds ago, so a timer left over from the first would already
    /// have removed the text. The last 0.8 seconds reach 0.7 past the duration, which leaves room
    /// for the leaving phase.
    /// </summary>
    [Fact]
    public void A_second_floating_message_cuts_the_first_short_and_stays_its_full_time()
    {
        EnterLobbyQuietly();
        Ui.AddFloatingSystemMessage("one");
        GameLoop.StepSeconds(1f);
        Ui.AddFloatingSystemMessage("two");
        Assert.Equal("two", Ui.FloatingMessageText);
        GameLoop.StepSeconds(Ui.SystemMessageDuration - 0.1f);
        Assert.True(Ui.IsFloatingMessageShown);
        Assert.False(Ui.IsFloatingMessageLeaving);
        GameLoop.StepSeconds(0.8f);
        Assert.False(Ui.IsFloatingMessageShown);
    }

    /// <summary>
    /// Adding the same code twice and removing it once must clear both copies. The cover stays up
    /// for as long as another code still waits, here "other", and goes down with the last one.
    /// </summary>
    [Fact]
    public void Removing_a_waiting_code_removes_every_copy_of_it()
    {
        EnterLobbyQuietly();
        Ui.AddNetworkWaiting("reconnecting");
        Ui.AddNetworkWaiting("reconnecting");
        Ui.AddNetworkWaiting("other");
        Ui.RemoveNetworkWaiting("reconnecting");
        Assert.True(Ui.IsNetworkCoverShown);
        Assert.False(Ui.IsExistNetworkWaiting("reconnecting"));
        Assert.False(Ui.IsExistNetworkWaiting(""));
        Ui.RemoveNetworkWaiting("other");
        Assert.False(Ui.IsNetworkCoverShown);
    }

    /// <summary>
    /// Window fields may be null. Showing such a window does nothing, and the back key passes over
    /// it and reaches the quit question as if no window were there.
    /// </summary>
    [Fact]
    public void Windows_that_are_missing_are_skipped()
    {
        EnterLobbyQuietly();
        Ui.CtrlShop = null;
        Ui.CtrlLevelInfo = null;
        Ui.ShowShop();
        Ui.ShowLevelInfo(3);
        Assert.False(Ui.IsOpenShop);
        PressBack();
        Assert.Equal(ModalDialogueType.ApplicationQuit, Modal.Current?.DialogueType);
    }
}
