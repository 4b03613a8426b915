using System.Globalization;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The developer's panel: unlimited-heart events, extra gold, a jump to any stage's start dialog, the
/// start of an event game and the play log. It exists only in developer runs (<see cref="DeveloperMode"/>, the desktop's --debug option);
/// players never reach it.
/// </summary>
public sealed partial class GuiDebugPanel : GuiWindow
{
    /// <summary>Developer runs only; off by default.</summary>
    public static bool DeveloperMode { get; set; }

    public static readonly int[] HeartEventMinutes = { 1, 60, 1440 };
    public const int GoldCheatAmount = 1000;
    /// <summary>Event games the panel offers to start (the shipped design data has three).</summary>
    public const int EventGames = 10;

    public InputField? InputStage;
    public Text? TxtMaxLevel, TxtMessage;

    public string Message => TxtMessage?.Value ?? "";

    protected override void Start()
    {
        EventManager.InstanceOrNull?.AddListenerPermanent<EvntInGameState>(OnEvent);
    }

    public override void ShowPanel()
    {
        if (!DeveloperMode) return;
        PanelObject.SetActive(true);
        var core = CoreManager.InstanceOrNull;
        if (InputStage != null) InputStage.Text = (core?.StageNumber ?? 1).ToString(CultureInfo.InvariantCulture);
        TxtMaxLevel.Set(string.Format(CultureInfo.InvariantCulture, "Available max level: {0}", core?.StageLimit ?? 0));
        TxtMessage.Set("");
    }

    /// <summary>The back key closes this panel, not the options behind it.</summary>
    public override void ProcessEscapeKey() => HidePanel();

    private void Say(string text)
    {
        TxtMessage.Set(text);
        UIManager.InstanceOrNull?.AddFloatingSystemMessage(text);
    }

    /// <summary>Heart cheats: 0..2 start an event of 1 min, 1 h or 1 day; 3 ends it; anything else nothing.</summary>
    public void OnClickHeartEvent(int index)
    {
        if (!DeveloperMode) return;
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        if (index >= 0 && index < HeartEventMinutes.Length) { core.StartHeartEvent(HeartEventMinutes[index]); Say($"Heart event +{HeartEventMinutes[index]} min"); }
        else if (index == HeartEventMinutes.Length) { core.ClearHeartEvent(); Say("Heart event cleared"); }
    }

    public void OnClickGold()
    {
        if (!DeveloperMode) return;
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        core.ProcessMoney(MoneyType.Gold, GoldCheatAmount, withSave: true);
        Say("Gold +" + GoldCheatAmount);
    }

    /// <summary>Opens the start dialog of the typed stage; a message names what is wrong with the entry.</summary>
    public string OnClickStage()
    {
        if (!DeveloperMode) return "";
        string result = CheckStage(InputStage?.Text, out int stage);
        if (stage > 0) UIManager.InstanceOrNull?.ShowLevelInfo(stage);
        Say(result);
        return result;
    }

    public static string CheckStage(string? entry, out int stage)
    {
        stage = 0;
        if (entry == null) return "err 001";
        if (string.IsNullOrWhiteSpace(entry)) return "empty stage number";
        if (!int.TryParse(entry.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0) return "err 002";
        if (DataManager.InstanceOrNull?.GetStageData(n) == null) return "empty stage";
        stage = n;
        return "Stage " + n;
    }

    /// <summary>Starts event game <paramref name="number"/> and opens its window over this panel and the options.</summary>
    public void OnClickEventGame(int number)
    {
        if (!DeveloperMode) return;
        if (!DevEventGameEntry.Open(number)) { Say($"No event game {number}"); return; }
        HidePanel();
        UIManager.InstanceOrNull?.HideOption();
        Say($"Event game {number}");
    }

    /// <summary>One play-log line: eleven values joined by ", ", numbers and dates the same on every machine.</summary>
    public static string PlayLogLine(Common.ObjectModel.GamePlayLog log)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join(", ", new[]
        {
            log.Version ?? "", log.BalancingNumber.ToString(c), log.StageNumber.ToString(c),
            log.StartTime.ToString("yyyy-MM-dd HH:mm:ss", c), log.EndTime.ToString("yyyy-MM-dd HH:mm:ss", c),
            log.TotalGameTime.ToString("0.##", c), log.Success.ToString(), log.Retire.ToString(),
            log.MoveLimit.ToString(c), log.RemainCount.ToString(c), log.ContinueCount.ToString(c),
        });
    }

    public void OnClickPlayLog()
    {
        if (!DeveloperMode) return;
        var logs = CoreManager.InstanceOrNull?.GamePlayLogs;
        if (logs == null || logs.Count == 0) { Say("No game play logs."); return; }
        foreach (var l in logs) Log.Info("[PlayLog] " + PlayLogLine(l));
        Say($"{logs.Count} play logs written to the log.");
    }

    public void OnClickClearPlayLog()
    {
        if (!DeveloperMode) return;
        UIManager.InstanceOrNull?.AddModalMessage(ModalDialogueType.YESNO, "Info", "Clear all logs?",
            () => CoreManager.InstanceOrNull?.ClearGamePlayLog(), null);
    }

    /// <summary>A stage starting to load closes this panel and the options behind it.</summary>
    private void OnEvent(EvntInGameState e)
    {
        if (!IsAlive || e.State != InGameStateType.Loading || !IsOpenPanel) return;
        HidePanel();
        UIManager.InstanceOrNull?.HideOption();
    }
}
