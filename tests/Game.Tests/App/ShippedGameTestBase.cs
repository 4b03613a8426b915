using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

/// <summary>
/// A game on the shipped assets in a temporary data folder, offline: what the tests that play the whole game from
/// its logo stand on. A test boots it with <see cref="BootGame"/> (after its own settings: window size, language);
/// disposing puts back what the game changed and deletes the folder.
/// </summary>
public abstract class ShippedGameTestBase : IDisposable
{
    private readonly string _savedRoot = Assets.Root;

    /// <summary>The game's data folder: its save, its options.</summary>
    protected string DataDir { get; }

    protected ShippedGameTestBase(string folder)
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"bm-{folder}-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        Assets.Root = Path.Combine(TileMap.TestMaps.RepoRoot(), "assets");
        Device.PersistentDataPath = DataDir;
        OnlineServices.UseOffline();
    }

    /// <summary>The game's own start, and the stage hooks (another test may have reset them while the art stayed
    /// registered).</summary>
    protected static void BootGame()
    {
        GameBoot.Initialize();
        StageWiring.Connect();
    }

    public virtual void Dispose()
    {
        GameLoop.Reset();
        Assets.Root = _savedRoot;
        StageBridge.Reset();
        UIManager.InGameEscapeFallback = null;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
