using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The options: music and sound switches, the language list, sign-in to the games service, the cloud
/// save and load with the last cloud save's description, the customer-service request with the player's
/// customer-service id, the support mail and the store links (opened outside the game once the player
/// agrees), the privacy consent in the countries that ask for it, the developer's debug panel (developer
/// builds only) and the version. Without a server the online entries say that they need one.
/// </summary>
public sealed partial class GuiOption : GuiWindow
{
    public const string OfflineTerm = "Lobby/option_offline";

    public OnOffSprite BgmButtonSprite, SfxButtonSprite;
    public GameObject? CustomerSupportPanel, SaveCover, GdprButton, DebugButton;
    public Image? ImgBgmButton, ImgSfxButton;
    public Button? BtnBgm, BtnSfx, BtnLanguage, BtnSocialLogin, BtnCloudSave, BtnCloudLoad, BtnCustomerSupport, BtnCustomerSupportConfirm,
        BtnCustomerSupportCancel, BtnSupport, BtnRateUs, BtnMoreGames, BtnGdpr, BtnDebug;
    public Text? TxtPlayFabId, TxtVersion, TxtLoginTitle, TxtCloudSaveInfo, TxtBgm, TxtSfx, TxtLanguage;
    public GuiLanguageSelection? CtrlLanguage;

    public bool IsSaveCoverShown => SaveCover?.ActiveSelf ?? false;
    public bool IsCustomerSupportShown => CustomerSupportPanel?.ActiveSelf ?? false;

    protected override void Start()
    {
        BtnBgm?.OnClick.AddListener(OnClickBgm);
        BtnSfx?.OnClick.AddListener(OnClickSfx);
        BtnLanguage?.OnClick.AddListener(() => CtrlLanguage?.ShowPanel());
        BtnSocialLogin?.OnClick.AddListener(OnClickSocialLogin);
        BtnCloudSave?.OnClick.AddListener(OnClickSaveGame);
        BtnCloudLoad?.OnClick.AddListener(OnClickLoadGame);
        BtnCustomerSupport?.OnClick.AddListener(() => CustomerSupportPanel.Show(true));
        BtnCustomerSupportConfirm?.OnClick.AddListener(OnClickCustomerSupportConfirm);
        BtnCustomerSupportCancel?.OnClick.AddListener(HideCustomerSupportPanel);
        BtnSupport?.OnClick.AddListener(OnClickSupport);
        BtnRateUs?.OnClick.AddListener(OnClickRateUs);
        BtnMoreGames?.OnClick.AddListener(OnClickMoreGames);
        BtnGdpr?.OnClick.AddListener(OnClickGdpr);
        BtnDebug?.OnClick.AddListener(OnClickDebugButton);
        EventManager.InstanceOrNull?.AddListenerPermanent<EvntLanguageChanged>(_ => { if (IsAlive && IsOpenPanel) UpdateInformation(); });
        _core = CoreManager.InstanceOrNull;
        if (_core != null) _core.CloudSaveInfoChanged += OnCloudSaveInfoChanged;
    }

    private CoreManager? _core;

    private void OnCloudSaveInfoChanged()
    {
        if (IsAlive && IsOpenPanel) UpdateCloudSaveInfo();
    }

