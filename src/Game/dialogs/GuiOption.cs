using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The options: music and sound switches, the language list, the cloud save and customer-service entries
/// (both answer that they need a connection this build does not make), the privacy consent in the
/// countries that ask for it, the developer's debug panel (developer builds only) and the version.
/// </summary>
public sealed class GuiOption : GuiWindow
{
    public const string OfflineTerm = "Lobby/option_offline";

    public OnOffSprite BgmButtonSprite, SfxButtonSprite;
    public GameObject? CustomerSupportPanel, SaveCover, GdprButton, DebugButton;
    public Image? ImgBgmButton, ImgSfxButton;
    public Button? BtnClose, BtnBgm, BtnSfx, BtnLanguage, BtnCloudSave, BtnCloudLoad, BtnCustomerSupport, BtnCustomerSupportConfirm,
        BtnCustomerSupportCancel, BtnGdpr, BtnDebug;
    public Text? TxtPlayFabId, TxtVersion, TxtCloudSaveInfo, TxtBgm, TxtSfx, TxtLanguage;
    public GuiLanguageSelection? CtrlLanguage;

    public bool IsSaveCoverShown => SaveCover?.ActiveSelf ?? false;
    public bool IsCustomerSupportShown => CustomerSupportPanel?.ActiveSelf ?? false;

    protected override void Start()
    {
        BtnClose?.OnClick.AddListener(HidePanel);
        BtnBgm?.OnClick.AddListener(OnClickBgm);
        BtnSfx?.OnClick.AddListener(OnClickSfx);
        BtnLanguage?.OnClick.AddListener(() => CtrlLanguage?.ShowPanel());
        BtnCloudSave?.OnClick.AddListener(OnClickSaveGame);
        BtnCloudLoad?.OnClick.AddListener(OnClickLoadGame);
        BtnCustomerSupport?.OnClick.AddListener(() => CustomerSupportPanel.Show(true));
        BtnCustomerSupportConfirm?.OnClick.AddListener(OnClickCustomerSupportConfirm);
        BtnCustomerSupportCancel?.OnClick.AddListener(HideCustomerSupportPanel);
        BtnGdpr?.OnClick.AddListener(OnClickGdpr);
        BtnDebug?.OnClick.AddListener(OnClickDebugButton);
        EventManager.InstanceOrNull?.AddListenerPermanent<EvntLanguageChanged>(_ => { if (IsAlive && IsOpenPanel) UpdateInformation(); });
    }

    public override void ShowPanel()
    {
        PanelObject.SetActive(true);
        SaveCover.Show(false);
        CustomerSupportPanel.Show(false);
        UpdateInformation();
        ReportLobbyOpen(LobbyGuiType.Option);
    }

    public override void HidePanel()
    {
        PanelObject.SetActive(false);
        LobbyDragCooldown();
    }

    public override void ProcessEscapeKey()
    {
        if (IsSaveCoverShown) return;
        if (CtrlLanguage != null && CtrlLanguage.IsOpenPanel) { CtrlLanguage.HidePanel(); return; }
        if (IsCustomerSupportShown) { HideCustomerSupportPanel(); return; }
        HidePanel();
    }

    public void UpdateInformation()
    {
        TxtVersion.Set("ver " + Device.ApplicationVersion);
        GdprButton.Show(GameUtility.IsEeaCountry());
        DebugButton.Show(GuiDebugPanel.DeveloperMode);
        TxtLanguage.Set(LocalizationManager.CurrentLanguage);
        UpdateCsId();
        UpdateCloudSaveInfo();
        UpdateBgmButton();
        UpdateSfxButton();
    }

    public void UpdateCsId()
    {
        var id = CoreManager.InstanceOrNull?.CsId;
        TxtPlayFabId.Set(string.IsNullOrEmpty(id) ? "-" : id);
    }

    /// <summary>The level and gold of a cloud save's description "level-gold"; 0 for a missing or damaged part.</summary>
    public static (int Level, int Gold) ParseCloudDescription(string? description)
    {
        var parts = (description ?? "").Split('-');
        static int Part(string[] p, int i) => i < p.Length && int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return (Part(parts, 0), Part(parts, 1));
    }

