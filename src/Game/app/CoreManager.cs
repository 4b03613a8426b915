/*
 * Runs the start-up sequence as one routine and holds the state that later phases read: the save,
 * the settings, the current stage, the game mode and the loading progress. Awake claims the
 * singleton and creates an empty save, then Start subscribes to stage results and device events
 * and launches InitialLoadingProcess. That routine reads the save first, because the agreement,
 * stage and option steps take their values from it, and then prepares data, login and the lobby
 * scene. Each step reports through queued events that carry the state and progress. After loading,
 * stage results arrive through OnEvent and are handled according to the game mode.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The application controller: brings the game from its first frame to the lobby, moves the player
/// between the loading, lobby and in-game scenes, keeps the save and applies the economy rules that the
/// lobby and the stages ask for. Lives on the common root for the whole process.
/// </summary>
public sealed partial class CoreManager : Singleton<CoreManager>
{
    public const string SettingsKey = "setting_normal";
    public const string SceneLoading = "Loading";
    public const string SceneLobby = "Lobby";
    public const string SceneInGame = "InGame";
    public const string PlaylistLobby = "Lobby";

    private const string _kSaveFilePrefix = SaveFilePrefix;

    /// <summary>The save file's name without its extension, in the data folder.</summary>
    public const string SaveFilePrefix = "xkjg5zup8495857bhswqnsdu";
    private const string _kLogFilePrefix = "game_history";

    private GamePhaseType _phase = GamePhaseType.Loading;
    /// <summary>
    /// Null until Awake creates it, and still null on a duplicate that Awake turned away, so the
    /// methods here check it before use.
    /// </summary>
    private SaveDataModel? _save;
    private GDE.GDESettingsData? _settingsData;
    private InitialLoadingState _loadingState = InitialLoadingState.Start;
    /// <summary>
    /// True from the early steps of InitialLoadingProcess until the step that queues the Complete
    /// state.
    /// </summary>
    private bool _onLoadingProcess;
    /// <summary>
    /// A percentage that AddLoadingProgress caps at 100; it is sent along with every loading state
    /// event.
    /// </summary>
    private int _initialLoadingProgress;
    private GameMode _gameMode = GameMode.None;
    private int _stageNumber;
    /// <summary>
    /// AssignStageNumber sets this together with _stageNumber; change the stage through that
    /// method, or the number and its data drift apart.
    /// </summary>
    private GDE.GDEStageData? _stageData;
    private float _moneyTimer;
    private bool _successLastGame;
    private readonly List<CommonRewardInfo> _commonRewardCache = new();
    private ResGameConfigModel? _gameConfigModel;
    private Routine? _crtEnterNotification;
    private bool _lobbyEntered;

    public override int UpdateOrder => UpdateOrders.Manager;

    // ---- read accessors ----

    public InitialLoadingState LoadingState => _loadingState;
    public GDE.GDESettingsData? SettingsData => _settingsData;
    public GDE.GDEStageData? StageData => _stageData;
    public GamePhaseType Phase => _phase;
    public int StageNumber => _stageNumber;
    public bool OnLoadingProcess => _onLoadingProcess;
    public GameMode GameMode => _gameMode;
    public int InitialLoadingProgress => _initialLoadingProgress;
    public bool SuccessLastGame => _successLastGame;
    public SaveDataModel? SaveRecord => _save;
    public ResGameConfigModel? GameConfig => _gameConfigModel;

    /// <summary>The device id the back end knows the player by; kept in the save.</summary>
    public string Uuid
    {
        get
        {
            // Without a save the device id is returned but not stored. With one, an id already
            // stored wins over the device's current id, and an empty one is filled in on first
            // read. The getter does not call SaveData itself.
            if (_save == null) return Device.UniqueDeviceId;
            if (string.IsNullOrEmpty(_save.Uuid)) _save.Uuid = Device.UniqueDeviceId;
            return _save.Uuid!;
        }
    }

    public string PlayFabId => _save?.PlayFabId ?? "";

    // ---- creation and start ----

    protected override void Awake()
    {
        // A duplicate stops here, before it can replace the settings accessor with one that reads
        // its own fields.
        if (!RegisterInstance()) return;
        _save = new SaveDataModel();
        // The lambda reads the field at each call, so it can be set up now and still return the
        // settings that the loading routine creates later.
        GameSeams.Settings = () => _settingsData;
        // Assigned only when nothing has set it yet, so a provider installed earlier is kept.
        GameSeams.ContinueCount ??= () => StageBridge.ContinueCount();
    }

    protected override void Start()
    {
        // A duplicate must not subscribe or start a second loading routine.
        if (!IsInstance) return;
        _successLastGame = false;
        EventManager.InstanceOrNull?.AddListenerPermanent<EvntInGameResult>(OnEvent);
        Device.Quitting += OnApplicationQuit;
        Device.ApplicationPaused += OnApplicationPause;
        InitializeNotification();
        StartFlow(InitialLoadingProcess(), "loading", timeLimit: null);
    }

    protected override void OnDestroy()
    {
        // Undoes the subscriptions made in Start. On a duplicate that never subscribed this
        // removes nothing, since a handler is matched by its object as well as its method.
        Device.Quitting -= OnApplicationQuit;
        Device.ApplicationPaused -= OnApplicationPause;
        base.OnDestroy();
    }

    // ---- loading state and progress ----

    public void AssignLoadingState(InitialLoadingState state)
    {
        _loadingState = state;
        SendEvent_InitialLoading(state);
    }

    public void AddLoadingProgress(int progress)
    {
        // The cap lets a caller pass more than is left: 75 + 100 gives 100. The field is updated
        // before the event goes out, because the event takes its progress from the field.
        _initialLoadingProgress = Math.Min(100, _initialLoadingProgress + progress);
        SendEvent_InitialLoading(_loadingState);
    }

    public void SendEvent_InitialLoading(InitialLoadingState state)
    {
        var bus = EventManager.InstanceOrNull;
        // With no event manager the report is dropped, while the state and progress fields keep
        // their new values.
        if (bus == null) return;
        var e = bus.GetEvent<EvntInitialLoading>();
        e.State = state;
        e.Progress = _initialLoadingProgress;
        bus.QueueEvent(e);
    }

    public void SendEvent_LobbyEnter(EvntLobbyEnter.PhaseType phase)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntLobbyEnter>();
        e.Phase = phase;
        bus.QueueEvent(e);
    }

    public void AssignStageNumber(int stageNumber)
    {
        _stageNumber = stageNumber;
        // The data key is the number padded to at least four digits: 7 gives map_0007, and 12345
        // gives map_12345.
        _stageData = new GDE.GDEStageData(string.Format("map_{0:D4}", stageNumber));
    }

    // ---- the loading routine ----

    private IEnumerator<object?> InitialLoadingProcess()
    {
        // 1
        AssignLoadingState(InitialLoadingState.Start);
        _phase = GamePhaseType.Loading;
        _gameMode = GameMode.None;
        _settingsData = new GDE.GDESettingsData(SettingsKey);
        _watchedInterstitialAd = false;
        _onLoadingProcess = true;
        ServerWait.Reset();
        // Must come before the agreement check, the stage number and the options, which all read
        // the loaded save.
        LoadData();
        AddLoadingProgress(5);
        yield return null;

        // 2, 3
        InitializeAdNetworks();
        yield return null;
        RequestRewardedAd();
        RequestInterstitialAd();
        AddLoadingProgress(5);
        yield return null;

        // 4
        yield return CheckAgreementProcess();

        // 5, 6, 7
        AssignStageNumber((_save?.LastClearedStageId ?? 0) + 1);
        AddLoadingProgress(5);
        yield return null;
        ApplyOptionFromSaveData();
        AddLoadingProgress(5);
        yield return null;
        LoadGamePlayLog();
        yield return null;

        // 8, 9, 10, 11
        var data = DataManager.InstanceOrNull;
        if (data != null) yield return data.InitializeProcess();
        AddLoadingProgress(5);
        var resources = ResourceManager.InstanceOrNull;
        if (resources != null) yield return resources.Initialize();
        AddLoadingProgress(5);
        AddLoadingProgress(5);
        yield return null;
        var pools = ObjectPoolManager.InstanceOrNull;
        if (pools != null) yield return pools.InitializePoolObjects();

        // 12 to 14
        AddLoadingProgress(5);
        // Online, the login runs before the game config is requested. Offline, the login and its
        // 10 points are skipped, but the config routine still runs.
        if (GameUtility.IsInternetReachable())
        {
            AssignLoadingState(InitialLoadingState.LoginToServer);
            var backend = PlayFabManager.InstanceOrNull;
            if (backend != null) yield return backend.LoginProcess();
            AssignLoadingState(InitialLoadingState.LoadingProgress);
            AddLoadingProgress(10);
            yield return null;
            yield return RequestGameConfigProcess();
        }
        else
        {
            yield return RequestGameConfigProcess();
        }

        // 15 to 17
        yield return LoadSceneProcess(SceneLobby, single: false);
        AddLoadingProgress(10);
        yield return null;
        var lobby = LobbyManager.InstanceOrNull;
        if (lobby != null) yield return lobby.Initialize(initial: true, successLastGame: true);

        // 18
        AddLoadingProgress(5);
        SoundManager.InstanceOrNull?.PlayPlaylist(PlaylistLobby);
        AddLoadingProgress(10);
        AssignLoadingState(InitialLoadingState.OnComplete1);
        RequestBannerAd();
        yield return null;

        // 19
        SignInIfNeeded();
        ProcessLimitedShopExpiration();
        ProcessMoneyOnEnter();
        yield return null;

        // 20 to 22
        yield return new WaitForSeconds(0.5f);
        // Fills the bar whichever path was taken: the steps above add 75 online and 65 offline,
        // and the cap brings either to exactly 100.
        AddLoadingProgress(100);
        AssignLoadingState(InitialLoadingState.OnComplete2);
        yield return new WaitForSeconds(0.5f);
        AssignLoadingState(InitialLoadingState.Complete);
        _onLoadingProcess = false;
        ServerWait.Reset(); // going on offline was for this loading only: later requests try the server again
    }

    private void SignInIfNeeded()
    {
        // The pattern also fails on a null save, so one test covers no save, a player who did not
        // use social login, and one already signed in.
        if (_save is not { SocialLogin: true } || OnlineServices.Cloud.IsSignedIn) return;
        // Loading does not wait for the answer; the callback does its work whenever the sign-in
        // reports back.
        OnlineServices.Cloud.SignIn(ok =>
        {
            Log.Info(ok ? "Authentication successful" : "Authentication failed");
            // Signed in as before: the saved game is opened, so the options show the last cloud save.
            if (ok) OpenSavedGame();
        });
    }

    /// <summary>The terms agreement on a Korean device, the consent in the EEA; neither when already answered.</summary>
    internal IEnumerator<object?> CheckAgreementProcess()
    {
        if (_save == null) yield break;
        // The two questions exclude each other: a device set to Korean is never asked for the EEA
        // consent, whatever its country.
        if (Device.SystemLanguage == "Korean")
        {
            if (!_save.AgreementKr)
            {
                var loading = UILoadingManager.InstanceOrNull;
                if (loading != null) yield return loading.AgreementKrProcess();
            }
        }
        else if (GameUtility.IsEeaCountry() && !_save.AgreementGDPR && !_save.AgreementGDPRAnswered)
        {
            var ui = UIManager.InstanceOrNull;
            if (ui != null) yield return ui.AgreementGdprProcess();
        }
    }


    // ---- consent and tutorial flags ----

    public void SaveServerLoginInfo(DateTime? loginTime, string playFabId)
    {
        if (_save == null) return;
        // A null time keeps the last known login time, while the player id is overwritten in
        // either case.
        if (loginTime.HasValue) _save.LastLoginTime = loginTime.Value;
        _save.PlayFabId = playFabId;
        SaveData();
    }

    public void SaveAgreementKr()
    {
        if (_save != null) _save.AgreementKr = true;
        SaveData();
    }

    public void SaveAgreementGdpr(bool accepted)
    {
        // The answer and the fact of having answered are stored separately. A refusal becomes
        // (false, true), and CheckAgreementProcess then does not ask again.
        if (_save != null) (_save.AgreementGDPR, _save.AgreementGDPRAnswered) = (accepted, true);
        SaveData();
    }

    /// <summary>
    /// A tutorial with no entry counts as not completed, as does a missing save or checker.
    /// </summary>
    public bool IsCompletedTutorial(TutorialType type)
        => _save?.TutorialChecker != null && _save.TutorialChecker.TryGetValue(type, out var done) && done;

    public void MarkCompleteTutorial(TutorialType type)
    {
        if (_save?.TutorialChecker == null) return;
        _save.TutorialChecker[type] = true;
        SaveData();
    }

    // ---- the result of a stage ----

    private void OnEvent(EvntInGameResult e)
    {
        // The mode decides which rules apply to the result. In GameMode.None, which loading sets,
        // no case matches and the result is ignored.
        switch (_gameMode)
        {
            case GameMode.Normal: ProcessStageResult(e.Success); break;
            case GameMode.Event: ProcessEventStageResult(e.Success); break;
        }
    }

    // ---- options ----

    public void ApplyOptionFromSaveData()
    {
        if (_save == null) return;
        Audio.MusicMuted = _save.BgmMuted;
        Audio.SoundMuted = _save.SfxMuted;
        // A saved language is applied only if the localization has it; otherwise the current
        // language stays and the saved value is left untouched.
        if (!string.IsNullOrEmpty(_save.Language) && LocalizationManager.HasLanguage(_save.Language))
            LocalizationManager.CurrentLanguage = _save.Language;
    }
}
