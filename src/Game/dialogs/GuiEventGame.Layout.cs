using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;

namespace Brindlemoor;

public sealed partial class GuiEventGame
{
    /// <summary>
    /// Builds the event-game window on <paramref name="canvas"/>: a main panel per event mode, the stage dialog of the
    /// current step over them, and the retire question, which shows over an event stage with the panel closed.
    /// </summary>
    public static GuiEventGame Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiEventGame>(canvas, "EventGame", 660, 1080, Texts.Term("Lobby/eventgame_title", "Event"));
        var (w, box) = (shell.Window, shell.Box);

        var modes = AppUi.Stretch(box, "Events");
        w.TrEvents = modes;
        EventGameMain.Create(modes, 1);
        EventGameMain.Create(modes, 2);

        var levelInfo = EventGameLevelInfo.Create(shell.Panel, out var closeLevelInfo);
        w.LevelInfoDialogue = levelInfo.GameObject;
        w.CtrlLevelInfo = levelInfo;
        w.BtnCloseLevelInfo = closeLevelInfo;

        RetireDialogue(shell.Holder, w);
        return shell.Done();
    }

    /// <summary>The retire question over an event stage: a text and a price (mode 1) or a turn cost (mode 2), give up or retry.</summary>
    private static void RetireDialogue(RectTransform holder, GuiEventGame w)
    {
        var root = WindowShell.Overlay(holder, "RetireDialogue", 600, 600, Texts.Term("InGame/esc_eventstage_title", "Event stage"), 430, out var box);
        w.BtnCloseRetire = WindowShell.CloseButton(box);

        var variants = AppUi.Stretch(box, "Variants");
        w.TrRetireDialogues = variants;
        var one = AppUi.Stretch(variants, "1");
        Label(one, "Text", 0.5f, 1f, 0, -170, 520, 110, Texts.Term("InGame/esc_eventstage1_restart", "Play this step again for gold, or give up and start over from step 1."), 28, AppUi.Ink);
        var price = AppUi.At(one, "Price", 0.5f, 1f, 0, -290, 240, 64);
        PanelImage(price, "Dark", AppUi.Ink);
        Icon(price, "Gold", 0f, 0.5f, 44, 0, 44, CommonIcon(1), Gold);
        w.TxtMode1RestartPrice = Label(price, "Value", 0.5f, 0.5f, 24, 0, 150, 54, "0", 34, Gold, bold: true);
        one.GameObject.SetActive(false);

        var two = AppUi.Stretch(variants, "2");
        Label(two, "Text", 0.5f, 1f, 0, -170, 520, 110, Texts.Term("InGame/esc_eventstage2_restart", "Play this step again for turns, or give up and start over from step 1."), 28, AppUi.Ink);
        w.TxtMode2TurnCount = Label(two, "Turns", 0.5f, 1f, 0, -290, 520, 64, "", 32, AppUi.Ink, bold: true);
        two.GameObject.SetActive(false);

        var retire = AppUi.At(box, "Retire", 0.5f, 0f, -135, 100, 240, 110);
        w.BtnRetire = AppUi.Button(retire, "Red", Texts.Term("InGame/esc_eventstage_retire", "Give up"), 36, () => { }, out _);
        var retry = AppUi.At(box, "Retry", 0.5f, 0f, 135, 100, 240, 110);
        w.BtnRetry = AppUi.Button(retry, "Green", Texts.Term("InGame/esc_eventstage_retry", "Retry"), 36, () => { }, out _);
        w.RetireDialogueObject = root.GameObject;
        w.InitializeEvents();
    }
}
