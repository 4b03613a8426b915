using System.Globalization;
using System.Text;

namespace Brindlemoor.Engine.Learning;

/// <summary>One recorded step: what the agent saw, what it did, the reward that followed and whether the episode ended there.</summary>
public sealed record DemonstrationStep(int Episode, int Step, float[] Observations, int[] DiscreteActions, float[] ContinuousActions, float Reward, bool Done);

/// <summary>
/// Records every decision of an inner policy to a text file for offline training. A step is written once
/// its reward is known (at the next decision or at the episode's end), so each line is a whole
/// (observation, action, reward, done) tuple. Format: a header line "#demo v1 obs=N branches=a,b continuous=C",
/// then one tab-separated line per step: episode, step, reward, done (0/1), observations, discrete actions,
/// continuous actions (each a comma list, invariant culture).
/// A file named *.jsonl is written as JSON lines instead, for trainers outside the game: one object a step,
/// {"episode":E,"step":S,"observation":[...],"action":[...],"continuous":[...],"reward":R,"done":B}.
/// </summary>
public sealed class DemonstrationRecorder : IPolicy, IDisposable
{
    private readonly IPolicy _inner;
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly bool _jsonLines;
    private DemonstrationStep? _pending;
    private bool _headerWritten;
    private Agent? _lastAgent;

    public int StepsWritten { get; private set; }

    public DemonstrationRecorder(IPolicy inner, TextWriter writer, bool ownsWriter = false, bool jsonLines = false)
    {
        _inner = inner;
        _writer = writer;
        _ownsWriter = ownsWriter;
        _jsonLines = jsonLines;
    }

    /// <summary>Opens (and replaces) a file; the folder is made when missing.</summary>
    public static DemonstrationRecorder ToFile(IPolicy inner, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool json = path.EndsWith(".jsonl", StringComparison.OrdinalIgnoreCase);
        return new DemonstrationRecorder(inner, new StreamWriter(path, false, new UTF8Encoding(false)), true, json);
    }

    public void Decide(in DecisionRequest request, ActionBuffers actions)
    {
        FlushPending(request.RewardSinceLastDecision, false);
        _lastAgent = request.Agent;
        _inner.Decide(request, actions);
        var spec = request.Agent.Spec;
        var copy = ActionBuffers.For(spec);
        Array.Copy(actions.DiscreteActions, copy.DiscreteActions, Math.Min(actions.DiscreteActions.Length, copy.DiscreteActions.Length));
        Array.Copy(actions.ContinuousActions, copy.ContinuousActions, Math.Min(actions.ContinuousActions.Length, copy.ContinuousActions.Length));
        copy.Sanitize(spec, "recorder");
        if (!_headerWritten && !_jsonLines)
        {
            _writer.WriteLine($"#demo v1 obs={request.Observations.Length} branches={string.Join(",", spec.BranchSizes)} continuous={spec.NumContinuousActions}");
            _headerWritten = true;
        }
        _pending = new DemonstrationStep(request.Episode, request.Step, (float[])request.Observations.Clone(), copy.DiscreteActions, copy.ContinuousActions, 0, false);
    }

    public void OnEpisodeEnd(Agent agent, float rewardSinceLastDecision, bool interrupted)
    {
        _inner.OnEpisodeEnd(agent, rewardSinceLastDecision, interrupted);
        FlushPending(rewardSinceLastDecision, true);
    }

    private void FlushPending(float reward, bool done)
    {
        if (_pending == null) return;
        var s = _pending with { Reward = reward, Done = done };
        _pending = null;
        var c = CultureInfo.InvariantCulture;
        StepsWritten++;
        if (_jsonLines)
        {
            _writer.Write("{\"episode\":"); _writer.Write(s.Episode.ToString(c));
            _writer.Write(",\"step\":"); _writer.Write(s.Step.ToString(c));
            _writer.Write(",\"observation\":["); _writer.Write(string.Join(",", s.Observations.Select(v => v.ToString("R", c))));
            _writer.Write("],\"action\":["); _writer.Write(string.Join(",", s.DiscreteActions.Select(v => v.ToString(c))));
            _writer.Write("],\"continuous\":["); _writer.Write(string.Join(",", s.ContinuousActions.Select(v => v.ToString("R", c))));
            _writer.Write("],\"reward\":"); _writer.Write(s.Reward.ToString("R", c));
            _writer.Write(",\"done\":"); _writer.Write(s.Done ? "true" : "false");
            _writer.WriteLine("}");
            _writer.Flush();
            return;
        }
        _writer.Write(s.Episode.ToString(c)); _writer.Write('\t');
        _writer.Write(s.Step.ToString(c)); _writer.Write('\t');
        _writer.Write(s.Reward.ToString("R", c)); _writer.Write('\t');
        _writer.Write(s.Done ? '1' : '0'); _writer.Write('\t');
        _writer.Write(string.Join(",", s.Observations.Select(v => v.ToString("R", c)))); _writer.Write('\t');
        _writer.Write(string.Join(",", s.DiscreteActions.Select(v => v.ToString(c)))); _writer.Write('\t');
        _writer.WriteLine(string.Join(",", s.ContinuousActions.Select(v => v.ToString("R", c))));
        _writer.Flush();
    }

    /// <summary>Writes a step still waiting for its reward (with the reward given so far, as not done) and closes an owned file.</summary>
    public void Dispose()
    {
        FlushPending(_lastAgent?.StepReward ?? 0, false);
        if (_ownsWriter) _writer.Dispose();
    }

    /// <summary>Reads a recorded file; damaged lines are logged and skipped.</summary>
    public static List<DemonstrationStep> Read(TextReader reader)
    {
        var steps = new List<DemonstrationStep>();
        var c = CultureInfo.InvariantCulture;
        string? line;
        int n = 0;
        while ((line = reader.ReadLine()) != null)
        {
            n++;
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            try
            {
                if (f.Length != 7) throw new FormatException($"{f.Length} fields");
                static T[] List<T>(string s, Func<string, T> parse) => s.Length == 0 ? Array.Empty<T>() : s.Split(',').Select(parse).ToArray();
                steps.Add(new DemonstrationStep(
                    int.Parse(f[0], c), int.Parse(f[1], c),
                    List(f[4], v => float.Parse(v, c)), List(f[5], v => int.Parse(v, c)), List(f[6], v => float.Parse(v, c)),
                    float.Parse(f[2], c), f[3] == "1"));
            }
            catch (FormatException e)
            {
                Log.Warning($"[Learning] Demonstration line {n} skipped: {e.Message}");
            }
            catch (OverflowException e)
            {
                Log.Warning($"[Learning] Demonstration line {n} skipped: {e.Message}");
            }
        }
        return steps;
    }

    public static List<DemonstrationStep> ReadFile(string path)
    {
        using var r = new StreamReader(path);
        return Read(r);
    }
}
