using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;

namespace Brindlemoor;

/// <summary>
/// The language the player chose, taken from the save before the controller reads it, so the very first screen
/// (the logo) is already in that language. Only looks: nothing is written, moved or reported to the player here;
/// a missing or damaged file leaves the device's language in place.
/// </summary>
public static class SavedLanguage
{
    /// <summary>A save larger than this is not a save of this game: it is not looked at.</summary>
    private const long MaxBytes = 8 * 1024 * 1024;

    /// <summary>The language stored in the save at <paramref name="path"/> (or in its backup), or null.</summary>
    public static string? Peek(string path)
    {
        foreach (var file in new[] { path, path + SaveFileStore.BackupSuffix })
        {
            try
            {
                var info = new FileInfo(file);
                if (!info.Exists || info.Length > MaxBytes) continue;
                var save = SaveCodec.DecodeSave(File.ReadAllBytes(file));
                if (save != null) return string.IsNullOrEmpty(save.Language) ? null : save.Language;
            }
            catch (Exception e)
            {
                Log.Info($"[Save] Could not look at the language of {Path.GetFileName(file)}: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>Makes the saved language current when the texts have it.</summary>
    public static void Apply()
    {
        var language = Peek(CommonUtility.PathForDocumentsFile("/" + CoreManager.SaveFilePrefix + ".dat"));
        if (language != null && LocalizationManager.HasLanguage(language)) LocalizationManager.CurrentLanguage = language;
    }
}
