namespace Brindlemoor.Engine;

/// <summary>
/// A copy of a list's items taken before walking them, so the walk may add to or remove from the list.
/// The copy lives in a pooled array (cleared when given back), so taking one each frame allocates nothing.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;
    private readonly int _count;

    public ListSnapshot(List<T> list)
    {
        _count = list.Count;
        _items = _count == 0 ? Array.Empty<T>() : SnapshotArrays<T>.Rent(_count);
        list.CopyTo(_items);
    }

    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    public void Dispose()
    {
        if (_count > 0) SnapshotArrays<T>.Return(_items, _count);
    }
}

/// <summary>
/// The snapshots' arrays: a small stack of free ones per thread. Snapshots are taken and given back in nested
/// order (a walk inside a walk), so the array on top nearly always fits; this costs a fraction of the shared
/// array pool, which an episode's start (thousands of objects made, woken and destroyed) calls tens of thousands
/// of times.
/// </summary>
internal static class SnapshotArrays<T> where T : class
{
    private const int MaxFree = 32;
    [ThreadStatic] private static T[][]? _free;
    [ThreadStatic] private static int _freeCount;

    public static T[] Rent(int count)
    {
        var free = _free;
        if (free != null)
        {
            // The top one first; a deeper one when the top is too small.
            for (int i = _freeCount - 1; i >= 0; i--)
            {
                var a = free[i];
                if (a.Length < count) continue;
                free[i] = free[_freeCount - 1];
                free[--_freeCount] = null!;
                return a;
            }
        }
        return new T[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count))];
    }

    /// <summary>Gives an array back with its first <paramref name="used"/> places cleared (it holds no references then).</summary>
    public static void Return(T[] array, int used)
    {
        Array.Clear(array, 0, used);
        var free = _free ??= new T[MaxFree][];
        if (_freeCount < MaxFree) free[_freeCount++] = array;
    }
}
