using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The rescue center: one card per rescue book with the animals of its chapters, the book's reward state
/// and a way to its reward, the animal time-reward slots, and the album: one photo and date for each completed
/// event game, 5 on the first page, 10 on the second and 15 on each later one.
/// </summary>
public sealed class LobbyRescueCenter : LobbyWindow
{
    public const string CardTemplate = "AnimalList_Entry";

    public const int Page1Frames = 5, Page2Frames = 10, LaterPageFrames = 15;

    public GameObject? NormalPanel, EventPanel, GoAnimalTimeRewards, RedDot;
    public GameObject? GoEventPage1, GoEventPage2, GoEventPage3, GoEventPrevButton, GoEventNextButton;
    public Button? BtnEventPanelPrev, BtnEventPanelNext;
    public EventAnimalResultPanel? CtrlEventResultPanel1, CtrlEventResultPanel2, CtrlEventResultPanel3;
    public Transform? TrAnimalBooks, TrTabNormal, TrTabEvent;
    public Image? ImgTabNormal, ImgTabEvent;
    public Button? BtnTabNormal, BtnTabEvent;
    public ScrollRect? SrAnimalBooks;
    public Text? TxtEventEmpty;

    private readonly List<RescueAnimalEntry> _entries = new();
    private AnimalTimeRewardEntry[] _animalTimeRewards = Array.Empty<AnimalTimeRewardEntry>();
    private int _category = 1;
    private int _eventPageEnd = 1;
    public int EventPage { get; private set; } = 1;

    public IReadOnlyList<RescueAnimalEntry> Cards => _entries;
    public int Category => _category;
    public int EventPageEnd => _eventPageEnd;

    protected override void Awake()
    {
        _animalTimeRewards = GoAnimalTimeRewards?.GetComponentsInChildren<AnimalTimeRewardEntry>(true).ToArray() ?? Array.Empty<AnimalTimeRewardEntry>();
    }

    protected override void Start()
    {
        base.Start();
        BtnTabNormal?.OnClick.AddListener(() => { LobbySound.Play("UI_General_Tab"); SelectCategory(1); });
        BtnTabEvent?.OnClick.AddListener(() => { LobbySound.Play("UI_General_Tab"); SelectCategory(2); });
        BtnEventPanelPrev?.OnClick.AddListener(() => TurnEventPage(-1));
        BtnEventPanelNext?.OnClick.AddListener(() => TurnEventPage(1));
        EventManager.InstanceOrNull?.AddListener<EvntBookRewardAcquired>(OnEvent);
    }

    /// <summary>Builds the book cards, once per lobby.</summary>
    public void OnInitialize()
    {
        if (_entries.Count > 0) return;
        var data = DataManager.InstanceOrNull;
        var pool = ObjectPoolManager.InstanceOrNull;
        if (data == null || pool == null) return;
        foreach (var book in data.BookDatas)
        {
            if (book.Key == "book_none") continue;
            var obj = pool.Get(CardTemplate);
            var card = obj?.GetComponent<RescueAnimalEntry>();
            if (card == null) continue;
            card.BookId = book.Key;
            card.CallbackOnClickAnimal = OnClickAnimal;
            card.Use(TrAnimalBooks);
            _entries.Add(card);
        }
    }

    protected override void OnDestroy()
    {
        // The cards belong to the pool: they go back with the lobby rather than dying with it.
        foreach (var card in _entries) if (card.IsAlive) ObjectPoolManager.InstanceOrNull?.Return(card.GameObject);
        _entries.Clear();
        base.OnDestroy();
    }

    public void ShowPanel()
    {
        Panel?.SetActive(true);
        foreach (var card in _entries) card.UpdateInformation();
        if (SrAnimalBooks != null) SrAnimalBooks.VerticalNormalizedPosition = 1f;
        RedDot?.SetActive(CoreManager.InstanceOrNull?.IsExistNonAcquiredBookReward() ?? false);
        foreach (var slot in _animalTimeRewards) slot.UpdateInformation();
        EventPage = 1;
        _eventPageEnd = EventPageEndFor(CoreManager.InstanceOrNull?.GetEventGameResultCount() ?? 0);
        SelectCategory(1);
        OpenPanel(LobbyGuiType.RescueCenter);
    }

