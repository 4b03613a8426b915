using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Art;

public class GameArtTests : IDisposable
{
    public GameArtTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        Assets.Clear();
        GameArt.Register();
    }

    public void Dispose() { GameLoop.Reset(); Assets.Clear(); }

    private static bool[] Mask(Sprite s)
    {
        var px = s.Texture.Pixels;
        var m = new bool[s.Width * s.Height];
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                m[y * s.Width + x] = px[((s.Y + y) * s.Texture.Width + s.X + x) * 4 + 3] > 160;
        return m;
    }

    private static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++) { if (a[i] && b[i]) both++; if (a[i] || b[i]) either++; }
        return either == 0 ? 1 : both / (double)either;
    }

    [Fact]
    public void BlockColoursDifferInShapeNotOnlyInHue()
    {
        var blocks = Assets.LoadAllSprites(ArtPaths.Blocks);
        Assert.Equal(Palette.BlockColorNames, blocks.Select(b => b.Name));
        var masks = blocks.Select(Mask).ToArray();
        foreach (var m in masks)
        {
            double fill = m.Count(v => v) / (double)m.Length;
            Assert.InRange(fill, 0.2, 0.85);
        }
        for (int i = 0; i < masks.Length; i++)
            for (int j = i + 1; j < masks.Length; j++)
            {
                double iou = Overlap(masks[i], masks[j]);
                Assert.True(iou < 0.85, $"{blocks[i].Name} and {blocks[j].Name} have nearly the same outline (overlap {iou:F2})");
            }
    }

    [Fact]
    public void BlockColoursAreTheirOwnHue()
    {
        // the average colour of each block is closest to its own palette colour
        var blocks = Assets.LoadAllSprites(ArtPaths.Blocks);
        for (int i = 0; i < blocks.Length; i++)
        {
            var px = blocks[i].Texture.Pixels;
            double r = 0, g = 0, b = 0, n = 0;
            for (int p = 0; p < px.Length; p += 4)
                if (px[p + 3] > 200) { r += px[p]; g += px[p + 1]; b += px[p + 2]; n++; }
            var avg = new Vector3((float)(r / n), (float)(g / n), (float)(b / n)) / 255f;
            int nearest = Enumerable.Range(0, 6).OrderBy(k =>
            {
                var c = Palette.BlockTones[k].Base;
                return Vector3.DistanceSquared(avg, new Vector3(c.R, c.G, c.B));
            }).First();
            Assert.Equal(i, nearest);
        }
    }

    [Fact]
    public void SpecialBlocksLookDifferentFromEachOther()
    {
        var bombs = Assets.LoadAllSprites(ArtPaths.Bombs);
        Assert.Equal(new[] { "RocketHorizontal", "RocketVertical", "RocketHorizontalEnhanced", "RocketVerticalEnhanced", "Popcorn", "IceCream", "MirrorBall" }, bombs.Select(b => b.Name));
        for (int i = 0; i < bombs.Length; i++)
            for (int j = i + 1; j < bombs.Length; j++)
                Assert.NotEqual(bombs[i].Texture.Pixels, bombs[j].Texture.Pixels);
        // the vertical rocket is the horizontal one turned: taller than wide
        static (int w, int h) Extent(bool[] m, int size)
        {
            int x0 = size, x1 = -1, y0 = size, y1 = -1;
            for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) if (m[y * size + x]) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
            return (x1 - x0, y1 - y0);
        }
        var h = Extent(Mask(bombs[0]), bombs[0].Width);
        var v = Extent(Mask(bombs[1]), bombs[1].Width);
        Assert.True(h.w > h.h && v.h > v.w, $"horizontal {h}, vertical {v}");
    }

    [Fact]
    public void PaintingWaitsUntilPixelsAreNeeded()
    {
        var blocks = Assets.LoadAllSprites(ArtPaths.Blocks);
        Assert.All(blocks, b => Assert.False(b.Texture.IsPainted));
        _ = blocks[0].Texture.Pixels;
        Assert.True(blocks[0].Texture.IsPainted);
        Assert.False(blocks[1].Texture.IsPainted);
    }

    [Fact]
    public void BoardSpritesSpanOneCell()
    {
        foreach (var s in Assets.LoadAllSprites(ArtPaths.Blocks).Concat(Assets.LoadAllSprites(ArtPaths.Bombs)))
        {
            Assert.Equal(ArtPaths.CellWorldSize, s.Size.X, 3);
            Assert.Equal(ArtPaths.CellWorldSize, s.Size.Y, 3);
        }
    }
}

public class StartSceneTests : IDisposable
{
    public StartSceneTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        Assets.Clear();
        GameBoot.Initialize();
    }

    public void Dispose() { GameLoop.Reset(); Assets.Clear(); }

    [Fact]
    public void FirstSceneShowsBackdropLogoBlocksAndTheTapLabel()
    {
        SceneManager.LoadScene(GameBoot.FirstScene);
        GameLoop.StepFrames(3);
        var list = RenderCollector.Collect();
        var textures = list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles && c.Texture != null).Select(c => c.Texture!.Name).ToList();
        Assert.Contains($"{ArtPaths.Backdrops}/Sky", textures);
        Assert.Contains($"{ArtPaths.Logo}/Logo", textures);
        Assert.Equal(6, textures.Count(t => t.StartsWith(ArtPaths.Blocks + "/", StringComparison.Ordinal)));
        Assert.Equal($"{ArtPaths.Backdrops}/Sky", textures[0]);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == StartScene.TapLabel);
    }

    [Fact]
    public void EverythingDrawnStaysInsideTheView()
    {
        Screen.SetSize(540, 960);
        SceneManager.LoadScene(GameBoot.FirstScene);
        GameLoop.StepFrames(30);
        var list = RenderCollector.Collect();
        foreach (var c in list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles && c.Texture?.Name.StartsWith("Board/") == true))
            Assert.All(c.Vertices, v => Assert.True(v.Position.X >= 0 && v.Position.X <= 540 && v.Position.Y >= 0 && v.Position.Y <= 960, $"{c.Texture!.Name} at {v.Position}"));
    }
}
