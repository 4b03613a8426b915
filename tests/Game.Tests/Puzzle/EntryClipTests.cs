using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>A block entering from a spawn hole shows only inside the board: its drawing is cut at the edge of
/// the hole's cell while it slides in, and drawn whole once it has arrived.</summary>
public class EntryClipTests : BoardTestBase
{
    [Theory]
    [InlineData('v')]
    [InlineData('^')]
    [InlineData('<')]
    [InlineData('>')]
    public void EnteringBlockIsCutAtItsSpawnCellsEdge(char hole)
    {
        var h = BoardHarness.FromLayout(new BoardLayout(".") { Holes = new[] { hole.ToString() } }, enter: false);
        var cam = Camera.Main!;
        float half = Drubek.ROOM_GRID_CELL_UNIT / 2f;
        var centre = GameManager.CalculateCellPostion(P(0, 0));
        var a = cam.WorldToDraw(new Vector3(centre.X - half, centre.Y + half, 0));
        var b = cam.WorldToDraw(new Vector3(centre.X + half, centre.Y - half, 0));
        var cell = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));

        bool crossedTheEdge = false, arrived = false;
        for (int frame = 0; frame < 120 && !arrived; frame++)
        {
            h.Step();
            var block = h.BlockAt(0, 0);
            if (block == null) continue;
            foreach (var (drawn, shown) in BlockQuads(block))
            {
                crossedTheEdge |= !Inside(drawn, cell, hole);
                Assert.True(Inside(shown, cell, hole), $"frame {frame}: {shown} shows outside {cell}");
            }
            arrived = block.IsIdleState();
        }

        Assert.True(arrived, "the block never came to rest");
        Assert.True(crossedTheEdge, "the block never started outside its cell");
        Assert.False(h.BlockAt(0, 0)!.IsEntering);
        Assert.DoesNotContain(RenderCollector.Collect().Commands, c => c.Kind == DrawCommandKind.PushClip);
    }

    /// <summary>The block's quads this frame, each as drawn and as it shows through the clips around it.</summary>
    private static List<(Rect Drawn, Rect Shown)> BlockQuads(Block block)
    {
        var texture = block._renderer!.Sprite!.Texture;
        var clips = new Stack<Rect>();
        var quads = new List<(Rect, Rect)>();
        foreach (var c in RenderCollector.Collect().Commands)
        {
            if (c.Kind == DrawCommandKind.PushClip) clips.Push(clips.Count > 0 ? Intersect(c.Clip, clips.Peek()) : c.Clip);
            else if (c.Kind == DrawCommandKind.PopClip) clips.Pop();
            else if (c.Kind == DrawCommandKind.Triangles && c.Texture == texture)
            {
                var drawn = Rect.FromMinMax(
                    new Vector2(c.Vertices.Min(v => v.Position.X), c.Vertices.Min(v => v.Position.Y)),
                    new Vector2(c.Vertices.Max(v => v.Position.X), c.Vertices.Max(v => v.Position.Y)));
                quads.Add((drawn, clips.Count > 0 ? Intersect(drawn, clips.Peek()) : drawn));
            }
        }
        return quads;
    }

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Max(a.Min, b.Min), Vector2.Max(Vector2.Max(a.Min, b.Min), Vector2.Min(a.Max, b.Max)));

    /// <summary>Whether a drawn rectangle stays on the board's side of the edge a block from this hole crosses
    /// (draw pixels: y grows downwards).</summary>
    private static bool Inside(Rect r, Rect cell, char hole)
    {
        const float slack = 0.5f;
        if (r.Width <= 0 || r.Height <= 0) return true;
        return hole switch
        {
            'v' => r.YMin >= cell.YMin - slack,
            '^' => r.YMax <= cell.YMax + slack,
            '>' => r.XMin >= cell.XMin - slack,
            _ => r.XMax <= cell.XMax + slack,
        };
    }
}
