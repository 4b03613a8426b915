using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Pages over every tile of one kind: each tile and the block on it are lifted, then put back.</summary>
public sealed class TutorialGamePlayTilePages : TutorialScript
{
    private readonly BlockType _tileType;
    private readonly string[] _terms;

    public TutorialGamePlayTilePages(BlockType tileType, params string[] terms) { _tileType = tileType; _terms = terms; }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        var cells = new List<Point>();
        Board?.GetAllTileCoordsByType(_tileType, cells);
        if (p != null) yield return p.ShowCoverWorld();
        foreach (var c in cells)
        {
            LiftTile(c);
            Lift(c, TutorialRecommendType.None);
        }
        foreach (var term in _terms) yield return Page(term, Mid, new Vector2(0, 290), visible: false);
        // Looked up again: the blocks may have changed under the pages.
        foreach (var c in cells)
        {
            Board?.GetTileController(c)?.OnResetTutorialTarget();
            Reset(Board?.GetBlockController(c));
        }
        p?.HideCoverWorld();
    }
}
