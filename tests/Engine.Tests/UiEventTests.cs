/*
 * Checks pointer picking, clicking and dragging on UI objects, plus the draw order that picking
 * has to agree with. Each test builds a small canvas tree with the helpers inherited from
 * UiTestBase, feeds pointer positions and button states through frames, then compares hit names,
 * click counts, tints or draw commands. Input, the event system, the screen and the game loop are
 * reached through static calls, so the order of the steps inside a test matters. Most layouts are
 * centred on the point (360, 640), the middle of a 720 by 1280 screen, so a widget's size tells
 * directly which points it covers.
 */
using System.Numerics;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine.Tests;

public class UiEventTests : UiTestBase
{
    /// <summary>
    /// Each value is handled in up to two steps of the raycast test: a layout switch, then a switch
    /// that alters the front image. LaterSibling has no branch in either, so it is the plain
    /// baseline. A new value needs its own InlineData row to run.
    /// </summary>
    public enum HitCase { LaterSibling, ChildOverParent, HigherCanvasWins, GroupNotBlocking, FrontInactive, NotRaycastTarget, OutsideMask, InvisibleStillHits, FrontDisabled, FrontDestroyed }

    /// <summary>"Back" covers the point; "Front" would cover it unless the case removes it from the hit test.</summary>
    [Theory]
    [InlineData(HitCase.LaterSibling, "Front")]
    [InlineData(HitCase.ChildOverParent, "Front")]
    [InlineData(HitCase.HigherCanvasWins, "Back")]
    [InlineData(HitCase.GroupNotBlocking, "Back")]
    [InlineData(HitCase.FrontInactive, "Back")]
    [InlineData(HitCase.NotRaycastTarget, "Back")]
    [InlineData(HitCase.OutsideMask, "Back")]
    [InlineData(HitCase.InvisibleStillHits, "Front")]
    [InlineData(HitCase.FrontDisabled, "Back")]
    [InlineData(HitCase.FrontDestroyed, "Back")]
    public void Raycast_finds_the_top_most_target(HitCase hitCase, string expected)
    {
        // The sorted-canvas case leaves this canvas empty and builds its own two.
        var canvas = MakeCanvas();
        var point = new Vector2(360, 640);
        Image back, front;
        switch (hitCase)
        {
            case HitCase.ChildOverParent:
                back = MakeImage("Back", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
                front = MakeImage("Front", back.Transform, Vector2.Zero, new Vector2(100, 100));
                break;
            // Creation order and sorting order disagree here: the front canvas is made last but
            // has order 1 against 5, so a raycast that went by creation order would return
            // "Front".
            case HitCase.HigherCanvasWins:
                // the back image lives on a canvas created later but sorted... the front canvas is made later with a lower order
                var top = MakeCanvas(sortingOrder: 5, name: "Top");
                back = MakeImage("Back", top.Transform, Vector2.Zero, new Vector2(300, 300));
                var low = MakeCanvas(sortingOrder: 1, name: "Low");
                front = MakeImage("Front", low.Transform, Vector2.Zero, new Vector2(300, 300));
                break;
            case HitCase.OutsideMask:
                back = MakeImage("Back", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
                // The mask spans x 510 to 610. The front image sits 200 left of it, so it spans
                // 210 to 510 and covers x 360 only where the mask cuts it off.
                var maskRt = MakeRect("Mask", canvas.Transform, new Vector2(200, 0), new Vector2(100, 100));
                maskRt.GameObject.AddComponent<RectMask>();
                // the front image reaches over the point, but only outside its mask
                front = MakeImage("Front", maskRt, new Vector2(-200, 0), new Vector2(300, 300));
                break;
            // Both images have the same rectangle, so only sibling order puts the front one on
            // top. The second switch relies on this: with no change made, the answer would be
            // "Front".
            default:
                back = MakeImage("Back", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
                front = MakeImage("Front", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
                break;
        }
        switch (hitCase)
        {
            case HitCase.GroupNotBlocking:
                // The holder is made after the back image and is centred like it, so moving the
                // front image into it keeps that image on top and over the point. Only the
                // BlocksRaycasts flag can then let the hit fall through.
                var holder = MakeRect("Holder", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
                holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                front.GameObject.SetParent(holder.GameObject);
                break;
            case HitCase.FrontInactive: front.GameObject.SetActive(false); break;
            case HitCase.NotRaycastTarget: front.RaycastTarget = false; break;
            // A fully transparent colour must not remove the image from the hit test, unlike the
            // inactive, disabled and destroyed cases around it.
            case HitCase.InvisibleStillHits: front.Color = Color.Clear; break;
            case HitCase.FrontDisabled: front.Enabled = false; break;
            // No frame is stepped between this call and the raycast, so a destroyed object has to
            // drop out of hit testing at once.
            case HitCase.FrontDestroyed: GameObject.Destroy(front.GameObject); break;
        }

        var hit = EventSystem.Raycast(point);
        Assert.NotNull(hit);
        Assert.Equal(expected, hit!.Value.GameObject.Name);
        Assert.True(EventSystem.IsPointerOverUI(point));
        // The images reach only from x 210 to 510, so this corner point has a canvas under it but
        // no image; a bare canvas must not count as UI.
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(10, 10)));
    }

    [Fact]
    public void Overlay_canvas_draws_in_sort_order_and_hits_in_reverse()
    {
        // The higher canvas is made first, so creation order is the reverse of the expected draw
        // order and only SortingOrder (-1 before 3) can give green, then red.
        var high = MakeCanvas(sortingOrder: 3, name: "High");
        MakeImage("H", high.Transform, Vector2.Zero, new Vector2(10, 10), Color.Red);
        var low = MakeCanvas(sortingOrder: -1, name: "Low");
        MakeImage("L", low.Transform, Vector2.Zero, new Vector2(10, 10), Color.Green);
        var colors = RenderCollector.Collect().Commands.Select(c => c.Color).ToList();
        Assert.Equal(new[] { Color.Green, Color.Red }, colors);
        Assert.Equal(new[] { "H", "L" }, EventSystem.RaycastAll(new Vector2(360, 640)).Select(r => r.GameObject.Name));
    }

    [Fact]
    public void Nested_canvas_with_its_own_sorting_lifts_a_widget_above_a_cover()
    {
        var hud = MakeCanvas(sortingOrder: 0, name: "Hud");
        var panel = MakeRect("Panel", hud.Transform, Vector2.Zero, new Vector2(400, 400));
        // The half alpha is there for the colour check further down: it shows that the button
        // keeps its group's fade after it gets a canvas of its own.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        int clicks = 0;
        var hammer = MakeButton("Hammer", panel, Vector2.Zero, new Vector2(100, 100), () => clicks++);
        hammer.GetComponent<Image>()!.Color = Color.Red;
        var tutorial = MakeCanvas(sortingOrder: 10, name: "Tutorial");
        // Covers the full 720 by 1280 screen on a higher canvas, so it is hit before the button
        // wherever the pointer is.
        MakeImage("Cover", tutorial.Transform, Vector2.Zero, new Vector2(720, 1280), Color.Black);

        Tap(new Vector2(360, 640));
        Assert.Equal(0, clicks); // the cover takes it

        // The canvas goes on the button's own object, which stays a child of the panel. Order 20
        // beats the cover's 10, while position and group alpha still come from the parents.
        var lift = hammer.GameObject.AddComponent<Canvas>();
        lift.OverrideSorting = true;
        lift.SortingOrder = 20;
        Tap(new Vector2(360, 640));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Hammer", "Cover" }, EventSystem.RaycastAll(new Vector2(360, 640)).Select(r => r.GameObject.Name));

        // drawn after the cover, still faded by the group above it, at the same place
        var quads = RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Triangles).ToList();
        // The panel has no image and adds no quad, leaving the cover and the button. The button is
        // 100 wide around x 360, so its left edge must be at 310.
        Assert.Equal(2, quads.Count);
        Assert.Equal(Color.Black, quads[0].Color);
        Assert.Equal(new Color(1, 0, 0, 0.5f), quads[1].Color);
        Assert.Equal(310, quads[1].Vertices.Min(v => v.Position.X), 2);

        lift.OverrideSorting = false; // drawn with its canvas again, under the cover
        Tap(new Vector2(360, 640));
        Assert.Equal(1, clicks);
    }

    public static IEnumerable<object[]> ClickCases()
    {
        // The button under test is 200 wide around x 360, so it spans 260 to 460: x 360 is inside
        // and x 600 is outside.
        var inside = new Vector2(360, 640);
        var outside = new Vector2(600, 640);
        // pointer path: press at the first point, move through the rest, release at the last
        yield return new object[] { "tap", 160f, new[] { inside }, 1 };
        yield return new object[] { "release outside", 160f, new[] { inside, outside }, 0 };
        yield return new object[] { "press outside, release inside", 160f, new[] { outside, inside }, 0 };
        yield return new object[] { "small wobble", 160f, new[] { inside, inside + new Vector2(6, 0), inside }, 1 };
        // At x 375 the pointer is still over the button, so the missing click comes from the drag
        // alone, and coming back to the start does not undo it.
        yield return new object[] { "dragged past threshold and back", 160f, new[] { inside, inside + new Vector2(15, 0), inside }, 0 };
        // The drag threshold grows with the screen's dpi: a move of 15 is a drag at 160 but stays
        // below the limit at 320.
        yield return new object[] { "same move on a dense screen is a wobble", 320f, new[] { inside, inside + new Vector2(15, 0), inside }, 1 };
    }

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void Button_clicks_only_on_release_inside_without_a_drag(string name, float dpi, Vector2[] path, int clicks)
    {
        Screen.SetSize(720, 1280, dpi);
        var canvas = MakeCanvas();
        int count = 0;
        MakeButton("Ok", canvas.Transform, Vector2.Zero, new Vector2(200, 100), () => count++);
        // A one-point path leaves the rest empty, and path[^1] is then the press point itself.
        Gesture(path[0], path.Skip(1).ToArray());
        Frame(path[^1], false);
        Assert.True(clicks == count, $"{name}: {count} clicks");
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void Button_ignores_clicks_when_it_or_its_group_is_not_interactable(bool interactable, bool groupInteractable, int clicks)
    {
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        int count = 0;
        var button = MakeButton("Ok", panel, Vector2.Zero, new Vector2(200, 100), () => count++);
        button.Interactable = interactable;
        Tap(new Vector2(360, 640));
        Assert.Equal(clicks, count);
        var img = button.GetComponent<Image>()!;
        // The expected click count also selects the expected tint: a block from the button or from
        // its group must show the same disabled colour, and a working button is back to normal
        // after the tap.
        Assert.Equal(clicks == 0 ? button.Colors.Disabled : button.Colors.Normal, img.StateTint);
    }

    [Fact]
    public void Button_shows_pressed_tint_while_held_and_a_failing_listener_does_not_stop_the_next()
    {
        var canvas = MakeCanvas();
        int second = 0;
        var button = MakeButton("Ok", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        // The throwing listener is added first, so the second one can only run if the exception is
        // contained per listener and does not end the whole invocation.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => second++);
        var img = button.GetComponent<Image>()!;
        using var log = Log.Capture();
        Frame(new Vector2(360, 640), true);
        Assert.Equal(button.Colors.Pressed, img.StateTint);
        Frame(new Vector2(360, 640), false);
        Assert.Equal(button.Colors.Normal, img.StateTint);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_press_and_release_that_both_fall_between_two_frames_is_one_click()
    {
        var canvas = MakeCanvas();
        int count = 0;
        MakeButton("Ok", canvas.Transform, Vector2.Zero, new Vector2(200, 100), () => count++);
        var at = new Vector2(360, 640);
        Frame(at, false);
        Input.ClickPointer(at); // a touchpad tap: the held state never showed it
        // One reported click is spread over two steps: the first shows the button going down, the
        // second shows it going up and fires the click. The third step proves that nothing is left
        // over.
        GameLoop.StepFixed();
        Assert.True(Input.GetMouseButtonDown(0));
        GameLoop.StepFixed();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(1, count);
        GameLoop.StepFixed();
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(1, count);
        // while the pointer is held, a stray click report adds nothing
        Input.SetPointer(at, true);
        Input.ClickPointer(at);
        GameLoop.StepFixed();
        GameLoop.StepFixed();
        Frame(at, false);
        Assert.Equal(2, count);
    }

    [Fact]
    public void Click_reaches_the_handler_up_the_parent_chain_and_captions_do_not_block()
    {
        var canvas = MakeCanvas();
        int count = 0;
        var button = MakeButton("Ok", canvas.Transform, Vector2.Zero, new Vector2(200, 100), () => count++);
        // The icon is the top hit but has no click handler, so the click has to climb to its
        // parent, the button.
        MakeImage("Icon", button.Transform, Vector2.Zero, new Vector2(50, 50));
        // a caption laid over the button as a later sibling, not a child
        var caption = MakeRect("Caption", canvas.Transform, Vector2.Zero, new Vector2(200, 100)).GameObject.AddComponent<Text>();
        caption.Value = "OK";
        Assert.Equal("Icon", EventSystem.Raycast(new Vector2(360, 640))!.Value.GameObject.Name);
        Tap(new Vector2(360, 640));
        Assert.Equal(1, count);
        // Now the caption is the top hit. Its parent is the canvas, not the button, so the climb
        // never meets the button and the count stays at 1.
        caption.RaycastTarget = true; // a label can be made to catch the pointer
        Tap(new Vector2(360, 640));
        Assert.Equal(1, count);
    }

    [Fact]
    public void Blocking_input_mid_press_ends_the_press_without_a_click()
    {
        var canvas = MakeCanvas();
        int count = 0;
        MakeButton("Ok", canvas.Transform, Vector2.Zero, new Vector2(200, 100), () => count++);
        Frame(new Vector2(360, 640), true);
        // The pointer stays down during the blocked frame, and that frame must cancel the press.
        // The later release is over the button, so a press that survived would count as a click.
        // The final tap shows that input works again afterwards.
        Input.Enabled = false;
        Frame(new Vector2(360, 640), true);
        Input.Enabled = true;
        Frame(new Vector2(360, 640), false);
        Assert.Equal(0, count);
        Tap(new Vector2(360, 640));
        Assert.Equal(1, count);
    }

    /// <summary>
    /// Records the calls it receives in order, with the horizontal delta of each drag, so a test
    /// can compare the whole sequence at once. It also listens for pointer up, which makes an
    /// unexpected "up" visible in the list.
    /// </summary>
    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_the_pressed_button_lets_go()
    {
        var canvas = MakeCanvas();
        var area = MakeImage("Area", canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        var probe = area.GameObject.AddComponent<DragProbe>();
        int clicks = 0;
        // The button is a child of the probe's area and takes the press, while the drag has to
        // find its handler further up, on the area.
        var button = MakeButton("Entry", area.Transform, Vector2.Zero, new Vector2(200, 100), () => clicks++);
        var start = new Vector2(360, 640);
        Frame(start, true);
        Frame(start + new Vector2(5, 0), true);   // below the threshold: nothing yet
        Assert.Empty(probe.Events);
        Assert.Equal(button.Colors.Pressed, button.GetComponent<Image>()!.StateTint);
        Frame(start + new Vector2(25, 0), true);  // past it
        Assert.Equal(button.Colors.Normal, button.GetComponent<Image>()!.StateTint);
        Frame(start + new Vector2(30, 0), true);
        Frame(start + new Vector2(30, 0), false);
        // Deltas are measured from the previous frame, not from the press: 25 - 5 = 20, then 30 -
        // 25 = 5. The release does not move, so it adds no drag. No "up" appears, because the
        // press belonged to the button and not to the area.
        Assert.Equal(new[] { "begin", "drag 20", "drag 5", "end" }, probe.Events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Button_on_a_world_space_canvas_clicks_through_the_camera()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // At a scale of 0.01 the canvas is 2 by 1 world units and the button 0.5 wide. Centred on
        // x 1, the button spans 0.75 to 1.25 and the canvas 0 to 2, so x 1.4 lies on the canvas
        // only.
        var canvas = Canvas.CreateWorld("World", new Vector2(200, 100), 0.01f);
        canvas.Transform.LocalPosition = new Vector3(1, 2, 0);
        int count = 0;
        MakeButton("B", canvas.Transform, Vector2.Zero, new Vector2(50, 50), () => count++);
        // The camera projects the world point to the screen, and the tap must map back through the
        // same camera to reach the button. Only X and Y are passed on as the pointer position.
        var s = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        Tap(new Vector2(s.X, s.Y));
        Assert.Equal(1, count);
        var away = cam.WorldToScreenPoint(new Vector3(1.4f, 2, 0)); // on the canvas, off the button
        Tap(new Vector2(away.X, away.Y));
        Assert.Equal(1, count);
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(away.X, away.Y)));
    }
}
