using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The tutorial chat box: a character and a line of text, anchored where the lesson wants it.</summary>
public class GuiTutorial : Component
{
    public GameObject? Dialogue;
    public RectTransform? DialogueRect;
    public Text? Label;
    public string Text { get; private set; } = "";
    public bool IsShown => Dialogue is { ActiveSelf: true };

    public void HideDialogue() => Dialogue?.SetActive(false);

    public void ShowDialogue(string message, Vector2 anchor, Vector2 anchoredPosition)
    {
        Dialogue?.SetActive(true);
        Text = message;
        if (Label != null) Label.Value = message;
        if (DialogueRect == null) return;
        DialogueRect.AnchorMin = anchor;
        DialogueRect.AnchorMax = anchor;
        DialogueRect.AnchoredPosition = anchoredPosition;
    }
}
