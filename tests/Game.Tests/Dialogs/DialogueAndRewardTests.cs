/*
 * Covers two families of popups: character dialogues, and the reward windows for reward records
 * and books. Dialogue tests start the UI's routine with a record id and then step the game clock
 * by chosen amounts, so each check falls before or after a known phase such as opening, a side
 * coming on, or closing. Reward tests open a popup from the design data in DialogWorld and compare
 * its slots, its closing delay and the save's gold, items and claim history. Each test enters the
 * lobby first, since windows and save are needed from then on.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Game.Tests.Dialogs;

public sealed class DialogueAndRewardTests : DialogWorld
{
    /// <summary>
    /// Null until the windows are built, so use it after Enter.
    /// </summary>
    private GuiCharacterDialogue Dialogue => Ui.CtrlDialogue!;

    /// <summary>
    /// The routine runs up to its first wait inside this call, which is why tests can check the
    /// open state, or an immediate end, without stepping the loop.
    /// </summary>
    private Routine Play(string id) => Ui.StartRoutine(Ui.DialogueProcess(id));

    /// <summary>
    /// Calls the handler directly, without a pointer event or hit test.
    /// </summary>
    private void TapBackground() => Dialogue.OnClickBackground();

    /// <summary>
    /// Follows diag_three, whose sides 1, 2, 1 and persons 1, 2, 1 give Maple on the left, Hobb on
    /// the right, then Maple on the left again.
    /// </summary>
    [Fact]
    public void Each_line_shows_its_text_and_speaker_and_the_taps_lead_to_the_end()
    {
        Enter();
        var run = Play("diag_three");
        Assert.True(Ui.IsOpenCharacterDialogue);
        GameLoop.StepSeconds(1.6f); // 0.5 s opening, 1 s for the left side to come on
        Assert.Equal(GuiCharacterDialogue.ScriptState.EndWaiting, Dialogue.State);
        Assert.Equal("one", Dialogue.Left.TxtScript!.Value);
        Assert.Equal("Maple", Dialogue.Left.TxtName!.Value);
        Assert.Contains(GuiCharacterDialogue.SoundBubble, Sound.Played);
        // the speaker's name sits inside the bubble, not across its frame
        var bubble = RectTransformUtility.GetScreenRect(Dialogue.Left.Bubble!.Find("img_chatBubble")!.RectTransform!);
        var name = RectTransformUtility.GetScreenRect(Dialogue.Left.TxtName.GameObject.RectTransform!);
        // Compares the vertical extent alone; the name's left and right edges are not checked.
        Assert.True(name.YMin >= bubble.YMin && name.YMax <= bubble.YMax, $"name {name} leaves the bubble {bubble}");

        TapBackground();
        // The right side appears for the first time here, so the wait has to cover its full second
        // of coming on.
        GameLoop.StepSeconds(1.1f);
        Assert.Equal("two", Dialogue.Right.TxtScript!.Value);
        Assert.Equal("Hobb", Dialogue.Right.TxtName!.Value);
        Assert.True(Dialogue.Left.Dimmed);
        Assert.False(Dialogue.Right.Dimmed);
        Assert.False(Dialogue.Left.Bubble!.ActiveSelf); // the listener's bubble has left

        TapBackground();
        // Half a second is enough now because the left side is already on stage.
        GameLoop.StepSeconds(0.5f);
        Assert.Equal("three", Dialogue.Left.TxtScript!.Value);
        TapBackground();
        GameLoop.StepSeconds(1.2f);
        Assert.False(run.IsRunning);
        Assert.False(Dialogue.IsOpenPanel);
        Assert.False(Ui.IsOpenCharacterDialogue);
        Assert.Equal(3, Dialogue.LinesShown); // side has 3 entries, person 5: three lines
    }

    /// <summary>
    /// At 0.8 s the opening (0.5 s) is over but the left side is still coming on until 1.5 s. By
    /// 1.8 s the first line is waiting, and a count of 1 shows that the early tap was neither
    /// obeyed at once nor kept for later.
    /// </summary>
    [Fact]
    public void A_tap_while_a_line_appears_is_ignored()
    {
        Enter();
        Play("diag_three");
        GameLoop.StepSeconds(0.8f);
        Assert.Equal(GuiCharacterDialogue.ScriptState.InProgress, Dialogue.State);
        TapBackground();
        GameLoop.StepSeconds(1f);
        Assert.Equal(GuiCharacterDialogue.ScriptState.EndWaiting, Dialogue.State);
        Assert.Equal(1, Dialogue.LinesShown);
    }

    /// <summary>
    /// The skip falls at 0.7 s, 0.2 s into the side's arrival. The line is still there at 1.6 s,
    /// and by 2.8 s the routine has ended with one line shown and no tap given.
    /// </summary>
    [Fact]
    public void Skipping_while_the_first_side_comes_on_still_shows_its_line_then_closes_without_a_tap()
    {
        Enter();
        var run = Play("diag_three");
        GameLoop.StepSeconds(0.7f);
        Dialogue.Skip();
        GameLoop.StepSeconds(0.9f);
        Assert.Equal("one", Dialogue.Left.TxtScript!.Value);
        GameLoop.StepSeconds(1.2f);
        Assert.False(run.IsRunning);
        Assert.Equal(1, Dialogue.LinesShown);
    }

    /// <summary>
    /// The same key is pressed twice: at 1.6 s the skip button is hidden and the dialogue stays as
    /// it was, and about a second later the button is visible and the key ends the dialogue.
    /// </summary>
    [Fact]
    public void The_back_key_skips_only_once_the_skip_button_shows()
    {
        Enter();
        var run = Play("diag_three");
        GameLoop.StepSeconds(1.6f);
        Assert.False(Dialogue.IsSkipButtonShown);
        PressBack();
        Assert.Equal(GuiCharacterDialogue.ScriptState.EndWaiting, Dialogue.State);
        Assert.False(Modal.IsOpenPanel); // the key went to the dialogue, not to the quit question
        GameLoop.StepSeconds(1f);
        Assert.True(Dialogue.IsSkipButtonShown);
        PressBack();
        GameLoop.StepSeconds(1.2f);
        Assert.False(run.IsRunning);
    }

    /// <summary>
    /// The text check tells the two apart: diag_same would have replaced "one" with "first".
    /// </summary>
    [Fact]
    public void A_second_dialogue_while_one_runs_ends_at_once_and_the_first_goes_on()
    {
        Enter();
        var first = Play("diag_three");
        GameLoop.StepSeconds(1.6f);
        var second = Play("diag_same");
        Assert.False(second.IsRunning);
        Assert.True(first.IsRunning);
        Assert.Equal("one", Dialogue.Left.TxtScript!.Value);
    }

    /// <summary>
    /// Both ids find no record, so the routine finishes before its first wait and no stepping is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("diag_missing")]
    [InlineData("")]
    public void A_dialogue_without_a_record_shows_nothing(string id)
    {
        Enter();
        var run = Play(id);
        Assert.False(run.IsRunning);
        Assert.False(Dialogue.IsOpenPanel);
        Assert.False(Ui.IsOpenCharacterDialogue);
    }

    /// <summary>
    /// With no lines there is nothing to tap, so the routine must end by time alone: still open at
    /// 1.2 s, closed by 1.7 s.
    /// </summary>
    [Fact]
    public void An_empty_dialogue_opens_and_closes_after_its_waits()
    {
        Enter();
        var run = Play("diag_empty");
        GameLoop.StepSeconds(1.2f);
        Assert.True(Dialogue.IsOpenPanel);
        GameLoop.StepSeconds(0.5f);
        Assert.False(run.IsRunning);
        Assert.False(Dialogue.IsOpenPanel);
    }

    // ---- reward results ----

    private GuiCommonRewardResult Result => Ui.CtrlCommonRewardResult!;

    /// <summary>
    /// Of the five pairs in reward_mix, (0, 0) and (13, 0) drop out. The rest must keep their own
    /// values: if values were matched by position after the filtering, type 11 could end up with 0
    /// instead of 2.
    /// </summary>
    [Fact]
    public void A_reward_record_lists_its_pairs_with_a_type_and_a_value_each_with_its_own_value()
    {
        Enter();
        Ui.ShowCommonRewardResult("reward_mix");
        Assert.Equal(new[] { (3, 100), (11, 2), (12, 5) }, Result.Rewards.Select(r => (r.RewardType, r.Count)));
        var shown = Result.Slots.Where(s => s.Go.ActiveSelf).Select(s => s.TxtCount.Text!.Value).ToArray();
        // Type 3 shows its plain number, while the other two types get an "x" prefix.
        Assert.Equal(new[] { "100", "x2", "x5" }, shown);
        // Each count is drawn by two texts, Text and Back, which have to be updated together.
        Assert.Equal(shown, Result.Slots.Where(s => s.Go.ActiveSelf).Select(s => s.TxtCount.Back!.Value));
        // A picture filled in later is drawn in its own colours, not in a placeholder tint.
        Assert.All(Result.Slots, s => Assert.Equal(Color.White, s.ImgIcon!.Color));
    }

    [Theory]
    [InlineData("")]
    [InlineData("reward_unknown")]
    public void An_unknown_reward_key_leaves_the_popup_as_it_was(string key)
    {
        Enter();
        Ui.ShowCommonRewardResult(key);
        Assert.False(Result.IsOpenPanel);
    }

    /// <summary>
    /// The delay must restart with each opening. A timer left over from the first opening would
    /// allow the close at 0.6 s after the second; the popup has to hold then and give way at 1.6 s.
    /// </summary>
    [Fact]
    public void The_popup_closes_only_a_moment_after_its_latest_opening()
    {
        Enter();
        Ui.ShowCommonRewardResult(new List<CommonRewardInfo> { new(3, 10) });
        Result.OnClickBackground();
        PressBack();
        Assert.True(Result.IsOpenPanel);
        GameLoop.StepSeconds(1f);
        Ui.ShowCommonRewardResult(new List<CommonRewardInfo> { new(3, 20) });
        GameLoop.StepSeconds(0.6f); // 1.6 s after the first opening, 0.6 s after the second
        Result.OnClickBackground();
        Assert.True(Result.IsOpenPanel);
        GameLoop.StepSeconds(1f);
        PressBack();
        Assert.False(Result.IsOpenPanel);
    }

    /// <summary>
    /// In book_0001 the values are 0, 500, 0 and 1, so two slots show. All four slots still exist,
    /// with the unused ones inactive.
    /// </summary>
    [Fact]
    public void A_book_fills_its_slots_with_the_rewards_that_have_a_value()
    {
        Enter();
        Ui.ShowBookReward("book_0001");
        var detail = Ui.CtrlRewardDetail!;
        var shown = detail.Slots.Where(s => s.Go.ActiveSelf).Select(s => s.TxtCount.Text!.Value).ToArray();
        Assert.Equal(new[] { "500", "x1" }, shown);
        Assert.Equal(4, detail.Slots.Count);
    }

    [Theory]
    [InlineData(0, false, false)] // not completed
    [InlineData(2, false, true)]  // every rescue stage of the book cleared
    [InlineData(2, true, false)]  // already claimed
    public void The_claim_button_works_only_for_a_completed_unclaimed_book(int cleared, bool claimedBefore, bool claimable)
    {
        Enter();
        // The save is prepared before the popup opens, so that the claim button is set from these
        // values.
        Core.SaveRecord!.LastClearedStageId = cleared;
        if (claimedBefore) Core.SaveRecord.BookRewardHistory!.Add("book_0001");
        Ui.ShowBookReward("book_0001");
        var detail = Ui.CtrlRewardDetail!;
        Assert.Equal(claimable, detail.BtnClaimButton!.Interactable);
        int gold = Core.Gold;
        // Calling the handler directly goes around the disabled button, so the claim itself must
        // refuse as well. Gold then rises by 500 in the claimable case and by 0 in the others.
        detail.OnClickClaim();
        Assert.Equal(gold + (claimable ? 500 : 0), Core.Gold);
    }

    /// <summary>
    /// Goes through the real button press and checks each effect of a claim: the detail window
    /// closes, 500 gold and one turn booster arrive, and the result popup lists both.
    /// </summary>
    [Fact]
    public void A_claimed_book_pays_once_is_remembered_and_shows_what_was_granted()
    {
        Enter();
        Core.SaveRecord!.LastClearedStageId = 2;
        int gold = Core.Gold, turns = Items(InGameItemType.Booster_Turn);
        Ui.ShowBookReward("book_0001");
        Click(Ui.CtrlRewardDetail!.BtnClaimButton);
        Assert.False(Ui.CtrlRewardDetail.IsOpenPanel);
        Assert.Equal(gold + 500, Core.Gold);
        Assert.Equal(turns + 1, Items(InGameItemType.Booster_Turn));
        Assert.True(Result.IsOpenPanel);
        Assert.Equal(2, Result.Rewards.Count);
        Assert.Contains("book_0001", Core.SaveRecord.BookRewardHistory!);
        // A second claim is made on Core, past the window, and has to be turned down by the
        // recorded history, leaving the gold unchanged.
        Assert.False(Core.ClaimBookReward("book_0001"));
        Assert.Equal(gold + 500, Core.Gold);
    }
}
