using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// Checks a stage map against the rules that keep a stage playable: one piece of each layer kind per cell,
/// spawn holes that push into their cell from its in side, every cell refilled along the flow from a
/// hole, no wind cell cut off from its hole by a cover, no closed flow loop and no ready-made match of fixed colours. Used by the map tool and the tests.
/// </summary>
public static class StageMapAuthoringCheck
{
    private enum Slot { Block, Cover, Tile, Wall, Flow, Hole }

    /// <summary>Flow of one cell: where blocks leave it and the side they enter from.</summary>
    public readonly record struct CellFlow(DirectionType Out, DirectionType In);

    /// <summary>The flow of every cell as the load sets it: down by default, flow tiles in load order.</summary>
    public static Dictionary<Point, CellFlow> Flows(StageMap map)
    {
        var flows = new Dictionary<Point, CellFlow>();
        foreach (var c in map.Cells) flows[c] = new CellFlow(DirectionType.Bottom, DirectionType.None);
        foreach (var t in map.AllTiles)
        {
            if (!flows.ContainsKey(t.Coord)) continue;
            if (t.Kind == StageTileKind.Flow) flows[t.Coord] = new CellFlow(t.Direction, DirectionType.None);
            else if (t.Kind == StageTileKind.CornerFlow) flows[t.Coord] = new CellFlow(t.Direction, t.InDirection);
        }
        return flows;
    }

    public static DirectionType InSide(CellFlow f) => f.In != DirectionType.None ? f.In : Opposite(f.Out);

    public static DirectionType Opposite(DirectionType d) => d switch
    {
        DirectionType.Bottom => DirectionType.Top,
        DirectionType.Top => DirectionType.Bottom,
        DirectionType.Right => DirectionType.Left,
        DirectionType.Left => DirectionType.Right,
        _ => DirectionType.None,
    };

    public static Point Step(Point p, DirectionType d) => d switch
    {
        DirectionType.Bottom => new Point(p.x, p.y + 1),
        DirectionType.Top => new Point(p.x, p.y - 1),
        DirectionType.Right => new Point(p.x + 1, p.y),
        DirectionType.Left => new Point(p.x - 1, p.y),
        _ => p,
    };

    /// <summary>The cell a cell's blocks flow into, when that cell takes the flow (ignoring walls); null otherwise.</summary>
    public static Point? Next(Dictionary<Point, CellFlow> flows, Point c)
    {
        var f = flows[c];
        if (f.Out == DirectionType.None) return null;
        var n = Step(c, f.Out);
        if (!flows.TryGetValue(n, out var nf)) return null;
        return InSide(nf) == Opposite(f.Out) ? n : null;
    }

    /// <summary>Every broken rule, as readable lines; empty when the map is fine.</summary>
    public static List<string> Check(StageMap map)
    {
        var problems = new List<string>();
        var flows = Flows(map);
        if (flows.Count == 0) { problems.Add("the map has no cells"); return problems; }

        // One piece per slot and cell.
        var used = new Dictionary<(Point, Slot), StageTile>();
        foreach (var t in map.AllTiles)
        {
            Slot? slot = t.Kind switch
            {
                StageTileKind.Block or StageTileKind.EmptyBlock or StageTileKind.YoyoGoal => Slot.Block,
                StageTileKind.Box or StageTileKind.Chain => Slot.Cover,
                StageTileKind.IceTile or StageTileKind.ConveyorBelt or StageTileKind.Grass => Slot.Tile,
                StageTileKind.Wall => Slot.Wall,
                StageTileKind.Flow or StageTileKind.CornerFlow => Slot.Flow,
                StageTileKind.SpawnHole => Slot.Hole,
                _ => null,
            };
            if (t.Kind is StageTileKind.UnknownBlock or StageTileKind.UnknownWall2)
                problems.Add($"{t.Coord}: {t.Tileset} tile {t.LocalId} means nothing");
            if (slot == null) continue;
            if (used.TryGetValue((t.Coord, slot.Value), out var first))
                problems.Add($"{t.Coord}: two {slot.Value.ToString().ToLowerInvariant()} pieces ({first.Tileset} {first.LocalId} and {t.Tileset} {t.LocalId}); only the first would count");
            else used[(t.Coord, slot.Value)] = t;
        }

        // Holes push into their cell from its in side.
        var holes = map.AllTiles.Where(t => t.Kind == StageTileKind.SpawnHole).ToList();
        foreach (var h in holes)
        {
            var inSide = InSide(flows[h.Coord]);
            if (h.Direction != Opposite(inSide))
                problems.Add($"{h.Coord}: spawn hole pushes {h.Direction}, but the cell takes blocks from its {inSide} side");
        }

        // No closed loop along the flow.
        var state = new Dictionary<Point, int>(); // 1 on the current walk, 2 done
        foreach (var start in flows.Keys)
        {
            if (state.ContainsKey(start)) continue;
            var walk = new List<Point>();
            Point? c = start;
            while (c != null && !state.ContainsKey(c.Value))
            {
                state[c.Value] = 1;
                walk.Add(c.Value);
                c = Next(flows, c.Value);
            }
            if (c != null && state[c.Value] == 1)
            {
                var loop = walk.SkipWhile(p => p != c.Value);
                problems.Add($"closed flow loop through {string.Join(" ", loop)}");
            }
            foreach (var p in walk) state[p] = 2;
        }

        // Every cell is refilled: reached from a hole along the flow, through no wall.
        var walls = new Dictionary<Point, WallEdges>();
        foreach (var t in map.AllTiles)
            if (t.Kind == StageTileKind.Wall) walls.TryAdd(t.Coord, t.Walls);
        var fed = new HashSet<Point>();
        foreach (var h in holes)
        {
            Point? c = h.Coord;
            while (c != null && fed.Add(c.Value))
            {
                var n = Next(flows, c.Value);
                if (n != null && WallBetween(walls, c.Value, n.Value)) n = null;
                c = n;
            }
        }
        var starved = flows.Keys.Where(p => !fed.Contains(p)).OrderBy(p => p.y).ThenBy(p => p.x).ToList();
        if (starved.Count > 0)
            problems.Add($"no spawn hole feeds {string.Join(" ", starved)}");

        // A cover or a piece that never moves in a wind column: below a box the neighbouring columns slide
        // their blocks in, but a lone column the wind carries another way has no neighbour that flows with it,
        // so everything past the box would empty and stay empty.
        var windCutOff = CutOff(map).Where(p => fed.Contains(p) && flows[p] != new CellFlow(DirectionType.Bottom, DirectionType.None)).ToList();
        if (windCutOff.Count > 0)
            problems.Add($"a cover or a piece that never moves cuts the wind off from {string.Join(" ", windCutOff)}; nothing else refills them");

        // No match of fixed colours on the board as loaded.
        var fixedColor = new Dictionary<Point, BlockColorType>();
        foreach (var t in map.AllTiles)
            if (t.Kind == StageTileKind.Block && t.BlockType == BlockType.Normal && !t.RandomNormal && t.Color != BlockColorType.None)
                fixedColor.TryAdd(t.Coord, t.Color);
        foreach (var (p, color) in fixedColor)
        {
            bool Same(int dx, int dy) => fixedColor.TryGetValue(new Point(p.x + dx, p.y + dy), out var o) && o == color;
            if (Same(1, 0) && Same(2, 0)) problems.Add($"{p}: three {color} blocks in a row at load");
            if (Same(0, 1) && Same(0, 2)) problems.Add($"{p}: three {color} blocks in a column at load");
            if (Same(1, 0) && Same(0, 1) && Same(1, 1)) problems.Add($"{p}: a 2x2 of {color} blocks at load");
        }
        return problems;
    }

