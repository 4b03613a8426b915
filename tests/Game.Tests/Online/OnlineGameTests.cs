/*
 * Runs the game's online features against a test server and compares three views of the outcome:
 * the game's own state, the save on disk and what the server holds. Requests go out through Core
 * and Backend and are answered later, so a test waits with StepReal for a callback or a changed
 * state before it asserts. Tests move ServerTime.Now to let hours pass, and AsAnotherDevice
 * changes the player's device while the server keeps its data. BootOnline or EnterLobbyOnline has
 * to come first, and cloud saves also need SignIn.
 */
using System.Net;
using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Online;

/// <summary>The game against our own server, through its real web client.</summary>
public sealed class OnlineGameTests : ServerWorld
{
    [Fact]
    public void Login_server_time_configuration_and_the_statistic_come_from_the_server()
    {
        BootOnline();
        Assert.True(Backend.IsLoggedIn);
        var player = Backend.PlayFabId;
        Assert.Matches("^[0-9A-F]{16}$", player);

        // The server's clock, not the device's, runs the calendar and the heart timers.
        Assert.Equal(RequestState.ReceivedSuccess, Backend.ServerTimeState);
        Assert.True(Backend.GetServerTime(out var serverUtc));
        Assert.Equal(ServerTime.Now.UtcDateTime, serverUtc, TimeSpan.FromMilliseconds(1));
        Assert.Equal(ServerTime.Now.UtcDateTime, Clock.UtcNow, TimeSpan.FromSeconds(5));
        // The next heart is due 30 minutes after the server's time. The result is compared in UTC,
        // with a minute to spare for the time the test itself takes.
        Core.AssignNextHeartTime();
        Assert.Equal(ServerTime.Now.UtcDateTime.AddMinutes(30), Core.NextHeartTime.ToUniversalTime(), TimeSpan.FromMinutes(1));

        // The configuration of the server's data folder tunes the advertising.
        Assert.Equal(2, Core.GetInterstitialAdThreshold());
        Assert.True(Core.ValidateInitialInterstitialAd());

        // The result is only sent here; the server has it some steps later, hence the wait for its
        // stored progress to become 7.
        Result(7, success: true);
        Assert.True(StepReal(() => Store.ProgressOf(player) == 7), "the statistic did not arrive");

        // The same device is the same player next time, and the server remembers the last login.
        Restart();
        // Two hours between the logins make the two times distinct, so the check below can tell
        // the remembered login from the present one.
        ServerTime.Now += TimeSpan.FromHours(2);
        // The same account file is named again, and the server has to be set before the game
        // boots.
        Assert.NotNull(OnlineServices.UseServer(ServerUrl, AccountFile));
        BootOnline();
        Assert.Equal(player, Backend.PlayFabId);
        Assert.Equal(ServerTime.Now.UtcDateTime.AddHours(-2), Save.LastLoginTime.ToUniversalTime(), TimeSpan.FromSeconds(1));
    }

    private ResCustomerServiceModelAnswer AskCustomerService()
    {
        // Calls tells an answer without a model apart from no answer yet, because Model is null in
        // both cases.
        var answer = new ResCustomerServiceModelAnswer();
        Core.RequestCustomerService(m => { answer.Model = m; answer.Calls++; });
        Assert.True(StepReal(() => answer.Calls > 0), "no customer-service answer");
        return answer;
    }

    private sealed class ResCustomerServiceModelAnswer
    {
        public Common.ObjectModel.ResCustomerServiceModel? Model;
        public int Calls;
    }

