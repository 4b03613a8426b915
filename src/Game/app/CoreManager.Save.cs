using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    private List<GamePlayLog>? _gamePlayLogs;
    private SaveFileStore? _saveStore;
    private SaveFileStore? _logStore;

    /// <summary>How the last load of the save went.</summary>
    public SaveLoadStatus LastLoadStatus { get; private set; } = SaveLoadStatus.Missing;

    public List<GamePlayLog>? GamePlayLogs => _gamePlayLogs;

    public string SaveFilePath => CommonUtility.PathForDocumentsFile("/" + _kSaveFilePrefix + ".dat");
    public string PlayLogFilePath => CommonUtility.PathForDocumentsFile("/" + _kLogFilePrefix + ".dat");

    private SaveFileStore SaveStore => _saveStore is { } s && s.FilePath == Path.GetFullPath(SaveFilePath) ? s : _saveStore = new SaveFileStore(SaveFilePath);
    private SaveFileStore LogStore => _logStore is { } s && s.FilePath == Path.GetFullPath(PlayLogFilePath) ? s : _logStore = new SaveFileStore(PlayLogFilePath);

    /// <summary>Writes the whole save. False (logged) when it could not be written; the file then keeps its last good content.</summary>
    public bool SaveData()
    {
        if (_save == null) return false;
        _save.SaveTimestamp = Clock.UtcNow;
        _save.Version = Device.ApplicationVersion;
        byte[] bytes;
        try { bytes = SaveCodec.EncodeSave(_save); }
        catch (Exception e)
        {
            Log.Error($"[Save] The save could not be encoded: {e.Message}");
            return false;
        }
        bool written = SaveStore.Write(bytes);
        if (written)
        {
            SaveWriteCount++;
            if (SaveFailing)
            {
                SaveFailing = false;
                Log.Info("[Save] The save is written again.");
                TellPlayer("Common/save_works_again", "Your progress is being saved again.");
            }
        }
        else if (!SaveFailing)
        {
            // Told once; every later save point tries again, and the first one that works says so.
            SaveFailing = true;
            TellPlayer("Common/save_failed",
                "Your progress could not be saved. Please check that the game's data folder can be written: {0}. The game keeps trying.",
                SaveStore.Directory);
        }
        return written;
    }

    /// <summary>True from a failed write of the save until the next one that works.</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>How many times the save was written in this run.</summary>
    public int SaveWriteCount { get; private set; }

    /// <summary>
    /// Developer runs (the screens contact sheet): the save is read as if stages 1 to this were cleared (at most all
    /// but the last stage); 0 for none.
    /// </summary>
    public static int DevProgress { get; set; }

    /// <summary>Reads the save, falling back to its backup; a new player starts when there is no good copy.</summary>
    public void LoadData()
    {
        var result = SaveStore.Load(SaveCodec.DecodeSave);
        LastLoadStatus = result.Status;
        switch (result.Status)
        {
            case SaveLoadStatus.Loaded:
            case SaveLoadStatus.RestoredFromBackup:
                _save = result.Value!;
                var outOfRange = SaveCodec.Normalize(_save, SaveRanges);
                if (outOfRange.Count > 0)
                {
                    // The values read are brought into range; the file as it was stays beside the save.
                    var copy = SaveStore.KeepCopy(SaveFileStore.OutOfRangeMark);
                    Log.Warning($"[Save] Values out of range: {string.Join("; ", outOfRange)}. The file as read was kept as {(copy != null ? Path.GetFileName(copy) : "nothing (the copy failed)")}.");
                }
                break;
            default:
                InitializeSaveData();
                break;
        }
        if (DevProgress > 0 && _save != null)
        {
            _save.LastClearedStageId = Math.Max(_save.LastClearedStageId, Math.Min(DevProgress, Math.Max(1, StageLimit)));
            _save.AgreementKr = true; // a player who got this far has answered the terms agreement
        }
        if (result.Status == SaveLoadStatus.RestoredFromBackup)
            TellPlayer("Common/save_restored", "Your last save could not be read. The game went back to the save before it.");
        else if (result.Status == SaveLoadStatus.Damaged)
            TellPlayer("Common/save_damaged", "Your save could not be read, so a new game starts. The old file was kept in the game's data folder.");
    }

    /// <summary>The ranges a save read from a file or the cloud is brought into.</summary>
    public SaveRanges SaveRanges => _settingsData != null
        ? new SaveRanges(MaxHeart, _settingsData.stage_limit > 0 ? _settingsData.stage_limit : SaveRanges.Default.StageLimit)
        : SaveRanges.Default;

    private static void TellPlayer(string term, string fallback, params object[] args)
    {
        var ui = UIManager.InstanceOrNull;
        if (ui == null) return;
        var text = Texts.Get(term, fallback);
        if (args.Length > 0) text = string.Format(text, args);
        ui.AddNotice(Texts.Get("Common/notice", "Notice"), text);
    }

    /// <summary>The values a new player starts with; writes the save.</summary>
    public void InitializeSaveData()
    {
        _save ??= new SaveDataModel();
        if (_settingsData == null)
        {
            Log.Error("Setting data is null.");
            return;
        }
        var now = Clock.Now;
        _save.CreationTime = now;
        _save.Uuid = Device.UniqueDeviceId;
        _save.AgreementKr = false;
        _save.AgreementGDPR = false;
        _save.AgreementGDPRAnswered = false;
        _save.SocialLogin = false;
        _save.Language = LocalizationManager.CurrentLanguage;
        _save.BgmMuted = false;
        _save.SfxMuted = false;
        _save.Heart = _settingsData.default_heart;
        _save.Gold = _settingsData.default_gold;
        _save.LastClearedStageId = 0;
        _save.NextHeartTime = now.AddMinutes(_settingsData.refill_interval_heart);
        _save.NextGoldAdTime = now;
        _save.NextHeartAdTime = now;
        _save.WeeklyRewardIteration = 0;
        _save.WeeklyRewardDay = 0;
        _save.LastWeeklyRewardTime = Clock.UtcNow.AddDays(-3);
        _save.InGameItems = new OrderedDictionary<InGameItemType, int>();
        foreach (var item in SaveCodec.ItemOrder) _save.InGameItems[item] = 2;
        _save.AnimalTimeRewards = SaveCodec.EmptyAnimalSlots();
        _save.BookRewardHistory = new List<string>();
        _save.LimitedShopItems = new OrderedDictionary<string, LimitedItemInfo>(StringComparer.Ordinal);
        _save.TutorialChecker = new OrderedDictionary<TutorialType, bool>();
        SaveData();
    }

    // ---- play log ----

    public void LoadGamePlayLog()
    {
        var result = LogStore.Load(SaveCodec.DecodePlayLog);
        _gamePlayLogs = result.Value ?? new List<GamePlayLog>();
    }

    public void SaveGamePlayLog()
    {
        if (_gamePlayLogs == null) return;
        try { LogStore.Write(SaveCodec.EncodePlayLog(_gamePlayLogs)); }
        catch (Exception e) { Log.Error($"[Save] The play log could not be encoded: {e.Message}"); }
    }

    public void AddGamePlayLog(GamePlayLog log)
    {
        if (_gamePlayLogs == null) return;
        _gamePlayLogs.Add(log);
        SaveGamePlayLog();
    }

    public void ClearGamePlayLog()
    {
        if (_gamePlayLogs == null) return;
        _gamePlayLogs.Clear();
        SaveGamePlayLog();
    }
}

/// <summary>Where the game keeps its files.</summary>
public static class CommonUtility
{
    /// <summary>
    /// The full path of a file of the documents folder; <paramref name="fileName"/> begins with "/".
    /// Phones keep it beside their data folder; the desktop keeps it in the player's data folder.
    /// </summary>
    public static string PathForDocumentsFile(string fileName)
        => PathForDocumentsFile(fileName, Device.PlatformCode, Device.PersistentDataPath);

    public static string PathForDocumentsFile(string fileName, int platformCode, string persistentDataPath)
    {
        switch (platformCode)
        {
            case 1: // Android
            {
                var path = persistentDataPath;
                int cut = path.LastIndexOf('/');
                return (cut >= 0 ? path[..cut] : path) + fileName;
            }
            case 2: // iPhone
            {
                var path = persistentDataPath.Length >= 5 ? persistentDataPath[..^5] : "";
                int cut = path.LastIndexOf('/');
                return (cut >= 0 ? path[..cut] : path) + "/Documents" + fileName;
            }
            default:
                return Path.Combine(persistentDataPath, fileName.TrimStart('/', '\\'));
        }
    }
}
