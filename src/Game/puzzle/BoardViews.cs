namespace Brindlemoor;

/// <summary>A view of one of the board's ordered tables that only reads; walked in the table's order without
/// allocating.</summary>
public readonly struct OrderedView<TKey, TValue> where TKey : notnull
{
    private readonly OrderedDictionary<TKey, TValue> _table;
    public OrderedView(OrderedDictionary<TKey, TValue> table) { _table = table; }
    public int Count => _table.Count;
    public bool ContainsKey(TKey key) => _table.ContainsKey(key);
    public bool TryGetValue(TKey key, out TValue value) => _table.TryGetValue(key, out value!);
    public TValue this[TKey key] => _table[key];
    public KeyValuePair<TKey, TValue> GetAt(int index) => _table.GetAt(index);
    public OrderedDictionary<TKey, TValue>.KeyCollection Keys => _table.Keys;
    public OrderedDictionary<TKey, TValue>.ValueCollection Values => _table.Values;
    public OrderedDictionary<TKey, TValue>.Enumerator GetEnumerator() => _table.GetEnumerator();
}

/// <summary>A view of one of the board's lists that only reads.</summary>
public readonly struct ListView<T>
{
    private readonly List<T> _list;
    public ListView(List<T> list) { _list = list; }
    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    /// <summary>The list as its read-only interface, for callers outside the board.</summary>
    public IReadOnlyList<T> AsReadOnly() => _list;
}
