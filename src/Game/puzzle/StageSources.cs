using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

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
        var record = DataManager.InstanceOrNull?.GetStageData(stageNumber);
        if (record == null)
        {
            var key = string.Format("map_{0:D4}", stageNumber);
            if (!DesignData.IsOpen || !DesignData.HasItem(key)) return null;
            record = new GDEStageData(key);
        }
        return From(record);
    }

    public static StageSettings From(GDEStageData r)
    {
        var s = new StageSettings
        {
            MoveLimit = r.move_limit,
            Difficulty = r.difficulty,
            Tutorial = r.tutorial,
            TutorialName = r.tutorial_name ?? "",
            Weights = new[] { r.puzzle_0, r.puzzle_1, r.puzzle_2, r.puzzle_3, r.puzzle_4, r.puzzle_5 },
        };
        s.WithGoal(GameObjectiveType.BlockNormal0, r.req_puzzle_0).WithGoal(GameObjectiveType.BlockNormal1, r.req_puzzle_1)
         .WithGoal(GameObjectiveType.BlockNormal2, r.req_puzzle_2).WithGoal(GameObjectiveType.BlockNormal3, r.req_puzzle_3)
         .WithGoal(GameObjectiveType.BlockNormal4, r.req_puzzle_4).WithGoal(GameObjectiveType.BlockNormal5, r.req_puzzle_5)
         .WithGoal(GameObjectiveType.Document, r.req_paper).WithGoal(GameObjectiveType.Box, r.req_box)
         .WithGoal(GameObjectiveType.OffWork, r.req_off_work).WithGoal(GameObjectiveType.IceObject, r.req_buried_char)
         .WithGoal(GameObjectiveType.Yoyo, r.req_yoyo).WithGoal(GameObjectiveType.Grass, r.req_turf);
        s.Goals.RemoveAll(g => g.Count <= 0);
        return s;
    }

    /// <summary>Moves a paid continue gives, from the settings record; null when there is none.</summary>
    public static int? ContinueAddMove() => CoreManager.InstanceOrNull?.SettingsData?.continue_add_move;
}