    /// <summary>The album's last page: the page of the next free frame, with 5 frames on page 1, 10 on page 2, 15 later.</summary>
    public static int EventPageEndFor(int n) => n < 5 ? 1 : n < 15 ? 2 : (n - 15) / 15 + 3;

    /// <summary>The first result a page shows: 0, 5, then 15 more on each page from the third.</summary>
    public static int EventPageStart(int page) => page <= 1 ? 0 : page == 2 ? Page1Frames : Page1Frames + Page2Frames + (page - 3) * LaterPageFrames;

    public void TurnEventPage(int step)
    {
        int page = Math.Clamp(EventPage + step, 1, _eventPageEnd);
        if (page == EventPage) return;
        LobbySound.Play("UI_General_Tab");
        EventPage = page;
        UpdateEventPanel();
    }

    public void UpdateEventPanel()
    {
        GoEventPage1.Show(EventPage == 1);
        GoEventPage2.Show(EventPage == 2);
        GoEventPage3.Show(EventPage > 2);
        GoEventPrevButton.Show(EventPage > 1);
        GoEventNextButton.Show(EventPage < _eventPageEnd);
        var page = EventPage switch { 1 => CtrlEventResultPanel1, 2 => CtrlEventResultPanel2, _ => CtrlEventResultPanel3 };
        page?.UpdateEntries(EventPageStart(EventPage));
        int results = CoreManager.InstanceOrNull?.GetEventGameResultCount() ?? 0;
        TxtEventEmpty?.GameObject.Show(results == 0);
    }

    public void SelectCategory(int c)
    {
        _category = c;
        NormalPanel?.SetActive(c == 1);
        EventPanel?.SetActive(c == 2);
        var on = Vector3.One;
        var off = new Vector3(0.85f, 0.85f, 1f);
        if (TrTabNormal != null) TrTabNormal.LocalScale = c == 1 ? on : off;
        if (TrTabEvent != null) TrTabEvent.LocalScale = c == 2 ? on : off;
        var dim = new Color(0.75f, 0.75f, 0.75f, 1f);
        if (ImgTabNormal != null) ImgTabNormal.Color = c == 1 ? Color.White : dim;
        if (ImgTabEvent != null) ImgTabEvent.Color = c == 2 ? Color.White : dim;
        if (c == 2)
        {
            EventPage = 1;
            if (TxtEventEmpty != null) TxtEventEmpty.Value = Texts.Get("Lobby/rescue_center_album_empty", "Photos from special events will appear here.");
            UpdateEventPanel();
        }
    }

    public void OnClickAnimal(string animalId, int stageNumber) => UILobbyManager.InstanceOrNull?.ShowAnimalDetailInfo(animalId, stageNumber);

    private void OnEvent(EvntBookRewardAcquired e) => RedDot?.SetActive(CoreManager.InstanceOrNull?.IsExistNonAcquiredBookReward() ?? false);
}

/// <summary>One book's card: a grid of its rescue animals, its title and the state of its reward.</summary>
public sealed class RescueAnimalEntry : ObjectPoolEntry
{
    public sealed class EntryGui
    {
        public GameObject Go = null!;
        public GameObject? Stage;
        public Image? ImgIcon;
        public Button? BtnSlot;
        public BgText TxtStageNumber;
    }

    public const float CardExtraHeight = 90f;

    public string BookId = "";
    public Action<string, int>? CallbackOnClickAnimal;
    public OnOffSprite SlotSprite;
    public GameObject? RewardButtonOn, RewardButtonOff, RewardButtonCheck;
    public RectTransform? RttrEntries;
    public Image? ImgSlot;
    public Button? BtnRewardOn, BtnRewardOff;
    public Text? TxtTitle, TxtProgress;
    public GridLayoutGroup? GlgEntries;

    private GDE.GDEBookData? _data;
    private readonly List<EntryGui> _entryGuis = new();
    private bool _listening;

