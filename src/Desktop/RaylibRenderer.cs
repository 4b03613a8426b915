/*
 * Replays draw commands in list order, shifting their view-relative positions by the view's
 * corner. Triangles are sent to rlgl as quads, text goes to RaylibText, and clip commands maintain
 * a stack whose top is the current scissor. Textures are uploaded when first drawn and remembered
 * in a map, which Draw sweeps from time to time. Drawing, uploading and disposing all need the
 * live GL context.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Brindlemoor.Engine.Color;
using ETexture = Brindlemoor.Engine.Texture2D;
using Brindlemoor.Engine;
using RTexture = Raylib_cs.Texture2D;

namespace Brindlemoor.Desktop;

/// <summary>Draws a frame's <see cref="DrawList"/> with Raylib into the letterboxed view.</summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Keyed by instance, so two textures with equal contents get separate GPU copies. An entry
    /// also keeps its engine texture alive until it is swept or disposed.
    /// </summary>
    private readonly Dictionary<ETexture, RTexture> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Window-pixel rectangles, each already cut to the one below it, so a pop can reuse the new
    /// top as it is.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private readonly RaylibText _text;
    private int _sweepCountdown;

    public RaylibRenderer(RaylibText text) { _text = text; }

    public int TextureCount => _uploaded.Count;

    public void Draw(DrawList list, Letterbox view)
    {
        // Clears the whole window, which colours the letterbox bars; the view's own background is
        // then painted over it.
        Raylib.ClearBackground(new Raylib_cs.Color(12, 10, 24, 255));
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, ToRl(list.ClearColor));
        Rlgl.DisableBackfaceCulling();
        // Drops clips left over from a list that pushed more than it popped.
        _clips.Clear();
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        var offset = new Vector2(view.X, view.Y);
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.Triangles: DrawTriangles(cmd, offset); break;
                case DrawCommandKind.Text: _text.Draw(cmd.Text, cmd.Position + offset, cmd.FontSize, cmd.Bold, ToRl(cmd.Color), ToRl(cmd.OutlineColor), cmd.OutlineWidth); break;
                case DrawCommandKind.PushClip:
                {
                    var r = new Rectangle(cmd.Clip.X + view.X, cmd.Clip.Y + view.Y, cmd.Clip.Width, cmd.Clip.Height);
                    if (_clips.Count > 0) r = Intersect(r, _clips.Peek());
                    else r = Intersect(r, new Rectangle(view.X, view.Y, view.Width, view.Height));
                    _clips.Push(r);
                    ApplyScissor(r);
                    break;
                }
                case DrawCommandKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    // With no clip left the scissor returns to the full view, so drawing still
                    // cannot reach the bars.
                    ApplyScissor(_clips.Count > 0 ? _clips.Peek() : new Rectangle(view.X, view.Y, view.Width, view.Height));
                    break;
            }
        }
        Raylib.EndScissorMode();
        Rlgl.SetTexture(0);
        // The countdown starts at 0, so the first Draw sweeps, and after that every 120th.
        if (--_sweepCountdown <= 0) { _sweepCountdown = 120; Sweep(); }
    }

    private static void ApplyScissor(Rectangle r)
    {
        // Vertices already batched belong to the old scissor, so they are drawn before it changes.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet get size 0 instead of a negative one: spans 0 to 10 and 20
        // to 30 give x0 = 20, x1 = 10 and width 0.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void DrawTriangles(DrawCommand cmd, Vector2 offset)
    {
        var v = cmd.Vertices;
        if (v.Length < 3) return;
        // Without a texture, Raylib's default white one is bound, so the vertex colours show
        // unchanged.
        uint texId = cmd.Texture != null ? Upload(cmd.Texture) : Rlgl.GetTextureIdDefault();
        // Everything goes through quads (as Raylib's own sprites and text do), so the batch never
        // switches draw mode; a switch would drop the bound texture.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        // Two triangles sharing the diagonal v0 to v2 form one quad with corners 0, 1, 2 and 5,
        // which takes four vertices instead of eight.
        if (v.Length == 6 && v[3] == v[0] && v[4] == v[2])
        {
            Rlgl.CheckRenderBatchLimit(4);
            Emit(v[0], offset); Emit(v[1], offset); Emit(v[2], offset); Emit(v[5], offset);
        }
        else
            for (int i = 0; i + 2 < v.Length; i += 3)
            {
                Rlgl.CheckRenderBatchLimit(4);
                // Repeating the third corner makes a quad whose second half has no area. Vertices
                // beyond a multiple of three are ignored: 8 vertices draw two triangles.
                Emit(v[i], offset); Emit(v[i + 1], offset); Emit(v[i + 2], offset); Emit(v[i + 2], offset);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in Vertex v, Vector2 offset)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        // Colour and texture coordinate come before the vertex, because rlgl stores the current
        // values with each vertex it receives.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
        Rlgl.Vertex2f(v.Position.X + offset.X, v.Position.Y + offset.Y);
    }

    private uint Upload(ETexture tex)
    {
        // Both the handle and the map entry must exist. Once a texture's handle is cleared, the
        // next draw unloads the stale copy and uploads the pixels again.
        if (tex.BackendHandle is RTexture known && _uploaded.ContainsKey(tex)) return known.Id;
        if (_uploaded.Remove(tex, out var stale)) Raylib.UnloadTexture(stale);
        var pixels = tex.Pixels;
        RTexture gpu;
        // The image only borrows the pinned managed pixels, so it must not be unloaded through
        // Raylib.
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        // Trilinear filtering needs the mipmaps made here. Both sides must reach 64, so a 64 by 32
        // texture stays bilinear.
        if (tex.Width >= 64 && tex.Height >= 64)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        // Stored only now, because GenTextureMipmaps changes the struct it is given.
        tex.BackendHandle = gpu;
        _uploaded[tex] = gpu;
        return gpu.Id;
    }

    /// <summary>Frees GPU copies of textures whose handle the engine released.</summary>
    private void Sweep()
    {
        // Walks a copy, since entries are removed inside the loop.
        foreach (var (tex, gpu) in _uploaded.ToArray())
            if (tex.BackendHandle == null)
            {
                Raylib.UnloadTexture(gpu);
                _uploaded.Remove(tex);
            }
    }

    public static Raylib_cs.Color ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
    }
}
