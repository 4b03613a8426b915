/*
 * Compares the list from BoardCover.Pieces with a plain point count: each case gives holes for a
 * 10 by 10 sheet, and a grid of sample points has to lie in one piece, or in none where a hole
 * contains the point.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.InGameUi;

/// <summary>The lesson's board cover is cut open at its holes: every point of the sheet is covered once, unless a hole holds it.</summary>
public class BoardCoverTests
{
    public static TheoryData<string, float[]> Holes() => new()
    {
        { "none", Array.Empty<float>() },
        { "one in the middle", new float[] { 4, 4, 2, 2 } },
        { "two apart", new float[] { 1, 1, 1, 1, 6, 5, 2, 3 } },
        { "two overlapping", new float[] { 3, 3, 3, 2, 4, 4, 2, 3 } },
        { "one reaching past the edge", new float[] { 8, -1, 4, 4 } },
        { "one over everything", new float[] { -1, -1, 12, 12 } },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_pieces_cover_the_sheet_once_everywhere_outside_the_holes(string name, float[] h)
    {
        var sheet = new Rect(0, 0, 10, 10);
        // Four floats make one hole: X, Y, width, height. An empty array yields no holes, so the
        // whole sheet must be covered.
        var holes = Enumerable.Range(0, h.Length / 4).Select(i => new Rect(h[4 * i], h[4 * i + 1], h[4 * i + 2], h[4 * i + 3])).ToList();
        var pieces = BoardCover.Pieces(sheet, holes);
        static bool Inside(Rect r, Vector2 p) => p.X > r.X && p.X < r.XMax && p.Y > r.Y && p.Y < r.YMax;
        // Samples run 0.25, 0.75 up to 9.75 while the holes have whole-number edges, so no sample
        // sits on a hole's border, where the strict comparisons in Inside would reject it.
        for (float x = 0.25f; x < 10; x += 0.5f)
            for (float y = 0.25f; y < 10; y += 0.5f)
            {
                var p = new Vector2(x, y);
                int covering = pieces.Count(r => Inside(r, p));
                Assert.True(covering == (holes.Any(o => Inside(o, p)) ? 0 : 1), $"{name}: ({x}, {y}) is covered {covering} times");
            }
        Assert.All(pieces, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 10 && r.YMax <= 10, $"{name}: a piece leaves the sheet"));
    }
}
