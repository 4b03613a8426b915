/*
 * Builds the board's outgoing events and hands them to the event bus through BoardEvents. Each
 * method gets an event object, copies its arguments into it and only then passes it to Queue or
 * Trigger, so listeners see it filled in. Without a bus in the scene Get returns null and the
 * notice is dropped, so callers need no check of their own.
 */
using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// What the board tells the interface and the lessons: one method for each in-game event it sends, each queued
/// (delivered with the frame's other events) or triggered (delivered at once) as it always was.
/// </summary>
internal static class BoardNotices
{
    public static void InGameState(InGameStateType state)
    {
        var e = BoardEvents.Get<EvntInGameState>();
        if (e == null) return;
        e.State = state;
        BoardEvents.Queue(e);
    }

    public static void WindSign()
    {
        var e = BoardEvents.Get<EvntInGameWindSign>();
        if (e != null) BoardEvents.Queue(e);
    }

    public static void TouchBegan()
    {
        var e = BoardEvents.Get<EvntInGameTouchBegan>();
        if (e != null) BoardEvents.Trigger(e);
    }

    /// <summary>
    /// Both arguments are plain ints, so a swapped pair would still compile: moves left come first,
    /// moves made second.
    /// </summary>
    public static void MoveCount(int left, int made)
    {
        var e = BoardEvents.Get<EvntInGameMoveCount>();
        if (e == null) return;
        e.RemainMoveCount = left;
        e.MoveIndex = made;
        BoardEvents.Queue(e);
    }

    public static void ObjectiveUpdated(GameObjectiveType type, BlockColorType color, Point coord, int clusterId, int count)
    {
        var e = BoardEvents.Get<EvntInGameObjectCount>();
        if (e == null) return;
        e.ObjectiveType = type;
        e.ColorType = color;
        e.Coord = coord;
        e.ClusterId = clusterId;
        e.Count = count;
        BoardEvents.Queue(e);
    }

    /// <summary>
    /// Triggered, so handlers run inside this call and whatever they change is already in place
    /// when the caller goes on.
    /// </summary>
    public static void BlockDestroyed(Point coord, BlockType blockType, BlockBreakType breakType)
    {
        var e = BoardEvents.Get<EvntInGameBlockDestroyed>();
        if (e == null) return;
        e.Coord = coord;
        e.BlockType = blockType;
        e.BreakType = breakType;
        BoardEvents.Trigger(e);
    }

    /// <summary>
    /// Queued, unlike the block and tile notices: one sent just before a BlockDestroyed still
    /// reaches listeners after it.
    /// </summary>
    public static void CoverDestroyed(Point coord)
    {
        var e = BoardEvents.Get<EvntInGameCoverDestroyed>();
        if (e == null) return;
        e.Coord = coord;
        BoardEvents.Queue(e);
    }

    public static void TileDestroyed(Point coord)
    {
        var e = BoardEvents.Get<EvntInGameTileDestroyed>();
        if (e == null) return;
        e.Coord = coord;
        BoardEvents.Trigger(e);
    }

    public static void MirrorBallExplode(int parentBlockId, bool grass)
    {
        var e = BoardEvents.Get<EvntInGameMirrorBallExplode>();
        if (e == null) return;
        e.ParentBlockId = parentBlockId;
        e.Grass = grass;
        BoardEvents.Queue(e);
    }
}
