/*
 * Runs the rescue center window, which switches between a list of rescue book cards and a paged
 * album of event results. OnInitialize takes the cards from the object pool and OnDestroy gives
 * them back. ShowPanel refreshes the cards, reward slots and red dot, works out the album's last
 * page and opens on the book tab. From then on SelectCategory and TurnEventPage change the state,
 * and UpdateEventPanel draws the album from the current page number.
 */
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

    /// <summary>
    /// EventPageStart builds on these sizes, while EventPageEndFor writes the same limits as the
    /// plain numbers 5 and 15, so both have to change together.
    /// </summary>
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
    /// <summary>
    /// Set in ShowPanel alone, so results gained while the window is open do not add a page until
    /// it is shown again.
    /// </summary>
    private int _eventPageEnd = 1;
    /// <summary>
    /// Counted from 1; TurnEventPage keeps it between 1 and the last page.
    /// </summary>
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
        // Existing cards mean the work is done. If the data or the pool is missing, the list stays
        // empty and a later call can try again.
        if (_entries.Count > 0) return;
        var data = DataManager.InstanceOrNull;
        var pool = ObjectPoolManager.InstanceOrNull;
        if (data == null || pool == null) return;
        foreach (var book in data.BookDatas)
        {
            // This key is an entry in the book data that gets no card.
            if (book.Key == "book_none") continue;
            var obj = pool.Get(CardTemplate);
            var card = obj?.GetComponent<RescueAnimalEntry>();
            if (card == null) continue;
            // The book and the click callback are assigned before Use places the card in the list.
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

    /// <summary>
    /// Opens the window in a known state: list scrolled to the top, book tab selected, album on
    /// page 1.
    /// </summary>
    public void ShowPanel()
    {
        Panel?.SetActive(true);
        foreach (var card in _entries) card.UpdateInformation();
        if (SrAnimalBooks != null) SrAnimalBooks.VerticalNormalizedPosition = 1f;
        RedDot?.SetActive(CoreManager.InstanceOrNull?.IsExistNonAcquiredBookReward() ?? false);
        foreach (var slot in _animalTimeRewards) slot.UpdateInformation();
        EventPage = 1;
        // A full page opens the next one, still empty: 4 results end on page 1, 5 on page 2, 15 on
        // page 3, and 30 on page (30 - 15) / 15 + 3 = 4.
        _eventPageEnd = EventPageEndFor(CoreManager.InstanceOrNull?.GetEventGameResultCount() ?? 0);
        SelectCategory(1);
        OpenPanel(LobbyGuiType.RescueCenter);
    }

    /// <summary>The album's last page: the page of the next free frame, with 5 frames on page 1, 10 on page 2, 15 later.</summary>
    public static int EventPageEndFor(int n) => n < 5 ? 1 : n < 15 ? 2 : (n - 15) / 15 + 3;

    /// <summary>The first result a page shows: 0, 5, then 15 more on each page from the third.</summary>
    public static int EventPageStart(int page) => page <= 1 ? 0 : page == 2 ? Page1Frames : Page1Frames + Page2Frames + (page - 3) * LaterPageFrames;

    /// <summary>
    /// Moves by the given step. At either end the clamp returns the current page, so nothing is
    /// redrawn and no sound plays.
    /// </summary>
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
        // Pages from the third on share one panel, which is refilled with a different range of
        // results.
        var page = EventPage switch { 1 => CtrlEventResultPanel1, 2 => CtrlEventResultPanel2, _ => CtrlEventResultPanel3 };
        // The offset is the index of the page's first result: 0, 5, 15, then 5 + 10 + (4 - 3) * 15
        // = 30 for page 4.
        page?.UpdateEntries(EventPageStart(EventPage));
        int results = CoreManager.InstanceOrNull?.GetEventGameResultCount() ?? 0;
        TxtEventEmpty?.GameObject.Show(results == 0);
    }

    /// <summary>
    /// Category 1 is the book list and 2 the album; another value would hide both panels. The
    /// unselected tab is shrunk to 0.85 and dimmed.
    /// </summary>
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
            // Choosing the album tab goes back to its first page, even when the album is already
            // showing.
            EventPage = 1;
            if (TxtEventEmpty != null) TxtEventEmpty.Set(Texts.Term("Lobby/rescue_center_album_empty", "Photos from special events will appear here."));
            UpdateEventPanel();
        }
    }

    public void OnClickAnimal(string animalId, int stageNumber) => UILobbyManager.InstanceOrNull?.ShowAnimalDetailInfo(animalId, stageNumber);

    /// <summary>
    /// The state is asked for again and not simply cleared, because other books may still have
    /// rewards waiting.
    /// </summary>
    private void OnEvent(EvntBookRewardAcquired e) => RedDot?.SetActive(CoreManager.InstanceOrNull?.IsExistNonAcquiredBookReward() ?? false);
}
