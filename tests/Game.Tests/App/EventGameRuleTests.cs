/*
 * Checks the event-game rules through the core's own calls, on a small design table built by hand;
 * only the way-back test loads and finishes a stage. The constructor adds the stages, rewards and
 * games, then each test calls Boot and most go on to StartEventGame, which brings the save to the
 * point where an entry starts a game. From there the tests report step results, retries and
 * purchases or move the test clock, and compare the event record, gold and hearts in the save. The
 * clock stands still between advances, so times are compared exactly.
 */
using Brindlemoor.Engine;
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;

namespace Brindlemoor.Game.Tests.App;

public sealed class EventGameRuleTests : EconomyWorld
{
    public EventGameRuleTests()
    {
        // The games below draw on 1001 to 1008 of these, and their map_ keys must match the stage
        // keys added here.
        for (int k = 1001; k <= 1010; k++) Add("Stage", StageKey(k));
        Add("Reward", "reward_none");
        // Step n pays 10 × n gold in the first pair and one item in the fifth, with the pairs
        // between left out. Steps 1 and 2 thus pay 30 gold together and all five 150, the sums the
        // tests compare.
        for (int step = 1; step <= 5; step++)
            Add("Reward", $"reward_ev_{step}", new { reward_item1_type = 3, reward_item1_value = 10 * step, reward_item5_type = 11, reward_item5_value = 1 });
        // An inactive row ahead of the others: a first start has to pass over it and pick game 1.
        Add("EventGame", "eventgame_none", new { sequence = 0, active = false });
        // Step 1 has two stages, so a test may only expect one of the two; every later step has
        // one, which makes its stage number certain.
        Add("EventGame", "eventgame_001", new
        {
            sequence = 1, active = true, mode = 1, days = 3, turns = 0, photo = "photo_001",
            reward_1 = "reward_ev_1", reward_2 = "reward_ev_2", reward_3 = "reward_ev_3", reward_4 = "reward_ev_4", reward_5 = "reward_ev_5",
            stage_1 = new[] { "map_1001", "map_1002" }, stage_2 = new[] { "map_1003" }, stage_3 = new[] { "map_1004" },
            stage_4 = new[] { "map_1005" }, stage_5 = new[] { "map_1006" },
        });
        // Game 2 names no rewards and gives step 3 an empty stage list, so two wins lead to a step
        // with nothing to play. Its 30 turns are the starting budget of mode 2.
        Add("EventGame", "eventgame_002", new
        {
            sequence = 2, active = true, mode = 2, days = 3, turns = 30, photo = "photo_002",
            stage_1 = new[] { "map_1007" }, stage_2 = new[] { "map_1008" }, stage_3 = Array.Empty<string>(),
        });
    }

    private EventGameInfo Game => Save.EventGame;

    /// <summary>
    /// Call it after Boot, since it writes to the save. The id given counts as the game played
    /// last, and the entry starts the one after it: 0 leads to game 1, 1 leads to game 2. The
    /// cleared mark is set to 20, the lowest that lets a game start.
    /// </summary>
    private void StartEventGame(int previousId = 0)
    {
        Save.LastClearedStageId = 20;
        Save.EventGame.GameId = previousId;
        Core.ProcessEventGameOnEnter();
        Assert.True(Core.IsExistEventGame());
    }

