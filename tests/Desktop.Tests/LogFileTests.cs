/*
 * Checks that logging to a device which refuses each write throws neither while lines are logged
 * nor on closing; where /dev/full does not exist the test passes without checking anything.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Desktop.Tests;

public class LogFileTests
{
    [Fact]
    public void Log_on_a_full_disk_takes_lines_and_closes_without_throwing()
    {
        // Every write to /dev/full fails as a full disk does.
        if (!File.Exists("/dev/full")) return;
        // The setting is static, so the finally block restores it for other tests.
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            var file = LogFile.Open("/dev/full");
            for (int i = 0; i < 100; i++) Log.Info(new string('x', 200));
            file.Dispose();
        }
        finally { Log.ConsoleEnabled = console; }
    }
}
