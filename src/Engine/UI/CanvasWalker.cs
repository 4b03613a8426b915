/*
 * Visits one canvas's subtree depth first and hands each enabled graphic to a visitor with its
 * world matrix, combined group state and clip. Draw runs the walk with a Drawer that fills a
 * DrawList, while EventSystem runs it with its own visitor to collect hits. The clip travels two
 * ways: the Drawer follows the PushClip and PopClip calls, whereas the hit visitor reads Clip from
 * the node state. State passes down by value, so what a node changes doesn't leak to its siblings.
 */
using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>
/// Walks a canvas tree in drawing order (parents before children, siblings in order), carrying the
/// canvas-group state and mask clip down. Drawing and hit-testing share it, so what is drawn last is hit first.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// Clip is in screen pixels with a bottom-left origin, already intersected with the outer masks
    /// met on this walk; null means no mask applies.
    /// </summary>
    internal readonly record struct NodeState(float Alpha, bool Interactable, bool BlocksRaycasts, Rect? Clip);

    internal interface IVisitor
    {
        void Graphic(Graphic graphic, Matrix4x4 localToWorld, in NodeState state);
        void PushClip(Rect screenClip);
        void PopClip();
    }

    /// <summary>World point to a screen point (bottom-left origin) for a canvas drawn through <paramref name="camera"/> (none: overlay).</summary>
    internal static Vector2 WorldToScreen(Vector3 world, Camera? camera)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    internal static void Walk(Canvas canvas, Camera? camera, IVisitor visitor)
    {
        // Visit tests only ActiveSelf on children, so an inactive ancestor has to be ruled out
        // here.
        if (!canvas.GameObject.ActiveInHierarchy) return;
        var state = new NodeState(1f, true, true, null);
        // Gathering starts at the parent because Visit applies the canvas object's own group;
        // starting at the canvas itself would multiply that alpha twice.
        if (!canvas.IsRootCanvas) state = InheritedGroups(canvas.GameObject.Parent);
        Visit(canvas.GameObject, canvas.Transform.LocalToWorld, state, camera, visitor, canvas.GameObject);
    }

    /// <summary>The canvas-group state that the groups on <paramref name="from"/> and above give.</summary>
    private static NodeState InheritedGroups(GameObject? from)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var o = from; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
            // This group's own values are already combined; the break shuts out only the groups
            // above it.
            if (g.IgnoreParentGroups) break;
        }
        return new NodeState(alpha, interactable, blocks, null);
    }

    /// <summary>
    /// walkRoot is exempt from the nested-canvas check; otherwise a canvas with OverrideSorting
    /// would return at once and draw nothing.
    /// </summary>
    private static void Visit(GameObject node, Matrix4x4 matrix, NodeState state, Camera? camera, IVisitor visitor, GameObject walkRoot)
    {
        if (!node.IsAlive) return;
        // a nested canvas that sorts on its own is drawn by itself
        if (node != walkRoot && node.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) return;
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            // With an inherited alpha of 0.5 and a group alpha of 0.4, the result is 0.2, or 0.4
            // when parent groups are ignored. Clip is kept either way.
            state = group.IgnoreParentGroups
                ? state with { Alpha = group.Alpha, Interactable = group.Interactable, BlocksRaycasts = group.BlocksRaycasts }
                : state with
                {
                    Alpha = state.Alpha * group.Alpha,
                    Interactable = state.Interactable && group.Interactable,
                    BlocksRaycasts = state.BlocksRaycasts && group.BlocksRaycasts,
                };
        }

        // Runs before the node's own mask is pushed, so a RectMask clips its children but not
        // graphics on its own object.
        foreach (var c in node.Components)
            if (c is Graphic g && g.Enabled && g.IsAlive && node.RectTransform != null)
                visitor.Graphic(g, matrix, state);

        if (node.Children.Count == 0) return;

        bool clipped = false;
        var mask = node.GetComponent<RectMask>();
        if (mask is { Enabled: true } && node.RectTransform is { } rt)
        {
            var clip = ScreenRect(rt.Rect, matrix, camera);
            if (state.Clip is { } outer) clip = Intersect(outer, clip);
            state = state with { Clip = clip };
            visitor.PushClip(clip);
            clipped = true;
        }

        foreach (var child in node.Children.ToArray())
        {
            if (!child.ActiveSelf) continue;
            // Vectors are rows here, so the child's local matrix comes first and the parent's
            // second.
            Visit(child, child.Transform.LocalMatrix * matrix, state, camera, visitor, walkRoot);
        }

        if (clipped) visitor.PopClip();
    }

    /// <summary>Screen-space bounding box of a local rectangle.</summary>
    internal static Rect ScreenRect(Rect local, Matrix4x4 matrix, Camera? camera)
    {
        // All four corners are projected because a rotated rectangle's extremes can lie at any of
        // them.
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = WorldToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), matrix), camera);
        p[1] = WorldToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), matrix), camera);
        p[2] = WorldToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), matrix), camera);
        p[3] = WorldToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), matrix), camera);
        var min = p[0]; var max = p[0];
        for (int i = 1; i < 4; i++) { min = Vector2.Min(min, p[i]); max = Vector2.Max(max, p[i]); }
        return Rect.FromMinMax(min, max);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // Taking the larger of min and the overlap's end keeps the size from going negative: spans
        // 0..10 and 20..30 give 20..20, an empty clip.
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    // ---- drawing ----

    internal static void Draw(Canvas canvas, DrawList list, Camera? camera)
    {
        var drawer = new Drawer(list, camera);
        Walk(canvas, camera, drawer);
    }

    private sealed class Drawer : IVisitor
    {
        private readonly DrawList _list;
        private readonly GraphicContext _context;

        public Drawer(DrawList list, Camera? camera)
        {
            _list = list;
            // Overlay world points are screen pixels with Y up, while the draw list has Y down,
            // hence the flip.
            Func<Vector3, Vector2> toDraw = camera == null
                ? w => new Vector2(w.X, Screen.Height - w.Y)
                : camera.WorldToDraw;
            _context = new GraphicContext(list, toDraw);
        }

        public void Graphic(Graphic graphic, Matrix4x4 localToWorld, in NodeState state)
        {
            _context.LocalToWorld = localToWorld;
            _context.Alpha = state.Alpha;
            _context.StateTint = graphic.StateTint;
            // A failing graphic is logged and skipped, so the walk continues and open clips still
            // get popped.
            try { graphic.OnPopulate(_context); }
            catch (Exception e) { Log.Error($"Drawing {graphic} failed: {e.Message}"); }
        }

        /// <summary>
        /// The top edge becomes the new Y: at screen height 100, a clip with Y 10 and height 20
        /// starts at 70.
        /// </summary>
        public void PushClip(Rect screenClip) =>
            _list.PushClip(new Rect(screenClip.X, Screen.Height - screenClip.YMax, screenClip.Width, screenClip.Height));

        public void PopClip() => _list.PopClip();
    }
}
