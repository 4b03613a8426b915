/*
 * Builds the in-game canvas in code and hands its pieces to the components that run it. Make asks
 * KeptCopies for a canvas under a key that follows the localization revision, with Build as the
 * maker of a new one. Build adds the layers from back to front and fills the fields of
 * InGameHudParts and InGameMainMenu as it goes. The result panels come later: BuildResult leaves a
 * BuildPanels callback on InGameResult, which has to run before the panel fields are read. Buttons
 * mostly get an empty action, and their listeners are added afterwards, as ActiveItemEntry.Start
 * does for the hammer slots.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// Lays out the in-game interface on a portrait canvas (720 x 1280 reference): the HUD's top bar (moves, goals,
/// stage and options) and bottom bar (hammer slots), the banners, the result panels and the flying layer.
/// Bars are anchored to the top and bottom edges, panels to the centre, so any window size keeps them readable.
/// </summary>
public static class InGameHud
{
    /// <summary>
    /// The top bar hangs from the upper edge, so an inset of -6 and a height of 200 make it cover 6
    /// to 206 units below that edge. The description, the moves warning and PurseTop are derived
    /// from these values and move with them.
    /// </summary>
    public const float TopHeight = 200f, BottomHeight = 176f, TopInset = -6f;
    /// <summary>Where the move counter sits in the top bar, and its number inside it (the lesson's copy uses them too).</summary>
    public static readonly Vector2 MoveCounterOffset = new(-262, -6), MoveNumberOffset = new(0, -14);
    /// <summary>One goal entry of the top bar: its size, its icon and its count (the lessons' copies use them too).</summary>
    public static readonly Vector2 GoalEntrySize = new(84, 150), GoalIconOffset = new(0, 20), GoalIconSize = new(70, 70), GoalCountOffset = new(0, -44), GoalCountSize = new(84, 46);
    public const int GoalCountFont = 36;
    public const int CanvasOrder = 20;

    private static Vector2 V(float x, float y) => new(x, y);
    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upwards: the middle of the upper
    /// edge and of the lower edge. The bars pass the same point again as their pivot, so a position
    /// is the distance from the screen's edge to the bar's own edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// The three lookups differ in the art folder they search. A null result is passed on as it is;
    /// HudKit.Image is also given null on purpose for icons that have no art yet.
    /// </summary>
    private static Sprite? Panel(string name) => HudKit.UiSprite(ArtPaths.Panels, name);
    private static Sprite? ButtonArt(string name) => HudKit.UiSprite(ArtPaths.Buttons, name);
    private static Sprite? Icon(string name) => HudKit.UiSprite(ArtPaths.UiIcons, name);

    /// <summary>The interface's canvas: one kept from an earlier world while copies are kept (<see cref="KeptCopies"/>;
    /// <paramref name="kept"/> records it for parking), else one built.</summary>
    public static InGameHudParts Make(out KeptCopy? kept)
    {
        // The texts are laid out in the language of the moment (the tables read first, as the build would read
        // them): a canvas kept from another language, or from tables read again, is not used.
        _ = LocalizationManager.CurrentLanguage;
        // With the revision in the key, a canvas built under revision 3 is not found once the
        // revision is 4, and Build runs again. Another input that alters the built layout or texts
        // would have to enter the key too.
        var key = "InGame interface/" + LocalizationManager.Revision;
        var root = KeptCopies.Make(key, _build, null, out kept);
        // This relies on Build putting InGameHudParts on the canvas root itself, not on a child.
        return root.GetComponent<InGameHudParts>()!;
    }

    /// <summary>
    /// Held in a field so that Make passes the same delegate object on each call.
    /// </summary>
    private static readonly Func<GameObject> _build = Build;

    /// <summary>Builds the interface's canvas; what the interface's entry point holds of it is in its
    /// <see cref="InGameHudParts"/>.</summary>
    public static GameObject Build()
    {
        var canvas = Canvas.CreateOverlay("InGameCanvas", CanvasOrder);
        var ui = canvas.GameObject.AddComponent<InGameHudParts>();
        ui.CanvasComponent = canvas;
        ui.Canvas = canvas.RectTransform;
        var root = canvas.RectTransform;

        // Children added later are drawn over earlier ones, so the order of these steps is the
        // stacking: bars at the back, then the banners, the result and the flying objects.
        var menuGo = HudKit.Fill("MainMenu", root).GameObject;
        var menu = menuGo.AddComponent<InGameMainMenu>();
        ui.CtrlMainMenu = menu;
        var panel = HudKit.Fill("Panel", menuGo.Transform);
        menu.Panel = panel.GameObject;
        BuildTop(menu, panel);
        BuildBottom(menu, panel);

        BuildStartNotification(ui, root);
        ui.SuccessNotification = Banner(root, "SuccessNotification", HudKit.T("InGame/stage_clear", "Stage clear!"), "Header", V(620, 190), 66, Palette.Gold.Base);
        // The confetti hangs under the banner, so it is shown and hidden together with it.
        ConfettiBurst.AddTo(ui.SuccessNotification.RectTransform!);
        ui.EnhancedRocketInfo = Banner(root, "EnhancedRocketInfo", HudKit.T("InGame/enhanced_rocket_info", "Super rockets are on the board!"), "Blue", V(600, 150), 40, Color.White);

        // The result's full-size holder is added now although its panels come later. That keeps
        // them below the flying objects whenever they are built.
        BuildResult(ui, root);

        var flying = HudKit.Fill("FlyingObjects", root);
        ui.RttrFloatingObjects = flying;
        return canvas.GameObject;
    }

    // ---- top bar: moves, goals, stage, options ----

    private static void BuildTop(InGameMainMenu menu, RectTransform panel)
    {
        // Children are placed from the bar's centre: the move counter covers x -337 to -187, the
        // goals -182 to 170 and the stage label 186 to 338. Widening one of them takes room from
        // its neighbour.
        var top = HudKit.Node("TopArea", panel, Top, V(0, TopInset), V(704, TopHeight), Top);
        menu.RttrTopArea = top;
        // The resting position has to equal the y given to the node above, or the bar would come
        // back to a different place. The out position, 200 + 80 = 280, lifts the bar's lower edge
        // 80 units above the screen.
        menu.DefaultTopMenuPosition = TopInset;
        menu.TopMenuOutPosition = TopHeight + 80f;
        // The wooden back catches taps, so a tap on a bare part of the bar does not go through to
        // the board.
        HudKit.Image(HudKit.Fill("Back", top), Panel("Wood"), sliced: true, raycast: true);

        // moves
        var moves = HudKit.Node("MoveCounter", top, HudKit.Centre, MoveCounterOffset, V(150, 160));
        HudKit.Image(moves, Panel("Blue"), sliced: true);
        menu.RttrMoveCount = moves;
        HudKit.Label(HudKit.Node("Caption", moves, HudKit.Centre, V(0, 52), V(140, 34)), HudKit.T("InGame/moves", "Moves"), 26, Color.White);
        var number = HudKit.Node("Value", moves, HudKit.Centre, MoveNumberOffset, V(140, 90));
        // The pulse gets the number's node and not the counter's, so animating it leaves the blue
        // panel and the caption still.
        menu.RttrMoveCounterPulse = number;
        menu.TxtMoveCounter = HudKit.Label(number, "", 70, Color.White);

        // goals
        var goals = HudKit.Node("GoalPanel", top, HudKit.Centre, V(-6, -6), V(352, 160));
        HudKit.Image(goals, Panel("White"), sliced: true);
        menu.GoalPanel = goals.GameObject;
        var goalList = HudKit.Node("Goals", goals, HudKit.Centre, V(0, 0), V(340, 150));
        menu.ParentGoals = goalList;
        // Four entries of 84 units stand edge to edge, with centres at -126, -42, 42 and 126, and
        // take 336 of the list's 340 units. The menu is given the parent alone, so keep the
        // children's order and names in step with the code that fills them.
        for (int i = 0; i < 4; i++)
        {
            var entry = HudKit.Node($"Goal {i}", goalList, HudKit.Centre, V(-126 + i * 84, 0), GoalEntrySize);
            var icon = HudKit.Node("Icon", entry, HudKit.Centre, GoalIconOffset, GoalIconSize);
            HudKit.Image(icon, null);
            var count = HudKit.Node("Count", entry, HudKit.Centre, GoalCountOffset, GoalCountSize);
            // The dark copy is added before the ink one and shifted 3 units down, so it reads as a
            // shadow. Both labels need the same text whenever the count changes.
            var back = HudKit.Label(HudKit.Fill("Back", count), "", GoalCountFont, new Color(0.1f, 0.05f, 0.2f, 0.5f));
            back.RectTransform!.AnchoredPosition = V(0, -3);
            HudKit.Label(HudKit.Fill("Value", count), "", GoalCountFont, HudKit.Ink);
            // The mark is centred 2 units above the count's centre, so once shown it lies over the
            // number.
            var mark = HudKit.Node("Complete Mark", entry, HudKit.Centre, V(0, -42), V(48, 48));
            HudKit.Image(mark, Icon("Check"));
            mark.GameObject.SetActive(false);
        }

        // result mode: moves left and gold earned
        var result = HudKit.Node("ResultPanel", top, HudKit.Centre, V(-6, -6), V(352, 160));
        HudKit.Image(result, Panel("White"), sliced: true);
        menu.ResultPanel = result.GameObject;
        // An empty marker with the bar's own anchor and inset. Its parent is the full panel and
        // not the bar, so it stays in place while the bar slides.
        menu.RttrResultTop = HudKit.Node("ResultTop", panel, Top, V(0, TopInset), V(10, 10), Top);
        var goldIcon = HudKit.Node("GoldIcon", result, HudKit.Centre, V(-80, 22), V(76, 76));
        HudKit.Image(goldIcon, HudKit.GoldIcon());
        menu.TxtResultGold = HudKit.Label(HudKit.Node("Gold", result, HudKit.Centre, V(50, 22), V(170, 70)), "0", 52, HudKit.Ink, TextAnchor.MiddleLeft);
        var skip = HudKit.Node("SkipMessage", result, HudKit.Centre, V(0, -46), V(330, 40));
        HudKit.Label(skip, HudKit.T("InGame/tap_to_skip", "Tap to skip"), 26, new Color(0.35f, 0.3f, 0.5f, 1f));
        menu.ResultSkipMessage = skip.GameObject;
        // The message is hidden on its own, besides its panel, so showing the panel does not bring
        // it along; it has to be switched on separately.
        skip.GameObject.SetActive(false);
        result.GameObject.SetActive(false);

        // stage label, difficulty, options
        var stage = HudKit.Node("Stage", top, HudKit.Centre, V(262, 46), V(152, 56));
        HudKit.Image(stage, Panel("Pink"), sliced: true);
        menu.TxtStageNumber = HudKit.Label(HudKit.Fill("Label", stage, 4), "", 28, Color.White);
        var difficulty = HudKit.Node("Difficulty", top, HudKit.Centre, V(262, 2), V(140, 40));
        menu.DifficultyMark = difficulty.GameObject;
        menu.ImgDifficulty = HudKit.Image(difficulty, Icon("Hard"));
        // The array carries no names, so its order tells the marks apart: 0 is the star, 1 the
        // hard mark and 2 the very hard one.
        menu.DifficultySprites = new[] { Icon("Star"), Icon("Hard"), Icon("VeryHard") };
        difficulty.GameObject.SetActive(false);

        var option = HudKit.Node("OptionButton", top, HudKit.Centre, V(262, -52), V(82, 82));
        // The empty action does nothing. Work is attached later through the OnClick of the button
        // kept in the field, the way StartActiveItems does it for the description's close button.
        menu.BtnOption = HudKit.Button(option, ButtonArt("Purple"), () => { });
        HudKit.Image(HudKit.Fill("Gear", option, 12), Icon("Gear"));

        // The option box is a child of the top bar, so it moves with the bar. It catches taps,
        // which keeps a miss between its buttons from reaching the board.
        var details = HudKit.Node("OptionDetails", top, HudKit.Centre, V(232, -210), V(210, 270), Top);
        HudKit.Image(details, Panel("White"), sliced: true, raycast: true);
        menu.OptionDetails = details.GameObject;
        var bgm = HudKit.Node("Music", details, HudKit.Centre, V(-48, 70), V(86, 86));
        menu.BtnOptionBgm = HudKit.Button(bgm, ButtonArt("Blue"), () => { });
        menu.ImgOptionBgm = HudKit.Image(HudKit.Fill("Icon", bgm, 14), Icon("Music"));
        // The off state swaps the note for a cross. The image to change is ImgOptionBgm, the icon
        // on the button, and not the button's blue back.
        menu.BgmOptionSprites = new OnOffSprite(Icon("Music"), Icon("Close"));
        var sfx = HudKit.Node("Sound", details, HudKit.Centre, V(48, 70), V(86, 86));
        menu.BtnOptionSfx = HudKit.Button(sfx, ButtonArt("Blue"), () => { });
        menu.ImgOptionSfx = HudKit.Image(HudKit.Fill("Icon", sfx, 14), Icon("Sound"));
        menu.SfxOptionSprites = new OnOffSprite(Icon("Sound"), Icon("Close"));
        var (retire, _) = HudKit.CaptionButton(details, "Retire", HudKit.Centre, V(0, -40), V(180, 80), "Red", HudKit.T("InGame/retire", "Give up"), 32, () => { });
        menu.BtnExitGame = retire;
        details.GameObject.SetActive(false);
        BuildEventGameHelper(menu, top);
    }

    /// <summary>The event stage's helper: a button where the difficulty mark sits in normal play, and its panel.</summary>
    private static void BuildEventGameHelper(InGameMainMenu menu, RectTransform top)
    {
        var button = HudKit.Node("EventHelperButton", top, HudKit.Centre, V(262, 2), V(60, 44));
        menu.BtnEventGameHelper = HudKit.Button(button, ButtonArt("Blue"), () => { });
        HudKit.Label(HudKit.Fill("Mark", button, 2), "?", 32, Color.White);
        button.GameObject.SetActive(false);
        menu.EventGameHelperButton = button.GameObject;

        // The height is five rows of 165 plus 15 for the margins, 840 in total, and has to grow
        // with the helper list. Hanging from its upper edge 110 units below the bar's centre, the
        // panel starts 10 units under the 200-unit bar.
        var panel = HudKit.Node("EventHelperPanel", top, HudKit.Centre, V(0, -110), V(640, 15 + 165 * 5), Top);
        HudKit.Image(panel, Panel("White"), sliced: true, raycast: true);
        menu.RttrEventHelperPanel = panel;
        menu.EventGameHelperPanel = panel.GameObject;
        var entries = HudKit.Node("Entries", panel, Top, V(0, -8), V(620, 10), Top);
        // The layout group decides where the rows go, which is why they are created at (0, 0).
        var layout = entries.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 0;
        menu.TrEventGameHelpers = entries;
        (BlockType type, Sprite? art, string text)[] helpers =
        {
            (BlockType.SpecialDocument, AppUi.Sprite(ArtPaths.Pieces, "Document"), "Drop the documents to the bottom row to collect them."),
            (BlockType.SpecialDocMaker, AppUi.Sprite(ArtPaths.Pieces, "DocMaker"), "A match beside the printer sends out a new document."),
            (BlockType.TileIce, AppUi.Sprite(ArtPaths.Tiles, "Ice_1"), "Match on the ice to crack it, one layer at a time."),
            (BlockType.TileGrass, AppUi.Sprite(ArtPaths.Tiles, "Grass"), "Match next to the grass to spread it over the board."),
            (BlockType.Yoyo, AppUi.Sprite(ArtPaths.Pieces, "Yoyo"), "Clear the way so the yoyo can roll to its goal."),
        };
        // A row is named after its block type and starts hidden, so the rows a stage needs can be
        // picked out and switched on. The type also forms the text key: the ice row uses
        // InGame/event_helper_TileIce, with the English line passed beside it.
        foreach (var (type, art, text) in helpers)
        {
            var entry = HudKit.Node(type.ToString(), entries, Top, V(0, 0), V(620, 165), Top);
            HudKit.Image(HudKit.Node("Icon", entry, HudKit.Centre, V(-225, 0), V(120, 120)), art);
            HudKit.Label(HudKit.Node("Text", entry, HudKit.Centre, V(70, 0), V(440, 150)), HudKit.T($"InGame/event_helper_{type}", text), 28, HudKit.Ink, TextAnchor.MiddleLeft);
            entry.GameObject.SetActive(false);
        }
        // Anchor and pivot are both the upper right corner, so (-10, -10) means ten units in from
        // both edges whatever the panel's size.
        var close = HudKit.Node("Close", panel, new Vector2(1, 1), V(-10, -10), V(64, 64), new Vector2(1, 1));
        menu.BtnEventGameHelperClose = HudKit.Button(close, ButtonArt("Red"), () => { });
        HudKit.Image(HudKit.Fill("X", close, 12), Icon("Close"));
        panel.GameObject.SetActive(false);
    }

    // ---- bottom bar: hammers, their description, the move warning ----

    private static void BuildBottom(InGameMainMenu menu, RectTransform panel)
    {
        // Raised 8 units from the lower edge, the bar covers 8 to 184.
        var bottom = HudKit.Node("BottomArea", panel, Bottom, V(0, 8), V(560, BottomHeight), Bottom);
        menu.RttrBottomArea = bottom;
        HudKit.Image(HudKit.Node("Back", bottom, HudKit.Centre, V(0, -4), V(540, 160)), Panel("Wood"), sliced: true, raycast: true);

        var items = HudKit.Node("ActiveItems", bottom, HudKit.Centre, V(0, 0), V(520, 150));
        menu.TrActiveItems = items;
        InGameItemType[] hammers = { InGameItemType.Play_Hammer1, InGameItemType.Play_Hammer2, InGameItemType.Play_Hammer3 };
        // The centres fall at -166, 0 and 166, which leaves 26 units between slots 140 wide.
        // BuildActiveItems looks at the direct children of this node, so a slot must not be
        // wrapped in another node.
        for (int i = 0; i < hammers.Length; i++) BuildSlot(items, hammers[i], V(-166 + i * 166, -4));

        // The lower edge is at 176 + 16 = 192, 8 units above the bar. The moves warning made
        // further down starts at 200 and uses the same area, so it lies over the description if
        // both are on.
        var info = HudKit.Node("ActiveItemInfo", panel, Bottom, V(0, BottomHeight + 16), V(640, 120), Bottom);
        // Taps around the description go through to the board, where the hammer strikes.
        HudKit.Image(info, Panel("White"), sliced: true);
        menu.ActiveItemInfo = info.GameObject;
        menu.ImgActiveItemIcon = HudKit.Image(HudKit.Node("Icon", info, HudKit.Centre, V(-252, 0), V(92, 92)), null);
        menu.TxtActiveItemInfo = HudKit.Label(HudKit.Node("Text", info, HudKit.Centre, V(10, 0), V(420, 100)), "", 28, HudKit.Ink, TextAnchor.MiddleLeft, bold: false);
        var close = HudKit.Node("Close", info, HudKit.Centre, V(272, 0), V(70, 70));
        menu.BtnCloseActiveItemInfo = HudKit.Button(close, ButtonArt("Red"), () => { });
        HudKit.Image(HudKit.Fill("X", close, 14), Icon("Close"));
        info.GameObject.SetActive(false);

        var warning = HudKit.Node("MovesWarning", panel, Bottom, V(0, BottomHeight + 24), V(460, 76), Bottom);
        HudKit.Image(warning, Panel("Pink"), sliced: true);
        menu.TxtMoveWarningCount = HudKit.Label(HudKit.Fill("Text", warning, 8), "", 36, Color.White);
        menu.BottomMovesWarning = warning.GameObject;
        warning.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one slot and hands its parts to an ActiveItemEntry. What is visible at this point is
    /// provisional: UpdateInformation sets the badge, the lock and the icon from stock and
    /// progress, so a new part with a changing state has to be handled there as well.
    /// </summary>
    private static void BuildSlot(Transform parent, InGameItemType type, Vector2 position)
    {
        var slot = HudKit.Node(type.ToString(), parent, HudKit.Centre, position, V(140, 140));
        var entry = slot.GameObject.AddComponent<ActiveItemEntry>();
        entry.ItemType = type;
        // Yellow is the on state and gray the off state. The entry uses this one pair for two
        // questions: whether the slot is unlocked, and, while a hammer is armed, whether it is the
        // armed one.
        entry.SlotSprite = new OnOffSprite(ButtonArt("Yellow"), ButtonArt("Gray"));
        // Both sides are the same badge, so the counter's back looks alike in either state.
        entry.CountSlotSprite = new OnOffSprite(Icon("Badge"), Icon("Badge"));
        entry.BtnSlot = HudKit.Button(slot, ButtonArt("Gray"), () => { });
        // The slot's own image is fetched after HudKit.Button has been given the node, since that
        // call sets up the slot's art.
        entry.ImgSlot = slot.GameObject.GetComponent<Image>();
        // The glow is 176 units across against the slot's 140, so it reaches 18 units past the
        // slot on all four sides.
        var selected = HudKit.Node("Selected", slot, HudKit.Centre, V(0, 0), V(176, 176));
        HudKit.Image(selected, HudKit.UiSprite(ArtPaths.Effects, "Glow"), new Color(1f, 0.95f, 0.5f, 0.9f));
        entry.SelectedMark = selected.GameObject;
        selected.GameObject.SetActive(false);
        entry.ImgIcon = HudKit.Image(HudKit.Node("Icon", slot, HudKit.Centre, V(0, 4), V(104, 104)), null);

        // The counter, the lock and the buy button share the slot's lower right corner, with
        // centres no more than 2 units apart on either axis. They are switched by state, not
        // moved.
        var counter = HudKit.Node("Counter", slot, HudKit.Centre, V(50, -48), V(56, 56));
        entry.ImgCountSlot = HudKit.Image(counter, Icon("Badge"));
        entry.TxtCount = HudKit.Label(HudKit.Fill("Count", counter, 6), "", 30, Color.White);
        entry.GoCounter = counter.GameObject;

        var lockMark = HudKit.Node("Lock", slot, HudKit.Centre, V(48, -46), V(54, 54));
        HudKit.Image(lockMark, Icon("Lock"));
        entry.LockMark = lockMark.GameObject;

        var buy = HudKit.Node("Purchase", slot, HudKit.Centre, V(50, -48), V(56, 56));
        entry.BtnPurchase = HudKit.Button(buy, ButtonArt("Green"), () => { });
        HudKit.Image(HudKit.Fill("Plus", buy, 10), Icon("Plus"));
        entry.GoPurchaseButton = buy.GameObject;
        buy.GameObject.SetActive(false);

        // The bubble floats above the slot: its lower edge is at 132 - 46 = 86, 16 units over the
        // slot's upper edge at 70.
        var bubble = HudKit.Node("Bubble", slot, HudKit.Centre, V(0, 132), V(250, 92));
        HudKit.Image(bubble, Icon("Bubble"), sliced: false);
        // The art is stretched to the full 250 by 92. Keeping its proportions could leave it
        // smaller than the text it has to frame.
        bubble.GameObject.GetComponent<Image>()!.PreserveAspect = false;
        entry.TxtBubble = HudKit.Label(HudKit.Node("Text", bubble, HudKit.Centre, V(0, 8), V(220, 60)), "", 26, HudKit.Ink);
        entry.InfoBubble = bubble.GameObject;
        bubble.GameObject.SetActive(false);
    }

    // ---- banners ----

    private static GameObject Banner(RectTransform root, string name, Caption text, string panel, Vector2 size, float fontSize, Color color)
    {
        // The banner sits 40 units above the middle and is returned hidden, so the caller decides
        // when it appears.
        var b = HudKit.Node(name, root, HudKit.Centre, V(0, 40), size);
        HudKit.Image(b, Panel(panel), sliced: true);
        // Both labels get the same caption, so shadow and text cannot differ. The shadow is added
        // first and sits 4 units lower, which puts it under the coloured text.
        var shadow = HudKit.Label(HudKit.Fill("Shadow", b, 16), text, fontSize, new Color(0.1f, 0.05f, 0.2f, 0.55f));
        shadow.RectTransform!.AnchoredPosition = V(0, -4);
        HudKit.Label(HudKit.Fill("Text", b, 16), text, fontSize, color);
        // The stars are centred 10 units in from the upper corners: for the 620 by 190 banner that
        // is (-300, 85) and (300, 85).
        HudKit.Image(HudKit.Node("StarL", b, HudKit.Centre, V(-size.X / 2 + 10, size.Y / 2 - 10), V(70, 70)), Icon("Star"));
        HudKit.Image(HudKit.Node("StarR", b, HudKit.Centre, V(size.X / 2 - 10, size.Y / 2 - 10), V(70, 70)), Icon("Star"));
        b.GameObject.SetActive(false);
        return b.GameObject;
    }

    /// <summary>
    /// Stores both the object and its controller in the parts, one to switch the panel and one to
    /// drive it. The panel starts hidden, with empty icons and counts that are reached through
    /// ParentGoals.
    /// </summary>
    private static void BuildStartNotification(InGameHudParts ui, RectTransform root)
    {
        var n = HudKit.Node("StartNotification", root, HudKit.Centre, V(0, 40), V(600, 320));
        HudKit.Image(n, Panel("Header"), sliced: true);
        var ctrl = n.GameObject.AddComponent<InGameStartNotification>();
        HudKit.Label(HudKit.Node("Title", n, HudKit.Centre, V(0, 106), V(520, 70)), HudKit.T("InGame/goals", "Goals"), 52, Palette.Gold.Base);
        var list = HudKit.Node("Goals", n, HudKit.Centre, V(0, -30), V(560, 180));
        ctrl.ParentGoals = list;
        // Five entries 108 apart, centred at -216, -108, 0, 108 and 216, cover 536 of the list's
        // 560 units. A sixth would not fit at this spacing.
        for (int i = 0; i < 5; i++)
        {
            var e = HudKit.Node($"Goal {i}", list, HudKit.Centre, V(-216 + i * 108, 0), V(104, 170));
            HudKit.Image(HudKit.Node("Back", e, HudKit.Centre, V(0, 18), V(104, 104)), Panel("White"), sliced: true);
            HudKit.Image(HudKit.Node("Icon", e, HudKit.Centre, V(0, 18), V(84, 84)), null);
            HudKit.Label(HudKit.Node("Count", e, HudKit.Centre, V(0, -60), V(104, 50)), "", 40, Color.White);
        }
        ui.StartNotification = n.GameObject;
        ui.CtrlStartNotification = ctrl;
        n.GameObject.SetActive(false);
    }

    // ---- result panels ----

    private static RectTransform Dim(RectTransform root, string name)
    {
        var p = HudKit.Fill(name, root);
        // Without a sprite the image is a plain tinted sheet. It catches taps, so they do not pass
        // through to what lies behind a result panel.
        HudKit.Image(p, null, new Color(0.05f, 0.03f, 0.12f, 0.62f), raycast: true);
        return p;
    }

    /// <summary>Where the result panels' purse hangs: just under the HUD's top bar, which stays readable above it.</summary>
    public const float PurseTop = -(TopHeight - TopInset + 8f);

    /// <summary>
    /// PurseTop comes to -(200 + 6 + 8) = -214, 8 units under the top bar. On the 1280 canvas the
    /// purse then ends 350 units above the centre, 14 over the success ribbon's top at 336. The
    /// parts are returned because the success and failure controllers keep them in fields of
    /// different names.
    /// </summary>
    private static (RectTransform bar, Text gold, RectTransform icon) Purse(RectTransform panel, float x)
    {
        // in the gap between the HUD's top bar and the panel's ribbon, covering neither
        var bar = HudKit.Node("TopBar", panel, Top, V(x, PurseTop), V(240, 76), Top);
        HudKit.Image(bar, Panel("Dark"), sliced: true);
        var icon = HudKit.Node("GoldIcon", bar, HudKit.Centre, V(-82, 0), V(70, 70));
        HudKit.Image(icon, HudKit.GoldIcon());
        var gold = HudKit.Label(HudKit.Node("Gold", bar, HudKit.Centre, V(26, 0), V(150, 64)), "0", 40, Color.White);
        return (bar, gold, icon);
    }

    /// <summary>
    /// Leaves the result without panels and gives it the method that makes them. That method is
    /// static and takes the result as its argument, so the callback captures nothing of the canvas
    /// built here.
    /// </summary>
    private static void BuildResult(InGameHudParts ui, RectTransform root)
    {
        var resultGo = HudKit.Fill("Result", root).GameObject;
        var result = resultGo.AddComponent<InGameResult>();
        ui.CtrlResult = result;
        result.BuildPanels = BuildResultPanels;
    }

    // The success and failure panels, built into the result when it first needs them.
    private static void BuildResultPanels(InGameResult result)
    {
        // The panels become children of the result's own object. A second call on the same result
        // would add another pair and point the fields at it, so one call per result is the rule.
        var resultGo = result.GameObject;

        // success
        var sp = Dim(resultGo.RectTransform!, "PanelSuccess");
        var success = sp.GameObject.AddComponent<InGameResultSuccess>();
        result.PanelSuccess = sp.GameObject;
        result.CtrlSuccess = success;
        var (sbar, sgold, sicon) = Purse(sp, 0);
        success.RttrTopBar = sbar;
        // This repeats the y that Purse gave the bar, so the two have to change together.
        success.DefaultTopBarPosition = PurseTop;
        success.TxtGold = sgold;
        success.RttrGoldIcon = sicon;
        // The body reaches from 290 above the centre to 310 below it. The offer slot at -420 is
        // 190 high and begins at -325, which leaves 15 units between them.
        var sbody = HudKit.Node("Body", sp, HudKit.Centre, V(0, -10), V(600, 600));
        success.RttrPanelBody = sbody;
        HudKit.Image(sbody, Panel("White"), sliced: true);
        // Raised 46 units from the body's upper edge, the ribbon stands out by 46 of its 120 units
        // and overlaps the body with the other 74.
        var ribbon = HudKit.Node("Ribbon", sbody, Top, V(0, 46), V(520, 120), Top);
        HudKit.Image(ribbon, Panel("Header"), sliced: true);
        success.TxtTitle = HudKit.Label(HudKit.Fill("Title", ribbon, 14), HudKit.T("InGame/stage_clear", "Stage clear!"), 56, Palette.Gold.Base);
        // the panel itself opens with a second burst of confetti from behind its ribbon
        var cheer = HudKit.Node("Confetti", sbody, Top, V(0, 40), V(10, 10), Top);
        ConfettiBurst.AddTo(cheer, 28);
        // The middle star is larger, 130 against 104, and 22 units higher: the centres are (-120,
        // 150), (0, 172) and (120, 150).
        for (int i = 0; i < 3; i++)
            HudKit.Image(HudKit.Node($"Star {i}", sbody, HudKit.Centre, V(-120 + i * 120, 150 + (i == 1 ? 22 : 0)), V(i == 1 ? 130 : 104, i == 1 ? 130 : 104)), Icon("Star"));
        HudKit.Label(HudKit.Node("RewardCaption", sbody, HudKit.Centre, V(0, 44), V(500, 48)), HudKit.T("InGame/clear_reward", "Clear reward"), 34, HudKit.Ink);
        var rewardIcon = HudKit.Node("RewardGoldIcon", sbody, HudKit.Centre, V(-70, -40), V(110, 110));
        HudKit.Image(rewardIcon, HudKit.GoldIcon());
        success.RttrRewardGoldIcon = rewardIcon;
        success.TxtRewardCount = HudKit.Label(HudKit.Node("Reward", sbody, HudKit.Centre, V(70, -40), V(180, 90)), "0", 66, HudKit.Ink, TextAnchor.MiddleLeft);
        var (confirm, _) = HudKit.CaptionButton(sbody, "Confirm", HudKit.Centre, V(0, -200), V(320, 110), "Green", HudKit.T("InGame/continue_button", "Continue"), 44, () => { });
        success.BtnConfirm = confirm;
        // BtnConfirm and ConfirmButton are the same node, once as the button to listen to and once
        // as the object to move or hide.
        success.ConfirmButton = confirm.GameObject;
        // the double reward beside the confirm button, shown only while an advertisement is ready
        var adOn = HudKit.Node("AdDouble", sbody, HudKit.Centre, V(160, -200), V(300, 110));
        success.BtnAd = HudKit.Button(adOn, ButtonArt("Orange"), () => { });
        HudKit.Label(HudKit.Fill("Caption", adOn, 10), HudKit.T("InGame/double_reward", "Double it! (video)"), 32, Color.White);
        adOn.GameObject.SetActive(false);
        success.AdEnableButton = adOn.GameObject;
        // The gray copy has the live button's place and size, so no more than one of the two
        // should be on at a time. It is given an image and no button, so a tap on it starts
        // nothing.
        var adOff = HudKit.Node("AdDoubleOff", sbody, HudKit.Centre, V(160, -200), V(300, 110));
        HudKit.Image(adOff, ButtonArt("Gray"), sliced: true);
        HudKit.Label(HudKit.Fill("Caption", adOff, 10), HudKit.T("InGame/double_reward", "Double it! (video)"), 32, Color.White);
        adOff.GameObject.SetActive(false);
        success.AdDisableButton = adOff.GameObject;
        // The bubble is a sibling of the advertisement button and not its child, so it has to be
        // switched on and off separately.
        var bubble = HudKit.Node("AdBubble", sbody, HudKit.Centre, V(160, -120), V(260, 50));
        HudKit.Image(bubble, Panel("Dark"), sliced: true);
        HudKit.Label(HudKit.Fill("Text", bubble, 6), HudKit.T("InGame/double_reward_bubble", "2x gold!"), 26, Palette.Gold.Base);
        bubble.GameObject.SetActive(false);
        success.AdButtonBubble = bubble.GameObject;
        // The slot hangs on the dimmed sheet and not on the body, so moving RttrPanelBody leaves
        // the offer where it is.
        success.CtrlResultShopPanel = ShopCards.ResultOfferSlot(HudKit.Node("Offer", sp, HudKit.Centre, V(0, -420), V(600, 190)));
        sp.GameObject.SetActive(false);

        // failure
        var fp = Dim(resultGo.RectTransform!, "PanelFailure");
        var failure = fp.GameObject.AddComponent<InGameResultFailure>();
        result.PanelFailure = fp.GameObject;
        result.CtrlFailure = failure;
        // the bar and its shop button together sit in the middle
        var (fbar, fgold, _) = Purse(fp, -36);
        failure.RttrTopBar = fbar;
        failure.DefaultTopBarPosition = PurseTop;
        failure.TxtMoney = fgold;
        var shop = HudKit.Node("Shop", fbar, HudKit.Centre, V(150, 0), V(70, 70));
        failure.BtnShop = HudKit.Button(shop, ButtonArt("Green"), () => { });
        HudKit.Image(HudKit.Fill("Plus", shop, 12), Icon("Plus"));
        // The body ends 365 units below the centre, and the offer slot at -465 begins at -370.
        // Making the body taller means moving the slot down too.
        var fbody = HudKit.Node("Body", fp, HudKit.Centre, V(0, -40), V(600, 650));
        failure.RttrPanelBody = fbody;
        HudKit.Image(fbody, Panel("White"), sliced: true);
        var fribbon = HudKit.Node("Ribbon", fbody, Top, V(0, 46), V(520, 120), Top);
        HudKit.Image(fribbon, Panel("Blue"), sliced: true);
        HudKit.Label(HudKit.Fill("Title", fribbon, 14), HudKit.T("InGame/out_of_moves", "Out of moves!"), 52, Color.White);
        HudKit.Label(HudKit.Node("Caption", fbody, HudKit.Centre, V(0, 186), V(520, 44)), HudKit.T("InGame/goals_left", "Goals left"), 32, HudKit.Ink);
        var goals = HudKit.Node("Objectives", fbody, HudKit.Centre, V(0, 90), V(560, 140));
        failure.ParentObjectives = goals;
        failure.GoalSlotSprites = new[] { Panel("Blue"), Panel("Pink"), Panel("Dark") };
        // Four slots 130 apart, at -195, -65, 65 and 195, leave 10 units between them. As in the
        // top bar, the controller gets the parent and reaches the slot back, icon, count and check
        // through it.
        for (int i = 0; i < 4; i++)
        {
            var e = HudKit.Node($"Goal {i}", goals, HudKit.Centre, V(-195 + i * 130, 0), V(120, 130));
            HudKit.Image(HudKit.Node("Slot", e, HudKit.Centre, V(0, 0), V(120, 130)), Panel("Blue"), sliced: true);
            HudKit.Image(HudKit.Node("Icon", e, HudKit.Centre, V(0, 16), V(80, 80)), null);
            HudKit.Label(HudKit.Node("Count", e, HudKit.Centre, V(0, -44), V(110, 40)), "", 34, Color.White);
            HudKit.Image(HudKit.Node("Check", e, HudKit.Centre, V(0, -40), V(44, 44)), Icon("Check"));
        }
        HudKit.Label(HudKit.Node("Offer", fbody, HudKit.Centre, V(0, -14), V(540, 44)), HudKit.T("InGame/continue_offer", "Keep playing with more moves?"), 30, HudKit.Ink, bold: false);
        var cont = HudKit.Node("Continue", fbody, HudKit.Centre, V(0, -110), V(400, 120));
        // The button is kept on the result itself, while its move count and price belong to the
        // failure controller, so a change to it concerns both.
        result.BtnFailureContinue = HudKit.Button(cont, ButtonArt("Green"), () => { });
        failure.TxtAddedMoveCount = HudKit.Label(HudKit.Node("Moves", cont, HudKit.Centre, V(-100, 4), V(150, 90)), "+3", 58, Color.White);
        HudKit.Image(HudKit.Node("GoldIcon", cont, HudKit.Centre, V(30, 4), V(60, 60)), HudKit.GoldIcon());
        failure.TxtContinuePrice = HudKit.Label(HudKit.Node("Price", cont, HudKit.Centre, V(120, 4), V(130, 70)), "900", 44, Color.White, TextAnchor.MiddleLeft);
        // The warning has its own node in the strip between the continue button, which ends at
        // -170, and the give-up button, which starts at -213. It can be switched without moving
        // either of them.
        var shortOfGold = HudKit.Node("ShortOfGold", fbody, HudKit.Centre, V(0, -186), V(520, 36));
        HudKit.Label(shortOfGold, HudKit.T("InGame/short_of_gold", "Not enough gold"), 28, new Color(0.85f, 0.2f, 0.3f, 1f));
        failure.ShortOfGold = shortOfGold.GameObject;
        shortOfGold.GameObject.SetActive(false);
        var (giveUp, _) = HudKit.CaptionButton(fbody, "GiveUp", HudKit.Centre, V(0, -258), V(300, 90), "Red", HudKit.T("InGame/give_up", "Give up"), 38, () => { });
        failure.BtnConfirm = giveUp;
        failure.CtrlResultShopPanel = ShopCards.ResultOfferSlot(HudKit.Node("OfferSlot", fp, HudKit.Centre, V(0, -465), V(600, 190)));
        // an event stage's give-up: the notice first, then the way out
        var notice = HudKit.Fill("EventGameNotice", fp);
        HudKit.Image(notice, null, new Color(0.08f, 0.05f, 0.14f, 0.75f), raycast: true);
        var nbox = HudKit.Node("Box", notice, HudKit.Centre, V(0, 0), V(560, 420));
        HudKit.Image(nbox, Panel("White"), sliced: true);
        HudKit.Label(HudKit.Node("Text", nbox, HudKit.Centre, V(0, 70), V(500, 200)), HudKit.T("InGame/event_giveup_notice", "Leave this event stage? The event run starts again from step 1."), 32, HudKit.Ink);
        // Unlike the other buttons made here, this one has its action from the start. The lambda
        // holds the failure controller made above, so the exit runs on the panel that shows the
        // notice.
        HudKit.CaptionButton(nbox, "Leave", HudKit.Centre, V(0, -120), V(300, 100), "Red", HudKit.T("InGame/give_up", "Give up"), 38, () => failure.ProcessExit());
        notice.GameObject.SetActive(false);
        failure.EventGameNotiCover = notice.GameObject;
        // Both panels end up hidden, so building them shows nothing until one is switched on.
        fp.GameObject.SetActive(false);
    }
}
