using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// How a piece travels to the centre of its cell, one frame at a time: falling (from the board's base speed when the
/// fall began, gaining speed up to a limit), carried one cell by a belt (a belt that wraps across the board sets it
/// down at once), or at an even speed.
/// </summary>
public struct CellTravel
{
    public const float FallAcceleration = 21.5f;
    public const float FallSpeedMax = 9.5f;
    public const float BeltSpeed = 4f;
    public const float ReshuffleSpeed = 7f;
    public const float YoyoSpeed = 5f;

    private float _fallBaseSpeed;
    private float _fallGained;
    private bool _beltToNeighbour;

    /// <summary>Speed of the current fall.</summary>
    public readonly float FallSpeed => Math.Clamp(_fallBaseSpeed + _fallGained, 0, FallSpeedMax);

    /// <summary>A fall sets off at the board's base speed (see <see cref="GameManager.CalcBlockFillBaseSpeed"/>).</summary>
    public void StartFall(float baseSpeed) => _fallBaseSpeed = baseSpeed;

    /// <summary>The piece has landed: the speed it gained is lost.</summary>
    public void EndFall() => _fallGained = 0;

    /// <summary>A belt's step begins: to the next cell (<paramref name="toNeighbour"/>) or across the board.</summary>
    public void StartBeltStep(bool toNeighbour) => _beltToNeighbour = toNeighbour;

    /// <summary>One frame of the fall to <paramref name="cell"/>'s centre; true once there.</summary>
    public bool Fall(Transform transform, Point cell, float dt)
    {
        var target = GameManager.CalculateCellPostion(cell);
        var at = transform.Position; // once a frame: the world position is worked out through the parents
        var pos = new Vector2(at.X, at.Y);
        if (Vector2.DistanceSquared(pos, target) > 0.0001f)
        {
            _fallGained += dt * FallAcceleration;
            transform.Position = new Vector3(PuzzleMath.MoveTowards(pos, target, FallSpeed * dt), at.Z);
            return false;
        }
        transform.Position = new Vector3(target, at.Z);
        return true;
    }

    /// <summary>One frame of a belt's step to <paramref name="cell"/>'s centre; true once there.</summary>
    public readonly bool BeltStep(Transform transform, Point cell, float dt)
    {
        if (_beltToNeighbour) return Toward(transform, cell, BeltSpeed, dt);
        transform.Position = new Vector3(GameManager.CalculateCellPostion(cell), transform.Position.Z);
        return true;
    }

    /// <summary>One frame at <paramref name="speed"/> towards <paramref name="cell"/>'s centre; true once there.</summary>
    public static bool Toward(Transform transform, Point cell, float speed, float dt)
    {
        var target = GameManager.CalculateCellPostion(cell);
        var at = transform.Position;
        var pos = new Vector2(at.X, at.Y);
        if (Vector2.DistanceSquared(pos, target) > 0.0001f)
        {
            transform.Position = new Vector3(PuzzleMath.MoveTowards(pos, target, speed * dt), at.Z);
            return false;
        }
        transform.Position = new Vector3(target, at.Z);
        return true;
    }
}
