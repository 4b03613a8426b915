using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    /// <summary>Longest a scene change may hold the busy flag (seconds of real time) before it is released.</summary>
    public static float FlowTimeLimit { get; set; } = 30f;

    /// <summary>Longest a single scene load or the stage's own loading is waited for.</summary>
    public static float SceneWaitLimit { get; set; } = 20f;

    private Routine? _flowRoutine;
    private string _flowName = "";
    private float _flowStartedAt;
    private float? _flowLimit;

    /// <summary>The running scene-change flow, if any.</summary>
    public string? RunningFlow => _flowRoutine is { IsRunning: true } ? _flowName : null;

    /// <summary>
    /// Runs one flow under the busy flag. The flag is released when the flow ends in any way (its end,
    /// an error, being stopped) and, as a last resort, when it has run longer than its time limit.
    /// </summary>
    internal Routine StartFlow(IEnumerator<object?> body, string name, float? timeLimit)
    {
        _onLoadingProcess = true;
        _flowName = name;
        _flowStartedAt = Time.UnscaledElapsed;
        _flowLimit = timeLimit;
        _flowRoutine = StartRoutine(RunFlow(body));
        return _flowRoutine;
    }

    private IEnumerator<object?> RunFlow(IEnumerator<object?> body)
    {
        yield return body;
        ReleaseFlow();
    }

    private void WatchFlow()
    {
        if (!_onLoadingProcess || _flowRoutine == null) return;
        if (!_flowRoutine.IsRunning)
        {
            if (_flowRoutine.Error != null || _flowRoutine.IsStopped)
                Log.Error($"[Flow] {_flowName} ended without finishing; the game is released.");
            ReleaseFlow();
            return;
        }
        if (_flowLimit is float limit && Time.UnscaledElapsed - _flowStartedAt > limit)
        {
            Log.Error($"[Flow] {_flowName} did not finish within {limit:0.#} s; stopped and released.");
            _flowRoutine.Stop();
            ReleaseFlow();
            UIManager.InstanceOrNull?.ForceCloseLoadingCover();
        }
    }

    private void ReleaseFlow()
    {
        _onLoadingProcess = false;
        _flowRoutine = null;
    }

    /// <summary>Waits for an operation or routine, at most <paramref name="seconds"/> of real time.</summary>
    private static IEnumerator<object?> WaitBounded(Func<bool> done, float seconds, string what)
    {
        float deadline = Time.UnscaledElapsed + seconds;
        while (!done())
        {
            if (Time.UnscaledElapsed > deadline)
            {
                Log.Error($"[Flow] Gave up waiting for {what} after {seconds:0.#} s.");
                yield break;
            }
            yield return null;
        }
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (!IsInstance) return;
        WatchFlow();
        switch (_phase)
        {
            case GamePhaseType.InGame: UpdateMoneyTimer(1f); break;
            case GamePhaseType.Lobby: UpdateMoneyTimer(0.5f); break;
        }
    }

    // ---- lobby entry from loading ----

    /// <summary>The loading screen's tap after loading completed. Runs once per process.</summary>
    public void RequestEnterLobbyFromLoading()
    {
        if (_lobbyEntered || _onLoadingProcess || _loadingState != InitialLoadingState.Complete) return;
        _lobbyEntered = true;
        StartFlow(LoadingToLobbyProcess(), "lobby entry", FlowTimeLimit);
    }

    private IEnumerator<object?> LoadingToLobbyProcess()
    {
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.Start);
        yield return UnloadSceneProcess(SceneLoading);
        if (IsCompletedTutorial(TutorialType.InitialEntrance))
        {
            if (ValidateInitialInterstitialAd()) ShowInterstitialAd(forcePlay: true);
            _crtEnterNotification = StartRoutine(NotificationProcessOnEnterLobby());
            SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.OnEnter);
        }
        else
        {
            StartRoutine(TutorialInitialEnterProcess());
        }
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.Enter);
        _phase = GamePhaseType.Lobby;
    }

    private IEnumerator<object?> NotificationProcessOnEnterLobby()
    {
        var lobbyUi = UILobbyManager.InstanceOrNull;
        if (!ValidateWeeklyReward())
        {
            lobbyUi?.ProcessShopLimitedFirstOnEnter();
            _crtEnterNotification = null;
            yield break;
        }
        lobbyUi?.ShowWeeklyReward();
        yield return new WaitForSeconds(0.5f);
        while (UILobbyManager.InstanceOrNull?.IsOpenWeeklyReward == true) yield return new WaitForSeconds(0.5f);
        yield return new WaitForSeconds(0.5f);
        while (UIManager.InstanceOrNull?.IsOpenCommonRewardResult == true) yield return new WaitForSeconds(0.5f);
        // The player may have pressed Play meanwhile: the offer waits for the stage dialog rather than
        // opening over it (a stage start stops this routine).
        while (UIManager.InstanceOrNull?.IsOpenLevelInfo == true) yield return null;
        UILobbyManager.InstanceOrNull?.ProcessShopLimitedFirstOnEnter();
        _crtEnterNotification = null;
    }

    private IEnumerator<object?> TutorialInitialEnterProcess()
    {
        var lobbyUi = UILobbyManager.InstanceOrNull;
        lobbyUi?.HideMainMenu();
        lobbyUi?.HideMoneyPanel();
        lobbyUi?.ShowEventCover();
        var ui = UIManager.InstanceOrNull;
        if (ui != null) yield return ui.DialogueProcess("diag_ch_st_0001");
        // The entry's own Enter goes out first, even when there is no dialogue to play.
        yield return null;
        MarkCompleteTutorial(TutorialType.InitialEntrance);
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.OnEnter);
        OnlineServices.Analytics.LogEvent("game_initial_dialogue");
        // The day's gift opens with the menus, while the cover still stands: a press on Play can then
        // never land on the cover or on a gift opening under the finger.
        if (ValidateWeeklyReward()) UILobbyManager.InstanceOrNull?.ShowWeeklyReward();
        lobbyUi = UILobbyManager.InstanceOrNull;
        if (lobbyUi != null) yield return lobbyUi.ExitEventCoverProcess();
    }

    /// <summary>The weekly calendar's day is due (see <see cref="IsWeeklyRewardDue"/>).</summary>
    public bool ValidateWeeklyReward() => IsWeeklyRewardDue();

    // ---- stage start ----

    /// <summary>
    /// Starts a stage. Refused (false) while another flow runs; without a heart the heart shop opens
    /// instead. No heart is spent here: a failure takes one.
    /// </summary>
    public bool RequestPlayGame(int stageNumber, GameMode mode)
    {
        if (_onLoadingProcess) return false;
        if (_save == null || _save.Heart <= 0)
        {
            UIManager.InstanceOrNull?.ShowHeartShop();
            return false;
        }
        _gameMode = mode;
        _playedStageDifficulty = new GameData.GDEStageData(string.Format("map_{0:D4}", stageNumber)).difficulty;
        if (mode == GameMode.Event) _save.EventGame.LastPlayedStage = _save.EventGame.CurrentStage;
        AssignStageNumber(stageNumber);
        StartFlow(PlayGameProcess(), "stage start", FlowTimeLimit);
        return true;
    }

    private IEnumerator<object?> PlayGameProcess()
    {
        // 1
        _watchedInterstitialAd = false;
        _successLastGame = false;
        _stageGoldPaid = 0;
        EventManager.InstanceOrNull?.RemoveAll();
        var ui = UIManager.InstanceOrNull;
        ui?.ShowLoadingCover(enterGame: true);
        LobbyManager.InstanceOrNull?.DestroyObjects();
        if (_crtEnterNotification != null)
        {
            StopRoutine(_crtEnterNotification);
            _crtEnterNotification = null;
        }
        yield return null;

        // 2
        SoundManager.InstanceOrNull?.StopPlaylist();
        SaveData();
        yield return new WaitForSeconds(1f);

        // 3 to 5
        bool additive = _phase == GamePhaseType.Lobby;
        StageBridge.Prepare(_stageNumber, _gameMode);
        yield return LoadSceneProcess(SceneInGame, single: !additive);
        yield return new WaitForSeconds(0.5f);
        if (additive && SceneManager.IsLoaded(SceneLobby))
        {
            SceneManager.UnloadSceneAsync(SceneLobby);
            yield return new WaitForSeconds(0.5f);
        }

        // 6
        _phase = GamePhaseType.InGame;
        var loading = StageBridge.InitialLoadingProcess();
        Routine? r = null;
        if (loading != null)
        {
            r = StartRoutine(loading);
            yield return WaitBounded(() => !r.IsRunning, SceneWaitLimit, "the stage to load");
        }
        var problem = StageBridge.LoadError();
        if (problem == null && r != null && (r.IsRunning || r.Error != null))
        {
            problem = r.Error != null ? $"its loading failed: {r.Error.Message}" : "it did not finish loading";
            StopRoutine(r);
        }
        if (problem != null)
        {
            yield return StageLoadFailedProcess(problem);
            yield break;
        }

        // 7
        ui = UIManager.InstanceOrNull;
        ui?.HideLoadingCover();
        StageBridge.OnEnterGame();
        // The player gets the board once the cover has gone; the cover's hide has its own bound.
        yield return WaitBounded(() => UIManager.InstanceOrNull?.IsOpenLoadingCover != true, 2 * GUILoadingCover.HideTimeLimit + 1f, "the cover to open");
    }

    /// <summary>
    /// A stage whose map is missing or refused is never shown: the player is taken back to the lobby and
    /// told why. Nothing is spent, no advertisement plays and the stage stays the next one to play.
    /// </summary>
    private IEnumerator<object?> StageLoadFailedProcess(string problem)
    {
        Log.Error($"[Flow] Stage {_stageNumber} could not be opened: {problem}");
        _successLastGame = false;
        _stageLoadFailed = true;
        yield return FromInGameToLobbyProcess();
        _stageLoadFailed = false;
        // The why is for the log (above); the player is told in a sentence.
        TellPlayer("Common/stage_load_failed",
            "Stage {0} could not be opened: its map could not be read. No heart was spent.", _stageNumber);
    }

    private bool _stageLoadFailed;

    // ---- return to the lobby ----

    public void RequestReturnToLobby()
    {
        if (_onLoadingProcess) return;
        StartFlow(FromInGameToLobbyProcess(), "return to lobby", FlowTimeLimit);
    }

    private IEnumerator<object?> FromInGameToLobbyProcess()
    {
        // 1
        Time.TimeScale = 1f;
        EventManager.InstanceOrNull?.RemoveAll();
        UIManager.InstanceOrNull?.ShowLoadingCover(enterGame: false);
        SoundManager.InstanceOrNull?.StopPlaylist();
        PayClearGoldIfTheStageDidNot();
        yield return new WaitForSeconds(1f);

        // 2 to 5
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.Start);
        yield return LoadSceneProcess(SceneLobby, single: false);
        yield return null;
        var lobby = LobbyManager.InstanceOrNull;
        if (lobby != null) yield return lobby.Initialize(initial: false, successLastGame: _successLastGame);
        yield return null;

        // 6 to 9
        yield return null;
        if (SceneManager.IsLoaded(SceneInGame)) SceneManager.UnloadSceneAsync(SceneInGame);
        yield return null;
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.OnEnter);
        yield return null;
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.OnEnter2);
        yield return null;

        // 10
        UIManager.InstanceOrNull?.HideLoadingCover();
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.Enter);
        SoundManager.InstanceOrNull?.PlayPlaylist(PlaylistLobby);
        _phase = GamePhaseType.Lobby;
        bool success = _successLastGame;
        bool normal = _gameMode == GameMode.Normal;
        yield return WaitBounded(() => UIManager.InstanceOrNull?.IsOpenLoadingCover != true, 2 * GUILoadingCover.HideTimeLimit + 1f, "the cover to open");
        if (success && normal)
        {
            var l = LobbyManager.InstanceOrNull;
            if (l != null) l.StartRoutine(l.ProgressStageProcess());
        }
        else if (!success && !_watchedInterstitialAd && !_stageLoadFailed)
        {
            ShowInterstitialAd(forcePlay: false);
        }
    }

    // ---- lobby reload (after the save was replaced whole) ----

    /// <summary>Rebuilds the lobby from the current save, replacing every scene; no cover is shown.</summary>
    public void RequestReloadLobby(Action? endCallback = null)
    {
        if (_onLoadingProcess) { Log.Warning("[Flow] Lobby reload refused: another flow runs."); return; }
        StartFlow(ReloadLobbySceneProcess(endCallback), "lobby reload", FlowTimeLimit);
    }

    public IEnumerator<object?> ReloadLobbySceneProcess(Action? endCallback = null)
    {
        EventManager.InstanceOrNull?.RemoveAll();
        LobbyManager.InstanceOrNull?.DestroyObjects();
        AssignStageNumber((_save?.LastClearedStageId ?? 0) + 1);
        yield return LoadSceneProcess(SceneLobby, single: true);
        var lobby = LobbyManager.InstanceOrNull;
        if (lobby != null) yield return lobby.Initialize(initial: true, successLastGame: true);
        SoundManager.InstanceOrNull?.PlayPlaylist(PlaylistLobby);
        AssignLoadingState(InitialLoadingState.OnComplete1);
        ProcessMoneyOnEnter();
        yield return new WaitForSeconds(0.5f);
        AssignLoadingState(InitialLoadingState.OnComplete2);
        yield return new WaitForSeconds(0.5f);
        AssignLoadingState(InitialLoadingState.Complete);
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.OnEnter);
        SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType.Enter);
        _phase = GamePhaseType.Lobby;
        endCallback?.Invoke();
    }

    // ---- the paid continue ----

    /// <summary>Buys a continue of a failed stage: takes its gold price and gives back the heart the failure took.</summary>
    public bool RequestContinueGame()
    {
        int price = GameUtility.GetContinuePrice();
        if (_save == null || _save.Gold < price) return false;
        _save.Gold -= price;
        SendEvent_MoneyUpdated(MoneyType.Gold);
        ProcessMoney(MoneyType.Heart, 1, withSave: false);
        if (_gameMode == GameMode.Event) _save.EventGame.CurrentStage = _save.EventGame.LastPlayedStage;
        SaveData();
        return true;
    }

    // ---- scene loading ----

    public IEnumerator<object?> LoadSceneProcess(string sceneName, bool single)
    {
        var op = SceneManager.LoadSceneAsync(sceneName, single ? LoadSceneMode.Single : LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        float deadline = Time.UnscaledElapsed + SceneWaitLimit;
        while (!op.IsDone)
        {
            if (op.Progress > 0.85f) op.AllowSceneActivation = true;
            if (Time.UnscaledElapsed > deadline)
            {
                Log.Error($"[Flow] Loading scene '{sceneName}' did not finish within {SceneWaitLimit:0.#} s.");
                yield break;
            }
            yield return null;
        }
    }

    public IEnumerator<object?> UnloadSceneProcess(string sceneName)
    {
        if (!SceneManager.IsLoaded(sceneName)) yield break;
        var op = SceneManager.UnloadSceneAsync(sceneName);
        yield return WaitBounded(() => op.IsDone, SceneWaitLimit, $"scene '{sceneName}' to unload");
    }

    // ---- pause, focus and quit ----

    /// <summary>The application goes to the background (paused) or comes back.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (!_onLoadingProcess) SaveData();
            ScheduleLocalNotification();
        }
        else
        {
            ProcessMoneyOnEnter();
            OnlineServices.Notifications.CancelAll();
        }
    }

    /// <summary>Closing the window: a stage left in play costs the heart a failure would; then the save is written.</summary>
    public void OnApplicationQuit()
    {
        if (_quitHandled) return;
        _quitHandled = true;
        if (_phase == GamePhaseType.InGame && _save is { HeartTimeEvent: false })
        {
            var state = StageBridge.InGameState();
            if (state is InGameStateType.InProgress or InGameStateType.Reshuffle)
                ProcessMoney(MoneyType.Heart, -1, withSave: false);
        }
        SaveData();
        OnlineServices.Notifications.CancelAll();
        ScheduleLocalNotification();
    }

    private bool _quitHandled;
}
