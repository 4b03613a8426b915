using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The board operations the in-game interface calls for retiring, skipping the result and the clear gold. They go
/// to the running board; tests put their own in to watch what the interface asks for.
/// </summary>
public static class InGameBoardLink
{
    /// <summary>Gives the stage up: at once, or after the heart-warning question.</summary>
    public static Action<bool> RequestRetireGame { get; set; } = DefaultRetire;

    /// <summary>Skips the bomb rush; false when there is none to skip.</summary>
    public static Func<bool> RequestSkipResult { get; set; } = DefaultSkip;

    /// <summary>Adds gold to this play's clear reward.</summary>
    public static Action<int> ProcessResultGold { get; set; } = DefaultResultGold;

    /// <summary>This play's clear reward so far.</summary>
    public static Func<int> SuccessResultGold { get; set; } = DefaultSuccessGold;

    /// <summary>Pays this play's clear gold once more (the double reward); false when there is nothing to double.</summary>
    public static Func<bool> DoubleSuccessResultGold { get; set; } = DefaultDouble;

    /// <summary>True while the board runs its own success sequence (bomb rush, payment, success panel).</summary>
    public static Func<bool> BoardRunsSuccessSequence { get; set; } = () => false;

    public static void Reset()
    {
        BoardRunsSuccessSequence = () => false;
        RequestRetireGame = DefaultRetire;
        RequestSkipResult = DefaultSkip;
        ProcessResultGold = DefaultResultGold;
        SuccessResultGold = DefaultSuccessGold;
        DoubleSuccessResultGold = DefaultDouble;
    }

    private static void DefaultRetire(bool immediately) => GameManager.InstanceOrNull?.RequestRetireGame(immediately);
    private static bool DefaultSkip() => GameManager.InstanceOrNull?.RequestSkipResult() ?? false;
    private static void DefaultResultGold(int gold) => GameManager.InstanceOrNull?.ProcessResultGold(gold);
    private static bool DefaultDouble() => GameManager.InstanceOrNull?.DoubleSuccessResultGold() ?? false;
    private static int DefaultSuccessGold() => GameManager.InstanceOrNull?.SuccessResultGold ?? 0;
}
