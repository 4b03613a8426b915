/*
 * Drives learning agents through the game loop and checks when they decide, what they observe, how
 * rewards and statistics add up and how demonstrations are recorded. A test makes an agent, gives
 * it a policy, requests a decision and steps frames; the agent then begins its episode if needed,
 * observes, lets the policy choose and acts. CountingAgent logs those calls and by default
 * requests the next decision from within its action, so one request keeps it going frame after
 * frame. The sensor, statistics and demonstration reader are also checked alone. The base class
 * resets the world around each test.
 */
using Brindlemoor.Engine.Learning;

namespace Brindlemoor.Engine.Tests;

public class LearningTests : EngineTestBase
{
    /// <summary>Counts its calls, observes its step number and takes rewards scripted per action.</summary>
    private sealed class CountingAgent : Agent
    {
        public readonly List<string> Calls = new();
        public readonly List<int> Actions = new();
        /// <summary>
        /// Maps the chosen action to the reward for it, so a test can tell from a sum which actions
        /// were taken.
        /// </summary>
        public Func<int, float> RewardFor = _ => 0;
        /// <summary>
        /// While true, each action requests the next decision, so stepping n frames gives n steps.
        /// Tests that count single decisions switch it off.
        /// </summary>
        public bool RequestAgain = true;

        public override void OnEpisodeBegin() => Calls.Add("begin");
        public override void CollectObservations(VectorSensor sensor)
        {
            Calls.Add("observe");
            // Marks the step number modulo 3, so step 1 observes 0, 1, 0. The observation has
            // three values whatever the step, which the size checks below rely on.
            sensor.AddOneHotObservation(StepCount % 3, 3);
        }
        public override void OnActionReceived(ActionBuffers actions)
        {
            Calls.Add("act");
            Actions.Add(actions.DiscreteActions[0]);
            // The reward is added before the next decision is requested, so the policy sees it as
            // the reward since its last decision.
            AddReward(RewardFor(actions.DiscreteActions[0]));
            if (RequestAgain) RequestDecision();
        }
        /// <summary>
        /// Picks 2 rather than 0, so a decision by the heuristic cannot be mistaken for an
        /// untouched action buffer.
        /// </summary>
        public override void Heuristic(ActionBuffers actionsOut) => actionsOut.DiscreteActions[0] = 2;
    }

    private static CountingAgent NewAgent(int branch = 4)
    {
        // The agent is awake as soon as it is added, but it decides nothing until a frame runs, so
        // the action layout can still be set afterwards.
        var a = new GameObject("agent").AddComponent<CountingAgent>();
        a.SetActionSpec(ActionSpec.MakeDiscrete(branch));
        return a;
    }

    [Fact]
    public void Decision_is_taken_once_in_the_next_frame_and_the_episode_begins_first()
    {
        var a = NewAgent();
        a.RequestAgain = false;
        a.RequestDecision();
        // A second request before the frame must merge with the first: one observation and one
        // action follow, not two.
        a.RequestDecision();
        Assert.Empty(a.Calls);
        GameLoop.StepFixed();
        Assert.Equal(new[] { "begin", "observe", "act" }, a.Calls);
        Assert.Equal(new[] { 2 }, a.Actions); // no policy: the heuristic decides
        GameLoop.StepFixed();
        // The second frame had no new request, so no call is added to the three.
        Assert.Equal(3, a.Calls.Count);
        Assert.Equal(1, a.StepCount);
    }

    [Fact]
    public void An_agent_deciding_between_frames_leaves_the_decision_to_its_caller_until_told_otherwise()
    {
        var a = NewAgent();
        a.RequestAgain = false;
        a.DecidesBetweenFrames = true;
        a.RequestDecision();
        GameLoop.StepFixed();
        GameLoop.StepFixed();
        // The request stays pending through both frames. Only the direct call below carries it
        // out, and it still begins the episode first.
        Assert.Empty(a.Calls);
        a.ProcessDecision();
        Assert.Equal(new[] { "begin", "observe", "act" }, a.Calls);
        a.RequestDecision();
        // Clearing the flag while a request is pending hands that request back to the next frame.
        a.DecidesBetweenFrames = false;
        GameLoop.StepFixed();
        Assert.Equal(new[] { "begin", "observe", "act", "observe", "act" }, a.Calls);
    }

