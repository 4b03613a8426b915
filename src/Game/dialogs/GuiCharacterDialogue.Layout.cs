/*
 * Assembles the window that the dialogue routines animate: a dimming shell, two mirrored sides and
 * a skip button, handed over through the window's public fields. InitializeSide later finds each
 * side's parts by child path, so a child renamed here leaves the matching part null there. The
 * skip button gets an empty click action because Start adds the real one.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiCharacterDialogue
{
    /// <summary>Builds the characters' talk on <paramref name="canvas"/>: no box, only the figures and their bubbles over a light dimming.</summary>
    public static GuiCharacterDialogue Create(Transform canvas)
    {
        var shell = WindowShell.Unframed<GuiCharacterDialogue>(canvas, "CharacterDialogue", new Color(0.08f, 0.05f, 0.14f, 0.45f));
        var (w, panel) = (shell.Window, shell.Panel);
        w.TrLeft = Side(panel, "Left", left: true);
        w.TrRight = Side(panel, "Right", left: false);

        var skip = AppUi.Rect(panel, "Skip", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-110, -60), new Vector2(180, 80));
        w.BtnSkip = AppUi.Button(skip, "Blue", Texts.Term("Common/skip", "Skip"), 36, () => { }, out _);
        skip.GameObject.SetActive(false);
        w.SkipButton = skip.GameObject;
        w.RttrSkipButton = skip;
        // Must equal the Y in the skip button's Rect above: ShowPanel writes this value back on
        // opening, so a different number would move the button.
        w.DefaultSkipButtonPosition = -60;
        return shell.Done();
    }

    /// <summary>One side of the talk: its two figures and the speech bubble with the speaker's name and line; hidden at first.</summary>
    private static Transform Side(RectTransform panel, string name, bool left)
    {
        var side = AppUi.Stretch(panel, name);
        side.GameObject.AddComponent<CanvasGroup>();
        var figures = AppUi.Rect(side, "Character", new Vector2(left ? 0 : 1, 0), new Vector2(left ? 0 : 1, 0), new Vector2(left ? 190 : -190, 230), new Vector2(340, 340));
        for (int person = 1; person <= 2; person++)
        {
            var fig = AppUi.Stretch(figures, person.ToString());
            var img = AppUi.Image(fig, AppUi.Sprite(ArtPaths.Characters, $"char_{person:D2}"), fallback: person == 1 ? Color.FromHex("#F29A2E") : Color.FromHex("#4CB944"));
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            // Both sides load the same char_01 and char_02 sprites; the negative X scale flips
            // them on the right side.
            if (!left) fig.LocalScale = new Vector3(-1, 1, 1);
        }
        var bubble = AppUi.Rect(side, "Bubble", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(660, 230));
        // A second group, apart from the side's own, lets ExitBubbleProcess fade the bubble while
        // the figures stay visible.
        bubble.GameObject.AddComponent<CanvasGroup>();
        var chat = AppUi.Stretch(bubble, "img_chatBubble");
        PanelImage(chat, "White", AppUi.Cream);
        var context = AppUi.Rect(chat, "context", Vector2.Zero, Vector2.One, new Vector2(0, -20), new Vector2(-60, -80));
        // The spoken line sits on context itself and the speaker's name on its child, the two
        // objects InitializeSide reads the texts from.
        var script = AppUi.Label(context, "", 30, AppUi.Ink, align: TextAnchor.UpperLeft);
        script.BestFit = true;
        script.BestFitMaxSize = 30;
        var nameRt = AppUi.Rect(context, "name", new Vector2(left ? 0 : 1, 1), new Vector2(left ? 0 : 1, 1), new Vector2(left ? 140 : -140, 22), new Vector2(280, 50));
        AppUi.Label(nameRt, "", 30, Color.FromHex("#D9572B"), bold: true, align: left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        bubble.GameObject.SetActive(false);
        side.GameObject.SetActive(false);
        return side;
    }
}
