/*
 * Checks that ShapeHistory keeps a copy of each recorded shape under its id and gives it back
 * through TryGet and Shapes. One test outgrows the room given at construction, and the other
 * covers unknown ids and recording an id twice.
 */
using Brindlemoor.Common;

namespace Brindlemoor.Game.Tests.Puzzle.Rules;

public class ShapeHistoryTests
{
    private static List<Point> Run(int y, int length) => Enumerable.Range(0, length).Select(x => new Point(x, y)).ToList();

    [Fact]
    public void Every_shape_keeps_its_own_cells_for_the_stage_after_its_room_is_outgrown()
    {
        // Room for three shapes of three cells: the later shapes, some longer than the room, go elsewhere.
        var history = new ShapeHistory(shapes: 2, cells: 9);
        var shape = new List<Point>();
        for (int id = 0; id < 40; id++)
        {
            shape.Clear();
            // Lengths run from 3 to 12, so from id 7 on, with 10 cells, a single shape can exceed
            // the whole room of 9.
            shape.AddRange(Run(id, 3 + id % 10));
            history.Record(id, id % 2 == 0 ? ClusterType.Row3 : ClusterType.Box, new Point(id, id), shape);
        }
        shape.Clear(); // the history holds copies, not the caller's list

        Assert.Equal(40, history.Count);
        for (int id = 0; id < 40; id++)
        {
            Assert.True(history.TryGet(id, out var info));
            Assert.Equal(id % 2 == 0 ? ClusterType.Row3 : ClusterType.Box, info.ClusterType);
            Assert.Equal(new Point(id, id), info.BombCoord);
            Assert.Equal(Run(id, 3 + id % 10), info.Coords.ToArray());
        }
        // Shapes lists the records in the order of their ids, which is also the order they were
        // recorded in.
        Assert.Equal(Enumerable.Range(0, 40).Select(id => new Point(id, id)), history.Shapes.Select(s => s.BombCoord));
    }

    [Fact]
    public void An_id_never_recorded_has_no_record_and_a_recorded_one_can_be_replaced()
    {
        var history = new ShapeHistory();
        history.Record(2, ClusterType.Row4, new Point(1, 0), Run(0, 4));

        // Covers a negative id, the ids skipped below the recorded 2, and one past it. A failed
        // lookup still hands out a record whose Coords can be read as empty.
        foreach (int id in new[] { -1, 0, 1, 3 })
        {
            Assert.False(history.TryGet(id, out var none));
            Assert.True(none.Coords.IsEmpty);
        }
        // The new shape has five cells where the old had four, so the replacement must not be cut
        // to the old length, and Count stays at 1.
        history.Record(2, ClusterType.Row5, new Point(2, 0), Run(0, 5));
        Assert.True(history.TryGet(2, out var info));
        Assert.Equal(ClusterType.Row5, info.ClusterType);
        Assert.Equal(5, info.Coords.Length);
        Assert.Equal(1, history.Count);
        Assert.Single(history.Shapes);
    }
}