    public IReadOnlyList<EntryGui> Slots => _entryGuis;
    public int FilledSlots { get; private set; }

    protected override void Awake()
    {
        foreach (var child in RttrEntries?.GameObject.Children ?? Enumerable.Empty<GameObject>())
            _entryGuis.Add(new EntryGui
            {
                Go = child,
                Stage = child.Find("Stage"),
                ImgIcon = child.Find("Icon")?.GetComponent<Image>(),
                BtnSlot = child.Find("Slot")?.GetComponent<Button>(),
                TxtStageNumber = new BgText(child.Find("Stage/Number/Front")?.GetComponent<Text>(), child.Find("Stage/Number/Back")?.GetComponent<Text>()),
            });
    }

    protected override void Start()
    {
        BtnRewardOn?.OnClick.AddListener(OnClickReward);
        BtnRewardOff?.OnClick.AddListener(OnClickReward);
    }

    private void OnClickReward()
    {
        LobbySound.Play("UI_General_Tab");
        UIManager.InstanceOrNull?.ShowBookReward(BookId);
    }

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _data = DataManager.InstanceOrNull?.GetBookData(BookId);
        UpdateEntries();
        UpdateInformation();
        Transform.LocalScale = Vector3.One;
        if (!_listening) { EventManager.InstanceOrNull?.AddListener<EvntBookRewardAcquired>(OnEvent); _listening = true; }
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        if (_listening) { EventManager.InstanceOrNull?.RemoveListener<EvntBookRewardAcquired>(OnEvent); _listening = false; }
    }

    public void UpdateEntries()
    {
        if (_data?.chapters == null) return;
        foreach (var e in _entryGuis) e.Go.SetActive(false);
        var data = DataManager.InstanceOrNull;
        int cleared = CoreManager.InstanceOrNull?.LastClearedStageId ?? 0;
        int k = 0;
        foreach (int s in CoreManager.BookRescueStages(_data))
        {
            if (k >= _entryGuis.Count) break;
            var stage = data?.GetStageData(s);
            var e = _entryGuis[k++];
            e.Go.SetActive(true);
            if (e.ImgIcon != null) e.ImgIcon.Sprite = ResourceManager.InstanceOrNull?.GetAnimalIcon(s, cleared >= s);
            if (e.BtnSlot != null)
            {
                e.BtnSlot.OnClick.RemoveAllListeners();
                string animal = stage?.reward_animal?.Key ?? "";
                int stageNumber = s;
                e.BtnSlot.OnClick.AddListener(() => { LobbySound.Play("UI_General_Tab"); CallbackOnClickAnimal?.Invoke(animal, stageNumber); });
            }
            e.Stage?.SetActive(cleared < s);
            if (s > cleared) e.TxtStageNumber.SetText(s.ToString());
        }
        FilledSlots = k;
        CalcHeight(k);
    }

    /// <summary>Rows of the grid the animals need (at least one).</summary>
    public static int Rows(int entryCount, int columns) => Math.Max(1, (int)Math.Ceiling(entryCount / (double)Math.Max(1, columns)));

    public void CalcHeight(int n)
    {
        if (GlgEntries == null || RttrEntries == null) return;
        var rt = GameObject.RectTransform;
        if (rt == null) return;
        float h = Rows(n, GlgEntries.ConstraintCount) * (GlgEntries.CellSize.Y + GlgEntries.Spacing.Y);
        RttrEntries.SizeDelta = new Vector2(RttrEntries.SizeDelta.X, h);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, h + CardExtraHeight);
    }

    public void UpdateInformation()
    {
        var core = CoreManager.InstanceOrNull;
        if (_data != null && TxtTitle != null) TxtTitle.Value = Texts.Get(_data.name, "Rescue book " + _data.sequence);
        bool completed = false, acquired = false;
        core?.GetBookRewardHistory(BookId, out completed, out acquired);
        RewardButtonOn?.SetActive(completed && !acquired);
        RewardButtonOff?.SetActive(!completed);
        RewardButtonCheck?.SetActive(acquired);
        if (BtnRewardOn != null) BtnRewardOn.Interactable = completed && !acquired;
        int rescued = core?.CalcBookRescueCount(BookId) ?? 0;
        if (ImgSlot != null) ImgSlot.Sprite = SlotSprite.GetSprite(rescued >= 1) ?? ImgSlot.Sprite;
        if (TxtProgress != null && _data != null) TxtProgress.Value = $"{rescued}/{CoreManager.BookRescueStages(_data).Count()}";
    }

    private void OnEvent(EvntBookRewardAcquired e)
    {
        if (!string.IsNullOrEmpty(e.BookId) && e.BookId == BookId) UpdateInformation();
    }
}

