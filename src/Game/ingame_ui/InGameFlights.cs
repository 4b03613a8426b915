/*
 * Moves goal units, ice objects, bomb rush sparks and coins across the interface along quadratic
 * curves. A caller fills a pooled flight's public fields and then calls Use, which fixes three
 * curve points and a duration; LateUpdate adds up the frame time and places the object until the
 * duration has passed. On arrival the flying flag is cleared first, then the flight does its work
 * once: an event, a block change or a callback. Goal units then ask UIGameManager to remove them,
 * while sparks and coins return themselves to the pool. FlightCurve holds the shared arithmetic,
 * and InGameFlightTemplates registers the builders.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The curve every flight of the interface follows: a quadratic curve through start, handle and end.</summary>
public static class FlightCurve
{
    /// <summary>
    /// One over the square root of two, so (Diagonal, Diagonal) has length 1 and a handle lies at
    /// its true distance: 250 units become about 177 left and 177 down.
    /// </summary>
    public const float Diagonal = 0.70710677f;

    /// <summary>Ease in and out, quadratic.</summary>
    public static float EaseInOutQuad(float t) => t < 0.5f ? 2 * t * t : 1 - (2 - 2 * t) * (2 - 2 * t) / 2;

    /// <summary>A fast start and a soft landing.</summary>
    public static float EaseOutQuart(float t) => 1 - MathF.Pow(1 - t, 4);

    /// <summary>
    /// The weights add up to 1 for any e, so the curve starts at a, ends at c and is only pulled
    /// towards b: e = 0.5 gives a/4 + b/2 + c/4.
    /// </summary>
    public static float Bezier(float a, float b, float c, float e) => (1 - e) * (1 - e) * a + 2 * e * (1 - e) * b + e * e * c;

    public static Vector2 Point(Vector2 a, Vector2 b, Vector2 c, float e) => new(Bezier(a.X, b.X, c.X, e), Bezier(a.Y, b.Y, c.Y, e));

    /// <summary>
    /// A duration of zero or less counts as finished, which avoids dividing by zero; the clamp
    /// keeps a late frame from running past the curve's end.
    /// </summary>
    public static float Fraction(float elapsed, float duration) => duration <= 0 ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    /// <summary>Handle of goal and coin flights: <paramref name="distance"/> from the start towards the lower left.</summary>
    public static Vector2 LowerLeftHandle(Vector2 start, float distance) => start - distance * new Vector2(Diagonal, Diagonal);

    /// <summary>How long a goal flight lasts: its length at 300 units a second, kept between 1.1 s and 1.4 s.</summary>
    public static float GoalDuration(Vector2 start, Vector2 end) => Math.Clamp(Vector2.Distance(start, end) / 300f, 1.1f, 1.4f);
}

/// <summary>A goal unit flying from its board cell to the goal's icon on the HUD.</summary>
public class InGameGoalParticle : ObjectPoolEntry
{
    public const float FlyingSpeed = 300f, DistancePointA = 250f, EndDuration = 0.3f;

    /// <summary>
    /// Handed to UIGameManager when the unit asks to be removed, so it has to be set before the
    /// flight ends.
    /// </summary>
    public int Identifier;
    public GameObjectiveType ObjectiveType;
    public BlockColorType ColorType = BlockColorType.None;
    public Point StartCoord;
    public RectTransform? RttrTo;
    /// <summary>
    /// Key into the game manager's cluster history. A negative value means no match: the unit
    /// leaves from its own cell and no match delay applies.
    /// </summary>
    public int ClusterId = -1;
    public GameObject? Icon;
    public Image? ImgIcon;
    /// <summary>The twinkles left behind on the way.</summary>
    public SparkleTrail? Trail;

    protected readonly Vector2[] _points = new Vector2[3];
    protected bool _onFlying;
    protected float _startDelay, _timeElapsed, _flyingDuration;
    private DelayedCall? _takeOff;

    public bool OnFlying => _onFlying;
    public float StartDelay => _startDelay;
    public float FlyingDuration => _flyingDuration;
    public IReadOnlyList<Vector2> Points => _points;

    public override int UpdateOrder => UpdateOrders.Interface;

    /// <summary>
    /// Reads ObjectiveType, ClusterId, StartCoord, ColorType and RttrTo, which therefore have to be
    /// set before the call. The destination is worked out once here, so a goal icon that moves
    /// later is not followed.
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
        // Only the icon child is hidden while the unit waits, not the root that carries this
        // component; the take-off call shows it again.
        Icon?.SetActive(false);
        AssignBlockIcon();
        PlayInitialAnimation();
        if (Trail != null)
        {
            Trail.Restart();
            // A skin colour is moved 45 percent towards white, so a channel of 0.2 becomes 0.56; a
            // colour without a skin entry gets pale yellow.
            Trail.Tint = BoardArt.SkinColors.TryGetValue(ColorType.ToString(), out var c) ? Color.Lerp(c, Color.White, 0.45f) : new Color(1f, 0.93f, 0.55f, 1f);
        }
        // A take-off left over from an earlier use would start this flight too soon.
        _takeOff?.Cancel();
        _takeOff = Invoke(_startDelay, () => { _onFlying = true; Icon?.SetActive(true); });
        ResetLocalScale();
    }

    /// <summary>
    /// Stops what could still act on a pooled unit: a pending take-off would show its icon, and a
    /// running DestroyProcess would ask for a removal that is no longer due.
    /// </summary>
    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        _takeOff?.Cancel();
        _takeOff = null;
        _onFlying = false;
        StopAllRoutines();
    }

    /// <summary>The cell the unit leaves from: a match that made a special block sends its units from the bomb's cell.</summary>
    protected Point StartCell()
    {
        var cell = StartCoord;
        // A run of three keeps its units' own cells. For another cluster type with StartCoord (2,
        // 3) and BombCoord (4, 3), the unit leaves from (4, 3).
        if (IsColourGoal && ClusterId >= 0 && GameManager.InstanceOrNull is { } gm && gm.GetClusterHistory(ClusterId, out var h) && h != null
            && h.ClusterType != ClusterType.Row3)
            cell = h.BombCoord;
        return cell;
    }

    /// <summary>
    /// A range test on the enum, so it holds only while no other goal type has a value between
    /// BlockNormal0 and BlockNormal5.
    /// </summary>
    private bool IsColourGoal => ObjectiveType >= GameObjectiveType.BlockNormal0 && ObjectiveType <= GameObjectiveType.BlockNormal5;

    protected Vector2 CalcStartPosition() => UIGameManager.CellToLayer(StartCell());

    /// <summary>The units of one match leave one after another.</summary>
    public float CalculateDelayTime()
    {
        // These two types wait a fixed time whatever their match; other types wait only if they
        // are colour goals with a known match that has cells.
        switch (ObjectiveType)
        {
            case GameObjectiveType.OffWork: return 0.5f;
            case GameObjectiveType.Yoyo: return 0.65f;
        }
        if (!IsColourGoal) return 0;
        if (ClusterId < 0 || GameManager.InstanceOrNull is not { } gm || !gm.GetClusterHistory(ClusterId, out var h) || h == null || h.Coords.Count == 0)
            return 0;
        // StartCoord is passed, not StartCell: units that share the bomb's cell as their start
        // still get different delays from their own places in the match.
        return DelayFor(h.ClusterType, h.Coords, StartCoord);
    }

    /// <summary>Take-off delay of a unit of a match: along a run of three by its place from the run's start, else by its place in the match.</summary>
    public static float DelayFor(ClusterType type, IReadOnlyList<Point> coords, Point start)
    {
        if (type == ClusterType.Row3)
        {
            if (coords.Count < 3) return 0;
            // The first two cells differ in x only if the run lies in a row; otherwise y is the
            // axis to measure along.
            bool horizontal = coords[0].x != coords[1].x;
            // Starting from the unit's own coordinate keeps the delay from going negative,
            // whatever the order of coords. For (3, 5), (4, 5), (5, 5) and a unit at (5, 5) the
            // minimum is 3 and the delay 2 * 0.07 = 0.14 s.
            int min = horizontal ? start.x : start.y;
            foreach (var c in coords) min = Math.Min(min, horizontal ? c.x : c.y);
            return ((horizontal ? start.x : start.y) - min) * 0.07f;
        }
        // The index gives the turn, so the third cell leaves after 0.2 s; a cell missing from the
        // list leaves at once.
        for (int i = 0; i < coords.Count; i++)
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
        // DestroyProcess leaves the icon at 1.6 times its size, so a reused unit needs its scale
        // put back.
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

    /// <summary>
    /// Growth and fade last as long as the wait, so the removal request comes when the icon has
    /// vanished; a shorter wait would cut the animation off.
    /// </summary>
    public virtual IEnumerator<object?> DestroyProcess()
    {
        if (Icon?.RectTransform is { } rt) rt.ScaleTo(1.6f, EndDuration).SetEase(Ease.OutQuad);
        if (Icon?.GetComponent<Image>() is { } img) img.FadeTo(0f, EndDuration);
        yield return new WaitForSeconds(EndDuration);
        UIGameManager.InstanceOrNull?.RequestDestroyGoalParticle(Identifier);
    }

    protected override void LateUpdate()
    {
        if (!_onFlying) return;
        _timeElapsed += Time.DeltaTime;
        if (_timeElapsed > _flyingDuration)
        {
            // Cleared before the event goes out, so later frames return at the top and a flight
            // reports its arrival once.
            _onFlying = false;
            SendEvent_Arrival();
            StartRoutine(DestroyProcess());
            return;
        }
        var rt = GameObject.RectTransform;
        // Easing changes the pace along the curve, not its shape: after a quarter of the time, e
        // is 2 * 0.25 * 0.25 = 0.125.
        if (rt != null) rt.AnchoredPosition = FlightCurve.Point(_points[0], _points[1], _points[2],
            FlightCurve.EaseInOutQuad(FlightCurve.Fraction(_timeElapsed, _flyingDuration)));
    }
}

/// <summary>An ice object flying to its goal: it leaves turned as it lay on the board and turns upright on the way.</summary>
public sealed class InGameGoalParticleIce : InGameGoalParticle
{
    public DirectionType Rotation = DirectionType.None;
    public RectTransform? TrIcon;

    /// <summary>
    /// Degrees to turn the object from upright; a direction outside the three listed, None
    /// included, gives 0.
    /// </summary>
    public static float RotationOf(DirectionType d) => d switch
    {
        DirectionType.Top => 180f,
        DirectionType.Right => 90f,
        DirectionType.Left => -90f,
        _ => 0f,
    };

    public override void Use(Transform? parent)
    {
        // Both are set before base.Use because it reads them: without a match the start cell is
        // StartCoord and the delay is 0.
        ObjectiveType = GameObjectiveType.IceObject;
        ClusterId = -1;
        base.Use(parent);
        // An earlier turn still running would fight the new one. The new turn takes 1 s, less than
        // the shortest goal flight of 1.1 s.
        Tween.Kill(Transform);
        Transform.LocalRotation = RotationOf(Rotation);
        Transform.LocalRotateTo(0f, 1f);
    }

    public override Vector2 CalcDestination(RectTransform? parent)
    {
        // The root's target is shifted back by the icon's offset, so that the icon itself lands on
        // the goal: target (100, 50) and icon at (10, 0) give (90, 50).
        var d = base.CalcDestination(parent);
        return TrIcon == null ? d : d - new Vector2(TrIcon.LocalPosition.X, TrIcon.LocalPosition.Y);
    }

    /// <summary>
    /// Keeps the sprite given by BuildIce; the base version would replace it with the goal's icon.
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

    /// <summary>
    /// Fades without growing. The wait has to match the 0.4 s fade, as the removal follows straight
    /// after it.
    /// </summary>
    public override IEnumerator<object?> DestroyProcess()
    {
        if (Icon?.GetComponent<Image>() is { } img) img.FadeTo(0f, 0.4f);
        yield return new WaitForSeconds(0.4f);
        UIGameManager.InstanceOrNull?.RequestDestroyGoalParticle(Identifier);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        // The turn is stopped before the reset, or it could move the rotation away from 0 again.
        Tween.Kill(Transform);
        Transform.LocalRotation = 0;
    }
}

/// <summary>A spark flying from the move counter to a block in the bomb rush; the block becomes a bomb on arrival.</summary>
public sealed class InGameMoveCountParticle : ObjectPoolEntry
{
    public const float FlyingSpeed = 700f, DistancePointA = 100f;
    /// <summary>
    /// Block ids a spark can turn its target into. The draw in LateUpdate passes one weight for
    /// each entry, so both have to change together.
    /// </summary>
    public static readonly int[] BlockTypes = { 1, 17, 18 };

    public Point DestCoord;
    public Vector2 StartPosition, DestPosition;

    private readonly Vector2[] _points = new Vector2[3];
    private bool _onFlying;
    private float _timeElapsed, _flyingDuration;

    public bool OnFlying => _onFlying;
    public float FlyingDuration => _flyingDuration;
    public IReadOnlyList<Vector2> Points => _points;

    public override int UpdateOrder => UpdateOrders.Interface;

    /// <summary>Handle: 100 units from the start, between straight up and 44 degrees left of it, or the same below.</summary>
    public static Vector2 HandleFor(Vector2 start, int degrees, bool up)
    {
        // From 90 degrees on the cosine is zero or negative, hence the lean to the left: 120
        // degrees gives an offset of about (-50, 87), or (-50, -87) when up is false.
        float a = degrees * MathF.PI / 180f;
        var v = new Vector2(MathF.Cos(a), MathF.Sin(a)) * DistancePointA;
        return start + (up ? v : new Vector2(v.X, -v.Y));
    }

    /// <summary>
    /// Flies at once, with no waiting phase, so StartPosition, DestPosition and DestCoord must be
    /// set before the call.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _onFlying = true;
        _timeElapsed = 0;
        _points[0] = StartPosition;
        _points[1] = HandleFor(StartPosition, Rng.Range(90, 135), Rng.Range(0, 2) == 0);
        _points[2] = DestPosition;
        // The time grows with the distance and has no limits, unlike a goal flight: 350 units take
        // 0.5 s.
        _flyingDuration = Vector2.Distance(DestPosition, StartPosition) / FlyingSpeed;
        var rt = GameObject.RectTransform;
        if (rt != null) rt.AnchoredPosition = StartPosition;
        ResetLocalScale();
    }

    protected override void LateUpdate()
    {
        if (!_onFlying) return;
        _timeElapsed += Time.DeltaTime;
        if (_timeElapsed > _flyingDuration)
        {
            _onFlying = false;
            int index = MathUtility.RandomWeighted(10, 10, 10);
            // The clamp keeps the lookup inside the array whatever index the draw returns.
            int id = BlockTypes[Math.Clamp(index, 0, BlockTypes.Length - 1)];
            var sm = SoundManager.InstanceOrNull;
            if (sm != null) sm.PlaySoundLimited("Puzzle_TurnItem_Add"); else Audio.PlaySound("Puzzle_TurnItem_Add");
            // The cell may have been emptied by the rush meanwhile; only a block still standing there changes.
            var gm = GameManager.InstanceOrNull;
            // A block of another type than Normal also stays as it is; the spark is returned to
            // the pool in either case.
            if (gm != null && gm.GetBlockController(DestCoord) is { } b && b.BlockType == BlockType.Normal)
                gm.RequestChangeBlock(DestCoord, id);
            // There is no end animation, so the spark goes back in the frame it arrives; leaving
            // the method here keeps the code below from moving a pooled object.
            ObjectPoolManager.InstanceOrNull?.Return(GameObject);
            return;
        }
        var r = GameObject.RectTransform;
        if (r != null) r.AnchoredPosition = FlightCurve.Point(_points[0], _points[1], _points[2],
            FlightCurve.EaseOutQuart(FlightCurve.Fraction(_timeElapsed, _flyingDuration)));
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        _onFlying = false;
    }
}

/// <summary>A coin flying from one rectangle to another; it tells its amount on arrival.</summary>
public sealed class FloatingGold : ObjectPoolEntry
{
    public const float FlyingSpeed = 350f, DistancePointA = 250f, ExitDuration = 1f;

    /// <summary>
    /// Both ends have to be set before Use, which reads them once; Amount and CallbackArrival are
    /// read on arrival.
    /// </summary>
    public RectTransform? RttrFrom, RttrTo;
    public int Amount;
    public Action<int>? CallbackArrival;
    public Image? ImgCoin;

    private readonly Vector2[] _points = new Vector2[3];
    private bool _onFlying;
    private float _timeElapsed, _flyingDuration;

    public bool OnFlying => _onFlying;
    public float FlyingDuration => _flyingDuration;

    public override int UpdateOrder => UpdateOrders.Interface;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _onFlying = true;
        _timeElapsed = 0;
        var layer = parent as RectTransform;
        // Both ends are worked out relative to the parent layer, since they become anchored
        // positions of a child of that layer.
        var start = HudKit.PositionIn(RttrFrom, layer);
        var end = HudKit.PositionIn(RttrTo, layer);
        _points[0] = start;
        _points[1] = FlightCurve.LowerLeftHandle(start, DistancePointA);
        _points[2] = end;
        _flyingDuration = Vector2.Distance(end, start) / FlyingSpeed;
        var rt = GameObject.RectTransform;
        if (rt != null) rt.AnchoredPosition = start;
        // ExitProcess leaves the coin faded out, so a reused coin must be made opaque again.
        if (ImgCoin != null) ImgCoin.Color = Color.White;
        Audio.PlaySound("UI_Coin_Acquire_Start");
        ResetLocalScale();
    }

    protected override void LateUpdate()
    {
        if (!_onFlying) return;
        _timeElapsed += Time.DeltaTime;
        if (_timeElapsed > _flyingDuration)
        {
            _onFlying = false;
            // The amount is reported on landing, before the exit animation, so the receiver does
            // not wait for the coin to vanish.
            CallbackArrival?.Invoke(Amount);
            StartRoutine(ExitProcess());
            return;
        }
        var rt = GameObject.RectTransform;
        if (rt != null) rt.AnchoredPosition = FlightCurve.Point(_points[0], _points[1], _points[2],
            FlightCurve.EaseInOutQuad(FlightCurve.Fraction(_timeElapsed, _flyingDuration)));
    }

    private IEnumerator<object?> ExitProcess()
    {
        Audio.PlaySound("UI_Coin_Acquire_End");
        if (ImgCoin != null) ImgCoin.FadeTo(0f, 0.3f);
        Transform.ScaleTo(1.5f, 0.3f);
        // Fade and growth are over after 0.3 s, but the coin stays out of the pool until the full
        // second has passed.
        yield return new WaitForSeconds(ExitDuration);
        ObjectPoolManager.InstanceOrNull?.Return(GameObject);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        _onFlying = false;
        // An ExitProcess still running after an early return would later return the coin a second
        // time, perhaps in the middle of its next flight.
        StopAllRoutines();
        Tween.Kill(Transform);
    }
}

/// <summary>Templates of the interface's pooled flights.</summary>
public static class InGameFlightTemplates
{
    public const string Category = "InGame";

    public static void EnsureRegistered()
    {
        Register("Prefabs/InGame/InGame_Goal_Particle", BuildGoal);
        Register("Prefabs/InGame/InGame_Goal_Particle_Ice_01", () => BuildIce("InGame_Goal_Particle_Ice_01", "IceObject_01", new Vector2(48, 96)));
        Register("Prefabs/InGame/InGame_Goal_Particle_Ice_02", () => BuildIce("InGame_Goal_Particle_Ice_02", "IceObject_02", new Vector2(96, 96)));
        Register("Prefabs/InGame/InGame_MoveCount_Particle", BuildMoveCount);
        Register("Prefabs/Lobby/Floating_Gold_01", BuildGold);
    }

    private static void Register(string path, Func<GameObject> builder)
    {
        // Checking first makes EnsureRegistered repeatable without replacing a template that is
        // already there.
        if (!Assets.HasTemplate(path)) Assets.RegisterTemplate(path, builder);
    }

    private static RectTransform Root(string name, Vector2 size) => HudKit.Node(name, null, HudKit.Centre, Vector2.Zero, size);

    private static GameObject BuildGoal()
    {
        var root = Root("InGame_Goal_Particle", new Vector2(72, 72));
        var p = root.GameObject.AddComponent<InGameGoalParticle>();
        var icon = HudKit.Fill("Icon", root);
        p.Icon = icon.GameObject;
        p.ImgIcon = HudKit.Image(icon, null);
        p.Trail = SparkleTrail.AddTo(root);
        // The trail asks the particle for its state instead of holding a copied flag, so it
        // follows take-off and arrival.
        p.Trail.Flying = () => p.OnFlying;
        return root.GameObject;
    }

    private static GameObject BuildIce(string name, string art, Vector2 size)
    {
        var root = Root(name, size);
        var p = root.GameObject.AddComponent<InGameGoalParticleIce>();
        var icon = HudKit.Node("Icon", root, HudKit.Centre, Vector2.Zero, size);
        p.Icon = icon.GameObject;
        // The same node is given as Icon, which is shown and hidden, and as TrIcon, whose offset
        // CalcDestination subtracts.
        p.TrIcon = icon;
        p.ImgIcon = HudKit.Image(icon, Assets.LoadSprite(ArtPaths.IceObjects, art));
        return root.GameObject;
    }

    private static GameObject BuildMoveCount()
    {
        var root = Root("InGame_MoveCount_Particle", new Vector2(56, 56));
        root.GameObject.AddComponent<InGameMoveCountParticle>();
        SparkleTrail.AddTo(root, 4).Tint = new Color(1f, 0.85f, 0.4f, 1f);
        HudKit.Image(root, Assets.LoadSprite(ArtPaths.Effects, "Star"), new Color(1f, 0.95f, 0.55f, 1f));
        var glow = HudKit.Node("Glow", root, HudKit.Centre, Vector2.Zero, new Vector2(90, 90));
        HudKit.Image(glow, Assets.LoadSprite(ArtPaths.Effects, "Glow"), new Color(1f, 0.85f, 0.3f, 0.7f));
        return root.GameObject;
    }

    private static GameObject BuildGold()
    {
        var root = Root("Floating_Gold_01", new Vector2(56, 56));
        var g = root.GameObject.AddComponent<FloatingGold>();
        // The image sits on the root itself, so scaling the Transform in ExitProcess enlarges the
        // coin.
        g.ImgCoin = HudKit.Image(root, HudKit.GoldIcon());
        return root.GameObject;
    }
}
