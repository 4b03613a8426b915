using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>
/// A dimming cover over its rect with rectangular holes cut out (tutorials): it draws everywhere but the holes,
/// and catches the pointer everywhere but the holes, so only what shows through a hole can be pressed.
/// Holes are rectangles in the cover's local coordinates; <see cref="AddHoleOver"/> cuts one over another element.
/// </summary>
public sealed class HoleOverlay : Graphic
{
    private readonly List<Rect> _holes = new();

    public HoleOverlay() { Color = new Color(0, 0, 0, 0.7f); }

    public IReadOnlyList<Rect> Holes => _holes;

    public void AddHole(Rect local) => _holes.Add(local);

    public void ClearHoles() => _holes.Clear();

    /// <summary>Sets a single hole.</summary>
    public void SetHole(Rect local)
    {
        _holes.Clear();
        _holes.Add(local);
    }

    /// <summary>Cuts a hole over <paramref name="target"/>'s on-screen rect, grown by <paramref name="padding"/> canvas units each side.</summary>
    public Rect AddHoleOver(RectTransform target, float padding = 0f)
    {
        var screen = RectTransformUtility.GetScreenRect(target);
        var hole = ScreenRectToLocal(screen);
        hole = new Rect(hole.X - padding, hole.Y - padding, hole.Width + 2 * padding, hole.Height + 2 * padding);
        _holes.Add(hole);
        return hole;
    }

    /// <summary>Cuts a hole over a screen rectangle (for instance a board cell projected through the board camera).</summary>
    public Rect AddHoleOverScreenRect(Rect screen)
    {
        var hole = ScreenRectToLocal(screen);
        _holes.Add(hole);
        return hole;
    }

    private Rect ScreenRectToLocal(Rect screen)
    {
        var rt = RectTransform!;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen.Min, null, out var a);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen.Max, null, out var b);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public override bool HitTestLocal(Vector2 localPoint)
    {
        if (!base.HitTestLocal(localPoint)) return false;
        foreach (var h in _holes)
            if (localPoint.X > h.XMin && localPoint.X < h.XMax && localPoint.Y > h.YMin && localPoint.Y < h.YMax) return false;
        return true;
    }

    /// <summary>The cover's rect less the holes, as non-overlapping rectangles.</summary>
    public List<Rect> CoverPieces()
    {
        var r = RectTransform?.Rect ?? default;
        var pieces = new List<Rect>();
        if (r.Width <= 0 || r.Height <= 0) return pieces;
        var xs = new SortedSet<float> { r.XMin, r.XMax };
        var ys = new SortedSet<float> { r.YMin, r.YMax };
        foreach (var h in _holes)
        {
            foreach (var x in new[] { h.XMin, h.XMax }) if (x > r.XMin && x < r.XMax) xs.Add(x);
            foreach (var y in new[] { h.YMin, h.YMax }) if (y > r.YMin && y < r.YMax) ys.Add(y);
        }
        var xa = xs.ToArray();
        var ya = ys.ToArray();
        for (int j = 0; j + 1 < ya.Length; j++)
        {
            float y0 = ya[j], y1 = ya[j + 1];
            float? runStart = null;
            for (int i = 0; i + 1 < xa.Length; i++)
            {
                var centre = new Vector2((xa[i] + xa[i + 1]) / 2, (y0 + y1) / 2);
                bool inHole = _holes.Any(h => h.Contains(centre));
                if (!inHole && runStart == null) runStart = xa[i];
                if (inHole && runStart != null) { pieces.Add(new Rect(runStart.Value, y0, xa[i] - runStart.Value, y1 - y0)); runStart = null; }
            }
            if (runStart != null) pieces.Add(new Rect(runStart.Value, y0, xa[^1] - runStart.Value, y1 - y0));
        }
        return pieces;
    }

    protected internal override void OnPopulate(GraphicContext context)
    {
        foreach (var piece in CoverPieces())
            context.AddRect(null, piece, Vector2.Zero, Vector2.One, Color);
    }
}
