/*
 * Assembles the event-game window in code and hands its pieces to the controllers that run it.
 * Build creates the GuiEventGame, lays the two mode panels and the stage dialog, then adds the
 * retire question; the builders create child objects and store them in their controller's public
 * fields. Order matters: InitializeEventGuis closes the stage dialog's wiring and InitializeEvents
 * the window's, so the fields are filled before those calls. Buttons in the mode panels start with
 * empty actions, as EventGameMain.Bind adds their listeners later. Counts, prices and times laid
 * there are starting values that UpdateInformation replaces.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

/// <summary>
/// Builds the event-game window: a main panel per event mode (step path, goal animal, time left, turn pool),
/// the stage dialog of the current step with its booster row, and the retire question shown over a stage.
/// </summary>
public static class EventGameWindows
{
    /// <summary>
    /// Sets both the number of slots in the path and which slot gets the pink final look. The path
    /// is laid out for five: a sixth slot would be centred at 60 + 5 * 120 = 660, beyond the
    /// 600-wide row.
    /// </summary>
    public const int Steps = 5;

    public static GuiEventGame Build(Transform canvas)
    {
        var holder = AppUi.Stretch(canvas, "EventGame");
        // The holder stays inactive while its parts are built and wired, and turns active again
        // once InitializeEvents has run.
        holder.GameObject.SetActive(false);
        // Added before the frame, because Frame needs w.OnClickBackground as its background
        // action.
        var w = holder.GameObject.AddComponent<GuiEventGame>();
        var box = Frame(holder, "Panel", 660, 1080, Texts.Get("Lobby/eventgame_title", "Event"), w.OnClickBackground, out var panel);
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box, () => { });

        var modes = AppUi.Stretch(box, "Events");
        w.TrEvents = modes;
        BuildModePanel(modes, 1);
        BuildModePanel(modes, 2);

        // Hung on the panel rather than on the box, so its dimming layer stretches over the panel
        // and not just over the box's content.
        var levelInfo = BuildLevelInfo(panel, out var ctrlLevelInfo, out var closeLevelInfo);
        w.LevelInfoDialogue = levelInfo.GameObject;
        w.CtrlLevelInfo = ctrlLevelInfo;
        // The close button is handed to the window, not to the stage dialog's own controller,
        // although it sits in that dialog's box.
        w.BtnCloseLevelInfo = closeLevelInfo;

        // Must stay the last builder: it ends with w.InitializeEvents(), which needs the panel,
        // mode and stage dialog fields set above. The question hangs on the holder, so showing it
        // does not depend on w.Panel being active.
        BuildRetireDialogue(holder, w);
        holder.GameObject.SetActive(true);
        return w;
    }

    // ---- the mode panels ----

    private static void BuildModePanel(RectTransform parent, int mode)
    {
        // The panel is named by its mode number, "1" or "2", the same naming the stage dialog's
        // layouts use.
        var rt = AppUi.Stretch(parent, mode.ToString());
        // Mode 2 gets the subclass with the turn pool. The type checks further down rely on this
        // choice instead of testing the mode again.
        EventGameMain main = mode == 2 ? rt.GameObject.AddComponent<EventGameMain100Turn>() : rt.GameObject.AddComponent<EventGameMain>();

        var animals = AppUi.At(rt, "GoalAnimals", 0.5f, 1f, 0, -255, 280, 280);
        main.TrGoalAnimals = animals;
        // SelectGoalAnimal calls this when no child carries the event's photo name yet, so figures
        // are made on demand and found again by name afterwards.
        main.GoalAnimalFactory = GoalAnimal;

        var timer = AppUi.At(rt, "Timer", 0.5f, 1f, 0, -435, 380, 56);
        PanelImage(timer, "Dark", AppUi.Ink);
        Label(timer, "Caption", 0f, 0.5f, 95, 0, 170, 48, Texts.Get("Lobby/eventgame_time_left", "Time left"), 24, Color.White, align: TextAnchor.MiddleLeft);
        main.TxtTimer = Label(timer, "Time", 1f, 0.5f, -90, 0, 170, 48, "-", 30, Gold, bold: true, align: TextAnchor.MiddleRight);

        var path = AppUi.At(rt, "Entries", 0.5f, 1f, 0, -565, 600, 130);
        for (int step = 1; step <= Steps; step++) BuildStageEntry(path, mode, step);
        // Assigned after the steps exist. CollectEntries gathers the children once, on its first
        // call with TrEntries set, and would miss any step added later.
        main.TrEntries = path;

        var info = AppUi.At(rt, "InfoButton", 0f, 1f, 60, -130, 64, 64);
        // The empty action is filled in by EventGameMain.StartUp, which runs once. The button has
        // to be in its field before Bind, or it never gets its listener.
        main.BtnInfo = AppUi.Button(info, "Blue", "?", 36, () => { }, out _);

        if (main is EventGameMain100Turn turns) BuildTurnPool(rt, turns);

        var play = AppUi.At(rt, "Play", 0.5f, 0f, 0, 100, 420, 124);
        main.BtnPlay = AppUi.Button(play, "Green", Texts.Get("Lobby/eventgame_play", "Play"), 52, () => { }, out _);

        // The bubble is laid last so it lies over the panel's other parts.
        var bubble = AppUi.At(rt, "InfoBubble", 0.5f, 1f, 0, -250, 560, 260);
        PanelImage(bubble, "Dark", AppUi.Ink);
        var text = Label(bubble, "Text", 0.5f, 0.5f, 0, 0, 520, 230, Texts.Get($"Lobby/eventgame_info_{mode}", ""), 26, Color.White, align: TextAnchor.MiddleCenter);
        text.BestFitMinSize = 16;
        // Starts hidden, since OnClickInfo ignores a click while the bubble is active.
        bubble.GameObject.SetActive(false);
        main.InfoBubble = bubble.GameObject;
        // the final question covers the whole panel, its play button included
        if (main is EventGameMain100Turn withTurns) withTurns.FinalDialogue?.Transform.SetAsLastSibling();
        // Fills StageEntries during the build, so the list is ready before the first
        // UpdateInformation; later calls return at once.
        main.CollectEntries();
    }

    /// <summary>The figure of an event's animal, named by its photo.</summary>
    private static GameObject GoalAnimal(Transform parent, string photo)
    {
        // The object's name must equal the photo: SelectGoalAnimal shows the child whose name
        // matches and hides the others.
        var figure = AppUi.Stretch(parent, photo);
        var img = AppUi.Image(figure, EventAnimalIcon(photo), fallback: Muted);
        img.PreserveAspect = true;
        // The figure is decoration and must not catch clicks meant for the controls around it.
        img.RaycastTarget = false;
        return figure.GameObject;
    }

    /// <summary>
    /// Prefers the resource manager's icon and turns to the art folder when the manager is missing
    /// or has none. The result may still be null, in which case the caller's fallback colour
    /// applies.
    /// </summary>
    private static Sprite? EventAnimalIcon(string photo)
        => ResourceManager.InstanceOrNull?.GetEventAnimalIcon(photo) ?? AppUi.Sprite(ArtPaths.EventAnimalIcons, photo);

    /// <summary>
    /// Builds one slot whose state EventGameStageEntry.UpdateInformation sets later. With
    /// CurrentStage 3 and StageRecord 2, for example, steps 1 and 2 turn dark, step 3 gets the
    /// highlight, and steps 3 to 5 keep their gift.
    /// </summary>
    private static void BuildStageEntry(RectTransform path, int mode, int step)
    {
        // Centres lie at 60, 180, 300, 420 and 540, so 104-wide slots leave gaps of 16 and the row
        // sits evenly in its 600 width.
        var rt = AppUi.At(path, "Step" + step, 0f, 0.5f, 60 + (step - 1) * 120, 0, 104, 104);
        var entry = rt.GameObject.AddComponent<EventGameStageEntry>();
        // An entry skips its update when the active event's record has another mode, so a wrong
        // value here would leave the slot in its starting state.
        entry.Mode = mode;
        entry.StageNumber = step;
        // Laid before the slot so that it is drawn behind it; at 122 against 104 it shows as a rim
        // of 9 on each side.
        var current = AppUi.At(rt, "Current", 0.5f, 0.5f, 0, 0, 122, 122);
        AppUi.Image(current, AppUi.Sprite(ArtPaths.Buttons, "Yellow"), sliced: true, fallback: Gold).RaycastTarget = false;
        current.GameObject.SetActive(false);
        entry.Current = current.GameObject;
        var slot = AppUi.At(rt, "Slot", 0.5f, 0.5f, 0, 0, 104, 104);
        entry.ImgSlot = PanelImage(slot, step == Steps ? "Pink" : "Blue", Color.FromHex("#3C8DDE"));
        // The first sprite repeats the slot's starting look and the second, dark one is for passed
        // steps. Keep the colour choice in step with the line above, or the slot changes colour on
        // its first update.
        entry.SlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, step == Steps ? "Pink" : "Blue"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
        var number = Label(rt, "Number", 0.5f, 0.5f, 0, 4, 90, 70, step.ToString(), 48, Color.White, bold: true);
        entry.TxtNumber = new BgText(number, null);
        var reward = AppUi.At(rt, "Reward", 0.5f, 0f, 0, -24, 54, 54);
        var gift = AppUi.Image(reward, UiIcon("Gift"), fallback: Gold);
        gift.PreserveAspect = true;
        gift.RaycastTarget = false;
        entry.RewardIcon = reward.GameObject;
    }

    private static void BuildTurnPool(RectTransform rt, EventGameMain100Turn turns)
    {
        var pool = AppUi.At(rt, "Turns", 0.5f, 1f, 0, -705, 420, 60);
        PanelImage(pool, "White", AppUi.Cream);
        // Stays empty until UpdateInformation finds an active event and writes the turns left.
        turns.TxtTurn = Label(pool, "Count", 0.5f, 0.5f, 0, 0, 400, 52, "", 32, AppUi.Ink, bold: true);

        var buy = AppUi.At(rt, "BuyTurns", 0.5f, 1f, 140, -810, 260, 110);
        turns.BtnPurchaseTurn = AppUi.Button(buy, "Orange", "", 26, () => { }, out var buyCaption);
        // The button's own caption is kept blank because count and price are separate labels.
        // ShowTurnOffer writes them as "+count" and the gold price, or "-" in both when no package
        // is on offer.
        buyCaption.Value = "";
        turns.TxtTurnPurchaseCount = Label(buy, "Count", 0.5f, 1f, 0, -32, 220, 44, "+0", 34, Color.White, bold: true);
        Icon(buy, "Gold", 0.5f, 0f, -40, 30, 38, CommonIcon(1), Gold);
        turns.TxtTurnPurchasePrice = Label(buy, "Price", 0.5f, 0f, 30, 30, 110, 40, "0", 28, Color.White, bold: true, align: TextAnchor.MiddleLeft);

        var retire = AppUi.At(rt, "Retire", 0.5f, 1f, -140, -810, 260, 110);
        turns.BtnRetire = AppUi.Button(retire, "Red", Texts.Get("Lobby/eventgame_retire", "Start over"), 30, () => { }, out _);

        // Created before the play button and the bubble, so BuildModePanel later moves it to the
        // last place among its siblings to cover them.
        var final = AppUi.Stretch(rt, "FinalDialogue");
        AppUi.Image(final, null, new Color(0.08f, 0.05f, 0.14f, 0.7f));
        var fbox = AppUi.At(final, "Box", 0.5f, 0.5f, 0, 0, 580, 520);
        PanelImage(fbox, "White", AppUi.Cream);
        // The controller sits on the object that is hidden below. ProcessFinalDialogue shows that
        // object and calls UpdateInformation, which binds the buttons itself and so need not wait
        // for Start.
        var ctrl = final.GameObject.AddComponent<EventGameMode2FinalDialogue>();
        Label(fbox, "Text", 0.5f, 1f, 0, -130, 520, 180, Texts.Get("Lobby/eventgame_final", "No turns left!"), 32, AppUi.Ink, bold: true);
        var fbuy = AppUi.At(fbox, "BuyTurns", 0.5f, 0f, 135, 110, 250, 120);
        ctrl.BtnPurchaseTurn = AppUi.Button(fbuy, "Orange", "", 26, () => { }, out var fcap);
        fcap.Value = "";
        ctrl.TxtTurnCount = Label(fbuy, "Count", 0.5f, 1f, 0, -34, 220, 44, "+0", 34, Color.White, bold: true);
        Icon(fbuy, "Gold", 0.5f, 0f, -40, 32, 38, CommonIcon(1), Gold);
        ctrl.TxtTurnPrice = Label(fbuy, "Price", 0.5f, 0f, 30, 32, 110, 40, "0", 28, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var fretire = AppUi.At(fbox, "Retire", 0.5f, 0f, -135, 110, 250, 120);
        ctrl.BtnRetire = AppUi.Button(fretire, "Red", Texts.Get("Lobby/eventgame_retire", "Start over"), 30, () => { }, out _);
        // After a successful purchase or retire the dialog reports to this parent, which hides it
        // and refreshes the panel. Without the link the request would still go through, but the
        // dialog would stay open.
        ctrl.CtrlParent = turns;
        final.GameObject.SetActive(false);
        turns.FinalDialogue = final.GameObject;
        turns.CtrlFinalDialogue = ctrl;
    }

    // ---- the stage dialog of the current step ----

    private static RectTransform BuildLevelInfo(RectTransform panel, out EventGameLevelInfo ctrl, out Button close)
    {
        var holder = AppUi.Stretch(panel, "LevelInfo");
        var dim = AppUi.Image(holder, null, Dim);
        // Lets the dimming layer catch clicks, so they do not reach the mode panel underneath.
        dim.RaycastTarget = true;
        ctrl = holder.GameObject.AddComponent<EventGameLevelInfo>();
        var box = AppUi.At(holder, "Box", 0.5f, 0.5f, 0, 0, 620, 900);
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: AppUi.Cream);
        var header = AppUi.Rect(box, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(440, 86));
        AppUi.Image(header, AppUi.Sprite(ArtPaths.Panels, "Header"), sliced: true, fallback: Color.FromHex("#F29A2E"));
        Title(header, Texts.Get("Lobby/eventgame_step", "Step"));
        close = CloseButton(box, () => { });

        var layouts = AppUi.Stretch(box, "Events");
        ctrl.TrEvents = layouts;
        // Lays one layout per mode, both hidden. The badge and the goal slots are not stored in
        // fields here; the controller receives just their root, TrEvents.
        for (int mode = 1; mode <= 2; mode++)
        {
            var layout = AppUi.Stretch(layouts, mode.ToString());
            var badge = AppUi.At(layout, "Stage Number", 0.5f, 1f, 0, -140, 150, 84);
            PanelImage(badge, "Dark", AppUi.Ink);
            Label(badge, "Number", 0.5f, 0.5f, 0, 0, 140, 76, "1", 56, Color.White, bold: true);
            Label(layout, "GoalsHeading", 0.5f, 1f, 0, -225, 560, 44, Texts.Get("Lobby/level_goals", "Goals"), 30, AppUi.Ink, bold: true);
            DialogWindows.GoalSlots(layout, "Objectives", -320);
            layout.GameObject.SetActive(false);
        }
        ctrl.GoalSlotSprite = DialogWindows.GoalSlotSprites();

        // The turn count belongs to mode 2 alone. The lookup relies on the loop above having named
        // a layout "2"; a renamed layout would make this line fail.
        var turns = AppUi.At(layouts.GameObject.Find("2")!.RectTransform!, "Turns", 0.5f, 1f, 0, -425, 360, 56);
        PanelImage(turns, "Dark", AppUi.Ink);
        Label(turns, "Caption", 0f, 0.5f, 110, 0, 200, 48, Texts.Get("Lobby/eventstage2_turns_left", "Turns left"), 26, Color.White, align: TextAnchor.MiddleLeft);
        ctrl.Txt100TurnCount = Label(turns, "Count", 1f, 0.5f, -50, 0, 90, 48, "0", 32, Gold, bold: true);

        Label(box, "BoostersHeading", 0.5f, 1f, 0, -510, 560, 44, Texts.Get("Lobby/level_boosters", "Boosters"), 30, AppUi.Ink, bold: true);
        var infoButton = AppUi.At(box, "BoosterInfoButton", 0.5f, 1f, 150, -510, 54, 54);
        ctrl.BtnItemInfo = AppUi.Button(infoButton, "Blue", "?", 32, () => { }, out _);
        var boosters = AppUi.At(box, "Boosters", 0.5f, 1f, 0, -620, 580, 140);
        for (int i = 0; i < DialogWindows.BoosterTypes.Length; i++) DialogWindows.BuildBoosterSlot(boosters, i, DialogWindows.BoosterTypes[i]);
        // Added once the booster slots are in place as children of the same object.
        ctrl.CtrlBoosterItemSelector = boosters.GameObject.AddComponent<BoosterItemSelector>();

        var start = AppUi.At(box, "Start", 0.5f, 0f, 0, 100, 420, 124);
        ctrl.BtnStart = AppUi.Button(start, "Green", Texts.Get("Lobby/level_start", "Start"), 52, () => { }, out _);

        ctrl.ItemInfoDialogue = DialogWindows.BoosterInfoPage(box, out var infoClose);
        ctrl.BtnItemInfoClose = infoClose;
        // Runs after the fields above are set, but before Build stores this controller in the
        // window, so it cannot count on GuiEventGame.CtrlLevelInfo.
        ctrl.InitializeEventGuis();
        holder.GameObject.SetActive(false);
        return holder;
    }

    // ---- the retire question over an event stage ----

    private static void BuildRetireDialogue(RectTransform holder, GuiEventGame w)
    {
        var root = AppUi.Stretch(holder, "RetireDialogue");
        AppUi.Image(root, null, Dim);
        var box = AppUi.At(root, "Box", 0.5f, 0.5f, 0, 0, 600, 600);
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: AppUi.Cream);
        var header = AppUi.Rect(box, "Header", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(430, 86));
        AppUi.Image(header, AppUi.Sprite(ArtPaths.Panels, "Header"), sliced: true, fallback: Color.FromHex("#F29A2E"));
        Title(header, Texts.Get("InGame/esc_eventstage_title", "Event stage"));
        w.BtnCloseRetire = CloseButton(box, () => { });

        // Holds one text block per mode, named "1" and "2" and both hidden: the first shows a gold
        // price, the second a turn count. The two buttons below lie outside the variants and are
        // shared by them.
        var variants = AppUi.Stretch(box, "Variants");
        w.TrRetireDialogues = variants;
        var one = AppUi.Stretch(variants, "1");
        Label(one, "Text", 0.5f, 1f, 0, -170, 520, 110, Texts.Get("InGame/esc_eventstage1_restart", "Play this step again for gold, or give up and start over from step 1."), 28, AppUi.Ink);
        var price = AppUi.At(one, "Price", 0.5f, 1f, 0, -290, 240, 64);
        PanelImage(price, "Dark", AppUi.Ink);
        Icon(price, "Gold", 0f, 0.5f, 44, 0, 44, CommonIcon(1), Gold);
        w.TxtMode1RestartPrice = Label(price, "Value", 0.5f, 0.5f, 24, 0, 150, 54, "0", 34, Gold, bold: true);
        one.GameObject.SetActive(false);

        var two = AppUi.Stretch(variants, "2");
        Label(two, "Text", 0.5f, 1f, 0, -170, 520, 110, Texts.Get("InGame/esc_eventstage2_restart", "Play this step again for turns, or give up and start over from step 1."), 28, AppUi.Ink);
        w.TxtMode2TurnCount = Label(two, "Turns", 0.5f, 1f, 0, -290, 520, 64, "", 32, AppUi.Ink, bold: true);
        two.GameObject.SetActive(false);

        var retire = AppUi.At(box, "Retire", 0.5f, 0f, -135, 100, 240, 110);
        w.BtnRetire = AppUi.Button(retire, "Red", Texts.Get("InGame/esc_eventstage_retire", "Give up"), 36, () => { }, out _);
        var retry = AppUi.At(box, "Retry", 0.5f, 0f, 135, 100, 240, 110);
        w.BtnRetry = AppUi.Button(retry, "Green", Texts.Get("InGame/esc_eventstage_retry", "Retry"), 36, () => { }, out _);
        root.GameObject.SetActive(false);
        w.RetireDialogueObject = root.GameObject;
        // Comes last because the window's fields, including those set in Build, are filled by now.
        // A new control that InitializeEvents is to use must be assigned before this call.
        w.InitializeEvents();
    }
}
