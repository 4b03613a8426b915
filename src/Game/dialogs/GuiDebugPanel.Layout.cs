/*
 * Lays out the developer's panel from top to bottom: stage entry, heart events, gold and play log,
 * then a grid of event games. Buttons call the window's OnClick methods, which check DeveloperMode
 * themselves, and results come back through TxtMessage at the bottom.
 */
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiDebugPanel
{
    /// <summary>Builds the developer's panel on <paramref name="canvas"/>; its labels are the developer's own, not translated.</summary>
    public static GuiDebugPanel Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiDebugPanel>(canvas, "DebugPanel", 620, 900, "Debug", boxSprite: "Dark");
        var (w, box) = (shell.Window, shell.Box);
        w.TxtMaxLevel = Label(box, "MaxLevel", 0.5f, 1f, 0, -120, 540, 40, "", 26, Color.White);
        var field = AppUi.At(box, "Stage", 0.5f, 1f, -90, -190, 300, 76);
        var fieldImg = AppUi.Image(field, AppUi.Sprite(ArtPaths.Panels, "White"), sliced: true, fallback: Color.White);
        var input = field.GameObject.AddComponent<InputField>();
        input.TargetGraphic = fieldImg;
        input.ContentType = ContentType.IntegerNumber;
        // Five characters allow entries up to 99999; CheckStage still parses and checks the text.
        input.CharacterLimit = 5;
        input.TextComponent = AppUi.Label(AppUi.Stretch(field, "Text"), "", 36, AppUi.Ink, bold: true);
        w.InputStage = input;
        Button(box, "Go", 0.5f, 1f, 150, -190, 160, 76, "Green", "Go", 34, () => w.OnClickStage(), out _);
        // The order must follow HeartEventMinutes, because the position is passed as the index: 0
        // to 2 start 1, 60 or 1440 minutes, and 3 clears the event.
        string[] events = { "Hearts 1 min", "Hearts 1 h", "Hearts 1 day", "Hearts off" };
        for (int i = 0; i < events.Length; i++)
        {
            // Each handler needs its own copy: a captured i would be 4 in all of them once the
            // loop ends.
            int index = i;
            Button(box, "Heart" + i, 0.5f, 1f, i % 2 == 0 ? -135 : 135, -300 - i / 2 * 100, 250, 84, "Red", events[i], 28, () => w.OnClickHeartEvent(index), out _);
        }
        Button(box, "Gold", 0.5f, 1f, -135, -500, 250, 84, "Yellow", "Gold +" + GuiDebugPanel.GoldCheatAmount, 28, w.OnClickGold, out _);
        Button(box, "PlayLog", 0.5f, 1f, 135, -500, 250, 84, "Blue", "Play log", 28, w.OnClickPlayLog, out _);
        Button(box, "ClearLog", 0.5f, 1f, 0, -600, 250, 84, "Purple", "Clear log", 28, w.OnClickClearPlayLog, out _);
        Label(box, "EventGames", 0.5f, 1f, 0, -660, 540, 36, "Event game", 26, Color.White);
        for (int n = 1; n <= GuiDebugPanel.EventGames; n++)
        {
            // Five buttons to a row, centred on the third: n = 7 gives column 1, row 1, so x =
            // -110 and y = -780.
            int number = n, column = (n - 1) % 5, row = (n - 1) / 5;
            Button(box, "Event" + n, 0.5f, 1f, (column - 2) * 110, -710 - row * 70, 100, 64, "Orange", n.ToString(System.Globalization.CultureInfo.InvariantCulture), 28,
                () => w.OnClickEventGame(number), out _);
        }
        w.TxtMessage = Label(box, "Message", 0.5f, 0f, 0, 60, 540, 50, "", 28, Gold, bold: true);
        return shell.Done();
    }
}
