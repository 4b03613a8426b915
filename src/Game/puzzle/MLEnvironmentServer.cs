using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Brindlemoor.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor;

/// <summary>
/// The environment server: one <see cref="MLEnvironment"/> driven over JSON lines, one request and one answer a
/// line (the protocol is described in tools/brindlemoor_env/PROTOCOL.md); after a reset that asks for binary
/// answers, the board's answers are length-prefixed binary frames instead. A malformed or refused request is
/// answered with <c>{"error": "..."}</c> and the server goes on; <c>{"cmd":"close"}</c> or the end of the input
/// ends it.
/// </summary>
public sealed class MLEnvironmentServer
{
    /// <summary>Longest request line read; anything longer is refused without being kept.</summary>
    public const int MaxLineLength = 4096;

    private readonly MLEnvironment _env;
    private readonly StringBuilder _out = new(8192);
    private readonly StringBuilder _line = new(256);
    // Answers give the board as one digit a cell and the mask as one digit a command (asked for at a reset).
    private bool _compact;
    // The board's answers are binary frames (asked for at a reset); the others stay JSON lines.
    private bool _binary;
    private byte[] _frame = new byte[2048];
    private int _frameLength;
    private byte[] _text = new byte[8192];

    /// <summary>What <see cref="Handle"/> returns when its answer is the binary frame in <see cref="BinaryAnswer"/>.</summary>
    public static readonly string BinaryMarker = new('\0', 1);

    /// <summary>The last binary frame: the byte 'B', the payload's length (4 bytes, little-endian), the payload.</summary>
    public ReadOnlySpan<byte> BinaryAnswer => _frame.AsSpan(0, _frameLength);

    public MLEnvironmentServer(MLEnvironmentOptions? options = null) { _env = new MLEnvironment(options); }

    public MLEnvironment Environment => _env;

    /// <summary>Answers requests until close or the end of the input; returns the process exit code. Each answer
    /// is written out and flushed before the next request is read.</summary>
    public int Run(TextReader input, Stream output)
    {
        while (true)
        {
            var line = ReadLine(input, out bool tooLong);
            if (line == null) return 0;
            bool close = false;
            string answer = tooLong ? Error($"request longer than {MaxLineLength} characters") : Handle(line, out close);
            if (ReferenceEquals(answer, BinaryMarker)) output.Write(_frame, 0, _frameLength);
            else
            {
                int most = Encoding.UTF8.GetMaxByteCount(answer.Length) + 1;
                if (_text.Length < most) _text = new byte[Math.Max(most, _text.Length * 2)];
                int n = Encoding.UTF8.GetBytes(answer, _text);
                _text[n++] = (byte)'\n';
                output.Write(_text, 0, n);
            }
            output.Flush();
            if (close) return 0;
        }
    }

    private const string StepPrefix = "{\"cmd\":\"step\",\"action\":";

