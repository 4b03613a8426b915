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
    public static void Debug(ref Message<DebugLevel> message)
    {
        if (message.Enabled) Write(LogLevel.Debug, message.ToStringAndClear());
    }
    public static void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>A formatted line: the text is only put together when someone reads info entries.</summary>
    public static void Info(ref Message<InfoLevel> message)
    {
        if (message.Enabled) Write(LogLevel.Info, message.ToStringAndClear());
    }
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An entry of <paramref name="level"/> would reach someone: it is at or above <see cref="MinLevel"/>
    /// and standard error or a sink takes it.</summary>
    public static bool IsWritten(LogLevel level) => level >= MinLevel && (ConsoleEnabled || _sinks.Count > 0);

    public static void Write(LogLevel level, string message)
    {
        if (!IsWritten(level)) return;
        var entry = new LogEntry(level, message);
        Action<LogEntry>[] sinks;
        lock (_lock) sinks = _sinks.ToArray();
        if (ConsoleEnabled) Console.Error.WriteLine($"[{level}] {message}");
        foreach (var s in sinks) s(entry);
    }

    /// <summary>The level a <see cref="Message{TLevel}"/> is written at.</summary>
    public interface ILevel { static abstract LogLevel Level { get; } }
    public readonly struct DebugLevel : ILevel { public static LogLevel Level => LogLevel.Debug; }
    public readonly struct InfoLevel : ILevel { public static LogLevel Level => LogLevel.Info; }

    /// <summary>The text of a formatted line, left unformatted (and its values unread) while no one would read
    /// entries of its level.</summary>
    [InterpolatedStringHandler]
    public ref struct Message<TLevel> where TLevel : ILevel
    {
        private DefaultInterpolatedStringHandler _text;
        internal readonly bool Enabled;

        public Message(int literalLength, int formattedCount, out bool enabled)
        {
            enabled = Enabled = IsWritten(TLevel.Level);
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
