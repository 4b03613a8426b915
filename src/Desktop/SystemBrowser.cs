using System.Diagnostics;
using Brindlemoor.Engine;

namespace Brindlemoor.Desktop;

/// <summary>Hands a link to the desktop's own browser or mail program through xdg-open.</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        try
        {
            // The address goes as one argument, never through a shell.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            Log.Info("[Link] Handed to the system browser");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"[Link] The system browser could not be started: {e.Message}");
        }
    }
}
