/*
 * Opens the game window through raylib and runs the game in it until a quit is requested or a set
 * number of frames has been drawn. Run does the set-up, then each turn of its loop reports the
 * window's visibility, refits the letterboxed view, feeds input, steps the game, collects a draw
 * list and draws it. The view computed at the start of a turn is shared by input, drawing and
 * screenshot, so they agree on where the game lies in the window. What Run plugs into the engine's
 * static hooks is swapped out again before the window closes.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using Raylib_cs;

namespace Brindlemoor.Desktop;

/// <summary>The resizable portrait window: input in, frame loop, drawing, sound, screenshot, quit.</summary>
internal sealed unsafe class WindowHost
{
    private const int InitialWidth = 540, InitialHeight = 960;
    private readonly Options _o;

    /// <summary>
    /// FeedInput polls just these pairs, so a key has to be listed here to reach the game as a key;
    /// typed text takes a separate path through GetCharPressed.
    /// </summary>
    private static readonly (KeyboardKey rl, Key key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.D, Key.D), (KeyboardKey.R, Key.R), (KeyboardKey.S, Key.S), (KeyboardKey.H, Key.H),
    };

    public WindowHost(Options o) { _o = o; }

    /// <summary>
    /// Returns 1 when no window opens and 0 after a normal end; a screenshot that fails to write is
    /// logged and does not change the result.
    /// </summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags must be set before InitWindow, which reads them when it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(InitialWidth, InitialHeight, GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Desktop] No window could be opened (is a display available? try --headless)");
            return 1;
        }
        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the game through KeyMap.
        Raylib.SetExitKey(KeyboardKey.Null);
        // below half the default size the smallest captions would no longer be legible
        Raylib.SetWindowMinSize(InitialWidth / 2, InitialHeight / 2);
        if (_o.Window is { } size) Raylib.SetWindowSize(Math.Max(InitialWidth / 2, size.W), Math.Max(InitialHeight / 2, size.H));
        else FitToMonitor();
        int fps = Time.TargetFrameRate;
        Raylib.SetTargetFPS(fps);

        using var raw = _raw = RawButtonWatch.Open();
        using var text = new RaylibText();
        // Set before the first scene loads, so text measured during loading already uses this
        // measurer.
        TextMetrics.Measurer = text;
        using var renderer = new RaylibRenderer(text);
        RaylibAudio? audio = null;
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            audio = new RaylibAudio(GameAudio.SoundWav, GameAudio.PlaylistTracks, GameAudio.MusicSampleRate);
            Engine.Audio.Backend = audio;
            Log.Info("[Desktop] Audio device ready");
        }
        else Log.Warning("[Desktop] No audio device; running silent");

        var list = new DrawList();
        // Gives Screen its size before the first scene loads.
        var view = UpdateView();
        SceneManager.LoadScene(GameBoot.FirstScene);
        // With a frame count given, each step has the same length whatever the machine's speed, so
        // scripted taps land at the same game time on each run.
        bool fixedStep = _o.Frames >= 0;
        int frame = 0;
        bool closing = false;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose() && !closing)
                {
                    closing = true;
                    Log.Info("[Desktop] Window closed; quitting");
                    Device.Quit();
                }
                // ReportBackground stands first because it must run every turn for its side
                // effects. A run with a frame count goes on while hidden, and a requested quit
                // falls through to the drawing part, where the loop ends.
                if (ReportBackground() && !fixedStep && !Device.QuitRequested)
                {
                    // hidden or minimised: nothing drawn, the game held as a phone's would be, a few wake-ups a second
                    Raylib.PollInputEvents();
                    // EndDrawing, which normally polls events and paces the loop, is not reached
                    // on this path, so both are done by hand.
                    Raylib.WaitTime(0.1);
                    continue;
                }
                view = UpdateView();
                FeedInput(view);
                ScriptedTap(frame, view);
                if (Time.TargetFrameRate != fps) Raylib.SetTargetFPS(fps = Time.TargetFrameRate);
                // The cap keeps a long stall from reaching the game as one huge step.
                GameLoop.Step(fixedStep ? Time.FixedStep : Math.Min(Raylib.GetFrameTime(), Time.MaximumDeltaTime));
                RenderCollector.Collect(list);

                Raylib.BeginDrawing();
                renderer.Draw(list, view);
                frame++;
                // The count is tested after the increment: Frames = 3 draws frames 0, 1 and 2, and
                // Frames = 0 still draws one.
                bool last = Device.QuitRequested || (_o.Frames >= 0 && frame >= _o.Frames);
                // Taken before EndDrawing, which swaps the buffers and would leave the finished
                // frame out of reach.
                if (last && _o.Screenshot != null) SaveScreenshot(_o.Screenshot, view);
                Raylib.EndDrawing();
                if (last) break;
            }
            // A run that ends by its frame count goes through the same quit as a closed window.
            if (!Device.QuitRequested) Device.Quit();
            Log.Info($"[Desktop] Ended after {frame} frames ({renderer.TextureCount} textures on the GPU)");
        }
        finally
        {
            // The static hooks are replaced first, so nothing can reach the objects disposed
            // below. Sounds go before the audio device and GPU resources before CloseWindow, which
            // ends the graphics context. The using declarations dispose renderer and text again on
            // leaving the method, so their Dispose must bear a second call.
            Engine.Audio.Backend = new SilentAudio();
            TextMetrics.Measurer = new EstimatedTextMeasurer();
            audio?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            renderer.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Passes the window's state on as a phone's application state: minimised or hidden is paused (after the
    /// focus goes), shown again is resumed (before the focus comes back). True while the window is not shown.
    /// </summary>
    private static bool ReportBackground()
    {
        bool hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        // Compared with the state from the turn before, so a change is logged once and not on
        // every turn.
        if (hidden != Device.IsPaused) Log.Info(hidden ? "[Desktop] Window minimised; the game is paused" : "[Desktop] Window shown again; the game goes on");
        if (hidden)
        {
            Device.SetFocus(false);
            Device.SetPaused(true);
        }
        else
        {
            Device.SetPaused(false);
            Device.SetFocus(Raylib.IsWindowFocused());
        }
        return hidden;
    }

    private static void FitToMonitor()
    {
        int mon = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(mon), mw = Raylib.GetMonitorWidth(mon);
        if (mh <= 0 || mw <= 0) return;
        // Leaves room for panels and title bar: a 1080 high monitor gives h = 950 and w = 534,
        // while 1440 gives 1267, capped to 960, and the window stays as it is.
        int h = Math.Min(InitialHeight, (int)(mh * 0.88f));
        int w = Math.Min(h * 9 / 16, mw);
        if (h != InitialHeight) Raylib.SetWindowSize(w, h);
    }

    private static Letterbox UpdateView()
    {
        var view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The third value follows the view's height, 160 at 960, and stops falling at 60 for views
        // under 360 high.
        Screen.SetSize(view.Width, view.Height, MathF.Max(60f, view.Height / 6f));
        return view;
    }

    private readonly PointerGate _pointer = new();
    private RawButtonWatch? _raw;

    private void FeedInput(Letterbox view)
    {
        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        Input.SetPointer(view.WindowToScreen(mouse), _pointer.Filter(down, mouse, view));
        // Without a raw watch both counts are zero.
        var (presses, releases) = _raw?.Drain() ?? (0, 0);
        if (RawButtonWatch.IsLostClick(presses, releases, down, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left))
            && view.Contains(mouse))
            Input.ClickPointer(view.WindowToScreen(mouse));
        foreach (var (rl, key) in KeyMap)
        {
            Input.SetKey(key, Raylib.IsKeyDown(rl));
            if (Raylib.IsKeyPressed(rl)) Input.PressKey(key);
        }
        // Empties raylib's queue of typed characters, which ends with 0. Control characters are
        // dropped, and so are surrogates and values above 0x10FFFF, on which ConvertFromUtf32
        // throws.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 32 && ch != 127 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) Input.TypeText(char.ConvertFromUtf32(ch));
        Input.SetScroll(Raylib.GetMouseWheelMove());
    }

    /// <summary>Presses the pointer on a scripted tap's frame and lets go on the next.</summary>
    private void ScriptedTap(int frame, Letterbox view)
    {
        // Runs after FeedInput, so a tap overrides the real mouse for its two frames. Taps are
        // fractions with y counted from the top, while the game counts from the bottom: (0.5,
        // 0.25) in a 540x960 view becomes (270, 720).
        foreach (var (at, x, y) in _o.Taps)
            if (frame == at || frame == at + 1)
                Input.SetPointer(new Vector2(x * view.Width, (1f - y) * view.Height), frame == at);
    }

    private static void SaveScreenshot(string file, Letterbox view)
    {
        try
        {
            // Raylib batches its draws; without this flush the last ones would be missing from the
            // pixels read back.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            try
            {
                int w = img.Width, h = img.Height;
                // the render may be scaled against window coordinates (high-dpi screens)
                float sx = w / (float)Math.Max(1, Raylib.GetScreenWidth()), sy = h / (float)Math.Max(1, Raylib.GetScreenHeight());
                // The clamps keep the cut inside the image and at least one pixel in size,
                // whatever the rounding. With sx = 2, a view at X 130 and 540 wide is cut from x0
                // = 260 with cw = 1080.
                int x0 = Math.Clamp((int)(view.X * sx), 0, w - 1), y0 = Math.Clamp((int)(view.Y * sy), 0, h - 1);
                int cw = Math.Clamp((int)(view.Width * sx), 1, w - x0), ch = Math.Clamp((int)(view.Height * sy), 1, h - y0);
                // Looks straight into raylib's memory at four bytes a pixel, so it must not be
                // used after UnloadImage.
                var src = new ReadOnlySpan<byte>(img.Data, w * h * 4);
                var px = new byte[cw * ch * 4];
                for (int y = 0; y < ch; y++)
                    src.Slice(((y0 + y) * w + x0) * 4, cw * 4).CopyTo(px.AsSpan(y * cw * 4));
                // Blending leaves arbitrary alpha in the frame buffer; opaque pixels keep the
                // picture from showing through.
                for (int i = 3; i < px.Length; i += 4) px[i] = 255;
                var dir = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(file, Png.Encode(cw, ch, px));
                Log.Info($"[Desktop] Screenshot {cw}x{ch} written to {file}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Desktop] Screenshot could not be written: {e.Message}");
        }
    }
}
