/*
 * Sets up a repeatable game world for tests and moves it from start-up to lobby, stage and back.
 * The constructor resets the static engine and game state and plugs in a scripted stage; StartGame
 * then builds the common objects, and the helpers step the game loop until the core manager
 * reports the phase they wait for. The scripted stage and the helpers share StageState, while
 * event listeners fill the lists that tests inspect. StartGame must run before Core, Ui, Bus,
 * Modal or Cover is used, and Dispose puts static settings back for the next test.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Game.Tests.App;

/// <summary>
/// A fresh engine world with the common root (event bus, controller, window manager, back-end session),
/// a data folder of its own, offline services and a stand-in stage that loads in a few frames.
/// </summary>
public abstract class AppWorld : IDisposable
{
    /// <summary>
    /// A new name for each instance keeps one test from reading another's saves. Restart leaves the
    /// folder in place; Dispose deletes it.
    /// </summary>
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "bm-app-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(InitialLoadingState State, int Progress)> Loading = new();
    protected readonly List<EvntLobbyEnter.PhaseType> LobbyPhases = new();
    protected readonly List<EvntLoadingCoverPhase.PhaseType> CoverPhases = new();
    protected readonly List<string> StageCalls = new();
    /// <summary>
    /// Moves from Loading to LoadingComplete when StageLoading ends, to InProgress on entering the
    /// game and to Result in FinishStage. The game reads it through StageBridge.InGameState.
    /// </summary>
    protected InGameStateType StageState = InGameStateType.Loading;
    protected int StageLoadingFrames = 3;
    /// <summary>
    /// A set starting time, so that results do not depend on when the tests are run.
    /// </summary>
    protected ManualClock TestClock = new(new DateTime(2026, 5, 10, 9, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// These stay null until StartGame assigns them.
    /// </summary>
    protected CoreManager Core = null!;
    protected UIManager Ui = null!;
    protected EventManager Bus = null!;
    protected GUIModalDialogue Modal = null!;
    protected GUILoadingCover Cover = null!;

    public const string Settings = """
    {
      "setting_normal": {
        "_gdeSchema": "Settings",
        "default_heart": 5, "default_gold": 300, "refill_interval_heart": 30.0,
        "clear_reward_normal": 20, "clear_reward_hard": 40, "clear_reward_veryhard": 60,
        "stage_limit": 50, "req_gold_continue": [100, 200], "heart_full_price": 500
      },
      "map_0001": { "_gdeSchema": "Stage", "difficulty": 0 },
      "map_0002": { "_gdeSchema": "Stage", "difficulty": 1 }
    }
    """;

    protected AppWorld()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        // A fixed seed makes random choices repeat from run to run.
        Rng.Seed(1234);
        Clock.Source = TestClock;
        Device.PersistentDataPath = DataDir;
        Device.InternetReachability = NetworkReachability.NotReachable;
        Device.SystemLanguage = "English";
        // A derived class's constructor body runs after this one, so it can still replace a
        // service before the game starts.
        OnlineServices.UseOffline();
        DesignData.InitFromText(Settings);
        GUILoadingCover.HideTimeLimit = 3f;
        CoreManager.FlowTimeLimit = 30f;
        // Comes before the assignments below, since a reset after them would drop the scripted
        // stage.
        StageBridge.Reset();
        StageBridge.Prepare = (n, mode) => StageCalls.Add($"prepare {n} {mode}");
        // Gives null while the in-game scene is not loaded, and otherwise a new run of the loading
        // routine on each call.
        StageBridge.InitialLoadingProcess = () => SceneManager.IsLoaded(CoreManager.SceneInGame) ? StageLoading() : null;
        StageBridge.OnEnterGame = () => { StageCalls.Add("enter"); StageState = InGameStateType.InProgress; };
        StageBridge.InGameState = () => SceneManager.IsLoaded(CoreManager.SceneInGame) ? StageState : null;
        // Only registered here and run when the scene loads, so an override of BuildLobby is not
        // called from inside this constructor.
        SceneManager.Register(CoreManager.SceneLobby, BuildLobby);
        SceneManager.Register(CoreManager.SceneInGame, _ => new GameObject("Board"));
        SceneManager.Register(CoreManager.SceneLoading, _ => new GameObject("LoadingCanvas").AddComponent<GUILoading>());
    }

    /// <summary>
    /// An iterator, so even the "load" entry is written only when it is first advanced. With 3
    /// frames, three advances yield and the fourth sets LoadingComplete; with 0 the first advance
    /// does it.
    /// </summary>
    private IEnumerator<object?> StageLoading()
    {
        StageCalls.Add("load");
        for (int i = 0; i < StageLoadingFrames; i++) yield return null;
        StageState = InGameStateType.LoadingComplete;
    }

    protected virtual void BuildLobby(Scene scene)
    {
        var root = new GameObject("Lobby");
        root.AddComponent<LobbyManager>();
        root.AddComponent<UILobbyManager>();
    }

    /// <summary>What the player's device has before the game starts (a save file, a language...).</summary>
    protected virtual void BeforeStart() { }

    /// <summary>Builds the common root and the loading scene as the game does; loading starts in the next frame.</summary>
    protected void StartGame(bool withCoverAnimation = true)
    {
        // Runs before any of the game's objects exist, so what an override saves or sets is there
        // when they start.
        BeforeStart();
        SceneManager.LoadScene(CoreManager.SceneLoading);
        var root = new GameObject("Common");
        root.AddComponent<CommonScene>();
        Bus = root.AddComponent<EventManager>();
        root.AddComponent<PlayFabManager>();
        Ui = root.AddComponent<UIManager>();
        Core = root.AddComponent<CoreManager>();

        var modalObject = new GameObject("Modal", parent: root.Transform);
        Modal = modalObject.AddComponent<GUIModalDialogue>();
        Modal.Panel = new GameObject("Panel", parent: modalObject.Transform);
        // The panel starts inactive, so the window counts as closed until the game opens it. The
        // same goes for the cover's panel below.
        Modal.Panel.SetActive(false);
        Ui.CtrlModalDialogue = Modal;

        var coverObject = new GameObject("Cover", parent: root.Transform);
        Cover = coverObject.AddComponent<GUILoadingCover>();
        Cover.Panel = new GameObject("CoverPanel", parent: coverObject.Transform);
        Cover.Panel.SetActive(false);
        // Without this component, nothing added here reports the cover's exit moments.
        if (withCoverAnimation) coverObject.AddComponent<InstantCoverAnimation>();
        Ui.CtrlLoadingCover = Cover;

        // Called once the managers and the cover are in place, so an override can rely on Core, Ui
        // and Bus.
        AddWindows(root);

        // No frame is stepped between building the objects and this point, so the lists record the
        // loading events from the first frame on.
        Bus.AddListenerPermanent<EvntInitialLoading>(e => Loading.Add((e.State, e.Progress)));
        Bus.AddListenerPermanent<EvntLobbyEnter>(e => LobbyPhases.Add(e.Phase));
        Bus.AddListenerPermanent<EvntLoadingCoverPhase>(e => CoverPhases.Add(e.Phase));
    }

    protected virtual void AddWindows(GameObject root) { }

    /// <summary>
    /// For use in AddWindows overrides: makes a child object named after the window type, with an
    /// inactive panel of its own.
    /// </summary>
    protected static T AddWindow<T>(GameObject root) where T : GuiWindow, new()
    {
        var o = new GameObject(typeof(T).Name, parent: root.Transform);
        var w = o.AddComponent<T>();
        w.Panel = new GameObject("Panel", parent: o.Transform);
        w.Panel.SetActive(false);
        return w;
    }

    /// <summary>
    /// Waits for both conditions, because the state may read Complete while the loading process is
    /// still finishing. StepUntil gives false when 600 frames were not enough, and the assertion
    /// then fails with its message.
    /// </summary>
    protected void WaitLoadingComplete()
        => Assert.True(GameLoop.StepUntil(() => Core.LoadingState == InitialLoadingState.Complete && !Core.OnLoadingProcess, 600), "loading did not complete");

    /// <summary>Start-up through to the lobby: loading, the tap, the lobby entry.</summary>
    protected void EnterLobby()
    {
        StartGame();
        WaitLoadingComplete();
        GameLoop.StepFrames(2);
        tapScreen();
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 600), "lobby not entered");
        GameLoop.StepFrames(2);
    }

    protected static void tapScreen()
    {
        // The press and the release each get a frame of their own. Set within one frame, the
        // release would overwrite the press before the game could see it.
        Input.SetPointer(new System.Numerics.Vector2(100, 100), true);
        GameLoop.StepFixed();
        Input.SetPointer(new System.Numerics.Vector2(100, 100), false);
        GameLoop.StepFixed();
    }

    protected void PlayUntilInGame(int stage)
    {
        Assert.True(Core.RequestPlayGame(stage, GameMode.Normal));
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200), "stage start did not finish");
        // The wait above ends as soon as no process is running, whatever came of it, so the phase
        // is checked separately.
        Assert.Equal(GamePhaseType.InGame, Core.Phase);
    }

    protected void FinishStage(bool success)
    {
        // Set before the result event is queued, so that a listener asking for the stage's state
        // already finds Result. The two frames at the end give the queued event time to be
        // delivered and handled.
        StageState = InGameStateType.Result;
        var e = Bus.GetEvent<EvntInGameResult>();
        e.Success = success;
        e.Retire = false;
        Bus.QueueEvent(e);
        GameLoop.StepFrames(2);
    }

    protected void ReturnToLobby()
    {
        Core.RequestReturnToLobby();
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200), "return did not finish");
        Assert.Equal(GamePhaseType.Lobby, Core.Phase);
    }

    /// <summary>Throws the world away and starts the game again on the same data folder (a new run of the program).</summary>
    protected void Restart()
    {
        // Only clears the world and the records; the caller starts the next run with StartGame.
        // Until then Core, Ui and the other fields still refer to objects of the old world. Device
        // settings and the data folder are kept, so saves carry over.
        GameLoop.Reset();
        Loading.Clear();
        LobbyPhases.Clear();
        CoverPhases.Clear();
        StageCalls.Clear();
        // The last run may have left this at InProgress or Result, which the new run would take
        // for its own stage.
        StageState = InGameStateType.Loading;
    }

    public virtual void Dispose()
    {
        GameLoop.Reset();
        Clock.Source = new SystemClock();
        Device.InternetReachability = NetworkReachability.NotReachable;
        Device.SystemLanguage = "English";
        CoreManager.StoreOpen = false;
        OnlineServices.UseOffline();
        StageBridge.Reset();
        // A test that saved nothing has no folder to delete; the resulting
        // DirectoryNotFoundException is an IOException and is ignored, as is a file still in use.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A cover exit that reports both of its moments a few frames after it starts.</summary>
public sealed class InstantCoverAnimation : Component, ILoadingCoverAnimation
{
    public void PlayEnter(GUILoadingCover cover) { }
    /// <summary>
    /// Runs as a routine, so the call returns before either moment has been reported, as with an
    /// animation that takes time.
    /// </summary>
    public void PlayExit(GUILoadingCover cover) => StartRoutine(Exit(cover));

    private static IEnumerator<object?> Exit(GUILoadingCover cover)
    {
        yield return null;
        // "OnExit" comes one frame into the routine and "Exit" two frames later, so the game has
        // frames to act between the two.
        cover.OnAnimationEvent("OnExit");
        yield return null;
        yield return null;
        cover.OnAnimationEvent("Exit");
    }
}
