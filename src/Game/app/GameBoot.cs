using Brindlemoor.Art;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The game's entry point for a host program: registers art, sounds and scenes, and names the scene
/// the host opens first.
/// </summary>
public static class GameBoot
{
    public const string StartSceneName = "Start";

    /// <summary>A stage to open directly (the developer's stage view); 0 for the normal start.</summary>
    public static int DevStage { get; set; }

    /// <summary>The scene the host loads after <see cref="Initialize"/>: the logo (then loading, then the lobby),
    /// or the developer's stage view.</summary>
    public static string FirstScene => DevStage > 0 ? DevStageView.Prepare(DevStage, DevAutoPlay) : AppScenes.SceneLogo;

    /// <summary>The developer's stage view plays the board by itself.</summary>
    public static bool DevAutoPlay { get; set; }

    /// <summary>The developer's shortcut: the lobby is entered without the loading screen's tap.</summary>
    public static bool DevEnterLobby { get; set; }

    private static bool _initialized;

    /// <summary>
    /// Registers everything the game needs from the engine. Safe to call more than once: the art is
    /// painted lazily and registered again only when missing; the scenes are registered every time, so
    /// a call puts back the real scenes where something else registered its own under their names.
    /// </summary>
    public static void Initialize()
    {
        if (!_initialized || !Assets.HasSprites(ArtPaths.Blocks))
        {
            GameArt.Register();
            GameArt.RegisterAnimalsFromDesignData();
        }
        TextStyle.Install();
        SceneManager.Register(StartSceneName, StartScene.Build);
        AppScenes.Register();
        LobbyScene.RegisterAssets();
        Time.TargetFrameRate = 60;
        _initialized = true;
    }
}
