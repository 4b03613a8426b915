using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The cells the training agent acted on lately (two per action, the latest <see cref="MLAgent.RESERVE_SPAWN_LOG_COUNT"/>),
/// and an overlay over the 9 x 11 frame that colours each cell by its share of them.
/// </summary>
public sealed class MLAgentHeatMap
{
    public const string WhiteBlockTemplate = "Prefabs/Blocks/ML_WhiteBlock";

    /// <summary>Cells of recent actions, oldest first.</summary>
    public readonly List<Point> Cells = new();
    private readonly Dictionary<Point, SpriteRenderer> _overlay = new();

    /// <summary>Forgets the cells and the overlay (whose pieces went with their world), as a new heat map knows none.</summary>
    public void Clear()
    {
        Cells.Clear();
        _overlay.Clear();
    }

    /// <summary>Notes the two cells of one action.</summary>
    public void Add(Point start, Point end)
    {
        Cells.Add(start);
        Cells.Add(end);
        if (Cells.Count > MLAgent.RESERVE_SPAWN_LOG_COUNT) Cells.RemoveRange(0, Cells.Count - MLAgent.RESERVE_SPAWN_LOG_COUNT);
    }

    /// <summary>Share of the recent action cells that fell on a cell (0 when there are none).</summary>
    public float Share(Point p)
    {
        if (Cells.Count == 0) return 0;
        int n = 0;
        foreach (var q in Cells) if (q == p) n++;
        return n / (float)Cells.Count;
    }

    /// <summary>The overlay colour of a share: red from 15 %, green from 10 %, blue from 5 %, else black fading with the share.</summary>
    public static Color ColorOf(float share)
    {
        if (share >= 0.15f) return new Color(1, 0, 0, 0.9f);
        if (share >= 0.10f) return new Color(0, 1, 0, 0.9f);
        if (share >= 0.05f) return new Color(0, 0, 1, 0.9f);
        return new Color(0, 0, 0, Math.Clamp(share * 20f * 0.9f, 0f, 0.9f));
    }

    /// <summary>Lays a transparent overlay on every cell of the 9 x 11 frame (when the overlay template exists).</summary>
    public void Lay(Transform? parent)
    {
        for (int y = 0; y < MLConst.MAX_BOARD_HEIGHT; y++)
            for (int x = 0; x < MLConst.MAX_BOARD_WIDTH; x++)
            {
                var p = new Point(x, y);
                if (_overlay.ContainsKey(p)) continue;
                var go = Assets.Instantiate(WhiteBlockTemplate, parent);
                var r = go?.GetComponent<SpriteRenderer>() ?? go?.GetComponentInChildren<SpriteRenderer>();
                if (go == null || r == null)
                {
                    Log.Warning("Fail load prefab " + WhiteBlockTemplate);
                    if (go != null) GameObject.Destroy(go);
                    return;
                }
                go.Transform.Position = new System.Numerics.Vector3(GameManager.CalculateCellPostion(p), 0);
                go.Transform.LocalScale = new System.Numerics.Vector3(0.68f, 0.68f, 1);
                r.Color = new Color(1, 1, 1, 0);
                _overlay[p] = r;
            }
        Refresh();
    }

    /// <summary>Colours every overlay cell by its share.</summary>
    public void Refresh()
    {
        foreach (var (p, r) in _overlay)
            if (r.IsAlive) r.Color = ColorOf(Share(p));
    }
}
