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
        logo.Size = new Vector2(8.4f, 8.4f * 420f / 900f);
        logo.SortingOrder = 10;
        logoObj.AddComponent<Bobber>().Amplitude = 0.12f;

        var blocks = Assets.LoadAllSprites(ArtPaths.Blocks);
        var bombs = Assets.LoadAllSprites(ArtPaths.Bombs);
        var row = new List<Sprite>();
        row.AddRange(blocks);
        if (bombs.Length > 6) row.Insert(3, bombs[6]);
        float size = 1.38f, spacing = 1.24f;
        for (int i = 0; i < row.Count; i++)
        {
            var b = new GameObject($"Block {i}");
            float x = (i - (row.Count - 1) / 2f) * spacing;
            b.Transform.Position = new Vector3(x, -1.4f + (i % 2) * 0.5f, 0);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = row[i];
            r.Size = new Vector2(size, size);
            r.SortingOrder = 5;
            var bob = b.AddComponent<Bobber>();
            bob.Phase = i * 0.9f;
            bob.Amplitude = 0.18f;
            bob.Spin = 6f;
        }

        var label = new GameObject("Tap Label").AddComponent<PulsingLabel>();
        label.Text = TapLabel;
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
        float dw = Sprite.Width * scale, dh = Sprite.Height * scale;
        float x0 = (w - dw) / 2, y0 = (h - dh) / 2;
        var uv0 = new Vector2(Sprite.X / (float)tex.Width, Sprite.Y / (float)tex.Height);
        var uv1 = new Vector2((Sprite.X + Sprite.Width) / (float)tex.Width, (Sprite.Y + Sprite.Height) / (float)tex.Height);
        list.AddQuad(tex, new(x0, y0), new(x0 + dw, y0), new(x0 + dw, y0 + dh), new(x0, y0 + dh), uv0, uv1, Color);
    }
}

/// <summary>Gently bobs (and optionally rocks) an object around where it started.</summary>
public sealed class Bobber : Component
{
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
        float size = Screen.Height * FontFraction * (1f + 0.04f * MathF.Sin(Time.UnscaledElapsed * 4f));
        var m = TextMetrics.Measure(Text, size, true);
        var pos = new Vector2((Screen.Width - m.X) / 2, Screen.Height * HeightFraction - m.Y / 2);
        float alpha = 0.75f + 0.25f * MathF.Sin(Time.UnscaledElapsed * 4f);
        // pill behind the text
        float padX = size * 0.9f, padY = size * 0.35f;
        list.AddRect(new Rect(pos.X - padX, pos.Y - padY + size * 0.08f, m.X + padX * 2, m.Y + padY * 2), new Color(0.15f, 0.1f, 0.35f, 0.35f));
        list.AddText(Text, pos + new Vector2(0, size * 0.06f), size, new Color(0.2f, 0.1f, 0.4f, 0.6f * alpha), true);
        list.AddText(Text, pos, size, Color.White.WithAlpha(alpha), true);
    }
}
