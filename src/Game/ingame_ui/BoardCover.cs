using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The dim sheet a lesson lays over the board, cut open where its holes are: the sheet is drawn as the pieces of it
/// that lie outside every shown hole, so the cells a lesson lifts show at their own colours, not behind a veil.
/// <see cref="Sheet"/> gives the look (sprite, colour, order) and the extent; it is not drawn itself.
/// </summary>
public sealed class BoardCover : Component
{
    public SpriteRenderer? Sheet;
    public readonly List<WorldHole> Holes = new();
    private readonly List<SpriteRenderer> _pieces = new();

    protected override void LateUpdate()
    {
        if (Sheet == null) return;
        Sheet.Visible = false;
        var pieces = Pieces(SheetRect(), Holes.Where(h => h.IsAlive && h.GameObject.ActiveInHierarchy).Select(HoleRect));
        while (_pieces.Count < pieces.Count)
        {
            var go = new GameObject("Piece" + _pieces.Count);
            go.SetParent(GameObject, false);
            _pieces.Add(go.AddComponent<SpriteRenderer>());
        }
        for (int i = 0; i < _pieces.Count; i++)
        {
            var r = _pieces[i];
            bool used = i < pieces.Count;
            r.Visible = used;
            if (!used) continue;
            var p = pieces[i];
            r.Sprite = Sheet.Sprite;
            r.Color = Sheet.Color;
            r.SortingOrder = Sheet.SortingOrder;
            r.Size = new Vector2(p.Width, p.Height);
            r.Transform.Position = new Vector3(p.Center.X, p.Center.Y, 0);
        }
    }

    private Rect SheetRect()
    {
        var size = Sheet!.Size ?? Vector2.One;
        var c = Sheet.Transform.Position;
        return new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    private static Rect HoleRect(WorldHole h)
    {
        var (centre, size) = h.WorldRect;
        return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// The sheet less its holes, as rectangles that neither overlap each other nor any hole: the sheet is cut along
    /// every hole edge into a grid, and each grid cell outside the holes is kept (runs along a row joined).
    /// </summary>
    public static List<Rect> Pieces(Rect sheet, IEnumerable<Rect> holes)
    {
        var cut = holes.Select(h => Clip(h, sheet)).Where(h => h.Width > 0 && h.Height > 0).ToList();
        var xs = Edges(sheet.X, sheet.XMax, cut.SelectMany(h => new[] { h.X, h.XMax }));
        var ys = Edges(sheet.Y, sheet.YMax, cut.SelectMany(h => new[] { h.Y, h.YMax }));
        var pieces = new List<Rect>();
        for (int j = 0; j + 1 < ys.Count; j++)
        {
            float? runStart = null;
            for (int i = 0; i + 1 <= xs.Count; i++)
            {
                bool open = i + 1 < xs.Count && !cut.Any(h => h.Contains(new Vector2((xs[i] + xs[i + 1]) / 2, (ys[j] + ys[j + 1]) / 2)));
                if (open) { runStart ??= xs[i]; continue; }
                if (runStart is { } x0) pieces.Add(new Rect(x0, ys[j], xs[i] - x0, ys[j + 1] - ys[j]));
                runStart = null;
            }
        }
        return pieces;
    }

    private static Rect Clip(Rect r, Rect to)
    {
        float x0 = Math.Max(r.X, to.X), y0 = Math.Max(r.Y, to.Y), x1 = Math.Min(r.XMax, to.XMax), y1 = Math.Min(r.YMax, to.YMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static List<float> Edges(float from, float to, IEnumerable<float> inner) =>
        inner.Append(from).Append(to).Where(v => v >= from && v <= to).Distinct().Order().ToList();
}
