/*
 * Assembles the web server and answers its calls. Build settles the options first, then opens the
 * store, registers the limits, installs the request pipeline and maps the routes; the caller runs
 * the app it returns. The pipeline leaves a RequestIdentity on each request, and the handlers read
 * the session or the login body from there instead of looking at the ticket themselves. Lasting
 * state lives in the store, while the web configuration is read once at start and shared by all
 * requests. The two /Pellmire routes take Base64 in "q" and answer in Base64; the others speak
 * plain JSON.
 */
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Brindlemoor.Server;

/// <summary>
/// The game's back end: login by device id, the progress statistic, server time, the web configuration,
/// the customer-service request and the cloud saved games. Every call but the login needs the session
/// ticket of a login in the "X-Authorization" header.
/// </summary>
public static class ServerApp
{
    /// <summary>
    /// Loopback only, so other machines reach the server only when "urls" is set.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";
    public const string DatabaseFile = StoreChoice.DatabaseFile;
    public const string WebConfigFile = "web-config.json";
    /// <summary>
    /// Counts decoded bytes. As Base64 a full save is 1,398,104 characters, which is why bodies may
    /// be up to twice this size.
    /// </summary>
    public const int MaxSaveBytes = 1 << 20;
    public const string ProgressStatistic = "Level Progress";
    public const int MaxProgress = 100000;
    public const int MaxGrantGold = 1000000;
    /// <summary>Largest body of a request other than a saved game's write.</summary>
    public const int MaxSmallBody = 16 * 1024;

    // Anchored at the very end (\z): "$" would also let a trailing line break through.
    public static readonly Regex DeviceIdForm = new(@"\A[A-Za-z0-9_-]{8,64}\z", RegexOptions.CultureInvariant);
    public static readonly Regex SavedGameName = new(@"\A[A-Za-z0-9_]{1,64}\z", RegexOptions.CultureInvariant);
    /// <summary>
    /// Two numbers joined by a hyphen, such as "12-3400". Ten digits can exceed an int, so a reader
    /// of these parts needs a long.
    /// </summary>
    public static readonly Regex CloudDescription = new(@"\A[0-9]{1,10}-[0-9]{1,10}\z", RegexOptions.CultureInvariant);
    /// <summary>A customer-service id as this server issues them.</summary>
    public static readonly Regex CsIdForm = new(@"\ACS[0-9A-F]{12}\z", RegexOptions.CultureInvariant);
    /// <summary>The grant ids a client confirms: numbers separated by commas.</summary>
    public static readonly Regex GrantIdList = new(@"\A[0-9]{1,18}(,[0-9]{1,18}){0,49}\z", RegexOptions.CultureInvariant);

