using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A pooled particle effect that can send itself back to the pool when it is done.</summary>
public class ParticleController : ObjectPoolEntry
{
    public enum EDestroyType
    {
        /// <summary>The user returns it.</summary>
        Manual = 0,
        /// <summary>Returns itself after its particle effect's main duration.</summary>
        OnEndPlay = 1,
        /// <summary>Returns itself after <see cref="Duration"/>.</summary>
        FixedDuration = 2,
    }

    public EDestroyType DestroyType = EDestroyType.OnEndPlay;

    /// <summary>Seconds the copy lives with <see cref="EDestroyType.FixedDuration"/>.</summary>
    public float Duration;

    /// <summary>Main duration of the effect's particles when the template carries no <see cref="ParticleEffect"/>
    /// (0 or less: none).</summary>
    public float ParticleDuration;

    private ParticleEffect? _ps;

    /// <summary>The particle effect on this object, else the first one among its children.</summary>
    public ParticleEffect? ParticleSystem => _ps ??= GetComponent<ParticleEffect>() ?? GetComponentInChildren<ParticleEffect>(true);

    public bool HasParticleSystem => ParticleSystem != null || ParticleDuration > 0f;

    /// <summary>Seconds the particle effect plays one cycle.</summary>
    public float MainDuration => ParticleSystem?.Duration ?? ParticleDuration;

    protected override void Awake() => _ps = GetComponent<ParticleEffect>() ?? GetComponentInChildren<ParticleEffect>(true);

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        switch (DestroyType)
        {
            case EDestroyType.FixedDuration:
                AssignLifespan(Duration);
                break;
            case EDestroyType.OnEndPlay when HasParticleSystem:
                AssignLifespan(MainDuration);
                break;
        }
    }
}
