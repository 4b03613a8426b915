/*
 * Tests how skeleton figures play, in the world through SkeletonAnimation and on a canvas through
 * SkeletonGraphic. The world tests register one small figure by name, give it to a fresh object,
 * start or queue animations, step the game loop by whole frames and compare callbacks, pose or
 * draw commands with expected values. The arithmetic takes 60 frames to the second, so 0.5 s is 30
 * frames. Order within a frame matters to the coroutine tests: a routine notices a finished
 * animation on the following step.
 */
using System.Collections;
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine.Tests;

public class SkeletonTests : EngineTestBase
{
    /// <summary>
    /// StartRoutine is called on a component, so the coroutine tests need one that has no behaviour
    /// of its own. It sits on a separate object, so the routine outlives a figure that is destroyed
    /// or deactivated.
    /// </summary>
    private sealed class Host : Component { }

    private static readonly Texture2D RedTex = new("red", 4, 4);
    private static readonly Texture2D BlueTex = new("blue", 4, 4);
    private static readonly Texture2D TrapTex = new("trap", 4, 4);

    /// <summary>A block-like figure: two colour skins, a trap slot, "Born" (0.5 s), looping "Idle" (0.5 s, events), "Bomb".</summary>
    private static SkeletonData Figure()
    {
        // The body slot names a setup attachment and Trap does not, so a figure in its setup pose
        // shows the body alone. The trap art sits in the default skin, where it can be found
        // whichever colour skin is set.
        var data = new SkeletonData("test_block")
            .AddSlot(new SlotData("body", "body"))
            .AddSlot(new SlotData("Trap"))
            .AddSkin(new SkinData("Red").Add("body", "body", Sprite.Whole(RedTex)))
            .AddSkin(new SkinData("Blue").Add("body", "body", Sprite.Whole(BlueTex)))
            .AddSkin(new SkinData(SkeletonData.DefaultSkinName).Add("Trap", "Trap", Sprite.Whole(TrapTex)))
            .AddAnimation("Born", 0.5f)
            .AddAnimation(new AnimationClip("Idle", 0.5f)
                .With(AnimationChannel.Position("body", (0f, 0f, 0f), (0.25f, 0f, 1f), (0.5f, 0f, 0f)))
                .WithEvent(0f, "Begin")
                .WithEvent(0.25f, "Step"))
            .AddAnimation("Bomb", 0.5f, (0.2f, "Explosion"));
        // Registration comes before use because figures find their data by name. A test that makes
        // two figures registers the same name twice.
        SkeletonData.Register(data);
        return data;
    }

    /// <summary>
    /// Returns a figure that is posed and ready but has no animation set, so each test decides what
    /// plays from frame 0.
    /// </summary>
    private static SkeletonAnimation MakeFigure(string skin = "Red")
    {
        Figure();
        var go = new GameObject("block");
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.SkeletonDataName = "test_block";
        sa.Skeleton.SetSkin(skin);
        sa.Skeleton.SetSlotsToSetupPose();
        return sa;
    }

    /// <summary>
    /// Both animations last 30 frames. An entry queued at frame 40 behind the loop waits for the
    /// end of the second round, frame 60; behind the finished one-shot it starts on the next step,
    /// 41.
    /// </summary>
    [Theory]
    [InlineData("Born", false, 0, 30)]  // queued before the first play ends: right after it
    [InlineData("Born", false, 40, 41)] // queued after a one-shot has ended: at once
    [InlineData("Idle", true, 0, 30)]   // after a looping entry: at the end of its current loop
    [InlineData("Idle", true, 40, 60)]
    public void A_queued_animation_follows_the_current_one_when_its_play_ends(string first, bool loop, int addAtFrame, int switchFrame)
    {
        var sa = MakeFigure();
        var state = sa.AnimationState;
        var a = state.SetAnimation(0, first, loop);
        GameLoop.StepFrames(addAtFrame);
        var b = state.AddAnimation(0, "Bomb", false, 0f);
        // Stays at -1 if the queued entry is not started within the 200 frames allowed below, so
        // the comparison fails instead of matching a real frame.
        var started = -1;
        b.Start += _ => started = Time.FrameCount;

        GameLoop.StepUntil(() => state.GetCurrent(0) == b, 200);

        Assert.Equal(switchFrame, started);
        Assert.True(a.IsEnded);
        Assert.True(a.IsComplete);
        Assert.Same(b, state.GetCurrent(0));
    }

