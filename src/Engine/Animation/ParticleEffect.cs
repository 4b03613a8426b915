using System.Numerics;

namespace Brindlemoor.Engine;

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A simple particle effect: emits for <see cref="Duration"/> seconds per cycle (repeating when <see cref="Looping"/>),
/// at a rate and in bursts; particles fly from the object's position with a random speed and direction in a spread,
/// fall with gravity, and change size and colour over their life. Drawn as sprites or flat squares. Random draws come
/// from <see cref="Rng.General"/>. Plays when enabled if <see cref="PlayOnAwake"/>.
/// </summary>
public class ParticleEffect : Renderer
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }

    private readonly List<Particle> _particles = new();
    private List<AnimationEventKey> _burstKeys = new();
    private List<ParticleBurst> _bursts = new();
    private float _time;
    private float _cursor = -1f;
    private float _rateCarry;
    private int _playFrame = -1;

    /// <summary>Seconds of one emission cycle (the effect's main duration).</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => _bursts;
        set
        {
            _bursts = value.ToList();
            _burstKeys = _bursts.Select((b, i) => new AnimationEventKey(Math.Max(0f, b.Time), i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                .OrderBy(k => k.Time).ToList();
        }
    }
    public int MaxParticles { get; set; } = 200;
    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    /// <summary>Middle of the emission directions, degrees counter-clockwise from +x (90 = up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Width of the cone of directions in degrees (360: all around).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start within this radius of the object's position.</summary>
    public float EmitRadius { get; set; }
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; }
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Picture of each particle; none draws flat squares.</summary>
    public Sprite? Sprite { get; set; }
    public bool UnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    /// <summary>Emitting, or particles still alive (the effect is still showing something).</summary>
    public bool IsRunning => IsEmitting || _particles.Count > 0;
    public int ParticleCount => _particles.Count;
    /// <summary>Seconds since <see cref="Play"/> (including the start delay).</summary>
    public float PlayTime => _time;
    /// <summary>Longest time one play can take, until the last particle dies (infinite when looping).</summary>
    public float TotalDuration => Looping ? float.PositiveInfinity : StartDelay + Duration + Math.Max(LifetimeMin, LifetimeMax);

    protected internal override void OnEnable()
    {
        AnimationSystem.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Unregister(this);
        Stop(clear: true);
    }

    /// <summary>Starts emitting from the beginning of a cycle (particles already flying carry on).</summary>
    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        _time = 0f;
        _cursor = -1f;
        _rateCarry = 0f;
        _playFrame = Time.FrameCount;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles go too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        IsPlaying = false;
        if (clear) _particles.Clear();
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            var rng = Rng.General;
            float angle = (Direction + rng.Range(-Spread / 2f, Spread / 2f)) * MathF.PI / 180f;
            float speed = rng.Range(Math.Min(SpeedMin, SpeedMax), Math.Max(SpeedMin, SpeedMax));
            var pos = origin;
            if (EmitRadius > 0f)
            {
                float a = rng.Range(0f, MathF.PI * 2f), r = EmitRadius * MathF.Sqrt(rng.Value);
                pos += new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            }
            _particles.Add(new Particle
            {
                Position = pos,
                Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0f),
                Lifetime = Math.Max(1e-3f, rng.Range(Math.Min(LifetimeMin, LifetimeMax), Math.Max(LifetimeMin, LifetimeMax))),
            });
        }
    }

    internal void Tick()
    {
        float dt = _playFrame == Time.FrameCount ? 0f : UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var g = new Vector3(Gravity, 0f);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!IsEmitting) return;
        _time += dt;
        float cycleTime = _time - StartDelay;
        if (cycleTime < 0f) return;
        float from = _cursor, to = cycleTime;
        _cursor = to;
        if (dt > 0f && EmissionRate > 0f)
        {
            _rateCarry += EmissionRate * dt;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        bool ended = false;
        ClipTimeline.Advance(Duration, Looping, _burstKeys, from, Math.Max(to, 0f), k =>
        {
            int index = int.Parse(k.Name, System.Globalization.CultureInfo.InvariantCulture);
            Emit(_bursts[index].Count);
        }, _ => { if (!Looping) ended = true; });
        if (ended) { IsEmitting = false; IsPlaying = false; }
    }

    public override void Emit(DrawList list, Camera camera)
    {
        foreach (var p in _particles)
        {
            float f = p.Age / p.Lifetime;
            float size = StartSize + (EndSize - StartSize) * f;
            if (size <= 0f) continue;
            var color = Color.Lerp(StartColor, EndColor, f);
            if (Sprite != null)
            {
                SpriteRenderer.EmitSprite(list, camera, Sprite, Matrix4x4.CreateTranslation(p.Position), color, size: new Vector2(size, size));
                continue;
            }
            float h = size / 2f;
            Vector2 P(float x, float y) => camera.WorldToDraw(p.Position + new Vector3(x, y, 0f));
            list.AddQuad(null, P(-h, h), P(h, h), P(h, -h), P(-h, -h), Vector2.Zero, Vector2.One, color);
        }
    }
}
