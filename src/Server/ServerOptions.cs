namespace Brindlemoor.Server;

/// <summary>Settings of one server: where its data lives, what the game it serves sends, and its limits.</summary>
public sealed class ServerOptions
{
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>The store's connection string; empty: the SQLite file in the data folder.</summary>
    public string? Database { get; set; }
    /// <summary>The game id and configuration token the game is built with.</summary>
    public string GameId { get; set; } = GameIdentity.GameId;
    public string ConfigToken { get; set; } = GameIdentity.ConfigToken;
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);
    public TimeProvider Time { get; set; } = TimeProvider.System;
    public StoreQuotas Quotas { get; set; } = new();
    public RequestLimits Limits { get; set; } = new();

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Brindlemoor-server");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share", "Brindlemoor-server");
    }

    /// <summary>The store these settings name, made ready (its schema brought up to date).</summary>
    public IServerStore OpenStore() => StoreChoice.Open(Database, DataDir, Time, TicketLifetime, Quotas);

    /// <summary>Makes the data folder, readable by the server's user only.</summary>
    public void PrepareDataDir()
    {
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(DataDir); return; }
        Directory.CreateDirectory(DataDir, OwnerOnly);
        File.SetUnixFileMode(DataDir, OwnerOnly);
    }
}

/// <summary>
/// How many requests one device, one games account and one address without a session may make: a bucket of
/// <see cref="Burst"/> requests that refills by <see cref="PerMinute"/> a minute. Past it the answer is 429.
/// </summary>
public sealed record RequestLimits
{
    public int PerMinute { get; init; } = 120;
    public int Burst { get; init; } = 60;
    /// <summary>Requests without a live session (logins aside) come from an address; it may make this many times more.</summary>
    public int AddressFactor { get; init; } = 5;
}

/// <summary>The identifiers the game is built with; the server answers only requests that carry them.</summary>
public static class GameIdentity
{
    public const string GameId = "b7d3e91a04c";
    public const string ConfigToken = "b7d3e91a04c_5f02c8a1e6d";
}
