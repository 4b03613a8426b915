using System.Numerics;
using System.Text;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Runs one stage without a window: builds the in-game scene for a layout or a stage map, seeds the random
/// source, injects swaps and taps at cells through the input layer, steps frames at the fixed step and reads
/// the board back.
/// </summary>
public sealed class BoardHarness
{
    public GameManager Board { get; }
    /// <summary>The board's cells, blocks, covers and tiles, read only.</summary>
    public BoardState BoardState => Board.Board;
    /// <summary>Why the stage did not start; null when it did.</summary>
    public string? LoadError => Board.Loader.LoadError;

    private BoardHarness(GameManager board) { Board = board; }

    /// <summary>Default settings for layouts: plenty of moves and a goal that keeps the stage open.</summary>
    public static StageSettings OpenStage(int colours = 6) =>
        StageSettings.Uniform(99, colours).WithGoal(GameObjectiveType.BlockNormal5, 999);

    public static BoardHarness FromLayout(BoardLayout layout, StageSettings? settings = null, int seed = 1, bool enter = true) =>
        Start(new StageRequest { Layout = layout, Settings = settings ?? OpenStage() }, seed, enter);

    public static BoardHarness FromLayout(params string[] rows) => FromLayout(new BoardLayout(rows));

    public static BoardHarness FromStage(int stageNumber, StageSettings? settings = null, int seed = 1, bool enter = true) =>
        Start(new StageRequest { StageNumber = stageNumber, Settings = settings }, seed, enter);

    /// <summary>Resets the engine world, builds the scene and loads the stage; enters play unless told not to.</summary>
    public static BoardHarness Start(StageRequest request, int seed, bool enter)
    {
        GameLoop.Reset();
        Rng.Seed(seed);
        Input.SetPointer(Vector2.Zero, false);
        request.AutoStart = false;
        StageRequest.Pending = request;
        InGameScene.Register();
        SceneManager.LoadScene(InGameScene.Name);
        var gm = GameManager.InstanceOrNull ?? throw new InvalidOperationException("the in-game scene has no game manager");
        GameLoop.StepFixed(); // Start
        var loading = gm.StartRoutine(gm.InitialLoadingProcess());
        GameLoop.StepUntil(() => !loading.IsRunning, 600);
        var h = new BoardHarness(gm);
        if (enter && gm.Loader.LoadError == null)
        {
            gm.OnEnterGame();
            GameLoop.StepUntil(() => gm.InGameState == InGameStateType.InProgress, 600);
        }
        return h;
    }

    // ---- time ----

    /// <summary>
    /// Steps the frames between inputs as simulation frames (<see cref="GameLoop.StepSimulation"/>: nobody
    /// watches, no sound, resting blocks sleep); the frames of a drag or a tap stay ordinary ones, since pointer
    /// events run only there. Both decide the game alike, so a run plays move for move as with ordinary frames.
    /// </summary>
    public bool Simulation { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            if (Simulation) GameLoop.StepSimulation(); else GameLoop.StepFixed();
    }

    public void StepSeconds(float seconds) => Step(Math.Max(0, (int)MathF.Ceiling(seconds / Time.FixedStep - 1e-4f)));

    /// <summary>One ordinary frame: the pointer is read and the interface hears it.</summary>
    private static void StepWatched() => GameLoop.StepFixed();

    /// <summary>Steps until the board has stayed stable for <paramref name="stableSeconds"/> (or the stage ended); false when it did not settle.</summary>
    public bool Settle(float maxSeconds = 20f, float stableSeconds = 0.6f)
    {
        int frames = (int)(maxSeconds / Time.FixedStep);
        float stable = 0;
        for (int i = 0; i < frames; i++)
        {
            if (Board.InGameState == InGameStateType.Result) return true;
            bool flying = UIGameManager.InstanceOrNull?.IsExistGoalParticle ?? false; // the result waits for goal flights
            stable = Board.IsBoardStable() && !flying ? stable + Time.FixedStep : 0;
            if (stable >= stableSeconds) return true;
            Step();
        }
        return false;
    }

    // ---- input ----

    public Vector2 ScreenOf(Point cell) => Board.PlayerInput.CellToScreen(cell);

    /// <summary>Drags from one cell to another through the input layer: press, move, release, one frame each.</summary>
    public void Drag(Point from, Point to)
    {
        var a = ScreenOf(from);
        var b = ScreenOf(to);
        Input.SetPointer(a, true);
        StepWatched();
        Input.SetPointer(b, true);
        StepWatched();
        Input.SetPointer(b, false);
        StepWatched();
    }

    /// <summary>Drags a swap and steps until the swap routine ended (it stayed or went back).</summary>
    public bool Swap(Point from, Point to)
    {
        int before = Board.Swaps.History.Count;
        Drag(from, to);
        StepUntil(() => Board.Swaps.History.Count > before, 120);
        return Board.Swaps.History.Count > before && Board.Swaps.History[^1].Counted;
    }

    private bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Tap(Point cell)
    {
        var a = ScreenOf(cell);
        Input.SetPointer(a, true);
        StepWatched();
        Input.SetPointer(a, false);
        StepWatched();
    }

    /// <summary>A click at a screen point (an interface element, or the tutorial's cover over everything).</summary>
    public void TapScreen(Vector2 at)
    {
        Input.SetPointer(at, true);
        StepWatched();
        Input.SetPointer(at, false);
        StepWatched();
    }

    public void DoubleTap(Point cell)
    {
        Tap(cell);
        Tap(cell);
    }

    // ---- reading the board ----

    public Block? BlockAt(Point p) => Board.GetBlockController(p);
    public Block? BlockAt(int x, int y) => BlockAt(new Point(x, y));

    /// <summary>One character per cell, as in <see cref="BoardLayout"/>: colours, bombs, '.' empty, ' ' no cell.</summary>
    public char PieceAt(Point p)
    {
        if (!BoardState.HasCell(p)) return ' ';
        var b = BlockAt(p);
        if (b == null) return '.';
        return b.BlockType switch
        {
            BlockType.Normal => b.ColorType switch
            {
                BlockColorType.Red => 'R', BlockColorType.Orange => 'O', BlockColorType.Yellow => 'Y',
                BlockColorType.Green => 'G', BlockColorType.Blue => 'B', BlockColorType.Purple => 'P', _ => '!',
            },
            BlockType.RocketHorizontal => 'H',
            BlockType.RocketVertical => 'V',
            BlockType.Popcorn => 'C',
            BlockType.IceCream => 'I',
            BlockType.MirrorBall => 'M',
            _ => '*',
        };
    }

    /// <summary>The board as rows of <see cref="PieceAt"/> over the board rectangle from (0, 0).</summary>
    public string[] Snapshot()
    {
        var max = Board.Loader.RectMax;
        var rows = new string[Math.Max(0, max.y + 1)];
        for (int y = 0; y <= max.y; y++)
        {
            var sb = new StringBuilder();
            for (int x = 0; x <= max.x; x++) sb.Append(PieceAt(new Point(x, y)));
            rows[y] = sb.ToString().TrimEnd();
        }
        return rows;
    }

    public override string ToString() => string.Join("\n", Snapshot());

    public int Moves => Board.RemainMoveCount;
    public int Goal(GameObjectiveType type) => Board.GetObjectiveCount(type);
    public bool Stable => Board.IsBoardStable();
    public InGameStateType State => Board.InGameState;
}
