using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>The environment server as a trainer meets it: the desktop program started with --env-server, spoken to over its pipes.</summary>
public sealed class MLEnvironmentServerTests : IDisposable
{
    private readonly Process _server;

    public MLEnvironmentServerTests()
    {
        var dll = DesktopProgram();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--env-server");
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { }; // errors are not part of the protocol; keep the pipe drained
        _server.BeginErrorReadLine();
    }

    /// <summary>The built desktop program of the same configuration as these tests (the solution build makes both).</summary>
    private static string DesktopProgram()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brindlemoor.sln"))) dir = dir.Parent;
        Assert.True(dir != null, "the repository root was not found");
        var dll = Path.Combine(dir!.FullName, "src", "Desktop", "bin", config, "net10.0", "Brindlemoor.dll");
        Assert.True(File.Exists(dll), $"{dll} is not built");
        return dll;
    }

    private JObject Ask(string line)
    {
        _server.StandardInput.WriteLine(line);
        _server.StandardInput.Flush();
        var answer = _server.StandardOutput.ReadLine();
        Assert.True(answer != null, $"no answer to {line}");
        return JObject.Parse(answer!);
    }

    public void Dispose()
    {
        if (!_server.HasExited) { try { _server.Kill(); } catch (InvalidOperationException) { } }
        _server.Dispose();
    }

    [Fact]
    public void Trainer_plays_an_episode_over_the_protocol_with_masked_and_refused_actions()
    {
        var first = Ask("{\"cmd\":\"reset\",\"stage\":1,\"seed\":3}");
        var info = (JObject)first["info"]!;
        int width = (int)info["width"]!, height = (int)info["height"]!, actions = (int)info["action_count"]!;
        var obs = first["observation"]!.Select(v => (int)v).ToArray();
        Assert.Equal(width * height * 8, obs.Length);
        Assert.All(obs.Chunk(8), cell => Assert.Equal(1, cell.Sum())); // one-hot per cell
        Assert.Equal(actions, first["action_mask"]!.Count());
        Assert.Null(first["reward"]);

        // A line that is not a request, or not a fitting one, gets an error answer and the server goes on.
        foreach (var bad in new[] { "not json", "[1,2]", "{\"cmd\":\"jump\"}", "{\"cmd\":\"step\"}", "{\"cmd\":\"step\",\"action\":1.5}", $"{{\"cmd\":\"step\",\"action\":{actions}}}", "{\"cmd\":\"reset\",\"stage\":\"one\"}" })
            Assert.NotNull(Ask(bad)["error"]);

        var random = new Random(3);
        JObject step = first;
        int refused = 0, taken = 0, steps = 0;
        while (true)
        {
            var mask = step["action_mask"]!.Select(v => (int)v).ToArray();
            int movesLeft = (int)step["info"]!["moves_left"]!;
            var allowed = Enumerable.Range(0, actions).Where(a => mask[a] == 1).ToArray();
            var masked = Enumerable.Range(0, actions).Where(a => mask[a] == 0).ToArray();
            bool tryRefused = steps % 3 == 0;
            int action = tryRefused ? masked[random.Next(masked.Length)] : allowed[random.Next(allowed.Length)];
            var before = step["observation"]!.ToString();
            step = Ask($"{{\"cmd\":\"step\",\"action\":{action}}}");
            steps++;
            Assert.Null(step["error"]);
            if (tryRefused)
            {
                refused++;
                Assert.Equal(-0.2, (double)step["reward"]!, 6);           // the agent's reward for an invalid move
                Assert.False((bool)step["info"]!["valid_move"]!);
                Assert.Equal(movesLeft, (int)step["info"]!["moves_left"]!);
                Assert.Equal(before, step["observation"]!.ToString());   // the board is unchanged
            }
            else
            {
                taken++;
                Assert.Equal(0.3, (double)step["reward"]!, 6);
                Assert.True((bool)step["info"]!["valid_move"]!);
            }
            if ((bool)step["terminated"]! || (bool)step["truncated"]!) break;
            Assert.True(steps < 500, "the episode did not end");
        }
        Assert.True((bool)step["terminated"]!);
        string result = (string)step["info"]!["result"]!;
        Assert.Contains(result, new[] { "clear", "fail" });
        if (result == "fail") Assert.Equal(0, (int)step["info"]!["moves_left"]!);
        else Assert.All(((JObject)step["info"]!["goals"]!).Properties(), g => Assert.Equal(0, (int)g.Value));
        Assert.All(step["action_mask"]!, m => Assert.Equal(0, (int)m));
        Assert.True(refused > 0 && taken > 0);

        Assert.Contains("over", (string)Ask("{\"cmd\":\"step\",\"action\":0}")["error"]!);
        Assert.True((bool)Ask("{\"cmd\":\"close\"}")["closed"]!);
        Assert.True(_server.WaitForExit(10_000));
        Assert.Equal(0, _server.ExitCode);
    }

    [Fact]
    public void Compact_answers_carry_the_same_board_and_mask_as_one_hot_ones()
    {
        // One-hot observation and mask as number lists, against one digit a cell and a digit a command.
        static (string Cells, string Mask) Full(JObject a) =>
            (string.Concat(a["observation"]!.Select(v => (int)v).Chunk(8).Select(c => (char)('0' + Array.IndexOf(c, 1)))),
             string.Concat(a["action_mask"]!.Select(v => (int)v)));
        static (string Cells, string Mask) Compact(JObject a) => ((string)a["cells"]!, (string)a["action_mask"]!);

        var full = Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4}");
        int action = Full(full).Mask.IndexOf('1');
        var fullStep = Ask($"{{\"cmd\":\"step\",\"action\":{action}}}");
        var compact = Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4,\"compact\":true}");
        Assert.Null(compact["observation"]);
        Assert.Equal(Full(full), Compact(compact));
        var compactStep = Ask($"{{\"cmd\":\"step\",\"action\":{action}}}");
        Assert.Equal(Full(fullStep), Compact(compactStep));
        Assert.Equal(fullStep["info"]!.ToString(), compactStep["info"]!.ToString());
        Assert.NotNull(Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4,\"compact\":\"yes\"}")["error"]);
        // A reset without the field answers in full again.
        Assert.NotNull(Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4}")["observation"]);
    }
}
