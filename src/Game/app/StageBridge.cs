using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// What the controller asks of the stage in the "InGame" scene: get ready for a stage number, load it,
/// enter it, and tell its state. The puzzle side fills these in; tests put their own.
/// </summary>
public static class StageBridge
{
    /// <summary>Called before the in-game scene loads, with the stage and mode to play.</summary>
    public static Action<int, GameMode> Prepare { get; set; } = (_, _) => { };

    /// <summary>The stage's loading routine once its scene is loaded; null when there is no stage.</summary>
    public static Func<IEnumerator<object?>?> InitialLoadingProcess { get; set; } = () => null;

    public static Action OnEnterGame { get; set; } = () => { };

    /// <summary>The running stage's state, or null without a stage.</summary>
    public static Func<InGameStateType?> InGameState { get; set; } = () => null;

    /// <summary>Why the stage could not be loaded (a missing or refused map); null when it loaded or there is no stage.</summary>
    public static Func<string?> LoadError { get; set; } = () => null;

    /// <summary>How many continues the running stage bought.</summary>
    public static Func<int> ContinueCount { get; set; } = () => 0;

    public static void Reset()
    {
        Prepare = (_, _) => { };
        InitialLoadingProcess = () => null;
        OnEnterGame = () => { };
        InGameState = () => null;
        LoadError = () => null;
        ContinueCount = () => 0;
    }
}
