/*
 * Puts the lobby's panels behind one singleton that shows, hides and queries them. Most methods
 * are one-line forwards through nullable fields, and the open flags are read from the panels
 * themselves, with no copy kept here. Start sets the drag threshold and subscribes to the lobby
 * event; when that reports an entry, the main menu is shown and the money panel is told. The cover
 * methods and InitializeProcess are enumerators that the caller has to run, while ShowToastMessage
 * starts its own routine and keeps the handle so that a newer message can replace it.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The lobby canvas's manager: holds the lobby's panels and answers for them, owns the event cover, the
/// chapter-change cover and the toast, starts reward flights and handles the lobby's part of the back key.
/// Every panel is optional; an operation on a missing one does nothing.
/// </summary>
public sealed class UILobbyManager : Singleton<UILobbyManager>
{
    public GameObject? EventCover;
    public GameObject? ChapterChangeCover;
    public Image? ImgChapterChangeCover;
    public GameObject? ToastMessage;
    public Text? TxtToastMessage;
    /// <summary>
    /// Parent handed to each floating reward when its flight starts.
    /// </summary>
    public RectTransform? TrFloatingObjectsTop;
    public Canvas? DefaultCanvas;

    /// <summary>
    /// Nothing in this class assigns these panels; each use below tolerates null, and a missing
    /// panel counts as closed.
    /// </summary>
    public LobbyMainMenu? CtrlMainMenu;
    public LobbyMoney? CtrlMoney;
    public LobbyChapterCompleteReward? CtrlChapterCompleteReward;
    public LobbyAnimalDetailInfo? CtrlAnimalDetailInfo;
    public LobbyRescueCenter? CtrlRescueCenter;
    public LobbyWeeklyReward? CtrlWeeklyReward;
    public LobbyShopLimitedFirst? CtrlShopLimitedFirst;

    /// <summary>Seconds a toast stays before it leaves, and how long it takes to leave.</summary>
    public const float ToastShowSeconds = 2.5f, ToastExitSeconds = 1.5f;

    /// <summary>
    /// Set while a toast is running and cleared by the routine's last step; ShowToastMessage reads
    /// it to tell whether there is one to cut short.
    /// </summary>
    private Routine? _toastRoutine;

    public override int UpdateOrder => UpdateOrders.Interface;

    /// <summary>True while a toast routine runs.</summary>
    public bool IsToastShown => ToastMessage?.ActiveSelf ?? false;

    protected override void Start()
    {
        // A copy that is not the singleton stops here; otherwise it would subscribe too, and one
        // lobby entry would be answered twice.
        if (!IsInstance) return;
        // Half a centimetre converted to pixels (2.54 cm to the inch): at 96 dpi, 96 × 0.5 / 2.54
        // ≈ 18.9, so 19 pixels. A dpi of 0 still gives a threshold of 1.
        EventSystem.PixelDragThreshold = Math.Max(1, (int)MathF.Round(Screen.Dpi * 0.5f / 2.54f));
        EventManager.InstanceOrNull?.AddListener<EvntLobbyEnter>(OnEvent);
    }

    private void OnEvent(EvntLobbyEnter e)
    {
        // The same event type carries other phases too; only the entry itself may bring the panels
        // up.
        if (e.Phase != EvntLobbyEnter.PhaseType.OnEnter) return;
        CtrlMainMenu?.ShowPanel();
        CtrlMoney?.OnEnter();
    }

    public IEnumerator<object?> InitializeProcess()
    {
        // This runs when the enumerator is first advanced, not when InitializeProcess is called.
        CtrlRescueCenter?.OnInitialize();
        yield return null;
    }

    public void SendEvent_OpenLobbyGui(LobbyGuiType type)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        // The bus supplies the event object, and its type is filled in before queueing so that
        // listeners find it set.
        var e = bus.GetEvent<EvntLobbyMenuOpen>();
        e.GuiType = type;
        bus.QueueEvent(e);
    }

    // ---- queries ----

    /// <summary>A window is open that pauses the world map.</summary>
    public bool IsOpenLobbyMenu()
    {
        // WorldChapter ignores animal taps while this is true. The chapter-complete and weekly
        // rewards do not count here; they have queries of their own below.
        var ui = UIManager.InstanceOrNull;
        if (ui != null && (ui.IsOpenLevelInfo || ui.IsOpenShop || ui.IsOpenHeartShop || ui.IsOpenOption)) return true;
        return (CtrlRescueCenter?.IsOpenPanel ?? false) || (CtrlAnimalDetailInfo?.IsOpenPanel ?? false);
    }

    public bool IsOpenChapterCompleteReward() => CtrlChapterCompleteReward?.IsOpenPanel ?? false;
    public bool IsOpenWeeklyReward => CtrlWeeklyReward?.IsOpenPanel ?? false;

    /// <summary>No banner advertisement and no display cutout on this platform: both measures are 0.</summary>
    public float CalcBannerAdHeight() => 0f;
    public float CalcCutout() => 0f;

    /// <summary>
    /// These three return null when the panel is missing, so callers need a fallback position.
    /// </summary>
    public RectTransform? GetRttrStartButton() => CtrlMainMenu?.RttrStartButton;
    public RectTransform? GetRttrHeartIcon() => CtrlMoney?.RttrHeartIcon;
    public RectTransform? GetRttrGoldIcon() => CtrlMoney?.RttrGoldIcon;

    // ---- forwarders ----

    public void ShowMainMenu() => CtrlMainMenu?.ShowPanel();
    public void HideMainMenu() => CtrlMainMenu?.HidePanel();
    public void RefreshMainMenu() => CtrlMainMenu?.UpdateInformation();
    public void ShowMainMenuEventScenePanels() => CtrlMainMenu?.ShowEventScenePanels();
    public void HideMainMenuEventScenePanels() => CtrlMainMenu?.HideEventScenePanels();
    public void UpdateMainMenuGoalAnimals(int stageNumber) => CtrlMainMenu?.UpdateGoalAnimals(stageNumber);
    public void DisableGoalAnimal(int stageNumber) => CtrlMainMenu?.DisableGoalAnimal(stageNumber);
    public void EnableGoalAnimal(int stageNumber) => CtrlMainMenu?.EnableGoalAnimal(stageNumber);
    public void HideChapterRewardButton() => CtrlMainMenu?.HideChapterRewardButton();
    public void ShowMoneyPanel() => CtrlMoney?.ShowPanel();
    public void HideMoneyPanel() => CtrlMoney?.HidePanel();
    public void ShowWeeklyReward() => CtrlWeeklyReward?.ShowPanel();
    public void ShowShopLimitedFirst() => CtrlShopLimitedFirst?.ShowPanel();
    public void ShowAnimalDetailInfo(string animalId, int stageNumber) => CtrlAnimalDetailInfo?.ShowPanel(animalId, stageNumber);
    public void ShowChapterCompleteReward(int chapterNumber) => CtrlChapterCompleteReward?.ShowPanel(chapterNumber);
    public void ShowRescueCenter() => CtrlRescueCenter?.ShowPanel();

    // ---- presentation ----

    public static string FloatingRewardTemplate(int rewardType) => rewardType switch
    {
        1 or 2 => "Floating_Reward_Heart",
        3 => "Floating_Reward_Gold",
        _ => "Floating_Reward_Item",
    };

    public FloatingReward? CreateFloatingReward(int rewardType, RectTransform? rttrStart)
    {
        // Type 3, for example, asks the pool for "Floating_Reward_Gold"; with no pool, or nothing
        // from it, the result is null.
        var obj = ObjectPoolManager.InstanceOrNull?.Get(FloatingRewardTemplate(rewardType));
        var flight = obj?.GetComponent<FloatingReward>();
        if (flight == null)
        {
            // An object without the flight component is of no use here, but it was taken from the
            // pool and has to go back.
            if (obj != null) ObjectPoolManager.InstanceOrNull?.Return(obj);
            return null;
        }
        // Type and start are set before Use, which receives only the parent, so that they are
        // already in place when it runs.
        flight.RewardType = rewardType;
        flight.RttrStart = rttrStart;
        flight.Use(TrFloatingObjectsTop);
        return flight;
    }

    public void ShowToastMessage(string message)
    {
        // The old routine has to be stopped, not just overwritten: left running, it would reach
        // its end during the new message and hide it early.
        if (_toastRoutine != null)
        {
            StopRoutine(_toastRoutine);
            _toastRoutine = null;
            ToastMessage?.SetActive(false);
        }
        _toastRoutine = StartRoutine(ToastProcess(message));
    }

    /// <summary>
    /// A full toast lasts 2.5 + 1.5 = 4 seconds. The routine also runs its time when there is no
    /// toast object to show.
    /// </summary>
    private IEnumerator<object?> ToastProcess(string message)
    {
        var rt = ToastMessage?.RectTransform;
        ToastMessage?.SetActive(true);
        if (TxtToastMessage != null) TxtToastMessage.Value = message;
        if (rt != null)
        {
            // A toast that was cut short can leave its scale tween running, which would pull
            // against the one started below.
            Tween.Kill(rt);
            var rest = rt.AnchoredPosition;
            // The scale is set outright because an interrupted toast may have stopped at any size;
            // it then grows from 60% to full.
            rt.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            rt.ScaleTo(Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
        yield return new WaitForSeconds(ToastShowSeconds);
        // The shrink takes 0.3 of the 1.5 seconds waited next, so for the remaining 1.2 the toast
        // is tiny but still active, and IsToastShown stays true.
        if (rt != null) rt.ScaleTo(new Vector3(0.01f, 0.01f, 1f), 0.3f).SetEase(Ease.InBack);
        yield return new WaitForSeconds(ToastExitSeconds);
        ToastMessage?.SetActive(false);
        if (rt != null) rt.LocalScale = Vector3.One;
        // Cleared last, so that the next message does not try to stop a routine that has already
        // ended.
        _toastRoutine = null;
    }

    public void ShowEventCover() => EventCover?.SetActive(true);

    public IEnumerator<object?> ExitEventCoverProcess()
    {
        // Keeps the cover up a moment longer before it is switched off.
        yield return new WaitForSeconds(0.2f);
        EventCover?.SetActive(false);
    }

    public IEnumerator<object?> FadeInChapterChangeCoverProcess()
    {
        ChapterChangeCover?.SetActive(true);
        if (ImgChapterChangeCover != null)
        {
            // Starts from transparent whatever alpha an earlier fade left behind; the colour
            // itself is kept.
            ImgChapterChangeCover.Color = ImgChapterChangeCover.Color.WithAlpha(0f);
            ImgChapterChangeCover.FadeTo(1f, 0.5f).SetUpdate(true);
        }
        // The fade takes 0.5 seconds, so the cover is fully opaque for about 0.15 before the
        // caller goes on. The wait counts real time, so a changed time scale does not stretch it.
        yield return new WaitForSecondsRealtime(0.65f);
    }

    public IEnumerator<object?> FadeOutChapterChangeCoverProcess()
    {
        ImgChapterChangeCover?.FadeTo(0f, 1f).SetUpdate(true);
        // Outlasts the 1 second fade by 0.1, so the cover is not switched off while still partly
        // visible.
        yield return new WaitForSecondsRealtime(1.1f);
        ChapterChangeCover?.SetActive(false);
    }

    /// <summary>
    /// On lobby entry: registers the first offers once five stages are cleared, then opens their window
    /// while either can still be bought. The registration is saved at once so a quit cannot restart the offer.
    /// </summary>
    public void ProcessShopLimitedFirstOnEnter()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        // The second test keeps later entries from registering again, which would start the three
        // days afresh.
        if (core.LastClearedStageId > 4 && !core.IsExistFirstLimitedShopItem())
        {
            core.RegisterLimitedShopItem(CoreManager.LimitedShopItem1, Clock.Now.AddDays(3));
            core.RegisterLimitedShopItem(CoreManager.LimitedShopItem2, Clock.Now.AddDays(3));
            core.SaveData();
        }
        // An item without an entry makes its lookup false, and its state is then not read. One
        // active item of the two is enough.
        bool show = core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem1, out var first) && first.State == Common.ObjectModel.LimitedItemInfo.StateType.Active
                 || core.GetLimitedShopItemInfo(CoreManager.LimitedShopItem2, out var second) && second.State == Common.ObjectModel.LimitedItemInfo.StateType.Active;
        // with no store the offer's buttons could only say it is not for sale: it waits behind its icon
        if (show && CoreManager.StoreOpen) ShowShopLimitedFirst();
    }

    /// <summary>The lobby's part of the back key, after the shared windows had their turn.</summary>
    public void UpdateEscapeKey()
    {
        // One press is used up by the first open panel in this order, hence the return after each.
        // The two reward panels get handlers of their own instead of a plain HidePanel. The quit
        // dialogue comes up only when all five are closed.
        if (CtrlChapterCompleteReward is { IsOpenPanel: true }) { CtrlChapterCompleteReward.OnClickBackground(); return; }
        if (CtrlAnimalDetailInfo is { IsOpenPanel: true }) { CtrlAnimalDetailInfo.HidePanel(); return; }
        if (CtrlRescueCenter is { IsOpenPanel: true }) { CtrlRescueCenter.HidePanel(); return; }
        if (CtrlWeeklyReward is { IsOpenPanel: true }) { CtrlWeeklyReward.ProcessEscapeKey(); return; }
        if (CtrlShopLimitedFirst is { IsOpenPanel: true }) { CtrlShopLimitedFirst.HidePanel(); return; }
        UIManager.InstanceOrNull?.ShowApplicationQuitDialogue();
    }
}
