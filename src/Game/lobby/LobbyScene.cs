using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// Builds the lobby scene: the world camera with the chapter holder and the location marker, and the lobby
/// canvas with the money bar, the main menu, the covers, the toast and the lobby's windows. Also registers the
/// lobby's templates: one world map per chapter, the reward flights, the book cards and the rescue effects.
/// </summary>
public static class LobbyScene
{
    public const int AnimalLayerIndex = 8;
    public const float LevelSpacing = 2.3f;
    public const float ViewHalfWidth = 4.5f;

    private static readonly Color Ink = AppUi.Ink;
    private static readonly Color Cream = AppUi.Cream;

    // ---- assets ----

    public static void RegisterAssets()
    {
        if (!Assets.HasSprites(ChapterArt.Sheet)) Assets.RegisterSpriteSheet(ChapterArt.Sheet, ChapterArt.Sprites());
        if (!Assets.HasSprites(ChapterArt.PiecesSheet)) Assets.RegisterSpriteSheet(ChapterArt.PiecesSheet, ChapterArt.Pieces());
        for (int n = 1; n <= ChapterArt.Themes.Length; n++)
        {
            int chapter = n;
            Assets.RegisterTemplate($"Prefabs/{LobbyManager.ChapterCategory}/Chapter_{chapter:D4}", () => BuildChapter(chapter));
        }
        Assets.RegisterTemplate("Prefabs/Lobby/Floating_Reward_Heart", () => BuildFlight("Floating_Reward_Heart"));
        Assets.RegisterTemplate("Prefabs/Lobby/Floating_Reward_Gold", () => BuildFlight("Floating_Reward_Gold"));
        Assets.RegisterTemplate("Prefabs/Lobby/Floating_Reward_Item", () => BuildFlight("Floating_Reward_Item"));
        Assets.RegisterTemplate("Prefabs/Lobby/AnimalList_Entry", BuildBookCard);
        Assets.RegisterTemplate("Prefabs/Lobby/Animal_Rescue_Particle", () => BuildEffect("Animal_Rescue_Particle", "Heart", 14, Color.FromHex("#FF6F91"), 90f, 60f));
        Assets.RegisterTemplate("Prefabs/Lobby/Animal_Trap_Removal_01", () => BuildEffect("Animal_Trap_Removal_01", "Puff", 18, Color.FromHex("#E9D4B0"), 90f, 360f));
        Assets.RegisterTemplate("Prefabs/Lobby/Animal_Trap_Removal_02", () => BuildEffect("Animal_Trap_Removal_02", "Star", 18, Color.FromHex("#FFE36E"), 90f, 360f));
        Assets.RegisterTemplate("Prefabs/Lobby/World_Box_Explosion", () => BuildEffect("World_Box_Explosion", "Star", 12, Color.White, 90f, 360f));
    }

    private static Sprite? Piece(string name) => AppUi.Sprite(ChapterArt.PiecesSheet, name);
    private static Sprite? Map(string name) => AppUi.Sprite(ArtPaths.WorldMap, name);
    private static Sprite? Icon(string name) => AppUi.Sprite(ArtPaths.UiIcons, name);

    private static void EnsureAnimalLayer()
    {
        if (LayerMask.NameToLayer(WorldChapter.AnimalLayer) < 0) LayerMask.SetName(AnimalLayerIndex, WorldChapter.AnimalLayer);
    }

    /// <summary>World position (within the front layer) of a level: a gentle zigzag from left to right.</summary>
    public static Vector2 LevelPosition(int level) => new(-2.4f + (level - 1) * LevelSpacing, level % 2 == 0 ? -1.5f : -3.6f + 0.4f * ((level / 2) % 2));

    public static GameObject BuildChapter(int chapter)
    {
        EnsureAnimalLayer();
        var data = DataManager.InstanceOrNull?.GetChapterData(chapter);
        int count = data != null ? Math.Max(1, data.end - data.start + 1) : 15;
        string theme = ChapterArt.ThemeOf(chapter);
        var root = new GameObject($"Chapter_{chapter:D4}");
        root.AddComponent<WorldChapter>();
        var env = new GameObject("Env", parent: root.Transform);
        float lastX = LevelPosition(count).X;
        float artRight = lastX + 3.2f;

        var far = new GameObject("1", parent: env.Transform);
        Sprite(far, ChapterArt.Sheet, theme + "_Far", new Vector3(0.6f, 5.6f, 0), new Vector2(13.5f, 16.9f), -40);

        var clouds = new GameObject("Clouds", parent: far.Transform);
        clouds.Transform.LocalPosition = new Vector3(-0.6f, 5.2f, 0);
        var strip = clouds.AddComponent<ScrollingSpriteRenderer>();
        strip.Sprite = Piece("CloudStrip");
        strip.Size = new Vector2(13.5f, 2.6f);
        strip.SortingOrder = -39;
        clouds.AddComponent<TextureUvScroll>().ScrollSpeed = new Vector2(0.008f, 0);

        var mid = new GameObject("2", parent: env.Transform);
        float midSpan = (artRight - ViewHalfWidth) * WorldChapter.ScrollRatioEnv2 + 2 * ViewHalfWidth + 2f;
        for (float x = -ViewHalfWidth - 1f; x < -ViewHalfWidth - 1f + midSpan; x += 12f)
            Sprite(mid, ChapterArt.Sheet, theme + "_Mid", new Vector3(x + 6f, 1.45f, 0), new Vector2(12.05f, 3.75f), -30);

        var front = new GameObject("3", parent: env.Transform);
        int tile = 0;
        for (float x = -ViewHalfWidth - 0.5f; x < artRight + 0.5f; x += 8f, tile++)
            Sprite(front, ChapterArt.Sheet, $"{theme}_Front_{tile % 2}", new Vector3(x + 4f, -3.6f, 0), new Vector2(8.03f, 9.33f), -20);

        var levels = new GameObject("Levels", parent: root.Transform);
        for (int level = 1; level <= count; level++)
        {
            var at = LevelPosition(level);
            if (level < count)
            {
                var next = LevelPosition(level + 1);
                for (int d = 1; d <= 4; d++)
                {
                    var p = Vector2.Lerp(at, next, d / 5f);
                    Sprite(levels, ArtPaths.WorldMap, "PathDot", new Vector3(p, 0), new Vector2(0.28f, 0.28f), -10);
                }
            }
            var lv = new GameObject(level.ToString(), parent: levels.Transform);
            lv.Transform.LocalPosition = new Vector3(at, 0);
            var slot = new GameObject("Slot", parent: lv.Transform);
            foreach (var look in new[] { "NodePassed", "NodeCurrent", "NodeAhead" })
                Sprite(slot, ArtPaths.WorldMap, look, Vector3.Zero, new Vector2(1.35f, 1.35f), 0);
            var label = Canvas.CreateWorld("Number", new Vector2(120, 60), 0.01f, lv.Transform);
            label.GameObject.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
            label.SortingOrder = 2;
            int stage = (data?.start ?? 1) + level - 1;
            AppUi.Label(AppUi.Stretch(label.Transform, "Text"), stage.ToString(), 40, Color.White, bold: true);

            var stageData = DataManager.InstanceOrNull?.GetStageData(stage);
            if (CoreManager.IsRescueStage(stageData)) BuildWorldAnimal(lv, stageData!.reward_animal!.Key, level % 2 == 0);
        }

        var bounds = new GameObject("Base", parent: root.Transform);
        var areas = new GameObject("Areas", parent: bounds.Transform);
        // The front layer may move between -(right edge of the art - half view) and 0.
        new GameObject("Start", parent: areas.Transform).Transform.LocalPosition = new Vector3(-artRight, 0, 0);
        new GameObject("End", parent: areas.Transform).Transform.LocalPosition = new Vector3(ViewHalfWidth + 0.5f, 0, 0);
        return root;
    }

