/*
 * Checks the synthesized audio against the names in use, so that a sound or playlist named
 * elsewhere cannot lack a usable waveform. Sound names come from a constant list, the logo and the
 * design data JSON in the repository; they are merged once and feed both the recipe theory and the
 * determinism test. Effects are rendered to WAV bytes and decoded again before being measured,
 * while playlist tracks are measured directly as 16-bit samples. Names outside the set exercise
 * the fallbacks: a generic sound with a warning, or null for a playlist.
 */
using Brindlemoor.Art;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Art;

public class GameAudioTests
{
    /// <summary>Every sound name the game's code plays.</summary>
    public static readonly string[] GameSoundNames =
    {
        "Puzzle_Animal_End", "Puzzle_BasicBlock_Matching", "Puzzle_Bine_Break", "Puzzle_Bine_Touch", "Puzzle_Block_Drop",
        "Puzzle_Block_Swap", "Puzzle_Bomb_Boomerang_End", "Puzzle_Bomb_Boomerang_Start", "Puzzle_Bomb_PinWheel_Select",
        "Puzzle_Bomb_Rocket_Start", "Puzzle_Bomb_TNT_Start", "Puzzle_Boom_Make1", "Puzzle_Boom_Make2", "Puzzle_Boom_Make3",
        "Puzzle_Chest_Break", "Puzzle_Chest_Touch", "Puzzle_Flower_Break", "Puzzle_Flowerpot_End", "Puzzle_Flowerpot_Hit1",
        "Puzzle_Flowerpot_Hit2", "Puzzle_Grass_Create", "Puzzle_Ice_Break", "Puzzle_InGame_Hammer1_Hit",
        "Puzzle_InGame_Hammer2_Hit", "Puzzle_InGame_Hammer3_Hit", "Puzzle_InGame_Use_Cancel", "Puzzle_InGame_Use_Start",
        "Puzzle_Monkey_End", "Puzzle_Move_Warning", "Puzzle_Object_Complete", "Puzzle_Object_Move", "Puzzle_RocketItem_Popup",
        "Puzzle_StageClear_Fail1", "Puzzle_StageClear_Success1", "Puzzle_StageClear_Success2", "Puzzle_StageStart_GoalUI",
        "Puzzle_StageStart_UIup", "Puzzle_StartItem_Place", "Puzzle_TurnItem_Add", "Puzzle_Water_Move", "Puzzle_Yoyo_End",
        "Puzzle_Yoyo_Hit", "Puzzle_Yoyo_Move",
        "UI_Chapter_Complete_GiftBox", "UI_Chapter_Complete_GiftBox2", "UI_Chapter_Complete_Reward", "UI_Coin_Acquire_End",
        "UI_Coin_Acquire_Start", "UI_General_Bubble", "UI_General_CloudIn", "UI_General_CloudOut", "UI_General_PopupDetail",
        "UI_General_PopupDetail_Close", "UI_General_System", "UI_General_Tab", "UI_General_Title", "UI_General_UIup",
        "UI_Popup_Reward", "UI_Reward_Acquire",
        "World_Helicopter_Depart", "World_RescueAnimal_Box", "World_RescueAnimal_CrabChange", "World_RescueAnimal_Heart",
        "World_RescueAnimal_IconActivate", "World_RescueAnimal_NetClear", "World_RescueAnimal_TrapClear",
    };

    /// <summary>The sounds the shipped design data names: each animal's touch and each chapter's ambience.</summary>
    private static IEnumerable<string> DataSoundNames()
    {
        // The real data file is read from the checkout, so a sound name added there becomes a new
        // theory case without a change here.
        var path = Path.Combine(Brindlemoor.Game.Tests.TileMap.TestMaps.RepoRoot(), "assets", "gde_data.json");
        using var data = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        foreach (var item in data.RootElement.EnumerateObject())
        {
            // Schema entries hold no sounds, and the kind check must come before TryGetProperty,
            // which throws on a value that is not an object.
            if (item.Name.StartsWith("_gdeSchema", StringComparison.Ordinal) || item.Value.ValueKind != System.Text.Json.JsonValueKind.Object) continue;
            // An absent field, a JSON null, an empty string and "none" yield nothing. A number
            // would make GetString throw and so fail the run.
            foreach (var field in new[] { "touch_sound", "ambient_sound" })
                if (item.Value.TryGetProperty(field, out var v) && v.GetString() is { Length: > 0 } name && name != "none") yield return name;
        }
    }

