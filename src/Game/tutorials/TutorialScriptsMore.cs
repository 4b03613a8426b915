using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// A copy of one HUD number (a goal's icon and count, or the moves) shown above the top cover. It is laid out as
/// the HUD lays out what it copies and drawn at the same scale, so that it lies on the dimmed original.
/// </summary>
public sealed class HudNumberCopy
{
    public GameObject? Go;
    public RectTransform? TopArea;
    public Text? Count;
    private GameObjectiveType? _goal;

    /// <summary>The goal this copies; null for the move counter.</summary>
    public GameObjectiveType? Goal => _goal;
    public bool IsShown => Go is { ActiveSelf: true };

    private static RectTransform Canvas(Transform parent, out HudNumberCopy copy)
    {
        copy = new HudNumberCopy();
        var canvas = GameObject.CreateUI("HudCopy", parent);
        canvas.AddComponent<Canvas>().SortingOrder = 70;
        canvas.AddComponent<CanvasScaler>(); // scaled as the HUD it copies
        var root = canvas.RectTransform!;
        root.AnchorMin = Vector2.Zero; root.AnchorMax = Vector2.One; root.SizeDelta = Vector2.Zero;
        copy.TopArea = HudKit.Node("TopArea", root, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(704, InGameHud.TopHeight), new Vector2(0.5f, 1f));
        return copy.TopArea;
    }

    /// <summary>A copy of one goal's entry (icon and count); shown, it moves onto the HUD's entry of that goal.</summary>
    public static HudNumberCopy BuildGoal(Transform parent, GameObjectiveType goal)
    {
        var top = Canvas(parent, out var copy);
        copy._goal = goal;
        var gui = HudKit.Node("Gui", top, HudKit.Centre, Vector2.Zero, InGameHud.GoalEntrySize);
        HudKit.Image(HudKit.Node("Icon", gui, HudKit.Centre, InGameHud.GoalIconOffset, InGameHud.GoalIconSize), HudKit.GoalIcon(goal), null).RaycastTarget = false;
        copy.Count = HudKit.Label(HudKit.Node("Count", gui, HudKit.Centre, InGameHud.GoalCountOffset, InGameHud.GoalCountSize), "", InGameHud.GoalCountFont, Color.White);
        copy.Count.RaycastTarget = false;
        copy.Go = gui.GameObject;
        return copy;
    }

    /// <summary>A copy of the move counter's number, where the HUD's counter shows it.</summary>
    public static HudNumberCopy BuildMoves(Transform parent)
    {
        var top = Canvas(parent, out var copy);
        var gui = HudKit.Node("Gui", top, HudKit.Centre, InGameHud.MoveCounterOffset, new Vector2(150, 160));
        copy.Count = HudKit.Label(HudKit.Node("Count", gui, HudKit.Centre, InGameHud.MoveNumberOffset, new Vector2(140, 90)), "", 70, Color.White);
        copy.Count.RaycastTarget = false;
        copy.Go = gui.GameObject;
        return copy;
    }

    public void Place()
    {
        Go?.SetActive(false);
        if (TopArea != null && UIGameManager.InstanceOrNull is { } ui) TopArea.AnchoredPosition = ui.GetMainTopMenuPosition();
    }

    public void Show(int value)
    {
        Go?.SetActive(true);
        if (Count != null) Count.Value = value.ToString();
        // the goals are spread by how many the stage asks for: lie on the HUD's own entry of this goal
        if (_goal is { } goal && Go?.RectTransform is { } gui
            && UIGameManager.InstanceOrNull?.CtrlMainMenu?.GetGoalIconRttr(goal)?.Parent is RectTransform entry && entry.GameObject.ActiveInHierarchy)
            gui.AnchoredPosition = RectTransformUtility.ScreenPointToAnchoredPosition(gui, RectTransformUtility.GetScreenRect(entry).Center);
    }

    public void Hide() => Go?.SetActive(false);
}

/// <summary>Rockets: a row of four, the rocket swapped, a column of four, the rocket tapped twice, then the move counter.</summary>
public sealed class TutorialGamePlay002 : TutorialScript
{
    private HudNumberCopy? _moves;
    public override void BuildTemplate() => _moves = HudNumberCopy.BuildMoves(Transform);

