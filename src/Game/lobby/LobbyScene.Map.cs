/*
 * Builds the world map's objects in code. BuildChapter creates one chapter as a tree: three
 * background layers, then a node, path dots and number for each level, with an animal where the
 * stage rescues one, and finally two points bounding the scroll. Layer widths follow from the last
 * level's position, so a longer chapter gets more tiles. BuildMarker makes the player's location
 * marker with two hidden speech bubbles. Sorting orders decide what covers what, from -40 for the
 * far background to 45 for the bubbles.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

// The world map: one chapter's layers, level nodes and caged animals, and the location marker with its bubbles.
public static partial class LobbyScene
{
    /// <summary>World position (within the front layer) of a level: a gentle zigzag from left to right.</summary>
    public static Vector2 LevelPosition(int level) => new(-2.4f + (level - 1) * LevelSpacing, level % 2 == 0 ? -1.5f : -3.6f + 0.4f * ((level / 2) % 2));

    /// <summary>
    /// Returns the root of a new chapter tree. Without chapter data it still builds a map of 15
    /// levels, numbered from 1.
    /// </summary>
    public static GameObject BuildChapter(int chapter)
    {
        // Comes first because BuildWorldAnimal assigns AnimalLayerIndex to its objects.
        EnsureAnimalLayer();
        var data = DataManager.InstanceOrNull?.GetChapterData(chapter);
        // Both ends belong to the chapter: stages 16 to 30 make 30 - 16 + 1 = 15 levels. At least
        // one level is built even if the range is empty.
        int count = data != null ? Math.Max(1, data.end - data.start + 1) : 15;
        string theme = ChapterArt.ThemeOf(chapter);
        var root = new GameObject($"Chapter_{chapter:D4}");
        root.AddComponent<WorldChapter>();
        var env = new GameObject("Env", parent: root.Transform);
        float lastX = LevelPosition(count).X;
        // The right edge of the art, 3.2 units past the last level. The middle layer, front layer
        // and scroll bounds are all measured from it.
        float artRight = lastX + 3.2f;

        var far = new GameObject("1", parent: env.Transform);
        Sprite(far, ChapterArt.Sheet, theme + "_Far", new Vector3(0.6f, 5.6f, 0), new Vector2(13.5f, 16.9f), -40);

        var clouds = new GameObject("Clouds", parent: far.Transform);
        clouds.Transform.LocalPosition = new Vector3(-0.6f, 5.2f, 0);
        var strip = clouds.AddComponent<ScrollingSpriteRenderer>();
        strip.Sprite = Piece("CloudStrip");
        strip.Size = new Vector2(13.5f, 2.6f);
        // One step above the far background's -40, so the clouds show over it but stay behind the
        // middle layer.
        strip.SortingOrder = -39;
        clouds.AddComponent<TextureUvScroll>().ScrollSpeed = new Vector2(0.008f, 0);

        var mid = new GameObject("2", parent: env.Transform);
        // The middle layer scrolls at a fraction of the front layer's speed, so it has to cover
        // that fraction of the front's travel plus one full view, with 2 units to spare.
        float midSpan = (artRight - ViewHalfWidth) * WorldChapter.ScrollRatioEnv2 + 2 * ViewHalfWidth + 2f;
        // Tiles are placed every 12 units but drawn 12.05 wide, so they overlap slightly and leave
        // no seam. The sprite is centred, hence x + 6.
        for (float x = -ViewHalfWidth - 1f; x < -ViewHalfWidth - 1f + midSpan; x += 12f)
            Sprite(mid, ChapterArt.Sheet, theme + "_Mid", new Vector3(x + 6f, 1.45f, 0), new Vector2(12.05f, 3.75f), -30);

        var front = new GameObject("3", parent: env.Transform);
        int tile = 0;
        // The same overlap as in the middle layer, with 8.03-wide tiles every 8 units; the two
        // front pictures alternate.
        for (float x = -ViewHalfWidth - 0.5f; x < artRight + 0.5f; x += 8f, tile++)
            Sprite(front, ChapterArt.Sheet, $"{theme}_Front_{tile % 2}", new Vector3(x + 4f, -3.6f, 0), new Vector2(8.03f, 9.33f), -20);

        var levels = new GameObject("Levels", parent: root.Transform);
        for (int level = 1; level <= count; level++)
        {
            // Even levels sit at Y -1.5; odd ones alternate between -3.6 and -3.2, so level 1 is
            // at -3.6, level 3 at -3.2 and level 5 at -3.6 again.
            var at = LevelPosition(level);
            // The last level has no successor to draw a path to.
            if (level < count)
            {
                var next = LevelPosition(level + 1);
                for (int d = 1; d <= 4; d++)
                {
                    // Fifths of the way, 0.2 to 0.8, keep the dots clear of both node centres.
                    var p = Vector2.Lerp(at, next, d / 5f);
                    Sprite(levels, ArtPaths.WorldMap, "PathDot", new Vector3(p, 0), new Vector2(0.28f, 0.28f), -10);
                }
            }
            var lv = new GameObject(level.ToString(), parent: levels.Transform);
            lv.Transform.LocalPosition = new Vector3(at, 0);
            var slot = new GameObject("Slot", parent: lv.Transform);
            // All three looks are stacked on the same spot with the same order; nothing here
            // chooses which one is seen.
            foreach (var look in new[] { "NodePassed", "NodeCurrent", "NodeAhead" })
                Sprite(slot, ArtPaths.WorldMap, look, Vector3.Zero, new Vector2(1.35f, 1.35f), 0);
            var label = Canvas.CreateWorld("Number", new Vector2(120, 60), 0.01f, lv.Transform);
            label.GameObject.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
            label.SortingOrder = 2;
            // Turns the level's place in the chapter into the overall stage number: with a start
            // of 16, level 3 is stage 18.
            int stage = (data?.start ?? 1) + level - 1;
            AppUi.Label(AppUi.Stretch(label.Transform, "Text"), stage.ToString(), 40, Color.White, bold: true);

            var stageData = DataManager.InstanceOrNull?.GetStageData(stage);
            // The null-forgiving marks rely on IsRescueStage accepting only stages that have data
            // and a reward animal.
            if (CoreManager.IsRescueStage(stageData)) BuildWorldAnimal(lv, stageData!.reward_animal!.Key, level % 2 == 0);
        }

        var bounds = new GameObject("Base", parent: root.Transform);
        var areas = new GameObject("Areas", parent: bounds.Transform);
        // The front layer may move between -(right edge of the art - half view) and 0.
        new GameObject("Start", parent: areas.Transform).Transform.LocalPosition = new Vector3(-artRight, 0, 0);
        new GameObject("End", parent: areas.Transform).Transform.LocalPosition = new Vector3(ViewHalfWidth + 0.5f, 0, 0);
        return root;
    }

    /// <summary>
    /// Adds a child object named after its sprite. Position is relative to the parent, and a higher
    /// order is drawn in front.
    /// </summary>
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

    /// <summary>
    /// Places a caged animal to the right of its level node, slightly higher for levels on the
    /// upper row. Shadow, body and trap use orders 3, 5 and 6, so the trap covers the animal and
    /// all of them cover the node.
    /// </summary>
    private static void BuildWorldAnimal(GameObject level, string animalId, bool above)
    {
        var obj = new GameObject("Animal", parent: level.Transform);
        obj.Layer = AnimalLayerIndex;
        obj.Transform.LocalPosition = new Vector3(1.2f, above ? 1.15f : 1.05f, 0);
        // An animal id containing "crab" in lower case gets the crab component in place of the
        // ordinary one.
        bool crab = animalId.Contains("crab", StringComparison.Ordinal);
        if (crab) obj.AddComponent<WorldAnimalCrab>(); else obj.AddComponent<WorldAnimal>();
        var collider = obj.AddComponent<CircleCollider2D>();
        collider.Radius = 0.75f;
        Sprite(obj, ChapterArt.PiecesSheet, "Shadow", new Vector3(0, -0.62f, 0), new Vector2(1.2f, 0.4f), 3);
        var figure = obj.AddComponent<LobbyFigure>();
        var bodyHolder = new GameObject("Body", parent: obj.Transform);
        var body = bodyHolder.AddComponent<SpriteRenderer>();
        // Prefers the large icon and falls back to the ordinary one if the sheet has none.
        body.Sprite = AppUi.Sprite(ArtPaths.AnimalIcons, animalId + "_big") ?? AppUi.Sprite(ArtPaths.AnimalIcons, animalId);
        body.Size = new Vector2(1.35f, 1.35f);
        body.SortingOrder = 5;
        figure.Body = body;
        var trap = Sprite(obj, ArtPaths.WorldMap, "Trap", new Vector3(0, 0.02f, 0), new Vector2(1.6f, 1.6f), 6).GameObject;
        trap.Name = "Trap";
        // The figure holds the trap separately from the body, so the two can be handled
        // independently.
        figure.TrapObject = trap;
        new GameObject("Sign", parent: obj.Transform).Transform.LocalPosition = new Vector3(0, 0.6f, 0);
    }

    /// <summary>
    /// Order 40 puts the marker above the nodes and animals, and the bubbles at 45 above the
    /// marker. The marker receives each bubble together with its text.
    /// </summary>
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

    /// <summary>
    /// Makes one speech bubble beside the marker; the sign of x picks the side. It is returned
    /// inactive and with empty text, so a caller has to fill the label and activate the object
    /// before anything shows.
    /// </summary>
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
}
