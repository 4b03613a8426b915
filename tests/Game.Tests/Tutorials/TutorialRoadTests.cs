using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Game.Tests.Tutorials;

/// <summary>
/// Every shipped lesson as a player meets it: the game from its logo, the lobby, the stage-start dialog and the
/// start banner; then each step of the lesson with its chat text, a wrong move refused and the shown one taken,
/// the lesson's end, and the interface free again.
/// </summary>
public sealed class TutorialRoadTests : App.ShippedGameTestBase
{
    public TutorialRoadTests() : base("lesson")
    {
        GameLoop.Reset();
        // the window's default size: layouts made for 720 x 1280 are drawn scaled, as a player sees them
        Screen.SetSize(540, 960);
        // The game's loading opens the shipped design data itself, not what a test before left open.
        Brindlemoor.Engine.Data.DesignData.Clear();
        BootGame();
    }

    public override void Dispose()
    {
        base.Dispose();
        Screen.SetSize(720, 1280);
    }

    private static CoreManager Core => CoreManager.InstanceOrNull!;
    private static GameManager Gm => GameManager.InstanceOrNull!;

    /// <summary>Each lesson stage and the steps its lesson asks for, in order: "Swap x,y>x,y", "Tap x,y" (a double touch), "Page", "Slot", "Strike x,y".</summary>
    public static TheoryData<int, string> Lessons() => new()
    {
        { 1, "Swap 6,5>6,6; Page" },
        { 2, "Swap 4,2>4,3; Swap 4,3>3,3; Swap 7,5>8,5; Tap 8,7; Page" },
        { 3, "Swap 4,4>4,5; Page" },
        { 4, "Swap 4,2>3,2; Tap 3,2; Swap 6,1>7,1; Swap 7,2>7,1; Page" },
        { 5, "Swap 5,3>5,4; Tap 5,6" },
        { 6, "Swap 5,5>5,6; Swap 5,6>5,7" },
        { 7, "Page" },
        { 8, "Swap 5,7>5,6; Page" },
        { 9, "Swap 5,5>5,6" },
        { 13, "Page" },
        { 20, "Slot; Strike 5,6" },
        { 34, "Slot; Strike 2,6" },
        { 36, "Page; Page" },
        { 41, "Swap 6,4>5,4; Slot; Strike 5,6" },
        { 61, "Page" },
        { 76, "Page; Page" },
        { 96, "Page; Page" },
        { 131, "Page; Page" },
        { 166, "Page; Swap 6,4>5,4" },
        { 201, "Page; Swap 5,5>5,6" },
    };

    private static string Describe(TutorialStep s) => s.Kind switch
    {
        TutorialStepKind.Swap => $"Swap {s.Cell.x},{s.Cell.y}>{s.Target.x},{s.Target.y}",
        TutorialStepKind.DoubleTap => $"Tap {s.Cell.x},{s.Cell.y}",
        TutorialStepKind.Page => "Page",
        TutorialStepKind.HammerSlot => "Slot",
        TutorialStepKind.Strike => $"Strike {s.Cell.x},{s.Cell.y}",
        _ => "",
    };

    /// <summary>What the chat box may never lie over: the HUD's move counter and goals, and the cells the step shows.</summary>
    private static IEnumerable<(string What, bool Covered)> CoveredByChat(GuiTutorial chat, TutorialStep step, InGameMainMenu menu)
    {
        var box = RectTransformUtility.GetScreenRect(chat.DialogueRect!);
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        yield return ("the move counter", Overlap(box, RectTransformUtility.GetScreenRect(menu.TxtMoveCounter!.GameObject.RectTransform!)));
        foreach (var goal in Enum.GetValues<GameObjectiveType>())
            if (menu.GetGoalIconRttr(goal) is { } icon && icon.GameObject.ActiveInHierarchy)
                yield return ($"the goal {goal}", Overlap(box, RectTransformUtility.GetScreenRect(icon)));
        if (step.Kind is TutorialStepKind.Swap or TutorialStepKind.DoubleTap or TutorialStepKind.Strike)
        {
            float half = CellPixels() / 2;
            foreach (var cell in step.Kind == TutorialStepKind.Swap ? new[] { step.Cell, step.Target } : new[] { step.Cell })
            {
                var c = Gm.PlayerInput.CellToScreen(cell);
                yield return ($"the lifted cell {cell.x},{cell.y}", Overlap(box, new Rect(c.X - half, c.Y - half, 2 * half, 2 * half)));
            }
        }
    }

    /// <summary>A cell's width on the screen.</summary>
    private static float CellPixels() => Math.Abs(Gm.PlayerInput.CellToScreen(new Point(1, 0)).X - Gm.PlayerInput.CellToScreen(new Point(0, 0)).X);

