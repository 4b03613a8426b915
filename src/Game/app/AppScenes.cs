/*
 * Builds the logo and loading screens in code, registers scene builders by name, and assembles the
 * object that holds the managers. BuildLoading makes the screen, hands its parts to GUILoading and
 * UILoadingManager, and ends by calling CommonRoot.Build when no CoreManager exists yet.
 * CommonRoot adds the managers, builds the system interface on one canvas while storing the pieces
 * in UIManager, and adds CoreManager last. Pieces that appear on demand are built first and then
 * switched off, so their owners need only the stored references to show them.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// The application's scenes: the logo, the loading scene (which brings the common root with every
/// manager and the interface that stays on screen), the lobby, and the stage through the board's scene.
/// </summary>
public static class AppScenes
{
    public const string SceneLogo = "Logo";

    /// <summary>
    /// Passes the builders as delegates, so no screen is made here; the names must be the ones the
    /// scenes are later loaded by.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(SceneLogo, BuildLogo);
        SceneManager.Register(CoreManager.SceneLoading, BuildLoading);
        SceneManager.Register(CoreManager.SceneLobby, LobbyScene.Build);
        StageWiring.Connect();
    }

    // ---- logo ----

    public static void BuildLogo(Scene scene)
    {
        _ = scene;
        // Comes before the captions are made, so the first text on screen can already follow the
        // saved language.
        SavedLanguage.Apply();
        var canvas = Canvas.CreateOverlay("LogoCanvas");
        AppUi.Backdrop(canvas.Transform, "Lobby", "#2B2140");
        var shade = AppUi.Stretch(canvas.Transform, "Shade");
        AppUi.Image(shade, null, new Color(0.1f, 0.07f, 0.16f, 0.55f));
        var logo = AppUi.At(canvas.Transform, "Logo", 0.5f, 0.55f, 0, 0, 600, 280);
        AppUi.Image(logo, AppUi.Logo()).PreserveAspect = true;
        var by = AppUi.At(canvas.Transform, "Studio", 0.5f, 0.35f, 0, 0, 600, 60);
        AppUi.Label(by, Texts.Term("Lobby/logo_byline", "a Brindlemoor game"), 30, AppUi.Cream);
        // Added last, when the whole logo screen already stands under the canvas.
        canvas.GameObject.AddComponent<GuiLogo>();
    }

    // ---- loading ----

    public static void BuildLoading(Scene scene)
    {
        _ = scene;
        new GameObject("Loader").AddComponent<Loader>();

        // Drawn over the lobby, which loads underneath while this screen waits for the tap.
        var canvas = Canvas.CreateOverlay("LoadingCanvas", 500);
        AppUi.Backdrop(canvas.Transform, "Sky", "#46B8FF");
        var manager = canvas.GameObject.AddComponent<UILoadingManager>();
        var screen = canvas.GameObject.AddComponent<GUILoading>();

        var logo = AppUi.At(canvas.Transform, "Logo", 0.5f, 1f, 0, -330, 620, 290);
        AppUi.Image(logo, AppUi.Logo()).PreserveAspect = true;
        screen.Logo = logo;
        // Repeats the y given to the logo above (330 below the top edge); change the two together.
        screen.DefaultLogoPosition = -330;

        var gauge = AppUi.At(canvas.Transform, "Gauge", 0.5f, 0f, 0, 230, 560, 44);
        AppUi.Image(gauge, AppUi.Sprite(ArtPaths.Panels, "Dark"), sliced: true, fallback: Color.FromHex("#3B2A4A"));
        // Pivot and anchors sit at the gauge's left middle, so a change of width moves only the
        // right end. The full size leaves a 6 unit rim: 560 - 2 * 6 = 548 wide and 44 - 2 * 6 = 32
        // high.
        var fill = AppUi.Rect(gauge, "Fill", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(548, 32), new Vector2(0, 0.5f));
        AppUi.Image(fill, AppUi.Sprite(ArtPaths.Buttons, "Green"), sliced: true, fallback: Color.FromHex("#6BD65E"));
        screen.LoadingGauge = gauge.GameObject;
        screen.LoadingGaugeFill = fill;

        var message = AppUi.At(canvas.Transform, "Message", 0.5f, 0f, 0, 300, 640, 50);
        screen.LoadingMessageLabel = AppUi.Label(message, "", 28, Color.White, bold: true);

        var offline = AppUi.At(canvas.Transform, "PlayOffline", 0.5f, 0f, 0, 140, 380, 84);
        AppUi.Button(offline, "Orange", Texts.Term("Lobby/loading_play_offline", "Play offline"), 34, screen.OnPlayOffline, out _);
        screen.PlayOfflineButton = offline.GameObject;
        // Starts hidden; the screen holds the reference through which it can be shown.
        offline.GameObject.SetActive(false);

        // on its own plate: the sky behind it ends in white clouds
        var touch = AppUi.At(canvas.Transform, "Touch", 0.5f, 0f, 0, 230, 600, 88);
        // The plate has the gauge's position, 230 above the bottom edge, and is made later, so it
        // covers the gauge while both are active.
        AppUi.Image(touch, AppUi.Sprite(ArtPaths.Buttons, "Orange"), sliced: true, fallback: Color.FromHex("#FF8A1F"));
        // With anchors on the parent's corners the size is an inset: 600 - 40 = 560 wide and 88 -
        // 8 = 80 high, raised by 4.
        var touchText = AppUi.Rect(touch, "Caption", Vector2.Zero, Vector2.One, new Vector2(0, 4), new Vector2(-40, -8), new Vector2(0.5f, 0.5f));
        AppUi.Label(touchText, Texts.Term("Lobby/touch_to_start", "Touch the screen to start"), 38, Color.White, bold: true);
        touch.GameObject.AddComponent<Pulse>();
        screen.TouchMessage = touch.GameObject;

        var version = AppUi.At(canvas.Transform, "Version", 1f, 0f, -20, 30, 300, 30);
        AppUi.Label(version, "v" + Device.ApplicationVersion, 20, Color.White, align: TextAnchor.MiddleRight);

        manager.CtrlAgreementKr = GuiAgreementKr.Create(canvas.Transform);
        manager.AgreementKrRoot = manager.CtrlAgreementKr.GameObject;
        // Switched off only after the manager has both the component and its object, so it can be
        // opened without a search.
        manager.AgreementKrRoot.SetActive(false);
        manager.CanvasHeight = 1280;
        // The managers come after the loading screen, so the screen hears the loading from its first step.
        if (!CoreManager.HasInstance) CommonRoot.Build();
    }

    /// <summary>Gently pulses an element's scale.</summary>
    public sealed class Pulse : Component
    {
        protected override void Update()
        {
            // Swings between 0.96 and 1.04, one full beat in about 1.6 s (2 pi / 4). Unscaled time
            // keeps it beating when game time is slowed or stopped.
            float s = 1f + 0.04f * MathF.Sin(Time.UnscaledElapsed * 4f);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}

/// <summary>The object that carries every manager for the whole run, with the interface that stays on screen.</summary>
public static class CommonRoot
{
    /// <summary>
    /// Makes a new root on each call without looking for an existing one; BuildLoading does that
    /// check through CoreManager.HasInstance. The order inside matters: UIManager has to exist
    /// before the Build methods fill its fields.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject("Common");
        root.AddComponent<CommonScene>();
        root.AddComponent<EventManager>();
        root.AddComponent<DataManager>();
        root.AddComponent<ResourceManager>();
        root.AddComponent<ObjectPoolManager>();
        root.AddComponent<SoundManager>();
        root.AddComponent<PlayFabManager>();
        var ui = root.AddComponent<UIManager>();
        root.AddComponent<StageResultReturn>();

        // Order 1000 puts this canvas above the loading canvas at 500. As a child of the root it
        // lives as long as the managers do. The calls below also set the stacking: later siblings
        // draw over earlier ones, so the modal dialogue comes last.
        var canvas = Canvas.CreateOverlay("SystemCanvas", 1000, root.Transform);
        BuildCover(canvas.Transform, ui);
        BuildFloatingMessage(canvas.Transform, ui);
        BuildNetworkCover(canvas.Transform, ui);
        BuildWindows(canvas.Transform, ui);
        BuildModal(canvas.Transform, ui);

        // Added after the other managers and the interface, so they are all in place by the time
        // CoreManager begins.
        root.AddComponent<CoreManager>();
        return root;
    }

    /// <summary>
    /// The cover has two levels: the holder stays active and carries GUILoadingCover and
    /// LoadingCoverFade, while the panel below it is what gets hidden. Switching off the holder
    /// instead would take the fade's routines down with it.
    /// </summary>
    private static void BuildCover(Transform parent, UIManager ui)
    {
        var holder = AppUi.Stretch(parent, "LoadingCover");
        var cover = holder.GameObject.AddComponent<GUILoadingCover>();
        var panel = AppUi.Stretch(holder, "Panel");
        // Sits on the panel, so one alpha fades the background, logo and text together.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        AppUi.Image(panel, null, Color.FromHex("#2B2140"));
        var logo = AppUi.At(panel, "Logo", 0.5f, 0.5f, 0, 60, 420, 196);
        AppUi.Image(logo, AppUi.Logo()).PreserveAspect = true;
        AppUi.Label(AppUi.At(panel, "Text", 0.5f, 0.5f, 0, -90, 600, 50), Texts.Term("Common/loading", "Loading..."), 32, AppUi.Cream, bold: true);
        panel.GameObject.SetActive(false);
        cover.Panel = panel.GameObject;
        var fade = holder.GameObject.AddComponent<LoadingCoverFade>();
        fade.Group = group;
        ui.CtrlLoadingCover = cover;
    }

    /// <summary>
    /// The box sits 200 below the top edge and starts hidden with an empty label; UIManager gets
    /// both the label to fill and the box to show.
    /// </summary>
    private static void BuildFloatingMessage(Transform parent, UIManager ui)
    {
        var box = AppUi.At(parent, "FloatingMessage", 0.5f, 1f, 0, -200, 620, 90);
        // The tint applies to the painted panel, the fallback colour when the sprite is missing;
        // both keep the same 0.92 opacity. Neither the box nor its label is a raycast target, so
        // taps reach what lies beneath the message.
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, "Dark"), new Color(1, 1, 1, 0.92f), sliced: true, fallback: new Color(0.23f, 0.16f, 0.29f, 0.92f)).RaycastTarget = false;
        ui.FloatingSystemMessageLabel = AppUi.Label(AppUi.Stretch(box, "Text"), "", 32, Color.White, bold: true);
        box.GameObject.SetActive(false);
        ui.FloatingSystemMessage = box.GameObject;
    }

    /// <summary>
    /// A half-transparent black sheet over the whole canvas, hidden until it is switched on through
    /// UIManager.NetworkCover.
    /// </summary>
    private static void BuildNetworkCover(Transform parent, UIManager ui)
    {
        var cover = AppUi.Stretch(parent, "NetworkCover");
        AppUi.Image(cover, null, new Color(0, 0, 0, 0.5f));
        AppUi.Label(AppUi.At(cover, "Text", 0.5f, 0.5f, 0, 0, 600, 60), Texts.Term("Common/connecting", "Connecting..."), 34, Color.White, bold: true);
        cover.GameObject.SetActive(false);
        ui.NetworkCover = cover.GameObject;
    }

    /// <summary>
    /// The consent window is made before the shared windows, which places it beneath them in the
    /// canvas order.
    /// </summary>
    private static void BuildWindows(Transform parent, UIManager ui)
    {
        ui.CtrlAgreementGdpr = GuiConsentGdpr.Create(parent);
        ui.AgreementGdprRoot = ui.CtrlAgreementGdpr.GameObject;
        ui.AgreementGdprRoot.SetActive(false);
        SharedWindows.Build(parent, ui);
    }

    /// <summary>
    /// As with the loading cover, the component sits on a holder that stays active and only the
    /// panel is switched off. The panel dims the screen, and the box within it holds the texts and
    /// buttons.
    /// </summary>
    private static void BuildModal(Transform parent, UIManager ui)
    {
        var holder = AppUi.Stretch(parent, "ModalDialogue");
        var modal = holder.GameObject.AddComponent<GUIModalDialogue>();
        var panel = AppUi.Stretch(holder, "Panel");
        AppUi.Image(panel, null, new Color(0, 0, 0, 0.55f));
        var box = AppUi.At(panel, "Box", 0.5f, 0.5f, 0, 0, 600, 440);
        AppUi.Image(box, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: AppUi.Cream);
        var title = AppUi.Rect(box, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-40, 60));
        modal.TitleLabel = AppUi.Label(title, "", 38, AppUi.Ink, bold: true);
        // The inset keeps the text between title and buttons. In the 440 high box the title spans
        // 20 to 80 from the top, the message 80 to 320 (440 - 200 = 240 high, raised 20), and the
        // buttons start at 325.
        var message = AppUi.Rect(box, "Message", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 20), new Vector2(-60, -200));
        modal.MessageLabel = AppUi.Label(message, "", 28, AppUi.Ink);
        var heart = AppUi.At(box, "HeartWarning", 0.5f, 1f, 0, -115, 64, 64);
        AppUi.Image(heart, AppUi.Sprite(ArtPaths.CommonIcons, 0), fallback: Color.FromHex("#E0524A")).PreserveAspect = true;
        // Yes stands right of the centre and No left, each 130 out and 220 wide, which leaves a
        // gap of 40 between them.
        var yes = AppUi.At(box, "Yes", 0.5f, 0f, 130, 70, 220, 90);
        AppUi.Button(yes, "Green", Texts.Term("Common/ok", "OK"), 34, modal.OnClickYes, out var yesLabel);
        // Yes hands its label to the dialogue so the caption can be changed; the label of No is
        // discarded and keeps its text.
        modal.YesLabel = yesLabel;
        var no = AppUi.At(box, "No", 0.5f, 0f, -130, 70, 220, 90);
        AppUi.Button(no, "Red", Texts.Term("Common/no", "No"), 34, modal.OnClickNo, out _);
        // Hangs outside the box: its centre is 100 below the bottom edge and it is 150 high, so
        // its top lies 25 under the box.
        var banner = AppUi.At(box, "CrossBanner", 0.5f, 0f, 0, -100, 560, 150);
        modal.ImgBanner = AppUi.Image(banner, Assets.LoadSprite(ArtPaths.CrossBanner, "cross_banner"), fallback: Color.FromHex("#3C8DDE"));
        modal.ImgBanner.PreserveAspect = true;
        // Wired by hand because AppUi.Button takes its picture from the button sprites and adds a
        // label, while this one is a bare picture.
        var bannerButton = banner.GameObject.AddComponent<Button>();
        bannerButton.TargetGraphic = modal.ImgBanner;
        bannerButton.OnClick.AddListener(modal.OnClickCrossBanner);
        modal.Panel = panel.GameObject;
        modal.Dialogue = box.GameObject;
        modal.NoButton = no.GameObject;
        modal.HeartWarning = heart.GameObject;
        modal.CrossBanner = banner.GameObject;
        // Hidden only now, with all references set; the pieces inside keep their own active state
        // for when the panel is shown.
        panel.GameObject.SetActive(false);
        ui.CtrlModalDialogue = modal;
    }
}
