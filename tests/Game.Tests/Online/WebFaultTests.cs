/*
 * Runs the game's real web client against a small server that fails in one chosen way, or against
 * a port where nobody listens, and checks that loading still ends with a playable offline game.
 * StartFaultServer sets the fault and _url, OnlineServices.UseServer points the client there, and
 * only then are the time limits set and the game started. ServerWorld.StepReal steps the frames in
 * real time until the expected state is reached. Two further tests use NetHttp directly, for
 * redirects and for the addresses it may ask.
 */
using System.Net;
using System.Net.Sockets;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.App;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;

namespace Brindlemoor.Game.Tests.Online;

/// <summary>
/// A server that answers badly in one way (slowly, with an error, with text that is not the answer, with an
/// endless body, or with redirects), and the game's real client against it.
/// </summary>
public sealed class WebFaultTests : EconomyWorld
{
    /// <summary>
    /// Stays null in tests that start no server, which is why Dispose asks with ?. before stopping
    /// it.
    /// </summary>
    private WebApplication? _server;
    /// <summary>
    /// Known only once the server has started, as the system picks the port. The /away answer reads
    /// it later, when a request arrives.
    /// </summary>
    private string _url = "";
    /// <summary>Ends the slow answers still waiting, so the server stops at once.</summary>
    private readonly CancellationTokenSource _stopping = new();

