namespace Brindlemoor.Engine;

public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told; local time is UTC plus a fixed offset.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow { get; set; }
    public TimeSpan LocalOffset { get; set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public void Advance(TimeSpan by) => UtcNow += by;
}

/// <summary>Wall-clock time for the economy (hearts, offers, weekly days). Replaceable in tests.</summary>
public static class Clock
{
    private static IClock _source = new SystemClock();

    /// <summary>The clock read; setting it also forgets any server correction.</summary>
    public static IClock Source
    {
        get => _source;
        set { _source = value; ServerOffset = TimeSpan.Zero; }
    }

    /// <summary>How far the server's clock is ahead of the source (zero without a server time).</summary>
    public static TimeSpan ServerOffset { get; private set; }

    public static DateTime Now => _source.Now + ServerOffset;
    public static DateTime UtcNow => _source.UtcNow + ServerOffset;

    /// <summary>The server told its time: from now on the game's clock runs on it, so a device clock set forward or back changes nothing.</summary>
    public static void FollowServerTime(DateTime serverUtc) => ServerOffset = serverUtc - _source.UtcNow;
}
