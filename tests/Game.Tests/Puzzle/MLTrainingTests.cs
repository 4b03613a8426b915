/*
 * Runs the training loop end to end, without a mock, and checks the exit code, the printed log and
 * the demonstration file it leaves behind. One test plays two seeded episodes and reads the
 * recording back; the other gives a bad policy name and expects a refusal. Both capture the output
 * in a StringWriter.
 */
using Brindlemoor.Engine.Data;
using Brindlemoor.Engine.Learning;

namespace Brindlemoor.Game.Tests.Puzzle;

public class MLTrainingTests : BoardTestBase
{
    [Fact]
    public void Training_run_plays_its_episodes_and_records_every_step()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brindlemoor-demo-{Guid.NewGuid():N}.txt");
        try
        {
            Assert.True(DesignData.Init("gde_data")); // the shipped stages, whatever a test before opened
            var output = new StringWriter();
            int code = MLTraining.Run(new MLTrainingOptions { Stage = 1, Episodes = 2, Policy = "expert", RecordPath = path, Seed = 4, MaxFrames = 60 * 600 }, output);
            var text = output.ToString();
            Assert.True(code == 0, text);
            Assert.Contains("episode 1: ", text);
            Assert.Contains("episode 2: ", text);
            Assert.Contains("KT/Reward", text);

            var steps = DemonstrationRecorder.ReadFile(path);
            Assert.NotEmpty(steps);
            // Distinct keeps first-seen order, so this also proves episode 0 was written before
            // episode 1. The file counts from 0, the log from 1.
            Assert.Equal(new[] { 0, 1 }, steps.Select(s => s.Episode).Distinct());
            // Each episode's last step is marked done, and only that one.
            foreach (var episode in steps.GroupBy(s => s.Episode))
            {
                Assert.True(episode.Last().Done);
                Assert.All(episode.SkipLast(1), s => Assert.False(s.Done));
            }
            Assert.All(steps, s => Assert.True(s.Reward is 0.3f or -0.2f, $"reward {s.Reward}"));
            Assert.All(steps, s => Assert.Equal(steps[0].Observations.Length, s.Observations.Length));
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that fails before recording still
            // reports its own failure.
            File.Delete(path);
        }
    }

    [Fact]
    public void Unknown_policy_is_refused_before_anything_runs()
    {
        var output = new StringWriter();
        Assert.Equal(2, MLTraining.Run(new MLTrainingOptions { Policy = "genius" }, output));
        Assert.Contains("Unknown policy 'genius'", output.ToString());
        Assert.Null(MLAgent.Current);
    }
}
