using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Engine.Localization;

/// <summary>
/// The localization service. Texts come from one file per language, "assets/Localization/&lt;Language&gt;.json",
/// a flat JSON object of term key ("Area/key") to text. A term missing in the current language falls back
/// to English; a term missing everywhere shows as "[Area/key]" and is logged once. Never throws.
/// </summary>
public static partial class LocalizationManager
{
    public const string DefaultLanguage = "English";
    public const string Folder = "Localization";

    private static readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private static readonly List<string> _languages = new();
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private static string _current = DefaultLanguage;
    private static bool _loaded;
    // The assets folder the tables were read from (null for tables handed in as texts): texts read from one
    // folder are not kept once another is in use.
    private static string? _loadedFrom;

    /// <summary>Raised after the current language changes.</summary>
    public static event Action? LanguageChanged;

    /// <summary>
    /// Moves on whenever the texts a term gives may have changed (another language, tables read again). Labels bound
    /// to a text source (<see cref="UI.Text.Bind"/>) compare it with the one they were last filled at.
    /// </summary>
    public static int Revision { get; private set; }

    /// <summary>Languages with a text file that the host can draw: English first, then by name.</summary>
    public static IReadOnlyList<string> Languages { get { EnsureLoaded(); return _languages.Where(CanDraw).ToArray(); } }

    /// <summary>
    /// Whether the host can draw a language's letters (the desktop answers from the fonts it found). A language
    /// it cannot draw is not offered and never becomes current, rather than being shown as boxes.
    /// </summary>
    public static Func<string, bool> CanDraw { get; set; } = _ => true;

    /// <summary>The language texts are shown in. Setting a language without a file is logged and ignored.</summary>
    public static string CurrentLanguage
    {
        get { EnsureLoaded(); return _current; }
        set
        {
            EnsureLoaded();
            if (value == _current) return;
            if (!_tables.ContainsKey(value) || !CanDraw(value))
            {
                Log.Warning($"Localization: no texts for language '{value}'; keeping {_current}");
                return;
            }
            _current = value;
            Revision++;
            LanguageChanged?.Invoke();
        }
    }

