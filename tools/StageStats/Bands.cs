namespace Brindlemoor.Tools.StageStats;

/// <summary>
/// The share of seeds each player should win within the move limit, by stage: the first ten stages are for
/// learning and let nearly anyone through; after them an ordinary stage wants some care, a hard one a plan,
/// and a very hard one luck as well.
/// </summary>
public sealed record Band(string Name, double WeakMin, double WeakMax, double StrongMin, double StrongMax)
{
    public static readonly Band First = new("first ten", 0.60, 1.00, 0.95, 1.00);
    public static readonly Band Normal = new("normal", 0.00, 0.40, 0.85, 1.00);
    public static readonly Band Hard = new("hard", 0.00, 0.15, 0.50, 0.85);
    public static readonly Band VeryHard = new("very hard", 0.00, 0.05, 0.25, 0.60);

    // The event games' stages ask more than the campaign's (their steps pay more): their first two steps are
    // a little harder than a normal stage, the next two than a hard one, and the last wants luck as well.
    public static readonly Band Event = new("event", 0.00, 0.30, 0.75, 0.95);
    public static readonly Band EventHard = new("event hard", 0.00, 0.10, 0.45, 0.75);
    public static readonly Band EventFinal = new("event final", 0.00, 0.05, 0.25, 0.55);

    public static Band Of(int stage, int difficulty) =>
        stage >= StageTables.FirstEventStage ? difficulty switch { 1 => EventHard, 2 => EventFinal, _ => Event }
        : stage <= 10 ? First : difficulty switch { 1 => Hard, 2 => VeryHard, _ => Normal };

    public bool Holds(double weak, double strong) =>
        weak >= WeakMin - 1e-9 && weak <= WeakMax + 1e-9 && strong >= StrongMin - 1e-9 && strong <= StrongMax + 1e-9;

    /// <summary>Which way the stage is off: negative when it is too hard, positive when too easy, 0 inside.</summary>
    public int Off(double weak, double strong)
    {
        if (strong < StrongMin - 1e-9 || weak < WeakMin - 1e-9) return -1;
        if (strong > StrongMax + 1e-9 || weak > WeakMax + 1e-9) return 1;
        return 0;
    }
}
