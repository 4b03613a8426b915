using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Art;

/// <summary>
/// How captions read over pictures: a light caption (white, cream, pale gold) gets a thin ink-coloured
/// ring around its glyphs, so it stays legible on a cloud, a sky or a pale button; dark text on panels
/// is left as it is. A label can still choose its own ring through <see cref="Text.Outline"/>.
/// </summary>
public static class TextStyle
{
    /// <summary>Lightness above which a caption gets the ring.</summary>
    public const float LightCaption = 0.62f;

    public static readonly Color Ring = new(0.16f, 0.09f, 0.27f, 0.92f);

    /// <summary>No caption is drawn smaller than this, in screen pixels, at any window size the game allows.</summary>
    public const float SmallestCaptionPixels = 12f;

    public static void Install()
    {
        Text.DefaultOutline = OutlineFor;
        Text.MinScreenPixels = SmallestCaptionPixels;
    }

    public static Color OutlineFor(Color fill, bool bold)
    {
        if (fill.A < 0.25f || Lightness(fill) < LightCaption) return Color.Clear;
        return Ring with { A = Ring.A * fill.A * (bold ? 1f : 0.8f) };
    }

    /// <summary>Perceived lightness 0..1 (Rec. 709 weights).</summary>
    public static float Lightness(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