    private static SpriteRenderer Sprite(GameObject parent, string sheet, string name, Vector3 at, Vector2 size, int order)
    {
        var go = new GameObject(name, parent: parent.Transform);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = AppUi.Sprite(sheet, name);
        r.Size = size;
        r.SortingOrder = order;
        return r;
    }

    private static void BuildWorldAnimal(GameObject level, string animalId, bool above)
    {
        var obj = new GameObject("Animal", parent: level.Transform);
        obj.Layer = AnimalLayerIndex;
        obj.Transform.LocalPosition = new Vector3(1.2f, above ? 1.15f : 1.05f, 0);
        bool crab = animalId.Contains("crab", StringComparison.Ordinal);
        if (crab) obj.AddComponent<WorldAnimalCrab>(); else obj.AddComponent<WorldAnimal>();
        var collider = obj.AddComponent<CircleCollider2D>();
        collider.Radius = 0.75f;
        Sprite(obj, ChapterArt.PiecesSheet, "Shadow", new Vector3(0, -0.62f, 0), new Vector2(1.2f, 0.4f), 3);
        var figure = obj.AddComponent<LobbyFigure>();
        var bodyHolder = new GameObject("Body", parent: obj.Transform);
        var body = bodyHolder.AddComponent<SpriteRenderer>();
        body.Sprite = AppUi.Sprite(ArtPaths.AnimalIcons, animalId + "_big") ?? AppUi.Sprite(ArtPaths.AnimalIcons, animalId);
        body.Size = new Vector2(1.35f, 1.35f);
        body.SortingOrder = 5;
        figure.Body = body;
        var trap = Sprite(obj, ArtPaths.WorldMap, "Trap", new Vector3(0, 0.02f, 0), new Vector2(1.6f, 1.6f), 6).GameObject;
        trap.Name = "Trap";
        figure.TrapObject = trap;
        new GameObject("Sign", parent: obj.Transform).Transform.LocalPosition = new Vector3(0, 0.6f, 0);
    }

    private static GameObject BuildFlight(string name)
    {
        var go = GameObject.CreateUI(name, null);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(90, 90);
        var flight = go.AddComponent<FloatingReward>();
        var img = go.AddComponent<Image>();
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        flight.ImgIcon = img;
        return go;
    }

