using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.Game.Tests.Dialogs;
using Brindlemoor.GameData;

namespace Brindlemoor.Game.Tests.App;

/// <summary>
/// The shipped event games played through their five steps on the real board, in the window the game builds,
/// by the automatic player (the hint search). Its stages ask for a few of each goal so that a won step is won
/// within a few moves; a lost step is played with the stage's own goals and the moves cut to one.
/// </summary>
public sealed class EventGamePlayTests : DialogWorld
{
    private readonly string _savedRoot = Assets.Root;

    public EventGamePlayTests()
    {
        Assets.Root = Path.Combine(TileMap.TestMaps.RepoRoot(), "assets");
        Assert.True(DesignData.Init("gde_data"));
        StageWiring.Connect();
        InGameBoardLink.Reset();
        DevStageView.AutoPlayLobbyStages = true;
    }

    public override void Dispose()
    {
        base.Dispose();
        DevStageView.AutoPlayLobbyStages = false;
        DevStageView.GoalCount = DevStageView.MoveLimit = 0;
        GuiEventGame.DeveloperSwitch = false;
        UIManager.InGameEscapeFallback = null;
        InGameBoardLink.Reset();
        Assets.Root = _savedRoot;
    }

    private GuiEventGame Window => Ui.CtrlEventGame!;
    private EventGameInfo Game => Core.SaveRecord!.EventGame;
    private GDEEventGameData Record => DataManager.InstanceOrNull!.GetEventGameData(Game.GameId)!;
    private static GameManager Board => GameManager.InstanceOrNull!;
    private readonly List<int> _played = new();

    private void Begin(int eventGame)
    {
        Enter();
        GameLoop.StepSeconds(2f);
        Ui.CtrlCommonRewardResult!.HidePanel();
        Assert.True(Core.StartEventGame(eventGame));
        Ui.ShowEventGame();
        GameLoop.StepFrames(2);
        Assert.True(Window.IsOpenPanel);
    }

