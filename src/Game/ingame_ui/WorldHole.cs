using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A hole in the board cover: a lit window of <see cref="Size"/> (in cover units, about 16 a cell) around its position.</summary>
public sealed class WorldHole : Component
{
    /// <summary>Cover units per world unit.</summary>
    public const float UnitsPerWorld = 16f / 0.73f;
    public Vector2 Size;
    public SpriteRenderer? Cover;
    private SpriteRenderer? _light;

    protected override void OnEnable()
    {
        if (_light == null)
        {
            _light = GameObject.AddComponent<SpriteRenderer>();
            _light.Sprite = Cover?.Sprite;
            _light.Color = new Color(1f, 1f, 0.9f, 0.16f);
            _light.SortingOrder = 1901;
        }
    }

    protected override void LateUpdate()
    {
        if (_light != null) _light.Size = Size / UnitsPerWorld;
    }

    /// <summary>The hole's rectangle in world units (centre and size).</summary>
    public (Vector2 Centre, Vector2 Size) WorldRect => (new Vector2(Transform.Position.X, Transform.Position.Y), Size / UnitsPerWorld);
}
