/*
 * Assembles the play scene in code: a builder registered under the scene's name makes the camera,
 * the interface canvas, the game manager with its parent objects, two backdrops and the tutorial
 * object. Build works from top to bottom, since the game manager is handed the camera, parents and
 * tutorial made before it. The pending stage request decides which optional parts, such as the
 * developer HUD and the auto player, are added.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The "InGame" scene: board camera, the game manager with its parents and backdrops, the interface's board-facing parts.</summary>
public static class InGameScene
{
    public const string Name = "InGame";

    /// <summary>Registers the scene's builder (once is enough; registering again replaces it).</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Centre of the 9 x 11 board frame in world units.</summary>
    public static readonly Vector3 FrameCentre = new(Brindlemoor.Common.Drubek.ROOM_GRID_CELL_UNIT * 4f, -Brindlemoor.Common.Drubek.ROOM_GRID_CELL_UNIT * 5f, -10f);

    public static void Build(Scene scene)
    {
        _ = scene;
        // Each of these three managers is made only when no instance exists, so a build that finds
        // one already alive keeps it instead of adding a second.
        if (EventManager.InstanceOrNull == null) new GameObject("EventManager").AddComponent<EventManager>();
        if (ObjectPoolManager.InstanceOrNull == null) new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
        if (SoundManager.InstanceOrNull == null) new GameObject("SoundManager").AddComponent<SoundManager>();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = FrameCentre;
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 6.5f;
        cam.BackgroundColor = new Color(0.09f, 0.12f, 0.2f, 1f);

        var ui = GameObject.CreateUI("InGameUI");
        ui.AddComponent<Canvas>().SortingOrder = 10;
        var uiManager = ui.AddComponent<UIGameManager>();
        uiManager.Canvas = ui.RectTransform;
        // The pattern also fails on a null Pending, so a scene built without a stage request gets
        // no developer HUD.
        if (StageRequest.Pending is { ShowDevHud: true }) BoardDevHud.Attach(ui.RectTransform!);

        var root = new GameObject("GameManager");
        Transform Child(string name) { var c = new GameObject(name); c.SetParent(root, false); return c.Transform; }
        var cells = Child("Cells");
        var blocks = Child("Blocks");
        var particles = Child("Particles");
        var backgrounds = Child("Backgrounds");
        // The key becomes the object's name: "0" gets the blue tint and "Sky", "1" the red tint
        // and "SkyHard".
        for (int key = 0; key < 2; key++)
        {
            var bg = new GameObject(key.ToString());
            bg.SetParent(backgrounds.GameObject, false);
            // Takes x and y from the frame's centre but z 0, because FrameCentre carries the
            // camera's z of -10.
            bg.Transform.Position = new Vector3(FrameCentre.X, FrameCentre.Y, 0);
            var r = bg.AddComponent<SpriteRenderer>();
            r.Sprite = BoardArt.Get("Cell");
            r.Color = key == 0 ? new Color(0.2f, 0.32f, 0.45f, 1f) : new Color(0.42f, 0.2f, 0.3f, 1f);
            r.Size = new Vector2(8.2f, 9.6f);
            r.SortingOrder = -100;
            var sky = new GameObject("Sky");
            sky.SetParent(bg, false);
            sky.AddComponent<BackdropFill>().Sprite = Assets.LoadSprite(Brindlemoor.Art.ArtPaths.Backdrops, key == 0 ? "Sky" : "SkyHard");
            // Replaces the alpha of 1 set above, so the tint panel ends at 0.3 and keeps its red,
            // green and blue.
            r.Color = r.Color.WithAlpha(0.3f);
            bg.AddComponent<InGameBackground>();
        }
        var tutorialGo = new GameObject("Tutorial");
        tutorialGo.SetParent(root, false);
        var tutorial = tutorialGo.AddComponent<InGameTutorial>();
        tutorialGo.SetActive(false);

        // The references are filled in before AddComponent attaches the manager, so it already
        // holds them when it joins the root; Helper alone is set afterwards.
        var gm = new GameManager
        {
            MainCamera = cam,
            ParentCells = cells,
            ParentBlocks = blocks,
            ParentParticles = particles,
            ParentBackgrounds = backgrounds,
            CtrlTutorial = tutorial,
            GoTutorial = tutorialGo,
        };
        root.AddComponent(gm);
        if (StageRequest.Pending is { AutoPlay: true }) root.AddComponent<BoardAutoPlayer>();
        if (StageRequest.Pending is { ShowDevHud: true } && DevStageView.StrikeAt > 0) root.AddComponent<DevBoardStrike>();
        gm.Helper = root.AddComponent<PuzzleHelper>();
        // Set only while Striker is null, so a handler already in place stays. The lambda captures
        // nothing from this build and acts on the board passed to it, so it can serve later scenes
        // too.
        ActiveItemSlot.Striker ??= (board, type, cell) => board.ActiveItem.Strike(type, cell);
    }
}
