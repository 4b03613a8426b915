using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// A stage's goals while it is played: how many pieces of each goal are still to be taken, in the order the stage
/// names them, and whether all of them have been met. The board counts a removed piece here
/// (<see cref="GameManager.ProcessObjective(Point, BlockType, BlockColorType, int)"/>) and tells the interface.
/// </summary>
public sealed class StageGoals
{
    private readonly OrderedDictionary<GameObjectiveType, int> _left = new();

    /// <summary>Every goal with the count still to take.</summary>
    public IEnumerable<KeyValuePair<GameObjectiveType, int>> Left => _left;
    public IEnumerable<GameObjectiveType> Kinds => _left.Keys;

    /// <summary>All goals were met while the stage was in play (set once, until the stage starts again).</summary>
    public bool Met { get; private set; }

    /// <summary>The stage starts: no goal is met yet.</summary>
    public void Restart() => Met = false;

    /// <summary>Takes the stage's goals of a count above 0.</summary>
    public void Set(IEnumerable<(GameObjectiveType Type, int Count)> goals)
    {
        foreach (var (type, count) in goals)
            if (count > 0) _left[type] = count;
    }

    public int Count(GameObjectiveType type) => _left.TryGetValue(type, out int n) ? n : 0;

    /// <summary>Counts one piece for a goal: the count left after it, or -1 when the goal is none of the stage's or
    /// is met already.</summary>
    public int Take(GameObjectiveType goal)
    {
        if (!_left.TryGetValue(goal, out int left) || left <= 0) return -1;
        _left[goal] = left - 1;
        return left - 1;
    }

    /// <summary>Notes that every goal is met, when it is.</summary>
    public void NoteWhenAllMet()
    {
        if (Met) return;
        foreach (var kv in _left) if (kv.Value > 0) return;
        Met = true;
    }

    /// <summary>The goal a removed piece counts for.</summary>
    public static GameObjectiveType ObjectiveOf(BlockType type, BlockColorType color) => GameUtility.GetGameObjectiveType(type, color);
}
