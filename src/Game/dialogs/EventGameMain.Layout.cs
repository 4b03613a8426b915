/*
 * Builds the main event panel for one mode in code and stores its changing parts in the
 * component's fields. Create picks the component class by mode, lays out the goal figure area,
 * timer, step path and buttons, and adds the turn pool with its final question for mode 2 only.
 * Later siblings lie over earlier ones, so the order of building matters: the info bubble comes
 * late and the final question is moved to the end. CollectEntries runs once the step entries
 * exist.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public partial class EventGameMain
{
    /// <summary>
    /// The path is 600 wide and each step takes 120, so 5 steps fill it exactly; a different count
    /// needs a new width or spacing. The last step also gets its own slot colour.
    /// </summary>
    private const int Steps = 5;

    /// <summary>Builds the main panel of event mode <paramref name="mode"/> (2: with the turn pool), named by its number.</summary>
    public static EventGameMain Create(RectTransform parent, int mode)
    {
        var rt = AppUi.Stretch(parent, mode.ToString());
        // Mode 2 gets the derived class, and any other number the base class. The type checks
        // further down rely on this choice to add the turn widgets.
        EventGameMain main = mode == 2 ? rt.GameObject.AddComponent<EventGameMain100Turn>() : rt.GameObject.AddComponent<EventGameMain>();

        var animals = AppUi.At(rt, "GoalAnimals", 0.5f, 1f, 0, -255, 280, 280);
        main.TrGoalAnimals = animals;
        // Passed as a delegate, so a figure can be created later, when the event's photo name is
        // known.
        main.GoalAnimalFactory = GoalAnimal;

        var timer = AppUi.At(rt, "Timer", 0.5f, 1f, 0, -435, 380, 56);
        PanelImage(timer, "Dark", AppUi.Ink);
        Label(timer, "Caption", 0f, 0.5f, 95, 0, 170, 48, Texts.Term("Lobby/eventgame_time_left", "Time left"), 24, Color.White, align: TextAnchor.MiddleLeft);
        main.TxtTimer = Label(timer, "Time", 1f, 0.5f, -90, 0, 170, 48, "-", 30, Gold, bold: true, align: TextAnchor.MiddleRight);

        var path = AppUi.At(rt, "Entries", 0.5f, 1f, 0, -565, 600, 130);
        for (int step = 1; step <= Steps; step++) StageEntry(path, mode, step);
        main.TrEntries = path;

        var info = AppUi.At(rt, "InfoButton", 0f, 1f, 60, -130, 64, 64);
        main.BtnInfo = AppUi.Button(info, "Blue", "?", 36, () => { }, out _);

        // Sets FinalDialogue, so it has to run before that object is moved to the end of the
        // siblings below.
        if (main is EventGameMain100Turn turns) TurnPool(rt, turns);

        var play = AppUi.At(rt, "Play", 0.5f, 0f, 0, 100, 420, 124);
        main.BtnPlay = AppUi.Button(play, "Green", Texts.Term("Lobby/eventgame_play", "Play"), 52, () => { }, out _);

        // The bubble is laid last so it lies over the panel's other parts.
        var bubble = AppUi.At(rt, "InfoBubble", 0.5f, 1f, 0, -250, 560, 260);
        PanelImage(bubble, "Dark", AppUi.Ink);
        // The text key carries the mode, for example "Lobby/eventgame_info_2" for mode 2, so a new
        // mode needs a term of its own; the fallback is empty.
        var text = Label(bubble, "Text", 0.5f, 0.5f, 0, 0, 520, 230, Texts.Term($"Lobby/eventgame_info_{mode}", ""), 26, Color.White, align: TextAnchor.MiddleCenter);
        text.BestFitMinSize = 16;
        bubble.GameObject.SetActive(false);
        main.InfoBubble = bubble.GameObject;
        // the final question covers the whole panel, its play button included
        if (main is EventGameMain100Turn withTurns) withTurns.FinalDialogue?.Transform.SetAsLastSibling();
        // Called last because the step entries and TrEntries must be in place by then.
        main.CollectEntries();
        return main;
    }

    /// <summary>The figure of an event's animal, named by its photo.</summary>
    private static GameObject GoalAnimal(Transform parent, string photo)
    {
        var figure = AppUi.Stretch(parent, photo);
        // If no icon is found the image falls back to the muted colour, so the figure still gets a
        // visible area.
        var img = AppUi.Image(figure, EventAnimalIcon(photo), fallback: Muted);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return figure.GameObject;
    }

    /// <summary>
    /// Asks the resource manager first; if there is no manager or it returns null, the sprite is
    /// looked up by the same name in the art folder. The result can still be null.
    /// </summary>
    private static Sprite? EventAnimalIcon(string photo)
        => ResourceManager.InstanceOrNull?.GetEventAnimalIcon(photo) ?? AppUi.Sprite(ArtPaths.EventAnimalIcons, photo);

    /// <summary>Step <paramref name="step"/> of the path: its slot and number, a ring while it is the current one, and its gift.</summary>
    private static void StageEntry(RectTransform path, int mode, int step)
    {
        // Steps sit 120 apart from x = 60: step 1 at 60, step 3 at 300, step 5 at 540. Slots 104
        // wide leave gaps of 16.
        var rt = AppUi.At(path, "Step" + step, 0f, 0.5f, 60 + (step - 1) * 120, 0, 104, 104);
        var entry = rt.GameObject.AddComponent<EventGameStageEntry>();
        entry.Mode = mode;
        entry.StageNumber = step;
        // Created before the slot so that it lies behind it. At 122 against 104, it shows as a rim
        // of 9 on each side.
        var current = AppUi.At(rt, "Current", 0.5f, 0.5f, 0, 0, 122, 122);
        AppUi.Image(current, AppUi.Sprite(ArtPaths.Buttons, "Yellow"), sliced: true, fallback: Gold).RaycastTarget = false;
        current.GameObject.SetActive(false);
        entry.Current = current.GameObject;
        var slot = AppUi.At(rt, "Slot", 0.5f, 0.5f, 0, 0, 104, 104);
        entry.ImgSlot = PanelImage(slot, step == Steps ? "Pink" : "Blue", Color.FromHex("#3C8DDE"));
        // Pairs the step's coloured sprite with the dark one. The first must use the same colour
        // choice as ImgSlot above, or the slot would change colour when the pair is applied.
        entry.SlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, step == Steps ? "Pink" : "Blue"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
        var number = Label(rt, "Number", 0.5f, 0.5f, 0, 4, 90, 70, step.ToString(), 48, Color.White, bold: true);
        entry.TxtNumber = new BgText(number, null);
        var reward = AppUi.At(rt, "Reward", 0.5f, 0f, 0, -24, 54, 54);
        var gift = AppUi.Image(reward, UiIcon("Gift"), fallback: Gold);
        gift.PreserveAspect = true;
        // Keeps the gift from catching clicks, so they reach whatever lies beneath it.
        gift.RaycastTarget = false;
        entry.RewardIcon = reward.GameObject;
    }

    /// <summary>Mode 2's turn pool, its purchase and retire buttons, and the question shown when no turns are left.</summary>
    private static void TurnPool(RectTransform rt, EventGameMain100Turn turns)
    {
        var pool = AppUi.At(rt, "Turns", 0.5f, 1f, 0, -705, 420, 60);
        PanelImage(pool, "White", AppUi.Cream);
        turns.TxtTurn = Label(pool, "Count", 0.5f, 0.5f, 0, 0, 400, 52, "", 32, AppUi.Ink, bold: true);

        var buy = AppUi.At(rt, "BuyTurns", 0.5f, 1f, 140, -810, 260, 110);
        // The button's own caption stays empty because the count and the price have separate
        // labels, which can then be updated on their own.
        turns.BtnPurchaseTurn = AppUi.Button(buy, "Orange", "", 26, () => { }, out var buyCaption);
        buyCaption.Value = "";
        turns.TxtTurnPurchaseCount = Label(buy, "Count", 0.5f, 1f, 0, -32, 220, 44, "+0", 34, Color.White, bold: true);
        Icon(buy, "Gold", 0.5f, 0f, -40, 30, 38, CommonIcon(1), Gold);
        turns.TxtTurnPurchasePrice = Label(buy, "Price", 0.5f, 0f, 30, 30, 110, 40, "0", 28, Color.White, bold: true, align: TextAnchor.MiddleLeft);

        // Mirrors the purchase button: offsets of -140 and 140 with widths of 260 leave a gap of
        // 20 between the two.
        var retire = AppUi.At(rt, "Retire", 0.5f, 1f, -140, -810, 260, 110);
        turns.BtnRetire = AppUi.Button(retire, "Red", Texts.Term("Lobby/eventgame_retire", "Start over"), 30, () => { }, out _);

        var final = AppUi.Stretch(rt, "FinalDialogue");
        // Has no sprite, only a dark colour at 70% opacity stretched over the panel, so the panel
        // stays dimly visible behind the box.
        AppUi.Image(final, null, new Color(0.08f, 0.05f, 0.14f, 0.7f));
        var fbox = AppUi.At(final, "Box", 0.5f, 0.5f, 0, 0, 580, 520);
        PanelImage(fbox, "White", AppUi.Cream);
        // The component sits on the full-size backdrop and not on the box, so hiding its object
        // hides the backdrop and the question together.
        var ctrl = final.GameObject.AddComponent<EventGameMode2FinalDialogue>();
        Label(fbox, "Text", 0.5f, 1f, 0, -130, 520, 180, Texts.Term("Lobby/eventgame_final", "No turns left!"), 32, AppUi.Ink, bold: true);
        var fbuy = AppUi.At(fbox, "BuyTurns", 0.5f, 0f, 135, 110, 250, 120);
        ctrl.BtnPurchaseTurn = AppUi.Button(fbuy, "Orange", "", 26, () => { }, out var fcap);
        fcap.Value = "";
        ctrl.TxtTurnCount = Label(fbuy, "Count", 0.5f, 1f, 0, -34, 220, 44, "+0", 34, Color.White, bold: true);
        Icon(fbuy, "Gold", 0.5f, 0f, -40, 32, 38, CommonIcon(1), Gold);
        ctrl.TxtTurnPrice = Label(fbuy, "Price", 0.5f, 0f, 30, 32, 110, 40, "0", 28, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        var fretire = AppUi.At(fbox, "Retire", 0.5f, 0f, -135, 110, 250, 120);
        ctrl.BtnRetire = AppUi.Button(fretire, "Red", Texts.Term("Lobby/eventgame_retire", "Start over"), 30, () => { }, out _);
        // Gives the question a reference back to its panel, while the last two lines of this
        // method give the panel the question's object and component. Both directions must be set.
        ctrl.CtrlParent = turns;
        final.GameObject.SetActive(false);
        turns.FinalDialogue = final.GameObject;
        turns.CtrlFinalDialogue = ctrl;
    }
}
