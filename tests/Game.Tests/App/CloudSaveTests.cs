/*
 * Checks saving the game to the cloud and loading it back: the stored form, the question asked
 * before newer progress is replaced, and the refusals. The game runs against a folder-backed cloud
 * under the test's data directory, or against a ScriptedCloud where revisions and races matter. A
 * test reaches the lobby through InLobbySignedIn, issues requests whose callbacks add to _answers,
 * and steps the game loop, since the requests finish over later frames. The order of _answers
 * therefore tells which request ended when.
 */
using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

public sealed class CloudSaveTests : EconomyWorld
{
    private readonly string _cloudDir;
    private readonly FolderCloudSave _cloud;
    private readonly List<bool> _answers = new();

    public CloudSaveTests()
    {
        _cloudDir = Path.Combine(DataDir, "cloud");
        _cloud = new FolderCloudSave(_cloudDir);
        OnlineServices.Cloud = _cloud;
    }

    private string CloudFile => Path.Combine(_cloudDir, CoreManager.CloudSaveName + ".json");

    /// <summary>
    /// The design data goes in before the game starts, as in Boot. A test that wants another cloud
    /// sets OnlineServices.Cloud before calling this; the sign-in still goes to the folder service
    /// in _cloud.
    /// </summary>
    private void InLobbySignedIn()
    {
        Assert.True(Engine.Data.DesignData.InitFromText(Data.ToString()));
        EnterLobby();
        _cloud.SignIn(_ => { });
    }

    /// <summary>
    /// Steps for a fixed time and does not insist on an answer: a request that is waiting on a
    /// question leaves _answers as it was. Loads expected to go through are mostly given 5 seconds,
    /// as the lobby has to come back as well.
    /// </summary>
    private void Run(Action<Action<bool>> request, int seconds = 3)
    {
        request(ok => _answers.Add(ok));
        GameLoop.StepSeconds(seconds);
    }

    [Fact]
    public void A_saved_copy_comes_back_whole_and_the_lobby_shows_it()
    {
        InLobbySignedIn();
        Save.LastClearedStageId = 11;
        Core.AssignStageNumber(12);
        Save.Gold = 3400;
        Save.InGameItems![InGameItemType.Booster_Turn] = 9;
        Run(Core.RequestSaveGameCloud);
        Assert.Equal(new[] { true }, _answers);
        // The description beside the copy is the stage number and the gold: stage 12, one past the
        // last cleared 11, and 3400.
        Assert.Equal("12-3400", File.ReadAllText(Path.Combine(_cloudDir, CoreManager.CloudSaveName + ".txt")));
        Assert.Contains("\"Gold\":3400", File.ReadAllText(CloudFile, Encoding.UTF8));

        // The local values are spoiled so that the ones checked after the load can only have come
        // from the copy.
        Save.Gold = 0;
        Save.LastClearedStageId = 2;
        Save.InGameItems[InGameItemType.Booster_Turn] = 0;
        // The file's write time comes from the real clock, not from TestClock, so the local stamp
        // is derived from it. Being one minute older than the copy, the local save is replaced
        // without a question.
        SaveDataStampedBefore(File.GetLastWriteTimeUtc(CloudFile));
        Run(Core.RequestLoadGameCloud, 5);

        Assert.Equal(new[] { true, true }, _answers);
        Assert.Equal(3400, Core.Gold);
        Assert.Equal(9, Core.GetInGameItemCount(InGameItemType.Booster_Turn));
        Assert.Equal(12, Core.StageNumber);
        Assert.Equal(GamePhaseType.Lobby, Core.Phase);
        Assert.False(Core.OnLoadingProcess || Core.OnCloudSaveOrLoadProcess);
        Assert.False(Modal.IsOpenPanel);
    }

    private void SaveDataStampedBefore(DateTime utc) => Save.SaveTimestamp = utc.AddMinutes(-1);

    /// <summary>
    /// The modified time is set last, because writing the file would overwrite it. That time, set
    /// against SaveTimestamp, decides whether a load asks first.
    /// </summary>
    private void CloudCopy(string json, string description, DateTime modifiedUtc)
    {
        Directory.CreateDirectory(_cloudDir);
        File.WriteAllText(CloudFile, json);
        File.WriteAllText(Path.Combine(_cloudDir, CoreManager.CloudSaveName + ".txt"), description);
        File.SetLastWriteTimeUtc(CloudFile, modifiedUtc);
    }

