using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Raylib_cs;

namespace Brindlemoor.Desktop;

/// <summary>
/// Text through DejaVu Sans (regular and bold), each loaded at a few pixel sizes; a run is drawn
/// with the nearest size at or above the one asked for and scaled down. Bold runs (titles, buttons,
/// counters) use the rounder Comfortaa Bold when it is installed, and DejaVu Sans Bold when it is not
/// or when the run holds a symbol Comfortaa lacks. A run with Hangul is drawn with Nanum Gothic (Debian's
/// fonts-nanum), loaded with the syllables the language tables use. Also the layout measurer.
/// </summary>
internal sealed class RaylibText : ITextMeasurer, IDisposable
{
    private static readonly int[] Sizes = { 24, 48, 96 };
    private const string FontDir = "/usr/share/fonts/truetype/dejavu";
    private const string DisplayFont = "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf";
    private readonly Font[] _regular = new Font[Sizes.Length], _bold = new Font[Sizes.Length], _display = new Font[Sizes.Length];
    private readonly Font[] _hangulRegular = new Font[Sizes.Length], _hangulBold = new Font[Sizes.Length];
    private readonly bool _loaded, _hasDisplay, _hangul;

    public RaylibText()
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(new[] { 0x2026, 0x2022, 0x00D7, 0x2192, 0x2190, 0x2605, 0x2764, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC })
            .ToArray();
        _loaded = Load(Path.Combine(FontDir, "DejaVuSans.ttf"), _regular, codepoints)
                & Load(Path.Combine(FontDir, "DejaVuSans-Bold.ttf"), _bold, codepoints);
        if (!_loaded) Log.Warning("[Desktop] DejaVu fonts not found; using the built-in font");
        _hasDisplay = Load(DisplayFont, _display, codepoints);
        if (!_hasDisplay) Log.Info("[Desktop] Comfortaa (fonts-comfortaa) not installed; titles use DejaVu Sans Bold");
        if (Fonts.HasHangul)
        {
            var hangul = codepoints.Concat(LocalizationManager.Languages
                    .SelectMany(l => LocalizationManager.Terms(l).Values)
                    .SelectMany(t => t).Where(Fonts.IsHangul).Select(c => (int)c))
                .Distinct().ToArray();
            _hangul = Load(Fonts.HangulRegular!, _hangulRegular, hangul) & Load(Fonts.HangulBold!, _hangulBold, hangul);
        }
    }

    private static bool Load(string path, Font[] into, int[] codepoints)
    {
        var fallback = Raylib.GetFontDefault();
        if (!File.Exists(path)) { Array.Fill(into, fallback); return false; }
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(f)) { into[i] = fallback; continue; }
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            into[i] = f;
        }
        return true;
    }

    /// <summary>Whether the display face can draw every character of the run (it covers Latin and punctuation, not symbols).</summary>
    private static bool DisplayCovers(string text)
    {
        foreach (char c in text) if (c >= 0x2100) return false;
        return true;
    }

    private Font Pick(string text, float size, bool bold)
    {
        var set = _hangul && text.Any(Fonts.IsHangul) ? (bold ? _hangulBold : _hangulRegular)
            : !bold ? _regular : _hasDisplay && DisplayCovers(text) ? _display : _bold;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size * 0.9f) return set[i];
        return set[^1];
    }

    private static float Spacing(float size) => size * 0.01f;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, fontSize);
        var size = Raylib.MeasureTextEx(Pick(text, fontSize, bold), text, fontSize, Spacing(fontSize));
        return size;
    }

    // eight directions for the outline ring
    private static readonly Vector2[] Ring =
    {
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    };

    public void Draw(string text, Vector2 topLeft, float fontSize, bool bold, Raylib_cs.Color color) =>
        Draw(text, topLeft, fontSize, bold, color, default, 0);

    /// <summary>A run with a ring of <paramref name="outline"/> <paramref name="outlineWidth"/> pixels wide behind the glyphs.</summary>
    public void Draw(string text, Vector2 topLeft, float fontSize, bool bold, Raylib_cs.Color color, Raylib_cs.Color outline, float outlineWidth)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var font = Pick(text, fontSize, bold);
        float spacing = Spacing(fontSize);
        if (outline.A > 0 && outlineWidth > 0.2f)
        {
            float w = MathF.Min(outlineWidth, fontSize * 0.2f);
            foreach (var d in Ring) Raylib.DrawTextEx(font, text, topLeft + d * w, fontSize, spacing, outline);
            // a second, inner ring closes the gaps between the eight copies on thick outlines
            if (w > 2.5f) foreach (var d in Ring) Raylib.DrawTextEx(font, text, topLeft + d * (w * 0.5f), fontSize, spacing, outline);
        }
        Raylib.DrawTextEx(font, text, topLeft, fontSize, spacing, color);
    }

    /// <summary>
    /// The fonts stay loaded until the window closes (closing the GL context frees their textures);
    /// unloading them one by one crashed inside the native library on exit.
    /// </summary>
    public void Dispose() { }
}
