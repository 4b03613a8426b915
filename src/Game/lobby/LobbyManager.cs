/*
 * Runs the lobby map: which chapter is shown, how the pointer scrolls it, and what plays after a
 * won stage. Initialize loads the next stage's chapter, or after a win leaves that to
 * ProgressStageProcess, which plays the rescue in the old chapter before moving the marker on.
 * Both end by enabling the scroll, and each frame Update passes the pointer to IdleStep or
 * DraggingStep unless a window, a dialogue, a cooldown or the sequence blocks it. The chapter
 * object comes from a pool, so RemoveCurrentChapter must give it back before another is loaded or
 * the scene ends.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// The lobby scene's manager: shows the chapter of the current stage, scrolls it with drags and flings,
/// plays the chapter's ambience, places the location marker and, after a won stage, plays the rescue, the
/// chapter reward and the marker's flight to the next stage (or the change to the next chapter).
/// </summary>
public sealed class LobbyManager : Singleton<LobbyManager>
{
    public enum InputPhase { Idle = 0, DraggingReady = 1, Dragging = 2 }

    public const string ChapterCategory = "Chapter";

    /// <summary>
    /// The brake's growth per second, not the brake itself: IdleStep builds the brake up from it,
    /// so a fling slows gently at first and sharply at the end.
    /// </summary>
    public float AutoScrollDecceleration = 100f;
    public float AutoScrollSpeedMin = 50f;
    public float AutoScrollSpeedMax = 80f;
    public float AmbientSoundInterval = 6f;

    public Transform? TrChapters;
    public Transform? TrParticles;
    public Camera? LobbyCameraRef;
    public MyLocationIndicator? CtrlMyLoc;

    private InputPhase _inputPhase = InputPhase.Idle;
    private Vector2 _draggingLastScreenPosition;
    private float _autoScrollSpeed;
    private float _autoScrollDecceleration;
    /// <summary>
    /// False until Initialize is done and again while ProgressStageProcess runs, so the map holds
    /// still while routines move things on it.
    /// </summary>
    private bool _enableWorldScroll;
    private bool _onStageProgress;
    private int _stageNumber;
    private float _draggingCooldown;
    private GameObject? _chapterObject;
    private WorldChapter? _ctrlChapter;
    private float _ambienceTimer;
    private bool _initialized;
    /// <summary>
    /// Also marks the listeners as registered: AddListeners returns while it is set, and
    /// DestroyObjects clears it so they can be added again.
    /// </summary>
    private EventManager.EventDelegate<EvntInitialLoading>? _onLoading;
    private EventManager.EventDelegate<EvntLobbyEnter>? _onLobbyEnter;

    public override int UpdateOrder => UpdateOrders.Interface;

    /// <summary>The stage the lobby offers (the next stage to play).</summary>
    public int StageNumber => _stageNumber;
    public bool IsInitialized => _initialized;
    public bool OnStageProgress => _onStageProgress;
    /// <summary>True while the post-clear steps run.</summary>
    public bool IsProgressing => _onStageProgress;
    public InputPhase CurrentInputPhase => _inputPhase;
    public float AutoScrollSpeed => _autoScrollSpeed;
    public bool EnableWorldScroll => _enableWorldScroll;
    public WorldChapter? CurrentChapter => _ctrlChapter;
    public GameObject? ChapterObject => _chapterObject;
    public int CurrentChapterNumber => _ctrlChapter?.ChapterNumber ?? 1;
    public Transform? ParentParticles => TrParticles;
    public Camera? LobbyCamera => LobbyCameraRef != null && LobbyCameraRef.IsAlive ? LobbyCameraRef : null;
    public Vector3 GetLobbyCameraPostion() => LobbyCamera?.Transform.Position ?? Vector3.Zero;

    /// <summary>Store-rating prompts stay off once the player refused them.</summary>
    public static bool RatingOptedOut { get; set; }
    /// <summary>How the rating prompt is shown: our own question, whose Yes opens the store page.</summary>
    public static Func<bool>? RatingPromptService { get; set; } = StoreReviewPrompt.Ask;

    // ---- set-up ----

    public IEnumerator<object?> Initialize(bool initial, bool successLastGame)
    {
        var core = CoreManager.InstanceOrNull;
        _stageNumber = core?.StageNumber ?? 1;
        // Once all stages are cleared the next number is past the end; with a limit of 100, stage
        // 101 becomes 100, so that a chapter can still be found for it.
        if (initial && core != null && core.StageLimit > 0) _stageNumber = Math.Min(core.StageLimit, _stageNumber);
        AddListeners();
        yield return null;

        var ui = UILobbyManager.InstanceOrNull;
        if (ui != null) yield return ui.InitializeProcess();

        // After a win no chapter is loaded here: ProgressStageProcess first shows the stage just
        // played, and loading the next one now could flash the wrong chapter.
        bool pendingWin = !initial && successLastGame && core?.GameMode == GameMode.Normal;
        if (!pendingWin)
        {
            LoadChapter(_stageNumber);
            AssignMyLocation(_stageNumber);
        }
        yield return null;

        // Leaves 1.5 s on the timer, so the first ambient sound comes soon after entry instead of
        // a full interval later.
        _ambienceTimer = AmbientSoundInterval - 1.5f;
        _enableWorldScroll = true;
        _initialized = true;
    }

    private void AddListeners()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null || _onLoading != null) return;
        _onLoading = _ => { };
        _onLobbyEnter = _ => { };
        bus.AddListener(_onLoading);
        bus.AddListener(_onLobbyEnter);
    }

    public void DestroyObjects()
    {
        RemoveCurrentChapter();
        var bus = EventManager.InstanceOrNull;
        if (bus != null)
        {
            if (_onLoading != null) bus.RemoveListener(_onLoading);
            if (_onLobbyEnter != null) bus.RemoveListener(_onLobbyEnter);
        }
        _onLoading = null;
        _onLobbyEnter = null;
        _initialized = false;
    }

    protected override void Awake()
    {
        // The shared windows (shop, options, stage dialog...) pause the map's drag through this when they close.
        if (RegisterInstance()) LobbyWindows.DragCooldown = AssignDragCooldown;
    }

    protected override void OnDestroy()
    {
        // The chapter object belongs to the pool; it goes back rather than dying with the scene.
        RemoveCurrentChapter();
        // The hook is cleared just when it still points at this object, so a hook set by a newer
        // manager survives this one's end.
        if (IsInstance && LobbyWindows.DragCooldown?.Target == this) LobbyWindows.DragCooldown = null;
        base.OnDestroy();
    }

    /// <summary>
    /// The new chapter overwrites the reference to the old one, so call RemoveCurrentChapter first
    /// if one is loaded. An unknown stage or a missing pool object returns early and leaves the
    /// fields as they were.
    /// </summary>
    public void LoadChapter(int stageNumber)
    {
        var chapter = DataManager.InstanceOrNull?.GetChapterDataFromStageNumber(stageNumber);
        if (chapter == null) return;
        var obj = ObjectPoolManager.InstanceOrNull?.Get(ChapterCategory, string.Format("Chapter_{0:D4}", chapter.sequence));
        if (obj == null) return;
        var ctrl = obj.GetComponent<WorldChapter>();
        if (ctrl != null) ctrl.Use(TrChapters);
        else
        {
            if (TrChapters != null) obj.SetParent(TrChapters.GameObject, false);
            obj.SetActive(true);
        }
        obj.Transform.LocalPosition = Vector3.Zero;
        _chapterObject = obj;
        _ctrlChapter = ctrl;
    }

    public void RemoveCurrentChapter()
    {
        if (_chapterObject != null) ObjectPoolManager.InstanceOrNull?.Return(_chapterObject);
        _chapterObject = null;
        _ctrlChapter = null;
    }

    public void AssignMyLocation(int stageNumber)
    {
        if (_ctrlChapter == null || CtrlMyLoc == null) return;
        // A stage whose node is not in this chapter leaves the marker where it is.
        if (_ctrlChapter.GetLevelTransform(stageNumber, out var tr)) CtrlMyLoc.AssignLocation(tr);
    }

    public void HideChapterAnimal(int stageNumber) => _ctrlChapter?.HideAnimal(stageNumber);

    /// <summary>
    /// Replaces what was left of an earlier cooldown, and also drops a drag or fling in progress,
    /// so the map does not move on when input returns.
    /// </summary>
    public void AssignDragCooldown(float duration)
    {
        _draggingCooldown = duration;
        _autoScrollSpeed = 0f;
        _autoScrollDecceleration = 0f;
        _inputPhase = InputPhase.Idle;
    }

    /// <summary>Every rescue stage of the stage's chapter is cleared (a chapter without rescues counts as complete).</summary>
    public bool CheckCompleteChapterRescue(int stageNumber)
    {
        var data = DataManager.InstanceOrNull;
        var chapter = data?.GetChapterDataFromStageNumber(stageNumber);
        if (chapter == null) return false;
        int cleared = CoreManager.InstanceOrNull?.LastClearedStageId ?? 1;
        // Rescue stages at 13 and 17 with stage 15 cleared give false, because 17 is still ahead;
        // with 17 cleared the loop finds nothing open and the result is true.
        for (int k = chapter.end; k >= chapter.start; k--)
            if (CoreManager.IsRescueStage(data!.GetStageData(k)) && cleared < k) return false;
        return true;
    }

    public void SendEvent_ChapterCompleted(int chapterNumber)
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntChapterCompleted>();
        e.ChapterNumber = chapterNumber;
        bus.QueueEvent(e);
    }

    // ---- per frame ----

    protected override void Update()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || core.Phase != GamePhaseType.Lobby) return;
        // An open window stops everything below, ambience included, and the timers keep their
        // values. The sequence and the dialogue are tested further down, so ambience goes on
        // during them.
        if (UILobbyManager.InstanceOrNull?.IsOpenLobbyMenu() == true) return;

        _ambienceTimer += Time.DeltaTime;
        if (_ambienceTimer > AmbientSoundInterval)
        {
            _ambienceTimer = 0f;
            _ctrlChapter?.PlayAmbientSound();
        }

        if (_onStageProgress || UIManager.InstanceOrNull?.IsOpenCharacterDialogue == true) return;
        if (_draggingCooldown > 0f)
        {
            _draggingCooldown -= Time.DeltaTime;
            return;
        }
        switch (_inputPhase)
        {
            case InputPhase.Dragging: DraggingStep(); break;
            case InputPhase.Idle: IdleStep(); break;
        }
    }

    private void IdleStep()
    {
        if (!_enableWorldScroll) return;
        if (Input.GetMouseButtonDown(0) && !PointerOverInterface())
        {
            _inputPhase = InputPhase.Dragging;
            _draggingLastScreenPosition = Input.MousePosition;
            _autoScrollSpeed = 0f;
            _autoScrollDecceleration = 0f;
            // Without this reset a click right after a drag could reuse the old movement and fling
            // the map again.
            _lastDragStep = 0f;
        }
        if (_inputPhase != InputPhase.Idle || MathF.Abs(_autoScrollSpeed) <= 1f) return;
        // The fling moves a fixed amount per 60 Hz frame, so it feels the same at any frame rate.
        _autoScrollDecceleration += AutoScrollDecceleration * Time.DeltaTime;
        // With the default growth of 100 the speed falls by about 50 t squared: a fling of 80
        // reaches the cut-off of 2 after about 1.25 s, and one of 50 after about 1 s.
        float brake = _autoScrollDecceleration * Time.DeltaTime;
        _autoScrollSpeed = _autoScrollSpeed > 0 ? _autoScrollSpeed - brake : _autoScrollSpeed + brake;
        if (MathF.Abs(_autoScrollSpeed) <= 2f)
        {
            _autoScrollSpeed = 0f;
            _autoScrollDecceleration = 0f;
            return;
        }
        // At 60 frames a second a speed of 80 moves 80 pixels per frame, at 30 it moves 160, the
        // same distance per second.
        _ctrlChapter?.ProcessScroll(_autoScrollSpeed * Time.DeltaTime * 60f, true);
    }

    private void DraggingStep()
    {
        if (Input.GetMouseButton(0)) DragTo(Input.MousePosition);
        else
        {
            _inputPhase = InputPhase.Idle;
            float d = Input.MousePosition.X - _draggingLastScreenPosition.X;
            // A release rarely moves by itself: the fling carries on the movement of the last drag step.
            if (MathF.Abs(d) < 1f && Time.UnscaledElapsed - _lastDragStepAt < 0.1f) d = _lastDragStep;
            _autoScrollSpeed = FlingSpeed(d);
        }
    }

    private float _lastDragStep;
    private float _lastDragStepAt = float.NegativeInfinity;

    private void DragTo(Vector2 position)
    {
        if (!_enableWorldScroll) return;
        float amount = position.X - _draggingLastScreenPosition.X;
        // Tiny moves are skipped without updating the last position, so a slow drag adds up until
        // it counts.
        if (MathF.Abs(amount) <= 0.01f) return;
        _draggingLastScreenPosition = position;
        _lastDragStep = amount;
        _lastDragStepAt = Time.UnscaledElapsed;
        _ctrlChapter?.ProcessScroll(amount, true);
    }

    /// <summary>Fling speed (pixels per 60 Hz frame) of the last drag movement.</summary>
    public float FlingSpeed(float d)
    {
        // With the default limits a movement of 12 gives 50, one of -120 gives -80, and anything
        // under one pixel gives no fling.
        if (MathF.Abs(d) < 1f) return 0f;
        return d > 0 ? Math.Clamp(d, AutoScrollSpeedMin, AutoScrollSpeedMax) : Math.Clamp(d, -AutoScrollSpeedMax, -AutoScrollSpeedMin);
    }

    /// <summary>A press that lands on a button or panel of the lobby's interface does not drag the map.</summary>
    private static bool PointerOverInterface()
        => Engine.UI.EventSystem.IsPointerOverUI();

    // ---- the post-clear sequence ----

    public IEnumerator<object?> ProgressStageProcess()
    {
        var core = CoreManager.InstanceOrNull;
        var data = DataManager.InstanceOrNull;
        var ui = UILobbyManager.InstanceOrNull;
        _enableWorldScroll = false;
        _onStageProgress = true;
        // The progress has already moved on: after clearing stage 12 the core offers 13, so s is
        // 12, the stage to celebrate, and n is 13, the one to reach.
        int s = (core?.StageNumber ?? 1) - 1;
        _stageNumber = core?.StageNumber ?? _stageNumber;
        int n = _stageNumber;
        var stage = data?.GetStageData(s);
        bool rescues = CoreManager.IsRescueStage(stage);

        ui?.UpdateMainMenuGoalAnimals(s);
        // The call above draws s as rescued, since it already counts as cleared; this turns its
        // slot back so the rescue can be played.
        ui?.DisableGoalAnimal(s);
        RemoveCurrentChapter();
        LoadChapter(s);
        AssignMyLocation(s);
        ui?.HideMainMenuEventScenePanels();
        ui?.HideMoneyPanel();
        if (rescues && _ctrlChapter != null) _ctrlChapter.SetUpRescueTargetAnimal(s);

        while (UIManager.InstanceOrNull?.IsOpenLoadingCover == true) yield return null;

        core?.ShowInterstitialAd(false);
        ui?.ShowEventCover();

        if (rescues)
        {
            // The marker's part runs alongside as its own routine while the sequence waits for the
            // chapter's animal; waiting for one after the other would pull the two apart.
            if (CtrlMyLoc != null) CtrlMyLoc.StartRoutine(CtrlMyLoc.RescueAnimalProcess(s));
            if (_ctrlChapter != null) yield return _ctrlChapter.OnRescueStartAnimalProcess(s);
            int count = data?.GetAnimalRescueCount(stage!.reward_animal!.Key, s) ?? 1;
            ui?.ShowToastMessage(count > 1 ? Texts.Get("Lobby/toast_animal_add", "Another friend joins the rescue!")
                                           : Texts.Get("Lobby/toast_animal_new", "A new friend was rescued!"));
        }

        var c = data?.GetChapterDataFromStageNumber(s);
        // Only the clear that completes the chapter celebrates it; later stages of the chapter do not.
        if (c != null && CheckCompleteChapterRescue(s) && CoreManager.CompletesChapter(c, s))
        {
            ui?.ShowMoneyPanel();
            SendEvent_ChapterCompleted(c.sequence);
            ui?.ShowChapterCompleteReward(c.sequence);
            ui?.HideChapterRewardButton();
            // The window gets two seconds to open before its state is polled; polled at once it
            // might not be open yet, and the sequence would run on past it.
            yield return new WaitForSeconds(2f);
            while (UILobbyManager.InstanceOrNull?.IsOpenChapterCompleteReward() == true) yield return null;
            yield return new WaitForSeconds(1f);
            ui?.HideMoneyPanel();
        }

        int limit = core?.StageLimit ?? 0;
        if (n > limit)
        {
            // the last stage was cleared: its node shows cleared (the rescue left it marked as the one to play)
            _ctrlChapter?.UpdateSlots(n);
            AssignMyLocation(s);
        }
        else if (_ctrlChapter != null && CtrlMyLoc != null)
        {
            _ctrlChapter.UpdateSlots(n);
            // If n has a node in the loaded chapter the marker flies there; if not, n is taken to
            // lie in another chapter and the chapter change takes over.
            if (_ctrlChapter.GetLevelTransform(n, out var slot))
            {
                yield return CtrlMyLoc.ProgressStageProcess(slot);
                _ctrlChapter.GetAnimalSignController(n)?.OnRescueSign();
            }
            else
            {
                yield return ChangeChapterProcess(c, n);
            }
        }

        if (ui != null) yield return ui.ExitEventCoverProcess();
        ui?.ShowMainMenuEventScenePanels();
        ui?.ShowMoneyPanel();
        ui?.RefreshMainMenu();
        if (n == 17) ShowRatingRequestDialogue();
        _enableWorldScroll = true;
        // Cleared last: while it is set, Update ignores drags and the main menu's timer does not
        // bring back the pointing hand.
        _onStageProgress = false;
    }

    /// <summary>
    /// c is the chapter being left and may be null, which skips its closing dialogue; n is the
    /// stage to arrive at.
    /// </summary>
    private IEnumerator<object?> ChangeChapterProcess(GDE.GDEChapterData? c, int n)
    {
        var ui = UILobbyManager.InstanceOrNull;
        if (c != null)
        {
            if (!string.IsNullOrEmpty(c.end_dialogue) && c.end_dialogue != "ch_none")
            {
                var global = UIManager.InstanceOrNull;
                if (global != null) yield return global.DialogueProcess(c.end_dialogue);
            }
            yield return new WaitForSeconds(0.5f);
        }
        if (CtrlMyLoc != null) yield return CtrlMyLoc.OutChapterProcess();
        yield return new WaitForSeconds(0.5f);
        if (ui != null) yield return ui.FadeInChapterChangeCoverProcess();
        yield return new WaitForSeconds(0.25f);
        // The swap happens between the cover's fade in and fade out, so the player does not see
        // one chapter vanish and the next appear.
        RemoveCurrentChapter();
        LoadChapter(n);
        ui?.UpdateMainMenuGoalAnimals(n);
        yield return new WaitForSeconds(0.1f);
        if (ui != null) yield return ui.FadeOutChapterChangeCoverProcess();
        yield return new WaitForSeconds(0.3f);
        // Looked up again because LoadChapter has replaced the chapter, or left none if the new
        // one could not be loaded.
        if (_ctrlChapter != null && CtrlMyLoc != null && _ctrlChapter.GetLevelTransform(n, out var slot))
        {
            yield return CtrlMyLoc.EnterChapterProcess(slot);
            yield return new WaitForSeconds(1f);
        }
        var nc = DataManager.InstanceOrNull?.GetChapterDataFromStageNumber(n);
        if (nc == null) yield break;
        if (!string.IsNullOrEmpty(nc.start_dialogue) && nc.start_dialogue != "ch_none")
        {
            var global = UIManager.InstanceOrNull;
            if (global != null) yield return global.DialogueProcess(nc.start_dialogue);
        }
        if (nc.sequence == 2)
        {
            // Opened only while an offer can still be bought, not on a window of covered cards.
            if (CoreManager.StoreOpen && CoreManager.InstanceOrNull?.IsAnyFirstLimitedShopItemActive() == true) ui?.ShowShopLimitedFirst();
            // Arriving in chapter 2 means chapter 1 is done; this is logged whether or not the
            // shop was opened.
            OnlineServices.Analytics.LogEvent("game_chapter_clear_1");
        }
    }

    /// <summary>Asks for a store rating after stage 16, through the platform's prompt when there is one.</summary>
    public void ShowRatingRequestDialogue()
    {
        if (RatingOptedOut || RatingPromptService == null)
        {
            Log.Info("Cannot request rating");
            return;
        }
        if (!RatingPromptService()) Log.Info("Cannot request rating");
    }

    /// <summary>Starts the stage the lobby offers (used when no stage-start dialog is there).</summary>
    public bool RequestPlayNextStage()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return false;
        // Passes on the core's answer; the stage comes from the core and not from _stageNumber,
        // which Initialize may have clamped.
        return core.RequestPlayGame(core.StageNumber, GameMode.Normal);
    }
}