/// <summary>One animal time-reward slot: locked until its stage, else activated or not (shown only).</summary>
public sealed class AnimalTimeRewardEntry : Component
{
    public int SlotNumber;
    public GameObject? ActivatedPanel, DeactivatedPanel, LockedPanel;
    public Text? TxtUnlockStage;

    /// <summary>The stage that opens a slot; the list may carry a leading unused entry or not.</summary>
    public static int? UnlockStage(IReadOnlyList<int>? levels, int slotNumber, int slotCount)
    {
        if (levels == null || slotNumber < 1) return null;
        // Indexed by slot number when the list has room for every slot; otherwise by position from the first slot.
        int index = levels.Count > slotCount ? slotNumber : slotNumber - 1;
        return index >= 0 && index < levels.Count ? levels[index] : null;
    }

    public void UpdateInformation()
    {
        var core = CoreManager.InstanceOrNull;
        var levels = core?.SettingsData?.animal_reward_open_level;
        if (core == null || levels == null || !core.GetAnimalTimeRewardInfo(SlotNumber, out var info)) return;
        int slots = core.SaveRecord?.AnimalTimeRewards?.Count ?? 3;
        if (UnlockStage(levels, SlotNumber, slots) is not int unlock) return;
        bool locked = core.LastClearedStageId < unlock;
        ActivatedPanel?.SetActive(!locked && info.Activated);
        DeactivatedPanel?.SetActive(!locked && !info.Activated);
        LockedPanel?.SetActive(locked);
        if (locked && TxtUnlockStage != null) TxtUnlockStage.Value = unlock.ToString();
    }

    /// <summary>What a tap on the slot says: the stage that opens it while locked, else what the spot is for.</summary>
    public string Explanation()
    {
        var core = CoreManager.InstanceOrNull;
        var levels = core?.SettingsData?.animal_reward_open_level;
        int slots = core?.SaveRecord?.AnimalTimeRewards?.Count ?? 3;
        if (core != null && UnlockStage(levels, SlotNumber, slots) is int unlock && core.LastClearedStageId < unlock)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture,
                Texts.Get("Lobby/time_reward_locked_msg", "Clear stage {0} to open this spot, where a rescued friend can rest."), unlock);
        bool resting = core != null && core.GetAnimalTimeRewardInfo(SlotNumber, out var info) && info.Activated;
        return resting
            ? Texts.Get("Lobby/time_reward_on_msg", "A rescued friend is resting in this spot.")
            : Texts.Get("Lobby/time_reward_off_msg", "A free spot: a rescued friend can rest here.");
    }

    public void OnClick()
    {
        LobbySound.Play("UI_General_Tab");
        UIManager.InstanceOrNull?.AddFloatingSystemMessage(Explanation());
    }
}

/// <summary>One animal as met at one rescue stage: name, descriptions, its figure and the rescue reports.</summary>
public sealed class LobbyAnimalDetailInfo : LobbyWindow
{
    public Transform? TrRescueReports;
    public LobbyFigure? Figure;
    public Image? FigureImage;
    public Button? BtnTouch;
    public Text? TxtName, TxtDescription1, TxtDescription2;

    private string _animalId = "";
    private int _stageNumber;
    private GDE.GDEAnimalData? _animalData;
    private GDE.GDEStageData? _stageData;
    private readonly List<(GameObject go, Text? text)> _reports = new();

    public string AnimalId => _animalId;
    public int StageNumber => _stageNumber;
    public IReadOnlyList<(GameObject go, Text? text)> Reports => _reports;

