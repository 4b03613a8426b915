/*
 * Tests tweens: easing curves, delays, loops, kills, sequences, shakes, ready-made tweens for
 * transforms, graphics and groups, and the reuse of released tween objects. A tween starts itself
 * when made; the tests then step the game loop by frames or seconds and compare the driven value
 * and the callbacks with figures worked out by hand at 60 frames to the second. Most set a linear
 * ease so that progress equals elapsed time, the default being OutQuad. Running tweens, the
 * default ease and the time scale are shared state, which is why some tests call GameLoop.Reset
 * themselves.
 */
using System.Collections;
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

public class TweenTests : EngineTestBase
{
    /// <summary>
    /// Gives the coroutine test a component on which to start its routine.
    /// </summary>
    private sealed class Host : Component { }

    private const float Tol = 1e-4f;

    /// <summary>
    /// Step is left out because it holds 0 until the end and then jumps, which the test below
    /// forbids. Eases added to the enum are picked up without a change here.
    /// </summary>
    public static IEnumerable<object[]> ContinuousEases() =>
        Enum.GetValues<Ease>().Where(e => e != Ease.Step).Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(ContinuousEases))]
    public void Every_ease_runs_from_0_to_1_without_a_jump_at_either_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The ends themselves could be special cases in the code, so points a millionth inside are
        // checked too. The range dips below 0 and above 1 because some eases overshoot.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// InOutQuad, for example, gives 2 * 0.25 * 0.25 = 0.125 at a quarter and mirrors it to 0.875
    /// at three quarters. The back and elastic rows show that results may leave the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    public void Eases_give_their_textbook_values_midway(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void A_delayed_tween_waits_reads_its_start_late_and_reports_start_update_complete_in_order()
    {
        float value = 0f;
        var events = new List<string>();
        // The delay lasts 15 frames and the run 30, so the tween starts at frame 15 and completes
        // at frame 45. OnUpdate notes itself just once in a row, which keeps the list short enough
        // to compare.
        var tw = Tween.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f)
            .OnStart(() => events.Add($"start@{Time.FrameCount} from {value}"))
            .OnUpdate(() => { if (events.LastOrDefault() != "update") events.Add("update"); })
            .OnComplete(() => events.Add($"complete@{Time.FrameCount}"));

        GameLoop.StepFrames(10);
        value = 4f; // changed during the delay: the tween must start from here
        GameLoop.StepFrames(5);
        Assert.Equal(4f, value, 3);
        // Halfway from 4 to 10 is 7. Had the start been read when the tween was made, the value
        // would be 5.
        GameLoop.StepFrames(15); // half of the run
        Assert.Equal(7f, value, 2);
        // Brings the count to 44, the last frame on which the tween must still be running.
        GameLoop.StepFrames(14);
        Assert.False(tw.IsComplete);
        GameLoop.StepFixed();
        Assert.True(tw.IsComplete);
        Assert.False(tw.IsActive);
        Assert.Equal(10f, value);
        Assert.Equal(new[] { "start@15 from 4", "update", "complete@45" }, events);
        // Further frames must not repeat a callback once the tween is over.
        GameLoop.StepFrames(5);
        Assert.Equal(3, events.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete)
    {
        var go = new GameObject("mover");
        int completed = 0, killed = 0;
        var tw = go.Transform.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        GameLoop.StepFrames(30);
        float mid = go.Transform.Position.X;
        Assert.Equal(5f, mid, 2);

        tw.Kill(complete);
        // The remaining 30 frames of the run pass with room to spare, so a tween that was still
        // alive would show in the position.
        GameLoop.StepFrames(40);

        Assert.False(tw.IsActive);
        Assert.Equal(complete ? 10f : mid, go.Transform.Position.X, 4);
        Assert.Equal(complete ? 1 : 0, completed);
        // OnKill is reported once either way; OnComplete joins it only when the kill asks for
        // completion.
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Kill_by_target_ends_every_tween_of_that_target_only()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var move = a.Transform.MoveTo(Vector3.One, 1f);
        var scale = a.Transform.ScaleTo(2f, 1f);
        var other = b.Transform.MoveTo(Vector3.One, 1f);
        GameLoop.StepFrames(3);

        // The return value is the number of tweens ended, here the move and the scale.
        Assert.Equal(2, Tween.Kill(a.Transform));

        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.True(other.IsActive);
        Assert.False(Tween.IsTweening(a.Transform));
        Assert.True(Tween.IsTweening(b.Transform));

        var sr = b.AddComponent<SpriteRenderer>();
        var fade = sr.FadeTo(0f, 1f);
        Assert.Equal(2, Tween.Kill(b)); // the object: its transform's and its components' tweens
        Assert.False(other.IsActive);
        Assert.False(fade.IsActive);
    }

    /// <summary>
    /// One loop is 30 frames. At frame 40 the second is a third done: Yoyo gives 1 - 1/3, Restart
    /// 1/3, and Incremental 1 + 1/3 because it builds on the end of the first.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 15, 0.5f)]
    [InlineData(LoopType.Yoyo, 30, 1f)]
    [InlineData(LoopType.Yoyo, 40, 0.6667f)]
    [InlineData(LoopType.Yoyo, 60, 0f)]
    [InlineData(LoopType.Restart, 40, 0.3333f)]
    [InlineData(LoopType.Restart, 60, 1f)]
    [InlineData(LoopType.Incremental, 40, 1.3333f)]
    [InlineData(LoopType.Incremental, 60, 2f)]
    public void Loops_replay_backward_again_or_onward(LoopType type, int frames, float expected)
    {
        float value = 0f;
        int steps = 0;
        var tw = Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++);
        GameLoop.StepFrames(frames);
        Assert.Equal(expected, value, 3);
        Assert.Equal(frames >= 60, tw.IsComplete);
        // A loop counts as done on the very frame it ends, so frame 30 already gives one step and
        // frame 60 two.
        Assert.Equal(frames >= 60 ? 2 : frames >= 30 ? 1 : 0, steps);
    }

    [Fact]
    public void Endless_loops_keep_going_until_killed()
    {
        float value = 0f;
        var tw = Tween.To(() => value, v => value = v, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo);
        GameLoop.StepSeconds(10f);
        Assert.True(tw.IsPlaying);
        // 10 s hold 100 loops of 0.1 s; one is allowed to be missing because of rounding in the
        // summed time.
        Assert.True(tw.CompletedLoops >= 99);
        tw.Kill();
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_time_and_each_part_starts_from_where_the_previous_left()
    {
        var go = new GameObject("seq");
        var t = go.Transform;
        var calls = new List<int>();
        // Timeline: x and scale run from 0 to 0.5 s, y from 0.25 to 0.5 s, then comes the interval
        // to 0.75 s, the callback there, and x again until 1.25 s. Join and Insert overlap other
        // parts without making the sequence longer.
        var seq = new Sequence()
            .Append(t.MoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Join(t.ScaleTo(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add(Time.FrameCount))
            .Append(t.MoveX(3f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, t.MoveY(2f, 0.25f).SetEase(Ease.Linear));
        int done = 0;
        seq.OnComplete(() => done++);
        Assert.Equal(1.25f, seq.Duration, 4);

        GameLoop.StepFrames(15);
        // Frame 15 is 0.25 s: x is halfway to 1, the scale halfway from 1 to 3, and the y part is
        // just about to start.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), t.Position, new Vec3Comparer());
        Assert.Equal(2f, t.LocalScale.X, 3);
        GameLoop.StepFrames(15);
        // The x and y parts overlapped, and each left the other's axis alone.
        Assert.Equal(new Vector3(1f, 2f, 0f), t.Position, new Vec3Comparer());
        GameLoop.StepFrames(15); // the interval
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(new[] { 45 }, calls);
        GameLoop.StepFrames(15);
        Assert.Equal(2f, t.Position.X, 3); // halfway from 1 (not from 0) to 3
        GameLoop.StepFrames(15);
        Assert.True(seq.IsComplete);
        Assert.Equal(3f, t.Position.X, 4);
        Assert.Equal(1, done);
        Assert.Single(calls);
    }

    [Fact]
    public void A_delayed_part_of_a_sequence_reads_its_start_when_its_delay_is_over()
    {
        float v = 0f;
        // Both parts are placed at 0, but the delay holds the second back to 0.5 s. Its start must
        // be read then, when v is 1: frame 45 gives 1 + 2 * 0.5 = 2.
        var seq = new Sequence()
            .Append(Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear))
            .Insert(0f, Tween.To(() => v, x => v = x, 3f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f));
        GameLoop.StepFrames(45);
        Assert.Equal(2f, v, 3); // from 1 (where the first part left it), not from 0
        GameLoop.StepFrames(15);
        Assert.True(seq.IsComplete);
        Assert.Equal(3f, v);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_parts_and_fires_callbacks_once_per_loop()
    {
        float a = 0f;
        int calls = 0;
        var seq = new Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        // One loop is 15 frames, so this stops 7 frames into the second: 7 / 15 = 0.4667. Starting
        // again from 0 shows that the part was rewound.
        GameLoop.StepFrames(15 + 7);
        Assert.Equal(0.4667f, a, 3);
        Assert.Equal(1, calls);
        // 52 frames in all, past the end of the third loop at 45.
        GameLoop.StepFrames(30);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, a);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_are_dropped_quietly()
    {
        var go = new GameObject("gone");
        bool completed = false;
        var move = go.Transform.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        var seq = new Sequence().Append(go.Transform.ScaleTo(2f, 1f));
        GameLoop.StepFrames(10);
        // Remembered before the object goes, so that any later write by a tween would show.
        var x = go.Transform.Position.X;
        var s = go.Transform.LocalScale.X;

        using var log = Log.Capture();
        GameObject.Destroy(go);
        // Long enough for both one-second tweens to have finished, had they gone on.
        GameLoop.StepFrames(70);

        Assert.False(move.IsActive);
        Assert.False(completed);
        Assert.Equal(x, go.Transform.Position.X);
        Assert.Equal(s, go.Transform.LocalScale.X);
        Assert.Empty(log.Errors);
        // The sequence has no target of its own here; it must end because its single part lost the
        // object it moves.
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_zero_while_unscaled_ones_finish()
    {
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        var real = Tween.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        Time.TimeScale = 0f;
        // One frame more than the 30 the unscaled tween needs.
        GameLoop.StepFrames(31);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.True(real.IsComplete);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_when_it_completes_or_is_killed()
    {
        var host = new GameObject("host").AddComponent<Host>();
        float v = 0f;
        var done = new List<string>();
        var first = Tween.To(() => v, x => v = x, 1f, 0.5f);
        // At 100 s this tween cannot finish during the test, so the second wait can end only
        // through the kill.
        var second = Tween.To(() => v, x => v = x, 1f, 100f);
        IEnumerator Wait()
        {
            // A tween can be yielded as it is or through WaitForCompletion; the routine uses one
            // form each.
            yield return first;
            done.Add($"first@{Time.FrameCount}");
            yield return second.WaitForCompletion();
            done.Add("second");
        }
        host.StartRoutine(Wait());
        GameLoop.StepFrames(30);
        Assert.Empty(done); // completes in the tween phase, after routines ran this frame
        GameLoop.StepFixed();
        Assert.Equal(new[] { "first@31" }, done);
        second.Kill();
        GameLoop.StepFixed();
        Assert.Equal(2, done.Count);
    }

    [Fact]
    public void Relative_and_from_change_where_a_tween_starts_and_ends()
    {
        var go = new GameObject("rel");
        go.Transform.Position = new Vector3(2, 0, 0);
        // SetRelative turns the given value into an offset: (2, 0) plus (3, 1) ends at (5, 1).
        go.Transform.MoveTo(new Vector3(3, 1, 0), 0.5f).SetRelative();
        float f = 9f;
        // From replaces the start that would be read, so the current 9 plays no part: halfway from
        // 20 to 10 is 15.
        var from = Tween.To(() => f, v => f = v, 10f, 0.5f).From(20f).SetEase(Ease.Linear);
        GameLoop.StepFrames(15);
        Assert.Equal(15f, f, 3);
        GameLoop.StepFrames(15);
        Assert.Equal(new Vector3(5, 1, 0), go.Transform.Position, new Vec3Comparer());
        Assert.Equal(10f, f);
        Assert.Equal(20f, from.StartValue);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_jump_arcs_above_the_straight_line_and_lands_exactly(int jumps)
    {
        var rt = GameObject.CreateUI("coin").RectTransform!;
        var tw = rt.AnchorJump(new Vector2(100, 0), 50f, jumps, 1f).SetEase(Ease.Linear);
        GameLoop.StepFrames(15); // a quarter of the way
        // With one jump f is 0.25 and the height 4 * 0.25 * 0.75 * 50 = 37.5. With two, each arc
        // takes half the time, so the same moment is the top of the first.
        float quarterPeak = jumps == 1 ? 37.5f : 50f; // 4 * f * (1 - f) * power
        Assert.Equal(quarterPeak, rt.AnchoredPosition.Y, 2);
        Assert.Equal(25f, rt.AnchoredPosition.X, 2);
        GameLoop.StepFrames(15);
        // Halfway is the top of a single arc, but the touchdown between two.
        Assert.Equal(jumps == 1 ? 50f : 0f, rt.AnchoredPosition.Y, 2);
        GameLoop.StepFrames(30);
        Assert.True(tw.IsComplete);
        // Compared without tolerance, so the final frame must write the exact target and leave no
        // height behind.
        Assert.Equal(new Vector2(100, 0), rt.AnchoredPosition);
    }

    public static IEnumerable<object[]> Shakes() => new[]
    {
        new object[] { "position" }, new object[] { "scale" }, new object[] { "rotation" },
    };

    [Theory]
    [MemberData(nameof(Shakes))]
    public void Shakes_move_about_and_settle_back_where_they_began_while_other_changes_carry_on(string kind)
    {
        var t = new GameObject("cam").Transform;
        // Start values away from zero tell a return to the starting point apart from a reset to
        // zero.
        t.LocalPosition = new Vector3(1, 2, -10);
        t.LocalScale = new Vector3(1, 1, 1);
        t.LocalRotation = 30f;
        (Func<Vector3> read, ShakeTweener tw) = kind switch
        {
            "position" => ((Func<Vector3>)(() => t.LocalPosition), t.ShakePosition(0.5f, 0.3f)),
            "scale" => (() => t.LocalScale, t.ShakeScale(0.5f, 0.3f)),
            _ => (() => new Vector3(t.LocalRotation, 0, 0), t.ShakeRotation(0.5f, 20f)),
        };
        var start = read();
        float maxOff = 0f;
        // The 30 frames are the whole 0.5 s. The largest offset on the way is kept because a value
        // compared only at the end would also pass if nothing had moved.
        for (int i = 0; i < 30; i++)
        {
            GameLoop.StepFixed();
            maxOff = MathF.Max(maxOff, (read() - start).Length());
        }
        Assert.True(maxOff > 0.01f, $"{kind} never moved");
        Assert.True(tw.IsComplete);
        Assert.Equal(start, read(), new Vec3Comparer());
    }

    [Fact]
    public void Shakes_repeat_exactly_with_the_same_seed()
    {
        Vector3 Run()
        {
            // Each run begins from a reset loop and the same seed; without either, the second
            // could differ from the first for reasons outside the shake.
            GameLoop.Reset();
            Rng.Seed(77);
            var t = new GameObject("cam").Transform;
            t.ShakePosition(1f, 1f);
            // 17 frames stop well inside the one-second shake, while there is still an offset to
            // compare.
            GameLoop.StepFrames(17);
            return t.LocalPosition;
        }
        var a = Run();
        Assert.Equal(a, Run());
        // Two runs that did not move would be equal as well, so this rules that out.
        Assert.NotEqual(Vector3.Zero, a);
    }

    [Fact]
    public void Colour_and_fade_tweens_drive_a_sprite_renderer()
    {
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Color = new Color(1, 0, 0, 1);
        sr.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        GameLoop.StepFrames(15);
        Assert.Equal(new Color(1, 0, 0, 0.5f).A, sr.Color.A, 3);
        Assert.Equal(1f, sr.Color.R);
        // The fade is half done when the colour tween begins. The colour tween's end value, alpha
        // included, is what must remain.
        sr.ColorTo(Color.Blue, 0.25f);
        GameLoop.StepFrames(30);
        Assert.Equal(Color.Blue, sr.Color);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below; a name without an arm throws there
    /// instead of passing unnoticed.
    /// </summary>
    public static IEnumerable<object[]> ReadyMadeTweens() =>
        new[] { "MoveTo", "MoveX", "MoveY", "LocalMoveTo", "LocalMoveX", "LocalMoveY", "ScaleTo", "RotateTo", "LocalRotateTo",
                "AnchorMoveTo", "AnchorMoveX", "AnchorMoveY", "SizeDeltaTo", "ColorTo", "FadeTo", "FadeGroup" }.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(ReadyMadeTweens))]
    public void Each_ready_made_tween_plays_its_own_value_from_where_it_is_to_its_end_on_its_target(string kind)
    {
        // Under a moved and turned parent, so that world and local values differ.
        var parent = GameObject.CreateUI("parent");
        parent.Transform.Position = new Vector3(10, 20, 0);
        parent.Transform.Rotation = 90f;
        var go = GameObject.CreateUI("o", parent.Transform);
        var t = go.Transform;
        var rt = go.RectTransform!;
        var image = go.AddComponent<Brindlemoor.Engine.UI.Image>();
        var group = go.AddComponent<Brindlemoor.Engine.UI.CanvasGroup>();
        t.LocalPosition = new Vector3(1, 2, 0);
        t.LocalScale = Vector3.One;
        rt.SizeDelta = new Vector2(4, 6);
        image.Color = new Color(1, 0, 0, 1);
        group.Alpha = 1f;
        (Tween tween, object target, Func<Vector4> read, Vector4 end) c = kind switch
        {
            "MoveTo" => (t.MoveTo(new Vector3(5, 7, 0), 1f), t, () => V(t.Position), V(new Vector3(5, 7, 0))),
            "MoveX" => (t.MoveX(5, 1f), t, () => new Vector4(t.Position.X, 0, 0, 0), new Vector4(5, 0, 0, 0)),
            "MoveY" => (t.MoveY(7, 1f), t, () => new Vector4(t.Position.Y, 0, 0, 0), new Vector4(7, 0, 0, 0)),
            "LocalMoveTo" => (t.LocalMoveTo(new Vector3(5, 7, 0), 1f), t, () => V(t.LocalPosition), V(new Vector3(5, 7, 0))),
            "LocalMoveX" => (t.LocalMoveX(5, 1f), t, () => new Vector4(t.LocalPosition.X, t.LocalPosition.Y, 0, 0), new Vector4(5, 2, 0, 0)),
            "LocalMoveY" => (t.LocalMoveY(7, 1f), t, () => new Vector4(t.LocalPosition.X, t.LocalPosition.Y, 0, 0), new Vector4(1, 7, 0, 0)),
            "ScaleTo" => (t.ScaleTo(3f, 1f), t, () => V(t.LocalScale), V(new Vector3(3, 3, 3))),
            "RotateTo" => (t.RotateTo(30f, 1f), t, () => new Vector4(t.Rotation, 0, 0, 0), new Vector4(30, 0, 0, 0)),
            "LocalRotateTo" => (t.LocalRotateTo(30f, 1f), t, () => new Vector4(t.LocalRotation, 0, 0, 0), new Vector4(30, 0, 0, 0)),
            "AnchorMoveTo" => (rt.AnchorMoveTo(new Vector2(5, 7), 1f), rt, () => new Vector4(rt.AnchoredPosition, 0, 0), new Vector4(5, 7, 0, 0)),
            "AnchorMoveX" => (rt.AnchorMoveX(5, 1f), rt, () => new Vector4(rt.AnchoredPosition, 0, 0), new Vector4(5, rt.AnchoredPosition.Y, 0, 0)),
            "AnchorMoveY" => (rt.AnchorMoveY(7, 1f), rt, () => new Vector4(rt.AnchoredPosition, 0, 0), new Vector4(rt.AnchoredPosition.X, 7, 0, 0)),
            "SizeDeltaTo" => (rt.SizeDeltaTo(new Vector2(8, 2), 1f), rt, () => new Vector4(rt.SizeDelta, 0, 0), new Vector4(8, 2, 0, 0)),
            "ColorTo" => (image.ColorTo(Color.Blue, 1f), image, () => C(image.Color), C(Color.Blue)),
            "FadeTo" => (image.FadeTo(0f, 1f), image, () => C(image.Color), C(new Color(1, 0, 0, 0))),
            "FadeGroup" => (group.FadeTo(0f, 1f), group, () => new Vector4(group.Alpha, 0, 0, 0), Vector4.Zero),
            _ => throw new ArgumentException(kind),
        };
        // Read before the first step, as this is the value the tween must start from.
        var start = c.read();
        // The midpoint is checked with a straight Lerp, which holds for a linear ease only.
        c.tween.SetEase(Ease.Linear);
        Assert.Same(c.target, c.tween.Target);
        GameLoop.StepSeconds(0.5f);
        AssertNear(Vector4.Lerp(start, c.end, 0.5f), c.read());
        // Totals 1.1 s, a little beyond the end, so the tween is finished whatever the rounding of
        // time.
        GameLoop.StepSeconds(0.6f);
        AssertNear(c.end, c.read());
        Assert.False(c.tween.IsActive);

        static Vector4 V(Vector3 v) => new(v, 0);
        static Vector4 C(Color k) => new(k.R, k.G, k.B, k.A);
        static void AssertNear(Vector4 expected, Vector4 actual) =>
            Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_released_tween_once_over_comes_back_as_a_new_one_with_none_of_its_old_settings()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var link = new GameObject("link");
        int oldCallbacks = 0;
        // Sets as many options as possible before release, so that any one surviving into the
        // reused object would disturb a check further down.
        var old = a.Transform.MoveTo(new Vector3(4, 0, 0), 0.5f)
            .SetDelay(0.2f).SetLoops(2, LoopType.Yoyo).SetRelative().SetSpeed(2f).SetUpdate(true).SetLink(link)
            .SetEase(x => x * x).From(new Vector3(1, 1, 1))
            .OnStart(() => oldCallbacks++).OnUpdate(() => oldCallbacks++).OnComplete(() => oldCallbacks++).OnKill(() => oldCallbacks++);
        old.ReleaseWhenDone();
        var kept = a.Transform.ScaleTo(2f, 0.1f); // not released: never reused
        // Long enough for the delay of 0.2 s and both loops of 0.5 s, after which the tween is
        // over and may be handed out again.
        GameLoop.StepSeconds(1.5f);
        Assert.False(old.IsActive);
        // Counted after the old tween has ended, so any later rise would mean the new tween still
        // calls the old callbacks.
        int callbacksBefore = oldCallbacks;

        b.Transform.Position = new Vector3(0, 10, 0);
        var fresh = b.Transform.MoveTo(new Vector3(0, 20, 0), 1f);
        var other = b.Transform.ScaleTo(3f, 1f);
        Assert.Same(old, fresh);
        Assert.NotSame(kept, other);
        Assert.Same(b.Transform, fresh.Target);
        Assert.Equal(0f, fresh.Delay);
        Assert.Equal(1, fresh.Loops);
        Assert.True(fresh.IsActive && !fresh.IsStarted && !fresh.IsComplete);

        GameLoop.StepSeconds(0.5f);
        // OutQuad gives 0.75 at the middle, so y is 17.5. The old squared ease would give 0.25 and
        // 12.5, and a leftover speed, delay or From value would be off too.
        Assert.Equal(10f + 10f * Easing.Evaluate(Ease.OutQuad, 0.5f), b.Transform.Position.Y, 2);
        Time.TimeScale = 0f; // a scaled tween again
        // An unscaled tween would finish in these 0.6 s, so still being active shows that the old
        // SetUpdate setting is gone.
        GameLoop.StepSeconds(0.6f);
        Time.TimeScale = 1f;
        Assert.True(fresh.IsActive);
        GameObject.Destroy(link); // no longer linked to the old one's object
        // With 0.5 s played before the pause, this takes the tween past its end. Had the old link
        // survived, destroying that object would have stopped it short.
        GameLoop.StepSeconds(0.6f);
        Assert.Equal(new Vector3(0, 20, 0), b.Transform.Position);
        Assert.Equal(callbacksBefore, oldCallbacks);
        Assert.True(kept.IsComplete);
        Assert.Same(a.Transform, kept.Target);
    }

    [Fact]
    public void A_released_tween_placed_in_a_sequence_is_not_reused_while_the_sequence_holds_it()
    {
        var a = new GameObject("a");
        var part = a.Transform.MoveX(5f, 0.2f);
        part.ReleaseWhenDone();
        // The part ends at 0.2 s but the sequence lasts 1.2 s and could still need it, so release
        // must wait for the sequence and not merely for the part.
        var seq = new Sequence().Append(part).AppendInterval(1f);
        GameLoop.StepSeconds(0.5f);
        Assert.NotSame(part, a.Transform.MoveY(3f, 0.2f));
        Assert.True(seq.IsActive);
        // Killed with its sequence before a frame has passed: still the sequence's.
        var early = a.Transform.MoveX(1f, 0.2f);
        early.ReleaseWhenDone();
        new Sequence().Append(early).Kill();
        GameLoop.StepFixed();
        Assert.NotSame(early, a.Transform.MoveY(1f, 0.2f));
    }

    [Fact]
    public void A_released_tween_a_world_s_end_cut_short_is_made_new_in_the_next_world()
    {
        var a = new GameObject("a").Transform;
        // The callback throws, so a late completion of the old tween would not pass unnoticed.
        var released = a.MoveTo(new Vector3(5, 0, 0), 10f).OnComplete(() => throw new InvalidOperationException());
        released.ReleaseWhenDone();
        var kept = a.ScaleTo(2f, 10f);
        GameLoop.StepFixed();
        var left = a.Position;
        // The reset comes one frame into a ten-second run, so the tween is cut off rather than
        // completed, and must be reusable all the same.
        GameLoop.Reset();

        var b = new GameObject("b").Transform;
        var fresh = b.MoveTo(new Vector3(0, 4, 0), 0.5f);
        Assert.Same(released, fresh);
        // A tween that was not released may still be held by its maker, so it must not be handed
        // out even after a reset.
        Assert.NotSame(kept, b.ScaleTo(3f, 0.5f));
        GameLoop.StepSeconds(1f);
        Assert.Equal(new Vector3(0, 4, 0), b.Position);
        Assert.Equal(left, a.Position); // the old world's tween, made new, no longer moves its old target
    }

    [Fact]
    public void Making_a_released_tween_again_once_one_is_over_makes_no_new_object()
    {
        var t = new GameObject("a").Transform;
        var system = GameLoop.GetSystem<TweenSystem>()!;
        void Once()
        {
            var tween = t.MoveTo(Vector3.One, 0.5f);
            tween.ReleaseWhenDone();
            tween.Complete();
            // The system is ticked directly to take the finished tween back, which keeps the rest
            // of the game loop out of the measurement.
            system.Tick();
        }
        // The first round creates the object that later rounds reuse. Inside the measured stretch
        // it would count as an allocation and fail the test.
        Once();
        // Counts bytes allocated by this thread, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Once();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_custom_curve_shapes_the_progress()
    {
        float v = 0f;
        // The curve is at 1 by half time and ends at 1, so the value is already 10 at frame 30.
        var curve = new AnimationCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1f), new CurveKey(1, 1));
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        GameLoop.StepFrames(30);
        Assert.Equal(10f, v, 3);
        GameLoop.StepFrames(30);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void Reset_forgets_every_tween()
    {
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 1f);
        // The default ease is static; if Reset left it changed, every later tween without an ease
        // of its own would play differently.
        Tween.DefaultEase = Ease.Linear;
        GameLoop.Reset();
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        // A whole second would carry a surviving tween to 1.
        GameLoop.StepFrames(60);
        Assert.Equal(0f, v);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares by distance, because positions built up over many frames carry small rounding
        /// errors.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() < 1e-3f;
        /// <summary>
        /// A constant, since vectors that are equal within the tolerance must not give different
        /// hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
