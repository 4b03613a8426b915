/*
 * Counts how often a value inside an interpolated log line is evaluated, to check that Log builds
 * the text when the minimum level admits it and a capture is open, and skips the work otherwise.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

public class LogTests : EngineTestBase
{
    [Theory]
    [InlineData("info", LogLevel.Info, true, true)]
    [InlineData("info", LogLevel.Info, false, false)] // no one reads it: no text made
    [InlineData("info", LogLevel.Warning, true, false)]
    [InlineData("debug", LogLevel.Debug, true, true)]
    [InlineData("debug", LogLevel.Debug, false, false)]
    [InlineData("debug", LogLevel.Info, true, false)]
    public void A_formatted_line_is_put_together_only_when_someone_reads_its_level(string level, LogLevel min, bool listening, bool written)
    {
        var old = Log.MinLevel;
        Log.MinLevel = min;
        int formatted = 0;
        // Evaluating the hole in the interpolated string bumps the counter, so a skipped line
        // leaves it at 0.
        string Value() { formatted++; return "v"; }
        var capture = listening ? Log.Capture() : null;
        try
        {
            if (level == "info") Log.Info($"line {Value()}");
            else Log.Debug($"line {Value()}");
            Assert.Equal(written ? 1 : 0, formatted);
            if (capture != null) Assert.Equal(written ? new[] { "line v" } : Array.Empty<string>(), capture.Entries.Select(e => e.Message));
        }
        finally
        {
            // MinLevel is static, so it is put back even when an assertion throws.
            capture?.Dispose();
            Log.MinLevel = old;
        }
    }
}
