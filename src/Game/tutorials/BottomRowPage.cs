/*
 * Plays a tutorial page that waits for a single tap: it raises the covers, opens a mask hole near
 * the bottom row, lifts the chosen pieces, shows the chat, and undoes this after the tap. The base
 * class holds the whole sequence, and each sealed page supplies only its cells, sizes, text and
 * positions.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>A page about the bottom row: the bottom cells and the taught piece are lifted, an invisible cover waits for a tap.</summary>
public abstract class BottomRowPage : TutorialScript
{
    protected abstract Point[] Lifted { get; }
    protected abstract float HoleShift { get; }
    protected abstract Vector2 HoleSize { get; }
    protected abstract string Term { get; }
    protected abstract Vector2 ChatPosition { get; }
    protected abstract bool PutBack { get; }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            // Started as its own routine and not yielded, so it runs beside the world cover; only
            // the latter is waited for.
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
            var w = InGameTutorial.CellWorld(new Point(5, 10));
            p.ShowWorldMask(0, new Vector3(w.X, w.Y + HoleShift, 0), HoleSize);
        }
        // ToList makes the lifting happen here, once. Left lazy, the pieces would be lifted only
        // when the loop after the tap runs, or not at all when PutBack is false.
        var lifted = Lifted.Select(c => Lift(c, TutorialRecommendType.None)).Where(b => b != null).ToList();
        Chat(Term, ChatPosition);
        yield return TapProcess();
        p?.HideCoverTopmost();
        if (PutBack) foreach (var b in lifted) Reset(b);
        HideChat();
        p?.HideCoverWorld();
    }
}

public sealed class TutorialGamePlay007 : BottomRowPage
{
    protected override Point[] Lifted => new Point[] { new(3, 10), new(4, 10), new(5, 10), new(6, 10), new(7, 10), new(5, 2) };
    protected override float HoleShift => -0.1f;
    protected override Vector2 HoleSize => new(80, 22);
    protected override string Term => "Tutorial/gameplay_07_001";
    protected override Vector2 ChatPosition => new(0, 370);
    protected override bool PutBack => true;
}

public sealed class TutorialGamePlay013 : BottomRowPage
{
    /// <summary>
    /// Only this piece is lifted, while the mask hole still sits at cell (5, 10).
    /// </summary>
    protected override Point[] Lifted => new Point[] { new(5, 4) };
    protected override float HoleShift => 0.35f;
    protected override Vector2 HoleSize => new(107, 33);
    protected override string Term => "Tutorial/gameplay_13_001";
    protected override Vector2 ChatPosition => new(0, 250);
    // The lifted piece goes back too, so it does not stay drawn over everything.
    protected override bool PutBack => true;
}
