using System.Buffers;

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
        _items = _count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_items);
    }

    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    public void Dispose()
    {
        if (_count > 0) ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
