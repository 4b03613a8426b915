using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A stage map as the board reads it: tiles per row, tile layers and tileset references. The board only
/// reads it, so one read map may build many boards.</summary>
public sealed class StageMapInput
{
    public int Width;
    /// <summary>Tile ids of each layer, row by row from the top-left; null for a layer without data.</summary>
    public List<long[]?> Layers = new();
    public List<(int FirstGid, string? Source)> Tilesets = new();
}

/// <summary>A stage's map read once with the tilesets it was read against, for boards built again and again from it
/// (the training environment's episodes).</summary>
public sealed class PreparedStageMap
{
    public required StageMapInput Map { get; init; }
    public required IReadOnlyCollection<string> Tilesets { get; init; }

    /// <summary>Reads stage <paramref name="stageNumber"/>'s map as a board would; null with the reason when it cannot be read.</summary>
    public static PreparedStageMap? Read(int stageNumber, out string? error)
    {
        var tilesets = StageLoader.KnownTilesets();
        var map = StageMapSource.Load(stageNumber, tilesets, out error);
        return map == null ? null : new PreparedStageMap { Map = map, Tilesets = tilesets };
    }
}
