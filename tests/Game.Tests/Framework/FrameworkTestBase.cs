using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

/// <summary>A fresh engine world per test, with a fixed seed and the log kept off the console.</summary>
public abstract class FrameworkTestBase : IDisposable
{
    protected FrameworkTestBase()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        Assets.Clear();
        Rng.Seed(1234);
    }

    public virtual void Dispose()
    {
        GameLoop.Reset();
        Assets.Clear();
    }

    /// <summary>A persistent manager root with the event bus on it, started.</summary>
    protected static EventManager CreateBus()
    {
        var root = new GameObject("Managers");
        SceneManager.DontDestroyOnLoad(root);
        var bus = root.AddComponent<EventManager>();
        GameLoop.StepFixed();
        return bus;
    }
}
