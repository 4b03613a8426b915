/*
 * Builds the rescue center window, the card of a rescue book and the animal detail window.
 * BuildRescueCenter makes two tabs whose contents share one place, the books' scroll list and the
 * album, and below them three resting spots with one common message bubble; it calls BuildAlbum,
 * which calls BuildAlbumFrame for each photo frame. BuildBookCard returns a card with no parent,
 * and BuildAnimalDetail makes a separate window. References to the parts go into fields of the
 * components added here, while texts and pictures that depend on the player's progress are left
 * blank. Positions are plain numbers that depend on each other, so a change of size usually needs
 * its neighbours checked.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

// The rescue center: the rescue books' cards, the animals' resting spots, the album of event pages and an animal's detail window.
public static partial class LobbyScene
{
    /// <summary>The album's three page layouts (5, 10 and 15 frames), its page buttons and the empty-album line.</summary>
    private static void BuildAlbum(LobbyRescueCenter w, RectTransform album)
    {
        (int frames, int columns, float w, float h)[] pages = { (5, 3, 190, 250), (10, 5, 118, 230), (15, 5, 118, 170) };
        // The two arrays run parallel to the page table, and their three places are copied one by
        // one into the window's fields after the loop. A fourth layout needs longer arrays and new
        // fields as well as a table row.
        var pageObjects = new GameObject[3];
        var panels = new EventAnimalResultPanel[3];
        for (int p = 0; p < pages.Length; p++)
        {
            // The frame size is named fw and fh because w is already the window.
            var (frames, columns, fw, fh) = pages[p];
            // The page is 100 shorter than the album and moved up by 50, so all the free height
            // lies at the bottom, for the page buttons. The album is 640 by 640, which leaves 640
            // by 540 for the frames; the tallest layout, three rows of 170 with gaps of 14, takes
            // 538.
            var page = AppUi.Rect(album, "Page" + (p + 1), Vector2.Zero, Vector2.One, new Vector2(0, 50), new Vector2(0, -100));
            panels[p] = page.GameObject.AddComponent<EventAnimalResultPanel>();
            // Division rounded up, so a partly filled last row counts: 5 frames in 3 columns give
            // (5 + 2) / 3 = 2 rows, 15 in 5 give 3.
            int rows = (frames + columns - 1) / columns;
            float gapX = 8, gapY = 14;
            for (int i = 0; i < frames; i++)
            {
                int row = i / columns, col = i % columns;
                // The last row may hold fewer frames than the others and is centred by its own
                // count: on the first page row 1 has min(3, 5 - 3) = 2.
                int inRow = Math.Min(columns, frames - row * columns);
                // Offsets are measured from the row's middle. With frames 190 wide the full row
                // stands at -198, 0 and 198, and the row of two at -99 and 99. The 2f matters:
                // whole-number division would lose the half step and push the pair off centre.
                float x = (col - (inRow - 1) / 2f) * (fw + gapX);
                // Rows count downwards while y grows upwards, hence the minus. Two rows of 250
                // stand at 132 and -132.
                float y = ((rows - 1) / 2f - row) * (fh + gapY);
                BuildAlbumFrame(page, i, x, y, fw, fh);
            }
            // Pages lie on top of one another in the same place, so they start hidden and one is
            // to be switched on at a time.
            page.GameObject.SetActive(false);
            pageObjects[p] = page.GameObject;
        }
        (w.GoEventPage1, w.GoEventPage2, w.GoEventPage3) = (pageObjects[0], pageObjects[1], pageObjects[2]);
        (w.CtrlEventResultPanel1, w.CtrlEventResultPanel2, w.CtrlEventResultPanel3) = (panels[0], panels[1], panels[2]);

        // The page buttons stand in the strip below the frames. They start hidden, and both the
        // button and its object are stored, one for the action and one for showing it.
        var prev = AppUi.At(album, "Prev", 0f, 0f, 60, 72, 80, 60);
        w.BtnEventPanelPrev = prev.GameObject.AddComponent<Button>();
        w.BtnEventPanelPrev.TargetGraphic = AppUi.Image(prev, AppUi.Sprite(ArtPaths.Buttons, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        AppUi.Image(AppUi.At(prev, "Arrow", 0.5f, 0.5f, 0, 0, 44, 44), Icon("ArrowLeft")).PreserveAspect = true;
        prev.GameObject.SetActive(false);
        w.GoEventPrevButton = prev.GameObject;
        var next = AppUi.At(album, "Next", 1f, 0f, -60, 72, 80, 60);
        w.BtnEventPanelNext = next.GameObject.AddComponent<Button>();
        w.BtnEventPanelNext.TargetGraphic = AppUi.Image(next, AppUi.Sprite(ArtPaths.Buttons, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        AppUi.Image(AppUi.At(next, "Arrow", 0.5f, 0.5f, 0, 0, 44, 44), Icon("ArrowRight")).PreserveAspect = true;
        next.GameObject.SetActive(false);
        w.GoEventNextButton = next.GameObject;
        // The line sits between the two page buttons: 420 wide, it runs from 110 to 530, with the
        // buttons ending at 100 and starting at 540. BestFit shrinks a longer sentence to stay in
        // that space.
        w.TxtEventEmpty = AppUi.Label(AppUi.At(album, "Empty", 0.5f, 0f, 0, 72, 420, 60), "", 26, Ink, bold: true);
        w.TxtEventEmpty.BestFit = true;
    }

    /// <summary>
    /// Makes one frame with its photo and date hidden, so an unfilled place in the album still
    /// shows as an empty mount. BuildAlbum calls it in index order, which makes the order of the
    /// children the order of the photos.
    /// </summary>
    private static void BuildAlbumFrame(RectTransform page, int index, float x, float y, float w, float h)
    {
        var frame = AppUi.At(page, "Frame" + index, 0.5f, 0.5f, x, y, w, h);
        AppUi.Image(frame, AppUi.Sprite(ArtPaths.Panels, "White"), new Color(0.92f, 0.88f, 0.82f, 1f), sliced: true, fallback: Color.FromHex("#EDE3D3")).RaycastTarget = false;
        var entry = frame.GameObject.AddComponent<EventAnimalResultEntry>();
        var photo = AppUi.Stretch(frame, "Photo");
        // The largest square that leaves 8 at the sides and 50 in height for the margin and date.
        // A 190 by 250 frame gives min(174, 200) = 174; the two frames 118 wide both give 102.
        float size = Math.Min(w - 16, h - 50);
        // Anchored to the top with its centre at 8 plus half its size below, the picture's upper
        // edge stays 8 from the frame whatever the size.
        entry.ImgPhoto = AppUi.Image(AppUi.At(photo, "Picture", 0.5f, 1f, 0, -8 - size / 2, size, size), null, fallback: Color.FromHex("#8C7AA8"));
        entry.ImgPhoto.PreserveAspect = true;
        entry.TxtDate = AppUi.Label(AppUi.At(photo, "Date", 0.5f, 0f, 0, 20, w - 8, 32), "", 20, Ink, bold: true);
        entry.TxtDate.BestFit = true;
        // Picture and date share this parent, so switching it on shows both at once; the mount
        // behind is outside it.
        photo.GameObject.SetActive(false);
        entry.Photo = photo.GameObject;
    }

    /// <summary>
    /// Used by both the book list and the album, so the tabs change what is shown without the area
    /// jumping. In the 680 by 1010 box it gives 640 by 640, from 205 below the top to 165 above the
    /// bottom. That clears the tabs, which end at 157, and the resting spots, which reach up to
    /// 155.
    /// </summary>
    private static readonly Vector2 ListPosition = new(0, -20), ListSize = new(-40, -370);

    /// <summary>
    /// Builds the window from top to bottom: tabs, the two contents, resting spots, bubble. The tab
    /// buttons and their pictures are stored without an action; books are visible at first and the
    /// album is hidden.
    /// </summary>
    private static LobbyRescueCenter BuildRescueCenter(Transform canvas)
    {
        var (panel, box) = Window(canvas, "RescueCenter", 680, 1010, Texts.Term("Lobby/rescue_center_title", "Rescue center"));
        var w = panel.GameObject.AddComponent<LobbyRescueCenter>();
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box);
        var tabBooks = AppUi.At(box, "TabBooks", 0.5f, 1f, -130, -125, 240, 64);
        w.ImgTabNormal = AppUi.Image(tabBooks, AppUi.Sprite(ArtPaths.Buttons, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        w.BtnTabNormal = tabBooks.GameObject.AddComponent<Button>();
        AppUi.Label(AppUi.Stretch(tabBooks, "Text"), Texts.Term("Lobby/rescue_center_books", "Books"), 28, Color.White, bold: true);
        w.TrTabNormal = tabBooks;
        var tabAlbum = AppUi.At(box, "TabAlbum", 0.5f, 1f, 130, -125, 240, 64);
        w.ImgTabEvent = AppUi.Image(tabAlbum, AppUi.Sprite(ArtPaths.Buttons, "Purple"), sliced: true, fallback: Color.FromHex("#8C7AA8"));
        w.BtnTabEvent = tabAlbum.GameObject.AddComponent<Button>();
        AppUi.Label(AppUi.Stretch(tabAlbum, "Text"), Texts.Term("Lobby/rescue_center_album", "Album"), 28, Color.White, bold: true);
        w.TrTabEvent = tabAlbum;

        // the books and the album end above the three resting spots at the bottom
        var normal = AppUi.Rect(box, "Books", Vector2.Zero, Vector2.One, ListPosition, ListSize);
        w.NormalPanel = normal.GameObject;
        var viewport = AppUi.Stretch(normal, "Viewport");
        AppUi.Image(viewport, null, new Color(0, 0, 0, 0.04f));
        // The mask cuts off cards that scroll beyond the viewport; without it they would run over
        // the tabs and the resting spots.
        viewport.GameObject.AddComponent<RectMask>();
        // Content hangs from the viewport's top edge with its pivot there and starts with no
        // height. The fitter below sets the height from what the layout group asks for, so the
        // list grows downwards as cards are added and the scroll view knows how far it can go.
        var content = AppUi.Rect(viewport, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        layout.Padding = new Padding(10, 10, 10, 10);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = normal.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        w.SrAnimalBooks = scroll;
        w.TrAnimalBooks = content;

        var album = AppUi.Rect(box, "Album", Vector2.Zero, Vector2.One, ListPosition, ListSize);
        w.EventPanel = album.GameObject;
        BuildAlbum(w, album);
        album.GameObject.SetActive(false);

        var times = AppUi.At(box, "TimeRewards", 0.5f, 0f, 0, 95, 600, 120);
        var entries = new List<AnimalTimeRewardEntry>();
        // Slots are numbered from 1, and SlotNumber keeps that number, so the position uses slot -
        // 1: centres at -200, 0 and 200, with 20 between spots of 180.
        for (int slot = 1; slot <= 3; slot++)
        {
            var s = AppUi.At(times, "Slot" + slot, 0.5f, 0.5f, -200 + (slot - 1) * 200, 0, 180, 110);
            var entry = s.GameObject.AddComponent<AnimalTimeRewardEntry>();
            entry.SlotNumber = slot;
            // Three full-size faces lie in one place: resting, free and locked. The last one made
            // covers the others, so the entry has to leave just the face that fits its state
            // switched on.
            var on = AppUi.Stretch(s, "Activated");
            AppUi.Image(on, AppUi.Sprite(ArtPaths.Panels, "Pink"), sliced: true, fallback: Color.FromHex("#FF6FB5"));
            AppUi.Label(AppUi.Stretch(on, "Text"), Texts.Term("Lobby/time_reward_on", "Resting friend"), 22, Color.White, bold: true);
            var off = AppUi.Stretch(s, "Deactivated");
            AppUi.Image(off, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
            AppUi.Label(AppUi.Stretch(off, "Text"), Texts.Term("Lobby/time_reward_off", "Free spot"), 22, Color.White, bold: true);
            var locked = AppUi.Stretch(s, "Locked");
            AppUi.Image(locked, AppUi.Sprite(ArtPaths.Panels, "Dark"), sliced: true, fallback: Ink);
            AppUi.Image(AppUi.At(locked, "Lock", 0.5f, 0.5f, -40, 0, 50, 50), Icon("Lock")).PreserveAspect = true;
            entry.TxtUnlockStage = AppUi.Label(AppUi.At(locked, "Stage", 0.5f, 0.5f, 30, 0, 90, 40), "", 28, Color.White, bold: true);
            entry.ActivatedPanel = on.GameObject;
            entry.DeactivatedPanel = off.GameObject;
            entry.LockedPanel = locked.GameObject;
            // a tap tells what the spot is and, while locked, the stage that opens it
            var touch = AppUi.Image(s, null, new Color(0, 0, 0, 0));
            // The picture is fully transparent and is there for the tap area alone, so it must
            // accept raycasts. It sits on the spot itself, which keeps the tap working whichever
            // face is shown.
            touch.RaycastTarget = true;
            // The action is attached right here, to the entry's own method, unlike the tab and
            // page buttons, which are stored in the window for wiring.
            s.GameObject.AddComponent<Button>().OnClick.AddListener(entry.OnClick);
            entries.Add(entry);
        }
        // what a spot is, told above it: 440 wide, kept 10 inside the 680 box
        var bubbleRt = AppUi.At(times, "Bubble", 0.5f, 0.5f, 0, 125, 440, 100);
        // The bubble is made after the spots, so it lies over them, and it lets taps through to
        // whatever is beneath.
        AppUi.Image(bubbleRt, AppUi.Sprite(ArtPaths.Panels, "Dark"), sliced: true, fallback: Ink).RaycastTarget = false;
        var bubble = bubbleRt.GameObject.AddComponent<TimeRewardBubble>();
        bubble.TxtMessage = AppUi.Label(AppUi.Rect(bubbleRt, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30, -16)), "", 24, Color.White, bold: true);
        bubble.TxtMessage.BestFit = true;
        // How far the bubble may move sideways: 340 - 10 - 220 = 110. The outer spots stand 200
        // from the middle, farther than that, so the bubble cannot be centred over them. The 680
        // and 440 repeat the window's and the bubble's widths and must be changed along with them.
        bubble.MaxOffset = 680 / 2 - 10 - 440 / 2;
        bubbleRt.GameObject.SetActive(false);
        // The entries were made before the bubble existed, so they get it in a second pass. All
        // three share it, so one message is shown at a time.
        foreach (var e in entries) e.Bubble = bubble;
        w.GoAnimalTimeRewards = times.GameObject;
        // The dot hangs on the tab and not on the book list, so it can be seen while the album is
        // open.
        var dot = AppUi.At(tabBooks, "RedDot", 1f, 1f, -6, -6, 30, 30);
        AppUi.Image(dot, Icon("Dot"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        dot.GameObject.SetActive(false);
        w.RedDot = dot.GameObject;
        return w;
    }

    /// <summary>
    /// Makes a card with no parent; the caller has to place it. Its frame is 600 by 330: a header
    /// with title, progress and reward in the top 75, the animals' grid below.
    /// </summary>
    private static GameObject BuildBookCard()
    {
        var go = GameObject.CreateUI("AnimalList_Entry", null);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(600, 330);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        var card = go.AddComponent<RescueAnimalEntry>();
        card.ImgSlot = AppUi.Image(rt, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        card.SlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, "Blue"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
        // The title is 260 narrower than the card and shifted left, so it runs from 20 to 360.
        // Progress follows from 365 to 455 and the reward button from 465 to 575; a wider title
        // would run into the count.
        card.TxtTitle = AppUi.Label(AppUi.Rect(rt, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-110, -42), new Vector2(-260, 56)), "", 24, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        // a long book name shrinks to stay inside the card (it ran over the card's top edge)
        card.TxtTitle.BestFit = true;
        card.TxtTitle.BestFitMinSize = 18;
        card.TxtTitle.BestFitMaxSize = 24;
        card.TxtProgress = AppUi.Label(AppUi.At(rt, "Progress", 1f, 1f, -190, -34, 90, 40), "", 26, Cream, bold: true);
        var on = AppUi.At(rt, "RewardOn", 1f, 1f, -80, -34, 110, 60);
        AppUi.Image(on, AppUi.Sprite(ArtPaths.Buttons, "Green"), sliced: true, fallback: Color.FromHex("#4CB944"));
        card.BtnRewardOn = on.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(on, "Gift", 0.5f, 0.5f, 0, 2, 46, 46), Icon("Gift")).RaycastTarget = false;
        // The gray button has the same place and size as the green one, and the check mark shares
        // their centre. They are three states of one reward, so just one of the three objects
        // should be active.
        var off = AppUi.At(rt, "RewardOff", 1f, 1f, -80, -34, 110, 60);
        AppUi.Image(off, AppUi.Sprite(ArtPaths.Buttons, "Gray"), sliced: true, fallback: Color.FromHex("#9AA3B5"));
        card.BtnRewardOff = off.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(off, "Gift", 0.5f, 0.5f, 0, 2, 46, 46), Icon("Gift")).RaycastTarget = false;
        var check = AppUi.At(rt, "RewardCheck", 1f, 1f, -80, -34, 60, 60);
        AppUi.Image(check, Icon("Check")).RaycastTarget = false;
        card.RewardButtonOn = on.GameObject;
        card.RewardButtonOff = off.GameObject;
        card.RewardButtonCheck = check.GameObject;
        // The grid area is 570 by 240. Five cells of 100 with gaps of 12 take 548, and two rows of
        // 104 take 220. A third row would need 336, so showing more than ten animals takes smaller
        // cells or a taller area; grid and rect are both stored on the card.
        var entries = AppUi.Rect(rt, "Entries", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -75), new Vector2(-30, 240), new Vector2(0.5f, 1));
        var grid = entries.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 104);
        grid.Spacing = new Vector2(12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        card.GlgEntries = grid;
        card.RttrEntries = entries;
        // Twelve slots are made in advance and start active, so the unused ones have to be
        // switched off when the card is filled. They have no fields on the card, so the child
        // names Icon, Slot and Stage, and the order, must be kept.
        for (int i = 0; i < 12; i++)
        {
            var slot = GameObject.CreateUI("Animal" + i, entries).RectTransform!;
            slot.SizeDelta = new Vector2(100, 104);
            AppUi.Image(AppUi.Stretch(slot, "Frame"), AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: Color.White).RaycastTarget = false;
            var icon = AppUi.Image(AppUi.At(slot, "Icon", 0.5f, 0.5f, 0, 0, 90, 90), null);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var btn = AppUi.Stretch(slot, "Slot");
            // The icon and frame let taps through, and this nearly invisible picture catches them
            // for the slot's button.
            AppUi.Image(btn, null, new Color(1, 1, 1, 0.001f));
            btn.GameObject.AddComponent<Button>();
            var badge = AppUi.At(slot, "Stage", 1f, 0f, -18, 14, 46, 32);
            AppUi.Image(badge, AppUi.Sprite(ArtPaths.Panels, "Dark"), sliced: true, fallback: Ink).RaycastTarget = false;
            var num = AppUi.Stretch(badge, "Number");
            AppUi.Label(AppUi.Rect(num, "Back", Vector2.Zero, Vector2.One, new Vector2(1, -2), Vector2.Zero), "", 20, new Color(0, 0, 0, 0.5f), bold: true);
            AppUi.Label(AppUi.Stretch(num, "Front"), "", 20, Color.White, bold: true);
        }
        return go;
    }

    /// <summary>
    /// Builds the window for one animal: figure, name ribbon, two lines of description and a list
    /// of reports. The window's title is left empty, as the name stands on the ribbon instead.
    /// </summary>
    private static LobbyAnimalDetailInfo BuildAnimalDetail(Transform canvas)
    {
        var (panel, box) = Window(canvas, "AnimalDetailInfo", 640, 940, "");
        var w = panel.GameObject.AddComponent<LobbyAnimalDetailInfo>();
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box);
        // The order of the parts makes the picture: the glow is on the parent and so lies behind,
        // then come the animal, the trap over it and the touch area over everything.
        var stageRt = AppUi.At(box, "Figure", 0.5f, 1f, 0, -200, 300, 300);
        AppUi.Image(stageRt, Piece("Glow")).RaycastTarget = false;
        var holder = AppUi.At(stageRt, "Body", 0.5f, 0.5f, 0, 0, 260, 260);
        w.FigureImage = AppUi.Image(holder, null);
        w.FigureImage.PreserveAspect = true;
        w.FigureImage.RaycastTarget = false;
        var figure = stageRt.GameObject.AddComponent<LobbyFigure>();
        // Window and figure component share the same picture, so a sprite set through one is seen
        // by the other.
        figure.BodyImage = w.FigureImage;
        var trap = AppUi.At(stageRt, "Trap", 0.5f, 0.5f, 0, 0, 300, 300);
        AppUi.Image(trap, Map("Trap")).RaycastTarget = false;
        figure.TrapObject = trap.GameObject;
        w.Figure = figure;
        var touch = AppUi.Stretch(stageRt, "Touch");
        // Made last and stretched over the whole stage, so taps reach this button even where the
        // trap covers the animal.
        AppUi.Image(touch, null, new Color(1, 1, 1, 0.001f));
        w.BtnTouch = touch.GameObject.AddComponent<Button>();
        var name = AppUi.At(box, "Name", 0.5f, 1f, 0, -390, 520, 70);
        AppUi.Image(name, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
        w.TxtName = AppUi.Label(AppUi.Rect(name, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 5), new Vector2(-80, 0)), "", 34, Color.White, bold: true);
        w.TxtDescription1 = AppUi.Label(AppUi.At(box, "Description1", 0.5f, 1f, 0, -470, 560, 60), "", 26, Ink);
        w.TxtDescription2 = AppUi.Label(AppUi.At(box, "Description2", 0.5f, 1f, 0, -530, 560, 60), "", 24, new Color(0.35f, 0.28f, 0.45f, 1f));
        var reports = AppUi.At(box, "Reports", 0.5f, 0f, 0, 175, 560, 260);
        AppUi.Image(reports, AppUi.Sprite(ArtPaths.Panels, "Blue"), new Color(1, 1, 1, 0.35f), sliced: true, fallback: new Color(0.2f, 0.5f, 0.9f, 0.3f)).RaycastTarget = false;
        // Lines are centred 36, 96, 156 and 216 below the panel's top; at 56 high they have 4
        // between them, and the last ends at 244 of 260. A fifth would not fit.
        for (int j = 0; j < 4; j++)
        {
            var line = AppUi.Rect(reports, "Report" + (j + 1), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -36 - j * 60), new Vector2(-40, 56));
            AppUi.Label(line, "", 25, Ink, align: TextAnchor.MiddleLeft);
            // Lines start hidden and blank, so an animal with fewer than four reports leaves no
            // gaps between them. Only their parent is stored, which makes the children's order the
            // way to reach them.
            line.GameObject.SetActive(false);
        }
        w.TrRescueReports = reports;
        return w;
    }
}
