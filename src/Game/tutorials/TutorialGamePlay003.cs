using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Boxes: a first match, then a page that lifts the boxes and shows how many the goal still asks for.</summary>
public sealed class TutorialGamePlay003 : TutorialScript
{
    public static readonly Point[] Boxes = { new(6, 6), new(4, 7), new(5, 7), new(6, 7), new(4, 8), new(5, 8), new(6, 8) };
    private HudNumberCopy? _goal;

    /// <summary>The copy of the box goal's count shown on the page, null when hidden.</summary>
    public string? ShownGoalCount => _goal?.Go is { ActiveSelf: true } ? _goal.Count?.Value : null;
    /// <summary>The page's copy of the box goal.</summary>
    public HudNumberCopy? Copy => _goal;

    public override void BuildTemplate() => _goal = HudNumberCopy.BuildGoal(Transform, GameObjectiveType.Box);

    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(1);
        RemovalTargets = new[] { new Point(4, 5) };
        _goal?.Place();
    }

    public override void OnEndTutorial()
    {
        base.OnEndTutorial();
        _goal?.Hide();
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        yield return BoardLesson(0, new[] { B(3, 5), B(5, 5), S(4, 4, DirectionType.Bottom), N(4, 5) },
            null, "Tutorial/gameplay_03_001", new Vector2(0, 250));
        yield return new WaitForSeconds(1.5f);
        var p = CtrlParent;
        if (p != null)
        {
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
        }
        var covers = Boxes.Select(LiftCover).ToList();
        _goal?.Show(Board?.GetObjectiveCount(GameObjectiveType.Box) ?? 0);
        Chat("Tutorial/gameplay_03_002", new Vector2(0.5f, 1f), new Vector2(0, -420));
        yield return TapProcess();
        p?.HideCoverTopmost();
        foreach (var c in covers) if (c != null && c.IsAlive) c.OnResetTutorialTarget();
        _goal?.Hide();
        p?.HideCoverWorld();
        HideChat();
    }
}