    /// <summary>One request line to its answer (without the line end), or <see cref="BinaryMarker"/> when the answer
    /// is the binary frame in <see cref="BinaryAnswer"/>.</summary>
    public string Handle(string line, out bool close)
    {
        close = false;
        // The request a trainer sends most, as the Python package writes it, is read without the JSON parser; any
        // other spelling of it takes the general way below.
        if (StepAction(line) is int fast) return Step(fast);
        JObject request;
        try
        {
            request = JToken.Parse(line) is JObject o ? o : throw new JsonReaderException("a request is a JSON object");
        }
        catch (JsonException e)
        {
            return Error($"malformed request: {e.Message}");
        }
        string? cmd = request["cmd"]?.Type == JTokenType.String ? (string?)request["cmd"] : null;
        try
        {
            switch (cmd)
            {
                case "reset":
                    int stage = Int(request, "stage", 1);
                    int seed = Int(request, "seed", 1);
                    if (stage <= 0) return Error("stage must be a stage number above zero");
                    if (request["max_decisions"] != null) _env.Options.MaxDecisions = Math.Max(0, Int(request, "max_decisions", 0));
                    bool compact = Switch(request, "compact");
                    bool binary = Switch(request, "binary");
                    var boardType = request["layout"] switch
                    {
                        null => MLAgent.MLAgentBoardType.Universal,
                        JValue { Type: JTokenType.String } l when (string?)l == "frame" => MLAgent.MLAgentBoardType.Universal,
                        JValue { Type: JTokenType.String } l when (string?)l == "board" => MLAgent.MLAgentBoardType.StageSpecific,
                        _ => throw new FormatException("layout must be \"frame\" or \"board\""),
                    };
                    var previous = _env.Options.BoardType;
                    try
                    {
                        _env.Options.BoardType = boardType;
                        _env.Reset(stage, seed);
                    }
                    catch (ArgumentException e)
                    {
                        if (!_env.IsOver) _env.Options.BoardType = previous;
                        // Whether the episode that was running goes on: a trainer must not step a board that is gone.
                        return "{\"error\":" + JsonConvert.ToString(e.Message) + ",\"episode_over\":" + (_env.IsOver ? "true" : "false") + "}";
                    }
                    _compact = compact;
                    _binary = binary;
                    return Answer(includeStep: false);
                case "layout":
                    if (_env.Board == null) return Error("no episode: reset first");
                    return LayoutAnswer();
                case "step":
                    if (request["action"] is not JValue { Type: JTokenType.Integer }) return Error("step needs a whole-number action");
                    long action = (long)request["action"]!;
                    return Step(action);
                case "hint":
                    if (_env.IsOver) return Error("no episode running: reset first");
                    return "{\"action\":" + _env.HintAction().ToString(CultureInfo.InvariantCulture) + "}";
                case "close":
                    close = true;
                    return "{\"closed\":true}";
                case null:
                    return Error("a request needs \"cmd\": reset, step, hint, layout or close");
                default:
                    return Error($"unknown cmd '{cmd}' (reset, step, hint, layout or close)");
            }
        }
        catch (FormatException e) { return Error(e.Message); }
        catch (OverflowException e) { return Error(e.Message); }
        catch (ArgumentException e) { return Error(e.Message); }
        catch (InvalidOperationException e) { return Error(e.Message); }
    }

    private string Step(long action)
    {
        if (_env.IsOver) return Error(_env.Board == null ? "no episode: reset first" : "the episode is over: reset first");
        if (action < 0 || action >= _env.ActionCount) return Error($"action {action} lies outside 0..{_env.ActionCount - 1}");
        _env.Step((int)action);
        return Answer(includeStep: true);
    }

    /// <summary>The action of a line that is exactly <c>{"cmd":"step","action":N}</c> with N a few plain digits; else null.</summary>
    internal static int? StepAction(string line)
    {
        if (!line.StartsWith(StepPrefix, StringComparison.Ordinal) || line.Length < StepPrefix.Length + 2 || line[^1] != '}') return null;
        int digits = line.Length - StepPrefix.Length - 1;
        if (digits > 6 || (digits > 1 && line[StepPrefix.Length] == '0')) return null;
        int n = 0;
        for (int i = StepPrefix.Length; i < line.Length - 1; i++)
        {
            char ch = line[i];
            if (ch < '0' || ch > '9') return null;
            n = n * 10 + (ch - '0');
        }
        return n;
    }

    private static bool Switch(JObject o, string key) => o[key] switch
    {
        null => false,
        JValue { Type: JTokenType.Boolean } b => (bool)b!,
        _ => throw new FormatException($"{key} must be true or false"),
    };

    private static int Int(JObject o, string key, int fallback)
    {
        var t = o[key];
        if (t == null) return fallback;
        if (t is JValue { Type: JTokenType.Integer } v && (long)v >= int.MinValue && (long)v <= int.MaxValue) return (int)(long)v;
        throw new FormatException($"{key} must be a whole number");
    }

    private static string Error(string message) => "{\"error\":" + JsonConvert.ToString(message) + "}";