    // ---- the pointer ----

    private static void Click(Vector2 at)
    {
        Input.SetPointer(at, true);
        GameLoop.StepFixed();
        Input.SetPointer(at, false);
        GameLoop.StepFixed();
    }

    private static void Drag(Point from, Point to)
    {
        var a = Gm.PlayerInput.CellToScreen(from);
        var b = Gm.PlayerInput.CellToScreen(to);
        Input.SetPointer(a, true);
        GameLoop.StepFixed();
        Input.SetPointer(b, true);
        GameLoop.StepFixed();
        Input.SetPointer(b, false);
        GameLoop.StepFixed();
    }

    /// <summary>A mouse, as a player holds it.</summary>
    private sealed class Mouse : ILessonHands
    {
        public void Swap(Point from, Point to) => Drag(from, to);
        public void DoubleTap(Point cell) { Strike(cell); Strike(cell); }
        public void TapScreen() => Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        public void Press(Button button) => Click(RectTransformUtility.GetScreenRect(button.GameObject.RectTransform!).Center);
        public void Strike(Point cell) => Click(Gm.PlayerInput.CellToScreen(cell));
    }

    private static void EnterStageThroughTheLobby(int stage, InGameItemType booster = InGameItemType.None)
    {
        SceneManager.LoadScene(GameBoot.FirstScene);
        Assert.True(GameLoop.StepUntil(() => CoreManager.InstanceOrNull is { LoadingState: InitialLoadingState.Complete, OnLoadingProcess: false }, 60 * 20), "loading did not complete");
        // The player has cleared every stage before this one.
        Core.SaveRecord!.LastClearedStageId = stage - 1;
        Core.AssignStageNumber(stage);
        GameLoop.StepFrames(3);
        Click(new Vector2(270, 480));
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 60 * 20), "lobby not entered");
        GameLoop.StepSeconds(0.5f);
        if (UIManager.InstanceOrNull!.IsOpenCharacterDialogue)
        {
            Assert.True(GameLoop.StepUntil(() => GameObject.FindObjectsOfType<Button>().Any(b => b.Name == "Skip" && b.GameObject.ActiveInHierarchy), 60 * 5));
            GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Skip").Press();
            Assert.True(GameLoop.StepUntil(() => !UIManager.InstanceOrNull!.IsOpenCharacterDialogue, 60 * 5));
            GameLoop.StepSeconds(0.5f);
        }
        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Play").Press();
        Assert.True(UIManager.InstanceOrNull!.IsOpenLevelInfo, "the stage-start dialog did not open");
        Assert.Equal(stage, UIManager.InstanceOrNull.CtrlLevelInfo!.StageNumber);
        if (booster != InGameItemType.None)
        {
            // the player owns one and picks it in the stage dialog
            Core.SaveRecord!.InGameItems![booster] = 1;
            var entry = GameObject.FindObjectsOfType<BoosterItemEntry>().Single(e => e.ItemType == booster && e.GameObject.ActiveInHierarchy);
            entry.UpdateInformation();
            entry.BtnSlot!.Press();
            Assert.True(entry.IsOn, $"the {booster} could not be chosen for stage {stage}");
        }
        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Start").Press();
        Assert.True(GameLoop.StepUntil(() => GameManager.InstanceOrNull is { InGameState: not InGameStateType.Loading } && !Core.OnLoadingProcess, 60 * 30), $"stage {stage} did not open");
        Assert.Equal(stage, Gm.StageNumber);
        // The start banner shows before play begins, and the lesson waits for it.
        Assert.True(GameLoop.StepUntil(() => UIGameManager.InstanceOrNull?.StartNotification is { ActiveSelf: true }, 60 * 20), "no start banner");
        Assert.False(Gm.IsTutorialProcess);
        Assert.True(GameLoop.StepUntil(() => Gm.InGameState == InGameStateType.InProgress, 60 * 10), "play did not begin");
    }

    /// <summary>A move the lesson does not show: the step's own block the other way, or a plain block beside it.</summary>
    private static (Point From, Point To) WrongMove(TutorialStep step)
    {
        var from = step.Kind is TutorialStepKind.Swap or TutorialStepKind.DoubleTap or TutorialStepKind.Strike ? step.Cell : new Point(4, 5);
        var away = new Point(2 * from.x - (step.Kind == TutorialStepKind.Swap ? step.Target.x : from.x + 1), 2 * from.y - (step.Kind == TutorialStepKind.Swap ? step.Target.y : from.y));
        if (!Gm.Board.HasCell(away)) away = new Point(from.x, from.y + (Gm.Board.HasCell(new Point(from.x, from.y + 1)) ? 1 : -1));
        return (from, away);
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Lesson_stage_runs_its_lesson_step_by_step_and_frees_the_interface_at_its_end(int stage, string steps)
        => PlayLesson(stage, steps, InGameItemType.None, null);

    [Fact]
    public void A_bomb_pair_chosen_before_a_lesson_stage_leaves_the_lessons_cells_alone_and_comes_once_it_is_over()
    {
        var placed = new List<Point>();
        PlayLesson(6, "Swap 5,5>5,6; Swap 5,6>5,7", InGameItemType.Booster_Bomb, () =>
        {
            placed.Clear();
            Gm.Census.CellsOfType(BlockType.IceCream, false, placed);
            if (placed.Count > 0) Assert.Fail($"a booster stands on {placed[0]} while the lesson runs");
        });
        Assert.True(GameLoop.StepUntil(() =>
        {
            placed.Clear();
            Gm.Census.CellsOfType(BlockType.IceCream, false, placed);
            return placed.Count > 0 || Gm.InGameState != InGameStateType.InProgress;
        }, 60 * 10), "the bomb pair never came");
        Assert.NotEmpty(placed);
    }

    private void PlayLesson(int stage, string steps, InGameItemType booster, Action? whileTheLessonRuns)
    {
        // The refills are random: seeded here, the run does not hang on what the tests before it drew.
        Rng.Seed(stage);
        EnterStageThroughTheLobby(stage, booster);
        var presenter = Gm.CtrlTutorial!;
        Assert.True(Gm.IsTutorialProcess, $"stage {stage} runs no lesson");
        var menu = UIGameManager.InstanceOrNull!.CtrlMainMenu!;

        var seen = new List<string>();
        var mouse = new Mouse();
        var last = TutorialStep.Nothing;
        int frames = 0;
        while (Gm.IsTutorialProcess)
        {
            Assert.True(++frames < 60 * 120, $"stage {stage}: the lesson did not end after {string.Join("; ", seen)}");
            whileTheLessonRuns?.Invoke();
            var step = LessonFollower.Current(Gm);
            bool due = step.Kind != TutorialStepKind.None && step != last
                && (step.Kind is TutorialStepKind.Page or TutorialStepKind.HammerSlot
                    || (step.Kind == TutorialStepKind.Strike ? Gm.ActiveItem.State == ActiveItemState.Casting : Gm.IsBoardStable(0.1f) && !Gm.Swaps.Any));
            if (!due) { GameLoop.StepFixed(); continue; }
            last = step;
            seen.Add(Describe(step));

            // The chat says something in English, never a term key or a missing-text marker.
            var chat = presenter.Chat!;
            Assert.Same(chat, UIManager.InstanceOrNull!.CtrlTutorial); // the window manager holds the lesson's chat box
            Assert.True(chat.IsShown, $"stage {stage}, {Describe(step)}: no chat box");
            Assert.False(string.IsNullOrWhiteSpace(chat.Text));
            Assert.DoesNotContain("Tutorial/", chat.Text);
            Assert.False(chat.Text.StartsWith('['), $"stage {stage}: chat shows the marker {chat.Text}");
            Assert.Equal(chat.Text, step.Term);
            GameLoop.StepFrames(2);
            foreach (var (what, covered) in CoveredByChat(chat, step, menu))
                Assert.False(covered, $"stage {stage}, {Describe(step)}: the chat box covers {what}");

            // While the lesson runs the interface ignores its own buttons.
            menu.OnClickOption();
            Assert.False(menu.IsOpenOption, $"stage {stage}: the options opened during the lesson");
            // Nor do the hammer slots take a tap of their own: none arms, disarms or shows its bubble.
            var (itemState, armed) = (Gm.ActiveItem.State, menu.SelectedActiveItemType);
            foreach (var entry in menu.ActiveItems.Values) entry.OnClickSlot();
            Assert.Equal(itemState, Gm.ActiveItem.State);
            Assert.Equal(armed, menu.SelectedActiveItemType);
            Assert.All(menu.ActiveItems.Values, e => Assert.False(e.IsBubbleShown, $"stage {stage}: a slot answered a tap during the lesson"));

            // A move the lesson does not show changes nothing: another swap, or the armed hammer on another cell.
            int moves = Gm.MoveIndex, swaps = Gm.Swaps.History.Count;
            var (wf, wt) = WrongMove(step);
            if (step.Kind == TutorialStepKind.Strike) mouse.Strike(wt); else Drag(wf, wt);
            GameLoop.StepFrames(20);
            if (step.Kind == TutorialStepKind.Strike) Assert.Equal(ActiveItemState.Casting, Gm.ActiveItem.State);
            Assert.Equal(moves, Gm.MoveIndex);
            Assert.True(Gm.Swaps.History.Count == swaps || !Gm.Swaps.History[^1].Counted, $"stage {stage}, {Describe(step)}: the wrong swap {wf}>{wt} went through");
            Assert.Equal(step, LessonFollower.Current(Gm));

            if (step.Kind == TutorialStepKind.HammerSlot)
            {
                // The lesson's button lies over the hammer's own slot.
                var slot = UIGameManager.InstanceOrNull!.GetActiveItemRttr(stage == 20 ? InGameItemType.Play_Hammer1 : stage == 34 ? InGameItemType.Play_Hammer2 : InGameItemType.Play_Hammer3);
                Assert.NotNull(slot);
                var over = RectTransformUtility.GetScreenRect(step.Button!.GameObject.RectTransform!).Center;
                Assert.True(RectTransformUtility.GetScreenRect(slot!).Contains(over), $"stage {stage}: the hammer button is not over its slot");
            }

            var copy = step.Kind != TutorialStepKind.Page ? null : presenter.Script switch
            {
                TutorialGamePlay001 s1 => s1.Copy,
                TutorialGamePlay002 s2 => s2.Copy,
                TutorialGamePlay003 s3 => s3.Copy,
                _ => null,
            };
            if (copy != null)
            {
                // The page's copy of a HUD number lies on that number (the goals are spread by how many there are)
                // and reads as it does.
                Assert.True(GameLoop.StepUntil(() => copy.IsShown, 60), $"stage {stage}: the page's copy never shows");
                var (mine, original) = copy.Goal is { } goal
                    ? (copy.Go!.RectTransform, menu.GetGoalIconRttr(goal)!.Parent as RectTransform)
                    : (copy.Count!.GameObject.RectTransform, menu.TxtMoveCounter!.GameObject.RectTransform);
                var at = RectTransformUtility.GetScreenRect(mine!).Center;
                var under = RectTransformUtility.GetScreenRect(original!).Center;
                Assert.True(Vector2.Distance(at, under) < 2f, $"stage {stage}: the page's copy lies at {at}, what it copies at {under}");
                Assert.Equal(copy.Goal is { } g ? Gm.GetObjectiveCount(g).ToString() : menu.MoveCounterText, copy.Count!.Value);
            }

            // Stage 201 speaks of the ice its tile is under, and of the rocket its swap makes.
            bool iceLesson = stage == 201 && step.Kind == TutorialStepKind.Swap;
            if (iceLesson) Assert.True(Gm.Board.HasTile(TutorialGamePlay201.TileCell, BlockType.TileIce), "stage 201 lifts no ice tile");

            // The shown move is taken: the lesson moves on.
            switch (step.Kind)
            {
                case TutorialStepKind.Swap: mouse.Swap(step.Cell, step.Target); break;
                case TutorialStepKind.DoubleTap: mouse.DoubleTap(step.Cell); break;
                case TutorialStepKind.Page: mouse.TapScreen(); break;
                case TutorialStepKind.HammerSlot: mouse.Press(step.Button!); break;
                case TutorialStepKind.Strike: mouse.Strike(step.Cell); break;
            }
            Assert.True(GameLoop.StepUntil(() => LessonFollower.Current(Gm) != step || !Gm.IsTutorialProcess, 60 * 5),
                $"stage {stage}: {Describe(step)} was not taken");
            if (iceLesson)
                Assert.True(GameLoop.StepUntil(() =>
                {
                    var rockets = new List<Point>();
                    Gm.Census.CellsOfType(BlockType.RocketHorizontal, false, rockets);
                    Gm.Census.CellsOfType(BlockType.RocketVertical, false, rockets);
                    return rockets.Count > 0;
                }, 60 * 3),
                    "the swap of stage 201 made no rocket");
        }

        Assert.Equal(steps, string.Join("; ", seen));
        Assert.True(presenter.RanToEnd, $"stage {stage}: the lesson was cut off");
        Assert.Equal(InGameStateType.InProgress, Gm.InGameState);
        Assert.False(presenter.Chat!.IsShown);

        // The interface is the player's again (once the board has settled; a dead board may reshuffle first).
        Assert.True(GameLoop.StepUntil(() =>
        {
            if (Gm.InGameState == InGameStateType.InProgress && Gm.IsBoardStable(0.3f) && !menu.IsOpenOption) menu.OnClickOption();
            return menu.IsOpenOption || Gm.InGameState == InGameStateType.Result;
        }, 60 * 20), $"stage {stage}: the options stay locked after the lesson");
    }
}
