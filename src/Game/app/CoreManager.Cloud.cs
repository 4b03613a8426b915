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
        if (_onCloudSaveOrLoadProcess) { callback?.Invoke(false); return; }
        if (IsCloudLoadBlocked)
        {
            Log.Warning("[Cloud] A cloud load was asked during a stage or a scene change; refused.");
            UIManager.InstanceOrNull?.AddFloatingSystemMessage(Texts.Get("Lobby/option_load_in_stage", "The cloud save can be loaded in the lobby only."));
            callback?.Invoke(false);
            return;
        }
        StartRoutine(CloudLoadProcess(callback));
    }

    public void RequestSaveGameCloud(Action<bool>? callback)
    {
        if (_onCloudSaveOrLoadProcess) { callback?.Invoke(false); return; }
        StartRoutine(CloudSaveProcess(callback));
    }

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

    private void EndCloudCall(ref Action<bool>? stored, Action<bool>? callback, bool success)
    {
        stored = null;
        _onCloudSaveOrLoadProcess = false;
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
            EndCloudCall(ref _callbackCloudSaveLoad, callback, false);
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
        if (ui == null) { EndCloudCall(ref _callbackCloudSaveLoad, callback, false); yield break; }
        // A question that is closed unanswered (replaced, or closed by a stage result) counts as No.
        ui.AddModalMessage(ModalDialogueType.YESNO, Texts.Get("Common/notice", "Notice"), text,
            () => { if (answered) return; answered = true; ReadCloud(game); },
            () => { if (answered) return; answered = true; EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false); },
            () => { if (answered) return; answered = true; EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false); });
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
            EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false);
            return;
        }
        Log.Info("Saved game data has been retrieved successfully!");
        if (data.Length == 0)
        {
            EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, true);
            return;
        }
        var loaded = DecodeCloudSave(data);
        if (loaded == null || IsCloudLoadBlocked)
        {
            // Unreadable data, or a stage or scene change under way: the local save stays as it is.
            if (loaded != null) Log.Warning("[Cloud] A stage or a scene change is running; the cloud copy was not loaded.");
            EndCloudCall(ref _callbackCloudSaveLoad, _callbackCloudSaveLoad, false);
            return;
        }
        // The progress comes from the cloud; the device stays this one.
        if (_save != null && !string.IsNullOrEmpty(_save.Uuid)) loaded.Uuid = _save.Uuid;
        _save = loaded;
        var callback = _callbackCloudSaveLoad;
        RequestReloadLobby(() => EndCloudCall(ref _callbackCloudSaveLoad, callback, true));
    }

    /// <summary>The save record held by the cloud copy's bytes, brought into its ranges; null (logged) when they
    /// are not one.</summary>
    public static SaveDataModel? DecodeCloudSave(byte[] data)
    {
        var save = SaveDataSerializer.FromCloudBytes(data);
        if (save != null) SaveCodec.Normalize(save);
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
            EndCloudCall(ref _callbackCloudSaveSave, callback, false);
            yield break;
        }
        SaveData();
        yield return new WaitForSecondsRealtime(1f);
        _callbackCloudSaveSave = callback;
        var game = _saveCloud;
        try { OnlineServices.Cloud.Write(game, EncodeCloudSave(_save), CloudSaveDescription(), CallbackCloudSave); }
        catch (Exception e) { CallbackCloudSave(null, e.Message); }
    }

    public void CallbackCloudSave(CloudSavedGame? game, string error)
    {
        bool success = string.IsNullOrEmpty(error) && game != null;
        if (success)
        {
            Log.Info($"CallbackCloudSave: {game!.Name}-{game.Description}-{game.IsOpen}");
            _saveCloud = game;
        }
        else
        {
            Log.Warning("CallbackCloudSave failed with error: " + error);
            // A refused write names the copy the cloud kept: show that one from now on.
            if (game != null) _saveCloud = game;
        }
        CloudSaveInfoChanged?.Invoke();
        EndCloudCall(ref _callbackCloudSaveSave, _callbackCloudSaveSave, success);
    }
}
