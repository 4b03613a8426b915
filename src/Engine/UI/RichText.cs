/*
 * Turns a label's markup into a flat list of styled spans in one left-to-right pass. Parse
 * collects characters in a buffer, and the local functions Flush and TryApply share that buffer
 * with a bold counter and one stack each for colour, size and link. A recognised tag first flushes
 * the buffered text under the old style, then changes the style. Because each style is tracked on
 * its own, end tags may come in a different order from their openings, and a tag left open lasts
 * to the end of the text.
 */
using System.Globalization;
using System.Text;

namespace Brindlemoor.Engine.UI;

/// <summary>A stretch of text with one style.</summary>
public readonly record struct TextSpan(string Text, bool Bold, Color? Color, float? Size, string? Link);

/// <summary>
/// Reads the small markup labels use: &lt;b&gt;, &lt;i&gt; (accepted, drawn upright), &lt;color=#RRGGBB[AA]&gt; or a
/// colour name, &lt;size=N&gt; and &lt;link=id&gt; (also &lt;link="id"&gt;), each closed by its end tag. Tags nest.
/// Anything that is not a known, well-formed tag stays as literal text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.65f, 0f), ["cyan"] = new Color(0f, 1f, 1f), ["magenta"] = new Color(1f, 0f, 1f),
    };

    public static List<TextSpan> Parse(string text, bool richText = true)
    {
        var spans = new List<TextSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        if (!richText) { spans.Add(new TextSpan(text, false, null, null, null)); return spans; }

        int bold = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var links = new Stack<string>();
        var sb = new StringBuilder();

        // Must run before any style change, since it stamps the current style on text already
        // buffered. Empty buffers add nothing, but neighbours can share a style: "a<b></b>b" gives
        // two plain spans.
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), bold > 0,
                colors.Count > 0 ? colors.Peek() : null,
                sizes.Count > 0 ? sizes.Peek() : null,
                links.Count > 0 ? links.Peek() : null));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // With no '>' left this is -1, so the '<' is kept as text.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // After a rejected tag only its '<' is copied and scanning resumes at the next
            // character, so "<<b>x" yields a plain "<" and then a bold "x".
            sb.Append(ch);
            i++;
        }
        Flush();
        return spans;

        // Every guard is tested before Flush, so a false result leaves the buffer and styles
        // untouched.
        bool TryApply(string tag)
        {
            string name = tag, value = "";
            int eq = tag.IndexOf('=');
            // Splits at the first '=', so "link=a=b" keeps "a=b" as its value.
            if (eq >= 0) { name = tag[..eq]; value = tag[(eq + 1)..].Trim().Trim('"', '\''); }
            name = name.Trim().ToLowerInvariant();
            switch (name)
            {
                case "b" when eq < 0: Flush(); bold++; return true;
                case "/b" when bold > 0: Flush(); bold--; return true;
                case "i" when eq < 0: return true;
                // Accepted even with no open tag, unlike the other end tags, which then stay
                // literal.
                case "/i": return true;
                case "color" when TryColor(value, out var c): Flush(); colors.Push(c); return true;
                case "/color" when colors.Count > 0: Flush(); colors.Pop(); return true;
                // The invariant culture makes "1.5" parse alike under every locale.
                case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    Flush(); sizes.Push(s); return true;
                case "/size" when sizes.Count > 0: Flush(); sizes.Pop(); return true;
                case "link" when value.Length > 0: Flush(); links.Push(value); return true;
                case "/link" when links.Count > 0: Flush(); links.Pop(); return true;
                default: return false;
            }
        }
    }

    private static bool TryColor(string value, out Color color)
    {
        color = default;
        if (Named.TryGetValue(value, out color)) return true;
        var s = value.StartsWith('#') ? value[1..] : null;
        if (s == null || (s.Length != 6 && s.Length != 8)) return false;
        // Checking the digits here makes a bad value such as "#GG0000" reject the tag before
        // FromHex sees it.
        foreach (var ch in s) if (!Uri.IsHexDigit(ch)) return false;
        color = Color.FromHex("#" + s);
        return true;
    }

    /// <summary>The text with all markup removed.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(s => s.Text));
}
