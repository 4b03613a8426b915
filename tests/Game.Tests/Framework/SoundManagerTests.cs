using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class SoundManagerTests : FrameworkTestBase
{
    private const float _kFrame = 0.05f;

    private readonly SilentAudio _audio = new();

    public SoundManagerTests() => Audio.Backend = _audio;

    public override void Dispose()
    {
        Audio.Backend = new SilentAudio();
        base.Dispose();
    }

    /// <summary>Requests as (frame, sound name) with frames of 0.05 s; the plays each name got.</summary>
    public static TheoryData<(int Frame, string Name)[], string[], float> Bursts => new()
    {
        // Ten requests in one frame play once.
        { Enumerable.Repeat((0, "pop"), 10).ToArray(), new[] { "pop" }, 1f },
        // 0.15 s later the first play is still too recent.
        { new[] { (0, "pop"), (3, "pop") }, new[] { "pop" }, 1f },
        // 0.25, 0.3, 0.35 s later each request plays: the oldest play is past 0.2 s each time.
        { new[] { (0, "pop"), (5, "pop"), (6, "pop"), (7, "pop") }, Enumerable.Repeat("pop", 4).ToArray(), 1f },
        // Five plays recorded: the sixth waits ...
        { new[] { (0, "pop"), (5, "pop"), (6, "pop"), (7, "pop"), (8, "pop"), (9, "pop") }, Enumerable.Repeat("pop", 5).ToArray(), 1f },
        // ... until the oldest has passed 0.5 s; then the next oldest (0.3 s old) lets it play.
        { new[] { (0, "pop"), (5, "pop"), (6, "pop"), (7, "pop"), (8, "pop"), (11, "pop") }, Enumerable.Repeat("pop", 6).ToArray(), 1f },
        // Two names never limit each other.
        { new[] { (0, "pop"), (0, "bang"), (1, "pop"), (1, "bang") }, new[] { "pop", "bang" }, 1f },
        // A paused game (time scale 0) still ages the plays.
        { new[] { (0, "pop"), (5, "pop") }, new[] { "pop", "pop" }, 0f },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void The_limiter_lets_a_burst_through_as_a_few_plays((int Frame, string Name)[] requests, string[] played, float timeScale)
    {
        var sound = new GameObject("Managers").AddComponent<SoundManager>();
        GameLoop.Step(_kFrame);
        Time.TimeScale = timeScale;
        int frame = 0;
        foreach (var (at, name) in requests)
        {
            while (frame < at) { GameLoop.Step(_kFrame); frame++; }
            sound.PlaySoundLimited(name);
        }
        Assert.Equal(played, _audio.Played);
    }

    /// <summary>Asks for a sound in every frame it runs, as board pieces do.</summary>
    private sealed class Chirp : Component
    {
        public SoundManager? Sound;
        protected override void Update() => Sound?.PlaySoundLimited("chirp");
    }

    [Fact]
    public void Frames_nobody_watches_play_and_record_nothing_and_the_limiter_goes_on_after_them()
    {
        var sound = new GameObject("Managers").AddComponent<SoundManager>();
        var chirp = new GameObject("Piece").AddComponent<Chirp>();
        GameLoop.Step(_kFrame);
        chirp.Sound = sound;
        for (int i = 0; i < 40; i++) GameLoop.StepSimulation();
        Assert.Empty(_audio.Played);
        // Back in watched frames the piece is heard at once (nothing was recorded while nobody watched), then as
        // the limiter allows (frames of 0.05 s: the plays of frames 0, 5, 6, 7 and 8, as in a burst above).
        GameLoop.Step(_kFrame);
        Assert.Equal(new[] { "chirp" }, _audio.Played);
        for (int i = 0; i < 8; i++) GameLoop.Step(_kFrame);
        Assert.Equal(Enumerable.Repeat("chirp", 5), _audio.Played);
    }

    [Fact]
    public void Playlists_replace_each_other_and_mutes_reach_the_sound_service()
    {
        var sound = new GameObject("Managers").AddComponent<SoundManager>();
        sound.PlayPlaylist("Lobby");
        sound.PlayPlaylist("InGame Hard");
        Assert.Equal("InGame Hard", _audio.Playlist);
        Assert.Equal("InGame Hard", sound.CurrentPlaylist);
        sound.StopPlaylist();
        Assert.Null(_audio.Playlist);

        sound.MusicMuted = true;
        sound.SoundMuted = true;
        Assert.True(_audio.MusicMuted);
        Assert.True(_audio.SoundMuted);
        sound.MusicMuted = false;
        sound.SoundMuted = false;
    }

    [Fact]
    public void The_silent_backend_of_a_long_headless_run_keeps_only_the_latest_sounds()
    {
        var audio = new SilentAudio();
        int plays = 10 * SilentAudio.Kept + 7;
        for (int i = 0; i < plays; i++) audio.PlaySound($"s{i}", 1f);
        Assert.InRange(audio.Played.Count, SilentAudio.Kept, 2 * SilentAudio.Kept);
        var latest = Enumerable.Range(plays - SilentAudio.Kept, SilentAudio.Kept).Select(i => $"s{i}");
        Assert.Equal(latest, audio.Played.Skip(audio.Played.Count - SilentAudio.Kept));
    }
}
