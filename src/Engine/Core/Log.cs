using System.Runtime.CompilerServices;

namespace Brindlemoor.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The debug log. Sinks receive every entry at or above <see cref="MinLevel"/>.</summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> _sinks = new();
    private static readonly object _lock = new();

    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes to standard error unless turned off (tests turn it off to keep output short).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void AddSink(Action<LogEntry> sink) { lock (_lock) _sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (_lock) _sinks.Remove(sink); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    /// <summary>A formatted debug line: the text is only put together when debug entries are written.</summary>
    public static void Debug(ref DebugMessage message)
    {
        if (message.Enabled) Write(LogLevel.Debug, message.ToStringAndClear());
    }
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        var entry = new LogEntry(level, message);
        Action<LogEntry>[] sinks;
        lock (_lock) sinks = _sinks.ToArray();
        if (ConsoleEnabled) Console.Error.WriteLine($"[{level}] {message}");
        foreach (var s in sinks) s(entry);
    }

    /// <summary>The text of a formatted <see cref="Debug(ref DebugMessage)"/> line, left unformatted (and its values
    /// unread) while debug entries are not written.</summary>
    [InterpolatedStringHandler]
    public ref struct DebugMessage
    {
        private DefaultInterpolatedStringHandler _text;
        internal readonly bool Enabled;

        public DebugMessage(int literalLength, int formattedCount, out bool enabled)
        {
            enabled = Enabled = LogLevel.Debug >= MinLevel;
            _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string value) => _text.AppendLiteral(value);
        public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
        public void AppendFormatted(string? value) => _text.AppendFormatted(value);
        internal string ToStringAndClear() => _text.ToStringAndClear();
    }

    /// <summary>Collects entries until disposed; handy in tests.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogEntry> _sink;

    internal LogCapture()
    {
        _sink = e => { lock (_entries) _entries.Add(e); };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(_sink);
}
