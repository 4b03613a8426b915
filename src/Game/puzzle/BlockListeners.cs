using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// What a block hears of the board while it is in use: the hammer's state, a mirror ball's sweep going off, a move
/// made and the in-game state. The handlers are made once, as kept handlers of the bus (it works out once how it tells
/// each apart): a pooled block listens each time it is taken from the pool and stops when it goes back.
/// </summary>
internal sealed class BlockListeners(
    EventManager.EventDelegate<EvntInGameActiveItemState> activeItemState,
    EventManager.EventDelegate<EvntInGameMirrorBallExplode> mirrorBallExplode,
    EventManager.EventDelegate<EvntInGameMoveCount> moveCount,
    EventManager.EventDelegate<EvntInGameState> inGameState)
{
    private readonly EventManager.Handler<EvntInGameActiveItemState> _activeItemState = new(activeItemState);
    private readonly EventManager.Handler<EvntInGameMirrorBallExplode> _mirrorBallExplode = new(mirrorBallExplode);
    private readonly EventManager.Handler<EvntInGameMoveCount> _moveCount = new(moveCount);
    private readonly EventManager.Handler<EvntInGameState> _inGameState = new(inGameState);

    public void Listen()
    {
        BoardEvents.Listen(_activeItemState);
        BoardEvents.Listen(_mirrorBallExplode);
        BoardEvents.Listen(_moveCount);
        BoardEvents.Listen(_inGameState);
    }

    public void Unlisten()
    {
        BoardEvents.Unlisten(_activeItemState);
        BoardEvents.Unlisten(_mirrorBallExplode);
        BoardEvents.Unlisten(_moveCount);
        BoardEvents.Unlisten(_inGameState);
    }
}
