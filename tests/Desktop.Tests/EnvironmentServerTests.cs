/*
 * Runs the built program as a child process and checks its protocol: the shape of observations and
 * masks, rewards, error answers, action layouts and the three forms of answer. xUnit makes a new
 * instance for each test, so the constructor gives each test its own server and Dispose ends it.
 * Requests and answers alternate: Ask sends one line and reads one JSON line back, while AskRaw
 * sends the same way but reads bytes through ReadAnswer, which turns a JSON line or a binary frame
 * into a JObject. A test must keep to one of the two, since the text reader behind Ask may buffer
 * bytes that AskRaw would then miss.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Desktop.Tests;

/// <summary>The environment server as a trainer meets it: the desktop program built with these tests (this project
/// references it, so the program run is the code under test) started with --env-server and spoken to over its pipes.</summary>
public sealed class EnvironmentServerTests : IDisposable
{
    private readonly Process _server;

    public EnvironmentServerTests()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brindlemoor.dll");
        Assert.True(File.Exists(dll), $"{dll} is not built");
        // The pipes can only be redirected with UseShellExecute off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--env-server");
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { }; // errors are not part of the protocol; keep the pipe drained
        _server.BeginErrorReadLine();
    }

    /// <summary>
    /// Sends one request and waits, with no time limit, for its one answer line. ReadLine gives
    /// null once the server has closed its output, so a server that died shows up here together
    /// with the request it died on.
    /// </summary>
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
        // A test that sent "close" finds the server already gone. The catch covers a server that
        // exits between the check and the Kill.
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
        Assert.Equal((9, 11), (width, height)); // the frame every stage stands in
        // Eight values a cell: 9 x 11 x 8 = 792 numbers.
        Assert.Equal(width * height * 8, obs.Length);
        // One-hot per cell of the board (stage 1's is 7 x 8), all 0 where the frame has no board cell.
        Assert.All(obs.Chunk(8), cell => Assert.InRange(cell.Sum(), 0, 1));
        // No cell sums to more than 1, so a total of 56 means that 56 cells of the frame, as many
        // as the board has, hold exactly one value each.
        Assert.Equal(7 * 8, obs.Sum());
        Assert.Equal(actions, first["action_mask"]!.Count());
        // The indexer gives a C# null only for a missing key (a JSON null would be a JValue), so
        // this asks that a reset answer has no "reward" at all.
        Assert.Null(first["reward"]);

        // A line that is not a request, or not a fitting one, gets an error answer and the server goes on.
        foreach (var bad in new[] { "not json", "[1,2]", "{\"cmd\":\"jump\"}", "{\"cmd\":\"step\"}", "{\"cmd\":\"step\",\"action\":1.5}", $"{{\"cmd\":\"step\",\"action\":{actions}}}", "{\"cmd\":\"reset\",\"stage\":\"one\"}" })
            Assert.NotNull(Ask(bad)["error"]);

        var random = new Random(3);
        // Play goes on from the reset's answer, so the loop also shows that the bad lines above
        // did not disturb the episode.
        JObject step = first;
        int refused = 0, taken = 0, steps = 0;
        while (true)
        {
            // The mask and the moves left come from the answer before this step; both must be read
            // before step is overwritten below.
            var mask = step["action_mask"]!.Select(v => (int)v).ToArray();
            int movesLeft = (int)step["info"]!["moves_left"]!;
            var allowed = Enumerable.Range(0, actions).Where(a => mask[a] == 1).ToArray();
            var masked = Enumerable.Range(0, actions).Where(a => mask[a] == 0).ToArray();
            // Steps 0, 3, 6 and so on send an action the mask forbids, the others one it allows.
            // Both kinds are therefore met early in the episode, and refusals fall between real
            // moves.
            bool tryRefused = steps % 3 == 0;
            int action = tryRefused ? masked[random.Next(masked.Length)] : allowed[random.Next(allowed.Length)];
            var before = step["observation"]!.ToString();
            step = Ask($"{{\"cmd\":\"step\",\"action\":{action}}}");
            steps++;
            // A masked action is still a valid request: it is answered with a penalty and
            // valid_move false, not with an error. Only an index outside the action range, such as
            // the one equal to action_count above, is an error.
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
            // Keeps a server that never ends the episode from looping the test forever.
            Assert.True(steps < 500, "the episode did not end");
        }
        // The episode must end by its own result, not by being cut off (truncated).
        Assert.True((bool)step["terminated"]!);
        string result = (string)step["info"]!["result"]!;
        Assert.Contains(result, new[] { "clear", "fail" });
        // The two results have different proofs: a failed stage has no moves left, a cleared one
        // has every goal counted down to 0.
        if (result == "fail") Assert.Equal(0, (int)step["info"]!["moves_left"]!);
        else Assert.All(((JObject)step["info"]!["goals"]!).Properties(), g => Assert.Equal(0, (int)g.Value));
        Assert.All(step["action_mask"]!, m => Assert.Equal(0, (int)m));
        Assert.True(refused > 0 && taken > 0);

        // With the episode ended, even a well-formed step is refused, but the server still answers
        // and then closes on request with exit code 0.
        Assert.Contains("over", (string)Ask("{\"cmd\":\"step\",\"action\":0}")["error"]!);
        Assert.True((bool)Ask("{\"cmd\":\"close\"}")["closed"]!);
        Assert.True(_server.WaitForExit(10_000));
        Assert.Equal(0, _server.ExitCode);
    }

    [Fact]
    public void Spaces_stay_those_of_the_frame_across_stages_and_a_refused_reset_leaves_the_episode_running()
    {
        static (int, int, int) Size(JObject a) => ((int)a["info"]!["width"]!, (int)a["info"]!["height"]!, (int)a["info"]!["action_count"]!);
        // Index of the first allowed action, or -1 if there is none. It needs a compact answer,
        // whose mask is a text with one digit for each action.
        static int Allowed(JObject a) => ((string)a["action_mask"]!).IndexOf('1');

        var first = Ask("{\"cmd\":\"reset\",\"stage\":1,\"seed\":5,\"compact\":true}");
        Assert.Equal((9, 11, 455), Size(first));
        Assert.Equal("frame", (string)first["info"]!["layout"]!);
        var layout = Ask("{\"cmd\":\"layout\"}");
        // Taps come after the swaps: 356 swaps and one tap for each of the 9 x 11 = 99 cells make
        // the 455 actions.
        Assert.Equal(356, (int)layout["tap_start"]!);
        var commands = layout["commands"]!.Select(c => c.Select(v => (int)v).ToArray()).ToArray();
        Assert.Equal(455, commands.Length);
        Assert.Equal(new[] { 8, 9, 8, 10 }, commands[177]); // the last swap down, which the board's own numbering lacks
        // A tap names its cell twice; the last one is on the frame's last cell, (8, 10).
        Assert.Equal(new[] { 8, 10, 8, 10 }, commands[454]);

        var step = Ask($"{{\"cmd\":\"step\",\"action\":{Allowed(first)}}}");
        var refused = Ask("{\"cmd\":\"reset\",\"stage\":99999,\"seed\":1}");
        Assert.Contains("99999", (string)refused["error"]!);
        Assert.False((bool)refused["episode_over"]!);
        // The action is chosen from the mask given before the refused reset, so its acceptance
        // shows that the old episode is still the running one.
        var after = Ask($"{{\"cmd\":\"step\",\"action\":{Allowed(step)}}}");
        Assert.Null(after["error"]);
        Assert.Equal(1, (int)after["info"]!["stage"]!);

        foreach (var stage in new[] { 106, 12 })
            Assert.Equal((9, 11, 455), Size(Ask($"{{\"cmd\":\"reset\",\"stage\":{stage},\"seed\":1,\"compact\":true}}")));
        // The board's own layout, for callers that were trained on it: its sizes follow the board.
        Assert.Equal((7, 8, 248), Size(Ask("{\"cmd\":\"reset\",\"stage\":1,\"seed\":1,\"compact\":true,\"layout\":\"board\"}")));
        // This stage's board fills the whole frame, so the size is the same in both layouts and
        // only the number of actions differs.
        Assert.Equal((9, 11, 451), Size(Ask("{\"cmd\":\"reset\",\"stage\":106,\"seed\":1,\"compact\":true,\"layout\":\"board\"}")));
        // "layout" describes the running episode's numbering, here the board's with 451 commands,
        // where the frame's had 455.
        Assert.Equal(451, Ask("{\"cmd\":\"layout\"}")["commands"]!.Count());
        Assert.NotNull(Ask("{\"cmd\":\"reset\",\"stage\":1,\"layout\":\"sideways\"}")["error"]);
    }

    [Fact]
    public void Compact_answers_carry_the_same_board_and_mask_as_one_hot_ones()
    {
        // One-hot observation and mask as number lists, against one digit a cell and a digit a command (8 for a
        // frame cell off the board, all 0 in the one-hot form).
        static (string Cells, string Mask) Full(JObject a) =>
            (string.Concat(a["observation"]!.Select(v => (int)v).Chunk(8).Select(c => (char)('0' + (c.Sum() == 0 ? 8 : Array.IndexOf(c, 1))))),
             string.Concat(a["action_mask"]!.Select(v => (int)v)));
        static (string Cells, string Mask) Compact(JObject a) => ((string)a["cells"]!, (string)a["action_mask"]!);

        var full = Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4}");
        // The same action is played in both episodes; with the same stage and seed their answers
        // can differ only in form.
        int action = Full(full).Mask.IndexOf('1');
        var fullStep = Ask($"{{\"cmd\":\"step\",\"action\":{action}}}");
        var compact = Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4,\"compact\":true}");
        Assert.Null(compact["observation"]);
        Assert.Equal(Full(full), Compact(compact));
        var compactStep = Ask($"{{\"cmd\":\"step\",\"action\":{action}}}");
        Assert.Equal(Full(fullStep), Compact(compactStep));
        // Compared as text, so the order of the keys has to match too.
        Assert.Equal(fullStep["info"]!.ToString(), compactStep["info"]!.ToString());
        Assert.NotNull(Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4,\"compact\":\"yes\"}")["error"]);
        // A reset without the field answers in full again.
        Assert.NotNull(Ask("{\"cmd\":\"reset\",\"stage\":12,\"seed\":4}")["observation"]);
    }

    // An answer read straight from the pipe: a JSON line, or a binary frame ('B', its payload's length, the
    // payload) turned into the JSON form of the compact answers.
    private static JObject ReadAnswer(Stream pipe)
    {
        // Reads exactly n bytes. A pipe may hand over fewer than asked for, so it loops until the
        // array is full; a read of 0 bytes means the pipe has closed.
        byte[] Read(int n)
        {
            var bytes = new byte[n];
            for (int at = 0; at < n;)
            {
                int got = pipe.Read(bytes, at, n - at);
                Assert.True(got > 0, "the answer ended early");
                at += got;
            }
            return bytes;
        }
        // The first byte tells the forms apart, since a JSON object line starts with '{'. It
        // already belongs to the line, so it is kept as the line's first byte.
        var first = Read(1)[0];
        if (first != (byte)'B')
        {
            var line = new List<byte> { first };
            // Goes byte by byte so that nothing after the newline is taken from the next answer.
            for (byte b; (b = Read(1)[0]) != (byte)'\n';) line.Add(b);
            return JObject.Parse(System.Text.Encoding.UTF8.GetString(line.ToArray()));
        }
        // The payload starts with fixed fields up to byte 52, the number of goals. From byte 53
        // come one byte for each cell, one for each command, then the goals. For a 9 x 11 frame
        // with 455 commands the mask starts at 53 + 99 = 152 and the goals at 152 + 455 = 607.
        var p = Read(BitConverter.ToInt32(Read(4)));
        int width = BitConverter.ToUInt16(p, 12), height = BitConverter.ToUInt16(p, 14), commands = BitConverter.ToUInt16(p, 16);
        int at = 53;
        var cells = string.Concat(p.Skip(at).Take(width * height).Select(v => (char)('0' + v)));
        at += width * height;
        var mask = string.Concat(p.Skip(at).Take(commands).Select(v => (char)('0' + v)));
        at += commands;
        var goals = new JObject();
        for (int g = 0; g < p[52]; g++)
        {
            // A goal is a length byte, a name of that many ASCII bytes and a 4-byte count, so an
            // entry takes 5 + n bytes.
            int n = p[at];
            goals[System.Text.Encoding.ASCII.GetString(p, at + 1, n)] = BitConverter.ToInt32(p, at + 1 + n);
            at += 5 + n;
        }
        // Each byte of the payload must be accounted for; a wrong length or offset shows here.
        Assert.Equal(p.Length, at);
        // Whole numbers read as the JSON text writes them ("0", not "0.0").
        static JValue Number(double d) => d == Math.Floor(d) && Math.Abs(d) < 1e15 ? new JValue((long)d) : new JValue(d);
        var answer = new JObject { ["cells"] = cells };
        // Byte 1 is 1 for a step's answer. Other answers get no reward or end flags, as in the
        // JSON form, where a reset has none.
        if (p[1] == 1)
        {
            answer["reward"] = Number(BitConverter.ToDouble(p, 36));
            answer["terminated"] = (p[2] & 1) != 0;
            answer["truncated"] = (p[2] & 2) != 0;
        }
        answer["action_mask"] = mask;
        // Byte 2 holds flags: 1 terminated, 2 truncated, 4 valid move, 8 board layout. The keys
        // and value types must match the JSON answers' info, because DeepEquals tells a whole
        // number from a decimal one.
        answer["info"] = new JObject
        {
            ["stage"] = BitConverter.ToInt32(p, 4), ["seed"] = BitConverter.ToInt32(p, 8),
            ["layout"] = (p[2] & 8) != 0 ? "board" : "frame", ["width"] = width, ["height"] = height, ["cell_values"] = 8,
            ["action_count"] = commands, ["valid_actions"] = BitConverter.ToUInt16(p, 18),
            ["decisions"] = BitConverter.ToInt32(p, 20), ["frames"] = BitConverter.ToInt32(p, 24),
            ["moves_left"] = BitConverter.ToInt32(p, 28), ["moves_used"] = BitConverter.ToInt32(p, 32),
            ["valid_move"] = (p[2] & 4) != 0, ["result"] = p[3] switch { 1 => "clear", 2 => "fail", _ => JValue.CreateNull() },
            ["episode_reward"] = Number(BitConverter.ToDouble(p, 44)), ["goals"] = goals,
        };
        Assert.Equal(1, p[0]); // version
        return answer;
    }

    /// <summary>
    /// Reads from the stream beneath the text reader, which would decode the binary frames as
    /// characters.
    /// </summary>
    private JObject AskRaw(string line)
    {
        _server.StandardInput.WriteLine(line);
        _server.StandardInput.Flush();
        return ReadAnswer(_server.StandardOutput.BaseStream);
    }

    [Fact]
    public void Binary_answers_carry_what_compact_ones_do_and_the_other_answers_stay_json_lines()
    {
        // The same episodes twice, in compact JSON lines and in binary frames, through a stage's end.
        var runs = new List<List<JObject>>();
        foreach (var form in new[] { "\"compact\":true", "\"binary\":true" })
        {
            var answers = new List<JObject>();
            // The same seed for both forms gives the same choices as long as the masks agree, so
            // the two lists can be compared answer by answer.
            var rng = new Random(3);
            var a = AskRaw($"{{\"cmd\":\"reset\",\"stage\":1,\"seed\":9,{form}}}");
            answers.Add(a);
            int seed = 9;
            for (int k = 0; k < 60; k++)
            {
                string mask = (string)a["action_mask"]!;
                // On steps 0, 6, 12 and so on the comparison flips and the list holds the
                // forbidden actions instead, so refused moves are compared as well. If the list is
                // empty, action 0 is sent.
                var allowed = Enumerable.Range(0, mask.Length).Where(i => (mask[i] == '1') == (k % 6 != 0)).ToArray();
                a = AskRaw($"{{\"cmd\":\"step\",\"action\":{(allowed.Length > 0 ? allowed[rng.Next(allowed.Length)] : 0)}}}");
                answers.Add(a);
                if ((bool)a["terminated"]! || (bool)a["truncated"]!)
                {
                    answers.Add(AskRaw("{\"cmd\":\"hint\"}")); // refused after the end: a JSON error line
                    // The new reset's answer becomes the current one, so the next step picks from
                    // the new episode's mask. Each restart takes the next seed: 10, 11 and so on.
                    answers.Add(a = AskRaw($"{{\"cmd\":\"reset\",\"stage\":1,\"seed\":{++seed},{form}}}"));
                }
            }
            answers.Add(AskRaw("{\"cmd\":\"layout\"}"));
            // Actions run from 0 to 454, so 455 gets an error answer.
            answers.Add(AskRaw("{\"cmd\":\"step\",\"action\":455}"));
            runs.Add(answers);
        }
        // Makes sure that an episode really ended within the 60 steps; without that, the end flags
        // and results would go uncompared.
        Assert.Contains(runs[0], a => a["info"]?["result"]?.Type == JTokenType.String);
        Assert.Equal(runs[0].Count, runs[1].Count);
        for (int i = 0; i < runs[0].Count; i++)
            Assert.True(JToken.DeepEquals(runs[0][i], runs[1][i]), $"answer {i}: {runs[0][i]} against {runs[1][i]}");
        Assert.NotNull(AskRaw("{\"cmd\":\"reset\",\"stage\":1,\"binary\":1}")["error"]);
    }
}
