/*
 * Drives the tutorial presenter and its stage scripts, mostly on a running board, by stepping the
 * game loop in fixed frames and checking flags, chat text, covers, finger and spawn weights. Board
 * tests start with Play, which loads a layout with a named script, then take the presenter from
 * Presenter and pass game time with StepSeconds or StepUntil. Other tests build a script object
 * and send it events by hand, so its counting rules are checked without a board. Game loop, board
 * link and pending stage request are static state shared between tests, so the constructor and
 * Dispose reset them. Pages must be on screen before a tap counts, which is why tests step the
 * board before calling OnClickTopmostCover.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Tutorials;

/// <summary>The tutorial presenter and the stage scripts over a real board.</summary>
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one, including
    /// each row of a theory, and no case starts with the loop or board link of the one before.
    /// </summary>
    public TutorialTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        InGameBoardLink.Reset();
    }

    /// <summary>
    /// Runs even when the test failed. The pending request is cleared as well, so that a stage
    /// asked for here cannot be picked up by a later test.
    /// </summary>
    public void Dispose()
    {
        StageRequest.Pending = null;
        InGameBoardLink.Reset();
        GameLoop.Reset();
    }

    private static Point P(int x, int y) => new(x, y);

    /// <summary>Rows of five colours (no red) that hold no run; <paramref name="set"/> places fixed pieces.</summary>
    private static BoardLayout Board(int width, int height, params (int X, int Y, char C)[] set)
    {
        // Neighbours in a row differ by one palette step and neighbours in a column by two, so no
        // two touching cells match. Cell (4, 6) gets (4 + 12) % 5 = 1, a B, and (5, 6) gets 2, a
        // Y.
        const string palette = "GBYPO";
        var rows = new char[height][];
        for (int y = 0; y < height; y++)
        {
            rows[y] = new char[width];
            for (int x = 0; x < width; x++) rows[y][x] = palette[(x + 2 * y) % 5];
        }
        // Fixed pieces go in last and overwrite the pattern. They may form runs, so the caller has
        // to choose them with care, and a cell outside the board throws.
        foreach (var (x, y, c) in set) rows[y][x] = c;
        return new BoardLayout(rows.Select(r => new string(r)).ToArray());
    }

    /// <summary>
    /// Row numbers grow downward. Moving the red at (6, 5) down to (6, 6) lines it up with (4, 6)
    /// and (5, 6), a run of three; before that swap no reds match.
    /// </summary>
    private static BoardLayout FirstSwapBoard() => Board(9, 9, (4, 6, 'R'), (5, 6, 'R'), (6, 5, 'R'));

    /// <summary>
    /// Gives back a board that has loaded without error and is already in progress, so callers need
    /// not check either. The default goal of 10 reds is more than the three the first taught swap
    /// clears, so that swap does not win the stage.
    /// </summary>
    private static BoardHarness Play(BoardLayout layout, string script, int redGoal = 10)
    {
        var settings = StageSettings.Uniform(99).WithGoal(GameObjectiveType.BlockNormal0, redGoal);
        settings.Tutorial = true;
        settings.TutorialName = script;
        var h = BoardHarness.Start(new StageRequest { Layout = layout, Settings = settings }, 5, enter: true);
        Assert.Null(h.LoadError);
        Assert.Equal(InGameStateType.InProgress, h.State);
        return h;
    }

    private static InGameTutorial Presenter(BoardHarness h) => h.Board.CtrlTutorial!;

    /// <summary>
    /// Counts game time, not wall time: the limit is turned into whole frames of Time.FixedStep.
    /// The condition is tested before each step, so one that already holds costs no frame, and it
    /// is evaluated once more for the result, so it must have no side effects.
    /// </summary>
    private static bool StepUntil(BoardHarness h, Func<bool> cond, float seconds = 10f)
    {
        int frames = (int)(seconds / Time.FixedStep);
        for (int i = 0; i < frames && !cond(); i++) h.Step();
        return cond();
    }

    // ---- script 001 ----

    [Fact]
    public void First_swap_lesson_runs_to_its_end_on_the_taught_swap()
    {
        var h = Play(FirstSwapBoard(), "TutorialGamePlay001");
        var t = Presenter(h);
        h.StepSeconds(0.5f);
        Assert.True(t.OnTutorialProcess);
        Assert.True(h.Board.IsTutorialProcess);
        // Red has spawn weight 0 while the lesson runs, so refills bring no reds beyond the three
        // that were placed. The weight has to be back at 1 once the lesson is over.
        Assert.Equal(0, h.Board.GetBlockWeight(BlockColorType.Red));
        Assert.True(t.Chat!.IsShown);
        Assert.Equal(Texts.Get("Tutorial/gameplay_01_001", "?"), t.Chat.Text);
        Assert.Equal((int)TutorialFingerModeType.Down, t.FingerMode);

        Assert.True(h.Swap(P(6, 5), P(6, 6)));
        var script = (TutorialGamePlay001)t.Script!;
        Assert.True(StepUntil(h, () => script.FlagStep1, 3));
        // The goal page comes once the three red flights have landed, and waits for a tap.
        Assert.True(StepUntil(h, () => script.FlagStep2, 10));
        // Two seconds without a tap show that the goal page does not close by itself and that red
        // stays out of the refills until it does.
        h.StepSeconds(2f);
        Assert.True(t.OnTutorialProcess);
        Assert.Equal(Texts.Get("Tutorial/gameplay_01_002", "?"), t.Chat.Text);
        Assert.Equal(0, h.Board.GetBlockWeight(BlockColorType.Red));
        t.OnClickTopmostCover();
        Assert.True(StepUntil(h, () => !t.OnTutorialProcess, 2));
        Assert.False(h.Board.IsTutorialProcess);
        Assert.Equal(1, h.Board.GetBlockWeight(BlockColorType.Red));
        Assert.False(t.Chat.IsShown);
        // The script goes back to the pool exactly once; a second return would raise this count.
        Assert.Equal(1, t.ReturnedScripts);
        // Input is free again: any legal swap goes through.
        Assert.Null(t.Script);
    }

    public static IEnumerable<object[]> WrongMoves() => new[]
    {
        new object[] { 6, 5, 7, 5 }, // the taught block, the wrong way
        new object[] { 6, 5, 6, 4 }, // the taught block, upward
        new object[] { 4, 6, 4, 5 }, // a lifted block that is only shown
        new object[] { 6, 6, 6, 5 }, // into the taught block from below
        new object[] { 0, 0, 1, 0 }, // a block the lesson does not lift
    };

    [Theory]
    [MemberData(nameof(WrongMoves))]
    public void First_swap_lesson_refuses_every_other_move(int fx, int fy, int tx, int ty)
    {
        var h = Play(FirstSwapBoard(), "TutorialGamePlay001");
        h.StepSeconds(0.5f);
        // Taken once the lesson is up, then compared half a second after the refused move, so that
        // a swap which started in spite of the refusal has time to show on the board.
        var before = h.Snapshot();
        Assert.False(h.Swap(P(fx, fy), P(tx, ty)));
        h.StepSeconds(0.5f);
        Assert.Equal(before, h.Snapshot());
        var script = (TutorialGamePlay001)Presenter(h).Script!;
        Assert.False(script.FlagStep1);
        // The taught swap still works afterwards.
        Assert.True(h.Swap(P(6, 5), P(6, 6)));
        Assert.True(StepUntil(h, () => script.FlagStep1, 3));
    }

    [Fact]
    public void Goal_flights_of_other_goals_do_not_count_towards_the_first_page()
    {
        // No board or presenter is needed, since the script counts arrivals itself. Five events
        // are sent but only the three for BlockNormal0 count: after the first four the tally is
        // two and the flag is still off, and the fifth event brings it to three.
        var s = new TutorialGamePlay001();
        s.OnStartTutorial();
        s.OnStep2(new EvntInGameGoalParticleArrival { ObjectiveType = GameObjectiveType.BlockNormal1 });
        s.OnStep2(new EvntInGameGoalParticleArrival { ObjectiveType = GameObjectiveType.Box });
        s.OnStep2(new EvntInGameGoalParticleArrival { ObjectiveType = GameObjectiveType.BlockNormal0 });
        s.OnStep2(new EvntInGameGoalParticleArrival { ObjectiveType = GameObjectiveType.BlockNormal0 });
        Assert.False(s.FlagStep2);
        s.OnStep2(new EvntInGameGoalParticleArrival { ObjectiveType = GameObjectiveType.BlockNormal0 });
        Assert.True(s.FlagStep2);
    }

    // ---- early end ----

    [Fact]
    public void The_first_result_ends_the_tutorial_once_and_the_lesson_never_resumes()
    {
        var h = Play(FirstSwapBoard(), "TutorialGamePlay001");
        var t = Presenter(h);
        h.StepSeconds(0.5f);
        Assert.True(t.Chat!.IsShown);
        // The result is raised by hand while the board is still in play, and the checks follow
        // without a step between, so the presenter must clean up inside the event call itself.
        EventManager.Instance!.TriggerEvent(new EvntInGameResult { Success = false });
        Assert.False(t.OnTutorialProcess);
        Assert.False(h.Board.IsTutorialProcess);
        Assert.False(t.Chat.IsShown);
        Assert.Equal(1, t.ReturnedScripts);
        // Red blocks keep spawning after a continue.
        Assert.Equal(1, h.Board.GetBlockWeight(BlockColorType.Red));

        // A second result and a second finalize find nothing left to do.
        EventManager.Instance!.TriggerEvent(new EvntInGameResult { Success = true });
        // Ending must be repeatable: with no script held, this call returns nothing to the pool
        // and the count stays at 1. The two seconds after it would let a routine that was still
        // alive bring the chat back.
        t.FinalizeTutorial();
        h.StepSeconds(2f);
        Assert.Equal(1, t.ReturnedScripts);
        Assert.False(t.OnTutorialProcess);
        Assert.False(t.Chat.IsShown);
        Assert.Null(t.Script);
    }

    /// <summary>
    /// The tutorial setting is on in both cases, so it is the name, which matches no script, that
    /// keeps the lesson from starting.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScript")]
    [InlineData("")]
    public void A_missing_script_runs_nothing_and_leaves_input_alone(string name)
    {
        var h = Play(FirstSwapBoard(), name);
        var t = Presenter(h);
        h.StepSeconds(0.5f);
        Assert.False(t.OnTutorialProcess);
        Assert.False(h.Board.IsTutorialProcess);
        Assert.False(t.Chat!.IsShown);
        // A swap the first lesson would refuse is an ordinary legal move here.
        Assert.True(h.Swap(P(6, 6), P(6, 5)) || h.Swap(P(6, 5), P(7, 5)));
    }

    // ---- presenter tools ----

    [Theory]
    [InlineData(TutorialFingerModeType.None, false)]
    [InlineData(TutorialFingerModeType.Left, false)]
    [InlineData(TutorialFingerModeType.Up, false)]
    [InlineData(TutorialFingerModeType.Tab, true)]
    [InlineData(TutorialFingerModeType.DoubleTab, true)]
    public void The_finger_shows_the_tapping_hand_only_for_taps(TutorialFingerModeType mode, bool tap)
    {
        // With no script running, nothing but this test moves the finger or changes its mode.
        var h = Play(FirstSwapBoard(), "NoSuchScript");
        var t = Presenter(h);
        t.ShowFinger(InGameTutorial.CellWorld(P(2, 3)), mode);
        Assert.Equal(tap, t._fingerTab!.ActiveSelf);
        // Exactly one of the two hands is active at a time. None also shows the direction hand, so
        // it does not mean hidden; only HideFinger hides, and it leaves the mode at -1.
        Assert.Equal(!tap, t._fingerDirection!.ActiveSelf);
        Assert.Equal((int)mode, t.FingerMode);
        Assert.Equal(InGameTutorial.CellWorld(P(2, 3)).X, t._trFinger!.Position.X, 3);
        t.HideFinger();
        Assert.Equal(-1, t.FingerMode);
    }

    /// <summary>
    /// The current index starts at 0 and only AddLessonFlagIndex moves it. With two lessons, one
    /// completion sets flag 0, two advances put the index at 2, and a completion there is dropped
    /// without touching flag 1. Asking about an index outside the list, or before there is one,
    /// answers false.
    /// </summary>
    [Fact]
    public void Lesson_flags_ignore_indices_past_the_list()
    {
        var s = new TutorialGamePlay009();
        Assert.False(s.IsLessonCompleted(0));
        s.MarkCompleteCurrentLesson(); // no list yet
        s.InitializeLessonFlags(2);
        s.MarkCompleteCurrentLesson();
        Assert.True(s.IsLessonCompleted(0));
        Assert.False(s.IsLessonCompleted(1));
        s.AddLessonFlagIndex();
        s.AddLessonFlagIndex();
        s.MarkCompleteCurrentLesson(); // past the last lesson: nothing
        Assert.False(s.IsLessonCompleted(1));
        Assert.False(s.IsLessonCompleted(2));
        Assert.False(s.IsLessonCompleted(-1));
    }

    /// <summary>
    /// The indices 5, -1 and 9 lie outside the mask array and must be ignored without throwing; for
    /// HideWorldMask the absence of an exception is the whole check.
    /// </summary>
    [Fact]
    public void Board_holes_ignore_indices_past_the_array_and_open_after_the_cover()
    {
        var h = Play(FirstSwapBoard(), "NoSuchScript");
        var t = Presenter(h);
        t.ShowWorldMask(0, Vector3.Zero, new Vector2(20, 20));
        t.ShowWorldMask(5, Vector3.Zero, new Vector2(20, 20));
        t.ShowWorldMask(-1, Vector3.Zero, new Vector2(20, 20));
        Assert.True(t.IsWorldMaskShown(0));
        // Starting the cover closes hole 0 at once, before any frame has passed. A script that
        // wants a hole therefore has to open it after starting the cover, or the hole is lost.
        t.StartRoutine(t.ShowCoverWorld());
        Assert.False(t.IsWorldMaskShown(0));
        t.HideWorldMask(9);
    }

    // ---- pages ----

    [Fact]
    public void A_tap_during_the_pages_appearance_counts_and_ends_the_page_after_a_second()
    {
        var h = Play(Board(9, 11), "TutorialGamePlay007");
        var t = Presenter(h);
        h.Step(2);
        Assert.True(t.OnTutorialProcess);
        // Hidden cover: a tap is ignored.
        t.HideCoverTopmost();
        t.OnClickTopmostCover();
        Assert.False(t.IsTouchedTopmostPanel);
        // The routine runs up to its first wait inside StartRoutine, so the cover already accepts
        // a tap on the next line, with no step between.
        t.StartRoutine(t.ShowCoverTopmost(0f, true));
        t.OnClickTopmostCover(); // during the 0.3 s appearance
        Assert.True(t.IsTouchedTopmostPanel);
        // 0.6 s is past the 0.3 s appearance but short of the page's full second, so the tap has
        // been taken and the page must still be up.
        h.StepSeconds(0.6f);
        Assert.True(t.OnTutorialProcess); // the page stays its full second
        Assert.True(StepUntil(h, () => !t.OnTutorialProcess, 2));
        Assert.False(t._group!.ActiveSelf);
        Assert.Equal(1, t.ReturnedScripts);
        // The bottom row went back to its ordinary draw order.
        Assert.All(new[] { 3, 4, 5, 6, 7 }, x => Assert.True(h.BlockAt(x, 10)!.SortingOrder < 1900));
    }

    /// <summary>
    /// Cell (4, 10) is one of the bottom-row cells 3 to 7 whose draw order the page test above
    /// checks. The script has to skip an empty cell there instead of failing on a missing block.
    /// </summary>
    [Fact]
    public void A_bottom_row_cell_without_a_block_does_not_stop_the_page()
    {
        var layout = Board(9, 11);
        // Strings cannot be changed in place, so the row is copied to an array, edited and put
        // back before the layout is handed to Play.
        var row = layout.Blocks[10].ToCharArray();
        row[4] = '.';
        layout.Blocks[10] = new string(row);
        var h = Play(layout, "TutorialGamePlay007");
        var t = Presenter(h);
        h.StepSeconds(0.5f);
        Assert.True(t.OnTutorialProcess);
        t.OnClickTopmostCover();
        Assert.True(StepUntil(h, () => !t.OnTutorialProcess, 3));
    }

    [Fact]
    public void Tile_pages_without_tiles_still_show_and_each_page_needs_its_own_tap()
    {
        // This layout places only blocks, so the script finds no tiles to point out and has to
        // show its texts without them.
        var h = Play(FirstSwapBoard(), "TutorialGamePlay036");
        var t = Presenter(h);
        h.StepSeconds(1f);
        Assert.Equal(Texts.Get("Tutorial/gameplay_36_001", "?"), t.Chat!.Text);
        t.OnClickTopmostCover();
        // Longer than the second a page stays up after an early tap, so the first page can close
        // and the next one begin.
        h.StepSeconds(1.2f);
        Assert.True(StepUntil(h, () => t.Chat.Text == Texts.Get("Tutorial/gameplay_36_002", "?"), 2));
        h.StepSeconds(3f);
        Assert.True(t.OnTutorialProcess); // the earlier tap does not close the second page
        t.OnClickTopmostCover();
        Assert.True(StepUntil(h, () => !t.OnTutorialProcess, 3));
    }

    [Fact]
    public void A_result_between_two_pages_does_not_bring_the_second_page_over_the_result()
    {
        var h = Play(FirstSwapBoard(), "TutorialGamePlay076");
        var t = Presenter(h);
        h.StepSeconds(0.8f);
        Assert.Equal(Texts.Get("Tutorial/gameplay_76_001", "?"), t.Chat!.Text);
        t.OnClickTopmostCover(); // the page would close once its second is over
        // The result comes in the same frame as the tap, while the page routine is still waiting
        // out its second. Ending the lesson must stop that routine too; otherwise it would wake
        // within the next three seconds and open the second page.
        EventManager.Instance!.TriggerEvent(new EvntInGameResult { Success = true });
        h.StepSeconds(3f);
        Assert.False(t.Chat.IsShown);
        Assert.NotEqual(Texts.Get("Tutorial/gameplay_76_002", "?"), t.Chat.Text);
        Assert.False(t._coverTopmost!.ActiveInHierarchy);
    }

    // ---- hammers ----

    /// <summary>Column 5 holds A at rows 2, 3, 5, 6 and (6, 4): the swap left makes a run of five with (5, 4) in it.</summary>
    private static BoardLayout MirrorBallColumn() =>
        Board(9, 9, (5, 2, 'R'), (5, 3, 'R'), (5, 5, 'R'), (5, 6, 'R'), (6, 4, 'R'));

    /// <summary>
    /// The cast throws if the running script is of another kind, and gives null once the presenter
    /// has let its script go, so take it while the lesson runs.
    /// </summary>
    private static HammerTutorial Hammer(InGameTutorial t) => (HammerTutorial)t.Script!;

    /// <summary>
    /// The lesson index tells the stage: 0 waits for the swap, 1 for the hammer button, 2 for the
    /// strike. Each input is first tried at a moment when it must do nothing, then at the right
    /// one.
    /// </summary>
    [Fact]
    public void Hammer_three_lessons_run_from_the_swap_through_the_slot_to_the_one_strike_cell()
    {
        var h = Play(MirrorBallColumn(), "TutorialGamePlay021");
        var t = Presenter(h);
        h.StepSeconds(0.5f);
        var script = Hammer(t);
        // The button does not arm during the swap lesson.
        script.OnClickHammer();
        h.Step(2);
        Assert.Equal(0, script.LessonFlagIndex);
        Assert.Equal(ActiveItemState.None, h.Board.ActiveItem.State);

        // The red moves left into the gap at (5, 4) and joins rows 2, 3, 5 and 6 of that column,
        // five in a line.
        Assert.True(h.Swap(P(6, 4), P(5, 4)));
        Assert.True(StepUntil(h, () => script.LessonFlagIndex == 1, 3));
        Assert.True(StepUntil(h, () => script._btnHammer!.GameObject.ActiveSelf, 4));
        Assert.True(t._coverTopmost!.ActiveSelf);
        script._btnHammer!.Press();
        Assert.True(StepUntil(h, () => script.LessonFlagIndex == 2, 2));
        Assert.Equal(ActiveItemState.Casting, h.Board.ActiveItem.State);
        Assert.False(script._btnHammer.GameObject.ActiveSelf);
        h.StepSeconds(0.5f);
        // The one cell the strike lesson accepts. The tap on (1, 1) below must leave both the
        // lesson index and the armed hammer as they are.
        Assert.Equal(P(5, 6), t.CachedCoord);

        // Another cell does nothing; a stray button press cannot end the lesson.
        h.Tap(P(1, 1));
        script.OnClickHammer();
        h.StepSeconds(0.3f);
        Assert.Equal(2, script.LessonFlagIndex);
        Assert.Equal(ActiveItemState.Casting, h.Board.ActiveItem.State);

        h.Tap(P(5, 6));
        Assert.True(StepUntil(h, () => !t.OnTutorialProcess, 4));
        Assert.Equal(1, t.ReturnedScripts);
    }

    /// <summary>
    /// Each row differs from the accepted event in one field only, the item or the state, so a
    /// script that checked just one of them would fail here.
    /// </summary>
    [Theory]
    [InlineData(InGameItemType.Play_Hammer1, ActiveItemState.StartHit)] // another hammer
    [InlineData(InGameItemType.Play_Hammer3, ActiveItemState.Hit)]      // not the start of the blow
    [InlineData(InGameItemType.Play_Hammer3, ActiveItemState.Casting)]  // arming again
    public void Hammer_strike_lesson_ends_only_on_its_own_hammer_starting_a_hit(InGameItemType item, ActiveItemState state)
    {
        // The script is started, moved on and ended by hand because no presenter owns it. Two
        // advances from index 0 reach lesson 2, the strike.
        var s = new TutorialGamePlay021();
        s.OnStartTutorial();
        s.AddLessonFlagIndex();
        s.AddLessonFlagIndex(); // strike lesson
        s.OnEvent(new EvntInGameActiveItemState { ItemType = item, State = state });
        Assert.False(s.IsLessonCompleted(2));
        s.OnEvent(new EvntInGameActiveItemState { ItemType = InGameItemType.Play_Hammer3, State = ActiveItemState.StartHit });
        Assert.True(s.IsLessonCompleted(2));
        s.OnEndTutorial();
    }

    // ---- swap lessons that end on registration ----

    [Fact]
    public void Swap_lesson_ends_on_the_swap_from_its_cell_even_when_the_swap_goes_back()
    {
        // (5,5) down into (5,6) makes no run here, so the board undoes it.
        var h = Play(Board(9, 9), "TutorialGamePlay201");
        var t = Presenter(h);
        h.StepSeconds(0.8f);
        t.OnClickTopmostCover();
        h.StepSeconds(1.2f);
        Assert.Equal(Texts.Get("Tutorial/gameplay_201_002", "?"), t.Chat!.Text);
        var s = (TutorialGamePlay201)t.Script!;
        // This swap has the taught target (5, 6) but starts from (4, 6), so it shows that the
        // source cell decides.
        s.OnEvent(new EvntInGameBlockSwap { CoordSource = P(4, 6), CoordTarget = P(5, 6) });
        Assert.False(s.IsLessonCompleted(0));
        // The return value is left unchecked because the board undoes this swap; the lesson must
        // end on the swap having been registered, not on a match.
        h.Swap(P(5, 5), P(5, 6));
        Assert.True(StepUntil(h, () => !t.OnTutorialProcess, 3));
        Assert.True(h.BlockAt(5, 6)!.SortingOrder < 1900);
    }

    [Fact]
    public void Every_registered_script_is_a_pool_template_of_the_tutorial_category()
    {
        // The pool component has to exist before the templates are registered and fetched, and no
        // board is started here to provide one.
        GameLoop.Reset();
        new GameObject("Pool").AddComponent<ObjectPoolManager>();
        TutorialTemplates.EnsureRegistered();
        foreach (var (name, _) in TutorialTemplates.All)
        {
            // Fetched by the presenter's own category, so a script registered under another
            // category or without a Tutorial component fails here and not in the middle of a
            // stage. Each object is returned before the next is taken.
            var go = ObjectPoolManager.Instance!.Get(InGameTutorial.PoolCategory, name);
            Assert.NotNull(go);
            Assert.NotNull(go!.GetComponent<Tutorial>());
            ObjectPoolManager.Instance.Return(go);
        }
    }
}