    [Theory]
    [InlineData("no")]
    [InlineData("replaced")] // another message takes the question's place: counted as No, nothing stays stuck
    public void An_older_copy_is_loaded_only_when_the_player_says_yes(string answer)
    {
        InLobbySignedIn();
        CloudCopy("""{"Gold":1,"LastClearedStageId":1}""", "2-1", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Save.SaveTimestamp = TestClock.UtcNow;
        Save.Gold = 777;
        Run(Core.RequestLoadGameCloud);
        Assert.True(Modal.IsOpenPanel);
        Assert.Contains("01/01/2026 12:00 AM (GMT+00:00)", Modal.MessageText);
        // The request stays open with its question; neither true nor false is reported until the
        // player answers.
        Assert.Empty(_answers);

        if (answer == "no") Modal.OnClickNo();
        else Ui.AddModalMessage(ModalDialogueType.OK, "x", "another message", null, null);
        GameLoop.StepFrames(2);
        Assert.Equal(new[] { false }, _answers);
        Assert.Equal(777, Core.Gold);
        Assert.False(Core.OnCloudSaveOrLoadProcess);

        // The same request is made again after the No, to show that the refusal left no lock
        // behind. This time Yes lets the copy's single piece of gold replace the 777.
        Modal.CloseAllDialogue();
        Run(Core.RequestLoadGameCloud);
        Modal.OnClickYes();
        GameLoop.StepSeconds(3);
        Assert.Equal(new[] { false, true }, _answers);
        Assert.Equal(1, Core.Gold);
    }

    [Theory]
    [InlineData("""{"Gold":5}""", "", false)]          // a copy this game never wrote
    [InlineData("{ not json", "3-5", false)]           // unreadable: the local save stays
    [InlineData("", "3-5", true)]                      // an empty copy: nothing to load, and no harm
    public void Copies_that_cannot_be_loaded_leave_the_local_save_alone(string json, string description, bool ok)
    {
        InLobbySignedIn();
        // Dated a day ahead, the copy counts as newer than the local save, so no question gets in
        // the way and the content alone decides the result.
        CloudCopy(json, description, DateTime.UtcNow.AddDays(1));
        Save.Gold = 777;
        using var log = Log.Capture();
        Run(Core.RequestLoadGameCloud);
        Assert.Equal(new[] { ok }, _answers);
        Assert.Equal(777, Core.Gold);
        Assert.False(Modal.IsOpenPanel);
        Assert.False(Core.OnCloudSaveOrLoadProcess);
    }

    [Fact]
    public void One_cloud_call_at_a_time_and_none_without_the_service()
    {
        Assert.True(Engine.Data.DesignData.InitFromText(Data.ToString()));
        EnterLobby(); // not signed in: the saved game never opens
        // This request keeps waiting for the saved game to open and holds the one place for a
        // cloud call, which is why the load after it is turned away.
        Core.RequestSaveGameCloud(ok => _answers.Add(ok));
        Core.RequestLoadGameCloud(ok => _answers.Add(ok));
        Assert.Equal(new[] { false }, _answers); // the second at once
        // Stops one second short of the limit, where the first request must still be unanswered.
        // The next 2 seconds pass the limit by one, and the wait ends in false.
        GameLoop.StepSeconds(CoreManager.CloudOpenTimeLimit - 1f);
        Assert.Single(_answers);
        GameLoop.StepSeconds(2f);
        Assert.Equal(new[] { false, false }, _answers);
        Assert.False(Core.OnCloudSaveOrLoadProcess);
    }

    [Fact]
    public void A_loaded_copy_is_brought_into_the_games_stage_range()
    {
        InLobbySignedIn();
        CloudCopy("""{"Gold":5,"LastClearedStageId":500}""", "501-5", DateTime.UtcNow.AddDays(1));
        Run(Core.RequestLoadGameCloud, 5);
        Assert.Equal(new[] { true }, _answers);
        Assert.Equal(Core.StageLimit, Core.LastClearedStageId); // the test settings' 50, not a stage that does not exist
        // The number may stand one past the limit: with the last of 50 stages cleared it can be
        // 51.
        Assert.True(Core.StageNumber <= Core.StageLimit + 1);
    }

    /// <summary>
    /// The cloud's revision goes up with each write, and this device remembers the one it last
    /// wrote or read. A higher revision than the remembered one means somebody else's progress, so
    /// a save asks first; a revision that changes after that check makes the write fail.
    /// </summary>
    [Fact]
    public void A_save_over_progress_another_device_saved_asks_first_and_a_write_that_loses_the_race_is_refused()
    {
        var cloud = new ScriptedCloud();
        OnlineServices.Cloud = cloud;
        InLobbySignedIn();
        Save.Gold = 100;
        Run(Core.RequestSaveGameCloud);
        Assert.Equal(new[] { true }, _answers);
        Assert.Equal(1, cloud.Revision);
        Run(Core.RequestSaveGameCloud);
        Assert.Equal(2, cloud.Revision); // this device's own copy is written over without a question

        // Another device saves; this one, which has not seen that copy, must not write over it unasked.
        cloud.SaveFromElsewhere("""{"Gold":9000,"LastClearedStageId":30}""", "31-9000");
        Run(Core.RequestSaveGameCloud);
        Assert.True(Modal.IsOpenPanel, "no question before the other device's progress was replaced");
        // The stage in the question is taken from the description "31-9000" of the copy that would
        // be lost.
        Assert.Contains("stage 31", Modal.MessageText);
        Modal.OnClickNo();
        GameLoop.StepSeconds(2);
        Assert.Equal(new[] { true, true, false }, _answers);
        // Declined marks the player's own No, as distinct from the Conflict of a lost race further
        // down.
        Assert.Equal(CloudFailure.Declined, Core.LastCloudFailure);
        Assert.Contains("9000", System.Text.Encoding.UTF8.GetString(cloud.Data));

        Run(Core.RequestSaveGameCloud);
        Modal.OnClickYes();
        GameLoop.StepSeconds(2);
        Assert.Equal(new[] { true, true, false, true }, _answers);
        Assert.Contains("\"Gold\":100", System.Text.Encoding.UTF8.GetString(cloud.Data));

        // The other device saves while this one's write is on its way: the cloud keeps the other copy.
        cloud.BeforeWrite = () => { cloud.BeforeWrite = null; cloud.SaveFromElsewhere("""{"Gold":7}""", "2-7"); };
        // The hook brings in the other copy just before the write, too late for a question, so the
        // request ends by itself with false. The hook clears itself first, so the later save in
        // this test is not disturbed.
        Run(Core.RequestSaveGameCloud);
        Assert.False(_answers[^1]);
        Assert.Equal(CloudFailure.Conflict, Core.LastCloudFailure);
        Assert.Equal("2-7", cloud.Description);

        // What this device last read counts as seen: a load, then a save, asks nothing.
        SaveDataStampedBefore(cloud.ModifiedUtc);
        // The local stamp now lies a minute before the cloud copy, so the load goes through
        // without asking and takes over the copy's revision.
        Run(Core.RequestLoadGameCloud, 5);
        Assert.True(_answers[^1]);
        Run(Core.RequestSaveGameCloud);
        Assert.True(_answers[^1]);
        Assert.False(Modal.IsOpenPanel);
    }

    [Fact]
    public void A_cloud_call_asked_while_another_runs_is_refused_at_once_and_the_running_one_ends_as_its_own()
    {
        var cloud = new ScriptedCloud();
        OnlineServices.Cloud = cloud;
        InLobbySignedIn();
        // Called directly and not through Run, which would step past the whole save and leave
        // nothing running for the next two calls to meet.
        Core.RequestSaveGameCloud(ok => _answers.Add(ok));
        GameLoop.StepFrames(2); // the save waits its second before it writes
        Assert.True(Core.OnCloudSaveOrLoadProcess);
        Core.RequestLoadGameCloud(ok => _answers.Add(ok));
        Core.RequestSaveGameCloud(ok => _answers.Add(ok));
        // Both refusals arrive before the game loop steps again, ahead of the answer to the
        // earlier save.
        Assert.Equal(new[] { false, false }, _answers);
        GameLoop.StepSeconds(3);
        Assert.Equal(new[] { false, false, true }, _answers);
        Assert.Equal(1, cloud.Writes);
        // The refused calls must not leave their failure behind for the one that succeeded.
        Assert.Equal(CloudFailure.None, Core.LastCloudFailure);
        Assert.False(Core.OnCloudSaveOrLoadProcess);
    }

    [Fact]
    public void The_revision_this_device_knows_outlives_the_run()
    {
        var cloud = new ScriptedCloud();
        OnlineServices.Cloud = cloud;
        InLobbySignedIn();
        Run(Core.RequestSaveGameCloud);
        Assert.Equal(new[] { true }, _answers);
        Assert.True(File.Exists(Path.Combine(DataDir, CoreManager.CloudRevisionFile)));
        // The restart drops what the running game held, so the revision found afterwards has to
        // come from the file checked above.
        Restart();
        StartGame();
        WaitLoadingComplete();
        Assert.Equal(cloud.Revision, Core.CloudKnownRevision);
    }

    [Fact]
    public void The_cloud_form_keeps_names_numbers_and_date_kinds()
    {
        var save = new SaveDataModel
        {
            Gold = 12, LastWeeklyRewardTime = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            InGameItems = new OrderedDictionary<InGameItemType, int> { [InGameItemType.Booster_Turn] = 4 },
        };
        save.EventGame.State = EventGameInfo.StateType.Cooldown;
        var json = Encoding.UTF8.GetString(CoreManager.EncodeCloudSave(save));
        // Enum keys are written by name but enum values by number, so Cooldown appears as 2.
        // Changing either would make stored copies unreadable or give them another meaning.
        Assert.Contains("\"Booster_Turn\":4", json);
        Assert.Contains("\"State\":2", json);
        Assert.Contains("2026-01-02T03:04:05.0000000Z", json);
        // Copies written before the date-times kept all seven digits still read alike.
        foreach (var copy in new[] { json, json.Replace("2026-01-02T03:04:05.0000000Z", "2026-01-02T03:04:05Z") })
        {
            var back = CoreManager.DecodeCloudSave(Encoding.UTF8.GetBytes(copy))!;
            Assert.Equal(4, back.InGameItems![InGameItemType.Booster_Turn]);
            // Kind is compared separately because DateTime equality looks at the ticks only; a
            // time read back as local or unspecified could otherwise pass.
            Assert.Equal((DateTimeKind.Utc, save.LastWeeklyRewardTime), (back.LastWeeklyRewardTime.Kind, back.LastWeeklyRewardTime));
            Assert.Equal(EventGameInfo.StateType.Cooldown, back.EventGame.State);
        }
    }

    [Theory]
    [InlineData("in a stage")]
    [InlineData("during a scene change")]
    [InlineData("answered in a stage")] // asked in the lobby, the player starts a stage before saying yes
    public void A_cloud_load_is_refused_while_a_stage_or_a_scene_change_runs(string when)
    {
        InLobbySignedIn();
        var older = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Only the last case needs an older copy, to bring up the question. The others get one
        // dated tomorrow, which would load unasked if the refusal failed, and the gold would drop
        // from 777 to 1.
        CloudCopy("""{"Gold":1,"LastClearedStageId":1}""", "2-1", when == "answered in a stage" ? older : DateTime.UtcNow.AddDays(1));
        Save.SaveTimestamp = TestClock.UtcNow;
        Save.Gold = 777;
        using var log = Log.Capture();
        switch (when)
        {
            case "in a stage":
                PlayUntilInGame(1);
                Core.RequestLoadGameCloud(ok => _answers.Add(ok));
                Assert.Equal(new[] { false }, _answers); // at once, with a word for the player
                Assert.True(log.Contains("refused"));
                GameLoop.StepSeconds(3);
                break;
            case "during a scene change":
                Assert.True(Core.RequestPlayGame(1, GameMode.Normal));
                // One frame is enough for the scene change to begin and too few for it to end,
                // which the next check confirms.
                GameLoop.StepFrames(1);
                Assert.True(Core.OnLoadingProcess);
                Core.RequestLoadGameCloud(ok => _answers.Add(ok));
                Assert.Equal(new[] { false }, _answers); // at once
                GameLoop.StepSeconds(3);
                break;
            case "answered in a stage":
                Run(Core.RequestLoadGameCloud);
                Assert.True(Modal.IsOpenPanel);
                PlayUntilInGame(1);
                // Starting the stage may already have closed the question. Whether it did or Yes
                // is pressed now, the request must end in false.
                if (Modal.IsOpenPanel) Modal.OnClickYes();
                GameLoop.StepSeconds(3);
                break;
        }
        // Checked again after the extra seconds: a refused request must not answer twice, and the
        // stage must still be running.
        Assert.Equal(new[] { false }, _answers);
        Assert.Equal(777, Core.Gold);
        Assert.Equal(GamePhaseType.InGame, Core.Phase);
        Assert.False(Core.OnCloudSaveOrLoadProcess);
    }
}
