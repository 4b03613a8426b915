/*
 * Plays stages from the lobby and back on the repository's own asset files, with the stage wiring
 * connected in the constructor. A test enters the lobby, starts a stage through LobbyManager or
 * Core, forces the result on the board where it needs one, and reads hearts, gold and stage
 * numbers once the lobby is up again. Assets.Root is static, so the constructor replaces it and
 * Dispose puts the earlier value back. Waiting is done by stepping GameLoop under a bound, which
 * turns a stuck load into a failed assertion.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

/// <summary>The whole road with the real board: lobby, stage 1, its result, the way back, the next start.</summary>
public sealed class MainRoadTests : AppWorld
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root that was in force
    /// before the test changed it.
    /// </summary>
    private readonly string _savedRoot = Assets.Root;

    public MainRoadTests()
    {
        Assets.Root = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets");
        StageWiring.Connect();
    }

    /// <summary>
    /// The base class is torn down first, while the test's asset root is still in place. The root
    /// and the escape fallback are static and would otherwise carry over into later tests.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Assets.Root = _savedRoot;
        UIManager.InGameEscapeFallback = null;
    }

    protected override void AddWindows(GameObject root) => root.AddComponent<StageResultReturn>();

    /// <summary>
    /// Looked up anew at each use, so it follows the board across stage loads. The null-forgiving
    /// mark checks nothing, so use it only once a stage has been loaded.
    /// </summary>
    private GameManager Board => GameManager.InstanceOrNull!;

    /// <summary>Waits for a result panel of the in-game interface and presses one of its buttons.</summary>
    private static void PressWhenShown(Func<InGameResult, GameObject?> panel, Func<InGameResult, Brindlemoor.Engine.UI.Button?> button)
    {
        // Asked again on each step, because the in-game interface may not exist yet; a null
        // anywhere along the way just means "not shown yet".
        InGameResult? Result() => UIGameManager.InstanceOrNull?.CtrlResult;
        Assert.True(GameLoop.StepUntil(() => Result() is { } r && panel(r) is { ActiveInHierarchy: true }, 60 * 15), "the result panel did not open");
        var b = button(Result()!);
        Assert.NotNull(b);
        b!.Press();
    }

    [Fact]
    public void Stage_one_is_played_cleared_and_remembered()
    {
        EnterLobby();
        Assert.True(LobbyManager.InstanceOrNull!.RequestPlayNextStage());
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 60 * 30), "stage start did not finish");
        Assert.Equal(GamePhaseType.InGame, Core.Phase);
        Assert.Null(Board.Loader.LoadError);
        Assert.Equal(1, Board.StageNumber);
        // The end of loading is not yet the start of play, so the board's own state is awaited
        // before a result is forced on it.
        Assert.True(GameLoop.StepUntil(() => Board.InGameState == InGameStateType.InProgress, 60 * 10));

        // The board decides the stage was won; the success panel leads back.
        Board.ProcessGameResult(true, false);
        PressWhenShown(r => r.PanelSuccess, r => r.CtrlSuccess?.BtnConfirm);
        // Both conditions are needed: the phase alone does not say that loading has ended.
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 60 * 30), "no way back");
        Assert.Equal(1, Core.LastClearedStageId);
        // The next stage is one past the last cleared one: 1 cleared gives 2.
        Assert.Equal(2, Core.StageNumber);
        Assert.False(SceneManager.IsLoaded(CoreManager.SceneInGame));
        // The exact amount does not matter here; it is held to be compared after the restart.
        int gold = Core.Gold;
        Assert.True(gold > 0);

        // From here on, matching values show that the progress outlived the run that made it.
        Restart();
        EnterLobby();
        Assert.Equal(2, Core.StageNumber);
        Assert.Equal(gold, Core.Gold);
        Assert.True(LobbyManager.InstanceOrNull!.RequestPlayNextStage());
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 60 * 30));
        Assert.Equal(2, Board.StageNumber);
    }

    [Fact]
    public void A_lost_stage_costs_a_heart_and_the_lobby_offers_it_again()
    {
        EnterLobby();
        int hearts = Core.Heart;
        PlayUntilInGame(1);
        Assert.True(GameLoop.StepUntil(() => Board.InGameState == InGameStateType.InProgress, 60 * 10));
        Board.ProcessGameResult(false, false);
        PressWhenShown(r => r.PanelFailure, r => r.CtrlFailure?.BtnConfirm);
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 60 * 30));
        // Compared with the count read before the stage, so the test does not depend on the number
        // of hearts a new player gets.
        Assert.Equal(hearts - 1, Core.Heart);
        Assert.Equal(1, Core.StageNumber);
        Assert.Equal(0, Core.LastClearedStageId);
    }

    [Theory]
    [InlineData(47, "not found")]        // no map file at all
    [InlineData(48, "isometric map")]    // a map the reader refuses
    public void A_stage_whose_map_is_missing_or_refused_is_told_and_leads_back_to_the_lobby_with_nothing_spent(int stage, string reason)
    {
        // The maps are changed in a temporary copy, so the repository's assets stay as they are.
        var root = Directory.CreateTempSubdirectory("bm-assets-").FullName;
        try
        {
            CopyTree(Assets.Root, root);
            // Stage 48 gets the good map of stage 1 with one property changed, so the orientation
            // is what the reader refuses.
            var refused = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(root, "Stages", "map_0001.json")));
            refused["orientation"] = "isometric";
            File.WriteAllText(Path.Combine(root, "Stages", "map_0048.json"), refused.ToString());
            File.Delete(Path.Combine(root, "Stages", "map_0047.json"));
            Assets.Root = root;

            EnterLobby();
            int hearts = Core.Heart, gold = Core.Gold;
            // Capturing starts before the request, so that the load error falls inside it.
            using var log = Log.Capture();
            Assert.True(Core.RequestPlayGame(stage, GameMode.Normal));
            // The open message is part of the condition, as the assertions below read its text.
            Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess && Modal.IsOpenPanel, 60 * 30), "not back in the lobby");

            Assert.False(SceneManager.IsLoaded(CoreManager.SceneInGame));
            // The player reads a sentence; the reader's reason is kept in the log.
            Assert.DoesNotContain(reason, Modal.Current!.Message);
            Assert.Contains("could not be read", Modal.Current.Message);
            Assert.Contains(log.Errors, e => e.Contains(reason) && e.Contains(stage.ToString()));
            Assert.Contains(stage.ToString(), Modal.Current.Message);
            // Hearts and gold are as before the request, and stage 0 means that nothing counts as
            // cleared.
            Assert.Equal((hearts, gold, 0), (Core.Heart, Core.Gold, Core.LastClearedStageId));

            // Nothing is left stuck: the message closes and a stage with a good map starts as ever.
            Modal.OnClickYes();
            Assert.False(Modal.IsOpenPanel);
            PlayUntilInGame(1);
            Assert.Null(Board.Loader.LoadError);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first, because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