    private sealed class ToldPolicy : IPolicy
    {
        public bool Reads;
        public readonly List<int> ObservationSizes = new();
        public void Decide(in DecisionRequest request, ActionBuffers actions)
        {
            // Notes how many values arrived with each request, which shows whether the agent sent
            // an observation or an empty one.
            ObservationSizes.Add(request.Observations.Length);
            actions.DiscreteActions[0] = 1;
        }
        /// <summary>
        /// The agent asks this before it decides. When false, it skips collecting and passes an
        /// observation of length 0.
        /// </summary>
        public bool ReadsObservations => Reads;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_observation_is_collected_only_for_a_policy_that_reads_it(bool reads)
    {
        var a = NewAgent();
        a.RequestAgain = false;
        var policy = new ToldPolicy { Reads = reads };
        a.Policy = policy;
        a.RequestDecision();
        GameLoop.StepFixed();
        Assert.Equal(reads ? new[] { "begin", "observe", "act" } : new[] { "begin", "act" }, a.Calls);
        Assert.Equal(new[] { reads ? 3 : 0 }, policy.ObservationSizes);
        // The agent's own last observation is empty as well when nothing was collected, so other
        // readers must allow for length 0.
        Assert.Equal(reads ? 3 : 0, a.LastObservation.Length);
        Assert.Equal(new[] { 1 }, a.Actions);
    }

    [Fact]
    public void Rewards_add_up_per_step_and_per_episode_and_reset_with_the_episode()
    {
        var a = NewAgent();
        a.Policy = new FuncPolicy((r, act) => act.DiscreteActions[0] = r.Step);
        a.RewardFor = v => v + 0.5f;
        var seen = new List<float>();
        // The action equals the step number, so steps 0, 1 and 2 earn 0.5, 1.5 and 2.5. Each
        // decision sees the reward of the step before it, and the first sees 0.
        a.Policy = new FuncPolicy((r, act) => { seen.Add(r.RewardSinceLastDecision); act.DiscreteActions[0] = r.Step; });
        a.RequestDecision();
        GameLoop.StepFrames(3);
        Assert.Equal(new[] { 0f, 0.5f, 1.5f }, seen);
        Assert.Equal(0.5f + 1.5f + 2.5f, a.CumulativeReward, 4);
        a.SetReward(-1f); // replaces the last step's 2.5
        // The total moves along with the replaced step reward: 4.5 - 2.5 - 1 = 1.
        Assert.Equal(0.5f + 1.5f - 1f, a.CumulativeReward, 4);
        a.EndEpisode();
        Assert.Equal(1, a.CompletedEpisodes);
        Assert.Equal(0f, a.CumulativeReward);
        // Ending the episode is what writes these statistics, so they hold the total after the
        // replacement and the three steps taken.
        Assert.True(a.Stats.TryGet("Environment/Cumulative Reward", out var s));
        Assert.Equal(1f, s.Value, 4);
        Assert.True(a.Stats.TryGet("Environment/Episode Length", out var len));
        Assert.Equal(3f, len.Value);
        a.RequestDecision();
        GameLoop.StepFixed();
        // The second episode begins with its first decision, not when the first one ends.
        Assert.Equal(2, a.Calls.Count(c => c == "begin"));
    }

    [Fact]
    public void Broken_rewards_and_actions_from_a_policy_are_refused()
    {
        var a = NewAgent(branch: 4);
        a.RequestAgain = false;
        // Action 9 is outside a branch of 4, whose valid values are 0 to 3. The agent receives 0
        // instead.
        a.Policy = new FuncPolicy((_, act) => act.DiscreteActions[0] = 9);
        // A single NaN or infinity would spoil the running total for the rest of the episode, so
        // both ways of giving a reward must ignore it.
        a.AddReward(float.NaN);
        a.SetReward(float.PositiveInfinity);
        Assert.Equal(0f, a.CumulativeReward);
        a.RequestDecision();
        GameLoop.StepFixed();
        Assert.Equal(new[] { 0 }, a.Actions);
    }

    [Fact]
    public void Max_step_interrupts_the_episode()
    {
        var a = NewAgent();
        a.MaxStep = 2;
        a.Policy = new RandomPolicy(3);
        a.RequestDecision();
        // With two steps to an episode, five frames hold two full episodes and one step of a
        // third, and the step count starts over each time.
        GameLoop.StepFrames(5);
        Assert.True(a.CompletedEpisodes >= 2);
        Assert.True(a.StepCount < 2);
    }

    [Fact]
    public void Random_policy_is_repeatable_and_covers_the_branch()
    {
        List<int> Run(int seed)
        {
            // Each run starts from a reset world, so only the policy's seed can make two runs
            // differ.
            GameLoop.Reset();
            var a = NewAgent(branch: 5);
            a.Policy = new RandomPolicy(seed);
            a.RequestDecision();
            GameLoop.StepFrames(200);
            return a.Actions;
        }
        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // Over 200 draws, the chance of missing one of five equally likely values is negligible,
        // so a gap means that the range is wrong.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, first.Distinct().OrderBy(v => v));
    }