    [Fact]
    public void Customer_service_issues_an_id_then_delivers_its_grants_once()
    {
        BootOnline();
        var first = AskCustomerService();
        // 100 is the reply that issues an id; once the save holds the id, requests are answered
        // with 200.
        Assert.Equal(100, first.Model!.result);
        Assert.StartsWith("CS", Save.CsId);
        Assert.Equal(Save.CsId, SaveOnDisk().CsId);

        Store.AddGrant(Save.CsId!, "gold", 500);
        Store.AddGrant(Save.CsId!, "noad", 1);
        // A known balance makes the sum plain: 10 and the grant of 500 give 510, and it must still
        // be 510 after the next request.
        Save.Gold = 10;
        var second = AskCustomerService();
        Assert.Equal(200, second.Model!.result);
        Assert.Equal(510, Save.Gold);
        Assert.True(Save.NoAds);

        AskCustomerService();
        Assert.Equal(510, Save.Gold);

        // Another player's id is refused: its grants stay with it.
        Store.AddGrant(Save.CsId!, "gold", 70);
        AsAnotherDevice("-b");
        BootOnline();
        var stolen = first.Model.csid;
        // The second device presents the first one's id while a grant of 70 waits for it. The gold
        // staying at the 1000 of a new game shows that none of it was paid.
        Save.CsId = stolen;
        using var log = Log.Capture();
        var refused = AskCustomerService();
        Assert.Equal(403, refused.Model!.result);
        Assert.Equal(1000, Save.Gold);
    }

    [Fact]
    public void A_cloud_save_made_on_one_device_loads_on_another_signed_in_to_the_same_account()
    {
        EnterLobbyOnline();
        var playerA = Backend.PlayFabId;
        Assert.True(SignIn());
        bool asked = false;
        // The customer-service id is fetched before saving, so that it is part of the cloud copy
        // the other device loads.
        Core.RequestCustomerService(_ => asked = true);
        Assert.True(StepReal(() => asked));
        var csA = Save.CsId;
        if (OperatingSystem.IsLinux()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountFile));
        // The description of a cloud save is the stage number and the gold, so stage 12 with 3400
        // gold reads "12-3400".
        Save.Gold = 3400;
        Save.LastClearedStageId = 11;
        Core.AssignStageNumber(12);
        Assert.True(CloudCall(Core.RequestSaveGameCloud));
        Assert.Equal("12-3400", Core.CloudSaveData!.Description);

        AsAnotherDevice("-b");
        EnterLobbyOnline();
        Assert.NotEqual(playerA, Backend.PlayFabId);
        // A new player with the starting gold, so the 3400 seen later can only come from the
        // cloud.
        Assert.Equal(1000, Core.Gold);
        Assert.True(SignIn());
        // Opening fetches the cloud copy's data, which has to be there before the load is
        // requested.
        Core.OpenSavedGame();
        Assert.True(StepReal(() => Core.CloudSaveData != null));
        Assert.Equal("12-3400", Core.CloudSaveData!.Description);

        // Noted before the load, which replaces the progress but must leave this value alone.
        var deviceB = Core.Uuid;
        Assert.True(CloudCall(Core.RequestLoadGameCloud));
        Assert.Equal(deviceB, Core.Uuid); // the progress is the cloud's, the device stays this one
        Assert.Equal(3400, Core.Gold);
        Assert.Equal(12, Core.StageNumber);
        Assert.Equal(GamePhaseType.Lobby, Core.Phase);

