using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>
/// Services of the application controller, the window manager and the puzzle engine that the shared utilities
/// call. Each owner fills its hook when it comes up (and clears it when it goes); a world reset clears them all.
/// With a hook left empty the utilities fall back as each member says.
/// </summary>
public static class GameSeams
{
    static GameSeams() => GameLoop.BeforeReset += Clear;

    /// <summary>Filled by the application controller (<c>CoreManager</c>): the settings record it holds; null (or
    /// unset) when none is loaded, and the rules then use their fixed fallbacks.</summary>
    public static Func<GDESettingsData?>? Settings;

    /// <summary>Filled by the puzzle engine (<c>GameManager</c>): continues bought in the current stage; 0 when unset.</summary>
    public static Func<int>? ContinueCount;

    /// <summary>Filled by the window manager (<c>UIManager.AddModalMessage</c>): shows a modal message
    /// (type, title, text, yes action, no action). Unset: the message is logged as a warning.</summary>
    public static Action<ModalDialogueType, string, string, Action?, Action?>? AddModalMessage;

    /// <summary>Translation of a localization term key. Unset: the localization service.</summary>
    public static Func<string, string>? Translate;

    public static void Clear()
    {
        Settings = null;
        ContinueCount = null;
        AddModalMessage = null;
        Translate = null;
    }

    internal static string Tr(string term) => Translate != null ? Translate(term) : LocalizationManager.GetTranslation(term);

    internal static void ShowModal(ModalDialogueType type, string title, string message, Action? yes = null, Action? no = null)
    {
        if (AddModalMessage != null) AddModalMessage(type, title, message, yes, no);
        else Log.Warning($"[Modal] {title}: {message}");
    }
}
