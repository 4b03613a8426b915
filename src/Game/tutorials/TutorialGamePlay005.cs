/*
 * Plays two lessons in order, the second using the piece the first makes; flags and targets are
 * set when the coroutine is first stepped.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Ice cream: a T shape makes it, then a double tap sets it off.</summary>
public sealed class TutorialGamePlay005 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        InitializeLessonFlags(2);
        RemovalTargets = new[] { new Point(5, 4), new Point(5, 6) };
        // Moving (5,3) down fills (5,4), which joins (4,4) and (6,4) in the row with (5,5) and
        // (5,6) in the column.
        yield return BoardLesson(0, new[] { B(4, 4), B(6, 4), B(5, 5), B(5, 6), S(5, 3, DirectionType.Bottom), N(5, 4) },
            null, "Tutorial/gameplay_05_001", new Vector2(0, 300));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { U(5, 6) }, null, "Tutorial/gameplay_05_002", new Vector2(0, 100));
    }
}
