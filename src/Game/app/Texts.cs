using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Translations with a text of our own when a term is missing.</summary>
public static class Texts
{
    /// <summary>The term's text in the current language, read once (messages, sentences put together in code).</summary>
    public static string Get(string term, string fallback)
        => LocalizationManager.TryGetTranslation(term, out var text) && !string.IsNullOrEmpty(text) ? text : fallback;

    /// <summary>A caption that shows the term's text and follows every change of language.</summary>
    public static Caption Term(string term, string fallback) => Caption.From(() => Get(term, fallback));
}

/// <summary>
/// What a label shows: a plain text, or a source read again whenever the language changes (a term, or a sentence
/// made of terms and values). The layout helpers take captions, so a label built from a term keeps following the
/// player's language.
/// </summary>
public readonly struct Caption
{
    private readonly string? _text;
    private readonly Func<string>? _source;

    private Caption(string? text, Func<string>? source) { _text = text; _source = source; }

    /// <summary>A caption read from <paramref name="source"/> now and again after each change of language.</summary>
    public static Caption From(Func<string> source) => new(null, source);

    public static implicit operator Caption(string? text) => new(text ?? "", null);

    /// <summary>The plain text ("" for a caption that follows the language).</summary>
    public string Plain => _text ?? "";

    /// <summary>Whether the caption follows the language.</summary>
    public bool FollowsLanguage => _source != null;

    /// <summary>The text as it reads now (a caption put into a sentence is read once there).</summary>
    public override string ToString() => _source != null ? _source() : _text ?? "";

    /// <summary>Puts the caption on a label: bound when it follows the language, else as a plain text.</summary>
    public void ApplyTo(Text label)
    {
        if (_source != null) label.Bind(_source);
        else label.Value = _text ?? "";
    }
}
