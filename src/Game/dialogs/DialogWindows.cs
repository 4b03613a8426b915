/*
 * Creates the object trees of the shop, stage, reward, dialogue, option and debug windows in code,
 * with fixed sizes and offsets, and fills the fields of each window's component with the labels,
 * images and buttons it works on. Apart from the character dialogue, a window is built along one
 * path: a stretched holder gets the component, Frame makes the panel and its box with that
 * component's background handler, and the content is placed in the box. Smaller builders for
 * slots, cards and covers are shared between the windows. Prices, counts and timers start blank or
 * as placeholders.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

/// <summary>Builds the shared windows on the interface that stays on screen, and hands them to the window manager.</summary>
public static class DialogWindows
{
    /// <summary>
    /// Runs the builders one after another under the same canvas and stores each result on the
    /// manager. The order is more than habit: a window made later lies above those made earlier, so
    /// the purchase result, for example, comes over the shops. Put a new window at the height it
    /// needs, not simply at the end.
    /// </summary>
    public static void Build(Transform canvas, UIManager ui)
    {
        // The adaptor is added just when no instance exists yet, so a scene that already has one
        // does not get a second.
        if (GameAdaptor.InstanceOrNull == null) ui.GameObject.AddComponent<GameAdaptor>();
        ui.CtrlShop = BuildShop(canvas);
        // The options and the developer's panel lie under the stage dialog, which the panel's stage jump opens.
        ui.CtrlOption = BuildOption(canvas);
        ui.CtrlDebugPanel = BuildDebugPanel(canvas);
        ui.CtrlLevelInfo = BuildLevelInfo(canvas);
        ui.CtrlRewardDetail = BuildRewardDetail(canvas);
        ui.CtrlShopHeart = BuildHeartShop(canvas);
        ui.CtrlShopNoAds = BuildNoAdsShop(canvas);
        ui.CtrlShopInGameItem = BuildItemShop(canvas);
        ui.CtrlDialogue = BuildDialogue(canvas);
        ui.CtrlCommonRewardResult = BuildCommonRewardResult(canvas);
        ui.CtrlShopPurchaseResult = BuildPurchaseResult(canvas);
        // The event games' windows come from their own builder and, being made last, lie above the
        // windows built here.
        ui.CtrlEventGame = EventGameWindows.Build(canvas);
    }

    /// <summary>
    /// Adds the component to a holder that is already active, so the window is live before its
    /// builder has set any field. A window that must not run half-wired is built as in
    /// BuildLevelInfo instead, with its holder off until the end.
    /// </summary>
    private static T Holder<T>(Transform canvas, string name, out RectTransform holder) where T : GuiWindow, new()
    {
        // The holder itself has no picture; what the player sees hangs under it in the panel, so
        // the component can stay active while its panel is hidden.
        holder = AppUi.Stretch(canvas, name);
        return holder.GameObject.AddComponent<T>();
    }

    /// <summary>
    /// Takes a string where DialogKit.Heading takes a Caption. A member of the class is found
    /// before one imported with "using static", so a plain Heading call in this class comes here
    /// and not to DialogKit; a change made there does not reach these windows.
    /// </summary>
    private static Text Heading(Transform box, float y, string text, float size = 30)
        => Label(box, "Heading", 0.5f, 1f, 0, y, 560, 44, text, size, AppUi.Ink, bold: true);

    // ---- stage start ----

    public static GuiLevelInfo BuildLevelInfo(Transform canvas)
    {
        // Builds the stage start dialog. The holder is switched off before the component is added
        // and on again after the last field is set, so the window is never active with missing
        // references.
        var holder = AppUi.Stretch(canvas, "LevelInfo");
        holder.GameObject.SetActive(false);
        var w = holder.GameObject.AddComponent<GuiLevelInfo>();
        // The component has to exist before the frame, because its OnClickBackground is handed
        // over as the background's tap handler. Content goes into the returned box; covers that
        // must lie over the whole dialog go into the panel.
        var box = Frame(holder, "Panel", 640, 940, Texts.Get("Lobby/stage", "Stage"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        // The empty action merely fills the factory's parameter. The button is handed over through
        // the field, and no behaviour for a tap is set here; the other empty actions in this class
        // work the same way.
        w.BtnClose = CloseButton(box, () => { });

        // Offsets give the centre of an element measured from its anchor, here the middle of the
        // box's top edge, so y becomes more negative further down.
        var badge = AppUi.At(box, "StageBadge", 0.5f, 1f, 0, -130, 150, 84);
        PanelImage(badge, "Dark", AppUi.Ink);
        w.TxtStageNumber = Label(badge, "Number", 0.5f, 0.5f, 0, 0, 140, 76, "1", 56, Color.White, bold: true);

        // With neither sprite nor fallback given, DialogKit.Icon passes on no fallback colour
        // instead of Muted, so the mark is not coloured before it gets one of the sprites below.
        w.ImgDifficultyMark = Icon(box, "DifficultyMark", 0.5f, 1f, -110, -205, 52, null);
        // Ordered by difficulty, as are the three backgrounds from GoalSlotSprites and the three
        // start button sprites below. A further difficulty needs an entry in each of these places.
        w.DifficultyMarkSprite = new[] { UiIcon("Star"), UiIcon("Hard"), UiIcon("VeryHard") };
        w.TxtDifficulty = Label(box, "Difficulty", 0.5f, 1f, 20, -205, 260, 50, "", 34, null, bold: true);

        Heading(box, -265, Texts.Get("Lobby/level_goals", "Goals"));
        w.ParentGoals = GoalSlots(box, "Goals", -355);
        w.GoalSlotSprite = GoalSlotSprites();

        var reward = AppUi.At(box, "Reward", 0.5f, 1f, 0, -460, 360, 60);
        Label(reward, "Caption", 0f, 0.5f, 110, 0, 220, 50, Texts.Get("Lobby/level_clear_reward", "Clear reward"), 28, AppUi.Ink, align: TextAnchor.MiddleLeft);
        // Index 1 is the gold picture throughout this class; the Gold colour stands in if the
        // sprite cannot be found.
        Icon(reward, "Gold", 1f, 0.5f, -110, 0, 48, CommonIcon(1), Gold);
        w.TxtRewardPrice = Label(reward, "Price", 1f, 0.5f, -40, 0, 90, 50, "0", 32, AppUi.Ink, bold: true, align: TextAnchor.MiddleLeft);

        Heading(box, -530, Texts.Get("Lobby/level_boosters", "Boosters"));
        var info = AppUi.At(box, "BoosterInfoButton", 0.5f, 1f, 150, -530, 54, 54);
        w.BtnItemInfo = AppUi.Button(info, "Blue", "?", 32, () => { }, out _);
        var row = AppUi.At(box, "Boosters", 0.5f, 1f, 0, -640, 580, 140);
        // The slots follow the order of BoosterTypes, which the information page uses too, so both
        // lists show the boosters in the same sequence.
        for (int i = 0; i < BoosterTypes.Length; i++) BuildBoosterSlot(row, i, BoosterTypes[i]);
        w.BoostItems = row;

        var start = AppUi.At(box, "Start", 0.5f, 0f, 0, 110, 420, 130);
        w.BtnStart = AppUi.Button(start, "Green", Texts.Get("Lobby/level_start", "Start"), 56, () => { }, out var startCaption);
        // "Start" over a smaller line naming the stage it starts
        var captionRect = startCaption.GameObject.RectTransform!;
        // Lifts the caption's lower edge to 30% of the button, 0.3 * 130 = 39 units up, to make
        // room for the stage number beneath it. Setting the lower offset to 0 puts the edge
        // exactly there, while the horizontal inset chosen by AppUi.Button is kept.
        captionRect.AnchorMin = new Vector2(0, 0.3f);
        captionRect.OffsetMin = new Vector2(captionRect.OffsetMin.X, 0);
        // Relies on AppUi.Button having put an Image on the button's own object. The window keeps
        // it together with the three sprites so that the button can change its look with the
        // difficulty.
        w.ImgStartButton = start.GameObject.GetComponent<Image>();
        w.StartButtonNormalSprite = AppUi.Sprite(ArtPaths.Buttons, "Green");
        w.StartButtonHardSprite = AppUi.Sprite(ArtPaths.Buttons, "Orange");
        w.StartButtonVeryHardSprite = AppUi.Sprite(ArtPaths.Buttons, "Red");
        var startNumber = Label(start, "StageNumber", 0.5f, 0f, 0, 30, 300, 40, "", 28, Color.White, bold: true);
        w.TxtStartButtonStageNumber = new BgText(startNumber, null);

        // A pulsing finger over the corner of the start button, hidden at first. Its raycast is
        // off because it lies on the button and would otherwise take the tap it asks for.
        var guide = AppUi.At(start, "Guide", 1f, 0f, -10, 10, 90, 90);
        AppUi.Image(guide, UiIcon("Finger"), fallback: Color.White).RaycastTarget = false;
        guide.GameObject.AddComponent<AppScenes.Pulse>();
        guide.GameObject.SetActive(false);
        w.StartButtonGuide = guide.GameObject;

        // Made after the rest of the box's content, so the page lies over it when shown.
        w.ItemInfoDialogue = BoosterInfoPage(box, out var infoClose);
        w.BtnItemInfoClose = infoClose;

        // Stretched over the panel and made after the box, so it lies over the whole dialog. With
        // an alpha of 0.01 it can hardly be seen, but its raycast is left on: while active it
        // takes the taps meant for the buttons below.
        var cover = AppUi.Stretch(panel, "TouchBlockCover");
        AppUi.Image(cover, null, new Color(0, 0, 0, 0.01f));
        cover.GameObject.SetActive(false);
        w.TouchBlockCover = cover.GameObject;

        // Keep this last: the window becomes active here and must find its fields filled.
        holder.GameObject.SetActive(true);
        return w;
    }

    /// <summary>The boosters a stage dialog offers, in the order of its slots.</summary>
    internal static readonly InGameItemType[] BoosterTypes =
        { InGameItemType.Booster_Bomb, InGameItemType.Booster_MirrorBall, InGameItemType.Booster_Turn, InGameItemType.Booster_EnhancedRocket };

    /// <summary>A stage dialog's row of four goal slots ("Slot", "Icon", "Count" each).</summary>
    internal static RectTransform GoalSlots(Transform parent, string name, float y)
    {
        // Four slots of 124 with three gaps of 16 take 4 * 124 + 3 * 16 = 544 of the row's 560
        // units. A fifth slot would need a wider row or smaller slots.
        var goals = AppUi.At(parent, name, 0.5f, 1f, 0, y, 560, 130);
        var goalRow = goals.GameObject.AddComponent<HorizontalLayoutGroup>();
        goalRow.Spacing = 16;
        goalRow.ChildAlignment = TextAnchor.MiddleCenter;
        // Leaves the slots at their own height of 124 instead of letting the group set it from the
        // row's 130.
        goalRow.ChildControlCrossSize = false;
        for (int i = 0; i < 4; i++)
        {
            // The position is left at zero because the layout group places the slots; only the
            // size counts here.
            var g = AppUi.Rect(goals, "Goal" + i, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(124, 124));
            var slot = AppUi.Stretch(g, "Slot");
            PanelImage(slot, "Blue", Color.FromHex("#3C8DDE"));
            Icon(g, "Icon", 0.5f, 0.5f, 0, 10, 84, null);
            Label(g, "Count", 0.5f, 0f, 0, 18, 110, 36, "0", 30, Color.White, bold: true);
        }
        return goals;
    }

    /// <summary>Goal slot backgrounds by stage difficulty.</summary>
    internal static Sprite?[] GoalSlotSprites()
        => new[] { AppUi.Sprite(ArtPaths.Panels, "Blue"), AppUi.Sprite(ArtPaths.Panels, "Pink"), AppUi.Sprite(ArtPaths.Panels, "Dark") };

    /// <summary>A stage dialog's booster information page over its box, filled when it opens; hidden at first.</summary>
    internal static GameObject BoosterInfoPage(RectTransform box, out Button close)
    {
        // Uses the same array as the booster slots. Line i, Names[i] and Descriptions[i] all
        // belong to items[i], so the three arrays must keep the same length and order.
        var items = BoosterTypes;
        var infoPage = AppUi.Stretch(box, "BoosterInfo");
        PanelImage(infoPage, "White", AppUi.Cream);
        // PanelImage has switched off the raycast of the page's picture. This second, fully
        // transparent image keeps its raycast on, so taps between the page's controls stop here
        // and do not reach the dialog's buttons underneath.
        infoPage.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        Heading(infoPage, -60, Texts.Get("Lobby/level_boosters", "Boosters"), 38);
        var help = infoPage.GameObject.AddComponent<BoosterHelpPage>();
        help.Items = items;
        help.Names = new Text[items.Length];
        help.Descriptions = new Text[items.Length];
        // The texts are left empty and handed to the help component; the icons are set at once,
        // since they depend on the booster type alone.
        for (int i = 0; i < items.Length; i++)
        {
            // Lines stand 150 apart and are 140 high, which leaves 10 between them: with four
            // boosters their centres are at -170, -320, -470 and -620.
            var line = AppUi.At(infoPage, "Line" + i, 0.5f, 1f, 0, -170 - i * 150, 580, 140);
            Icon(line, "Icon", 0f, 0.5f, 60, 0, 96, ItemIcon(items[i], true));
            help.Names[i] = Label(line, "Name", 0f, 1f, 330, -28, 440, 44, "", 30, AppUi.Ink, bold: true, align: TextAnchor.MiddleLeft);
            var desc = Label(line, "Desc", 0f, 0f, 330, 45, 440, 80, "", 22, AppUi.Ink, align: TextAnchor.UpperLeft);
            desc.BestFit = true;
            help.Descriptions[i] = desc;
        }
        var infoClose = AppUi.At(infoPage, "Close", 0.5f, 0f, 0, 80, 300, 100);
        close = AppUi.Button(infoClose, "Blue", Texts.Get("Common/ok", "OK"), 40, () => { }, out _);
        infoPage.GameObject.SetActive(false);
        return infoPage.GameObject;
    }

    /// <summary>
    /// Builds one booster slot and its BoosterItemEntry, which stays on the slot's object; nothing
    /// is returned, so the entry is reached through the row.
    /// </summary>
    internal static void BuildBoosterSlot(RectTransform row, int index, InGameItemType type)
    {
        // Centres lie at 72, 217, 362 and 507: a step of 145 for slots 128 wide leaves 17 between
        // them, and the last one ends at 571 in the row of 580.
        var rt = AppUi.At(row, "Booster" + index, 0f, 0.5f, 72 + index * 145, 0, 128, 128);
        var entry = rt.GameObject.AddComponent<BoosterItemEntry>();
        entry.ItemType = type;
        var slotImg = AppUi.Image(rt, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        entry.ImgSlot = slotImg;
        entry.SlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, "Blue"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
        // The whole slot is the button. The image must be made first, because it is both the tap
        // area and the graphic the button works on.
        entry.BtnSlot = rt.GameObject.AddComponent<Button>();
        entry.BtnSlot.TargetGraphic = slotImg;
        entry.ImgIcon = Icon(rt, "Icon", 0.5f, 0.5f, 0, 4, 92, ItemIcon(type, true));

        // The counter and the buy button below share the same corner and nearly the same size, so
        // they are meant to replace each other. Neither is hidden here; the entry gets both
        // objects to choose between them.
        var counter = AppUi.At(rt, "Counter", 1f, 0f, -8, 8, 52, 42);
        entry.ImgCountSlot = PanelImage(counter, "Dark", AppUi.Ink);
        // Both pictures of the pair are the same, so the counter's background does not change
        // between its two states.
        entry.CountSlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, "Dark"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
        entry.TxtCount = Label(counter, "Count", 0.5f, 0.5f, 0, 0, 48, 38, "0", 26, Color.White, bold: true);
        entry.Counter = counter.GameObject;

        var buy = AppUi.At(rt, "Buy", 1f, 0f, -8, 8, 52, 52);
        entry.BtnPurchase = AppUi.Button(buy, "Orange", "+", 36, () => { }, out _);
        entry.PurchaseButton = buy.GameObject;

        // Shown over the middle of a slot; with its raycast off the slot can still be tapped while
        // the mark is visible.
        var check = AppUi.At(rt, "Check", 0.5f, 0.5f, 0, 0, 70, 70);
        AppUi.Image(check, UiIcon("Check"), fallback: Green).RaycastTarget = false;
        check.GameObject.SetActive(false);
        entry.Check = check.GameObject;

        // Centred 46 above the slot's top edge, so it stands largely outside the slot and over
        // whatever is above the row. Hidden at first.
        var bubble = AppUi.At(rt, "Bubble", 0.5f, 1f, 0, 46, 230, 74);
        PanelImage(bubble, "Dark", AppUi.Ink);
        entry.TxtBubble = Label(bubble, "Text", 0.5f, 0.5f, 0, 0, 210, 64, "", 24, Color.White, bold: true);
        bubble.GameObject.SetActive(false);
        entry.InfoBubble = bubble.GameObject;
    }

    // ---- character dialogue ----

    public static GuiCharacterDialogue BuildDialogue(Transform canvas)
    {
        // Builds the conversation window without a frame: a dimmed full-screen background with one
        // speaker's side at the left and one at the right. The holder stays off until the fields
        // are set.
        var holder = AppUi.Stretch(canvas, "CharacterDialogue");
        holder.GameObject.SetActive(false);
        var w = holder.GameObject.AddComponent<GuiCharacterDialogue>();
        var panel = AppUi.Stretch(holder, "Panel");
        var bg = AppUi.Stretch(panel, "Background");
        var bgImg = AppUi.Image(bg, null, new Color(0.08f, 0.05f, 0.14f, 0.45f));
        var bgButton = bg.GameObject.AddComponent<Button>();
        bgButton.TargetGraphic = bgImg;
        // The button covers the whole screen, so a press must not change the colour of its
        // picture.
        bgButton.TintTransition = false;
        bgButton.OnClick.AddListener(w.OnClickBackground);
        // Both sides are made after the background and before the skip button, so the speakers lie
        // over the dimming and the skip button over the speakers.
        w.TrLeft = BuildSide(panel, "Left", left: true);
        w.TrRight = BuildSide(panel, "Right", left: false);

        var skip = AppUi.Rect(panel, "Skip", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-110, -60), new Vector2(180, 80));
        w.BtnSkip = AppUi.Button(skip, "Blue", Texts.Get("Common/skip", "Skip"), 36, () => { }, out _);
        skip.GameObject.SetActive(false);
        w.SkipButton = skip.GameObject;
        // The rect is handed over as well as the object, so the window can move the button and not
        // merely show or hide it.
        w.RttrSkipButton = skip;
        // Repeats the y given to the skip button's rect above. Change both together, or the
        // window's idea of the resting place will differ from where the button was built.
        w.DefaultSkipButtonPosition = -60;
        // The panel is hidden before the holder is switched on below, so the component becomes
        // active without anything showing.
        panel.GameObject.SetActive(false);
        w.Panel = panel.GameObject;
        holder.GameObject.SetActive(true);
        return w;
    }

    /// <summary>
    /// Builds one speaker's side. The right side mirrors the left: anchors move from 0 to 1 and
    /// horizontal offsets change sign, for example 190 from the left edge becomes -190 from the
    /// right one.
    /// </summary>
    private static Transform BuildSide(RectTransform panel, string name, bool left)
    {
        var side = AppUi.Stretch(panel, name);
        // The side and its bubble each get a CanvasGroup, so the bubble can be faded apart from
        // the figure.
        side.GameObject.AddComponent<CanvasGroup>();
        var figures = AppUi.Rect(side, "Character", new Vector2(left ? 0 : 1, 0), new Vector2(left ? 0 : 1, 0), new Vector2(left ? 190 : -190, 230), new Vector2(340, 340));
        // Both persons fill the same rect, in objects named "1" and "2" with the pictures char_01
        // and char_02. None is hidden here, so one has to be picked when the side is shown.
        for (int person = 1; person <= 2; person++)
        {
            var fig = AppUi.Stretch(figures, person.ToString());
            var img = AppUi.Image(fig, AppUi.Sprite(ArtPaths.Characters, $"char_{person:D2}"), fallback: person == 1 ? Color.FromHex("#F29A2E") : Color.FromHex("#4CB944"));
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            // The pictures are shared by both sides; a horizontal scale of -1 turns the figure
            // round at the right so that the speakers face opposite ways.
            if (!left) fig.LocalScale = new Vector3(-1, 1, 1);
        }
        var bubble = AppUi.Rect(side, "Bubble", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(660, 230));
        bubble.GameObject.AddComponent<CanvasGroup>();
        var chat = AppUi.Stretch(bubble, "img_chatBubble");
        PanelImage(chat, "White", AppUi.Cream);
        // In the bubble of 660 by 230 this leaves a text area of 600 by 150. The shift of -20
        // makes the margin 60 at the top and 20 at the bottom, and the wider one holds the
        // speaker's name.
        var context = AppUi.Rect(chat, "context", Vector2.Zero, Vector2.One, new Vector2(0, -20), new Vector2(-60, -80));
        var script = AppUi.Label(context, "", 30, AppUi.Ink, align: TextAnchor.UpperLeft);
        // The text comes from AppUi.Label and not from DialogKit.Label, which would set best fit
        // itself, so it is switched on here to shrink long lines into the bubble.
        script.BestFit = true;
        script.BestFitMaxSize = 30;
        // A child of the text area, 40 above its top edge, so the name moves with the text and
        // sits in the bubble's upper margin on the speaker's side.
        var nameRt = AppUi.Rect(context, "name", new Vector2(left ? 0 : 1, 1), new Vector2(left ? 0 : 1, 1), new Vector2(left ? 140 : -140, 40), new Vector2(280, 50));
        AppUi.Label(nameRt, "", 30, Color.FromHex("#D9572B"), bold: true, align: left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        // The bubble has its own hidden state below that of the side: showing the side alone
        // brings up the figure without any speech.
        bubble.GameObject.SetActive(false);
        side.GameObject.SetActive(false);
        return side;
    }

    // ---- rewards ----

    private static RectTransform RewardSlots(RectTransform box, string name, int count, float y, bool withBack)
    {
        // Width allows 110 per slot: five slots of 100 with four gaps of 10 take 540 of 550. The
        // count is a ceiling, since no slots are added here later.
        var row = AppUi.At(box, name, 0.5f, 0.5f, 0, y, count * 110, 140);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlCrossSize = false;
        for (int i = 0; i < count; i++)
        {
            var s = AppUi.Rect(row, "Slot" + i, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 130));
            PanelImage(s, "Blue", Color.FromHex("#3C8DDE"));
            Icon(s, "Icon", 0.5f, 1f, 0, -46, 76, null);
            // A dark copy of the count, made first so that it lies behind the white one and offset
            // by 2 to the right and 2 down, which gives a shadow. Whoever writes the count has to
            // write both labels.
            if (withBack) Label(s, "Count Back", 0.5f, 0f, 2, 20, 96, 36, "", 28, AppUi.Ink, bold: true);
            Label(s, "Count", 0.5f, 0f, 0, 22, 96, 36, "", 28, Color.White, bold: true);
            // Slots start hidden, so the ones that get no reward stay out of sight.
            s.GameObject.SetActive(false);
        }
        return row;
    }

    public static GuiCommonRewardResult BuildCommonRewardResult(Transform canvas)
    {
        // Builds the list of rewards just received. The component comes first because the frame
        // and the OK button both take handlers from it.
        var w = Holder<GuiCommonRewardResult>(canvas, "CommonRewardResult", out var holder);
        var box = Frame(holder, "Panel", 620, 480, Texts.Get("Lobby/reward_result_title", "Rewards"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        Label(box, "Message", 0.5f, 1f, 0, -120, 560, 50, Texts.Get("Lobby/reward_result_message", "You received"), 30, AppUi.Ink);
        w.TrRewardEntries = RewardSlots(box, "Rewards", 5, 20, withBack: true);
        // Wired to HidePanel directly, so OK needs no further set-up by the window and no field to
        // hold the button.
        Button(box, "Ok", 0.5f, 0f, 0, 80, 260, 96, "Green", Texts.Get("Common/ok", "OK"), 40, w.HidePanel, out _);
        return w;
    }

    public static GuiShopPurchaseResult BuildPurchaseResult(Transform canvas)
    {
        // Builds the result of a purchase, like the common reward result but with counts that have
        // no shadow and with an optional line of text.
        var w = Holder<GuiShopPurchaseResult>(canvas, "PurchaseResult", out var holder);
        var box = Frame(holder, "Panel", 620, 500, Texts.Get("Shop/result_title", "Received"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.TrShopEntries = RewardSlots(box, "Results", 5, 40, withBack: false);
        var desc = AppUi.At(box, "Description", 0.5f, 0f, 0, 170, 560, 50);
        w.TxtDescription = AppUi.Label(desc, "", 26, AppUi.Ink);
        // The line's object is kept beside its text, so it can stay hidden when there is nothing
        // to say.
        desc.GameObject.SetActive(false);
        w.Description = desc.GameObject;
        Button(box, "Ok", 0.5f, 0f, 0, 80, 260, 96, "Green", Texts.Get("Common/ok", "OK"), 40, w.HidePanel, out _);
        return w;
    }

    public static GuiRewardDetail BuildRewardDetail(Transform canvas)
    {
        // Builds the window that shows a book's reward, with up to four rewards and a button to
        // claim them.
        var w = Holder<GuiRewardDetail>(canvas, "RewardDetail", out var holder);
        var box = Frame(holder, "Panel", 620, 520, Texts.Get("Lobby/book_reward_title", "Book reward"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });
        Label(box, "Message", 0.5f, 1f, 0, -120, 560, 50, Texts.Get("Lobby/book_reward_message", "Rescue every animal of the book to claim:"), 26, AppUi.Ink);
        w.TrRewards = RewardSlots(box, "Rewards", 4, 20, withBack: false);
        var claim = AppUi.At(box, "Claim", 0.5f, 0f, 0, 80, 300, 96);
        w.BtnClaimButton = AppUi.Button(claim, "Green", Texts.Get("Lobby/book_reward_claim", "Claim"), 40, () => { }, out _);
        // The button's own image is kept with a green and a gray sprite, so its look can show
        // whether the reward may be claimed.
        w.ImgClaimButton = claim.GameObject.GetComponent<Image>();
        w.ClaimButtonSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Green"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
        return w;
    }

    // ---- shop ----

    public static GuiShop BuildShop(Transform canvas)
    {
        // Builds the shop: a gold bar and, below it, a scrolling list of the advertisement gold,
        // the ad removal, the packages and the gold cards. The holder is off until all the cards
        // exist.
        var holder = AppUi.Stretch(canvas, "Shop");
        holder.GameObject.SetActive(false);
        var w = holder.GameObject.AddComponent<GuiShop>();
        var box = Frame(holder, "Panel", 680, 1160, Texts.Get("Shop/title", "Shop"), w.OnClickBackground, out var panel, y: -20);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });
        var goldBar = AppUi.At(box, "GoldBar", 0.5f, 1f, 0, -125, 300, 60);
        PanelImage(goldBar, "Dark", AppUi.Ink);
        Icon(goldBar, "Icon", 0f, 0.5f, 35, 0, 48, CommonIcon(1), Gold);
        w.TxtGold = Label(goldBar, "Gold", 0.5f, 0.5f, 20, 0, 220, 50, "0", 34, Color.White, bold: true);

        // In the box of 680 by 1160 this leaves 640 by 910. The shift of -55 makes the margins 180
        // at the top, for the title and the gold bar, and 70 at the bottom.
        var viewport = AppUi.Rect(box, "Viewport", Vector2.Zero, Vector2.One, new Vector2(0, -55), new Vector2(-40, -250));
        viewport.GameObject.AddComponent<RectMask>();
        // Almost invisible, but with its raycast left on, so a drag that starts between two cards
        // still meets something belonging to the scroll view.
        AppUi.Image(viewport, null, new Color(0, 0, 0, 0.04f));
        // The pivot is on the top edge, so the list grows downwards and its first card stays in
        // place. The height of 100 is just a start; the size fitter sets it from the cards.
        var content = AppUi.Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), new Vector2(0.5f, 1));
        var stack = content.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 14;
        stack.Padding = new Padding(12, 12, 12, 12);
        content.GameObject.AddComponent<ContentSizeFitter>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        w.SrEntries = scroll;

        // gold for an advertisement
        var ad = Card(content, "AdGold", 120, "Blue");
        w.AdGoldItem = ad.GameObject;
        Icon(ad, "Icon", 0f, 0.5f, 70, 0, 80, CommonIcon(1), Gold);
        w.TxtAdGold = Label(ad, "Amount", 0f, 0.5f, 200, 0, 160, 60, "0", 40, Color.White, bold: true);
        var adButton = AppUi.At(ad, "Button", 1f, 0.5f, -130, 0, 220, 90);
        // The button has no caption of its own, because the text depends on its state: "On" holds
        // one text for watching and one for the free version, "Off" the time still to wait. The
        // children all start active, and the window gets the objects to switch between them.
        w.BtnAdGold = AppUi.Button(adButton, "Green", "", 30, () => { }, out _);
        var on = AppUi.Stretch(adButton, "On");
        var onNormal = AppUi.Stretch(on, "Normal");
        AppUi.Label(onNormal, Texts.Get("Shop/ad_gold_watch", "Watch video"), 26, Color.White, bold: true);
        var onPremium = AppUi.Stretch(on, "Premium");
        AppUi.Label(onPremium, Texts.Get("Shop/ad_gold_free", "Free"), 30, Color.White, bold: true);
        var off = AppUi.Stretch(adButton, "Off");
        w.TxtGoldAdTimer = AppUi.Label(off, "00:00", 30, Color.White, bold: true);
        w.GoldAdButtonOn = on.GameObject; w.GoldAdButtonOff = off.GameObject;
        w.GoldAdOnNormal = onNormal.GameObject; w.GoldAdOnPremium = onPremium.GameObject;

        // ad removal
        var noAds = Card(content, "shop_ad_remover", 130, "Pink");
        Icon(noAds, "Icon", 0f, 0.5f, 70, 0, 90, CommonIcon(24));
        Label(noAds, "Name", 0f, 0.5f, 260, 0, 240, 60, Texts.Get("Shop/ad_remover_name", "Remove ads"), 32, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var noAdsBuy = AppUi.At(noAds, "Buy", 1f, 0.5f, -120, 0, 200, 80);
        w.BtnNoAds = AppUi.Button(noAdsBuy, "Gray", "", 26, () => { }, out var noAdsPrice);
        w.TxtNoAdsPrice = new BgText(noAdsPrice, null);
        // Made after the buy button, so the cover lies over it as well.
        w.NoAdsItemSoldOut = SoldOutCover(noAds);
        w.NoAdsItem = noAds.GameObject;

        var premiumCard = BuildPremiumCard(content);
        var premium = premiumCard.GameObject.RectTransform!;
        w.NoAdsPremiumItem = premium.GameObject;
        w.CtrlNoAdsPremium = premiumCard;

        // The height is worked out by hand because this inner list has no size fitter: 5 * 200 + 4
        // * 14 = 1056. It must follow the number of cards in the loop, their height and the
        // spacing.
        var packages = AppUi.Rect(content, "Packages", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 5 * 200 + 4 * 14));
        var packStack = packages.GameObject.AddComponent<VerticalLayoutGroup>();
        packStack.Spacing = 14;
        // The names run from shop_package_001 to shop_package_005; D3 pads the number to three
        // digits.
        for (int i = 1; i <= 5; i++) BuildPackageCard(packages, $"shop_package_{i:D3}");
        w.ItemPackageEntries = packages.GameObject;

        // Six cards in two columns make three rows, so the height is 3 * 200 + 2 * 14 = 628. Two
        // cells of 296 and a gap of 14 take 606 of the 616 units left inside the list's padding.
        var golds = AppUi.Rect(content, "Golds", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3 * 200 + 2 * 14));
        var grid = golds.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(296, 200);
        grid.Spacing = new Vector2(14, 14);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        for (int i = 1; i <= 6; i++) BuildGoldCard(golds, $"shop_gold_{i:D3}");
        w.ItemMoneyEntries = golds.GameObject;
        // Runs when the last card has been built and both containers are assigned, and before the
        // window becomes active. Add further cards above this call.
        w.Collect();

        holder.GameObject.SetActive(true);
        return w;
    }

    /// <summary>
    /// Makes a list card as wide as its parent: the anchors span the width and the width offset is
    /// 0, so only the height is fixed. The list's layout group sees to the position.
    /// </summary>
    private static RectTransform Card(RectTransform content, string name, float height, string sprite)
    {
        var rt = AppUi.Rect(content, name, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, height));
        PanelImage(rt, sprite, Color.FromHex("#3C8DDE"));
        return rt;
    }

    /// <summary>The premium ad-removal card (the shop's list and the result panels' offer slot).</summary>
    internal static NoAdsPremiumShopItem BuildPremiumCard(RectTransform parent)
    {
        // The name is raised by 14 and the bonus set 30 below the middle, so that the two lines
        // fit beside the icon. The bonus is its own object and can be hidden without touching the
        // name.
        var premium = Card(parent, "shop_ad_remover_premium", 130, "Pink");
        var premiumCard = premium.GameObject.AddComponent<NoAdsPremiumShopItem>();
        Icon(premium, "Icon", 0f, 0.5f, 70, 0, 90, CommonIcon(28));
        Label(premium, "Name", 0f, 0.5f, 260, 14, 240, 50, Texts.Get("Shop/ad_remover_premium_name", "Remove ads +"), 32, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var bonus = AppUi.At(premium, "Bonus", 0f, 0.5f, 260, -30, 240, 36);
        AppUi.Label(bonus, Texts.Get("Shop/ad_remover_premium_bonus", "+3,000 gold"), 24, Gold, bold: true, align: TextAnchor.MiddleLeft);
        premiumCard.BonusGold = bonus.GameObject;
        var premiumBuy = AppUi.At(premium, "Buy", 1f, 0.5f, -120, 0, 200, 80);
        premiumCard.BtnPurchase = AppUi.Button(premiumBuy, "Gray", "", 26, () => { }, out var premiumPrice);
        premiumCard.TxtPrice = new BgText(premiumPrice, null);
        premiumCard.SoldOut = SoldOutCover(premium);
        return premiumCard;
    }

    /// <summary>
    /// The result panels' offer slot: a gold card, a package card and the premium card in one place, one shown at
    /// a time.
    /// </summary>
    internal static ResultShopItemPanel BuildResultOfferSlot(RectTransform slot)
    {
        // The component goes on the slot itself. The three cards beneath it are all built hidden,
        // so the slot is empty until one offer is chosen and shown.
        var panel = slot.GameObject.AddComponent<ResultShopItemPanel>();
        var gold = AppUi.Stretch(slot, "GoldItem");
        PanelImage(gold, "Wood", Color.FromHex("#A8743F"));
        Icon(gold, "Gold", 0f, 0.5f, 70, 10, 80, CommonIcon(1), Gold);
        panel.TxtGoldItemCount = Label(gold, "GoldCount", 0f, 0.5f, 220, 18, 200, 56, "0", 40, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var bonus = AppUi.At(gold, "Bonus", 0f, 0.5f, 220, -30, 220, 34);
        panel.TxtGoldItemBonusCount = AppUi.Label(bonus, "", 24, Gold, bold: true, align: TextAnchor.MiddleLeft);
        // Hidden on its own, inside a gold card that is hidden too: showing the card does not
        // bring up the bonus line.
        bonus.GameObject.SetActive(false);
        panel.GoldItemBonusCount = bonus.GameObject;
        var buy = AppUi.At(gold, "Buy", 1f, 0.5f, -110, 0, 190, 76);
        panel.BtnGoldItemPurchase = AppUi.Button(buy, "Gray", "", 24, () => { }, out var price);
        panel.TxtGoldItemPrice = new BgText(price, null);
        gold.GameObject.SetActive(false);
        panel.GoldItem = gold.GameObject;

        // The key serves here as the object's name and the first text of the name label; the same
        // card takes whichever package is offered.
        var package = BuildPackageCard(slot, "shop_package_001");
        // The builder returns a card made for the list, 200 high and hung from the top edge. Here
        // it has to fill the slot instead; the premium card below gets the same treatment.
        FillSlot(package.GameObject.RectTransform!);
        package.GameObject.SetActive(false);
        panel.PackageItem = package.GameObject;
        panel.CtrlPackageItem = package;

        var premium = BuildPremiumCard(slot);
        FillSlot(premium.GameObject.RectTransform!);
        premium.GameObject.SetActive(false);
        panel.NoAdsPremiumItem = premium.GameObject;
        panel.CtrlNoAdsPremium = premium;
        return panel;
    }

    /// <summary>
    /// Stretches a rect to its parent. With the anchors in opposite corners SizeDelta is the
    /// difference from the parent's size, so a height of 200 left over from Card would make the
    /// result 200 taller than the slot.
    /// </summary>
    private static void FillSlot(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Covers a card whose item is already owned. Call it after the card's buy button is made: the
    /// cover then lies above the button and, with its raycast left on, takes the taps meant for it.
    /// </summary>
    private static GameObject SoldOutCover(RectTransform card)
    {
        var cover = AppUi.Stretch(card, "SoldOut");
        AppUi.Image(cover, null, new Color(0.1f, 0.08f, 0.15f, 0.7f));
        AppUi.Label(AppUi.Stretch(cover, "Text"), Texts.Get("Shop/sold_out", "Owned"), 40, Color.White, bold: true);
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>
    /// Adds the "best" mark to a package or gold card through their common base. Its centre is 2
    /// above the card's top edge and it is 36 high, so 20 of it stand out over the card. Text and
    /// object are handed over apart; the mark starts hidden.
    /// </summary>
    private static void Badge(ShopEntryBase entry, RectTransform card)
    {
        var best = AppUi.Rect(card, "Best", new Vector2(0, 1), new Vector2(0, 1), new Vector2(75, 2), new Vector2(130, 36));
        PanelImage(best, "Header", Color.FromHex("#F29A2E"));
        entry.TxtBest = AppUi.Label(AppUi.Stretch(best, "Text"), "", 24, Color.White, bold: true);
        best.GameObject.SetActive(false);
        entry.BestMark = best.GameObject;
    }

    /// <summary>
    /// Builds a package card for the shop's list or the result panels' offer slot. The key becomes
    /// the object's name and shows as the package's name until the real one is written.
    /// </summary>
    internal static ShopPackageEntry BuildPackageCard(RectTransform parent, string key)
    {
        var card = Card(parent, key, 200, "Blue");
        var entry = card.GameObject.AddComponent<ShopPackageEntry>();
        entry.TxtName = Label(card, "Name", 0f, 1f, 200, -40, 340, 50, key, 32, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        Icon(card, "Gold", 0f, 1f, 56, -95, 56, CommonIcon(1), Gold);
        entry.TxtGoldCount = Label(card, "GoldCount", 0f, 1f, 170, -95, 180, 50, "0", 34, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var details = AppUi.At(card, "Details", 0f, 0f, 240, 45, 420, 70);
        // Room for five items, centred at 35, 115, 195, 275 and 355 in a row of 420. They start
        // hidden, and a package with more kinds of item would need more slots here.
        for (int i = 0; i < 5; i++)
        {
            var slot = AppUi.At(details, "Item" + i, 0f, 0.5f, 35 + i * 80, 0, 70, 70);
            Icon(slot, "Icon", 0.5f, 0.5f, 0, 6, 56, null);
            Label(slot, "Count", 0.5f, 0f, 0, 8, 70, 26, "", 22, Color.White, bold: true);
            slot.GameObject.SetActive(false);
        }
        entry.TrDetailItems = details;
        var sale = AppUi.Rect(card, "Sale", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -30), new Vector2(100, 44));
        // a strong red tag: the pale pink panel left the white "50%" hard to read
        AppUi.Image(sale, AppUi.Sprite(ArtPaths.Buttons, "Red"), sliced: true, fallback: Color.FromHex("#E0524A"));
        entry.TxtSaleValue = AppUi.Label(AppUi.Stretch(sale, "Text"), "", 26, Color.White, bold: true);
        sale.GameObject.SetActive(false);
        entry.SaleMark = sale.GameObject;
        var buy = AppUi.At(card, "Buy", 1f, 0.5f, -110, -10, 180, 76);
        entry.BtnPurchase = AppUi.Button(buy, "Gray", "", 24, () => { }, out var price);
        entry.TxtPrice = new BgText(price, null);
        // Added last so that the mark lies over the card's other parts.
        Badge(entry, card);
        return entry;
    }

    /// <summary>
    /// Builds one gold card. Nothing is returned: the entry is found through the container it is
    /// built in.
    /// </summary>
    private static void BuildGoldCard(RectTransform parent, string key)
    {
        // The size repeats the grid's CellSize in BuildShop; offsets of the content below are
        // chosen for it, so change the two together.
        var card = AppUi.Rect(parent, key, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(296, 200));
        PanelImage(card, "Wood", Color.FromHex("#A8743F"));
        var entry = card.GameObject.AddComponent<ShopMoneyEntry>();
        Icon(card, "Gold", 0.5f, 1f, -80, -60, 64, CommonIcon(1), Gold);
        entry.TxtGoldCount = Label(card, "GoldCount", 0.5f, 1f, 40, -60, 170, 50, "0", 34, Color.White, bold: true);
        var bonus = AppUi.At(card, "Bonus", 0.5f, 1f, 0, -105, 260, 34);
        entry.TxtGoldBonusCount = AppUi.Label(bonus, "", 24, Gold, bold: true);
        bonus.GameObject.SetActive(false);
        entry.BonusCount = bonus.GameObject;
        var buy = AppUi.At(card, "Buy", 0.5f, 0f, 0, 42, 220, 64);
        entry.BtnPurchase = AppUi.Button(buy, "Gray", "", 24, () => { }, out var price);
        entry.TxtPrice = new BgText(price, null);
        Badge(entry, card);
    }

    /// <summary>
    /// Builds the window with the heart count, the timer and two ways to get more: a refill for
    /// gold or an advertisement.
    /// </summary>
    public static GuiShopHeart BuildHeartShop(Transform canvas)
    {
        var w = Holder<GuiShopHeart>(canvas, "HeartShop", out var holder);
        var box = Frame(holder, "Panel", 600, 640, Texts.Get("Shop/heart_title", "Hearts"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });
        Icon(box, "Heart", 0.5f, 1f, -60, -170, 110, CommonIcon(0), Color.FromHex("#E0524A"));
        w.TxtHeartCount = Label(box, "Count", 0.5f, 1f, 60, -170, 100, 80, "0", 64, AppUi.Ink, bold: true);
        w.TxtHeartTimer = Label(box, "Timer", 0.5f, 1f, 0, -255, 300, 44, "", 32, AppUi.Ink);

        var refill = AppUi.At(box, "Refill", 0.5f, 0f, 0, 250, 440, 110);
        w.BtnPurchase = AppUi.Button(refill, "Green", "", 30, () => { }, out var refillLabel);
        refillLabel.Value = Texts.Get("Shop/heart_refill", "Refill");
        // Limits the caption to the left 55% of the button, 242 of 440 units. The gold icon begins
        // at 266 and the price ends at 425, so a long translation does not run into them.
        refillLabel.RectTransform!.AnchorMax = new Vector2(0.55f, 1);
        Icon(refill, "Gold", 1f, 0.5f, -150, 0, 48, CommonIcon(1), Gold);
        w.TxtPurchasePrice = Label(refill, "Price", 1f, 0.5f, -70, 0, 110, 50, "0", 32, Color.White, bold: true);

        var ad = AppUi.At(box, "AdHeart", 0.5f, 0f, 0, 110, 440, 100);
        // Laid out like the shop's advertisement button: an empty caption, with "On" split into a
        // video and a free text, and "Off" showing the timer.
        w.BtnAd = AppUi.Button(ad, "Blue", "", 28, () => { }, out _);
        var on = AppUi.Stretch(ad, "On");
        var normal = AppUi.Stretch(on, "Normal");
        AppUi.Label(normal, Texts.Get("Shop/heart_ad", "+1 heart for a video"), 28, Color.White, bold: true);
        var premium = AppUi.Stretch(on, "Premium");
        AppUi.Label(premium, Texts.Get("Shop/heart_free", "+1 heart, free"), 28, Color.White, bold: true);
        var off = AppUi.Stretch(ad, "Off");
        w.TxtHeartAdTimer = AppUi.Label(off, "", 28, Color.White, bold: true);
        w.HeartAdButtonOn = on.GameObject; w.HeartAdButtonOff = off.GameObject;
        w.HeartAdOnNormal = normal.GameObject; w.HeartAdOnPremium = premium.GameObject;
        return w;
    }

    /// <summary>
    /// Builds one window for buying any in-game item: the name, icon, count, description and price
    /// are blank until an item is chosen.
    /// </summary>
    public static GuiShopInGameItem BuildItemShop(Transform canvas)
    {
        var w = Holder<GuiShopInGameItem>(canvas, "ItemShop", out var holder);
        var box = Frame(holder, "Panel", 600, 640, Texts.Get("Shop/item_title", "Item"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });
        w.TxtName = Label(box, "Name", 0.5f, 1f, 0, -125, 540, 50, "", 36, AppUi.Ink, bold: true);
        w.ImgIcon = Icon(box, "Icon", 0.5f, 1f, -60, -240, 140, null);
        w.TxtCount = Label(box, "Count", 0.5f, 1f, 90, -240, 120, 60, "", 48, AppUi.Ink, bold: true);
        w.TxtDescription = Label(box, "Description", 0.5f, 0.5f, 0, -40, 520, 110, "", 26, AppUi.Ink);
        var buy = AppUi.At(box, "Buy", 0.5f, 0f, 0, 90, 360, 110);
        w.BtnPurchase = AppUi.Button(buy, "Green", "", 30, () => { }, out var buyLabel);
        // The button's own caption serves as the price. Starting it at 35% of the width, 126 of
        // 360 units, keeps it clear of the gold icon, which ends at 106.
        buyLabel.RectTransform!.AnchorMin = new Vector2(0.35f, 0);
        Icon(buy, "Gold", 0f, 0.5f, 80, 0, 52, CommonIcon(1), Gold);
        w.TxtPrice = buyLabel;
        return w;
    }

    /// <summary>
    /// Builds the two ad-removal offers in a window of their own, the plain one above the premium
    /// one.
    /// </summary>
    public static GuiShopNoAds BuildNoAdsShop(Transform canvas)
    {
        var w = Holder<GuiShopNoAds>(canvas, "NoAdsShop", out var holder);
        var box = Frame(holder, "Panel", 620, 560, Texts.Get("Shop/no_ads_title", "No more ads"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });
        // Placed by hand and not through Card, which makes full-width cards for a layout group.
        // The centres are 160 apart and the cards 140 high, so 20 remain between them.
        var plain = AppUi.At(box, "Plain", 0.5f, 0.5f, 0, 60, 560, 140);
        PanelImage(plain, "Pink", Color.FromHex("#E07A9A"));
        Icon(plain, "Icon", 0f, 0.5f, 70, 0, 90, CommonIcon(24));
        Label(plain, "Name", 0f, 0.5f, 240, 0, 200, 60, Texts.Get("Shop/ad_remover_name", "Remove ads"), 30, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var plainBuy = AppUi.At(plain, "Buy", 1f, 0.5f, -105, 0, 180, 76);
        w.BtnNoAds = AppUi.Button(plainBuy, "Gray", "", 24, () => { }, out var plainPrice);
        w.TxtNoAdsPrice = new BgText(plainPrice, null);
        w.NoAdsItemSoldOut = SoldOutCover(plain);

        var premium = AppUi.At(box, "Premium", 0.5f, 0.5f, 0, -100, 560, 140);
        PanelImage(premium, "Pink", Color.FromHex("#E07A9A"));
        // Wired field by field like the card in BuildPremiumCard, only with smaller sizes. A new
        // field in NoAdsPremiumShopItem has to be filled in both places.
        var card = premium.GameObject.AddComponent<NoAdsPremiumShopItem>();
        Icon(premium, "Icon", 0f, 0.5f, 70, 0, 90, CommonIcon(28));
        Label(premium, "Name", 0f, 0.5f, 240, 14, 200, 50, Texts.Get("Shop/ad_remover_premium_name", "Remove ads +"), 30, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var bonus = AppUi.At(premium, "Bonus", 0f, 0.5f, 240, -30, 200, 34);
        AppUi.Label(bonus, Texts.Get("Shop/ad_remover_premium_bonus", "+3,000 gold"), 22, Gold, bold: true, align: TextAnchor.MiddleLeft);
        card.BonusGold = bonus.GameObject;
        var buy = AppUi.At(premium, "Buy", 1f, 0.5f, -105, 0, 180, 76);
        card.BtnPurchase = AppUi.Button(buy, "Gray", "", 24, () => { }, out var price);
        card.TxtPrice = new BgText(price, null);
        card.SoldOut = SoldOutCover(premium);
        w.CtrlNoAdsPremium = card;
        return w;
    }

    // ---- options ----

    public static GuiOption BuildOption(Transform canvas)
    {
        // Builds the options as a column of rows, with the support question, the saving cover and
        // the language choice laid over them.
        var holder = AppUi.Stretch(canvas, "Option");
        holder.GameObject.SetActive(false);
        var w = holder.GameObject.AddComponent<GuiOption>();
        var box = Frame(holder, "Panel", 620, 1100, Texts.Get("Lobby/option_title", "Options"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });

        // The centre of the next row. Row reads it and moves it down by 104 for a height of 96, so
        // the order of the calls decides the places and rows stay 8 apart: -150, -254, -358 and so
        // on.
        float y = -150;
        RectTransform Row(string name, string caption)
        {
            var row = AppUi.At(box, name, 0.5f, 1f, 0, y, 540, 96);
            PanelImage(row, "Blue", Color.FromHex("#3C8DDE"));
            Label(row, "Caption", 0f, 0.5f, 215, 0, 260, 60, caption, 32, Color.White, bold: true, align: TextAnchor.MiddleLeft);
            y -= 104;
            return row;
        }
        // The single wide button at a row's right end. Rows with two buttons call Button
        // themselves, with a width of 120 and centres 130 apart.
        Button RowButton(RectTransform row, string sprite, string label, out Text text)
            => Button(row, "Button", 1f, 0.5f, -110, 0, 190, 76, sprite, label, 28, () => { }, out text);

        var bgm = Row("Music", Texts.Get("Lobby/option_music", "Music"));
        w.BtnBgm = RowButton(bgm, "Green", "", out var bgmText);
        // The image is kept so that its sprite can be swapped between green and gray as the music
        // goes on and off; the sound row works alike.
        w.ImgBgmButton = w.BtnBgm.GameObject.GetComponent<Image>();
        w.BgmButtonSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Green"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
        w.TxtBgm = bgmText;
        Icon(bgm, "Icon", 0f, 0.5f, 45, 0, 56, UiIcon("Music"), Color.White);

        var sfx = Row("Sound", Texts.Get("Lobby/option_sound", "Sound"));
        w.BtnSfx = RowButton(sfx, "Green", "", out var sfxText);
        w.ImgSfxButton = w.BtnSfx.GameObject.GetComponent<Image>();
        w.SfxButtonSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Green"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
        w.TxtSfx = sfxText;
        Icon(sfx, "Icon", 0f, 0.5f, 45, 0, 56, UiIcon("Sound"), Color.White);

        var lang = Row("Language", Texts.Get("Lobby/option_language", "Language"));
        w.BtnLanguage = RowButton(lang, "Orange", "", out var langText);
        w.TxtLanguage = langText;

        var account = Row("Account", Texts.Get("Lobby/option_account", "Account"));
        w.BtnSocialLogin = RowButton(account, "Green", Texts.Get("Lobby/option_login", "Sign in"), out var loginText);
        w.TxtLoginTitle = loginText;

        var cloud = Row("Cloud", Texts.Get("Lobby/option_cloud", "Cloud save"));
        w.BtnCloudSave = Button(cloud, "Save", 1f, 0.5f, -205, 0, 120, 70, "Purple", Texts.Get("Lobby/option_save", "Save"), 26, () => { }, out _);
        w.BtnCloudLoad = Button(cloud, "Load", 1f, 0.5f, -75, 0, 120, 70, "Purple", Texts.Get("Lobby/option_load", "Load"), 26, () => { }, out _);
        // After the Cloud row y already points to the next place, -670, so y + 30 = -640 puts the
        // line right under the row it belongs to.
        w.TxtCloudSaveInfo = Label(box, "CloudInfo", 0.5f, 1f, 0, y + 30, 540, 56, "", 22, AppUi.Ink);
        // Makes room for the line above, which is no row and has not moved y. The Support row
        // therefore stands at -710 instead of -670.
        y -= 40;

        var cs = Row("Support", Texts.Get("Lobby/option_support", "Support"));
        w.BtnCustomerSupport = Button(cs, "Ask", 1f, 0.5f, -205, 0, 120, 70, "Purple", Texts.Get("Lobby/option_support_open", "Ask"), 26, () => { }, out _);
        w.BtnSupport = Button(cs, "Mail", 1f, 0.5f, -75, 0, 120, 70, "Purple", Texts.Get("Lobby/option_mail", "Mail"), 26, () => { }, out _);
        w.TxtPlayFabId = Label(cs, "Id", 0f, 0f, 160, 18, 240, 24, "-", 18, AppUi.Cream);

        var links = Row("Store", Texts.Get("Lobby/option_store", "Store"));
        w.BtnRateUs = Button(links, "Rate", 1f, 0.5f, -205, 0, 120, 70, "Orange", Texts.Get("Lobby/option_rate", "Rate"), 26, () => { }, out _);
        w.BtnMoreGames = Button(links, "More", 1f, 0.5f, -75, 0, 120, 70, "Orange", Texts.Get("Lobby/option_more_games", "Games"), 26, () => { }, out _);

        var gdpr = Row("Privacy", Texts.Get("Lobby/option_privacy", "Privacy"));
        w.BtnGdpr = RowButton(gdpr, "Blue", Texts.Get("Lobby/option_privacy_open", "Review"), out _);
        // The whole row is handed over, not just its button, so that it can be hidden with its
        // caption. As the last row it leaves no gap in the column.
        w.GdprButton = gdpr.GameObject;

        var debug = AppUi.At(box, "Debug", 0f, 0f, 100, 50, 150, 60);
        w.BtnDebug = AppUi.Button(debug, "Gray", "Debug", 26, () => { }, out _);
        // Kept as an object beside the button, so the way to the debug panel can be hidden
        // altogether.
        w.DebugButton = debug.GameObject;
        w.TxtVersion = Label(box, "Version", 1f, 0f, -130, 50, 220, 40, "", 24, AppUi.Ink, align: TextAnchor.MiddleRight);

        // customer-service confirmation
        var csPanel = AppUi.Stretch(box, "CustomerSupport");
        PanelImage(csPanel, "White", AppUi.Cream);
        // As on the booster page, the visible picture takes no taps; this transparent image does,
        // and keeps them from the option rows beneath the question.
        csPanel.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        Label(csPanel, "Text", 0.5f, 0.5f, 0, 120, 520, 200, Texts.Get("Lobby/option_support_question", "Ask customer support about purchases that did not arrive?"), 32, AppUi.Ink);
        w.BtnCustomerSupportConfirm = Button(csPanel, "Confirm", 0.5f, 0.5f, 130, -100, 220, 90, "Green", Texts.Get("Common/ok", "OK"), 34, () => { }, out _);
        w.BtnCustomerSupportCancel = Button(csPanel, "Cancel", 0.5f, 0.5f, -130, -100, 220, 90, "Red", Texts.Get("Common/cancel", "Cancel"), 34, () => { }, out _);
        csPanel.GameObject.SetActive(false);
        w.CustomerSupportPanel = csPanel.GameObject;

        // Lies over the whole options box. It dims the window and, with its raycast left on, holds
        // back taps while it is shown.
        var cover = AppUi.Stretch(panel, "SaveCover");
        AppUi.Image(cover, null, new Color(0, 0, 0, 0.3f));
        cover.GameObject.SetActive(false);
        w.SaveCover = cover.GameObject;

        // Built inside the options panel and last, so it lies over the other parts and disappears
        // along with the options.
        w.CtrlLanguage = BuildLanguageSelection(panel);
        holder.GameObject.SetActive(true);
        return w;
    }

    /// <summary>
    /// Builds the language choice from the list of languages, so a new language gets its line
    /// without a change here. The options' holder is still off at this point; the window goes live
    /// together with it.
    /// </summary>
    private static GuiLanguageSelection BuildLanguageSelection(RectTransform optionPanel)
    {
        var holder = AppUi.Stretch(optionPanel, "LanguageSelection");
        holder.GameObject.SetActive(false);
        var w = holder.GameObject.AddComponent<GuiLanguageSelection>();
        var languages = Engine.Localization.LocalizationManager.Languages;
        // The box grows by 100 for each language: with three of them it is 260 + 300 = 560 high.
        var box = Frame(holder, "Panel", 520, 260 + languages.Count * 100, Texts.Get("Lobby/option_language", "Language"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });
        // The centre is moved down by half the list's height, so its top edge stays at -140 for
        // any number of languages: with three, -290 is the centre of a list 300 high.
        var list = AppUi.At(box, "Languages", 0.5f, 1f, 0, -140 - languages.Count * 50, 440, languages.Count * 100);
        var group = list.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < languages.Count; i++)
        {
            // The line is named after its language's entry in the list, whereas the label below
            // shows the display name.
            var item = AppUi.At(list, languages[i], 0.5f, 1f, 0, -50 - i * 100, 440, 86);
            var t = AppUi.Stretch(item, "Toggle");
            var img = AppUi.Image(t, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
            var toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = img;
            // A shared group ties the toggles together, so that choosing one language releases the
            // one before.
            toggle.Group = group;
            var mark = AppUi.At(t, "Check", 0f, 0.5f, 50, 0, 50, 50);
            var markImg = AppUi.Image(mark, UiIcon("Check"), fallback: Green);
            markImg.RaycastTarget = false;
            // As the toggle's graphic, the check mark is shown and hidden by the toggle itself.
            toggle.Graphic = markImg;
            AppUi.Label(AppUi.Rect(t, "Name", Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-100, 0)), LocalizationManager.DisplayName(languages[i]), 32, Color.White, bold: true);
        }
        w.TrLanguages = list;
        holder.GameObject.SetActive(true);
        return w;
    }

    // ---- debug ----

    public static GuiDebugPanel BuildDebugPanel(Transform canvas)
    {
        // Builds the developer's panel. Its captions are plain strings and not looked up in the
        // texts, and its action buttons are wired here directly to the component's methods.
        var holder = AppUi.Stretch(canvas, "DebugPanel");
        holder.GameObject.SetActive(false);
        var w = holder.GameObject.AddComponent<GuiDebugPanel>();
        var box = Frame(holder, "Panel", 620, 900, "Debug", w.OnClickBackground, out var panel, boxSprite: "Dark");
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });
        w.TxtMaxLevel = Label(box, "MaxLevel", 0.5f, 1f, 0, -120, 540, 40, "", 26, Color.White);
        var field = AppUi.At(box, "Stage", 0.5f, 1f, -90, -190, 300, 76);
        var fieldImg = AppUi.Image(field, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: Color.White);
        var input = field.GameObject.AddComponent<InputField>();
        input.TargetGraphic = fieldImg;
        // Whole numbers of at most five characters, so 99999 is the largest stage that can be
        // typed.
        input.ContentType = ContentType.IntegerNumber;
        input.CharacterLimit = 5;
        input.TextComponent = AppUi.Label(AppUi.Stretch(field, "Text"), "", 36, AppUi.Ink, bold: true);
        w.InputStage = input;
        Button(box, "Go", 0.5f, 1f, 150, -190, 160, 76, "Green", "Go", 34, () => w.OnClickStage(), out _);
        // The position in this array is what OnClickHeartEvent receives, so the order must match
        // the cases it tells apart.
        string[] events = { "Hearts 1 min", "Hearts 1 h", "Hearts 1 day", "Hearts off" };
        for (int i = 0; i < events.Length; i++)
        {
            // A lambda captures the variable, not its value, and a for loop has a single i.
            // Without the copy each button would send the final value, 4.
            int index = i;
            // Fills two columns row by row: an even i goes left and an odd one right, and i / 2
            // drops the remainder. For i = 3 that gives x = 135 and y = -300 - 1 * 100 = -400.
            Button(box, "Heart" + i, 0.5f, 1f, i % 2 == 0 ? -135 : 135, -300 - i / 2 * 100, 250, 84, "Red", events[i], 28, () => w.OnClickHeartEvent(index), out _);
        }
        // The amount in the caption is read from the panel's class, so the button names the figure
        // defined there.
        Button(box, "Gold", 0.5f, 1f, -135, -500, 250, 84, "Yellow", "Gold +" + GuiDebugPanel.GoldCheatAmount, 28, w.OnClickGold, out _);
        Button(box, "PlayLog", 0.5f, 1f, 135, -500, 250, 84, "Blue", "Play log", 28, w.OnClickPlayLog, out _);
        Button(box, "ClearLog", 0.5f, 1f, 0, -600, 250, 84, "Purple", "Clear log", 28, w.OnClickClearPlayLog, out _);
        for (int n = 1; n <= GuiDebugPanel.EventGames; n++)
        {
            // Copied for the same reason as the index above; numbers start at 1 here, not at 0.
            int number = n;
            // Centred on the second button: n = 1, 2, 3 give x = -185, 0, 185. A fourth would be
            // centred at 370, outside the box, which reaches 310 from its middle.
            Button(box, "Event" + n, 0.5f, 1f, (n - 2) * 185, -700, 170, 84, "Orange", "Event " + n, 28, () => w.OnClickEventGame(number), out _);
        }
        w.TxtMessage = Label(box, "Message", 0.5f, 0f, 0, 60, 540, 50, "", 28, Gold, bold: true);
        holder.GameObject.SetActive(true);
        return w;
    }
}
