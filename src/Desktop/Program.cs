/*
 * Main parses the command line and picks one way to run: PNG check, environment server, screen
 * sheet, contact sheet, training, headless loop or window. The first two branch off before the
 * data folder and log file are set up; the others share that setup, GameBoot.Initialize and the
 * developer switches. Each branch supplies the process exit code. LogFile listens on Log until
 * Main is left, so what the shared part logs also lands in brindlemoor.log.
 */
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;

namespace Brindlemoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = Options.Parse(args);
        // After a parse error the options still hold their defaults, because Parse skips the
        // binders, so nothing may be read from them before this return.
        if (o.ExitsEarly) return o.Invoke();
        if (o.CheckPng != null) return CheckPng(o.CheckPng, o.MinColors);
        if (o.EnvServer) return RunEnvServer(o);

        var dataDir = Path.GetFullPath(o.DataDir ?? Options.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use data folder '{dataDir}': {e.Message}");
            return 1;
        }
        Device.PersistentDataPath = dataDir;
        // Declared outside the try block, so the file is still open when the catch below logs a
        // fatal error.
        using var logFile = LogFile.Open(Path.Combine(dataDir, "brindlemoor.log"));
        Log.Info($"[Desktop] {GameInfo.Title} starting, data folder {dataDir}");
        SystemFacts.Apply(o.Language);
        Engine.Localization.LocalizationManager.CanDraw = Fonts.CanDraw;
        if (!Fonts.HasHangul) Log.Warning("[Desktop] No font with Hangul (install fonts-nanum); Korean is not offered");

        try
        {
            GameBoot.Initialize();
            GameBoot.DevStage = o.Stage;
            DevStageView.Tutorial = o.Tutorial;
            GameBoot.DevAutoPlay = o.AutoPlay;
            GameBoot.DevEnterLobby = o.EnterLobby;
            DevLobbyEntry.TakeDailyGift = o.LobbyMap;
            GuiDebugPanel.DeveloperMode = o.Debug;
            DevEventGameEntry.EventGame = o.Event;
            // The option wins over the environment variable, and a blank option value means
            // offline even when the variable is set.
            if (!UseServer(o.Server ?? Environment.GetEnvironmentVariable("BRINDLEMOOR_SERVER"))) return 2;
            Device.UrlOpener = SystemBrowser.Open;
            ScreenSheet.ApplyScreenSettings(Environment.GetEnvironmentVariable(ScreenSheet.ScreenVariable));
            // The order decides when several modes are given: screens, contact sheet, training,
            // then headless or window. Training therefore needs no --headless.
            if (o.Screens != null) return ScreenSheet.Write(o.Screens, o.Language);
            if (o.ContactSheet != null) return ContactSheet.Write(o.ContactSheet);
            if (o.Train > 0) return RunTraining(o);
            return o.Headless ? RunHeadless(o) : new WindowHost(o).Run();
        }
        catch (Exception e)
        {
            Log.Error($"[Desktop] Fatal: {e}");
            return 1;
        }
    }

    /// <summary>Points the online services at the server when one is named; false when the address is unusable.</summary>
    private static bool UseServer(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) { Log.Info("[Desktop] No server: playing offline"); return true; }
        var server = OnlineServices.UseServer(address.Trim());
        if (server == null)
        {
            Console.Error.WriteLine($"--server needs an https address, or http on this machine (such as http://127.0.0.1:5080), not '{address}'");
            return false;
        }
        Log.Info($"[Desktop] Online with the server at {server}");
        return true;
    }

    /// <summary>
    /// Without --frames the count is -1, which becomes int.MaxValue, so the loop runs until
    /// something requests a quit. With --frames 0 only the closing step below is run.
    /// </summary>
    private static int RunHeadless(Options o)
    {
        if (o.Screenshot != null) Log.Warning("[Desktop] --screenshot needs a window; ignored in headless mode");
        Screen.SetSize(540, 960, 160);
        SceneManager.LoadScene(GameBoot.FirstScene);
        int frames = o.Frames < 0 ? int.MaxValue : o.Frames;
        for (int i = 0; i < frames && !Device.QuitRequested; i++)
        {
            GameLoop.StepFixed();
            RenderCollector.Collect();
        }
        // Reaching the frame limit is turned into a quit request, and one more step then runs with
        // that request set.
        if (!Device.QuitRequested) Device.Quit();
        GameLoop.StepFixed();
        Log.Info($"[Desktop] Headless run ended after {Time.FrameCount} frames");
        return 0;
    }

    /// <summary>
    /// One environment on standard input and output. Standard output carries only answers, so the log goes
    /// nowhere but errors to standard error. Nothing is saved: an episode spends no hearts and writes no progress.
    /// </summary>
    private static int RunEnvServer(Options o)
    {
        Log.ConsoleEnabled = false;
        Log.AddSink(e => { if (e.Level >= LogLevel.Error) Console.Error.WriteLine(e.Message); });
        MLEnvironment.PreferThroughput();
        GameBoot.Initialize();
        Screen.SetSize(540, 960, 160);
        var stdin = new StreamReader(Console.OpenStandardInput(), new System.Text.UTF8Encoding(false));
        // Answers stay in this 65536-byte buffer until it fills or is flushed.
        var stdout = new BufferedStream(Console.OpenStandardOutput(), 1 << 16);
        return new MLEnvironmentServer(new MLEnvironmentOptions { Simulation = !o.OrdinaryFrames }).Run(stdin, stdout);
    }

    private static int RunTraining(Options o)
    {
        Screen.SetSize(540, 960, 160);
        return MLTraining.Run(new MLTrainingOptions { Stage = o.Train, Episodes = o.Episodes, Policy = o.Policy, RecordPath = o.Record, Seed = o.Seed }, Console.Out);
    }

    /// <summary>
    /// Passing takes strictly more than minColors: with the default 200, an image of 201 colours
    /// returns 0 and one of 200 returns 1. An unreadable or invalid file also returns 1.
    /// </summary>
    private static int CheckPng(string file, int minColors)
    {
        try
        {
            var (w, h, rgba) = Png.Decode(File.ReadAllBytes(file));
            // Counting to minColors + 1 is enough to decide, which is why the message gives an
            // exact number only up to minColors.
            int colors = Png.CountColors(rgba, minColors + 1);
            bool ok = colors > minColors;
            Console.WriteLine($"{file}: {w}x{h}, {(colors > minColors ? "more than " + minColors : colors.ToString())} colours: {(ok ? "ok" : "looks blank")}");
            return ok ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{file}: {e.Message}");
            return 1;
        }
    }
}

