using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

/// <summary>The parts both stage dialogs are built of: a normal stage's (<see cref="GuiLevelInfo"/>) and an event step's (<see cref="EventGameLevelInfo"/>).</summary>
public static class StageDialogParts
{
    /// <summary>The boosters a stage dialog offers, in the order of its slots.</summary>
    public static readonly InGameItemType[] BoosterTypes =
        { InGameItemType.Booster_Bomb, InGameItemType.Booster_MirrorBall, InGameItemType.Booster_Turn, InGameItemType.Booster_EnhancedRocket };

    /// <summary>A stage dialog's row of four goal slots ("Slot", "Icon", "Count" each).</summary>
    public static RectTransform GoalSlots(Transform parent, string name, float y)
    {
        var goals = AppUi.At(parent, name, 0.5f, 1f, 0, y, 560, 130);
        var goalRow = goals.GameObject.AddComponent<HorizontalLayoutGroup>();
        goalRow.Spacing = 16;
        goalRow.ChildAlignment = TextAnchor.MiddleCenter;
        goalRow.ChildControlCrossSize = false;
        for (int i = 0; i < 4; i++)
        {
            var g = AppUi.Rect(goals, "Goal" + i, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(124, 124));
            var slot = AppUi.Stretch(g, "Slot");
            PanelImage(slot, "Blue", Color.FromHex("#3C8DDE"));
            Icon(g, "Icon", 0.5f, 0.5f, 0, 10, 84, null);
            Label(g, "Count", 0.5f, 0f, 0, 18, 110, 36, "0", 30, Color.White, bold: true);
        }
        return goals;
    }

    /// <summary>Goal slot backgrounds by stage difficulty.</summary>
    public static Sprite?[] GoalSlotSprites()
        => new[] { AppUi.Sprite(ArtPaths.Panels, "Blue"), AppUi.Sprite(ArtPaths.Panels, "Pink"), AppUi.Sprite(ArtPaths.Panels, "Dark") };

    /// <summary>How far the box's title header and close button reach down into the box.</summary>
    private const float HeaderReach = 64;

    /// <summary>
    /// A stage dialog's booster information page over its box, below the box's title and close button (both stay in
    /// sight), filled when it opens; hidden at first.
    /// </summary>
    public static GameObject BoosterInfoPage(RectTransform box, out Button close)
    {
        var items = BoosterTypes;
        var infoPage = AppUi.Rect(box, "BoosterInfo", Vector2.Zero, Vector2.One, new Vector2(0, -HeaderReach / 2), new Vector2(0, -HeaderReach));
        PanelImage(infoPage, "White", AppUi.Cream);
        infoPage.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        Heading(infoPage, -60, Texts.Term("Lobby/level_boosters", "Boosters"), 38);
        var help = infoPage.GameObject.AddComponent<BoosterHelpPage>();
        help.Items = items;
        help.Names = new Text[items.Length];
        help.Descriptions = new Text[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var line = AppUi.At(infoPage, "Line" + i, 0.5f, 1f, 0, -165 - i * 140, 580, 130);
            Icon(line, "Icon", 0f, 0.5f, 60, 0, 96, ItemIcon(items[i], true));
            help.Names[i] = Label(line, "Name", 0f, 1f, 330, -28, 440, 44, "", 30, AppUi.Ink, bold: true, align: TextAnchor.MiddleLeft);
            var desc = Label(line, "Desc", 0f, 0f, 330, 45, 440, 80, "", 22, AppUi.Ink, align: TextAnchor.UpperLeft);
            desc.BestFit = true;
            help.Descriptions[i] = desc;
        }
        var infoClose = AppUi.At(infoPage, "Close", 0.5f, 0f, 0, 80, 300, 100);
        close = AppUi.Button(infoClose, "Blue", Texts.Term("Common/ok", "OK"), 40, () => { }, out _);
        infoPage.GameObject.SetActive(false);
        return infoPage.GameObject;
    }

    /// <summary>A stage dialog's row of booster slots, one for each of <see cref="BoosterTypes"/>.</summary>
    public static RectTransform BoosterRow(Transform box, float y)
    {
        var row = AppUi.At(box, "Boosters", 0.5f, 1f, 0, y, RowWidth, 140);
        for (int i = 0; i < BoosterTypes.Length; i++) BoosterSlot(row, i, BoosterTypes[i]);
        return row;
    }

    /// <summary>The row of booster slots is 580 wide in a 640 box; a bubble may reach this far past the row's ends.</summary>
    private const float RowWidth = 580, SlotStart = 72, SlotStep = 145, BubbleWidth = 230, BubbleOverhang = 20;

    /// <summary>
    /// How far a slot's bubble moves sideways from the slot's centre: the bubbles of the outer slots lean inwards
    /// just enough to stay inside the dialog rather than hang over its edge.
    /// </summary>
    private static float BubbleShift(int index)
    {
        float centre = SlotStart + index * SlotStep, half = BubbleWidth / 2;
        return Math.Clamp(0f, half - BubbleOverhang - centre, RowWidth + BubbleOverhang - half - centre);
    }

    /// <summary>The booster slot <paramref name="index"/> of a stage dialog's row: its icon, count, buy button, check mark and bubble.</summary>
    private static void BoosterSlot(RectTransform row, int index, InGameItemType type)
    {
        var rt = AppUi.At(row, "Booster" + index, 0f, 0.5f, SlotStart + index * SlotStep, 0, 128, 128);
        var entry = rt.GameObject.AddComponent<BoosterItemEntry>();
        entry.ItemType = type;
        var slotImg = AppUi.Image(rt, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        entry.ImgSlot = slotImg;
        entry.SlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, "Blue"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
        entry.BtnSlot = rt.GameObject.AddComponent<Button>();
        entry.BtnSlot.TargetGraphic = slotImg;
        entry.ImgIcon = Icon(rt, "Icon", 0.5f, 0.5f, 0, 4, 92, ItemIcon(type, true));

        var counter = AppUi.At(rt, "Counter", 1f, 0f, -8, 8, 52, 42);
        entry.ImgCountSlot = PanelImage(counter, "Dark", AppUi.Ink);
        entry.CountSlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, "Dark"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
        entry.TxtCount = Label(counter, "Count", 0.5f, 0.5f, 0, 0, 48, 38, "0", 26, Color.White, bold: true);
        entry.Counter = counter.GameObject;

        var buy = AppUi.At(rt, "Buy", 1f, 0f, -8, 8, 52, 52);
        entry.BtnPurchase = AppUi.Button(buy, "Orange", "+", 36, () => { }, out _);
        entry.PurchaseButton = buy.GameObject;

        var check = AppUi.At(rt, "Check", 0.5f, 0.5f, 0, 0, 70, 70);
        AppUi.Image(check, UiIcon("Check"), fallback: Green).RaycastTarget = false;
        check.GameObject.SetActive(false);
        entry.Check = check.GameObject;

        var bubble = AppUi.At(rt, "Bubble", 0.5f, 1f, BubbleShift(index), 46, BubbleWidth, 74);
        PanelImage(bubble, "Dark", AppUi.Ink);
        entry.TxtBubble = Label(bubble, "Text", 0.5f, 0.5f, 0, 0, 210, 64, "", 24, Color.White, bold: true);
        bubble.GameObject.SetActive(false);
        entry.InfoBubble = bubble.GameObject;
    }
}
