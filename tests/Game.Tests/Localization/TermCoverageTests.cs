/*
 * Checks the shipped localization files against the game's source code and against each other,
 * without starting the game. English is the reference: the parts of its keys before the slash
 * decide which string literals in the source count as terms, and its texts set the placeholders
 * that translations must keep. The tests collect their findings into lists first, so a failure
 * names the terms concerned.
 */
using System.Text.RegularExpressions;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Game.Tests.TileMap;

namespace Brindlemoor.Game.Tests.Localization;

/// <summary>Every term the game asks for has a text in every shipped language, with the same placeholders.</summary>
public class TermCoverageTests
{
    private static string Root => TestMaps.RepoRoot();

    /// <summary>
    /// Maps a language, named by its file without the extension, to its terms. A file that cannot
    /// be parsed throws, so it is not mistaken for a language without texts.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> ShippedLanguages() =>
        Directory.GetFiles(Path.Combine(Root, "assets", "Localization"), "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), f => LocalizationManager.Parse(Path.GetFileName(f), File.ReadAllText(f))
                ?? throw new InvalidDataException(f + " is damaged"));

    /// <summary>Term keys written as literals in the game's code ("Lobby/play"), plus those the code builds from a number.</summary>
    private static SortedSet<string> KeysUsedInCode(IEnumerable<string> areas)
    {
        // With the areas Common and Lobby this finds "Lobby/play" in quotes and keeps the key
        // without them. Literals that begin with any other word are ignored.
        var literal = new Regex("\"((?:" + string.Join("|", areas) + ")/[A-Za-z0-9_]+)\"");
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes make the path checks below work on Windows as well.
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/") || rel.StartsWith("src/Game/art/")) continue; // art holds sprite-sheet paths
            foreach (Match m in literal.Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        // Keys put together at run time cannot be read from the source, so they are listed here.
        // These ranges have to grow with the numbers the game uses.
        for (int k = 1; k <= 5; k++) keys.Add(MyLocationIndicator.RescueTextKey(k));
        for (int n = 1; n <= 3; n++) keys.Add("Lobby/loading_message_" + n);
        // the map's banner names each chapter of the design data
        using var data = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "assets", "gde_data.json")));
        // An item of schema Chapter named ch_a asks for the term World/ch_a_title; ch_none gets no
        // title.
        foreach (var item in data.RootElement.EnumerateObject())
            if (item.Value.ValueKind == System.Text.Json.JsonValueKind.Object && item.Value.TryGetProperty("_gdeSchema", out var schema)
                && schema.GetString() == "Chapter" && item.Name != "ch_none")
                keys.Add("World/" + item.Name + "_title");
        return keys;
    }

    [Fact]
    public void Korean_is_shipped_beside_English()
        => Assert.Equal(["English", "Korean"], ShippedLanguages().Keys.Order(StringComparer.Ordinal));

    [Fact]
    public void Every_term_the_code_names_has_a_text_in_every_shipped_language()
    {
        var languages = ShippedLanguages();
        // "Common/yes" gives the area "Common".
        var areas = languages["English"].Keys.Select(k => k.Split('/')[0]).Distinct().ToArray();
        var used = KeysUsedInCode(areas);
        Assert.Contains("Common/yes", used); // the walk reaches the code
        // The English keys are added to those found in the code, so a term the scan did not find
        // must be translated too. A blank text counts as missing, and English itself is checked.
        var missing = (from language in languages
                       from key in used.Concat(languages["English"].Keys).Distinct()
                       where !language.Value.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)
                       select $"{language.Key}: {key}").ToList();
        Assert.True(missing.Count == 0, "terms without a text (add them to tools/gamedata/texts.py and texts_ko.py):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_translation_keeps_the_placeholders_and_line_breaks_of_the_English_text()
    {
        var languages = ShippedLanguages();
        var english = languages["English"];
        // Placeholders are sorted before comparing, because another word order may move them. Line
        // breaks are compared by number, not by position, and terms that English lacks are passed
        // over.
        var wrong = (from language in languages
                     where language.Key != "English"
                     from term in language.Value
                     where english.ContainsKey(term.Key)
                     let want = LocalizationManager.Placeholders(english[term.Key]).Order().ToList()
                     let got = LocalizationManager.Placeholders(term.Value).Order().ToList()
                     where !want.SequenceEqual(got) || english[term.Key].Count(c => c == '\n') != term.Value.Count(c => c == '\n')
                     select $"{language.Key}: {term.Key}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
