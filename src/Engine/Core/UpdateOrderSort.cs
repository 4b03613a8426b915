namespace Brindlemoor.Engine;

/// <summary>
/// Sorts components into the walks' order: update order, then creation. Each component gets one number that
/// orders as that pair does, and the numbers are sorted with the components beside them: the runtime sorts plain
/// numbers without calling a comparer for every pair, and an episode's start sorts thousands of components.
/// </summary>
internal static class UpdateOrderSort
{
    private const int IdBits = 40;
    private const long MaxId = 1L << IdBits;
    private const int OrderLimit = 1 << (62 - IdBits);

    private static long[] _keys = new long[256];

    /// <summary>The same order as <paramref name="fallback"/> gives (ids are unique, so any correct sort agrees).</summary>
    public static void Sort(Span<Component> items, Comparison<Component> fallback)
    {
        if (items.Length < 2) return;
        if (_keys.Length < items.Length) _keys = new long[Math.Max(items.Length, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            // Beyond what one number holds (never in practice): the comparer's sort.
            if (c.Id >= MaxId || c._updateOrder >= OrderLimit || c._updateOrder < -OrderLimit)
            {
                items.Sort(fallback);
                return;
            }
            keys[i] = ((long)c._updateOrder << IdBits) + c.Id;
        }
        keys.Sort(items);
    }
}