    /// <summary>Every sound the game can play: its code's, the logo's and the design data's.</summary>
    private static IEnumerable<string> AllSoundNames() =>
        GameSoundNames.Append(GuiLogo.SoundLogo).Concat(DataSoundNames()).Distinct(StringComparer.Ordinal);

    /// <summary>
    /// Wraps each name in a one-element array, the shape MemberData needs for a single parameter.
    /// </summary>
    public static IEnumerable<object[]> Names() => AllSoundNames().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundHasItsOwnAudibleClickFreeRecipe(string name)
    {
        // Asserted before synthesis so that a missing recipe is reported by its name.
        Assert.True(GameAudio.HasSound(name), $"no recipe for {name}");
        var (rate, channels, samples) = Wav.Decode(GameAudio.Synthesize(name));
        Assert.Equal(GameAudio.SoundSampleRate, rate);
        Assert.Equal(1, channels);
        Assert.InRange(samples.Length / (float)rate, 0.03f, 3f);
        // Widening to int matters: Math.Abs on the short -32768 throws, whereas as an int it gives
        // 32768, which then fails the upper bound below.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32767);
        // faded ends: no click when the sound starts or stops
        Assert.True(Math.Abs((int)samples[0]) < 200 && Math.Abs((int)samples[^1]) < 200, "ends are faded");
    }

    [Fact]
    public void SoundsAreDeterministicAndDistinct()
    {
        // ToDictionary throws on a repeated key, so this relies on the Distinct in AllSoundNames.
        var first = AllSoundNames().ToDictionary(n => n, GameAudio.Synthesize);
        foreach (var n in first.Keys) Assert.Equal(first[n], GameAudio.Synthesize(n));
        // Arrays group by reference, so the bytes are turned into Base64 text to group by content.
        // A failure lists the names that share one waveform.
        var duplicates = first.GroupBy(p => Convert.ToBase64String(p.Value)).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(p => p.Key))).ToList();
        Assert.Empty(duplicates);
    }

    [Fact]
    public void UnknownNamesGetAGenericSoundAndAWarning()
    {
        using var log = Log.Capture();
        // The GUID gives a name that no recipe or earlier call can have used.
        var wav = GameAudio.SoundWav("Animal_Touch_Data_Named_" + Guid.NewGuid().ToString("N"));
        Assert.NotNull(wav);
        Assert.True(Wav.Decode(wav!).samples.Length > 100);
        Assert.Contains(log.Warnings, w => w.Contains("No recipe"));
        Assert.Null(GameAudio.SoundWav(""));
    }

    [Theory]
    [InlineData("Lobby")]
    [InlineData("InGame")]
    [InlineData("InGame Hard")]
    [InlineData("InGame Clear")]
    public void PlaylistsHaveLoopingTracks(string name)
    {
        var tracks = GameAudio.PlaylistTracks(name);
        Assert.NotNull(tracks);
        Assert.NotEmpty(tracks!);
        foreach (var t in tracks!)
        {
            // Length over sample rate gives seconds.
            Assert.InRange(t.Length / (float)GameAudio.MusicSampleRate, 6f, 60f);
            Assert.True(t.Max(s => Math.Abs((int)s)) > 8000, "audible");
            // With both ends below 300, the jump from last to first sample stays under 600 of
            // 32767.
            Assert.True(Math.Abs((int)t[0]) < 300 && Math.Abs((int)t[^1]) < 300, "the loop point does not click");
        }
        var again = GameAudio.SynthesizePlaylist(name)!;
        Assert.Equal(tracks!.Count, again.Count);
        // SynthesizePlaylist returns floats while the tracks are 16-bit, so the floats are
        // converted first: 0.5 becomes 16383.5 and rounds to 16384, and 1.2 is clamped to 32767.
        // The first 5000 samples of each track stand for the whole.
        for (int i = 0; i < again.Count; i++) Assert.Equal(tracks[i][..5000], again[i][..5000].Select(v => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f)).ToArray());
    }

    /// <summary>
    /// Unlike an unknown sound name, an unknown playlist gets no generic replacement.
    /// </summary>
    [Fact]
    public void UnknownPlaylistIsNull() => Assert.Null(GameAudio.PlaylistTracks("No Such Playlist"));
}
