/*
 * Registers builders for the templates of covers, ice, goal pieces and yoyo parts, each under its
 * board path. EnsureRegistered stores only the functions; a builder, when run, creates the object,
 * adds its behaviour and view, and hands the renderer and animator to the behaviour's fields.
 * Covers, ice tiles and blocks share the View helper, while effects, ice objects and lines add a
 * plain view with no animator. Pictures come through ObstacleArt.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>Pictures of the obstacles and goal pieces: the painted sprites, or the board's stand-in.</summary>
public static class ObstacleArt
{
    /// <summary>
    /// Falls back to BoardArt under the same name when the sheet yields no sprite, so a missing
    /// picture doesn't stop a builder.
    /// </summary>
    public static Sprite Get(string sheet, string name) => Assets.LoadSprite(sheet, name) ?? BoardArt.Get(name);
}

/// <summary>Builders of the obstacles' and goal pieces' templates ("Prefabs/Puzzle/&lt;name&gt;").</summary>
public static class ObstacleTemplates
{
    private const float Cell = Drubek.ROOM_GRID_CELL_UNIT;

    private static readonly string _coverBoxPath = BoardTemplates.PathOf("Cover_Box");

    /// <summary>
    /// Cover_Box stands for the whole set: once its path is registered, later calls do nothing. A
    /// template registered elsewhere under that path would keep all the others out.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (Assets.HasTemplate(_coverBoxPath)) return;
        Register("Cover_Box", () => BuildCover<CoverBox>("Cover_Box", "Box_1"));
        Register("Cover_Chain", () => BuildCover<CoverChain>("Cover_Chain", "Chain_1"));
        Register("Cover_Box_Explosion", BuildCoverEffect);
        Register("Tile_Ice", BuildIce);
        // Both ice objects use the same sprite and differ only in the icon offset passed on for
        // the goal flight.
        Register("Ice_Object_01", () => BuildIceObject("Ice_Object_01", "IceObject_02", 1));
        Register("Ice_Object_02", () => BuildIceObject("Ice_Object_02", "IceObject_02", 2));
        Register("Block_Doc_Maker", () => BuildBlock<BlockDocMaker>("Block_Doc_Maker", "DocMaker"));
        Register("Block_Documents", () => BuildBlock<BlockDocuments>("Block_Documents", "Document"));
        Register("Block_OffWork", () => BuildBlock<BlockOffWork>("Block_OffWork", "OffWork"));
        Register("Block_Yoyo", BuildYoyo);
        Register("Block_Yoyo_Goal", BuildYoyoGoal);
        Register("Block_Yoyo_Line_01", () => BuildLine("Block_Yoyo_Line_01", false));
        Register("Block_Yoyo_Line_03", () => BuildLine("Block_Yoyo_Line_03", true));
    }

    private static void Register(string name, Func<GameObject> builder) => Assets.RegisterTemplate(BoardTemplates.PathOf(name), builder);

    /// <summary>
    /// The animator is aimed at the view rather than the root, so clips leave the root's Transform
    /// to the code that moves the piece across the board.
    /// </summary>
    private static (SpriteRenderer View, PieceAnimator Anim) View(GameObject go, Sprite sprite, float size, int order)
    {
        var view = BoardArt.AddView(go, "View", sprite, size, order);
        var anim = go.AddComponent<PieceAnimator>();
        anim.Target = view.Transform;
        anim.Renderer = view;
        return (view, anim);
    }

    /// <summary>
    /// Sprite and sorting order are only starting values: LayeredCover.Use picks the picture for
    /// the current grade and adds the row to the order.
    /// </summary>
    private static GameObject BuildCover<T>(string name, string sprite) where T : LayeredCover, new()
    {
        var go = new GameObject(name);
        var cover = go.AddComponent<T>();
        var (view, anim) = View(go, ObstacleArt.Get(ArtPaths.Covers, sprite), Cell * 0.98f, LayeredCover._kDefaultOrderInLayer);
        cover._renderer = view;
        cover._sanim = anim;
        return go;
    }

    private static GameObject BuildCoverEffect()
    {
        var go = new GameObject("Cover_Box_Explosion");
        go.AddComponent<BoardEffect>().Duration = 0.3f;
        // Order 1500 draws the shards over covers, which lie at 1000 plus their row, but under a
        // cover raised for the tutorial at 2000 plus its row.
        BoardArt.AddView(go, "View", ObstacleArt.Get(ArtPaths.Effects, "Shard"), Cell * 0.8f, 1500);
        return go;
    }

    private static GameObject BuildIce()
    {
        var go = new GameObject("Tile_Ice");
        var ice = go.AddComponent<TileIce>();
        // Order 15 puts the ice above the ice objects at 12, which is what keeps those pictures
        // buried.
        var (view, anim) = View(go, ObstacleArt.Get(ArtPaths.Tiles, "Ice_1"), Cell * 0.96f, 15);
        ice._renderer = view;
        ice._sanim = anim;
        return go;
    }

    private static GameObject BuildIceObject(string name, string sprite, int iconOffset)
    {
        var go = new GameObject(name);
        var obj = go.AddComponent<IceObject>();
        obj.IconOffset = iconOffset;
        // The size of two cells is provisional; IceObject.PlaceView sets it from the rectangle on
        // each use.
        obj._renderer = BoardArt.AddView(go, "View", ObstacleArt.Get(ArtPaths.IceObjects, sprite), Cell * 2, 12);
        return go;
    }

    private static GameObject BuildBlock<T>(string name, string sprite) where T : Block, new()
    {
        var go = new GameObject(name);
        var block = go.AddComponent<T>();
        var (view, anim) = View(go, ObstacleArt.Get(ArtPaths.Pieces, sprite), Cell * 0.92f, Block._kDefaultOrderInLayer);
        block._renderer = view;
        block._sanim = anim;
        return go;
    }

    private static GameObject BuildYoyo()
    {
        var go = BuildBlock<BlockYoyo>("Block_Yoyo", "Yoyo");
        // The picture hangs 0.3 of a cell to the side inside its own Line object, so turning
        // _trLine swings it around the piece's centre instead of spinning it in place.
        var line = new GameObject("Line");
        line.SetParent(go, false);
        var r = BoardArt.AddView(line, "View", ObstacleArt.Get(ArtPaths.Pieces, "YoyoLine"), Cell * 0.5f, Block._kDefaultOrderInLayer - 1);
        r.Transform.LocalPosition = new Vector3(Cell * 0.3f, 0, 0);
        go.GetComponent<BlockYoyo>()!._trLine = line.Transform;
        return go;
    }

    private static GameObject BuildYoyoGoal()
    {
        var go = BuildBlock<BlockYoyoGoal>("Block_Yoyo_Goal", "YoyoGoal");
        var line = new GameObject("Line");
        line.SetParent(go, false);
        // Drawn at 14, level with the track pieces from BuildLine, whereas the yoyo's own line
        // sits one step below the block order.
        var r = BoardArt.AddView(line, "View", ObstacleArt.Get(ArtPaths.Pieces, "YoyoLine"), Cell * 0.5f, 14);
        r.Transform.LocalPosition = new Vector3(Cell * 0.3f, 0, 0);
        var goal = go.GetComponent<BlockYoyoGoal>()!;
        // Both fields refer to the same Line object: one as the object itself, the other as its
        // transform.
        goal._line = line;
        goal._trLine = line.Transform;
        return go;
    }

    private static GameObject BuildLine(string name, bool corner)
    {
        var go = new GameObject(name);
        go.AddComponent<YoyoLine>();
        var r = BoardArt.AddView(go, "View", ObstacleArt.Get(ArtPaths.Pieces, "YoyoLine"), Cell * 0.9f, 14);
        // The picture lies along a row; a piece at angle 0 runs up and down the column.
        r.Transform.LocalRotation = 90;
        // A corner uses the same picture as a straight piece; only this warmer tint sets it apart.
        if (corner) r.Color = new Color(1f, 0.92f, 0.8f, 1f);
        return go;
    }
}
