using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// A trail of small twinkles left behind a flying interface piece (a goal on its way to the HUD, a move turning
/// into a bomb). It remembers where the piece has been over the last few frames and shows a fading, shrinking
/// twinkle at some of those places. The twinkles are made the first time a watched frame shows the trail (a
/// piece flying only in simulation frames never makes them) and are reused with the pooled piece.
/// </summary>
public sealed class SparkleTrail : Component
{
    public const int Length = 24, Step = 4;

    internal RectTransform[] _dots = Array.Empty<RectTransform>();
    internal Image[] _images = Array.Empty<Image>();
    // Twinkles asked for and not made yet.
    private int _dotsToMake;
    private readonly Vector2[] _history = new Vector2[Length];
    private int _count, _head;

    /// <summary>Whether the piece is moving now; the trail gathers only then, and fades out otherwise.</summary>
    public Func<bool>? Flying { get; set; }
    public Color Tint { get; set; } = new(1f, 0.93f, 0.55f, 1f);

    public override int UpdateOrder => UpdateOrders.Interface + 10;

    /// <summary>Forgets the old path (a pooled piece starting a new flight).</summary>
    public void Restart()
    {
        _count = 0;
        foreach (var d in _dots) d.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        // A trail only shows: frames nobody watches leave it as it was.
        if (GameLoop.IsSimulationStep) { SleepLateUpdateUntilOrdinaryFrame(); return; }
        var rt = GameObject.RectTransform;
        if (rt == null) return;
        if (_dotsToMake > 0) MakeDots(rt);
        bool flying = Flying?.Invoke() ?? true;
        if (flying)
        {
            _head = (_head + 1) % Length;
            _history[_head] = rt.AnchoredPosition;
            _count = Math.Min(Length, _count + 1);
        }
        else if (_count > 0) _count--;
        var here = rt.AnchoredPosition;
        var scale = rt.LocalScale;
        for (int i = 0; i < _dots.Length; i++)
        {
            int back = (i + 1) * Step;
            bool show = back < _count;
            var dot = _dots[i];
            if (dot.GameObject.ActiveSelf != show) dot.GameObject.SetActive(show);
            if (!show) continue;
            var at = _history[(_head - back + Length * 4) % Length];
            float k = 1f - back / (float)Length;
            dot.AnchoredPosition = new Vector2((at.X - here.X) / MathF.Max(0.05f, scale.X), (at.Y - here.Y) / MathF.Max(0.05f, scale.Y));
            float size = 40f * (0.35f + 0.65f * k);
            dot.SizeDelta = new Vector2(size, size);
            dot.LocalRotation = back * 12f;
            _images[i].Color = Tint.WithAlpha(0.85f * k);
        }
    }

    /// <summary>Adds a trail of <paramref name="dots"/> twinkles under a pooled piece's root.</summary>
    public static SparkleTrail AddTo(RectTransform root, int dots = 5)
    {
        var trail = root.GameObject.AddComponent<SparkleTrail>();
        trail._dotsToMake = Math.Max(0, dots);
        return trail;
    }

    /// <summary>Makes the twinkles under the piece's root, behind what it already holds, each hidden.</summary>
    private void MakeDots(RectTransform root)
    {
        int dots = _dotsToMake;
        _dotsToMake = 0;
        _dots = new RectTransform[dots];
        _images = new Image[dots];
        var sprite = Assets.LoadSprite(ArtPaths.Effects, "Star");
        for (int i = 0; i < dots; i++)
        {
            var dot = HudKit.Node("Trail" + i, root, HudKit.Centre, Vector2.Zero, new Vector2(40, 40));
            dot.GameObject.Transform.SetSiblingIndex(0);
            _dots[i] = dot;
            _images[i] = HudKit.Image(dot, sprite, Tint);
            dot.GameObject.SetActive(false);
        }
    }
}
