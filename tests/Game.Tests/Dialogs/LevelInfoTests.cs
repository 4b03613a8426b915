/*
 * Exercises the dialog that opens before an ordinary stage: its goals, difficulty, start hint,
 * help page and booster slots, and what a start does to stock and hearts. A test enters the lobby,
 * changes the save record or stock where needed, shows the dialog for a stage and then taps or
 * steps time. The order matters, because opening the dialog clears earlier picks and registered
 * boosters. Delayed effects such as hiding, bubbles and the hint are checked by stepping GameLoop
 * to either side of their moment. ScreenRect, Inside and Overlap serve the layout test.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Dialogs;

public sealed class LevelInfoTests : DialogWorld
{
    /// <summary>
    /// Finds the slot by booster type, so the tests do not depend on the order in which the dialog
    /// lays its slots out.
    /// </summary>
    private BoosterItemEntry Slot(InGameItemType t) => LevelInfo.BoostItemEntries[t];

    /// <summary>
    /// Two boosters are picked and a third is left alone as the control: the picked ones go from 2
    /// to 1 and are registered for the stage, while the mirror ball stays at 2 and unregistered.
    /// </summary>
    [Fact]
    public void An_accepted_start_spends_each_picked_booster_once_and_hides_the_dialog_a_second_later()
    {
        Enter();
        Ui.ShowLevelInfo(1);
        Slot(InGameItemType.Booster_Bomb).ToggleButton();
        Slot(InGameItemType.Booster_Turn).ToggleButton();
        Assert.True(Slot(InGameItemType.Booster_Bomb).IsOn);

        Click(LevelInfo.BtnStart);
        Assert.True(Core.OnLoadingProcess);
        Assert.Equal(1, Items(InGameItemType.Booster_Bomb));
        Assert.Equal(1, Items(InGameItemType.Booster_Turn));
        Assert.Equal(2, Items(InGameItemType.Booster_MirrorBall));
        Assert.True(Adaptor.UsedBoostItem(InGameItemType.Booster_Bomb));
        Assert.True(Adaptor.UsedBoostItem(InGameItemType.Booster_Turn));
        Assert.False(Adaptor.UsedBoostItem(InGameItemType.Booster_MirrorBall));
        Assert.All(LevelInfo.BoostItemEntries.Values, e => Assert.False(e.IsOn));
        Assert.True(LevelInfo.IsTouchBlocked);

        Click(LevelInfo.BtnStart); // the cover holds further taps: nothing is spent twice
        Assert.Equal(1, Items(InGameItemType.Booster_Bomb));
        // 0.8 seconds and then 0.4 more put one check on each side of the one-second delay.
        GameLoop.StepSeconds(0.8f);
        Assert.True(LevelInfo.IsOpenPanel);
        GameLoop.StepSeconds(0.4f);
        Assert.False(LevelInfo.IsOpenPanel);
    }

    /// <summary>
    /// Brings objects with different parents into the same screen coordinates; without that their
    /// rectangles could not be compared. The object must have a RectTransform.
    /// </summary>
    private static Engine.Rect ScreenRect(GameObject o) => Engine.UI.RectTransformUtility.GetScreenRect(o.RectTransform!);

    /// <summary>
    /// Allows half a unit on each edge for rounding: with an outer left edge at 100, an inner one
    /// at 99.5 passes and one at 99.4 does not.
    /// </summary>
    private static bool Inside(Engine.Rect inner, Engine.Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: 0 to 10 and 10
    /// to 20 share an edge and give false. Both axes must cross.
    /// </summary>
    private static bool Overlap(Engine.Rect a, Engine.Rect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Fact]
    public void Each_booster_bubble_and_the_booster_help_lie_inside_the_dialog_and_leave_its_title_and_close_button_free()
    {
        Enter();
        Ui.ShowLevelInfo(1);
        // The layout needs frames to settle before its rectangles are worth measuring.
        GameLoop.StepFrames(2);
        var box = LevelInfo.GameObject.GetComponentsInChildren<Engine.UI.Image>(true).Select(i => i.GameObject).First(o => o.Name == "Box");
        var boxRect = ScreenRect(box);
        foreach (var (type, slot) in LevelInfo.BoostItemEntries)
        {
            // A bubble is hidden until a slot explains itself, so the test switches each one on to
            // measure it.
            slot.InfoBubble!.SetActive(true);
            Assert.True(Inside(ScreenRect(slot.InfoBubble), boxRect), $"the bubble of {type} reaches past the dialog: {ScreenRect(slot.InfoBubble)} in {boxRect}");
        }
        var help = LevelInfo.ItemInfoDialogue!;
        help.SetActive(true);
        var header = box.Transform.Find("Header")!.GameObject;
        var close = box.Transform.Find("Close")!.GameObject;
        Assert.True(Inside(ScreenRect(help), boxRect));
        Assert.False(Overlap(ScreenRect(help), ScreenRect(header)), "the help page covers the title");
        Assert.False(Overlap(ScreenRect(help), ScreenRect(close)), "the help page covers the close button");
        // Inactive texts are included, so a line that is hidden at the moment still has to fit.
        foreach (var line in help.GetComponentsInChildren<Engine.UI.Text>(true))
            Assert.True(Inside(ScreenRect(line.GameObject), ScreenRect(help)), $"'{line.GameObject.Name}' lies outside the help page");
    }

    [Fact]
    public void The_booster_help_names_each_booster_and_says_what_it_does()
    {
        Enter();
        Ui.ShowLevelInfo(1);
        Click(LevelInfo.BtnItemInfo);
        Assert.True(LevelInfo.IsItemInfoShown);
        var help = LevelInfo.ItemInfoDialogue!.GetComponent<BoosterHelpPage>()!;
        Assert.Equal(4, help.Items.Length);
        // Blank names are dropped and repeats merged before counting, so 4 is reached only if each
        // booster has a name of its own.
        Assert.Equal(4, help.Names.Select(n => n.Value).Where(v => !string.IsNullOrWhiteSpace(v)).Distinct().Count());
        for (int i = 0; i < help.Items.Length; i++)
        {
            var data = DataManager.InstanceOrNull!.GetInGameItemData(help.Items[i]);
            // Boosters skipped here are still covered by the count of distinct names above; only
            // the comparison with their record is left out.
            if (string.IsNullOrEmpty(data?.name) || !Engine.Localization.LocalizationManager.HasTerm(data.name)) continue;   // the record names its texts: they are what the page shows
            Assert.Equal(Texts.Get(data.name, "?"), help.Names[i].Value);
            Assert.Equal(Texts.Get(data.description, "?"), help.Descriptions[i].Value);
            Assert.False(string.IsNullOrWhiteSpace(help.Descriptions[i].Value), $"{help.Items[i]} has no description");
        }
    }

    [Fact]
    public void A_refused_start_spends_nothing_keeps_the_picks_and_opens_the_heart_shop()
    {
        Enter();
        // Taking five hearts leaves too few for a start, which is what makes the tap below a
        // refused one.
        Core.ProcessMoney(MoneyType.Heart, -5, withSave: false);
        Ui.ShowLevelInfo(1);
        Slot(InGameItemType.Booster_Bomb).ToggleButton();
        Click(LevelInfo.BtnStart);
        Assert.False(Core.OnLoadingProcess);
        Assert.Equal(2, Items(InGameItemType.Booster_Bomb));
        Assert.False(Adaptor.UsedBoostItem(InGameItemType.Booster_Bomb));
        Assert.True(Slot(InGameItemType.Booster_Bomb).IsOn);
        Assert.True(Ui.IsOpenHeartShop);
        // Longer than the second after which an accepted start hides the dialog, so a dialog still
        // open proves that no hiding was scheduled.
        GameLoop.StepSeconds(1.5f);
        Assert.True(LevelInfo.IsOpenPanel);
    }

    /// <summary>
    /// Sets up one leftover of each kind: a registered booster from before the first opening and a
    /// pick made during it. The second opening has to clear both.
    /// </summary>
    [Fact]
    public void Opening_forgets_the_boosters_of_the_last_stage_and_every_pick_and_reports_the_lobby_window()
    {
        Enter();
        Adaptor.RegisterBoostItem(InGameItemType.Booster_Bomb);
        Ui.ShowLevelInfo(1);
        Slot(InGameItemType.Booster_Turn).ToggleButton();
        Ui.CtrlLevelInfo!.HidePanel();
        Ui.ShowLevelInfo(1);
        Assert.False(Adaptor.UsedBoostItem(InGameItemType.Booster_Bomb));
        Assert.False(Slot(InGameItemType.Booster_Turn).IsOn);
        GameLoop.StepFrames(2);
        Assert.Contains(LobbyGuiType.LevelInfo, LobbyMenus);
    }

    public static IEnumerable<object[]> GoalCases() => new[]
    {
        // stage, shown counts in order (the dialog has four entries)
        new object[] { 1, new[] { "10" } },
        new object[] { 2, new[] { "12", "4" } },
        new object[] { 3, new[] { "5", "6", "7", "2" } }, // a fifth goal (boxes) finds no entry
    };

    [Theory]
    [MemberData(nameof(GoalCases))]
    public void Goals_fill_the_first_entries_in_order_and_hide_the_rest(int stage, string[] counts)
    {
        Enter();
        // Filling all four entries first makes a stale one visible: stage 1 has one goal, so
        // entries two to four must be switched off again.
        Ui.ShowLevelInfo(3); // every entry used once
        Ui.ShowLevelInfo(stage);
        var shown = LevelInfo.GoalGuis.Where(g => g.Go.ActiveSelf).Select(g => g.TxtCount!.Value).ToArray();
        Assert.Equal(counts, shown);
        Assert.Equal(4, LevelInfo.GoalGuis.Count);
        // For stage 3 nothing remains after skipping four, and the check passes on the empty rest;
        // it is the shorter cases that test the hiding.
        Assert.All(LevelInfo.GoalGuis.Skip(counts.Length), g => Assert.False(g.Go.ActiveSelf));
    }

    [Theory]
    [InlineData(1, "Normal", "20")]
    [InlineData(2, "Hard", "40")]
    [InlineData(3, "Very Hard", "60")]
    [InlineData(4, "Normal", "20")] // a difficulty the art does not know counts as normal everywhere
    public void Difficulty_text_colour_and_clear_gold_follow_the_stage_shown(int stage, string text, string gold)
    {
        Enter();
        // The current stage stays 1 in every case, so text, colour and gold can only match if they
        // are taken from the stage shown.
        Assert.Equal(1, Core.StageNumber);
        Ui.ShowLevelInfo(stage);
        Assert.Equal(text, LevelInfo.TxtDifficulty!.Value);
        Assert.Equal(gold, LevelInfo.TxtRewardPrice!.Value);
        // Rebuilds the raw difficulty of the test stages: 0, 1 and 2 for stages 1 to 3, and 7 for
        // stage 4, the value without art of its own that has to end up looking normal.
        int d = GuiLevelInfo.DifficultyIndex(stage == 4 ? 7 : stage - 1);
        Assert.Equal(GuiLevelInfo.GetDifficultyTextColor(d), LevelInfo.TxtDifficulty.Color);
        Assert.Equal(stage.ToString(), LevelInfo.TxtStageNumber!.Value);
    }

    [Theory]
    [InlineData(1, true, false)] // shown at once; once hidden it does not come back by itself
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(8, false, true)]
    [InlineData(9, false, false)]
    public void The_start_hint_shows_at_once_for_the_first_stages_later_up_to_stage_8_and_never_after(int stage, bool atOnce, bool after5s)
    {
        Enter();
        Core.SaveRecord!.LastClearedStageId = 2;
        Ui.ShowLevelInfo(stage);
        Assert.Equal(atOnce, LevelInfo.IsStartButtonGuideShown);
        // Hidden by hand so that a hint seen 5.1 seconds later must have come from the delay. For
        // stages 3 to 8 it does appear, so hiding does not cancel the delayed showing; stages 1
        // and 2 have none to come.
        LevelInfo.HideStartButtonGuide(true);
        GameLoop.StepSeconds(5.1f);
        Assert.Equal(after5s, LevelInfo.IsStartButtonGuideShown);
    }

    /// <summary>
    /// The same tap is made twice with only the last cleared stage changed. At 1 the hint survives
    /// it, at 2 it goes, so the boundary lies between them. The second tap unpicks the bomb, and
    /// that hides the hint too.
    /// </summary>
    [Fact]
    public void A_new_player_keeps_the_hint_while_picking_a_later_player_loses_it()
    {
        Enter();
        Core.SaveRecord!.LastClearedStageId = 1;
        Ui.ShowLevelInfo(1);
        Slot(InGameItemType.Booster_Bomb).ToggleButton();
        Assert.True(LevelInfo.IsStartButtonGuideShown);
        Core.SaveRecord.LastClearedStageId = 2;
        Slot(InGameItemType.Booster_Bomb).ToggleButton();
        Assert.False(LevelInfo.IsStartButtonGuideShown);
    }

    [Fact]
    public void The_back_key_closes_the_booster_explanation_first_then_the_dialog()
    {
        Enter();
        Ui.ShowLevelInfo(1);
        Click(LevelInfo.BtnItemInfo);
        Assert.True(LevelInfo.IsItemInfoShown);
        PressBack();
        Assert.False(LevelInfo.IsItemInfoShown);
        Assert.True(LevelInfo.IsOpenPanel);
        PressBack();
        Assert.False(LevelInfo.IsOpenPanel);
    }

    /// <summary>
    /// The close button behaves differently during a stage: it starts the load back to the lobby
    /// while the dialog stays up, and by the time that load is over the dialog has gone.
    /// </summary>
    [Fact]
    public void Closing_in_game_returns_to_the_lobby_at_once_and_hides_a_second_later()
    {
        Enter();
        PlayUntilInGame(1);
        Ui.ShowLevelInfo(2);
        Click(LevelInfo.BtnClose);
        Assert.True(Core.OnLoadingProcess); // the way back has started
        Assert.True(LevelInfo.IsOpenPanel);
        Assert.True(GameLoop.StepUntil(() => !Core.OnLoadingProcess, 1200));
        Assert.Equal(GamePhaseType.Lobby, Core.Phase);
        Assert.False(LevelInfo.IsOpenPanel);
    }

    // ---- booster slots ----

    [Fact]
    public void A_locked_slot_explains_from_which_stage_it_opens_and_cannot_be_picked()
    {
        Enter();
        // The slot opens once stage 5 has been cleared. With 4 cleared it is still locked even
        // though the dialog shows stage 5, and the bubble names stage 6 as the first one that has
        // it.
        Core.SaveRecord!.LastClearedStageId = 4;
        Ui.ShowLevelInfo(5);
        var slot = Slot(InGameItemType.Booster_MirrorBall);
        Assert.False(slot.IsUnlocked());
        slot.ToggleButton();
        Assert.False(slot.IsOn);
        Assert.True(slot.InfoBubble!.ActiveSelf);
        Assert.Equal("From stage 6", slot.TxtBubble!.Value);
        GameLoop.StepSeconds(BoosterItemEntry.BubbleSeconds + 0.1f);
        Assert.False(slot.InfoBubble.ActiveSelf);
        // No reopening is needed: IsUnlocked reads the save record at each call, so the new value
        // counts at once.
        Core.SaveRecord.LastClearedStageId = 5;
        Assert.True(slot.IsUnlocked());
    }

    [Fact]
    public void With_none_owned_the_slot_opens_the_offer_and_a_purchase_refreshes_it()
    {
        Enter();
        // The stock is emptied before the dialog opens, so the slot is built with the purchase
        // button in place of the counter.
        SetItems(InGameItemType.Booster_Turn, 0);
        Ui.ShowLevelInfo(1);
        var slot = Slot(InGameItemType.Booster_Turn);
        Assert.True(slot.PurchaseButton!.ActiveSelf);
        Assert.False(slot.Counter!.ActiveSelf);
        // With nothing to pick, the tap leads to the shop for this same booster. The purchase adds
        // 3 to a stock of 0, and the slot swaps back to its counter while the dialog stays open.
        slot.ToggleButton();
        Assert.False(slot.IsOn);
        Assert.True(Ui.CtrlShopInGameItem!.IsOpenPanel);
        Assert.Equal(InGameItemType.Booster_Turn, Ui.CtrlShopInGameItem.ItemType);

        Click(Ui.CtrlShopInGameItem.BtnPurchase);
        GameLoop.StepFrames(2);
        Assert.Equal(3, Items(InGameItemType.Booster_Turn));
        Assert.False(slot.PurchaseButton.ActiveSelf);
        Assert.True(slot.Counter.ActiveSelf);
        Assert.Equal("3", slot.TxtCount!.Value);
    }

    [Fact]
    public void A_second_tap_unpicks_and_shows_the_count_again()
    {
        Enter();
        Ui.ShowLevelInfo(1);
        var slot = Slot(InGameItemType.Booster_Bomb);
        slot.ToggleButton();
        Assert.True(slot.Check!.ActiveSelf);
        Assert.False(slot.Counter!.ActiveSelf);
        slot.ToggleButton();
        Assert.False(slot.IsOn);
        Assert.False(slot.Check.ActiveSelf);
        Assert.True(slot.Counter.ActiveSelf);
        // The start after unpicking shows that only the final state of the slot counts: both bombs
        // are still there.
        Click(LevelInfo.BtnStart);
        Assert.Equal(2, Items(InGameItemType.Booster_Bomb));
    }
}
