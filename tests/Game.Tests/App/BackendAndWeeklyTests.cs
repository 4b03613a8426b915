/*
 * Checks the online login, the server time, session renewal, stage statistics and the weekly
 * reward, whose day comes from the server's clock. The constructor puts a scripted web client and
 * a fake login service into the static OnlineServices and adds the weekly design data, all before
 * Boot or EnterLobby starts the game. A test scripts the /Client/GetTime answer first, because the
 * login asks for it, then starts the game, moves TestClock or the network state, and reads the
 * outcome from the backend, the save or the fake's counters.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

public sealed class BackendAndWeeklyTests : EconomyWorld
{
    /// <summary>
    /// Answers inside the call: done runs before Login returns, unless Hold is set. Logins goes up
    /// before either switch is looked at, so held and refused logins count as well.
    /// </summary>
    private sealed class AcceptingBackend : IBackendService
    {
        public int Logins;
        public bool Accept = true;
        public bool Hold; // the login never answers
        public readonly List<(string, int)> Statistics = new();
        public void Login(string deviceId, Action<BackendLoginResult> done)
        {
            Logins++;
            if (Hold) return;
            done(Accept ? new BackendLoginResult(true, "PF9", null, null, "") { SessionTicket = "ticket-1" } : BackendLoginResult.Failed("refused"));
        }
        public void PostStatistic(string name, int value) => Statistics.Add((name, value));
    }

    private readonly ScriptedHttp _http = new();
    private readonly AcceptingBackend _backend = new();

    public BackendAndWeeklyTests()
    {
        OnlineServices.Http = _http;
        OnlineServices.Backend = _backend;
        WebSettings.BackendWebAddress = "https://title.example.org";
        Device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Add("Event", "event_none");
        // Two sets of seven days: the keys ending in _01 pay the first cycle, the plain keys the
        // later ones. Type 3 is gold, so day 7 pays 700 in the first cycle and 70 afterwards, and
        // the gold alone shows which set was used.
        for (int day = 1; day <= 7; day++)
        {
            Add("Event", $"event_weekly_{day:00}_01", new { reward_item1_type = 3, reward_item1_value = 100 * day, reward_item2_type = 11, reward_item2_value = 1 });
            Add("Event", $"event_weekly_{day:00}", new { reward_item1_type = 3, reward_item1_value = 10 * day, reward_item2_type = 0, reward_item2_value = 5 });
        }
    }

    private void ServerTimeIs(string time)
        => _http.Answers["/Client/GetTime"] = ScriptedHttp.Ok("{\"code\":200,\"status\":\"OK\",\"data\":{\"Time\":\"" + time + "\"}}");

    private static PlayFabManager Backend => PlayFabManager.InstanceOrNull!;

    [Theory]
    [InlineData("2026-05-04T10:20:30.123Z", true)]
    [InlineData("2026-05-04T10:20:30.12Z", true)]
    [InlineData("2026-05-04T10:20:30Z", true)]
    [InlineData("2026-05-04T10:20:30.1234567Z", true)]
    [InlineData("2026-05-04 10:20:30", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Server_times_are_read_as_utc_with_any_fraction(string? text, bool ok)
    {
        Assert.Equal(ok, PlayFabManager.TryParseServerTime(text, out var utc));
        // DateTime equality ignores Kind, so Kind is compared on its own. The remainder of a
        // second is taken off first: .123 is 1,230,000 ticks, and without them each accepted text
        // comes down to 10:20:30.
        if (ok) Assert.Equal((DateTimeKind.Utc, new DateTime(2026, 5, 4, 10, 20, 30)), (utc.Kind, utc.AddTicks(-(utc.Ticks % TimeSpan.TicksPerSecond))));
    }

    [Fact]
    public void The_login_asks_the_server_time_with_its_ticket_and_keeps_it_unchanged()
    {
        ServerTimeIs("2026-04-01T08:00:00.000Z");
        Boot();
        Assert.True(Backend.IsLoggedIn);
        var headers = Assert.Single(_http.Headers);
        Assert.Equal("ticket-1", headers["X-Authorization"]);
        Assert.Contains("https://title.example.org/Client/GetTime", _http.Asked);
        // GetServerTime gives back the login's answer as it was received; an hour on the device's
        // clock must not move it from 08:00.
        TestClock.Advance(TimeSpan.FromHours(1));
        Assert.True(Backend.GetServerTime(out var utc));
        Assert.Equal(new DateTime(2026, 4, 1, 8, 0, 0, DateTimeKind.Utc), utc);
        Assert.Equal("PF9", Core.PlayFabId);
    }

    /// <summary>
    /// Each answer arrives as a successful HTTP reply, so the failure has to be found in the body:
    /// an error code beside a good time, no time, a time that does not parse, and text that is not
    /// JSON. The login itself still stands.
    /// </summary>
    [Theory]
    [InlineData("""{"code":500,"data":{"Time":"2026-04-01T08:00:00.000Z"}}""")]
    [InlineData("""{"code":200,"data":{}}""")]
    [InlineData("""{"code":200,"data":{"Time":"yesterday"}}""")]
    [InlineData("<html>")]
    public void An_unusable_server_time_answer_leaves_no_server_time(string answer)
    {
        _http.Answers["/Client/GetTime"] = ScriptedHttp.Ok(answer);
        Boot();
        Assert.True(Backend.IsLoggedIn);
        Assert.False(Backend.GetServerTime(out _));
        Assert.Equal(RequestState.ReceivedFailure, Backend.ServerTimeState);
    }

    [Theory]
    // phase in the lobby, hours since the login, online, logged in: a new login
    [InlineData(true, 11, true, true, false)]
    [InlineData(true, 13, true, true, true)]
    [InlineData(true, 13, false, true, false)]
    [InlineData(false, 13, true, true, false)] // still loading
    [InlineData(true, 1, true, false, true)]   // the first login was refused
    public void Focus_renews_an_old_or_missing_session_in_the_lobby(bool inLobby, int hours, bool online, bool loggedIn, bool renewed)
    {
        ServerTimeIs("2026-04-01T08:00:00.000Z");
        // Accept decides only the login made during the start. It is put back to true afterwards
        // so that a renewal can succeed.
        _backend.Accept = loggedIn;
        if (inLobby) EnterLobby(); else Boot();
        _backend.Accept = true;
        // Counted after the start, so the comparison below sees renewals only. The 11 and 13 hour
        // rows place the age at which a session is renewed between those two.
        int logins = _backend.Logins;
        TestClock.Advance(TimeSpan.FromHours(hours));
        if (!online) Device.InternetReachability = NetworkReachability.NotReachable;

        Device.SetFocus(false); // the window is left and taken back
        Device.SetFocus(true);
        Backend.OnApplicationFocus(true); // a second focus while the first renewal runs adds nothing
        GameLoop.StepFrames(3);

        Assert.Equal(logins + (renewed ? 1 : 0), _backend.Logins);
        Assert.False(Ui.IsExistNetworkWaiting(PlayFabManager.NetworkWaitingReconnect));
    }

    [Fact]
    public void A_renewal_stopped_while_it_waits_takes_its_reconnecting_cover_down()
    {
        ServerTimeIs("2026-04-01T08:00:00.000Z");
        EnterLobby();
        // Set after the lobby is reached, so the first login was answered and only the renewal
        // hangs. Its callback never comes, which leaves stopping the routine as the one thing that
        // can remove the cover.
        _backend.Hold = true;
        TestClock.Advance(TimeSpan.FromHours(13));
        Backend.OnApplicationFocus(true);
        GameLoop.StepFrames(3);
        Assert.True(Ui.IsExistNetworkWaiting(PlayFabManager.NetworkWaitingReconnect));

        Backend.StopAllRoutines();

        Assert.False(Ui.IsExistNetworkWaiting(PlayFabManager.NetworkWaitingReconnect));
    }

    [Fact]
    public void A_cleared_stage_is_reported_only_while_logged_in()
    {
        ServerTimeIs("2026-04-01T08:00:00.000Z");
        Boot();
        Result(1, success: true);
        // The second result comes with the network gone, so the list must still hold the first
        // stage alone.
        Device.InternetReachability = NetworkReachability.NotReachable;
        Result(2, success: true);
        Assert.Equal(new[] { ("Level Progress", 1) }, _backend.Statistics);
    }

    /// <summary>
    /// Dates decide, not elapsed hours: the first row is due after 14.5 hours, the second is not
    /// after 13. The last three rows catch a comparison of day numbers alone. 31 December to 1
    /// January falls from day 365 to day 1 yet is due, while 5 January 2027 to 20 December 2026
    /// rises from 5 to 354 and is not.
    /// </summary>
    [Theory]
    [InlineData("2026-03-31T10:00:00", "2026-04-01T00:30:00.000Z", true)]
    [InlineData("2026-04-01T10:00:00", "2026-04-01T23:00:00.000Z", false)]
    [InlineData("2026-12-31T10:00:00", "2027-01-01T00:00:00.000Z", true)]
    [InlineData("2027-01-05T10:00:00", "2026-12-20T10:00:00.000Z", false)] // a claim "in the future" is not a reason to pay
    [InlineData("2026-05-10T10:00:00", "2026-04-20T10:00:00.000Z", false)]
    public void The_weekly_day_is_due_on_a_later_server_date(string last, string server, bool due)
    {
        ServerTimeIs(server);
        Boot();
        // Parse gives a time of unspecified kind, which ToUniversalTime would take as local;
        // marking it as UTC keeps the row's hours as written.
        Save.LastWeeklyRewardTime = DateTime.SpecifyKind(DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(due, Core.ValidateWeeklyReward());
        // Read before the claim, since a successful claim moves the counter on by one and a
        // refused one must leave it.
        int day = Save.WeeklyRewardDay;
        Assert.Equal(due, Core.ClaimWeeklyReward(false));
        Assert.Equal(due ? day + 1 : day, Save.WeeklyRewardDay);
        Assert.False(Core.ClaimWeeklyReward(false)); // one claim per day, whatever presses it
    }

    [Theory]
    // the device's offset from UTC, the server's time at the login, the last claim (UTC), hours the game stays open
    [InlineData(9, "2026-05-10T01:00:00.000Z", "2026-05-09T23:00:00", 0, false)]  // 08:00 and 10:00 of the same local day
    [InlineData(9, "2026-05-10T16:00:00.000Z", "2026-05-10T14:00:00", 0, true)]   // 23:00, then 01:00 of the next local day
    [InlineData(-5, "2026-05-10T06:00:00.000Z", "2026-05-10T03:00:00", 0, true)]  // 22:00 of 9 May, now 01:00 of 10 May
    [InlineData(0, "2026-05-10T23:00:00.000Z", "2026-05-10T08:00:00", 2, true)]   // kept open past midnight
    [InlineData(0, "2026-05-10T23:00:00.000Z", "2026-05-10T08:00:00", 0, false)]
    public void The_day_turns_at_the_players_midnight_on_a_clock_that_runs_on_from_the_servers(int offsetHours, string server, string last, int openHours, bool due)
    {
        TestClock.LocalOffset = TimeSpan.FromHours(offsetHours);
        ServerTimeIs(server);
        Boot();
        Save.LastWeeklyRewardTime = DateTime.SpecifyKind(DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        // The game is not started again here, so the hours have to be added to the time the login
        // received: 23:00 plus 2 hours is 01:00 on 11 May, a later day than the claim of 10 May.
        TestClock.Advance(TimeSpan.FromHours(openHours));
        Assert.Equal(due, Core.ValidateWeeklyReward());
        Assert.Equal(due, Core.ClaimWeeklyReward(false));
        if (!due) return;
        // The claim's time read back from the file (local by the system's zone) gives the same day.
        Core.LoadData();
        Assert.False(Core.ValidateWeeklyReward());
    }

    [Fact]
    public void A_new_save_dates_the_last_claim_three_days_back_and_the_first_claim_logs_it_once_and_keeps_the_server_time()
    {
        // Eight o'clock on the test clock's own date, so the server's day is later than a last
        // claim set three days before the save was created.
        var server = DateTime.SpecifyKind(Clock.UtcNow.Date.AddHours(8), DateTimeKind.Utc);
        ServerTimeIs(server.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
        Boot();
        var created = Save.LastWeeklyRewardTime;
        // The margin of 0.01 day is about 14 minutes either way.
        Assert.InRange((Save.CreationTime.ToUniversalTime() - created).TotalDays, 2.99, 3.01);
        // Capture starts after the boot, so only the check and the claim can add lines. Both run,
        // yet one line is expected, and it carries the old claim time rather than the new one.
        using var log = Log.Capture();
        Assert.True(Core.ValidateWeeklyReward());
        Assert.True(Core.ClaimWeeklyReward(false));
        var said = log.Entries.Where(e => e.Message.StartsWith("Reward time: ")).Select(e => e.Message).ToList();
        Assert.Equal(new[] { $"Reward time: {created:yyyy-MM-dd'T'HH:mm:ss}" }, said);
        // The stored time is the server's 08:00 exactly, not the device's clock at the moment of
        // the claim.
        Assert.Equal(server, Save.LastWeeklyRewardTime.ToUniversalTime());
        Assert.Equal(1, Save.WeeklyRewardDay);
    }

    [Fact]
    public void The_seventh_day_ends_the_first_cycle_and_a_doubled_claim_pays_twice()
    {
        ServerTimeIs("2026-04-01T08:00:00.000Z");
        Boot();
        // The counter starts at zero, so 6 means that the seventh day is next. Claiming it sets
        // the counter back to 0 and raises the iteration from 0 to 1.
        Save.WeeklyRewardDay = 6;
        Save.LastWeeklyRewardTime = new DateTime(2026, 3, 30, 0, 0, 0, DateTimeKind.Utc);
        Save.Gold = 0;
        Assert.True(Core.ClaimWeeklyReward(true));
        Assert.Equal(1400, Save.Gold); // day 7 of the first cycle, doubled
        Assert.Equal(new[] { new CommonRewardInfo(3, 1400), new CommonRewardInfo(11, 2) }, RewardResult.Rewards);
        Assert.Equal((1, 0), (Save.WeeklyRewardIteration, Save.WeeklyRewardDay));
        // Read from the file, which shows that the claim saved the game without a separate call.
        Assert.Equal(new DateTime(2026, 4, 1, 8, 0, 0, DateTimeKind.Utc), SaveOnDisk().LastWeeklyRewardTime.ToUniversalTime());

        // The claim above stored 1 April, the server's own date, so the last claim is moved back
        // again to make another one due.
        Save.LastWeeklyRewardTime = new DateTime(2026, 3, 30, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(Core.ClaimWeeklyReward(false));
        Assert.Equal(1410, Save.Gold); // the later cycles' own day 1; its second pair is no reward
    }
}
