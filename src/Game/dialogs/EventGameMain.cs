using System.Globalization;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// One event mode's main panel: the five step entries, the goal animal, the time left (refreshed every
/// 0.2 s) and an information bubble. The mode-2 panel adds its turn pool (<see cref="EventGameMain100Turn"/>).
/// </summary>
public partial class EventGameMain : Component
{
    public const float TimerInterval = 0.2f;
    public const float BubbleShowSeconds = 0.3f;
    public const float BubbleHideSeconds = 0.4f;
    public static readonly int kExit = Animator.StringToHash("Exit");

    public GameObject? InfoBubble;
    public Transform? TrEntries, TrGoalAnimals;
    public Button? BtnInfo, BtnPlay;
    public Animator? AnimatorInfo;
    public Text? TxtTimer;
    /// <summary>Makes the figure of an event animal the panel has none for yet (the design data loads after the window is built).</summary>
    public Func<Transform, string, GameObject?>? GoalAnimalFactory;

    private readonly List<EventGameStageEntry> _stageEntries = new();
    private float _eventGameUpdateTimer;
    private bool _enabledEventGame;
    private DateTime _eventGameExpDate;
    private bool _onInfoBubbleProcess;
    private bool _collected, _started;

    public IReadOnlyList<EventGameStageEntry> StageEntries => _stageEntries;
    public bool EnabledEventGame => _enabledEventGame;
    public bool IsInfoBubbleShown => InfoBubble?.ActiveSelf ?? false;
    public bool OnInfoBubbleProcess => _onInfoBubbleProcess;

    public override int UpdateOrder => UpdateOrders.Interface;

    protected override void Awake() => CollectEntries();

    protected override void Start() => Bind();

    /// <summary>Connects the panel's buttons (once); the panel may be used before its first frame.</summary>
    public void Bind()
    {
        if (_started) return;
        _started = true;
        StartUp();
    }

    /// <summary>Binds the panel's buttons (once, when it first starts).</summary>
    protected virtual void StartUp()
    {
        BtnInfo?.OnClick.AddListener(OnClickInfo);
        BtnPlay?.OnClick.AddListener(() => UIManager.InstanceOrNull?.CtrlEventGame?.ShowLevelInfo());
    }

    public void CollectEntries()
    {
        if (_collected || TrEntries == null) return;
        _collected = true;
        foreach (var child in TrEntries.GameObject.Children)
            if (child.GetComponent<EventGameStageEntry>() is { } entry) _stageEntries.Add(entry);
    }

    public virtual void UpdateInformation()
    {
        CollectEntries();
        Bind();
        foreach (var entry in _stageEntries) entry.UpdateInformation();
        _enabledEventGame = GuiEventGame.ActiveInfo(out var info);
        _eventGameExpDate = Clock.Now;
        TxtTimer.Set("-");
        if (_enabledEventGame)
        {
            _eventGameExpDate = info.ExpirationDate;
            _eventGameUpdateTimer = 1f;
            UpdateEventGameTimer();
            SelectGoalAnimal(info.GameId);
        }
        HideInfoBubble(false);
    }

    /// <summary>Shows the figure of the event's animal, the one named by the record's photo.</summary>
    public void SelectGoalAnimal(int gameId)
    {
        if (TrGoalAnimals == null) return;
        string photo = DataManager.InstanceOrNull?.GetEventGameData(gameId)?.photo ?? "";
        if (photo.Length > 0 && TrGoalAnimals.GameObject.Find(photo) == null) GoalAnimalFactory?.Invoke(TrGoalAnimals, photo);
        foreach (var child in TrGoalAnimals.GameObject.Children) child.Show(child.Name == photo);
    }

    protected override void Update() => UpdateEventGameTimer();

    public void UpdateEventGameTimer()
    {
        if (!_enabledEventGame) return;
        _eventGameUpdateTimer += Time.DeltaTime;
        if (_eventGameUpdateTimer < TimerInterval) return;
        _eventGameUpdateTimer = 0f;
        var left = _eventGameExpDate - Clock.Now;
        if (left < TimeSpan.Zero)
        {
            _enabledEventGame = false;
            TxtTimer.Set("00:00:00");
            return;
        }
        TxtTimer.Set(LobbyCountdown.Format(left));
    }

    // ---- information bubble ----

    private void OnClickInfo()
    {
        if (InfoBubble == null || InfoBubble.ActiveSelf || _onInfoBubbleProcess) return;
        StopAllRoutines();
        StartRoutine(ShowInformationBubbleProcess());
    }

    public void HideInfoBubble(bool immediately)
    {
        if (immediately)
        {
            StopAllRoutines();
            _onInfoBubbleProcess = false;
            InfoBubble.Show(false);
            return;
        }
        if (_onInfoBubbleProcess || !GameObject.ActiveInHierarchy) return;
        StartRoutine(HideInformationBubbleProcess());
    }

    private IEnumerator<object?> ShowInformationBubbleProcess()
    {
        _onInfoBubbleProcess = true;
        InfoBubble.Show(true);
        yield return new WaitForSeconds(BubbleShowSeconds);
        _onInfoBubbleProcess = false;
    }

    private IEnumerator<object?> HideInformationBubbleProcess()
    {
        _onInfoBubbleProcess = true;
        AnimatorInfo?.SetTrigger(kExit);
        yield return new WaitForSeconds(BubbleHideSeconds);
        InfoBubble.Show(false);
        _onInfoBubbleProcess = false;
    }

    /// <summary>A panel closed in the middle of a bubble step stops it, so the next opening may show it again.</summary>
    protected override void OnDisable() => _onInfoBubbleProcess = false;

    protected static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One step of an event mode: passed, current, or to come, with the reward still to win.</summary>
public sealed class EventGameStageEntry : Component
{
    public int Mode, StageNumber;
    public OnOffSprite SlotSprite;
    public GameObject? Current, RewardIcon;
    public Image? ImgSlot;
    public BgText TxtNumber;

    public bool IsCurrent => Current?.ActiveSelf ?? false;
    public bool ShowsReward => RewardIcon?.ActiveSelf ?? false;
    private bool _passed;

    /// <summary>The step lies behind the current one (its slot shows the Off sprite).</summary>
    public bool IsPassed => _passed;

    public void UpdateInformation()
    {
        if (!GuiEventGame.ActiveInfo(out var info)) return;
        if (DataManager.InstanceOrNull?.GetEventGameData(info.GameId) is not { } record || record.mode != Mode) return;
        Current.Show(info.CurrentStage == StageNumber);
        RewardIcon.Show(info.StageRecord < StageNumber);
        _passed = StageNumber < info.CurrentStage;
        if (ImgSlot != null) ImgSlot.Sprite = SlotSprite.GetSprite(!_passed);
        TxtNumber.SetText(StageNumber.ToString(CultureInfo.InvariantCulture));
    }
}
