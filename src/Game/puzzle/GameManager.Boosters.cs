using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    public const int BoosterExtraMoves = 3;

    /// <summary>The boosters chosen before the stage, placed while the stage gets ready.</summary>
    public IEnumerator<object?> ShowingBoostItemsProcess()
    {
        var view = ResultView;
        if (GameAdaptor.IsUsed(InGameItemType.Booster_EnhancedRocket))
        {
            if (view != null) yield return view.EnhancedRocketInfoProcess();
            else BoardSound.PlayLimited("Puzzle_RocketItem_Popup");
        }
        if (GameAdaptor.IsUsed(InGameItemType.Booster_Turn))
        {
            _remainMoveCount += BoosterExtraMoves;
            SendEvent_MoveCount();
            if (view != null) view.ShowActiveItemTurnInfo();
            else BoardSound.PlayLimited("Puzzle_TurnItem_Add");
            yield return new WaitForSeconds(1.0f);
        }
        // A lesson shows moves on cells of its own: boosters that take a cell come once it is over.
        if (_stageData is { Tutorial: true }) StartRoutine(PlaceBoostersAfterLessonProcess());
        else PlaceChosenBoosters();
    }

    private void PlaceChosenBoosters()
    {
        if (GameAdaptor.IsUsed(InGameItemType.Booster_Bomb)) PickBoosterBombTarget();
        if (GameAdaptor.IsUsed(InGameItemType.Booster_MirrorBall)) PickBoosterMirrorBallTarget();
    }

    private IEnumerator<object?> PlaceBoostersAfterLessonProcess()
    {
        if (!GameAdaptor.IsUsed(InGameItemType.Booster_Bomb) && !GameAdaptor.IsUsed(InGameItemType.Booster_MirrorBall)) yield break;
        yield return null; // the lesson starts once the stage is under way
        while (IsTutorialProcess || _board.InGameState == InGameStateType.InProgress && !IsBoardStable(0.1f)) yield return null;
        if (_board.InGameState == InGameStateType.InProgress) PlaceChosenBoosters();
    }

    public void PickBoosterBombTarget()
    {
        var cells = new List<Point>();
        GetAllBlocksByType(BlockType.Normal, true, cells);
        if (cells.Count == 0) return;
        if (cells.Count == 1) { PickBoosterMirrorBallTarget(); return; }
        BoardRandom.Shuffle(cells);
        bool iceCream = false, rocket = false;
        void Place(int index, bool first)
        {
            var c = cells[index];
            if (!iceCream) { PlaceBooster(c, 17); iceCream = true; cells.RemoveAt(index); }
            else { PlaceBooster(c, Rng.Range(0, 2) == 0 ? 1 : 18); rocket = true; }
            _ = first;
        }
        for (int i = cells.Count - 1; i >= 0 && !rocket; i--)
            if (GetBlockController(cells[i]) is { BlockType: BlockType.Normal, RandomNormal: true }) Place(i, true);
        for (int i = cells.Count - 1; i >= 0 && !rocket; i--)
        {
            if (i >= cells.Count) continue;
            if (GetBlockController(cells[i]) is { BlockType: BlockType.Normal }) Place(i, false);
        }
    }

    public void PickBoosterMirrorBallTarget()
    {
        var cells = new List<Point>();
        GetAllBlocksByType(BlockType.Normal, true, cells);
        if (cells.Count == 0) return;
        BoardRandom.Shuffle(cells);
        for (int i = cells.Count - 1; i >= 0; i--)
            if (GetBlockController(cells[i]) is { BlockType: BlockType.Normal, RandomNormal: true }) { PlaceBooster(cells[i], 25); return; }
        for (int i = cells.Count - 1; i >= 0; i--)
            if (GetBlockController(cells[i]) is { BlockType: BlockType.Normal }) { PlaceBooster(cells[i], 25); return; }
    }

    private void PlaceBooster(Point cell, int blockTypeId)
    {
        RequestChangeBlock(cell, blockTypeId);
        CreateBlastEffect(BlastShape.Spark, cell, 0, new Color(1, 0.95f, 0.5f, 1), 0.6f);
        BoardSound.PlayLimited("Puzzle_StartItem_Place");
    }
}
