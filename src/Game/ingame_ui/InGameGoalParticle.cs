/*
 * Carries goal units, with ice objects as a special case, from the board to their icon on the HUD.
 * Use works out delay, start, end and duration from the public fields and schedules TakeOff;
 * LateUpdate then moves the unit until its time is over, sends the arrival event and starts the
 * shared end routine. That routine plays the last stretch and asks UIGameManager to remove the
 * unit by its Identifier. The ice class replaces single steps such as destination, icon and last
 * stretch. Delayed call, waits, tints and end routine are kept from one flight to the next.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>A goal unit flying from its board cell to the goal's icon on the HUD.</summary>
public class InGameGoalParticle : ObjectPoolEntry
{
    public const float FlyingSpeed = 300f, DistancePointA = 250f, EndDuration = 0.3f;

    public int Identifier;
    public GameObjectiveType ObjectiveType;
    public BlockColorType ColorType = BlockColorType.None;
    public Point StartCoord;
    public RectTransform? RttrTo;
    public int ClusterId = -1;
    public GameObject? Icon;
    public Image? ImgIcon;
    /// <summary>The twinkles left behind on the way.</summary>
    public SparkleTrail? Trail;

    protected readonly Vector2[] _points = new Vector2[3];
    protected bool _onFlying;
    protected float _startDelay, _timeElapsed, _flyingDuration;
    private DelayedCall? _takeOff;
    /// <summary>
    /// Created at the first use and kept, so later uses schedule the same delegate.
    /// </summary>
    private Action? _takeOffAction;
    // The waits of the last stretch (a routine only reads a wait's length).
    private static readonly WaitForSeconds _endWait = new(EndDuration);
    /// <summary>
    /// Has to last as long as the 0.4 s fade in the ice class's BeginLastStretch.
    /// </summary>
    protected static readonly WaitForSeconds _iceEndWait = new(0.4f);

    public bool OnFlying => _onFlying;
    public float StartDelay => _startDelay;
    public float FlyingDuration => _flyingDuration;
    public IReadOnlyList<Vector2> Points => _points;

    public override int UpdateOrder => UpdateOrders.Interface;

    /// <summary>
    /// The public fields must be set first. Start and end come before the duration, which is their
    /// distance at 300 units a second within limits: 360 units take 1.2 s.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _onFlying = false;
        _timeElapsed = 0;
        _startDelay = CalculateDelayTime();
        var start = CalcStartPosition();
        var rt = GameObject.RectTransform;
        if (rt != null) rt.AnchoredPosition = start;
        var end = CalcDestination(parent as RectTransform);
        AssignPoints(start, end);
        _flyingDuration = FlightCurve.GoalDuration(start, end);
        Icon?.SetActive(false);
        AssignBlockIcon();
        PlayInitialAnimation();
        if (Trail != null)
        {
            Trail.Restart();
            Trail.Tint = TrailTint(ColorType);
        }
        // Hands over the previous call to be set again. Until it fires, the icon stays hidden and
        // LateUpdate returns at once.
        _takeOff = InvokeAgain(_takeOff, _startDelay, _takeOffAction ??= TakeOff);
        ResetLocalScale();
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        _takeOff?.Cancel(); // kept to be set again at the next use
        _onFlying = false;
        // An end routine still running would ask for this unit's removal after it was pooled.
        StopAllRoutines();
    }

    /// <summary>
    /// Shared by all units and filled on first need; a skin colour changed after that is not picked
    /// up.
    /// </summary>
    private static readonly Dictionary<BlockColorType, Color> _trailTints = new();

    /// <summary>The twinkles' tint: the block's skin colour, lightened.</summary>
    private static Color TrailTint(BlockColorType color)
    {
        if (_trailTints.TryGetValue(color, out var tint)) return tint;
        // A channel of 0.4 becomes 0.4 + 0.6 * 0.45 = 0.67. The pale yellow for a colour without a
        // skin is stored as well.
        tint = BoardArt.SkinColors.TryGetValue(color.ToString(), out var c) ? Color.Lerp(c, Color.White, 0.45f) : new Color(1f, 0.93f, 0.55f, 1f);
        _trailTints[color] = tint;
        return tint;
    }

    private void TakeOff()
    {
        _onFlying = true;
        Icon?.SetActive(true);
    }

    /// <summary>The cell the unit leaves from: a match that made a special block sends its units from the bomb's cell.</summary>
    protected Point StartCell()
    {
        var cell = StartCoord;
        // Outside runs of three, all units of a match start from BombCoord, and only their delays
        // keep them apart.
        if (IsColourGoal && ClusterId >= 0 && GameManager.InstanceOrNull is { } gm && gm.GetClusterHistory(ClusterId, out var h)
            && h.ClusterType != ClusterType.Row3)
            cell = h.BombCoord;
        return cell;
    }

    private bool IsColourGoal => ObjectiveType >= GameObjectiveType.BlockNormal0 && ObjectiveType <= GameObjectiveType.BlockNormal5;

    protected Vector2 CalcStartPosition() => UIGameManager.CellToLayer(StartCell());

    /// <summary>The units of one match leave one after another.</summary>
    public float CalculateDelayTime()
    {
        switch (ObjectiveType)
        {
            case GameObjectiveType.OffWork: return 0.5f;
            case GameObjectiveType.Yoyo: return 0.65f;
        }
        if (!IsColourGoal) return 0;
        // A colour unit whose match is unknown or has no cells leaves without delay.
        if (ClusterId < 0 || GameManager.InstanceOrNull is not { } gm || !gm.GetClusterHistory(ClusterId, out var h) || h.Coords.Length == 0)
            return 0;
        return DelayFor(h.ClusterType, h.Coords, StartCoord);
    }

    /// <summary>Take-off delay of a unit of a match: along a run of three by its place from the run's start, else by its place in the match.</summary>
    public static float DelayFor(ClusterType type, ReadOnlySpan<Point> coords, Point start)
    {
        if (type == ClusterType.Row3)
        {
            if (coords.Length < 3) return 0;
            bool horizontal = coords[0].x != coords[1].x;
            // Counting the unit's own coordinate keeps the difference at zero or more. In a column
            // with y 2, 3 and 4, the unit at y 4 waits 2 * 0.07 = 0.14 s.
            int min = horizontal ? start.x : start.y;
            foreach (var c in coords) min = Math.Min(min, horizontal ? c.x : c.y);
            return ((horizontal ? start.x : start.y) - min) * 0.07f;
        }
        // The fourth cell of a match waits 0.3 s; a unit that is not among coords does not wait.
        for (int i = 0; i < coords.Length; i++)
            if (coords[i] == start) return i * 0.1f;
        return 0;
    }

    protected void AssignPoints(Vector2 start, Vector2 end)
    {
        _points[0] = start;
        _points[1] = FlightCurve.LowerLeftHandle(start, DistancePointA);
        _points[2] = end;
    }

    public virtual Vector2 CalcDestination(RectTransform? parent) => HudKit.PositionIn(RttrTo, parent);

    public virtual void AssignBlockIcon()
    {
        if (ImgIcon != null) ImgIcon.Sprite = HudKit.GoalIcon(ObjectiveType);
    }

    public virtual void PlayInitialAnimation()
    {
        if (Icon?.RectTransform is { } rt) { rt.LocalScale = Vector3.One; rt.LocalRotation = 0; }
    }

    public virtual void SendEvent_Arrival()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntInGameGoalParticleArrival>();
        e.ObjectiveType = ObjectiveType;
        e.ColorType = ColorType;
        bus.TriggerEvent(e);
    }

    // Units end flights all the time: the end's body is kept and run again, for any unit.
    private static readonly KeptRoutine<InGameGoalParticle> _end = new(static run => EndOfFlight(run));

    /// <summary>
    /// One pass of the loop is the end of one flight, and End closes that pass so the body can
    /// serve another unit. The owner is read from run each time because it can differ from pass to
    /// pass.
    /// </summary>
    private static IEnumerator<object?> EndOfFlight(KeptRoutine<InGameGoalParticle>.Run run)
    {
        while (true)
        {
            // The call is virtual, so an ice object brings its own animation together with the
            // wait that fits it.
            yield return run.Owner.BeginLastStretch();
            UIGameManager.InstanceOrNull?.RequestDestroyGoalParticle(run.Owner.Identifier);
            yield return KeptRoutine.End;
        }
    }

    /// <summary>Starts the icon's last stretch on arrival; gives the wait it lasts.</summary>
    protected virtual WaitForSeconds BeginLastStretch()
    {
        // The tweens are released when done, so no reference to them may be kept beyond that
        // point.
        if (Icon?.RectTransform is { } rt) rt.ScaleTo(1.6f, EndDuration).SetEase(Ease.OutQuad).ReleaseWhenDone();
        if (Icon?.GetComponent<Image>() is { } img) img.FadeTo(0f, EndDuration).ReleaseWhenDone();
        return _endWait;
    }

    protected override void LateUpdate()
    {
        if (!_onFlying) return;
        _timeElapsed += Time.DeltaTime;
        if (_timeElapsed > _flyingDuration)
        {
            // Cleared first, so the following frames return above and neither the event nor the
            // end routine starts twice.
            _onFlying = false;
            SendEvent_Arrival();
            _end.Start(this);
            return;
        }
        var rt = GameObject.RectTransform;
        if (rt != null) rt.AnchoredPosition = FlightCurve.Point(_points[0], _points[1], _points[2],
            FlightCurve.EaseInOutQuad(FlightCurve.Fraction(_timeElapsed, _flyingDuration)));
    }
}

/// <summary>An ice object flying to its goal: it leaves turned as it lay on the board and turns upright on the way.</summary>
public sealed class InGameGoalParticleIce : InGameGoalParticle
{
    public DirectionType Rotation = DirectionType.None;
    public RectTransform? TrIcon;

    public static float RotationOf(DirectionType d) => d switch
    {
        DirectionType.Top => 180f,
        DirectionType.Right => 90f,
        DirectionType.Left => -90f,
        _ => 0f,
    };

    public override void Use(Transform? parent)
    {
        // base.Use reads both, so they come first: without a match, the object leaves from
        // StartCoord with no delay.
        ObjectiveType = GameObjectiveType.IceObject;
        ClusterId = -1;
        base.Use(parent);
        // Stops a turn left from an earlier use before the board rotation is set, since that turn
        // would overwrite it.
        Tween.Kill(Transform);
        Transform.LocalRotation = RotationOf(Rotation);
        Transform.LocalRotateTo(0f, 1f).ReleaseWhenDone();
    }

    public override Vector2 CalcDestination(RectTransform? parent)
    {
        // Subtracting the icon's offset makes the icon, not the root, meet the goal: with the icon
        // at (0, 20), a target of (100, 50) becomes (100, 30).
        var d = base.CalcDestination(parent);
        return TrIcon == null ? d : d - new Vector2(TrIcon.LocalPosition.X, TrIcon.LocalPosition.Y);
    }

    /// <summary>
    /// The ice sprite is already on the image, and the base version would replace it with the
    /// goal's icon.
    /// </summary>
    public override void AssignBlockIcon() { }

    public override void SendEvent_Arrival()
    {
        var bus = EventManager.InstanceOrNull;
        if (bus == null) return;
        var e = bus.GetEvent<EvntInGameGoalParticleArrival>();
        e.ObjectiveType = GameObjectiveType.IceObject;
        e.ColorType = BlockColorType.None;
        bus.TriggerEvent(e);
    }

    protected override WaitForSeconds BeginLastStretch()
    {
        if (Icon?.GetComponent<Image>() is { } img) img.FadeTo(0f, 0.4f).ReleaseWhenDone();
        return _iceEndWait;
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        // Stopped before the reset, so that no running turn changes the rotation of a pooled
        // object.
        Tween.Kill(Transform);
        Transform.LocalRotation = 0;
    }
}
