namespace Brindlemoor.Engine;

/// <summary>Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled values do not.</summary>
public static class Time
{
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the loop started.</summary>
    public static float Elapsed { get; internal set; }
    /// <summary>Unscaled seconds since the loop started.</summary>
    public static float UnscaledElapsed { get; internal set; }
    public static int FrameCount { get; internal set; }

    private static float _timeScale = 1f;
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames a second the loop aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>No frame advances the clocks by more than this, however long it took.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The step a headless run takes each frame.</summary>
    public static float FixedStep => 1f / Math.Max(1, TargetFrameRate);

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = Elapsed = UnscaledElapsed = 0;
        FrameCount = 0;
        _timeScale = 1f;
        TargetFrameRate = 60;
    }

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        Elapsed += DeltaTime;
        UnscaledElapsed += realDelta;
        FrameCount++;
    }
}
