using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// Popcorn: a square, a double tap, a second square, a swap that sets it off, then a page. The last lesson ends
/// on the player's swap of the popcorn, not on a removal at (7,1): the refills after the second square can make a
/// run through (7,1) by themselves, and that must not end the lesson before it is shown.
/// </summary>
public sealed class TutorialGamePlay004 : TutorialScript
{
    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(4);
        RemovalTargets = new[] { new Point(2, 2), new Point(3, 2), new Point(7, 1), new Point(-1, -1) };
        SwapSources = new[] { new Point(-1, -1), new Point(-1, -1), new Point(-1, -1), new Point(7, 2) };
        SwapLessons = new[] { false, false, false, true };
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var at = new Vector2(0, 80);
        yield return BoardLesson(0, new[] { B(2, 1), B(3, 1), B(2, 2), S(4, 2, DirectionType.Left), N(3, 2) }, null, "Tutorial/gameplay_04_001", at);
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { U(3, 2) }, null, "Tutorial/gameplay_04_002", at);
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(2, new[] { B(8, 1), B(7, 2), B(8, 2), S(6, 1, DirectionType.Right), N(7, 1) }, null, "Tutorial/gameplay_04_003", at);
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(3, new[] { S(7, 2, DirectionType.Top), N(7, 1) }, null, "Tutorial/gameplay_04_004", at);
        yield return new WaitForSeconds(2f);
        yield return Page("Tutorial/gameplay_04_005", Mid, at);
    }
}
