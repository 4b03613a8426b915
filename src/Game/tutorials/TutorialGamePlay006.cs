/*
 * Plays two lessons in order: the first ends on a removal at (5,6), the second on the player's
 * swap of the piece made there.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Mirror ball: a run of five makes it, then a swap sweeps a colour.</summary>
public sealed class TutorialGamePlay006 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        InitializeLessonFlags(2);
        // This array and the two below are indexed by lesson; (-1,-1) fills the entry a lesson
        // does not use.
        RemovalTargets = new[] { new Point(5, 6), new Point(-1, -1) };
        SwapSources = new[] { new Point(-1, -1), new Point(5, 6) };
        SwapLessons = new[] { false, true };
        yield return BoardLesson(0, new[] { B(3, 6), B(4, 6), B(6, 6), B(7, 6), S(5, 5, DirectionType.Bottom), N(5, 6) },
            null, "Tutorial/gameplay_06_001", new Vector2(0, 180));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { S(5, 6, DirectionType.Bottom), N(5, 7) },
            null, "Tutorial/gameplay_06_002", new Vector2(0, 180));
    }
}
