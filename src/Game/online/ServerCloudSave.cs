using System.Globalization;
using Brindlemoor.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor;

/// <summary>
/// The games service on the game's own server. Signing in ties this device's player to a games account:
/// the account's id and secret are kept in a file of the computer's user (not in the game's data folder),
/// so every copy of the game that user runs signs in to the same account and sees the same saved games.
/// A write made over an older copy than the cloud's (another device saved in between) is refused by the
/// server; the refused copy is then kept beside the save as a file, so nothing is lost.
/// </summary>
public sealed class ServerCloudSave : ICloudSaveService
{
    public const int MaxSavedGameBytes = 2 * 1024 * 1024;
    public const string ConflictFilePrefix = "cloud-conflict-";

    private readonly string _base;
    private readonly IHttpClient _http;
    private readonly Func<string> _ticket;
    private readonly string _accountFile;

    public ServerCloudSave(string baseUrl, IHttpClient http, Func<string> sessionTicket, string accountFile)
    {
        _base = baseUrl.TrimEnd('/');
        _http = http;
        _ticket = sessionTicket;
        _accountFile = accountFile;
    }

    public bool IsSignedIn { get; private set; }

    /// <summary>Where the games account is kept: $XDG_CONFIG_HOME/Brindlemoor, else ~/.config/Brindlemoor.</summary>
    public static string DefaultAccountFile()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "Brindlemoor", "games-account.json");
    }

    private IReadOnlyDictionary<string, string> Headers() => new Dictionary<string, string> { ["X-Authorization"] = _ticket() };

    private static string Why(HttpAnswer a) => a.NetworkError ? a.Text : "the server answered " + a.Status;

    // ---- sign-in ----

    public void SignIn(Action<bool> done)
    {
        if (_ticket().Length == 0) { Log.Warning("[Cloud] Sign-in needs the back-end login first"); done(false); return; }
        var known = ReadAccount();
        var body = known == null ? "{}" : JsonConvert.SerializeObject(new { AccountId = known.Value.Id, known.Value.Secret });
        _http.Send(new WebRequest("POST", _base + "/Games/SignIn") { Body = body, Headers = Headers(), MaxBytes = 16 * 1024 }, answer =>
        {
            if (answer.IsSuccess && TryAccount(answer.Text, out var id, out var secret))
            {
                if (known == null)
                {
                    if (string.IsNullOrEmpty(secret) || !WriteAccount(id, secret)) { done(false); return; }
                }
                IsSignedIn = true;
                Log.Info($"[Cloud] Signed in to games account {id}");
                done(true);
                return;
            }
            if (known != null && answer.Status == 403)
            {
                // The server no longer knows the kept account: keep the old file aside and start a new account.
                Log.Warning("[Cloud] The kept games account was refused; it is moved aside and a new one is made");
                MoveAside(_accountFile);
                SignIn(done);
                return;
            }
            Log.Warning($"[Cloud] Sign-in failed ({Why(answer)})");
            done(false);
        });
    }

    public void SignOut() => IsSignedIn = false;

    private static bool TryAccount(string json, out string id, out string? secret)
    {
        id = "";
        secret = null;
        try
        {
            var o = JObject.Parse(json);
            id = o.Value<string>("AccountId") ?? "";
            secret = o.Value<string>("Secret");
            return id.Length > 0;
        }
        catch (JsonException) { return false; }
    }

    private (string Id, string Secret)? ReadAccount()
    {
        try
        {
            if (!File.Exists(_accountFile)) return null;
            var o = JObject.Parse(File.ReadAllText(_accountFile));
            var entry = o[_base] as JObject;
            var id = entry?.Value<string>("AccountId");
            var secret = entry?.Value<string>("Secret");
            return string.IsNullOrEmpty(id) || string.IsNullOrEmpty(secret) ? null : (id, secret);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[Cloud] The games-account file could not be read ({e.GetType().Name}); it is moved aside");
            MoveAside(_accountFile);
            return null;
        }
    }

    /// <summary>Lets tests look at the temporary file while it is still open (its content written, not yet moved).</summary>
    internal Action<string>? AccountWritten { get; set; }

    /// <summary>Keeps the account for this server in the user's file, readable by the user only.</summary>
    private bool WriteAccount(string id, string secret)
    {
        try
        {
            var dir = Path.GetDirectoryName(_accountFile)!;
            Directory.CreateDirectory(dir);
            JObject all;
            try { all = File.Exists(_accountFile) ? JObject.Parse(File.ReadAllText(_accountFile)) : new JObject(); }
            catch (JsonException) { all = new JObject(); }
            all[_base] = new JObject { ["AccountId"] = id, ["Secret"] = secret };
            var tmp = _accountFile + ".tmp";
            // The secret is never readable by others, not even while it is written: the file is made owner-only
            // when it is created (a stale one is removed first, since the mode is given only to a new file).
            if (File.Exists(tmp)) File.Delete(tmp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(tmp, options))
            using (var writer = new StreamWriter(file, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(all.ToString());
                writer.Flush();
                AccountWritten?.Invoke(tmp);
            }
            File.Move(tmp, _accountFile, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Cloud] The games account could not be kept: {e.Message}");
            return false;
        }
    }

    private static void MoveAside(string file)
    {
        try { if (File.Exists(file)) File.Move(file, file + ".refused-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"[Cloud] {e.Message}"); }
    }

    // ---- saved games ----

    private string GameUrl(string name) => _base + "/Games/SavedGames/" + Uri.EscapeDataString(name);

    /// <summary>The saved game's facts from an answer; null when the answer is not one.</summary>
    public static CloudSavedGame? ReadInfo(string json, out byte[]? data)
    {
        data = null;
        try
        {
            var o = JObject.Parse(json, new JsonLoadSettings());
            var name = o.Value<string>("Name");
            var description = o.Value<string>("Description");
            var modifiedToken = o["ModifiedUtc"];
            if (name == null || description == null || modifiedToken == null) return null;
            DateTime modified = modifiedToken.Type == JTokenType.Date ? modifiedToken.Value<DateTime>().ToUniversalTime()
                : DateTime.Parse(modifiedToken.ToString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            if (o.Value<string>("Data") is string encoded) data = Convert.FromBase64String(encoded);
            return new CloudSavedGame(name, description, DateTime.SpecifyKind(modified, DateTimeKind.Utc), true) { Revision = o.Value<long?>("Revision") ?? 0 };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"[Cloud] An answer of the games service could not be read: {e.GetType().Name}");
            return null;
        }
    }

    public void Open(string name, Action<CloudSavedGame?, string> done)
    {
        if (!IsSignedIn) { done(null, "not signed in"); return; }
        _http.Send(new WebRequest("GET", GameUrl(name)) { Headers = Headers(), MaxBytes = 16 * 1024 }, answer =>
        {
            if (!answer.IsSuccess) { done(null, Why(answer)); return; }
            var game = ReadInfo(answer.Text, out _);
            done(game, game == null ? "unreadable answer" : "");
        });
    }

    public void Read(CloudSavedGame game, Action<byte[]?, string> done)
    {
        if (!IsSignedIn) { done(null, "not signed in"); return; }
        _http.Send(new WebRequest("GET", GameUrl(game.Name) + "/Data") { Headers = Headers(), MaxBytes = MaxSavedGameBytes }, answer =>
        {
            if (!answer.IsSuccess) { done(null, Why(answer)); return; }
            var info = ReadInfo(answer.Text, out var data);
            if (info == null || data == null) { done(null, "unreadable answer"); return; }
            done(data, "");
        });
    }

    public void Write(CloudSavedGame game, byte[] data, string description, Action<CloudSavedGame?, string> done)
    {
        if (!IsSignedIn) { done(null, "not signed in"); return; }
        var body = JsonConvert.SerializeObject(new { BaseRevision = game.Revision, Description = description, Data = Convert.ToBase64String(data) });
        _http.Send(new WebRequest("PUT", GameUrl(game.Name)) { Body = body, Headers = Headers(), MaxBytes = 16 * 1024 }, answer =>
        {
            if (answer.IsSuccess)
            {
                var written = ReadInfo(answer.Text, out _);
                done(written, written == null ? "unreadable answer" : "");
                return;
            }
            if (answer.Status == 409)
            {
                // Another device saved first: the cloud keeps its copy; this one stays on this computer.
                var kept = KeepLosingCopy(data);
                Log.Warning($"[Cloud] Another device saved to the cloud first; this copy was kept as {kept}");
                done(ReadInfo(answer.Text, out _), "another device saved first");
                return;
            }
            done(null, Why(answer));
        });
    }

    private static string KeepLosingCopy(byte[] data)
    {
        var file = Path.Combine(Device.PersistentDataPath, ConflictFilePrefix + DateTime.UtcNow.ToString("yyyyMMdd-HHmmssfff", CultureInfo.InvariantCulture) + ".json");
        try
        {
            Directory.CreateDirectory(Device.PersistentDataPath);
            File.WriteAllBytes(file, data);
            return Path.GetFileName(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Cloud] The refused copy could not be written: {e.Message}");
            return "(not written)";
        }
    }

}
