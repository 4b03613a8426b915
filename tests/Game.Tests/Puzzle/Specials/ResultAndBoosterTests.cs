/*
 * Drives a stage to its end and checks what the result gold pays, then checks what boosters put on
 * the board at the start. The result tests share a board won by one swap, step the game until the
 * success sequence reaches a given phase, and compare the gold counted with the gold paid. The
 * phase matters: bombs pay during the rush, a skip is accepted then, and once the sequence is done
 * only the doubling may change the sum. The booster tests register their items before the game is
 * entered, as the pieces are placed on entry.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>The success sequence (bomb rush, result gold, skip, doubling) and the boosters placed at the stage's start.</summary>
public class ResultAndBoosterTests : SpecialsTestBase
{
    // Dragging (2,1) up onto (2,0) makes R R R in the top row: the three reds of the goal.
    private static string[] OneSwapToWin() => Board(9, 9, (0, 0, 'R'), (1, 0, 'R'), (2, 1, 'R'), (2, 0, 'G'));

    /// <summary>
    /// The goal is three reds, just what the one match breaks, so the first swap wins and leaves
    /// moves - 1 for the rush.
    /// </summary>
    private static BoardHarness Winnable(int moves) =>
        BoardHarness.FromLayout(new BoardLayout(OneSwapToWin()), StageSettings.Uniform(moves).WithGoal(GameObjectiveType.BlockNormal0, 3));

    [Theory]
    [InlineData(BlockBreakType.Self, BlockType.RocketVertical, 1)]
    [InlineData(BlockBreakType.Clustering, BlockType.Popcorn, 1)]
    [InlineData(BlockBreakType.Change, BlockType.RocketVertical, 0)] // a bomb a mirror ball turned into another
    [InlineData(BlockBreakType.Self, BlockType.Normal, 0)]
    public void EachBombBrokenDuringTheRushPaysAGoldUnlessItWasChanged(BlockBreakType breakType, BlockType type, int paid)
    {
        var h = Winnable(10);
        Assert.True(h.Swap(new Point(2, 1), new Point(2, 0)), h.ToString());
        Assert.True(GameLoop.StepUntil(() => h.Board.Ending.Success.Phase == GameManager.SuccessResultPhase.BombRush, 60 * 30));
        var bus = EventManager.InstanceOrNull!;
        // Gold may already have been counted when the rush starts, so only the difference made by
        // the event is checked.
        int before = h.Board.SuccessResultGold;
        var e = bus.GetEvent<EvntInGameBlockDestroyed>();
        e.Coord = new Point(4, 4);
        e.BlockType = type;
        e.BreakType = breakType;
        // The event is sent by hand instead of breaking a real bomb, which allows any pairing of
        // type and break reason. The gold is read with no step between, so the listener has to
        // count it at once.
        bus.TriggerEvent(e);
        Assert.Equal(before + paid, h.Board.SuccessResultGold);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(1)]
    public void WonStageTurnsItsMovesIntoBombsSetsThemOffAndPaysOnce(int moves)
    {
        var h = Winnable(moves);
        int rushBombs = 0;
        // Added before the swap so that no break is missed. The state check drops bombs broken
        // during play, and bombs that were merely changed are left out because they pay nothing.
        EventManager.InstanceOrNull!.AddListener<EvntInGameBlockDestroyed>(e =>
        {
            if (h.State != InGameStateType.Result || !GameUtility.IsBombBlock(e.BlockType)) return;
            if (e.BreakType != BlockBreakType.Change) rushBombs++;
        });
        Assert.True(h.Swap(new Point(2, 1), new Point(2, 0)), h.ToString());
        Assert.True(GameLoop.StepUntil(() => h.State == InGameStateType.Result, 60 * 20), h.ToString());
        Assert.True(h.Board.Ending.Outcome);
        Assert.Equal(moves - 1, h.Moves);
        Assert.True(GameLoop.StepUntil(() => h.Board.Ending.Success.Phase == GameManager.SuccessResultPhase.Done, 60 * 90), $"phase {h.Board.Ending.Success.Phase}\n{h}");
        Assert.DoesNotContain(h.Board.Census.All, b => GameUtility.IsBombBlock(b.BlockType));
        // Ten moves leave nine, so at least nine bombs must break; blasts and falls can add more,
        // and 200 is only a loose ceiling. With one move none is left over and no bomb may appear.
        if (moves == 1) Assert.Equal(0, rushBombs);
        else Assert.InRange(rushBombs, moves - 1, 200);
        Assert.Equal(h.Board.SuccessResultGold, h.Board.Ending.Success.Gold.Paid);
        // Each bomb counted above is worth one gold, so the sum paid can never be lower than their
        // number.
        Assert.True(h.Board.Ending.Success.Gold.Paid >= rushBombs);

        // Skipping is over; doubling pays once more, and only once.
        Assert.False(h.Board.RequestSkipResult());
        // Read before doubling, because the call raises this same total: a gold of 12 must read 24
        // after the first call and still 24 after the second.
        int gold = h.Board.SuccessResultGold;
        Assert.True(h.Board.DoubleSuccessResultGold());
        Assert.Equal(2 * gold, h.Board.SuccessResultGold);
        Assert.Equal(2 * gold, h.Board.Ending.Success.Gold.Paid);
        Assert.False(h.Board.DoubleSuccessResultGold());
        Assert.Equal(2 * gold, h.Board.Ending.Success.Gold.Paid);
    }

    /// <summary>The one-swap win with an uncovered rocket at (5,5) and a rocket under a box at (7,1).</summary>
    private static BoardHarness WinnableWithBombs(int moves)
    {
        var layout = new BoardLayout(Board(9, 9, (0, 0, 'R'), (1, 0, 'R'), (2, 1, 'R'), (2, 0, 'G'), (5, 5, 'V'), (7, 1, 'H')));
        // The tile goes over the rocket already laid out at (7, 1); the bomb stays on the board
        // but is shut in until a blast opens the cover.
        layout.Tiles.Add((7, 1, BoardLayout.WallFirstGid + 4));
        return BoardHarness.FromLayout(layout, StageSettings.Uniform(moves).WithGoal(GameObjectiveType.BlockNormal0, 3));
    }

    [Fact]
    public void A_skip_pays_the_clear_reward_a_gold_for_each_bomb_on_the_board_covered_too_and_one_for_each_move_left()
    {
        var h = WinnableWithBombs(10);
        // Checked first, since the sum below only shows that covered bombs are paid if this one
        // really is covered.
        Assert.True(h.BoardState.HasCover(new Point(7, 1)));
        Assert.True(h.Swap(new Point(2, 1), new Point(2, 0)));
        // The skip comes as soon as the rush phase is seen, while the moves left are still whole
        // and both rockets still stand.
        Assert.True(GameLoop.StepUntil(() => h.Board.Ending.Success.Phase == GameManager.SuccessResultPhase.BombRush, 60 * 30));
        Assert.True(h.Board.RequestSkipResult());
        // 9 moves were left after the winning swap, and two bombs stood on the board.
        Assert.Equal(h.Board.Ending.Success.ClearReward() + 2 + 9, h.Board.Ending.Success.Gold.Paid);
    }

    [Fact]
    public void The_rush_leaves_covered_bombs_alone_pays_once_the_board_has_rested_and_counts_nothing_after()
    {
        // The winning swap is the last move: no move turns into a bomb whose blast could open the box.
        var h = WinnableWithBombs(1);
        Assert.True(h.Swap(new Point(2, 1), new Point(2, 0)));
        float? restedWhenPaid = null;
        Assert.True(GameLoop.StepUntil(() =>
        {
            // The condition doubles as a probe: it runs on each step and keeps the rest time of
            // the first step on which gold has been paid.
            if (restedWhenPaid == null && h.Board.Ending.Success.Gold.Paid > 0) restedWhenPaid = h.Board.Rest.StableSeconds;
            return h.Board.Ending.Success.Phase == GameManager.SuccessResultPhase.Done;
        }, 60 * 90), h.ToString());
        // If nothing was ever paid the value is still null, the comparison is false and the test
        // fails, so no separate null check is needed.
        Assert.True(restedWhenPaid > 1.5f, $"paid after {restedWhenPaid} s of rest");
        Assert.Equal(BlockType.RocketHorizontal, h.BlockAt(7, 1)?.BlockType); // still under its box
        Assert.Null(h.Board.Census.All.FirstOrDefault(b => b.BlockType == BlockType.RocketVertical));

        int gold = h.Board.SuccessResultGold;
        // The sequence is done by now, so gold offered late must change neither the count nor the
        // sum already paid.
        h.Board.ProcessResultGold(50);
        Assert.Equal(gold, h.Board.SuccessResultGold);
        Assert.Equal(gold, h.Board.Ending.Success.Gold.Paid);
    }

    [Fact]
    public void Nothing_is_counted_towards_the_result_gold_after_a_failure()
    {
        // The same swap breaks three reds, but the goal asks for another colour and this was the
        // only move, so the stage ends in failure.
        var h = BoardHarness.FromLayout(new BoardLayout(OneSwapToWin()), StageSettings.Uniform(1).WithGoal(GameObjectiveType.BlockNormal1, 99));
        Assert.True(h.Swap(new Point(2, 1), new Point(2, 0)));
        Assert.True(GameLoop.StepUntil(() => h.State == InGameStateType.Result, 60 * 20));
        Assert.False(h.Board.Ending.Outcome);
        h.Board.ProcessResultGold(50);
        Assert.Equal(0, h.Board.SuccessResultGold);
    }

    [Fact]
    public void SkippingTheRushPaysWhatTheMovesWouldHaveMadeAndTheRushNeverPaysAgain()
    {
        var h = Winnable(10);
        Assert.True(h.Swap(new Point(2, 1), new Point(2, 0)));
        Assert.True(GameLoop.StepUntil(() => h.Board.Ending.Success.Phase == GameManager.SuccessResultPhase.BombRush, 60 * 30));
        // Worked out before the skip, which ends the rush and may change these values. The larger
        // side wins, so a player who has already earned more than the estimate does not lose it.
        int expected = Math.Max(h.Board.Ending.Success.ClearReward() + h.Board.Ending.Success.BombCount + h.Board.RemainMoveCount, h.Board.SuccessResultGold);
        Assert.True(h.Board.RequestSkipResult());
        Assert.Equal(GameManager.SuccessResultPhase.Done, h.Board.Ending.Success.Phase);
        Assert.Equal(expected, h.Board.Ending.Success.Gold.Paid);
        // Nine moves are left after the winning swap and each is worth one gold, which sets the
        // floor.
        Assert.True(expected >= 9);
        // Lets the game run on well after the skip, to show that a rush cut short does not carry
        // on and pay a second time.
        h.StepSeconds(20);
        Assert.Equal(expected, h.Board.Ending.Success.Gold.Paid);
        Assert.False(h.Board.RequestSkipResult());
    }

    [Fact]
    public void RetireOnlyWhilePlaying()
    {
        var h = Open(Board());
        h.Board.RequestRetireGame(true);
        Assert.Equal(InGameStateType.Result, h.State);
        Assert.False(h.Board.Ending.Outcome);
        // The stage is already over, so the second request must be ignored; the phase stays None
        // because a retired stage never starts the success sequence.
        h.Board.RequestRetireGame(true);
        Assert.Equal(GameManager.SuccessResultPhase.None, h.Board.Ending.Success.Phase);
    }

    // ---- boosters ----

    private static BoardHarness WithBoosters(string[] rows, params InGameItemType[] boosters)
    {
        // The board is built but not entered, because boosters registered after entry would come
        // too late to be placed. The adaptor must therefore exist and hold them before OnEnterGame
        // runs.
        var h = BoardHarness.FromLayout(new BoardLayout(rows) { HolesOnTopRow = false }, enter: false);
        var adaptor = new GameObject("GameAdaptor").AddComponent<GameAdaptor>();
        foreach (var b in boosters) Assert.True(adaptor.RegisterBoostItem(b));
        h.Board.OnEnterGame();
        Assert.True(GameLoop.StepUntil(() => h.State == InGameStateType.InProgress, 60 * 20));
        return h;
    }

    private static int Kind(BoardHarness h, params BlockType[] kinds) => h.Board.Census.All.Count(b => kinds.Contains(b.BlockType));

    [Fact]
    public void BombBoosterPutsAnIceCreamAndARocketOnRandomColourBlocks()
    {
        // The '?' cells are the blocks of random colour. There are three of them for two bombs, so
        // the placing has a choice but must not stray to a fixed colour.
        var rows = Board(9, 9, (1, 1, '?'), (6, 2, '?'), (3, 7, '?'));
        var h = WithBoosters(rows, InGameItemType.Booster_Bomb);
        Assert.Equal(1, Kind(h, BlockType.IceCream));
        Assert.Equal(1, Kind(h, BlockType.RocketHorizontal, BlockType.RocketVertical));
        var random = new[] { new Point(1, 1), new Point(6, 2), new Point(3, 7) };
        Assert.All(h.Board.Census.All.Where(b => GameUtility.IsBombBlock(b.BlockType)), b => Assert.Contains(b.Coord, random));
        Assert.Equal(99, h.Moves);
    }

    [Fact]
    public void BoostersTogetherPlaceThePairTheBallAndThreeMoreMoves()
    {
        var h = WithBoosters(Board(), InGameItemType.Booster_Bomb, InGameItemType.Booster_MirrorBall, InGameItemType.Booster_Turn);
        // This board has no '?' cells, yet the bombs still arrive: random blocks are preferred,
        // not required.
        Assert.Equal(1, Kind(h, BlockType.IceCream));
        Assert.Equal(1, Kind(h, BlockType.MirrorBall));
        Assert.Equal(1, Kind(h, BlockType.RocketHorizontal, BlockType.RocketVertical));
        Assert.Equal(99 + 3, h.Moves); // the turn booster's three extra moves
    }

    [Fact]
    public void BombBoosterOnABoardWithOneNormalBlockMakesAMirrorBall()
    {
        // The booster needs two blocks for its pair and finds one. It turns that block into a
        // mirror ball instead, which is why no normal block is left.
        var h = WithBoosters(new[] { "R.", ".." }, InGameItemType.Booster_Bomb);
        Assert.Equal(1, Kind(h, BlockType.MirrorBall));
        Assert.Equal(0, Kind(h, BlockType.Normal, BlockType.IceCream));
    }

    [Fact]
    public void EnhancedRocketFiresThreeRows()
    {
        var h = WithBoosters(Board(9, 9, (4, 4, 'H')), InGameItemType.Booster_EnhancedRocket);
        // Has to listen before the swap, since the blasts are booked as the rocket goes off and
        // earlier bookings cannot be read back.
        using var rec = new BlastRecorder(h.Board);
        Assert.True(h.Swap(new Point(4, 4), new Point(5, 4)));
        // The rocket moves sideways and stays in row 4, so the rows around it are 3 to 5. The 0.1
        // s window keeps out blasts booked later by anything the rocket sets off.
        var rows = rec.Within(0.1f).Keys.Select(p => p.y).Distinct().OrderBy(y => y);
        Assert.Equal(new[] { 3, 4, 5 }, rows);
    }

    [Fact]
    public void BoosterThatCouldNotBeSpentIsNotRegistered()
    {
        var h = Open(Board());
        var adaptor = new GameObject("GameAdaptor").AddComponent<GameAdaptor>();
        // WithBoosters registers its items with no CoreManager present; here one exists and the
        // item is refused. A refused item must not read as used either.
        var core = new GameObject("CoreManager").AddComponent<CoreManager>();
        Assert.False(adaptor.RegisterBoostItem(InGameItemType.Booster_Turn));
        Assert.False(adaptor.UsedBoostItem(InGameItemType.Booster_Turn));
        _ = core; _ = h;
    }
}
