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

public class EvntAdGoldAcquired : GameEvent { }

public class EvntBookRewardAcquired : GameEvent
{
    /// <summary>Item key of the book.</summary>
    public string BookId = "";
}

public class EvntChapterCompleted : GameEvent
{
    public int ChapterNumber;
}

public class EvntHeartEvent : GameEvent { }

public class EvntInGameActiveItemState : GameEvent
{
    public ActiveItemState State;
    public InGameItemType ItemType;
}

public class EvntInGameBlockDestroyed : GameEvent
{
    public Point Coord;
    public BlockType BlockType;
    public BlockBreakType BreakType;
}

public class EvntInGameBlockSwap : GameEvent
{
    public Point CoordSource;
    public Point CoordTarget;
}

public class EvntInGameContinued : GameEvent { }

public class EvntInGameCoverDestroyed : GameEvent
{
    public Point Coord;
}

public class EvntInGameGoalParticleArrival : GameEvent
{
    public GameObjectiveType ObjectiveType;
    public BlockColorType ColorType;
}

public class EvntInGameItemUpdated : GameEvent
{
    public InGameItemType ItemType;
}

public class EvntInGameMirrorBallExplode : GameEvent
{
    public int ParentBlockId;
    public bool Grass;
}

public class EvntInGameMoveCount : GameEvent
{
    public int RemainMoveCount;
    public int MoveIndex;
}

public class EvntInGameObjectCount : GameEvent
{
    public Point Coord;
    public GameObjectiveType ObjectiveType;
    public BlockColorType ColorType;
    public int ClusterId;
    public int Count;
}

public class EvntInGameResult : GameEvent
{
    public bool Success;
    public bool Retire;
}

public class EvntInGameState : GameEvent
{
    public InGameStateType State;
}

public class EvntInGameTileDestroyed : GameEvent
{
    public Point Coord;
}

public class EvntInGameTouchBegan : GameEvent { }

public class EvntInGameWindSign : GameEvent { }

public class EvntInGameYoyoMove : GameEvent
{
    public Point CoordFrom;
    public Point CoordTo;
}

public class EvntInitialLoading : GameEvent
{
    public InitialLoadingState State;
    /// <summary>Loading progress, 0 to 100.</summary>
    public int Progress;
}

public class EvntLanguageChanged : GameEvent { }

public class EvntLoadingCoverPhase : GameEvent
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

public class EvntLobbyEnter : GameEvent
{
    public enum PhaseType { Start = 0, OnEnter = 1, OnEnter2 = 2, Enter = 3 }

    public PhaseType Phase;
}

public class EvntLobbyMenuOpen : GameEvent
{
    public LobbyGuiType GuiType;
}

public class EvntMoneyUpdated : GameEvent
{
    /// <summary>The currency that changed. <see cref="Common.MoneyType"/> has no zero value: raisers always set it.</summary>
    public MoneyType MoneyType;
}

public class EvntShopItemPurchased : GameEvent
{
    /// <summary>Key of the shop record.</summary>
    public string ShopItemKey = "";
}
