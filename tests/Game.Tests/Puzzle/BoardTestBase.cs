using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>A fresh engine world per test; the harness builds the in-game scene.</summary>
public abstract class BoardTestBase : IDisposable
{
    protected BoardTestBase()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
    }

    public virtual void Dispose()
    {
        StageRequest.Pending = null;
        GameLoop.Reset();
    }

    protected static Point P(int x, int y) => new(x, y);
}