    public void UpdateCloudSaveInfo()
        => TxtCloudSaveInfo.Set(Texts.Get("Lobby/option_last_save_no_data", "No cloud save yet."));

    public void UpdateBgmButton()
    {
        if (ImgBgmButton != null) ImgBgmButton.Sprite = BgmButtonSprite.GetSprite(!Audio.MusicMuted) ?? ImgBgmButton.Sprite;
        TxtBgm.Set(Audio.MusicMuted ? Texts.Get("Lobby/option_off", "Off") : Texts.Get("Lobby/option_on", "On"));
    }

    public void UpdateSfxButton()
    {
        if (ImgSfxButton != null) ImgSfxButton.Sprite = SfxButtonSprite.GetSprite(!Audio.SoundMuted) ?? ImgSfxButton.Sprite;
        TxtSfx.Set(Audio.SoundMuted ? Texts.Get("Lobby/option_off", "Off") : Texts.Get("Lobby/option_on", "On"));
    }

    public void OnClickBgm()
    {
        CoreManager.InstanceOrNull?.SaveBgmOption(!Audio.MusicMuted);
        UpdateBgmButton();
    }

    public void OnClickSfx()
    {
        CoreManager.InstanceOrNull?.SaveSfxOption(!Audio.SoundMuted);
        UpdateSfxButton();
    }

    private static void TellOffline()
        => UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get(OfflineTerm, "This needs an online connection, which this version does not have."));

    public void OnClickSaveGame() => TellOffline();
    public void OnClickLoadGame() => TellOffline();

    /// <summary>The customer-service request: there is no service to ask, so the panel closes with a note.</summary>
    public void OnClickCustomerSupportConfirm()
    {
        HideCustomerSupportPanel();
        SaveCover.Show(false);
        UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
            Texts.Get("Lobby/option_cs_error1", "We couldn't reach customer support. Please try again later."), null, null);
    }

    public void HideCustomerSupportPanel() => CustomerSupportPanel.Show(false);

    /// <summary>Asks for the privacy consent again; the player may give or refuse it.</summary>
    public void OnClickGdpr()
    {
        var ui = UIManager.InstanceOrNull;
        if (ui == null) return;
        StartRoutine(ui.AgreementGdprProcess());
    }

    public void OnClickDebugButton()
    {
        if (GuiDebugPanel.DeveloperMode) UIManager.InstanceOrNull?.ShowDebugPanel();
    }
}

/// <summary>The list of languages the localization files offer; choosing one switches the texts at once.</summary>
public sealed class GuiLanguageSelection : GuiWindow
{
    public Transform? TrLanguages;
    public Button? BtnClose;

    private readonly Dictionary<string, Toggle?> _languageGuis = new();
    private bool _built;

    public IReadOnlyDictionary<string, Toggle?> Languages => _languageGuis;

    protected override void Awake() => Build();

    protected override void Start() => BtnClose?.OnClick.AddListener(HidePanel);

    public void Build()
    {
        if (_built || TrLanguages == null) return;
        _built = true;
        string current = LocalizationManager.CurrentLanguage;
        foreach (var child in TrLanguages.GameObject.Children)
        {
            string name = child.Name;
            var toggle = child.Find("Toggle")?.GetComponent<Toggle>();
            if (toggle != null)
            {
                toggle.SetIsOnWithoutNotify(name == current);
                toggle.OnValueChanged.AddListener(on => { if (on) OnSelect(name); });
            }
            _languageGuis[name] = toggle;
        }
    }

    public override void ShowPanel()
    {
        Build();
        string current = LocalizationManager.CurrentLanguage;
        foreach (var (name, toggle) in _languageGuis) toggle?.SetIsOnWithoutNotify(name == current);
        base.ShowPanel();
    }

    /// <summary>Switches to a language; choosing the one in use does nothing.</summary>
    public void OnSelect(string language)
    {
        if (language == LocalizationManager.CurrentLanguage || !LocalizationManager.HasLanguage(language)) return;
        LocalizationManager.CurrentLanguage = language;
        CoreManager.InstanceOrNull?.SaveLanguageOption(LocalizationManager.CurrentLanguage);
        Audio.PlaySound(UIManager.SoundBackKey);
    }
}