    [Fact]
    public void A_routine_waits_for_completion_and_a_replaced_entry_does_not_hang_it()
    {
        var sa = MakeFigure();
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Play()
        {
            var e = sa.AnimationState.SetAnimation(0, "Born", false);
            yield return new WaitForSpineAnimationComplete(e);
            log.Add($"born done @{Time.FrameCount}");
            var idle = sa.AnimationState.SetAnimation(0, "Idle", true);
            idle.Loop = true;
            // The delay of 100 s keeps this entry waiting in the queue for the whole test, so its
            // wait can end only through the replacement further down.
            var replaced = sa.AnimationState.AddAnimation(0, "Bomb", false, 100f);
            yield return new WaitForSpineAnimationComplete(replaced);
            log.Add("replaced done");
        }
        host.StartRoutine(Play());
        GameLoop.StepFrames(30);
        // The animation reaches its end during frame 30, but the routine had already been checked
        // in that frame. It resumes on the next step, hence 31 in the log.
        Assert.Empty(log);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "born done @31" }, log);
        GameLoop.StepFrames(5);
        // Setting a new animation discards what is queued on the track. The routine waiting for
        // the discarded entry must be let go rather than wait for a start that will not come.
        sa.AnimationState.SetAnimation(0, "Born", false); // drops the queue
        GameLoop.StepFixed();
        Assert.Equal(2, log.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_ends_when_its_figure_is_destroyed_or_put_away(bool destroy)
    {
        var sa = MakeFigure();
        var host = new GameObject("host").AddComponent<Host>();
        bool resumed = false;
        IEnumerator Wait()
        {
            // Idle first completes at frame 30 and this test runs 7 frames, so a normal completion
            // cannot be what resumes the routine.
            yield return new WaitForSpineAnimationComplete(sa.AnimationState.SetAnimation(0, "Idle", true), includeEnd: false);
            resumed = true;
        }
        host.StartRoutine(Wait());
        GameLoop.StepFrames(5);
        if (destroy) GameObject.Destroy(sa.GameObject);
        else sa.GameObject.SetActive(false);
        GameLoop.StepFrames(2);
        Assert.True(resumed);
    }

    [Fact]
    public void Events_fire_at_their_times_once_per_loop_and_completion_fires_each_loop()
    {
        var sa = MakeFigure();
        var fired = new List<string>();
        // The event at time zero is raised inside SetAnimation while the frame count is still 0.
        // The handler therefore goes on the state beforehand; one added to the returned entry
        // would miss the first Begin.
        sa.AnimationState.Event += (_, e) => fired.Add($"{e.Name}@{Time.FrameCount}");
        var entry = sa.AnimationState.SetAnimation(0, "Idle", true);
        entry.Complete += _ => fired.Add($"complete@{Time.FrameCount}");

        // Stops one frame short of the third completion at frame 90. Where a loop wraps,
        // completion is reported before the Begin of the next round.
        GameLoop.StepFrames(89);

        Assert.Equal(new[]
        {
            "Begin@0", "Step@15", "complete@30", "Begin@30", "Step@45", "complete@60", "Begin@60", "Step@75",
        }, fired);
    }

    [Fact]
    public void A_one_shot_event_fires_once_however_long_the_entry_holds_its_end()
    {
        var sa = MakeFigure();
        int explosions = 0, completes = 0;
        var e = sa.AnimationState.SetAnimation(0, "Bomb", false);
        e.Event += (_, ev) => { if (ev.Name == "Explosion") explosions++; };
        e.Complete += _ => completes++;
        // 11 frames are about 0.183 s, just short of the event at 0.2 s.
        GameLoop.StepFrames(11);
        Assert.Equal(0, explosions);
        GameLoop.StepFixed(); // 12 frames = 0.2 s
        Assert.Equal(1, explosions);
        // Runs far past the end at 0.5 s. The entry stays on the track holding its last pose, and
        // that must repeat neither the event nor the completion.
        GameLoop.StepFrames(200);
        Assert.Equal(1, explosions);
        Assert.Equal(1, completes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_animation_warns_once_and_still_completes(bool hasData)
    {
        SkeletonAnimation sa;
        // Two ways for a name to be unknown: the figure has data without that animation, or it has
        // no data at all. Both must behave alike.
        if (hasData) sa = MakeFigure();
        else sa = new GameObject("no art").AddComponent<SkeletonAnimation>();
        using var log = Log.Capture();
        var entry = sa.AnimationState.SetAnimation(0, "NoSuchThing", false);
        sa.AnimationState.SetAnimation(0, "NoSuchThing", false);
        // The third request for the same name adds no further warning. Its entry is the one
        // followed below, since it replaced the earlier ones on the track.
        entry = sa.AnimationState.SetAnimation(0, "NoSuchThing", false);
        Assert.Single(log.Warnings, w => w.Contains("NoSuchThing"));
        // An unknown animation still takes a fixed time, so code waiting for it goes on. One frame
        // before that time it must be unfinished, and on the next it must be complete.
        int frames = (int)MathF.Round(AnimationState.MissingAnimationDuration * 60);
        GameLoop.StepFrames(frames - 1);
        Assert.False(entry.IsComplete);
        GameLoop.StepFixed();
        Assert.True(entry.IsComplete);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Skins_attachments_colour_and_flip_decide_what_is_drawn()
    {
        var sa = MakeFigure("Red");
        new GameObject("cam").AddComponent<Camera>();
        sa.Transform.Position = new Vector3(1, 0, 0);
        GameLoop.StepFixed();

        // Collects afresh on each call, so every use sees the figure as it is then. The filter
        // leaves out commands of other kinds.
        DrawCommand[] Draw() => RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Triangles).ToArray();

        Assert.Equal(new[] { RedTex }, Draw().Select(c => c.Texture));
        sa.Skeleton.SetSkin("Blue");
        // The attachment is found although Blue has no Trap entry, because the default skin is
        // searched as well.
        Assert.True(sa.Skeleton.SetAttachment("Trap", "Trap"));
        sa.Skeleton.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        var cmds = Draw();
        Assert.Equal(new[] { BlueTex, TrapTex }, cmds.Select(c => c.Texture));
        Assert.All(cmds, c => Assert.Equal(0.2f, c.Color.R, 4));

        // The quad is even about the figure's centre, so mirroring swaps its left and right
        // corners but leaves its outer edge in place. Comparing the edge alone would not notice a
        // missing flip, hence the corner check.
        float right = cmds[0].Vertices.Max(v => v.Position.X);
        sa.Skeleton.ScaleX = -1f;
        var flipped = Draw()[0].Vertices;
        Assert.Equal(cmds[0].Vertices[0].Position.X, flipped[1].Position.X, 3); // corners swap sides
        Assert.Equal(right, flipped.Max(v => v.Position.X), 3);

        using var log = Log.Capture();
        // Unknown names return false, log one warning each and leave the current skin as it was.
        Assert.False(sa.Skeleton.SetSkin("Green"));
        Assert.False(sa.Skeleton.SetAttachment("Trap", "Net"));
        Assert.Equal("Blue", sa.Skeleton.SkinName);
        Assert.Equal(2, log.Warnings.Count());

        // The trap goes because its slot has no setup attachment; the skin is not part of the
        // setup pose and remains Blue.
        sa.Skeleton.SetSlotsToSetupPose();
        Assert.Equal(new[] { BlueTex }, Draw().Select(c => c.Texture));
    }

    [Fact]
    public void Slot_channels_pose_the_figure_during_the_animation()
    {
        var sa = MakeFigure();
        sa.AnimationState.SetAnimation(0, "Idle", true);
        // 0.25 s is the middle key, where the offset is 1.
        GameLoop.StepFrames(15);
        Assert.Equal(1f, sa.Skeleton.FindSlot("body")!.AnimOffset.Y, 3);
        GameLoop.StepFrames(8);
        // Frame 23 is 0.3833 s, on the way down from 1 at 0.25 s to 0 at 0.5 s: (0.5 - 0.3833) /
        // 0.25 = 0.4667.
        Assert.Equal(0.4667f, sa.Skeleton.FindSlot("body")!.AnimOffset.Y, 3);
        // With no entry left on the track, the offset must return to zero rather than keep the
        // last posed value.
        sa.AnimationState.ClearTrack(0);
        GameLoop.StepFixed();
        Assert.Equal(Vector2.Zero, sa.Skeleton.FindSlot("body")!.AnimOffset);
    }

    [Fact]
    public void Figures_follow_time_scale_unless_unscaled_and_stop_while_inactive()
    {
        var scaled = MakeFigure();
        var unscaled = MakeFigure();
        unscaled.UnscaledTime = true;
        var a = scaled.AnimationState.SetAnimation(0, "Born", false);
        var b = unscaled.AnimationState.SetAnimation(0, "Born", false);
        Time.TimeScale = 0.5f;
        // At half speed 30 frames bring the scaled figure to 0.25 s, while the unscaled one
        // reaches its end at 0.5 s.
        GameLoop.StepFrames(30);
        Assert.False(a.IsComplete);
        Assert.True(b.IsComplete);
        scaled.GameObject.SetActive(false);
        GameLoop.StepFrames(60);
        Assert.False(a.IsComplete);
        scaled.GameObject.SetActive(true);
        // The 60 inactive frames added nothing, so 0.25 s are still to play. 31 frames at half
        // speed give about 0.258 s, just enough.
        GameLoop.StepFrames(31);
        Assert.True(a.IsComplete);
    }
}

public class SkeletonGraphicTests : UiTestBase
{
    [Fact]
    public void A_figure_in_a_canvas_draws_at_image_size_with_its_tints_and_plays_like_the_world_form()
    {
        var tex = new Texture2D("animal", 100, 100);
        var data = SkeletonData.CreateSimple("ui_animal", new[] { ("cat", (Sprite?)Sprite.Whole(tex)) })
            .AddAnimation("touch", 0.5f, (0.25f, "Meow"));
        var canvas = MakeCanvas();
        var reference = MakeImage("ref", canvas.Transform, new Vector2(-200, 0), new Vector2(100, 100));
        // The rect is 10 by 10 but the texture 100 by 100. Matching the width of the 100-unit
        // reference image shows that the art sets the drawn size, not the rect.
        var rt = MakeRect("figure", canvas.Transform, new Vector2(200, 0), new Vector2(10, 10));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var fig = rt.GameObject.AddComponent<SkeletonGraphic>();
        fig.SkeletonData = data;
        fig.Skeleton.SetSkin("cat");
        fig.Skeleton.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        fig.Color = new Color(1f, 0.5f, 1f, 1f);

        var meows = 0;
        var entry = fig.AnimationState.SetAnimation(0, "touch", false);
        // Adding the handler after SetAnimation is early enough here, as the event lies at 0.25 s
        // and not at zero.
        fig.AnimationState.Event += (_, e) => meows += e.Name == "Meow" ? 1 : 0;
        GameLoop.StepFrames(30);
        Assert.True(entry.IsComplete);
        Assert.Equal(1, meows);

        var quads = RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Triangles).ToList();
        var figQuad = quads.Single(c => c.Texture == tex);
        // Single also proves that the canvas yields exactly one quad for the figure and one for
        // the reference.
        var refQuad = quads.Single(c => c.Texture != tex);
        float Width(DrawCommand c) => c.Vertices.Max(v => v.Position.X) - c.Vertices.Min(v => v.Position.X);
        Assert.Equal(Width(refQuad), Width(figQuad), 2);
        // Skeleton colour, graphic colour and group alpha multiply: green is 0.2 * 0.5 = 0.1 and
        // alpha 1 * 1 * 0.5 = 0.5.
        Assert.Equal(new Color(0.2f, 0.1f, 0.2f, 0.5f), figQuad.Color, new ColorComparer());
    }

    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-3f;
        /// <summary>
        /// Equality has a tolerance, so two colours that count as equal could hash differently; one
        /// constant keeps both methods in agreement.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
