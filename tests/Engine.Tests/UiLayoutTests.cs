/*
 * Checks where canvas elements end up on screen, from the canvas scaler through anchors, offsets
 * and world-space conversion to the layout groups. The tests build elements with the UiTestBase
 * helpers, then compare screen rects or points with numbers worked out by hand. Screen points have
 * a bottom-left origin here, while draw lists count y from the top. Scaling and anchors are read
 * back straight after a change with no frame between, whereas layout groups place their children
 * in a game loop step or a forced rebuild, which must come before the asserts.
 */
using System.Numerics;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine.Tests;

public class UiLayoutTests : UiTestBase
{
    /// <summary>
    /// The expected factors follow from a 720 x 1280 reference: 1440 / 1280 = 1.125 when height is
    /// matched. The last row tells a log blend from a linear one, since width gives 0.5 and height
    /// gives 1: the linear mean would be 0.75, the log mean is 0.7071.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.5f, 1f)]
    [InlineData(1440, 2560, 0.5f, 2f)]
    [InlineData(720, 1440, 0f, 1f)]      // match width: same width, taller canvas
    [InlineData(720, 1440, 1f, 1.125f)]  // match height: canvas keeps 1280 units of height
    [InlineData(360, 1280, 0.5f, 0.7071068f)] // blend in log space: sqrt(0.5 * 1)
    public void Scaler_sets_scale_factor_and_canvas_size(int w, int h, float match, float expectedScale)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        // Set after the canvas exists and read on the next line, so the factor has to follow the
        // new match value without a frame.
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        // Canvas size is the screen divided by the factor, so 720 x 1440 at 1.125 becomes 640 x
        // 1280 units.
        Assert.Equal(w / expectedScale, canvas.Size.X, 2);
        Assert.Equal(h / expectedScale, canvas.Size.Y, 2);
        // the canvas rect covers the screen exactly
        var screenRect = RectTransformUtility.GetScreenRect(canvas.RectTransform);
        Assert.Equal(0, screenRect.X, 2);
        Assert.Equal(0, screenRect.Y, 2);
        Assert.Equal(w, screenRect.Width, 2);
        Assert.Equal(h, screenRect.Height, 2);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void Anchored_elements_land_where_the_layout_says_at_any_screen_size(int w, int h)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        // Both screen sizes have the reference's 9:16 shape, so one factor, 1.5 at 1080 x 1920,
        // serves x and y alike.
        float s = w / 720f;

        // top-right corner badge: anchors and pivot at (1,1), 20 units in from the right, 30 down
        var badge = MakeImage("Badge", canvas.Transform, new Vector2(-20, -30), new Vector2(100, 50));
        var rt = badge.RectTransform!;
        // With both anchors on one point SizeDelta is the plain size. The right edge lies at w -
        // 20s and the left at w - 120s; the top lies at h - 30s and the bottom at h - 80s.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;

        // bottom bar stretched across with 10-unit side margins, 80 units tall
        var bar = MakeImage("Bar", canvas.Transform, Vector2.Zero, Vector2.Zero, Color.Blue);
        var brt = bar.RectTransform!;
        brt.AnchorMin = Vector2.Zero; brt.AnchorMax = new Vector2(1, 0); brt.Pivot = new Vector2(0.5f, 0);
        // Across the stretched x axis SizeDelta is added to the parent's width: 720 - 20 = 700,
        // centred, which leaves 10 on either side. On y the anchors coincide, so 80 is the height
        // itself.
        brt.SizeDelta = new Vector2(-20, 80);

        var badgeRect = RectTransformUtility.GetScreenRect(rt);
        AssertRect(new Rect(w - 120 * s, h - 80 * s, 100 * s, 50 * s), badgeRect);
        var barRect = RectTransformUtility.GetScreenRect(brt);
        AssertRect(new Rect(10 * s, 0, w - 20 * s, 80 * s), barRect);

        // the drawn quads agree (draw lists use a top-left origin)
        var list = RenderCollector.Collect();
        // Quads come out in creation order, badge first and bar second; the blue tint confirms
        // which one is the bar.
        var quads = list.Commands.Where(c => c.Kind == DrawCommandKind.Triangles).ToList();
        Assert.Equal(2, quads.Count);
        var xs = quads[0].Vertices.Select(v => v.Position.X).ToArray();
        var ys = quads[0].Vertices.Select(v => v.Position.Y).ToArray();
        Assert.Equal(w - 120 * s, xs.Min(), 2);
        Assert.Equal(w - 20 * s, xs.Max(), 2);
        Assert.Equal(30 * s, ys.Min(), 2);
        Assert.Equal(80 * s, ys.Max(), 2);
        Assert.Equal(Color.Blue, quads[1].Color);

