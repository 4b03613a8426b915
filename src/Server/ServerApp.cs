using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brindlemoor.Server;

/// <summary>Settings of one server: where its data lives and what the game it serves sends.</summary>
public sealed class ServerOptions
{
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>The game id and configuration token the game is built with.</summary>
    public string GameId { get; set; } = GameIdentity.GameId;
    public string ConfigToken { get; set; } = GameIdentity.ConfigToken;
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);
    public TimeProvider Time { get; set; } = TimeProvider.System;

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Brindlemoor-server");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share", "Brindlemoor-server");
    }
}

/// <summary>The identifiers the game is built with; the server answers only requests that carry them.</summary>
public static class GameIdentity
{
    public const string GameId = "b7d3e91a04c";
    public const string ConfigToken = "b7d3e91a04c_5f02c8a1e6d";
}

/// <summary>
/// The game's back end: login by device id, the progress statistic, server time, the web configuration,
/// the customer-service request and the cloud saved games. Every call but the login needs the session
/// ticket of a login in the "X-Authorization" header.
/// </summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DatabaseFile = "brindlemoor.db";
    public const string WebConfigFile = "web-config.json";
    public const int MaxSaveBytes = 1 << 20;
    public const string ProgressStatistic = "Level Progress";
    public const int MaxProgress = 100000;
    public const int MaxGrantGold = 1000000;

    private static readonly Regex DeviceIdForm = new("^[A-Za-z0-9_-]{8,64}$", RegexOptions.CultureInvariant);
    private static readonly Regex SavedGameName = new("^[A-Za-z0-9_]{1,64}$", RegexOptions.CultureInvariant);
    private static readonly Regex CloudDescription = new("^[0-9]{1,10}-[0-9]{1,10}$", RegexOptions.CultureInvariant);
    private static readonly Regex CsIdForm = new("^[A-Za-z0-9_-]{1,40}$", RegexOptions.CultureInvariant);

    public static WebApplication Build(string[] args, Action<ServerOptions>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = new ServerOptions();
        if (builder.Configuration["data-dir"] is { Length: > 0 } dir) options.DataDir = Path.GetFullPath(dir);
        configure?.Invoke(options);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 2 * MaxSaveBytes;
            k.Limits.MaxRequestLineSize = 16 * 1024;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.PropertyNamingPolicy = null);

        Directory.CreateDirectory(options.DataDir);
        var store = new ServerStore(Path.Combine(options.DataDir, DatabaseFile), options.Time, options.TicketLifetime);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);

        var app = builder.Build();
        var log = app.Logger;
        log.LogInformation("Brindlemoor server, data in {Dir}", options.DataDir);
        var webConfig = LoadWebConfig(options.DataDir, log);
        Map(app, store, options, webConfig, log);
        return app;
    }

    /// <summary>The configuration the game is sent: the defaults, or the data folder's web-config.json when it reads as an object.</summary>
    private static JsonObject LoadWebConfig(string dataDir, ILogger log)
    {
        var config = new JsonObject { ["result"] = 1, ["cfgver"] = 1, ["adshowplaycount"] = 3, ["adstartforaos"] = 0, ["androad"] = new JsonArray() };
        var file = Path.Combine(dataDir, WebConfigFile);
        if (!File.Exists(file)) return config;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject custom)
            {
                foreach (var (key, value) in custom) config[key] = value?.DeepClone();
                return config;
            }
            log.LogWarning("{File} is not a JSON object; the defaults are sent", WebConfigFile);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            log.LogWarning("{File} could not be read ({Message}); the defaults are sent", WebConfigFile, e.Message);
        }
        return config;
    }

    private static IResult Refused(int status, string why) => Results.Json(new { code = status, status = "Error", error = why }, statusCode: status);

    /// <summary>The request's JSON body as an object; null when it is missing or not JSON.</summary>
    private static async Task<JsonObject?> Body(HttpRequest request)
    {
        try { return await JsonNode.ParseAsync(request.Body) as JsonObject; }
        catch (JsonException) { return null; }
    }

    private static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>The player whose session ticket the request carries; null when it has none, or one that is forged or expired.</summary>
    private static string? Player(HttpContext http, ServerStore store)
        => store.PlayerOfTicket(http.Request.Headers["X-Authorization"].ToString());

    /// <summary>The text of the "q" query: Base64 of UTF-8; null when it is not.</summary>
    private static string? Query(HttpRequest request)
    {
        var q = request.Query["q"].ToString();
        if (q.Length == 0 || q.Length > 4096) return null;
        try { return new UTF8Encoding(false, true).GetString(Convert.FromBase64String(q)); }
        catch (Exception e) when (e is FormatException or DecoderFallbackException) { return null; }
    }

    private static IResult Encoded(JsonNode answer)
        => Results.Text(Convert.ToBase64String(Encoding.UTF8.GetBytes(answer.ToJsonString())), "text/plain");

    private static object Info(SavedGameInfo g) => new { g.Name, g.Description, ModifiedUtc = g.ModifiedUtc.ToString("O"), g.Revision };

    private static void Map(WebApplication app, ServerStore store, ServerOptions options, JsonObject webConfig, ILogger log)
    {
        app.MapPost("/Client/LoginWithDeviceId", async (HttpRequest request) =>
        {
            var body = await Body(request);
            var device = body == null ? null : Str(body, "DeviceId");
            if (device == null || !DeviceIdForm.IsMatch(device)) return Refused(400, "a device id of 8 to 64 letters, digits, '-' or '_' is needed");
            var login = store.Login(device);
            log.LogInformation("Login of player {Player}{New}", login.PlayerId, login.LastLoginUtc == null ? " (new)" : "");
            return Results.Json(new
            {
                PlayFabId = login.PlayerId,
                login.SessionTicket,
                LastLoginTime = login.LastLoginUtc?.ToString("O"),
                ServerTime = options.Time.GetUtcNow().UtcDateTime.ToString("O"),
            });
        });

        app.MapPost("/Client/GetTime", (HttpContext http) =>
        {
            if (Player(http, store) == null) return Refused(401, "no valid session ticket");
            var now = options.Time.GetUtcNow().UtcDateTime;
            return Results.Json(new { code = 200, status = "OK", data = new Dictionary<string, string> { ["Time"] = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'") } });
        });

        app.MapPost("/Client/UpdatePlayerStatistics", async (HttpContext http) =>
        {
            var player = Player(http, store);
            if (player == null) return Refused(401, "no valid session ticket");
            var body = await Body(http.Request);
            if (body?["Statistics"] is not JsonArray list || list.Count is 0 or > 8) return Refused(400, "a list of statistics is needed");
            var updates = new List<int>();
            foreach (var item in list)
            {
                if (item is not JsonObject s || Str(s, "StatisticName") != ProgressStatistic
                    || s["Value"] is not JsonValue v || !v.TryGetValue<int>(out var value) || value is < 0 or > MaxProgress)
                    return Refused(400, $"only \"{ProgressStatistic}\" with a value from 0 to {MaxProgress} is kept");
                updates.Add(value);
            }
            foreach (var value in updates) store.RecordProgress(player, value);
            return Results.Json(new { code = 200, status = "OK" });
        });

        app.MapGet("/Pellmire/config.php", (HttpContext http) =>
        {
            if (Player(http, store) == null) return Refused(401, "no valid session ticket");
            if (Query(http.Request) != "cfg=" + options.ConfigToken) return Refused(400, "not this game's configuration token");
            var answer = webConfig.DeepClone();
            answer["time"] = (int)options.Time.GetUtcNow().ToUnixTimeSeconds();
            return Encoded(answer);
        });

        app.MapGet("/Pellmire/cs.php", (HttpContext http) =>
        {
            var player = Player(http, store);
            if (player == null) return Refused(401, "no valid session ticket");
            var text = Query(http.Request);
            JsonObject? request = null;
            try { request = text == null ? null : JsonNode.Parse(text) as JsonObject; }
            catch (JsonException) { }
            if (request == null) return Refused(400, "the request is not Base64 of a JSON object");
            var csid = Str(request, "csid") ?? "";
            if (Str(request, "gid") != options.GameId) return Encoded(new JsonObject { ["result"] = 400 });
            if (csid.Length == 0) return Encoded(new JsonObject { ["result"] = 100, ["csid"] = store.CustomerServiceId(player) });
            if (!CsIdForm.IsMatch(csid) || !store.OwnsCustomerServiceId(player, csid)) return Encoded(new JsonObject { ["result"] = 403 });
            var items = new JsonArray();
            foreach (var (key, count) in store.TakeGrants(csid)) items.Add(new JsonArray(key, count));
            if (items.Count > 0) log.LogInformation("Delivered {Count} grants to {CsId}", items.Count, csid);
            return Encoded(new JsonObject { ["result"] = 200, ["csid"] = csid, ["items"] = items });
        });

        app.MapPost("/Games/SignIn", async (HttpContext http) =>
        {
            var player = Player(http, store);
            if (player == null) return Refused(401, "no valid session ticket");
            var body = await Body(http.Request) ?? new JsonObject();
            var account = Str(body, "AccountId");
            var secret = Str(body, "Secret");
            if (string.IsNullOrEmpty(account) && string.IsNullOrEmpty(secret))
            {
                var created = store.CreateGamesAccount(player);
                log.LogInformation("Games account {Account} created for player {Player}", created.AccountId, player);
                return Results.Json(new { created.AccountId, created.Secret });
            }
            if (string.IsNullOrEmpty(account) || string.IsNullOrEmpty(secret) || account.Length > 64 || secret.Length > 200
                || !store.LinkGamesAccount(player, account, secret))
                return Refused(403, "unknown games account or wrong secret");
            log.LogInformation("Player {Player} signed in to games account {Account}", player, account);
            return Results.Json(new { AccountId = account });
        });

        // The saved games of the games account the player is signed in to.
        string? Account(HttpContext http, out IResult? refusal)
        {
            refusal = null;
            var player = Player(http, store);
            if (player == null) { refusal = Refused(401, "no valid session ticket"); return null; }
            var account = store.GamesAccountOf(player);
            if (account == null) refusal = Refused(403, "not signed in to a games account");
            return account;
        }

        app.MapGet("/Games/SavedGames", (HttpContext http) =>
        {
            var account = Account(http, out var refusal);
            if (account == null) return refusal!;
            return Results.Json(new { SavedGames = store.SavedGames(account).Select(Info).ToList() });
        });

        app.MapGet("/Games/SavedGames/{name}", (HttpContext http, string name) =>
        {
            var account = Account(http, out var refusal);
            if (account == null) return refusal!;
            if (!SavedGameName.IsMatch(name)) return Refused(400, "not a saved game's name");
            return Results.Json(Info(store.SavedGame(account, name)));
        });

        app.MapGet("/Games/SavedGames/{name}/Data", (HttpContext http, string name) =>
        {
            var account = Account(http, out var refusal);
            if (account == null) return refusal!;
            if (!SavedGameName.IsMatch(name)) return Refused(400, "not a saved game's name");
            var info = store.SavedGame(account, name);
            return Results.Json(new { info.Name, info.Description, ModifiedUtc = info.ModifiedUtc.ToString("O"), info.Revision, Data = Convert.ToBase64String(store.SavedGameData(account, name)) });
        });

        app.MapPut("/Games/SavedGames/{name}", async (HttpContext http, string name) =>
        {
            var account = Account(http, out var refusal);
            if (account == null) return refusal!;
            if (!SavedGameName.IsMatch(name)) return Refused(400, "not a saved game's name");
            var body = await Body(http.Request);
            var description = body == null ? null : Str(body, "Description");
            var dataText = body == null ? null : Str(body, "Data");
            if (body?["BaseRevision"] is not JsonValue rv || !rv.TryGetValue<long>(out var baseRevision) || baseRevision < 0)
                return Refused(400, "the revision the copy was made over is needed");
            if (description == null || !CloudDescription.IsMatch(description)) return Refused(400, "a description of the form stage-gold is needed");
            byte[] data;
            try { data = Convert.FromBase64String(dataText ?? ""); }
            catch (FormatException) { return Refused(400, "the data is not Base64"); }
            if (data.Length == 0 || data.Length > MaxSaveBytes) return Refused(400, $"a saved game holds 1 to {MaxSaveBytes} bytes");
            var (outcome, current) = store.WriteSavedGame(account, name, baseRevision, description, data);
            if (outcome == SaveOutcome.Conflict)
            {
                log.LogInformation("Saved game {Name} of {Account}: a write over revision {Base} was refused, the cloud has {Revision}", name, account, baseRevision, current.Revision);
                return Results.Json(Info(current), statusCode: 409);
            }
            return Results.Json(Info(current));
        });
    }
}
