/*
 * Builds the game objects that the board's pieces and short effects are copied from, and registers
 * a builder for each with Assets under its prefab path. EnsureRegistered is the way in: it does
 * its work again only when the count of asset clears has moved, and it also brings in the obstacle
 * and special templates. Each builder puts together an object, its component and its views, and
 * sets the fields that the component later uses. The two pooled classes here run themselves once
 * used: the burst ends when its animation and shards have finished, the plain effect after a fixed
 * time.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The burst shown where a normal block was destroyed.</summary>
public class BlockNormalExplosionSpine : ObjectPoolEntry
{
    /// <summary>
    /// Read when the routine started by Use first runs; nothing in this class resets it, so a
    /// reused burst shows its previous colour unless the caller sets a new one beforehand.
    /// </summary>
    public BlockColorType ColorType = BlockColorType.None;
    internal PieceAnimator? _sanim;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        StartRoutine(PlayProcess());
    }

    internal BlockShards? _shards;

    /// <summary>
    /// Waits for two things in turn, the animation and then the shards, so the burst lasts as long
    /// as the slower one. Either may be missing: a null animator or null shards is passed over, and
    /// with neither the routine goes straight to DestroyCallback.
    /// </summary>
    private IEnumerator<object?> PlayProcess()
    {
        // A simulation step starts no shards, but the animation below is still played and waited
        // for.
        if (!GameLoop.IsSimulationStep) _shards?.Burst(ColorType.ToString());
        if (_sanim != null)
        {
            _sanim.SetSkin(ColorType.ToString());
            _sanim.SetToSetupPose();
            int entry = _sanim.SetAnimation("Bomb", false);
            yield return _sanim.WaitForComplete(entry);
        }
        while (_shards is { Running: true }) yield return null;
        DestroyCallback();
    }

    /// <summary>
    /// Stops a routine that is still waiting when the burst goes back early; otherwise it could run
    /// on into the next use and end that one too soon.
    /// </summary>
    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        StopAllRoutines();
    }
}

/// <summary>A short effect that returns itself to the pool after its duration.</summary>
public class BoardEffect : ObjectPoolEntry
{
    public float Duration = 0.25f;

    /// <summary>
    /// Duration is read afresh at each use, so a change to it counts from the next Use on.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        AssignLifespan(Duration);
    }
}

/// <summary>Builders of the board pieces' templates ("Prefabs/Puzzle/&lt;name&gt;").</summary>
public static class BoardTemplates
{
    public static string PathOf(string name) => "Prefabs/" + BoardPool.Category + "/" + name;

    private static readonly string _normalBlockPath = PathOf("Block_Normal");

    // Assets.Clears when the templates were last found registered (asked at every copy the board takes).
    private static int _registeredAt = -1;

    /// <summary>
    /// Cheap when nothing was cleared: one comparison of counts and out. After a clear, the
    /// obstacle templates are asked for first, then the board's own.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (_registeredAt == Assets.Clears) return;
        ObstacleTemplates.EnsureRegistered();
        _registeredAt = Assets.Clears;
        // The normal block stands for the whole set below: if its template is there, the others
        // are taken to be there too, the special ones included.
        if (Assets.HasTemplate(_normalBlockPath)) return;
        Register("Cell_01", BuildCell);
        Register("Wall_01", BuildWall);
        Register("Block_Normal", () => BuildBlock<BlockNormal>("Block_Normal", null));
        Register("Block_Bomb_Rocket", () => BuildBlock<BlockBombRocket>("Block_Bomb_Rocket", "Rocket"));
        Register("Block_Bomb_Popcorn", () => BuildBlock<BlockBombPopcorn>("Block_Bomb_Popcorn", "Popcorn"));
        Register("Block_Bomb_IceCream", () => BuildBlock<BlockBombIceCream>("Block_Bomb_IceCream", "IceCream"));
        Register("Block_Bomb_MirrorBall", () => BuildBlock<BlockBombMirrorBall>("Block_Bomb_MirrorBall", "MirrorBall"));
        Register("Block_Normal_Explosion_02", BuildBurst);
        Register(BlockNormalExplosion.TemplateName, BlockNormalExplosion.Build);
        Register("Conveyor_Belt_Floor", BuildFloor);
        Register("Tile_Conveyor_Belt", BuildBelt);
        Register("Tile_Grass", BuildGrass);
        Register("Block_Swap_Horizontal", () => BuildEffect("Block_Swap_Horizontal"));
        Register("Block_Swap_Vertical", () => BuildEffect("Block_Swap_Vertical"));
        SpecialTemplates.Register();
    }

    private static void Register(string name, Func<GameObject> builder) => Assets.RegisterTemplate(PathOf(name), builder);

    // The cell's exit marker, wind floor and wind sign are made by the cell when it first shows them: most boards
    // show none, and a board is built again at every start of a training episode.
    private static GameObject BuildCell()
    {
        var go = new GameObject("Cell_01");
        go.AddComponent<Cell>();
        BoardArt.AddView(go, "View", BoardArt.Get("Cell"), Drubek.ROOM_GRID_CELL_UNIT * 0.98f, 0);
        return go;
    }

    private static GameObject BuildWall()
    {
        var go = new GameObject("Wall_01");
        var wall = go.AddComponent<WallTile>();
        // Half a cell, so each bar is centred on the cell's edge. Top lies at positive local y,
        // while BoardState reads EnableTop as the edge towards the cell with the smaller y.
        float h = Drubek.ROOM_GRID_CELL_UNIT * 0.5f;
        GameObject Bar(string name, float x, float y, bool horizontal)
        {
            var bar = new GameObject(name);
            bar.SetParent(go, false);
            bar.Transform.LocalPosition = new Vector3(x, y, 0);
            var r = bar.AddComponent<SpriteRenderer>();
            r.Sprite = BoardArt.Get(horizontal ? "WallBar" : "WallBarVertical");
            r.Size = horizontal ? new Vector2(Drubek.ROOM_GRID_CELL_UNIT, 0.08f) : new Vector2(0.08f, Drubek.ROOM_GRID_CELL_UNIT);
            r.SortingOrder = 990;
            return bar;
        }
        wall._top = Bar("Top", 0, h, true);
        wall._bottom = Bar("Bottom", 0, -h, true);
        wall._left = Bar("Left", -h, 0, false);
        wall._right = Bar("Right", h, 0, false);
        return go;
    }

    /// <summary>
    /// A null sprite marks a block whose picture depends on its skin: it starts with the "None"
    /// picture. A named sprite, such as "Rocket", stays as it is, since no skin handler is set
    /// here.
    /// </summary>
    private static GameObject BuildBlock<T>(string name, string? sprite) where T : Block, new()
    {
        var go = new GameObject(name);
        var block = go.AddComponent<T>();
        var view = BoardArt.AddView(go, "View", sprite != null ? BoardArt.Get(sprite) : BoardArt.Block("None"), Drubek.ROOM_GRID_CELL_UNIT * 0.92f, Block._kDefaultOrderInLayer);
        var anim = go.AddComponent<PieceAnimator>();
        anim.Target = view.Transform;
        anim.Renderer = view;
        if (sprite == null) anim.SkinChanged = skin => view.Sprite = BoardArt.Block(skin);
        block._renderer = view;
        block._sanim = anim;
        return go;
    }

    private static GameObject BuildBurst()
    {
        var go = new GameObject("Block_Normal_Explosion_02");
        var fx = go.AddComponent<BlockNormalExplosionSpine>();
        var view = BoardArt.AddView(go, "View", BoardArt.Get("Burst"), Drubek.ROOM_GRID_CELL_UNIT, 800);
        var anim = go.AddComponent<PieceAnimator>();
        anim.Target = view.Transform;
        anim.Renderer = view;
        // A skin without an entry in the colour table gives opaque white instead of failing.
        anim.SkinChanged = skin => view.Color = BoardArt.SkinColors.TryGetValue(skin, out var c) ? c.WithAlpha(0.8f) : Color.White;
        fx._sanim = anim;
        var shards = go.AddComponent<BlockShards>();
        shards._flash = view;
        shards._pieces = new SpriteRenderer[BlockShards.Quarters + BlockShards.Specks];
        for (int i = 0; i < shards._pieces.Length; i++)
        {
            // The first Quarters pieces carry a block picture and the remaining Specks the burst
            // picture. They are sorted at 801, one above the flash at 800, and start disabled.
            var piece = BoardArt.AddView(go, "Piece" + i, i < BlockShards.Quarters ? BoardArt.Block("None") : BoardArt.Get("Burst"), 0.4f, 801);
            piece.Enabled = false;
            shards._pieces[i] = piece;
        }
        fx._shards = shards;
        return go;
    }

    private static GameObject BuildFloor()
    {
        var go = new GameObject("Conveyor_Belt_Floor");
        go.AddComponent<ConveyorBeltFloor>();
        BoardArt.AddView(go, "View", BoardArt.Get("Floor"), Drubek.ROOM_GRID_CELL_UNIT * 0.96f, 10);
        return go;
    }

    private static GameObject BuildBelt()
    {
        var go = new GameObject("Tile_Conveyor_Belt");
        var belt = go.AddComponent<TileConveyorBelt>();
        var straight = new GameObject("Type1");
        straight.SetParent(go, false);
        BoardArt.AddView(straight, "View", BoardArt.Get("Arrow"), 0.45f, 15);
        var corner = new GameObject("Type2");
        corner.SetParent(go, false);
        BoardArt.AddView(corner, "View", BoardArt.Get("Arrow"), 0.45f, 15);
        // Only the straight form shows at first; both forms use the same arrow picture.
        corner.SetActive(false);
        belt._goType1 = straight;
        belt._goType2 = corner;
        return go;
    }

    private static GameObject BuildGrass()
    {
        var go = new GameObject("Tile_Grass");
        var g = go.AddComponent<TileGrass>();
        g._renderer = BoardArt.AddView(go, "View", BoardArt.Get("Grass"), Drubek.ROOM_GRID_CELL_UNIT * 0.9f, 15);
        return go;
    }

    private static GameObject BuildEffect(string name)
    {
        var go = new GameObject(name);
        // Replaces the default of 0.25. The object gets no view, only its lifespan.
        go.AddComponent<BoardEffect>().Duration = 0.2f;
        return go;
    }
}