    /// <summary>
    /// The redirect paths are answered before the fault is looked at, and a name without a case,
    /// such as "none", leaves other paths with an empty 200.
    /// </summary>
    private void StartFaultServer(string fault)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = new[] { "--Logging:LogLevel:Default", "None" } });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.Run(async http =>
        {
            var path = http.Request.Path.Value ?? "";
            if (path.StartsWith("/hop")) { http.Response.Redirect("/final"); return; }
            if (path.StartsWith("/away")) { http.Response.Redirect(_url.Replace("127.0.0.1", "localhost") + "/final"); return; }
            if (path.StartsWith("/final")) { await http.Response.WriteAsync("arrived"); return; }
            // Only the configuration path falls through to the switch, where it waits just as
            // "slow" does.
            if (fault == "slow-config" && !path.StartsWith("/Pellmire/config.php"))
            {
                // Signs in at once; only the configuration is slow.
                await http.Response.WriteAsync(path.StartsWith("/Client/GetTime")
                    ? "{\"code\":200,\"data\":{\"Time\":\"2030-01-02T03:04:05.000Z\"}}"
                    : "{\"PlayFabId\":\"P1\",\"SessionTicket\":\"T1\"}");
                return;
            }
            switch (fault)
            {
                case "slow":
                case "slow-config":
                    // The wait ends when the client hangs up or when Dispose cancels _stopping.
                    // With the request's token alone, a connection still open could hold up the
                    // server's stop. The cancelled delay throws, so no answer is written after it.
                    using (var either = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, _stopping.Token))
                        await Task.Delay(TimeSpan.FromSeconds(60), either.Token);
                    break;
                case "500":
                    http.Response.StatusCode = 500;
                    // The body is a complete login answer, so a client that ignored the status
                    // code would take it for a success.
                    await http.Response.WriteAsync("""{"PlayFabId":"P","SessionTicket":"T"}""");
                    break;
                case "malformed":
                    // Status 200 with JSON that breaks off after a property name, so only the
                    // parsing can fail.
                    await http.Response.WriteAsync("""{"PlayFabId": "P", "SessionTicket" """);
                    break;
                case "endless":
                    // No length given, and more than any answer may hold: the client must stop reading.
                    var chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)'x');
                    // Has no end of its own: it runs until the client drops the connection, which
                    // also cancels the write or the delay in progress.
                    while (!http.RequestAborted.IsCancellationRequested)
                    {
                        await http.Response.Body.WriteAsync(chunk, http.RequestAborted);
                        await Task.Delay(1, http.RequestAborted);
                    }
                    break;
            }
        });
        app.Start();
        _server = app;
        _url = ServerWorld.BoundAddress(app);
    }

    private static string ClosedPort()
    {
        // Takes a free port from the system and gives it back at once, so that a connection there
        // finds no listener.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    [Theory]
    [InlineData("down")]
    [InlineData("slow")]
    [InlineData("500")]
    [InlineData("malformed")]
    [InlineData("endless")]
    public void A_server_that_fails_leaves_the_game_offline_and_playable(string fault)
    {
        if (fault == "down") _url = ClosedPort(); else StartFaultServer(fault);
        // UseServer puts the NetHttp in place, so its time limit can be set only afterwards. One
        // second makes "slow" run out quickly; five seconds give "endless" time to reach the size
        // cap first, as the log checks at the end require.
        Assert.NotNull(OnlineServices.UseServer(_url, Path.Combine(DataDir, "account.json")));
        ((NetHttp)OnlineServices.Http).TimeLimit = TimeSpan.FromSeconds(fault == "slow" ? 1 : 5);
        // Capturing starts before the game does, so that the login failure during loading is in
        // the log.
        using var log = Log.Capture();

        Assert.True(DesignData.InitFromText(Data.ToString()));
        StartGame();
        var started = DateTime.UtcNow;
        // The 40 s bound is looser than the 30 s check that follows, so a load that is merely too
        // slow fails on that check.
        Assert.True(ServerWorld.StepReal(() => Core.LoadingState == InitialLoadingState.Complete && !Core.OnLoadingProcess, 40), "loading did not complete");
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30)); // a server that never answers holds nothing up

        var backend = PlayFabManager.InstanceOrNull!;
        // The login must have ended as a failure, not still be waiting when loading completes.
        Assert.Equal(RequestState.ReceivedFailure, backend.LoginState);
        Assert.False(backend.GetServerTime(out _));
        Assert.Equal(3, Core.GetInterstitialAdThreshold()); // the configuration's defaults stay
        Assert.True(log.Contains("Failed to login"));
        if (fault == "endless")
        {
            // Refused at the cap as soon as it was passed, not read on until the time limit ended it.
            Assert.True(log.Contains("the answer is larger than"));
            Assert.False(log.Contains("no answer within"));
        }
    }

    /// <summary>
    /// With "slow" the login itself is waiting, so going on offline makes it a failure. With
    /// "slow-config" the login was answered before the wait began, and it stays a success.
    /// </summary>
    [Theory]
    [InlineData("slow", "Signing in to the server", RequestState.ReceivedFailure)]
    [InlineData("slow-config", "Getting the game's settings", RequestState.ReceivedSuccess)]
    public void A_slow_server_is_named_on_the_loading_screen_and_the_player_may_go_on_offline(string fault, string said, RequestState login)
    {
        StartFaultServer(fault);
        Assert.NotNull(OnlineServices.UseServer(_url, Path.Combine(DataDir, "account.json")));
        // Nothing but the player's choice ends these waits within the test's bounds.
        ((NetHttp)OnlineServices.Http).TimeLimit = TimeSpan.FromSeconds(120);
        PlayFabManager.AnswerTimeLimit = 120f;
        CoreManager.WebRequestTimeLimit = 120f;
        using var log = Log.Capture();
        Assert.True(DesignData.InitFromText(Data.ToString()));
        StartGame();
        var screen = GameObject.FindObjectOfType<GUILoading>()!;
        // The label and the button are attached by hand, after StartGame, because the screen has
        // to exist first.
        screen.LoadingMessageLabel = GameObject.CreateUI("Message", screen.Transform).AddComponent<Engine.UI.Text>();
        screen.PlayOfflineButton = GameObject.CreateUI("PlayOffline", screen.Transform);
        // Hidden at the start, so that finding it active later proves the screen itself offered
        // it.
        screen.PlayOfflineButton.SetActive(false);

        Assert.True(ServerWorld.StepReal(() => screen.PlayOfflineButton.ActiveSelf, 20), "the screen never offered to go on offline");
        Assert.Contains(said, screen.ShownMessage);
        // Loading is still held up here, so its completion below can be put down to the player's
        // choice.
        Assert.NotEqual(InitialLoadingState.Complete, Core.LoadingState);

        screen.OnPlayOffline();
        Assert.True(ServerWorld.StepReal(() => Core.LoadingState == InitialLoadingState.Complete && !Core.OnLoadingProcess, 20), "the loading did not go on");
        Assert.Equal(login, PlayFabManager.InstanceOrNull!.LoginState);
        Assert.Equal(3, Core.GetInterstitialAdThreshold()); // the configuration's defaults
        Assert.True(log.Contains("went on offline"));
        Assert.False(screen.PlayOfflineButton.ActiveSelf);
        // Once the wait is over, the label shows the plain loading message again and no longer
        // names the server.
        Assert.Equal(screen.LoadingMessage.ToString(), screen.ShownMessage);
        Assert.False(Core.ServerWait.GoneOffline); // for that loading only
    }

    [Theory]
    [InlineData("/hop", true)]     // a redirect on the same host is followed
    [InlineData("/away", false)]   // one that leaves the host is not
    public void Redirects_are_followed_only_on_the_asked_host(string path, bool arrives)
    {
        // "none" matches no fault; only the redirect paths matter here.
        StartFaultServer("none");
        var http = new NetHttp();
        HttpAnswer? answer = null;
        http.Get(_url + path, a => answer = a);
        // The callback must come for a refused redirect as well, with an answer that is not a
        // success.
        Assert.True(ServerWorld.StepReal(() => answer != null));
        Assert.Equal(arrives, answer!.IsSuccess);
        if (arrives) Assert.Equal("arrived", answer.Text);
    }

    /// <summary>
    /// Plain http passes only for loopback hosts, https for a foreign host too, and ftp not even
    /// for this machine. The allowed rows return before any Get, so no request leaves for them.
    /// </summary>
    [Theory]
    [InlineData("http://example.org/Pellmire/config.php", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("https://example.org", true)]
    public void Requests_go_only_to_https_or_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, NetHttp.IsAllowedAddress(new Uri(url)));
        // UseServer answers null for a refused address, and OfflineHttp is then the client in use.
        Assert.Equal(allowed, OnlineServices.UseServer(url) != null);
        if (allowed) return;
        Assert.IsType<OfflineHttp>(OnlineServices.Http);
        HttpAnswer? answer = null;
        // Asks a NetHttp directly, past UseServer, to show that it refuses such an address by
        // itself. Two frames without real waiting are enough for the answer.
        new NetHttp().Get(url, a => answer = a);
        GameLoop.StepFrames(2);
        Assert.True(answer!.NetworkError);
    }

    public override void Dispose()
    {
        // Both limits are static, so the 120 s set by the slow-server test would otherwise carry
        // over into later tests in this process.
        PlayFabManager.AnswerTimeLimit = 15f;
        CoreManager.WebRequestTimeLimit = 10f;
        base.Dispose();
        // Comes before StopAsync, which would otherwise wait for slow answers still pending.
        _stopping.Cancel();
        _server?.StopAsync().GetAwaiter().GetResult();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
