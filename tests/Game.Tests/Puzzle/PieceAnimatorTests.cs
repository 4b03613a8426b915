using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>
/// A piece's animator leaves the walk in frames nobody watches once its pose can no longer change; the frames
/// that are watched must still show every pose as a run of watched frames only would.
/// </summary>
public class PieceAnimatorTests : BoardTestBase
{
    private static PieceAnimator Make()
    {
        var piece = new GameObject("piece");
        var view = new GameObject("view");
        view.SetParent(piece);
        var a = piece.AddComponent<PieceAnimator>();
        a.Target = view.Transform;
        return a;
    }

    private static (Vector3 Scale, Vector3 Position) Pose(PieceAnimator a) => (a.Target!.LocalScale, a.Target.LocalPosition);

    // Each script: what is played at which frame; frames whose number is a multiple of `watchedEvery` are watched.
    [Theory]
    [InlineData("Appear>Idle", 0, "", 7, true)]              // a one-shot into a still loop
    [InlineData("Appear>Pick_Up", 0, "", 5, true)]           // a one-shot (napping to its end) into a loop that moves
    [InlineData("Remove", 6, "Pick_Left", 13, true)]         // a moving loop started while a one-shot naps
    [InlineData("Drop_Down>Idle", 30, "Pick_Left", 9, true)] // a moving loop started while the still one sleeps
    [InlineData("Remove", 50, "Bomb_5_Ready", 11, true)]     // a finished one-shot, then a moving loop
    public void Watched_frames_show_the_pose_that_watched_frames_alone_show(string first, int later, string then, int watchedEvery, bool sleeps)
    {
        var poses = new List<(Vector3, Vector3)>[2];
        var completed = new List<bool>[2];
        bool slept = false;
        for (int run = 0; run < 2; run++)
        {
            GameLoop.Reset();
            var a = Make();
            var clips = first.Split('>');
            int entry = a.SetAnimation(clips[0], false);
            if (clips.Length > 1) a.AddAnimation(clips[1], true);
            poses[run] = new();
            completed[run] = new();
            for (int frame = 1; frame <= 120; frame++)
            {
                if (frame == later && then.Length > 0) a.SetAnimation(then, true);
                bool watched = run == 0 || frame % watchedEvery == 0;
                if (watched) GameLoop.StepFixed(); else GameLoop.StepSimulation();
                if (watched) poses[run].Add(Pose(a));
                completed[run].Add(a.IsComplete(entry));
                if (run == 1) slept |= a.IsUpdateDormant;
            }
        }
        var watchedPoses = poses[0].Where((_, i) => (i + 1) % watchedEvery == 0).ToList();
        Assert.Equal(watchedPoses, poses[1]);
        Assert.Equal(completed[0], completed[1]);
        Assert.Equal(sleeps, slept);
    }

    // A one-shot naps through frames nobody watches towards the frame it completes; put away on the way, it keeps the
    // time it had then, so once it is shown again the watched frames show the poses a run of watched frames shows.
    [Theory]
    [InlineData(3, 9)]   // put away and back within the nap
    [InlineData(5, 30)]  // back after the nap would have ended
    public void A_one_shot_put_away_while_it_naps_keeps_its_time(int awayAt, int backAt)
    {
        var poses = new List<(Vector3, Vector3)>[2];
        for (int run = 0; run < 2; run++)
        {
            GameLoop.Reset();
            var a = Make();
            a.SetAnimation("Remove", false);
            poses[run] = new();
            for (int frame = 1; frame <= backAt + 20; frame++)
            {
                if (frame == awayAt) a.GameObject.SetActive(false);
                if (frame == backAt) a.GameObject.SetActive(true);
                bool watched = run == 0 || frame >= backAt;
                if (watched) GameLoop.StepFixed(); else GameLoop.StepSimulation();
                if (frame >= backAt) poses[run].Add(Pose(a));
            }
        }
        Assert.Equal(poses[0], poses[1]);
        Assert.True(poses[0].Distinct().Count() > 1); // the time still shows once the clip is back
    }

    [Fact]
    public void A_wait_for_a_clip_is_used_again_only_once_its_routine_is_done_with_it()
    {
        var a = Make();
        var log = new List<string>();
        IEnumerator<object?> Play(string clip, string name)
        {
            int entry = a.SetAnimation(clip, false);
            var wait = a.WaitForComplete(entry);
            log.Add($"{name} waits {Id(wait)}");
            yield return wait;
            log.Add($"{name} {(clip == a.CurrentAnimation ? "ended" : "replaced")}");
        }
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        string Id(object o) => (ids.TryGetValue(o, out var n) ? n : ids[o] = ids.Count).ToString();

        // Two waits at once are two objects; the one whose clip was replaced ends at once, the other at its clip's end.
        a.RunRoutine(Play("Remove", "first"));
        a.RunRoutine(Play("Bomb", "second"));
        GameLoop.StepFixed();
        Assert.Equal(new[] { "first waits 0", "second waits 1", "first replaced" }, log);
        GameLoop.StepSeconds(PieceAnimator.DurationOf("Bomb"));
        Assert.Equal("second ended", log[^1]);

        // Both are back: a later wait takes one and waits for its own clip from the start.
        log.Clear();
        a.RunRoutine(Play("Remove", "third"));
        GameLoop.StepSeconds(PieceAnimator.DurationOf("Remove") / 2);
        Assert.Single(log);
        GameLoop.StepSeconds(PieceAnimator.DurationOf("Remove"));
        Assert.Equal("third ended", log[^1]);
        Assert.InRange(int.Parse(log[0].Split(' ')[^1]), 0, 1);

        // A routine stopped while it waits gives its wait back; the wait is not used again before that.
        log.Clear();
        var held = a.StartRoutine(Play("Remove", "held"));
        a.RunRoutine(Play("Remove", "beside"));
        Assert.NotEqual(log[0].Split(' ')[^1], log[1].Split(' ')[^1]);
        held.Stop();
        a.RunRoutine(Play("Remove", "after"));
        Assert.Equal(log[0].Split(' ')[^1], log[2].Split(' ')[^1]);
    }
}
