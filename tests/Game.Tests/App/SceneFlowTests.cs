/*
 * Drives the game from scene to scene through Core and checks what each flow leaves behind: the
 * scenes loaded, the phases reported and the moment the busy flag Core.OnLoadingProcess falls.
 * Most tests enter the lobby, then move with PlayUntilInGame, FinishStage and ReturnToLobby,
 * stepping GameLoop by hand where they need to look in between. StageCalls, CoverPhases and
 * LobbyPhases gather what happened during a test, so a list is cleared where only the later part
 * is to be judged. LobbyReloadTests takes the separate path that rebuilds the lobby without a
 * stage.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

public sealed class SceneFlowTests : AppWorld
{
    /// <summary>
    /// Nullable because AddWindows fills it, not a constructor; a test may read it only once the
    /// world has built its windows.
    /// </summary>
    private GuiShopHeart? _heartShop;

    protected override void AddWindows(GameObject root)
    {
        // The same instance goes to Ui and to the field, so a shop that the game opens through Ui
        // is the one whose IsOpenPanel the test reads.
        _heartShop = AddWindow<GuiShopHeart>(root);
        Ui.CtrlShopHeart = _heartShop;
    }

    [Fact]
    public void A_stage_start_loads_the_stage_beside_the_lobby_then_drops_the_lobby()
    {
        EnterLobby();
        var loaded = new List<string>();
        var unloaded = new List<string>();
        // Subscribed after EnterLobby, so the lists start with the stage's scenes and not with the
        // lobby's first load.
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);

        PlayUntilInGame(1);
        Assert.Equal(new[] { "InGame" }, loaded);
        Assert.Equal(new[] { "Lobby" }, unloaded);
        Assert.Equal(new[] { "prepare 1 Normal", "load", "enter" }, StageCalls);
        Assert.False(Cover.IsOpenPanel);
        Assert.Equal(new[] { EvntLoadingCoverPhase.PhaseType.Start, EvntLoadingCoverPhase.PhaseType.OnExit, EvntLoadingCoverPhase.PhaseType.Exit }, CoverPhases);

        FinishStage(success: false);
        // Drops the phases of the first lobby entry, while the two scene lists keep growing; that
        // is why their next expectations repeat the names seen before.
        LobbyPhases.Clear();
        ReturnToLobby();
        Assert.Equal(new[] { "InGame", "Lobby" }, loaded);
        Assert.Equal(new[] { "Lobby", "InGame" }, unloaded);
        Assert.Equal(new[] { EvntLobbyEnter.PhaseType.Start, EvntLobbyEnter.PhaseType.OnEnter, EvntLobbyEnter.PhaseType.OnEnter2, EvntLobbyEnter.PhaseType.Enter }, LobbyPhases);
    }

    [Fact]
    public void A_stage_started_from_the_stage_replaces_it()
    {
        EnterLobby();
        PlayUntilInGame(1);
        FinishStage(success: false);
        var unloaded = new List<string>();
        // Listening starts with the first stage already loaded. Both stage scenes are named
        // "InGame", so one unload plus one scene left shows that the old one went and was not
        // stacked under the new.
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        PlayUntilInGame(1);
        Assert.Equal(new[] { "InGame" }, unloaded);
        Assert.Equal(new[] { "InGame" }, SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void The_busy_flag_refuses_overlapping_flows()
    {
        EnterLobby();
        Assert.True(Core.RequestPlayGame(1, GameMode.Normal));
        int frames = 0;
        while (Core.OnLoadingProcess && frames++ < 1200)
        {
            Assert.False(Core.RequestPlayGame(2, GameMode.Normal));
            // This request returns nothing, so its refusal can be seen only in RunningFlow, which
            // must still name the first flow.
            Core.RequestReturnToLobby();
            Assert.Equal("stage start", Core.RunningFlow);
            GameLoop.StepFixed();
        }
        // One "prepare" for stage 1 and an unchanged StageNumber show that the refused requests
        // for stage 2 left no trace and were not queued either.
        Assert.Equal(new[] { "prepare 1 Normal", "load", "enter" }, StageCalls);
        Assert.Equal(1, Core.StageNumber);

        FinishStage(success: true);
        Core.RequestReturnToLobby();
        frames = 0;
        while (Core.OnLoadingProcess && frames++ < 1200)
        {
            // The same probing on the way back: neither a stage start nor a second return may take
            // over the flow that is running.
            Assert.False(Core.RequestPlayGame(2, GameMode.Normal));
            Core.RequestReturnToLobby();
            Assert.Equal("return to lobby", Core.RunningFlow);
            GameLoop.StepFixed();
        }
        Assert.Equal(new[] { "Lobby" }, SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Without_hearts_the_heart_shop_opens_instead_of_the_stage()
    {
        EnterLobby();
        Core.ProcessMoney(MoneyType.Heart, -99, withSave: false);
        // No frame is stepped after the request, so the shop must open inside the call itself,
        // with the busy flag down and no stage hook reached.
        Assert.False(Core.RequestPlayGame(1, GameMode.Normal));
        Assert.True(_heartShop!.IsOpenPanel);
        Assert.False(Core.OnLoadingProcess);
        Assert.Empty(StageCalls);
    }

    [Fact]
    public void A_cover_whose_exit_never_reports_does_not_hold_the_game()
    {
        // Boots by hand instead of through EnterLobby, because the cover has to lose its animation
        // from the start; the steps up to the lobby are then made here one by one.
        StartGame(withCoverAnimation: false);
        WaitLoadingComplete();
        GameLoop.StepFrames(2);
        tapScreen();
        // Waits for the flag as well as the phase: a stage requested while the lobby flow still
        // holds the flag would be refused.
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 600));

        Assert.True(Core.RequestPlayGame(1, GameMode.Normal));
        // Measured in unscaled time around the whole start. The lower bound of two HideTimeLimit
        // shows that both waits really ran out, one for each cover moment, and were not skipped.
        float started = Time.UnscaledElapsed;
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 60 * 20), "busy flag stuck");
        // Bounded by the stage start's own waits and the cover's limit for each of its two moments.
        Assert.InRange(Time.UnscaledElapsed - started, 2 * GUILoadingCover.HideTimeLimit, 2 * GUILoadingCover.HideTimeLimit + 4f);
        Assert.False(Cover.IsOpenPanel);
        // The phases are the same as with a working animation, so listeners need not know that the
        // time limit ended the wait.
        Assert.Equal(new[] { EvntLoadingCoverPhase.PhaseType.Start, EvntLoadingCoverPhase.PhaseType.OnExit, EvntLoadingCoverPhase.PhaseType.Exit }, CoverPhases);
        Assert.Equal(GamePhaseType.InGame, Core.Phase);

        FinishStage(success: false);
        ReturnToLobby();
        Assert.False(Cover.IsOpenPanel);
    }

    /// <summary>
    /// Yields without end, so a flow made from it can be stopped only from outside, by its time
    /// limit.
    /// </summary>
    private static IEnumerator<object?> Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_flow_that_never_ends_is_released_after_its_time_limit()
    {
        EnterLobby();
        // The cover is raised by hand because the bare flow does not touch it; releasing the stuck
        // flow must close it too, or the lobby would stay hidden.
        Ui.ShowLoadingCover(false);
        using var log = Log.Capture();
        Core.StartFlow(Forever(), "stuck", timeLimit: 2f);
        // With a limit of 2 seconds, 1.5 is still inside and the flow is busy; one more second
        // makes 2.5, which is past it.
        GameLoop.StepSeconds(1.5f);
        Assert.True(Core.OnLoadingProcess);
        Assert.False(Core.RequestPlayGame(1, GameMode.Normal));
        GameLoop.StepSeconds(1f);
        Assert.False(Core.OnLoadingProcess);
        Assert.Null(Core.RunningFlow);
        Assert.False(Cover.IsOpenPanel);
        Assert.Contains(log.Errors, m => m.Contains("stuck"));
        // A full stage start afterwards shows that the released flow left nothing behind that
        // blocks the next one.
        PlayUntilInGame(1);
    }

    [Fact]
    public void A_flow_that_fails_releases_the_busy_flag()
    {
        EnterLobby();
        static IEnumerator<object?> Broken()
        {
            // The first step succeeds and the exception comes on the second, so the failure
            // happens while the flow is already under way.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        using var log = Log.Capture();
        // No time limit of its own is passed, and the test steps only three frames, so it is the
        // failure that must free the flag.
        Core.StartFlow(Broken(), "broken", null);
        GameLoop.StepFrames(3);
        Assert.False(Core.OnLoadingProcess);
    }

    /// <summary>
    /// The rows sit on both sides of the price: 100 gold pays it exactly and leaves 0, while 99 is
    /// one short and stays whole.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    public void The_paid_continue_takes_its_price_and_gives_back_the_heart(int gold, bool bought, int goldAfter)
    {
        EnterLobby();
        PlayUntilInGame(1);
        FinishStage(success: false);
        // Read after the failure, so hearts + 1 in the bought row is the heart that the lost stage
        // had taken.
        int hearts = Core.Heart;
        // ProcessMoney takes a change, not a balance: holding 30 with 100 wanted, it is given 70.
        Core.ProcessMoney(MoneyType.Gold, gold - Core.Gold, withSave: false);
        // Lets the money event of this setup pass before the listener is added, so the list holds
        // only what the continue reports.
        GameLoop.StepFixed();
        var money = new List<MoneyType>();
        Bus.AddListenerPermanent<EvntMoneyUpdated>(e => money.Add(e.MoneyType));

        Assert.Equal(bought, Core.RequestContinueGame());
        GameLoop.StepFixed();
        Assert.Equal(goldAfter, Core.Gold);
        Assert.Equal(bought ? hearts + 1 : hearts, Core.Heart);
        // The money bar hears of both changes, the gold as well as the heart.
        Assert.Equal(bought ? new[] { MoneyType.Gold, MoneyType.Heart } : Array.Empty<MoneyType>(), money);
        if (bought) Assert.Equal(goldAfter, SaveCodec.DecodeSave(File.ReadAllBytes(Core.SaveFilePath))!.Gold);
    }

    [Fact]
    public void Leaving_a_stage_in_play_costs_the_heart_a_failure_would()
    {
        EnterLobby();
        PlayUntilInGame(1);
        int hearts = Core.Heart;
        Device.Quit();
        Assert.Equal(hearts - 1, Core.Heart);
        // The heart is gone from the file as well.
        Restart();
        StartGame();
        // Core.Heart is compared only after loading has finished, when it comes from the save that
        // was read back.
        WaitLoadingComplete();
        Assert.Equal(hearts - 1, Core.Heart);
    }

    [Fact]
    public void A_pause_during_loading_writes_nothing_but_schedules_the_reminder()
    {
        StartGame();
        // Three frames stop the boot in the middle of loading, when the save file already exists
        // but the game is not ready.
        GameLoop.StepFrames(3);
        var path = Core.SaveFilePath;
        var written = File.GetLastWriteTimeUtc(path);
        var before = File.ReadAllBytes(path);
        TestClock.Advance(TimeSpan.FromMinutes(1));
        Device.SetPaused(true);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(1, OnlineServices.Notifications.PendingCount);
        Device.SetPaused(false);
        Assert.Equal(0, OnlineServices.Notifications.PendingCount);
    }

    [Fact]
    public void Leaving_the_window_in_the_lobby_saves_and_coming_back_catches_the_hearts_up()
    {
        EnterLobby();
        // Changes the record in memory only, so the file is now behind and a changed file after
        // the pause proves that the pause saved.
        Core.SaveRecord!.Heart = 1;
        Core.SaveRecord.NextHeartTime = Clock.Now.AddMinutes(1);
        var before = File.ReadAllBytes(Core.SaveFilePath);
        Device.SetPaused(true); // minimised
        Assert.NotEqual(before, File.ReadAllBytes(Core.SaveFilePath));
        Assert.Equal(1, OnlineServices.Notifications.PendingCount);
        TestClock.Advance(TimeSpan.FromHours(3));
        Device.SetPaused(false);
        // The next heart was due after one minute and three hours have passed, so at least one
        // must have been added on return.
        Assert.True(Core.Heart > 1);
        Assert.Equal(0, OnlineServices.Notifications.PendingCount);
    }
}

public sealed class LobbyReloadTests : AppWorld
{
    [Fact]
    public void A_reload_rebuilds_the_lobby_alone_from_the_replaced_save()
    {
        EnterLobby();
        // The mark moves to 6 in memory; StageNumber is the mark plus one, so the 7 expected below
        // shows that the lobby was rebuilt from this record.
        Core.SaveRecord!.LastClearedStageId = 6;
        Loading.Clear();
        LobbyPhases.Clear();
        bool called = false;
        Core.RequestReloadLobby(() => called = true);
        // The reload holds the busy flag from the call on, before any frame is stepped.
        Assert.False(Core.RequestPlayGame(1, GameMode.Normal));
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 600));
        GameLoop.StepFrames(2);

        Assert.True(called);
        Assert.Equal(7, Core.StageNumber);
        Assert.Equal(new[] { "Lobby" }, SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Equal(new[] { InitialLoadingState.OnComplete1, InitialLoadingState.OnComplete2, InitialLoadingState.Complete }, Loading.Select(l => l.State));
        Assert.All(Loading, l => Assert.Equal(100, l.Progress));
        // A reload reports only these two phases; the return from a stage also reports Start and
        // OnEnter2.
        Assert.Equal(new[] { EvntLobbyEnter.PhaseType.OnEnter, EvntLobbyEnter.PhaseType.Enter }, LobbyPhases);
        Assert.False(Cover.IsOpenPanel);
    }
}
