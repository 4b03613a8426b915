using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The parts of the in-game interface the stage result and the boosters wait for. The interface implements it
/// when it has those screens; without it the board plays a short stand-in of its own.
/// </summary>
public interface IInGameResultView
{
    /// <summary>The success banner and the switch of the main menu to its result mode (which reports the clear gold).</summary>
    IEnumerator<object?> SuccessResultProcess(int moveCount);
    /// <summary>A particle from the move counter to the cell; on arrival it turns the cell's block into a bomb.</summary>
    void CreateMoveCountParticle(Point destCoord);
    void ProgressResultCount();
    void ShowSuccessPanel();
    IEnumerator<object?> EnhancedRocketInfoProcess();
    void ShowActiveItemTurnInfo();
}

/// <summary>The in-game interface's own screens and flights, as the result sequence and the boosters use them.</summary>
internal sealed class HudResultView : IInGameResultView
{
    private readonly UIGameManager _ui;
    private HudResultView(UIGameManager ui) { _ui = ui; }

    /// <summary>The interface's screens, when the interface has built them.</summary>
    public static IInGameResultView? Find()
    {
        var ui = UIGameManager.InstanceOrNull;
        if (ui == null) return null;
        if (ui is IInGameResultView own) return own;
        return ui.CtrlMainMenu != null ? new HudResultView(ui) : null;
    }

    public IEnumerator<object?> SuccessResultProcess(int moveCount) => _ui.SuccessResultProcess(moveCount);
    public void CreateMoveCountParticle(Point destCoord) => _ui.CreateMoveCountParticle(destCoord);
    public void ProgressResultCount() => _ui.ProgressResultCount();
    public void ShowSuccessPanel() => _ui.ShowSuccessPanel();
    public IEnumerator<object?> EnhancedRocketInfoProcess() => _ui.EnhancedRocketInfoProcess();
    public void ShowActiveItemTurnInfo() => _ui.ShowActiveItemTurnInfo();
}
