/*
 * Holds the enums, the reward record and the constants that game code shares. Several enums start
 * at -1 and others at 0 or 1, so a field left unset does not mean "none" in each of them.
 */
namespace Brindlemoor.Common;

/// <summary>
/// An unset value is Normal, not None, so "no block" has to be assigned explicitly.
/// </summary>
public enum BlockType
{
    None = -1, Normal = 0, RocketHorizontal = 1, RocketVertical = 2, Popcorn = 3, IceCream = 4, MirrorBall = 5,
    SpecialDocMaker = 6, SpecialDocument = 7, SpecialOffWork = 8, CoverBox = 9, CoverChain = 10,
    TileIce = 11, TileIceObject = 12, TileConveyorBelt = 13, TileGrass = 14, Yoyo = 15, YoyoGoal = 16,
}

/// <summary>
/// Zero is Red here, so an unset colour reads as a real one.
/// </summary>
public enum BlockColorType { None = -1, Red = 0, Orange = 1, Yellow = 2, Green = 3, Blue = 4, Purple = 5 }

public enum BlockBreakType { Self = 0, Clustering = 1, Change = 2 }

public enum ClusterType { Row5 = 0, Cross = 1, Row4 = 2, Box = 3, Row3 = 4 }

/// <summary>
/// Opposite directions sit in pairs, 0 with 1 and 2 with 3.
/// </summary>
public enum DirectionType { None = -1, Bottom = 0, Top = 1, Right = 2, Left = 3 }

/// <summary>
/// None takes 0, which puts each BlockNormal value one above its suffix: BlockNormal0 is 1,
/// BlockNormal5 is 6.
/// </summary>
public enum GameObjectiveType
{
    None = 0, BlockNormal0 = 1, BlockNormal1 = 2, BlockNormal2 = 3, BlockNormal3 = 4, BlockNormal4 = 5, BlockNormal5 = 6,
    Document = 7, OffWork = 8, Box = 9, IceObject = 10, Yoyo = 11, Grass = 12,
}

/// <summary>
/// Values 0 to 3 are the boosters the stage dialogs offer, in slot order; the Play items follow
/// from 4.
/// </summary>
public enum InGameItemType
{
    None = -1, Booster_Bomb = 0, Booster_MirrorBall = 1, Booster_Turn = 2, Booster_EnhancedRocket = 3,
    Play_Hammer1 = 4, Play_Hammer2 = 5, Play_Hammer3 = 6,
}

public enum ActiveItemState { None = -1, Casting = 0, StartHit = 1, Hit = 2, Cancel = 3 }

public enum InGameStateType { Loading = 0, LoadingComplete = 1, Ready = 2, InProgress = 3, Result = 4, Reshuffle = 5 }

public enum GameMode { None = 0, Normal = 1, Event = 2 }

public enum GamePhaseType { Loading = 0, Lobby = 1, InGame = 2, Tutorial = 3 }

public enum InitialLoadingState { Start = 0, LoadingProgress = 1, LoginToServer = 2, OnComplete1 = 3, OnComplete2 = 4, Complete = 5 }

public enum LobbyGuiType
{
    MainMenu = 0, LevelInfo = 1, Option = 2, RescueCenter = 3, AnimalDetailInfo = 4, Shop = 5, HeartShop = 6,
    NoAdsShop = 7, FirstLimitedShop = 8, WeeklyReward = 9, EventGame = 10,
}

public enum ModalDialogueType { OK = 0, YESNO = 1, HeartWarning = 2, ApplicationQuit = 3 }

/// <summary>
/// These numbers are not reward type codes: Gold is 2 here but 3 as a reward, where 2 means
/// heart-event minutes. No member is 0.
/// </summary>
public enum MoneyType { Heart = 1, Gold = 2, Gem = 3 }

public enum TutorialRecommendType { None = 0, Basic = 1, Swap = 2, Use = 3 }

public enum TutorialType { None = -1, InitialEntrance = 0 }

/// <summary>One reward: a type code (1 hearts, 2 heart-event minutes, 3 gold, 11-17 items, 91/92 ad removal) and a count.</summary>
public struct CommonRewardInfo
{
    /// <summary>
    /// A default record has type 0, which is none of the listed codes.
    /// </summary>
    public int RewardType;
    public int Count;

    public CommonRewardInfo(int rewardType, int count) { RewardType = rewardType; Count = count; }
}

/// <summary>Game constants.</summary>
public static class Drubek
{
    public const int EVENTGAME_STAGE_MAX = 5;
    public const float ROOM_GRID_CELL_UNIT = 0.73f;
    public const int ICECREAM_EXPLOSION_RADIUS = 2;
    public const int POPCORN_EXPLOSION_RADIUS = 1;
}
