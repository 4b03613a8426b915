using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Localization;

namespace Brindlemoor;

/// <summary>Prepares the platform when the loading scene is created: design data, frame rate.</summary>
public sealed class Loader : Component
{
    public const string DataAssetName = "gde_data";

    protected override void Awake()
    {
        if (!DesignData.IsOpen && !DesignData.Init(DataAssetName))
            Log.Error($"[Loader] The design data '{DataAssetName}' could not be opened.");
        Time.TargetFrameRate = 60;
    }
}

/// <summary>Keeps the common root (and every manager on it) across scene loads.</summary>
public sealed class CommonScene : Component
{
    protected override void Awake() => SceneManager.DontDestroyOnLoad(GameObject);
}

/// <summary>The loading scene's canvas manager: the terms agreement and the screen cutout.</summary>
public sealed class UILoadingManager : Singleton<UILoadingManager>
{
    public GameObject? AgreementKrRoot;
    public GuiAgreementKr? CtrlAgreementKr;
    /// <summary>Height of the canvas in its own units; the cutout is converted to it.</summary>
    public float CanvasHeight;

    public IEnumerator<object?> AgreementKrProcess()
    {
        AgreementKrRoot?.SetActive(true);
        if (CtrlAgreementKr != null) yield return CtrlAgreementKr.AgreementProcess();
        AgreementKrRoot?.SetActive(false);
    }

    /// <summary>The screen's cutout in canvas units; desktops have none.</summary>
    public float CalcCutout() => 0f;
}

/// <summary>
/// The loading screen: a gauge that follows the loading, a loading message, and once loading is
/// complete the prompt whose tap enters the lobby (once).
/// </summary>
public sealed class GUILoading : Component
{
    public GameObject? TouchMessage;
    public GameObject? LoadingGauge;
    /// <summary>The gauge's fill; its width follows the progress.</summary>
    public RectTransform? LoadingGaugeFill;
    public RectTransform? Logo;
    public float DefaultLogoPosition;
    public Engine.UI.Text? LoadingMessageLabel;
    /// <summary>Shown while the server keeps the loading waiting: its tap goes on without the server.</summary>
    public GameObject? PlayOfflineButton;

    /// <summary>How long a wait for the server runs before the screen says what it waits for and offers to go on offline.</summary>
    public const float ServerWaitShownAfter = 2f;

    private bool _loadingComplete;
    private bool _requestedEnter;
    private System.Numerics.Vector2 _kDefaultLoadingGaugeSize;
    private bool _listening;

    public Caption LoadingMessage { get; private set; } = "";
    /// <summary>What the message line says now: the loading message, or what the server is being waited for.</summary>
    public string ShownMessage => LoadingMessageLabel?.Value ?? LoadingMessage.ToString();
    private bool _showingServerWait;
    public int Progress { get; private set; }
    public bool LoadingComplete => _loadingComplete;
    public bool RequestedEnter => _requestedEnter;
    public float GaugeFraction => _kDefaultLoadingGaugeSize.X > 0 && LoadingGaugeFill != null
        ? LoadingGaugeFill.SizeDelta.X / _kDefaultLoadingGaugeSize.X : Math.Clamp(Progress / 100f, 0f, 1f);

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Start()
    {
        _loadingComplete = _requestedEnter = false;
        TouchMessage?.SetActive(false);
        PlayOfflineButton?.SetActive(false);
        LoadingGauge?.SetActive(true);
        if (LoadingGaugeFill != null) _kDefaultLoadingGaugeSize = LoadingGaugeFill.SizeDelta;
        int n = Rng.Range(1, 4);
        LoadingMessage = Texts.Term(string.Format("Lobby/loading_message_{0}", n), n switch
        {
            1 => "Warming up the blocks...",
            2 => "Waking the animals of the moor...",
            _ => "Sweeping the paths...",
        });
        LoadingMessageLabel.Set(LoadingMessage);
        if (Logo != null)
        {
            var cutout = UILoadingManager.InstanceOrNull?.CalcCutout() ?? 0f;
            Logo.AnchoredPosition = new System.Numerics.Vector2(Logo.AnchoredPosition.X, DefaultLogoPosition - cutout);
        }
        UpdateLoadingGauge(0);
        Listen();
    }