    protected override void OnDestroy()
    {
        if (_core != null) _core.CloudSaveInfoChanged -= OnCloudSaveInfoChanged;
        base.OnDestroy();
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
        TxtVersion.Show(() => Texts.Get("Lobby/option_version", "ver {VALUE}").Replace("{VALUE}", Device.ApplicationVersion));
        GdprButton.Show(GameUtility.IsEeaCountry());
        DebugButton.Show(GuiDebugPanel.DeveloperMode);
        TxtLanguage.Set(LocalizationManager.DisplayName(LocalizationManager.CurrentLanguage));
        UpdateLoginTitle();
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

    private void UpdateLoginTitle()
        => TxtLoginTitle.Set(OnlineServices.Cloud.IsSignedIn ? Texts.Term("Lobby/option_logout", "Sign out") : Texts.Term("Lobby/option_login", "Sign in"));

    /// <summary>The last cloud save's time, stage and gold; the no-data text without one.</summary>
    public void UpdateCloudSaveInfo()
    {
        if (CoreManager.InstanceOrNull?.CloudSaveData is not { Description.Length: > 0 } game)
        {
            TxtCloudSaveInfo.Set(Texts.Term("Lobby/option_last_save_no_data", "No cloud save yet."));
            return;
        }
        var (level, gold) = ParseCloudDescription(game.Description);
        var modified = game.ModifiedUtc;
        TxtCloudSaveInfo.Show(() => Texts.Get("Lobby/option_last_save", "Last cloud save: {DATE}\nStage {LEVEL}, {GOLD} gold")
            .Replace("{DATE}", CoreManager.FormatCloudDate(modified))
            .Replace("{LEVEL}", level.ToString(CultureInfo.InvariantCulture))
            .Replace("{GOLD}", gold.ToString(CultureInfo.InvariantCulture)));
    }

    public void UpdateBgmButton()
    {
        if (ImgBgmButton != null) ImgBgmButton.Sprite = BgmButtonSprite.GetSprite(!Audio.MusicMuted) ?? ImgBgmButton.Sprite;
        TxtBgm.Set(Audio.MusicMuted ? Texts.Term("Lobby/option_off", "Off") : Texts.Term("Lobby/option_on", "On"));
    }

    public void UpdateSfxButton()
    {
        if (ImgSfxButton != null) ImgSfxButton.Sprite = SfxButtonSprite.GetSprite(!Audio.SoundMuted) ?? ImgSfxButton.Sprite;
        TxtSfx.Set(Audio.SoundMuted ? Texts.Term("Lobby/option_off", "Off") : Texts.Term("Lobby/option_on", "On"));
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

    /// <summary>No server to ask: the game runs offline.</summary>
    private static bool IsOffline => string.IsNullOrEmpty(WebSettings.EndpointBase);

    private static void TellOffline()
        => UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get(OfflineTerm, "This needs a connection to the game's server, and none is set."));

    // ---- sign-in, cloud save and load ----

    public void OnClickSocialLogin()
    {
        if (OnlineServices.Cloud.IsSignedIn) { LogoutSocial(); return; }
        LoginSocial(() =>
        {
            Log.Info("Authentication successful");
            UpdateLoginTitle();
            CoreManager.InstanceOrNull?.OpenSavedGame();
        }, () =>
        {
            Log.Info("Authentication failed");
            UpdateLoginTitle();
        });
    }

    public void LogoutSocial()
    {
        OnlineServices.Cloud.SignOut();
        UpdateLoginTitle();
        CoreManager.InstanceOrNull?.SetSocialLogin(false);
    }

    /// <summary>Signs in unless signed in already; a failure says why (no server, or the server did not let us in).</summary>
    public void LoginSocial(Action success, Action? failure)
    {
        if (OnlineServices.Cloud.IsSignedIn) { success(); return; }
        if (IsOffline) { TellOffline(); failure?.Invoke(); CoreManager.InstanceOrNull?.SetSocialLogin(false); return; }
        SaveCover.Show(true);
        OnlineServices.Cloud.SignIn(ok =>
        {
            if (!IsAlive) return;
            SaveCover.Show(false);
            if (ok)
            {
                CoreManager.InstanceOrNull?.SetSocialLogin(true);
                UpdateLoginTitle();
                success();
                return;
            }
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Lobby/option_login_failed", "Sign-in failed. Please try again later."));
            failure?.Invoke();
            CoreManager.InstanceOrNull?.SetSocialLogin(false);
        });
    }

    public void OnClickSaveGame() => CloudCall(OnClickSaveGame, core => core.RequestSaveGameCloud(CallbackCloudSave));
    public void OnClickLoadGame() => CloudCall(OnClickLoadGame, core => core.RequestLoadGameCloud(CallbackCloudLoad));

    /// <summary>Signed out: signs in and, once in, presses the same button again; signed in: covers the window and asks.</summary>
    private void CloudCall(Action again, Action<CoreManager> request)
    {
        if (!OnlineServices.Cloud.IsSignedIn) { LoginSocial(again, null); return; }
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        SaveCover.Show(true);
        request(core);
    }

    public void CallbackCloudSave(bool success) => AfterCloudCall(success, "Lobby/option_save_success_msg", "Your progress is saved to the cloud.");
    public void CallbackCloudLoad(bool success) => AfterCloudCall(success, "Lobby/option_load_success_msg", "Your progress was loaded from the cloud.");

    private void AfterCloudCall(bool success, string term, string fallback)
    {
        if (!IsAlive) return;
        SaveCover.Show(false);
        UpdateCsId();
        UpdateCloudSaveInfo();
        if (success) UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get(term, fallback));
        else if (CloudFailureText(CoreManager.InstanceOrNull?.LastCloudFailure ?? CloudFailure.None) is { } why)
            UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"), why, null, null);
    }

