namespace Brindlemoor.Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed class Options
{
    public string? DataDir { get; set; }
    public bool Headless { get; set; }
    public int Frames { get; set; } = -1;
    public string? Screenshot { get; set; }
    public string? CheckPng { get; set; }
    public int MinColors { get; set; } = 200;
    public string? ContactSheet { get; set; }
    public bool Help { get; set; }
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
    /// <summary>Frames on which a scripted tap lands (for screenshots of later screens).</summary>
    public List<(int frame, float x, float y)> Taps { get; } = new();
    public bool EnterLobby { get; set; }
    public bool LobbyMap { get; set; }
    /// <summary>Developer run: the options offer the debug panel.</summary>
    public bool Debug { get; set; }
    /// <summary>Address of the game's server; without one the game stays offline.</summary>
    public string? Server { get; set; }
    public string? Error { get; private set; }

    public const string Usage = """
        Usage: Brindlemoor [options]
          --data-dir DIR       save folder (default $XDG_DATA_HOME/Brindlemoor or ~/.local/share/Brindlemoor)
          --headless           no window: run the game loop at a fixed step
          --frames N           run N frames, then exit
          --screenshot FILE    write the last frame as a PNG (needs a window)
          --contact-sheet FILE paint every registered sprite onto one PNG and exit
          --check-png FILE     exit 0 when FILE is a PNG with enough distinct colours (see --min-colors)
          --min-colors N       colours --check-png needs (default 200)
          --stage N            open stage N directly on the board (developer's stage view)
          --tutorial NAME      with --stage: run that tutorial script on the stage
          --autoplay           with --stage: the board plays itself
          --train N            play training episodes of stage N headless with the training agent, then exit
          --episodes K         with --train: episodes to play (default 10)
          --policy NAME        with --train: random, heuristic or expert (default random)
          --record FILE        with --train: write every step (observation, action, reward) to FILE
          --seed S             with --train: seed of the board and the policy (default 1)
          --tap FRAME[@X,Y]    tap at that frame (X, Y as fractions of the view from the top left; default the
                               centre); may be given more than once
          --lobby              enter the lobby as soon as loading completes (no tap)
          --lobby-map          the same, then take the daily gift so the map shows
          --debug              developer run: the options offer the debug panel
          --server URL         use the game's server at URL (https, or http on this machine, such as
                               http://127.0.0.1:5080); default $BRINDLEMOOR_SERVER, else offline
          --help               this text
        """;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                o.Error = $"{a} needs a value";
                return null;
            }
            // The next value as a whole number above zero; anything else is reported with what the option needs.
            int PositiveNext(int current, string needs)
            {
                var v = Next();
                if (v != null && int.TryParse(v, out var n) && n > 0) return n;
                if (v != null) o.Error = $"{a} needs {needs}, not '{v}'";
                return current;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    var f = Next();
                    if (f != null && (!int.TryParse(f, out var n) || n < 0)) o.Error = $"--frames needs a count, not '{f}'";
                    else if (f != null) o.Frames = int.Parse(f);
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--contact-sheet": o.ContactSheet = Next(); break;
                case "--check-png": o.CheckPng = Next(); break;
                case "--min-colors": o.MinColors = PositiveNext(o.MinColors, "a count"); break;
                case "--stage": o.Stage = PositiveNext(o.Stage, "a stage number"); break;
                case "--tutorial": o.Tutorial = Next(); break;
                case "--autoplay": o.AutoPlay = true; break;
                case "--debug": o.Debug = true; break;
                case "--server": o.Server = Next(); break;
                case "--train": o.Train = PositiveNext(o.Train, "a stage number"); break;
                case "--episodes": o.Episodes = PositiveNext(o.Episodes, "a count"); break;
                case "--policy": o.Policy = Next() ?? o.Policy; break;
                case "--record": o.Record = Next(); break;
                case "--seed":
                    var sd = Next();
                    if (sd != null && int.TryParse(sd, out var sv)) o.Seed = sv;
                    else if (sd != null) o.Error = $"--seed needs a number, not '{sd}'";
                    break;
                case "--tap":
                    var tap = Next();
                    if (tap != null)
                    {
                        var parts = tap.Split('@');
                        float tx = 0.5f, ty = 0.5f;
                        bool ok = int.TryParse(parts[0], out var tf) && tf >= 0;
                        if (ok && parts.Length == 2)
                        {
                            var xy = parts[1].Split(',');
                            ok = xy.Length == 2 && float.TryParse(xy[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out tx)
                                 && float.TryParse(xy[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out ty)
                                 && tx is >= 0 and <= 1 && ty is >= 0 and <= 1;
                        }
                        if (ok && parts.Length <= 2) o.Taps.Add((tf, tx, ty));
                        else o.Error = $"--tap needs FRAME or FRAME@X,Y with X and Y in 0..1, not '{tap}'";
                    }
                    break;
                case "--lobby": o.EnterLobby = true; break;
                case "--lobby-map": o.EnterLobby = o.LobbyMap = true; break;
                case "--help": case "-h": o.Help = true; break;
                default: o.Error = $"Unknown option '{a}'"; break;
            }
            if (o.Error != null) break;
        }
        return o;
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
