/*
 * Teaches one swap, from (5, 5) down to (5, 6), in a single board lesson.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>One pair swap of special blocks.</summary>
public sealed class TutorialGamePlay009 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        InitializeLessonFlags(1);
        // With SwapLessons left null, only a destroyed event at this cell completes lesson 0.
        RemovalTargets = new[] { new Point(5, 6) };
        yield return BoardLesson(0, new[] { S(5, 5, DirectionType.Bottom), B(5, 6) }, null, "Tutorial/gameplay_09_001", new Vector2(0, 220));
    }
}