    [Theory]
    [InlineData(true, 0)]   // an event win is no step on the map: no post-clear sequence, no interstitial
    [InlineData(false, 1)]  // an event loss asks for one interstitial on the way back
    public void The_way_back_from_an_event_stage_never_runs_the_post_clear_sequence(bool won, int interstitialRequests)
    {
        Boot();
        StartEventGame();
        Assert.True(Core.RequestPlayGame(Game.StageNumber, GameMode.Event));
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200), "stage start did not finish");
        FinishStage(won);
        // Read after the stage has ended and before the return, so the difference below counts
        // only what the way back asks for.
        int counter = Core.InterstitialAdCounter;

        Core.RequestReturnToLobby();
        bool progressed = false;
        // The flag is read on every step of the wait, as a sequence that began and ended during
        // loading would not show at the end. The lobby manager may not exist yet, and null then
        // counts as no progress. One more read follows a second later, for a late start.
        Assert.True(GameLoop.StepUntil(() => { progressed |= LobbyManager.InstanceOrNull?.OnStageProgress == true; return !Core.OnLoadingProcess; }, 1200));
        GameLoop.StepSeconds(1f);
        progressed |= LobbyManager.InstanceOrNull?.OnStageProgress == true;

        Assert.False(progressed);
        Assert.Equal(interstitialRequests, Core.InterstitialAdCounter - counter);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_first_event_game_starts_once_stage_20_is_cleared(int mark, bool starts)
    {
        Boot();
        Save.LastClearedStageId = mark;
        Core.ProcessEventGameOnEnter();
        Assert.Equal(starts, Core.IsExistEventGame());
        if (!starts) return;
        Assert.Equal((1, 1, 0), (Game.GameId, Game.CurrentStage, Game.StageRecord));
        Assert.Contains(Game.StageNumber, new[] { 1001, 1002 });
        Assert.Equal(Now.AddDays(3), Game.ExpirationDate);
    }

    [Fact]
    public void Steps_pay_on_their_first_clear_only_and_the_fifth_completes_the_game()
    {
        Boot();
        StartEventGame();
        // Emptied so that the balance is exactly the sum of the rewards paid.
        Save.Gold = 0;
        Core.ProcessEventStageResult(true);
        Core.ProcessEventStageResult(true);
        Assert.Equal(30, Save.Gold); // steps 1 and 2
        Assert.Equal(1004, Game.StageNumber); // step 3 has one stage

        int hearts = Save.Heart;
        Core.ProcessEventStageResult(false); // step 3 lost: back to the start
        Assert.Equal((1, hearts - 1), (Game.CurrentStage, Save.Heart));
        Core.ProcessEventStageResult(true);
        Core.ProcessEventStageResult(true);
        Assert.Equal(30, Save.Gold); // steps 1 and 2 again pay nothing
        Core.ProcessEventStageResult(true);
        Core.ProcessEventStageResult(true);
        Core.ProcessEventStageResult(true);
        // The second run pays only for steps 3 to 5: 30 + 30 + 40 + 50 = 150.
        Assert.Equal(150, Save.Gold);
        Assert.Equal(5 + 2, Core.GetInGameItemCount(InGameItemType.Booster_Bomb)); // each step's fifth pair
        Assert.Equal(EventGameInfo.StateType.Cooldown, Game.State);
        Assert.Equal(Now.AddHours(12), Game.NextStartDate);
        Assert.Equal(-1, Game.StageNumber);
        Assert.True(Core.GetEventGameResultInfo(0, out var result));
        Assert.Equal("photo_001", result.RewardKey);
        // Winning event stages leaves the ordinary map where it was: the next stage is still the
        // one after the last cleared.
        Assert.Equal(Core.LastClearedStageId + 1, Core.StageNumber);
        Assert.Equal(EventGameInfo.StateType.Cooldown, SaveOnDisk().EventGame.State);
    }

    [Fact]
    public void Mode_1_retries_cost_more_each_time_up_to_the_last_price()
    {
        Boot();
        StartEventGame();
        Save.Gold = 10_000;
        var prices = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The price is read before the retry, because each retry moves it on. The five add up
            // to 100 + 200 + 3 × 300 = 1200.
            prices.Add(Core.CalcEventGameMode1RetryPrice());
            Assert.True(Core.RequestRetryEventGame());
        }
        Assert.Equal(new[] { 100, 200, 300, 300, 300 }, prices);
        Assert.Equal(10_000 - 1200, Save.Gold);
        // One gold short of the last price: the retry is refused, the shop opens and nothing is
        // taken.
        Save.Gold = 299;
        Assert.False(Core.RequestRetryEventGame());
        Assert.True(Shop.IsOpenPanel);
        Assert.Equal(299, Save.Gold);
    }

    [Fact]
    public void Mode_2_sells_turn_packages_and_a_retry_costs_turns()
    {
        Boot();
        StartEventGame(previousId: 1);
        Assert.Equal((2, 30), (Game.GameId, Game.MoveCount));
        Save.Gold = 1000;
        var bought = new List<(int, int)>();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Core.GetEventGameTurnPurchasingInfo(out int count, out int price));
            bought.Add((count, price));
            Assert.True(Core.RequestPurchaseEventGameTurn());
        }
        // The small package is offered once, then the larger one repeats. Turns come to 30 + 5 +
        // 10 + 10 = 55, and gold spent to 50 + 90 + 90 = 230.
        Assert.Equal(new[] { (5, 50), (10, 90), (10, 90) }, bought);
        Assert.Equal((55, 1000 - 230), (Game.MoveCount, Save.Gold));

        Save.EventGame.MoveCount = 3;
        Assert.True(Core.RequestRetryEventGame()); // 3 left, 5 lost: none, not fewer
        Assert.Equal(0, Game.MoveCount);
        Assert.True(Core.ProcessEventGameExpiration()); // no turns left: the game ends
        Assert.Equal(EventGameInfo.StateType.Cooldown, Game.State);
    }

    [Fact]
    public void An_expired_game_cools_down_and_the_next_one_in_turn_follows()
    {
        Boot();
        StartEventGame();
        // One second past the three days. Each advance is followed by an entry, which is where the
        // game's state moves on.
        TestClock.Advance(TimeSpan.FromDays(3).Add(TimeSpan.FromSeconds(1)));
        Core.ProcessEventGameOnEnter();
        Assert.Equal(EventGameInfo.StateType.Cooldown, Game.State);
        TestClock.Advance(TimeSpan.FromHours(11));
        Core.ProcessEventGameOnEnter();
        Assert.False(Core.IsExistEventGame());
        // Thirteen hours in all, past the twelve-hour cooldown; after eleven there was still no
        // game.
        TestClock.Advance(TimeSpan.FromHours(2));
        Core.ProcessEventGameOnEnter();
        Assert.Equal(2, Core.GetCurrentActiveEventGame());
    }

    [Fact]
    public void A_step_without_stages_offers_nothing_to_play_and_a_retire_starts_over()
    {
        Boot();
        StartEventGame(previousId: 1);
        Core.ProcessEventStageResult(true);
        Core.ProcessEventStageResult(true);
        Assert.Equal((3, -1), (Game.CurrentStage, Game.StageNumber));
        Assert.True(Core.RequestRetireEventGame());
        // A retire resets the step, stage and turns but keeps the record of 2 cleared steps, which
        // is what stops those steps from paying again.
        Assert.Equal((1, 1007, 30, 2), (Game.CurrentStage, Game.StageNumber, Game.MoveCount, Game.StageRecord));
    }

    /// <summary>
    /// The number is what follows the underscore, with leading zeros dropped. A trailing letter, a
    /// missing number, a minus sign or a null key all give -1.
    /// </summary>
    [Theory]
    [InlineData("map_0123", 123)]
    [InlineData("map_12x", -1)]
    [InlineData("map", -1)]
    [InlineData("map_-5", -1)]
    [InlineData(null, -1)]
    public void Stage_numbers_come_from_the_key(string? key, int number) => Assert.Equal(number, CoreManager.StageNumberOfKey(key));

    [Fact]
    public void Without_an_event_game_every_rule_answers_no()
    {
        Boot();
        Assert.False(Core.GetActiveEventGameInfo(out _));
        Assert.Equal(-1, Core.GetCurrentActiveEventGame());
        Assert.Equal(-1, Core.CalcEventGameMode1RetryPrice());
        Assert.False(Core.GetEventGameTurnPurchasingInfo(out _, out _));
        Assert.False(Core.RequestRetryEventGame());
        Assert.False(Core.RequestRetireEventGame());
        Assert.False(Core.GetEventMoveCount(out int moves));
        Assert.Equal(-1, moves);
        int gold = Save.Gold;
        // A win reported with no game running must pay nothing.
        Core.ProcessEventStageResult(true);
        Assert.Equal(gold, Save.Gold);
    }
}
