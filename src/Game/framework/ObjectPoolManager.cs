using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Data;
using Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>A pool row of the design data: which template to make, in which category, and how many copies to
/// make at start-up (load group 0 only).</summary>
public sealed record ObjectPoolRow(string Key, int LoadGroupId, int PreLoadCount, string Category, string PrefabName);

/// <summary>Where the pool reads its rows. Filled from the design-data catalogue at start-up.</summary>
public interface IObjectPoolRowSource
{
    /// <summary>Every pool row, in the data's order.</summary>
    IEnumerable<ObjectPoolRow> AllRows();
    /// <summary>The row of an item key ("op_" + template name), or null.</summary>
    ObjectPoolRow? Find(string key);
}

/// <summary>A fixed list of rows (tests, tools).</summary>
public sealed class ObjectPoolRowList : IObjectPoolRowSource
{
    private readonly List<ObjectPoolRow> _rows;
    public ObjectPoolRowList(IEnumerable<ObjectPoolRow> rows) => _rows = rows.ToList();
    public IEnumerable<ObjectPoolRow> AllRows() => _rows;
    public ObjectPoolRow? Find(string key) => _rows.FirstOrDefault(r => r.Key == key);
}

/// <summary>The pool rows of the design data (schema "ObjectPool").</summary>
public sealed class DesignDataPoolRows : IObjectPoolRowSource
{
    public static readonly DesignDataPoolRows Shared = new();

    public IEnumerable<ObjectPoolRow> AllRows() => GDEObjectPoolData.GetAll().Select(ToRow);

    public ObjectPoolRow? Find(string key) => DesignData.HasItem(key) ? ToRow(new GDEObjectPoolData(key)) : null;

    private static ObjectPoolRow ToRow(GDEObjectPoolData r) => new(r.Key ?? "", r.load_group_id, r.pre_load_count, r.category, r.prefab_name);
}

/// <summary>
/// Keeps, per template, every copy it ever made and hands out free ones. Templates live at
/// "Prefabs/&lt;category&gt;/&lt;name&gt;"; pools are kept per category and name, so two templates of one name
/// in two categories never share copies. Copies wait, inactive, under one holder object per category and one
/// per template below the manager's own object.
/// </summary>
public class ObjectPoolManager : Singleton<ObjectPoolManager>
{
    private const string _kPrefabRoot = "Prefabs/";

    /// <summary>Most copies the start-up preload makes in one frame.</summary>
    public int LoadingCountPerTick = 100;

    /// <summary>Where the pool rows come from; unset: the design data.</summary>
    public IObjectPoolRowSource? RowSource
    {
        get => _rowSource;
        set { _rowSource = value; _rowsByName.Clear(); }
    }

    private IObjectPoolRowSource? _rowSource;
    // The row of each template name asked for (copies are asked for by name many times a stage).
    private readonly Dictionary<string, ObjectPoolRow?> _rowsByName = new();

    private IObjectPoolRowSource Rows => _rowSource ?? DesignDataPoolRows.Shared;

    private sealed class Pool
    {
        public readonly List<GameObject> Copies = new();
        public int SearchIndex;
        // GameObject.Deaths when the copies were last all alive.
        public long CheckedDeaths = -1;
        // The template's path, and the holder its copies wait under while it is alive (looked up again if not).
        public required string Path;
        public GameObject? Holder;

        public void Forget()
        {
            Copies.Clear();
            SearchIndex = 0;
            CheckedDeaths = -1;
            Holder = null;
        }
    }

    private Dictionary<(string Category, string Name), Pool> _pool = new();
    // The copies that can outlive this world (made while KeptCopies.Enabled), in the order they were made, and the
    // holders they wait under.
    private List<KeptCopy> _kept = TakeSpare(ref _spareKept);
    private List<KeptCopy> _keptHolders = TakeSpare(ref _spareKeptHolders);

    // The tables of the last manager whose copies were parked, emptied, for the next manager to take with their room
    // (the training environment makes a manager at every episode's start, and its pools fill alike).
    private static Dictionary<(string Category, string Name), Pool>? _sparePools;
    private static List<KeptCopy>? _spareKept, _spareKeptHolders;

    private static T TakeSpare<T>(ref T? spare) where T : class, new() => Interlocked.Exchange(ref spare, null) ?? new T();

