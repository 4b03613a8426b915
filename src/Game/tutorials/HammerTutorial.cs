/*
 * Teaches a hammer item in two lessons, arming it from its slot and striking a given cell. A
 * page's OnStartTutorial sets the lesson numbers, and its TutorialProcess then runs SlotLesson and
 * StrikeLesson in that order. Each lesson sets up its covers and hints and waits, while OnEvent
 * marks it complete from the item's state events. The inherited _lessonFlagIndex links the two
 * sides: taps and events count only while it equals the matching lesson number, so the numbers
 * must agree with the order in which the lessons run.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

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
    /// <summary>
    /// Zero-based positions in the page's lesson sequence, compared with _lessonFlagIndex.
    /// </summary>
    private int _slotLesson, _strikeLesson;

    public override void BuildTemplate()
    {
        var canvas = GameObject.CreateUI("HammerCanvas", Transform);
        canvas.AddComponent<Canvas>().SortingOrder = 70;
        _rttrCanvas = canvas.RectTransform!;
        _rttrCanvas.AnchorMin = Vector2.Zero; _rttrCanvas.AnchorMax = Vector2.One; _rttrCanvas.SizeDelta = Vector2.Zero;
        _rttrButton = HudKit.Node("Hammer", _rttrCanvas, HudKit.Centre, Vector2.Zero, new Vector2(120, 120));
        // Nearly transparent, yet it takes raycasts, so the button can be tapped while the slot
        // beneath stays visible.
        var img = HudKit.Image(_rttrButton, null, new Color(1, 1, 1, 0.01f), raycast: true);
        _ = img;
        _btnHammer = _rttrButton.GameObject.AddComponent<Button>();
        _btnHammer.OnClick.AddListener(OnClickHammer);
        _rttrButton.GameObject.SetActive(false);
        var bottom = HudKit.Node("Bottom", _rttrCanvas, new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(400, 60));
        // The label and the arrow take no raycasts, so they cannot catch taps meant for what lies
        // under them.
        HudKit.Label(bottom, "", 24, Color.White).RaycastTarget = false;
        _goBottom = bottom.GameObject;
        var arrow = HudKit.Node("Arrow", _rttrCanvas, HudKit.Centre, Vector2.Zero, new Vector2(70, 70));
        HudKit.Image(arrow, HudKit.UiSprite(Brindlemoor.Art.ArtPaths.UiIcons, "ArrowLeft"), null).RaycastTarget = false;
        _worldArrow = arrow.GameObject;
    }

    /// <summary>
    /// Count covers every lesson of the page, including any that is neither slot nor strike. The
    /// pages call this before base.OnStartTutorial, so the numbers are in place before events are
    /// listened to.
    /// </summary>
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

    /// <summary>
    /// Drops the listener added in OnStartTutorial, and hides the button and arrow in case the page
    /// ends in the middle of a lesson.
    /// </summary>
    public override void OnEndTutorial()
    {
        base.OnEndTutorial();
        Unlisten<EvntInGameActiveItemState>(OnEvent);
        _rttrButton?.GameObject.SetActive(false);
        _worldArrow?.SetActive(false);
    }

    /// <summary>
    /// Only asks for the hammer to be selected. The lesson is completed later by OnEvent, when the
    /// Casting state arrives, so a tap without that state leaves the lesson open.
    /// </summary>
    public void OnClickHammer()
    {
        if (_lessonFlagIndex != _slotLesson) return;
        UIGameManager.InstanceOrNull?.OnTutorialSelectActiveItem(Hammer);
    }

    /// <summary>
    /// Each state counts in one lesson only: a StartHit during the slot lesson, or a Casting during
    /// the strike lesson, changes nothing. The strike lesson completes when the hit starts, without
    /// waiting for its end.
    /// </summary>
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
            // The slot belongs to other UI, so its position is converted into this canvas. Without
            // a slot the button is still shown, at the position it already has.
            if (slot != null && _rttrCanvas != null) _rttrButton.AnchoredPosition = HudKit.PositionIn(slot, _rttrCanvas);
        }
        Chat(SlotTerm, new Vector2(0, -250));
        _goBottom?.SetActive(true);
        Expect(TutorialStepKind.HammerSlot, button: _btnHammer);
        yield return WaitLesson(_slotLesson);
        // Must come after the wait and before StrikeLesson, since OnEvent accepts the strike only
        // once the index has reached _strikeLesson.
        AddLessonFlagIndex();
        _rttrButton?.GameObject.SetActive(false);
        _goBottom?.SetActive(false);
        p?.HideTopmostMask();
        p?.HideCoverTopmost();
        HideChat();
    }

    /// <summary>
    /// Called once the world cover is up. A page overrides it when the struck piece has to be
    /// lifted in another way.
    /// </summary>
    protected virtual void LiftStrikePiece() => LiftCover(StrikeCell);

    protected IEnumerator<object?> StrikeLesson()
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        LiftStrikePiece();
        p?.CacheCoord(StrikeCell);
        // The arrow is only a hint: without a board or canvas it is left out and the lesson goes
        // on.
        if (_worldArrow != null && _rttrCanvas != null && Board is { } board)
        {
            _worldArrow.SetActive(true);
            var screen = board.PlayerInput.CellToScreen(StrikeCell);
            var rt = _worldArrow.RectTransform;
            // The cell goes from board to screen to canvas space, then 60 units right, so the
            // left-pointing arrow stands beside the cell and points at it.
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
    /// <summary>
    /// Two lessons, slot at 0 and strike at 1, matching the order of the yields in TutorialProcess.
    /// </summary>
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
    /// <summary>
    /// Numbered like the order below: the slot lesson is 0 and the strike lesson 1.
    /// </summary>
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
        // The board lesson takes index 0, which moves the slot to 1 and the strike to 2. Until the
        // board lesson is done, taps on the hammer button and hammer events are ignored.
        SetLessons(3, 1, 2);
        RemovalTargets = new[] { new Point(5, 4) };
        base.OnStartTutorial();
    }
    /// <summary>
    /// Replaces the default LiftCover with Lift, which also passes the Use recommendation for the
    /// struck piece.
    /// </summary>
    protected override void LiftStrikePiece() => Lift(StrikeCell, TutorialRecommendType.Use);
    public override IEnumerator<object?> TutorialProcess()
    {
        // The finger leads from (6, 4) left to (5, 4), the gap in the column from (5, 2) to (5,
        // 6). The later strike cell, (5, 6), is the last cell of that column.
        yield return BoardLesson(0, new[] { B(5, 2), B(5, 3), S(6, 4, DirectionType.Left), N(5, 4), B(5, 5), B(5, 6) },
            (new Point(6, 4), TutorialFingerModeType.Left), "Tutorial/gameplay_06_001", new Vector2(0, -200));
        // Holds the slot lesson back 1.5 s after the board lesson, so its cover does not come up
        // at once.
        yield return new WaitForSeconds(1.5f);
        yield return SlotLesson();
        yield return StrikeLesson();
    }
}
