using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// A copy of one HUD number (a goal's icon and count, or the moves) shown above the top cover. It is laid out as
/// the HUD lays out what it copies and drawn at the same scale, so that it lies on the dimmed original.
/// </summary>
public sealed class HudNumberCopy
{
    public GameObject? Go;
    public RectTransform? TopArea;
    public Text? Count;
    private GameObjectiveType? _goal;

    /// <summary>The goal this copies; null for the move counter.</summary>
    public GameObjectiveType? Goal => _goal;
    public bool IsShown => Go is { ActiveSelf: true };

    private static RectTransform Canvas(Transform parent, out HudNumberCopy copy)
    {
        copy = new HudNumberCopy();
        var canvas = GameObject.CreateUI("HudCopy", parent);
        canvas.AddComponent<Canvas>().SortingOrder = 70;
        canvas.AddComponent<CanvasScaler>(); // scaled as the HUD it copies
        var root = canvas.RectTransform!;
        root.AnchorMin = Vector2.Zero; root.AnchorMax = Vector2.One; root.SizeDelta = Vector2.Zero;
        copy.TopArea = HudKit.Node("TopArea", root, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(704, InGameHud.TopHeight), new Vector2(0.5f, 1f));
        return copy.TopArea;
    }

    /// <summary>A copy of one goal's entry (icon and count); shown, it moves onto the HUD's entry of that goal.</summary>
    public static HudNumberCopy BuildGoal(Transform parent, GameObjectiveType goal)
    {
        var top = Canvas(parent, out var copy);
        copy._goal = goal;
        var gui = HudKit.Node("Gui", top, HudKit.Centre, Vector2.Zero, InGameHud.GoalEntrySize);
        HudKit.Image(HudKit.Node("Icon", gui, HudKit.Centre, InGameHud.GoalIconOffset, InGameHud.GoalIconSize), HudKit.GoalIcon(goal), null).RaycastTarget = false;
        copy.Count = HudKit.Label(HudKit.Node("Count", gui, HudKit.Centre, InGameHud.GoalCountOffset, InGameHud.GoalCountSize), "", InGameHud.GoalCountFont, Color.White);
        copy.Count.RaycastTarget = false;
        copy.Go = gui.GameObject;
        return copy;
    }

    /// <summary>A copy of the move counter's number, where the HUD's counter shows it.</summary>
    public static HudNumberCopy BuildMoves(Transform parent)
    {
        var top = Canvas(parent, out var copy);
        var gui = HudKit.Node("Gui", top, HudKit.Centre, InGameHud.MoveCounterOffset, new Vector2(150, 160));
        copy.Count = HudKit.Label(HudKit.Node("Count", gui, HudKit.Centre, InGameHud.MoveNumberOffset, new Vector2(140, 90)), "", 70, Color.White);
        copy.Count.RaycastTarget = false;
        copy.Go = gui.GameObject;
        return copy;
    }

    public void Place()
    {
        Go?.SetActive(false);
        if (TopArea != null && UIGameManager.InstanceOrNull is { } ui) TopArea.AnchoredPosition = ui.GetMainTopMenuPosition();
    }

    public void Show(int value)
    {
        Go?.SetActive(true);
        if (Count != null) Count.Value = value.ToString();
        // the goals are spread by how many the stage asks for: lie on the HUD's own entry of this goal
        if (_goal is { } goal && Go?.RectTransform is { } gui
            && UIGameManager.InstanceOrNull?.CtrlMainMenu?.GetGoalIconRttr(goal)?.Parent is RectTransform entry && entry.GameObject.ActiveInHierarchy)
            gui.AnchoredPosition = RectTransformUtility.ScreenPointToAnchoredPosition(gui, RectTransformUtility.GetScreenRect(entry).Center);
    }

    public void Hide() => Go?.SetActive(false);
}
