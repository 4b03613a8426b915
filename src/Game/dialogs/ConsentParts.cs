using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// What the consent windows are built of: a box with a title and a text over a background that takes every
/// tap (the question must be answered), check lines, and the confirm and decline buttons.
/// </summary>
public static class ConsentParts
{
    public static WindowShell<T> Frame<T>(Transform parent, string name, Caption title, Caption text) where T : GuiWindow, new()
    {
        var shell = WindowShell.Unframed<T>(parent, name, new Color(0, 0, 0, 0.6f), backgroundTaps: false);
        var box = WindowShell.Box(shell.Panel, 620, 620, "");
        AppUi.Label(AppUi.Rect(box, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-40, 60)), title, 38, AppUi.Ink, bold: true);
        var label = AppUi.Label(AppUi.Rect(box, "Text", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -170), new Vector2(-70, 160)), text, 26, AppUi.Ink);
        // the text's links (the terms, the privacy policy) open after the player agrees to leave the game
        label.RaycastTarget = true;
        label.GameObject.AddComponent<OpenTextHyperlinks>();
        shell.Box = box;
        return shell;
    }

    /// <summary>Line <paramref name="row"/>: a tap toggles its check mark, which this returns (hidden until set).</summary>
    public static GameObject CheckLine(RectTransform box, int row, Caption text, Action onTap)
    {
        var line = AppUi.At(box, "Line" + row, 0.5f, 0.5f, 0, -20 - row * 80, 520, 70);
        AppUi.Image(line, AppUi.Sprite(ArtPaths.Panels, "Blue"), sliced: true, fallback: Color.FromHex("#3C8DDE"));
        var button = line.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onTap);
        var boxRt = AppUi.At(line, "Box", 0f, 0.5f, 45, 0, 48, 48);
        AppUi.Image(boxRt, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: Color.White).RaycastTarget = false;
        var check = AppUi.At(boxRt, "Check", 0.5f, 0.5f, 0, 0, 44, 44);
        AppUi.Image(check, AppUi.Sprite(ArtPaths.UiIcons, "Check"), fallback: Color.FromHex("#4CB944")).RaycastTarget = false;
        AppUi.Label(AppUi.Rect(line, "Text", Vector2.Zero, Vector2.One, new Vector2(40, 0), new Vector2(-100, 0)), text, 28, Color.White, bold: true, align: TextAnchor.MiddleLeft);
        return check.GameObject;
    }

    /// <summary>Confirm and decline side by side: the player may always refuse.</summary>
    public static void ConfirmButtons(RectTransform box, Action onConfirm, Action onDecline)
    {
        AppUi.Button(AppUi.At(box, "Confirm", 0.5f, 0f, 135, 80, 250, 96), "Green", Texts.Term("Common/confirm", "Confirm"), 36, onConfirm, out _);
        AppUi.Button(AppUi.At(box, "Decline", 0.5f, 0f, -135, 80, 250, 96), "Gray", Texts.Term("Common/decline", "Decline"), 36, onDecline, out _);
    }
}