    private string Answer(bool includeStep)
    {
        if (_binary)
        {
            WriteFrame(includeStep);
            return BinaryMarker;
        }
        var s = _env.Last;
        var o = _out;
        o.Clear();
        if (_compact)
        {
            o.Append("{\"cells\":\"");
            foreach (int v in s.Cells) o.Append((char)('0' + v));
            o.Append('"');
        }
        else
        {
            o.Append("{\"observation\":[");
            for (int i = 0; i < s.Cells.Length; i++)
                for (int v = 0; v < MLEnvironment.CellValues; v++)
                {
                    if (i > 0 || v > 0) o.Append(',');
                    o.Append(s.Cells[i] == v ? '1' : '0');
                }
            o.Append(']');
        }
        if (includeStep)
        {
            o.Append(",\"reward\":").Append(Number(s.Reward));
            o.Append(",\"terminated\":").Append(s.Terminated ? "true" : "false");
            o.Append(",\"truncated\":").Append(s.Truncated ? "true" : "false");
        }
        if (_compact)
        {
            o.Append(",\"action_mask\":\"");
            foreach (bool m in s.ActionMask) o.Append(m ? '1' : '0');
            o.Append("\",\"info\":{");
        }
        else
        {
            o.Append(",\"action_mask\":[");
            for (int i = 0; i < s.ActionMask.Length; i++)
            {
                if (i > 0) o.Append(',');
                o.Append(s.ActionMask[i] ? '1' : '0');
            }
            o.Append("],\"info\":{");
        }
        var (movesLeft, movesUsed, goals) = _env.BoardInfo();
        var c = CultureInfo.InvariantCulture;
        // StringBuilder's interpolation handler writes the numbers in place (no strings made for them).
        o.Append(c, $"\"stage\":{_env.Stage},\"seed\":{_env.Seed},\"layout\":\"{LayoutName(_env.BoardType)}\",\"width\":{_env.Width},\"height\":{_env.Height},");
        o.Append(c, $"\"cell_values\":{MLEnvironment.CellValues},\"action_count\":{_env.ActionCount},\"valid_actions\":{s.ValidActions},");
        o.Append(c, $"\"decisions\":{s.Decisions},\"frames\":{s.Frames},\"moves_left\":{movesLeft},\"moves_used\":{movesUsed},");
        o.Append("\"valid_move\":").Append(s.ValidMove ? "true" : "false");
        o.Append(",\"result\":").Append(s.Result == null ? "null" : JsonConvert.ToString(s.Result));
        o.Append(",\"episode_reward\":").Append(Number(s.EpisodeReward));
        o.Append(",\"goals\":{");
        for (int i = 0; i < goals.Count; i++)
        {
            if (i > 0) o.Append(',');
            o.Append('"').Append(goals[i].Goal).Append("\":").Append(goals[i].Remaining); // goal names are plain words
        }
        o.Append("}}}");
        return o.ToString();
    }

    /// <summary>Size of the binary payload's fixed head: version, kind, flags, result (a byte each), stage, seed
    /// (int32), width, height, action count, valid actions (uint16), decisions, frames, moves left, moves used (int32),
    /// reward, episode reward (float64), goal count (byte).</summary>
    public const int BinaryHeadSize = 4 + 8 + 8 + 16 + 16 + 1;

