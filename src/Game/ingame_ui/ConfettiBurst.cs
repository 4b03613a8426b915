/*
 * Throws a fixed set of confetti pieces out of a banner each time the component is enabled. AddTo
 * creates the pieces hidden, Burst gives each a new place, speed and spin, and Update moves and
 * fades them until LifeSeconds has passed, then hides them. The arrays run in parallel: index i
 * means the same piece in all of them.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// Confetti that bursts out of a banner each time it shows (the stage-clear banner): pieces in the block colours
/// fly up and out, tumble and fall, and fade. The pieces are made once with the banner and reused.
/// </summary>
public sealed class ConfettiBurst : Component
{
    public const float LifeSeconds = 2.2f;
    private const float Gravity = -1400f;

    internal RectTransform[] _pieces = Array.Empty<RectTransform>();
    internal Image[] _images = Array.Empty<Image>();
    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _spin = Array.Empty<float>();
    /// <summary>
    /// Starts at the full life, so nothing counts as running before the first burst.
    /// </summary>
    private float _time = LifeSeconds;
    private EffectRandom _random = new(0x2545F491u);

    public override int UpdateOrder => UpdateOrders.Interface + 10;

    public bool Running => _time < LifeSeconds;

    private float Next() => _random.Next();

    protected override void OnEnable() => Burst();

    public void Burst()
    {
        // Keeps the motion arrays as long as _pieces. With no pieces yet, the loop below simply
        // does nothing.
        if (_velocity.Length != _pieces.Length) { _velocity = new Vector2[_pieces.Length]; _spin = new float[_pieces.Length]; }
        _time = 0;
        for (int i = 0; i < _pieces.Length; i++)
        {
            // For Next() from 0 to 1 the angle runs from 18 to 162 degrees, so each piece starts
            // upwards; 0.5 gives straight up at speed 1050.
            float a = MathF.PI * (0.1f + 0.8f * Next());
            float speed = 700f + 700f * Next();
            _velocity[i] = new Vector2(MathF.Cos(a) * speed * 1.2f, MathF.Sin(a) * speed);
            _spin[i] = (Next() - 0.5f) * 900f;
            var p = _pieces[i];
            p.AnchoredPosition = new Vector2((Next() - 0.5f) * 160f, (Next() - 0.5f) * 40f);
            p.LocalRotation = Next() * 360f;
            p.GameObject.SetActive(true);
            // Also replaces the faded alpha left by the last burst.
            _images[i].Color = Palette.BlockTones[i % Palette.BlockTones.Length].Light;
        }
    }

    protected override void Update()
    {
        if (!Running) return;
        // Unscaled time keeps the confetti moving when the game's time scale is zero.
        float dt = Time.UnscaledDeltaTime;
        _time += dt;
        // Full strength until 0.6 s remain, then a linear fade: at 1.9 s the alpha is 0.5.
        float fade = Math.Clamp((LifeSeconds - _time) / 0.6f, 0f, 1f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            _velocity[i].Y += Gravity * dt;
            // Sideways drag, about 2 percent a frame at 60 frames a second.
            _velocity[i].X *= 1f - 1.2f * dt;
            var p = _pieces[i];
            p.AnchoredPosition += _velocity[i] * dt;
            p.LocalRotation += _spin[i] * dt;
            // a flat piece turning over: its height swings with its spin
            float flip = MathF.Abs(MathF.Cos((_time * 6f + i) % MathF.Tau));
            // Height stays between a quarter and full, so a piece seen edge-on doesn't vanish.
            p.LocalScale = new Vector3(1f, 0.25f + 0.75f * flip, 1f);
            _images[i].Color = _images[i].Color.WithAlpha(fade);
        }
        // True only on the step that passes the end of life, since later frames return at the top.
        if (!Running) foreach (var p in _pieces) p.GameObject.SetActive(false);
    }

    public static ConfettiBurst AddTo(RectTransform banner, int pieces = 36)
    {
        var burst = banner.GameObject.AddComponent<ConfettiBurst>();
        burst._pieces = new RectTransform[pieces];
        burst._images = new Image[pieces];
        burst._velocity = new Vector2[pieces];
        burst._spin = new float[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var p = HudKit.Node("Confetti" + i, banner, HudKit.Centre, Vector2.Zero, i % 3 == 0 ? new Vector2(22, 22) : new Vector2(14, 26));
            burst._pieces[i] = p;
            burst._images[i] = HudKit.Image(p, null, Color.White);
            p.GameObject.SetActive(false);
        }
        return burst;
    }
}