    /// <summary>What the player is told of a cloud call that did not work; null where nothing is to be told (a no).</summary>
    public static string? CloudFailureText(CloudFailure why) => why switch
    {
        CloudFailure.Busy => Texts.Get("Lobby/option_cloud_busy", "The last cloud request is still running. Please wait a moment."),
        CloudFailure.Unreachable => Texts.Get("Lobby/option_cloud_unreachable", "The cloud could not be reached. Please check the connection and try again."),
        CloudFailure.NoCopy => Texts.Get("Lobby/option_last_save_no_data", "No cloud save yet."),
        CloudFailure.LoadFailed => Texts.Get("Lobby/option_load_failed_msg", "The cloud save could not be loaded. The progress on this device is unchanged."),
        CloudFailure.SaveFailed => Texts.Get("Lobby/option_save_failed_msg", "Your progress could not be saved to the cloud. Please try again later."),
        CloudFailure.Conflict => Texts.Get("Lobby/option_save_conflict_msg", "Another device saved to the cloud in the meantime, so nothing was replaced. Load the cloud save, or save again to choose."),
        _ => null,
    };

    // ---- customer service ----

    /// <summary>The customer-service request; the cover stays up until its answer, which always comes.</summary>
    public void OnClickCustomerSupportConfirm()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || IsOffline)
        {
            HideCustomerSupportPanel();
            UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
                Texts.Get("Lobby/option_cs_error1", "We couldn't reach customer support. Please try again later."), null, null);
            return;
        }
        SaveCover.Show(true);
        core.RequestCustomerService(answer =>
        {
            if (!IsAlive) return;
            if (answer is { result: 100 }) UpdateCsId();
            HideCustomerSupportPanel();
            SaveCover.Show(false);
            // No answer at all (no connection, or one that could not be read): the player is told.
            if (answer == null)
                UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.OK, Texts.Get("Common/notice", "Notice"),
                    Texts.Get("Lobby/option_cs_error1", "We couldn't reach customer support. Please try again later."), null, null);
        });
    }

    // ---- mail and store links ----

    /// <summary>URL escaping in which a blank is "%20", as mail programs expect, never "+".</summary>
    public static string EscapeUrl(string text) => Uri.EscapeDataString(text).Replace("+", "%20");

    /// <summary>The support mail: a note to fill in and the facts support needs (device, system, version, player id).</summary>
    public static string SupportMailUrl()
    {
        var body = new System.Text.StringBuilder();
        void Line(string line) => body.Append(line).Append('\n');
        Line(Texts.Get("Lobby/option_mailto_desc", "Please tell us what happened."));
        for (int i = 0; i < 4; i++) Line("");
        Line("--------------");
        Line($"Device Mode: {Device.DeviceModel}");
        Line($"Device OS: {Device.OperatingSystem}");
        Line($"Game Version: {Device.ApplicationVersion}");
        Line($"Player Id: {PlayFabManager.InstanceOrNull?.PlayFabId}");
        Line("--------------");
        var subject = Texts.Get("Lobby/option_mailto_title", "Brindlemoor support request");
        return "mailto:" + WebSettings.SupportAddress + "?subject=" + EscapeUrl(subject) + "&body=" + EscapeUrl(body.ToString());
    }

    public void OnClickSupport() => LinkConfirmation.Ask(SupportMailUrl());
    public void OnClickRateUs() => LinkConfirmation.Ask(WebSettings.StorePage);
    public void OnClickMoreGames() => LinkConfirmation.Ask(WebSettings.DeveloperPage);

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
