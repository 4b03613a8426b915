namespace Brindlemoor.Desktop;

/// <summary>The system fonts the window draws with, and the languages they can show.</summary>
public static class Fonts
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu";
    private static readonly string[] NanumFolders = { "/usr/share/fonts/truetype/nanum", "/usr/share/fonts/nanum" };

    public static string Regular => Path.Combine(DejaVu, "DejaVuSans.ttf");
    public static string Bold => Path.Combine(DejaVu, "DejaVuSans-Bold.ttf");

    /// <summary>Nanum Gothic (Debian's fonts-nanum), or null when it is not installed.</summary>
    public static string? HangulRegular => Find("NanumGothic.ttf");
    public static string? HangulBold => Find("NanumGothicBold.ttf");

    public static bool HasHangul => HangulRegular != null && HangulBold != null;

    /// <summary>Hangul syllables and letters.</summary>
    public static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F';

    /// <summary>Whether a language can be drawn: Korean needs a font with Hangul; the others are drawn with DejaVu.</summary>
    public static bool CanDraw(string language) => language != "Korean" || HasHangul;

    private static string? Find(string file)
    {
        foreach (var dir in NanumFolders)
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
