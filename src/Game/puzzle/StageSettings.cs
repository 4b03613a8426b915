using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// What the board reads of a stage record: moves, difficulty, tutorial, colour weights and goals. Built from
/// the stage's design record, or given directly (tests, the developer's stage view).
/// </summary>
public sealed class StageSettings
{
    public int MoveLimit;
    /// <summary>0 normal, 1 hard, 2 very hard.</summary>
    public int Difficulty;
    public bool Tutorial;
    public string TutorialName = "";
    /// <summary>Spawn weight per colour, Red to Purple.</summary>
    public int[] Weights = new int[6];
    /// <summary>Goals in the order the record lists them; only counts above 0 are kept.</summary>
    public List<(GameObjectiveType Type, int Count)> Goals = new();

    public static StageSettings Uniform(int moves, int colours = 6)
    {
        var s = new StageSettings { MoveLimit = moves };
        for (int i = 0; i < 6; i++) s.Weights[i] = i < colours ? 1 : 0;
        return s;
    }

    /// <summary>The music of play on a stage of these settings (a stage without a record plays the normal music).</summary>
    public static string PlaylistOf(StageSettings? settings) => settings is { Difficulty: not 0 } ? "InGame Hard" : "InGame";

    /// <summary>A copy that shares nothing with this one.</summary>
    public StageSettings Copy() => new()
    {
        MoveLimit = MoveLimit,
        Difficulty = Difficulty,
        Tutorial = Tutorial,
        TutorialName = TutorialName,
        Weights = (int[])Weights.Clone(),
        Goals = new List<(GameObjectiveType Type, int Count)>(Goals),
    };

    public StageSettings WithGoal(GameObjectiveType type, int count)
    {
        Goals.Add((type, count));
        return this;
    }
}
