using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Brindlemoor.Desktop;

/// <summary>Command-line options of the desktop program, read with System.CommandLine (which writes --help,
/// --version and the typo suggestions). Every option is declared once, in <see cref="Declare"/>.</summary>
public sealed class Options
{
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public int Frames { get; set; } = -1;
    public string? Screenshot { get; set; }
    public string? CheckPng { get; set; }
    public int MinColors { get; set; } = 200;
    public string? ContactSheet { get; set; }
    /// <summary>Plays the main screens and writes them, labelled, onto this PNG.</summary>
    public string? Screens { get; set; }
    /// <summary>Opens this stage directly (the developer's stage view); 0 for the normal start.</summary>
    public int Stage { get; set; }
    /// <summary>Tutorial script to run on the developer's stage.</summary>
    public string? Tutorial { get; set; }
    /// <summary>With --stage: the board plays itself.</summary>
    public bool AutoPlay { get; set; }
    /// <summary>Plays training episodes of this stage headless with the training agent; 0 for none.</summary>
    public int Train { get; set; }
    public int Episodes { get; set; } = 10;
    public string Policy { get; set; } = "random";
    public string? Record { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>Serves one training environment over JSON lines on standard input and output.</summary>
    public bool EnvServer { get; set; }
    /// <summary>With --env-server: the ordinary frame instead of the simulation frame.</summary>
    public bool OrdinaryFrames { get; set; }
    /// <summary>Frames on which a scripted tap lands (for screenshots of later screens).</summary>
    public List<(int frame, float x, float y)> Taps { get; } = new();
    public bool EnterLobby { get; set; }
    public bool LobbyMap { get; set; }
    /// <summary>Developer run: the options offer the debug panel.</summary>
    public bool Debug { get; set; }
    /// <summary>The language the game takes as the system's ("Korean"), in place of the locale's.</summary>
    public string? Language { get; set; }
    /// <summary>A window size to open at (width, height), as if the player had resized it; null for the default.</summary>
    public (int W, int H)? Window { get; set; }
    /// <summary>Starts this event game (its design record's number) in the lobby and opens its window; 0 for none.</summary>
    public int Event { get; set; }
    /// <summary>Address of the game's server; without one the game stays offline.</summary>
    public string? Server { get; set; }

    /// <summary>The whole parse: errors, --help and --version are handled by <see cref="Invoke"/>.</summary>
    public ParseResult Result { get; private set; } = null!;

    /// <summary>True when the command line asks for no game run: an error, --help or --version.</summary>
    public bool ExitsEarly => Result.Errors.Count > 0 || Result.Action != null;

    /// <summary>Exit code of a command line with errors (as before the parser was replaced).</summary>
    public const int UsageErrorExitCode = 2;

    // Every option of the program, with its help text and what it sets. To add one: one line here.
    private static void Declare(Table t)
    {
        t.Text("--data-dir", "DIR", "Save folder (default $XDG_DATA_HOME/Brindlemoor or ~/.local/share/Brindlemoor)", (o, v) => o.DataDir = v);
        t.Flag("--headless", "No window: run the game loop at a fixed step", o => o.Headless = true);
        t.Number("--frames", "N", "Run N frames, then exit", 0, (o, v) => o.Frames = v);
        t.Text("--screenshot", "FILE", "Write the last frame as a PNG (needs a window)", (o, v) => o.Screenshot = v);
        t.Text("--contact-sheet", "FILE", "Paint every registered sprite onto one PNG and exit", (o, v) => o.ContactSheet = v);
        t.Text("--screens", "FILE", "Play the game's main screens in its window and paste them, labelled, onto one PNG", (o, v) => o.Screens = v);
        t.Text("--check-png", "FILE", "Exit 0 when FILE is a PNG with enough distinct colours (see --min-colors)", (o, v) => o.CheckPng = v);
        t.Number("--min-colors", "N", "Colours --check-png needs (default 200)", 1, (o, v) => o.MinColors = v);
        t.Number("--stage", "N", "Open stage N directly on the board (developer's stage view)", 1, (o, v) => o.Stage = v);
        t.Text("--tutorial", "NAME", "With --stage: run that tutorial script on the stage", (o, v) => o.Tutorial = v);
        t.Flag("--autoplay", "With --stage: the board plays itself", o => o.AutoPlay = true);
        t.Number("--train", "N", "Play training episodes of stage N headless with the training agent, then exit", 1, (o, v) => o.Train = v);
        t.Number("--episodes", "K", "With --train: episodes to play (default 10)", 1, (o, v) => o.Episodes = v);
        t.Text("--policy", "NAME", "With --train: random, heuristic or expert (default random)", (o, v) => o.Policy = v);
        t.Text("--record", "FILE", "With --train: write every step (observation, action, reward) to FILE (FILE.jsonl: one JSON object a step)", (o, v) => o.Record = v);
        t.Number("--seed", "S", "With --train: seed of the board and the policy (default 1)", int.MinValue, (o, v) => o.Seed = v);
        t.Flag("--env-server", "Serve one training environment: JSON lines on standard input and output (tools/brindlemoor_env/PROTOCOL.md); no window, no save", o => o.EnvServer = true);
        t.Flag("--ordinary-frames", "With --env-server: step the ordinary frame rather than the simulation frame (the same game, slower)", o => o.OrdinaryFrames = true);
        t.Add(new Option<List<(int, float, float)>>("--tap")
        {
            Description = "Tap at that frame (X, Y as fractions of the view from the top left; default the centre); may be given more than once",
            HelpName = "FRAME[@X,Y]",
            CustomParser = r => r.Tokens.Select(tok => ParseTap(tok.Value, r)).ToList(),
        }, (o, v) => o.Taps.AddRange(v));
        t.Flag("--lobby", "Enter the lobby as soon as loading completes (no tap)", o => o.EnterLobby = true);
        t.Flag("--lobby-map", "The same, then take the daily gift so the map shows", o => o.EnterLobby = o.LobbyMap = true);
        t.Flag("--debug", "Developer run: the options offer the debug panel", o => o.Debug = true);
        t.Add(new Option<(int, int)?>("--window")
        {
            Description = "Open the window at W x H pixels (a landscape window such as 960x540 letterboxes the game), as a player's resize would",
            HelpName = "WxH",
            CustomParser = r =>
            {
                var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                var parts = v.Split('x', 'X');
                if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0) return (w, h);
                r.AddError($"--window needs a size such as 960x540, not '{v}'");
                return null;
            },
        }, (o, v) => o.Window = v);
        t.Add(new Option<string>("--language")
        {
            Description = "Take NAME (Korean, German, ... or a code such as ko) as the system's language in place of the locale's (LC_ALL, LC_MESSAGES, LANG)",
            HelpName = "NAME",
            CustomParser = r =>
            {
                var v = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
                var name = GameUtility.NormalizeLanguage(v);
                if (name == null) r.AddError($"--language needs a language name such as Korean or a two-letter code, not '{v}'");
                return name ?? "";
            },
        }, (o, v) => o.Language = v);
        t.Number("--event", "N", "Enter the lobby, start event game N (1 to 10) and open its window (event games are otherwise dormant)", 1,
            (o, v) => { o.Event = v; o.EnterLobby = o.LobbyMap = true; });
        t.Text("--server", "URL", "Use the game's server at URL (https, or http on this machine, such as http://127.0.0.1:5080); default $BRINDLEMOOR_SERVER, else offline", (o, v) => o.Server = v);
    }

