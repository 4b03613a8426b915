/*
 * Runs an Animator through a small toast controller and checks its states, triggers, events, curve
 * offsets and resets. The tests build their objects, set parameters or call Play, then advance
 * GameLoop and read the state back. The expected numbers rest on 60 steps a second, so the 0.5 s
 * Enter clip lasts 30 steps and the 0.3 s Exit clip 18. Changing a clip length or an event time in
 * Toast therefore shifts the step counts in the tests.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

public class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// Sits on the parent of the animated object, so whatever lands in Got has travelled up the
    /// hierarchy. An event that names a method calls that method; one without goes to
    /// OnAnimationEvent under its own name.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Got { get; } = new();
        public void OnAnimationEvent(string name) => Got.Add(name);
        public void OnEventEnterSound() => Got.Add("sound");
    }

    /// <summary>
    /// SetTrigger takes this hash as well as the plain name; the first test sets by hash and reads
    /// the parameter back by name.
    /// </summary>
    private static readonly int ExitId = Animator.StringToHash("Exit");

    /// <summary>Enter (0.5 s, then Idle) → Idle (looping, moves up and back) → trigger Exit → Exit (0.3 s) → Hidden.</summary>
    private static AnimatorController Toast() => new AnimatorController("toast")
        .AddParameter("Exit", AnimatorParameterType.Trigger)
        .AddParameter("Warning", AnimatorParameterType.Bool)
        .AddParameter("Mode", AnimatorParameterType.Int)
        .AddState(new AnimatorState("Enter", new AnimationClip("enter", 0.5f)
                .WithEvent(0.25f, "EnterSound", "OnEventEnterSound")
                .WithEvent(0.5f, "End_Enter"))
            .AddTransition("Idle", exitTime: 1f))
        .AddState(new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true)
                .With(AnimationChannel.Position(null, (0f, 0f, 0f), (0.5f, 0f, 1f), (1f, 0f, 0f)))
                .With(AnimationChannel.Alpha(null, (0f, 1f), (1f, 0f))))
            .AddTransition("Exit", null, AnimatorCondition.Trigger("Exit")))
        .AddState(new AnimatorState("Exit", new AnimationClip("exit", 0.3f).WithEvent(0.3f, "Exit"))
            .AddTransition("Hidden", exitTime: 1f))
        .AddState(new AnimatorState("Hidden"))
        .AddState(new AnimatorState("Warn"))
        .AddState(new AnimatorState("Left"))
        .AddState(new AnimatorState("Right"))
        .AddAnyStateTransition(new AnimatorTransition("Warn", null, AnimatorCondition.IsTrue("Warning")))
        .AddAnyStateTransition(new AnimatorTransition("Left", null, AnimatorCondition.IntEquals("Mode", 1)))
        .AddAnyStateTransition(new AnimatorTransition("Right", null, AnimatorCondition.IntEquals("Mode", 2)));

    /// <summary>
    /// Puts the animator on a child of the panel that holds the receiver. Assigning the controller
    /// enters the Enter state at once, so callers can read it before any step has run.
    /// </summary>
    private static Animator Make(out Receiver parentReceiver)
    {
        var parent = new GameObject("panel");
        parentReceiver = parent.AddComponent<Receiver>();
        var go = new GameObject("toast", parent: parent.Transform);
        var anim = go.AddComponent<Animator>();
        anim.Controller = Toast();
        return anim;
    }

    [Fact]
    public void Exit_time_and_a_trigger_move_through_the_states_and_the_trigger_is_used_up()
    {
        var anim = Make(out _);
        Assert.Equal("Enter", anim.GetCurrentStateName());
        GameLoop.StepFrames(29);
        Assert.Equal("Enter", anim.GetCurrentStateName());
        // Step 30 brings the clip to 30/60 = 0.5 s, normalized time 1, which meets the exit time;
        // 29 steps fall just short.
        GameLoop.StepFixed();
        Assert.Equal("Idle", anim.GetCurrentStateName());

        anim.SetTrigger(ExitId);
        GameLoop.StepFixed();
        Assert.Equal("Exit", anim.GetCurrentStateName());
        // A trigger can be read as a bool, and taking the transition has cleared it.
        Assert.False(anim.GetBool("Exit"));
        GameLoop.StepFrames(18);
        Assert.Equal("Hidden", anim.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_unless_reset()
    {
        var anim = Make(out _);
        anim.SetTrigger("Exit"); // Enter has no use for it
        GameLoop.StepFrames(30);
        Assert.Equal("Idle", anim.GetCurrentStateName());
        // Step 30 moves Enter to Idle and goes no further, so the waiting trigger is used at step
        // 31.
        GameLoop.StepFixed();
        Assert.Equal("Exit", anim.GetCurrentStateName());

        var other = Make(out _);
        other.SetTrigger("Exit");
        other.ResetTrigger("Exit");
        // Forty steps go ten past the end of Enter, enough for a surviving trigger to have left
        // Idle.
        GameLoop.StepFrames(40);
        Assert.Equal("Idle", other.GetCurrentStateName());
    }

    /// <summary>
    /// Any-state transitions act on the first step, long before Enter reaches its exit time. Mode 3
    /// matches neither integer condition, so Enter stays.
    /// </summary>
    [Theory]
    [InlineData("Warning", 1, "Warn")]
    [InlineData("Mode", 1, "Left")]
    [InlineData("Mode", 2, "Right")]
    [InlineData("Mode", 3, "Enter")]
    public void Bool_and_integer_parameters_pick_the_state(string parameter, int value, string expected)
    {
        var anim = Make(out _);
        if (parameter == "Warning") anim.SetBool(parameter, value != 0);
        else anim.SetInteger(parameter, value);
        GameLoop.StepFixed();
        Assert.Equal(expected, anim.GetCurrentStateName());
        // Unlike a trigger, a bool or an integer keeps its value after the transition it caused.
        Assert.Equal(value, parameter == "Warning" ? (anim.GetBool(parameter) ? 1 : 0) : anim.GetInteger(parameter));
    }

    [Fact]
    public void Events_reach_the_parent_chain_and_the_csharp_event_at_their_times()
    {
        var anim = Make(out var receiver);
        var seen = new List<string>();
        anim.AnimationEvent += n => seen.Add($"{n}@{Time.FrameCount}");
        using var log = Log.Capture();
        GameLoop.StepFrames(30);
        anim.SetTrigger("Exit");
        GameLoop.StepFrames(25);
        // 0.25 s is step 15 and 0.5 s is step 30. The trigger set after that is used at step 31,
        // and 18 more steps reach 0.3 s in Exit: 31 + 18 = 49. The frame counter has to be zero
        // when the test starts for these labels to hold.
        Assert.Equal(new[] { "EnterSound@15", "End_Enter@30", "Exit@49" }, seen);
        Assert.Equal(new[] { "sound", "End_Enter", "Exit" }, receiver.Got);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Events_without_a_receiver_are_fine()
    {
        var go = new GameObject("lonely");
        var anim = go.AddComponent<Animator>();
        anim.Controller = Toast();
        using var log = Log.Capture();
        // Forty steps pass both Enter events, the one with a method name and the one without, on
        // an object that has no parent.
        GameLoop.StepFrames(40);
        Assert.Empty(log.Errors);
        Assert.Equal("Idle", anim.GetCurrentStateName());
    }

    [Fact]
    public void Position_channels_add_to_where_code_puts_the_object_and_are_taken_back_on_leaving()
    {
        var anim = Make(out _);
        var sr = anim.GameObject.AddComponent<SpriteRenderer>();
        anim.Transform.LocalPosition = new Vector3(5, 0, 0);
        anim.Play("Idle", 0, 0f);
        GameLoop.StepFrames(15);
        // 15 steps are 0.25 s, halfway between the position keys at 0 and 0.5 s, so Y is 0.5.
        // Alpha has gone a quarter of its way from 1 to 0.
        Assert.Equal(0.5f, anim.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.75f, sr.Color.A, 3);
        anim.Transform.LocalPosition += new Vector3(2, 0, 0); // moved by code meanwhile
        GameLoop.StepFrames(15);
        // The clip is at its peak offset of 1 in Y, laid over the X that code set: 5 + 2 = 7. A
        // curve written as an absolute position would wipe out both moves.
        Assert.True((anim.Transform.LocalPosition - new Vector3(7, 1, 0)).Length() < 1e-4f);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        anim.Play("Hidden");
        GameLoop.StepFixed();
        // Hidden has no clip, so the offset is withdrawn and only the position set by code is
        // left.
        Assert.True((anim.Transform.LocalPosition - new Vector3(7, 0, 0)).Length() < 1e-4f);
    }

    [Fact]
    public void Play_restarts_a_state_only_when_asked_and_unknown_names_warn()
    {
        var anim = Make(out _);
        anim.Play("Idle");
        GameLoop.StepFrames(30);
        anim.Play("Idle");
        // Without a start time, Play on the current state lets it run on: 30 steps into a 1 s loop
        // is still 0.5.
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        anim.Play("Idle", 0, 0f);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo().NormalizedTime);

        using var log = Log.Capture();
        anim.Play("Nowhere");
        anim.SetTrigger("Nothing");
        Assert.Equal("Idle", anim.GetCurrentStateName());
        // One warning for the state and one for the parameter; neither call throws or changes the
        // state.
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void Re_enabling_returns_to_the_default_state_with_fresh_parameters()
    {
        var anim = Make(out _);
        GameLoop.StepFrames(31);
        anim.SetInteger("Mode", 2);
        GameLoop.StepFixed();
        Assert.Equal("Right", anim.GetCurrentStateName());
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        // Activation itself resets the animator, with no step in between. Mode must return to 0
        // too, since a leftover 2 would meet the any-state condition for Right again.
        Assert.Equal("Enter", anim.GetCurrentStateName());
        Assert.Equal(0, anim.GetInteger("Mode"));
    }
}
