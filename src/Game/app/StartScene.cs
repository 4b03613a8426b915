/*
 * Builds the title scene once as a set of objects, which then animate and draw themselves.
 * `StartScene.Build` makes the camera, the backdrop, the logo, a two-row showcase board and the
 * tap label. `Bobber` moves the logo, blocks and bombs by rewriting their local transforms on each
 * update. `BackdropFill` and `PulsingLabel` work in screen pixels, while `SlicedSpriteRenderer`
 * works in world units and goes through the camera. What covers what on the board is decided by
 * sorting orders: frame 1, cells 2, tiles 3, pieces from 5 up.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The title screen: sky, logo, a few bobbing blocks and "Tap to start".</summary>
public static class StartScene
{
    public const string TapLabel = "Tap to start";

    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.BackgroundColor = Color.FromHex("#46B8FF");

        var sky = new GameObject("Backdrop").AddComponent<BackdropFill>();
        sky.Sprite = Assets.LoadSprite(ArtPaths.Backdrops, "Sky");

        var logoObj = new GameObject("Logo");
        logoObj.Transform.Position = new Vector3(0, 3.2f, 0);
        var logo = logoObj.AddComponent<SpriteRenderer>();
        logo.Sprite = Assets.LoadSprite(ArtPaths.Logo);
        // The height follows from the 900 by 420 proportion: 8.4 * 420 / 900 = 3.92 units, so a
        // new width keeps the picture's shape.
        logo.Size = new Vector2(8.4f, 8.4f * 420f / 900f);
        logo.SortingOrder = 10;
        logoObj.AddComponent<Bobber>().Amplitude = 0.12f;

        BuildShowcaseBoard();

        var label = new GameObject("Tap Label").AddComponent<PulsingLabel>();
        label.Text = TapLabel;
    }

    /// <summary>A small board showing the pieces: the six blocks and the special blocks on cells.</summary>
    private static void BuildShowcaseBoard()
    {
        const int cols = 7, rows = 2;
        const float cell = 1.18f;
        // This is the centre of the top left cell, not the board's corner. Seven columns span six
        // steps, so x starts at -(6 * 1.18) / 2 = -3.54 and the last column lands on +3.54.
        var origin = new Vector3(-(cols - 1) * cell / 2, -1.2f, 0);
        var board = new GameObject("Showcase");
        board.Transform.Position = origin;

        var frame = new GameObject("Frame", parent: board.Transform).AddComponent<SlicedSpriteRenderer>();
        frame.Sprite = Assets.LoadSprite(ArtPaths.Cells, "BoardFrame");
        frame.Size = new Vector2(cols * cell + 0.5f, rows * cell + 0.5f);
        // The board's origin is its first cell, so the frame moves half the span right and down,
        // to (3.54, -0.59), to sit centred behind the cells.
        frame.Transform.LocalPosition = new Vector3((cols - 1) * cell / 2, -(rows - 1) * cell / 2, 0);
        frame.SortingOrder = 1;

        // One entry per cell, as sheet/name; a plus sign stacks parts from bottom to top. The
        // array must cover `rows` by `cols`, and each part needs its slash, because the split
        // below cuts there.
        string[][] pieces =
        {
            new[] { "Blocks/Red", "Blocks/Orange", "Blocks/Yellow", "Bombs/MirrorBall", "Blocks/Green", "Blocks/Blue", "Blocks/Purple" },
            new[] { "Bombs/RocketHorizontal", "Covers/Box_1", "Bombs/Popcorn", "Bombs/IceCream", "Tiles/Ice_1+Blocks/Yellow", "Bombs/RocketVerticalEnhanced", "Tiles/Grass+Blocks/Blue" },
        };
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                var at = new Vector3(x * cell, -y * cell, 0);
                var cellObj = new GameObject($"Cell {x},{y}", parent: board.Transform);
                cellObj.Transform.LocalPosition = at;
                var cr = cellObj.AddComponent<SpriteRenderer>();
                cr.Sprite = Assets.LoadSprite(ArtPaths.Cells, (x + y) % 2 == 0 ? "CellLight" : "CellDark");
                cr.Size = new Vector2(cell, cell);
                cr.SortingOrder = 2;
                int layer = 0;
                foreach (var part in pieces[y][x].Split('+'))
                {
                    var (sheet, name) = (part[..part.IndexOf('/')], part[(part.IndexOf('/') + 1)..]);
                    var obj = new GameObject(name, parent: board.Transform);
                    obj.Transform.LocalPosition = at;
                    var r = obj.AddComponent<SpriteRenderer>();
                    r.Sprite = Assets.LoadSprite("Board/" + sheet, name);
                    r.Size = new Vector2(cell, cell) * (sheet == "Tiles" ? 1f : 0.96f);
                    // Tiles lie just above the cell. Other parts take 5 plus their place in the
                    // stack: in "Tiles/Ice_1+Blocks/Yellow" the ice gets 3 and the block 5 + 1 =
                    // 6.
                    r.SortingOrder = sheet == "Tiles" ? 3 : 5 + layer;
                    layer++;
                    if (sheet is "Blocks" or "Bombs")
                    {
                        var bob = obj.AddComponent<Bobber>();
                        // The phase shifts with column and row so that neighbours move out of
                        // step: column 1 of row 1 gets (1 + 3) * 0.8 = 3.2.
                        bob.Phase = (x + y * 3) * 0.8f;
                        bob.Amplitude = 0.06f;
                        bob.Spin = 5f;
                    }
                }
            }
    }
}

/// <summary>Stretches a sprite over the whole view of the main camera.</summary>
public sealed class BackdropFill : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    public BackdropFill() { SortingLayer = -100; }

    public override void Emit(DrawList list, Camera camera)
    {
        if (Sprite == null) return;
        var tex = Sprite.Texture;
        tex.LastUsedFrame = Time.FrameCount;
        float w = Screen.Width, h = Screen.Height;
        // cover the view keeping the picture's aspect
        float scale = MathF.Max(w / Sprite.Width, h / Sprite.Height);
        // The larger ratio wins, so one side fits exactly and the other overhangs equally at both
        // ends. A 500 by 500 sprite on a 1000 by 2000 screen is scaled by 4 to 2000 by 2000 and
        // starts at x = -500.
        float dw = Sprite.Width * scale, dh = Sprite.Height * scale;
        float x0 = (w - dw) / 2, y0 = (h - dh) / 2;
        // The sprite may be only a region of its texture, so its pixel rectangle is turned into
        // fractions of the texture's size.
        var uv0 = new Vector2(Sprite.X / (float)tex.Width, Sprite.Y / (float)tex.Height);
        var uv1 = new Vector2((Sprite.X + Sprite.Width) / (float)tex.Width, (Sprite.Y + Sprite.Height) / (float)tex.Height);
        list.AddQuad(tex, new(x0, y0), new(x0 + dw, y0), new(x0 + dw, y0 + dh), new(x0, y0 + dh), uv0, uv1, Color);
    }
}

/// <summary>Draws a nine-slice sprite stretched to a size in world units, corners kept square.</summary>
public sealed class SlicedSpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;

    public override void Emit(DrawList list, Camera camera)
    {
        if (Sprite == null) return;
        var s = Sprite;
        var tex = s.Texture;
        tex.LastUsedFrame = Time.FrameCount;
        var b = s.Border; // left, bottom, right, top
        float ppu = s.PixelsPerUnit;
        // Four edges per axis bound the nine patches. Borders are divided by pixels per unit, so
        // corners keep their size while the middle stretches; `Size` must be at least the two
        // opposite borders together, or the inner edges cross.
        float[] xs = { -Size.X / 2, -Size.X / 2 + b.X / ppu, Size.X / 2 - b.Z / ppu, Size.X / 2 };
        // Runs from top to bottom, as `vs` does, so the top border comes first in both; reversing
        // only one would flip the picture.
        float[] ys = { Size.Y / 2, Size.Y / 2 - b.W / ppu, -Size.Y / 2 + b.Y / ppu, -Size.Y / 2 };
        float[] us = { s.X, s.X + b.X, s.X + s.Width - b.Z, s.X + s.Width };
        float[] vs = { s.Y, s.Y + b.W, s.Y + s.Height - b.Y, s.Y + s.Height };
        var world = Transform.LocalToWorld;
        Vector2 P(float x, float y) => camera.WorldToDraw(Vector3.Transform(new Vector3(x, y, 0), world));
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                list.AddQuad(tex, P(xs[i], ys[j]), P(xs[i + 1], ys[j]), P(xs[i + 1], ys[j + 1]), P(xs[i], ys[j + 1]),
                    new Vector2(us[i] / tex.Width, vs[j] / tex.Height), new Vector2(us[i + 1] / tex.Width, vs[j + 1] / tex.Height), Color);
    }
}

/// <summary>Gently bobs (and optionally rocks) an object around where it started.</summary>
public sealed class Bobber : Component
{
    /// <summary>
    /// Taken once in `Start`, so an object must be placed before then. `Update` writes home plus
    /// offset, and a position set later from elsewhere is overwritten.
    /// </summary>
    private Vector3 _home;
    public float Amplitude { get; set; } = 0.1f;
    public float Speed { get; set; } = 2f;
    public float Phase { get; set; }
    public float Spin { get; set; }

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        float t = Time.Elapsed * Speed + Phase;
        Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(t) * Amplitude, 0);
        // The rocking runs at 0.7 of the bob's rate, so the two drift apart. With a zero `Spin`
        // the rotation is left untouched.
        if (Spin != 0) Transform.LocalRotation = MathF.Sin(t * 0.7f) * Spin;
    }
}

/// <summary>A centred label near the bottom of the screen that pulses.</summary>
public sealed class PulsingLabel : Component, IScreenPass
{
    public string Text { get; set; } = "";
    public float FontFraction { get; set; } = 0.045f;
    public float HeightFraction { get; set; } = 0.8f;
    public int PassOrder => 100;

    public void Emit(DrawList list)
    {
        // The size swings 4% either way: on a 1000 pixel high screen, between 43.2 and 46.8. The
        // text is measured at this size each frame, which keeps it centred while it pulses.
        float size = Screen.Height * FontFraction * (1f + 0.04f * MathF.Sin(Time.UnscaledElapsed * 4f));
        var m = TextMetrics.Measure(Text, size, true);
        var pos = new Vector2((Screen.Width - m.X) / 2, Screen.Height * HeightFraction - m.Y / 2);
        // Ranges from 0.5 to 1 and serves as the blend from cream to white below, not as
        // transparency.
        float alpha = 0.75f + 0.25f * MathF.Sin(Time.UnscaledElapsed * 4f);
        // pill behind the text
        float padX = size * 0.9f, padY = size * 0.35f;
        var pill = new Rect(pos.X - padX, pos.Y - padY + size * 0.08f, m.X + padX * 2, m.Y + padY * 2);
        var button = Assets.LoadSprite(ArtPaths.Buttons, "Orange");
        if (button != null) EmitSliced(list, button, pill);
        else list.AddRect(pill, new Color(0.15f, 0.1f, 0.35f, 0.35f));
        // The dark copy goes first and slightly lower, so the bright text drawn next leaves it
        // showing as a shadow.
        list.AddText(Text, pos + new Vector2(0, size * 0.07f), size, new Color(0.55f, 0.22f, 0.02f, 0.9f), true);
        list.AddText(Text, pos, size, Color.Lerp(new Color(1f, 0.93f, 0.75f), Color.White, alpha), true);
    }

    /// <summary>A nine-slice sprite over a pixel rectangle (top-left origin), borders scaled to the rectangle's height.</summary>
    public static void EmitSliced(DrawList list, Sprite s, Rect r)
    {
        var tex = s.Texture;
        tex.LastUsedFrame = Time.FrameCount;
        var b = s.Border;
        // Borders shrink with a low rectangle but never grow past their own size: 50 pixels of
        // height for a 100 pixel sprite gives 0.5. Only the drawn edges use this factor; the
        // texture edges keep the full borders.
        float k = MathF.Min(1f, r.Height / s.Height) * 1f;
        float[] xs = { r.X, r.X + b.X * k, r.XMax - b.Z * k, r.XMax };
        float[] ys = { r.Y, r.Y + b.W * k, r.YMax - b.Y * k, r.YMax };
        float[] us = { s.X, s.X + b.X, s.X + s.Width - b.Z, s.X + s.Width };
        float[] vs = { s.Y, s.Y + b.W, s.Y + s.Height - b.Y, s.Y + s.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                list.AddQuad(tex, new(xs[i], ys[j]), new(xs[i + 1], ys[j]), new(xs[i + 1], ys[j + 1]), new(xs[i], ys[j + 1]),
                    new Vector2(us[i] / tex.Width, vs[j] / tex.Height), new Vector2(us[i + 1] / tex.Width, vs[j + 1] / tex.Height), Color.White);
    }
}
