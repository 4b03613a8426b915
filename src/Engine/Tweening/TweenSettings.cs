namespace Brindlemoor.Engine;

/// <summary>Chainable settings of tweens (they return the tween itself, keeping its type).</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t._ease = ease; t._customEase = null; return t; }
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween { t._customEase = curve; return t; }
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t._customEase = curve.Evaluate; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t._delay = Math.Max(0f, seconds); return t; }
    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        t._loopType = type;
        return t;
    }
    /// <summary>With <paramref name="unscaled"/> the tween ignores <see cref="Time.TimeScale"/>.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t._unscaled = unscaled; return t; }
    /// <summary>The end value is added to the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t._relative = relative; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    /// <summary>Drops the tween quietly once <paramref name="obj"/> is destroyed.</summary>
    public static T SetLink<T>(this T t, GameObject obj) where T : Tween { t._link = obj; return t; }
    /// <summary>This tween's own speed factor.</summary>
    public static T SetSpeed<T>(this T t, float timeScale) where T : Tween { t._timeScale = Math.Max(0f, timeScale); return t; }
    public static T OnStart<T>(this T t, Action action) where T : Tween { t._onStart += action; return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t._onUpdate += action; return t; }
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween { t._onStepComplete += action; return t; }
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t._onComplete += action; return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t._onKill += action; return t; }

    /// <summary>
    /// For a maker that keeps no handle (it neither waits on, stops nor reads the tween later): once the tween is
    /// over, its object is used again for a new one. Last in a chain; a tween placed in a sequence is never reused.
    /// </summary>
    public static void ReleaseWhenDone(this Tween t) => t._released = true;
}
