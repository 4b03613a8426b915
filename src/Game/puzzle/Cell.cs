/*
 * Holds what stands on or marks a single board square: the cell with its flow direction and
 * markers, its walls, and the floor piece of a conveyor belt. A Cell listens to board events from
 * Use until it returns to the pool: the Ready state sets its exit marker and wind floor, and a
 * wind-sign event starts a routine that shows an arrow and fades it. Markers are built when first
 * needed and kept for later uses. A belt floor is told to step and then travels in Update until it
 * arrives. PuzzleMath holds the step calculation for straight movement.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A playable square: the direction blocks flow through it, its exit marker and its flow sign.</summary>
public class Cell : ObjectPoolEntry
{
    public Point Coord;
    /// <summary>The side through which blocks leave the cell.</summary>
    public DirectionType OutDirection = DirectionType.Bottom;
    /// <summary>The side through which blocks enter; None for plain cells.</summary>
    public DirectionType InDirection = DirectionType.None;

    internal GameObject? _exit;
    internal GameObject? _windDirectionSign;
    internal Transform? _trWindDirectionSign;
    internal Transform? _trExit;
    /// <summary>
    /// True from the wind event until the delay has passed, and false again once the sign is
    /// showing.
    /// </summary>
    internal bool _onWindSign;
    internal float _windSignDelay;
    /// <summary>The sky-tinted floor of a cell the wind blows through (shown from Ready), and the sign's picture.</summary>
    internal GameObject? _windFloor;
    internal Transform? _trWindFloor;
    internal SpriteRenderer? _windSignView;
    /// <summary>
    /// After its delay a sign takes 1.2 s in all: 0.6 s at full strength and 0.6 s fading.
    /// </summary>
    private const float _kWindSignShown = 0.6f, _kWindSignFade = 0.6f;

    public bool OnWindSign => _onWindSign;
    public float WindSignDelay => _windSignDelay;

    /// <summary>
    /// Without an entry of its own a cell is entered opposite its exit: out at Bottom means in at
    /// Top, which IsWindy counts as calm.
    /// </summary>
    public DirectionType GetInDirection()
    {
        if (InDirection != DirectionType.None) return InDirection;
        return BoardDirections.Opposite(OutDirection);
    }

    /// <summary>Blocks pass this cell another way than straight down: the wind blows here.</summary>
    public bool IsWindy => OutDirection != DirectionType.Bottom || GetInDirection() != DirectionType.Top;

    /// <summary>
    /// The unturned arrow stands for Bottom, and positive angles turn anticlockwise, so Right is 90
    /// and Left -90.
    /// </summary>
    public float GetExitAngle() => OutDirection switch
    {
        DirectionType.Top => 180f,
        DirectionType.Right => 90f,
        DirectionType.Left => -90f,
        _ => 0f,
    };

    public void AssignWindSignDelay(float delayTime) => _windSignDelay = delayTime;

    /// <summary>
    /// Markers start hidden; the caller switches them on.
    /// </summary>
    private GameObject Marker(string name, string sprite, float size, int order, out SpriteRenderer view)
    {
        var marker = new GameObject(name, parent: Transform);
        view = BoardArt.AddView(marker, "View", BoardArt.Get(sprite), size, order);
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// Built on the first call and returned as it is afterwards, so a cell that never is an exit
    /// never creates one.
    /// </summary>
    private GameObject ExitMarker()
    {
        if (_exit != null) return _exit;
        _exit = Marker("Exit", "Arrow", 0.5f, 5, out var view);
        view.Color = new Color(1, 0.85f, 0.3f, 1);
        _trExit = _exit.Transform;
        return _exit;
    }

    private GameObject WindFloor()
    {
        if (_windFloor != null) return _windFloor;
        _windFloor = Marker("WindFloor", "CellWind", Drubek.ROOM_GRID_CELL_UNIT * 0.98f, 1, out _);
        _trWindFloor = _windFloor.Transform;
        return _windFloor;
    }

    private GameObject WindSign()
    {
        if (_windDirectionSign != null) return _windDirectionSign;
        // Over the blocks (below covers), so the wave shows on a full board too; it fades after each wave.
        _windDirectionSign = Marker("WindSign", "Arrow", 0.4f, 30, out _windSignView);
        _trWindDirectionSign = _windDirectionSign.Transform;
        return _windDirectionSign;
    }

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _onWindSign = false;
        // A pooled cell may come back on another square with its old floor still showing.
        _windFloor?.SetActive(false);
        BoardEvents.Listen<EvntInGameState>(OnEvent);
        BoardEvents.Listen<EvntInGameWindSign>(OnEvent);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        // Undoes the Listen calls in Use; without it a pooled cell would go on answering events
        // and be registered again at its next use.
        BoardEvents.Unlisten<EvntInGameState>(OnEvent);
        BoardEvents.Unlisten<EvntInGameWindSign>(OnEvent);
    }

    private void OnEvent(EvntInGameState e)
    {
        if (e.State != InGameStateType.Ready) return;
        var gm = GameManager.Instance;
        // With no game manager the cell counts as no exit.
        bool exit = gm != null && gm.IsExitSpot(Coord);
        if (exit) ExitMarker().SetActive(true);
        else _exit?.SetActive(false);
        // Turned at every Ready, because a reused marker still has the angle of the cell's earlier
        // exit.
        if (exit && _trExit != null) _trExit.LocalRotation = GetExitAngle();
        if (IsWindy) WindFloor().SetActive(true);
        else _windFloor?.SetActive(false);
        if (_trWindFloor != null) _trWindFloor.LocalRotation = GetExitAngle();
    }

    private void OnEvent(EvntInGameWindSign e)
    {
        // A new wave replaces one still running; otherwise two routines would set the same sign's
        // alpha against each other.
        if (!IsActiveAndEnabled) return;
        StopAllRoutines();
        StartRoutine(WindSignProcess());
    }

    private IEnumerator<object?> WindSignProcess()
    {
        _onWindSign = true;
        // The stopped routine may have left the sign half faded, so it is hidden until this wave's
        // delay is over.
        _windDirectionSign?.SetActive(false);
        if (_windSignDelay > 0) yield return new WaitForSeconds(_windSignDelay);
        WindSign().SetActive(true);
        if (_trWindDirectionSign != null) _trWindDirectionSign.LocalRotation = GetExitAngle();
        _onWindSign = false;
        // The sign lies over the blocks: it shows a moment and fades, so the wave passes and the board stays clear.
        if (_windSignView == null) yield break;
        // The last fade left the alpha at 0, so it has to be raised again.
        SetSignAlpha(1f);
        yield return new WaitForSeconds(_kWindSignShown);
        for (float t = 0; t < _kWindSignFade; t += Time.DeltaTime)
        {
            // Falls in a straight line: 0.3 s into the fade the alpha is 0.5.
            SetSignAlpha(1f - t / _kWindSignFade);
            yield return null;
        }
        // The loop's last step usually stops short of zero; this clears the rest. The sign stays
        // active but invisible.
        SetSignAlpha(0f);
    }

    private void SetSignAlpha(float a)
    {
        if (_windSignView == null) return;
        var c = _windSignView.Color;
        _windSignView.Color = new Color(c.R, c.G, c.B, a);
    }
}

/// <summary>Walls drawn on the edges of a square.</summary>
public class WallTile : ObjectPoolEntry
{
    public int Identifier;
    public Point Coord;
    public bool EnableTop, EnableBottom, EnableLeft, EnableRight;
    internal GameObject? _top, _bottom, _left, _right;

    /// <summary>
    /// The four flags are read only here, so they must be set before Use; a side without a picture
    /// is skipped.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _top?.SetActive(EnableTop);
        _bottom?.SetActive(EnableBottom);
        _left?.SetActive(EnableLeft);
        _right?.SetActive(EnableRight);
    }
}

/// <summary>The moving floor piece of a conveyor belt; it steps with the belt.</summary>
public class ConveyorBeltFloor : ObjectPoolEntry
{
    public enum StateType { Idle = 0, Fill = 1 }

    public Point Coord;
    private StateType _state = StateType.Idle;
    private CellTravel _travel;

    public override int UpdateOrder => UpdateOrders.Piece;
    public bool IsFillState => _state == StateType.Fill;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _state = StateType.Idle;
    }

    /// <summary>
    /// Does nothing when the floor's cell holds no belt. Adjacency is worked out from the old
    /// Coord, so it must come before Coord moves on; Update then carries the transform to the new
    /// cell.
    /// </summary>
    public void AssignStateFillConveyorBelt()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.GetTileController(Coord) is not TileConveyorBelt belt) return;
        var next = belt.GetNextCoord();
        _travel.StartBeltStep(gm.IsAdjacentCoord(next, Coord));
        Coord = next;
        _state = StateType.Fill;
    }

    protected override void Update()
    {
        if (_state != StateType.Fill) return;
        // BeltStep returns true when the step is done, which puts the floor back to rest until the
        // next call.
        if (_travel.BeltStep(Transform, Coord, Time.DeltaTime)) _state = StateType.Idle;
    }
}

internal static class PuzzleMath
{
    public static System.Numerics.Vector2 MoveTowards(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float maxDistance)
    {
        var d = to - from;
        float len = d.Length();
        // Returning the goal itself prevents overshooting, and the tiny-length test avoids
        // dividing by zero.
        if (len <= maxDistance || len < 1e-9f) return to;
        // From (0, 0) towards (3, 4) with a maximum of 1 the length is 5, so the result is (0.6,
        // 0.8).
        return from + d / len * maxDistance;
    }
}