    /// <summary>
    /// Cells that no block can reach while the covers and the pieces that never move stay where they are: from
    /// a spawn hole along the flow and by the sideways slides of the fall, through no cover, fixed piece or wall.
    /// Such a cell empties once its block goes and stays empty until a cover in its way breaks.
    /// </summary>
    public static List<Point> CutOff(StageMap map)
    {
        var flows = Flows(map);
        var walls = new Dictionary<Point, WallEdges>();
        var stops = new HashSet<Point>();
        foreach (var t in map.AllTiles)
        {
            if (t.Kind == StageTileKind.Wall) walls.TryAdd(t.Coord, t.Walls);
            if (t.Kind is StageTileKind.Box or StageTileKind.Chain or StageTileKind.YoyoGoal
                || (t.Kind == StageTileKind.Block && t.BlockType == BlockType.Yoyo))
                stops.Add(t.Coord);
        }
        bool Open(Point p) => flows.ContainsKey(p) && !stops.Contains(p);
        var reached = new HashSet<Point>();
        var todo = new Queue<Point>();
        foreach (var h in map.AllTiles.Where(t => t.Kind == StageTileKind.SpawnHole))
            if (Open(h.Coord) && reached.Add(h.Coord)) todo.Enqueue(h.Coord);
        while (todo.Count > 0)
        {
            var c = todo.Dequeue();
            var outDir = flows[c].Out;
            if (outDir == DirectionType.None) continue;
            var s = Step(c, outDir);
            if (Next(flows, c) is { } n && !WallBetween(walls, c, n) && Open(n) && reached.Add(n)) todo.Enqueue(n);
            var f = new Point(s.x - c.x, s.y - c.y);
            foreach (var side in new[] { new Point(-f.y, f.x), new Point(f.y, -f.x) })
            {
                var x = new Point(c.x + side.x, c.y + side.y);
                var d = new Point(x.x + f.x, x.y + f.y);
                if (!flows.TryGetValue(d, out var df) || InSide(df) != Opposite(outDir)) continue;
                bool sidePath = !WallBetween(walls, c, x) && !WallBetween(walls, x, d);
                bool straightPath = !WallBetween(walls, c, s) && !WallBetween(walls, s, d);
                if ((sidePath || straightPath) && Open(d) && reached.Add(d)) todo.Enqueue(d);
            }
        }
        return flows.Keys.Where(p => Open(p) && !reached.Contains(p)).OrderBy(p => p.y).ThenBy(p => p.x).ToList();
    }

    /// <summary>A wall piece on either square closes the edge between two neighbours.</summary>
    public static bool WallBetween(Dictionary<Point, WallEdges> walls, Point from, Point to)
    {
        DirectionType toward = to.x > from.x ? DirectionType.Right : to.x < from.x ? DirectionType.Left
            : to.y > from.y ? DirectionType.Bottom : DirectionType.Top;
        return (walls.TryGetValue(from, out var a) && a.Closes(toward))
            || (walls.TryGetValue(to, out var b) && b.Closes(Opposite(toward)));
    }
}
