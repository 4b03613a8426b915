using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The developer's shortcut into the lobby: asks for the entry each frame until the lobby is entered.</summary>
public sealed class DevLobbyEntry : Component
{
    /// <summary>Also takes the daily gift once it is offered, so the map itself shows.</summary>
    public static bool TakeDailyGift { get; set; }

    /// <summary>
    /// A window to open once the map shows (the screens contact sheet): "stage" (the stage-start dialog),
    /// "shop", "options" or "rescue" (the rescue center); null for none.
    /// </summary>
    public static string? OpenOnMap { get; set; }

    /// <summary>Seconds in the lobby after which <see cref="OpenOnMap"/> opens its window.</summary>
    public const float OpenAfterSeconds = 3.5f;

    private float _inLobby;
    private bool _opened;

    protected override void Update()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        if (core.Phase != GamePhaseType.Lobby) { core.RequestEnterLobbyFromLoading(); return; }
        _inLobby += Time.DeltaTime;
        if (OpenOnMap != null && !_opened && _inLobby > OpenAfterSeconds)
        {
            _opened = true;
            Open(OpenOnMap, core);
        }
        if (!TakeDailyGift || _inLobby > 6f) { if ((!TakeDailyGift || _inLobby > 6f) && (OpenOnMap == null || _opened)) Enabled = false; return; }
        var ui = UILobbyManager.InstanceOrNull;
        if (ui != null && ui.IsOpenWeeklyReward && _inLobby > 1f) ui.CtrlWeeklyReward!.ProcessEscapeKey();
        // the opening talk is skipped too: the map is what this run is for
        if (UIManager.InstanceOrNull?.CtrlDialogue is { IsOpenPanel: true } talk && _inLobby > 1f) talk.Skip();
        var result = UIManager.InstanceOrNull?.CtrlCommonRewardResult;
        if (result is { IsOpenPanel: true } && _inLobby > 3f) result.HidePanel();
        if (ui?.CtrlShopLimitedFirst is { IsOpenPanel: true } limited) limited.HidePanel();
    }

    private static void Open(string window, CoreManager core)
    {
        var ui = UIManager.InstanceOrNull;
        switch (window)
        {
            case "stage": ui?.ShowLevelInfo(core.StageNumber); break;
            case "shop": ui?.ShowShop(); break;
            case "options": ui?.ShowOption(); break;
            case "rescue": UILobbyManager.InstanceOrNull?.ShowRescueCenter(); break;
            default: Log.Warning($"[Lobby] No window called '{window}' to open"); break;
        }
    }
}
