/*
 * Keeps two lifted pieces above one world cover while two tap-closed pages run in turn; without a
 * parent controller the pages still run, only uncovered.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Two pages about the pieces at (3, 7) and (7, 7).</summary>
public sealed class TutorialGamePlay076 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        var lifted = new[] { Lift(new Point(3, 7), TutorialRecommendType.None), Lift(new Point(7, 7), TutorialRecommendType.None) };
        yield return Page("Tutorial/gameplay_76_001", Mid, new Vector2(0, 250), visible: false);
        yield return Page("Tutorial/gameplay_76_002", Mid, new Vector2(0, 250), visible: false);
        // Resets the block objects held since the lift, not whatever now stands on those cells.
        foreach (var b in lifted) Reset(b);
        p?.HideCoverWorld();
    }
}
