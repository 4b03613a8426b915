/*
 * Fills and drives the panel that opens when a stage is lost. InGameResult binds it through
 * EnsureBound, then activates it and calls UpdateInformations, which rewrites the texts, the goal
 * slots and the pop-in each time. The slots are read once from the children of ParentObjectives
 * and reused by position. The continue button is handled by InGameResult, which calls back
 * ShowShortOfGold when the purchase is refused. Giving up, by the confirm button or the back key,
 * runs ProcessExit.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The failure panel: the goals still missing, the continue offer and giving up.</summary>
public sealed class InGameResultFailure : Component
{
    public sealed class ObjectiveInfo
    {
        /// <summary>
        /// RemainCount and TxtCount both come from the child named "Count"; a part the slot lacks
        /// stays null and is skipped.
        /// </summary>
        public GameObject? Go, CheckMark, RemainCount;
        public Image? ImgSlot, ImgIcon;
        public Text? TxtCount;
    }

    /// <summary>
    /// The bar's Y before PlaceTopBar subtracts the banner and cutout heights.
    /// </summary>
    public float DefaultTopBarPosition;
    /// <summary>
    /// Indexed by stage difficulty; a difficulty outside the array leaves the slot's sprite
    /// unchanged.
    /// </summary>
    public Sprite?[] GoalSlotSprites = Array.Empty<Sprite?>();
    public GameObject? EventGameNotiCover, ShortOfGold;
    public Transform? ParentObjectives;
    public RectTransform? RttrTopBar, RttrPanelBody;
    public Button? BtnConfirm, BtnShop;
    public Text? TxtContinuePrice, TxtAddedMoveCount, TxtMoney;
    public ResultShopItemPanel? CtrlResultShopPanel;

    private readonly List<ObjectiveInfo> _objectiveInfos = new();
    private bool _built;

    public IReadOnlyList<ObjectiveInfo> Objectives { get { EnsureBuilt(); return _objectiveInfos; } }

    private void EnsureBuilt()
    {
        if (_built) return;
        // Set before the null check, so ParentObjectives and its children must be in place before
        // the first call; slots added later are not picked up.
        _built = true;
        if (ParentObjectives == null) return;
        foreach (var child in ParentObjectives.GameObject.Children)
            _objectiveInfos.Add(new ObjectiveInfo
            {
                Go = child,
                CheckMark = child.Find("Check"),
                RemainCount = child.Find("Count"),
                TxtCount = child.Find("Count")?.GetComponent<Text>(),
                ImgSlot = child.Find("Slot")?.GetComponent<Image>(),
                ImgIcon = child.Find("Icon")?.GetComponent<Image>(),
            });
    }

    private bool _bound;

    protected override void Start() => EnsureBound();

    /// <summary>Binds the buttons and the gold listener once (the panel may be opened before it ever started).</summary>
    public void EnsureBound()
    {
        // Start, InGameResult and UpdateInformations may all come here; without this guard a
        // second pass would add the click handlers again.
        if (_bound) return;
        _bound = true;
        BtnConfirm?.OnClick.AddListener(ProcessExit);
        BtnShop?.OnClick.AddListener(() => UIManager.InstanceOrNull?.ShowShop());
        EventManager.InstanceOrNull?.AddListener<EvntMoneyUpdated>(OnEvent);
    }

    protected override void OnDestroy() => EventManager.InstanceOrNull?.RemoveListener<EvntMoneyUpdated>(OnEvent);

    public void UpdateInformations()
    {
        EnsureBound();
        if (TxtAddedMoveCount != null) TxtAddedMoveCount.Value = "+" + GameUtility.GetSettingContinuedMoveCount();
        if (TxtContinuePrice != null) TxtContinuePrice.Value = GameUtility.GetContinuePrice().ToString();
        if (TxtMoney != null) TxtMoney.Value = (CoreManager.InstanceOrNull?.Gold ?? 0).ToString();
        // Clears the notice a refused continue left from an earlier opening.
        ShortOfGold?.SetActive(false);
        CtrlResultShopPanel?.SelectItem(false);
        InGameResultSuccess.PlaceTopBar(RttrTopBar, DefaultTopBarPosition);
        UpdateObjectives();
        if (RttrPanelBody != null)
        {
            // A pop-in still running would go on writing the scale over the reset to 0.7.
            Tween.Kill(RttrPanelBody);
            RttrPanelBody.LocalScale = new Vector3(0.7f, 0.7f, 1);
            RttrPanelBody.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        }
    }

    public void ShowShortOfGold() => ShortOfGold?.SetActive(true);

    public void UpdateObjectives()
    {
        EnsureBuilt();
        var stage = InGameStageInfo.Current();
        // Slots are hidden first because the loop only turns on as many as there are goals: with
        // five slots and two goals, the last three stay hidden.
        foreach (var o in _objectiveInfos) o.Go?.SetActive(false);
        var gm = GameManager.InstanceOrNull;
        int index = 0;
        foreach (var (type, _) in stage.Goals)
        {
            // Goals beyond the available slots are not shown.
            if (index >= _objectiveInfos.Count) break;
            var o = _objectiveInfos[index++];
            o.Go?.SetActive(true);
            if (o.ImgSlot != null && stage.Difficulty >= 0 && stage.Difficulty < GoalSlotSprites.Length) o.ImgSlot.Sprite = GoalSlotSprites[stage.Difficulty];
            if (o.ImgIcon != null) o.ImgIcon.Sprite = HudKit.GoalIcon(type);
            // Without a board the count falls to 0, which shows the goal as checked.
            int remaining = gm?.GetObjectiveCount(type) ?? 0;
            o.RemainCount?.SetActive(remaining > 0);
            o.CheckMark?.SetActive(remaining <= 0);
            if (remaining > 0 && o.TxtCount != null) o.TxtCount.Value = remaining.ToString();
        }
        HudKit.CentreActive(ParentObjectives, 130f);
    }

    public void OnEvent(EvntMoneyUpdated e)
    {
        // The amount is read from CoreManager, the event only telling which currency changed.
        if (e.MoneyType == MoneyType.Gold && TxtMoney != null) TxtMoney.Value = (CoreManager.InstanceOrNull?.Gold ?? 0).ToString();
    }

    /// <summary>Giving up: normal play leads on as a retire does; an event stage first shows its notice.</summary>
    public void ProcessExit()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null)
        {
            // The developer's stage view has no lobby or stage dialog: giving up opens the stage again.
            if (GameManager.InstanceOrNull is { Request.IsDevView: true })
            {
                Audio.PlaySound("UI_General_Tab");
                DevStageView.Replay();
            }
            return;
        }
        Audio.PlaySound("UI_General_Tab");
        // In an event stage the first call only opens the notice; the next finds it active and
        // leaves. Without a cover object the first call leaves at once.
        if (core.GameMode == GameMode.Event && EventGameNotiCover is { ActiveSelf: false })
        {
            EventGameNotiCover.SetActive(true);
            return;
        }
        InGameResult.LeaveFailedStage(core.StageNumber);
    }
}