        // a screen point maps back into the badge's own coordinates (pivot at its top-right)
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, badgeRect.Center, null, out var local));
        // The centre lies half of 100 x 50 away from the pivot, left and down. The result is in
        // canvas units, so the screen scale does not enter it.
        Assert.Equal(-50, local.X, 2);
        Assert.Equal(-25, local.Y, 2);
    }

    [Fact]
    public void Resizing_the_screen_moves_the_layout_without_a_frame()
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Img", canvas.Transform, new Vector2(100, 0), new Vector2(50, 50));
        Assert.Equal(new Vector2(360 + 100, 640), RectTransformUtility.GetScreenPosition(img.RectTransform!));
        // No step follows, so the position must be worked out from the current screen size when it
        // is read. The factor becomes 2, and the 100 unit offset turns into 200 pixels.
        Screen.SetSize(1440, 2560);
        Assert.Equal(new Vector2(720 + 200, 1280), RectTransformUtility.GetScreenPosition(img.RectTransform!));
    }

    [Fact]
    public void Canvas_built_in_a_template_converts_before_it_wakes()
    {
        Screen.SetSize(1440, 2560);
        // Assigned inside the factory below, so it holds the position seen while the object was
        // still being built.
        Vector2 during = default;
        var root = Assets.Instantiate(() =>
        {
            var go = GameObject.CreateUI("Window");
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasScaler>();
            var child = MakeRect("Child", go.Transform, new Vector2(100, 0), new Vector2(10, 10));
            during = RectTransformUtility.GetScreenPosition(child);
            return go;
        });
        Assert.Equal(new Vector2(720 + 200, 1280), during);
        // The same point must come out after instantiation, so waking may not shift the layout.
        Assert.Equal(during, RectTransformUtility.GetScreenPosition(root.Find("Child")!.RectTransform!));
    }

    [Fact]
    public void World_space_canvas_converts_through_its_camera()
    {
        var camGo = new GameObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        // One canvas unit is 0.01 world units, so the child's offset of 50 is 0.5. Added to the
        // canvas position (1, 2, 0), it gives the world point (1.5, 2, 0) used below.
        var canvas = Canvas.CreateWorld("World", new Vector2(200, 100), 0.01f);
        canvas.Transform.LocalPosition = new Vector3(1, 2, 0);
        var child = MakeRect("Child", canvas.Transform, new Vector2(50, 0), new Vector2(20, 20));

        var expected = cam.WorldToScreenPoint(new Vector3(1.5f, 2f, 0));
        Assert.Equal(new Vector2(expected.X, expected.Y), RectTransformUtility.GetScreenPosition(child));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(expected.X, expected.Y), null, out var local));
        Assert.Equal(0, local.X, 2);
        Assert.Equal(0, local.Y, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void Offsets_move_the_corners_and_keep_the_other_corner(float px, float py)
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("R", canvas.Transform, new Vector2(10, 20), new Vector2(100, 50), new Vector2(px, py));
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; // stretched over the canvas
        // Stretched over 720 x 1280, this delta gives a rect of 680 x 1220. The two pivots move
        // that rect to different places, but the corners set through the offsets must come out the
        // same.
        rt.SizeDelta = new Vector2(-40, -60);
        var before = RectTransformUtility.GetScreenRect(rt);
        // OffsetMax counts from the canvas's upper-right corner: 720 - 5 = 715 and 1280 - 100 =
        // 1180.
        rt.OffsetMax = new Vector2(-5, -100); // 5 in from the right, 100 down from the top
        var after = RectTransformUtility.GetScreenRect(rt);
        Assert.Equal(new Vector2(-5, -100), rt.OffsetMax);
        Assert.Equal(before.Min, after.Min); // the lower-left corner stays
        Assert.Equal(new Vector2(715, 1180), after.Max);
        // Now the other way round: the lower-left corner moves to 30, 40 from the canvas corner,
        // and the upper-right one must stay.
        rt.OffsetMin = new Vector2(30, 40);
        Assert.Equal(new Vector2(30, 40), RectTransformUtility.GetScreenRect(rt).Min);
        Assert.Equal(new Vector2(715, 1180), RectTransformUtility.GetScreenRect(rt).Max);
    }

    /// <summary>
    /// The cells start at 10 x 10, unlike the grid's 100 x 80, so the later size check shows that
    /// the grid resized them. The parent must have a RectTransform.
    /// </summary>
    private static RectTransform MakeCells(Transform parent, int count)
    {
        for (int i = 0; i < count; i++) MakeRect("Cell" + i, parent, Vector2.Zero, new Vector2(10, 10));
        return parent.GameObject.RectTransform!;
    }

    /// <summary>
    /// Expected strings list "column,row" in child order, with rows counted from the top. Two fixed
    /// rows for 5 children need 3 columns. In the flexible case 460 less 20 of padding leaves 440:
    /// four cells take 4 * 100 + 3 * 10 = 430, and a fifth would need 540.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridAxis.Horizontal, 7, "0,0 1,0 2,0 0,1 1,1 2,1 0,2")]
    [InlineData(GridConstraint.FixedRowCount, 2, GridAxis.Horizontal, 5, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridAxis.Vertical, 5, "0,0 0,1 0,2 1,0 1,1")]
    [InlineData(GridConstraint.Flexible, 0, GridAxis.Horizontal, 5, "0,0 1,0 2,0 3,0 0,1")] // 4 cells fit a row of 460
    public void Grid_places_cells_by_constraint(GridConstraint constraint, int count, GridAxis axis, int children, string expected)
    {
        var canvas = MakeCanvas();
        var gridRt = MakeRect("Grid", canvas.Transform, Vector2.Zero, new Vector2(460, 600));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new Padding(10, 10, 5, 5);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.StartAxis = axis;
        MakeCells(gridRt, children);
        // The grid places its cells during this step; without it they would still sit where
        // MakeCells put them.
        GameLoop.StepFixed();
        var cells = new List<string>();
        foreach (var child in gridRt.GameObject.Children)
        {
            var r = RectTransformUtility.GetScreenRect(child.RectTransform!);
            // grid rect: left at 360 - 230, top at 640 + 300
            float col = (r.XMin - 130 - 10) / 110, row = (940 - 5 - r.YMax) / 100;
            Assert.Equal(new Vector2(100, 80), r.Size);
            cells.Add($"{col},{row}");
        }
        Assert.Equal(expected, string.Join(" ", cells));
    }

    [Fact]
    public void Vertical_list_with_a_fitter_grows_its_content_and_skips_inactive_entries()
    {
        var canvas = MakeCanvas();
        var content = MakeRect("Content", canvas.Transform, Vector2.Zero, new Vector2(300, 10));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 10;
        list.Padding = new Padding(5, 5, 20, 20);
        content.GameObject.AddComponent<ContentSizeFitter>();
        var heights = new[] { 50f, 70f, 30f };
        for (int i = 0; i < heights.Length; i++) MakeRect("E" + i, content, Vector2.Zero, new Vector2(10, heights[i]));
        var label = MakeRect("Label", content, Vector2.Zero, new Vector2(10, 10));
        // The preferred height differs from the label's own 10, so the total shows which of the
        // two the list used.
        label.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        list.ChildControlMainSize = false;
        // The 70 unit entry goes inactive and must give up both its height and its spacing.
        content.GameObject.Children[1].SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // 20 + 50 + 10 + 30 + 10 + 10 + 20: the label keeps its own 10 while main sizes are not controlled
        Assert.Equal(150, content.Rect.Height, 2);
        var e0 = RectTransformUtility.GetScreenRect(content.GameObject.Children[0].RectTransform!);
        var e2 = RectTransformUtility.GetScreenRect(content.GameObject.Children[2].RectTransform!);
        Assert.Equal(290, e0.Width, 2); // stretched across less the padding
        // Only the spacing of 10 separates the entries on either side of the inactive one.
        Assert.Equal(e0.YMin - 10, e2.YMax, 2);
        list.ChildControlMainSize = true;
        GameLoop.StepFixed(); // the late update lays out too
        // The label now takes its preferred 40 instead of 10, so 150 grows by 30. The entries
        // without a LayoutElement still count with 50 and 30.
        Assert.Equal(180, content.Rect.Height, 2);
    }

    /// <summary>
    /// Compares field by field to two decimals, because scaled float positions need not match
    /// exactly.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
