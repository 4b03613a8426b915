/*
 * Hosts the server inside the test process for the HTTP tests, which derive from ServerHost. A
 * test calls Start first, since Store and Url mean nothing before it, then talks to the server
 * over real HTTP through Send and the helpers built on it. Time and Log are shared with the
 * running server, so a test can move its clock and read what it logged. Dispose stops the server
 * and then removes the data folder.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using System.Text.Json.Nodes;

namespace Brindlemoor.Server.Tests;

/// <summary>Every line the server logs, with its exception if it had one, as it would be written.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// Requests log from several threads, so reading and adding both lock this list.
    /// </summary>
    private readonly List<(string Category, string Text)> _lines = new();

    /// <summary>
    /// Returns a copy, so a test can enumerate it while the server goes on logging.
    /// </summary>
    public IReadOnlyList<(string Category, string Text)> Lines { get { lock (_lines) return _lines.ToList(); } }
    public string All => string.Join("\n", Lines.Select(l => l.Text));

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }

    private sealed class Logger(CapturedLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Debug and Trace entries are dropped, so checks on the log cover Information and above.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            // A formatter normally leaves the exception out, so it is appended here; one entry's
            // text may then span several lines.
            var text = formatter(state, exception) + (exception == null ? "" : "\n" + exception);
            lock (owner._lines) owner._lines.Add((category, text));
        }
    }
}

/// <summary>Our server in the test process on a loopback port, with a data folder of its own and a captured log.</summary>
public class ServerHost : IDisposable
{
    protected readonly ManualTime Time = new();
    protected readonly CapturedLog Log = new();
    /// <summary>
    /// The random part keeps hosts that run side by side out of each other's folders.
    /// </summary>
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "brindlemoor-http-" + Guid.NewGuid().ToString("N")[..10]);
    private WebApplication? _app;
    protected string Url = "";
    protected static readonly HttpClient Http = new();

    protected IServerStore Store => _app!.Services.GetRequiredService<IServerStore>();

    protected void Start(Action<ServerOptions>? configure = null)
    {
        // Port 0 lets the system pick a free port, so hosts can run in parallel.
        _app = ServerApp.Build(new[] { "--urls", "http://127.0.0.1:0" }, o =>
        {
            o.DataDir = DataDir;
            o.Time = Time;
            // Runs last, so a test can override the folder and the clock as well as add limits.
            configure?.Invoke(o);
        }, host => host.Logging.AddProvider(Log));
        _app.Start();
        // The chosen port is known only once the server has started, so the address is read after
        // Start.
        Url = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    /// <summary>
    /// Returns any status instead of throwing, so tests can check refusals. A null ticket sends no
    /// header and a null body no content, while an empty array still sends a JSON content type with
    /// zero bytes.
    /// </summary>
    protected async Task<(int Status, string Body)> Send(HttpMethod method, string path, string? ticket, byte[]? body = null)
    {
        using var request = new HttpRequestMessage(method, Url + path);
        if (ticket != null) request.Headers.Add("X-Authorization", ticket);
        if (body != null) request.Content = new ByteArrayContent(body) { Headers = { ContentType = new("application/json") } };
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    protected Task<(int Status, string Body)> Send(HttpMethod method, string path, string? ticket, string body)
        => Send(method, path, ticket, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Asserts 200, so a test that expects a login to be refused must use Send instead.
    /// </summary>
    protected async Task<(string Player, string Ticket)> Login(string device)
    {
        var (status, body) = await Send(HttpMethod.Post, "/Client/LoginWithDeviceId", null, $$"""{"DeviceId":"{{device}}"}""");
        Assert.Equal(200, status);
        var o = JsonNode.Parse(body)!;
        return ((string)o["PlayFabId"]!, (string)o["SessionTicket"]!);
    }

    /// <summary>
    /// A sign-in without an account id and secret makes a new account; the returned pair lets
    /// another device join it.
    /// </summary>
    protected async Task<(string Account, string Secret)> NewGamesAccount(string ticket)
    {
        var (status, body) = await Send(HttpMethod.Post, "/Games/SignIn", ticket, "{}");
        Assert.Equal(200, status);
        var o = JsonNode.Parse(body)!;
        return ((string)o["AccountId"]!, (string)o["Secret"]!);
    }

    /// <summary>
    /// Base64 may contain +, / and =, and an unescaped + in a query is commonly read as a space, so
    /// the text is escaped.
    /// </summary>
    public static string Q(string text) => "?q=" + Uri.EscapeDataString(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)));

    public static JsonNode Decoded(string body) => JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(body)))!;

    public virtual void Dispose()
    {
        if (_app != null)
        {
            // The server must be down before its folder goes, as it holds the database open. A
            // host never started has no app to stop, and a folder that fails to delete with an
            // IOException does not fail the test.
            _app.StopAsync().GetAwaiter().GetResult();
            _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
