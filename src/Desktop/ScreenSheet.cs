using System.Diagnostics;
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using Raylib_cs;

namespace Brindlemoor.Desktop;

/// <summary>
/// The screens contact sheet (<c>--screens FILE</c>): plays the game's main screens one by one, each in its own
/// window run of this program on a fresh data folder, takes a screenshot of each, and pastes them labelled onto
/// one PNG so the whole look can be judged on one picture.
/// </summary>
internal static class ScreenSheet
{
    /// <summary>
    /// Tells a run which screen it stands for: <c>progress=N</c> (stages 1..N cleared), <c>open=WINDOW</c> (a lobby
    /// window once the map shows), <c>moves=N</c> and <c>goal=N</c> (a developer stage's move limit and goal counts),
    /// <c>strike=S</c> (a wide rocket cross goes off on the developer stage after S seconds), <c>autoplay</c> (stages
    /// started from the lobby play themselves, with <c>goal=N</c> and <c>moves=N</c> applied).
    /// </summary>
    public const string ScreenVariable = "BRINDLEMOOR_SCREEN";

    /// <summary>One screen: its label, the frames to run, the program's options and the screen settings.</summary>
    public sealed record Shot(string Label, int Frames, string[] Args, string Screen = "");

    public static readonly Shot[] Shots =
    {
        new("Logo", 45, Array.Empty<string>()),
        new("Loading", 150, Array.Empty<string>()),
        new("Lobby, chapter 1", 560, new[] { "--lobby-map" }, "progress=4"),
        new("Lobby, a later chapter", 560, new[] { "--lobby-map" }, "progress=100"),
        new("Stage start", 600, new[] { "--lobby-map" }, "progress=4;open=stage"),
        new("In play, specials going off", 312, new[] { "--stage", "12" }, "strike=5"),
        new("Stage cleared", 3300, new[] { "--stage", "4", "--autoplay" }, "goal=3"),
        new("Out of moves", 1100, new[] { "--stage", "4", "--autoplay" }, "moves=2"),
        new("Shop", 600, new[] { "--lobby-map" }, "progress=4;open=shop"),
        new("Options", 600, new[] { "--lobby-map" }, "progress=4;open=options"),
        new("Rescue center", 620, new[] { "--lobby-map" }, "progress=20;open=rescue"),
    };

    /// <summary>Applies a run's screen settings (see <see cref="ScreenVariable"/>) to the game's developer hooks.</summary>
    public static void ApplyScreenSettings(string? settings)
    {
        if (string.IsNullOrWhiteSpace(settings)) return;
        foreach (var part in settings.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kv = part.Split('=', 2);
            string key = kv[0], value = kv.Length > 1 ? kv[1] : "";
            int.TryParse(value, out var n);
            switch (key)
            {
                case "progress": CoreManager.DevProgress = Math.Max(0, n); break;
                case "open": DevLobbyEntry.OpenOnMap = value; break;
                case "moves": DevStageView.MoveLimit = Math.Max(0, n); break;
                case "goal": DevStageView.GoalCount = Math.Max(0, n); break;
                case "strike": DevStageView.StrikeAt = Math.Max(0, n); break;
                case "autoplay": DevStageView.AutoPlayLobbyStages = true; break;
                default: Log.Warning($"[Desktop] Unknown screen setting '{part}'"); break;
            }
        }
    }

