using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A spark flying from the move counter to a block in the bomb rush; the block becomes a bomb on arrival.</summary>
public sealed class InGameMoveCountParticle : ObjectPoolEntry
{
    public const float FlyingSpeed = 700f, DistancePointA = 100f;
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
        float a = degrees * MathF.PI / 180f;
        var v = new Vector2(MathF.Cos(a), MathF.Sin(a)) * DistancePointA;
        return start + (up ? v : new Vector2(v.X, -v.Y));
    }

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _onFlying = true;
        _timeElapsed = 0;
        _points[0] = StartPosition;
        _points[1] = HandleFor(StartPosition, Rng.Range(90, 135), Rng.Range(0, 2) == 0);
        _points[2] = DestPosition;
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
            int id = BlockTypes[Math.Clamp(index, 0, BlockTypes.Length - 1)];
            var sm = SoundManager.InstanceOrNull;
            if (sm != null) sm.PlaySoundLimited("Puzzle_TurnItem_Add"); else Audio.PlaySound("Puzzle_TurnItem_Add");
            // The cell may have been emptied by the rush meanwhile; only a block still standing there changes.
            var gm = GameManager.InstanceOrNull;
            if (gm != null && gm.GetBlockController(DestCoord) is { } b && b.BlockType == BlockType.Normal)
                gm.RequestChangeBlock(DestCoord, id);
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