        // The customer-service id came with the save; grants waiting for it reach this device too.
        Assert.Equal(csA, Save.CsId);
        Store.AddGrant(csA!, "gold", 25);
        bool answered = false;
        Core.RequestCustomerService(_ => answered = true);
        Assert.True(StepReal(() => answered));
        // The 3400 from the cloud save and the grant of 25.
        Assert.Equal(3425, Core.Gold);
    }

    [Fact]
    public async Task When_two_devices_save_the_first_write_stays_in_the_cloud_and_the_other_copy_is_kept_locally()
    {
        EnterLobbyOnline();
        Assert.True(SignIn());
        Assert.True(CloudCall(Core.RequestSaveGameCloud));
        Save.Gold = 777;

        // The save opens the cloud copy afresh before it writes. Wait for that answer, not merely for the save
        // to start: an open that reached the server after the other device's write would rightly write over it.
        int opened = 0;
        // Subscribed before the save is requested, so that the opening cannot be missed.
        Core.CloudSaveInfoChanged += () => opened++;
        bool? ok = null;
        Core.RequestSaveGameCloud(r => ok = r);
        Assert.True(StepReal(() => opened > 0), "the save did not open the cloud copy");
        // The save is still under way: the cloud copy has been opened at revision 1, but the write
        // has not been completed.
        Assert.True(Core.OnCloudSaveOrLoadProcess);
        Assert.Equal(1, Core.CloudSaveData!.Revision);
        // Between that open and the write, another computer of the player's saves.
        await OtherDeviceSaves("40-9", "{\"Gold\":9}");

        // The other device's write has made revision 1 out of date, so the game's write based on
        // it is refused and the callback reports false.
        Assert.True(StepReal(() => ok != null));
        Assert.False(ok);
        Assert.Equal("40-9", Core.CloudSaveData!.Description);
        Assert.Equal(777, Core.Gold);
        // The refused progress goes to exactly one conflict file, while the running game and its
        // own save keep the 777 as well.
        var kept = Assert.Single(Directory.GetFiles(DataDir, ServerCloudSave.ConflictFilePrefix + "*.json"));
        Assert.Contains("\"Gold\":777", File.ReadAllText(kept, Encoding.UTF8));
        Assert.Equal(777, SaveOnDisk().Gold);
    }

    /// <summary>
    /// Writes to the cloud with raw requests, as a second device would, without touching the
    /// running game. The account is read from AccountFile, so the game must have signed in before.
    /// </summary>
    private async Task OtherDeviceSaves(string description, string json)
    {
        var ticket = await RawLogin("other-device-0001");
        var account = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(AccountFile))[ServerUrl]!;
        var signIn = await RawSend(HttpMethod.Post, "/Games/SignIn", ticket, account.ToString());
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
        // The current revision is read first and sent back as BaseRevision, so the server accepts
        // this write as based on the newest copy.
        var info = Newtonsoft.Json.Linq.JObject.Parse(await (await RawSend(HttpMethod.Get, "/Games/SavedGames/" + CoreManager.CloudSaveName, ticket)).Content.ReadAsStringAsync());
        var body = Newtonsoft.Json.JsonConvert.SerializeObject(new { BaseRevision = (long)info["Revision"]!, Description = description, Data = Convert.ToBase64String(Encoding.UTF8.GetBytes(json)) });
        Assert.Equal(HttpStatusCode.OK, (await RawSend(HttpMethod.Put, "/Games/SavedGames/" + CoreManager.CloudSaveName, ticket, body)).StatusCode);
    }

    [Fact]
    public void An_expired_session_gets_no_server_time_and_a_new_login_mends_it()
    {
        BootOnline();
        // Moves the server's clock past the life of the session while the game still holds its old
        // ticket.
        ServerTime.Now += TimeSpan.FromHours(25);
        Core.StartRoutine(Backend.GetServerTimeProcess());
        Assert.True(StepReal(() => Backend.ServerTimeState != RequestState.Waiting));
        Assert.Equal(RequestState.ReceivedFailure, Backend.ServerTimeState);

        // No separate time request is made: the login process fetches the server time itself,
        // which turns the state back to success.
        Core.StartRoutine(Backend.LoginProcess());
        Assert.True(StepReal(() => Backend.ServerTimeState == RequestState.ReceivedSuccess));
    }

    [Fact]
    public void The_cloud_needs_a_sign_in_and_the_sign_in_needs_a_login()
    {
        BootOnline();
        // There is a login but no games sign-in yet, so opening the cloud save must leave no data
        // behind.
        Core.OpenSavedGame();
        GameLoop.StepFrames(2);
        Assert.Null(Core.CloudSaveData);

        // A games account the server does not know is put aside, and a new one is made.
        Directory.CreateDirectory(Path.GetDirectoryName(AccountFile)!);
        // Accounts are stored under the server's address, so the made-up one has to use the same
        // key to be picked up by the sign-in.
        File.WriteAllText(AccountFile, new Newtonsoft.Json.Linq.JObject { [ServerUrl] = new Newtonsoft.Json.Linq.JObject { ["AccountId"] = "0000000000000000", ["Secret"] = "guess" } }.ToString());
        using var log = Log.Capture();
        Assert.True(SignIn());
        // The refused account is kept under another name, and its secret may show up neither in
        // the new file nor in the log.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(AccountFile)!, "games-account.json.refused-*"));
        Assert.DoesNotContain("guess", File.ReadAllText(AccountFile));
        Assert.False(log.Contains("guess"));
    }
}