    /// <summary>The board's answer as a binary frame (the layout: tools/brindlemoor_env/PROTOCOL.md).</summary>
    private void WriteFrame(bool includeStep)
    {
        var s = _env.Last;
        var (movesLeft, movesUsed, goals) = _env.BoardInfo();
        int goalCount = Math.Min(goals.Count, byte.MaxValue);
        int size = 5 + BinaryHeadSize + s.Cells.Length + s.ActionMask.Length;
        for (int i = 0; i < goalCount; i++) size += 1 + Math.Min(goals[i].Goal.Length, byte.MaxValue) + 4;
        if (_frame.Length < size) _frame = new byte[Math.Max(size, _frame.Length * 2)];
        var f = _frame.AsSpan(0, size);
        f[0] = (byte)'B';
        BinaryPrimitives.WriteInt32LittleEndian(f[1..], size - 5);
        f[5] = 1; // version
        f[6] = (byte)(includeStep ? 1 : 0);
        f[7] = (byte)((s.Terminated ? 1 : 0) | (s.Truncated ? 2 : 0) | (s.ValidMove ? 4 : 0) |
                      (_env.BoardType == MLAgent.MLAgentBoardType.Universal ? 0 : 8));
        f[8] = s.Result switch { "clear" => 1, "fail" => 2, _ => 0 };
        BinaryPrimitives.WriteInt32LittleEndian(f[9..], _env.Stage);
        BinaryPrimitives.WriteInt32LittleEndian(f[13..], _env.Seed);
        BinaryPrimitives.WriteUInt16LittleEndian(f[17..], (ushort)_env.Width);
        BinaryPrimitives.WriteUInt16LittleEndian(f[19..], (ushort)_env.Height);
        BinaryPrimitives.WriteUInt16LittleEndian(f[21..], (ushort)_env.ActionCount);
        BinaryPrimitives.WriteUInt16LittleEndian(f[23..], (ushort)s.ValidActions);
        BinaryPrimitives.WriteInt32LittleEndian(f[25..], s.Decisions);
        BinaryPrimitives.WriteInt32LittleEndian(f[29..], s.Frames);
        BinaryPrimitives.WriteInt32LittleEndian(f[33..], movesLeft);
        BinaryPrimitives.WriteInt32LittleEndian(f[37..], movesUsed);
        // Rounded as the JSON answers write them, so both forms give a reader the same numbers.
        BinaryPrimitives.WriteDoubleLittleEndian(f[41..], Math.Round((double)s.Reward, 6));
        BinaryPrimitives.WriteDoubleLittleEndian(f[49..], Math.Round((double)s.EpisodeReward, 6));
        f[57] = (byte)goalCount;
        int at = 5 + BinaryHeadSize;
        foreach (int v in s.Cells) f[at++] = (byte)v;
        foreach (bool m in s.ActionMask) f[at++] = m ? (byte)1 : (byte)0;
        for (int i = 0; i < goalCount; i++)
        {
            var name = goals[i].Goal; // goal names are plain words
            int n = Math.Min(name.Length, byte.MaxValue);
            f[at++] = (byte)n;
            for (int k = 0; k < n; k++) f[at++] = (byte)name[k];
            BinaryPrimitives.WriteInt32LittleEndian(f[at..], goals[i].Remaining);
            at += 4;
        }
        _frameLength = size;
    }

    /// <summary>The command numbering of the episode's layout: the cells each command names (column and row from the
    /// layout's top-left cell; a tap names one cell twice).</summary>
    private string LayoutAnswer()
    {
        var layout = _env.Layout;
        var o = _out;
        o.Clear();
        var c = CultureInfo.InvariantCulture;
        o.Append(c, $"{{\"layout\":\"{LayoutName(_env.BoardType)}\",\"width\":{layout.Width},\"height\":{layout.Height},");
        o.Append(c, $"\"cell_values\":{MLEnvironment.CellValues},\"action_count\":{layout.CommandCount},\"tap_start\":{layout.TapStart},\"commands\":[");
        for (int i = 0; i < layout.CommandCount; i++)
        {
            layout.Decode(i, out var a, out var b);
            if (i > 0) o.Append(',');
            o.Append(c, $"[{a.x},{a.y},{b.x},{b.y}]");
        }
        o.Append("]}");
        return o.ToString();
    }

    private static string LayoutName(MLAgent.MLAgentBoardType type) => type == MLAgent.MLAgentBoardType.Universal ? "frame" : "board";

    // Rewards are sums of tenths: six decimals keep them exact as text without float noise.
    private static string Number(float v) => Math.Round((double)v, 6).ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>A line of at most <see cref="MaxLineLength"/> characters; a longer one is read to its end and dropped.</summary>
    private string? ReadLine(TextReader input, out bool tooLong)
    {
        tooLong = false;
        var sb = _line;
        sb.Clear();
        while (true)
        {
            int ch = input.Read();
            if (ch < 0) return sb.Length > 0 || tooLong ? sb.ToString() : null;
            if (ch == '\n') return sb.ToString().TrimEnd('\r');
            if (sb.Length >= MaxLineLength) { tooLong = true; continue; }
            sb.Append((char)ch);
        }
    }
}
