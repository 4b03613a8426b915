using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Brindlemoor.Server;

/// <summary>Who a request comes from, found once before the limits and the handlers look at it.</summary>
public sealed class RequestIdentity
{
    /// <summary>The live session the ticket names; null without one.</summary>
    public Session? Session { get; init; }
    /// <summary>A login's device id, when its body named one of the right form.</summary>
    public string? Device { get; init; }
    /// <summary>A login's body, read here so the limiter can know the device; null when unreadable.</summary>
    public JsonObject? LoginBody { get; init; }
    public int LoginBodyStatus { get; init; }

    /// <summary>The limiter's name for the sender: the device, else the address.</summary>
    public string SenderKey(HttpContext http)
        => Session != null ? "player:" + Session.PlayerId
         : Device != null ? "device:" + Device
         : "address:" + (http.Connection.RemoteIpAddress ?? IPAddress.None);
}

/// <summary>
/// What every request passes before its handler: one log line when it ends (method, route, status, time;
/// never a ticket, a secret or a query), who sent it, and the rate limits per device and per games account.
/// </summary>
public static class RequestPipeline
{
    public const string LoginPath = "/Client/LoginWithDeviceId";
    public const int MaxLoginBytes = 16 * 1024;

    public static RequestIdentity Identity(this HttpContext http) => http.Features.Get<RequestIdentity>() ?? new RequestIdentity();

    public static void AddLimits(IServiceCollection services, RequestLimits limits)
    {
        TokenBucketRateLimiterOptions Bucket(int factor)
        {
            // Refilled every second, or a token at a time when fewer than one a second come back.
            long perMinute = Math.Max(1, (long)limits.PerMinute * factor);
            return new TokenBucketRateLimiterOptions
            {
                TokenLimit = (int)Math.Clamp((long)limits.Burst * factor, 1, int.MaxValue),
                TokensPerPeriod = (int)Math.Clamp(perMinute / 60, 1, int.MaxValue),
                ReplenishmentPeriod = perMinute >= 60 ? TimeSpan.FromSeconds(1) : TimeSpan.FromMinutes(1.0 / perMinute),
                QueueLimit = 0,
                AutoReplenishment = true,
            };
        }
        var perSender = PartitionedRateLimiter.Create<HttpContext, string>(http =>
        {
            var key = http.Identity().SenderKey(http);
            return RateLimitPartition.GetTokenBucketLimiter(key, k => Bucket(k.StartsWith("address:", StringComparison.Ordinal) ? limits.AddressFactor : 1));
        });
        var perAccount = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            http.Identity().Session?.GamesAccount is { } account
                ? RateLimitPartition.GetTokenBucketLimiter("account:" + account, _ => Bucket(1))
                : RateLimitPartition.GetNoLimiter(""));
        services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(perSender, perAccount);
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, token) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString();
                await context.HttpContext.Response.WriteAsJsonAsync(new { code = 429, status = "Error", error = "too many requests; try again later" }, token);
            };
        });
    }

    public static void Use(WebApplication app, IServerStore store, ILogger log)
    {
        app.Use(async (http, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try { await next(http); }
            finally
            {
                var route = (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
                log.LogInformation("{Method} {Route} {Status} {Ms:0.0} ms", http.Request.Method, route, http.Response.StatusCode,
                    Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        });
        app.Use(async (http, next) =>
        {
            RequestIdentity identity;
            if (HttpMethods.IsPost(http.Request.Method) && http.Request.Path.Equals(LoginPath, StringComparison.Ordinal))
            {
                var (body, status) = await StrictJson.ReadObject(http.Request, MaxLoginBytes);
                var device = body == null ? null : StrictJson.Str(body, "DeviceId");
                identity = new RequestIdentity { LoginBody = body, LoginBodyStatus = status, Device = device != null && ServerApp.DeviceIdForm.IsMatch(device) ? device : null };
            }
            else
            {
                var ticket = http.Request.Headers["X-Authorization"].ToString();
                identity = new RequestIdentity { Session = ticket.Length == 0 ? null : store.SessionOf(ticket) };
            }
            http.Features.Set(identity);
            await next(http);
        });
        app.UseRateLimiter();
    }
}
