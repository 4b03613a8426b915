using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Game.Tests.InGameUi;

/// <summary>The developer's stage view (no controller, no lobby): its demonstration player and its result screens.</summary>
public sealed class DevStageViewTests : Brindlemoor.Game.Tests.Puzzle.Specials.SpecialsTestBase
{
    private readonly string _oldRoot = Assets.Root;

    public DevStageViewTests() => Assets.Root = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets");

    public override void Dispose()
    {
        DevStageView.MoveLimit = 0;
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    // ---- the demonstration player ----

    public static IEnumerable<object[]> OnlySpecialMovesLeft() => new[]
    {
        // No swap makes a run: the one move is a bomb set off where it lies.
        new object[] { "a rocket to use", Board(9, 9, (4, 4, 'V')) },
        // Two specials side by side: swapping them is a move, using either is another.
        new object[] { "two specials to swap or use", Board(9, 9, (4, 4, 'C'), (5, 4, 'I')) },
    };

    [Theory]
    [MemberData(nameof(OnlySpecialMovesLeft))]
    public void Demonstration_player_plays_a_special_when_no_swap_makes_a_run(string name, string[] rows)
    {
        var h = Open(rows);
        var player = h.Board.GameObject.AddComponent<BoardAutoPlayer>();
        var swaps = new List<(Point, Point)>();
        Assert.Equal(0, h.Board.Matches.ScanSwaps(swaps));
        int before = h.Board.MoveIndex;
        h.StepSeconds(3f);
        Assert.True(h.Board.MoveIndex > before, $"{name}: the player waited for a matching swap that is not there\n{h}");
        Assert.True(player.BombUses + player.Swaps > 0);
    }

    // ---- the result screens ----

    private static GameManager Gm => GameManager.InstanceOrNull!;
    private static InGameResult Result => UIGameManager.InstanceOrNull!.CtrlResult!;

    /// <summary>Opens stage <paramref name="stage"/> as the stage view does, with one move, and waits for play.</summary>
    private static void OpenView(int stage)
    {
        GameLoop.Reset();
        Rng.Seed(7);
        Assert.True(DesignData.Init("gde_data"));
        DevStageView.MoveLimit = 1;
        SceneManager.LoadScene(DevStageView.Prepare(stage));
        Assert.True(GameLoop.StepUntil(() => GameManager.InstanceOrNull is { InGameState: InGameStateType.InProgress }, 60 * 20), "the view did not start");
        Assert.True(Gm.Request.IsDevView);
    }

    /// <summary>The hint search's move, made as a drag; with one move left the stage is then lost.</summary>
    private static void LoseTheLastMove()
    {
        Assert.True(GameLoop.StepUntil(() => Gm.IsBoardStable(0.2f), 60 * 10));
        Assert.True(Gm.Helper!.FindMove(out var hint));
        if (hint.HintType == PuzzleHintType.Use) { var b = Gm.GetBlockController(hint.FromCoord)!; b.Grab(); b.Grab(); }
        else Assert.True(Gm.Swaps.Request(hint.FromCoord, hint.ToCoord));
        Assert.True(GameLoop.StepUntil(() => Result.PanelFailure is { ActiveInHierarchy: true } || Gm.Ending.Outcome == true, 60 * 30), "no result");
        Assert.False(Gm.Ending.Outcome, "the one move won the stage");
    }

    [Fact]
    public void Continues_on_the_failure_screen_give_moves_each_time_and_the_clear_reward_is_paid_once()
    {
        // Stage 44 asks for 47 blocks of its colours, more than a few moves clear.
        OpenView(44);
        int moves = StageSettingsSource.ContinueAddMove() ?? StageResult.DefaultContinueMoves;
        for (int i = 0; i < 2; i++)
        {
            LoseTheLastMove();
            Result.BtnFailureContinue!.Press();
            Assert.True(GameLoop.StepUntil(() => Gm.InGameState == InGameStateType.InProgress, 60), $"continue {i + 1} did not go on");
            Assert.False(Result.PanelFailure!.ActiveInHierarchy);
            Assert.Equal(moves, Gm.RemainMoveCount);
            DevStageView.MoveLimit = 0;
            // Spend all but one of the continue's moves on hint moves, so the next one loses again.
            for (int m = 1; m < moves; m++)
            {
                Assert.True(GameLoop.StepUntil(() => Gm.IsBoardStable(0.2f) || Gm.InGameState != InGameStateType.InProgress, 60 * 10));
                if (Gm.InGameState != InGameStateType.InProgress) break;
                Assert.True(Gm.Helper!.FindMove(out var hint));
                if (hint.HintType == PuzzleHintType.Use) { var b = Gm.GetBlockController(hint.FromCoord)!; b.Grab(); b.Grab(); }
                else Gm.Swaps.Request(hint.FromCoord, hint.ToCoord);
                GameLoop.StepFrames(2);
            }
        }
        // Now the stage is won: its goals are met, and the clear reward is paid once, whatever the continues.
        LoseTheLastMove();
        Result.BtnFailureContinue!.Press();
        Assert.True(GameLoop.StepUntil(() => Gm.InGameState == InGameStateType.InProgress && Gm.IsBoardStable(0.2f), 60 * 10));
        foreach (var (type, left) in Gm.Objectives.ToList())
            for (int n = 0; n < left; n++) Gm.ProcessObjective(new Point(4, 4), BlockType.Normal, (BlockColorType)((int)type - 1));
        Assert.True(GameLoop.StepUntil(() => Gm.Ending.Success.Phase == GameManager.SuccessResultPhase.Done, 60 * 120), "the success sequence did not end");
        Assert.True(Gm.Ending.Outcome);
        Assert.True(Gm.SuccessResultGold > 0);
        Assert.Equal(Gm.SuccessResultGold, Gm.Ending.Success.Gold.Paid);
    }

    public static IEnumerable<object[]> WaysToGiveUp() => new[]
    {
        new object[] { "the give-up button" },
        new object[] { "the back key" },
    };

    [Theory]
    [MemberData(nameof(WaysToGiveUp))]
    public void Giving_up_on_the_failure_screen_opens_the_stage_again(string how)
    {
        OpenView(10);
        LoseTheLastMove();
        var lost = Gm;
        if (how == "the back key")
        {
            Input.SetKey(Key.Escape, true);
            GameLoop.StepFixed();
            Input.SetKey(Key.Escape, false);
            GameLoop.StepFixed();
        }
        else Result.CtrlFailure!.BtnConfirm!.Press();
        Assert.True(GameLoop.StepUntil(() => GameManager.InstanceOrNull is { } fresh && fresh != lost && fresh.InGameState == InGameStateType.InProgress, 60 * 20), $"{how} did not open the stage again");
        Assert.Equal(10, Gm.StageNumber);
        Assert.Equal(1, Gm.RemainMoveCount);
    }
}
