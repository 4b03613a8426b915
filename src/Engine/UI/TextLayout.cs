using System.Numerics;

namespace Brindlemoor.Engine.UI;

/// <summary>One stretch of one style on a line. X from the line's left; YOffset from the line's top.</summary>
public readonly record struct TextRun(string Text, float X, float YOffset, float Width, float Size, bool Bold, Color? Color, string? Link);

public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Top, float Width, float Height);

/// <summary>
/// Lines of styled text broken to a width: words wrap at spaces, explicit line breaks start new lines,
/// a word wider than the width breaks between letters. Measured with <see cref="TextMetrics"/>.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(List<TextLine> lines, float fontSize, bool brokeWords)
    {
        Lines = lines;
        FontSize = fontSize;
        BrokeWords = brokeWords;
        Width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        Height = lines.Count == 0 ? 0 : lines[^1].Top + lines[^1].Height;
    }

    private static bool IsClosingMark(char c) => c is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '\u2026' or '\u201D' or '\u2019' or '~';

    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>The widest line.</summary>
    public float Width { get; }
    /// <summary>From the top of the first line to the bottom of the last.</summary>
    public float Height { get; }
    public float FontSize { get; }
    /// <summary>Whether some word was wider than the width and had to break between letters.</summary>
    public bool BrokeWords { get; }

    /// <param name="spans">Styled text (see <see cref="RichText.Parse"/>).</param>
    /// <param name="fontSize">Size to lay out at; span sizes scale with it relative to <paramref name="authoredSize"/>.</param>
    /// <param name="maxWidth">Wrap width, or infinity for no wrapping.</param>
    public static TextLayout Build(IReadOnlyList<TextSpan> spans, float fontSize, float authoredSize, bool bold, float maxWidth, float lineSpacing)
    {
        float scale = authoredSize > 0 ? fontSize / authoredSize : 1f;
        var chars = new List<(char c, int span)>();
        for (int s = 0; s < spans.Count; s++)
            foreach (var ch in spans[s].Text)
                if (ch != '\r') chars.Add((ch, s));

        float SizeOf(int span) => spans[span].Size is { } sz ? sz * scale : fontSize;
        bool BoldOf(int span) => bold || spans[span].Bold;

        float Measure(int from, int to)
        {
            float w = 0;
            int i = from;
            while (i < to)
            {
                int s = chars[i].span, j = i;
                while (j < to && chars[j].span == s) j++;
                var str = new string(chars.Skip(i).Take(j - i).Select(x => x.c).ToArray());
                w += TextMetrics.Measure(str, SizeOf(s), BoldOf(s)).X;
                i = j;
            }
            return w;
        }

        var ranges = new List<(int from, int to)>();
        bool broke = false;
        const float eps = 0.01f;
        int lineStart = 0, lineEnd = 0; // the line so far is [lineStart, lineEnd)
        bool lineEmpty = true, paragraphStart = true;
        int k = 0;

        void EndLine(int next)
        {
            ranges.Add((lineStart, lineEnd));
            lineStart = lineEnd = next;
            lineEmpty = true;
            paragraphStart = false;
        }

        while (k < chars.Count)
        {
            char c = chars[k].c;
            if (c == '\n')
            {
                EndLine(k + 1);
                paragraphStart = true;
                k++;
                continue;
            }
            if (char.IsWhiteSpace(c))
            {
                int e = k;
                while (e < chars.Count && chars[e].c != '\n' && char.IsWhiteSpace(chars[e].c)) e++;
                if (paragraphStart)
                {
                    // spaces that open a paragraph are kept
                    lineEnd = e;
                    lineEmpty = false;
                }
                else if (lineEmpty)
                {
                    lineStart = lineEnd = e; // spaces where a line wrapped are dropped
                }
                paragraphStart = false;
                k = e;
                continue;
            }
            paragraphStart = false;
            int we = k;
            while (we < chars.Count && !char.IsWhiteSpace(chars[we].c)) we++;
            if (Measure(lineStart, we) <= maxWidth + eps)
            {
                lineEnd = we; lineEmpty = false; k = we;
                continue;
            }
            if (!lineEmpty)
            {
                EndLine(k);
                if (Measure(k, we) <= maxWidth + eps) continue;
            }
            // the word alone is too wide: break it between letters (at least one letter a line)
            broke = true;
            int cut = k + 1;
            while (cut < we && Measure(k, cut + 1) <= maxWidth + eps) cut++;
            // a closing mark stays with the letter before it (Korean breaks between syllables, never before "." or "!")
            while (cut < we && cut - 1 > k && IsClosingMark(chars[cut].c)) cut--;
            lineStart = k; lineEnd = cut;
            EndLine(cut);
            k = cut;
        }
        if (chars.Count > 0 && (!lineEmpty || chars[^1].c == '\n')) ranges.Add((lineStart, lineEnd));

        var lines = new List<TextLine>();
        float top = 0;
        foreach (var (from, to0) in ranges)
        {
            int to = to0;
            var runs = new List<TextRun>();
            float lineHeight = 0;
            for (int i = from; i < to; i++) lineHeight = Math.Max(lineHeight, SizeOf(chars[i].span));
            if (lineHeight <= 0) lineHeight = fontSize;
            float x = 0;
            int p = from;
            while (p < to)
            {
                int s = chars[p].span, q = p;
                while (q < to && chars[q].span == s) q++;
                var str = new string(chars.Skip(p).Take(q - p).Select(t => t.c).ToArray());
                float size = SizeOf(s);
                float w = TextMetrics.Measure(str, size, BoldOf(s)).X;
                runs.Add(new TextRun(str, x, (lineHeight - size) * 0.8f, w, size, BoldOf(s), spans[s].Color, spans[s].Link));
                x += w;
                p = q;
            }
            lines.Add(new TextLine(runs, top, x, lineHeight));
            top += lineHeight * lineSpacing;
        }
        return new TextLayout(lines, fontSize, broke);
    }
}
