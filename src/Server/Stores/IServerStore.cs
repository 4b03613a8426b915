using System.Security.Cryptography;
using System.Text;

namespace Brindlemoor.Server;

/// <summary>A player's account as the login answers it.</summary>
public sealed record PlayerLogin(string PlayerId, DateTime? LastLoginUtc, string SessionTicket);

/// <summary>Whom a live session ticket belongs to: its player, and the games account that player is signed in to.</summary>
public sealed record Session(string PlayerId, string? GamesAccount);

/// <summary>One saved game of a games account: what the client sees of it, and its content.</summary>
public sealed record SavedGameInfo(string Name, string Description, DateTime ModifiedUtc, long Revision);

/// <summary>A customer-service grant: its id (the client confirms by it), what it gives and how much.</summary>
public sealed record Grant(long Id, string ItemKey, int Count);

/// <summary>What a write of a saved game came to.</summary>
public enum SaveOutcome { Written, Conflict, TooManySavedGames, AccountFull }

/// <summary>How much one device and one games account may hold.</summary>
public sealed record StoreQuotas
{
    /// <summary>Games accounts one device (its player) may make.</summary>
    public int GamesAccountsPerDevice { get; init; } = 5;
    /// <summary>Live sessions of one device; a login beyond them ends the oldest.</summary>
    public int SessionsPerDevice { get; init; } = 8;
    public int SavedGamesPerAccount { get; init; } = 8;
    /// <summary>Bytes of all saved games of one account together.</summary>
    public long BytesPerAccount { get; init; } = 4L << 20;
    /// <summary>How long a grant sent to one player waits for that player's confirmation before another device of the account may have it.</summary>
    public TimeSpan GrantLease { get; init; } = TimeSpan.FromHours(1);
}

/// <summary>
/// The server's data: players and their devices, session tickets (kept only as hashes), games accounts
/// (their secrets also only as hashes), saved games, statistics and the customer-service grants waiting
/// for their player. Every operation is one transaction, safe to call from many requests at once, and
/// from several server processes at once where the database allows it.
/// </summary>
public interface IServerStore : IDisposable
{
    /// <summary>Where the data is, for the log; never a password.</summary>
    string Describe();

    /// <summary>Logs a device in, creating its player on first use, and issues a new session ticket; ends the device's oldest sessions beyond its quota.</summary>
    PlayerLogin Login(string deviceId);
    /// <summary>The session of a ticket; null when it is unknown or has expired.</summary>
    Session? SessionOf(string? ticket);

    /// <summary>Keeps the highest progress the player has reported.</summary>
    void RecordProgress(string player, int value);
    int ProgressOf(string player);

    /// <summary>The player's customer-service id, issued on first ask.</summary>
    string CustomerServiceId(string player);
    /// <summary>True when the id is the player's own or that of a player signed in to the same games account.</summary>
    bool OwnsCustomerServiceId(string player, string csId);
    /// <summary>Whether any player has this customer-service id.</summary>
    bool CustomerServiceIdExists(string csId);
    /// <summary>Puts a grant aside for a customer-service id; returns its id.</summary>
    long AddGrant(string csId, string itemKey, int count);
    /// <summary>
    /// The unconfirmed grants of the id that this player may have now: those never sent, those sent to this
    /// player before (an answer may have been lost), and those whose lease to another player ran out. They are
    /// leased to this player, so a second device of the account does not receive them meanwhile.
    /// </summary>
    List<Grant> OfferGrants(string csId, string player);
    /// <summary>Marks the player's received grants delivered; returns how many were newly confirmed.</summary>
    int ConfirmGrants(string csId, string player, IReadOnlyCollection<long> ids);

    /// <summary>Creates a games account for the player and links the player to it; null when the device made its quota of accounts.</summary>
    (string AccountId, string Secret)? CreateGamesAccount(string player);
    /// <summary>Links the player to an existing games account when the secret is the account's; false otherwise.</summary>
    bool LinkGamesAccount(string player, string accountId, string secret);
    string? GamesAccountOf(string player);

    /// <summary>The saved game's facts; a name never written reads as revision 0 with an empty description.</summary>
    SavedGameInfo SavedGame(string account, string name);
    List<SavedGameInfo> SavedGames(string account);
    /// <summary>The saved game's facts and content (empty when never written).</summary>
    (SavedGameInfo Info, byte[] Data) SavedGameWithData(string account, string name);
    /// <summary>
    /// Writes a saved game when the writer had the newest copy open (its revision is the stored one). A write
    /// over an older copy (another device wrote in between) is refused: the copy in the cloud stays, and the
    /// answer names it so that the losing device can keep its own copy. Quotas refuse a write too.
    /// </summary>
    (SaveOutcome Outcome, SavedGameInfo Current) WriteSavedGame(string account, string name, long baseRevision, string description, byte[] data);
}

/// <summary>Secrets the server hands out: unguessable, and stored only as their hash.</summary>
public static class Secrets
{
    /// <summary>Random text that cannot be guessed: 32 bytes from the system's secure generator, URL-safe.</summary>
    public static string New() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string NewId(int bytes) => Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes));

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool SameHash(string storedHash, string secret)
        => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(storedHash), Encoding.ASCII.GetBytes(Hash(secret)));
}
