/*
 * Checks that a step command gives the same result whichever way its JSON is written. The first
 * test calls the static short parse alone, while the second sends reset and step lines through one
 * server and compares its replies.
 */
using Brindlemoor.Engine.Data;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The line protocol in this process (the program over its pipes: Desktop.Tests).</summary>
public class MLEnvironmentServerTests : BoardTestBase
{
    /// <summary>
    /// Null means the short parse declines the line. It checks spelling, not range: 999999 passes,
    /// while a seventh digit, a sign, a leading zero or extra spaces do not.
    /// </summary>
    [Theory]
    [InlineData("{\"cmd\":\"step\",\"action\":0}", 0)]
    [InlineData("{\"cmd\":\"step\",\"action\":454}", 454)]
    [InlineData("{\"cmd\":\"step\",\"action\":999999}", 999999)]
    [InlineData("{\"cmd\":\"step\",\"action\":}", null)]
    [InlineData("{\"cmd\":\"step\",\"action\":-1}", null)]
    [InlineData("{\"cmd\":\"step\",\"action\":1.5}", null)]
    [InlineData("{\"cmd\":\"step\",\"action\":012}", null)]
    [InlineData("{\"cmd\":\"step\",\"action\":1234567}", null)]
    [InlineData("{\"cmd\":\"step\",\"action\":12}x", null)]
    [InlineData("{\"cmd\":\"step\",\"action\":12,\"x\":1}", null)]
    [InlineData("{ \"cmd\": \"step\", \"action\": 12 }", null)]
    public void Only_the_plain_step_line_takes_the_short_way(string line, int? action) =>
        Assert.Equal(action, MLEnvironmentServer.StepAction(line));

    [Fact]
    public void A_step_reads_alike_however_it_is_spelt()
    {
        Assert.True(DesignData.Init("gde_data"));
        var server = new MLEnvironmentServer();
        var answers = new List<string>();
        foreach (var step in new[] { "{\"cmd\":\"step\",\"action\":{0}}", "{ \"action\": {0}, \"cmd\": \"step\" }" })
        {
            // Resetting to the same stage and seed lets both spellings play the same opening move.
            server.Handle("{\"cmd\":\"reset\",\"stage\":12,\"seed\":8,\"compact\":true}", out _);
            int action = server.Environment.HintAction();
            answers.Add(server.Handle(step.Replace("{0}", action.ToString()), out _));
            answers.Add(server.Handle(step.Replace("{0}", "100000"), out _)); // outside the commands
        }
        // Without these two checks, the equalities below could hold between identical errors.
        Assert.Contains("\"reward\":0.3", answers[0]);
        Assert.Contains("error", answers[1]);
        Assert.Equal(answers[0], answers[2]);
        Assert.Equal(answers[1], answers[3]);
    }
}
