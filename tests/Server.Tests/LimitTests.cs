namespace Brindlemoor.Server.Tests;

/// <summary>The framework's rate limiter, per device and per games account: past the bucket, 429.</summary>
public sealed class LimitTests : ServerHost
{
    // Three requests a bucket, and one back a minute: nothing refills while a test runs.
    public LimitTests() => Start(o => o.Limits = new RequestLimits { Burst = 3, PerMinute = 1, AddressFactor = 2 });

    private const string LoginPath = "/Client/LoginWithDeviceId";

    [Fact]
    public async Task A_device_past_its_logins_gets_429_while_other_devices_go_on()
    {
        for (int i = 0; i < 3; i++) await Login("device-limit-01");
        var (status, body) = await Send(HttpMethod.Post, LoginPath, null, """{"DeviceId":"device-limit-01"}""");
        Assert.Equal(429, status);
        Assert.Contains("too many requests", body);
        Assert.Equal(200, (await Send(HttpMethod.Post, LoginPath, null, """{"DeviceId":"device-limit-02"}""")).Status);
    }

    [Fact]
    public async Task Devices_signed_in_to_one_games_account_share_its_limit()
    {
        var (_, first) = await Login("device-limit-11");
        var (_, second) = await Login("device-limit-12");
        var (account, secret) = await NewGamesAccount(first);                                   // first: 1 of 3
        Assert.Equal(200, (await Send(HttpMethod.Post, "/Games/SignIn", second, $$"""{"AccountId":"{{account}}","Secret":"{{secret}}"}""")).Status);
        Assert.Equal(200, (await Send(HttpMethod.Post, "/Client/GetTime", first, Array.Empty<byte>())).Status);  // account: 1, first: 2
        Assert.Equal(200, (await Send(HttpMethod.Post, "/Client/GetTime", second, Array.Empty<byte>())).Status); // account: 2, second: 2
        Assert.Equal(200, (await Send(HttpMethod.Post, "/Client/GetTime", first, Array.Empty<byte>())).Status);  // account: 3, first: 3
        // second has a request left of its own, but the account has none.
        Assert.Equal(429, (await Send(HttpMethod.Post, "/Client/GetTime", second, Array.Empty<byte>())).Status);
    }

    [Fact]
    public async Task Requests_without_a_session_are_limited_by_their_address()
    {
        var statuses = new List<int>();
        for (int i = 0; i < 7; i++) statuses.Add((await Send(HttpMethod.Post, "/Client/GetTime", "forged-ticket", Array.Empty<byte>())).Status);
        Assert.Equal(new[] { 401, 401, 401, 401, 401, 401, 429 }, statuses);
    }
}