    /// <summary>
    /// A value outside the range gives all zeros instead of fewer entries; otherwise the
    /// observations added after it would shift to other positions.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new float[] { 1, 0, 0, 0 })]
    [InlineData(3, 4, new float[] { 0, 0, 0, 1 })]
    [InlineData(4, 4, new float[] { 0, 0, 0, 0 })]
    [InlineData(-1, 2, new float[] { 0, 0 })]
    public void One_hot_observation_keeps_its_size(int value, int range, float[] expected)
    {
        var s = new VectorSensor();
        s.AddOneHotObservation(value, range);
        Assert.Equal(expected, s.Observations);
    }

    [Fact]
    public void Observation_of_the_wrong_size_is_padded_or_cut()
    {
        var s = new VectorSensor();
        s.AddObservation(new[] { 1f, 2f, 3f });
        s.AddObservation(float.NaN);
        // The NaN is stored as 0 and keeps its place. Size 0 means no fixed size, so all four
        // values come back.
        Assert.Equal(new[] { 1f, 2f, 3f, 0f }, s.ToArray(0));
        Assert.Equal(new[] { 1f, 2f }, s.ToArray(2));
        Assert.Equal(new[] { 1f, 2f, 3f, 0f, 0f, 0f }, s.ToArray(6));
    }

    public static IEnumerable<object[]> StatCases()
    {
        var avg = StatAggregationMethod.Average;
        var last = StatAggregationMethod.MostRecent;
        // Average: (0.1 + 0.1 - 0.1 + 0.1) / 4 = 0.05. The next case keeps only the latest value
        // but still counts all three.
        yield return new object[] { new[] { (0.1f, avg), (0.1f, avg), (-0.1f, avg), (0.1f, avg) }, 0.05f, 4 };
        yield return new object[] { new[] { (1f, last), (5f, last), (2f, last) }, 2f, 3 };
        // A key keeps the aggregation it started the period with.
        yield return new object[] { new[] { (0.1f, avg), (0.1f, avg), (-0.1f, last), (0.1f, avg) }, 0.05f, 4 };
        // The key started with the most recent value, so the later request to average is ignored:
        // the result is 1, where an average would be 2.
        yield return new object[] { new[] { (3f, last), (1f, avg) }, 1f, 2 };
        // The NaN is dropped before it is counted, so the average is (1 + 3) / 2 = 2 over two
        // values.
        yield return new object[] { new[] { (1f, avg), (float.NaN, avg), (3f, avg) }, 2f, 2 };
    }

    [Theory]
    [MemberData(nameof(StatCases))]
    public void Statistics_aggregate_per_key((float value, StatAggregationMethod method)[] adds, float expected, int count)
    {
        var r = new StatsRecorder();
        foreach (var (v, m) in adds) r.Add("KT/Test", v, m);
        // A second key shows that values do not mix between keys and gives the flush an order to
        // keep.
        r.Add("KT/Other", 9f);
        Assert.True(r.TryGet("KT/Test", out var s));
        Assert.Equal(expected, s.Value, 4);
        Assert.Equal(count, s.Count);
        var flushed = r.Flush();
        // Flushing returns the keys in the order they were first added and ends the period, so a
        // lookup afterwards finds nothing.
        Assert.Equal(new[] { "KT/Test", "KT/Other" }, flushed.Select(f => f.Key));
        Assert.False(r.TryGet("KT/Test", out _));
        // After the flush the key may start with another aggregation, since its method was bound
        // to the old period only.
        r.Add("KT/Test", -4f, StatAggregationMethod.MostRecent);
        Assert.True(r.TryGet("KT/Test", out var fresh));
        Assert.Equal(StatAggregationMethod.MostRecent, fresh.Method);
        // The total counts run on across a flush, so this is the first period's count plus the one
        // value added since.
        Assert.Equal(count + 1, r.TotalCounts["KT/Test"]);
        r.Add("KT/Other", 1f); // a new period counts its own values only
        Assert.True(r.TryGet("KT/Other", out var other));
        Assert.Equal((1f, 1), (other.Value, other.Count));

        // Clearing goes further than flushing, because the total counts are dropped too.
        r.Clear();
        Assert.False(r.TryGet("KT/Test", out _));
        Assert.Empty(r.TotalCounts);
        Assert.Empty(r.Current());
    }

