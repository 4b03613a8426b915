/*
 * Opens two holes in the world cover and keeps them through two pages, each waiting for a tap.
 * Page hides only its own topmost cover, so the world cover lasts until the final call.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Two pages with two holes at the lower-right corners of (3, 7) and (6, 7).</summary>
public sealed class TutorialGamePlay096 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            yield return p.ShowCoverWorld();
            // The offset moves the hole right and down from the cell's centre.
            p.ShowWorldMask(0, InGameTutorial.CellWorld(new Point(3, 7)) + new Vector3(0.35f, -0.35f, 0), new Vector2(32, 62));
            p.ShowWorldMask(1, InGameTutorial.CellWorld(new Point(6, 7)) + new Vector3(0.35f, -0.35f, 0), new Vector2(32, 62));
        }
        yield return Page("Tutorial/gameplay_96_001", Mid, new Vector2(0, 150), visible: false);
        yield return Page("Tutorial/gameplay_96_002", Mid, new Vector2(0, 150), visible: false);
        p?.HideCoverWorld();
    }
}