    /// <summary>Writes the sheet; with <paramref name="language"/> every screen is played in that language.</summary>
    public static int Write(string file, string? language = null)
    {
        var work = Path.Combine(Path.GetTempPath(), $"brindlemoor-screens-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            var shots = Shots.Select((s, i) => (s, png: Path.Combine(work, $"{i:D2}.png"))).ToList();
            Parallel.ForEach(shots, new ParallelOptions { MaxDegreeOfParallelism = 3 }, x => RunShot(x.s, language, x.png, Path.Combine(work, $"data-{Path.GetFileNameWithoutExtension(x.png)}")));
            var taken = shots.Where(x => File.Exists(x.png)).ToList();
            if (taken.Count == 0) { Log.Error("[Desktop] No screen could be taken"); return 1; }
            foreach (var x in shots.Where(x => !File.Exists(x.png))) Log.Warning($"[Desktop] Screen '{x.s.Label}' could not be taken");
            Compose(file, shots.Select(x => (x.s.Label, File.Exists(x.png) ? x.png : null)).ToList(), language);
            return taken.Count == shots.Count ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void RunShot(Shot shot, string? language, string png, string dataDir)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // run through the dotnet host: pass the program's own assembly first
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ScreenSheet).Assembly.Location);
        foreach (var a in shot.Args) psi.ArgumentList.Add(a);
        if (language != null) { psi.ArgumentList.Add("--language"); psi.ArgumentList.Add(language); }
        foreach (var a in new[] { "--frames", shot.Frames.ToString(), "--screenshot", png, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment[ScreenVariable] = shot.Screen;
        using var p = Process.Start(psi);
        if (p == null) return;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // a long screen (a whole stage played) takes minutes on a busy machine
        if (!p.WaitForExit(TimeSpan.FromMinutes(6))) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        Log.Info($"[Desktop] Screen '{shot.Label}' {(File.Exists(png) ? "taken" : "missing")}");
    }

    /// <summary>Pastes the screenshots in rows of four, each scaled to one width with its label above it.</summary>
    private static unsafe void Compose(string file, List<(string label, string? png)> screens, string? language)
    {
        const int cols = 4, cellW = 300, cellH = 534, labelH = 46, pad = 14;
        int rows = (screens.Count + cols - 1) / cols;
        int w = pad + cols * (cellW + pad), h = pad + rows * (labelH + cellH + pad) + 56;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, GameInfo.Title + " screens");
        try
        {
            using var text = new RaylibText();
            var target = Raylib.LoadRenderTexture(w, h);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(43, 33, 64, 255));
            var ink = new Raylib_cs.Color(40, 23, 69, 235);
            text.Draw($"{GameInfo.Title}: main screens at the default window size{(language != null ? ", in " + language : "")}", new Vector2(pad, h - 44), 26, true, Raylib_cs.Color.White, ink, 2.4f);
            for (int i = 0; i < screens.Count; i++)
            {
                var (label, png) = screens[i];
                int x = pad + i % cols * (cellW + pad), y = pad + i / cols * (labelH + cellH + pad);
                text.Draw(label, new Vector2(x + 4, y + 8), 26, true, new Raylib_cs.Color(255, 246, 226, 255), ink, 2.4f);
                var frame = new Rectangle(x, y + labelH, cellW, cellH);
                Raylib.DrawRectangleRec(new Rectangle(frame.X - 3, frame.Y - 3, frame.Width + 6, frame.Height + 6), new Raylib_cs.Color(255, 255, 255, 60));
                if (png == null)
                {
                    Raylib.DrawRectangleRec(frame, new Raylib_cs.Color(20, 16, 32, 255));
                    text.Draw("(not taken)", new Vector2(x + 80, y + labelH + cellH / 2), 24, false, Raylib_cs.Color.White);
                    continue;
                }
                var tex = Raylib.LoadTexture(png);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                // keep the screen's own proportions inside the frame
                float scale = MathF.Min(cellW / (float)tex.Width, cellH / (float)tex.Height);
                float dw = tex.Width * scale, dh = tex.Height * scale;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x + (cellW - dw) / 2, y + labelH + (cellH - dh) / 2, dw, dh), Vector2.Zero, 0, Raylib_cs.Color.White);
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadTexture(tex);
            }
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(file, Png.Encode(img.Width, img.Height, px));
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            Log.Info($"[Desktop] Screens contact sheet of {screens.Count} screens written to {file}");
        }
        finally { Raylib.CloseWindow(); }
    }
}
