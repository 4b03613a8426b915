/*
 * Holds one static list of animation components and ticks the active ones in the animation phase.
 * Animators join and leave it through Register and Unregister as they are enabled and disabled.
 * Joining only marks the list dirty; the next Tick sorts it once, then walks a ListSnapshot rather
 * than the list itself, since a tick can run handlers that register or unregister members.
 */
namespace Brindlemoor.Engine;

/// <summary>Advances the figures, then the animators, then the particle effects, each in creation order.</summary>
internal sealed class AnimationSystem : IEngineSystem
{
    private static readonly List<Component> _members = new();
    private static bool _dirty;

    public FramePhase Phase => FramePhase.Animation;
    public int Order => 0;

    internal static void Register(Component c)
    {
        if (_members.Contains(c)) return;
        _members.Add(c);
        _dirty = true;
    }

    /// <summary>
    /// Removing a member leaves the others in order, so no new sort is needed.
    /// </summary>
    internal static void Unregister(Component c) => _members.Remove(c);

    private static int Kind(Component c) => c switch { SkeletonAnimation or SkeletonGraphic => 0, Animator => 1, _ => 2 };

    public void Tick()
    {
        if (_dirty)
        {
            _members.Sort((a, b) => Kind(a) != Kind(b) ? Kind(a).CompareTo(Kind(b)) : a.Id.CompareTo(b.Id));
            _dirty = false;
        }
        using var snapshot = new ListSnapshot<Component>(_members);
        foreach (var c in snapshot.Items)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Caught per component, so one that throws does not keep the rest from ticking.
            try
            {
                switch (c)
                {
                    case SkeletonAnimation s: s.Tick(); break;
                    case SkeletonGraphic g: g.Tick(); break;
                    case Animator a: a.Tick(); break;
                    case ParticleEffect p: p.Tick(); break;
                }
            }
            catch (Exception e) { Log.Error($"Animating {c} failed: {e}"); }
        }
    }

    public void Reset()
    {
        _members.Clear();
        AnimationState._warned.Clear();
    }
}