    /// <summary>The step's start button in the window, up to the board in play; the stage is one of the step's own.</summary>
    private void StartStep()
    {
        if (Ui.IsOpenCommonRewardResult)
        {
            GameLoop.StepSeconds(2f);
            Ui.CtrlCommonRewardResult!.HidePanel();
        }
        if (!Window.IsOpenPanel) Ui.ShowEventGame();
        int step = Game.CurrentStage, stage = Game.StageNumber;
        Assert.Contains(GameDataKeys.StageKey(stage), Record.StageList(step)!.Select(s => s.Key));
        Window.ShowLevelInfo();
        Click(Window.CtrlLevelInfo!.BtnStart);
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 60 * 30), "the event stage did not start");
        Assert.Equal((GamePhaseType.InGame, GameMode.Event, stage), (Core.Phase, Core.GameMode, Board.StageNumber));
        Assert.True(GameLoop.StepUntil(() => Board.InGameState == InGameStateType.InProgress, 60 * 20), "play did not begin");
        Assert.False(Board.IsTutorialProcess, $"stage {stage} of step {step} runs a lesson");
        _played.Add(stage);
    }

    private bool BackInLobby(int seconds = 60) => GameLoop.StepUntil(() => Core.Phase == GamePhaseType.Lobby && !Core.OnLoadingProcess, 60 * seconds);

    /// <summary>Plays the current step with its goals cut to two of each; the automatic player wins it and the board leads back.</summary>
    private void WinStep(bool windowAfter = true)
    {
        DevStageView.GoalCount = 2;
        DevStageView.MoveLimit = 0;
        int step = Game.CurrentStage;
        StartStep();
        Assert.True(GameLoop.StepUntil(() => Board.InGameState == InGameStateType.Result, 60 * 600), $"step {step} did not end");
        Assert.True(Board.Ending.Outcome, $"the automatic player lost step {step} on stage {Board.StageNumber} after {Board.MoveIndex} moves (turns {Game.MoveCount})");
        Assert.True(BackInLobby(300), "a won event stage leads back to the lobby");
        GameLoop.StepFrames(3);
        Assert.Equal(windowAfter, Window.IsOpenPanel);
    }

    /// <summary>Plays the current step with its own goals and one move: it is lost, and given up on the failure panel.</summary>
    private void LoseStep()
    {
        DevStageView.GoalCount = 0;
        DevStageView.MoveLimit = 1;
        StartStep();
        var result = UIGameManager.InstanceOrNull!.CtrlResult!;
        Assert.True(GameLoop.StepUntil(() => result.PanelFailure is { ActiveInHierarchy: true }, 60 * 120), "no failure panel");
        result.CtrlFailure!.ProcessExit(); // the event stage's notice
        result.CtrlFailure.ProcessExit();  // and away
        Assert.True(BackInLobby(), "a given-up event stage leads back to the lobby");
        GameLoop.StepFrames(3);
    }

    /// <summary>In the middle of the current step, the retire question's retry: the step is left and stays the current one.</summary>
    private void RetryStep()
    {
        DevStageView.GoalCount = 0;
        DevStageView.MoveLimit = 0;
        int step = Game.CurrentStage;
        StartStep();
        Assert.True(GameLoop.StepUntil(() => Board.MoveIndex >= 1, 60 * 30), "the automatic player made no move");
        Ui.ShowEventGameRetireDialogue();
        Assert.True(Window.IsOpenRetireDialogue);
        Click(Window.BtnRetry);
        Assert.True(BackInLobby(), "a retry leads back to the lobby");
        GameLoop.StepFrames(3);
        Assert.Equal((1, step), (Game.RetryCounter, Game.CurrentStage));
    }

    private int Count(int rewardType) => rewardType switch
    {
        3 => Core.Gold,
        _ => Core.GetInGameItemCount(CoreManager.ItemOfRewardCode(rewardType)),
    };

    /// <summary>Wins the fifth step: its reward is granted and shown, the completion is recorded with the photo, the cooldown starts.</summary>
    private void WinFinalStep()
    {
        Assert.Equal(5, Game.CurrentStage);
        var reward = Record.RewardOf(5)!;
        var items = new[] { (reward.reward_item1_type, reward.reward_item1_value), (reward.reward_item2_type, reward.reward_item2_value),
            (reward.reward_item3_type, reward.reward_item3_value) }.Where(p => p.Item1 is >= 11 and <= 17).ToList();
        Assert.NotEmpty(items);
        var before = items.Select(p => Count(p.Item1)).ToList();
        string photo = Record.photo;
        int results = Core.GetEventGameResultCount();
        WinStep(windowAfter: false); // the event game is over: its window gives way to the reward
        Assert.True(Ui.IsOpenCommonRewardResult, "the last step's reward is shown");
        Assert.Equal(reward.Key, Window.RewardKey);
        Assert.Equal(before.Zip(items, (b, p) => b + p.Item2), items.Select(p => Count(p.Item1)));
        Assert.Equal(results + 1, Core.GetEventGameResultCount());
        Assert.True(Core.GetEventGameResultInfo(results, out var info));
        Assert.Equal(photo, info.RewardKey);
        Assert.Equal((EventGameInfo.StateType.Cooldown, 5, -1), (Game.State, Game.StageRecord, Game.StageNumber));
        Assert.All(_played, n => Assert.True(n > 1000, $"stage {n} is no event stage"));
    }

    [Fact]
    public void A_gold_retry_event_game_is_played_through_its_five_steps()
    {
        Begin(1);
        Assert.Equal(1, Record.mode);
        WinStep();
        Assert.Equal((2, 1), (Game.CurrentStage, Game.StageRecord));
        Assert.Equal(Record.RewardOf(1)!.Key, Window.RewardKey);

        int gold = Core.Gold;
        RetryStep();
        Assert.Equal(gold - 100, Core.Gold); // the first retry's price

        int hearts = Core.Heart;
        LoseStep();
        Assert.Equal((1, 1, hearts - 1), (Game.CurrentStage, Game.StageRecord, Core.Heart));

        WinStep();
        Assert.False(Ui.IsOpenCommonRewardResult, "step 1 cleared again pays nothing");
        for (int step = 2; step <= 4; step++)
        {
            WinStep();
            Assert.Equal((step + 1, step), (Game.CurrentStage, Game.StageRecord));
            Assert.Equal(Record.RewardOf(step)!.Key, Window.RewardKey);
        }
        WinFinalStep();
    }

    [Fact]
    public void A_turn_budget_event_game_is_played_through_its_five_steps()
    {
        Begin(2);
        Assert.Equal(2, Record.mode);
        Assert.Equal(Record.turns, Game.MoveCount);
        WinStep();
        Assert.Equal((2, 1), (Game.CurrentStage, Game.StageRecord));
        Assert.True(Game.MoveCount > 0 && Game.MoveCount < Record.turns, "the turns the stage left are kept for the next step");

        int turns = Game.MoveCount;
        RetryStep();
        Assert.InRange(Game.MoveCount, 0, turns - 5); // the moves left on the board less the first retry's penalty

        Core.SaveRecord!.EventGame.MoveCount = 1; // nearly out of turns
        LoseStep();
        Assert.Equal((1, 1, 0), (Game.CurrentStage, Game.StageRecord, Game.MoveCount));

        // out of turns: packages of turns bought for gold, then step 1 once more
        var panel = (EventGameMain100Turn)Window.Selected!.CtrlMainPanel!;
        int gold = Core.Gold;
        Click(panel.BtnPurchaseTurn);
        Click(panel.BtnPurchaseTurn);
        Assert.Equal((20, gold - 500), (Game.MoveCount, Core.Gold));
        WinStep();
        Assert.Equal((2, 1), (Game.CurrentStage, Game.StageRecord));

        // starting over: step 1 with the full budget; the steps cleared before pay nothing again
        Click(panel.BtnRetire);
        Assert.True(Ui.IsOpendModalDialogue, "starting over asks first");
        Modal.OnClickYes();
        Assert.Equal((1, Record.turns), (Game.CurrentStage, Game.MoveCount));
        WinStep();
        Assert.False(Ui.IsOpenCommonRewardResult, "step 1 cleared again pays nothing");
        for (int step = 2; step <= 4; step++)
        {
            WinStep();
            Assert.Equal((step + 1, step), (Game.CurrentStage, Game.StageRecord));
        }
        WinFinalStep();
    }
}
