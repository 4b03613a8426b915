using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>An orthographic camera looking down the world's z axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.15f, 1f);
    /// <summary>Cameras draw in depth order; the lowest one clears the view.</summary>
    public float Depth { get; set; }
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    public float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    /// <summary>The camera tagged "MainCamera" (else the first active camera).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in GameObject.FindObjectsOfType<Camera>())
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>World point to a screen point (pixels, bottom-left origin); z is kept.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float sx = ((world.X - c.X) / halfW * 0.5f + 0.5f) * Screen.Width;
        float sy = ((world.Y - c.Y) / halfH * 0.5f + 0.5f) * Screen.Height;
        return new Vector3(sx, sy, world.Z);
    }

    /// <summary>Screen point (pixels, bottom-left origin) to the world; z is kept.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float wx = (screen.X / Screen.Width - 0.5f) * 2f * halfW + c.X;
        float wy = (screen.Y / Screen.Height - 0.5f) * 2f * halfH + c.Y;
        return new Vector3(wx, wy, screen.Z);
    }

    /// <summary>World point to draw-list pixels (top-left origin).</summary>
    public Vector2 WorldToDraw(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);
}
