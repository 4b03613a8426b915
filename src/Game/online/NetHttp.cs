using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Web requests over the network: one shared HttpClient, a time limit on every request, a cap on every
/// answer body (a longer one is refused before it is read to the end), https only except to this
/// machine's own loopback addresses, and redirects followed only while they stay on the asked host.
/// Answers are handed to the main thread and delivered there in the next frame.
/// </summary>
public sealed class NetHttp : IHttpClient
{
    public const int MaxRedirects = 3;

    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        // A refused answer is never read on to reuse its connection: the connection is dropped.
        MaxResponseDrainSize = 0,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Longest a request may take, from sending to the last byte of the answer.</summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(10);

    public NetHttp() => MainThreadQueue.Install();

    /// <summary>An address requests may go to: https, or plain http to a loopback address of this machine.</summary>
    public static bool IsAllowedAddress(Uri uri)
        => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    public void Send(WebRequest request, Action<HttpAnswer> done)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || !IsAllowedAddress(uri))
        {
            Log.Warning("[Web] Refused a request to an address that is neither https nor this machine's own");
            MainThreadQueue.Post(() => done(HttpAnswer.Failed("not an https address")));
            return;
        }
        var limit = TimeLimit;
        _ = Task.Run(async () =>
        {
            HttpAnswer answer;
            try { answer = await Fetch(request, uri, limit); }
            catch (OperationCanceledException) { answer = HttpAnswer.Failed($"no answer within {limit.TotalSeconds:0.#} s"); }
            catch (HttpRequestException e) { answer = HttpAnswer.Failed(e.Message); }
            catch (IOException e) { answer = HttpAnswer.Failed(e.Message); }
            MainThreadQueue.Post(() => done(answer));
        });
    }

    private static async Task<HttpAnswer> Fetch(WebRequest request, Uri uri, TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        var origin = uri;
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
            foreach (var (name, value) in request.Headers)
                if (!name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) message.Headers.TryAddWithoutValidation(name, value);
            if (request.Body != null) message.Content = new StringContent(request.Body, Encoding.UTF8, "application/json");
            using var response = await Shared.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token);

            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (hop >= MaxRedirects) return HttpAnswer.Failed("too many redirects");
                if (!SameHost(origin, next) || !IsAllowedAddress(next)) return HttpAnswer.Failed("a redirect left the asked host");
                uri = next;
                continue;
            }

            if (response.Content.Headers.ContentLength is long length && length > request.MaxBytes)
                return TooLarge(request, cts);
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token);
            var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (true)
            {
                int read = await stream.ReadAsync(buffer, cts.Token);
                if (read == 0) break;
                if (body.Length + read > request.MaxBytes) return TooLarge(request, cts);
                body.Write(buffer, 0, read);
            }
            var bytes = body.ToArray();
            return new HttpAnswer(false, status, Encoding.UTF8.GetString(bytes), bytes);
        }
    }

    /// <summary>Refuses an answer over the cap; cancelling drops the connection instead of reading the rest.</summary>
    private static HttpAnswer TooLarge(WebRequest request, CancellationTokenSource cts)
    {
        cts.Cancel();
        return HttpAnswer.Failed($"the answer is larger than {request.MaxBytes} bytes");
    }

    private static bool SameHost(Uri a, Uri b)
        => a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;
}

/// <summary>Work handed to the main thread from elsewhere; it runs in the next frame's update phase.</summary>
public sealed class MainThreadQueue : IEngineSystem
{
    private static readonly ConcurrentQueue<Action> Pending = new();

    public FramePhase Phase => FramePhase.Update;
    public int Order => -100;

    public static void Install() => GameLoop.AddSystem(new MainThreadQueue());

    public static void Post(Action work) => Pending.Enqueue(work);

    public void Tick()
    {
        int count = Pending.Count;
        for (int i = 0; i < count && Pending.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Error($"[Web] An answer's handler failed: {e}"); }
        }
    }

    /// <summary>The world is thrown away: answers still on their way are dropped with it.</summary>
    public void Reset() => Pending.Clear();
}
