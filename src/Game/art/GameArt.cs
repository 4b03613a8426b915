/*
 * Builds the catalogue of drawable art: for a sheet path and a sprite name it pairs a pixel size
 * with a painting delegate, wraps them with Lazy and hands the result to Assets. Register is the
 * full pass; it empties the two animal sets and then runs the group methods. RegisterAnimals adds
 * to those sets and rebuilds both animal sheets from what they hold so far.
 * RegisterAnimalsFromDesignData feeds it names parsed from JSON and has to run after Register,
 * since a later Register drops those names again.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>
/// Registers every painted sprite sheet with <see cref="Assets"/> (see <see cref="ArtPaths"/> for the
/// names). Pixels are painted lazily, the first time a sprite is drawn or read.
/// </summary>
public static class GameArt
{
    /// <summary>Pixels per world unit of the board sprites (one cell = <see cref="ArtPaths.CellWorldSize"/>).</summary>
    public const float BoardPixelsPerUnit = ArtPaths.CellPixels / ArtPaths.CellWorldSize;

    /// <summary>
    /// With BoardPixelsPerUnit = CellPixels / CellWorldSize, a sprite Cell pixels wide covers one
    /// cell in the world and one of Cell * 2 covers two, so many board sizes below are written as
    /// multiples of it.
    /// </summary>
    private const int Cell = ArtPaths.CellPixels;

    /// <summary>Every sheet path this catalogue registers, in a stable order.</summary>
    public static readonly string[] SheetPaths =
    {
        ArtPaths.CommonIcons, ArtPaths.BlockIcons, ArtPaths.AnimalIcons, ArtPaths.EventAnimalIcons,
        ArtPaths.Blocks, ArtPaths.Bombs, ArtPaths.Cells, ArtPaths.Walls, ArtPaths.ConveyorBelt, ArtPaths.Covers,
        ArtPaths.Tiles, ArtPaths.IceObjects, ArtPaths.Pieces, ArtPaths.Hammers, ArtPaths.Effects,
        ArtPaths.Panels, ArtPaths.Buttons, ArtPaths.UiIcons, ArtPaths.Backdrops, ArtPaths.Scenery, ArtPaths.WorldMap, ArtPaths.Characters, ArtPaths.Logo,
    };

    /// <summary>Animal ids whose portraits are registered (see <see cref="RegisterAnimals"/>).</summary>
    public static IReadOnlyCollection<string> AnimalIds => _animalIds;
    /// <summary>
    /// Survives between RegisterAnimals calls, so later ids join earlier ones. The set drops
    /// duplicates, and ordinal sorting gives the same sprite order whatever the machine's culture
    /// or the order in which ids arrive.
    /// </summary>
    private static readonly SortedSet<string> _animalIds = new(StringComparer.Ordinal);

    public static void Register()
    {
        // Both sets are emptied before RegisterAnimals refills the first with the default ids, so
        // calling Register twice does not carry over names from the design data.
        _animalIds.Clear();
        _animalVariants.Clear();
        RegisterBoard();
        RegisterPieces();
        RegisterIcons();
        RegisterInterface();
        RegisterAnimals(AnimalArt.DefaultIds);
        RegisterBackdrops();
        Assets.RegisterSpriteSheet(ArtPaths.Characters, CharacterArt.People.Select(p =>
            Lazy(ArtPaths.Characters, p.Name, 256, 256, c => CharacterArt.PaintPortrait(c, p))));
        Assets.RegisterSprite(ArtPaths.Logo, Lazy(ArtPaths.Logo, "Logo", 900, 420, LogoArt.PaintLogo));
        Assets.RegisterSprite(ArtPaths.CrossBanner, Lazy(ArtPaths.CrossBanner, "cross_banner", 560, 150, LogoArt.PaintCrossBanner));
    }

    public static void RegisterBoard()
    {
        // The index i picks both the name and the colour passed to PaintBlock, so BlockColorNames
        // needs at least six entries in the order PaintBlock counts them. Being a lambda
        // parameter, i is separate for each sprite and still holds its value when painting happens
        // later.
        Assets.RegisterSpriteSheet(ArtPaths.Blocks, Enumerable.Range(0, 6).Select(i =>
            Lazy(ArtPaths.Blocks, Palette.BlockColorNames[i], Cell, Cell, c => BlockArt.PaintBlock(c, i), BoardPixelsPerUnit)));

        Assets.RegisterSpriteSheet(ArtPaths.Bombs, new[]
        {
            Lazy(ArtPaths.Bombs, "RocketHorizontal", Cell, Cell, c => BlockArt.PaintRocket(c, false, false), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "RocketVertical", Cell, Cell, c => BlockArt.PaintRocket(c, true, false), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "RocketHorizontalEnhanced", Cell, Cell, c => BlockArt.PaintRocket(c, false, true), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "RocketVerticalEnhanced", Cell, Cell, c => BlockArt.PaintRocket(c, true, true), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "Popcorn", Cell, Cell, BlockArt.PaintPopcorn, BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "IceCream", Cell, Cell, BlockArt.PaintIceCream, BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "MirrorBall", Cell, Cell, BlockArt.PaintMirrorBall, BoardPixelsPerUnit),
        });
    }

    public static void RegisterPieces()
    {
        float ppu = BoardPixelsPerUnit;
        // SpawnHole is half a cell high. BoardFrame is sized apart from the cell: 96 pixels with a
        // border of 32 on all four sides leaves a 32 pixel middle, so a new size needs new borders
        // too.
        Assets.RegisterSpriteSheet(ArtPaths.Cells, new[]
        {
            Lazy(ArtPaths.Cells, "CellLight", Cell, Cell, c => BoardPieceArt.PaintCell(c, false), ppu),
            Lazy(ArtPaths.Cells, "CellDark", Cell, Cell, c => BoardPieceArt.PaintCell(c, true), ppu),
            Lazy(ArtPaths.Cells, "CellWind", Cell, Cell, BoardPieceArt.PaintWindCell, ppu),
            Lazy(ArtPaths.Cells, "SpawnHole", Cell, Cell / 2, BoardPieceArt.PaintSpawnHole, ppu),
            Lazy(ArtPaths.Cells, "BoardFrame", 96, 96, BoardPieceArt.PaintBoardFrame, ppu, new Vector4(32, 32, 32, 32)),
        });
        // The flag turns the wall, and width and height swap with it. The post is 20 square, so
        // centred on the end of a 16 pixel wall it stands out by 2 pixels on either side.
        Assets.RegisterSpriteSheet(ArtPaths.Walls, new[]
        {
            Lazy(ArtPaths.Walls, "WallHorizontal", Cell, 16, c => BoardPieceArt.PaintWall(c, false), ppu),
            Lazy(ArtPaths.Walls, "WallVertical", 16, Cell, c => BoardPieceArt.PaintWall(c, true), ppu),
            Lazy(ArtPaths.Walls, "WallPost", 20, 20, BoardPieceArt.PaintWallPost, ppu),
        });
        // Angles run clockwise as seen on screen, from 0 for right through 90 for down to 270 for
        // up.
        Assets.RegisterSpriteSheet(ArtPaths.ConveyorBelt, new[]
        {
            Lazy(ArtPaths.ConveyorBelt, "Floor", Cell, Cell, BoardPieceArt.PaintBeltFloor, ppu),
            Lazy(ArtPaths.ConveyorBelt, "ArrowRight", Cell, Cell, c => BoardPieceArt.PaintBeltArrow(c, 0), ppu),
            Lazy(ArtPaths.ConveyorBelt, "ArrowDown", Cell, Cell, c => BoardPieceArt.PaintBeltArrow(c, 90), ppu),
            Lazy(ArtPaths.ConveyorBelt, "ArrowLeft", Cell, Cell, c => BoardPieceArt.PaintBeltArrow(c, 180), ppu),
            Lazy(ArtPaths.ConveyorBelt, "ArrowUp", Cell, Cell, c => BoardPieceArt.PaintBeltArrow(c, 270), ppu),
        });
        Assets.RegisterSpriteSheet(ArtPaths.Covers, new[]
        {
            Lazy(ArtPaths.Covers, "Box_1", Cell, Cell, c => BoardPieceArt.PaintBox(c, 1), ppu),
            Lazy(ArtPaths.Covers, "Box_2", Cell, Cell, c => BoardPieceArt.PaintBox(c, 2), ppu),
            Lazy(ArtPaths.Covers, "Box_3", Cell, Cell, c => BoardPieceArt.PaintBox(c, 3), ppu),
            Lazy(ArtPaths.Covers, "Chain_1", Cell, Cell, c => BoardPieceArt.PaintChain(c, 1), ppu),
            Lazy(ArtPaths.Covers, "Chain_2", Cell, Cell, c => BoardPieceArt.PaintChain(c, 2), ppu),
        });
        Assets.RegisterSpriteSheet(ArtPaths.Tiles, new[]
        {
            Lazy(ArtPaths.Tiles, "Ice_1", Cell, Cell, c => BoardPieceArt.PaintIce(c, 1), ppu),
            Lazy(ArtPaths.Tiles, "Ice_2", Cell, Cell, c => BoardPieceArt.PaintIce(c, 2), ppu),
            Lazy(ArtPaths.Tiles, "Ice_3", Cell, Cell, c => BoardPieceArt.PaintIce(c, 3), ppu),
            Lazy(ArtPaths.Tiles, "Grass", Cell, Cell, BoardPieceArt.PaintGrass, ppu),
        });
        // The canvas shape goes with the number given to the painter: 1 is one cell wide and two
        // high, 2 is two by two. RegisterIcons reuses 2 for its square goal icon.
        Assets.RegisterSpriteSheet(ArtPaths.IceObjects, new[]
        {
            Lazy(ArtPaths.IceObjects, "IceObject_01", Cell, Cell * 2, c => BoardPieceArt.PaintIceObject(c, 1), ppu),
            Lazy(ArtPaths.IceObjects, "IceObject_02", Cell * 2, Cell * 2, c => BoardPieceArt.PaintIceObject(c, 2), ppu),
        });
        Assets.RegisterSpriteSheet(ArtPaths.Pieces, new[]
        {
            Lazy(ArtPaths.Pieces, "Document", Cell, Cell, BoardPieceArt.PaintDocument, ppu),
            Lazy(ArtPaths.Pieces, "DocMaker", Cell, Cell, BoardPieceArt.PaintDocMaker, ppu),
            Lazy(ArtPaths.Pieces, "OffWork", Cell, Cell, BoardPieceArt.PaintOffWork, ppu),
            Lazy(ArtPaths.Pieces, "Yoyo", Cell, Cell, BoardPieceArt.PaintYoyo, ppu),
            Lazy(ArtPaths.Pieces, "YoyoGoal", Cell, Cell, BoardPieceArt.PaintYoyoGoal, ppu),
            Lazy(ArtPaths.Pieces, "YoyoLine", Cell, 16, BoardPieceArt.PaintYoyoLine, ppu),
        });
        // These are 128 pixels whatever Cell is, yet use the board's scale, so their world size is
        // 128 / BoardPixelsPerUnit. Raising CellPixels alone would shrink the hammers relative to
        // the cells.
        Assets.RegisterSpriteSheet(ArtPaths.Hammers, new[]
        {
            Lazy(ArtPaths.Hammers, "Bronze", 128, 128, c => BoardPieceArt.PaintHammer(c, Palette.Bronze), ppu),
            Lazy(ArtPaths.Hammers, "Silver", 128, 128, c => BoardPieceArt.PaintHammer(c, Palette.Silver), ppu),
            Lazy(ArtPaths.Hammers, "Gold", 128, 128, c => BoardPieceArt.PaintHammer(c, Palette.Gold), ppu),
        });
        Assets.RegisterSpriteSheet(ArtPaths.Effects, new[] { "Spark", "Glow", "Star", "Puff", "Shard", "Flame" }
            .Select(n => Lazy(ArtPaths.Effects, n, 64, 64, c => BoardPieceArt.PaintEffect(c, n), ppu)));
    }

    private const int Icon = 128;

    /// <summary>
    /// The off step runs inside the same delegate, after paint, because it alters pixels that must
    /// already be there; the "_Off" pictures therefore need no painter of their own. No
    /// pixels-per-unit is passed, so Lazy's default applies, unlike the board sprites.
    /// </summary>
    private static Sprite IconSprite(string sheet, string name, Action<PixelCanvas> paint, bool off = false) =>
        Lazy(sheet, name, Icon, Icon, c => { paint(c); if (off) ArtKit.Off(c); });

    /// <summary>
    /// Fills two sheets by position. An array slot is the sprite's index in its sheet, so an icon
    /// must keep its number, and a slot left unassigned would hand a null sprite to Assets.
    /// </summary>
    public static void RegisterIcons()
    {
        var common = new Sprite[29];
        string P = ArtPaths.CommonIcons;
        common[0] = IconSprite(P, "Heart", IconArt.PaintHeart);
        common[1] = IconSprite(P, "Gold", IconArt.PaintCoin);
        common[2] = IconSprite(P, "Gem", IconArt.PaintGem);
        common[3] = IconSprite(P, "UnlimitedHeart", IconArt.PaintUnlimitedHeart);
        // Slots 4 to 9 get placeholders named "Unused_04" to "Unused_09", which keep the icons
        // after them at their indexes.
        for (int i = 4; i <= 9; i++) common[i] = IconSprite(P, $"Unused_{i:00}", IconArt.PaintPlaceholder);
        // Each entry gives an even index, and the slot after it takes the off version: MirrorBall
        // fills 10 and 11, Hammer3 fills 22 and 23, so the next free slot is 24. Indexes must
        // therefore be two apart.
        var boosters = new[]
        {
            (10, "MirrorBall", IconArt.InGameIcon.MirrorBall), (12, "Bomb", IconArt.InGameIcon.Bomb),
            (14, "ExtraMoves", IconArt.InGameIcon.ExtraMoves), (16, "EnhancedRocket", IconArt.InGameIcon.EnhancedRocket),
            (18, "Hammer1", IconArt.InGameIcon.Hammer1), (20, "Hammer2", IconArt.InGameIcon.Hammer2), (22, "Hammer3", IconArt.InGameIcon.Hammer3),
        };
        foreach (var (index, name, kind) in boosters)
        {
            common[index] = IconSprite(P, name, c => IconArt.PaintBooster(c, kind));
            common[index + 1] = IconSprite(P, name + "_Off", c => IconArt.PaintBooster(c, kind), off: true);
        }
        common[24] = IconSprite(P, "AdRemoval", c => IconArt.PaintAdRemoval(c, false));
        // These three off versions sit apart from their coloured icons: 25 belongs to 0, 26 to 3
        // and 27 to 1.
        common[25] = IconSprite(P, "Heart_Off", IconArt.PaintHeart, off: true);
        common[26] = IconSprite(P, "UnlimitedHeart_Off", IconArt.PaintUnlimitedHeart, off: true);
        common[27] = IconSprite(P, "Gold_Off", IconArt.PaintCoin, off: true);
        common[28] = IconSprite(P, "AdRemovalPremium", c => IconArt.PaintAdRemoval(c, true));
        Assets.RegisterSpriteSheet(P, common);

        string B = ArtPaths.BlockIcons;
        var blocks = new Sprite[14];
        // goal icon index -> block colour: 0 yellow, 1 purple, 2 red, 3 orange, 4 green, 5 blue
        int[] colorAt = { 2, 5, 0, 1, 3, 4 };
        for (int i = 0; i < 6; i++)
        {
            // A local inside the loop body gives each delegate its own colour. Capturing i instead
            // would share one variable, which is 6 once the loop has ended and the sprites come to
            // be painted.
            int color = colorAt[i];
            blocks[i] = IconSprite(B, Palette.BlockColorNames[color], c => IconArt.PaintBlockGoal(c, color));
        }
        blocks[6] = IconSprite(B, "Document", BoardPieceArt.PaintDocument);
        blocks[7] = IconSprite(B, "Box", c => BoardPieceArt.PaintBox(c, 1));
        blocks[8] = IconSprite(B, "OffWork", BoardPieceArt.PaintOffWork);
        blocks[9] = IconSprite(B, "IceObject", c => BoardPieceArt.PaintIceObject(c, 2));
        blocks[10] = IconSprite(B, "Unused_10", IconArt.PaintPlaceholder);
        blocks[11] = IconSprite(B, "Unused_11", IconArt.PaintPlaceholder);
        blocks[12] = IconSprite(B, "Yoyo", BoardPieceArt.PaintYoyo);
        blocks[13] = IconSprite(B, "Grass", BoardPieceArt.PaintGrass);
        Assets.RegisterSpriteSheet(B, blocks);
    }

    public static void RegisterInterface()
    {
        float b = UiArt.PanelBorder;
        Assets.RegisterSpriteSheet(ArtPaths.Panels, UiArt.PanelStyles.Select(s =>
            Lazy(ArtPaths.Panels, s.name, UiArt.PanelSize, UiArt.PanelSize, c => UiArt.PaintPanel(c, s.face, s.frame, s.name == "Dark"), 100f, new Vector4(b, b, b, b))));
        // The fourth border is 8 pixels less than the other three, so changing ButtonBorder moves
        // all four and keeps that difference.
        float bb = UiArt.ButtonBorder;
        Assets.RegisterSpriteSheet(ArtPaths.Buttons, UiArt.ButtonStyles.Select(s =>
            Lazy(ArtPaths.Buttons, s.name, UiArt.ButtonWidth, UiArt.ButtonHeight, c => UiArt.PaintButton(c, s.tone), 100f, new Vector4(bb, bb, bb, bb - 8))));
        Assets.RegisterSpriteSheet(ArtPaths.UiIcons, UiArt.UiIconNames.Select(n => Lazy(ArtPaths.UiIcons, n, 96, 96, c => UiArt.PaintUiIcon(c, n))));
        // Cloud and Tree use backdrop painters that take a position and a size, so their numbers
        // depend on the canvas: 96 is half of the cloud's 192, and the tree's 48 is half of 96
        // while 124 sits 4 pixels above the bottom edge.
        Assets.RegisterSpriteSheet(ArtPaths.WorldMap, new[]
        {
            Lazy(ArtPaths.WorldMap, "NodePassed", 96, 96, c => WorldMapArt.PaintNode(c, "NodePassed")),
            Lazy(ArtPaths.WorldMap, "NodeCurrent", 96, 96, c => WorldMapArt.PaintNode(c, "NodeCurrent")),
            Lazy(ArtPaths.WorldMap, "NodeAhead", 96, 96, c => WorldMapArt.PaintNode(c, "NodeAhead")),
            Lazy(ArtPaths.WorldMap, "PathDot", 24, 24, WorldMapArt.PaintPathDot),
            Lazy(ArtPaths.WorldMap, "Marker", 128, 128, WorldMapArt.PaintMarker),
            Lazy(ArtPaths.WorldMap, "Cloud", 192, 112, c => BackdropArt.PaintCloud(c, 96, 52, 150)),
            Lazy(ArtPaths.WorldMap, "Tree", 96, 128, c => BackdropArt.PaintTree(c, 48, 124, 96)),
            Lazy(ArtPaths.WorldMap, "Trap", 128, 128, WorldMapArt.PaintTrap),
        });
    }

    /// <summary>
    /// Registers portraits for these animal ids (adding to those already registered): in "Icons/Animals"
    /// each id, id + "_off" (locked) and id + "_big"; in "Icons/EventAnimals" each id. A variant word
    /// adds id + "_off_" + word.
    /// </summary>
    public static void RegisterAnimals(IEnumerable<string> ids, IEnumerable<(string id, string word)>? variants = null)
    {
        // Blank ids are skipped, since they would make sprites with no usable name, and repeats
        // vanish in the set.
        foreach (var id in ids) if (!string.IsNullOrWhiteSpace(id)) _animalIds.Add(id);
        // A variant is kept only when both parts have text and the word is not "none", which
        // stands for no variant. A null list counts as empty.
        foreach (var (id, word) in variants ?? Array.Empty<(string, string)>())
            if (!string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(word) && word != "none") _animalVariants.Add((id, word));
        // Both lists are built from the whole sets, not just the ids passed in, so the sheets
        // registered below are complete by themselves. With 10 ids and 2 variants that gives 3 *
        // 10 + 2 = 32 icons and 10 event icons.
        var icons = new List<Sprite>();
        var events = new List<Sprite>();
        foreach (var id in _animalIds)
        {
            icons.Add(Lazy(ArtPaths.AnimalIcons, id, Icon, Icon, c => AnimalArt.PaintPortrait(c, id, false)));
            icons.Add(Lazy(ArtPaths.AnimalIcons, id + "_off", Icon, Icon, c => AnimalArt.PaintPortrait(c, id, true)));
            icons.Add(Lazy(ArtPaths.AnimalIcons, id + "_big", 256, 256, c => AnimalArt.PaintPortrait(c, id, false, badge: false)));
            events.Add(Lazy(ArtPaths.EventAnimalIcons, id, Icon, Icon, c => AnimalArt.PaintPortrait(c, id, false)));
        }
        // A variant changes the sprite's name and not its picture: ("fox", "hat") becomes
        // "fox_off_hat", painted just like "fox_off".
        foreach (var (id, word) in _animalVariants)
            icons.Add(Lazy(ArtPaths.AnimalIcons, $"{id}_off_{word}", Icon, Icon, c => AnimalArt.PaintPortrait(c, id, true)));
        Assets.RegisterSpriteSheet(ArtPaths.AnimalIcons, icons);
        Assets.RegisterSpriteSheet(ArtPaths.EventAnimalIcons, events);
    }

    private static readonly SortedSet<(string, string)> _animalVariants = new();

    /// <summary>
    /// Animal picture names the design data asks for: every animal's item key and icon, and for stages
    /// that reward an animal with a variant word (custom_string_1) that animal's icon with the word.
    /// Damaged data gives what could be read (and a warning).
    /// </summary>
    public static (List<string> ids, List<(string id, string word)> variants) AnimalNamesFromData(string json)
    {
        // Both lists are created outside the try so that the return still works after a parse
        // error; text that is not a JSON object leaves them empty.
        var ids = new List<string>();
        var variants = new List<(string, string)>();
        try
        {
            var root = Newtonsoft.Json.Linq.JObject.Parse(json);
            // Animals are read in a pass of their own because stages refer to them by key: this
            // table must be complete before the second pass, wherever the entries stand in the
            // document.
            var icons = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in root)
            {
                if (value is not Newtonsoft.Json.Linq.JObject item || (string?)item["_gdeSchema"] != "Animal") continue;
                // Leaving "animal_none" out of the ids and the icon table also means that a stage
                // rewarding it finds no icon below and adds no variant.
                if (key == "animal_none") continue;
                // The type is checked before the cast because the cast would turn a number into
                // text; a missing or non-string icon becomes null.
                var icon = item["icon"]?.Type == Newtonsoft.Json.Linq.JTokenType.String ? (string?)item["icon"] : null;
                ids.Add(key);
                if (!string.IsNullOrWhiteSpace(icon)) { ids.Add(icon); icons[key] = icon; }
            }
            foreach (var (_, value) in root)
            {
                if (value is not Newtonsoft.Json.Linq.JObject item || (string?)item["_gdeSchema"] != "Stage") continue;
                var animal = item["reward_animal"]?.Type == Newtonsoft.Json.Linq.JTokenType.String ? (string?)item["reward_animal"] : null;
                var word = item["custom_string_1"]?.Type == Newtonsoft.Json.Linq.JTokenType.String ? (string?)item["custom_string_1"] : null;
                // With key "animal_fox" and icon "fox", a stage holding reward_animal "animal_fox"
                // and custom_string_1 "hat" adds ("fox", "hat"). An animal without an icon, a
                // blank word or "none" adds nothing.
                if (animal != null && icons.TryGetValue(animal, out var icon) && !string.IsNullOrWhiteSpace(word) && word != "none")
                    variants.Add((icon, word));
            }
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Warning($"[Art] Animal names could not be read from the design data: {e.Message}");
        }
        return (ids.Distinct(StringComparer.Ordinal).ToList(), variants.Distinct().ToList());
    }

    /// <summary>Registers the portraits the design data asset names (in addition to the defaults).</summary>
    public static void RegisterAnimalsFromDesignData()
    {
        // Without the text asset the sets are left alone, and the portraits registered so far stay
        // as they are.
        var json = Assets.LoadText("gde_data");
        if (json == null) return;
        var (ids, variants) = AnimalNamesFromData(json);
        RegisterAnimals(ids, variants);
    }

    public static void RegisterBackdrops()
    {
        Assets.RegisterSpriteSheet(ArtPaths.Backdrops, new[]
        {
            Lazy(ArtPaths.Backdrops, "Sky", 360, 640, c => BackdropArt.PaintSky(c, false)),
            Lazy(ArtPaths.Backdrops, "SkyHard", 360, 640, c => BackdropArt.PaintSky(c, true)),
            Lazy(ArtPaths.Backdrops, "Lobby", 360, 640, BackdropArt.PaintLobby),
            Lazy(ArtPaths.Backdrops, "WorldMap", 540, 1920, BackdropArt.PaintWorldMap),
        });
        // Themes are crossed with layers, all layers of one theme before the next, so with 4
        // layers the sprite for theme 1, layer 2 sits at 1 * 4 + 2 = 6, counting from 0. The name
        // joins the same two values the painter receives.
        Assets.RegisterSpriteSheet(ArtPaths.Scenery, SceneryArt.Themes.SelectMany(t => SceneryArt.Layers.Select(l =>
            Lazy(ArtPaths.Scenery, $"{t}_{l}", SceneryArt.LayerWidth, SceneryArt.LayerHeight, c => SceneryArt.PaintLayer(c, t, l)))));
    }
}