    /// <summary>Subscribes to the loading events (done in Start; the scene builder may call it earlier so no event is missed).</summary>
    public void Listen()
    {
        if (_listening) return;
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        bus.AddListener<EvntInitialLoading>(OnEvent);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) EventManager.InstanceOrNull?.RemoveListener<EvntInitialLoading>(OnEvent);
    }

    protected override void Update()
    {
        if (_loadingComplete && !_requestedEnter && Input.GetMouseButtonDown(0)) OnTouchScreen();
        ShowServerWait();
    }

    /// <summary>
    /// A slow server: after a moment the message line says what the loading waits for and for how long, and
    /// the button to go on offline shows; when the wait ends, the loading message comes back.
    /// </summary>
    private void ShowServerWait()
    {
        var wait = CoreManager.InstanceOrNull?.ServerWait;
        bool waiting = !_loadingComplete && wait != null && wait.Kind != ServerWaitKind.None && wait.Waited >= ServerWaitShownAfter;
        if (PlayOfflineButton != null && PlayOfflineButton.ActiveSelf != waiting) PlayOfflineButton.SetActive(waiting);
        if (LoadingMessageLabel == null) return;
        if (waiting)
        {
            var text = ServerWaitText(wait!.Kind, wait.Waited);
            if (LoadingMessageLabel.Value != text) LoadingMessageLabel.Value = text;
            _showingServerWait = true;
        }
        else if (_showingServerWait)
        {
            LoadingMessageLabel.Set(LoadingMessage);
            _showingServerWait = false;
        }
    }

    public static string ServerWaitText(ServerWaitKind kind, float seconds)
    {
        var (key, fallback) = kind switch
        {
            ServerWaitKind.Login => ("Lobby/loading_wait_login", "Signing in to the server... {0} s"),
            ServerWaitKind.ServerTime => ("Lobby/loading_wait_time", "Asking the server for the time... {0} s"),
            _ => ("Lobby/loading_wait_config", "Getting the game's settings from the server... {0} s"),
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.Get(key, fallback), (int)seconds);
    }

    /// <summary>The player does not wait for the server: the loading goes on offline.</summary>
    public void OnPlayOffline() => CoreManager.InstanceOrNull?.ServerWait.GoOffline();

    public void OnTouchScreen()
    {
        if (!_loadingComplete || _requestedEnter) return;
        _requestedEnter = true;
        CoreManager.InstanceOrNull?.RequestEnterLobbyFromLoading();
    }

    public void UpdateLoadingGauge(int progress)
    {
        Progress = progress;
        if (LoadingGaugeFill == null) return;
        float fraction = Math.Clamp(progress / 100f, 0f, 1f);
        LoadingGaugeFill.SizeDelta = new System.Numerics.Vector2(fraction * _kDefaultLoadingGaugeSize.X, _kDefaultLoadingGaugeSize.Y);
    }

    public void OnAnimationEvent(string eventName)
    {
        if (eventName == "EnterSound") Audio.PlaySound("UI_General_Title");
    }

    private void OnEvent(EvntInitialLoading e)
    {
        UpdateLoadingGauge(e.Progress);
        if (e.State == InitialLoadingState.Complete)
        {
            LoadingGauge?.SetActive(false);
            TouchMessage?.SetActive(true);
            _loadingComplete = true;
        }
    }
}

/// <summary>The logo shown before the loading scene; when its time is up it loads "Loading" in place of itself.</summary>
public sealed class GuiLogo : Component
{
    public const string SoundLogo = "UI_General_Logo";

    /// <summary>Seconds the logo stays.</summary>
    public float Duration = 1.6f;
    private float _shownAt;
    private bool _entered, _ended;

    protected override void Start()
    {
        _shownAt = Time.UnscaledElapsed;
    }

    protected override void Update()
    {
        if (!_entered && Time.UnscaledElapsed - _shownAt >= 0.1f) OnEterLogo();
        if (!_ended && (Time.UnscaledElapsed - _shownAt >= Duration || (Input.GetMouseButtonDown(0) && Time.UnscaledElapsed - _shownAt > 0.3f))) OnEndLogo();
    }

    public void OnEterLogo()
    {
        _entered = true;
        Audio.PlaySound(SoundLogo);
    }

    public void OnEndLogo()
    {
        if (_ended) return;
        _ended = true;
        SceneManager.LoadSceneAsync(CoreManager.SceneLoading, LoadSceneMode.Single);
    }
}
