/*
 * Plays the game from the logo scene the way a player would, and checks the result against the
 * texts that are actually drawn. Each test gets a freshly booted game from the constructor, loads
 * the first scene and steps the loop until a state is reached, with a limit that turns a hang into
 * a failed assertion. Input goes in either as pointer steps through Tap and TapOn or as a direct
 * Press on a button found by name. Progress, a failing save and a damaged save are tested with
 * real files on disk.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Game.Tests.App;

/// <summary>The road as the window shows it, with the game's own scenes: logo, loading, tap, lobby, stage, back.</summary>
public sealed class WindowRoadTests : ShippedGameTestBase
{
    /// <summary>
    /// The loop is reset before booting so that nothing left by an earlier test is carried into
    /// this one. xUnit builds a new instance for each test, so this runs before each of them.
    /// </summary>
    public WindowRoadTests() : base("road")
    {
        GameLoop.Reset();
        BootGame();
    }

    /// <summary>
    /// Looked up anew on each use rather than stored, because a test that resets the loop and boots
    /// again gets a different instance.
    /// </summary>
    private static CoreManager Core => CoreManager.InstanceOrNull!;

    /// <summary>The number on the lobby's stage plate, as drawn.</summary>
    private static string StagePlate()
    {
        var plate = UILobbyManager.InstanceOrNull!.CtrlMainMenu!.TxtStageNumber!;
        // The field could hold the right number while the plate is hidden, so the value must also
        // be among the texts drawn in the current frame.
        Assert.Contains(plate.Value, DrawnTexts());
        return plate.Value;
    }

    /// <summary>
    /// Evaluated lazily from a fresh collection on each call, so a result reflects the moment it is
    /// enumerated. A text command without text counts as an empty string, which keeps the Contains
    /// checks free of null.
    /// </summary>
    private static IEnumerable<string> DrawnTexts() =>
        RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text ?? "");

    /// <summary>
    /// Press and release each get a fixed step of their own; set back to back without a step
    /// between them, the press would never be seen.
    /// </summary>
    private static void Tap()
    {
        Input.SetPointer(new System.Numerics.Vector2(270, 480), true);
        GameLoop.StepFixed();
        Input.SetPointer(new System.Numerics.Vector2(270, 480), false);
        GameLoop.StepFixed();
    }

    /// <summary>A mouse click on the middle of an interface element.</summary>
    private static void TapOn(RectTransform target)
    {
        // The point is taken once before the press, so the release lands on the same spot even if
        // the press moves or hides the element.
        var at = RectTransformUtility.GetScreenRect(target).Center;
        Input.SetPointer(at, true);
        GameLoop.StepFixed();
        Input.SetPointer(at, false);
        GameLoop.StepFixed();
    }

    /// <summary>
    /// Takes the game from the logo to a usable lobby, for a first run as well as for a later
    /// start. The characters' dialogue is handled only if it is open, so the same helper serves
    /// after a restart, when the dialogue may not come.
    /// </summary>
    private static void StartAtLogoAndEnterLobby()
    {
        SceneManager.LoadScene(GameBoot.FirstScene);
        Assert.Equal(AppScenes.SceneLogo, SceneManager.ActiveScene?.Name);
        // Both conditions matter: the state must be complete and no loading process may still be
        // running. The limit of 60 * 20 = 1200 bounds the wait, and running into it fails with the
        // message given.
        Assert.True(GameLoop.StepUntil(() => CoreManager.InstanceOrNull is { LoadingState: InitialLoadingState.Complete, OnLoadingProcess: false }, 60 * 20), "loading did not complete");
        GameLoop.StepFrames(3);
        Assert.Contains(DrawnTexts(), t => t.Contains("Touch the screen"));
        Tap();
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 60 * 20), "lobby not entered");
        GameLoop.StepSeconds(0.5f); // the first run's opening leaves the lobby's menus hidden for a moment
        if (UIManager.InstanceOrNull!.IsOpenCharacterDialogue)
        {
            // The first run opens with the characters' dialogue; the player skips it.
            Assert.True(GameLoop.StepUntil(() => GameObject.FindObjectsOfType<Button>().Any(b => b.Name == "Skip" && b.GameObject.ActiveInHierarchy), 60 * 5), "no skip button");
            Assert.Contains(DrawnTexts(), t => t.Contains("Warden Hobb"));
            GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Skip").Press();
            Assert.True(GameLoop.StepUntil(() => !UIManager.InstanceOrNull!.IsOpenCharacterDialogue, 60 * 5), "the dialogue did not end");
            GameLoop.StepSeconds(0.5f);
        }
    }

    /// <summary>
    /// One long run through winning stage 1 and starting the game again. The plate goes from 1 to 2
    /// in the lobby, and must still read 2 after the second start, when the number can only come
    /// from the save.
    /// </summary>
    [Fact]
    public void Logo_loading_lobby_stage_and_back_with_progress_kept()
    {
        StartAtLogoAndEnterLobby();
        Assert.Equal("1", StagePlate());
        Assert.Contains("Play", DrawnTexts());

        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Play").Press();
        Assert.True(UIManager.InstanceOrNull!.IsOpenLevelInfo, "the stage-start dialog did not open");
        GameLoop.StepFrames(2);
        Assert.Contains("Goals", DrawnTexts());
        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Start").Press();
        GameLoop.StepFrames(20);
        Assert.Contains("Loading...", DrawnTexts()); // the cover stands over the change of scenes
        Assert.True(GameLoop.StepUntil(() => GameManager.InstanceOrNull is { InGameState: InGameStateType.InProgress } && !Core.OnLoadingProcess, 60 * 30), "stage 1 did not start");
        // Once the stage runs, the lobby scene must be gone, not merely covered.
        Assert.False(SceneManager.IsLoaded(CoreManager.SceneLobby));

        // Ends the stage as a win without playing it; the result screen then comes up by itself
        // after some frames.
        GameManager.InstanceOrNull!.ProcessGameResult(true, false);
        var result = UIGameManager.InstanceOrNull!.CtrlResult!;
        Assert.True(GameLoop.StepUntil(() => result.PanelSuccess is { ActiveInHierarchy: true }, 60 * 15), "no success panel");
        GameLoop.StepSeconds(0.5f);
        Assert.Contains("Stage clear!", DrawnTexts());
        TapOn(result.CtrlSuccess!.BtnConfirm!.GameObject.RectTransform!);
        // LastExit stays null until the success screen has chosen where to go, so the check for
        // the next stage's dialog below must wait for it.
        Assert.True(GameLoop.StepUntil(() => result.CtrlSuccess.LastExit != null, 60 * 10), "the success screen did not go on");
        if (UIManager.InstanceOrNull!.IsOpenLevelInfo)
        {
            // The next stage's dialog opens over the result; closing it leads back to the lobby.
            Assert.Equal(2, UIManager.InstanceOrNull.CtrlLevelInfo!.StageNumber);
            TapOn(UIManager.InstanceOrNull.CtrlLevelInfo.BtnClose!.GameObject.RectTransform!);
        }
        Assert.True(GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 60 * 30), "no way back to the lobby");
        Assert.True(GameLoop.StepUntil(() => !UIManager.InstanceOrNull!.IsOpenLevelInfo, 60 * 3), "the dialog stayed over the lobby");
        GameLoop.StepFrames(3);
        Assert.Equal("2", StagePlate());

        // Closing the window saves; the next start continues at stage 2.
        Device.Quit();
        // Reset and Initialize stand for a new process: objects in memory are dropped, the files
        // stay.
        GameLoop.Reset();
        GameBoot.Initialize();
        StartAtLogoAndEnterLobby();
        Assert.Equal("2", StagePlate());
        // The cleared stage and the plate differ by one: with stage 1 cleared, the plate names
        // stage 2 as the next to play.
        Assert.Equal(1, Core.LastClearedStageId);
    }

    /// <summary>
    /// Makes the save fail for real, by occupying its path, and expects the player to be told on
    /// top of the success panel instead of losing progress silently.
    /// </summary>
    [Fact]
    public void A_save_that_fails_at_a_win_is_told_over_the_result()
    {
        StartAtLogoAndEnterLobby();
        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Play").Press();
        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Start").Press();
        Assert.True(GameLoop.StepUntil(() => GameManager.InstanceOrNull is { InGameState: InGameStateType.InProgress } && !Core.OnLoadingProcess, 60 * 30), "stage 1 did not start");
        // A directory where the save should be: the write at the win fails.
        var save = Core.SaveFilePath;
        // The file has to go first, because a directory can't be created where a file of the same
        // name exists.
        File.Delete(save);
        Directory.CreateDirectory(save);

        GameManager.InstanceOrNull!.ProcessGameResult(true, false);
        var result = UIGameManager.InstanceOrNull!.CtrlResult!;
        Assert.True(GameLoop.StepUntil(() => result.PanelSuccess is { ActiveInHierarchy: true }, 60 * 15), "no success panel");
        GameLoop.StepSeconds(0.5f);
        Assert.True(Core.SaveFailing);
        var modal = UIManager.InstanceOrNull!.CtrlModalDialogue!;
        Assert.True(modal.IsOpenPanel, "the failed save was not told");
        // The message is checked twice, in the dialogue itself and below among the drawn texts,
        // since a box can hold the text without it being visible.
        Assert.Contains("could not be saved", modal.MessageText);
        Assert.Contains(DrawnTexts(), t => t.Contains("could not be saved"));
    }

    /// <summary>
    /// Guards the order of two things that compete for the screen on entering the lobby. If Play
    /// can be pressed first, its dialog opens and the gift must hold back; once the dialog is
    /// closed the gift follows. If the gift is there first, the press is left out and just its
    /// presence is checked.
    /// </summary>
    [Fact]
    public void The_first_press_on_Play_opens_the_stage_dialog_and_the_days_gift_waits_until_it_closes()
    {
        SceneManager.LoadScene(GameBoot.FirstScene);
        Assert.True(GameLoop.StepUntil(() => CoreManager.InstanceOrNull is { LoadingState: InitialLoadingState.Complete, OnLoadingProcess: false }, 60 * 20), "loading did not complete");
        GameLoop.StepFrames(3);
        Tap();
        // Searches again on each call, as buttons come and go with the scenes. It gives null while
        // no pressable Play exists, and throws if two match at once, which would make the press
        // ambiguous.
        Button? Play() => GameObject.FindObjectsOfType<Button>().SingleOrDefault(b => b.Name == "Play" && b.GameObject.ActiveInHierarchy && b.Interactable);
        Button? Skip() => GameObject.FindObjectsOfType<Button>().SingleOrDefault(b => b.Name == "Skip" && b.GameObject.ActiveInHierarchy);
        // The first run opens with the characters' dialogue (when its data is there); the player skips it.
        Assert.True(GameLoop.StepUntil(() => Skip() != null || Core.Phase == GamePhaseType.Lobby && Play() != null, 60 * 10), "neither the dialogue nor the lobby came");
        // Does nothing when the wait ended because the lobby came up without a dialogue.
        Skip()?.Press();

        // The player presses Play the moment it can be pressed.
        Assert.True(GameLoop.StepUntil(() => !UIManager.InstanceOrNull!.IsOpenCharacterDialogue && Play() != null, 60 * 10), "Play never became pressable");
        var lobbyUi = UILobbyManager.InstanceOrNull!;
        if (!lobbyUi.IsOpenWeeklyReward)
        {
            TapOn(Play()!.GameObject.RectTransform!);
            Assert.True(UIManager.InstanceOrNull!.IsOpenLevelInfo, "the press did not open the stage dialog");
            // Gives the gift two seconds in which it could wrongly open over the dialog; checking
            // right after the press would prove little.
            GameLoop.StepSeconds(2f);
            Assert.True(UIManager.InstanceOrNull.IsOpenLevelInfo);
            Assert.False(lobbyUi.IsOpenWeeklyReward, "the gift opened over the stage dialog");
            TapOn(UIManager.InstanceOrNull.CtrlLevelInfo!.BtnClose!.GameObject.RectTransform!);
            Assert.False(UIManager.InstanceOrNull.IsOpenLevelInfo);
        }
        // The gift was either there before Play could be pressed, or comes once the dialog closed.
        Assert.True(GameLoop.StepUntil(() => lobbyUi.IsOpenWeeklyReward, 60 * 3), "the day's gift never came");
    }

    [Fact]
    public void A_damaged_save_is_reported_in_a_message_box_the_player_can_close()
    {
        // The folder must exist before the file can be written, and the file must be in place
        // before the scene is loaded, as the save is read during loading.
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(Path.Combine(DataDir, "xkjg5zup8495857bhswqnsdu.dat"), new byte[] { 40, 0, 0, 0, 3, 1 });
        SceneManager.LoadScene(GameBoot.FirstScene);
        Assert.True(GameLoop.StepUntil(() => UIManager.InstanceOrNull?.IsOpendModalDialogue == true, 60 * 10));
        GameLoop.StepFrames(2);
        Assert.Contains(DrawnTexts(), t => t.Contains("new game starts"));
        GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Yes").Press();
        Assert.False(UIManager.InstanceOrNull!.IsOpendModalDialogue);
        Assert.True(GameLoop.StepUntil(() => Core.LoadingState == InitialLoadingState.Complete, 60 * 20));
        // The damaged file is not thrown away: after the new game has started, exactly one copy
        // with ".damaged-" in its name is left in the data folder.
        Assert.Single(Directory.GetFiles(DataDir, "*.damaged-*"));
    }
}