/// <summary>Copies log lines to a file in the data folder.</summary>
internal sealed class LogFile : IDisposable
{
    /// <summary>
    /// Null when the file could not be opened; the sink then drops its lines and the game runs on.
    /// </summary>
    private readonly StreamWriter? _writer;
    /// <summary>
    /// Kept so that Dispose can remove the very delegate that was added.
    /// </summary>
    private readonly Action<LogEntry> _sink;

    private LogFile(StreamWriter? writer)
    {
        _writer = writer;
        _sink = e =>
        {
            // The lock keeps lines from different threads whole and Dispose from closing the
            // writer in the middle of one. A failed write is swallowed so that it does not reach
            // the code that logged.
            try { lock (this) _writer?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Message}"); }
            catch (IOException) { }
        };
        Log.AddSink(_sink);
    }

    public static LogFile Open(string path)
    {
        // Each start overwrites the previous log. AutoFlush hands over every line at once, so the
        // last ones survive a crash of the process.
        try { return new LogFile(new StreamWriter(path, append: false) { AutoFlush = true }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log file '{path}': {e.Message}");
            return new LogFile(null);
        }
    }

    /// <summary>Closing never throws: on a full disk the lines still buffered are lost, the exit is not.</summary>
    public void Dispose()
    {
        // The sink is removed before the writer closes, so later messages are not sent to a closed
        // file.
        Log.RemoveSink(_sink);
        lock (this)
        {
            try { _writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Console.Error.WriteLine($"The log file could not be closed cleanly: {e.Message}");
            }
        }
    }
}