    /// <summary>The page's copy of the move counter.</summary>
    public HudNumberCopy? Copy => _moves;

    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(4);
        RemovalTargets = new[] { new Point(4, 3), new Point(3, 3), new Point(8, 5), new Point(8, 7) };
        _moves?.Place();
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        yield return BoardLesson(0, new[] { B(3, 3), B(5, 3), B(6, 3), S(4, 2, DirectionType.Bottom), N(4, 3) },
            (new Point(4, 2), TutorialFingerModeType.Down), "Tutorial/gameplay_02_001", new Vector2(0, 360));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { N(3, 3), S(4, 3, DirectionType.Left) },
            (new Point(4, 3), TutorialFingerModeType.Left), "Tutorial/gameplay_02_002", new Vector2(0, 360));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(2, new[] { B(8, 4), B(8, 6), B(8, 7), S(7, 5, DirectionType.Right), N(8, 5) },
            (new Point(7, 5), TutorialFingerModeType.Right), "Tutorial/gameplay_02_003", new Vector2(0, 250));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(3, new[] { U(8, 7) }, (new Point(8, 7), TutorialFingerModeType.DoubleTab), "Tutorial/gameplay_02_004", new Vector2(0, 50));
        yield return new WaitForSeconds(2f);
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverTopmost(1f, true);
        _moves?.Show(Board?.RemainMoveCount ?? 0);
        Chat("Tutorial/gameplay_02_005", new Vector2(0.5f, 1f), new Vector2(0, -420));
        if (p != null) { yield return TapProcess(); p.HideCoverTopmost(); }
        _moves?.Hide();
        HideChat();
    }

    public override void OnEndTutorial()
    {
        base.OnEndTutorial();
        _moves?.Hide();
    }
}

/// <summary>
/// Popcorn: a square, a double tap, a second square, a swap that sets it off, then a page. The last lesson ends
/// on the player's swap of the popcorn, not on a removal at (7,1): the refills after the second square can make a
/// run through (7,1) by themselves, and that must not end the lesson before it is shown.
/// </summary>
public sealed class TutorialGamePlay004 : TutorialScript
{
    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(4);
        RemovalTargets = new[] { new Point(2, 2), new Point(3, 2), new Point(7, 1), new Point(-1, -1) };
        SwapSources = new[] { new Point(-1, -1), new Point(-1, -1), new Point(-1, -1), new Point(7, 2) };
        SwapLessons = new[] { false, false, false, true };
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var at = new Vector2(0, 80);
        yield return BoardLesson(0, new[] { B(2, 1), B(3, 1), B(2, 2), S(4, 2, DirectionType.Left), N(3, 2) }, null, "Tutorial/gameplay_04_001", at);
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { U(3, 2) }, null, "Tutorial/gameplay_04_002", at);
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(2, new[] { B(8, 1), B(7, 2), B(8, 2), S(6, 1, DirectionType.Right), N(7, 1) }, null, "Tutorial/gameplay_04_003", at);
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(3, new[] { S(7, 2, DirectionType.Top), N(7, 1) }, null, "Tutorial/gameplay_04_004", at);
        yield return new WaitForSeconds(2f);
        yield return Page("Tutorial/gameplay_04_005", Mid, at);
    }
}

/// <summary>
/// Hammers: a button over the hammer's slot arms it, then the hammer strikes the one cached cell. The slot lesson
/// ends only when the hammer is really armed, and the button goes away with it, so a refused arming (say during a
/// reshuffle) can be tried again and a stray tap cannot end the strike lesson without a strike.
/// </summary>
public abstract class HammerTutorial : TutorialScript
{
    public GameObject? _goBottom, _worldArrow;
    public Button? _btnHammer;
    public RectTransform? _rttrButton, _rttrCanvas;
    protected abstract InGameItemType Hammer { get; }
    protected abstract string SlotTerm { get; }
    protected abstract string StrikeTerm { get; }
    protected abstract Point StrikeCell { get; }
    protected abstract Vector2 StrikeChat { get; }
    private int _slotLesson, _strikeLesson;

    public override void BuildTemplate()
    {
        var canvas = GameObject.CreateUI("HammerCanvas", Transform);
        canvas.AddComponent<Canvas>().SortingOrder = 70;
        _rttrCanvas = canvas.RectTransform!;
        _rttrCanvas.AnchorMin = Vector2.Zero; _rttrCanvas.AnchorMax = Vector2.One; _rttrCanvas.SizeDelta = Vector2.Zero;
        _rttrButton = HudKit.Node("Hammer", _rttrCanvas, HudKit.Centre, Vector2.Zero, new Vector2(120, 120));
        var img = HudKit.Image(_rttrButton, null, new Color(1, 1, 1, 0.01f), raycast: true);
        _ = img;
        _btnHammer = _rttrButton.GameObject.AddComponent<Button>();
        _btnHammer.OnClick.AddListener(OnClickHammer);
        _rttrButton.GameObject.SetActive(false);
        var bottom = HudKit.Node("Bottom", _rttrCanvas, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(400, 60));
        HudKit.Label(bottom, "", 24, Color.White).RaycastTarget = false;
        _goBottom = bottom.GameObject;
        var arrow = HudKit.Node("Arrow", _rttrCanvas, HudKit.Centre, Vector2.Zero, new Vector2(70, 70));
        HudKit.Image(arrow, HudKit.UiSprite(Brindlemoor.Art.ArtPaths.UiIcons, "ArrowLeft"), null).RaycastTarget = false;
        _worldArrow = arrow.GameObject;
    }

