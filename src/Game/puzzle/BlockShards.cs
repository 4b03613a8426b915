using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The pieces a broken block bursts into: its own picture cut in four quarters that fly apart, spin and
/// fall, with a few specks of its colour and a soft flash that swells and fades. Only the burst's view
/// moves: the board's timing does not wait on it. The pieces are made once with the pooled burst and
/// reused, so a burst allocates nothing.
/// </summary>
public sealed class BlockShards : Component
{
    public const float LifeSeconds = 0.55f;
    public const int Quarters = 4, Specks = 4;
    private const float Gravity = -9f;

    internal SpriteRenderer? _flash;
    internal SpriteRenderer[] _pieces = Array.Empty<SpriteRenderer>();
    private readonly Vector2[] _velocity = new Vector2[Quarters + Specks];
    private readonly float[] _spin = new float[Quarters + Specks];
    private Color _tint = Color.White;
    private float _time = LifeSeconds;
    private EffectRandom _random = new(0x9E3779B9u);

    public override int UpdateOrder => UpdateOrders.Piece + 60;

    public bool Running => _time < LifeSeconds;

    private float Next() => _random.Next();

    /// <summary>Starts the burst in the colour of <paramref name="skin"/>.</summary>
    public void Burst(string skin)
    {
        _time = 0;
        _tint = BoardArt.SkinColors.TryGetValue(skin, out var c) ? c : Color.White;
        _random.Stir(unchecked((uint)(int)(Transform.Position.X * 977f + Transform.Position.Y * 131f)));
        var quarters = BoardArt.Quarters(skin);
        for (int i = 0; i < _pieces.Length; i++)
        {
            var p = _pieces[i];
            bool quarter = i < Quarters;
            // quarters leave from their own corner of the block; specks anywhere outwards
            var dir = quarter ? new Vector2(i % 2 == 0 ? -1 : 1, i < 2 ? 1 : -1) : new Vector2(MathF.Cos(Next() * MathF.Tau), MathF.Sin(Next() * MathF.Tau));
            dir = Vector2.Normalize(dir + new Vector2(Next() - 0.5f, Next() - 0.5f) * 0.6f);
            float speed = quarter ? 2.2f + 1.4f * Next() : 3f + 2f * Next();
            _velocity[i] = dir * speed + new Vector2(0, 1.8f);
            _spin[i] = (Next() - 0.5f) * 720f;
            p.Transform.LocalPosition = quarter ? new Vector3(dir * 0.18f, 0) : Vector3.Zero;
            p.Transform.LocalRotation = 0;
            if (quarter) p.Sprite = quarters[i];
            p.Color = quarter ? Color.White : Color.Lerp(_tint, Color.White, 0.35f);
            p.Enabled = true;
        }
        Apply();
    }

    protected override void Update()
    {
        if (!Running) return;
        float dt = Time.DeltaTime;
        _time += dt;
        for (int i = 0; i < _pieces.Length; i++)
        {
            _velocity[i].Y += Gravity * dt;
            var t = _pieces[i].Transform;
            t.LocalPosition += new Vector3(_velocity[i] * dt, 0);
            t.LocalRotation += _spin[i] * dt;
        }
        Apply();
        if (!Running) foreach (var p in _pieces) p.Enabled = false;
    }

    private void Apply()
    {
        float p = Math.Clamp(_time / LifeSeconds, 0f, 1f);
        float fade = 1f - p * p;
        for (int i = 0; i < _pieces.Length; i++)
        {
            var r = _pieces[i];
            float size = i < Quarters ? 0.46f * (1f - 0.35f * p) : 0.16f * (1f - 0.6f * p);
            r.Size = new Vector2(size, size);
            r.Color = r.Color.WithAlpha(fade);
        }
        if (_flash != null)
        {
            float s = 0.6f + 1.1f * (1f - (1f - p) * (1f - p));
            _flash.Size = new Vector2(s, s);
            _flash.Color = Color.Lerp(_tint, Color.White, 0.5f).WithAlpha(0.85f * (1f - p) * (1f - p));
        }
    }
}
