using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Shapes of the blast flashes: the popcorn's plus, the double popcorn's square, the ice cream's disc, the whole board.</summary>
public enum BlastShape { Plus = 0, Square = 1, Disc = 2, Board = 3, Spark = 4 }

/// <summary>
/// One body of a rocket blast: it flies along its direction at 12 units per second and goes back to the pool
/// once it has left the camera's view (or after a few seconds when there is no camera).
/// </summary>
public class BombRocketExplosion : ObjectPoolEntry
{
    public DirectionType FlyingDrection = DirectionType.Right;
    public const float _kFlyingSpeed = 12f;
    public const float MaxLifeSeconds = 3f;
    internal GameObject? _left, _right, _top, _bottom;
    private float _life;

    public override int UpdateOrder => UpdateOrders.Piece;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _life = 0;
        SelectBody();
    }

    public void SelectBody()
    {
        _left?.SetActive(FlyingDrection == DirectionType.Left);
        _right?.SetActive(FlyingDrection == DirectionType.Right);
        _top?.SetActive(FlyingDrection == DirectionType.Top);
        _bottom?.SetActive(FlyingDrection == DirectionType.Bottom);
    }

    protected override void Update()
    {
        if (!Occupied) return;
        float d = _kFlyingSpeed * Time.DeltaTime;
        var step = FlyingDrection switch
        {
            DirectionType.Bottom => new Vector3(0, -d, 0),
            DirectionType.Top => new Vector3(0, d, 0),
            DirectionType.Right => new Vector3(d, 0, 0),
            _ => new Vector3(-d, 0, 0),
        };
        Transform.Position += step;
        _life += Time.DeltaTime;
        var cam = GameManager.InstanceOrNull?.MainCamera ?? Camera.Main;
        bool gone = _life > MaxLifeSeconds;
        if (cam != null && Screen.Width > 0 && Screen.Height > 0)
        {
            var s = cam.WorldToScreenPoint(Transform.Position);
            float vx = s.X / Screen.Width, vy = s.Y / Screen.Height;
            gone |= vy > 1.4f || vx < -0.4f || vx > 1.4f || vy < -0.4f;
        }
        if (gone) DestroyCallback();
    }
}

/// <summary>A flash that grows and fades over its lifetime: plus, square, disc, whole-board ring or spark.</summary>
public class BlastEffect : ObjectPoolEntry
{
    public BlastShape Shape;
    /// <summary>Size in cells the flash grows to.</summary>
    public float Radius = 1;
    public float LifeTime = 0.45f;
    public Color Tint = Color.White;
    internal SpriteRenderer? _renderer;
    private float _time;

    public override int UpdateOrder => UpdateOrders.Piece;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _time = 0;
        if (_renderer != null)
        {
            _renderer.Sprite = SpecialArt.Get(Shape switch
            {
                BlastShape.Plus => "FxPlus",
                BlastShape.Square => "FxSquare",
                BlastShape.Spark => "FxSpark",
                _ => "FxRing",
            });
            _renderer.Color = Tint;
        }
        Apply();
        AssignLifespan(LifeTime);
    }

    protected override void Update()
    {
        if (!Occupied) return;
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_renderer == null) return;
        float p = Math.Clamp(_time / Math.Max(0.01f, LifeTime), 0, 1);
        float cells = Shape switch
        {
            BlastShape.Plus => 2 * Radius + 1,
            BlastShape.Square => 2 * Radius + 1,
            BlastShape.Spark => 1,
            _ => 2 * Radius + 1,
        };
        float grow = Shape is BlastShape.Disc or BlastShape.Board ? 0.2f + 0.8f * p : 0.7f + 0.3f * p;
        float size = cells * Drubek.ROOM_GRID_CELL_UNIT * grow;
        _renderer.Size = new Vector2(size, size);
        _renderer.Color = Tint.WithAlpha(Tint.A * (1 - p * p));
    }
}