    protected override void Awake()
    {
        foreach (var child in TrRescueReports?.GameObject.Children ?? Enumerable.Empty<GameObject>())
            _reports.Add((child, child.GetComponent<Text>() ?? child.GetComponentInChildren<Text>()));
    }

    protected override void Start()
    {
        base.Start();
        BtnTouch?.OnClick.AddListener(OnTouchAnimal);
    }

    private bool Rescued => _stageNumber <= (CoreManager.InstanceOrNull?.LastClearedStageId ?? 0);
    public string IdleAnimation => Rescued ? "idle2" : "idle1";
    public string TouchAnimation => Rescued ? "touch2" : "touch";

    public void ShowPanel(string animalId, int stageNumber)
    {
        Panel?.SetActive(true);
        _animalId = animalId;
        _stageNumber = stageNumber;
        var data = DataManager.InstanceOrNull;
        _animalData = data?.GetAnimalData(animalId);
        _stageData = data?.GetStageData(stageNumber);
        UpdateInformation();
        OpenPanel(LobbyGuiType.AnimalDetailInfo);
    }

    private void UpdateInformation()
    {
        if (_animalData == null) return;
        if (TxtName != null) TxtName.Value = Texts.Get(_animalData.name, _animalId);
        if (TxtDescription1 != null) TxtDescription1.Value = Texts.Get(_animalData.description, "");
        if (TxtDescription2 != null) TxtDescription2.Value = Texts.Get(_animalData.description2, "");
        SelectAnimalIcon();
        UpdateRescueReports();
    }

    private void SelectAnimalIcon()
    {
        if (string.IsNullOrEmpty(_animalId)) return;
        if (FigureImage != null) FigureImage.Sprite = ResourceManager.InstanceOrNull?.GetAnimalBigIcon(_animalId) ?? ResourceManager.InstanceOrNull?.GetAnimalIcon(_animalId, true);
        if (Figure == null) return;
        Figure.SetSkin(_animalData?.skin_name ?? "default");
        Figure.SetTrap(_stageData != null && _stageData.trap_type > 0 && !Rescued);
        Figure.SetAnimation(IdleAnimation, true);
        if (_stageData != null) Figure.SetAttachment(Rescued ? "default" : _stageData.custom_string_1);
    }

    /// <summary>Report line j (from 1) of the animal as seen at stage s, with L stages cleared; null when the line is hidden.</summary>
    public static string? ReportKey(string animalId, int j, int rescueStage, int s, int cleared)
    {
        if (rescueStage < 1 || rescueStage > s) return null;
        if (rescueStage <= cleared) return string.Format("Animal/{0}_report_{1}", animalId, j);
        return rescueStage == s ? "Lobby/rescue_center_report_hidden_current" : "Lobby/rescue_center_report_hidden";
    }

    private void UpdateRescueReports()
    {
        foreach (var (go, _) in _reports) go.SetActive(false);
        var data = DataManager.InstanceOrNull;
        int cleared = CoreManager.InstanceOrNull?.LastClearedStageId ?? 0;
        for (int j = 1; j <= _reports.Count; j++)
        {
            int r = data?.GetAnimalRescueStageNumber(_animalId, j - 1) ?? -1;
            var key = ReportKey(_animalId, j, r, _stageNumber, cleared);
            var (go, text) = _reports[j - 1];
            go.SetActive(key != null);
            if (key == null || text == null) continue;
            string fallback = key.StartsWith("Animal/") ? $"Rescued at stage {r}." : key.EndsWith("_current") ? "Clear this stage to rescue me!" : $"Waiting at stage {r}...";
            text.Value = "- " + Texts.Get(key, fallback);
        }
    }

    public void OnTouchAnimal()
    {
        if (Figure != null)
        {
            Figure.SetAnimation(TouchAnimation, false);
            Figure.AddAnimation(IdleAnimation, true);
        }
        var sound = _animalData?.touch_sound;
        if (!string.IsNullOrEmpty(sound) && sound != "none")
        {
            LobbySound.Stop(sound);
            LobbySound.Play(sound);
        }
    }
}
