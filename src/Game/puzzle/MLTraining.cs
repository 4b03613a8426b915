using System.Globalization;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Learning;

namespace Brindlemoor;

/// <summary>What a headless training run plays.</summary>
public sealed class MLTrainingOptions
{
    public int Stage = 1;
    public int Episodes = 10;
    public int Seed = 1;
    /// <summary>"random" (uniform over every command), "heuristic" (random swaps) or "expert" (the hint search's move).</summary>
    public string Policy = "random";
    /// <summary>A file for the recorded steps; null records nothing.</summary>
    public string? RecordPath;
    /// <summary>Frames at the fixed step after which the run stops whatever it reached.</summary>
    public int MaxFrames = 60 * 60 * 60;

    public static readonly string[] PolicyNames = { "random", "heuristic", "expert" };
}

/// <summary>
/// The developer's training run: plays episodes of one stage headless with the training agent, optionally records
/// every step for offline training, and prints one line per episode and the statistics at the end.
/// </summary>
public static class MLTraining
{
    public static int Run(MLTrainingOptions o, TextWriter output)
    {
        if (Array.IndexOf(MLTrainingOptions.PolicyNames, o.Policy) < 0)
        {
            output.WriteLine($"Unknown policy '{o.Policy}' (one of {string.Join(", ", MLTrainingOptions.PolicyNames)})");
            return 2;
        }
        Rng.Seed(o.Seed);
        MLGlobal._mlCurrentStage = o.Stage;
        var sceneName = DevStageView.Prepare(o.Stage, lessons: false);

        var go = new GameObject("MLAgent");
        var agent = go.AddComponent<MLAgent>();
        SceneManager.DontDestroyOnLoad(go);
        agent.SeedHeuristic(o.Seed);
        agent.UseExpertHeuristic = o.Policy == "expert";
        IPolicy policy = o.Policy == "random" ? new RandomPolicy(o.Seed) : new HeuristicPolicy();
        DemonstrationRecorder? recorder = null;
        if (o.RecordPath != null)
        {
            try { recorder = DemonstrationRecorder.ToFile(policy, o.RecordPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"Cannot write '{o.RecordPath}': {e.Message}");
                return 1;
            }
            policy = recorder;
        }
        agent.Policy = policy;
        var c = CultureInfo.InvariantCulture;
        agent.StageEnded += success =>
            output.WriteLine(string.Create(c, $"episode {agent.CompletedEpisodes}: {(success ? "clear" : "fail")}, decisions {agent.LastEpisodeSteps}, reward {agent.LastEpisodeReward:F2}"));

        output.WriteLine($"Training on stage {o.Stage}: {o.Episodes} episodes, policy {o.Policy}, seed {o.Seed}");
        try
        {
            SceneManager.LoadScene(sceneName);
            int frames = 0;
            while (agent.CompletedEpisodes < o.Episodes && frames < o.MaxFrames && !Device.QuitRequested)
            {
                GameLoop.StepSimulation(); // nobody watches: the frame without pointer events and sound
                frames++;
            }
            if (agent.CompletedEpisodes < o.Episodes)
                output.WriteLine($"Stopped after {frames} frames with {agent.CompletedEpisodes} episodes");
        }
        finally
        {
            recorder?.Dispose();
        }
        agent.updateProgressInfo();
        output.WriteLine(agent.ProgressText);
        output.WriteLine(StatsRecorder.Format(agent.Stats.Current()));
        if (recorder != null) output.WriteLine($"{recorder.StepsWritten} steps written to {o.RecordPath}");
        return agent.CompletedEpisodes > 0 ? 0 : 1;
    }
}
