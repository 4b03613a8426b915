using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// What a block hears of the board while it is in use: the hammer's state, a mirror ball's sweep going off, a move
/// made and the in-game state. The handlers are made once: a pooled block listens each time it is taken from the pool
/// and stops when it goes back.
/// </summary>
internal sealed class BlockListeners(
    EventManager.EventDelegate<EvntInGameActiveItemState> activeItemState,
    EventManager.EventDelegate<EvntInGameMirrorBallExplode> mirrorBallExplode,
    EventManager.EventDelegate<EvntInGameMoveCount> moveCount,
    EventManager.EventDelegate<EvntInGameState> inGameState)
{
    public void Listen()
    {
        BoardEvents.Listen(activeItemState);
        BoardEvents.Listen(mirrorBallExplode);
        BoardEvents.Listen(moveCount);
        BoardEvents.Listen(inGameState);
    }

    public void Unlisten()
    {
        BoardEvents.Unlisten(activeItemState);
        BoardEvents.Unlisten(mirrorBallExplode);
        BoardEvents.Unlisten(moveCount);
        BoardEvents.Unlisten(inGameState);
    }
}
