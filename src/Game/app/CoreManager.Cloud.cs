using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;

namespace Brindlemoor;

public sealed partial class CoreManager
{
    public const string CloudSaveName = "thornvale_save";

    /// <summary>Longest the games service is given to open the saved game (seconds of real time).</summary>
    public static float CloudOpenTimeLimit { get; set; } = 5f;

    private CloudSavedGame? _saveCloud;
    private int _cloudOpenSuccesses;
    private bool _onCloudSaveOrLoadProcess;
    private Action<bool>? _callbackCloudSaveLoad;
    private Action<bool>? _callbackCloudSaveSave;

    /// <summary>Why the last cloud call answered false; None after one that worked.</summary>
    public CloudFailure LastCloudFailure { get; private set; }

    public CloudSavedGame? CloudSaveData => _saveCloud;
    public bool IsOpenCloudSaveData() => _saveCloud is { IsOpen: true };
    public bool OnCloudSaveOrLoadProcess => _onCloudSaveOrLoadProcess;

    /// <summary>The saved game's description: the next stage and the gold, as in 12-3400.</summary>
    public string CloudSaveDescription() => _stageNumber.ToString(CultureInfo.InvariantCulture) + "-" + Gold.ToString(CultureInfo.InvariantCulture);

    public void OpenSavedGame()
    {
        try { OnlineServices.Cloud.Open(CloudSaveName, CallbackCloudOpen); }
        catch (Exception e) { CallbackCloudOpen(null, e.Message); }
    }

    public void CallbackCloudOpen(CloudSavedGame? game, string error)
    {
        if (!string.IsNullOrEmpty(error) || game == null)
        {
            Log.Warning("CallbackOpenCloudSave failed with error: " + error);
            return;
        }
        Log.Info($"CallbackCloudOpen: {game.Name}-{game.Description}-{game.IsOpen}");
        _saveCloud = game;
        _cloudOpenSuccesses++;
        CloudSaveInfoChanged?.Invoke();
    }

    /// <summary>The saved game's facts changed (opened, written): the options show them again.</summary>
    public event Action? CloudSaveInfoChanged;

    /// <summary>A stage runs or a scene change is under way: a cloud copy must not replace the save now.</summary>
    public bool IsCloudLoadBlocked => _onLoadingProcess || Phase == GamePhaseType.InGame;

    public void RequestLoadGameCloud(Action<bool>? callback)
    {
        if (_onCloudSaveOrLoadProcess) { Refuse(callback, CloudFailure.Busy); return; }
        if (IsCloudLoadBlocked)
        {
            Log.Warning("[Cloud] A cloud load was asked during a stage or a scene change; refused.");
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Lobby/option_load_in_stage", "The cloud save can be loaded in the lobby only."));
            Refuse(callback, CloudFailure.NotNow);
            return;
        }
        StartRoutine(CloudLoadProcess(callback));
    }

    public void RequestSaveGameCloud(Action<bool>? callback)
    {
        if (_onCloudSaveOrLoadProcess) { Refuse(callback, CloudFailure.Busy); return; }
        StartRoutine(CloudSaveProcess(callback));
    }

    /// <summary>A request answered at once; the running call, if any, keeps its own course.</summary>
    private void Refuse(Action<bool>? callback, CloudFailure why)
    {
        LastCloudFailure = why;
        callback?.Invoke(false);
    }

    // ---- the revision this device last loaded or saved ----

    private string CloudRevisionPath => CommonUtility.PathForDocumentsFile("/" + CloudRevisionFile);
    public const string CloudRevisionFile = "cloud_revision.json";
    private long? _cloudKnownRevision;

    /// <summary>
    /// The cloud copy's revision this device last read or wrote; -1 when it never did (kept in a file beside the
    /// save, so that it outlives the run). A copy of another revision was saved by another device since.
    /// </summary>
    public long CloudKnownRevision
    {
        get
        {
            if (_cloudKnownRevision is { } known) return known;
            long revision = -1;
            try
            {
                if (File.Exists(CloudRevisionPath))
                {
                    var o = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(CloudRevisionPath));
                    if (o.Value<string>("Name") == CloudSaveName && o.Value<long?>("Revision") is long r && r >= 0) revision = r;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidCastException or FormatException)
            {
                Log.Warning($"[Cloud] The cloud revision this device knows could not be read: {e.Message}");
            }
            _cloudKnownRevision = revision;
            return revision;
        }
    }

    private void RememberCloudRevision(long revision)
    {
        _cloudKnownRevision = revision;
        var text = new Newtonsoft.Json.Linq.JObject { ["Name"] = CloudSaveName, ["Revision"] = revision }.ToString();
        if (!new SaveFileStore(CloudRevisionPath).Write(System.Text.Encoding.UTF8.GetBytes(text)))
            Log.Warning("[Cloud] The cloud revision could not be kept; the next save may ask whether to replace the cloud copy.");
    }

    /// <summary>The cloud holds a copy that this device has neither read nor written: another device saved since.</summary>
    private bool IsSavedByAnotherDevice(CloudSavedGame game) => !string.IsNullOrEmpty(game.Description) && game.Revision != CloudKnownRevision;

