namespace Brindlemoor.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween. Tweens placed in a sequence belong
/// to it (they are not advanced on their own); each reads its start values when the timeline first reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed record Item(float Start, Tween? Tween, Action? Callback, int Order);

    private readonly List<Item> _items = new();
    private float _end;        // where Append places the next tween
    private float _lastStart;  // where the last placed tween, callback or interval starts (for Join)
    private float _lastTime = -1f;

    public Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        _lastStart = _end;
        Place(_end, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the last placed tween, callback or interval.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Place(_lastStart, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/>.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (!Adopt(tween)) return this;
        _lastStart = Math.Max(0f, atSeconds);
        Place(_lastStart, tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = _end;
        _end += Math.Max(0f, seconds);
        UpdateDuration();
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _lastStart = _end;
        _items.Add(new Item(_end, null, callback, _items.Count));
        UpdateDuration();
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        _lastStart = Math.Max(0f, atSeconds);
        _items.Add(new Item(_lastStart, null, callback, _items.Count));
        UpdateDuration();
        return this;
    }

    private bool Adopt(Tween tween)
    {
        if (tween == this || tween._parent != null || tween.IsStarted || !tween.IsActive)
        {
            Log.Warning("A tween that has started, was killed or belongs to a sequence cannot be added to a sequence");
            return false;
        }
        if (tween._loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one loop");
        }
        tween._parent = this;
        return true;
    }

    private void Place(float start, Tween tween)
    {
        _items.Add(new Item(start, tween, null, _items.Count));
        _end = Math.Max(_end, start + ChildLength(tween));
        UpdateDuration();
    }

    private static float ChildLength(Tween t) => t._delay + t._duration * Math.Max(1, t._loops);

    private void UpdateDuration()
    {
        float d = _end;
        foreach (var i in _items)
            d = Math.Max(d, i.Start + (i.Tween != null ? ChildLength(i.Tween) : 0f));
        _duration = d;
        _items.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
    }

    internal void KillChildren()
    {
        foreach (var i in _items) i.Tween?.KillQuietly();
    }

    // settings changed on a part after it was placed (a delay, loops) still count
    protected override void OnStartup() => UpdateDuration();

    protected override void OnLoopStart(int loopIndex)
    {
        if (_loopType == LoopType.Yoyo) return;
        for (int k = _items.Count - 1; k >= 0; k--) _items[k].Tween?.GotoInSequence(-1f);
        _lastTime = -1f;
    }

    protected override void ApplyAt(float loopTime, int loopIndex)
    {
        float f = Fraction(loopTime, loopIndex);
        float e = _customEase != null || _ease != Ease.Linear ? EaseValue(f) : f;
        float t = e * _duration;
        bool forward = t >= _lastTime;
        float last = _lastTime;
        _lastTime = t;
        if (forward)
        {
            for (int k = 0; k < _items.Count && IsActive; k++) Visit(_items[k], t, last, true);
        }
        else
        {
            for (int k = _items.Count - 1; k >= 0 && IsActive; k--) Visit(_items[k], t, last, false);
        }
    }

    private static void Visit(Item item, float t, float last, bool forward)
    {
        if (item.Tween != null)
        {
            var tw = item.Tween;
            if (!tw.IsActive) return;
            if (tw.IsTargetGone()) { tw.KillQuietly(); return; }
            tw.GotoInSequence(t - item.Start);
            return;
        }
        const float eps = 1e-5f;
        bool due = forward ? last + eps < item.Start && item.Start <= t + eps : t - eps <= item.Start && item.Start < last - eps;
        if (!due || item.Callback == null) return;
        try { item.Callback(); }
        catch (Exception ex) { Log.Error($"Sequence callback failed: {ex}"); }
    }
}
