using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.App;

/// <summary>What the way back to the lobby does after each kind of stage end, and what quitting in a stage costs.</summary>
public sealed class StageEndRulesTests : AppWorld
{
    private readonly ScriptedAds _ads = new();

    public StageEndRulesTests() => OnlineServices.Ads = _ads;

    [Theory]
    // mode, won, the post-clear sequence runs, interstitial requests on the way back
    [InlineData(GameMode.Normal, true, true, 1)]   // the request is the post-clear sequence's own
    [InlineData(GameMode.Normal, false, false, 1)] // a loss: one unforced interstitial on the way back
    public void The_way_back_runs_the_post_clear_sequence_only_after_a_normal_win_and_asks_for_an_interstitial_after_a_loss(
        GameMode mode, bool won, bool postClear, int interstitialRequests)
    {
        EnterLobby();
        Assert.True(Core.RequestPlayGame(1, mode));
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200), "stage start did not finish");
        FinishStage(won);
        int counter = Core.InterstitialAdCounter;

        Core.RequestReturnToLobby();
        bool progressed = false;
        Assert.True(GameLoop.StepUntil(() =>
        {
            progressed |= LobbyManager.InstanceOrNull?.OnStageProgress == true;
            return !Core.OnLoadingProcess;
        }, 1200), "return did not finish");
        progressed |= LobbyManager.InstanceOrNull?.OnStageProgress == true;

        Assert.Equal(GamePhaseType.Lobby, Core.Phase);
        Assert.Equal(postClear, progressed);
        Assert.Equal(interstitialRequests, Core.InterstitialAdCounter - counter);
    }

    [Theory]
    [InlineData(false, InGameStateType.InProgress, -1)]
    [InlineData(true, InGameStateType.InProgress, 0)]  // unlimited hearts: leaving costs nothing
    [InlineData(false, InGameStateType.Result, 0)]     // the result has settled the heart already
    public void Closing_the_window_in_a_stage_costs_a_heart_except_during_the_heart_event(bool heartEvent, InGameStateType state, int change)
    {
        EnterLobby();
        if (heartEvent) Core.StartHeartEvent(60);
        Core.ProcessMoney(MoneyType.Heart, -1, withSave: false);
        PlayUntilInGame(1);
        StageState = state;
        int hearts = Core.Heart;

        Core.OnApplicationQuit();

        Assert.Equal(hearts + change, Core.Heart);
        Assert.Equal(hearts + change, SaveCodec.DecodeSave(File.ReadAllBytes(Path.Combine(DataDir, "xkjg5zup8495857bhswqnsdu.dat")))!.Heart);
    }
}
