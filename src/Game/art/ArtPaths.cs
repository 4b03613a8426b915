namespace Brindlemoor.Art;

/// <summary>
/// Where the game's painted sprites are registered (<see cref="Brindlemoor.Engine.Assets.LoadAllSprites"/>,
/// <see cref="Brindlemoor.Engine.Assets.LoadSprite(string, string)"/>). Sheets keep the order listed here.
/// </summary>
public static class ArtPaths
{
    /// <summary>
    /// Interface icons by index: 0 heart, 1 gold, 2 gem, 3 unlimited hearts, 4-9 unused (placeholders),
    /// 10/11 mirror-ball booster on/off, 12/13 bomb booster on/off, 14/15 extra-moves booster on/off,
    /// 16/17 enhanced-rocket booster on/off, 18/19 bronze hammer on/off, 20/21 silver hammer on/off,
    /// 22/23 gold hammer on/off, 24 ad removal, 25 heart off, 26 unlimited hearts off, 27 gold off,
    /// 28 premium ad removal.
    /// </summary>
    public const string CommonIcons = "Icons/Common";

    /// <summary>
    /// Goal icons by index: 0 yellow, 1 purple, 2 red, 3 orange, 4 green, 5 blue block, 6 document,
    /// 7 box, 8 off-work block, 9 ice object, 10-11 unused (placeholders), 12 yoyo, 13 grass.
    /// </summary>
    public const string BlockIcons = "Icons/Blocks";

    /// <summary>Animal portraits by name: id, id + "_off" (locked, greyed), id + "_big".</summary>
    public const string AnimalIcons = "Icons/Animals";

    /// <summary>Event animal portraits by animal id.</summary>
    public const string EventAnimalIcons = "Icons/EventAnimals";

    /// <summary>Normal blocks by colour name, in colour order: "Red", "Orange", "Yellow", "Green", "Blue", "Purple".</summary>
    public const string Blocks = "Board/Blocks";

    /// <summary>
    /// Special blocks: "RocketHorizontal", "RocketVertical", "RocketHorizontalEnhanced", "RocketVerticalEnhanced",
    /// "Popcorn", "IceCream", "MirrorBall".
    /// </summary>
    public const string Bombs = "Board/Bombs";

    /// <summary>"CellLight", "CellDark", "CellWind", "SpawnHole", "BoardFrame" (nine-slice).</summary>
    public const string Cells = "Board/Cells";

    /// <summary>"WallHorizontal" (along a cell's top or bottom edge), "WallVertical", "WallPost".</summary>
    public const string Walls = "Board/Walls";

    /// <summary>"Floor", "ArrowRight", "ArrowDown", "ArrowLeft", "ArrowUp".</summary>
    public const string ConveyorBelt = "Board/ConveyorBelt";

    /// <summary>"Box_1", "Box_2", "Box_3" (layers left), "Chain_1", "Chain_2".</summary>
    public const string Covers = "Board/Covers";

    /// <summary>"Ice_1", "Ice_2", "Ice_3" (layers left), "Grass".</summary>
    public const string Tiles = "Board/Tiles";

    /// <summary>"IceObject_01" (one cell wide, two tall), "IceObject_02" (two by two).</summary>
    public const string IceObjects = "Board/IceObjects";

    /// <summary>"Document", "DocMaker", "OffWork", "Yoyo", "YoyoGoal", "YoyoLine".</summary>
    public const string Pieces = "Board/Pieces";

    /// <summary>Hammer strike pictures: "Bronze", "Silver", "Gold".</summary>
    public const string Hammers = "Board/Hammers";

    /// <summary>Effect sprites: "Spark", "Glow", "Star", "Puff", "Shard", "Flame".</summary>
    public const string Effects = "Board/Effects";

    /// <summary>Nine-slice panels: "White", "Blue", "Pink", "Dark", "Wood", "Header".</summary>
    public const string Panels = "UI/Panels";

    /// <summary>Nine-slice buttons: "Green", "Blue", "Orange", "Red", "Purple", "Yellow", "Gray".</summary>
    public const string Buttons = "UI/Buttons";

    /// <summary>
    /// Small interface pictures: "Check", "Star", "StarEmpty", "Lock", "Close", "Plus", "Badge", "Bubble",
    /// "ArrowLeft", "ArrowRight", "Gear", "Music", "Sound", "Dot", "Finger", "Book", "Shop", "Gift", "Calendar",
    /// "Trophy", "Hard", "VeryHard".
    /// </summary>
    public const string UiIcons = "UI/Icons";

    /// <summary>Full-view backdrops: "Sky", "SkyHard", "Lobby", "WorldMap".</summary>
    public const string Backdrops = "Backdrops";

    /// <summary>
    /// World-map scenery, three layers per chapter theme ("Hollow", "Shore", "Frost"): "&lt;theme&gt;_Far"
    /// (opaque sky and distant hills), "&lt;theme&gt;_Middle" and "&lt;theme&gt;_Near" (transparent above the
    /// ground). Each layer repeats seamlessly left to right.
    /// </summary>
    public const string Scenery = "WorldMap/Scenery";

    /// <summary>World-map pieces: "NodePassed", "NodeCurrent", "NodeAhead", "PathDot", "Marker", "Cloud", "Tree", "Trap".</summary>
    public const string WorldMap = "WorldMap/Pieces";

    /// <summary>Dialogue portraits by speaker: "char_01" (Maple), "char_02" (Warden Hobb), "char_03", "char_04".</summary>
    public const string Characters = "Characters";

    /// <summary>The title logo.</summary>
    public const string Logo = "Title/Logo";
    /// <summary>The quit question's cross-promotion banner (one sprite, "cross_banner").</summary>
    public const string CrossBanner = "Title/CrossBanner";

    /// <summary>World units of one board cell (cell sprites are painted to exactly this size).</summary>
    public const float CellWorldSize = 0.73f;

    /// <summary>Pixels per board cell in the painted board sprites.</summary>
    public const int CellPixels = 96;
}
