using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

/// <summary>Gives each test a fresh world with a fixed seed.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        Rng.Seed(1234);
    }

    public virtual void Dispose() => GameLoop.Reset();
}
