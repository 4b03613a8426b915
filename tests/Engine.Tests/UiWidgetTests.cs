/*
 * Drives toggles, scroll views, an input field and a hole overlay with simulated input, then
 * checks the state they end in. Tap, Frame and DragY set the pointer and step the game loop; typed
 * text, keys and wheel movement are handed to Input and need a step afterwards to reach the
 * widget. Pointer positions are screen pixels with a bottom-left origin. The expected numbers take
 * the screen as 720 x 1280 at scale 1, so a pixel equals a canvas unit and the centre is (360,
 * 640).
 */
using System.Numerics;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine.Tests;

public class UiWidgetTests : UiTestBase
{
    /// <summary>
    /// Sets the graphic before the state, and the state before the group, so the toggle joins its
    /// group already on or off.
    /// </summary>
    private static Toggle MakeToggle(string name, Transform parent, float x, ToggleGroup? group, bool on = false)
    {
        var img = MakeImage(name, parent, new Vector2(x, 0), new Vector2(80, 80));
        var check = MakeImage(name + "Check", img.Transform, Vector2.Zero, new Vector2(40, 40));
        // The check mark lies over the middle of the toggle, so it is kept out of hit testing and
        // the press goes to the image below.
        check.RaycastTarget = false;
        var t = img.GameObject.AddComponent<Toggle>();
        t.Graphic = check;
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        return t;
    }

    /// <summary>
    /// Screen point of an element placed x units from the canvas centre.
    /// </summary>
    private static Vector2 At(float x) => new(360 + x, 640);

    /// <summary>
    /// Digits show A, B and C, 1 for on. Without switching off, A starts on, so clicks on B and B
    /// give 010 and stay there. With it, the same clicks go 000, 010, 000.
    /// </summary>
    [Theory]
    [InlineData(false, new int[0], "100")]
    [InlineData(false, new[] { 1, 1 }, "010")]          // clicking the one that is on keeps it on
    [InlineData(true, new[] { 1, 1 }, "000")]           // ... or lets it go when switching off is allowed
    [InlineData(false, new[] { 2, 0, 1 }, "010")]
    [InlineData(true, new[] { 0, 2, 2 }, "000")]
    public void Toggle_group_keeps_one_on(bool allowSwitchOff, int[] clicks, string expected)
    {
        var canvas = MakeCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new[] { MakeToggle("A", canvas.Transform, -100, group), MakeToggle("B", canvas.Transform, 0, group), MakeToggle("C", canvas.Transform, 100, group) };
        var changes = new List<string>();
        foreach (var t in toggles) t.OnValueChanged.AddListener(v => changes.Add($"{t.Name}={v}"));
        // The group picks its first toggle in this step. The listeners are already attached, so
        // changes reported up to here are cleared afterwards.
        GameLoop.StepFixed();
        if (!allowSwitchOff) Assert.True(toggles[0].IsOn); // a group that may not be empty starts with one on
        changes.Clear();
        foreach (var i in clicks)
        {
            Tap(At(-100 + 100 * i));
            Assert.True(toggles.Count(t => t.IsOn) <= 1);
        }
        Assert.Equal(expected, string.Concat(toggles.Select(t => t.IsOn ? '1' : '0')));
        // The check graphic must follow the state, including in toggles that the group switched
        // off.
        for (int i = 0; i < 3; i++) Assert.Equal(toggles[i].IsOn, toggles[i].Graphic!.Enabled);
        // every reported change matches a real change of state, in order
        var state = allowSwitchOff ? "000" : "100";
        foreach (var c in changes)
        {
            // Toggle names are single letters from A, so the first character gives the index.
            int idx = c[0] - 'A';
            var chars = state.ToCharArray();
            Assert.NotEqual(chars[idx] == '1', c.EndsWith("True"));
            chars[idx] = c.EndsWith("True") ? '1' : '0';
            state = new string(chars);
        }
        Assert.Equal(expected, state);
    }

