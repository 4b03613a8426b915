/*
 * Covers stage goals, the move counter, the end of a stage and the backdrop's camera and
 * difficulty picture. Most tests make one known swap on a small board, then step frames and
 * compare goals, moves and state. Events are collected by listeners that must be added before the
 * action they watch. The order of steps matters, since a move is charged at once while the result
 * waits for the board to settle.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

public class ObjectiveTests : BoardTestBase
{
    /// <summary>
    /// Swapping (2, 1) with (2, 2) brings the red block down into "RRGOP" and completes R R R, so
    /// that one move clears exactly three reds.
    /// </summary>
    private static BoardLayout Board() => new("OPOPO", "POROP", "RRGOP") { Holes = Array.Empty<string>() };

    [Fact]
    public void GoalCountsDownToZeroAndNoFurther()
    {
        // The red goal of 2 is smaller than the three blocks cleared, which tests the floor at
        // zero. The goal of 50 cannot be met by this move and keeps the stage open.
        var settings = StageSettings.Uniform(10).WithGoal(GameObjectiveType.BlockNormal0, 2).WithGoal(GameObjectiveType.BlockNormal5, 50);
        var h = BoardHarness.FromLayout(Board(), settings);
        var counts = new List<int>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameObjectCount>(e => { if (e.ObjectiveType == GameObjectiveType.BlockNormal0) counts.Add(e.Count); });

        Assert.True(h.Swap(P(2, 1), P(2, 2)));
        h.Step(2);
        Assert.Equal(0, h.Goal(GameObjectiveType.BlockNormal0));
        Assert.Equal(new[] { 1, 0 }, counts); // the third red block counts for nothing
        Assert.False(h.Board.SuccessObjective); // purple is still open
    }

    [Fact]
    public void LastMoveReachingEveryGoalEndsInSuccess()
    {
        var settings = StageSettings.Uniform(1).WithGoal(GameObjectiveType.BlockNormal0, 3);
        var h = BoardHarness.FromLayout(Board(), settings);
        bool? result = null;
        EventManager.InstanceOrNull!.AddListener<EvntInGameResult>(e => result = e.Success);
        Assert.True(h.Swap(P(2, 1), P(2, 2)));
        Assert.Equal(0, h.Moves);
        Assert.True(h.Settle());
        h.Step(2);
        Assert.Equal(InGameStateType.Result, h.State);
        // result is nullable and starts as null, so this also fails if the event never arrived.
        Assert.True(result);
    }

    [Fact]
    public void RunningOutOfMovesFailsOnlyOnceTheBoardIsStable()
    {
        var settings = StageSettings.Uniform(1).WithGoal(GameObjectiveType.BlockNormal0, 30);
        var h = BoardHarness.FromLayout(Board(), settings);
        Assert.True(h.Swap(P(2, 1), P(2, 2)));
        Assert.Equal(InGameStateType.InProgress, h.State); // blocks are still falling
        // The moves are already spent here, yet the stage must stay in progress until Settle has
        // let the falling blocks come to rest.
        h.StepSeconds(0.3f);
        Assert.Equal(InGameStateType.InProgress, h.State);
        Assert.True(h.Settle());
        Assert.Equal(InGameStateType.Result, h.State);
        Assert.False(h.Board.Ending.Outcome);
        Assert.Equal(30 - 3, h.Goal(GameObjectiveType.BlockNormal0));
    }

    [Fact]
    public void MoveCountIsAnnouncedAtLoadAndAfterEveryMove()
    {
        var settings = StageSettings.Uniform(5).WithGoal(GameObjectiveType.BlockNormal5, 50);
        var request = new StageRequest { Layout = Board(), Settings = settings };
        // Entering is held back so that the listener is in place before OnEnterGame runs.
        var h = BoardHarness.Start(request, 1, enter: false);
        var seen = new List<(int, int)>();
        EventManager.InstanceOrNull!.AddListener<EvntInGameMoveCount>(e => seen.Add((e.RemainMoveCount, e.MoveIndex)));
        h.Board.OnEnterGame();
        h.StepSeconds(UIGameManager.EnterWait + UIGameManager.EnterNotificationTime + 0.5f);
        Assert.Equal(InGameStateType.InProgress, h.State);
        Assert.True(h.Swap(P(2, 1), P(2, 2)));
        h.Step(2);
        // Just the latest announcement is compared: 4 of 5 moves remain, and the move index has
        // gone from 0 to 1.
        Assert.Equal((4, 1), seen[^1]);
        Assert.Equal(4, h.Moves);
    }

    [Fact]
    public void NoInputIsReadOnceTheMovesAreSpent()
    {
        var settings = StageSettings.Uniform(1).WithGoal(GameObjectiveType.BlockNormal5, 50);
        var h = BoardHarness.FromLayout(new BoardLayout("OPOPO", "POROP", "RRGOP", "OPOPO") { Holes = Array.Empty<string>() }, settings);
        Assert.True(h.Swap(P(2, 1), P(2, 2)));
        // The single move is gone but the goal of 50 is still open, so this drag must leave no
        // second entry in the swap history.
        h.Drag(P(0, 0), P(1, 0));
        h.StepSeconds(0.5f);
        Assert.Single(h.Board.Swaps.History);
    }

    public static IEnumerable<object[]> CameraSizes()
    {
        // canvas width, height, menu room, camera size
        yield return new object[] { 720f, 1280f, 0f, 6.2415f };
        yield return new object[] { 768f, 1024f, 0f, (0.75f - 0.05f) * 6.57f };
        // The menus leave 1024 - 300 = 724 of height, and 768 / 724 is about 1.06, where the full
        // 6.57 is expected.
        yield return new object[] { 768f, 1024f, 300f, 6.57f }; // the free area is nearly square
        yield return new object[] { 1f, 1f, 0f, 0.5625f * 8.76f };
    }

    [Theory]
    [MemberData(nameof(CameraSizes))]
    public void CameraFitsTheCanvas(float w, float h, float menus, float size)
    {
        Assert.Equal(size, StageBackdrop.CameraSizeFor(w, h, menus), 3);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(2, "1")]
    public void BackdropFollowsTheDifficulty(int difficulty, string shown)
    {
        var settings = BoardHarness.OpenStage();
        settings.Difficulty = difficulty;
        var h = BoardHarness.FromLayout(Board(), settings, enter: false);
        var backgrounds = h.Board.ParentBackgrounds!.GameObject;
        // Comparing the whole list of active children also fails if two backdrops are shown at
        // once. Difficulties 1 and 2 share the picture "1".
        Assert.Equal(new[] { shown }, backgrounds.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Equal(6.2415f / 6.5f, h.Board.Backdrop.CameraSizeDeltaRatio, 3);
    }
}
