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

    /// <summary>Main duration of the particle effect the template carries, in seconds; 0 or less when it has none.
    /// Set by the template's builder.</summary>
    public float ParticleDuration;

    public bool HasParticleSystem => ParticleDuration > 0f;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        switch (DestroyType)
        {
            case EDestroyType.FixedDuration:
                AssignLifespan(Duration);
                break;
            case EDestroyType.OnEndPlay when HasParticleSystem:
                AssignLifespan(ParticleDuration);
                break;
        }
    }
}
