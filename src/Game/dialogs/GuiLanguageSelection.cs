/*
 * Ties the language toggles to LocalizationManager and applies the player's choice. Build turns
 * the rows under TrLanguages into a lookup by language and adds the listeners; it is reached from
 * Awake and again from ShowPanel, so it works whichever comes after the rows are set. A toggle
 * turned on leads to OnSelect, which switches, saves and plays a sound.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The list of languages the localization files offer; choosing one switches the texts at once.</summary>
public sealed partial class GuiLanguageSelection : GuiWindow
{
    public Transform? TrLanguages;

    private readonly Dictionary<string, Toggle?> _languageGuis = new();
    private bool _built;

    public IReadOnlyDictionary<string, Toggle?> Languages => _languageGuis;

    protected override void Awake() => Build();

    public void Build()
    {
        // A null list leaves _built false, so a later call can still build.
        if (_built || TrLanguages == null) return;
        _built = true;
        string current = LocalizationManager.CurrentLanguage;
        foreach (var child in TrLanguages.GameObject.Children)
        {
            string name = child.Name;
            var toggle = child.Find("Toggle")?.GetComponent<Toggle>();
            if (toggle != null)
            {
                // Set silently, since a notification here would act as the player's choice.
                toggle.SetIsOnWithoutNotify(name == current);
                toggle.OnValueChanged.AddListener(on => { if (on) OnSelect(name); });
            }
            _languageGuis[name] = toggle;
        }
    }

    public override void ShowPanel()
    {
        Build();
        string current = LocalizationManager.CurrentLanguage;
        foreach (var (name, toggle) in _languageGuis) toggle?.SetIsOnWithoutNotify(name == current);
        base.ShowPanel();
    }

    /// <summary>Switches to a language; choosing the one in use does nothing.</summary>
    public void OnSelect(string language)
    {
        // An unknown language is ignored, and so is the current one, which avoids a needless save
        // and sound.
        if (language == LocalizationManager.CurrentLanguage || !LocalizationManager.HasLanguage(language)) return;
        LocalizationManager.CurrentLanguage = language;
        CoreManager.InstanceOrNull?.SaveLanguageOption(LocalizationManager.CurrentLanguage);
        Audio.PlaySound(UIManager.SoundBackKey);
    }
}
