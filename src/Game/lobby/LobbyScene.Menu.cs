/*
 * Builds the lobby's money bar and main menu in code. BuildMoney and BuildMainMenu each make a
 * tree of UI objects under the canvas, add a component to its root (LobbyMoney, LobbyMainMenu) and
 * store references to the parts in that component's fields. Shadowed, IconButton and
 * HiddenTimerButton make the pieces that recur. Buttons leave here with no action attached and
 * many texts leave blank, so those fields are the link between layout and behaviour. Siblings made
 * later lie over earlier ones, which makes the order of creation part of the layout.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

// The lobby's heads-up parts: the money bar and the main menu (start button, chapter title and goals, side buttons).
public static partial class LobbyScene
{
    /// <summary>
    /// Makes the same text twice, a dark copy shifted 2 right and 3 down and the coloured one over
    /// it. They are separate labels with no link between them, so whoever changes the text later
    /// must set both; that is why the dark one comes out through back.
    /// </summary>
    private static Text Shadowed(RectTransform parent, string name, Caption text, float size, Color color, out Text back, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // The dark copy has to be made first: as the earlier sibling it is drawn beneath the
        // coloured one.
        var b = AppUi.Rect(parent, name + " Back", Vector2.Zero, Vector2.One, new Vector2(2, -3), Vector2.Zero);
        back = AppUi.Label(b, text, size, new Color(0.17f, 0.1f, 0.25f, 0.55f), bold: true, align: align);
        var f = AppUi.Stretch(parent, name);
        return AppUi.Label(f, text, size, color, bold: true, align: align);
    }

    /// <summary>A side button with a countdown under its icon, hidden until its offer or event is on.</summary>
    // The side buttons stand in two rows above the band the map's animals pass through as the map scrolls
    // (the figures reach from 3.4 units below the map's middle to 0.6 above it): nothing of the menu lies over
    // an animal. Right side: the shop and free gold outside, the offer and the event game inside.
    private const float UpperRow = 245, LowerRow = 105, OuterColumn = 70, InnerColumn = 195;

    /// <summary>
    /// The button is anchored to the middle of the side's right edge, so x must be negative to
    /// bring it inward; the callers pass -InnerColumn. The caller gets the root object to switch
    /// on, and the button and countdown label through the out parameters.
    /// </summary>
    private static GameObject HiddenTimerButton(RectTransform side, string name, float x, float y, string plate, string fallbackHex, string icon, out Button? button, out Text? timer)
    {
        var rt = AppUi.At(side, name, 1f, 0.5f, x, y, 110, 110);
        AppUi.Image(rt, AppUi.Sprite(ArtPaths.Buttons, plate), sliced: true, fallback: Color.FromHex(fallbackHex));
        button = rt.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(rt, "Icon", 0.5f, 0.5f, 0, 10, 64, 64), Icon(icon)).PreserveAspect = true;
        timer = AppUi.Label(AppUi.At(rt, "Timer", 0.5f, 0f, 0, 14, 150, 30), "-", 21, Color.White, bold: true);
        // Only the root is switched off. Icon and timer stay active under it, so one
        // SetActive(true) on the returned object brings up the whole button.
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    /// <summary>
    /// Makes a square plate with an icon and, if there is text, a caption at its foot. Sizes follow
    /// from size: at 110 the icon is 68.2 wide and the caption 140, so a caption may stick out 15
    /// on either side of the plate.
    /// </summary>
    private static Button IconButton(RectTransform parent, string name, float ax, float ay, float x, float y, float size, Sprite? icon, Caption caption, Action? onClick)
    {
        var rt = AppUi.At(parent, name, ax, ay, x, y, size, size);
        var bg = AppUi.Image(rt, AppUi.Sprite(ArtPaths.Buttons, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        // A null action leaves the button with no listener, and the caller adds one later through
        // the returned button.
        if (onClick != null) b.OnClick.AddListener(onClick);
        var ic = AppUi.At(rt, "Icon", 0.5f, 0.5f, 0, 8, size * 0.62f, size * 0.62f);
        AppUi.Image(ic, icon, fallback: Color.White).PreserveAspect = true;
        // The icon lets taps through, which leaves the plate, the button's target graphic, as the
        // surface that is hit.
        ic.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // A caption that follows the language gets its label even when its plain text is empty,
        // because the words come from elsewhere. A plain empty string, as for the gear, gets no
        // label object at all.
        if (caption.FollowsLanguage || caption.Plain.Length > 0)
        {
            var cap = AppUi.At(rt, "Caption", 0.5f, 0f, 0, 12, size + 30, 30);
            AppUi.Label(cap, caption, 21, Color.White, bold: true);
        }
        return b;
    }

    /// <summary>
    /// Fills a 700 by 92 bar whose centre is 62 below the canvas top, so it covers 16 to 108.
    /// Across the bar the heart pill takes 25 to 275, the gold pill 315 to 565 and the gear 612 to
    /// 692; widening one means moving its neighbours.
    /// </summary>
    private static LobbyMoney BuildMoney(Transform canvas)
    {
        var holder = AppUi.Rect(canvas, "MoneyPanel", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(700, 92));
        var money = holder.GameObject.AddComponent<LobbyMoney>();
        money.Panel = holder.GameObject;
        money.RttrBar = holder;

        var heartPill = AppUi.At(holder, "HeartPill", 0f, 0.5f, 150, 0, 250, 70);
        AppUi.Image(heartPill, AppUi.Sprite(ArtPaths.Panels, "Dark"), new Color(1, 1, 1, 0.92f), sliced: true, fallback: new Color(0.2f, 0.14f, 0.3f, 0.85f));
        var heart = AppUi.At(heartPill, "HeartIcon", 0f, 0.5f, 6, 2, 86, 86);
        AppUi.Image(heart, AppUi.Sprite(ArtPaths.CommonIcons, 0), fallback: Color.FromHex("#E0524A")).PreserveAspect = true;
        money.IconHeart = heart.GameObject;
        money.RttrHeartIcon = heart;
        // This icon has the same place and size as the heart and starts hidden, so the two can be
        // swapped without moving anything. The count below is a child of the plain heart:
        // switching that heart off takes the number with it.
        var unlimited = AppUi.At(heartPill, "UnlimitedIcon", 0f, 0.5f, 6, 2, 86, 86);
        AppUi.Image(unlimited, AppUi.Sprite(ArtPaths.CommonIcons, 3), fallback: Color.FromHex("#FF6FB5")).PreserveAspect = true;
        unlimited.GameObject.SetActive(false);
        money.IconHeartTimeEvent = unlimited.GameObject;
        var count = AppUi.At(heart, "Count", 0.5f, 0.5f, 0, 0, 80, 60);
        money.TxtHeartCount = Shadowed(count, "Text", "5", 34, Color.White, out money.TxtHeartCountBack);
        // The rect stretches with the pill but is 90 narrower and shifted 30 right: it runs from
        // 75 to 235 of the pill's 250, clear of the heart icon, which ends at 49.
        money.TxtHeartTimer = AppUi.Label(AppUi.Rect(heartPill, "Timer", Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-90, 0)), "", 28, Cream, bold: true);
        var plus = AppUi.At(heartPill, "HeartShop", 1f, 0.5f, -8, 0, 56, 56);
        AppUi.Image(plus, AppUi.Sprite(ArtPaths.Buttons, "Green"), sliced: true, fallback: Color.FromHex("#4CB944"));
        money.BtnHeartShop = plus.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(plus, "Plus", 0.5f, 0.5f, 0, 2, 36, 36), Icon("Plus"), fallback: Color.White).RaycastTarget = false;
        // The heart pill's plus starts hidden, while the gold pill's plus below starts visible.
        // The object is stored next to its button so that it can be switched on.
        plus.GameObject.SetActive(false);
        money.HeartShopButton = plus.GameObject;

        var goldPill = AppUi.At(holder, "GoldPill", 0.5f, 0.5f, 90, 0, 250, 70);
        AppUi.Image(goldPill, AppUi.Sprite(ArtPaths.Panels, "Dark"), new Color(1, 1, 1, 0.92f), sliced: true, fallback: new Color(0.2f, 0.14f, 0.3f, 0.85f));
        var gold = AppUi.At(goldPill, "GoldIcon", 0f, 0.5f, 6, 2, 80, 80);
        AppUi.Image(gold, AppUi.Sprite(ArtPaths.CommonIcons, 1), fallback: Color.FromHex("#F2C12E")).PreserveAspect = true;
        money.RttrGoldIcon = gold;
        // Same inset idea as the heart timer: 150 wide and shifted 20 right, the number runs from
        // 70 to 220 and stays off the coin, which ends at 46.
        var goldText = AppUi.Rect(goldPill, "Gold", Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-100, 0));
        money.TxtGoldCount = Shadowed(goldText, "Text", "0", 32, Color.White, out money.TxtGoldCountBack);
        var shopPlus = AppUi.At(goldPill, "Shop", 1f, 0.5f, -8, 0, 56, 56);
        AppUi.Image(shopPlus, AppUi.Sprite(ArtPaths.Buttons, "Green"), sliced: true, fallback: Color.FromHex("#4CB944"));
        money.BtnShop = shopPlus.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(shopPlus, "Plus", 0.5f, 0.5f, 0, 2, 36, 36), Icon("Plus"), fallback: Color.White).RaycastTarget = false;

        money.BtnOption = IconButton(holder, "Option", 1f, 0.5f, -48, 0, 80, Icon("Gear"), "", null);
        return money;
    }

    /// <summary>
    /// Lays out the top row, the left and right sides, the stage card and the start button under
    /// one stretched panel. The side panels are stretched too, so the anchors of their children
    /// refer to the screen-wide menu and not to a narrow strip.
    /// </summary>
    private static LobbyMainMenu BuildMainMenu(Transform canvas)
    {
        var panel = AppUi.Stretch(canvas, "MainMenu");
        var menu = panel.GameObject.AddComponent<LobbyMainMenu>();
        menu.Panel = panel.GameObject;

        // top: chapter title, goal animals, chapter-reward gift
        var top = AppUi.Rect(panel, "Top", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(700, 190), new Vector2(0.5f, 1));
        // The pivot is on the top edge, so this row hangs down from 150 below the menu's top and
        // ends at 340. That keeps it under the money bar, which ends at 108.
        menu.RttrTop = top;
        // Title and goal row are centred 40 left of the middle to make room for the gift: the goal
        // row ends at 590 of the 700 width, which is just where the gift begins.
        var ribbon = AppUi.At(top, "Title", 0.5f, 1f, -40, -32, 470, 78);
        AppUi.Image(ribbon, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
        menu.TxtChapterTitle = AppUi.Label(AppUi.Rect(ribbon, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-80, 0)), "", 34, Color.White, bold: true);
        var row = AppUi.At(top, "GoalAnimals", 0.5f, 1f, -40, -125, 560, 96);
        AppUi.Image(row, AppUi.Sprite(ArtPaths.Panels, "White"), new Color(1, 1, 1, 0.85f), sliced: true, fallback: new Color(1, 1, 1, 0.8f)).RaycastTarget = false;
        // Six slots of 84 at steps of 92 fill the 560 row: the first spans 8 to 92, the last,
        // centred at 50 + 5 * 92 = 510, ends at 552, leaving 8 at both ends. The slots have no
        // fields of their own; only the row is stored, so child names and order are what other
        // code has to find them by.
        for (int i = 0; i < 6; i++)
        {
            var slot = AppUi.At(row, "Goal" + i, 0f, 0.5f, 50 + i * 92, 0, 84, 84);
            var icon = AppUi.Stretch(slot, "Icon");
            AppUi.Image(icon, null).PreserveAspect = true;
            icon.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            var btnRt = AppUi.Stretch(slot, "Slot");
            // A nearly invisible picture over the whole slot gives the button an area to be
            // tapped, since the animal icon lets taps through.
            AppUi.Image(btnRt, null, new Color(1, 1, 1, 0.001f));
            btnRt.GameObject.AddComponent<Button>();
            var badge = AppUi.At(slot, "Stage", 1f, 0f, -12, 12, 44, 32);
            AppUi.Image(badge, AppUi.Sprite(ArtPaths.Panels, "Dark"), sliced: true, fallback: Ink).RaycastTarget = false;
            var num = AppUi.Stretch(badge, "Number");
            // The number is a shadowed pair built by hand under the names Back and Front; both
            // labels need the same text.
            AppUi.Label(AppUi.Rect(num, "Back", Vector2.Zero, Vector2.One, new Vector2(1, -2), Vector2.Zero), "", 20, new Color(0, 0, 0, 0.5f), bold: true);
            AppUi.Label(AppUi.Stretch(num, "Front"), "", 20, Color.White, bold: true);
            // Slots start hidden, so a chapter with fewer than six goals shows no empty places as
            // long as just the filled ones are switched on.
            slot.GameObject.SetActive(false);
        }
        menu.TrGoalAnimals = row;
        var giftRt = AppUi.At(top, "ChapterReward", 1f, 1f, -58, -110, 104, 104);
        AppUi.Image(giftRt, Piece("GiftClosed"), fallback: Color.FromHex("#FF3D55")).PreserveAspect = true;
        menu.BtnChapterReward = giftRt.GameObject.AddComponent<Button>();
        menu.ChapterRewardButton = giftRt.GameObject;
        // The popup is taller than what is left of the top row: it covers 185 to 335 below the
        // row's top edge, though the row is 190 high, and so hangs 145 below it. The panel itself
        // carries the close button, so a tap on the popup closes it.
        var popup = AppUi.At(top, "ChapterRewardPanel", 1f, 1f, -200, -260, 340, 150);
        AppUi.Image(popup, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: Cream);
        menu.BtnClosePopup = popup.GameObject.AddComponent<Button>();
        AppUi.Label(AppUi.At(popup, "Caption", 0.5f, 1f, 0, -24, 320, 34), Texts.Term("Lobby/chapter_reward_caption", "Rescue every friend to win"), 22, Ink, bold: true);
        var rewards = AppUi.At(popup, "Rewards", 0.5f, 0.5f, 0, -14, 320, 100);
        // Centres fall at -105, 0 and 105. With 96 wide places that leaves gaps of 9 and a total
        // width of 306 inside the 320 panel.
        for (int k = 0; k < 3; k++)
        {
            var s = AppUi.At(rewards, "Reward" + k, 0.5f, 0.5f, -105 + k * 105, 0, 96, 96);
            AppUi.Image(AppUi.At(s, "Icon", 0.5f, 0.5f, 0, 8, 70, 70), null).PreserveAspect = true;
            var cnt = AppUi.At(s, "Count", 0.5f, 0f, 0, 12, 96, 30);
            AppUi.Label(cnt, "", 24, Ink, bold: true);
        }
        menu.TrChapterRewards = rewards;
        popup.GameObject.SetActive(false);
        menu.ChapterRewardPanel = popup.GameObject;

        // sides
        var left = AppUi.Stretch(panel, "LeftPanel");
        menu.LeftPanel = left.GameObject;
        menu.BtnRescueCenter = IconButton(left, "RescueCenter", 0f, 0.5f, OuterColumn, UpperRow, 110, Icon("Book"), Texts.Term("Lobby/rescue_center", "Rescue"), null);
        // The dot hangs on the button, so it moves and hides with it. Its centre is 10 inside the
        // corner and it is 34 wide, so it juts out by 7.
        var dot = AppUi.At(menu.BtnRescueCenter.GameObject.RectTransform!, "RedDot", 1f, 1f, -10, -10, 34, 34);
        AppUi.Image(dot, Icon("Dot"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        dot.GameObject.SetActive(false);
        menu.RedDot = dot.GameObject;

        var right = AppUi.Stretch(panel, "RightPanel");
        menu.RightPanel = right.GameObject;
        // The outer column covers 15 to 125 from the edge and the inner one 140 to 250; the rows
        // cover 50 to 160 and 190 to 300 above the middle. Buttons of 110 therefore have 15
        // between columns and 30 between rows.
        menu.BtnShop = IconButton(right, "Shop", 1f, 0.5f, -OuterColumn, UpperRow, 110, Icon("Shop"), Texts.Term("Lobby/shop", "Shop"), null);
        var adRt = AppUi.At(right, "AdGold", 1f, 0.5f, -OuterColumn, LowerRow, 110, 110);
        menu.BtnAdGold = adRt.GameObject.AddComponent<Button>();
        // One button with two full-size faces, On and Off, which are meant to be switched by their
        // stored objects. The button's own object has no picture, so the On plate serves as its
        // target graphic.
        var adOn = AppUi.Stretch(adRt, "On");
        var adOnImg = AppUi.Image(adOn, AppUi.Sprite(ArtPaths.Buttons, "Yellow"), sliced: true, fallback: Color.FromHex("#FFD21F"));
        menu.BtnAdGold.TargetGraphic = adOnImg;
        menu.ImgAdGoldButtonOn = adOnImg;
        // The On and Off plates above use the same sprites as the normal pair, so the button
        // starts in its normal look; the second pair allows the plates to be exchanged without
        // loading art elsewhere.
        menu.AdGoldNormalSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Yellow"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
        menu.AdGoldPremiumSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Purple"), AppUi.Sprite(ArtPaths.Buttons, "Blue"));
        AppUi.Image(AppUi.At(adOn, "Icon", 0.5f, 0.5f, 0, 8, 66, 66), AppUi.Sprite(ArtPaths.CommonIcons, 1)).PreserveAspect = true;
        AppUi.Label(AppUi.At(adOn, "Caption", 0.5f, 0f, 0, 12, 140, 30), Texts.Term("Lobby/free_gold", "Free gold"), 21, Color.White, bold: true);
        var adOff = AppUi.Stretch(adRt, "Off");
        menu.ImgAdGoldButtonOff = AppUi.Image(adOff, AppUi.Sprite(ArtPaths.Buttons, "Gray"), sliced: true, fallback: Color.FromHex("#9AA3B5"));
        AppUi.Image(AppUi.At(adOff, "Icon", 0.5f, 0.5f, 0, 10, 60, 60), AppUi.Sprite(ArtPaths.CommonIcons, 27)).PreserveAspect = true;
        menu.TxtAdGoldTimer = AppUi.Label(AppUi.At(adOff, "Timer", 0.5f, 0f, 0, 14, 140, 30), "", 22, Color.White, bold: true);
        menu.AdGoldButtonOn = adOn.GameObject;
        menu.AdGoldButtonOff = adOff.GameObject;
        // The out arguments write straight into the menu, which works because these members are
        // fields; C# does not accept a property there.
        menu.LimitedShopIcon = HiddenTimerButton(right, "LimitedShop", -InnerColumn, UpperRow, "Orange", "#F29A2E", "Gift", out menu.BtnLimitedShop, out menu.TxtLimitedShopTimer);

        var bottom = AppUi.Stretch(panel, "BottomPanel");
        menu.BottomPanel = bottom.GameObject;
        // The event game hangs on the right panel, not the bottom one, so it disappears with the
        // right side. The bottom panel gets no children here: the stage card and start button hang
        // on the menu itself, and hiding the bottom panel leaves them in view.
        menu.EventGameButton = HiddenTimerButton(right, "EventGame", -InnerColumn, LowerRow, "Purple", "#8E5BD6", "Trophy", out menu.BtnEventGame, out menu.TxtEventGameTimer);

        // the start button stays visible through the post-clear sequence (the event cover blocks it meanwhile)
        var card = AppUi.At(panel, "StageCard", 0.5f, 0f, 0, 250, 400, 70);
        AppUi.Image(card, AppUi.Sprite(ArtPaths.Panels, "Wood"), sliced: true, fallback: new Color(0.55f, 0.36f, 0.2f, 0.95f)).RaycastTarget = false;
        var arrow = AppUi.At(card, "Arrow", 0f, 0.5f, 40, 0, 54, 54);
        menu.ImgStartButtonArrow = AppUi.Image(arrow, Icon("Star"));
        menu.ImgStartButtonArrow.PreserveAspect = true;
        menu.ImgStartButtonArrow.RaycastTarget = false;
        // The normal sprite is the one the picture already shows; the other three are kept ready
        // to replace it according to the stage.
        menu.StartArrowNormalSprite = Icon("Star");
        menu.StartArrowHardSprite = Icon("Hard");
        menu.StartArrowVeryHardSprite = Icon("VeryHard");
        menu.StartArrowDisabledSprite = Icon("Lock");
        var number = AppUi.Rect(card, "Number", Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-80, 0));
        menu.TxtStageNumber = Shadowed(number, "Text", "", 40, Color.White, out menu.TxtStageNumberBack);
        // The button covers 80 to 210 above the bottom edge and the card 215 to 285, so just 5
        // separates them.
        var play = AppUi.At(panel, "Play", 0.5f, 0f, 0, 145, 420, 130);
        menu.BtnStartButton = AppUi.Button(play, "Green", Texts.Term("Lobby/play", "Play"), 60, () => { }, out _);
        // AppUi.Button was given an empty action; clearing the list leaves the start button with
        // no listeners, like the other buttons of the menu.
        menu.BtnStartButton.OnClick.RemoveAllListeners();
        menu.RttrStartButton = play;
        // This looks up the picture AppUi.Button put on the same object, so it must come after
        // that call.
        menu.ImgStartButton = play.GameObject.GetComponent<Image>();
        menu.StartButtonSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Green"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
        var guide = AppUi.At(play, "Guide", 1f, 0f, -20, 10, 110, 110);
        // The finger lies partly over the start button and must let taps through, or it would
        // block the very spot it points at.
        AppUi.Image(guide, Icon("Finger"), fallback: Color.White).RaycastTarget = false;
        guide.GameObject.GetComponent<Image>()!.PreserveAspect = true;
        menu.StartButtonGuide = guide.GameObject;
        // A canvas group acts on its object and all its children together, so card and button can
        // be faded or blocked whole, without touching each picture and label.
        menu.HiddenUnderWindows = new[] { card.GameObject.AddComponent<CanvasGroup>(), play.GameObject.AddComponent<CanvasGroup>() };
        // the top row comes last, so the chapter-reward popup it opens lies over the side buttons (Shop) and catches taps first
        top.GameObject.Transform.SetAsLastSibling();
        return menu;
    }
}
