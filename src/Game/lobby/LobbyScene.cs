/*
 * Build is the entry point. It registers the templates if they are missing, makes the camera and
 * the world root with its LobbyManager, then fills the canvas and stores each finished piece in
 * UILobbyManager. Registered templates are factories, so their objects are made when a template is
 * asked for and not during registration. The canvas children are created from back to front, which
 * makes the order of the calls in Build the drawing order.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// Builds the lobby scene: the world camera with the chapter holder and the location marker, and the lobby
/// canvas with the money bar, the main menu, the covers, the toast and the lobby's windows. Also registers the
/// lobby's templates: one world map per chapter, the reward flights, the book cards and the rescue effects.
/// </summary>
public static partial class LobbyScene
{
    /// <summary>
    /// The layer slot that EnsureAnimalLayer names when no layer carries the animal layer's name
    /// yet.
    /// </summary>
    public const int AnimalLayerIndex = 8;
    public const float LevelSpacing = 2.3f;
    public const float ViewHalfWidth = 4.5f;

    private static readonly Color Ink = AppUi.Ink;
    private static readonly Color Cream = AppUi.Cream;

    /// <summary>
    /// Sprite sheets that are already present are left alone, while the templates are registered on
    /// every call. Build guards against repeating that.
    /// </summary>
    public static void RegisterAssets()
    {
        if (!Assets.HasSprites(ChapterArt.Sheet)) Assets.RegisterSpriteSheet(ChapterArt.Sheet, ChapterArt.Sprites());
        if (!Assets.HasSprites(ChapterArt.PiecesSheet)) Assets.RegisterSpriteSheet(ChapterArt.PiecesSheet, ChapterArt.Pieces());
        for (int n = 1; n <= ChapterArt.Themes.Length; n++)
        {
            // Each factory needs its own copy. The lambdas would otherwise share n and, when run
            // after the loop, all see its final value, one past the last theme. Chapter 3 is
            // registered as "Chapter_0003".
            int chapter = n;
            Assets.RegisterTemplate($"Prefabs/{LobbyManager.ChapterCategory}/Chapter_{chapter:D4}", () => BuildChapter(chapter));
        }
        Assets.RegisterTemplate("Prefabs/Lobby/Floating_Reward_Heart", () => BuildFlight("Floating_Reward_Heart"));
        Assets.RegisterTemplate("Prefabs/Lobby/Floating_Reward_Gold", () => BuildFlight("Floating_Reward_Gold"));
        Assets.RegisterTemplate("Prefabs/Lobby/Floating_Reward_Item", () => BuildFlight("Floating_Reward_Item"));
        Assets.RegisterTemplate("Prefabs/Lobby/AnimalList_Entry", BuildBookCard);
        // The hearts keep to a narrow spread of 60 around their direction, while the other effects
        // burst out over the full 360.
        Assets.RegisterTemplate("Prefabs/Lobby/Animal_Rescue_Particle", () => BuildEffect("Animal_Rescue_Particle", "Heart", 14, Color.FromHex("#FF6F91"), 90f, 60f));
        Assets.RegisterTemplate("Prefabs/Lobby/Animal_Trap_Removal_01", () => BuildEffect("Animal_Trap_Removal_01", "Puff", 18, Color.FromHex("#E9D4B0"), 90f, 360f));
        Assets.RegisterTemplate("Prefabs/Lobby/Animal_Trap_Removal_02", () => BuildEffect("Animal_Trap_Removal_02", "Star", 18, Color.FromHex("#FFE36E"), 90f, 360f));
        Assets.RegisterTemplate("Prefabs/Lobby/World_Box_Explosion", () => BuildEffect("World_Box_Explosion", "Star", 12, Color.White, 90f, 360f));
    }

    /// <summary>
    /// These three lookups can return null, which is why many callers also give AppUi.Image a
    /// fallback colour.
    /// </summary>
    private static Sprite? Piece(string name) => AppUi.Sprite(ChapterArt.PiecesSheet, name);
    private static Sprite? Map(string name) => AppUi.Sprite(ArtPaths.WorldMap, name);
    private static Sprite? Icon(string name) => AppUi.Sprite(ArtPaths.UiIcons, name);

    private static void EnsureAnimalLayer()
    {
        // A negative index means the name is unknown. If the layer already has a slot, that slot
        // is kept, so code should look the layer up by name and not count on 8.
        if (LayerMask.NameToLayer(WorldChapter.AnimalLayer) < 0) LayerMask.SetName(AnimalLayerIndex, WorldChapter.AnimalLayer);
    }

    /// <summary>
    /// Makes an unparented reward icon without a sprite; whoever launches the flight has to set the
    /// picture through ImgIcon and place the object in the canvas.
    /// </summary>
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

    /// <summary>
    /// Everything is emitted in a single burst at time 0, as the steady rate is 0. No particle
    /// outlives the 1.2 seconds of the effect, and each one shrinks from 0.45 to 0.15 while fading
    /// out.
    /// </summary>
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
        // Hearts get a positive pull and drift upwards; the other sprites fall. The heart is also
        // the one picture taken from the common icons by index and not from the effects sheet by
        // name.
        fx.Gravity = sprite == "Heart" ? new Vector2(0, 0.8f) : new Vector2(0, -2f);
        fx.Sprite = sprite == "Heart" ? AppUi.Sprite(ArtPaths.CommonIcons, 0) : AppUi.Sprite(ArtPaths.Effects, sprite);
        fx.SortingOrder = 30;
        return go;
    }

    public static void Build(Scene scene)
    {
        _ = scene;
        // The first chapter's template stands for the whole set: if it exists, registration is
        // skipped. The path is written out here but built from LobbyManager.ChapterCategory in
        // RegisterAssets, so the two have to agree.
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

        // The menu and the money bar come first so that every cover and window created below draws
        // over them.
        ui.CtrlMainMenu = BuildMainMenu(t);
        ui.CtrlMoney = BuildMoney(t);

        // Practically invisible at one percent opacity. It lies over the menu and the money bar
        // but under the windows, because it is created between them.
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
        // The text area is 56 narrower and 28 lower than the frame, which leaves 544 by 68. Best
        // fit may shrink the text from 32 down to 16 to stay inside.
        ui.TxtToastMessage = AppUi.Label(AppUi.Rect(toast, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-56, -28)), "", 32, Color.White, bold: true);
        ui.TxtToastMessage.BestFit = true;
        ui.TxtToastMessage.BestFitMinSize = 16;
        toast.GameObject.SetActive(false);
        ui.ToastMessage = toast.GameObject;

        // Created after the windows and the toast, so it hides them all while the chapter changes.
        var change = AppUi.Stretch(t, "ChapterChangeCover");
        ui.ImgChapterChangeCover = AppUi.Image(change, AppUi.Sprite(ArtPaths.Backdrops, "Lobby"), fallback: Color.FromHex("#2B2140"));
        change.GameObject.SetActive(false);
        ui.ChapterChangeCover = change.GameObject;

        // Has to stay the last child, so that flying rewards pass in front of everything else, the
        // chapter cover included.
        var floating = AppUi.Stretch(t, "FloatingObjects");
        ui.TrFloatingObjectsTop = floating;
    }
}