    [Fact]
    public void Toggle_without_group_flips_and_setting_without_notify_is_silent()
    {
        var canvas = MakeCanvas();
        var t = MakeToggle("T", canvas.Transform, 0, null);
        int calls = 0;
        t.OnValueChanged.AddListener(_ => calls++);
        Tap(At(0));
        Tap(At(0));
        Tap(At(0));
        Assert.True(t.IsOn);
        Assert.Equal(3, calls);
        // The count stays at 3 after this call, while the state and the check graphic still
        // change.
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.IsOn);
        Assert.False(t.Graphic!.Enabled);
        Assert.Equal(3, calls);
    }

    // ---- scroll view: a 400 x 300 viewport at the centre, content of ten 100-unit entries ----

    private sealed class ScrollFixture
    {
        public ScrollRect Scroll = null!;
        public RectTransform Content = null!;
        public readonly List<int> Clicked = new();
    }

    /// <summary>
    /// The content hangs from the viewport's top edge by its top pivot. Its AnchoredPosition.Y is
    /// therefore 0 at the top of the list and 1000 - 300 = 700 at the end.
    /// </summary>
    private static ScrollFixture MakeScroll(MovementType movement, bool inertia = false)
    {
        var f = new ScrollFixture();
        var canvas = MakeCanvas();
        var view = MakeImage("View", canvas.Transform, Vector2.Zero, new Vector2(400, 300));
        view.GameObject.AddComponent<RectMask>();
        f.Content = MakeRect("Content", view.Transform, Vector2.Zero, new Vector2(0, 1000));
        f.Content.AnchorMin = new Vector2(0, 1); f.Content.AnchorMax = Vector2.One; f.Content.Pivot = new Vector2(0.5f, 1);
        for (int i = 0; i < 10; i++)
        {
            // Copied because a for loop's variable is shared by the lambdas made in it; without
            // the copy every entry would report 10.
            int index = i;
            // A height of 90 at a pitch of 100 leaves gaps of 10. The width of 0 is a delta that
            // the stretched anchors below turn into the full viewport width.
            var b = MakeButton("Entry" + i, f.Content, new Vector2(0, -50 - 100 * i), new Vector2(0, 90), () => f.Clicked.Add(index));
            var rt = b.GameObject.RectTransform!;
            rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = Vector2.One;
        }
        f.Scroll = view.GameObject.AddComponent<ScrollRect>();
        f.Scroll.Content = f.Content;
        f.Scroll.MovementType = movement;
        f.Scroll.Inertia = inertia;
        GameLoop.StepFixed();
        return f;
    }

    /// <summary>Drags from y0 to y1 in steps of 10 px (the first step reaches the threshold exactly).</summary>
    private static void DragY(float y0, float y1, bool release = true)
    {
        // The two points must differ, as equal ones make the step 0 and the loop would not end.
        // Use distances in multiples of 10 so that the last step lands on y1; the 0.01 absorbs
        // float rounding.
        float step = MathF.Sign(y1 - y0) * 10;
        Frame(new Vector2(360, y0), true);
        for (float y = y0 + step; MathF.Abs(y - y0) <= MathF.Abs(y1 - y0) + 0.01f; y += step) Frame(new Vector2(360, y), true);
        if (release) Frame(new Vector2(360, y1), false);
    }

    [Fact]
    public void Tap_on_an_entry_inside_a_scroll_view_still_clicks_but_a_drag_does_not()
    {
        var f = MakeScroll(MovementType.Clamped);
        // the viewport spans y 490..790 on screen; entry 1 is centred at 790 - 150
        Tap(new Vector2(360, 640));
        Assert.Equal(new[] { 1 }, f.Clicked);
        Frame(new Vector2(360, 640), true);
        // Four pixels is below the 10 pixel drag threshold, so the release still counts as a
        // click.
        Frame(new Vector2(360, 644), true); // a small wobble stays a tap
        Frame(new Vector2(360, 644), false);
        Assert.Equal(new[] { 1, 1 }, f.Clicked);
        DragY(640, 740);
        Assert.Equal(new[] { 1, 1 }, f.Clicked);
        Assert.Equal(90, f.Content.AnchoredPosition.Y, 2); // moved by the pointer's travel since the drag began
        // entries scrolled out of the viewport are masked: a tap below the viewport reaches nothing
        Tap(new Vector2(360, 450));
        // With the content raised by 90, entry 4 is centred at 430 and covers 385 to 475. The tap
        // at 450 would hit it if the mask did not limit presses to the viewport.
        Assert.Equal(new[] { 1, 1 }, f.Clicked);
    }

    /// <summary>
    /// The last row travels 770, less 10 for the threshold, which is 760 and gets cut to 700.
    /// </summary>
    [Theory]
    [InlineData(640, 540, 0f)]        // pulling down at the top: stays at the top
    [InlineData(600, 800, 190f)]      // 200 px up, less the 10 px threshold step
    [InlineData(500, 1270, 700f)]     // far past the bottom: stops at the end (1000 - 300)
    public void Clamped_scroll_stays_within_its_ends(float y0, float y1, float expectedY)
    {
        var f = MakeScroll(MovementType.Clamped);
        DragY(y0, y1);
        GameLoop.StepFrames(5);
        Assert.Equal(expectedY, f.Content.AnchoredPosition.Y, 2);
        // The normalized position runs from 1 at the top to 0 at the bottom, so a scroll of 190
        // gives about 0.729.
        Assert.Equal(1 - expectedY / 700f, f.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_scroll_stretches_past_the_end_and_springs_back()
    {
        var f = MakeScroll(MovementType.Elastic);
        DragY(640, 500, release: false); // pull the top down by 130 px after the threshold
        float stretched = f.Content.AnchoredPosition.Y;
        // The content follows the pull past its end, but by less than the pointer's 130, so the
        // stretch is damped.
        Assert.True(stretched < 0 && stretched > -130, $"stretched to {stretched}");
        Frame(new Vector2(360, 500), false);
        GameLoop.StepFrames(90);
        Assert.Equal(0, f.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Inertia_keeps_the_content_moving_after_release_then_stops()
    {
        var f = MakeScroll(MovementType.Clamped, inertia: true);
        DragY(520, 720, release: false);
        float atRelease = f.Content.AnchoredPosition.Y;
        Frame(new Vector2(360, 720), false);
        GameLoop.StepFrames(10);
        // Ten frames after release it must have coasted more than 20 units further, which rules
        // out a plain stop.
        Assert.True(f.Content.AnchoredPosition.Y > atRelease + 20, $"{f.Content.AnchoredPosition.Y} vs {atRelease}");
        GameLoop.StepFrames(600);
        // An exact zero is expected, so the slowdown has to end in a full stop, not just become
        // very small.
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
        Assert.InRange(f.Content.AnchoredPosition.Y, atRelease, 700f);
        // a press stops it, and scroll-to-top goes back up
        f.Scroll.ScrollToTop();
        // Read without a step, so ScrollToTop must move the content within the call.
        Assert.Equal(0, f.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_moves_the_content_and_reports_changes()
    {
        var f = MakeScroll(MovementType.Clamped);
        var reported = new List<float>();
        f.Scroll.OnValueChanged.AddListener(v => reported.Add(v.Y));
        f.Scroll.VerticalNormalizedPosition = 0f;
        // Setting the position moves the content at once: 0 is the bottom, 700, and 0.5 is half of
        // that.
        Assert.Equal(700, f.Content.AnchoredPosition.Y, 2);
        f.Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350, f.Content.AnchoredPosition.Y, 2);
        GameLoop.StepFixed();
        // Only the last value is checked after a step; how many reports arrive is left open.
        Assert.Equal(0.5f, reported.Last(), 3);
    }

    [Fact]
    public void Mouse_wheel_over_the_view_scrolls_within_its_ends()
    {
        var f = MakeScroll(MovementType.Clamped);
        Input.SetPointer(new Vector2(360, 640), false);
        Input.SetScroll(-2); // towards the user: further down the list
        GameLoop.StepFixed();
        Assert.Equal(2 * f.Scroll.ScrollSensitivity, f.Content.AnchoredPosition.Y, 2);
        // Scrolling back by 10 exceeds the 2 scrolled down, so the content must stop at the top.
        Input.SetScroll(10);
        GameLoop.StepFixed();
        Assert.Equal(0, f.Content.AnchoredPosition.Y, 2);
        // The viewport covers x 160 to 560 and y 490 to 790. The content is at its top, so a
        // downward scroll would show if it got through.
        Input.SetPointer(new Vector2(50, 50), false); // off the view: nothing moves
        Input.SetScroll(-2);
        GameLoop.StepFixed();
        Assert.Equal(0, f.Content.AnchoredPosition.Y, 2);
    }

    // ---- input field ----

    private static (InputField field, Text label) MakeField(Canvas canvas, ContentType type = ContentType.Standard, int limit = 0)
    {
        var bg = MakeImage("Field", canvas.Transform, Vector2.Zero, new Vector2(300, 60));
        var label = MakeRect("Text", bg.Transform, Vector2.Zero, new Vector2(300, 60)).GameObject.AddComponent<Text>();
        // The label covers the whole field, so it must not catch the press meant for the field's
        // image.
        label.RaycastTarget = false;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.ContentType = type;
        field.CharacterLimit = limit;
        // Keeps the caret out of the label, whose value is compared with the plain text.
        field.ShowCaret = false;
        return (field, label);
    }

    /// <summary>
    /// An integer field takes a minus only as its first character, so "-12a-3.5" becomes -1235.
    /// Refused characters do not use up the limit: "9-876" with limit 3 gives 987. The \b is
    /// handled as a backspace and removes the b.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hi there!", "Hi there!")]
    [InlineData(ContentType.Standard, 5, "Hi there!", "Hi th")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a-3.5", "-1235")]
    [InlineData(ContentType.IntegerNumber, 3, "9-876", "987")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c_1!", "abc1")]
    [InlineData(ContentType.Standard, 0, "ab\bc", "ac")]
    public void Input_field_accepts_what_its_content_type_allows(ContentType type, int limit, string typed, string expected)
    {
        var canvas = MakeCanvas();
        var (field, label) = MakeField(canvas, type, limit);
        Tap(new Vector2(360, 640));
        Assert.True(field.IsFocused);
        foreach (var ch in typed)
        {
            Input.TypeText(ch.ToString());
            GameLoop.StepFixed();
        }
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void Input_field_edits_only_while_focused_and_ends_the_edit_once()
    {
        var canvas = MakeCanvas();
        var (field, _) = MakeField(canvas, ContentType.IntegerNumber);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // Typed without focus, this digit must be dropped and not kept for later; otherwise the
        // text below would be 547 instead of 47.
        Input.TypeText("5");
        GameLoop.StepFixed();
        Assert.Equal("", field.Text); // not focused yet

        Tap(new Vector2(360, 640));
        Input.TypeText("42");
        GameLoop.StepFixed();
        Input.PressKey(Key.Backspace);
        GameLoop.StepFixed();
        Input.TypeText("7");
        GameLoop.StepFixed();
        Assert.Equal("47", field.Text);

        Tap(new Vector2(50, 50)); // a press elsewhere ends the edit
        Assert.False(field.IsFocused);
        // One report per finished edit, carrying the final text and not the steps on the way.
        Assert.Equal(new[] { "47" }, ended);
        Input.TypeText("9");
        GameLoop.StepFixed();
        Assert.Equal("47", field.Text);

        Tap(new Vector2(360, 640));
        // Focusing again keeps the old text and types at its end, so 47 becomes 471.
        Input.TypeText("1");
        GameLoop.StepFixed();
        Input.PressKey(Key.Enter);
        GameLoop.StepFixed();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "47", "471" }, ended);

        // Assigned text goes through the same filter without focus: the letters and the second
        // minus are dropped.
        field.Text = "x-3y-";
        Assert.Equal("-3", field.Text);
    }

    // ---- tutorial cover ----

    [Fact]
    public void Hole_overlay_lets_presses_through_the_hole_only()
    {
        var canvas = MakeCanvas();
        int clicks = 0;
        var button = MakeButton("Target", canvas.Transform, Vector2.Zero, new Vector2(200, 100), () => clicks++);
        // Created after the button, so it lies on top and takes the presses that are not over a
        // hole.
        var coverRt = MakeRect("Cover", canvas.Transform, Vector2.Zero, Vector2.Zero);
        coverRt.StretchToParent();
        var cover = coverRt.GameObject.AddComponent<HoleOverlay>();
        // Negative padding shrinks the 200 x 100 button rect by 40 on each side to 120 x 20. The
        // result is in the cover's own coordinates, with 0, 0 at its centre.
        var hole = cover.AddHoleOver(button.GameObject.RectTransform!, padding: -40); // a hole smaller than the button
        Assert.Equal(new Rect(-60, -10, 120, 20), hole);

        // 80 is inside the button's half width of 100 but outside the hole's 60, so the cover
        // takes this press; 50 is inside both.
        Tap(new Vector2(360 + 80, 640)); // on the button, under the cover
        Assert.Equal(0, clicks);
        Tap(new Vector2(360 + 50, 640)); // through the hole
        Assert.Equal(1, clicks);
        // Only the cover lies at this corner, and it counts as UI.
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(10, 10)));

        // what is drawn is the cover less the hole
        cover.AddHole(new Rect(100, 100, 50, 50));
        var pieces = cover.CoverPieces();
        // The sum must be 921600 - 2400 - 2500 = 916700. Gaps and overlaps could cancel out in a
        // sum, so the loop below also checks each piece against each hole.
        float area = pieces.Sum(p => p.Width * p.Height);
        Assert.Equal(720 * 1280 - 120 * 20 - 50 * 50, area, 0);
        // The comparisons are strict, so a piece may share an edge with a hole but not cover any
        // of it.
        foreach (var p in pieces)
            foreach (var h in cover.Holes)
                Assert.False(p.XMin < h.XMax && p.XMax > h.XMin && p.YMin < h.YMax && p.YMax > h.YMin, $"{p} overlaps {h}");
    }
}
