/*
 * Shows one rescue book as a pooled card whose slots are reused from book to book. BookId and the
 * click callback are set from outside; Use then loads the book, fills the animal grid and
 * refreshes title, progress and reward buttons. From Use until its return to the pool the card
 * listens for acquired rewards and refreshes itself when its own book is named. CoreManager
 * supplies the progress, DataManager the book and stage records.
 */
using System.Numerics;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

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

    /// <summary>
    /// Height added to that of the grid to give the whole card's height.
    /// </summary>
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
    /// <summary>
    /// Keeps the event listener to one: a repeated Use adds no second, and a return without a Use
    /// removes none.
    /// </summary>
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
        // Both looks of the button open the same reward view, which is given only the book's id.
        BtnRewardOn?.OnClick.AddListener(OnClickReward);
        BtnRewardOff?.OnClick.AddListener(OnClickReward);
    }

    private void OnClickReward()
    {
        LobbySound.Play("UI_General_Tab");
        UIManager.InstanceOrNull?.ShowBookReward(BookId);
    }

    /// <summary>
    /// BookId must be set before this call, because the book is looked up here and both updates
    /// work from the result.
    /// </summary>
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
        // The slots may still show a longer book, so all are hidden before the needed ones are
        // turned on.
        foreach (var e in _entryGuis) e.Go.SetActive(false);
        var data = DataManager.InstanceOrNull;
        int cleared = CoreManager.InstanceOrNull?.LastClearedStageId ?? 0;
        int k = 0;
        foreach (int s in CoreManager.BookRescueStages(_data))
        {
            // Stages beyond the available slots are not shown, and FilledSlots then equals the
            // slot count.
            if (k >= _entryGuis.Count) break;
            var stage = data?.GetStageData(s);
            var e = _entryGuis[k++];
            e.Go.SetActive(true);
            if (e.ImgIcon != null) e.ImgIcon.Sprite = ResourceManager.InstanceOrNull?.GetAnimalIcon(s, cleared >= s);
            if (e.BtnSlot != null)
            {
                // Slot buttons outlive each use of the card; without this, one tap would also
                // report the animals of earlier fillings.
                e.BtnSlot.OnClick.RemoveAllListeners();
                string animal = stage?.reward_animal?.Key ?? "";
                int stageNumber = s;
                e.BtnSlot.OnClick.AddListener(() => { LobbySound.Play("UI_General_Tab"); CallbackOnClickAnimal?.Invoke(animal, stageNumber); });
            }
            // The stage number shows only while the stage is uncleared: with 12 cleared, stage 12
            // hides it and stage 13 shows it.
            e.Stage?.SetActive(cleared < s);
            if (s > cleared) e.TxtStageNumber.SetText(s.ToString());
        }
        FilledSlots = k;
        CalcHeight(k);
    }

    /// <summary>Rows of the grid the animals need (at least one).</summary>
    public static int Rows(int entryCount, int columns) => Math.Max(1, (int)Math.Ceiling(entryCount / (double)Math.Max(1, columns)));

    /// <summary>
    /// Sizes grid and card from the number of animals. Seven in three columns need 3 rows; with
    /// cells 100 high and spacing 10 the grid is 330 and the card 420.
    /// </summary>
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
        if (_data != null && TxtTitle != null) TxtTitle.Set(Texts.Term(_data.name, "Rescue book " + _data.sequence));
        bool completed = false, acquired = false;
        core?.GetBookRewardHistory(BookId, out completed, out acquired);
        // An unfinished book shows Off, a finished one On until its reward is taken, and then the
        // check mark. Without a CoreManager the book counts as unfinished.
        RewardButtonOn?.SetActive(completed && !acquired);
        RewardButtonOff?.SetActive(!completed);
        RewardButtonCheck?.SetActive(acquired);
        if (BtnRewardOn != null) BtnRewardOn.Interactable = completed && !acquired;
        int rescued = core?.CalcBookRescueCount(BookId) ?? 0;
        // One rescued animal is enough for the on sprite; if none is assigned, the present one
        // stays.
        if (ImgSlot != null) ImgSlot.Sprite = SlotSprite.GetSprite(rescued >= 1) ?? ImgSlot.Sprite;
        if (TxtProgress != null && _data != null) TxtProgress.Value = $"{rescued}/{CoreManager.BookRescueStages(_data).Count()}";
    }

    private void OnEvent(EvntBookRewardAcquired e)
    {
        // Every listening card gets the event, so those of other books drop out here, as does an
        // event without an id.
        if (!string.IsNullOrEmpty(e.BookId) && e.BookId == BookId) UpdateInformation();
    }
}