    /// <summary>The server of these arguments; <paramref name="host"/> may add to the host before it is built (tests add a log of their own).</summary>
    public static WebApplication Build(string[] args, Action<ServerOptions>? configure = null, Action<WebApplicationBuilder>? host = null)
    {
        // The content root is the program's own folder, so appsettings.json is found there
        // whatever the working directory is. A relative data-dir is still resolved against the
        // working directory.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = new ServerOptions();
        var config = builder.Configuration;
        if (config["data-dir"] is { Length: > 0 } dir) options.DataDir = Path.GetFullPath(dir);
        if (config["database"] is { Length: > 0 } database) options.Database = database;
        // A limit that is not configured keeps the value options already had; both are read before
        // the new object replaces the old one.
        options.Limits = new RequestLimits
        {
            PerMinute = config.GetValue("Limits:PerMinute", options.Limits.PerMinute),
            Burst = config.GetValue("Limits:Burst", options.Limits.Burst),
        };
        // Runs after the configuration, so it overrides it, and before the options are used to
        // open the store, so its changes still count.
        configure?.Invoke(options);
        if (string.IsNullOrEmpty(config["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // The outer bound for all requests; the handlers pass tighter ones to
            // StrictJson.ReadObject where they can.
            k.Limits.MaxRequestBodySize = 2 * MaxSaveBytes;
            // A "q" of 4096 characters can grow to 12,288 when every character is percent-encoded,
            // which still fits in this line length.
            k.Limits.MaxRequestLineSize = 16 * 1024;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff "; o.UseUtcTimestamp = true; });
        // Silences the framework's own line per request, which would print the query; the pipeline
        // logs the route pattern instead.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Keeps property names as written in the code. The default policy would send
        // "sessionTicket" for SessionTicket.
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.PropertyNamingPolicy = null);

        options.PrepareDataDir();
        // Opened before the app is built, so a store that cannot be opened stops the start instead
        // of failing the first request.
        var store = options.OpenStore();
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(options);
        RequestPipeline.AddLimits(builder.Services, options.Limits);
        // Comes after ClearProviders and the registrations above, so a log provider added here
        // stays and a service registered here can replace one of ours.
        host?.Invoke(builder);

        var app = builder.Build();
        // The container does not dispose an instance that was handed to it ready made, so the
        // store is closed here, once the host has stopped.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brindlemoor.Server");
        log.LogInformation("Brindlemoor server, data in {Dir}, store {Store}", options.DataDir, store.Describe());
        // Read only here: an edited web-config.json takes effect at the next start.
        var webConfig = LoadWebConfig(options.DataDir, log);
        // Must be in place for the handlers to work: without it Identity() returns an empty
        // identity, so logins are refused as unreadable and all other calls get 401.
        RequestPipeline.Use(app, store, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brindlemoor.Server.Requests"));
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
            if (StrictJson.ParseObject(File.ReadAllBytes(file)) is JsonObject custom)
            {
                // The file is laid over the defaults key by key, so {"adshowplaycount": 5} changes
                // that one value and keeps the rest. The clone is needed because a JsonNode can
                // have only one parent and the value still belongs to custom.
                foreach (var (key, value) in custom) config[key] = value?.DeepClone();
                return config;
            }
            log.LogWarning("{File} is not a JSON object; the defaults are sent", WebConfigFile);
        }
        catch (IOException e)
        {
            log.LogWarning("{File} could not be read ({Message}); the defaults are sent", WebConfigFile, e.Message);
        }
        return config;
    }

    /// <summary>
    /// The same number goes into the HTTP status and the body's "code".
    /// </summary>
    private static IResult Refused(int status, string why) => Results.Json(new { code = status, status = "Error", error = why }, statusCode: status);

    /// <summary>
    /// Only 413 is told apart; every other status from the reader is answered as 400.
    /// </summary>
    private static IResult Unreadable(int status) => status == StatusCodes.Status413PayloadTooLarge
        ? Refused(413, "the request is too large")
        : Refused(400, "the request is not a JSON object (UTF-8, each key once)");

    private static string? Str(JsonObject o, string key) => StrictJson.Str(o, key);

    /// <summary>The text of the "q" query: Base64 of UTF-8; null when it is not.</summary>
    private static byte[]? Query(HttpRequest request)
    {
        var q = request.Query["q"].ToString();
        // A missing "q" reads as an empty text and ends here too. 4096 characters decode to at
        // most 3072 bytes.
        if (q.Length == 0 || q.Length > 4096) return null;
        try
        {
            var bytes = Convert.FromBase64String(q);
            // Checked on the bytes, because decoding would silently replace bad sequences with a
            // substitute character.
            return System.Text.Unicode.Utf8.IsValid(bytes) ? bytes : null;
        }
        catch (FormatException) { return null; }
    }

    /// <summary>
    /// The HTTP status is 200 here even for a refusal; the game has to look at "result" inside the
    /// decoded text.
    /// </summary>
    private static IResult Encoded(JsonNode answer)
        => Results.Text(Convert.ToBase64String(Encoding.UTF8.GetBytes(answer.ToJsonString())), "text/plain");

    /// <summary>
    /// The "O" format round-trips the time exactly. The revision is what a client sends back as
    /// BaseRevision when it writes.
    /// </summary>
    private static object Info(SavedGameInfo g) => new { g.Name, g.Description, ModifiedUtc = g.ModifiedUtc.ToString("O"), g.Revision };

    private static void Map(WebApplication app, IServerStore store, ServerOptions options, JsonObject webConfig, ILogger log)
    {
        app.MapPost(RequestPipeline.LoginPath, (HttpContext http) =>
        {
            // The pipeline has already consumed the body to learn the device for the rate limit,
            // so it is taken from the identity and not read again.
            var identity = http.Identity();
            if (identity.LoginBody == null) return Unreadable(identity.LoginBodyStatus);
            // Device is null both when the body names none and when its form is wrong.
            if (identity.Device == null) return Refused(400, "a device id of 8 to 64 letters, digits, '-' or '_' is needed");
            var login = store.Login(identity.Device);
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
            if (http.Identity().Session == null) return Refused(401, "no valid session ticket");
            var now = options.Time.GetUtcNow().UtcDateTime;
            // Always three decimals and a literal Z, unlike the login's ServerTime, whose "O"
            // format has seven decimals.
            return Results.Json(new { code = 200, status = "OK", data = new Dictionary<string, string> { ["Time"] = now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'") } });
        });

        app.MapPost("/Client/UpdatePlayerStatistics", async (HttpContext http) =>
        {
            var session = http.Identity().Session;
            if (session == null) return Refused(401, "no valid session ticket");
            var (body, status) = await StrictJson.ReadObject(http.Request, MaxSmallBody);
            if (body == null) return Unreadable(status);
            // A missing key gives null, which is no JsonArray, so it is refused along with empty
            // lists and those of more than 8.
            if (body["Statistics"] is not JsonArray list || list.Count is 0 or > 8) return Refused(400, "a list of statistics is needed");
            var updates = new List<int>();
            foreach (var item in list)
            {
                // One bad entry refuses the whole list, and nothing has been stored by then. A
                // value given as text or with a fraction is not an int and fails as well.
                if (item is not JsonObject s || Str(s, "StatisticName") != ProgressStatistic
                    || s["Value"] is not JsonValue v || !v.TryGetValue<int>(out var value) || value is < 0 or > MaxProgress)
                    return Refused(400, $"only \"{ProgressStatistic}\" with a value from 0 to {MaxProgress} is kept");
                updates.Add(value);
            }
            // Only the highest value goes to the store: 12 and 15 in one request record 15. Max
            // cannot throw, as the list holds at least one entry.
            store.RecordProgress(session.PlayerId, updates.Max());
            return Results.Json(new { code = 200, status = "OK" });
        });

        app.MapGet("/Pellmire/config.php", (HttpContext http) =>
        {
            if (http.Identity().Session == null) return Refused(401, "no valid session ticket");
            var query = Query(http.Request);
            if (query == null || Encoding.UTF8.GetString(query) != "cfg=" + options.ConfigToken) return Refused(400, "not this game's configuration token");
            // webConfig is shared by all requests, so each answer gets its own copy before "time"
            // is set. A "time" from web-config.json is overwritten.
            var answer = webConfig.DeepClone();
            answer["time"] = (int)options.Time.GetUtcNow().ToUnixTimeSeconds();
            return Encoded(answer);
        });

        app.MapGet("/Pellmire/cs.php", (HttpContext http) => CustomerService(http, store, options, log));

        app.MapPost("/Games/SignIn", async (HttpContext http) =>
        {
            var session = http.Identity().Session;
            if (session == null) return Refused(401, "no valid session ticket");
            var (body, status) = await StrictJson.ReadObject(http.Request, MaxSmallBody);
            // A sign-in that cannot be read is refused: it must never be taken for a request of a new account.
            if (body == null) return Unreadable(status);
            // Unknown keys are refused, not ignored: a misspelt "accountId" would otherwise leave
            // both texts empty and create a new account below. A null value is refused as well.
            if (body.Any(p => p.Key is not ("AccountId" or "Secret") || p.Value is not JsonValue v || !v.TryGetValue<string>(out _)))
                return Refused(400, "a sign-in holds only the texts AccountId and Secret");
            var account = Str(body, "AccountId");
            var secret = Str(body, "Secret");
            // An empty object, or both texts empty, asks for a new account.
            if (string.IsNullOrEmpty(account) && string.IsNullOrEmpty(secret))
            {
                // Null means the quota of accounts for this device is used up.
                if (store.CreateGamesAccount(session.PlayerId) is not { } created)
                    return Refused(403, $"this device has made the {options.Quotas.GamesAccountsPerDevice} games accounts it may");
                log.LogDebug("Games account {Account} created for player {Player}", created.AccountId, session.PlayerId);
                // The one answer that carries the secret; linking below returns only the id, so
                // the client has to keep it from here.
                return Results.Json(new { created.AccountId, created.Secret });
            }
            // Exactly one of the two is missing here, since the case of both was handled above.
            if (string.IsNullOrEmpty(account) || string.IsNullOrEmpty(secret)) return Refused(400, "a sign-in names both the account and its secret");
            // Over-long texts are turned away before the store is asked. All these failures share
            // one answer, so it does not reveal whether the account exists.
            if (account.Length > 64 || secret.Length > 200 || !store.LinkGamesAccount(session.PlayerId, account, secret))
                return Refused(403, "unknown games account or wrong secret");
            return Results.Json(new { AccountId = account });
        });

        // The saved games of the games account the player is signed in to.
        static string? Account(HttpContext http, out IResult? refusal)
        {
            // A null result always comes with a refusal set, 401 without a session and 403 without
            // a games account, which is what lets callers write refusal! after their null check.
            refusal = null;
            var session = http.Identity().Session;
            if (session == null) { refusal = Refused(401, "no valid session ticket"); return null; }
            if (session.GamesAccount == null) refusal = Refused(403, "not signed in to a games account");
            return session.GamesAccount;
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
            // Info and data come from one store call. Fetched separately, a write in between could
            // pair the old revision with the new bytes.
            var (info, data) = store.SavedGameWithData(account, name);
            return Results.Json(new { info.Name, info.Description, ModifiedUtc = info.ModifiedUtc.ToString("O"), info.Revision, Data = Convert.ToBase64String(data) });
        });

        app.MapPut("/Games/SavedGames/{name}", async (HttpContext http, string name) =>
        {
            var account = Account(http, out var refusal);
            if (account == null) return refusal!;
            if (!SavedGameName.IsMatch(name)) return Refused(400, "not a saved game's name");
            var (body, status) = await StrictJson.ReadObject(http.Request, 2 * MaxSaveBytes);
            if (body == null) return Unreadable(status);
            var description = Str(body, "Description");
            var dataText = Str(body, "Data");
            // The client must say which revision it started from, so that the store can report a
            // conflict instead of replacing a save the client has not seen.
            if (body["BaseRevision"] is not JsonValue rv || !rv.TryGetValue<long>(out var baseRevision) || baseRevision < 0)
                return Refused(400, "the revision the copy was made over is needed");
            if (description == null || !CloudDescription.IsMatch(description)) return Refused(400, "a description of the form stage-gold is needed");
            byte[] data;
            // Missing data becomes an empty text, which decodes to no bytes and is refused by the
            // length check below.
            try { data = Convert.FromBase64String(dataText ?? ""); }
            catch (FormatException) { return Refused(400, "the data is not Base64"); }
            // Measured after decoding, because the body limit above only bounds the Base64 text
            // and the JSON around it.
            if (data.Length == 0 || data.Length > MaxSaveBytes) return Refused(400, $"a saved game holds 1 to {MaxSaveBytes} bytes");
            var (outcome, current) = store.WriteSavedGame(account, name, baseRevision, description, data);
            // A conflict carries the same fields as a success but with status 409, so the client
            // learns the state the store returned. Outcomes not named fall to the last arm, the
            // byte quota.
            return outcome switch
            {
                SaveOutcome.Written => Results.Json(Info(current)),
                SaveOutcome.Conflict => Results.Json(Info(current), statusCode: 409),
                SaveOutcome.TooManySavedGames => Refused(403, $"a games account keeps at most {options.Quotas.SavedGamesPerAccount} saved games"),
                _ => Refused(413, $"the saved games of an account hold at most {options.Quotas.BytesPerAccount} bytes together"),
            };
        });
    }

    /// <summary>
    /// The customer-service request: issues the player's id, or sends the grants waiting for it with their
    /// ids in "verify". The game confirms what it has paid with a second request carrying those ids; until
    /// then the same grants are sent again, so a lost answer loses nothing, and the game pays each id once.
    /// </summary>
    private static IResult CustomerService(HttpContext http, IServerStore store, ServerOptions options, ILogger log)
    {
        var session = http.Identity().Session;
        if (session == null) return Refused(401, "no valid session ticket");
        var text = Query(http.Request);
        var request = text == null ? null : StrictJson.ParseObject(text);
        if (request == null) return Refused(400, "the request is not Base64 of a JSON object");
        // A missing csid and one that is not a text both become empty, which below means that the
        // player has no id yet.
        var csid = Str(request, "csid") ?? "";
        // From here on refusals are Base64 answers with their own "result", not HTTP errors.
        if (Str(request, "gid") != options.GameId) return Encoded(new JsonObject { ["result"] = 400 });
        if (csid.Length == 0) return Encoded(new JsonObject { ["result"] = 100, ["csid"] = store.CustomerServiceId(session.PlayerId) });
        // The form is checked first, so malformed ids never reach the store. The id must also
        // belong to this session's player, so knowing another player's id does not give access to
        // their grants.
        if (!CsIdForm.IsMatch(csid) || !store.OwnsCustomerServiceId(session.PlayerId, csid)) return Encoded(new JsonObject { ["result"] = 403 });

        if (Str(request, "verify") is { Length: > 0 } received)
        {
            if (!GrantIdList.IsMatch(received)) return Encoded(new JsonObject { ["result"] = 400 });
            // GrantIdList allows at most 18 digits per id, which fits a long, so Parse cannot
            // overflow, and at most 50 ids.
            var ids = received.Split(',').Select(long.Parse).ToList();
            // The count is only logged; the answer repeats the ids as they were received.
            int confirmed = store.ConfirmGrants(csid, session.PlayerId, ids);
            log.LogDebug("{Count} grants of {CsId} confirmed", confirmed, csid);
            return Encoded(new JsonObject { ["result"] = 200, ["csid"] = csid, ["items"] = new JsonArray(), ["verify"] = received });
        }
        var grants = store.OfferGrants(csid, session.PlayerId);
        var items = new JsonArray();
        // Items and ids keep the same order: grant 7 of 500 gold and grant 9 of "noad" give
        // [["gold",500],["noad",1]] with "7,9" in "verify".
        foreach (var g in grants) items.Add(new JsonArray(g.ItemKey, g.Count));
        return Encoded(new JsonObject
        {
            ["result"] = 200,
            ["csid"] = csid,
            ["items"] = items,
            ["verify"] = string.Join(",", grants.Select(g => g.Id)),
        });
    }
}
