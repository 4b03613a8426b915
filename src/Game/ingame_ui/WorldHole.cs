using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A hole in the board cover (<see cref="BoardCover"/>): an opening of <see cref="Size"/> (in cover units, about 16 a cell) around its position.</summary>
public sealed class WorldHole : Component
{
    /// <summary>Cover units per world unit.</summary>
    public const float UnitsPerWorld = 16f / 0.73f;
    public Vector2 Size;

    /// <summary>The hole's rectangle in world units (centre and size).</summary>
    public (Vector2 Centre, Vector2 Size) WorldRect => (new Vector2(Transform.Position.X, Transform.Position.Y), Size / UnitsPerWorld);
}
