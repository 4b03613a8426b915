using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle.Specials;

/// <summary>Boards for the special pieces, and a recorder of the blasts they book.</summary>
public abstract class SpecialsTestBase : BoardTestBase
{
    /// <summary>A 9 x 9 board of six colours with no run anywhere; '*' marks are replaced by the given pieces.</summary>
    protected static string[] Board(int w = 9, int h = 9, params (int x, int y, char piece)[] pieces)
    {
        const string colours = "ROYGBP";
        var rows = new char[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new char[w];
            for (int x = 0; x < w; x++) rows[y][x] = colours[(x + 2 * y) % 6];
        }
        foreach (var (x, y, piece) in pieces) rows[y][x] = piece;
        return rows.Select(r => new string(r)).ToArray();
    }

    protected static BoardHarness Open(string[] rows, bool refill = true, StageSettings? settings = null, int seed = 1) =>
        BoardHarness.FromLayout(new BoardLayout(rows) { HolesOnTopRow = refill }, settings, seed);

    /// <summary>Every explosion booked after it starts, with the time it hits (seconds after the first booking of any kind).</summary>
    protected sealed class BlastRecorder : IDisposable
    {
        private readonly GameManager _gm;
        private float? _t0;
        public readonly List<(Point Cell, float Booked, float Hit, CellOccupationFlag Flag)> Hits = new();

        public BlastRecorder(GameManager gm)
        {
            _gm = gm;
            gm.Blasts.Booked += OnBooked;
        }

        private void OnBooked(Point cell, float duration, CellOccupationFlag flag)
        {
            _t0 ??= Time.Elapsed;
            if ((flag & CellOccupationFlag.Explosion) != 0) Hits.Add((cell, Time.Elapsed - _t0.Value, Time.Elapsed - _t0.Value + duration, flag));
        }

        /// <summary>First hit time of every cell booked within <paramref name="window"/> seconds of the start.</summary>
        public Dictionary<Point, float> Within(float window)
        {
            var d = new Dictionary<Point, float>();
            foreach (var (cell, booked, hit, _) in Hits)
            {
                if (booked > window) continue;
                if (!d.TryGetValue(cell, out var t) || hit < t) d[cell] = hit;
            }
            return d;
        }

        public void Dispose() => _gm.Blasts.Booked -= OnBooked;
    }
}
