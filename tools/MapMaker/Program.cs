/*
 * Runs the command line that compiles text layouts into map JSON, checks existing output, lists
 * the legend or compares two maps. Main picks the mode from the arguments and passes each layout
 * to Compile, which parses it, writes the JSON and reads that back before it is accepted. Problems
 * gather in one shared error list, printed at the end. The exit code is 0 for success, 1 for
 * reported problems or differing maps and 2 for bad arguments or a missing source folder.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Tools.MapMaker;

public static class Program
{
    private const string Usage =
        "usage: MapMaker SOURCE_DIR OUT_DIR     turn every map_NNNN.txt of SOURCE_DIR into OUT_DIR/map_NNNN.json\n" +
        "                                       and write the tilesets to OUT_DIR/Tilesets\n" +
        "       MapMaker --check SOURCE_DIR OUT_DIR   only report maps that are broken or out of date\n" +
        "       MapMaker --legend                     list the layout characters\n" +
        "       MapMaker --compare A.json B.json      tell whether two maps read the same (e.g. after Tiled re-saved one)";

    public static int Main(string[] args)
    {
        Log.ConsoleEnabled = false;
        if (args.Length == 1 && args[0] == "--legend")
        {
            foreach (var (c, (tile, meaning)) in Legend.BuiltIn) Console.WriteLine($"  {c}  {meaning,-40} {tile}");
            return 0;
        }
        if (args.Length == 3 && args[0] == "--compare") return Compare(args[1], args[2]);
        bool check = args.Length == 3 && args[0] == "--check";
        if (!(args.Length == 2 || check)) { Console.Error.WriteLine(Usage); return 2; }
        var source = check ? args[1] : args[0];
        var output = check ? args[2] : args[1];
        if (!Directory.Exists(source)) { Console.Error.WriteLine($"no folder '{source}'"); return 2; }

        var errors = new List<string>();
        int written = 0, stale = 0;
        // Ordinal sorting keeps the order of work and of error messages the same whatever the file
        // system or culture returns.
        var files = Directory.GetFiles(source, "map_*.txt").OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (files.Count == 0) errors.Add($"{source}: no map_NNNN.txt layouts");
        foreach (var file in files)
        {
            var json = Compile(File.ReadAllText(file), Path.GetFileName(file), errors);
            // A broken layout has already put its reasons in errors, so the loop goes on and one
            // run reports the problems of all layouts.
            if (json == null) continue;
            var target = Path.Combine(output, Path.GetFileNameWithoutExtension(file) + ".json");
            if (check)
            {
                // The texts are compared exactly, so a difference in whitespace alone makes a map
                // out of date.
                if (!File.Exists(target) || File.ReadAllText(target) != json) { errors.Add($"{target} is out of date; run MapMaker {source} {output}"); stale++; }
                continue;
            }
            Directory.CreateDirectory(output);
            File.WriteAllText(target, json);
            written++;
        }
        if (!check) TilesetArt.WriteAll(Path.Combine(output, MapWriter.TilesetFolder));

        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(check ? $"{files.Count - stale} of {files.Count} maps up to date" : $"{written} maps written to {output}");
        return errors.Count == 0 ? 0 : 1;
    }

    private static int Compare(string a, string b)
    {
        var names = MapWriter.Tilesets.Select(t => t.Name).ToList();
        var ra = StageMapReader.Parse(File.ReadAllText(a), names, 0, a);
        var rb = StageMapReader.Parse(File.ReadAllText(b), names, 0, b);
        foreach (var r in new[] { ra, rb })
        {
            if (!r.Ok) { Console.Error.WriteLine(r.Error); return 1; }
            foreach (var w in r.Warnings) Console.Error.WriteLine(w);
        }
        // Joining the tiles into a string makes the tuples compare by content. Layer order, layer
        // names and tileset order count too, while differences in JSON formatting do not.
        var la = ra.Map!.Layers.Select(l => (l.Name, string.Join(";", l.Tiles))).ToList();
        var lb = rb.Map!.Layers.Select(l => (l.Name, string.Join(";", l.Tiles))).ToList();
        bool same = la.SequenceEqual(lb) && ra.Map.Tilesets.SequenceEqual(rb.Map.Tilesets);
        Console.WriteLine(same ? $"same: {a} {b}" : $"DIFFERENT: {a} {b}");
        return same ? 0 : 1;
    }

    /// <summary>The map JSON of a layout, checked by reading it back; null (with errors) when it is broken.</summary>
    public static string? Compile(string text, string fileName, List<string> errors)
    {
        // The list may hold errors of earlier files, so only growth beyond this count marks the
        // present layout as broken: 2 on entry and 3 at the end gives null.
        int before = errors.Count;
        var layout = LayoutParser.Parse(text, fileName, errors);
        if (layout == null) return null;
        // A wrong file name is recorded without returning, so the map's other problems are still
        // found in the same run.
        var expectedName = StageMapReader.AssetPath(layout.Stage).Split('/')[^1] + ".txt";
        if (fileName != expectedName) errors.Add($"{fileName}: says 'stage {layout.Stage}', so it should be named {expectedName}");

        var json = MapWriter.Write(layout);
        var result = StageMapReader.Parse(json, MapWriter.Tilesets.Select(t => t.Name), layout.Stage);
        if (!result.Ok) errors.Add($"{fileName}: {result.Error}");
        else
        {
            // Reader warnings go into errors and so reject the map here, whereas Compare only
            // prints them.
            errors.AddRange(result.Warnings.Select(w => $"{fileName}: {w}"));
            errors.AddRange(StageMapAuthoringCheck.Check(result.Map!).Select(p => $"{fileName}: {p}"));
        }
        return errors.Count == before ? json : null;
    }
}
