using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The board operations the in-game interface calls that belong to the result and bomb-rush side of the board.
/// Each has a stand-in that works with the board as it is: retiring ends the stage through the board's result,
/// skipping the result is refused, and the clear gold reported by the HUD is kept here and paid once by the
/// interface. The board side replaces these when it runs its own result sequence.
/// </summary>
public static class InGameBoardLink
{
    /// <summary>Gives the stage up: at once, or after the heart-warning question.</summary>
    public static Action<bool> RequestRetireGame { get; set; } = DefaultRetire;

    /// <summary>Skips the bomb rush; false when there is none to skip.</summary>
    public static Func<bool> RequestSkipResult { get; set; } = () => false;

    /// <summary>Adds gold to this play's clear reward.</summary>
    public static Action<int> ProcessResultGold { get; set; } = gold => _resultGold += Math.Max(0, gold);

    /// <summary>This play's clear reward so far.</summary>
    public static Func<int> SuccessResultGold { get; set; } = () => _resultGold;

    /// <summary>True when the board runs its own success sequence (bomb rush, payment, success panel).</summary>
    public static Func<bool> BoardRunsSuccessSequence { get; set; } = () => false;

    private static int _resultGold;

    /// <summary>Forgets the stand-in's reward (a new stage scene).</summary>
    public static void ResetStage() => _resultGold = 0;

    public static void Reset()
    {
        RequestRetireGame = DefaultRetire;
        RequestSkipResult = () => false;
        ProcessResultGold = gold => _resultGold += Math.Max(0, gold);
        SuccessResultGold = () => _resultGold;
        BoardRunsSuccessSequence = () => false;
        _resultGold = 0;
    }

    private static void DefaultRetire(bool immediately)
    {
        var gm = GameManager.InstanceOrNull;
        if (gm == null || gm.InGameState != InGameStateType.InProgress) return;
        if (immediately) { gm.ProcessGameResult(false, true); return; }
        var ui = UIManager.InstanceOrNull;
        if (ui == null) { gm.ProcessGameResult(false, true); return; }
        ui.AddModalMessage(ModalDialogueType.HeartWarning, HudKit.T("Common/notice", "Notice"),
            HudKit.T("InGame/esc_heart_info", "Leave this stage? You will lose a heart."),
            () => { if (gm.IsAlive && gm.InGameState == InGameStateType.InProgress) gm.ProcessGameResult(false, true); }, null);
    }
}
