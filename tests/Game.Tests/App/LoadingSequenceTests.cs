/*
 * Follows the loading from the start of the game to the lobby: the exact run of states and
 * progress values, the busy flag, the agreement windows that can hold it up, and the tap that
 * leaves the loading screen. AddWindows supplies the two agreement windows, and a test's device
 * and back end are set before StartGame, which begins the loading. Restart begins again with the
 * save file kept, so a test can prepare a save in one run and check its effect in the next. The
 * gauge test works on the screen component alone.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using S = Brindlemoor.Common.InitialLoadingState;

namespace Brindlemoor.Game.Tests.App;

public sealed class LoadingSequenceTests : AppWorld
{
    /// <summary>A back end that answers a few frames after the login was asked.</summary>
    private sealed class SlowBackend(bool success) : IBackendService
    {
        /// <summary>
        /// Shows that the game logs in once when online and not at all when offline.
        /// </summary>
        public int Logins;
        public void Login(string deviceId, Action<BackendLoginResult> done)
        {
            Logins++;
            // Login returns before there is an answer, so the loading has to wait for the
            // callback.
            RoutineRunner.StartGlobal(Answer(done));
        }
        private IEnumerator<object?> Answer(Action<BackendLoginResult> done)
        {
            // Two empty steps put the answer a few frames behind the request.
            yield return null;
            yield return null;
            done(success ? new BackendLoginResult(true, "PF123", null, DateTime.UtcNow, "") : BackendLoginResult.Failed("refused"));
        }
        /// <summary>
        /// Statistics are dropped; no test here reads them.
        /// </summary>
        public void PostStatistic(string name, int value) { }
    }

    /// <summary>
    /// Each entry is one change of state or progress, so a new state first appears with the old
    /// progress, as in 65 at OnComplete1. Offline, both server states are left out and the progress
    /// goes from 65 straight to 100.
    /// </summary>
    private static readonly (S, int)[] Offline =
    {
        (S.Start, 0), (S.Start, 5), (S.Start, 10), (S.Start, 15), (S.Start, 20), (S.Start, 25), (S.Start, 30),
        (S.Start, 35), (S.Start, 40), (S.Start, 50), (S.Start, 55), (S.Start, 65), (S.OnComplete1, 65),
        (S.OnComplete1, 100), (S.OnComplete2, 100), (S.Complete, 100),
    };

    /// <summary>
    /// Leaves the Start state at 40 and earns the values up to 90 in the two server states.
    /// </summary>
    private static readonly (S, int)[] Online =
    {
        (S.Start, 0), (S.Start, 5), (S.Start, 10), (S.Start, 15), (S.Start, 20), (S.Start, 25), (S.Start, 30),
        (S.Start, 35), (S.Start, 40), (S.LoginToServer, 40), (S.LoginToServer, 45), (S.LoginToServer, 55),
        (S.LoadingProgress, 55), (S.LoadingProgress, 65), (S.LoadingProgress, 75), (S.LoadingProgress, 80),
        (S.LoadingProgress, 90), (S.OnComplete1, 90), (S.OnComplete1, 100), (S.OnComplete2, 100), (S.Complete, 100),
    };

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)] // a refused login does not stop the loading
    public void States_and_progress_follow_the_loading_steps(bool online, bool loginSucceeds)
    {
        var backend = new SlowBackend(loginSucceeds);
        OnlineServices.Backend = backend;
        // Must be set before StartGame; without it the run follows the offline list.
        if (online) Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

        StartGame();
        WaitLoadingComplete();
        // Any change after Complete would be recorded in these frames and break the exact
        // comparison.
        GameLoop.StepFrames(3);

        Assert.Equal(online ? Online : Offline, Loading.ToArray());
        Assert.Equal(online ? 1 : 0, backend.Logins);
        Assert.Equal(online && loginSucceeds ? "PF123" : "", Core.PlayFabId);
        // Loading leaves the player in front of the loading screen, still in the loading phase.
        Assert.Equal(GamePhaseType.Loading, Core.Phase);
        Assert.True(SceneManager.IsLoaded(CoreManager.SceneLobby));
        Assert.True(SceneManager.IsLoaded(CoreManager.SceneLoading));
    }

    [Fact]
    public void The_busy_flag_holds_from_the_first_step_to_complete()
    {
        StartGame();
        // Sampling begins after one step, since the flag is expected from the first step on.
        GameLoop.StepFixed();
        var busyAt = new List<(S, bool)>();
        while (Core.LoadingState != S.Complete)
        {
            busyAt.Add((Core.LoadingState, Core.OnLoadingProcess));
            // A stage asked for at any point of the loading is refused, and the refusal must not
            // keep the loading from completing.
            Assert.False(Core.RequestPlayGame(1, GameMode.Normal));
            GameLoop.StepFixed();
        }
        Assert.All(busyAt, b => Assert.True(b.Item2, $"not busy in {b.Item1}"));
        Assert.False(Core.OnLoadingProcess);
    }

    /// <summary>
    /// The last value is the window that must open, or empty for none. Each agreement matters only
    /// for its own language: German asks for GDPR unless that one is agreed, and English asks for
    /// nothing.
    /// </summary>
    public static IEnumerable<object[]> AgreementCases => new[]
    {
        // system language, save agreed (Korean, GDPR), window expected
        new object[] { "Korean", false, false, "kr" },
        new object[] { "Korean", true, false, "" },
        new object[] { "German", false, false, "gdpr" },
        new object[] { "German", false, true, "" },
        new object[] { "English", false, false, "" },
    };

    /// <summary>
    /// Null until AddWindows has run, so tests read them after StartGame.
    /// </summary>
    private GuiConsentGdpr? _gdpr;
    private GuiAgreementKr? _kr;

    /// <summary>
    /// The GDPR window goes under the given root and is linked to the common UI; the Korean one
    /// belongs to a loading manager made here. The check marks are bare objects placed under each
    /// window's panel.
    /// </summary>
    protected override void AddWindows(GameObject root)
    {
        _gdpr = AddWindow<GuiConsentGdpr>(root);
        _gdpr.AgreementCheck = new GameObject("Check", parent: _gdpr.Panel!.Transform);
        Ui.CtrlAgreementGdpr = _gdpr;
        var loading = new GameObject("LoadingManager").AddComponent<UILoadingManager>();
        _kr = AddWindow<GuiAgreementKr>(loading.GameObject);
        _kr.AgreementCheck1 = new GameObject("C1", parent: _kr.Panel!.Transform);
        _kr.AgreementCheck2 = new GameObject("C2", parent: _kr.Panel.Transform);
        loading.CtrlAgreementKr = _kr;
    }

    [Theory]
    [MemberData(nameof(AgreementCases))]
    public void The_agreement_check_runs_the_one_window_the_device_needs(string language, bool agreedKr, bool agreedGdpr, string expected)
    {
        // A first run creates the save; its agreements are then set as the case needs and the game restarted.
        StartGame();
        WaitLoadingComplete();
        Core.SaveRecord!.AgreementKr = agreedKr;
        Core.SaveRecord.AgreementGDPR = agreedGdpr;
        // The agreements must be in the file before Restart, as the second run reads them from
        // there.
        Core.SaveData();
        Restart();
        Device.SystemLanguage = language;

        StartGame();
        GameLoop.StepFrames(30);
        Assert.Equal(expected == "kr", _kr!.IsOpenPanel);
        Assert.Equal(expected == "gdpr", _gdpr!.IsOpenPanel);
        if (expected == "")
        {
            // With no window in the way, the loading must finish without any input.
            WaitLoadingComplete();
            return;
        }

        // Loading waits at 10 until the player confirms with the marks set; a confirm without them is refused.
        Assert.Equal(10, Core.InitialLoadingProgress);
        // Korean needs two marks and gets only the first here; GDPR gets none. Both confirms must
        // be refused.
        if (expected == "kr") { _kr.OnTouchAgreementKr1(); _kr.OnConfirm(); }
        else _gdpr.OnConfirm();
        GameLoop.StepFrames(30);
        Assert.True(Modal.IsOpenPanel);
        Assert.Equal(10, Core.InitialLoadingProgress);
        // The refusal's message is closed before the next try. The first Korean mark is still set,
        // so only the second is added.
        Modal.OnClickYes();
        if (expected == "kr") { _kr.OnTouchAgreementKr2(); _kr.OnConfirm(); }
        else { _gdpr.OnTouchAgreement(); _gdpr.OnConfirm(); }
        WaitLoadingComplete();

        // The agreement is in the file, so the next start asks nothing.
        Restart();
        Device.SystemLanguage = language;
        StartGame();
        GameLoop.StepFrames(30);
        Assert.False(_kr.IsOpenPanel);
        Assert.False(_gdpr.IsOpenPanel);
        // Progress past 10 proves that the check was passed, not merely that it had yet to come.
        Assert.True(Core.InitialLoadingProgress > 10);
    }

    [Fact]
    public void The_first_tap_after_complete_enters_the_lobby_once()
    {
        StartGame();
        // Far enough for the screen to exist, but not for the loading to be complete.
        GameLoop.StepFrames(10);
        var screen = GameObject.FindObjectOfType<GUILoading>()!;
        screen.OnTouchScreen(); // before Complete: nothing
        Assert.False(screen.RequestedEnter);
        WaitLoadingComplete();
        GameLoop.StepFrames(2);
        Assert.True(screen.LoadingComplete);
        Assert.Equal(1f, screen.GaugeFraction, 3);

        screen.OnTouchScreen();
        screen.OnTouchScreen();
        // A second tap and a direct request follow the first tap. The exact list of phases below
        // would show repeats if any of them started another entry.
        Core.RequestEnterLobbyFromLoading();
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 300));
        GameLoop.StepFrames(3);
        Assert.False(SceneManager.IsLoaded(CoreManager.SceneLoading));
        // First run: the opening dialogue's routine queues OnEnter after Enter.
        Assert.Equal(new[] { EvntLobbyEnter.PhaseType.Start, EvntLobbyEnter.PhaseType.Enter, EvntLobbyEnter.PhaseType.OnEnter }, LobbyPhases);
        Assert.True(Core.IsCompletedTutorial(TutorialType.InitialEntrance));
    }

    [Fact]
    public void An_ordinary_entry_queues_start_on_enter_enter()
    {
        StartGame();
        WaitLoadingComplete();
        // With the first-entrance tutorial done there is no opening dialogue, so OnEnter comes
        // before Enter, the reverse of a first run.
        Core.MarkCompleteTutorial(TutorialType.InitialEntrance);
        Restart();
        EnterLobby();
        Assert.Equal(new[] { EvntLobbyEnter.PhaseType.Start, EvntLobbyEnter.PhaseType.OnEnter, EvntLobbyEnter.PhaseType.Enter }, LobbyPhases);
    }

    /// <summary>
    /// The fraction stops at 1, so 130 draws the same full bar as 100. At 55 the fill is 0.55 × 400
    /// = 220 wide, and its height stays at 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(55, 0.55f)]
    [InlineData(100, 1f)]
    [InlineData(130, 1f)]
    public void The_gauge_follows_the_progress(int progress, float fraction)
    {
        var o = GameObject.CreateUI("Loading");
        var fill = GameObject.CreateUI("Fill", o.Transform).RectTransform!;
        // The size is set before the component is added and stepped, so 400 is the full width it
        // scales from.
        fill.SizeDelta = new System.Numerics.Vector2(400, 20);
        var screen = o.AddComponent<GUILoading>();
        screen.LoadingGaugeFill = fill;
        GameLoop.StepFixed();
        screen.UpdateLoadingGauge(progress);
        Assert.Equal(fraction * 400, fill.SizeDelta.X, 3);
        Assert.Equal(20, fill.SizeDelta.Y, 3);
    }
}