    /// <summary>
    /// Parks every live copy that can be kept (<see cref="KeptCopies"/>), and the holders they wait under, before this
    /// world ends, so that the next world's pools take them back where they would build new ones. The pools are empty
    /// afterwards; the count is of the copies.
    /// </summary>
    public int ParkCopies()
    {
        int parked = KeptCopies.Park(_kept);
        // Then the holders the copies waited under, emptied of them.
        KeptCopies.Park(_keptHolders);
        // The tables go to the next manager, emptied (each pool keeps its template's path); this one starts anew.
        foreach (var pool in _pool.Values) pool.Forget();
        _kept.Clear();
        _keptHolders.Clear();
        _sparePools = _pool;
        _spareKept = _kept;
        _spareKeptHolders = _keptHolders;
        _pool = new();
        _kept = new();
        _keptHolders = new();
        Array.Clear(_recent);
        return parked;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        _pool = TakeSpare(ref _sparePools);
        Array.Clear(_recent);
    }

    /// <summary>How many copies of a template exist (free or not).</summary>
    public int CountCopies(string category, string prefab_name) =>
        _pool.TryGetValue((category, prefab_name), out var p) ? p.Copies.Count(c => c.IsAlive) : 0;

    /// <summary>
    /// Start-up preload: for every row of load group 0, in order, makes its <c>PreLoadCount</c> copies
    /// (free and inactive), at most <see cref="LoadingCountPerTick"/> a frame.
    /// </summary>
    public IEnumerator<object?> InitializePoolObjects(IEnumerable<ObjectPoolRow?>? rows = null)
    {
        var list = (rows ?? Rows.AllRows() ?? Enumerable.Empty<ObjectPoolRow?>()).ToList();
        int budget = Math.Max(1, LoadingCountPerTick);
        int count = 0;
        foreach (var row in list)
        {
            if (row == null || string.IsNullOrEmpty(row.Key) || row.LoadGroupId != 0) continue;
            for (int i = 0; i < row.PreLoadCount; i++)
            {
                if (count >= budget)
                {
                    count = 0;
                    yield return null;
                }
                // A missing template is logged once and not tried again for this row.
                if (CreateNewObject(row.Category, row.PrefabName, preload: true) == null) break;
                count++;
            }
        }
    }

    /// <summary>A free copy of the template named by the pool row "op_" + <paramref name="prefab_name"/>; null
    /// when no row names it or its template is missing.</summary>
    public GameObject? Get(string prefab_name)
    {
        if (string.IsNullOrEmpty(prefab_name)) return null;
        if (!_rowsByName.TryGetValue(prefab_name, out var row))
            _rowsByName[prefab_name] = row = Rows.Find(GameDataKeys.PoolKey(prefab_name));
        if (row == null || string.IsNullOrEmpty(row.Category) || string.IsNullOrEmpty(row.PrefabName)) return null;
        return Get(row.Category, row.PrefabName);
    }