    /// <summary>
    /// Loads every language file under "assets/Localization". The current language becomes the device's
    /// language when a file exists for it, else English. Damaged files are logged and skipped.
    /// </summary>
    public static void Load()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = Assets.ResolvePath(Folder);
        if (folder != null && Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var language = Path.GetFileNameWithoutExtension(file);
                var text = Assets.LoadText(Folder + "/" + language + ".json");
                if (text != null) texts[language] = text;
            }
        }
        if (texts.Count == 0) Log.Error($"Localization: no language files under assets/{Folder}");
        LoadFromTexts(texts);
        _loadedFrom = Assets.Root;
    }

    /// <summary>Loads languages from their JSON texts (language name to text).</summary>
    public static void LoadFromTexts(IReadOnlyDictionary<string, string> texts)
    {
        _tables.Clear();
        _languages.Clear();
        _warned.Clear();
        _loadedFrom = null;
        foreach (var (language, json) in texts)
        {
            var table = Parse(language, json);
            if (table != null) _tables[language] = table;
        }
        _languages.AddRange(_tables.Keys
            .OrderBy(l => l == DefaultLanguage ? 0 : 1)
            .ThenBy(l => l, StringComparer.Ordinal));
        _loaded = true;
        Revision++;
        var wanted = Device.SystemLanguage;
        _current = _tables.ContainsKey(wanted) && CanDraw(wanted) ? wanted
            : _tables.ContainsKey(DefaultLanguage) ? DefaultLanguage
            : _languages.FirstOrDefault() ?? DefaultLanguage;
    }

    /// <summary>Forgets every language (tests).</summary>
    public static void Clear()
    {
        _tables.Clear();
        _languages.Clear();
        _warned.Clear();
        _current = DefaultLanguage;
        _loaded = false;
        _loadedFrom = null;
        Revision++;
    }

    /// <summary>Parses one language file: a flat object of term key to text. Null when damaged.</summary>
    public static Dictionary<string, string>? Parse(string language, string json)
    {
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject obj)
            {
                Log.Error($"Localization: {language} is not a JSON object; skipped");
                return null;
            }
            root = obj;
        }
        catch (JsonException e)
        {
            Log.Error($"Localization: {language} is damaged and was skipped: {e.Message}");
            return null;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.Properties())
        {
            if (p.Value.Type == JTokenType.String) table[p.Name] = p.Value.Value<string>() ?? "";
            else Log.Warning($"Localization: {language} term '{p.Name}' is not a text; skipped");
        }
        return table;
    }

    /// <summary>Term holding each language's name in that language ("한국어"), for the language list.</summary>
    public const string LanguageNameTerm = "Default/language_name";

    /// <summary>A language's name as its speakers write it; the file name when its table does not say.</summary>
    public static string DisplayName(string language)
    {
        EnsureLoaded();
        return _tables.TryGetValue(language, out var t) && t.TryGetValue(LanguageNameTerm, out var name) && name.Length > 0 ? name : language;
    }

    /// <summary>Whether the language has texts and can be drawn.</summary>
    public static bool HasLanguage(string language) { EnsureLoaded(); return _tables.ContainsKey(language) && CanDraw(language); }

    /// <summary>True when the current language or English holds the term.</summary>
    public static bool HasTerm(string term) => TryGetTranslation(term, out _);

    /// <summary>The text of a term in the current language (English when the language lacks it).</summary>
    public static bool TryGetTranslation(string term, out string text)
    {
        EnsureLoaded();
        if (_tables.TryGetValue(_current, out var table) && table.TryGetValue(term, out var found)
            || _tables.TryGetValue(DefaultLanguage, out table) && table.TryGetValue(term, out found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>The text of a term; a missing term gives "[term]" and one warning.</summary>
    public static string GetTranslation(string term)
    {
        if (TryGetTranslation(term, out var text)) return text;
        if (_warned.Add(term)) Log.Warning($"Localization: missing term '{term}' ({_current})");
        return "[" + term + "]";
    }

    /// <summary>The text of a term with named placeholders replaced: ("VALUE", 3) fills "{VALUE}".</summary>
    public static string GetTranslation(string term, params (string Name, object? Value)[] values)
    {
        var text = GetTranslation(term);
        foreach (var (name, value) in values)
            text = text.Replace("{" + name + "}", ToText(value), StringComparison.Ordinal);
        return text;
    }

    /// <summary>The text of a term with numbered placeholders ("{0}", "{1:N0}") filled in a fixed culture.</summary>
    public static string Format(string term, params object?[] args) => FormatText(GetTranslation(term), args);

    /// <summary>Fills numbered placeholders of a text; a text that does not fit its arguments is logged and shown as it stands.</summary>
    public static string FormatText(string text, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            if (_warned.Add("format\n" + text)) Log.Warning($"Localization: text '{text}' does not fit {args.Length} argument(s)");
            return text;
        }
    }

    /// <summary>The placeholders of a text ("{0}", "{1:D2}", "{VALUE}") as written, in order of first use.</summary>
    public static IReadOnlyList<string> Placeholders(string text)
    {
        var list = new List<string>();
        foreach (Match m in PlaceholderPattern().Matches(text))
            if (!list.Contains(m.Value)) list.Add(m.Value);
        return list;
    }

    /// <summary>Every term of a language, in file order (tests, tools).</summary>
    public static IReadOnlyDictionary<string, string> Terms(string language)
    {
        EnsureLoaded();
        return _tables.TryGetValue(language, out var t) ? t : new Dictionary<string, string>();
    }

    private static string ToText(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Reads the language files on first use, and again when the assets folder has changed since.</summary>
    private static void EnsureLoaded()
    {
        if (_loaded && (_loadedFrom == null || string.Equals(_loadedFrom, Assets.Root, StringComparison.Ordinal))) return;
        string? kept = _loaded ? _current : null;
        Load();
        if (kept != null && _tables.ContainsKey(kept) && CanDraw(kept)) _current = kept;
        Revision++;
    }

    [GeneratedRegex(@"\{[A-Za-z0-9_]+(:[^{}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
