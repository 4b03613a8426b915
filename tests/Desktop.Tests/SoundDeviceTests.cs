using System.Diagnostics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Raylib_cs;

namespace Brindlemoor.Desktop.Tests;

/// <summary>
/// Sound through a real device: a PulseAudio null sink (the one CI starts, or one started here), recorded from
/// its monitor with parec while the game's sounds and the lobby playlist play.
/// </summary>
public class SoundDeviceTests
{
    private const int Rate = 44100;
    private const double Loud = 300, Quiet = 30; // RMS of 16-bit samples over 50 ms

    [Fact]
    public void Named_sounds_and_the_lobby_music_are_heard_and_a_muted_channel_is_silent()
    {
        using var pulse = PulseAudio.Start();
        string[] sounds = ["Puzzle_Block_Swap", "Puzzle_BasicBlock_Matching", "Puzzle_Bomb_Rocket_Start"];
        var heard = new List<string>(); // what should make a burst of sound, in order; muted plays must add none
        short[] recorded;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        Assert.True(Raylib.IsAudioDeviceReady(), "no audio device opened through PulseAudio");
        var saved = Audio.Backend;
        try
        {
            using var audio = new RaylibAudio(GameAudio.SoundWav, GameAudio.PlaylistTracks, GameAudio.MusicSampleRate);
            Audio.Backend = audio;
            using var rec = Recorder.Start(pulse);
            Pump(1.0);
            foreach (var name in sounds)
            {
                heard.Add(name);
                Audio.PlaySound(name);
                Pump(0.8);
                Audio.StopSound(name);
                Pump(0.6);
            }
            Audio.SoundMuted = true;
            Audio.PlaySound(sounds[0]); // must stay silent
            Pump(1.2);
            Audio.SoundMuted = false;

            heard.Add("lobby playlist");
            Audio.PlayPlaylist(CoreManager.PlaylistLobby);
            Pump(1.5);
            Audio.MusicMuted = true; // the music must stop here, leaving a silence before the next sound
            Pump(1.5);
            heard.Add(sounds[0] + " after the music was muted");
            Audio.PlaySound(sounds[0]);
            Pump(1.0);
            Audio.StopPlaylist();
            recorded = rec.Stop();
        }
        finally
        {
            Audio.Backend = saved;
            Raylib.CloseAudioDevice();
        }

        if (Environment.GetEnvironmentVariable("SOUND_TEST_PROFILE") is { } profile)
            File.WriteAllLines(profile, Enumerable.Range(0, recorded.Length / (Rate / 10)).Select(i => $"{i / 10.0:0.0} {Loudest(recorded, i / 10.0, i / 10.0 + 0.1):0}"));
        Assert.True(recorded.Length > Rate * 3, $"only {recorded.Length} samples recorded");
        // The recording's clock drifts from the test's (the server passes the monitor on in its own time), so the
        // sounds are matched by order: one burst above silence for each play that should be heard, none for the muted ones.
        var bursts = Bursts(recorded);
        Assert.True(bursts.Count == heard.Count,
            $"heard {bursts.Count} bursts of sound ({string.Join(", ", bursts.Select(b => $"{b.From:0.0}-{b.To:0.0} s at {b.Level:0}"))}) for {heard.Count} plays: {string.Join(", ", heard)}");
        for (int k = 0; k < heard.Count; k++)
            Assert.True(bursts[k].Level >= Loud, $"{heard[k]} was only at level {bursts[k].Level:0}");
    }

    /// <summary>Stretches of the recording above silence (50 ms windows), joined across gaps under a quarter second.</summary>
    private static List<(double From, double To, double Level)> Bursts(short[] s)
    {
        const double step = 0.05;
        var list = new List<(double From, double To, double Level)>();
        for (double t = 0; (t + step) * Rate <= s.Length; t += step)
        {
            double level = Loudest(s, t, t + step);
            if (level <= Quiet) continue;
            if (list.Count > 0 && t - list[^1].To < 0.25) list[^1] = (list[^1].From, t + step, Math.Max(list[^1].Level, level));
            else list.Add((t, t + step, level));
        }
        return list;
    }