    protected void SetLessons(int count, int slot, int strike)
    {
        InitializeLessonFlags(count);
        _slotLesson = slot;
        _strikeLesson = strike;
    }

    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        _goBottom?.SetActive(false);
        _worldArrow?.SetActive(false);
        _rttrButton?.GameObject.SetActive(false);
        Listen<EvntInGameActiveItemState>(OnEvent);
    }

    public override void OnEndTutorial()
    {
        base.OnEndTutorial();
        Unlisten<EvntInGameActiveItemState>(OnEvent);
        _rttrButton?.GameObject.SetActive(false);
        _worldArrow?.SetActive(false);
    }

    public void OnClickHammer()
    {
        if (_lessonFlagIndex != _slotLesson) return;
        UIGameManager.InstanceOrNull?.OnTutorialSelectActiveItem(Hammer);
    }

    public void OnEvent(EvntInGameActiveItemState e)
    {
        if (e.ItemType != Hammer) return;
        if (e.State == ActiveItemState.Casting && _lessonFlagIndex == _slotLesson) MarkCompleteCurrentLesson();
        else if (e.State == ActiveItemState.StartHit && _lessonFlagIndex == _strikeLesson) MarkCompleteCurrentLesson();
    }

    protected IEnumerator<object?> SlotLesson()
    {
        var p = CtrlParent;
        var slot = UIGameManager.InstanceOrNull?.GetActiveItemRttr(Hammer);
        if (p != null)
        {
            yield return p.ShowCoverTopmost(1f, false);
            p.ShowTopmostMask(slot, new Vector2(120, 120));
        }
        if (_rttrButton != null)
        {
            _rttrButton.GameObject.SetActive(true);
            if (slot != null && _rttrCanvas != null) _rttrButton.AnchoredPosition = HudKit.PositionIn(slot, _rttrCanvas);
        }
        Chat(SlotTerm, new Vector2(0, -250));
        _goBottom?.SetActive(true);
        Expect(TutorialStepKind.HammerSlot, button: _btnHammer);
        yield return WaitLesson(_slotLesson);
        AddLessonFlagIndex();
        _rttrButton?.GameObject.SetActive(false);
        _goBottom?.SetActive(false);
        p?.HideTopmostMask();
        p?.HideCoverTopmost();
        HideChat();
    }

    protected virtual void LiftStrikePiece() => LiftCover(StrikeCell);

    protected IEnumerator<object?> StrikeLesson()
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        LiftStrikePiece();
        p?.CacheCoord(StrikeCell);
        if (_worldArrow != null && _rttrCanvas != null && Board is { } board)
        {
            _worldArrow.SetActive(true);
            var screen = board.CellToScreen(StrikeCell);
            var rt = _worldArrow.RectTransform;
            if (rt != null) rt.AnchoredPosition = HudKit.ScreenToLayer(screen, _rttrCanvas) + new Vector2(60, 0);
        }
        Chat(StrikeTerm, StrikeChat);
        Expect(TutorialStepKind.Strike, StrikeCell);
        yield return WaitLesson(_strikeLesson);
        AddLessonFlagIndex();
        _worldArrow?.SetActive(false);
        p?.HideCoverWorld();
        HideChat();
    }
}

public sealed class TutorialGamePlay011 : HammerTutorial
{
    protected override InGameItemType Hammer => InGameItemType.Play_Hammer1;
    protected override string SlotTerm => "Tutorial/gameplay_20_001";
    protected override string StrikeTerm => "Tutorial/gameplay_20_002";
    protected override Point StrikeCell => new(5, 6);
    protected override Vector2 StrikeChat => new(0, -200);
    public override void OnStartTutorial() { SetLessons(2, 0, 1); base.OnStartTutorial(); }
    public override IEnumerator<object?> TutorialProcess()
    {
        yield return SlotLesson();
        yield return StrikeLesson();
    }
}

