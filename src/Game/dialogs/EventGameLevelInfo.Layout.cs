/*
 * Builds the stage dialog's widget tree in code and stores the parts that change later in the
 * component's public fields. Create makes the shell, one layout per mode, the booster row, the
 * start button and the booster help page, then has the component index the layouts. Buttons made
 * here get empty callbacks; Bind adds the working listeners to those kept in fields.
 */
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;
using static Brindlemoor.StageDialogParts;

namespace Brindlemoor;

public sealed partial class EventGameLevelInfo
{
    /// <summary>Builds the stage dialog of the current event step over the event window's <paramref name="panel"/>; hidden at first.</summary>
    public static EventGameLevelInfo Create(RectTransform panel, out Button close)
    {
        var holder = WindowShell.Overlay(panel, "LevelInfo", 620, 900, Texts.Term("Lobby/eventgame_step", "Step"), 440, out var box);
        var ctrl = holder.GameObject.AddComponent<EventGameLevelInfo>();
        close = WindowShell.CloseButton(box);

        var layouts = AppUi.Stretch(box, "Events");
        ctrl.TrEvents = layouts;
        // The layouts are named "1" and "2" because InitializeEventGuis parses a child's name to
        // get its mode. Both start hidden, and UpdateInformation shows the one that matches the
        // event record.
        for (int mode = 1; mode <= 2; mode++)
        {
            var layout = AppUi.Stretch(layouts, mode.ToString());
            var badge = AppUi.At(layout, "Stage Number", 0.5f, 1f, 0, -140, 150, 84);
            PanelImage(badge, "Dark", AppUi.Ink);
            Label(badge, "Number", 0.5f, 0.5f, 0, 0, 140, 76, "1", 56, Color.White, bold: true);
            Label(layout, "GoalsHeading", 0.5f, 1f, 0, -225, 560, 44, Texts.Term("Lobby/level_goals", "Goals"), 30, AppUi.Ink, bold: true);
            GoalSlots(layout, "Objectives", -320);
            layout.GameObject.SetActive(false);
        }
        ctrl.GoalSlotSprite = GoalSlotSprites();

        // Only layout "2" holds the turn counter, so the counter shows and hides with it. The loop
        // above must have created that layout, or this lookup finds nothing.
        var turns = AppUi.At(layouts.GameObject.Find("2")!.RectTransform!, "Turns", 0.5f, 1f, 0, -425, 360, 56);
        PanelImage(turns, "Dark", AppUi.Ink);
        Label(turns, "Caption", 0f, 0.5f, 110, 0, 200, 48, Texts.Term("Lobby/eventstage2_turns_left", "Turns left"), 26, Color.White, align: TextAnchor.MiddleLeft);
        ctrl.Txt100TurnCount = Label(turns, "Count", 1f, 0.5f, -50, 0, 90, 48, "0", 32, Gold, bold: true);

        Label(box, "BoostersHeading", 0.5f, 1f, 0, -510, 560, 44, Texts.Term("Lobby/level_boosters", "Boosters"), 30, AppUi.Ink, bold: true);
        var infoButton = AppUi.At(box, "BoosterInfoButton", 0.5f, 1f, 150, -510, 54, 54);
        ctrl.BtnItemInfo = AppUi.Button(infoButton, "Blue", "?", 32, () => { }, out _);
        var boosters = BoosterRow(box, -620);
        ctrl.CtrlBoosterItemSelector = boosters.GameObject.AddComponent<BoosterItemSelector>();

        var start = AppUi.At(box, "Start", 0.5f, 0f, 0, 100, 420, 124);
        ctrl.BtnStart = AppUi.Button(start, "Green", Texts.Term("Lobby/level_start", "Start"), 52, () => { }, out _);

        ctrl.ItemInfoDialogue = BoosterInfoPage(box, out var infoClose);
        ctrl.BtnItemInfoClose = infoClose;
        // Must come after TrEvents is set and the goal slots are built, since the scan runs once
        // and would miss later additions.
        ctrl.InitializeEventGuis();
        return ctrl;
    }
}