    private static GameObject BuildEffect(string name, string sprite, int count, Color color, float direction, float spread)
    {
        var go = new GameObject(name);
        go.AddComponent<ParticleController>();
        var fx = go.AddComponent<ParticleEffect>();
        fx.Duration = 1.2f;
        fx.EmissionRate = 0;
        fx.Bursts = new[] { new ParticleBurst(0f, count) };
        fx.LifetimeMin = 0.7f;
        fx.LifetimeMax = 1.2f;
        fx.SpeedMin = 1.2f;
        fx.SpeedMax = 2.6f;
        fx.Direction = direction;
        fx.Spread = spread;
        fx.StartSize = 0.45f;
        fx.EndSize = 0.15f;
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0f);
        fx.Gravity = sprite == "Heart" ? new Vector2(0, 0.8f) : new Vector2(0, -2f);
        fx.Sprite = sprite == "Heart" ? AppUi.Sprite(ArtPaths.CommonIcons, 0) : AppUi.Sprite(ArtPaths.Effects, sprite);
        fx.SortingOrder = 30;
        return go;
    }

    // ---- the scene ----

    public static void Build(Scene scene)
    {
        _ = scene;
        if (!Assets.HasTemplate("Prefabs/Chapter/Chapter_0001")) RegisterAssets();
        EnsureAnimalLayer();
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 8f;
        cam.BackgroundColor = Color.FromHex("#7BC96F");

        var root = new GameObject("Lobby");
        var lobby = root.AddComponent<LobbyManager>();
        lobby.LobbyCameraRef = cam;
        lobby.TrChapters = new GameObject("Chapters", parent: root.Transform).Transform;
        lobby.TrParticles = new GameObject("Particles", parent: root.Transform).Transform;
        lobby.CtrlMyLoc = BuildMarker(root);
        if (GameBoot.DevEnterLobby) root.AddComponent<DevLobbyEntry>();
        if (DevEventGameEntry.EventGame > 0 && !GuiEventGame.DeveloperSwitch) root.AddComponent<DevEventGameEntry>();

        var canvas = Canvas.CreateOverlay("LobbyCanvas");
        var ui = canvas.GameObject.AddComponent<UILobbyManager>();
        ui.DefaultCanvas = canvas;
        var t = canvas.Transform;

        ui.CtrlMainMenu = BuildMainMenu(t);
        ui.CtrlMoney = BuildMoney(t);

        var cover = AppUi.Stretch(t, "EventCover");
        AppUi.Image(cover, null, new Color(0, 0, 0, 0.01f));
        cover.GameObject.SetActive(false);
        ui.EventCover = cover.GameObject;

        ui.CtrlChapterCompleteReward = BuildChapterReward(t);
        ui.CtrlWeeklyReward = BuildWeekly(t);
        ui.CtrlShopLimitedFirst = BuildLimited(t);
        ui.CtrlRescueCenter = BuildRescueCenter(t);
        ui.CtrlAnimalDetailInfo = BuildAnimalDetail(t);

        // high on the map, clear of the rescued animal's speech bubble; the message shrinks to fit inside the frame
        var toast = AppUi.At(t, "Toast", 0.5f, 0.7f, 0, 0, 600, 96);
        AppUi.Image(toast, AppUi.Sprite(ArtPaths.Panels, "Pink"), sliced: true, fallback: Color.FromHex("#FF6FB5")).RaycastTarget = false;
        ui.TxtToastMessage = AppUi.Label(AppUi.Rect(toast, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-56, -28)), "", 32, Color.White, bold: true);
        ui.TxtToastMessage.BestFit = true;
        ui.TxtToastMessage.BestFitMinSize = 16;
        toast.GameObject.SetActive(false);
        ui.ToastMessage = toast.GameObject;

        var change = AppUi.Stretch(t, "ChapterChangeCover");
        ui.ImgChapterChangeCover = AppUi.Image(change, AppUi.Sprite(ArtPaths.Backdrops, "Lobby"), fallback: Color.FromHex("#2B2140"));
        change.GameObject.SetActive(false);
        ui.ChapterChangeCover = change.GameObject;

        var floating = AppUi.Stretch(t, "FloatingObjects");
        ui.TrFloatingObjectsTop = floating;
    }

    private static MyLocationIndicator BuildMarker(GameObject root)
    {
        var obj = new GameObject("MyLocation", parent: root.Transform);
        var marker = obj.AddComponent<MyLocationIndicator>();
        var body = new GameObject("Body", parent: obj.Transform);
        var r = body.AddComponent<SpriteRenderer>();
        r.Sprite = Map("Marker");
        r.Size = new Vector2(1.7f, 1.7f);
        r.SortingOrder = 40;
        marker.Body = body.Transform;
        (marker.BubbleRight, marker.TxtBubbleRight) = Bubble(obj, "BubbleRight", 2.1f);
        (marker.BubbleLeft, marker.TxtBubbleLeft) = Bubble(obj, "BubbleLeft", -2.1f);
        return marker;
    }

    private static (GameObject, Text) Bubble(GameObject parent, string name, float x)
    {
        var canvas = Canvas.CreateWorld(name, new Vector2(340, 120), 0.01f, parent.Transform);
        canvas.GameObject.Transform.LocalPosition = new Vector3(x, 2.4f, 0);
        canvas.SortingOrder = 45;
        var rt = AppUi.Stretch(canvas.Transform, "Box");
        AppUi.Image(rt, Piece("Bubble"), sliced: true, fallback: Color.White);
        var label = AppUi.Label(AppUi.Rect(rt, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 8), new Vector2(-30, -30)), "", 30, Ink, bold: true);
        canvas.GameObject.SetActive(false);
        return (canvas.GameObject, label);
    }

    // ---- HUD ----

    private static Text Shadowed(RectTransform parent, string name, string text, float size, Color color, out Text back, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var b = AppUi.Rect(parent, name + " Back", Vector2.Zero, Vector2.One, new Vector2(2, -3), Vector2.Zero);
        back = AppUi.Label(b, text, size, new Color(0.17f, 0.1f, 0.25f, 0.55f), bold: true, align: align);
        var f = AppUi.Stretch(parent, name);
        return AppUi.Label(f, text, size, color, bold: true, align: align);
    }

    private static Button IconButton(RectTransform parent, string name, float ax, float ay, float x, float y, float size, Sprite? icon, string caption, Action? onClick)
    {
        var rt = AppUi.At(parent, name, ax, ay, x, y, size, size);
        var bg = AppUi.Image(rt, AppUi.Sprite(ArtPaths.Buttons, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        if (onClick != null) b.OnClick.AddListener(onClick);
        var ic = AppUi.At(rt, "Icon", 0.5f, 0.5f, 0, 8, size * 0.62f, size * 0.62f);
        AppUi.Image(ic, icon, fallback: Color.White).PreserveAspect = true;
        ic.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        if (caption.Length > 0)
        {
            var cap = AppUi.At(rt, "Caption", 0.5f, 0f, 0, 12, size + 30, 30);
            AppUi.Label(cap, caption, 21, Color.White, bold: true);
        }
        return b;
    }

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
        var unlimited = AppUi.At(heartPill, "UnlimitedIcon", 0f, 0.5f, 6, 2, 86, 86);
        AppUi.Image(unlimited, AppUi.Sprite(ArtPaths.CommonIcons, 3), fallback: Color.FromHex("#FF6FB5")).PreserveAspect = true;
        unlimited.GameObject.SetActive(false);
        money.IconHeartTimeEvent = unlimited.GameObject;
        var count = AppUi.At(heart, "Count", 0.5f, 0.5f, 0, 0, 80, 60);
        money.TxtHeartCount = Shadowed(count, "Text", "5", 34, Color.White, out money.TxtHeartCountBack);
        money.TxtHeartTimer = AppUi.Label(AppUi.Rect(heartPill, "Timer", Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-90, 0)), "", 28, Cream, bold: true);
        var plus = AppUi.At(heartPill, "HeartShop", 1f, 0.5f, -8, 0, 56, 56);
        AppUi.Image(plus, AppUi.Sprite(ArtPaths.Buttons, "Green"), sliced: true, fallback: Color.FromHex("#4CB944"));
        money.BtnHeartShop = plus.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(plus, "Plus", 0.5f, 0.5f, 0, 2, 36, 36), Icon("Plus"), fallback: Color.White).RaycastTarget = false;
        plus.GameObject.SetActive(false);
        money.HeartShopButton = plus.GameObject;

        var goldPill = AppUi.At(holder, "GoldPill", 0.5f, 0.5f, 90, 0, 250, 70);
        AppUi.Image(goldPill, AppUi.Sprite(ArtPaths.Panels, "Dark"), new Color(1, 1, 1, 0.92f), sliced: true, fallback: new Color(0.2f, 0.14f, 0.3f, 0.85f));
        var gold = AppUi.At(goldPill, "GoldIcon", 0f, 0.5f, 6, 2, 80, 80);
        AppUi.Image(gold, AppUi.Sprite(ArtPaths.CommonIcons, 1), fallback: Color.FromHex("#F2C12E")).PreserveAspect = true;
        money.RttrGoldIcon = gold;
        var goldText = AppUi.Rect(goldPill, "Gold", Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-100, 0));
        money.TxtGoldCount = Shadowed(goldText, "Text", "0", 32, Color.White, out money.TxtGoldCountBack);
        var shopPlus = AppUi.At(goldPill, "Shop", 1f, 0.5f, -8, 0, 56, 56);
        AppUi.Image(shopPlus, AppUi.Sprite(ArtPaths.Buttons, "Green"), sliced: true, fallback: Color.FromHex("#4CB944"));
        money.BtnShop = shopPlus.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(shopPlus, "Plus", 0.5f, 0.5f, 0, 2, 36, 36), Icon("Plus"), fallback: Color.White).RaycastTarget = false;

        money.BtnOption = IconButton(holder, "Option", 1f, 0.5f, -48, 0, 80, Icon("Gear"), "", null);
        return money;
    }

    private static LobbyMainMenu BuildMainMenu(Transform canvas)
    {
        var panel = AppUi.Stretch(canvas, "MainMenu");
        var menu = panel.GameObject.AddComponent<LobbyMainMenu>();
        menu.Panel = panel.GameObject;

        // top: chapter title, goal animals, chapter-reward gift
        var top = AppUi.Rect(panel, "Top", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(700, 190), new Vector2(0.5f, 1));
        menu.RttrTop = top;
        var ribbon = AppUi.At(top, "Title", 0.5f, 1f, -40, -32, 470, 78);
        AppUi.Image(ribbon, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
        menu.TxtChapterTitle = AppUi.Label(AppUi.Rect(ribbon, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-80, 0)), "", 34, Color.White, bold: true);
        var row = AppUi.At(top, "GoalAnimals", 0.5f, 1f, -40, -125, 560, 96);
        AppUi.Image(row, AppUi.Sprite(ArtPaths.Panels, "White"), new Color(1, 1, 1, 0.85f), sliced: true, fallback: new Color(1, 1, 1, 0.8f)).RaycastTarget = false;
        for (int i = 0; i < 6; i++)
        {
            var slot = AppUi.At(row, "Goal" + i, 0f, 0.5f, 50 + i * 92, 0, 84, 84);
            var icon = AppUi.Stretch(slot, "Icon");
            AppUi.Image(icon, null).PreserveAspect = true;
            icon.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            var btnRt = AppUi.Stretch(slot, "Slot");
            AppUi.Image(btnRt, null, new Color(1, 1, 1, 0.001f));
            btnRt.GameObject.AddComponent<Button>();
            var badge = AppUi.At(slot, "Stage", 1f, 0f, -12, 12, 44, 32);
            AppUi.Image(badge, AppUi.Sprite(ArtPaths.Panels, "Dark"), sliced: true, fallback: Ink).RaycastTarget = false;
            var num = AppUi.Stretch(badge, "Number");
            AppUi.Label(AppUi.Rect(num, "Back", Vector2.Zero, Vector2.One, new Vector2(1, -2), Vector2.Zero), "", 20, new Color(0, 0, 0, 0.5f), bold: true);
            AppUi.Label(AppUi.Stretch(num, "Front"), "", 20, Color.White, bold: true);
            slot.GameObject.SetActive(false);
        }
        menu.TrGoalAnimals = row;
        var giftRt = AppUi.At(top, "ChapterReward", 1f, 1f, -58, -110, 104, 104);
        AppUi.Image(giftRt, Piece("GiftClosed"), fallback: Color.FromHex("#FF3D55")).PreserveAspect = true;
        menu.BtnChapterReward = giftRt.GameObject.AddComponent<Button>();
        menu.ChapterRewardButton = giftRt.GameObject;
        var popup = AppUi.At(top, "ChapterRewardPanel", 1f, 1f, -200, -260, 340, 150);
        AppUi.Image(popup, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: Cream);
        menu.BtnClosePopup = popup.GameObject.AddComponent<Button>();
        AppUi.Label(AppUi.At(popup, "Caption", 0.5f, 1f, 0, -24, 320, 34), Texts.Get("Lobby/chapter_reward_caption", "Rescue every friend to win"), 22, Ink, bold: true);
        var rewards = AppUi.At(popup, "Rewards", 0.5f, 0.5f, 0, -14, 320, 100);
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
        menu.BtnRescueCenter = IconButton(left, "RescueCenter", 0f, 0.5f, 70, 160, 110, Icon("Book"), Texts.Get("Lobby/rescue_center", "Rescue"), null);
        var dot = AppUi.At(menu.BtnRescueCenter.GameObject.RectTransform!, "RedDot", 1f, 1f, -10, -10, 34, 34);
        AppUi.Image(dot, Icon("Dot"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        dot.GameObject.SetActive(false);
        menu.RedDot = dot.GameObject;

        var right = AppUi.Stretch(panel, "RightPanel");
        menu.RightPanel = right.GameObject;
        menu.BtnShop = IconButton(right, "Shop", 1f, 0.5f, -70, 160, 110, Icon("Shop"), Texts.Get("Lobby/shop", "Shop"), null);
        var adRt = AppUi.At(right, "AdGold", 1f, 0.5f, -70, 20, 110, 110);
        menu.BtnAdGold = adRt.GameObject.AddComponent<Button>();
        var adOn = AppUi.Stretch(adRt, "On");
        var adOnImg = AppUi.Image(adOn, AppUi.Sprite(ArtPaths.Buttons, "Yellow"), sliced: true, fallback: Color.FromHex("#FFD21F"));
        menu.BtnAdGold.TargetGraphic = adOnImg;
        AppUi.Image(AppUi.At(adOn, "Icon", 0.5f, 0.5f, 0, 8, 66, 66), AppUi.Sprite(ArtPaths.CommonIcons, 1)).PreserveAspect = true;
        AppUi.Label(AppUi.At(adOn, "Caption", 0.5f, 0f, 0, 12, 140, 30), Texts.Get("Lobby/free_gold", "Free gold"), 21, Color.White, bold: true);
        var adOff = AppUi.Stretch(adRt, "Off");
        AppUi.Image(adOff, AppUi.Sprite(ArtPaths.Buttons, "Gray"), sliced: true, fallback: Color.FromHex("#9AA3B5"));
        AppUi.Image(AppUi.At(adOff, "Icon", 0.5f, 0.5f, 0, 10, 60, 60), AppUi.Sprite(ArtPaths.CommonIcons, 27)).PreserveAspect = true;
        menu.TxtAdGoldTimer = AppUi.Label(AppUi.At(adOff, "Timer", 0.5f, 0f, 0, 14, 140, 30), "", 22, Color.White, bold: true);
        menu.AdGoldButtonOn = adOn.GameObject;
        menu.AdGoldButtonOff = adOff.GameObject;
        var limited = AppUi.At(right, "LimitedShop", 1f, 0.5f, -70, -120, 110, 110);
        AppUi.Image(limited, AppUi.Sprite(ArtPaths.Buttons, "Orange"), sliced: true, fallback: Color.FromHex("#F29A2E"));
        menu.BtnLimitedShop = limited.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(limited, "Icon", 0.5f, 0.5f, 0, 10, 64, 64), Icon("Gift")).PreserveAspect = true;
        menu.TxtLimitedShopTimer = AppUi.Label(AppUi.At(limited, "Timer", 0.5f, 0f, 0, 14, 150, 30), "-", 21, Color.White, bold: true);
        limited.GameObject.SetActive(false);
        menu.LimitedShopIcon = limited.GameObject;

        var bottom = AppUi.Stretch(panel, "BottomPanel");
        menu.BottomPanel = bottom.GameObject;
        var eventButton = AppUi.At(right, "EventGame", 1f, 0.5f, -70, -260, 110, 110);
        AppUi.Image(eventButton, AppUi.Sprite(ArtPaths.Buttons, "Purple"), sliced: true, fallback: Color.FromHex("#8E5BD6"));
        menu.BtnEventGame = eventButton.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(eventButton, "Icon", 0.5f, 0.5f, 0, 10, 64, 64), Icon("Trophy")).PreserveAspect = true;
        menu.TxtEventGameTimer = AppUi.Label(AppUi.At(eventButton, "Timer", 0.5f, 0f, 0, 14, 150, 30), "-", 21, Color.White, bold: true);
        eventButton.GameObject.SetActive(false);
        menu.EventGameButton = eventButton.GameObject;

        // the start button stays visible through the post-clear sequence (the event cover blocks it meanwhile)
        var card = AppUi.At(panel, "StageCard", 0.5f, 0f, 0, 250, 400, 70);
        AppUi.Image(card, AppUi.Sprite(ArtPaths.Panels, "Wood"), sliced: true, fallback: new Color(0.55f, 0.36f, 0.2f, 0.95f)).RaycastTarget = false;
        var arrow = AppUi.At(card, "Arrow", 0f, 0.5f, 40, 0, 54, 54);
        menu.ImgStartButtonArrow = AppUi.Image(arrow, Icon("Star"));
        menu.ImgStartButtonArrow.PreserveAspect = true;
        menu.ImgStartButtonArrow.RaycastTarget = false;
        menu.StartArrowNormalSprite = Icon("Star");
        menu.StartArrowHardSprite = Icon("Hard");
        menu.StartArrowVeryHardSprite = Icon("VeryHard");
        menu.StartArrowDisabledSprite = Icon("Lock");
        var number = AppUi.Rect(card, "Number", Vector2.Zero, Vector2.One, new Vector2(20, 0), new Vector2(-80, 0));
        menu.TxtStageNumber = Shadowed(number, "Text", "", 40, Color.White, out menu.TxtStageNumberBack);
        var play = AppUi.At(panel, "Play", 0.5f, 0f, 0, 145, 420, 130);
        menu.BtnStartButton = AppUi.Button(play, "Green", Texts.Get("Lobby/play", "Play"), 60, () => { }, out _);
        menu.BtnStartButton.OnClick.RemoveAllListeners();
        menu.RttrStartButton = play;
        menu.ImgStartButton = play.GameObject.GetComponent<Image>();
        menu.StartButtonSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Buttons, "Green"), AppUi.Sprite(ArtPaths.Buttons, "Gray"));
        var guide = AppUi.At(play, "Guide", 1f, 0f, -20, 10, 110, 110);
        AppUi.Image(guide, Icon("Finger"), fallback: Color.White).RaycastTarget = false;
        guide.GameObject.GetComponent<Image>()!.PreserveAspect = true;
        menu.StartButtonGuide = guide.GameObject;
        // the top row comes last, so the chapter-reward popup it opens lies over the side buttons (Shop) and catches taps first
        top.GameObject.Transform.SetAsLastSibling();
        return menu;
    }

    // ---- windows ----

    private static (RectTransform panel, RectTransform box) Window(Transform canvas, string name, float w, float h, string title, string boxStyle = "White")
    {
        var panel = AppUi.Stretch(canvas, name);
        AppUi.Image(panel, null, new Color(0.08f, 0.05f, 0.14f, 0.62f));
        var box = AppUi.At(panel, "Box", 0.5f, 0.5f, 0, 0, w, h);
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, boxStyle), sliced: true, fallback: Cream);
        if (title.Length > 0)
        {
            var header = AppUi.At(box, "Header", 0.5f, 1f, 0, 0, w * 0.8f, 90);
            AppUi.Image(header, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
            AppUi.Label(AppUi.Rect(header, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-90, 0)), title, 36, Color.White, bold: true);
        }
        panel.GameObject.SetActive(false);
        return (panel, box);
    }

    private static Button CloseButton(RectTransform box)
    {
        var rt = AppUi.At(box, "Close", 1f, 1f, -20, -20, 76, 76);
        AppUi.Image(rt, AppUi.Sprite(ArtPaths.Buttons, "Red"), sliced: true, fallback: Color.FromHex("#E0524A"));
        var b = rt.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(rt, "X", 0.5f, 0.5f, 0, 2, 44, 44), Icon("Close"), fallback: Color.White).RaycastTarget = false;
        return b;
    }

    private static (GameObject go, Image icon, Text count) RewardSlot(RectTransform parent, string name, float x, float y, float size, float textSize = 26, Color? textColor = null)
    {
        var s = AppUi.At(parent, name, 0.5f, 0.5f, x, y, size, size);
        var icon = AppUi.Image(AppUi.At(s, "Icon", 0.5f, 0.5f, 0, size * 0.1f, size * 0.7f, size * 0.7f), null);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var count = AppUi.Label(AppUi.At(s, "Count", 0.5f, 0f, 0, size * 0.1f, size + 20, 32), "", textSize, textColor ?? Ink, bold: true);
        return (s.GameObject, icon, count);
    }

    private static LobbyChapterCompleteReward BuildChapterReward(Transform canvas)
    {
        var panel = AppUi.Stretch(canvas, "ChapterCompleteReward");
        AppUi.Image(panel, null, new Color(0.08f, 0.05f, 0.14f, 0.75f));
        var w = panel.GameObject.AddComponent<LobbyChapterCompleteReward>();
        w.Panel = panel.GameObject;
        w.BtnBackground = panel.GameObject.AddComponent<Button>();
        var header = AppUi.At(panel, "Header", 0.5f, 0.5f, 0, 330, 560, 100);
        AppUi.Image(header, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
        AppUi.Label(AppUi.Rect(header, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 6), new Vector2(-90, 0)), Texts.Get("Lobby/chapter_complete", "Chapter complete!"), 40, Color.White, bold: true);
        var glow = AppUi.At(panel, "Glow", 0.5f, 0.5f, 0, 60, 520, 520);
        AppUi.Image(glow, Piece("Glow")).RaycastTarget = false;
        var closed = AppUi.At(panel, "Closed", 0.5f, 0.5f, 0, 60, 320, 320);
        AppUi.Image(closed, Piece("GiftClosed"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        w.ClosedBox = closed.GameObject;
        var open = AppUi.At(panel, "Opened", 0.5f, 0.5f, 0, 60, 320, 320);
        AppUi.Image(open, Piece("GiftOpen"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        open.GameObject.SetActive(false);
        w.OpenedBox = open.GameObject;
        var entries = AppUi.At(panel, "Rewards", 0.5f, 0.5f, 0, -200, 540, 150);
        for (int k = 0; k < 3; k++)
        {
            var (go, _, count) = RewardSlot(entries, "Reward" + k, -170 + k * 170, 0, 140, 30, Color.White);
            var back = AppUi.At(go.RectTransform!, "Count Back", 0.5f, 0f, 2, 11, 160, 32);
            AppUi.Label(back, "", 30, new Color(0, 0, 0, 0.5f), bold: true);
            back.GameObject.Transform.SetSiblingIndex(0);
            count.Transform.SetSiblingIndex(go.Children.Count - 1);
        }
        w.TrRewardEntries = entries;
        w.TapHint = AppUi.Label(AppUi.At(panel, "Tap", 0.5f, 0.5f, 0, -330, 500, 50), Texts.Get("Lobby/tap_to_continue", "Tap to continue"), 30, Cream, bold: true).GameObject;
        w.TapHint.AddComponent<AppScenes.Pulse>();
        panel.GameObject.SetActive(false);
        return w;
    }

    private static LobbyWeeklyReward BuildWeekly(Transform canvas)
    {
        var (panel, box) = Window(canvas, "WeeklyReward", 660, 900, Texts.Get("Lobby/weekly_title", "Daily gifts"));
        var w = panel.GameObject.AddComponent<LobbyWeeklyReward>();
        w.Panel = panel.GameObject;
        var entries = AppUi.At(box, "Entries", 0.5f, 0.5f, 0, 90, 600, 460);
        for (int d = 1; d <= 6; d++)
        {
            int col = (d - 1) % 3, row = (d - 1) / 3;
            BuildDay(entries, d, -200 + col * 200, 115 - row * 230, 185, 215);
        }
        w.TrRewardEntries = entries;
        var last = BuildDay(box, 7, 0, -230, 580, 150);
        w.TrLastRewardEntry = last.Transform;
        var claim = AppUi.At(box, "Claim", 0.5f, 0f, 0, 75, 320, 100);
        AppUi.Button(claim, "Green", Texts.Get("Lobby/weekly_claim", "Claim"), 44, () => { }, out _);
        w.BtnClaim = claim.GameObject.GetComponent<Button>();
        w.BtnClaim!.OnClick.RemoveAllListeners();
        w.ClaimButton = claim.GameObject;
        var ad = AppUi.At(box, "ClaimDouble", 0.5f, 0f, 0, 75, 320, 100);
        AppUi.Button(ad, "Orange", Texts.Get("Lobby/weekly_claim_double", "Claim x2"), 44, () => { }, out _);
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
        var rt = AppUi.At(parent, day.ToString(), 0.5f, 0.5f, x, y, w, h);
        var entry = rt.GameObject.AddComponent<WeeklyRewardEntry>();
        entry.DataKey = string.Format("event_weekly_{0:00}", day);
        var slots = AppUi.Stretch(rt, "Slots");
        entry.TrSlots = slots;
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
        var (panel, box) = Window(canvas, "ShopLimitedFirst", 660, 820, Texts.Get("Lobby/limited_title", "Welcome offer"));
        var w = panel.GameObject.AddComponent<LobbyShopLimitedFirst>();
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box);
        w.TxtTimer = AppUi.Label(AppUi.At(box, "Timer", 0.5f, 1f, 0, -120, 400, 40), "-", 30, Ink, bold: true);
        for (int card = 1; card <= 2; card++)
        {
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
            for (int k = 0; k < 3; k++) RewardSlot(items, "Item" + k, -85 + k * 85, 0, 80, 22, Color.White);
            var buy = AppUi.At(c, "Buy", 0.5f, 0f, 0, 60, 230, 80);
            // no purchase with money can be made: the button reads as the shop's unavailable ones do
            AppUi.Button(buy, "Gray", "", 26, () => { }, out var price);
            var btn = buy.GameObject.GetComponent<Button>()!;
            btn.OnClick.RemoveAllListeners();
            var cover = AppUi.Stretch(c, "Cover");
            AppUi.Image(cover, AppUi.Sprite(ArtPaths.Panels, "Dark"), new Color(1, 1, 1, 0.85f), sliced: true, fallback: new Color(0, 0, 0, 0.6f));
            AppUi.Label(AppUi.Stretch(cover, "Text"), Texts.Get("Lobby/limited_closed", "Not available"), 30, Color.White, bold: true);
            cover.GameObject.SetActive(false);
            if (card == 1) { w.TrItemEntriesItem1 = items; w.TxtGoldCountItem1 = gold; w.TxtSaleValueItem1 = sale; w.BtnPurchaseItem1 = btn; w.TxtPriceItem1 = price; w.PurchasedCoverItem1 = cover.GameObject; }
            else { w.TrItemEntriesItem2 = items; w.TxtGoldCountItem2 = gold; w.TxtSaleValueItem2 = sale; w.BtnPurchaseItem2 = btn; w.TxtPriceItem2 = price; w.PurchasedCoverItem2 = cover.GameObject; }
        }
        return w;
    }

    /// <summary>The album's three page layouts (5, 10 and 15 frames), its page buttons and the empty-album line.</summary>
    private static void BuildAlbum(LobbyRescueCenter w, RectTransform album)
    {
        (int frames, int columns, float w, float h)[] pages = { (5, 3, 190, 250), (10, 5, 118, 230), (15, 5, 118, 170) };
        var pageObjects = new GameObject[3];
        var panels = new EventAnimalResultPanel[3];
        for (int p = 0; p < pages.Length; p++)
        {
            var (frames, columns, fw, fh) = pages[p];
            var page = AppUi.Rect(album, "Page" + (p + 1), Vector2.Zero, Vector2.One, new Vector2(0, 50), new Vector2(0, -100));
            panels[p] = page.GameObject.AddComponent<EventAnimalResultPanel>();
            int rows = (frames + columns - 1) / columns;
            float gapX = 8, gapY = 14;
            for (int i = 0; i < frames; i++)
            {
                int row = i / columns, col = i % columns;
                int inRow = Math.Min(columns, frames - row * columns);
                float x = (col - (inRow - 1) / 2f) * (fw + gapX);
                float y = ((rows - 1) / 2f - row) * (fh + gapY);
                BuildAlbumFrame(page, i, x, y, fw, fh);
            }
            page.GameObject.SetActive(false);
            pageObjects[p] = page.GameObject;
        }
        (w.GoEventPage1, w.GoEventPage2, w.GoEventPage3) = (pageObjects[0], pageObjects[1], pageObjects[2]);
        (w.CtrlEventResultPanel1, w.CtrlEventResultPanel2, w.CtrlEventResultPanel3) = (panels[0], panels[1], panels[2]);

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
        w.TxtEventEmpty = AppUi.Label(AppUi.At(album, "Empty", 0.5f, 0f, 0, 72, 420, 60), "", 26, Ink, bold: true);
        w.TxtEventEmpty.BestFit = true;
    }

    private static void BuildAlbumFrame(RectTransform page, int index, float x, float y, float w, float h)
    {
        var frame = AppUi.At(page, "Frame" + index, 0.5f, 0.5f, x, y, w, h);
        AppUi.Image(frame, AppUi.Sprite(ArtPaths.Panels, "White"), new Color(0.92f, 0.88f, 0.82f, 1f), sliced: true, fallback: Color.FromHex("#EDE3D3")).RaycastTarget = false;
        var entry = frame.GameObject.AddComponent<EventAnimalResultEntry>();
        var photo = AppUi.Stretch(frame, "Photo");
        float size = Math.Min(w - 16, h - 50);
        entry.ImgPhoto = AppUi.Image(AppUi.At(photo, "Picture", 0.5f, 1f, 0, -8 - size / 2, size, size), null, fallback: Color.FromHex("#8C7AA8"));
        entry.ImgPhoto.PreserveAspect = true;
        entry.TxtDate = AppUi.Label(AppUi.At(photo, "Date", 0.5f, 0f, 0, 20, w - 8, 32), "", 20, Ink, bold: true);
        entry.TxtDate.BestFit = true;
        photo.GameObject.SetActive(false);
        entry.Photo = photo.GameObject;
    }

    private static readonly Vector2 ListPosition = new(0, -20), ListSize = new(-40, -370);

    private static LobbyRescueCenter BuildRescueCenter(Transform canvas)
    {
        var (panel, box) = Window(canvas, "RescueCenter", 680, 1010, Texts.Get("Lobby/rescue_center_title", "Rescue center"));
        var w = panel.GameObject.AddComponent<LobbyRescueCenter>();
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box);
        var tabBooks = AppUi.At(box, "TabBooks", 0.5f, 1f, -130, -125, 240, 64);
        w.ImgTabNormal = AppUi.Image(tabBooks, AppUi.Sprite(ArtPaths.Buttons, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        w.BtnTabNormal = tabBooks.GameObject.AddComponent<Button>();
        AppUi.Label(AppUi.Stretch(tabBooks, "Text"), Texts.Get("Lobby/rescue_center_books", "Books"), 28, Color.White, bold: true);
        w.TrTabNormal = tabBooks;
        var tabAlbum = AppUi.At(box, "TabAlbum", 0.5f, 1f, 130, -125, 240, 64);
        w.ImgTabEvent = AppUi.Image(tabAlbum, AppUi.Sprite(ArtPaths.Buttons, "Purple"), sliced: true, fallback: Color.FromHex("#8C7AA8"));
        w.BtnTabEvent = tabAlbum.GameObject.AddComponent<Button>();
        AppUi.Label(AppUi.Stretch(tabAlbum, "Text"), Texts.Get("Lobby/rescue_center_album", "Album"), 28, Color.White, bold: true);
        w.TrTabEvent = tabAlbum;

        // the books and the album end above the three resting spots at the bottom
        var normal = AppUi.Rect(box, "Books", Vector2.Zero, Vector2.One, ListPosition, ListSize);
        w.NormalPanel = normal.GameObject;
        var viewport = AppUi.Stretch(normal, "Viewport");
        AppUi.Image(viewport, null, new Color(0, 0, 0, 0.04f));
        viewport.GameObject.AddComponent<RectMask>();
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
        for (int slot = 1; slot <= 3; slot++)
        {
            var s = AppUi.At(times, "Slot" + slot, 0.5f, 0.5f, -200 + (slot - 1) * 200, 0, 180, 110);
            var entry = s.GameObject.AddComponent<AnimalTimeRewardEntry>();
            entry.SlotNumber = slot;
            var on = AppUi.Stretch(s, "Activated");
            AppUi.Image(on, AppUi.Sprite(ArtPaths.Panels, "Pink"), sliced: true, fallback: Color.FromHex("#FF6FB5"));
            AppUi.Label(AppUi.Stretch(on, "Text"), Texts.Get("Lobby/time_reward_on", "Resting friend"), 22, Color.White, bold: true);
            var off = AppUi.Stretch(s, "Deactivated");
            AppUi.Image(off, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
            AppUi.Label(AppUi.Stretch(off, "Text"), Texts.Get("Lobby/time_reward_off", "Free spot"), 22, Color.White, bold: true);
            var locked = AppUi.Stretch(s, "Locked");
            AppUi.Image(locked, AppUi.Sprite(ArtPaths.Panels, "Dark"), sliced: true, fallback: Ink);
            AppUi.Image(AppUi.At(locked, "Lock", 0.5f, 0.5f, -40, 0, 50, 50), Icon("Lock")).PreserveAspect = true;
            entry.TxtUnlockStage = AppUi.Label(AppUi.At(locked, "Stage", 0.5f, 0.5f, 30, 0, 90, 40), "", 28, Color.White, bold: true);
            entry.ActivatedPanel = on.GameObject;
            entry.DeactivatedPanel = off.GameObject;
            entry.LockedPanel = locked.GameObject;
            // a tap tells what the spot is and, while locked, the stage that opens it
            var touch = AppUi.Image(s, null, new Color(0, 0, 0, 0));
            touch.RaycastTarget = true;
            s.GameObject.AddComponent<Button>().OnClick.AddListener(entry.OnClick);
        }
        w.GoAnimalTimeRewards = times.GameObject;
        var dot = AppUi.At(tabBooks, "RedDot", 1f, 1f, -6, -6, 30, 30);
        AppUi.Image(dot, Icon("Dot"), fallback: Color.FromHex("#FF3D55")).RaycastTarget = false;
        dot.GameObject.SetActive(false);
        w.RedDot = dot.GameObject;
        return w;
    }

    private static GameObject BuildBookCard()
    {
        var go = GameObject.CreateUI("AnimalList_Entry", null);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(600, 330);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        var card = go.AddComponent<RescueAnimalEntry>();
        card.ImgSlot = AppUi.Image(rt, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        card.SlotSprite = new OnOffSprite(AppUi.Sprite(ArtPaths.Panels, "Blue"), AppUi.Sprite(ArtPaths.Panels, "Dark"));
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
        var off = AppUi.At(rt, "RewardOff", 1f, 1f, -80, -34, 110, 60);
        AppUi.Image(off, AppUi.Sprite(ArtPaths.Buttons, "Gray"), sliced: true, fallback: Color.FromHex("#9AA3B5"));
        card.BtnRewardOff = off.GameObject.AddComponent<Button>();
        AppUi.Image(AppUi.At(off, "Gift", 0.5f, 0.5f, 0, 2, 46, 46), Icon("Gift")).RaycastTarget = false;
        var check = AppUi.At(rt, "RewardCheck", 1f, 1f, -80, -34, 60, 60);
        AppUi.Image(check, Icon("Check")).RaycastTarget = false;
        card.RewardButtonOn = on.GameObject;
        card.RewardButtonOff = off.GameObject;
        card.RewardButtonCheck = check.GameObject;
        var entries = AppUi.Rect(rt, "Entries", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -75), new Vector2(-30, 240), new Vector2(0.5f, 1));
        var grid = entries.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 104);
        grid.Spacing = new Vector2(12, 12);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        card.GlgEntries = grid;
        card.RttrEntries = entries;
        for (int i = 0; i < 12; i++)
        {
            var slot = GameObject.CreateUI("Animal" + i, entries).RectTransform!;
            slot.SizeDelta = new Vector2(100, 104);
            AppUi.Image(AppUi.Stretch(slot, "Frame"), AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: Color.White).RaycastTarget = false;
            var icon = AppUi.Image(AppUi.At(slot, "Icon", 0.5f, 0.5f, 0, 0, 90, 90), null);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            var btn = AppUi.Stretch(slot, "Slot");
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

    private static LobbyAnimalDetailInfo BuildAnimalDetail(Transform canvas)
    {
        var (panel, box) = Window(canvas, "AnimalDetailInfo", 640, 940, "");
        var w = panel.GameObject.AddComponent<LobbyAnimalDetailInfo>();
        w.Panel = panel.GameObject;
        w.BtnClose = CloseButton(box);
        var stageRt = AppUi.At(box, "Figure", 0.5f, 1f, 0, -200, 300, 300);
        AppUi.Image(stageRt, Piece("Glow")).RaycastTarget = false;
        var holder = AppUi.At(stageRt, "Body", 0.5f, 0.5f, 0, 0, 260, 260);
        w.FigureImage = AppUi.Image(holder, null);
        w.FigureImage.PreserveAspect = true;
        w.FigureImage.RaycastTarget = false;
        var figure = stageRt.GameObject.AddComponent<LobbyFigure>();
        figure.BodyImage = w.FigureImage;
        var trap = AppUi.At(stageRt, "Trap", 0.5f, 0.5f, 0, 0, 300, 300);
        AppUi.Image(trap, Map("Trap")).RaycastTarget = false;
        figure.TrapObject = trap.GameObject;
        w.Figure = figure;
        var touch = AppUi.Stretch(stageRt, "Touch");
        AppUi.Image(touch, null, new Color(1, 1, 1, 0.001f));
        w.BtnTouch = touch.GameObject.AddComponent<Button>();
        var name = AppUi.At(box, "Name", 0.5f, 1f, 0, -390, 520, 70);
        AppUi.Image(name, Piece("Ribbon"), sliced: true, fallback: Color.FromHex("#F29A2E")).RaycastTarget = false;
        w.TxtName = AppUi.Label(AppUi.Rect(name, "Text", Vector2.Zero, Vector2.One, new Vector2(0, 5), new Vector2(-80, 0)), "", 34, Color.White, bold: true);
        w.TxtDescription1 = AppUi.Label(AppUi.At(box, "Description1", 0.5f, 1f, 0, -470, 560, 60), "", 26, Ink);
        w.TxtDescription2 = AppUi.Label(AppUi.At(box, "Description2", 0.5f, 1f, 0, -530, 560, 60), "", 24, new Color(0.35f, 0.28f, 0.45f, 1f));
        var reports = AppUi.At(box, "Reports", 0.5f, 0f, 0, 175, 560, 260);
        AppUi.Image(reports, AppUi.Sprite(ArtPaths.Panels, "Blue"), new Color(1, 1, 1, 0.35f), sliced: true, fallback: new Color(0.2f, 0.5f, 0.9f, 0.3f)).RaycastTarget = false;
        for (int j = 0; j < 4; j++)
        {
            var line = AppUi.Rect(reports, "Report" + (j + 1), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -36 - j * 60), new Vector2(-40, 56));
            AppUi.Label(line, "", 25, Ink, align: TextAnchor.MiddleLeft);
            line.GameObject.SetActive(false);
        }
        w.TrRescueReports = reports;
        return w;
    }
}

/// <summary>The developer's shortcut into the lobby: asks for the entry each frame until the lobby is entered.</summary>
public sealed class DevLobbyEntry : Component
{
    /// <summary>Also takes the daily gift once it is offered, so the map itself shows.</summary>
    public static bool TakeDailyGift { get; set; }

    /// <summary>
    /// A window to open once the map shows (the screens contact sheet): "stage" (the stage-start dialog),
    /// "shop", "options" or "rescue" (the rescue center); null for none.
    /// </summary>
    public static string? OpenOnMap { get; set; }

    /// <summary>Seconds in the lobby after which <see cref="OpenOnMap"/> opens its window.</summary>
    public const float OpenAfterSeconds = 3.5f;

    private float _inLobby;
    private bool _opened;

    protected override void Update()
    {
        var core = CoreManager.InstanceOrNull;
        if (core == null) return;
        if (core.Phase != GamePhaseType.Lobby) { core.RequestEnterLobbyFromLoading(); return; }
        _inLobby += Time.DeltaTime;
        if (OpenOnMap != null && !_opened && _inLobby > OpenAfterSeconds)
        {
            _opened = true;
            Open(OpenOnMap, core);
        }
        if (!TakeDailyGift || _inLobby > 6f) { if ((!TakeDailyGift || _inLobby > 6f) && (OpenOnMap == null || _opened)) Enabled = false; return; }
        var ui = UILobbyManager.InstanceOrNull;
        if (ui != null && ui.IsOpenWeeklyReward && _inLobby > 1f) ui.CtrlWeeklyReward!.ProcessEscapeKey();
        // the opening talk is skipped too: the map is what this run is for
        if (UIManager.InstanceOrNull?.CtrlDialogue is { IsOpenPanel: true } talk && _inLobby > 1f) talk.Skip();
        var result = UIManager.InstanceOrNull?.CtrlCommonRewardResult;
        if (result is { IsOpenPanel: true } && _inLobby > 3f) result.HidePanel();
        if (ui?.CtrlShopLimitedFirst is { IsOpenPanel: true } limited) limited.HidePanel();
    }

    private static void Open(string window, CoreManager core)
    {
        var ui = UIManager.InstanceOrNull;
        switch (window)
        {
            case "stage": ui?.ShowLevelInfo(core.StageNumber); break;
            case "shop": ui?.ShowShop(); break;
            case "options": ui?.ShowOption(); break;
            case "rescue": UILobbyManager.InstanceOrNull?.ShowRescueCenter(); break;
            default: Log.Warning($"[Lobby] No window called '{window}' to open"); break;
        }
    }
}
