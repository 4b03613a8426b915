using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The particle variant of a normal block's burst (template "Block_Normal_Explosion"): one child per colour, named
/// after it, each with its particle system. Used, it shows only its colour's child and goes back to the pool when
/// that child's particles are done. The board itself shows the skeletal burst; this one is there for whoever the
/// pool's record serves.
/// </summary>
public class BlockNormalExplosion : ObjectPoolEntry
{
    public const string TemplateName = "Block_Normal_Explosion";

    public readonly record struct ParticleInfo(GameObject Go, ParticleEffect? Ps);

    public BlockColorType ColorType = BlockColorType.None;
    private readonly Dictionary<BlockColorType, ParticleInfo> _particles = new();

    protected override void Awake() => ReadParticles();

    /// <summary>The children named after a colour; other children are left out, the first of a name wins.</summary>
    public void ReadParticles()
    {
        _particles.Clear();
        foreach (var child in GameObject.Children)
            if (Enum.TryParse<BlockColorType>(child.Name, out var color) && color != BlockColorType.None && !_particles.ContainsKey(color))
                _particles[color] = new ParticleInfo(child, child.GetComponent<ParticleEffect>());
    }

    public IReadOnlyDictionary<BlockColorType, ParticleInfo> Particles => _particles;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        float lifespan = 0f;
        foreach (var (color, info) in _particles)
        {
            bool mine = color == ColorType;
            info.Go.SetActive(mine);
            if (!mine || info.Ps == null) continue;
            info.Ps.Play();
            lifespan = info.Ps.Duration + info.Ps.LifetimeMax;
        }
        AssignLifespan(lifespan);
    }

    /// <summary>Builds the template: a short burst of sparks in each block colour.</summary>
    public static GameObject Build()
    {
        var go = new GameObject(TemplateName);
        foreach (var (name, color) in BoardArt.SkinColors)
        {
            var child = new GameObject(name);
            child.SetParent(go, false);
            var ps = child.AddComponent<ParticleEffect>();
            ps.PlayOnAwake = false;
            ps.Duration = 0.3f;
            ps.EmissionRate = 0;
            ps.Bursts = new[] { new ParticleBurst(0f, 10) };
            ps.LifetimeMin = 0.25f;
            ps.LifetimeMax = 0.45f;
            ps.SpeedMin = 1.5f;
            ps.SpeedMax = 3f;
            ps.StartSize = 0.22f;
            ps.EndSize = 0.05f;
            ps.StartColor = color;
            ps.EndColor = color.WithAlpha(0f);
            ps.Gravity = new Vector2(0, -3f);
            ps.Sprite = BoardArt.Get("Burst");
            ps.SortingOrder = 800;
        }
        go.AddComponent<BlockNormalExplosion>();
        return go;
    }
}
