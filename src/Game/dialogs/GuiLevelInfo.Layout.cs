/*
 * Assembles the stage dialog from top to bottom and stores the parts that later change in the
 * window's fields. Captions and numbers set here are starting values; ShowPanel fills in the real
 * ones through UpdateInformations. The buttons get empty actions because the window's Start adds
 * the real listeners, and the hint and the touch cover begin inactive until the window shows them.
 */
using System.Numerics;
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using static Brindlemoor.DialogKit;
using static Brindlemoor.StageDialogParts;

namespace Brindlemoor;

public sealed partial class GuiLevelInfo
{
    /// <summary>Builds the stage dialog on <paramref name="canvas"/>.</summary>
    public static GuiLevelInfo Create(Transform canvas)
    {
        var shell = WindowShell.Framed<GuiLevelInfo>(canvas, "LevelInfo", 640, 940, Texts.Term("Lobby/stage", "Stage"));
        var (w, box) = (shell.Window, shell.Box);

        var badge = AppUi.At(box, "StageBadge", 0.5f, 1f, 0, -130, 150, 84);
        PanelImage(badge, "Dark", AppUi.Ink);
        w.TxtStageNumber = Label(badge, "Number", 0.5f, 0.5f, 0, 0, 140, 76, "1", 56, Color.White, bold: true);

        w.ImgDifficultyMark = Icon(box, "DifficultyMark", 0.5f, 1f, -110, -205, 52, null);
        // Indexed by difficulty, so the order must stay 0 normal, 1 hard, 2 very hard;
        // UpdateDifficulty picks the entry.
        w.DifficultyMarkSprite = new[] { UiIcon("Star"), UiIcon("Hard"), UiIcon("VeryHard") };
        w.TxtDifficulty = Label(box, "Difficulty", 0.5f, 1f, 20, -205, 260, 50, "", 34, null, bold: true);

        Heading(box, -265, Texts.Term("Lobby/level_goals", "Goals"));
        w.ParentGoals = GoalSlots(box, "Goals", -355);
        w.GoalSlotSprite = GoalSlotSprites();

        var reward = AppUi.At(box, "Reward", 0.5f, 1f, 0, -460, 360, 60);
        Label(reward, "Caption", 0f, 0.5f, 110, 0, 220, 50, Texts.Term("Lobby/level_clear_reward", "Clear reward"), 28, AppUi.Ink, align: TextAnchor.MiddleLeft);
        Icon(reward, "Gold", 1f, 0.5f, -110, 0, 48, CommonIcon(1), Gold);
        w.TxtRewardPrice = Label(reward, "Price", 1f, 0.5f, -40, 0, 90, 50, "0", 32, AppUi.Ink, bold: true, align: TextAnchor.MiddleLeft);

        Heading(box, -530, Texts.Term("Lobby/level_boosters", "Boosters"));
        var info = AppUi.At(box, "BoosterInfoButton", 0.5f, 1f, 150, -530, 54, 54);
        w.BtnItemInfo = AppUi.Button(info, "Blue", "?", 32, () => { }, out _);
        // Build looks for a BoosterItemEntry on the children of this container to fill its lookup
        // by item type.
        w.BoostItems = BoosterRow(box, -640);

        var start = AppUi.At(box, "Start", 0.5f, 0f, 0, 110, 420, 130);
        w.BtnStart = AppUi.Button(start, "Green", Texts.Term("Lobby/level_start", "Start"), 56, () => { }, out var startCaption);
        // "Start" over a smaller line naming the stage it starts
        var captionRect = startCaption.GameObject.RectTransform!;
        // The caption's lower edge moves up to 30% of the button, 39 of its 130 units, which frees
        // the strip below for the stage number.
        captionRect.AnchorMin = new Vector2(0, 0.3f);
        captionRect.OffsetMin = new Vector2(captionRect.OffsetMin.X, 0);
        w.ImgStartButton = start.GameObject.GetComponent<Image>();
        w.StartButtonNormalSprite = AppUi.Sprite(ArtPaths.Buttons, "Green");
        w.StartButtonHardSprite = AppUi.Sprite(ArtPaths.Buttons, "Orange");
        w.StartButtonVeryHardSprite = AppUi.Sprite(ArtPaths.Buttons, "Red");
        var startNumber = Label(start, "StageNumber", 0.5f, 0f, 0, 30, 300, 40, "", 28, Color.White, bold: true);
        w.TxtStartButtonStageNumber = new BgText(startNumber, null);

        var guide = AppUi.At(start, "Guide", 1f, 0f, -10, 10, 90, 90);
        // The finger overlaps the start button, so it must not catch the press meant for it.
        AppUi.Image(guide, UiIcon("Finger"), fallback: Color.White).RaycastTarget = false;
        guide.GameObject.AddComponent<AppScenes.Pulse>();
        guide.GameObject.SetActive(false);
        w.StartButtonGuide = guide.GameObject;

        w.ItemInfoDialogue = BoosterInfoPage(box, out var infoClose);
        w.BtnItemInfoClose = infoClose;

        // Spans the whole panel and is nearly transparent, so it blocks touches without visibly
        // dimming the dialog. The window shows it while a delayed hide is pending and also tests
        // it in code through IsTouchBlocked.
        var cover = AppUi.Stretch(shell.Panel, "TouchBlockCover");
        AppUi.Image(cover, null, new Color(0, 0, 0, 0.01f));
        cover.GameObject.SetActive(false);
        w.TouchBlockCover = cover.GameObject;
        return shell.Done();
    }
}
