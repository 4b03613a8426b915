using System.Diagnostics.CodeAnalysis;

namespace Brindlemoor.Engine;

/// <summary>
/// A copy of a list's items taken before walking them, so the walk may add to or remove from the list.
/// Up to four items (most objects have a few components and children) are held in the snapshot itself; more live in
/// a pooled array (cleared when given back), so taking one each frame allocates nothing.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private const int Held = 4;

    [System.Runtime.CompilerServices.InlineArray(Held)]
    private struct Few
    {
        private T _first;
    }

    private readonly T[] _items;
    private readonly Few _few;
    private readonly int _count;

    public ListSnapshot(List<T> list)
    {
        _count = list.Count;
        if (_count <= Held)
        {
            _items = Array.Empty<T>();
            for (int i = 0; i < _count; i++) _few[i] = list[i];
        }
        else
        {
            _items = SnapshotArrays<T>.Rent(_count);
            list.CopyTo(_items);
        }
    }

    [UnscopedRef]
    public ReadOnlySpan<T> Items => _count <= Held ? ((ReadOnlySpan<T>)_few)[.._count] : new(_items, 0, _count);

    public void Dispose()
    {
        if (_count > Held) SnapshotArrays<T>.Return(_items, _count);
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

    // One look-up of the thread's stack a call.
    private sealed class Stack
    {
        public readonly T[][] Free = new T[MaxFree][];
        public int Count;
    }

    [ThreadStatic] private static Stack? _stack;

    public static T[] Rent(int count)
    {
        var stack = _stack;
        if (stack != null)
        {
            var free = stack.Free;
            // The top one first; a deeper one when the top is too small.
            for (int i = stack.Count - 1; i >= 0; i--)
            {
                var a = free[i];
                if (a.Length < count) continue;
                int top = --stack.Count;
                free[i] = free[top];
                free[top] = null!;
                return a;
            }
        }
        return new T[Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count))];
    }

    /// <summary>Gives an array back with its first <paramref name="used"/> places cleared (it holds no references then).</summary>
    public static void Return(T[] array, int used)
    {
        Array.Clear(array, 0, used);
        var stack = _stack ??= new Stack();
        if (stack.Count < MaxFree) stack.Free[stack.Count++] = array;
    }
}
