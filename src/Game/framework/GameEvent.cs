using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// Base of every event of the bus. Event objects are pooled per type by <see cref="EventManager.GetEvent{T}"/>
/// and never cleared: a reused object keeps the values of its last use in every field the raiser leaves alone.
/// </summary>
public abstract class GameEvent
{
    /// <summary>Handed out to a raiser, waiting in the queue or being delivered; false while it rests in its pool.</summary>
    public bool Occupied;

    // How many times the object stands in the queue and how deep it is being delivered; the bus never frees
    // an object that is still on its way.
    internal int QueuedCount;
    internal int DeliveryDepth;
}

public sealed class EvntAdGoldAcquired : GameEvent { }

public sealed class EvntBookRewardAcquired : GameEvent
{
    /// <summary>Item key of the book.</summary>
    public string BookId = "";
}

public sealed class EvntChapterCompleted : GameEvent
{
    public int ChapterNumber;
}

public sealed class EvntHeartEvent : GameEvent { }

public sealed class EvntInGameActiveItemState : GameEvent
{
    public ActiveItemState State;
    public InGameItemType ItemType;
}

public sealed class EvntInGameBlockDestroyed : GameEvent
{
    public Point Coord;
    public BlockType BlockType;
    public BlockBreakType BreakType;
}

public sealed class EvntInGameBlockSwap : GameEvent
{
    public Point CoordSource;
    public Point CoordTarget;
}

public sealed class EvntInGameContinued : GameEvent { }

public sealed class EvntInGameCoverDestroyed : GameEvent
{
    public Point Coord;
}

public sealed class EvntInGameGoalParticleArrival : GameEvent
{
    public GameObjectiveType ObjectiveType;
    public BlockColorType ColorType;
}

public sealed class EvntInGameItemUpdated : GameEvent
{
    public InGameItemType ItemType;
}

public sealed class EvntInGameMirrorBallExplode : GameEvent
{
    public int ParentBlockId;
    public bool Grass;
}

public sealed class EvntInGameMoveCount : GameEvent
{
    public int RemainMoveCount;
    public int MoveIndex;
}

public sealed class EvntInGameObjectCount : GameEvent
{
    public Point Coord;
    public GameObjectiveType ObjectiveType;
    public BlockColorType ColorType;
    public int ClusterId;
    public int Count;
}

public sealed class EvntInGameResult : GameEvent
{
    public bool Success;
    public bool Retire;
}

public sealed class EvntInGameState : GameEvent
{
    public InGameStateType State;
}

public sealed class EvntInGameTileDestroyed : GameEvent
{
    public Point Coord;
}

public sealed class EvntInGameTouchBegan : GameEvent { }

public sealed class EvntInGameWindSign : GameEvent { }

public sealed class EvntInGameYoyoMove : GameEvent
{
    public Point CoordFrom;
    public Point CoordTo;
}

public sealed class EvntInitialLoading : GameEvent
{
    public InitialLoadingState State;
    /// <summary>Loading progress, 0 to 100.</summary>
    public int Progress;
}

public sealed class EvntLanguageChanged : GameEvent { }

public sealed class EvntLoadingCoverPhase : GameEvent
{
    public enum PhaseType
    {
        /// <summary>The transition cover starts to hide.</summary>
        Start = 0,
        /// <summary>Its exit animation reached its exit point.</summary>
        OnExit = 1,
        /// <summary>The cover is gone.</summary>
        Exit = 2,
    }

    public PhaseType Phase;
    /// <summary>Whether the transition enters a stage.</summary>
    public bool EnterGame;
}

public sealed class EvntLobbyEnter : GameEvent
{
    public enum PhaseType { Start = 0, OnEnter = 1, OnEnter2 = 2, Enter = 3 }

    public PhaseType Phase;
}

public sealed class EvntLobbyMenuOpen : GameEvent
{
    public LobbyGuiType GuiType;
}

public sealed class EvntMoneyUpdated : GameEvent
{
    /// <summary>The currency that changed. <see cref="Common.MoneyType"/> has no zero value: raisers always set it.</summary>
    public MoneyType MoneyType;
}

public sealed class EvntShopItemPurchased : GameEvent
{
    /// <summary>Key of the shop record.</summary>
    public string ShopItemKey = "";
}
