using System.Globalization;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;

namespace Brindlemoor.GameData;

/// <summary>Item keys and term keys the game builds from numbers and names.</summary>
public static class GameDataKeys
{
    public const string AnimalNone = "animal_none";
    public const string ChapterNone = "ch_none";
    public const string FirstDialogue = "diag_ch_st_0001";
    public const string TrapRemovalPrefix = "Animal_Trap_Removal_";

    private static readonly HashSet<int> _trapWarned = new();

    /// <summary>"map_{0:D4}": 7 gives "map_0007", 90001 gives "map_90001".</summary>
    public static string StageKey(int stageNumber) => string.Format(CultureInfo.InvariantCulture, "map_{0:D4}", stageNumber);

    /// <summary>"op_{0}": the pool row of a template.</summary>
    public static string PoolKey(string templateName) => "op_" + templateName;

    /// <summary>The weekly-reward day: "event_weekly_{0:00}_01" in the first week, "event_weekly_{0:00}" later.</summary>
    public static string WeeklyDayKey(int day, bool firstWeek) =>
        string.Format(CultureInfo.InvariantCulture, firstWeek ? "event_weekly_{0:00}_01" : "event_weekly_{0:00}", day);

    /// <summary>Term of line <paramref name="line"/> (from 1) of a dialogue: "Dialogue/{0}_{1:D3}".</summary>
    public static string DialogueLineTerm(string dialogueKey, int line) =>
        string.Format(CultureInfo.InvariantCulture, "Dialogue/{0}_{1:D3}", dialogueKey, line);

    /// <summary>Term of a speaker's name: "Dialogue/char_{0:D2}_name".</summary>
    public static string CharacterNameTerm(int person) =>
        string.Format(CultureInfo.InvariantCulture, "Dialogue/char_{0:D2}_name", person);

    /// <summary>The number after the first "_" of an item key ("map_0012" gives 12); false when there is none.</summary>
    public static bool TryGetKeyNumber(string? key, out int number)
    {
        number = 0;
        if (string.IsNullOrEmpty(key)) return false;
        var parts = key.Split('_');
        return parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>True for an empty key or a key that means "none" ("animal_none", "none", ...).</summary>
    public static bool IsNone(string? key) =>
        string.IsNullOrEmpty(key) || key == "none" || key.EndsWith("_none", StringComparison.Ordinal);

    /// <summary>
    /// The pool template of the effect that frees an animal of the given trap type: "Animal_Trap_Removal_{0:D2}"
    /// when a pool row of that name exists; a trap type without its own row uses the trap effect (02), then the
    /// net effect (01). Null for a free animal or when no removal effect exists, so no one asks the pool for a
    /// template it does not have.
    /// </summary>
    public static string? TrapRemovalTemplate(int trapType)
    {
        if (trapType <= 0) return null;
        var own = TrapRemovalPrefix + trapType.ToString("D2", CultureInfo.InvariantCulture);
        if (DesignData.HasItem(PoolKey(own))) return own;
        foreach (var fallback in trapType >= 2 ? new[] { 2, 1 } : Array.Empty<int>())
        {
            var name = TrapRemovalPrefix + fallback.ToString("D2", CultureInfo.InvariantCulture);
            if (DesignData.HasItem(PoolKey(name)))
            {
                if (_trapWarned.Add(trapType)) Log.Warning($"No removal effect for trap type {trapType}; using {name}");
                return name;
            }
        }
        if (_trapWarned.Add(trapType)) Log.Warning($"No removal effect for trap type {trapType}");
        return null;
    }
}

public sealed partial class GDEDialogueData
{
    /// <summary>Lines of the dialogue: as many as the shorter of the two lists.</summary>
    public int LineCount => Math.Min(person?.Count ?? 0, side?.Count ?? 0);
}
