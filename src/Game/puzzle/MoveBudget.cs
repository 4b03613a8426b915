namespace Brindlemoor;

/// <summary>
/// The stage's moves: how many are left (below 0 only when a move was counted past the last) and how many have
/// been made. The board tells the interface of every change (<see cref="GameManager.SendEvent_MoveCount"/>).
/// </summary>
public sealed class MoveBudget
{
    /// <summary>Moves left as counted.</summary>
    public int Left { get; private set; }
    /// <summary>Moves made since the stage started.</summary>
    public int Made { get; private set; }
    public bool Spent => Left <= 0;

    /// <summary>The stage starts (or goes on after a continue) with <paramref name="moves"/> moves.</summary>
    public void Set(int moves) => Left = moves;
    public void Add(int moves) => Left += moves;

    /// <summary>A move was made: one fewer left.</summary>
    public void Spend()
    {
        Left--;
        Made++;
    }
}
