/*
 * Lays out the language window as one row per entry of LocalizationManager.Languages, with window
 * and list heights growing by 100 for each. Create names a row after its language and puts a child
 * called "Toggle" in it; Build later finds both by those names, so they form the contract between
 * the two. The finished list goes into TrLanguages, which Build reads to attach listeners.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Localization;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiLanguageSelection
{
    /// <summary>Builds the list of languages over the options' panel, one toggle for each language the texts offer.</summary>
    public static GuiLanguageSelection Create(RectTransform optionPanel)
    {
        var languages = LocalizationManager.Languages;
        var shell = WindowShell.Framed<GuiLanguageSelection>(optionPanel, "LanguageSelection", 520, 260 + languages.Count * 100, Texts.Term("Lobby/option_language", "Language"));
        var (w, box) = (shell.Window, shell.Box);
        // The y offset drops by half the list's height, so the top edge stays at -140: three
        // languages give a height of 300 centred at -290.
        var list = AppUi.At(box, "Languages", 0.5f, 1f, 0, -140 - languages.Count * 50, 440, languages.Count * 100);
        var group = list.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < languages.Count; i++)
        {
            var item = AppUi.At(list, languages[i], 0.5f, 1f, 0, -50 - i * 100, 440, 86);
            var t = AppUi.Stretch(item, "Toggle");
            var img = AppUi.Image(t, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
            var toggle = t.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = img;
            toggle.Group = group;
            var mark = AppUi.At(t, "Check", 0f, 0.5f, 50, 0, 50, 50);
            var markImg = AppUi.Image(mark, UiIcon("Check"), fallback: Green);
            markImg.RaycastTarget = false;
            toggle.Graphic = markImg;
            AppUi.Label(AppUi.Rect(t, "Name", Vector2.Zero, Vector2.One, new Vector2(30, 0), new Vector2(-100, 0)), LocalizationManager.DisplayName(languages[i]), 32, Color.White, bold: true);
        }
        // Assigned once the rows exist, because Build skips its work while this is null and reads
        // the rows a single time.
        w.TrLanguages = list;
        return shell.Done();
    }
}