    [Fact]
    public void A_new_agent_knows_nothing_of_a_destroyed_one_and_the_destroyed_one_shares_nothing_with_it()
    {
        var a = NewAgent();
        a.RewardFor = _ => 1f;
        a.ObservationSize = 5; // three values observed: padded, with one warning for the size
        using (var log = Log.Capture())
        {
            a.RequestDecision();
            GameLoop.StepFrames(2);
            // Both frames pad their observation, yet only one warning comes: a wrong size is told
            // once per agent, not at each decision.
            Assert.Single(log.Warnings, w => w.Contains("padded"));
        }
        a.EndEpisode();
        Assert.True(a.Stats.TryGet("Environment/Cumulative Reward", out _));
        GameObject.DestroyImmediate(a.GameObject);

        var b = NewAgent();
        b.RequestAgain = false;
        b.ObservationSize = 5;
        Assert.Empty(b.Stats.TotalCounts);
        Assert.Empty(b.Stats.Current());
        using (var log = Log.Capture())
        {
            b.RequestDecision();
            GameLoop.StepFixed();
            Assert.Single(log.Warnings, w => w.Contains("padded")); // the sizes warned about are its own
        }
        // Step 0 observes 1, 0, 0, and two zeros fill it up to the requested five.
        Assert.Equal(new[] { 1f, 0f, 0f, 0f, 0f }, b.LastObservation);

        // Asked again, the destroyed agent keeps statistics of its own.
        a.Stats.Add("KT/Late", 1f);
        Assert.False(b.Stats.TryGet("KT/Late", out _));
        b.EndEpisode();
        Assert.True(b.Stats.TryGet("Environment/Episode Length", out var length));
        // One episode of one step. Had the statistics been shared, the two-step episode of the
        // first agent would show in the value or the count.
        Assert.Equal((1f, 1), (length.Value, length.Count));
    }

    [Fact]
    public void A_layout_of_other_sizes_gets_action_buffers_of_its_own()
    {
        var a = NewAgent(branch: 4);
        a.RequestAgain = false;
        var sizes = new List<int>();
        a.Policy = new FuncPolicy((_, actions) =>
        {
            sizes.Add(actions.DiscreteActions.Length);
            // Writes to the last branch, which exists only if the buffer has the length of the
            // current layout.
            actions.DiscreteActions[^1] = 1;
        });
        a.RequestDecision();
        GameLoop.StepFixed();
        a.SetActionSpec(ActionSpec.MakeDiscrete(3, 5));
        a.RequestDecision();
        GameLoop.StepFixed();
        // These are numbers of branches, not of choices: one branch of 4 at first, then two
        // branches of 3 and 5.
        Assert.Equal(new[] { 1, 2 }, sizes);
    }

    [Fact]
    public void Recorder_writes_each_step_with_the_reward_that_followed_it_and_reads_back()
    {
        var a = NewAgent(branch: 4);
        a.RewardFor = v => v * 0.25f;
        var sw = new StringWriter();
        // The recorder stands in as the agent's policy and passes each decision on to the one it
        // wraps, here choosing step + 1.
        var rec = new DemonstrationRecorder(new FuncPolicy((r, act) => act.DiscreteActions[0] = (r.Step + 1) % 4), sw);
        a.Policy = rec;
        a.RequestDecision();
        GameLoop.StepFrames(3);   // actions 1, 2, 3
        a.AddReward(-1f);         // after the third action
        a.EndEpisode();
        a.RequestDecision();
        GameLoop.StepFrames(1);   // episode 2, action 1
        // A step's reward can still change after its action, so its line can only be completed
        // later. Disposing writes out the last open step; the text stays readable from the
        // StringWriter.
        rec.Dispose();

        var steps = DemonstrationRecorder.Read(new StringReader(sw.ToString()));
        Assert.StartsWith("#demo v1 obs=3 branches=4 continuous=0", sw.ToString());
        Assert.Equal(4, steps.Count);
        Assert.Equal(new[] { 1, 2, 3, 1 }, steps.Select(s => s.DiscreteActions[0]));
        // The -1 came after the third action but before the episode ended, so it belongs to that
        // step: 0.75 - 1 = -0.25.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f - 1f, 0.25f }, steps.Select(s => s.Reward));
        // Only the third step closes an episode. The last one was cut off by the end of the
        // recording and is not marked as done.
        Assert.Equal(new[] { false, false, true, false }, steps.Select(s => s.Done));
        Assert.Equal(new[] { 0, 0, 0, 1 }, steps.Select(s => s.Episode));
        Assert.Equal(new[] { 0, 1, 2, 0 }, steps.Select(s => s.Step));
        Assert.Equal(new[] { 0f, 1f, 0f }, steps[1].Observations);
    }

    [Fact]
    public void Damaged_demonstration_lines_are_skipped()
    {
        // The second data line has too few fields and the third has no number for its reward. The
        // lines around them are whole and must still be read, with their own step numbers.
        var text = "#demo v1 obs=1 branches=2 continuous=0\n0\t0\t0.5\t0\t1\t1\t\nbroken line\n0\t1\tx\t1\t1\t0\t\n0\t2\t1\t1\t0\t1\t\n";
        using var log = Log.Capture();
        var steps = DemonstrationRecorder.Read(new StringReader(text));
        Assert.Equal(new[] { 0, 2 }, steps.Select(s => s.Step));
        // Each skipped line gives its own warning, so lost data can be noticed.
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("Demonstration line")));
    }
}
