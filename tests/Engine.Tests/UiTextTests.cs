using System.Numerics;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine.Tests;

/// <summary>The estimated measurer gives 0.55 x size per letter (0.6 bold) and a height of the size.</summary>
public class UiTextTests : UiTestBase
{
    /// <summary>
    /// Makes a new canvas when none is passed, so two calls give labels on two canvases. The pivot
    /// is central, so local coordinates run from minus half the size to plus half.
    /// </summary>
    private static Text MakeLabel(string value, Vector2 size, float fontSize = 10, Canvas? canvas = null)
    {
        canvas ??= MakeCanvas();
        var t = MakeRect("Label", canvas.Transform, Vector2.Zero, size).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        return t;
    }

    /// <summary>
    /// Joins the runs of a line, since markup can split one line into several; an empty line comes
    /// out as "".
    /// </summary>
    private static string[] Lines(Text t) => t.Layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray();

    [Theory]
    [InlineData("hello world again", 70, new[] { "hello world", "again" })]     // "hello world" is 60.5 wide
    [InlineData("hello world again", 60, new[] { "hello", "world", "again" })]
    [InlineData("hello   world", 200, new[] { "hello   world" })]               // inner spaces stay
    [InlineData("one\ntwo three", 200, new[] { "one", "two three" })]
    [InlineData("abcdefghij", 30, new[] { "abcde", "fghij" })]                  // 5.5 a letter: five fit in 30
    [InlineData("ab\n\ncd", 200, new[] { "ab", "", "cd" })]
    [InlineData("  indented", 200, new[] { "  indented" })]
    [InlineData("동물을 모두 구하세요.", 60, new[] { "동물을 모두", "구하세요." })]  // Korean wraps at its spaces; a syllable is 10 wide
    [InlineData("가나다라마!", 50, new[] { "가나다라", "마!" })]              // between syllables, never before a closing mark
    public void Wraps_at_spaces_and_breaks_long_words(string value, float width, string[] expected)
    {
        // A space is as wide as a letter, and the one at a break is dropped. In the last case five
        // syllables would fill 50 exactly, but the "!" may not open a line, so the fifth syllable
        // moves down with it.
        var t = MakeLabel(value, new Vector2(width, 200));
        Assert.Equal(expected, Lines(t));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 19.75f, 0f)]
    [InlineData(TextAnchor.MiddleRight, 39.5f, 40f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 80f)]
    [InlineData(TextAnchor.LowerCenter, 19.75f, 80f)]
    public void Aligns_lines_in_the_rect(TextAnchor anchor, float x, float yFromTop)
    {
        // two lines, 60.5 and 11 wide, 20 tall in all, in a 100 x 100 rect centred on its pivot
        var t = MakeLabel("abcdefghijk\nab", new Vector2(100, 100));
        t.Alignment = anchor;
        // TopLeft is relative to the central pivot with y growing upwards. Adding 50 to x gives
        // the distance from the left edge, and 50 - y the distance from the top. The free space is
        // 100 - 60.5 = 39.5 across and 100 - 20 = 80 down, halved for the centred and middle
        // anchors.
        var runs = t.PlacedRuns().ToList();
        Assert.Equal(2, runs.Count);
        Assert.Equal(x, runs[0].TopLeft.X + 50, 3);
        Assert.Equal(yFromTop, 50 - runs[0].TopLeft.Y, 3);
        Assert.Equal(yFromTop + 10, 50 - runs[1].TopLeft.Y, 3);
        // Lines are aligned by their own width: the 11 wide one has 89 free, half of which is
        // 44.5.
        float secondX = anchor is TextAnchor.UpperCenter or TextAnchor.LowerCenter ? 44.5f : anchor == TextAnchor.MiddleRight ? 89f : 0f;
        Assert.Equal(secondX, runs[1].TopLeft.X + 50, 3);
    }

    [Fact]
    public void Draws_runs_in_screen_pixels_under_a_scaled_canvas()
    {
        Screen.SetSize(1440, 2560);
        var t = MakeLabel("Hi <b>there</b>", new Vector2(200, 40), fontSize: 20);
        t.Color = new Color(1, 1, 1, 0.5f);
        var texts = RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        // The trailing space stays in the first run, because it takes part in placing the next
        // one.
        Assert.Equal(new[] { "Hi ", "there" }, texts.Select(c => c.Text));
        Assert.All(texts, c => Assert.Equal(40f, c.FontSize, 3));   // 20 units at scale 2
        Assert.False(texts[0].Bold);
        Assert.True(texts[1].Bold);
        // rect is 200 x 40 units centred: top-left at (720 - 200, 1280 - 40) pixels
        Assert.Equal(new Vector2(520, 1240), texts[0].Position);
        // Three regular characters at 40 pixels advance 3 * 22 = 66, so the bold run starts at
        // 586.
        Assert.Equal(520 + 3 * 0.55f * 40, texts[1].Position.X, 2);
        Assert.Equal(0.5f, texts[0].Color.A, 3);
    }

    [Fact]
    public void Outline_reaches_the_draw_list_scaled_and_faded_with_the_label()
    {
        // Static state, kept so that the finally block can put it back even when an assertion
        // throws.
        var before = Text.DefaultOutline;
        try
        {
            Screen.SetSize(1440, 2560);
            // Called with the run's fill and boldness; a clear colour stands for no outline, which
            // is checked below as width 0.
            Text.DefaultOutline = (fill, bold) => bold ? new Color(0, 0, 0.5f, 1) : Color.Clear;
            var t = MakeLabel("plain <b>bold</b>", new Vector2(300, 40), fontSize: 20);
            var own = MakeLabel("own", new Vector2(300, 40), fontSize: 20);
            own.Outline = new Color(1, 0, 0, 1);
            own.OutlineWidth = 0.2f;
            own.Color = new Color(1, 1, 1, 0.5f);
            // Keys are trimmed because "plain " keeps its space. ToDictionary throws on a
            // duplicate key, so the run texts in this test have to differ.
            var texts = RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Text).ToDictionary(c => c.Text.Trim());
            Assert.Equal(0f, texts["plain"].OutlineWidth);                              // the default said none
            Assert.Equal(new Color(0, 0, 0.5f, 1), texts["bold"].OutlineColor);
            Assert.Equal(40f * 0.09f, texts["bold"].OutlineWidth, 3);                  // share of the size, in pixels
            // The outline's alpha of 1 is multiplied by the label's 0.5.
            Assert.Equal(new Color(1, 0, 0, 0.5f), texts["own"].OutlineColor);       // the label's own ring fades with it
            // OutlineWidth is a share of the font size: 0.2 of 40 pixels is 8.
            Assert.Equal(8f, texts["own"].OutlineWidth, 3);
        }
        finally { Text.DefaultOutline = before; }
    }

    [Theory]
    [InlineData("<b>bold</b> plain", "bold|plain", "True|False")]
    [InlineData("a <foo>b</foo>", "a <foo>b</foo>", "False")]                  // unknown tags stay as text
    [InlineData("x</b>y", "x</b>y", "False")]                                    // a stray end tag stays
    [InlineData("<color=#FF000080>r</color>g", "r|g", "False|False")]
    [InlineData("<size=30>big</size>", "big", "False")]
    [InlineData("<color=nonsense>n</color>", "<color=nonsense>n</color>", "False")]
    public void Parses_markup(string value, string texts, string bolds)
    {
        // Blank spans are dropped and the others trimmed, so the rows list only visible text. A
        // tag that is not understood stays in the text and splits nothing: "a <foo>b</foo>" is one
        // span.
        var spans = RichText.Parse(value).Where(s => s.Text.Trim().Length > 0).ToList();
        Assert.Equal(texts.Split('|'), spans.Select(s => s.Text.Trim()));
        Assert.Equal(bolds.Split('|').Select(bool.Parse), spans.Select(s => s.Bold));
    }

    [Fact]
    public void Colour_and_size_tags_style_their_runs()
    {
        var spans = RichText.Parse("<color=#FF000080>r<size=30>s</size></color>");
        // The last two hex digits are alpha: 80 hex is 128, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), spans[0].Color);
        // Null means that no size tag applies to the span. The nested span sets its own size and
        // keeps the colour of the tag around it.
        Assert.Null(spans[0].Size);
        Assert.Equal(30f, spans[1].Size);
        Assert.Equal(spans[0].Color, spans[1].Color);
    }

    [Fact]
    public void Link_hit_test_returns_the_id_under_the_point()
    {
        Screen.SetSize(1440, 2560); // scale factor 2: the test goes through the canvas conversion
        var t = MakeLabel("Read the <link=terms>terms of use</link> and <link=\"privacy\">privacy</link>", new Vector2(100, 100));
        // 18 letters a line: "Read the terms of" / "use and privacy": the first link spans both lines
        Assert.Equal(new[] { "Read the terms of", "use and privacy" }, Lines(t));
        // Wrapping cuts the first link into "terms of" and "use", and both runs must carry its id.
        var runs = t.PlacedRuns().ToList();
        Assert.Equal(2, runs.Count(r => r.Run.Link == "terms"));
        // The label's centre is the screen centre and a unit is two pixels. Local and screen y
        // both grow upwards, so nothing is flipped.
        Vector2 ScreenOf(Vector2 local) => new Vector2(720, 1280) + local * 2;
        // Plain runs are tested too: their Link is null, and FindLink must return null over them.
        // The check after the loop makes sure that at least one such run exists.
        foreach (var run in runs)
            Assert.Equal(run.Run.Link, t.FindLink(ScreenOf(run.Bounds.Center)));
        Assert.Contains(runs, r => r.Run.Link == null);
        // Two lines fill only the top 20 units, y 50 down to 30, so this corner point has no text
        // under it.
        Assert.Null(t.FindLink(ScreenOf(new Vector2(49, -49))));   // inside the label, below the text
        Assert.Null(t.FindLink(ScreenOf(new Vector2(400, 0))));    // off the label
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        var t = MakeLabel("a fairly long sentence that will not fit", new Vector2(100, 30), fontSize: 20);
        // Forty characters at 11 each cannot fit one line of 100, and two lines of 20 already
        // exceed the height of 30.
        Assert.True(t.Layout.Height > 30);
        t.BestFit = true;
        t.BestFitMinSize = 4;
        Assert.True(t.AppliedFontSize < 20);
        Assert.True(t.Layout.Height <= 30);
        // Shrinking has to go on until words fit whole; a height reached by splitting a word does
        // not count as a fit.
        Assert.False(t.Layout.BrokeWords);
        // one size larger would not fit
        var bigger = TextLayout.Build(RichText.Parse(t.Value), t.AppliedFontSize + 1, 20, false, 100, 1);
        Assert.True(bigger.Height > 30 || bigger.BrokeWords);
    }

    [Fact]
    public void Truncate_drops_lines_below_the_rect_and_line_spacing_spreads_them()
    {
        var t = MakeLabel("one\ntwo\nthree", new Vector2(100, 25));
        Assert.Equal(3, t.PlacedRuns().Count());
        // The third line would span 20 to 30 in a rect 25 tall, so it is dropped whole, not cut.
        t.VerticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(new[] { "one", "two" }, t.PlacedRuns().Select(r => r.Run.Text));
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.LineSpacing = 1.5f;
        Assert.Equal(new[] { 0f, 15f, 30f }, t.Layout.Lines.Select(l => l.Top));
        // Spacing widens the step between lines to 15 but adds nothing below the last: 30 + 10 =
        // 40.
        Assert.Equal(40f, t.Layout.Height);
    }

    /// <summary>
    /// The floor is in pixels and the font size in canvas units, so it is divided by the scale
    /// factor: 12 / 0.5 = 24 units at half size.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 10f, false, 12f)]  // full size: a 10 unit label is 10 px, the floor lifts it to 12
    [InlineData(360, 640, 30f, false, 30f)]   // half size: 30 units are 15 px, above the floor
    [InlineData(360, 640, 20f, false, 24f)]   // half size: 20 units would be 10 px
    [InlineData(360, 640, 40f, true, 24f)]    // best fit may shrink, never below the floor
    public void No_label_is_laid_out_below_the_smallest_screen_size(int screenW, int screenH, float size, bool bestFit, float expected)
    {
        Text.MinScreenPixels = 12;
        try
        {
            Screen.SetSize(screenW, screenH);
            var t = MakeLabel("a long caption that does not fit", new Vector2(60, 20), size);
            t.BestFit = bestFit;
            // Best fit alone could go down to 8, but the floor of 24 wins in the half-size case.
            t.BestFitMinSize = 8;
            Assert.Equal(expected, t.AppliedFontSize, 3);
            // The same label is read again at once, so the applied size has to follow the floor
            // without a frame.
            Text.MinScreenPixels = 0;
            Assert.True(t.AppliedFontSize <= size, "without a floor the label keeps its own size or fits below it");
        }
        finally
        {
            // Both settings are static, so they are reset even when an assertion fails.
            Text.MinScreenPixels = 0;
            Screen.SetSize(720, 1280);
        }
    }
}
