/*
 * Loads the game's own stage maps with settings built from their data records and checks them in
 * two ways. The first theory compares what lies on the loaded board with the goals; the second
 * plays a stage with random swaps until it reaches a result. Both get their settings from Record,
 * which reads the JSON file found through FindRepo. Assets.Root is static and so shared with other
 * tests, which is why the constructor points it at the repository and Dispose puts the old value
 * back.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The stage maps of chapters 2 to 14 on the real board, with the goals of their stage records.</summary>
public class ObstacleStageTests : BoardTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the root from before
    /// the change.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;
    private static readonly string Repo = FindRepo();

    public ObstacleStageTests() => Assets.Root = Path.Combine(Repo, "assets");

    public override void Dispose()
    {
        Assets.Root = _oldRoot;
        base.Dispose();
    }

    private static string FindRepo()
    {
        // Climbs from the folder of the test binaries to the nearest one that holds
        // assets/gde_data.json; Parent is null at the top, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "assets", "gde_data.json"))) return dir.FullName;
        throw new InvalidOperationException("no repository root");
    }

    /// <summary>
    /// Parsed on first use and then shared by the cases, so it must only be read.
    /// </summary>
    private static readonly Lazy<JObject> Data = new(() => JObject.Parse(File.ReadAllText(Path.Combine(Repo, "assets", "gde_data.json"))));

    /// <summary>The stage record as the board reads it.</summary>
    private static StageSettings Record(int stage)
    {
        var r = (JObject)Data.Value[$"map_{stage:D4}"]!;
        int F(string k) => r.Value<int?>(k) ?? 0;
        var s = new StageSettings { MoveLimit = F("move_limit"), Difficulty = F("difficulty") };
        for (int i = 0; i < 6; i++) s.Weights[i] = F($"puzzle_{i}");
        // The goal types of the six colours start at 1, so req_puzzle_0 goes with type 1 while its
        // weight sits in Weights[0].
        for (int i = 0; i < 6; i++) s.WithGoal((GameObjectiveType)(i + 1), F($"req_puzzle_{i}"));
        s.WithGoal(GameObjectiveType.Document, F("req_paper")).WithGoal(GameObjectiveType.Box, F("req_box"))
         .WithGoal(GameObjectiveType.OffWork, F("req_off_work")).WithGoal(GameObjectiveType.IceObject, F("req_buried_char"))
         .WithGoal(GameObjectiveType.Yoyo, F("req_yoyo")).WithGoal(GameObjectiveType.Grass, F("req_turf"));
        s.Goals.RemoveAll(g => g.Count <= 0);
        return s;
    }

    /// <summary>
    /// Gives 0 for a goal the stage lacks, so the "at least" checks then pass on their own.
    /// </summary>
    private static int Goal(StageSettings s, GameObjectiveType t) => s.Goals.Where(g => g.Type == t).Sum(g => g.Count);

    /// <summary>
    /// Range takes a start and a count: 30 from 16 gives stages 16 to 45, and 195 from 16 gives 16
    /// to 210.
    /// </summary>
    public static IEnumerable<object[]> Chapters2And3() => Enumerable.Range(16, 30).Select(n => new object[] { n });
    public static IEnumerable<object[]> Chapters2To14() => Enumerable.Range(16, 195).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Chapters2To14))]
    public void EveryGoalOfTheStageRecordCanBeReachedOnItsMap(int stage)
    {
        var settings = Record(stage);
        Assert.NotEmpty(settings.Goals);
        var h = BoardHarness.FromStage(stage, settings, seed: stage, enter: false);
        Assert.Null(h.LoadError);
        var gm = h.Board;
        var blocks = gm.Census.All.ToList();

        foreach (var (type, _) in settings.Goals)
            if (type >= GameObjectiveType.BlockNormal0 && type <= GameObjectiveType.BlockNormal5)
                Assert.True(settings.Weights[(int)type - 1] > 0, $"stage {stage} asks for {type}, a colour that never spawns");

        Assert.True(gm.Board.Covers.Values.Count(c => c.Controller?.CoverType == BlockType.CoverBox) >= Goal(settings, GameObjectiveType.Box), $"stage {stage}: too few boxes");

        Assert.True(gm.Board.IceObjects.Count >= Goal(settings, GameObjectiveType.IceObject), $"stage {stage}: too few ice objects");
        foreach (var obj in gm.Board.IceObjects.Values.Select(i => i.Controller!))
            Assert.All(obj.Cells(), c => Assert.True(gm.Board.HasTile(c, BlockType.TileIce), $"stage {stage}: ice object cell {c} has no ice"));

        int yoyos = blocks.Count(b => b.BlockType == BlockType.Yoyo);
        Assert.True(yoyos >= Goal(settings, GameObjectiveType.Yoyo), $"stage {stage}: too few yoyos");
        foreach (var yoyo in blocks.Where(b => b.BlockType == BlockType.Yoyo))
        {
            // Each yoyo's track leads to a goal.
            Point at = yoyo.Coord, prev = yoyo.Coord;
            bool reached = false;
            // The walk starts with prev equal to at, as there is no cell it came from; later prev
            // keeps it from turning back. After a step from (0,0) to (0,1), prev is (0,0) and at
            // is (0,1). The cap of 40 steps ends the walk on a track that runs in a circle.
            for (int i = 0; i < 40 && gm.Yoyos.TryGetNext(at, prev, out var next); i++)
            {
                (prev, at) = (at, next.Coord);
                if (next.LineType == 3) { reached = true; break; }
            }
            Assert.True(reached, $"stage {stage}: the yoyo on {yoyo.Coord} has no way to a goal");
        }

        // One piece is enough whatever the count, since a replacement is ordered when one goes
        // home, but without an exit spot none could leave.
        if (Goal(settings, GameObjectiveType.OffWork) > 0)
        {
            Assert.Contains(blocks, b => b.BlockType == BlockType.SpecialOffWork);
            Assert.Contains(gm.Board.CellCoords.Keys, gm.IsExitSpot);
        }
        if (Goal(settings, GameObjectiveType.Document) > 0)
            Assert.Contains(blocks, b => b.BlockType is BlockType.SpecialDocMaker or BlockType.SpecialDocument);

        int turf = Goal(settings, GameObjectiveType.Grass);
        if (turf > 0)
        {
            Assert.Contains(gm.Board.Tiles.Values, t => t.Controller?.TileType == BlockType.TileGrass);
            // A cell with a cover or any tile, grass included, is left out, so this counts the
            // room for new grass.
            int plantable = gm.Board.CellCoords.Keys.Count(c => !gm.Board.HasTile(c) && !gm.Board.HasCover(c));
            Assert.True(plantable >= turf, $"stage {stage}: only {plantable} cells can take grass, {turf} asked");
        }

        // Goal pieces never stand on ice: hits go to them, not to the ice below.
        foreach (var b in blocks.Where(b => GameUtility.IsSpecialBlock(b.BlockType) || b.BlockType == BlockType.Yoyo))
            Assert.False(gm.Board.HasTile(b.Coord, BlockType.TileIce), $"stage {stage}: {b.BlockType} on ice at {b.Coord}");
    }

    [Theory]
    [MemberData(nameof(Chapters2And3))]
    public void StagePlaysToAResultWithoutGettingStuck(int stage)
    {
        using var log = Log.Capture();
        var settings = Record(stage);
        var h = BoardHarness.FromStage(stage, settings, seed: stage);
        Assert.Null(h.LoadError);
        var pick = new GameRandom(stage);
        int dead = 0;
        // The 20 extra rounds make up for those without a swap, as a bomb tap or a wait uses up a
        // round too.
        for (int i = 0; i < settings.MoveLimit + 20 && h.State != InGameStateType.Result; i++)
        {
            Assert.True(h.Settle(30f), $"stage {stage}: the board did not settle after {i} swaps\n{h}");
            if (h.State == InGameStateType.Result) break;
            var swaps = new List<(Point, Point)>();
            // ScanSwaps fills the list and returns how many it found. Only at 0 is an uncovered
            // bomb looked for; FirstOrDefault gives a default coordinate when there is none, so
            // the block there is checked again before the tap.
            if (h.Board.Matches.ScanSwaps(swaps) == 0 && h.BoardState.CellCoords.Keys.FirstOrDefault(c => h.BlockAt(c) is { } bomb && GameUtility.IsBombBlock(bomb.BlockType) && !h.BoardState.HasCover(c)) is var bombAt && h.BlockAt(bombAt) is { } b0 && GameUtility.IsBombBlock(b0.BlockType))
            {
                h.DoubleTap(bombAt); // no swap makes a run, but a bomb can be used where it lies
                continue;
            }
            if (swaps.Count == 0)
            {
                // A good move does not reset the count: the fifth round without a move fails,
                // however far apart they are.
                Assert.True(++dead < 5, $"stage {stage}: no move on the board\n{h}");
                h.StepSeconds(2f);
                continue;
            }
            var (a, b) = swaps[pick.Range(0, swaps.Count)];
            h.Swap(a, b);
        }
        h.StepSeconds(3f);
        Assert.Equal(InGameStateType.Result, h.State);
        // Winning and losing both pass; what counts is that the ending was decided.
        Assert.NotNull(h.Board.Ending.Outcome);
        Assert.Empty(log.Errors);
    }
}