    /// <summary>
    /// Opens the saved game afresh, so that a copy another device wrote meanwhile is the one compared and
    /// written over; false when it did not open within the time limit.
    /// </summary>
    private IEnumerator<object?> OpenCloudProcess(Action<bool> opened)
    {
        int before = _cloudOpenSuccesses;
        OpenSavedGame();
        float deadline = Time.UnscaledElapsed + CloudOpenTimeLimit;
        while (_cloudOpenSuccesses == before || !IsOpenCloudSaveData())
        {
            if (Time.UnscaledElapsed > deadline) { opened(false); yield break; }
            yield return new WaitForSecondsRealtime(0.1f);
        }
        opened(true);
    }

    private void EndCloudCall(ref Action<bool>? stored, Action<bool>? callback, bool success, CloudFailure why = CloudFailure.None)
    {
        stored = null;
        _onCloudSaveOrLoadProcess = false;
        LastCloudFailure = success ? CloudFailure.None : why;
        try { callback?.Invoke(success); }
        catch (Exception e) { Log.Error($"[Cloud] The caller's answer failed: {e}"); }
    }

    private IEnumerator<object?> CloudLoadProcess(Action<bool>? callback)
    {
        _onCloudSaveOrLoadProcess = true;
        bool opened = false;
        yield return OpenCloudProcess(ok => opened = ok);
        var game = _saveCloud;
        if (!opened || game is not { IsOpen: true } || string.IsNullOrEmpty(game.Description))
        {
            EndCloudCall(ref _callbackCloudSaveLoad, callback, false, opened ? CloudFailure.NoCopy : CloudFailure.Unreachable);
            yield break;
        }
        _callbackCloudSaveLoad = callback;
        // Both times in UTC: a copy older than the local save asks first, whatever the time zones.
        var local = _save?.SaveTimestamp ?? DateTime.MinValue;
        var localUtc = local.Kind == DateTimeKind.Utc ? local : ToClockUtc(local);
        if (game.ModifiedUtc - localUtc >= TimeSpan.Zero)
        {
            ReadCloud(game);
            yield break;
        }
        var text = Texts.Get("Lobby/option_load_warning", "The saved game ({REMOTE}) is older than this game ({LOCAL}). Load it anyway?")
            .Replace("{REMOTE}", FormatCloudDate(game.ModifiedUtc))
            .Replace("{LOCAL}", FormatCloudDate(localUtc));
        bool answered = false;
        var ui = UIManager.InstanceOrNull;
        if (ui == null) { EndCloudCall(ref _callbackCloudSaveLoad, callback, false, CloudFailure.Declined); yield break; }
        // A question that is closed unanswered (replaced, or closed by a stage result) counts as No.
        ui.AddModalMessage(ModalDialogueType.YESNO, Texts.Get("Common/notice", "Notice"), text,
            () => { if (answered) return; answered = true; ReadCloud(game); },
            () => { if (answered) return; answered = true; EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false, CloudFailure.Declined); },
            () => { if (answered) return; answered = true; EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false, CloudFailure.Declined); });
    }

    private static DateTime ToClockUtc(DateTime local) => DateTime.SpecifyKind(local - LocalOffset(), DateTimeKind.Utc);

    /// <summary>The device's offset from UTC, in whole minutes (the two clock reads lie a moment apart).</summary>
    private static TimeSpan LocalOffset() => TimeSpan.FromMinutes(Math.Round((Clock.Now - Clock.UtcNow).TotalMinutes));

    /// <summary>A date as the question shows it, in the device's local time: 03/15/2021 02:05 PM (GMT+09:00).</summary>
    public static string FormatCloudDate(DateTime utc)
    {
        var offset = LocalOffset();
        var local = utc + offset;
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        return local.ToString("MM/dd/yyyy hh:mm tt", CultureInfo.InvariantCulture) + " (GMT" + sign + offset.Duration().ToString("hh\\:mm", CultureInfo.InvariantCulture) + ")";
    }

    private void ReadCloud(CloudSavedGame game)
    {
        try { OnlineServices.Cloud.Read(game, (data, error) => CallbackCloudLoadGame(game, data, error)); }
        catch (Exception e) { CallbackCloudLoadGame(game, null, e.Message); }
    }

    public void CallbackCloudLoadGame(CloudSavedGame game, byte[]? data, string error)
    {
        if (!string.IsNullOrEmpty(error) || data == null)
        {
            Log.Warning("Open saved game failed with error: " + error);
            EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false, CloudFailure.LoadFailed);
            return;
        }
        Log.Info("Saved game data has been retrieved successfully!");
        if (data.Length == 0)
        {
            EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, true);
            return;
        }
        var loaded = DecodeCloudSave(data, SaveRanges);
        if (loaded == null || IsCloudLoadBlocked)
        {
            // Unreadable data, or a stage or scene change under way: the local save stays as it is.
            if (loaded != null) Log.Warning("[Cloud] A stage or a scene change is running; the cloud copy was not loaded.");
            EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false, loaded == null ? CloudFailure.LoadFailed : CloudFailure.NotNow);
            return;
        }
        // The progress comes from the cloud; the device stays this one.
        if (_save != null && !string.IsNullOrEmpty(_save.Uuid)) loaded.Uuid = _save.Uuid;
        _save = loaded;
        RememberCloudRevision(game.Revision);
        var callback = _callbackCloudSaveLoad;
        RequestReloadLobby(() => EndCloudCall(ref _callbackCloudSaveLoad, callback, true));
    }

    /// <summary>
    /// The save record held by the cloud copy's bytes, brought into <paramref name="ranges"/> (the game's, as a
    /// save read from the file is); null (logged) when they are not one.
    /// </summary>
    public static SaveDataModel? DecodeCloudSave(byte[] data, SaveRanges? ranges = null)
    {
        var save = SaveDataSerializer.FromCloudBytes(data);
        if (save == null) return null;
        var outOfRange = SaveCodec.Normalize(save, ranges);
        if (outOfRange.Count > 0) Log.Warning($"[Cloud] Values of the cloud copy out of range: {string.Join("; ", outOfRange)}");
        return save;
    }

    public static byte[] EncodeCloudSave(SaveDataModel save) => SaveDataSerializer.ToCloudBytes(save);

    private IEnumerator<object?> CloudSaveProcess(Action<bool>? callback)
    {
        _onCloudSaveOrLoadProcess = true;
        bool opened = false;
        yield return OpenCloudProcess(ok => opened = ok);
        if (!opened || _saveCloud == null || _save == null)
        {
            EndCloudCall(ref _callbackCloudSaveSave, callback, false, CloudFailure.Unreachable);
            yield break;
        }
        // The copy is written over the revision this device last read or wrote, never over one it has not seen:
        // progress another device saved meanwhile is replaced only when the player says so.
        var game = _saveCloud;
        if (IsSavedByAnotherDevice(game))
        {
            bool? replace = null;
            var ui = UIManager.InstanceOrNull;
            var (level, gold) = GuiOption.ParseCloudDescription(game.Description);
            var text = Texts.Get("Lobby/option_save_conflict", "Another device saved to the cloud after this one last saved or loaded there ({REMOTE}, stage {LEVEL}). Replace that cloud save with the progress on this device?")
                .Replace("{REMOTE}", FormatCloudDate(game.ModifiedUtc)).Replace("{LEVEL}", level.ToString(CultureInfo.InvariantCulture))
                .Replace("{GOLD}", gold.ToString(CultureInfo.InvariantCulture));
            // Without a message box nobody can say yes: the cloud copy stays.
            if (ui?.CtrlModalDialogue == null) replace = false;
            else ui.AddModalMessage(ModalDialogueType.YESNO, Texts.Get("Common/notice", "Notice"), text, () => replace ??= true, () => replace ??= false, () => replace ??= false);
            while (replace == null) yield return null;
            if (replace != true)
            {
                EndCloudCall(ref _callbackCloudSaveSave, callback, false, CloudFailure.Declined);
                yield break;
            }
        }
        SaveData();
        yield return new WaitForSecondsRealtime(1f);
        _callbackCloudSaveSave = callback;
        try { OnlineServices.Cloud.Write(game, EncodeCloudSave(_save), CloudSaveDescription(), CallbackCloudSave); }
        catch (Exception e) { CallbackCloudSave(null, e.Message); }
    }

    public void CallbackCloudSave(CloudSavedGame? game, string error)
    {
        bool success = string.IsNullOrEmpty(error) && game != null;
        if (success)
        {
            var saved = game!;
            Log.Info($"CallbackCloudSave: {saved.Name}-{saved.Description}-{saved.IsOpen}");
            _saveCloud = saved;
            RememberCloudRevision(saved.Revision);
        }
        else
        {
            Log.Warning("CallbackCloudSave failed with error: " + error);
            // A refused write names the copy the cloud kept: show that one from now on.
            if (game != null) _saveCloud = game;
        }
        CloudSaveInfoChanged?.Invoke();
        // A refusal that names the cloud's copy is another device's save that came first.
        EndCloudCall(ref _callbackCloudSaveSave, _callbackCloudSaveSave, success, game != null ? CloudFailure.Conflict : CloudFailure.SaveFailed);
    }
}

/// <summary>Why a cloud call answered false; the options tell the player each one.</summary>
public enum CloudFailure
{
    None,
    /// <summary>Another cloud call was still running.</summary>
    Busy,
    /// <summary>The games service did not open the saved game in time (no connection, server down, signed out).</summary>
    Unreachable,
    /// <summary>The cloud has no copy this game wrote.</summary>
    NoCopy,
    /// <summary>The copy could not be read, or its content is not a save.</summary>
    LoadFailed,
    /// <summary>The write was refused or failed.</summary>
    SaveFailed,
    /// <summary>Another device saved first; its copy stays.</summary>
    Conflict,
    /// <summary>The player said no to the question.</summary>
    Declined,
    /// <summary>A stage or a scene change runs; told where it was refused.</summary>
    NotNow,
}
