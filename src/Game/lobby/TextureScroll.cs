using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A picture whose texture can slide inside its frame (its offset wraps around, in texture units).</summary>
public interface IUvScrollTarget
{
    Vector2 TextureOffset { get; set; }
    /// <summary>Speed at which the picture slides by itself (texture units per second).</summary>
    Vector2 ScrollSpeed { get; set; }
}

/// <summary>
/// Draws a sprite over a fixed frame with its texture shifted by an offset that wraps, as a repeating
/// texture would: the picture is cut where it wraps and drawn in up to four pieces.
/// </summary>
public sealed class ScrollingSpriteRenderer : Renderer, IUvScrollTarget
{
    public Sprite? Sprite { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    public Vector2 TextureOffset { get; set; }
    public Vector2 ScrollSpeed { get; set; }

    protected override void Update()
    {
        if (ScrollSpeed != Vector2.Zero) TextureOffset = Wrap(TextureOffset + ScrollSpeed * Time.DeltaTime);
    }

    public static Vector2 Wrap(Vector2 v) => new(v.X - MathF.Floor(v.X), v.Y - MathF.Floor(v.Y));

    public override void Emit(DrawList list, Camera camera)
    {
        if (Sprite == null) return;
        var tex = Sprite.Texture;
        tex.LastUsedFrame = Time.FrameCount;
        var o = Wrap(TextureOffset);
        var world = Transform.LocalToWorld;
        float u0 = Sprite.X / (float)tex.Width, u1 = (Sprite.X + Sprite.Width) / (float)tex.Width;
        float v0 = Sprite.Y / (float)tex.Height, v1 = (Sprite.Y + Sprite.Height) / (float)tex.Height;
        // Pieces in frame fractions [a, b) along each axis, with the texture fraction they show.
        Span<(float a, float b, float t)> xs = stackalloc (float, float, float)[2];
        Span<(float a, float b, float t)> ys = stackalloc (float, float, float)[2];
        xs[0] = (0f, 1f - o.X, o.X); xs[1] = (1f - o.X, 1f, 0f);
        ys[0] = (0f, 1f - o.Y, o.Y); ys[1] = (1f - o.Y, 1f, 0f);
        Vector2 P(float fx, float fy) => camera.WorldToDraw(Vector3.Transform(new Vector3((fx - 0.5f) * Size.X, (0.5f - fy) * Size.Y, 0), world));
        foreach (var (xa, xb, xt) in xs)
        {
            if (xb - xa <= 1e-5f) continue;
            foreach (var (ya, yb, yt) in ys)
            {
                if (yb - ya <= 1e-5f) continue;
                var uvMin = new Vector2(u0 + (u1 - u0) * xt, v0 + (v1 - v0) * yt);
                var uvMax = new Vector2(u0 + (u1 - u0) * (xt + xb - xa), v0 + (v1 - v0) * (yt + yb - ya));
                list.AddQuad(tex, P(xa, ya), P(xb, ya), P(xb, yb), P(xa, yb), uvMin, uvMax, Color);
            }
        }
    }
}

/// <summary>Hands a constant slide speed to the scrolling pictures of its object once, when it starts.</summary>
public sealed class TextureUvScroll : Component
{
    public Vector2 ScrollSpeed;

    protected override void Start()
    {
        foreach (var target in GameObject.GetComponents<Component>().OfType<IUvScrollTarget>()) target.ScrollSpeed = ScrollSpeed;
    }
}

/// <summary>
/// Moves each scrolling picture of its object from where it started by a speed per picture: offset =
/// start + time × speed (or minus, reversed), worked out afresh each frame from the elapsed time.
/// </summary>
public sealed class FXUVAnimation : Component
{
    public bool Reverse;
    public Vector2[] TextureScroll = Array.Empty<Vector2>();

    private IUvScrollTarget[] _targets = Array.Empty<IUvScrollTarget>();
    private Vector2[] _startOffsets = Array.Empty<Vector2>();
    // Elapsed time in a double, so the offsets stay exact however long the session runs.
    private double _time;
    private bool _run;

    public bool IsRunning => _run;
    public double ElapsedTime => _time;

    protected override void Start()
    {
        _time = 0;
        if (TextureScroll.Length == 0) return;
        _targets = GameObject.GetComponents<Component>().OfType<IUvScrollTarget>().ToArray();
        _startOffsets = _targets.Select(t => t.TextureOffset).ToArray();
        _run = true;
    }

    protected override void LateUpdate()
    {
        if (!_run) return;
        _time += Time.DeltaTime;
        for (int i = 0; i < TextureScroll.Length && i < _targets.Length; i++)
        {
            var move = TextureScroll[i] * (float)_time;
            _targets[i].TextureOffset = Reverse ? _startOffsets[i] - move : _startOffsets[i] + move;
        }
    }
}
