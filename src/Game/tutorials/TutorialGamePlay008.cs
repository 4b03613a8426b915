/*
 * Ends its board lesson when a block at (5, 6) is reported destroyed, not on the swap itself, then
 * shows a page closed by a tap.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>A pair of special blocks swapped together, then a page.</summary>
public sealed class TutorialGamePlay008 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        // The flag and target must be in place before BoardLesson starts waiting.
        InitializeLessonFlags(1);
        RemovalTargets = new[] { new Point(5, 6) };
        yield return BoardLesson(0, new[] { B(5, 6), S(5, 7, DirectionType.Top) }, null, "Tutorial/gameplay_08_001", new Vector2(0, 150));
        yield return new WaitForSeconds(1.5f);
        yield return Page("Tutorial/gameplay_08_002", Mid, new Vector2(0, 150));
    }
}
