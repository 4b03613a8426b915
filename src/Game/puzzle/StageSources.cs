using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Where the board reads a stage's map and its tilesets.</summary>
public static class StageMapSource
{
    public const string TilesetFolder = "Stages/Tilesets";

    public static string MapPath(int stageNumber) => string.Format("Stages/map_{0:D4}", stageNumber);

    /// <summary>Names of the tilesets found in the tileset folder.</summary>
    public static IEnumerable<string> TilesetNames() => StageTilesets.LoadAll().Keys;

    /// <summary>Reads the stage's map; null with the reason when it is missing or cannot be read.</summary>
    public static StageMapInput? Load(int stageNumber, IEnumerable<string> tilesets, out string? error)
    {
        var result = StageMapReader.Load(stageNumber, tilesets);
        return FromResult(result, out error);
    }

    /// <summary>Reads Tiled JSON text; null with the reason when it cannot be read.</summary>
    public static StageMapInput? Parse(string text, IEnumerable<string> tilesets, out string? error) =>
        FromResult(StageMapReader.Parse(text, tilesets), out error);

    private static StageMapInput? FromResult(StageMapLoadResult result, out string? error)
    {
        if (!result.Ok || result.Map?.Data is not { } data)
        {
            error = string.IsNullOrEmpty(result.Error) ? "map missing" : result.Error;
            return null;
        }
        error = null;
        var map = new StageMapInput { Width = data.width };
        foreach (var layer in data.layers ?? new List<MapData.LayerInfo>())
            map.Layers.Add(layer.data?.ToArray());
        foreach (var t in data.tilesets ?? new List<MapData.TilesetInfo>())
            map.Tilesets.Add((t.firstgid, t.source));
        return map;
    }
}

/// <summary>The stage records the board plays by.</summary>
public static class StageSettingsSource
{
    /// <summary>Settings of a stage from its design record; null when there is no record.</summary>
    public static StageSettings? Load(int stageNumber)
    {
        _ = stageNumber;
        return null;
    }

    /// <summary>Moves a paid continue gives, from the settings record; null when there is none.</summary>
    public static int? ContinueAddMove() => null;
}
