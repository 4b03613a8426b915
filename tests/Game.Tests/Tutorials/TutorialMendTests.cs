/*
 * Plays single tutorial lessons through BoardHarness and checks what happens along the way. Stage
 * opens a stage by number, while other tests build a layout and name the tutorial script in its
 * settings. Follow then runs the lesson: each frame a callback looks at it first, LessonFollower
 * acts on it through HarnessLessonHands, and the board advances. Tests that must break in partway
 * drive the same follower in a loop of their own. Assets.Root is static, so it is changed for each
 * test and restored in Dispose.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Game.Tests.Tutorials;

/// <summary>What the lessons must do as played: their pauses, their fingers, their pages and counters, and their clean-up.</summary>
public sealed class TutorialMendTests : Brindlemoor.Game.Tests.Puzzle.BoardTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor changes it.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;

    public TutorialMendTests() => Assets.Root = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets");

    public override void Dispose()
    {
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    private static BoardHarness Stage(int stage, int seed = 3)
    {
        Assert.True(DesignData.Init("gde_data"));
        // The design data is open only while the settings are read; it is cleared before the board
        // is built.
        var settings = StageSettingsSource.Load(stage);
        DesignData.Clear();
        var h = BoardHarness.FromStage(stage, settings, seed);
        // Without a running lesson the loops below would end at once and their closing checks
        // would pass without testing anything.
        Assert.True(h.Board.IsTutorialProcess);
        return h;
    }

    /// <summary>Follows the lesson frame by frame, calling <paramref name="watch"/> each frame, until it ends.</summary>
    private static void Follow(BoardHarness h, Action watch, float seconds = 60f)
    {
        var follower = new LessonFollower();
        var hands = new HarnessLessonHands(h);
        // The limit is game time turned into fixed steps, so a lesson that hangs fails the
        // assertion below instead of looping forever.
        int frames = (int)(seconds / Time.FixedStep);
        for (int i = 0; i < frames && h.Board.IsTutorialProcess; i++)
        {
            // The callback comes before the follower acts, so it sees a step while that step is
            // still showing.
            watch();
            follower.Follow(h.Board, hands);
            h.Step();
        }
        Assert.False(h.Board.IsTutorialProcess, "the lesson did not end");
    }

    public static IEnumerable<object[]> Pauses() => new[]
    {
        // stage, the pause after the first lesson before the next step shows (seconds), whether any finger shows
        new object[] { 3, 1.5f, false },
        new object[] { 5, 1.5f, false },
        new object[] { 6, 1.5f, false },
        new object[] { 8, 1.5f, false },
        new object[] { 2, 1.5f, true },
        new object[] { 41, 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void Lessons_pause_as_long_as_they_should_and_show_a_finger_only_where_they_show_one(int stage, float pause, bool finger)
    {
        var h = Stage(stage);
        var script = h.Board.CtrlTutorial!.Script!;
        float? firstDone = null, nextShown = null;
        bool fingerSeen = false;
        Follow(h, () =>
        {
            if (h.Board.CtrlTutorial!.FingerMode > 0) fingerSeen = true;
            // Both times are taken once, on the first frame that qualifies. If the next step
            // already shows on the frame the first lesson completes, both get the same time and
            // the pause comes out as 0.
            if (firstDone == null && script.IsLessonCompleted(0)) firstDone = Time.Elapsed;
            if (firstDone != null && nextShown == null && LessonFollower.Current(h.Board).Kind != TutorialStepKind.None) nextShown = Time.Elapsed;
        });
        Assert.NotNull(firstDone);
        Assert.NotNull(nextShown);
        // Only a pause that is too short fails; a longer one passes.
        Assert.True(nextShown - firstDone >= pause, $"stage {stage}: the next step came {nextShown - firstDone:0.00} s after the first lesson");
        Assert.Equal(finger, fingerSeen);
    }

    [Fact]
    public void A_refill_run_through_the_popcorn_target_does_not_skip_the_popcorn_swap()
    {
        // After the second square the refills fall into (7,1) and (8,1) beside the yellow the swap left at (6,1):
        // a run there by chance must not end the lesson that asks to swap the popcorn up into (7,1).
        var h = Stage(4);
        var script = h.Board.CtrlTutorial!.Script!;
        var follower = new LessonFollower();
        var hands = new HarnessLessonHands(h);
        bool refillRun = false;
        for (int i = 0; i < (int)(60f / Time.FixedStep) && h.Board.IsTutorialProcess; i++)
        {
            if (!refillRun && script.IsLessonCompleted(2))
            {
                refillRun = true;
                // Stands in for the chance run: one event reports a normal block destroyed at (7,
                // 1), sent on the first frame after lesson 2 is seen complete and before the
                // follower can make the next move.
                GameManager.SendEvent_BlockDestroyed(new Point(7, 1), BlockType.Normal, BlockBreakType.Self);
            }
            follower.Follow(h.Board, hands);
            h.Step();
        }
        Assert.True(refillRun);
        Assert.False(h.Board.IsTutorialProcess, "the lesson did not end");
        // A lesson ended by the false event would never have asked for this swap, so its presence
        // among the steps taken is the proof.
        Assert.Contains(follower.Taken, s => s.Kind == TutorialStepKind.Swap && s.Cell == new Point(7, 2) && s.Target == new Point(7, 1));
        Assert.True(h.Board.CtrlTutorial!.RanToEnd);
    }

    [Fact]
    public void The_box_page_shows_how_many_boxes_the_goal_still_asks_for()
    {
        var h = Stage(3);
        var script = (TutorialGamePlay003)h.Board.CtrlTutorial!.Script!;
        string? shown = null;
        int asked = -1;
        Follow(h, () =>
        {
            if (LessonFollower.Current(h.Board).Kind == TutorialStepKind.Page && shown == null)
            {
                // Text and goal are read on the same frame, the first on which the page shows, so
                // later changes to either do not matter.
                shown = script.ShownGoalCount;
                asked = h.Goal(GameObjectiveType.Box);
            }
        });
        Assert.Equal(7, asked);
        Assert.Equal("7", shown);
        // By now the lesson has ended, and the count it showed must be gone.
        Assert.Null(script.ShownGoalCount);
    }

    [Theory]
    [InlineData(4)]  // fewer than ten asked: the remaining count after the match is below three
    [InlineData(10)]
    public void The_goal_page_opens_only_when_the_third_red_flight_lands(int redGoal)
    {
        // The layout holds just three reds: column 6 of row 5 and columns 4 and 5 of row 6,
        // counting from 0. Swapping (6,5) with (6,6) lines them up, so the first match sends three
        // red flights.
        var rows = new[] { "GBYPOGBYP", "YPOGBYPOG", "OGBYPOGBY", "BYPOGBYPO", "POGBYPOGB", "GBYPOGRYP", "YPOGRRPOG", "OGBYPOGBY", "BYPOGBYPO" };
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.BlockNormal0, redGoal);
        settings.Tutorial = true;
        settings.TutorialName = "TutorialGamePlay001";
        var h = BoardHarness.Start(new StageRequest { Layout = new BoardLayout(rows), Settings = settings }, 5, enter: true);
        var script = (TutorialGamePlay001)h.Board.CtrlTutorial!.Script!;
        int arrived = 0;
        // Kept in a variable so that the very same delegate can be removed after the lesson.
        EventManager.EventDelegate<EvntInGameGoalParticleArrival> count = e => { if (e.ObjectiveType == GameObjectiveType.BlockNormal0) arrived++; };
        EventManager.InstanceOrNull!.AddListener(count);
        int arrivedAtPage = -1;
        // The count is frozen on the first frame the flag is seen. If the flag is never seen it
        // stays -1, and the comparison with 3 fails.
        Follow(h, () => { if (arrivedAtPage < 0 && script.FlagStep2) arrivedAtPage = arrived; });
        EventManager.InstanceOrNull!.RemoveListener(count);
        Assert.Equal(3, arrivedAtPage);
    }

    [Fact]
    public void A_page_without_a_presenter_ends_at_once()
    {
        Open9x9(out var h);
        // The script sits on a bare object, outside any tutorial presenter, so CtrlParent is null;
        // the open board only serves to step the routine.
        var go = new GameObject("Script");
        var script = go.AddComponent<TutorialGamePlay013>();
        Assert.Null(script.CtrlParent);
        var run = script.StartRoutine(script.TutorialProcess());
        h.StepSeconds(0.1f);
        Assert.False(run.IsRunning);
    }

    private static void Open9x9(out BoardHarness h)
    {
        // Eleven rows of nine, each starting two places further along the same five-colour cycle,
        // so no two neighbours match and no run stands at the start.
        var rows = new[] { "GBYPOGBYP", "YPOGBYPOG", "OGBYPOGBY", "BYPOGBYPO", "POGBYPOGB", "GBYPOGBYP", "YPOGBYPOG", "OGBYPOGBY", "BYPOGBYPO", "POGBYPOGB", "GBYPOGBYP" };
        h = BoardHarness.FromLayout(new BoardLayout(rows));
    }

    public static IEnumerable<object[]> EarlyEnds() => new[]
    {
        // The result comes while the swap lesson waits: every piece lifted goes back to its own order.
        new object[] { "TutorialGamePlay201", "result" },
        // The swap of the lesson finds no run and goes back: the lesson ends, and nothing stays lifted.
        new object[] { "TutorialGamePlay201", "undone swap" },
        new object[] { "TutorialGamePlay005", "result" },
    };

    [Theory]
    [MemberData(nameof(EarlyEnds))]
    public void Lifted_pieces_go_back_to_their_own_order_however_the_tutorial_ends(string script, string how)
    {
        // No colour lines up anywhere, so the swap of 201 from (5,5) goes back.
        var rows = new[] { "GBYPOGBYP", "YPOGBYPOG", "OGBYPOGBY", "BYPOGBYPO", "POGBYPOGB", "GBYPOGBYP", "YPOGBYPOG", "OGBYPOGBY", "BYPOGBYPO" };
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.BlockNormal5, 999);
        settings.Tutorial = true;
        settings.TutorialName = script;
        var h = BoardHarness.Start(new StageRequest { Layout = new BoardLayout(rows), Settings = settings }, 5, enter: true);
        var presenter = h.Board.CtrlTutorial!;
        var follower = new LessonFollower();
        var hands = new HarnessLessonHands(h);
        // Up to the first board step, with its pieces lifted.
        for (int i = 0; i < 600 && LessonFollower.Current(h.Board).Kind is TutorialStepKind.None or TutorialStepKind.Page; i++)
        {
            follower.Follow(h.Board, hands);
            h.Step();
        }
        // A sorting order of 2000 or more is how this test tells a lifted piece. Finding some here
        // also shows that the loop reached a board step and did not just run out of frames.
        Assert.Contains(h.Board.Census.All, b => b.SortingOrder >= 2000);
        // A block without a PieceAnimator gives null, and comparing with true turns that into
        // false.
        static bool Picked(Block b) => b.GetComponent<PieceAnimator>()?.CurrentAnimation.StartsWith("Pick_", StringComparison.Ordinal) == true;
        Assert.Contains(h.Board.Census.All, Picked);
        if (how == "result") h.Board.ProcessGameResult(false, false);
        else
        {
            // The swap makes no run, so it returns false; settling gives the pieces time to go
            // back.
            Assert.False(h.Swap(new Point(5, 5), new Point(5, 6)));
            Assert.True(h.Settle());
        }
        // Leaves a second for the tutorial to wind up before the pieces are checked.
        h.StepSeconds(1f);
        Assert.False(h.Board.IsTutorialProcess);
        Assert.DoesNotContain(h.Board.Census.All, b => b.SortingOrder >= 2000);
        Assert.DoesNotContain(h.Board.Census.All, Picked); // put back, a piece rests again
    }
}
