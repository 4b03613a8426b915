/*
 * Checks the game's painted sprites by measuring their pixels, and checks the start scene by the
 * draw commands it produces. The three classes share one pattern: the constructor silences the
 * console, resets the loop and registers the art or boots the game, and Dispose resets the loop
 * again so the registered assets don't reach other tests. Reading a texture's Pixels is what
 * paints it, so the tests pay for the sheets they look at. Mask, Overlap and Saturation reduce
 * sprites to outlines or single numbers, which are then held against thresholds. Pixel data is
 * four bytes per pixel in the order red, green, blue, alpha.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Art;

public class GameArtTests : IDisposable
{
    /// <summary>
    /// Runs before each test, since xUnit creates a new instance per test. The painting test
    /// depends on this: it needs sprites whose pixels nobody has read yet.
    /// </summary>
    public GameArtTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        GameArt.Register();
    }

    public void Dispose() => GameLoop.Reset();

    /// <summary>
    /// Gives one flag per sprite pixel, row by row, true where alpha is above 160. The sprite's own
    /// offset is added because it may be a part of a larger texture: pixel (2, 1) of a sprite at
    /// (10, 0) in a texture 64 wide is read at ((0 + 1) * 64 + 10 + 2) * 4 + 3 = 307.
    /// </summary>
    private static bool[] Mask(Sprite s)
    {
        var px = s.Texture.Pixels;
        var m = new bool[s.Width * s.Height];
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                m[y * s.Width + x] = px[((s.Y + y) * s.Texture.Width + s.X + x) * 4 + 3] > 160;
        return m;
    }

    /// <summary>
    /// Shared pixels divided by pixels set in either mask: 3 shared out of 4 gives 0.75, and
    /// identical outlines give 1. Two empty masks also count as 1, which avoids a division by zero.
    /// The second mask must be at least as long as the first.
    /// </summary>
    private static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++) { if (a[i] && b[i]) both++; if (a[i] || b[i]) either++; }
        return either == 0 ? 1 : both / (double)either;
    }

    /// <summary>
    /// Lets a player who can't tell the hues apart still tell the blocks apart: each pair of
    /// outlines must overlap by less than 0.85.
    /// </summary>
    [Fact]
    public void BlockColoursDifferInShapeNotOnlyInHue()
    {
        var blocks = Assets.LoadAllSprites(ArtPaths.Blocks);
        // The sheet's order must follow the palette's, because other code here uses one index for
        // both the sprite and its colour.
        Assert.Equal(Palette.BlockColorNames, blocks.Select(b => b.Name));
        var masks = blocks.Select(Mask).ToArray();
        foreach (var m in masks)
        {
            double fill = m.Count(v => v) / (double)m.Length;
            // A block that covers nearly its whole cell, or hardly any of it, would have no
            // outline worth comparing.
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
            // Counts just the nearly opaque pixels, so the soft edge does not pull the average
            // towards other colours.
            for (int p = 0; p < px.Length; p += 4)
                if (px[p + 3] > 200) { r += px[p]; g += px[p + 1]; b += px[p + 2]; n++; }
            // Brought to the range 0 to 1 to match the components of the palette colour it is
            // compared with.
            var avg = new Vector3((float)(r / n), (float)(g / n), (float)(b / n)) / 255f;
            // Picks the palette index with the smallest distance. The squared distance puts the
            // candidates in the same order as the distance itself, so no root is needed.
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
        // Names and order are fixed together: the checks below take index 0 as the horizontal
        // rocket and index 1 as the vertical one.
        Assert.Equal(new[] { "RocketHorizontal", "RocketVertical", "RocketHorizontalEnhanced", "RocketVerticalEnhanced", "Popcorn", "IceCream", "MirrorBall" }, bombs.Select(b => b.Name));
        // Compares the pixel arrays by content, so two sprites that are separate objects but
        // painted alike fail.
        for (int i = 0; i < bombs.Length; i++)
            for (int j = i + 1; j < bombs.Length; j++)
                Assert.NotEqual(bombs[i].Texture.Pixels, bombs[j].Texture.Pixels);
        // the vertical rocket is the horizontal one turned: taller than wide
        static (int w, int h) Extent(bool[] m, int size)
        {
            // The limits start outside the sprite, low ones at size and high ones at -1, so the
            // first set pixel replaces all four. The result is the distance between the outermost
            // pixels: columns 4 to 59 give 55, not 56. One size serves both directions, so the
            // sprite must be square.
            int x0 = size, x1 = -1, y0 = size, y1 = -1;
            for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) if (m[y * size + x]) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
            return (x1 - x0, y1 - y0);
        }
        var h = Extent(Mask(bombs[0]), bombs[0].Width);
        var v = Extent(Mask(bombs[1]), bombs[1].Width);
        Assert.True(h.w > h.h && v.h > v.w, $"horizontal {h}, vertical {v}");
    }

    /// <summary>
    /// Loading a sheet must not paint it, and painting one sprite must leave its neighbour alone.
    /// This keeps loading cheap for sprites that are never shown.
    /// </summary>
    [Fact]
    public void PaintingWaitsUntilPixelsAreNeeded()
    {
        var blocks = Assets.LoadAllSprites(ArtPaths.Blocks);
        Assert.All(blocks, b => Assert.False(b.Texture.IsPainted));
        // The value is discarded; the read itself triggers the painting.
        _ = blocks[0].Texture.Pixels;
        Assert.True(blocks[0].Texture.IsPainted);
        Assert.False(blocks[1].Texture.IsPainted);
    }

    [Fact]
    public void BoardSpritesSpanOneCell()
    {
        // Blocks and bombs must both fill one cell in world units, compared to three decimals, or
        // pieces would overlap or leave gaps on the board.
        foreach (var s in Assets.LoadAllSprites(ArtPaths.Blocks).Concat(Assets.LoadAllSprites(ArtPaths.Bombs)))
        {
            Assert.Equal(ArtPaths.CellWorldSize, s.Size.X, 3);
            Assert.Equal(ArtPaths.CellWorldSize, s.Size.Y, 3);
        }
    }
}

/// <summary>
/// Needs the whole game booted rather than just the art registered, because it loads a scene.
/// </summary>
public class StartSceneTests : IDisposable
{
    public StartSceneTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        GameBoot.Initialize();
    }

    public void Dispose() => GameLoop.Reset();

    [Fact]
    public void StartSceneShowsBackdropLogoBlocksAndTheTapLabel()
    {
        SceneManager.LoadScene(GameBoot.StartSceneName);
        GameLoop.StepFrames(3);
        var list = RenderCollector.Collect();
        // Keeps the draw order and drops commands without a texture, so an index in this list
        // tells how early something is painted.
        var textures = list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles && c.Texture != null).Select(c => c.Texture!.Name).ToList();
        Assert.Contains($"{ArtPaths.Backdrops}/Sky", textures);
        Assert.Contains($"{ArtPaths.Logo}/Logo", textures);
        // Repeated blocks count once: six different block textures are needed, however many pieces
        // the scene shows.
        Assert.Equal(6, textures.Where(t => t.StartsWith(ArtPaths.Blocks + "/", StringComparison.Ordinal)).Distinct().Count());
        Assert.Contains($"{ArtPaths.Bombs}/MirrorBall", textures);
        // The sky must come first, since whatever is drawn before it would be covered by it.
        Assert.Equal($"{ArtPaths.Backdrops}/Sky", textures[0]);
        Assert.Contains(list.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == StartScene.TapLabel);
    }

    /// <summary>
    /// Thirty frames give the scene time to move before the vertices are checked. Just the textures
    /// under "Board/" are held to the view, edges included; others, such as the sky, may reach
    /// beyond it.
    /// </summary>
    [Fact]
    public void EverythingDrawnStaysInsideTheView()
    {
        // Fixes the view before the scene is loaded, so that the layout and the limits below rest
        // on the same 540 by 960.
        Screen.SetSize(540, 960);
        SceneManager.LoadScene(GameBoot.StartSceneName);
        GameLoop.StepFrames(30);
        var list = RenderCollector.Collect();
        foreach (var c in list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles && c.Texture?.Name.StartsWith("Board/") == true))
            Assert.All(c.Vertices, v => Assert.True(v.Position.X >= 0 && v.Position.X <= 540 && v.Position.Y >= 0 && v.Position.Y <= 960, $"{c.Texture!.Name} at {v.Position}"));
    }
}

public class ArtCatalogueTests : IDisposable
{
    public ArtCatalogueTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        GameArt.Register();
    }

    public void Dispose() => GameLoop.Reset();

    /// <summary>
    /// Averages (max - min) / max over the pixels with alpha of at least 128. A pixel of 200, 100,
    /// 50 gives 150 / 200 = 0.75, while grey gives 0. Black is counted as 0 to avoid dividing by
    /// zero, and a picture without such pixels gives 0 as a whole.
    /// </summary>
    private static float Saturation(Sprite s)
    {
        var px = s.Texture.Pixels;
        double sum = 0; int n = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 128) continue;
            int max = Math.Max(px[i], Math.Max(px[i + 1], px[i + 2])), min = Math.Min(px[i], Math.Min(px[i + 1], px[i + 2]));
            sum += max == 0 ? 0 : (max - min) / (double)max; n++;
        }
        return n == 0 ? 0 : (float)(sum / n);
    }

    /// <summary>
    /// Paints each sprite of each listed sheet with the log captured, so an error logged during
    /// painting fails the test at the end even if the sprite looks filled. Names must be unique
    /// within a sheet, as sprites are looked up by name.
    /// </summary>
    [Fact]
    public void EveryListedSheetIsRegisteredAndPaintsCleanly()
    {
        using var log = Log.Capture();
        foreach (var path in GameArt.SheetPaths)
        {
            var sprites = Assets.LoadAllSprites(path);
            Assert.True(sprites.Length > 0, $"{path} is empty");
            Assert.Equal(sprites.Length, sprites.Select(s => s.Name).Distinct().Count());
            foreach (var s in sprites)
            {
                // Read before the skip below, so that the faint sprites are painted too and their
                // errors are caught.
                var px = s.Texture.Pixels;
                if (s.Name.StartsWith("Unused_", StringComparison.Ordinal)) continue;   // kept positions are faint on purpose
                // Every fourth byte, starting at offset 3, is an alpha value; one clearly opaque
                // pixel is enough to count as painted.
                Assert.True(px.Where((b, i) => i % 4 == 3).Any(a => a > 200), $"{path}/{s.Name} is empty");
            }
        }
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Icons are addressed by number, so inserting one in the middle would shift those after it and
    /// show wrong pictures. The fixed length of 29 also catches an icon added at the end, which has
    /// to be entered here on purpose.
    /// </summary>
    [Theory]
    [InlineData(0, "Heart")]
    [InlineData(1, "Gold")]
    [InlineData(2, "Gem")]
    [InlineData(3, "UnlimitedHeart")]
    [InlineData(10, "MirrorBall")]
    [InlineData(11, "MirrorBall_Off")]
    [InlineData(12, "Bomb")]
    [InlineData(13, "Bomb_Off")]
    [InlineData(14, "ExtraMoves")]
    [InlineData(15, "ExtraMoves_Off")]
    [InlineData(16, "EnhancedRocket")]
    [InlineData(17, "EnhancedRocket_Off")]
    [InlineData(18, "Hammer1")]
    [InlineData(19, "Hammer1_Off")]
    [InlineData(20, "Hammer2")]
    [InlineData(21, "Hammer2_Off")]
    [InlineData(22, "Hammer3")]
    [InlineData(23, "Hammer3_Off")]
    [InlineData(24, "AdRemoval")]
    [InlineData(25, "Heart_Off")]
    [InlineData(26, "UnlimitedHeart_Off")]
    [InlineData(27, "Gold_Off")]
    [InlineData(28, "AdRemovalPremium")]
    public void CommonIconsSitAtTheirIndex(int index, string name)
    {
        var sheet = Assets.LoadAllSprites(ArtPaths.CommonIcons);
        Assert.Equal(29, sheet.Length);
        Assert.Equal(name, sheet[index].Name);
    }

    /// <summary>
    /// Off must differ from on in colour alone. Saturation has to drop from above 0.3 to below
    /// 0.05, while the alpha values must be equal byte for byte, so the outline does not jump when
    /// an icon switches.
    /// </summary>
    [Theory]
    [InlineData(10, 11)]
    [InlineData(12, 13)]
    [InlineData(16, 17)]
    [InlineData(22, 23)]
    [InlineData(0, 25)]
    [InlineData(3, 26)]
    [InlineData(1, 27)]
    public void OffIconsAreGreyedCopiesOfTheOnIcons(int on, int off)
    {
        var sheet = Assets.LoadAllSprites(ArtPaths.CommonIcons);
        Assert.True(Saturation(sheet[on]) > 0.3f, $"{sheet[on].Name} is colourful");
        Assert.True(Saturation(sheet[off]) < 0.05f, $"{sheet[off].Name} is grey");
        var aOn = sheet[on].Texture.Pixels.Where((b, i) => i % 4 == 3).ToArray();
        var aOff = sheet[off].Texture.Pixels.Where((b, i) => i % 4 == 3).ToArray();
        Assert.Equal(aOn, aOff);
    }

    /// <summary>
    /// Checks the index function and the sheet against each other: whichever of the two is
    /// reordered alone, the name found for a goal no longer fits.
    /// </summary>
    [Theory]
    [InlineData(GameObjectiveType.BlockNormal0, "Red")]
    [InlineData(GameObjectiveType.BlockNormal1, "Orange")]
    [InlineData(GameObjectiveType.BlockNormal2, "Yellow")]
    [InlineData(GameObjectiveType.BlockNormal3, "Green")]
    [InlineData(GameObjectiveType.BlockNormal4, "Blue")]
    [InlineData(GameObjectiveType.BlockNormal5, "Purple")]
    [InlineData(GameObjectiveType.Document, "Document")]
    [InlineData(GameObjectiveType.OffWork, "OffWork")]
    [InlineData(GameObjectiveType.Box, "Box")]
    [InlineData(GameObjectiveType.IceObject, "IceObject")]
    [InlineData(GameObjectiveType.Yoyo, "Yoyo")]
    [InlineData(GameObjectiveType.Grass, "Grass")]
    public void GoalIconIndexShowsThatGoal(GameObjectiveType goal, string name)
    {
        var sheet = Assets.LoadAllSprites(ArtPaths.BlockIcons);
        Assert.Equal(14, sheet.Length);
        Assert.Equal(name, sheet[GameUtility.GetBlockIconIndex(goal)].Name);
    }

    [Fact]
    public void GoalBlockIconsHaveTheBoardBlockOutline()
    {
        // colour goals show the same shape as the board block of that colour
        var icons = Assets.LoadAllSprites(ArtPaths.BlockIcons);
        for (int color = 0; color < 6; color++)
        {
            // Colour goals follow the colour index by one, so colour 0 becomes the goal with value
            // 1 and colour 5 the one with value 6.
            var goal = (GameObjectiveType)(color + 1);
            var icon = icons[GameUtility.GetBlockIconIndex(goal)];
            // The expected shape is built at the icon's own width, so its coordinates match the
            // icon's pixels without scaling.
            var expect = BlockArt.BlockShape(color, icon.Width);
            int agree = 0, total = 0;
            // Samples every fourth pixel in both directions, which is enough for an outline and
            // keeps the test quick.
            for (int y = 0; y < icon.Height; y += 4)
                for (int x = 0; x < icon.Width; x += 4)
                {
                    // Measured at the pixel's centre, hence the half. A negative distance means
                    // inside the shape.
                    float d = expect.Distance(x + 0.5f, y + 0.5f);
                    if (MathF.Abs(d) < 6) continue; // skip the outline band
                    bool opaque = icon.Texture.Pixels[(y * icon.Texture.Width + x) * 4 + 3] > 200;
                    total++;
                    // The comparison with 0 binds first: a sample agrees if it is opaque inside
                    // the shape or not opaque outside it.
                    if (opaque == d < 0) agree++;
                }
            // Leaves up to 7 percent for details painted over the shape: of 1000 samples, more
            // than 930 must agree.
            Assert.True(agree > total * 0.93, $"{icon.Name}: {agree}/{total}");
        }
    }

    [Fact]
    public void AnimalsHaveOnOffAndBigPortraits()
    {
        var names = Assets.LoadAllSprites(ArtPaths.AnimalIcons).Select(s => s.Name).ToHashSet();
        var events = Assets.LoadAllSprites(ArtPaths.EventAnimalIcons).Select(s => s.Name).ToHashSet();
        // An empty id list would let the loop below pass without checking anything.
        Assert.NotEmpty(GameArt.AnimalIds);
        foreach (var id in GameArt.AnimalIds)
        {
            // The suffixes form the names under which portraits are looked up: plain for on,
            // "_off" for locked, "_big" for the large one. The event sheet needs the plain name
            // alone.
            Assert.Contains(id, names);
            Assert.Contains(id + "_off", names);
            Assert.Contains(id + "_big", names);
            Assert.Contains(id, events);
        }
        var on = Assets.LoadSprite(ArtPaths.AnimalIcons, "an_cat_1")!;
        var off = Assets.LoadSprite(ArtPaths.AnimalIcons, "an_cat_1_off")!;
        Assert.True(Saturation(on) > 0.2f && Saturation(off) < 0.2f, "locked portrait is greyed");
        Assert.Equal(256, Assets.LoadSprite(ArtPaths.AnimalIcons, "an_cat_1_big")!.Width);
    }

    /// <summary>
    /// Each entry covers one rule of reading the design data. The animal without an icon to show is
    /// left out; an id and a different icon name both count, an equal one counts once; an icon that
    /// is not text is ignored but its id stays. A stage adds a variant for a known animal, so
    /// "none" and the unlisted "an_missing" add nothing.
    /// </summary>
    [Fact]
    public void DesignDataAnimalsAndVariantsAreRead()
    {
        const string json = """
        {
          "animal_none": { "_gdeSchema": "Animal", "icon": "" },
          "an_koala_1": { "_gdeSchema": "Animal", "icon": "koala_pic" },
          "an_crab_1": { "_gdeSchema": "Animal", "icon": "an_crab_1" },
          "an_broken": { "_gdeSchema": "Animal", "icon": 5 },
          "map_0001": { "_gdeSchema": "Stage", "reward_animal": "an_crab_1", "custom_string_1": "shell" },
          "map_0002": { "_gdeSchema": "Stage", "reward_animal": "an_koala_1", "custom_string_1": "none" },
          "map_0003": { "_gdeSchema": "Stage", "reward_animal": "an_missing", "custom_string_1": "x" },
          "setting_normal": { "_gdeSchema": "Settings" }
        }
        """;
        var (ids, variants) = GameArt.AnimalNamesFromData(json);
        Assert.Equal(new[] { "an_koala_1", "koala_pic", "an_crab_1", "an_broken" }, ids);
        Assert.Equal(new[] { ("an_crab_1", "shell") }, variants);

        // Registering adds to the sheet: the new ids get their off portraits, the variant its own
        // under id, "_off_" and variant name, and the default animals remain.
        GameArt.RegisterAnimals(ids, variants);
        Assert.NotNull(Assets.LoadSprite(ArtPaths.AnimalIcons, "koala_pic_off"));
        Assert.NotNull(Assets.LoadSprite(ArtPaths.AnimalIcons, "an_crab_1_off_shell"));
        Assert.NotNull(Assets.LoadSprite(ArtPaths.AnimalIcons, "an_cat_1"));   // the defaults stay

        using var log = Log.Capture();
        // Broken text must not throw. It gives an empty list and a warning, so the game can carry
        // on with the animals it already has.
        var (none, _) = GameArt.AnimalNamesFromData("{ not json");
        Assert.Empty(none);
        Assert.Contains(log.Warnings, w => w.Contains("Animal names"));
    }

    /// <summary>
    /// An id the art has no drawing for must still give a coloured picture instead of null, so new
    /// design data can't leave a hole in the interface.
    /// </summary>
    [Fact]
    public void UnknownAnimalIdsStillGetAPortrait()
    {
        GameArt.RegisterAnimals(new[] { "an_dragon_7" });
        var s = Assets.LoadSprite(ArtPaths.AnimalIcons, "an_dragon_7")!;
        Assert.True(Saturation(s) > 0.1f);
    }


    /// <summary>
    /// A nine-slice keeps its corners and stretches what lies between the borders. Hence the
    /// demands here: borders on four sides, space left between them, clear corners, a filled
    /// centre, and a middle that can be drawn out sideways without showing stripes.
    /// </summary>
    [Fact]
    public void NineSliceSpritesHaveCornersThatFitAndAFilledMiddle()
    {
        foreach (var path in new[] { ArtPaths.Panels, ArtPaths.Buttons })
            foreach (var s in Assets.LoadAllSprites(path))
            {
                var b = s.Border;
                Assert.True(b.X > 0 && b.Y > 0 && b.Z > 0 && b.W > 0, $"{s.Name} has a border");
                Assert.True(b.X + b.Z < s.Width && b.Y + b.W < s.Height, $"{s.Name} border leaves a middle");
                var px = s.Texture.Pixels;
                byte A(int x, int y) => px[(y * s.Texture.Width + x) * 4 + 3];
                Assert.True(A(1, 1) < 60, $"{s.Name} corner is rounded off");
                Assert.True(A(s.Width / 2, s.Height / 2) > 200, $"{s.Name} middle is filled");
                // the stretchable middle column is the same colour all along a row
                int y0 = (int)b.W + 2;
                // Takes the red values between the left and right borders: with a width of 64 and
                // borders of 20, columns 20 to 43. Two different values are tolerated, which
                // allows for rounding but not for a pattern.
                var row = Enumerable.Range((int)b.X, s.Width - (int)b.X - (int)b.Z).Select(x => px[(y0 * s.Texture.Width + x) * 4]).Distinct().Count();
                Assert.True(row <= 2, $"{s.Name} middle stretches without visible seams");
            }
    }

    [Fact]
    public void BackdropsAreOpaqueAndBright()
    {
        foreach (var s in Assets.LoadAllSprites(ArtPaths.Backdrops))
        {
            var px = s.Texture.Pixels;
            Assert.All(px.Where((b, i) => i % 4 == 3), a => Assert.Equal(255, a));
            // The sky for hard stages may be dark, but it has already passed the opacity check
            // above.
            if (s.Name == "SkyHard") continue;
            double lum = 0;
            // Weighted brightness from 0 to 1, white giving 1. Alpha needs no part in it, as these
            // pictures were just shown to be opaque.
            for (int i = 0; i < px.Length; i += 4) lum += (0.3 * px[i] + 0.59 * px[i + 1] + 0.11 * px[i + 2]) / 255.0;
            Assert.True(lum / (px.Length / 4) > 0.55, $"{s.Name} is bright");
        }
    }

    [Fact]
    public void SceneryLayersRepeatWithoutASeam()
    {
        var layers = Assets.LoadAllSprites(ArtPaths.Scenery);
        // One sprite for each pair of theme and layer, so a theme that lacks a layer shows up in
        // the count.
        Assert.Equal(SceneryArt.Themes.Length * SceneryArt.Layers.Length, layers.Length);
        foreach (var s in layers)
        {
            var px = s.Texture.Pixels;
            int w = s.Width;
            // The mean difference per channel between two columns, from 0 for equal ones up to
            // 255.
            double ColumnDiff(int a, int b)
            {
                double d = 0;
                for (int y = 0; y < s.Height; y++)
                    for (int k = 0; k < 4; k++) d += Math.Abs(px[(y * w + a) * 4 + k] - px[(y * w + b) * 4 + k]);
                return d / (s.Height * 4);
            }
            // When the layer repeats, its last column stands next to its first. That step is
            // judged against two ordinary neighbours in the middle of the same picture.
            double seam = ColumnDiff(w - 1, 0), neighbours = ColumnDiff(w / 2, w / 2 + 1);
            // With neighbours differing by 2, the seam must stay below 3 * 2 + 4 = 10. The added 4
            // keeps flat pictures, whose neighbours differ by 0, from failing on a tiny step.
            Assert.True(seam < 3 * neighbours + 4, $"{s.Name}: seam {seam:F1} against neighbouring columns {neighbours:F1}");
            // The far layer is the backmost and must be opaque throughout. The others are checked
            // at the left edge, clear in the top row and solid in the bottom row, so the layers
            // behind show above their ground.
            if (s.Name.EndsWith("_Far", StringComparison.Ordinal)) Assert.All(px.Where((b, i) => i % 4 == 3), a => Assert.Equal(255, a));
            else Assert.True(px[3] == 0 && px[(s.Height - 1) * w * 4 + 3] == 255, $"{s.Name} is clear above the ground and solid at the bottom");
        }
    }

    /// <summary>
    /// A light fill gets a dark ring so that it stays readable over bright art, for bold and normal
    /// text alike; ink and saturated blue go without. An outline with alpha of 0.5 or less counts
    /// as no ring.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", true, true)]      // white caption over art
    [InlineData("#FFF6E2", false, true)]     // cream body text
    [InlineData("#FFD21F", true, true)]      // pale gold counter
    [InlineData("#2B2140", true, false)]     // ink on a panel reads already
    [InlineData("#2F8DFF", true, false)]     // saturated blue
    public void LightCaptionsGetAnInkRing(string fill, bool bold, bool ring)
    {
        var outline = TextStyle.OutlineFor(Color.FromHex(fill), bold);
        Assert.Equal(ring, outline.A > 0.5f);
        if (ring) Assert.True(TextStyle.Lightness(outline) < 0.2f);
    }

    /// <summary>
    /// Both speakers need a portrait under exactly these names, and it must have some colour, so a
    /// missing or grey picture fails.
    /// </summary>
    [Fact]
    public void DialogueSpeakersHavePortraits()
    {
        foreach (var name in new[] { "char_01", "char_02" })
        {
            var s = Assets.LoadSprite(ArtPaths.Characters, name);
            Assert.NotNull(s);
            Assert.True(Saturation(s!) > 0.15f);
        }
    }
}
