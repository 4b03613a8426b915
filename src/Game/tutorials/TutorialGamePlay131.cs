/*
 * Shows a lifted piece on the first page, then adds two holes for the second. The world cover and
 * the lifted piece stay in place across both pages.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Two pages: the piece at (2, 8), then a row band and a column band.</summary>
public sealed class TutorialGamePlay131 : TutorialScript
{
    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        var piece = Lift(new Point(2, 8), TutorialRecommendType.None);
        yield return Page("Tutorial/gameplay_131_001", Mid, Vector2.Zero, visible: false);
        // Swapped sizes make the bands: 106 by 20 centred on (5, 8) runs along the row, 20 by 106
        // centred on (8, 5) along the column.
        p?.ShowWorldMask(0, InGameTutorial.CellWorld(new Point(5, 8)), new Vector2(106, 20));
        p?.ShowWorldMask(1, InGameTutorial.CellWorld(new Point(8, 5)), new Vector2(20, 106));
        yield return Page("Tutorial/gameplay_131_002", Mid, new Vector2(0, 360), visible: false);
        Reset(piece);
        p?.HideCoverWorld();
    }
}
