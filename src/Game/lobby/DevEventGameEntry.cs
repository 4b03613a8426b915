using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The developer's switch --event N: once the lobby has greeted the player, starts event game N and opens
/// its window. Event games stay dormant otherwise; nothing in play starts one.
/// </summary>
public sealed class DevEventGameEntry : Component
{
    /// <summary>Seconds in the lobby before the window opens, so the entry's own windows have come and gone.</summary>
    public const float Delay = 1.5f;
    public const float MaxWait = 30f;

    /// <summary>The event game to start (its design record's sequence); 0 for none.</summary>
    public static int EventGame { get; set; }

    private float _inLobby;

    protected override void Update()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null || core.Phase != GamePhaseType.Lobby || core.OnLoadingProcess) return;
        _inLobby += Time.DeltaTime;
        // A new save's opening dialogue is skipped, as the player's skip button does.
        if (UIManager.InstanceOrNull?.CtrlDialogue is { IsSkipButtonShown: true, BtnSkip: { } skip }) skip.Press();
        // The opening dialogue and the entry's gifts come first (for at most a while).
        bool busy = (UIManager.InstanceOrNull?.IsOpenCharacterDialogue ?? false) || (UILobbyManager.InstanceOrNull?.IsOpenLobbyMenu() ?? false)
            || (UIManager.InstanceOrNull?.IsOpenCommonRewardResult ?? false);
        if (_inLobby < Delay || (busy && _inLobby < MaxWait)) return;
        Enabled = false;
        Open(EventGame);
    }

    /// <summary>Starts event game <paramref name="number"/> and opens its window; a message when there is no such game.</summary>
    public static bool Open(int number)
    {
        var core = CoreManager.InstanceOrNull;
        var ui = UIManager.InstanceOrNull;
        if (core == null || !core.StartEventGame(number))
        {
            ui?.AddFloatingSystemMessage($"No event game {number}");
            return false;
        }
        GuiEventGame.DeveloperSwitch = true;
        ui?.ShowEventGame();
        UILobbyManager.InstanceOrNull?.CtrlMainMenu?.UpdateEventGameIcon();
        return true;
    }
}
