using System.Numerics;
using Brindlemoor.Engine.Localization;

namespace Brindlemoor.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rect's height are drawn anyway.</summary>
    Overflow,
    /// <summary>Only lines that fit wholly inside the rect are drawn.</summary>
    Truncate,
}

/// <summary>A run placed in the label's local coordinates (y up); <see cref="TopLeft"/> is the run's top-left corner.</summary>
public readonly record struct PlacedRun(TextRun Run, Vector2 TopLeft, float LineHeight)
{
    public Rect Bounds => new(TopLeft.X, TopLeft.Y - LineHeight, Run.Width, LineHeight);
}

/// <summary>
/// A text label laid out in its rect: size, colour, nine-way alignment, word wrap, overflow, optional
/// best-fit shrinking, line spacing and simple markup (see <see cref="RichText"/>) with link hit-testing.
/// Labels do not catch the pointer unless <see cref="Graphic.RaycastTarget"/> is turned on, so a caption laid over
/// a button never hides it.
/// </summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    private string _value = "";
    private Func<string>? _source;
    private int _sourceRevision;
    private (string value, float size, bool bold, Vector2 rect, HorizontalWrapMode h, bool fit, float min, float max, float spacing, bool rich, ITextMeasurer m, float floor)? _cacheKey;
    private TextLayout? _cache;

    /// <summary>
    /// The text shown (with markup when <see cref="SupportRichText"/>). Setting it ends a binding made with
    /// <see cref="Bind"/>.
    /// </summary>
    public string Value
    {
        get { FollowLanguage(); return _value; }
        set { _source = null; _value = value ?? ""; }
    }

    /// <summary>
    /// Shows what <paramref name="source"/> gives (a term's text, or a sentence made of terms and values) and reads
    /// it again whenever the language changes, so the label never keeps a text of the language before.
    /// </summary>
    public void Bind(Func<string> source)
    {
        _source = source;
        _sourceRevision = LocalizationManager.Revision;
        _value = source() ?? "";
    }

    /// <summary>Shows a term's text in the current language, following every change of language.</summary>
    public void BindTerm(string term) => Bind(() => LocalizationManager.GetTranslation(term));

    /// <summary>Whether the label follows the language (see <see cref="Bind"/>).</summary>
    public bool IsBound => _source != null;

    private void FollowLanguage()
    {
        if (_source == null || _sourceRevision == LocalizationManager.Revision) return;
        _sourceRevision = LocalizationManager.Revision;
        _value = _source() ?? "";
    }
    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 24;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    /// <summary>Shrinks the size (from <see cref="BestFitMaxSize"/> down to <see cref="BestFitMinSize"/>) until the text fits.</summary>
    public bool BestFit { get; set; }
    public float BestFitMinSize { get; set; } = 10;
    /// <summary>0 means <see cref="FontSize"/>.</summary>
    public float BestFitMaxSize { get; set; }
    /// <summary>Line advance as a multiple of the line's height.</summary>
    public float LineSpacing { get; set; } = 1f;
    public bool SupportRichText { get; set; } = true;
    /// <summary>
    /// Colour of the ring drawn around the glyphs; null leaves the choice to <see cref="DefaultOutline"/>,
    /// a transparent colour draws none.
    /// </summary>
    public Color? Outline { get; set; }
    /// <summary>The ring's width as a share of the font size.</summary>
    public float OutlineWidth { get; set; } = 0.09f;

    /// <summary>
    /// The smallest size, in screen pixels, a label of a screen canvas is ever laid out at (0: no floor): in a small
    /// window the canvas shrinks, and captions that would shrink with it below this stay at it instead.
    /// </summary>
    public static float MinScreenPixels { get; set; }

    /// <summary><see cref="MinScreenPixels"/> in this label's own units; 0 when there is no floor.</summary>
    public float MinCanvasSize
    {
        get
        {
            if (MinScreenPixels <= 0 || Canvas is not { } canvas || canvas.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay) return 0;
            // under a screen canvas world units are pixels: the label's own scale says how big a unit is drawn
            float scale = MathF.Abs(Transform.LossyScale.Y);
            return scale > 1e-4f ? MinScreenPixels / scale : 0;
        }
    }

    /// <summary>
    /// The outline a label without its own gets, from its fill colour and weight (the game sets it so that light
    /// captions read on any picture); null for none.
    /// </summary>
    public static Func<Color, bool, Color>? DefaultOutline { get; set; }

    /// <summary>The layout for the current rect.</summary>
    public TextLayout Layout
    {
        get
        {
            FollowLanguage();
            var size = RectTransform?.Rect.Size ?? Vector2.Zero;
            var key = (_value, FontSize, Bold, size, HorizontalOverflow, BestFit, BestFitMinSize, BestFitMaxSize, LineSpacing, SupportRichText, TextMetrics.Measurer, MinCanvasSize);
            if (_cache != null && _cacheKey == key) return _cache;
            _cacheKey = key;
            return _cache = BuildLayout(size);
        }
    }

    /// <summary>The font size actually used (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float AppliedFontSize => Layout.FontSize;

    /// <summary>Width the text needs on one line per paragraph.</summary>
    public float PreferredWidth => TextLayout.Build(Spans(), FontSize, FontSize, Bold, float.PositiveInfinity, LineSpacing).Width;

    /// <summary>Height the text needs when wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float w = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform?.Rect.Width ?? float.PositiveInfinity : float.PositiveInfinity;
            return TextLayout.Build(Spans(), FontSize, FontSize, Bold, w, LineSpacing).Height;
        }
    }

    private IReadOnlyList<TextSpan> Spans() { FollowLanguage(); return RichText.Parse(_value, SupportRichText); }

    private TextLayout BuildLayout(Vector2 rectSize)
    {
        var spans = Spans();
        float wrap = HorizontalOverflow == HorizontalWrapMode.Wrap ? Math.Max(0, rectSize.X) : float.PositiveInfinity;
        float floor = MinCanvasSize;
        if (!BestFit) return TextLayout.Build(spans, Math.Max(FontSize, floor), FontSize, Bold, wrap, LineSpacing);
        float max = Math.Max(BestFitMaxSize > 0 ? BestFitMaxSize : FontSize, floor);
        float min = Math.Max(Math.Max(1, Math.Min(BestFitMinSize, max)), floor);
        TextLayout layout = null!;
        for (float size = max; size >= min; size -= 1f)
        {
            layout = TextLayout.Build(spans, size, FontSize, Bold, wrap, LineSpacing);
            bool fits = layout.Height <= rectSize.Y + 0.01f && !layout.BrokeWords && layout.Width <= rectSize.X + 0.01f;
            if (fits) return layout;
        }
        return layout.FontSize == min ? layout : TextLayout.Build(spans, min, FontSize, Bold, wrap, LineSpacing);
    }

    /// <summary>Every run placed in local coordinates, honouring alignment and vertical truncation.</summary>
    public IEnumerable<PlacedRun> PlacedRuns()
    {
        var rt = RectTransform;
        if (rt == null) yield break;
        var r = rt.Rect;
        var layout = Layout;
        var lines = layout.Lines.ToList();
        if (VerticalOverflow == VerticalWrapMode.Truncate)
            lines = lines.Where(l => l.Top + l.Height <= r.Height + 0.01f).ToList();
        float height = lines.Count == 0 ? 0 : lines[^1].Top + lines[^1].Height;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float blockTop = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - height) / 2,
            _ => r.YMin + height,
        };
        foreach (var line in lines)
        {
            float x = col switch
            {
                0 => r.XMin,
                1 => r.XMin + (r.Width - line.Width) / 2,
                _ => r.XMax - line.Width,
            };
            foreach (var run in line.Runs)
                yield return new PlacedRun(run, new Vector2(x + run.X, blockTop - line.Top - run.YOffset), line.Height);
        }
    }

    protected internal override void OnPopulate(GraphicContext ctx)
    {
        foreach (var p in PlacedRuns())
        {
            if (string.IsNullOrWhiteSpace(p.Run.Text)) continue;
            var color = p.Run.Color is { } c ? c with { A = c.A * Color.A } : Color;
            var ring = Outline is { } o ? o with { A = o.A * Color.A } : DefaultOutline?.Invoke(color, p.Run.Bold) ?? Engine.Color.Clear;
            ctx.AddText(p.Run.Text, p.TopLeft, p.Run.Size, color, p.Run.Bold, ring, p.Run.Size * OutlineWidth);
        }
    }

    /// <summary>The link id under a local point, or null.</summary>
    public string? FindLinkAtLocal(Vector2 local)
    {
        foreach (var p in PlacedRuns())
            if (p.Run.Link != null && p.Bounds.Contains(local)) return p.Run.Link;
        return null;
    }

    /// <summary>The link id under a screen point, or null.</summary>
    public string? FindLink(Vector2 screenPoint, Camera? camera = null)
    {
        if (RectTransform == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var local)) return null;
        return FindLinkAtLocal(local);
    }
}
