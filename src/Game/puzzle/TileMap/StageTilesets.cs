using Brindlemoor.Engine;
using Newtonsoft.Json;

namespace Brindlemoor;

/// <summary>The tileset files of the stage maps, read from one assets folder and keyed by file name.</summary>
public static class StageTilesets
{
    public const string Folder = "Stages/Tilesets";

    private static readonly string[] _textEndings = { ".json", ".tsj", ".txt" };

    /// <summary>
    /// Every tileset file of <paramref name="folder"/> (under the assets root) by its name without ending, in
    /// name order; a name seen twice keeps the first file. A file that does not read as a tileset is logged
    /// and left out. A missing folder gives an empty set (logged).
    /// </summary>
    public static Dictionary<string, TilesetData> LoadAll(string folder = Folder)
    {
        var result = new Dictionary<string, TilesetData>(StringComparer.Ordinal);
        var dir = Assets.ResolvePath(folder);
        if (dir == null || !Directory.Exists(dir))
        {
            Log.Error($"[StageMap] Tileset folder '{folder}' not found");
            return result;
        }
        var files = Directory.EnumerateFiles(dir)
            .Where(f => _textEndings.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (result.ContainsKey(name)) continue;
            var data = Read(file);
            if (data != null) result.Add(name, data);
        }
        return result;
    }

    private static TilesetData? Read(string file)
    {
        try
        {
            var data = JsonConvert.DeserializeObject<TilesetData>(File.ReadAllText(file));
            if (data == null) Log.Error($"[StageMap] Tileset '{Path.GetFileName(file)}' is empty");
            return data;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[StageMap] Tileset '{Path.GetFileName(file)}' could not be read: {e.Message}");
            return null;
        }
    }
}
