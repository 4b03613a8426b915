/*
 * Builds each shared colour as a base with one lighter and one darker companion, all made from a
 * hex string by Tone.Of. The Palette fields are filled once, in the order they are written, and
 * BlockTones copies the tones declared above it. A tone used there must therefore stay above the
 * array, or the array would hold an empty one.
 */
using Brindlemoor.Engine;

namespace Brindlemoor.Art;

/// <summary>A colour with its lighter and darker companions, for glossy shading.</summary>
public readonly record struct Tone(Color Base, Color Light, Color Dark)
{
    /// <summary>
    /// The light shade moves from the base towards white and the dark one towards black; 0 would
    /// keep the base and 1 would reach the end colour. Yellow's 0.5 makes its light shade halfway
    /// to white.
    /// </summary>
    public static Tone Of(string hex, float lighten = 0.45f, float darken = 0.45f)
    {
        var c = Color.FromHex(hex);
        return new Tone(c, Color.Lerp(c, Color.White, lighten), Color.Lerp(c, Color.Black, darken));
    }
}

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Tone Red = Tone.Of("#FF3D55");
    public static readonly Tone Orange = Tone.Of("#FF8A1F");
    public static readonly Tone Yellow = Tone.Of("#FFD21F", 0.5f, 0.42f);
    public static readonly Tone Green = Tone.Of("#3CCB4A");
    public static readonly Tone Blue = Tone.Of("#2F8DFF");
    public static readonly Tone Purple = Tone.Of("#A24DF0");
    public static readonly Tone Pink = Tone.Of("#FF6FB5");
    public static readonly Tone Gold = Tone.Of("#FFC21A", 0.55f, 0.4f);
    public static readonly Tone Silver = Tone.Of("#C9D3DE", 0.6f, 0.45f);
    public static readonly Tone Bronze = Tone.Of("#D9844A", 0.45f, 0.45f);
    public static readonly Tone Wood = Tone.Of("#C98A4B", 0.35f, 0.5f);
    public static readonly Tone Ice = Tone.Of("#9FE4FF", 0.6f, 0.4f);
    public static readonly Tone Grass = Tone.Of("#6BD04A", 0.4f, 0.45f);
    public static readonly Tone Gray = Tone.Of("#9AA3B5");
    public static readonly Tone Navy = Tone.Of("#243A73", 0.3f, 0.5f);
    public static readonly Tone Cream = Tone.Of("#FFF6E2", 0.5f, 0.2f);

    public static readonly Color Ink = Color.FromHex("#2B2140");
    public static readonly Color Shadow = new(0.05f, 0.02f, 0.15f, 0.38f);

    /// <summary>Block colours in colour-number order (red 0 .. purple 5).</summary>
    public static readonly Tone[] BlockTones = { Red, Orange, Yellow, Green, Blue, Purple };
    /// <summary>
    /// Matches BlockTones index for index, so 4 is Blue in both; reorder the two together.
    /// </summary>
    public static readonly string[] BlockColorNames = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple" };
}
