/*
 * Defines what a layout character stands for: a tile in one of the tilesets, possibly flipped or
 * turned. BuiltIn gives the standard characters and IsBlank the ones that mean no tile. TileRef
 * also converts its flags to text and back, in the form that "def" lines use.
 */
namespace Brindlemoor.Tools.MapMaker;

/// <summary>A tile a layout character stands for: tileset, local id and flip flags.</summary>
public readonly record struct TileRef(string Tileset, int LocalId, TileFlipFlags Flags)
{
    /// <summary>
    /// Flags are left out when there are none: "wall 3", but "wall 11 DV".
    /// </summary>
    public override string ToString() => $"{Tileset} {LocalId}{(Flags == TileFlipFlags.None ? "" : " " + FlagText(Flags))}";

    /// <summary>
    /// Letters come out in the order D, H, V, whatever order they were read in, and TryParseFlags
    /// accepts the result, including "none".
    /// </summary>
    public static string FlagText(TileFlipFlags f) =>
        f == TileFlipFlags.None ? "none"
        : (f.HasFlag(TileFlipFlags.Diagonal) ? "D" : "") + (f.HasFlag(TileFlipFlags.Horizontal) ? "H" : "") + (f.HasFlag(TileFlipFlags.Vertical) ? "V" : "");

    /// <summary>Reads "none", "H", "V", "HV", "D", "DH", "DV", "DHV" (letters in any order).</summary>
    public static bool TryParseFlags(string text, out TileFlipFlags flags)
    {
        flags = TileFlipFlags.None;
        if (text.Equals("none", StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var ch in text.ToUpperInvariant())
        {
            var f = ch switch { 'H' => TileFlipFlags.Horizontal, 'V' => TileFlipFlags.Vertical, 'D' => TileFlipFlags.Diagonal, _ => (TileFlipFlags?)null };
            // Refuses unknown and repeated letters, such as "HX" or "HH". The flags read so far
            // stay in the out value, so use it only when the result is true.
            if (f == null || flags.HasFlag(f.Value)) return false;
            flags |= f.Value;
        }
        // Empty text has no letter to refuse, so it is turned down here; "none" is the way to
        // write no flags.
        return text.Length > 0;
    }
}

/// <summary>The characters every layout understands. A layout may add its own with "def".</summary>
public static class Legend
{
    private const TileFlipFlags None = TileFlipFlags.None;
    /// <summary>
    /// Both flips together make a half turn, which takes a wall from the top edge to the bottom.
    /// </summary>
    private const TileFlipFlags HV = TileFlipFlags.Horizontal | TileFlipFlags.Vertical;
    /// <summary>
    /// The diagonal flip swaps the axes first, so with the horizontal flip it makes a quarter turn
    /// clockwise: top edge to right edge.
    /// </summary>
    private const TileFlipFlags DH = TileFlipFlags.Diagonal | TileFlipFlags.Horizontal;
    /// <summary>
    /// A quarter turn anticlockwise: top edge to left edge, or a flow out of the left to one out of
    /// the bottom.
    /// </summary>
    private const TileFlipFlags DV = TileFlipFlags.Diagonal | TileFlipFlags.Vertical;

    /// <summary>
    /// Keys are case-sensitive: 'G' is a green block and 'g' is grass. Ids are local to their
    /// tileset, and MapWriter adds the offset. The four single-edge walls share wall2 tile 0 and
    /// differ only in flags, so a change to that tile shows in all of them.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, (TileRef Tile, string Meaning)> BuiltIn = new Dictionary<char, (TileRef, string)>
    {
        ['*'] = (new("block", 34, None), "block of a random colour"),
        ['R'] = (new("block", 0, None), "red block"),
        ['O'] = (new("block", 8, None), "orange block"),
        ['Y'] = (new("block", 16, None), "yellow block"),
        ['G'] = (new("block", 24, None), "green block"),
        ['B'] = (new("block", 32, None), "blue block"),
        ['P'] = (new("block", 40, None), "purple block"),
        ['o'] = (new("block", 27, None), "cell that starts empty"),
        ['|'] = (new("block", 1, None), "vertical rocket"),
        ['='] = (new("block", 18, None), "horizontal rocket"),
        ['@'] = (new("block", 9, None), "popcorn"),
        ['&'] = (new("block", 17, None), "ice cream"),
        ['%'] = (new("block", 25, None), "mirror ball"),
        ['1'] = (new("block", 3, None), "ice tile, 1 layer"),
        ['2'] = (new("block", 11, None), "ice tile, 2 layers"),
        ['3'] = (new("block", 19, None), "ice tile, 3 layers"),
        ['a'] = (new("wall", 4, None), "box, 1 layer"),
        ['b'] = (new("wall", 5, None), "box, 2 layers"),
        ['c'] = (new("wall", 6, None), "box, 3 layers"),
        ['k'] = (new("wall", 35, None), "chain, 1 layer"),
        ['l'] = (new("wall", 36, None), "chain, 2 layers"),
        ['g'] = (new("wall", 3, None), "grass"),
        ['^'] = (new("wall", 19, None), "flow out of the top"),
        ['>'] = (new("wall", 27, None), "flow out of the right"),
        ['<'] = (new("wall", 11, None), "flow out of the left"),
        ['v'] = (new("wall", 11, DV), "flow out of the bottom"),
        ['h'] = (new("wall2", 14, None), "spawn hole, blocks enter moving down"),
        ['e'] = (new("wall2", 6, None), "exit spot"),
        ['-'] = (new("wall2", 0, None), "wall on the top edge"),
        ['_'] = (new("wall2", 0, HV), "wall on the bottom edge"),
        ['['] = (new("wall2", 0, DV), "wall on the left edge"),
        [']'] = (new("wall2", 0, DH), "wall on the right edge"),
        ['#'] = (new("wall2", 32, None), "wall on all four edges"),
    };

    /// <summary>Characters meaning "nothing here".</summary>
    public static bool IsBlank(char c) => c is '.' or ' ';
}