    /// <summary>A free copy of a template, marked occupied, still inactive under its holder: the caller then calls
    /// <see cref="ObjectPoolEntry.Use"/>. Makes a new copy when none is free; null when the template is missing.</summary>
    public GameObject? Get(string category, string prefab_name)
    {
        if (string.IsNullOrEmpty(category) || string.IsNullOrEmpty(prefab_name)) return null;
        var pool = PoolOf(category, prefab_name);
        {
            // Copies destroyed by someone else are dropped from the list (looked for only when anything died).
            long deaths = GameObject.Deaths;
            if (pool.CheckedDeaths != deaths)
            {
                if (pool.Copies.RemoveAll(c => !c.IsAlive) > 0) pool.SearchIndex = 0;
                pool.CheckedDeaths = deaths;
            }
            // From where the last free copy was found, round to just before it (the list is not changed meanwhile:
            // the first free copy ends the search).
            var copies = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pool.Copies);
            int n = copies.Length;
            int i = n == 0 ? 0 : Math.Clamp(pool.SearchIndex, 0, n - 1);
            for (int k = 0; k < n; k++, i = i == n - 1 ? 0 : i + 1)
            {
                var copy = copies[i];
                if (copy.ActiveSelf) continue;
                var entry = copy.GetComponent<ObjectPoolEntry>();
                if (entry == null || entry.Occupied) continue;
                entry.TakeFromPool();
                pool.SearchIndex = i == n - 1 ? 0 : i;
                return copy;
            }
        }
        return CreateNewObject(category, prefab_name, pool, preload: false);
    }

    // The pool of a template, made (empty) the first time it is asked for. The pools asked for last are known by the
    // very strings they were asked with (the board asks with the same few names over and over), without hashing them.
    private Pool PoolOf(string category, string prefab_name)
    {
        foreach (var (c, n, p) in _recent)
            if (ReferenceEquals(n, prefab_name) && ReferenceEquals(c, category)) return p!;
        if (!_pool.TryGetValue((category, prefab_name), out var pool))
            _pool[(category, prefab_name)] = pool = new Pool { Path = _kPrefabRoot + category + "/" + prefab_name };
        _recent[_nextRecent] = (category, prefab_name, pool);
        _nextRecent = (_nextRecent + 1) % _recent.Length;
        return pool;
    }

    private readonly (string? Category, string? Name, Pool? Pool)[] _recent = new (string?, string?, Pool?)[4];
    private int _nextRecent;

    /// <summary>Takes a copy back: it is stopped, placed under its holder at the origin, named as its template
    /// and deactivated. A copy that is already back in the pool is left alone.</summary>
    public void Return(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        var entry = obj.GetComponent<ObjectPoolEntry>();
        Transform holder;
        string name;
        if (entry != null)
        {
            if (!entry.Occupied) return;
            entry.GiveBackToPool();
            // A copy whose pool is no longer known (say its holder was destroyed) is simply hidden.
            holder = HolderOf(entry.Category, entry.PrefabName)?.Transform ?? Transform;
            name = entry.PrefabName;
        }
        else
        {
            holder = Transform;
            name = obj.Name;
        }
        obj.SetParent(holder.GameObject, false);
        obj.Transform.Position = Vector3.Zero;
        obj.Transform.Rotation = 0f;
        obj.Name = name;
        obj.SetActive(false);
    }

    private GameObject? HolderOf(string category, string prefab_name)
    {
        if (string.IsNullOrEmpty(category) || string.IsNullOrEmpty(prefab_name)) return null;
        return HolderOf(category, prefab_name, PoolOf(category, prefab_name));
    }

    private GameObject HolderOf(string category, string prefab_name, Pool pool)
    {
        if (pool.Holder is not { IsAlive: true } holder) pool.Holder = holder = TemplateHolder(category, prefab_name);
        return holder;
    }

    private GameObject TemplateHolder(string category, string prefab_name)
    {
        var categoryHolder = GameObject.Find(category);
        if (categoryHolder == null || !categoryHolder.IsAlive) categoryHolder = NewHolder(category, GameObject);
        var templateHolder = categoryHolder.Find(prefab_name);
        if (templateHolder == null || !templateHolder.IsAlive) templateHolder = NewHolder(prefab_name, categoryHolder);
        return templateHolder;
    }

    // One builder a holder name, so that a holder kept from an earlier world is known for the same one.
    private static readonly Dictionary<string, Func<GameObject>> _holderBuilders = new(StringComparer.Ordinal);

    private GameObject NewHolder(string name, GameObject parent)
    {
        if (!_holderBuilders.TryGetValue(name, out var builder)) _holderBuilders[name] = builder = () => new GameObject(name);
        var holder = KeptCopies.Make(HolderKey(name), builder, parent.Transform, out var kept);
        if (kept != null) _keptHolders.Add(kept);
        return holder;
    }

    private static readonly Dictionary<string, string> _holderKeys = new(StringComparer.Ordinal);

    private static string HolderKey(string name)
    {
        if (!_holderKeys.TryGetValue(name, out var key)) _holderKeys[name] = key = "Pool holder/" + name;
        return key;
    }

    private GameObject? CreateNewObject(string category, string prefab_name, bool preload) =>
        string.IsNullOrEmpty(category) || string.IsNullOrEmpty(prefab_name) ? null : CreateNewObject(category, prefab_name, PoolOf(category, prefab_name), preload);

    private GameObject? CreateNewObject(string category, string prefab_name, Pool pool, bool preload)
    {
        var holder = HolderOf(category, prefab_name, pool);
        var path = pool.Path;
        var builder = Assets.BuilderOf(path);
        if (builder == null)
        {
            Log.Error("Fail Load prefab " + prefab_name);
            return null;
        }
        // A copy kept from an earlier world is made again as a new one would be; otherwise one is built.
        var kept = KeptCopies.Take(path, builder, holder.Transform);
        var copy = kept?.Root ?? Assets.Instantiate(path, holder.Transform, out kept);
        if (kept != null) _kept.Add(kept);
        if (copy == null)
        {
            Log.Error("Fail Load prefab " + prefab_name);
            return null;
        }
        copy.SetActive(false);
        var entry = copy.GetComponent<ObjectPoolEntry>();
        if (entry != null)
        {
            entry.OnInitialized();
            entry.AssignInfo(category, prefab_name);
            if (!preload) entry.TakeFromPool();
        }
        pool.Copies.Add(copy);
        return copy;
    }
}
