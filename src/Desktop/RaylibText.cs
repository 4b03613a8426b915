using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Raylib_cs;

namespace Brindlemoor.Desktop;

/// <summary>
/// Text through DejaVu Sans (regular and bold), each loaded at a few pixel sizes; a run is drawn
/// with the nearest size at or above the one asked for and scaled down. A run with Hangul is drawn
/// with Nanum Gothic (Debian's fonts-nanum), loaded with the syllables the language tables use.
/// Also the layout measurer.
/// </summary>
internal sealed class RaylibText : ITextMeasurer, IDisposable
{
    private static readonly int[] Sizes = { 24, 48, 96 };
    private readonly Font[] _regular = new Font[Sizes.Length], _bold = new Font[Sizes.Length];
    private readonly Font[] _hangulRegular = new Font[Sizes.Length], _hangulBold = new Font[Sizes.Length];
    private readonly bool _hangul;

    public RaylibText()
    {
        var latin = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(new[] { 0x2026, 0x2022, 0x00D7, 0x2192, 0x2190, 0x2605, 0x2764, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC })
            .ToArray();
        bool loaded = Load(Fonts.Regular, _regular, latin) & Load(Fonts.Bold, _bold, latin);
        if (!loaded) Log.Warning("[Desktop] DejaVu fonts not found; using the built-in font");
        if (Fonts.HasHangul)
        {
            var hangul = latin.Concat(LocalizationManager.Languages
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

    private Font Pick(string text, float size, bool bold)
    {
        var set = _hangul && text.Any(Fonts.IsHangul) ? (bold ? _hangulBold : _hangulRegular) : bold ? _bold : _regular;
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

    public void Draw(string text, Vector2 topLeft, float fontSize, bool bold, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        Raylib.DrawTextEx(Pick(text, fontSize, bold), text, topLeft, fontSize, Spacing(fontSize), color);
    }

    /// <summary>
    /// The fonts stay loaded until the window closes (closing the GL context frees their textures);
    /// unloading them one by one crashed inside the native library on exit.
    /// </summary>
    public void Dispose() { }
}
