/*
 * Builds the object trees of three lobby windows in code and hands each one back as its window
 * component with the references filled in. The weekly calendar and the first offer start from the
 * shared dimmed panel and box, while the chapter gift lays out a full-screen panel of its own. The
 * panels come back switched off, and nothing here fills in rewards, prices or days. Child names
 * such as "Icon", "Count", "Day" and "Rewards" are part of the contract: the window components
 * find these children by name in Awake, so a rename has to be made on both sides.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

// The lobby's own windows: the chapter-complete gift, the weekly calendar and the first offer, with the frame they share.
public static partial class LobbyScene
{
    /// <summary>
    /// Returns two levels: the full-screen panel that dims the scene, which callers give the window
    /// component and switch on or off, and the centred box of w by h that holds the content.
    /// </summary>
    private static (RectTransform panel, RectTransform box) Window(Transform canvas, string name, float w, float h, Caption title, string boxStyle = "White")
    {
        var panel = AppUi.Stretch(canvas, name);
        AppUi.Image(panel, null, new Color(0.08f, 0.05f, 0.14f, 0.62f));
        var box = AppUi.At(panel, "Box", 0.5f, 0.5f, 0, 0, w, h);
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, boxStyle), sliced: true, fallback: Cream);
        // A caption that follows the language counts as a title even when its plain text is empty.
        // Only a fixed, empty caption leaves the ribbon out.
        if (title.FollowsLanguage || title.Plain.Length > 0)
        {
            var header = AppUi.At(box, "Header", 0.5f, 1f, 0, 0, w * 0.8f, 90);
            AppUi.Image(header, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
            // The label stretches with the ribbon but stays 90 narrower, to keep clear of its
            // ends. For a window 660 wide the ribbon is 528 and the text gets 438.
            AppUi.Label(AppUi.Rect(header, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-90, 0)), title, 36, Color.White, bold: true);
        }
        panel.GameObject.SetActive(false);
        return (panel, box);
    }

    /// <summary>
    /// Sits 20 in from the box's top right corner. No click handler is attached here, so the caller
    /// has to pass the returned button on to its window.
    /// </summary>
    private static Button CloseButton(RectTransform box)
    {
        var rt = AppUi.At(box, "Close", 1f, 1f, -20, -20, 76, 76);
        AppUi.Image(rt, AppUi.Sprite(ArtPaths.Buttons, "Red"), sliced: true, fallback: Color.FromHex("#E0524A"));
        var b = rt.GameObject.AddComponent<Button>();
        // The cross ignores the pointer, so a press on it lands on the red button image behind it.
        AppUi.Image(AppUi.At(rt, "X", 0.5f, 0.5f, 0, 2, 44, 44), Icon("Close"), fallback: Color.White).RaycastTarget = false;
        return b;
    }

    /// <summary>
    /// All inner measures scale with size: at 80 the icon is 56 wide and raised by 8, and the count
    /// is 100 wide and 8 above the bottom edge. The icon has no sprite and the count no text until
    /// a window fills them.
    /// </summary>
    private static (GameObject go, Image icon, Text count) RewardSlot(RectTransform parent, string name, float x, float y, float size, float textSize = 26, Color? textColor = null)
    {
        var s = AppUi.At(parent, name, 0.5f, 0.5f, x, y, size, size);
        var icon = AppUi.Image(AppUi.At(s, "Icon", 0.5f, 0.5f, 0, size * 0.1f, size * 0.7f, size * 0.7f), null);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var count = AppUi.Label(AppUi.At(s, "Count", 0.5f, 0f, 0, size * 0.1f, size + 20, 32), "", textSize, textColor ?? Ink, bold: true);
        return (s.GameObject, icon, count);
    }

    /// <summary>
    /// Does not use Window, because this gift has no box or close button: the ribbon, the present
    /// and the rewards stand straight on a darker panel. Later children draw over earlier ones, so
    /// the glow has to be made before the boxes.
    /// </summary>
    private static LobbyChapterCompleteReward BuildChapterReward(Transform canvas)
    {
        var panel = AppUi.Stretch(canvas, "ChapterCompleteReward");
        AppUi.Image(panel, null, new Color(0.08f, 0.05f, 0.14f, 0.75f));
        var w = panel.GameObject.AddComponent<LobbyChapterCompleteReward>();
        w.Panel = panel.GameObject;
        // The whole panel is the button, so a tap anywhere counts. The ribbon, glow and boxes on
        // top of it have their raycasts off for that reason.
        w.BtnBackground = panel.GameObject.AddComponent<Button>();
        var header = AppUi.At(panel, "Header", 0.5f, 0.5f, 0, 330, 560, 100);
        AppUi.Image(header, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
        AppUi.Label(AppUi.Rect(header, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-90, 0)), Texts.Term("Lobby/chapter_complete", "Chapter complete!"), 40, Color.White, bold: true);
        var glow = AppUi.At(panel, "Glow", 0.5f, 0.5f, 0, 60, 520, 520);
        AppUi.Image(glow, Piece("Glow")).RaycastTarget = false;
        var closed = AppUi.At(panel, "Closed", 0.5f, 0.5f, 0, 60, 320, 320);
        AppUi.Image(closed, Piece("GiftClosed"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        w.ClosedBox = closed.GameObject;
        // Has the same place and size as the closed box and starts hidden, so swapping which of
        // the two is active looks like the present opening.
        var open = AppUi.At(panel, "Opened", 0.5f, 0.5f, 0, 60, 320, 320);
        AppUi.Image(open, Piece("GiftOpen"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        open.GameObject.SetActive(false);
        w.OpenedBox = open.GameObject;
        var entries = AppUi.At(panel, "Rewards", 0.5f, 0.5f, 0, -200, 540, 150);
        // Three slots, 170 apart and centred: x is -170, 0 and 170.
        for (int k = 0; k < 3; k++)
        {
            var (go, _, count) = RewardSlot(entries, "Reward" + k, -170 + k * 170, 0, 140, 30, Color.White);
            // A half-transparent twin of the count that serves as its shadow. The count sits at
            // (0, 14) with a size of 160 by 32, so (2, 11) puts the twin 2 to the right and 3
            // down. It starts empty like the count, and both need the same text.
            var back = AppUi.At(go.RectTransform!, "Count Back", 0.5f, 0f, 2, 11, 160, 32);
            AppUi.Label(back, "", 30, new Color(0, 0, 0, 0.5f), bold: true);
            // The shadow was added last and would draw over the icon and the count. Moving it to
            // index 0 puts it behind both, and the count then takes the last index to stay on top.
            back.GameObject.Transform.SetSiblingIndex(0);
            count.Transform.SetSiblingIndex(go.Children.Count - 1);
        }
        w.TrRewardEntries = entries;
        w.TapHint = AppUi.Label(AppUi.At(panel, "Tap", 0.5f, 0.5f, 0, -330, 500, 50), Texts.Term("Lobby/tap_to_continue", "Tap to continue"), 30, Cream, bold: true).GameObject;
        w.TapHint.AddComponent<AppScenes.Pulse>();
        panel.GameObject.SetActive(false);
        return w;
    }

    private static LobbyWeeklyReward BuildWeekly(Transform canvas)
    {
        var (panel, box) = Window(canvas, "WeeklyReward", 660, 900, Texts.Term("Lobby/weekly_title", "Daily gifts"));
        var w = panel.GameObject.AddComponent<LobbyWeeklyReward>();
        w.Panel = panel.GameObject;
        var entries = AppUi.At(box, "Entries", 0.5f, 0.5f, 0, 90, 600, 460);
        for (int d = 1; d <= 6; d++)
        {
            // Fills the grid row by row, three to a row. Day 5 gives column 1 and row 1, which is
            // x = 0 and y = -115.
            int col = (d - 1) % 3, row = (d - 1) / 3;
            BuildDay(entries, d, -200 + col * 200, 115 - row * 230, 185, 215);
        }
        w.TrRewardEntries = entries;
        // Day 7 is a wide card below the grid and a child of the box, not of the entries
        // container. It therefore needs its own reference, which LobbyWeeklyReward.Awake adds to
        // the container's children.
        var last = BuildDay(box, 7, 0, -230, 580, 150);
        w.TrLastRewardEntry = last.Transform;
        var claim = AppUi.At(box, "Claim", 0.5f, 0f, 0, 75, 320, 100);
        AppUi.Button(claim, "Green", Texts.Term("Lobby/weekly_claim", "Claim"), 44, () => { }, out _);
        w.BtnClaim = claim.GameObject.GetComponent<Button>();
        // The empty handler only satisfies AppUi.Button. Clearing the list leaves the button to
        // the listener that LobbyWeeklyReward adds in Start.
        w.BtnClaim!.OnClick.RemoveAllListeners();
        w.ClaimButton = claim.GameObject;
        // Lies exactly over the plain claim button. ShowPanel turns on one of the two, depending
        // on whether the player is a premium owner.
        var ad = AppUi.At(box, "ClaimDouble", 0.5f, 0f, 0, 75, 320, 100);
        AppUi.Button(ad, "Orange", Texts.Term("Lobby/weekly_claim_double", "Claim x2"), 44, () => { }, out _);
        w.BtnAd = ad.GameObject.GetComponent<Button>();
        w.BtnAd!.OnClick.RemoveAllListeners();
        ad.GameObject.SetActive(false);
        var bubble = AppUi.At(ad, "Bubble", 1f, 1f, -10, -5, 60, 60);
        AppUi.Image(bubble, Icon("Star")).RaycastTarget = false;
        w.AdButtonBubble = bubble.GameObject;
        return w;
    }

    private static GameObject BuildDay(RectTransform parent, int day, float x, float y, float w, float h)
    {
        // The object's name is the day number, and both LobbyWeeklyReward and WeeklyRewardEntry
        // parse it to learn which day this is.
        var rt = AppUi.At(parent, day.ToString(), 0.5f, 0.5f, x, y, w, h);
        var entry = rt.GameObject.AddComponent<WeeklyRewardEntry>();
        // Two digits, so day 5 gives "event_weekly_05". WeeklyRewardEntry may add a suffix before
        // it looks the data up.
        entry.DataKey = string.Format("event_weekly_{0:00}", day);
        var slots = AppUi.Stretch(rt, "Slots");
        entry.TrSlots = slots;
        // Builds one complete look per state, and the entry later shows the one that applies. The
        // names must match the members of WeeklyRewardState, since Awake skips a child whose name
        // does not parse.
        foreach (var (state, style) in new[] { ("Acquired", "Blue"), ("Now", "Pink"), ("Coming", "White") })
        {
            var look = AppUi.Stretch(slots, state);
            AppUi.Image(look, AppUi.Sprite(ArtPaths.Panels, style), state == "Acquired" ? new Color(0.75f, 0.75f, 0.75f, 1f) : Color.White, sliced: true, fallback: Cream);
            var dayText = AppUi.At(look, "Day", 0.5f, 1f, 0, -26, w - 20, 36);
            AppUi.Label(dayText, "", 26, state == "Coming" ? Ink : Color.White, bold: true);
            var rewards = AppUi.At(look, "Rewards", 0.5f, 0.5f, 0, -18, w - 20, h - 70);
            var row = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
            row.ChildAlignment = TextAnchor.MiddleCenter;
            row.ChildControlCrossSize = false;
            row.Spacing = w > 400 ? 40 : 4;
            bool wide = w > 400;
            // Two slots because a day's data holds two rewards; the second stays off until it is
            // needed. Only day 7, at 580, is wider than 400. On the 185 wide cards two slots of 76
            // and the gap of 4 take 156 of the 165 available.
            for (int k = 0; k < 2; k++)
            {
                float size = wide ? 100 : 80;
                var (go, _, _) = RewardSlot(rewards, "Reward" + k, wide ? -70 + k * 140 : -40 + k * 80, 0, wide ? size : 76, 22, state == "Coming" ? Ink : Color.White);
                go.SetActive(k == 0);
            }
            if (state == "Acquired")
            {
                var check = AppUi.At(look, "Check", 0.5f, 0.5f, 0, -10, 90, 90);
                AppUi.Image(check, Icon("Check"), fallback: Color.FromHex("#4CB944")).RaycastTarget = false;
            }
        }
        return rt.GameObject;
    }

    private static LobbyShopLimitedFirst BuildLimited(Transform canvas)
    {
        var (panel, box) = Window(canvas, "ShopLimitedFirst", 660, 820, Texts.Term("Lobby/limited_title", "Welcome offer"));
        var w = panel.GameObject.AddComponent<LobbyShopLimitedFirst>();
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box);
        w.TxtTimer = AppUi.Label(AppUi.At(box, "Timer", 0.5f, 1f, 0, -120, 400, 40), "-", 30, Ink, bold: true);
        for (int card = 1; card <= 2; card++)
        {
            // Cards of 280 centred at -150 and 150 leave a gap of 20 between them and span 580 of
            // the 660 wide box.
            var c = AppUi.At(box, "Card" + card, 0.5f, 0.5f, card == 1 ? -150 : 150, -40, 280, 560);
            AppUi.Image(c, AppUi.Sprite(ArtPaths.Panels, card == 1 ? "Blue" : "Pink"), sliced: true, fallback: Cream);
            var goldIcon = AppUi.At(c, "GoldIcon", 0.5f, 1f, 0, -90, 110, 110);
            AppUi.Image(goldIcon, AppUi.Sprite(ArtPaths.CommonIcons, 1)).PreserveAspect = true;
            var gold = AppUi.Label(AppUi.At(c, "Gold", 0.5f, 1f, 0, -170, 260, 44), "", 36, Color.White, bold: true);
            // the shop's strong red tag: pale yellow on the blue and pink cards was hard to read
            var tag = AppUi.Rect(c, "Sale", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-60, -30), new Vector2(100, 44));
            AppUi.Image(tag, AppUi.Sprite(ArtPaths.Buttons, "Red"), sliced: true, fallback: Color.FromHex("#E0524A"));
            var sale = AppUi.Label(AppUi.Stretch(tag, "Text"), "", 26, Color.White, bold: true);
            var items = AppUi.At(c, "Items", 0.5f, 0.5f, 0, -20, 260, 110);
            // Three slots for the offer's items 2 to 4. Item 1 is the gold amount, which has its
            // own label above.
            for (int k = 0; k < 3; k++) RewardSlot(items, "Item" + k, -85 + k * 85, 0, 80, 22, Color.White);
            var buy = AppUi.At(c, "Buy", 0.5f, 0f, 0, 60, 230, 80);
            // no purchase with money can be made: the button reads as the shop's unavailable ones do
            AppUi.Button(buy, "Gray", "", 26, () => { }, out var price);
            var btn = buy.GameObject.GetComponent<Button>()!;
            btn.OnClick.RemoveAllListeners();
            // Made last, so it lies over everything on the card, the buy button included.
            // UpdateInformation switches it on once the offer is no longer active.
            var cover = AppUi.Stretch(c, "Cover");
            AppUi.Image(cover, AppUi.Sprite(ArtPaths.Panels, "Dark"), new Color(1, 1, 1, 0.85f), sliced: true, fallback: new Color(0, 0, 0, 0.6f));
            AppUi.Label(AppUi.Stretch(cover, "Text"), Texts.Term("Lobby/limited_closed", "Not available"), 30, Color.White, bold: true);
            cover.GameObject.SetActive(false);
            // The window keeps separate fields for each card, so this is where the card built in
            // this pass becomes offer 1 or offer 2.
            if (card == 1) { w.TrItemEntriesItem1 = items; w.TxtGoldCountItem1 = gold; w.TxtSaleValueItem1 = sale; w.BtnPurchaseItem1 = btn; w.TxtPriceItem1 = price; w.PurchasedCoverItem1 = cover.GameObject; }
            else { w.TrItemEntriesItem2 = items; w.TxtGoldCountItem2 = gold; w.TxtSaleValueItem2 = sale; w.BtnPurchaseItem2 = btn; w.TxtPriceItem2 = price; w.PurchasedCoverItem2 = cover.GameObject; }
        }
        return w;
    }
}
