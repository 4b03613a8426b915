/*
 * Turns layout text into a StageLayout, one line at a time. Lines before the first "layer" are
 * header lines, which set the stage and title and add to the legend through ParseDef; later ones
 * are grid rows, whose characters are looked up in that legend. Errors are collected rather than
 * thrown, so one run can report several.
 */
using System.Globalization;

namespace Brindlemoor.Tools.MapMaker;

/// <summary>One layer of a layout: a tile or nothing for each square of the 9 x 11 frame.</summary>
public sealed class LayoutLayer
{
    public LayoutLayer(string name) => Name = name;
    public string Name { get; }
    /// <summary>
    /// Indexed by row, then column; null means no tile.
    /// </summary>
    public TileRef?[,] Tiles { get; } = new TileRef?[StageMapReader.FrameRows, StageMapReader.FrameColumns];
}

/// <summary>A stage written as text: a header and one grid of characters per layer.</summary>
public sealed class StageLayout
{
    public int Stage { get; set; }
    public string? Title { get; set; }
    public List<LayoutLayer> Layers { get; } = new();
}

/// <summary>Reads the text layout format (see README.md). Errors name the file and line.</summary>
public static class LayoutParser
{
    /// <summary>
    /// Returns null if this call added an error. The list may already hold errors from elsewhere,
    /// so only growth since the start counts.
    /// </summary>
    public static StageLayout? Parse(string text, string fileName, List<string> errors)
    {
        var layout = new StageLayout { Stage = -1 };
        var legend = new Dictionary<char, TileRef>();
        // Copied so that a "def" changes the legend of this text only, not the shared one.
        foreach (var (c, entry) in Legend.BuiltIn) legend[c] = entry.Tile;
        LayoutLayer? layer = null;
        int row = 0;
        int errorCount = errors.Count;
        var lines = text.Replace("\r\n", "\n").Split('\n');

        void Error(int line, string message) => errors.Add($"{fileName}:{line}: {message}");

        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            var line = lines[n].TrimEnd('\r');
            // Comment lines are skipped inside a grid too and take up no row.
            if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string keyword = words.Length > 0 ? words[0] : "";

            if (keyword == "layer")
            {
                // A malformed line opens no layer, so rows after it still go to the layer before,
                // or are read as header lines if there is none.
                if (words.Length != 2) { Error(lineNo, "write 'layer NAME' (one word)"); continue; }
                // A repeated layer is still added, so its rows are checked as well.
                if (layout.Layers.Any(l => l.Name == words[1])) Error(lineNo, $"layer '{words[1]}' appears twice");
                layer = new LayoutLayer(words[1]);
                layout.Layers.Add(layer);
                row = 0;
                continue;
            }

            // The header ends for good at the first layer; a "stage" or "def" further down is read
            // as a grid row.
            if (layer == null)
            {
                // Header.
                if (words.Length == 0) continue;
                switch (keyword)
                {
                    case "stage":
                        // NumberStyles.None allows digits only, so "+5" and "-5" are refused.
                        if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) || s < 1)
                            Error(lineNo, "write 'stage N' with N 1 or more");
                        else if (layout.Stage >= 0) Error(lineNo, "the stage number is given twice");
                        else layout.Stage = s;
                        break;
                    case "title":
                        // Cuts off the five letters of the keyword and keeps the spacing inside
                        // the title. A later title line replaces an earlier one.
                        layout.Title = line.Trim()[5..].Trim();
                        break;
                    case "def":
                        ParseDef(words, legend, e => Error(lineNo, e));
                        break;
                    default:
                        Error(lineNo, $"unknown header line '{line.Trim()}' (expected stage, title, def or layer)");
                        break;
                }
                continue;
            }

            // A grid row. Blank lines end nothing; rows past the last drawn one may stay blank.
            if (line.Trim().Length == 0 && lines.Skip(n + 1).TakeWhile(l => !l.StartsWith("layer", StringComparison.Ordinal)).All(l => l.Trim().Length == 0 || l.TrimStart().StartsWith("//", StringComparison.Ordinal)))
                continue;
            if (row >= StageMapReader.FrameRows) { Error(lineNo, $"layer '{layer.Name}' has more than {StageMapReader.FrameRows} rows"); continue; }
            // Spaces at the end don't count towards the width, while those at the start are empty
            // columns. A blank line with drawn rows after it also gets here and uses up one row.
            var cells = line.TrimEnd();
            if (cells.Length > StageMapReader.FrameColumns)
                Error(lineNo, $"row is {cells.Length} characters wide; the board frame has {StageMapReader.FrameColumns} columns");
            // A row that is too wide is still read up to the last column, so its other errors show
            // as well.
            for (int x = 0; x < Math.Min(cells.Length, StageMapReader.FrameColumns); x++)
            {
                char c = cells[x];
                if (Legend.IsBlank(c)) continue;
                if (!legend.TryGetValue(c, out var tile)) { Error(lineNo, $"column {x + 1}: '{c}' means nothing (see README.md or add a 'def')"); continue; }
                layer.Tiles[row, x] = tile;
            }
            row++;
        }

        if (layout.Stage < 0) errors.Add($"{fileName}: no 'stage N' line");
        if (layout.Layers.Count == 0) errors.Add($"{fileName}: no layers");
        // Stage and layers are checked above, so a returned layout has a stage of 1 or more and at
        // least one layer.
        return errors.Count == errorCount ? layout : null;
    }

    /// <summary>
    /// Adds one character to the legend or reports one error and leaves the legend alone. For
    /// example, "def X wall 3 H" makes X tile 3 of the wall tileset, flipped horizontally.
    /// </summary>
    private static void ParseDef(string[] words, Dictionary<char, TileRef> legend, Action<string> error)
    {
        // def C TILESET ID [FLAGS]
        if (words.Length is < 4 or > 5 || words[1].Length != 1)
        {
            error("write 'def C TILESET ID [FLAGS]' with a single character C");
            return;
        }
        char c = words[1][0];
        // Blank characters are tested before the legend is consulted, so a definition would have
        // no effect. A slash could start a row that reads as a comment.
        if (Legend.IsBlank(c) || c == '/') { error($"'{c}' cannot be defined"); return; }
        var tileset = words[2];
        if (tileset is not (StageTilesetNames.Block or StageTilesetNames.Wall or StageTilesetNames.Wall2))
        {
            error($"unknown tileset '{tileset}' (block, wall or wall2)");
            return;
        }
        // Signs are refused by the number style, so id can't be negative and only the upper bound
        // needs a test.
        if (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id >= TilesetArt.TileCount)
        {
            error($"tile id '{words[3]}' must be 0 to {TilesetArt.TileCount - 1}");
            return;
        }
        var flags = TileFlipFlags.None;
        if (words.Length == 5 && !TileRef.TryParseFlags(words[4], out flags))
        {
            error($"flags '{words[4]}' must be none, H, V, HV, D, DH, DV or DHV");
            return;
        }
        // Replaces a built-in meaning if there is one. Definitions come before all layers, so they
        // hold for the whole grid.
        legend[c] = new TileRef(tileset, id, flags);
    }
}