    public static Options Parse(string[] args)
    {
        var table = new Table(new RootCommand($"{GameInfo.Title}, a tile-swap puzzle game"));
        Declare(table);
        var o = new Options { Result = table.Root.Parse(args) };
        if (o.Result.Errors.Count == 0)
            foreach (var bind in table.Binders) bind(o, o.Result);
        return o;
    }

    /// <summary>Writes the errors (with usage and suggestions), the help or the version; returns the exit code.</summary>
    public int Invoke(TextWriter? output = null, TextWriter? error = null)
    {
        var config = new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error };
        int rc = Result.Invoke(config);
        return Result.Errors.Count > 0 ? UsageErrorExitCode : rc;
    }

    /// <summary>The help text, as --help writes it.</summary>
    public static string Usage()
    {
        var w = new StringWriter();
        Parse(["--help"]).Invoke(w, w);
        return w.ToString();
    }

    private static (int, float, float) ParseTap(string tap, ArgumentResult r)
    {
        var parts = tap.Split('@');
        float tx = 0.5f, ty = 0.5f;
        bool ok = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var tf);
        if (ok && parts.Length == 2)
        {
            var xy = parts[1].Split(',');
            ok = xy.Length == 2 && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out tx)
                 && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out ty)
                 && tx is >= 0 and <= 1 && ty is >= 0 and <= 1;
        }
        if (!ok || parts.Length > 2) r.AddError($"--tap needs FRAME or FRAME@X,Y with X and Y in 0..1, not '{tap}'");
        return (tf, tx, ty);
    }

    /// <summary>The options being declared and how each one's value reaches <see cref="Options"/>.</summary>
    private sealed class Table(RootCommand root)
    {
        public RootCommand Root { get; } = root;
        public List<Action<Options, ParseResult>> Binders { get; } = new();

        public void Add<T>(Option<T> option, Action<Options, T> set)
        {
            Root.Add(option);
            Binders.Add((o, r) => { if (r.GetResult(option) is { Implicit: false }) set(o, r.GetValue(option)!); });
        }

        public void Flag(string name, string description, Action<Options> set) =>
            Add(new Option<bool>(name) { Description = description }, (o, v) => { if (v) set(o); });

        public void Text(string name, string helpName, string description, Action<Options, string> set) =>
            Add(new Option<string>(name) { Description = description, HelpName = helpName }, set);

        /// <summary>A whole number at or above <paramref name="min"/>; anything else is reported with the option's name.</summary>
        public void Number(string name, string helpName, string description, int min, Action<Options, int> set)
        {
            var option = new Option<int>(name) { Description = description, HelpName = helpName };
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && (!int.TryParse(r.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min))
                    r.AddError($"{name} needs {(min > 0 ? "a whole number above zero" : min == 0 ? "a count" : "a whole number")}, not '{r.Tokens[0].Value}'");
            });
            Add(option, set);
        }
    }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Brindlemoor");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "Brindlemoor");
    }
}
