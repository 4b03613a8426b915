/*
 * Describes the game's sound effects as short chains of synthesiser calls. All maps a sound name
 * to a function that builds it, mostly through the helpers for pops, chimes, whooshes and knocks,
 * and Generic makes a sound from the name itself. Calls on a Synth change it in place and return
 * it, so the order of a chain matters: a filter, echo or level step works on what has been added
 * before it. Recipes often add notes after a helper has already set its level, and some then set
 * the level again. The seeds are fixed, so a recipe starts from the same seed each time it is
 * built.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Art;

/// <summary>How each of the game's sound effects is synthesised.</summary>
internal static class SoundRecipes
{
    /// <summary>
    /// 0 is A4 and 12 is one octave higher, at twice the frequency; fractions and negative values
    /// work too.
    /// </summary>
    private static float N(float semitonesFromA4) => Synth.Semitone(semitonesFromA4);

    // ---- building blocks ----

    private static Synth Pop(float freq, float length = 0.12f, uint seed = 1, float drop = 0.55f) =>
        new Synth(length + 0.02f, seed: seed)
            .Note(0, length, freq, freq * drop, Waveform.Sine, 0.8f, 0.002f, 2.5f)
            .Note(0, length * 0.6f, freq * 2, freq * 2 * drop, Waveform.Triangle, 0.25f, 0.002f, 3f)
            .Noise(0, 0.015f, 0.25f, 9000, 3000).Normalize(0.8f);

    /// <summary>
    /// Plays the pitches in order, step seconds apart. Notes overlap when noteLen is longer than
    /// step, as in most of the chimes below, so a rising list sounds like a rolled chord.
    /// </summary>
    private static Synth Chime(float[] semis, float step, float noteLen, Waveform wave = Waveform.Triangle, float echo = 0.18f, uint seed = 1)
    {
        // Leaves room for the last note and the echo. Three notes with step 0.05 and noteLen 0.25
        // give 0.7 seconds; the last note ends at 0.35 and the rest is left for the echo.
        var s = new Synth(step * semis.Length + noteLen + 0.3f, seed: seed);
        for (int i = 0; i < semis.Length; i++)
        {
            s.Note(i * step, noteLen, N(semis[i]), -1, wave, 0.5f, 0.004f, 1.6f);
            // A softer, shorter sine an octave up brightens the start of each note.
            s.Note(i * step, noteLen * 0.7f, N(semis[i] + 12), -1, Waveform.Sine, 0.18f, 0.004f, 2f);
        }
        // The level is set after the echo, so the repeats count towards it.
        return s.Echo(0.11f, echo).Normalize(0.8f);
    }

    /// <summary>
    /// Noise swept from one frequency to the other: from below to rises, from above to falls. The
    /// cloud sounds use the same pair, 500 and 3500, in opposite directions.
    /// </summary>
    private static Synth Whoosh(float length, float from, float to, float volume = 0.8f, uint seed = 1) =>
        new Synth(length + 0.02f, seed: seed).Noise(0, length, volume, from, to, length * 0.35f, 1.2f).Normalize(0.7f);

    /// <summary>
    /// A burst of noise darkens from bright down to 120 while a sine drops to 35% of thump. The TNT
    /// recipe, with length 0.7 and thump 110, slides from 110 to 38.5 Hz over 0.49 seconds. A
    /// higher bright gives a sharper crack at the start.
    /// </summary>
    private static Synth Boom(float length, float thump, uint seed, float bright = 2500) =>
        new Synth(length + 0.05f, seed: seed)
            .Noise(0, length, 0.9f, bright, 120, 0.002f, 1.6f)
            .Note(0, length * 0.7f, thump, thump * 0.35f, Waveform.Sine, 0.9f, 0.002f, 1.8f)
            .Normalize(0.9f);

    /// <summary>
    /// A square tone falling to 80% of freq over a steady sine an octave below. For the tab sound
    /// that is 1500 to 1200 Hz above 750 Hz. The filter comes before the level step, so what it
    /// removes does not lower the final level.
    /// </summary>
    private static Synth Click(float freq = 1400, float length = 0.03f) =>
        new Synth(length + 0.01f).Note(0, length, freq, freq * 0.8f, Waveform.Square, 0.4f, 0.001f, 3f)
            .Note(0, length * 1.5f, freq / 2, freq / 2, Waveform.Sine, 0.4f, 0.001f, 3f).LowPass(6000).Normalize(0.6f);

    /// <summary>
    /// A hiss for the first 60% of length with five falling-glass pings over it. The seed changes
    /// the pitch as well as the noise, so choosing another one can retune the sound.
    /// </summary>
    private static Synth Shatter(uint seed, float length = 0.35f)
    {
        var s = new Synth(length + 0.05f, seed: seed).Noise(0, length * 0.6f, 0.7f, 12000, 4000, 0.001f, 2.2f);
        float[] pings = { 31, 35, 38, 43, 40 };
        // The seed raises the pings by 0 to 2 semitones: 17 % 3 = 2 makes the ice start at 33,
        // while 21 % 3 = 0 leaves the flowerpot at 31. Their timing does not follow length; the
        // last one starts at 0.15 and ends at 0.31 seconds, so a length under 0.26 would leave too
        // little room for it.
        for (int i = 0; i < pings.Length; i++) s.Note(0.01f + i * 0.035f, 0.16f, N(pings[i] + (seed % 3)), -1, Waveform.Sine, 0.22f, 0.001f, 2.5f);
        return s.Normalize(0.75f);
    }

    /// <summary>
    /// A noisy crack, a low thud from 170 to 90 Hz, and a second, thinner knock 0.03 seconds later.
    /// The pitches are fixed, so recipes vary it through length and seed.
    /// </summary>
    private static Synth Wood(uint seed, float length = 0.22f) =>
        new Synth(length + 0.05f, seed: seed)
            .Noise(0, length, 0.6f, 3000, 400, 0.001f, 2.5f)
            .Note(0, length * 0.6f, 170, 90, Waveform.Triangle, 0.8f, 0.001f, 2f)
            .Note(0.03f, length * 0.5f, 240, 140, Waveform.Square, 0.2f, 0.001f, 3f)
            .LowPass(5000).Normalize(0.8f);

    /// <summary>
    /// Count metallic taps, 0.07 seconds apart, each made of two voices.
    /// </summary>
    private static Synth Clink(uint seed, int count = 3)
    {
        // Each tap gets 0.1 seconds of room although they start closer together, so the last one,
        // 0.18 seconds long, fits: with three taps it ends at 0.32 of 0.5 seconds.
        var s = new Synth(0.1f * count + 0.2f, seed: seed);
        for (int i = 0; i < count; i++)
        {
            // Spreads the taps over 1800 to 2699 Hz without a random draw. For seed 15 the first
            // is 1800 + 1455 % 900 = 2355 and the second 1800 + 1985 % 900 = 1985, so the order of
            // high and low depends on the seed.
            float f = 1800 + (i * 530 + seed * 97) % 900;
            s.Note(i * 0.07f, 0.12f, f, f * 0.98f, Waveform.Square, 0.25f, 0.001f, 3f, duty: 0.3f);
            // At 1.51 times the tap's pitch this partial is not a whole multiple of it, which
            // gives a metallic ring rather than a plain note.
            s.Note(i * 0.07f, 0.18f, f * 1.51f, -1, Waveform.Sine, 0.2f, 0.001f, 2.5f);
        }
        return s.LowPass(7000).Normalize(0.7f);
    }

    /// <summary>
    /// Climbs a major chord over two octaves from baseSemi, with an echo that blurs the notes
    /// together.
    /// </summary>
    private static Synth Sparkle(float baseSemi, int notes, float step, uint seed)
    {
        // The half second beyond the steps holds the last note, 0.3 seconds long, and some of its
        // echo.
        var s = new Synth(step * notes + 0.5f, seed: seed);
        // The remainder wraps the seven-entry table, so an eighth note would start again at
        // baseSemi instead of running off the end.
        for (int i = 0; i < notes; i++) s.Note(i * step, 0.3f, N(baseSemi + new[] { 0, 4, 7, 12, 16, 19, 24 }[i % 7]), -1, Waveform.Sine, 0.4f, 0.002f, 2f, 6, 0.004f);
        return s.Echo(0.09f, 0.3f).Normalize(0.75f);
    }

    /// <summary>
    /// A noise burst, a low sine falling to 40% of pitch, and a short ring about four times higher.
    /// For pitch 180 the sine goes from 180 to 72 Hz and the ring from 738 to 720. Weight is the
    /// sine's volume, but the level is set afterwards, so it changes how heavy the hit is against
    /// the other parts more than how loud the whole is.
    /// </summary>
    private static Synth Hit(float pitch, uint seed, float weight) =>
        new Synth(0.45f, seed: seed)
            .Noise(0, 0.12f, 0.8f, 6000, 800, 0.001f, 2.5f)
            .Note(0, 0.3f, pitch, pitch * 0.4f, Waveform.Sine, weight, 0.001f, 2f)
            .Note(0.005f, 0.35f, pitch * 4.1f, pitch * 4f, Waveform.Triangle, 0.25f, 0.001f, 2.8f)
            .Normalize(0.9f);

    /// <summary>
    /// One wavering note that slides up 7 semitones, a fifth, from semi. The whole sound lasts 0.3
    /// seconds whatever the pitch. Animal recipes add their second note after the level has been
    /// set, so that note's volume is measured against the finished squeak.
    /// </summary>
    private static Synth Squeak(float semi, uint seed) =>
        new Synth(0.3f, seed: seed).Note(0, 0.22f, N(semi), N(semi + 7), Waveform.Triangle, 0.6f, 0.01f, 1.5f, 14, 0.03f).Normalize(0.7f);

    /// <summary>
    /// For names without their own recipe: a squeak for another animal's touch, a breeze for another
    /// chapter's ambience, else a soft blip; the pitch comes from the name.
    /// </summary>
    public static Synth Generic(string name)
    {
        // The FNV-1a start value and, below, its multiplier, applied to characters rather than
        // bytes. A name gives the same number on every run, which string.GetHashCode does not
        // promise, so its sound stays the same. This method does not look in All, so a caller
        // wanting a listed recipe must check there first.
        uint h = 2166136261;
        // The multiplication is meant to overflow; uint arithmetic keeps the low 32 bits.
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        // The squeak starts 0 to 23 semitones above A4. Setting the lowest bit makes the seed odd
        // and therefore never zero.
        if (name.StartsWith("Animal_Touch_", StringComparison.Ordinal)) return Squeak(h % 24, h | 1);
        // The wind starts between 300 and 699 Hz, depending on the name, and moves to 900.
        if (name.StartsWith("World_Ambient_", StringComparison.Ordinal)) return new Synth(2.2f, seed: h | 1).Noise(0, 2.1f, 0.6f, 300 + h % 400, 900, 0.9f, 1f).Normalize(0.35f);
        // The blip starts between 500 and 999 Hz and falls to 80% of that.
        return Pop(500 + h % 500, 0.1f, h | 1, 0.8f);
    }

    /// <summary>
    /// Names must match exactly, including case. Each value is a function, so nothing is
    /// synthesised until it is called, and each call builds a new Synth that the caller may change.
    /// Writing the same name twice does not fail: the later entry silently replaces the earlier. In
    /// the Pop recipes a drop below 1 makes the pitch fall and one above 1 makes it rise, as the
    /// bubble's 1.6 does. Where a line adds notes after a helper, a final Normalize brings the sum
    /// back to a chosen level; without one, the added notes stay on top of the helper's level.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<Synth>> All = new Dictionary<string, Func<Synth>>(StringComparer.Ordinal)
    {
        // board
        ["Puzzle_BasicBlock_Matching"] = () => Pop(N(7), 0.14f, 2, 0.5f).Echo(0.05f, 0.2f),
        ["Puzzle_Block_Drop"] = () => Pop(N(-5), 0.08f, 3, 0.7f),
        ["Puzzle_Block_Swap"] = () => Whoosh(0.16f, 1200, 5000, 0.6f, 4),
        ["Puzzle_Boom_Make1"] = () => Chime(new float[] { 3, 7, 10 }, 0.05f, 0.25f, Waveform.Triangle, 0.2f, 5),
        ["Puzzle_Boom_Make2"] = () => Chime(new float[] { 5, 9, 12, 17 }, 0.05f, 0.28f, Waveform.Triangle, 0.2f, 6),
        ["Puzzle_Boom_Make3"] = () => Chime(new float[] { 7, 11, 14, 19, 23 }, 0.045f, 0.3f, Waveform.Triangle, 0.25f, 7),
        ["Puzzle_Bomb_Rocket_Start"] = () => new Synth(0.6f, seed: 8).Noise(0, 0.55f, 0.7f, 1500, 9000, 0.01f, 1.2f).Note(0, 0.5f, 200, 900, Waveform.Saw, 0.25f, 0.01f, 1.2f).LowPass(8000).Normalize(0.85f),
        ["Puzzle_Bomb_TNT_Start"] = () => Boom(0.7f, 110, 9),
        ["Puzzle_Bomb_Boomerang_Start"] = () => Whoosh(0.35f, 800, 6000, 0.8f, 10).Note(0, 0.3f, N(0), N(12), Waveform.Triangle, 0.2f),
        ["Puzzle_Bomb_Boomerang_End"] = () => Boom(0.35f, 180, 11, 4000),
        ["Puzzle_Bomb_PinWheel_Select"] = () => Sparkle(12, 7, 0.04f, 12),
        ["Puzzle_Chest_Touch"] = () => Wood(13, 0.15f),
        ["Puzzle_Chest_Break"] = () => Wood(14, 0.3f).Noise(0.05f, 0.2f, 0.4f, 4000, 800),
        ["Puzzle_Bine_Touch"] = () => Clink(15, 2),
        ["Puzzle_Bine_Break"] = () => Clink(16, 4).Noise(0, 0.1f, 0.3f, 9000, 3000),
        ["Puzzle_Ice_Break"] = () => Shatter(17),
        ["Puzzle_Flower_Break"] = () => Pop(N(14), 0.1f, 18, 0.7f).Note(0.03f, 0.2f, N(19), -1, Waveform.Sine, 0.3f),
        ["Puzzle_Flowerpot_Hit1"] = () => Wood(19, 0.14f),
        ["Puzzle_Flowerpot_Hit2"] = () => Wood(20, 0.18f),
        ["Puzzle_Flowerpot_End"] = () => Shatter(21, 0.4f),
        ["Puzzle_Grass_Create"] = () => new Synth(0.3f, seed: 22).Noise(0, 0.25f, 0.5f, 2500, 6000, 0.05f, 1.5f).Note(0.02f, 0.2f, N(16), N(19), Waveform.Sine, 0.25f).Normalize(0.6f),
        ["Puzzle_Water_Move"] = () => new Synth(0.4f, seed: 23).Note(0, 0.3f, 300, 700, Waveform.Sine, 0.5f, 0.01f, 1.5f, 18, 0.08f).Noise(0, 0.3f, 0.2f, 1500, 600).Normalize(0.6f),
        ["Puzzle_Object_Move"] = () => new Synth(0.3f, seed: 24).Note(0, 0.25f, 140, 180, Waveform.Square, 0.25f, 0.01f, 1f, duty: 0.25f).Noise(0, 0.25f, 0.3f, 1200, 800).LowPass(2500).Normalize(0.6f),
        ["Puzzle_Object_Complete"] = () => Chime(new float[] { 3, 10, 15, 22 }, 0.07f, 0.35f, Waveform.Sine, 0.3f, 25),
        ["Puzzle_Animal_End"] = () => Squeak(10, 26),
        ["Puzzle_Monkey_End"] = () => Squeak(14, 27).Note(0.15f, 0.15f, N(21), N(17), Waveform.Triangle, 0.4f),
        ["Puzzle_Yoyo_Move"] = () => new Synth(0.2f, seed: 28).Note(0, 0.16f, N(0), N(7), Waveform.Triangle, 0.5f, 0.005f, 1.5f).Normalize(0.6f),
        ["Puzzle_Yoyo_Hit"] = () => Pop(N(12), 0.1f, 29, 0.6f),
        ["Puzzle_Yoyo_End"] = () => Chime(new float[] { 12, 16, 19, 24 }, 0.06f, 0.3f, Waveform.Triangle, 0.25f, 30),
        ["Puzzle_InGame_Use_Start"] = () => Chime(new float[] { 0, 7 }, 0.06f, 0.2f, Waveform.Square, 0.1f, 31).LowPass(4000),
        ["Puzzle_InGame_Use_Cancel"] = () => Chime(new float[] { 7, 0 }, 0.06f, 0.18f, Waveform.Square, 0.05f, 32).LowPass(3000),
        ["Puzzle_InGame_Hammer1_Hit"] = () => Hit(180, 33, 0.8f),
        ["Puzzle_InGame_Hammer2_Hit"] = () => Hit(140, 34, 0.9f).Noise(0.02f, 0.3f, 0.4f, 3000, 200),
        ["Puzzle_InGame_Hammer3_Hit"] = () => Boom(0.6f, 90, 35, 5000).Echo(0.08f, 0.25f),
        ["Puzzle_Move_Warning"] = () => Chime(new float[] { 5, 5 }, 0.14f, 0.12f, Waveform.Square, 0, 36).LowPass(3500),
        ["Puzzle_RocketItem_Popup"] = () => Whoosh(0.3f, 2000, 8000, 0.5f, 37).Note(0.05f, 0.25f, N(12), N(24), Waveform.Triangle, 0.3f).Normalize(0.75f),
        ["Puzzle_TurnItem_Add"] = () => Chime(new float[] { 7, 12, 16 }, 0.06f, 0.22f, Waveform.Triangle, 0.2f, 38),
        ["Puzzle_StartItem_Place"] = () => Pop(N(3), 0.12f, 39, 1.4f),
        ["Puzzle_StageStart_GoalUI"] = () => Chime(new float[] { 0, 4, 7, 12 }, 0.08f, 0.4f, Waveform.Sine, 0.3f, 40),
        ["Puzzle_StageStart_UIup"] = () => Whoosh(0.25f, 600, 4000, 0.6f, 41),
        ["Puzzle_StageClear_Success1"] = () => Chime(new float[] { 0, 4, 7, 12, 16, 19, 24 }, 0.08f, 0.5f, Waveform.Triangle, 0.3f, 42),
        ["Puzzle_StageClear_Success2"] = () => Sparkle(15, 7, 0.06f, 43),
        ["Puzzle_StageClear_Fail1"] = () => Chime(new float[] { 7, 6, 5, 0 }, 0.18f, 0.4f, Waveform.Triangle, 0.15f, 44).LowPass(2500),

        // interface
        ["UI_General_Tab"] = () => Click(1500),
        ["UI_General_System"] = () => Chime(new float[] { 12, 7 }, 0.07f, 0.18f, Waveform.Sine, 0.1f, 45),
        ["UI_General_Bubble"] = () => Pop(N(10), 0.09f, 46, 1.6f),
        ["UI_General_CloudIn"] = () => Whoosh(0.45f, 500, 3500, 0.7f, 47),
        ["UI_General_CloudOut"] = () => Whoosh(0.45f, 3500, 500, 0.7f, 48),
        ["UI_General_PopupDetail"] = () => Pop(N(5), 0.12f, 49, 1.5f).Note(0.04f, 0.12f, N(12), -1, Waveform.Sine, 0.2f),
        ["UI_General_PopupDetail_Close"] = () => Pop(N(9), 0.1f, 50, 0.6f),
        ["UI_General_Title"] = () => Chime(new float[] { 0, 7, 12 }, 0.09f, 0.4f, Waveform.Triangle, 0.25f, 51),
        ["UI_General_UIup"] = () => Whoosh(0.22f, 900, 5000, 0.55f, 52),
        ["UI_Popup_Reward"] = () => Sparkle(12, 5, 0.06f, 53),
        ["UI_Reward_Acquire"] = () => Chime(new float[] { 12, 19, 24 }, 0.05f, 0.3f, Waveform.Sine, 0.25f, 54),
        ["UI_Coin_Acquire_Start"] = () => Chime(new float[] { 19, 24 }, 0.05f, 0.15f, Waveform.Square, 0.15f, 55).LowPass(6000),
        ["UI_Coin_Acquire_End"] = () => Chime(new float[] { 24, 31 }, 0.05f, 0.25f, Waveform.Square, 0.2f, 56).LowPass(6000),
        ["UI_Chapter_Complete_GiftBox"] = () => Wood(57, 0.2f).Note(0.05f, 0.3f, N(12), N(19), Waveform.Triangle, 0.3f).Normalize(0.8f),
        ["UI_Chapter_Complete_GiftBox2"] = () => Sparkle(7, 7, 0.07f, 58),
        ["UI_Chapter_Complete_Reward"] = () => Chime(new float[] { 0, 4, 7, 11, 14, 19 }, 0.07f, 0.45f, Waveform.Triangle, 0.3f, 59),
        ["UI_Logo"] = () => Chime(new float[] { 0, 7, 16 }, 0.12f, 0.7f, Waveform.Sine, 0.35f, 60),

        // world map
        ["World_Helicopter_Depart"] = () => HelicopterDepart(),
        ["World_RescueAnimal_Box"] = () => Wood(61, 0.25f),
        ["World_RescueAnimal_CrabChange"] = () => Squeak(2, 62).Note(0.12f, 0.2f, N(9), N(4), Waveform.Triangle, 0.4f),
        ["World_RescueAnimal_Heart"] = () => Sparkle(16, 4, 0.08f, 63),
        ["World_RescueAnimal_IconActivate"] = () => Chime(new float[] { 12, 16, 19 }, 0.05f, 0.3f, Waveform.Sine, 0.25f, 64),
        ["World_RescueAnimal_NetClear"] = () => Whoosh(0.3f, 3000, 800, 0.6f, 65).Note(0.05f, 0.3f, N(12), N(24), Waveform.Sine, 0.3f),
        ["World_RescueAnimal_TrapClear"] = () => Clink(66, 3).Note(0.15f, 0.3f, N(12), N(19), Waveform.Triangle, 0.3f),

        // animal touches and chapter ambience named by the design data
        ["Animal_Touch_Koala"] = () => Squeak(3, 67).Note(0.1f, 0.2f, N(0), N(-3), Waveform.Triangle, 0.4f),
        ["Animal_Touch_Emu"] = () => new Synth(0.45f, seed: 68).Note(0, 0.12f, 160, 120, Waveform.Square, 0.4f, 0.005f, 1.5f, duty: 0.3f).Note(0.16f, 0.14f, 150, 110, Waveform.Square, 0.4f, 0.005f, 1.5f, duty: 0.3f).LowPass(1500).Normalize(0.7f),
        ["Animal_Touch_Kangaroo"] = () => new Synth(0.35f, seed: 69).Note(0, 0.3f, N(-12), N(0), Waveform.Sine, 0.7f, 0.005f, 1.5f).Noise(0.2f, 0.1f, 0.3f, 2000, 600).Normalize(0.7f),
        ["Animal_Touch_Crab"] = () => Clink(70, 4).LowPass(3500),
        ["Animal_Touch_Turtle"] = () => Squeak(-2, 71).LowPass(2500),
        ["Animal_Touch_Seal"] = () => new Synth(0.5f, seed: 72).Note(0, 0.18f, N(5), N(9), Waveform.Saw, 0.35f, 0.01f, 1.2f, 9, 0.04f).Note(0.22f, 0.22f, N(7), N(2), Waveform.Saw, 0.35f, 0.01f, 1.2f, 9, 0.04f).LowPass(2200).Normalize(0.7f),
        ["Animal_Touch_Penguin"] = () => Squeak(16, 73).Note(0.14f, 0.12f, N(19), N(14), Waveform.Triangle, 0.4f),
        ["Animal_Touch_Arcticfox"] = () => Squeak(21, 74),
        ["Animal_Touch_Polarbear"] = () => new Synth(0.5f, seed: 75).Note(0, 0.45f, 110, 80, Waveform.Saw, 0.4f, 0.03f, 1.2f, 7, 0.05f).LowPass(900).Normalize(0.7f),
        ["World_Ambient_Hollow"] = () => Birds(76),
        ["World_Ambient_Shore"] = () => new Synth(2.5f, seed: 77).Noise(0, 1.2f, 0.5f, 400, 1500, 0.6f, 1f).Noise(1.1f, 1.3f, 0.45f, 500, 1200, 0.6f, 1f).Normalize(0.45f),
        ["World_Ambient_Frost"] = () => new Synth(2.5f, seed: 78).Noise(0, 2.4f, 0.6f, 300, 900, 1f, 1f)
            .Note(0.3f, 1.2f, N(31), -1, Waveform.Sine, 0.08f, 0.01f, 1.5f).Note(1.1f, 1.2f, N(36), -1, Waveform.Sine, 0.07f, 0.01f, 1.5f).Normalize(0.4f),
        // the later chapters' places, each with a voice of its own
        ["World_Ambient_Thicket"] = () => Birds(79).Noise(0, 2.1f, 0.25f, 700, 1400, 0.8f, 1f).Normalize(0.45f),
        ["World_Ambient_Village"] = () => new Synth(2.4f, seed: 80).Note(0.2f, 1.6f, N(12), -1, Waveform.Sine, 0.3f, 0.005f, 3f).Note(0.25f, 1.5f, N(19), -1, Waveform.Sine, 0.12f, 0.005f, 3f)
            .Noise(0, 2.3f, 0.15f, 500, 900, 1f, 1f).Normalize(0.4f),
        ["World_Ambient_Spires"] = () => new Synth(2.5f, seed: 81).Noise(0, 2.4f, 0.5f, 1800, 500, 1.1f, 1f).Note(0.5f, 1.8f, N(29), N(27), Waveform.Sine, 0.06f, 0.4f, 1f).Normalize(0.4f),
        ["World_Ambient_Mill"] = () => MillWheel(82),
        ["World_Ambient_Fen"] = () => new Synth(2.4f, seed: 83).Noise(0, 2.3f, 0.3f, 600, 800, 1f, 1f)
            .Note(0.4f, 0.16f, N(-10), N(-14), Waveform.Square, 0.3f, 0.01f, 1.5f, duty: 0.35f).Note(1.3f, 0.16f, N(-12), N(-15), Waveform.Square, 0.3f, 0.01f, 1.5f, duty: 0.35f).LowPass(1600).Normalize(0.45f),
        ["World_Ambient_Harbour"] = () => new Synth(2.6f, seed: 84).Noise(0, 1.3f, 0.4f, 450, 1300, 0.6f, 1f).Noise(1.2f, 1.3f, 0.35f, 450, 1100, 0.6f, 1f)
            .Note(0.6f, 0.5f, N(19), N(22), Waveform.Sine, 0.2f, 0.05f, 1.2f, 6, 0.06f).Normalize(0.45f),
        ["World_Ambient_Cavern"] = () => new Synth(2.4f, seed: 85).Noise(0, 2.3f, 0.25f, 300, 500, 1f, 1f)
            .Note(0.3f, 0.5f, N(24), -1, Waveform.Sine, 0.25f, 0.002f, 4f).Note(1.4f, 0.5f, N(21), -1, Waveform.Sine, 0.2f, 0.002f, 4f).Echo(0.22f, 0.45f).Normalize(0.4f),
        ["World_Ambient_Forge"] = () => new Synth(2.2f, seed: 86).Noise(0, 2.1f, 0.3f, 900, 600, 0.5f, 1f)
            .Note(0.3f, 0.25f, N(17), -1, Waveform.Triangle, 0.3f, 0.001f, 5f).Note(1.2f, 0.25f, N(17), -1, Waveform.Triangle, 0.3f, 0.001f, 5f).Normalize(0.45f),
        ["World_Ambient_Heights"] = () => new Synth(2.6f, seed: 87).Noise(0, 2.5f, 0.55f, 2500, 700, 1.2f, 1f).Note(1f, 0.4f, N(31), N(26), Waveform.Sine, 0.1f, 0.02f, 1.5f).Normalize(0.4f),
        ["World_Ambient_Fair"] = () => Chime(new float[] { 0, 4, 7, 12, 7, 4 }, 0.18f, 0.3f, Waveform.Triangle, 0.25f, 88).Noise(0, 1.5f, 0.15f, 800, 1200, 0.5f, 1f).Normalize(0.4f),
        ["World_Ambient_Crown"] = () => Chime(new float[] { 0, 7, 12, 16 }, 0.22f, 0.6f, Waveform.Saw, 0.3f, 89).LowPass(2400).Normalize(0.4f),
        ["Animal_Touch_Bear"] = () => new Synth(0.5f, seed: 90).Note(0, 0.4f, 130, 95, Waveform.Saw, 0.4f, 0.03f, 1.3f, 6, 0.04f).LowPass(1100).Normalize(0.7f),
        ["Animal_Touch_Fox"] = () => Squeak(18, 91).Note(0.12f, 0.1f, N(23), N(20), Waveform.Triangle, 0.35f),
        // the logo: a bright rising flourish
        ["UI_General_Logo"] = () => Chime(new float[] { 0, 7, 12, 16, 19, 24 }, 0.06f, 0.5f, Waveform.Triangle, 0.3f, 92).Note(0.35f, 0.6f, N(24), -1, Waveform.Sine, 0.2f),
    };

    /// <summary>
    /// A turning wheel: regular thumps over a steady rush of water.
    /// </summary>
    private static Synth MillWheel(uint seed)
    {
        var s = new Synth(2.4f, seed: seed);
        // Six paddle strokes, 0.38 seconds apart, each a splash with a low knock. The last starts
        // at 1.9 and ends at 2.02 seconds, inside the 2.4 second buffer; more strokes or a wider
        // gap need a longer one.
        for (int i = 0; i < 6; i++) s.Noise(i * 0.38f, 0.12f, 0.35f, 1400, 500, 0.01f, 2f).Note(i * 0.38f, 0.1f, 180, 150, Waveform.Triangle, 0.2f, 0.005f, 2f);
        // The water is added before the filter so that both are softened together.
        return s.Noise(0, 2.3f, 0.2f, 700, 900, 1f, 1f).LowPass(3000).Normalize(0.45f);
    }

    /// <summary>
    /// Rotor beats that fade as the aircraft leaves, over a low engine note.
    /// </summary>
    private static Synth HelicopterDepart()
    {
        var s = new Synth(1.2f, seed: 74);
        // Fourteen beats, 0.075 seconds apart. Dividing by 16 rather than 14 keeps the last one
        // audible: its volume is 0.6 * (1 - 13/16), about 0.11, against 0.6 for the first.
        for (int i = 0; i < 14; i++) s.Noise(i * 0.075f, 0.06f, 0.6f * (1 - i / 16f), 900, 300, 0.003f, 2f);
        // The engine rises from 90 to 160 Hz beneath the beats and is filtered with them.
        return s.Note(0, 1.1f, 90, 160, Waveform.Saw, 0.2f, 0.05f, 1f).LowPass(3000).Normalize(0.7f);
    }

    /// <summary>
    /// Five short chirps; the Thicket recipe lays wind over them and sets the level again.
    /// </summary>
    private static Synth Birds(uint seed)
    {
        var s = new Synth(2.2f, seed: seed);
        // Start times in seconds, unevenly spaced so the calls do not sound like a beat. The last
        // chirp ends at 1.72 seconds, which leaves a pause before the end of the buffer.
        float[] at = { 0.1f, 0.28f, 0.9f, 1.05f, 1.6f };
        // The remainder is taken before the multiplication, so the chirps start at 26, 28, 30, 26
        // and 28 semitones and end at 31, 34, 31, 34 and 31. The two cycles have different
        // lengths, so each chirp rises by a different pair of pitches.
        for (int i = 0; i < at.Length; i++) s.Note(at[i], 0.12f, N(26 + i % 3 * 2), N(31 + i % 2 * 3), Waveform.Sine, 0.4f, 0.01f, 1.2f, 30, 0.05f);
        return s.Normalize(0.5f);
    }
}
