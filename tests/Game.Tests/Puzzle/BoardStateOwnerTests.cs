using System.Reflection;
using System.Text.RegularExpressions;
using Brindlemoor.Common;
using Brindlemoor.Game.Tests.TileMap;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>
/// The board's state has one owner: only <see cref="BoardState"/> holds the cell maps and the version, and the
/// version is moved only by it and by the cell maps it owns, which a block's setters tell of the block's changes. A change announced anywhere else,
/// or a table kept beside it, would let resting blocks sleep through a change (a divergence only training shows).
/// </summary>
public class BoardStateOwnerTests : BoardTestBase
{
    private static readonly string[] MayMoveTheVersion = { "BoardState.cs", "BoardState.Blocks.cs", "CellMap.cs", "BoardVersion.cs" };

    [Fact]
    public void Only_the_board_state_holds_cell_maps_or_a_version()
    {
        var holders = typeof(GameManager).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => f.FieldType == typeof(BoardVersion) || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(CellMap<>)))
                .Select(f => $"{t.Name}.{f.Name}"))
            .Where(n => !n.StartsWith(nameof(BoardState) + ".") && !n.StartsWith("CellMap`1.") && !n.StartsWith("Reader."))
            .ToList();
        Assert.Empty(holders);
    }

    [Fact]
    public void The_version_is_moved_only_by_the_board_state_its_maps_and_a_blocks_setters()
    {
        var puzzle = Path.Combine(TestMaps.RepoRoot(), "src", "Game");
        var announcing = Directory.EnumerateFiles(puzzle, "*.cs", SearchOption.AllDirectories)
            .Where(f => !MayMoveTheVersion.Contains(Path.GetFileName(f)))
            .Where(f => Regex.IsMatch(File.ReadAllText(f), @"\.Changing\s*\("))
            .Select(Path.GetFileName)
            .ToList();
        Assert.Empty(announcing);
        // A block tells the board's state of a change only from the setters of what other blocks' polls read.
        var telling = Directory.EnumerateFiles(puzzle, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadAllLines(f).Where(l => Regex.IsMatch(l, @"\.Block(Changing|Moving)\s*\(")).Select(l => (File: Path.GetFileName(f), Line: l)))
            .Where(t => t.File != "BoardState.cs")
            .ToList();
        Assert.Equal(6, telling.Count);
        Assert.All(telling, t => Assert.Equal("Block.cs", t.File));
        Assert.All(telling, t => Assert.Matches(@"^\s*public \w+ \w+ \{ get => _\w+; set \{ if \(_\w+ == value\) return; Gm\?\.Board\.Block(Changing\(this\)|Moving\(this, value\));", t.Line));
    }

    [Theory]
    [InlineData("cell of a block", 0)]
    [InlineData("colour", 1)]
    [InlineData("kind", 2)]
    [InlineData("state", 3)]
    [InlineData("swap switch", 4)]
    [InlineData("fill switch", 5)]
    [InlineData("in-game state", 6)]
    [InlineData("occupation", 7)]
    [InlineData("swap booked", 8)]
    [InlineData("block removed", 9)]
    public void Every_change_a_resting_block_can_see_moves_the_boards_version(string change, int which)
    {
        var h = BoardHarness.FromLayout(new BoardLayout("RGBRG", "GBRGB", "BRGBR"), StageSettings.Uniform(20, 3), seed: 3);
        h.Settle();
        var board = h.Board;
        var version = board.Board.Version;
        var b = board.GetBlockController(new Point(1, 1))!;
        long before = version.Value;
        switch (which)
        {
            case 0: b.Coord = new Point(7, 7); break;
            case 1: b.ColorType = b.ColorType == BlockColorType.Red ? BlockColorType.Blue : BlockColorType.Red; break;
            case 2: b.BlockType = BlockType.Popcorn; break;
            case 3: b.State = Block.StateType.Swap; break;
            case 4: b.EnableSwap = !b.EnableSwap; break;
            case 5: b.EnableFill = !b.EnableFill; break;
            case 6: board.AssignInGameState(InGameStateType.Reshuffle); break;
            case 7: board.Blasts.Add(new Point(0, 0), 1f, CellOccupationFlag.Occupation); break;
            case 8: Assert.True(board.RegisterBlockSwapInfo(new Point(0, 0), new Point(1, 0))); break;
            case 9: board.RemoveBlock(new Point(2, 2), BlockBreakType.Self); break;
        }
        Assert.True(version.Value > before, change);
    }
}
