/*
 * Runs full starts of the game against save files in DataDir, covering first start, restart,
 * damage, failed writes and values out of range. A test either puts a file in place before
 * StartGame or changes Core.SaveRecord and saves; Restart then ends the run while the files stay,
 * and the next start has to read them. Results are taken from Core, from the open Modal and from
 * the bytes on disk. Time comes from TestClock, so waiting for hearts means moving that clock and
 * then letting the game run.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

public sealed class SaveAndProgressTests : AppWorld
{
    /// <summary>
    /// Tests that plant a file before the start rely on this being the very name the game reads.
    /// </summary>
    private string SavePath => Path.Combine(DataDir, "xkjg5zup8495857bhswqnsdu.dat");

    [Fact]
    public void A_first_start_writes_a_new_player_with_the_settings_values()
    {
        StartGame();
        GameLoop.StepFrames(2);
        Assert.True(File.Exists(SavePath));
        var save = SaveCodec.DecodeSave(File.ReadAllBytes(SavePath))!;
        Assert.Equal(5, save.Heart);
        Assert.Equal(300, save.Gold);
        Assert.Equal(0, save.LastClearedStageId);
        // The order of the keys is compared as well, not just which items are present.
        Assert.Equal(SaveCodec.ItemOrder, save.InGameItems!.Keys);
        Assert.All(save.InGameItems.Values, n => Assert.Equal(2, n));
        Assert.Equal(new[] { 1, 2, 3 }, save.AnimalTimeRewards!.Keys);
        // Brought to UTC so that both sides are in the same zone, with a second of tolerance.
        Assert.Equal(TestClock.UtcNow.AddDays(-3), save.LastWeeklyRewardTime.ToUniversalTime(), TimeSpan.FromSeconds(1));
        Assert.Equal(Device.ApplicationVersion, save.Version);
        // Having no file is a normal first start and not damage, so no message may open.
        Assert.Equal(SaveLoadStatus.Missing, Core.LastLoadStatus);
        Assert.False(Modal.IsOpenPanel);
    }

    [Fact]
    public void Progress_made_in_one_run_is_there_in_the_next()
    {
        EnterLobby();
        PlayUntilInGame(1);
        FinishStage(success: true);
        ReturnToLobby();
        Assert.Equal(2, Core.StageNumber);
        int gold = Core.Gold;
        Assert.Equal(300 + 20, gold); // stage 1's clear reward

        Restart();
        EnterLobby();
        // The first run found no file; this status shows that the values below were read from
        // disk.
        Assert.Equal(SaveLoadStatus.Loaded, Core.LastLoadStatus);
        Assert.Equal(1, Core.LastClearedStageId);
        Assert.Equal(2, Core.StageNumber);
        Assert.Equal(2, LobbyManager.InstanceOrNull!.StageNumber);
        Assert.Equal(gold, Core.Gold);
    }

    [Fact]
    public void A_damaged_save_falls_back_to_its_backup_and_tells_the_player()
    {
        EnterLobby();
        PlayUntilInGame(1);
        FinishStage(success: true); // the save after the clear; the one before it is the backup
        var good = File.ReadAllBytes(SavePath);
        // Half a file can no longer be decoded, which forces the load to turn to the backup.
        File.WriteAllBytes(SavePath, good[..(good.Length / 2)]);

        Restart();
        StartGame();
        GameLoop.StepFrames(2);
        Assert.Equal(SaveLoadStatus.RestoredFromBackup, Core.LastLoadStatus);
        Assert.True(Modal.IsOpenPanel);
        Assert.Equal(ModalDialogueType.OK, Modal.Current!.DialogueType);
        var aside = Directory.GetFiles(DataDir, "*.damaged-*");
        // The damaged bytes must be kept exactly as they were. There is a single such file because
        // the backup was good.
        Assert.Equal(good[..(good.Length / 2)], File.ReadAllBytes(Assert.Single(aside)));
    }

    [Fact]
    public void With_no_good_copy_a_new_save_starts_and_the_damaged_file_is_kept()
    {
        // The game has not run yet, so the folder has to be made by hand.
        Directory.CreateDirectory(DataDir);
        // Bytes the reader refuses, with no backup beside them, so there is nothing to fall back
        // on.
        var junk = new byte[] { 0x16, 0, 0, 0, 1, 2, 3 };
        File.WriteAllBytes(SavePath, junk);

        StartGame();
        WaitLoadingComplete();
        Assert.Equal(SaveLoadStatus.Damaged, Core.LastLoadStatus);
        Assert.True(Modal.IsOpenPanel);
        Assert.Equal(5, Core.Heart);
        Assert.Equal(junk, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, "*.damaged-*"))));
        // The fresh save already stands at the normal path, so the next start finds a readable
        // file.
        Assert.NotNull(SaveCodec.DecodeSave(File.ReadAllBytes(SavePath)));
    }

    [Fact]
    public void A_failure_costs_a_heart_and_hearts_come_back_with_time()
    {
        EnterLobby();
        PlayUntilInGame(1);
        FinishStage(success: false);
        // The heart is taken when the stage ends, before the way back to the lobby: 5 becomes 4.
        Assert.Equal(4, Core.Heart);
        Assert.Equal(1, Core.StageNumber);
        Assert.Equal(0, Core.LastClearedStageId);
        ReturnToLobby();

        // Half an hour in the lobby brings it back through the refill tick.
        TestClock.Advance(TimeSpan.FromMinutes(31));
        // Moving the clock grants nothing by itself; the loop has to run for the refill tick to
        // notice the time.
        GameLoop.StepSeconds(1f);
        Assert.Equal(5, Core.Heart);
    }

    [Theory]
    [InlineData(2, 65, 3, 5)]   // 65 minutes late: the due heart and two whole intervals, up to the maximum
    [InlineData(1, 65, 3, 4)]
    [InlineData(1, 0, 0, 1)]    // exactly due: nothing yet
    public void Hearts_earned_while_away_are_granted_at_start(int hearts, int minutesLate, int added, int after)
    {
        StartGame();
        WaitLoadingComplete();
        Core.SaveRecord!.Heart = hearts;
        // Due exactly now, so the later clock advance is the same as the minutes late.
        Core.SaveRecord.NextHeartTime = TestClock.Now;
        Core.SaveData();
        Restart();
        // The clock moves between the two runs, so the time passes while no game is running.
        TestClock.Advance(TimeSpan.FromMinutes(minutesLate));
        StartGame();
        WaitLoadingComplete();
        Assert.Equal(after, Core.Heart);
        Assert.Equal(added, Core.Heart - hearts);
        // With 30 minutes between hearts, 65 minutes cover two whole intervals and leave 5 over,
        // so the next heart is 25 minutes away. The row that ends at 4 is the one checked, as its
        // hearts are still below the maximum.
        if (after == 4) Assert.Equal(TestClock.Now.AddMinutes(25), Core.NextHeartTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void Saving_replaces_the_file_and_never_rewrites_it_in_place()
    {
        StartGame();
        WaitLoadingComplete();
        var before = File.ReadAllBytes(SavePath);
        // The open handle stays with the file it was opened on. Sharing must include Delete, or
        // Windows would not let the save be replaced while it is held.
        using (var held = new FileStream(SavePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            Core.ProcessMoney(MoneyType.Gold, 1234, withSave: true);
            // The 64 spare bytes let a file that grew in place show up as a longer read.
            var seen = new byte[before.Length + 64];
            int n = held.Read(seen, 0, seen.Length);
            Assert.Equal(before, seen[..n]);
        }
        Assert.Equal(300 + 1234, SaveCodec.DecodeSave(File.ReadAllBytes(SavePath))!.Gold);
        // The backup holds the state before the last write, without the 1234 gold.
        Assert.Equal(300, SaveCodec.DecodeSave(File.ReadAllBytes(SavePath + SaveFileStore.BackupSuffix))!.Gold);
    }

    [Fact]
    public void A_save_without_a_heart_time_fills_the_hearts_without_overflow()
    {
        StartGame();
        WaitLoadingComplete();
        Core.SaveRecord!.Heart = 0;
        // This is the lowest date a DateTime can hold, so stepping back from it throws. The start
        // must come through and stop at the maximum of 5 hearts.
        Core.SaveRecord.NextHeartTime = DateTime.MinValue;
        Core.SaveData();
        Restart();
        StartGame();
        WaitLoadingComplete();
        Assert.Equal(5, Core.Heart);
    }

    [Fact]
    public void A_save_without_its_maps_loads_with_empty_ones()
    {
        Directory.CreateDirectory(DataDir);
        // The maps are left unset here; the start has to supply them before other code uses them.
        var bare = new SaveDataModel { Heart = 3, Gold = 10, LastClearedStageId = 4 };
        File.WriteAllBytes(SavePath, SaveCodec.EncodeSave(bare));
        StartGame();
        WaitLoadingComplete();
        Assert.Equal(5, Core.StageNumber);
        Assert.NotNull(Core.SaveRecord!.InGameItems);
        Assert.NotNull(Core.SaveRecord.TutorialChecker);
        // An item with no entry counts as none in stock: the answer is false and not an exception.
        Assert.False(Core.RequestUseInGameItem(InGameItemType.Booster_Bomb));
        Core.MarkCompleteTutorial(TutorialType.InitialEntrance);
        Assert.True(Core.IsCompletedTutorial(TutorialType.InitialEntrance));
    }

    [Fact]
    public void The_play_log_round_trips_and_clears_to_an_empty_file()
    {
        StartGame();
        WaitLoadingComplete();
        // No save call follows, so adding the entry must itself bring it to disk before the
        // restart.
        Core.AddGamePlayLog(new GamePlayLog { StageNumber = 7, Success = true, MoveLimit = 20 });
        Restart();
        StartGame();
        WaitLoadingComplete();
        var entry = Assert.Single(Core.GamePlayLogs!);
        Assert.Equal(7, entry.StageNumber);
        Core.ClearGamePlayLog();
        Restart();
        StartGame();
        WaitLoadingComplete();
        Assert.Empty(Core.GamePlayLogs!);
        // Clearing empties the log but leaves its file in place.
        Assert.True(File.Exists(Path.Combine(DataDir, "game_history.dat")));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_told_once_retried_at_each_save_point_and_its_return_told()
    {
        StartGame();
        WaitLoadingComplete();
        Assert.False(Modal.IsOpenPanel);
        // A directory where the save should be: every write fails (a read-only folder fails the same way).
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);
        // The counter must stand still while writes fail, so it counts the saves that succeeded.
        int writes = Core.SaveWriteCount;

        Core.ProcessMoney(MoneyType.Gold, 10, withSave: true);
        Core.ProcessMoney(MoneyType.Gold, 10, withSave: true);
        Assert.True(Core.SaveFailing);
        Assert.Equal(writes, Core.SaveWriteCount);
        Assert.True(Modal.IsOpenPanel);
        // The message names the folder, so the player can tell where writing fails.
        Assert.Contains(DataDir, Modal.Current!.Message);
        Modal.OnClickYes();
        Assert.False(Modal.IsOpenPanel); // told once, not at every save point

        // With the obstacle gone the next save point succeeds without any special call to recover.
        Directory.Delete(SavePath);
        Core.ProcessMoney(MoneyType.Gold, 10, withSave: true);
        Assert.False(Core.SaveFailing);
        Assert.True(Modal.IsOpenPanel);
        Assert.DoesNotContain(DataDir, Modal.Current!.Message);
        // The gold of the two failed saves stayed in memory, so this write holds all three gains
        // of 10.
        Assert.Equal(300 + 30, SaveCodec.DecodeSave(File.ReadAllBytes(SavePath))!.Gold);
        Modal.OnClickYes();

        // A new failure after a good write is told again.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);
        Core.ProcessMoney(MoneyType.Gold, 10, withSave: true);
        Assert.True(Core.SaveFailing);
        Assert.True(Modal.IsOpenPanel);
        Assert.Contains(DataDir, Modal.Current!.Message);
    }

    /// <summary>
    /// Values too high are cut to the upper limit and values below zero become 0, for fields and
    /// item counts alike. The expected number is what Core holds after the start.
    /// </summary>
    [Theory]
    [InlineData(nameof(SaveDataModel.LastClearedStageId), int.MaxValue, 50)] // the test settings' stage limit
    [InlineData(nameof(SaveDataModel.LastClearedStageId), -3, 0)]
    [InlineData(nameof(SaveDataModel.Heart), int.MaxValue, 5)]
    [InlineData(nameof(SaveDataModel.Heart), int.MinValue, 0)]
    [InlineData(nameof(SaveDataModel.Gold), int.MaxValue, SaveCodec.MaxGold)]
    [InlineData(nameof(SaveDataModel.Gold), -400, 0)]
    [InlineData(nameof(SaveDataModel.WeeklyRewardDay), 9, 6)]
    [InlineData("Booster_Bomb", int.MaxValue, SaveCodec.MaxItemCount)]
    [InlineData("Booster_Bomb", -2, 0)]
    public void Values_out_of_range_are_read_into_range_and_the_file_as_it_was_is_kept(string field, int stored, int read)
    {
        Directory.CreateDirectory(DataDir);
        // The next heart lies 10 minutes ahead, so the refill at the start cannot add hearts and
        // blur the rows that expect 0.
        var save = new SaveDataModel
        {
            Heart = 3, Gold = 10, LastClearedStageId = 4, NextHeartTime = TestClock.Now.AddMinutes(10),
            InGameItems = new() { [InGameItemType.Booster_Bomb] = 1 },
        };
        // The item count lives in a dictionary, while the other names are public fields set by
        // reflection; a name that matches no field fails here.
        if (field == "Booster_Bomb") save.InGameItems[InGameItemType.Booster_Bomb] = stored;
        else typeof(SaveDataModel).GetField(field)!.SetValue(save, stored);
        var bytes = SaveCodec.EncodeSave(save);
        File.WriteAllBytes(SavePath, bytes);

        StartGame();
        WaitLoadingComplete();
        // A readable file with odd values is not treated as damaged, so the backup plays no part.
        Assert.Equal(SaveLoadStatus.Loaded, Core.LastLoadStatus);
        object? value = field == "Booster_Bomb"
            ? Core.SaveRecord!.InGameItems![InGameItemType.Booster_Bomb]
            : typeof(SaveDataModel).GetField(field)!.GetValue(Core.SaveRecord);
        Assert.Equal(read, value);
        // With 50 stages the number runs from 1, for nothing cleared, to 51, for all cleared.
        Assert.InRange(Core.StageNumber, 1, 51);
        // The file is kept byte for byte as it was before its values were brought into range.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(DataDir, "*" + SaveFileStore.OutOfRangeMark + "*"))));
    }

    /// <summary>
    /// Platform 1 drops the last folder of the persistent path before adding the name; 2 and 9 add
    /// the name to the path as it is.
    /// </summary>
    [Theory]
    [InlineData(1, "/data/a/files", "/x.dat", "/data/a/x.dat")]
    [InlineData(2, "/var/Application/ID/Documents", "/x.dat", "/var/Application/ID/Documents/x.dat")]
    [InlineData(9, "/home/p/.local/share/Brindlemoor", "/x.dat", "/home/p/.local/share/Brindlemoor/x.dat")]
    public void Documents_paths_per_platform(int platform, string persistent, string name, string expected)
        => Assert.Equal(expected, CommonUtility.PathForDocumentsFile(name, platform, persistent));
}
