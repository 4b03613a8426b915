namespace Brindlemoor.Engine;

/// <summary>Advances the top-level tweens in the tween phase of each frame.</summary>
internal sealed class TweenSystem : IEngineSystem
{
    private static readonly List<Tween> _tweens = new();

    public FramePhase Phase => FramePhase.Tweens;
    public int Order => 0;

    internal static void Add(Tween t) => _tweens.Add(t);

    internal static int ActiveCount => _tweens.Count(t => t.IsActive && t._parent == null);

    public void Tick()
    {
        using var snapshot = new ListSnapshot<Tween>(_tweens);
        foreach (var t in snapshot.Items)
        {
            if (!t.ShouldTick) continue;
            try { t.Tick(); }
            catch (Exception e)
            {
                Log.Error($"Tween on {t.Target?.ToString() ?? "no target"} failed: {e}");
                t.KillQuietly();
            }
        }
        // Drop the tweens that are over or belong to a sequence, keeping the order of the rest; released ones
        // that are over go back to be used again.
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t._parent == null) { _tweens[kept++] = t; continue; }
            if (t.IsReleasedAndOver) t.GiveBack();
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    public void Reset()
    {
        // A new world: released tweens, nobody's, are used again even when the old world ended them part-way.
        foreach (var t in _tweens)
            if (t._released && t._parent == null) t.GiveBack();
        _tweens.Clear();
        Tween.DefaultEase = Ease.OutQuad;
    }

    /// <summary>The tween is on <paramref name="target"/>: its target or link, or (for an object) its transform or a component of it.</summary>
    private static bool IsOn(Tween t, object target)
    {
        if (Equals(t.Target, target) || ReferenceEquals(t._link, target)) return true;
        if (target is not GameObject g) return false;
        return t.Target switch
        {
            Transform tr => tr.GameObject == g,
            Component c => c.GameObject == g,
            _ => false,
        };
    }

    internal static int KillTarget(object target, bool complete)
    {
        int n = 0;
        using var snapshot = new ListSnapshot<Tween>(_tweens);
        foreach (var t in snapshot.Items)
            if (t.IsActive && t._parent == null && IsOn(t, target))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    internal static int KillAll(bool complete)
    {
        int n = 0;
        using var snapshot = new ListSnapshot<Tween>(_tweens);
        foreach (var t in snapshot.Items)
            if (t.IsActive && t._parent == null) { t.Kill(complete); n++; }
        return n;
    }

    // Asked every frame by widgets: a plain walk, without a closure.
    internal static bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t._parent == null && !t.IsComplete && IsOn(t, target)) return true;
        return false;
    }
}
