using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.App;
using Brindlemoor.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Brindlemoor.Game.Tests.Online;

/// <summary>A server clock that moves only when told.</summary>
public sealed class ManualTime : TimeProvider
{
    public DateTimeOffset Now = new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// The game world of the app tests, online: our own server runs in the test process on a loopback port
/// with a data folder of its own, and the game talks to it through its real web client. Frames are
/// stepped with short sleeps, since the answers travel in real time.
/// </summary>
public abstract class ServerWorld : EconomyWorld
{
    protected readonly string ServerDir;
    protected readonly string AccountFile;
    protected readonly ManualTime ServerTime = new();
    protected WebApplication Server = null!;
    protected IServerStore Store = null!;
    protected string ServerUrl = "";
    protected static readonly HttpClient Raw = new();

    protected ServerWorld()
    {
        ServerDir = DataDir + "-server";
        AccountFile = Path.Combine(DataDir + "-config", "games-account.json");
        Directory.CreateDirectory(ServerDir);
        File.WriteAllText(Path.Combine(ServerDir, ServerApp.WebConfigFile), """{"adshowplaycount":2,"adstartforaos":1}""");
        Server = StartServer(ServerDir, ServerTime, out ServerUrl);
        Store = Server.Services.GetRequiredService<IServerStore>();
        Assert.NotNull(OnlineServices.UseServer(ServerUrl, AccountFile));
    }

    public static WebApplication StartServer(string dir, TimeProvider time, out string url)
    {
        var app = ServerApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning" }, o =>
        {
            o.DataDir = dir;
            o.Time = time;
        });
        app.Start();
        url = BoundAddress(app);
        return app;
    }

    /// <summary>The address a started server listens on (its port was chosen by the system).</summary>
    public static string BoundAddress(WebApplication app)
        => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>
    /// Steps frames, a few milliseconds apart, until the condition holds; false after the real-time bound.
    /// Each frame advances the game's clock by the time that really passed, as the window's loop does, so
    /// the game's own limits on an answer (seconds of real time) mean real seconds here too: at a fixed
    /// step of 1/60 s a frame, a 5 s limit ran out after well under a second when answers were slow.
    /// </summary>
    public static bool StepReal(Func<bool> condition, double seconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(2);
            var now = clock.Elapsed;
            GameLoop.Step((float)(now - last).TotalSeconds);
            last = now;
        }
        return condition();
    }

    protected void BootOnline()
    {
        Assert.True(DesignData.InitFromText(Data.ToString()));
        StartGame();
        Assert.True(StepReal(() => Core.LoadingState == InitialLoadingState.Complete && !Core.OnLoadingProcess), "loading did not complete");
    }

    protected void EnterLobbyOnline()
    {
        BootOnline();
        GameLoop.StepFrames(2);
        tapScreen();
        Assert.True(StepReal(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess), "lobby not entered");
        GameLoop.StepFrames(2);
    }

    /// <summary>The game as another computer's copy: a fresh run on another data folder, so another device id.</summary>
    protected void AsAnotherDevice(string suffix)
    {
        Restart();
        Device.PersistentDataPath = DataDir + suffix;
        Assert.NotNull(OnlineServices.UseServer(ServerUrl, AccountFile));
    }

    protected static PlayFabManager Backend => PlayFabManager.InstanceOrNull!;

    protected bool SignIn()
    {
        bool? ok = null;
        OnlineServices.Cloud.SignIn(r => ok = r);
        Assert.True(StepReal(() => ok != null), "no sign-in answer");
        return ok!.Value;
    }

    /// <summary>A cloud call through the controller, waited for in real time.</summary>
    protected bool CloudCall(Action<Action<bool>> request)
    {
        bool? ok = null;
        request(r => ok = r);
        Assert.True(StepReal(() => ok != null && !Core.OnLoadingProcess), "no cloud answer");
        return ok!.Value;
    }

    protected static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    protected async Task<HttpResponseMessage> RawSend(HttpMethod method, string path, string? ticket, string? body = null)
    {
        using var request = new HttpRequestMessage(method, ServerUrl + path);
        if (ticket != null) request.Headers.Add("X-Authorization", ticket);
        if (body != null) request.Content = Json(body);
        return await Raw.SendAsync(request);
    }

    protected async Task<string> RawLogin(string deviceId)
    {
        var response = await RawSend(HttpMethod.Post, "/Client/LoginWithDeviceId", null, $$"""{"DeviceId":"{{deviceId}}"}""");
        response.EnsureSuccessStatusCode();
        var o = Newtonsoft.Json.Linq.JObject.Parse(await response.Content.ReadAsStringAsync());
        return (string)o["SessionTicket"]!;
    }

    public override void Dispose()
    {
        base.Dispose();
        Server.StopAsync().GetAwaiter().GetResult();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        foreach (var dir in new[] { ServerDir, DataDir + "-config", DataDir + "-b", DataDir + "-c" })
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