    [Fact]
    public void Without_an_audio_device_the_game_runs_silent()
    {
        var dir = Directory.CreateTempSubdirectory("silent");
        try
        {
            var psi = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 540x960x24", "dotnet",
                Path.Combine(AppContext.BaseDirectory, "Brindlemoor.dll"), "--frames", "30", "--data-dir", dir.FullName])
            { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/brindlemoor";
            psi.Environment["ALSA_CONFIG_PATH"] = Path.Combine(dir.FullName, "no-alsa.conf");
            File.WriteAllText(psi.Environment["ALSA_CONFIG_PATH"]!, "");
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not end");
            Assert.Equal(0, p.ExitCode);
            var log = File.ReadAllText(Path.Combine(dir.FullName, "brindlemoor.log"));
            Assert.Contains("No audio device; running silent", log);
            Assert.Contains("Ended after 30 frames", log);
        }
        finally { dir.Delete(true); }
    }

    private static void Pump(double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Audio.Backend.Update();
            Thread.Sleep(10);
        }
    }

    /// <summary>The loudest 50 ms (RMS) between two times of the recording.</summary>
    private static double Loudest(short[] s, double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, s.Length), b = Math.Clamp((int)(to * Rate), 0, s.Length), w = Rate / 20;
        double best = 0;
        for (int i = a; i + w <= b; i += w / 2)
        {
            double sum = 0;
            for (int j = i; j < i + w; j++) sum += (double)s[j] * s[j];
            best = Math.Max(best, Math.Sqrt(sum / w));
        }
        return best;
    }

    /// <summary>parec on a monitor source, raw 16-bit mono, read on a thread.</summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Process _p;
        private readonly MemoryStream _data = new();
        private readonly Thread _reader;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _skip; // bytes recorded before the clock started

        private Recorder(Process p)
        {
            _p = p;
            _reader = new Thread(() => { try { p.StandardOutput.BaseStream.CopyTo(_data); } catch (IOException) { } }) { IsBackground = true };
            _reader.Start();
        }

        public double Seconds => _clock.Elapsed.TotalSeconds;

        public static Recorder Start(PulseAudio pulse)
        {
            var psi = new ProcessStartInfo("parec", ["-d", pulse.Monitor, "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", "--latency-msec=20"])
            { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["PULSE_SERVER"] = pulse.Server;
            var r = new Recorder(Process.Start(psi) ?? throw new InvalidOperationException("parec did not start"));
            Thread.Sleep(200); // connected before the clock matters
            r._clock.Restart();
            r._skip = r._data.Length & ~1L;
            return r;
        }

        public short[] Stop()
        {
            if (!_p.HasExited) _p.Kill();
            _p.WaitForExit(5000);
            _reader.Join(5000);
            var bytes = _data.ToArray();
            var s = new short[Math.Max(0, bytes.Length - _skip) / 2];
            Buffer.BlockCopy(bytes, (int)_skip, s, 0, s.Length * 2);
            return s;
        }

        public void Dispose() { if (!_p.HasExited) _p.Kill(); _p.Dispose(); }
    }
}

/// <summary>
/// A PulseAudio server of the test's own with one null sink, so no other program's sound reaches the
/// recording; this process's sound library and parec are pointed at it (PULSE_SERVER). Ended on dispose.
/// </summary>
internal sealed class PulseAudio : IDisposable
{
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private readonly Process _daemon;
    private readonly DirectoryInfo _dir;

    public string Server { get; }
    public string Monitor => "brindlemoor_test.monitor";

    private PulseAudio(Process daemon, DirectoryInfo dir, string server) { _daemon = daemon; _dir = dir; Server = server; }

    public static PulseAudio Start()
    {
        var dir = Directory.CreateTempSubdirectory("pulse");
        var socket = Path.Combine(dir.FullName, "native");
        var psi = new ProcessStartInfo("pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--system=no",
            "--load=module-null-sink sink_name=brindlemoor_test", "--load=module-native-protocol-unix auth-anonymous=1 socket=" + socket])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PULSE_RUNTIME_PATH"] = dir.FullName;
        psi.Environment["PULSE_STATE_PATH"] = dir.FullName;
        Process daemon;
        try { daemon = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("pulseaudio is not installed (Debian: pulseaudio, pulseaudio-utils)"); }
        daemon.StandardOutput.ReadToEndAsync();
        daemon.StandardError.ReadToEndAsync();
        var pulse = new PulseAudio(daemon, dir, "unix:" + socket);
        for (int i = 0; i < 100 && !pulse.Answers(); i++) Thread.Sleep(100);
        if (!pulse.Answers()) { pulse.Dispose(); throw new InvalidOperationException("the PulseAudio server did not start"); }
        setenv("PULSE_SERVER", pulse.Server, 1); // read by the native sound library when the device opens
        return pulse;
    }

    private bool Answers()
    {
        if (_daemon.HasExited) return false;
        var psi = new ProcessStartInfo("pactl", ["info"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PULSE_SERVER"] = Server;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        if (!_daemon.HasExited) _daemon.Kill();
        _daemon.WaitForExit(5000);
        _daemon.Dispose();
        try { _dir.Delete(true); } catch (IOException) { }
    }
}
