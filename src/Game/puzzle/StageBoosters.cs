using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The boosters chosen before the stage (<see cref="GameAdaptor"/>), brought onto the board while it gets ready:
/// the enhanced rockets' notice, the extra moves, and the bombs and mirror ball placed on random normal blocks
/// (after the lesson on a lesson stage, which shows moves on cells of its own).
/// </summary>
public sealed class StageBoosters
{
    public const int ExtraMoves = 3;

    private readonly GameManager _gm;
    private readonly MoveBudget _moves;

    public StageBoosters(GameManager gm, MoveBudget moves)
    {
        _gm = gm;
        _moves = moves;
    }

    public IEnumerator<object?> ShowProcess()
    {
        var view = StageResult.View;
        if (GameAdaptor.IsUsed(InGameItemType.Booster_EnhancedRocket))
        {
            if (view != null) yield return view.EnhancedRocketInfoProcess();
            else BoardSound.PlayLimited("Puzzle_RocketItem_Popup");
        }
        if (GameAdaptor.IsUsed(InGameItemType.Booster_Turn))
        {
            _moves.Add(ExtraMoves);
            _gm.SendEvent_MoveCount();
            if (view != null) view.ShowActiveItemTurnInfo();
            else BoardSound.PlayLimited("Puzzle_TurnItem_Add");
            yield return new WaitForSeconds(1.0f);
        }
        if (_gm.StageData is { Tutorial: true }) _gm.StartRoutine(PlaceAfterLessonProcess());
        else PlaceChosen();
    }

    private void PlaceChosen()
    {
        if (GameAdaptor.IsUsed(InGameItemType.Booster_Bomb)) PickBombTarget();
        if (GameAdaptor.IsUsed(InGameItemType.Booster_MirrorBall)) PickMirrorBallTarget();
    }

    private IEnumerator<object?> PlaceAfterLessonProcess()
    {
        if (!GameAdaptor.IsUsed(InGameItemType.Booster_Bomb) && !GameAdaptor.IsUsed(InGameItemType.Booster_MirrorBall)) yield break;
        yield return null; // the lesson starts once the stage is under way
        while (_gm.IsTutorialProcess || _gm.InGameState == InGameStateType.InProgress && !_gm.IsBoardStable(0.1f)) yield return null;
        if (_gm.InGameState == InGameStateType.InProgress) PlaceChosen();
    }

    /// <summary>An ice cream and a rocket on two normal blocks (the spawned colours first); a mirror ball when only one is left.</summary>
    public void PickBombTarget()
    {
        var cells = new List<Point>();
        _gm.Census.CellsOfType(BlockType.Normal, true, cells);
        if (cells.Count == 0) return;
        if (cells.Count == 1) { PickMirrorBallTarget(); return; }
        BoardRandom.Shuffle(cells);
        bool iceCream = false, rocket = false;
        void Place(int index)
        {
            var c = cells[index];
            if (!iceCream) { PlaceBooster(c, 17); iceCream = true; cells.RemoveAt(index); }
            else { PlaceBooster(c, Rng.Range(0, 2) == 0 ? 1 : 18); rocket = true; }
        }
        for (int i = cells.Count - 1; i >= 0 && !rocket; i--)
            if (_gm.GetBlockController(cells[i]) is { BlockType: BlockType.Normal, RandomNormal: true }) Place(i);
        for (int i = cells.Count - 1; i >= 0 && !rocket; i--)
        {
            if (i >= cells.Count) continue;
            if (_gm.GetBlockController(cells[i]) is { BlockType: BlockType.Normal }) Place(i);
        }
    }

    /// <summary>A mirror ball on one normal block (a spawned colour first).</summary>
    public void PickMirrorBallTarget()
    {
        var cells = new List<Point>();
        _gm.Census.CellsOfType(BlockType.Normal, true, cells);
        if (cells.Count == 0) return;
        BoardRandom.Shuffle(cells);
        for (int i = cells.Count - 1; i >= 0; i--)
            if (_gm.GetBlockController(cells[i]) is { BlockType: BlockType.Normal, RandomNormal: true }) { PlaceBooster(cells[i], 25); return; }
        for (int i = cells.Count - 1; i >= 0; i--)
            if (_gm.GetBlockController(cells[i]) is { BlockType: BlockType.Normal }) { PlaceBooster(cells[i], 25); return; }
    }

    private void PlaceBooster(Point cell, int blockTypeId)
    {
        _gm.RequestChangeBlock(cell, blockTypeId);
        _gm.Effects.Blast(BlastShape.Spark, cell, 0, new Color(1, 0.95f, 0.5f, 1), 0.6f);
        BoardSound.PlayLimited("Puzzle_StartItem_Place");
    }
}