public sealed class TutorialGamePlay019 : HammerTutorial
{
    protected override InGameItemType Hammer => InGameItemType.Play_Hammer2;
    protected override string SlotTerm => "Tutorial/gameplay_34_001";
    protected override string StrikeTerm => "Tutorial/gameplay_34_002";
    protected override Point StrikeCell => new(2, 6);
    protected override Vector2 StrikeChat => new(0, 200);
    public override void OnStartTutorial() { SetLessons(2, 0, 1); base.OnStartTutorial(); }
    public override IEnumerator<object?> TutorialProcess()
    {
        yield return SlotLesson();
        yield return StrikeLesson();
    }
}

/// <summary>A mirror ball from a column of five, then hammer 3 strikes it.</summary>
public sealed class TutorialGamePlay021 : HammerTutorial
{
    protected override InGameItemType Hammer => InGameItemType.Play_Hammer3;
    protected override string SlotTerm => "Tutorial/gameplay_41_001";
    protected override string StrikeTerm => "Tutorial/gameplay_41_002";
    protected override Point StrikeCell => new(5, 6);
    protected override Vector2 StrikeChat => new(0, 200);
    public override void OnStartTutorial()
    {
        SetLessons(3, 1, 2);
        RemovalTargets = new[] { new Point(5, 4) };
        base.OnStartTutorial();
    }
    protected override void LiftStrikePiece() => Lift(StrikeCell, TutorialRecommendType.Use);
    public override IEnumerator<object?> TutorialProcess()
    {
        yield return BoardLesson(0, new[] { B(5, 2), B(5, 3), S(6, 4, DirectionType.Left), N(5, 4), B(5, 5), B(5, 6) },
            (new Point(6, 4), TutorialFingerModeType.Left), "Tutorial/gameplay_06_001", new Vector2(0, -200));
        yield return new WaitForSeconds(1.5f);
        yield return SlotLesson();
        yield return StrikeLesson();
    }
}

/// <summary>A page with a wide hole, then a swap next to the piece it shows.</summary>
public sealed class TutorialGamePlay166 : TutorialScript
{
    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(1);
        SwapSources = new[] { new Point(6, 4) };
        SwapLessons = new[] { true };
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
            p.ShowWorldMask(0, InGameTutorial.CellWorld(new Point(5, 5)) + new Vector3(0, -0.35f, 0), new Vector2(135, 33));
        }
        Chat("Tutorial/gameplay_166_001", new Vector2(0, 180));
        if (p != null) { yield return TapProcess(); p.HideCoverTopmost(); p.HideWorldMask(0); }
        Lift(new Point(5, 3), TutorialRecommendType.Basic);
        Lift(new Point(5, 5), TutorialRecommendType.Basic);
        Lift(new Point(6, 4), TutorialRecommendType.Swap, DirectionType.Left);
        var kept = Lift(new Point(5, 4), TutorialRecommendType.None);
        var cover = LiftCover(new Point(5, 5));
        Chat("Tutorial/gameplay_166_002", new Vector2(0, 300));
        Expect(TutorialStepKind.Swap, new Point(6, 4), new Point(5, 4));
        yield return WaitLesson(0);
        AddLessonFlagIndex();
        Reset(kept);
        // The cover goes back under the dim sheet too, so it is not drawn over the board for the rest of the stage.
        if (cover != null && cover.IsAlive) cover.OnResetTutorialTarget();
        HideChat();
        p?.HideCoverWorld();
    }
}

/// <summary>A page over a tile, then the swap that makes a run on it.</summary>
public sealed class TutorialGamePlay201 : TutorialScript
{
    public static readonly Point TileCell = new(5, 6);

    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(1);
        SwapSources = new[] { new Point(5, 5) };
        SwapLessons = new[] { true };
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
        }
        Lift(TileCell, TutorialRecommendType.None);
        LiftTile(TileCell);
        Chat("Tutorial/gameplay_201_001", new Vector2(0, 220));
        if (p != null) { yield return TapProcess(); p.HideCoverTopmost(); }
        Lift(new Point(4, 6), TutorialRecommendType.Basic);
        Lift(new Point(6, 6), TutorialRecommendType.Basic);
        Lift(new Point(5, 5), TutorialRecommendType.Swap, DirectionType.Bottom);
        Chat("Tutorial/gameplay_201_002", new Vector2(0, 220));
        Expect(TutorialStepKind.Swap, new Point(5, 5), new Point(5, 6));
        yield return WaitLesson(0);
        AddLessonFlagIndex();
        Reset(Board?.GetBlockController(TileCell));
        Board?.GetTileController(TileCell)?.OnResetTutorialTarget();
        HideChat();
        p?.HideCoverWorld();
    }
}
