using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>A world-space drawable, drawn by sorting layer, then sorting order, then creation.</summary>
public abstract class Renderer : Component
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Hidden renderers are skipped (the component keeps running).</summary>
    public bool Visible { get; set; } = true;
    /// <summary>When set, only the part of the drawing inside this world rectangle shows (a scissor, axis-aligned).</summary>
    public Rect? ClipWorld { get; set; }

    /// <summary>Adds this frame's drawing through <paramref name="camera"/>.</summary>
    public abstract void Emit(DrawList list, Camera camera);
}

/// <summary>Draws a sprite at the object's transform.</summary>
public class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>When set, the sprite is stretched to this size in world units (else its own size).</summary>
    public Vector2? Size { get; set; }

    public override void Emit(DrawList list, Camera camera)
    {
        if (Sprite == null) return;
        EmitSprite(list, camera, Sprite, Transform.LocalToWorld, Color, FlipX, FlipY, Size);
    }

    /// <summary>Draws <paramref name="sprite"/> with the given world matrix; shared by other renderers.</summary>
    public static void EmitSprite(DrawList list, Camera camera, Sprite sprite, Matrix4x4 world, Color color, bool flipX = false, bool flipY = false, Vector2? size = null)
    {
        var s = size ?? sprite.Size;
        float x0 = -sprite.Pivot.X * s.X, y0 = -sprite.Pivot.Y * s.Y;
        float x1 = x0 + s.X, y1 = y0 + s.Y;
        Vector2 P(float x, float y) => camera.WorldToDraw(Vector3.Transform(new Vector3(x, y, 0), world));
        var tex = sprite.Texture;
        tex.LastUsedFrame = Time.FrameCount;
        var uvMin = new Vector2(sprite.X / (float)tex.Width, sprite.Y / (float)tex.Height);
        var uvMax = new Vector2((sprite.X + sprite.Width) / (float)tex.Width, (sprite.Y + sprite.Height) / (float)tex.Height);
        if (flipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (flipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        list.AddQuad(tex, P(x0, y1), P(x1, y1), P(x1, y0), P(x0, y0), uvMin, uvMax, color);
    }
}

/// <summary>A screen pass drawn over the world (an interface canvas), in <see cref="PassOrder"/>.</summary>
public interface IScreenPass
{
    int PassOrder { get; }
    bool IsActiveAndEnabled { get; }
    void Emit(DrawList list);
}

/// <summary>Builds a frame's draw list from the loaded scenes: world renderers through the main camera, then screen passes.</summary>
public static class RenderCollector
{
    public static DrawList Collect(DrawList? into = null)
    {
        var list = into ?? new DrawList();
        list.Clear();
        var cameras = GameObject.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        list.ClearColor = cameras.Count > 0 ? cameras[0].BackgroundColor : Color.Black;
        var renderers = GameObject.FindObjectsOfType<Renderer>()
            .Where(r => r.IsActiveAndEnabled && r.Visible)
            .OrderBy(r => r.SortingLayer).ThenBy(r => r.SortingOrder).ThenBy(r => r.Id)
            .ToList();
        foreach (var cam in cameras)
            foreach (var r in renderers)
                if ((cam.CullingMask & (1 << (r.GameObject.Layer & 31))) != 0)
                {
                    if (r.ClipWorld is { } clip) list.PushClip(DrawRectOf(cam, clip));
                    try { r.Emit(list, cam); }
                    catch (Exception e) { Log.Error($"Drawing {r} failed: {e.Message}"); }
                    if (r.ClipWorld != null) list.PopClip();
                }
        foreach (var pass in GameObject.FindObjectsOfType<IScreenPass>().Where(p => p.IsActiveAndEnabled).OrderBy(p => p.PassOrder))
        {
            try { pass.Emit(list); }
            catch (Exception e) { Log.Error($"Drawing {pass} failed: {e.Message}"); }
        }
        return list;
    }

    /// <summary>A world rectangle in draw-list pixels (top-left origin) through <paramref name="camera"/>.</summary>
    public static Rect DrawRectOf(Camera camera, Rect world)
    {
        var a = camera.WorldToDraw(new Vector3(world.XMin, world.YMin, 0));
        var b = camera.WorldToDraw(new Vector3(world.XMax, world.YMax, 0));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
