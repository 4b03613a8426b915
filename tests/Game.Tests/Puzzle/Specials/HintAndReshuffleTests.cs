/*
 * Covers the life of a board at rest: the search for a hint, its display, and the reshuffle when
 * no move exists. Most tests start from Dead or Dead5, boards without a move, and use With to
 * plant just the pieces that make the wanted move possible; Quiet turns the rows into a harness.
 * The search is either called directly through CheckBoardNextMove or left to run while the board
 * rests. One test instead compares the search with the action mask on boards of played stages.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>The hint search on crafted boards, the dead-board test and the reshuffle.</summary>
public class HintAndReshuffleTests : SpecialsTestBase
{
    /// <summary>No swap on this board makes a run of three (three colours on diagonals).</summary>
    private static readonly string[] Dead = { "ROYROY", "OYROYR", "YROYRO", "ROYROY", "OYROYR", "YROYRO" };
    /// <summary>A dead board of five colours: enough room for a reshuffle to break every group up.</summary>
    private static readonly string[] Dead5 = { "RGOBYR", "BYRGOB", "GOBYRG", "YRGOBY", "OBYRGO", "RGOBYR" };

    /// <summary>
    /// Rows are indexed as g[y][x] with row 0 at the top. The pieces go into copies, so the shared
    /// Dead arrays stay unchanged for the other tests.
    /// </summary>
    private static string[] With(string[] rows, params (int x, int y, char c)[] pieces)
    {
        var g = rows.Select(r => r.ToCharArray()).ToArray();
        foreach (var (x, y, c) in pieces) g[y][x] = c;
        return g.Select(r => new string(r)).ToArray();
    }

    private static PuzzleHintInfo Pick(BoardHarness h)
    {
        // A board without a move fails here, with the board printed, before its recommendation is
        // read.
        Assert.True(h.Board.Helper!.CheckBoardNextMove(), h.ToString());
        return h.Board.Helper.RecommendationInfo;
    }

    /// <summary>
    /// When a layout is given it is used as it stands and rows is ignored, so the caller must build
    /// it from the same rows.
    /// </summary>
    private static BoardHarness Quiet(string[] rows, BoardLayout? layout = null) =>
        BoardHarness.FromLayout(layout ?? new BoardLayout(rows) { HolesOnTopRow = false }, BoardHarness.OpenStage(3));

    [Fact]
    public void DeadBoardHasNoMove()
    {
        var h = Quiet(Dead);
        Assert.False(h.Board.Helper!.CheckBoardNextMove());
    }

    public static IEnumerable<object[]> Preferences()
    {
        // board, the recommendation, the bomb it makes (or the bombs it uses), its cells, the cells of the match it makes
        // Row 5 by dragging (2,1) up into row 0: R R _ R R with an R below the gap; a cross and a bomb pair elsewhere.
        yield return new object[] { "mirror ball creation beats a bomb pair", With(Dead, (0, 0, 'G'), (1, 0, 'G'), (2, 1, 'G'), (3, 0, 'G'), (4, 0, 'G'), (0, 5, 'I'), (1, 5, 'M')),
            RecommendationType.Clustering, BlockType.MirrorBall, (2, 1), (2, 0), "0,0 1,0 2,0 3,0 4,0" };
        // Two pairs compete: ice cream with mirror ball, and popcorn with rocket. The first has
        // the higher sum, and the ball is the piece that moves.
        yield return new object[] { "the bomb pair with the highest sum", With(Dead, (0, 5, 'I'), (1, 5, 'M'), (4, 5, 'C'), (5, 5, 'H')),
            RecommendationType.BombCombine, BlockType.MirrorBall, (1, 5), (0, 5), "" };
        // Dragging the G on (3,0) to the left would make a run of three, yet the popcorn wins.
        // From and to are the same cell, since a lone bomb is not moved.
        yield return new object[] { "a single bomb beats a match of three", With(Dead, (0, 0, 'G'), (1, 0, 'G'), (3, 0, 'G'), (5, 5, 'C')),
            RecommendationType.BombSingle, BlockType.Popcorn, (5, 5), (5, 5), "" };
        // The G on (2,1) goes up between no others than its own colour: (0,0), (1,0) and (2,0)
        // then form the run.
        yield return new object[] { "a match of three when nothing better", With(Dead, (0, 0, 'G'), (1, 0, 'G'), (2, 1, 'G')),
            RecommendationType.Clustering, BlockType.Normal, (2, 1), (2, 0), "0,0 1,0 2,0" };
    }

    [Theory]
    [MemberData(nameof(Preferences))]
    public void HintFollowsThePreferenceOrder(string name, string[] rows, RecommendationType type, BlockType kind, (int x, int y) from, (int x, int y) to, string match)
    {
        var h = Quiet(rows);
        var hint = Pick(h);
        Assert.Equal(type, hint.RecommendationType);
        // For a match the kind is the piece it creates, for bombs it is the piece that is used, so
        // a different field is read.
        if (type == RecommendationType.Clustering) Assert.Equal(kind, hint.ResultBlockType);
        else Assert.Equal(kind, hint.FromBlockType);
        Assert.Equal(new Point(from.x, from.y), hint.FromCoord);
        Assert.Equal(new Point(to.x, to.y), hint.ToCoord);
        // An empty text must give no cells; without RemoveEmptyEntries it would give one empty
        // entry, and int.Parse would throw.
        var cells = match.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(c => new Point(int.Parse(c[0]), int.Parse(c[1])));
        // Both sides are sorted by row and column because the order of the siblings is not part of
        // the rule; a missing list counts as empty.
        Assert.Equal(cells.OrderBy(c => (c.y, c.x)), (hint.Siblings ?? new List<Point>()).OrderBy(c => (c.y, c.x)));
        _ = name;
    }

    /// <summary>On boards of played stages, the hint search's swaps of two normal blocks are the swaps of two normal
    /// blocks that the board's own match search takes (the action mask asked without its colour grid).</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(23, 3)]
    [InlineData(45, 5)]
    [InlineData(183, 7)]
    public void HintSearchFindsTheSwapsTheMatchSearchTakes(int stage, int seed)
    {
        Assert.True(Brindlemoor.Engine.Data.DesignData.Init("gde_data"));
        var env = new MLEnvironment();
        env.Reset(stage, seed);
        int found = 0;
        for (int i = 0; i < 60; i++)
        {
            // A finished game goes on with the next seed, so all 60 rounds look at a live board.
            if (env.IsOver) env.Reset(stage, ++seed);
            var gm = env.Board!;
            // A swap can be listed from either end; ordering by row, then column, makes
            // (2,1)>(2,0) and (2,0)>(2,1) the same pair.
            static (Point, Point) Pair(Point a, Point b) => (a.y, a.x).CompareTo((b.y, b.x)) < 0 ? (a, b) : (b, a);
            bool Normal(Point p) => gm.GetBlockController(p) is { BlockType: BlockType.Normal };
            var mask = new bool[env.ActionCount];
            gm.ML.FillActionMask(mask, env.Layout, allowGrid: false);
            // Actions with a equal to b are not swaps and are left out, as are those that touch
            // anything but two normal blocks.
            var taken = Enumerable.Range(0, mask.Length)
                .Where(c => mask[c] && env.Layout.DecodeOnBoard(c, out var a, out var b) && a != b && Normal(a) && Normal(b))
                .Select(c => { env.Layout.DecodeOnBoard(c, out var a, out var b); return Pair(a, b); }).ToHashSet();
            // Drops the remembered result, so the comparison is with a search of the board as it
            // is now.
            gm.Helper!.ForgetLastSearch();
            gm.Helper.CheckBoardNextMove();
            // (A match made by swapping a block with a bomb is listed as a match too: the bomb's cell is left out here.)
            var hinted = gm.Helper.Results.Where(r => r.HintType == PuzzleHintType.Swap && Normal(r.FromCoord) && Normal(r.ToCoord) && r.RecommendationType == RecommendationType.Clustering)
                .Select(r => Pair(r.FromCoord, r.ToCoord)).ToHashSet();
            Assert.True(taken.SetEquals(hinted), $"stage {stage} step {i}: taken only {string.Join(" ", taken.Except(hinted))}; hinted only {string.Join(" ", hinted.Except(taken))}");
            // The sum guards against an empty success: two empty sets are equal too, so at least
            // one swap must turn up over the run.
            found += hinted.Count;
            // Playing the hinted action moves the game on, so that later rounds see different
            // boards.
            env.Step(env.HintAction());
        }
        Assert.True(found > 0);
    }

    [Fact]
    public void AskingAgainOnAnUnchangedBoardAnswersAndDrawsAsAFreshSearch()
    {
        // Bomb pairs of equal score (their direction is a coin toss) and of different sums, and runs of three.
        var h = Quiet(With(Dead, (0, 5, 'H'), (1, 5, 'V'), (4, 5, 'C'), (5, 5, 'C'), (3, 0, 'H'), (3, 1, 'V'), (0, 0, 'Y')));
        var helper = h.Board.Helper!;
        // The answer ends with one more random number. It agrees only if a repeated question used
        // up as many draws as a fresh search, so a remembered result may not disturb later
        // randomness.
        string Answer()
        {
            bool found = helper.CheckBoardNextMove();
            var r = helper.RecommendationInfo;
            var all = string.Join(" ", helper.Results.Select(x => $"{x.FromCoord}>{x.ToCoord}"));
            return $"{found} {r.RecommendationType} {r.FromCoord}>{r.ToCoord} | {all} | next draw {Rng.Range(0, 1000)}";
        }
        var again = new List<string>();
        var fresh = new List<string>();
        for (int seed = 1; seed <= 8; seed++)
        {
            Rng.Seed(seed);
            // Both passes start with the same seed and one search; the second then forgets its
            // result, which makes that the only difference between them.
            helper.CheckBoardNextMove();
            again.Add(Answer());
            Rng.Seed(seed);
            helper.CheckBoardNextMove();
            helper.ForgetLastSearch();
            fresh.Add(Answer());
        }
        Assert.Equal(fresh, again);
        Assert.True(fresh.Distinct().Count() > 1, "the seeds should toss the pairs differently");
    }

    [Fact]
    public void ANewBoardsHintSearchKnowsNothingOfTheLastBoards()
    {
        // The first board must really have results, otherwise there would be nothing that could
        // leak into the second.
        var first = Quiet(With(Dead, (0, 0, 'G'), (1, 0, 'G'), (2, 1, 'G')));
        Assert.True(first.Board.Helper!.CheckBoardNextMove());
        Assert.NotEmpty(first.Board.Helper.Results);
        var second = Quiet(Dead); // the first board's world ends
        var helper = second.Board.Helper!;
        // Checked before any search on the new board, so old counts or results would show here.
        Assert.Equal(0, helper.SearchCount);
        Assert.Empty(helper.Results);
        Assert.False(helper.CheckBoardNextMove());
        Assert.Empty(helper.Results);
    }

    [Fact]
    public void WallBetweenTwoCellsKeepsTheirSwapOutOfTheHints()
    {
        var rows = With(Dead, (0, 0, 'G'), (1, 0, 'G'), (2, 1, 'G'));
        var open = Quiet(rows);
        // The control: the same rows without the wall do have a move.
        Assert.True(open.Board.Helper!.CheckBoardNextMove());
        // The t stands at index 2 of the second string, which is cell (2,1), and puts a wall on
        // its upper side. That blocks the swap with (2,0), the only one the board offers.
        var walled = Quiet(rows, new BoardLayout(rows) { HolesOnTopRow = false, Walls = new[] { "", "  t" } });
        Assert.True(walled.BoardState.HasWallBetween(new Point(2, 1), new Point(2, 0)));
        Assert.False(walled.Board.Helper!.CheckBoardNextMove(), walled.ToString());
    }

    [Fact]
    public void HintIsShownOnTheBlocksAfterTheBoardRestsAndOnlyForItsMove()
    {
        var h = Quiet(With(Dead, (0, 0, 'G'), (1, 0, 'G'), (2, 1, 'G')));
        var mover = h.BlockAt(2, 1)!;
        h.StepSeconds(1.5f);
        // The board has not rested long enough after 1.5 s; after 3.5 s in all the search must be
        // done.
        Assert.NotEqual(PuzzleHelper.StateType.Done, h.Board.Helper!.State);
        h.StepSeconds(2.0f);
        Assert.Equal(PuzzleHelper.StateType.Done, h.Board.Helper.State);
        Assert.True(h.Board.Helper.GetRecommendatoryBlock(h.Board.MoveIndex, out var info));
        // The recommendation belongs to one move index; for the next one the helper must refuse
        // it.
        Assert.False(h.Board.Helper.GetRecommendatoryBlock(h.Board.MoveIndex + 1, out _));
        Assert.Equal(new Point(2, 1), info.FromCoord);
        h.StepSeconds(1.2f);
        // The pose follows the direction of the swap: from (2,1) to (2,0) is upwards.
        Assert.Equal("Pick_Up", mover.GetComponent<PieceAnimator>()!.CurrentAnimation);
        // A move resets the search.
        h.Board.AddMoveIndex();
        h.Step(3);
        Assert.Equal(PuzzleHelper.StateType.Idle, h.Board.Helper.State);
    }

    [Fact]
    public void A_bomb_pair_hint_poses_both_bombs()
    {
        var h = Quiet(With(Dead, (0, 5, 'I'), (1, 5, 'M')));
        // As long as the 1.5 + 2.0 + 1.2 s that the single-block hint is given to reach its pose.
        h.StepSeconds(4.7f);
        Assert.True(h.Board.Helper!.GetRecommendatoryBlock(h.Board.MoveIndex, out var info));
        Assert.Equal(RecommendationType.BombCombine, info.RecommendationType);
        string Pose(Point p) => h.BlockAt(p.x, p.y)!.GetComponent<PieceAnimator>()!.CurrentAnimation;
        // Either bomb may be the one that moves, so the expected pose is worked out from the hint:
        // a target on the left means Pick_Left.
        Assert.Equal(info.ToCoord.x < info.FromCoord.x ? "Pick_Left" : "Pick_Right", Pose(info.FromCoord));
        Assert.Equal("Pick_Ready", Pose(info.ToCoord));
    }

    [Fact]
    public void NeitherTheHintNorTheDeadBoardIsJudgedWhileAFlyingBombIsOnItsWay()
    {
        // The bomb's hit may still change the board: the search waits for it as the stage result does.
        var h = Quiet(Dead);
        // An empty object is enough, because being registered is what holds the search back, not
        // the flight itself.
        int bomb = h.Board.RegisterFlyingBomb(new GameObject("Popcorn_Flying_Bomb"));
        // Longer than the 3.5 s within which a resting board finishes its search, so a count of 0
        // shows that the search was held back.
        h.StepSeconds(4f);
        Assert.Equal(0, h.Board.Helper!.SearchCount);
        Assert.Equal(0, h.Board.Reshuffle.Count);
        h.Board.FlyingBombs.Remove(bomb);
        h.StepSeconds(0.5f);
        Assert.Equal(0, h.Board.Helper.SearchCount); // the search's own second of rest starts with the landing
        Assert.True(GameLoop.StepUntil(() => h.Board.Reshuffle.Count > 0, 60));
        // One search is enough to call the board dead and start the reshuffle.
        Assert.Equal(1, h.Board.Helper.SearchCount);
    }

    [Fact]
    public void DeadBoardIsReshuffledIntoOneWithAMoveAndNoMatch()
    {
        var h = Quiet(Dead5);
        Assert.False(h.Board.Helper!.CheckBoardNextMove());
        // The colours are counted beforehand because a reshuffle may only move blocks; the same
        // counts must come out at the end.
        var colours = h.Board.Census.All.GroupBy(b => b.ColorType).ToDictionary(g => g.Key, g => g.Count());
        var states = new List<InGameStateType>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameState>(e => states.Add(e.State));
        Assert.True(GameLoop.StepUntil(() => h.State == InGameStateType.Reshuffle, 600), "no reshuffle came");
        // Nothing lands before the flight: the state stays Reshuffle while any block flies.
        Assert.Contains(h.Board.Census.All, b => b.State is Block.StateType.Reshuffle);
        Assert.True(GameLoop.StepUntil(() => h.State == InGameStateType.InProgress, 600));
        Assert.All(h.Board.Census.All, b => Assert.Equal(Block.StateType.Idle, b.State));
        Assert.True(h.Board.Reshuffle.LastFoundMove, $"tries {h.Board.Reshuffle.LastTries}\n{h}");
        // The counter is back at 0 once a reshuffle has found a move.
        Assert.Equal(0, h.Board.Reshuffle.GlobalCounter);
        Assert.True(h.Board.Helper!.CheckBoardNextMove());
        Assert.Equal(colours, h.Board.Census.All.GroupBy(b => b.ColorType).ToDictionary(g => g.Key, g => g.Count()));
        // Each cell is tested for a finished match, since one left behind would clear by itself
        // without the player's move.
        foreach (var c in h.BoardState.CellCoords.Keys)
            Assert.False(h.Board.Matches.FindCompletedClustersOnBoard(c, ClusteringSourceType.Help), $"match left at {c}\n{h}");
        h.Step(2);
        // States before the reshuffle are skipped; from there on InProgress must follow directly.
        Assert.Equal(new[] { InGameStateType.Reshuffle, InGameStateType.InProgress }, states.SkipWhile(s => s != InGameStateType.Reshuffle).Take(2));
    }

    [Fact]
    public void BoardThatCannotBeRepairedIsLostAfterThreeReshuffles()
    {
        // Two blocks can never form a run of three, so no order of them helps.
        var h = Quiet(new[] { "RO" });
        EvntInGameResult? result = null;
        EventManager.InstanceOrNull!.AddListener<EvntInGameResult>(e => result = e);
        Assert.True(GameLoop.StepUntil(() => h.State == InGameStateType.Result, 60 * 60), $"no result; reshuffles {h.Board.Reshuffle.Count}");
        h.Step(2);
        Assert.Equal(3, h.Board.Reshuffle.Count);
        Assert.False(h.Board.Reshuffle.LastFoundMove);
        Assert.NotNull(result);
        Assert.False(result!.Success);
        Assert.False(result.Retire);
        // All 99 moves are left and Retire is false, so the loss comes from the board alone and
        // not from spent moves or giving up.
        Assert.Equal(99, h.Moves);
    }

    [Fact]
    public void ReshuffleRequestDroppedDuringASwapIsRaisedAgain()
    {
        var h = Quiet(Dead);
        // A swap stays registered while the search finds the board dead: the request is dropped.
        h.Board.RegisterBlockSwapInfo(new Point(0, 0), new Point(1, 0));
        // Waits for a search that has both begun and ended, so the request has had its chance to
        // be raised and dropped.
        Assert.True(GameLoop.StepUntil(() => h.Board.Helper!.SearchCount > 0 && h.Board.Helper.State != PuzzleHelper.StateType.Processing, 600));
        Assert.Equal(InGameStateType.InProgress, h.State);
        Assert.Equal(0, h.Board.Reshuffle.Count);
        // Once the swap is gone nothing blocks the reshuffle, but it comes only if the dead board
        // is reported a second time.
        h.Board.Swaps.Remove(new Point(0, 0));
        Assert.True(GameLoop.StepUntil(() => h.Board.Reshuffle.Count > 0, 600), "the dead board was never reported again");
    }
}
