/*
 * Checks what the lobby does after a won stage: the animal's rescue, the chapter reward with its
 * gift box, the marker's move to the next stage and the offer on entering chapter two. Most tests
 * enter the lobby with a number of cleared stages, win the next one and step frames until
 * OnStageProgress turns false. Things that show only for a while, such as toasts and windows, are
 * collected inside the stepping condition, because they may be gone when the sequence ends. Two
 * tests open the gift box directly to check its taps and its reward slots.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Lobby;

public sealed class PostClearTests : LobbyWorld
{
    /// <summary>
    /// Returns a copy of the list as it is now, so sounds played later are not in it.
    /// </summary>
    private List<string> WorldSounds() => Sounds.Played.Where(s => s.StartsWith("World_")).ToList();

    /// <summary>Waits for the chapter's gift box, taps it open and taps it closed; returns the box.</summary>
    private LobbyChapterCompleteReward OpenChapterGift()
    {
        // The box takes a tap only while it rests in an idle phase, so each tap waits for its
        // phase; one sent too early would be ignored and the next wait would time out. The second
        // tap closes the panel at once, and callers find IsOpenPanel false without stepping
        // another frame.
        Assert.True(GameLoop.StepUntil(() => LobbyUi.IsOpenChapterCompleteReward(), 60 * 20), "the gift box opens");
        var box = LobbyUi.CtrlChapterCompleteReward!;
        Assert.True(GameLoop.StepUntil(() => box.CurrentPhase == LobbyChapterCompleteReward.Phase.EnterIdle, 120));
        box.OnClickBackground();
        Assert.True(GameLoop.StepUntil(() => box.CurrentPhase == LobbyChapterCompleteReward.Phase.OpenIdle, 120));
        box.OnClickBackground();
        return box;
    }

    [Fact]
    public void Winning_a_rescue_stage_frees_the_animal_then_the_marker_flies_to_the_next_stage()
    {
        EnterLobbyWithProgress(1);
        // Drops the sounds made while entering, so the exact comparison below sees only those of
        // the win and the return.
        Sounds.Played.Clear();
        var toasts = new List<string>();
        WinNextStage(); // stage 2: the koala in a net
        Assert.True(Lobby.OnStageProgress);
        Assert.True(Chapter.Levels[2].Animal!.ActiveSelf, "the animal is shown again for its rescue");
        Assert.Equal(WorldAnimal.StateType.Rescue, Chapter.Levels[2].AnimalController!.State);
        // The condition runs on each step and adds the message each time the toast is visible, so
        // one toast can be in the list many times. The check below therefore asks only whether
        // some entry contains the text.
        Assert.True(GameLoop.StepUntil(() => { if (LobbyUi.IsToastShown) toasts.Add(LobbyUi.TxtToastMessage!.Value); return !Lobby.OnStageProgress; }, 60 * 30));

        // Order and number both count here. Ambient sounds share the World_ prefix, chapter 1
        // having World_Ambient_Hollow, and are filtered out because they are no part of the
        // rescue.
        Assert.Equal(new[] { "World_RescueAnimal_NetClear", "World_RescueAnimal_Heart", "World_RescueAnimal_Box", "World_RescueAnimal_IconActivate", "World_Helicopter_Depart" },
            WorldSounds().Where(s => !s.StartsWith("World_Ambient")).ToArray());
        Assert.Contains(toasts, t => t.Contains("new friend"));
        Assert.False(Chapter.Levels[2].Animal!.ActiveSelf);
        // The marker must hold the very transform of stage 3, not just stand at the same place,
        // and must have finished flying, which FollowPoint shows.
        Assert.True(Chapter.GetLevelTransform(3, out var next));
        Assert.Same(next, Lobby.CtrlMyLoc!.Target);
        Assert.Equal(MyLocationIndicator.StateType.FollowPoint, Lobby.CtrlMyLoc.State);
        var goal = LobbyUi.CtrlMainMenu!.GoalAnimals.First(g => g.StageNumber == 2);
        Assert.False(goal.Stage!.ActiveSelf, "the goal icon shows the animal rescued");
        // The last three checks make sure control is given back to the player: the map scrolls,
        // the right panel is visible and the event cover is off.
        Assert.True(Lobby.EnableWorldScroll);
        Assert.True(LobbyUi.CtrlMainMenu.RightPanel!.ActiveSelf);
        Assert.False(LobbyUi.EventCover!.ActiveSelf);
    }

    [Fact]
    public void A_stage_without_an_animal_has_no_rescue_and_no_toast()
    {
        EnterLobbyWithProgress(0);
        Sounds.Played.Clear();
        bool toast = false;
        WinNextStage(); // stage 1: nobody to rescue
        // The |= keeps a toast seen in any step, even if it is hidden again before the sequence
        // ends.
        Assert.True(GameLoop.StepUntil(() => { toast |= LobbyUi.IsToastShown; return !Lobby.OnStageProgress; }, 60 * 30));
        Assert.False(toast);
        Assert.DoesNotContain("World_RescueAnimal_Heart", Sounds.Played);
        Assert.Equal(0, Lobby.CtrlMyLoc!.RescueTriggers);
        Assert.Contains("World_Helicopter_Depart", Sounds.Played);
    }

    [Fact]
    public void Completing_the_chapter_pays_its_reward_and_shows_the_gift_box_once()
    {
        EnterLobbyWithProgress(5);
        int gold = Core.Gold;
        int bombs = Core.GetInGameItemCount(InGameItemType.Booster_Bomb);
        WinNextStage(); // stage 6 is the chapter's last rescue
        // A lower bound is used because winning the stage may add gold of its own on top of the
        // chapter's 500. The bomb count can be exact: the chapter's second reward is one item of
        // type 11.
        Assert.True(Core.Gold >= gold + 500, "the chapter gold is paid");
        Assert.Equal(bombs + 1, Core.GetInGameItemCount(InGameItemType.Booster_Bomb));
        var box = OpenChapterGift();
        Assert.False(box.IsOpenPanel);
        // These are the reward types of ch_0001 in slot order: 3, 11 and 2.
        Assert.Equal(new[] { 3, 11, 2 }, box.FlownRewards);
        WaitPostClear();
        // the next chapter is reached through the change of chapter
        Assert.Equal(2, Lobby.CurrentChapterNumber);
        Assert.True(Chapter.GetLevelTransform(7, out var slot));
        Assert.Same(slot, Lobby.CtrlMyLoc!.Target);
    }

    /// <summary>
    /// The smaller limit has to be loaded before the lobby is entered. Stage 9 is then the last
    /// stage and also the last rescue of chapter 2, so the gift box has to be tapped through before
    /// the sequence can be waited out.
    /// </summary>
    [Fact]
    public void Winning_the_last_stage_marks_it_cleared_on_the_map()
    {
        // the last stage rescues an animal (the koala of stage 9)
        Brindlemoor.Engine.Data.DesignData.InitFromText(Data.Replace("\"stage_limit\": 12", "\"stage_limit\": 9"));
        EnterLobbyWithProgress(8);
        WinNextStage();
        OpenChapterGift();
        WaitPostClear();
        Assert.True(Core.IsClearedAllStages());
        // Slot 0 is the cleared look and slot 1 the look of the stage to play; slot 2 is for
        // stages still ahead.
        var last = Chapter.Levels[9].Slots!;
        Assert.True(last[0].ActiveSelf, "the last stage shows cleared");
        Assert.False(last[1].ActiveSelf, "the last stage no longer shows as the one to play");
    }

    [Fact]
    public void A_later_stage_of_a_completed_chapter_pays_and_celebrates_nothing_more()
    {
        // chapter 2 completes at stage 9; stage 10 comes after it in the same chapter
        EnterLobbyWithProgress(9);
        int gold = Core.Gold;
        bool opened = false;
        WinNextStage();
        Assert.True(GameLoop.StepUntil(() => { opened |= LobbyUi.IsOpenChapterCompleteReward(); return !Lobby.OnStageProgress; }, 60 * 30));
        Assert.False(opened);
        // Not compared with zero, since the win itself may pay gold; only a gain as large as the
        // chapter's reward would show a second payment.
        Assert.True(Core.Gold - gold < 800, "the chapter's 800 gold is not paid again");
    }

    [Fact]
    public void Clearing_the_last_stage_keeps_the_marker_on_it()
    {
        // Eleven cleared makes stage 12 the next, which is the limit, so there is no further slot
        // to fly to. Chapter 2 was already complete at stage 9, so no gift box needs tapping.
        EnterLobbyWithProgress(11);
        WinNextStage();
        WaitPostClear();
        Assert.True(Chapter.GetLevelTransform(12, out var last));
        Assert.Same(last, Lobby.CtrlMyLoc!.Target);
        Assert.DoesNotContain("World_Helicopter_Depart", Sounds.Played);
    }

    [Fact]
    public void The_gift_box_ignores_taps_while_it_moves_and_the_back_key_counts_as_a_tap()
    {
        EnterLobbyWithProgress(3);
        var box = LobbyUi.CtrlChapterCompleteReward!;
        // Opened directly, without a win, so the phases can be followed from the very first one.
        box.ShowPanel(1);
        Assert.Equal(LobbyChapterCompleteReward.Phase.Enter, box.CurrentPhase);
        box.OnClickBackground();
        Assert.Equal(LobbyChapterCompleteReward.Phase.Enter, box.CurrentPhase);
        Assert.True(GameLoop.StepUntil(() => box.CurrentPhase == LobbyChapterCompleteReward.Phase.EnterIdle, 120));
        LobbyUi.UpdateEscapeKey();
        Assert.Equal(LobbyChapterCompleteReward.Phase.Open, box.CurrentPhase);
        LobbyUi.UpdateEscapeKey();
        Assert.Equal(LobbyChapterCompleteReward.Phase.Open, box.CurrentPhase);
        Assert.True(box.IsOpenPanel);
    }

    [Fact]
    public void Chapter_rewards_are_packed_into_the_first_slots()
    {
        EnterLobbyWithProgress(3);
        var box = LobbyUi.CtrlChapterCompleteReward!;
        box.ShowPanel(2); // rewards 1 (gold) and 3 (a mirror ball); reward 2 is empty
        var slots = box.TrRewardEntries!.GameObject.Children;
        Assert.True(slots[0].ActiveSelf);
        Assert.True(slots[1].ActiveSelf);
        Assert.False(slots[2].ActiveSelf);
        // Chapter 2's third reward has a count of 1 and lands in the second slot, because the
        // empty second reward takes up none.
        Assert.Equal("x1", slots[1].Find("Count")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Theory]
    [InlineData(Common.ObjectModel.LimitedItemInfo.StateType.Active, true, true)]
    [InlineData(Common.ObjectModel.LimitedItemInfo.StateType.Active, false, false)]
    [InlineData(Common.ObjectModel.LimitedItemInfo.StateType.Purchased, true, false)]
    [InlineData(Common.ObjectModel.LimitedItemInfo.StateType.Expired, true, false)]
    public void Moving_into_chapter_two_offers_the_first_offer_only_while_it_can_be_bought(Common.ObjectModel.LimitedItemInfo.StateType state, bool store, bool opens)
    {
        // Set before entering, as the constructor has closed the store and the lobby is built
        // during entry.
        CoreManager.StoreOpen = store;
        EnterLobbyWithProgress(5);
        // Closes an offer that entering may have opened, so that the flag below can only come from
        // the move into chapter two.
        LobbyUi.CtrlShopLimitedFirst!.HidePanel();
        // Both offers get the same state and an expiry two days ahead, even in the Expired case,
        // so it is the state and not the date that decides.
        foreach (var key in new[] { CoreManager.LimitedShopItem1, CoreManager.LimitedShopItem2 })
            Core.SaveRecord!.LimitedShopItems[key] = new Common.ObjectModel.LimitedItemInfo { State = state, ExpirationDate = Clock.Now.AddDays(2) };
        bool opened = false;
        WinNextStage();
        // The condition does three jobs on each step: it notes whether the offer was ever open,
        // taps the gift box whenever it is idle, and reports the end of the sequence. Without the
        // taps the box would stay open.
        Assert.True(GameLoop.StepUntil(() =>
        {
            opened |= LobbyUi.CtrlShopLimitedFirst.IsOpenPanel;
            var box = LobbyUi.CtrlChapterCompleteReward!;
            if (box.CurrentPhase is LobbyChapterCompleteReward.Phase.EnterIdle or LobbyChapterCompleteReward.Phase.OpenIdle) box.OnClickBackground();
            return !Lobby.OnStageProgress;
        }, 60 * 40));
        Assert.Equal(2, Lobby.CurrentChapterNumber);
        Assert.Equal(opens, opened);
    }
}
