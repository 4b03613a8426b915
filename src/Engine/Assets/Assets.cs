namespace Brindlemoor.Engine;

/// <summary>
/// Engine assets by resource path: object templates ("Prefabs/&lt;category&gt;/&lt;name&gt;") made by
/// registered builders, sprite sheets ("Icons/Blocks") kept in sheet order, and text files read from
/// the assets folder. Paths are resolved inside the assets folder only.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<string, Func<GameObject>> _templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Sprite>> _sheets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private static string? _root;

    /// <summary>The assets folder. Found next to the program, or up from the working folder, unless set.</summary>
    public static string Root
    {
        get => _root ??= FindRoot();
        set => _root = Path.GetFullPath(value);
    }

    private static string FindRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "gde_data.json")) || Directory.Exists(Path.Combine(candidate, "Stages")))
                    return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    // ---- templates ----

    /// <summary>Registers the builder of a template. The builder makes a fresh object tree each call.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> builder) => _templates[path] = builder;

    /// <summary>Moves with every <see cref="Clear"/>: a template found registered stays so until this moves.</summary>
    public static int Clears { get; private set; }
    public static bool HasTemplate(string path) => _templates.ContainsKey(path);
    public static IEnumerable<string> TemplatePaths => _templates.Keys;

    /// <summary>
    /// A fresh copy of a template, named "&lt;name&gt;(Clone)", under <paramref name="parent"/>; its lifecycle
    /// starts once the whole tree is built. Null (logged) when no template has that path.
    /// </summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (!_templates.TryGetValue(path, out var builder))
        {
            Log.Error($"No template at '{path}'");
            return null;
        }
        return Instantiate(builder, Path.GetFileName(path), parent);
    }

    /// <summary>The builder registered for a template path, or null.</summary>
    public static Func<GameObject>? BuilderOf(string path) => _templates.GetValueOrDefault(path);

    /// <summary>
    /// A copy of a template as <see cref="Instantiate(string, Transform?)"/> makes it, with what it was built with
    /// recorded while <see cref="KeptCopies.Enabled"/> is set (<paramref name="kept"/>: null otherwise, or when
    /// something in it cannot be put back), so that it can be parked when its world ends and made again later.
    /// </summary>
    public static GameObject? Instantiate(string path, Transform? parent, out KeptCopy? kept)
    {
        kept = null;
        if (!KeptCopies.Enabled) return Instantiate(path, parent);
        if (!_templates.TryGetValue(path, out var builder))
        {
            Log.Error($"No template at '{path}'");
            return null;
        }
        return InstantiateRecorded(path, builder, Path.GetFileName(path), parent, out kept);
    }

    /// <summary>Builds a copy as <see cref="Instantiate(Func{GameObject}, string?, Transform?)"/> does, recording what
    /// it was built with under <paramref name="key"/>.</summary>
    internal static GameObject InstantiateRecorded(string key, Func<GameObject> builder, string? name, Transform? parent, out KeptCopy? kept)
    {
        KeptCopy? birth = null;
        var copy = World.Build(() =>
        {
            var obj = builder();
            if (name != null) obj.Name = name + "(Clone)";
            if (parent != null) obj.SetParent(parent.GameObject, false);
            birth = KeptCopy.Capture(key, builder, obj);
            return obj;
        });
        kept = birth;
        return copy;
    }

    /// <summary>Builds an object tree with lifecycle calls held back until it is complete.</summary>
    public static GameObject Instantiate(Func<GameObject> builder, string? name = null, Transform? parent = null)
    {
        return World.Build(() =>
        {
            var obj = builder();
            if (name != null) obj.Name = name + "(Clone)";
            if (parent != null) obj.SetParent(parent.GameObject, false);
            return obj;
        });
    }

    /// <summary>Builds an object tree (see <see cref="Instantiate(Func{GameObject}, string?, Transform?)"/>) without renaming.</summary>
    public static T Build<T>(Func<T> builder) => World.Build(builder);

    // ---- sprites ----

    public static void RegisterTexture(Texture2D texture) => _textures[texture.Name] = texture;
    public static Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>
    /// Moves whenever a sheet already registered is registered anew (or every sheet is forgotten): sprites taken
    /// from it before then are not the ones a copy built now would show, so a copy kept from before is not kept.
    /// </summary>
    public static int SheetGeneration { get; private set; }

    /// <summary>Registers a sprite sheet: its sprites in sheet order.</summary>
    public static void RegisterSpriteSheet(string path, IEnumerable<Sprite> sprites)
    {
        if (_sheets.ContainsKey(path)) SheetGeneration++;
        _sheets[path] = sprites.ToList();
        foreach (var s in _sheets[path]) _textures.TryAdd(s.Texture.Name, s.Texture);
    }

    /// <summary>Registers one sprite at a path (a sheet of one).</summary>
    public static void RegisterSprite(string path, Sprite sprite) => RegisterSpriteSheet(path, new[] { sprite });

    public static bool HasSprites(string path) => _sheets.ContainsKey(path);

    /// <summary>All sprites under a path, in sheet order; empty when none.</summary>
    public static Sprite[] LoadAllSprites(string path) => _sheets.TryGetValue(path, out var l) ? l.ToArray() : Array.Empty<Sprite>();

    /// <summary>The sprite at <paramref name="index"/> of a sheet, or null (the sheet is not copied).</summary>
    public static Sprite? LoadSprite(string path, int index) =>
        _sheets.TryGetValue(path, out var l) && index >= 0 && index < l.Count ? l[index] : null;

    /// <summary>The first sprite at a path (or the sprite of that name in a sheet "path/name").</summary>
    public static Sprite? LoadSprite(string path)
    {
        if (_sheets.TryGetValue(path, out var l) && l.Count > 0) return l[0];
        int slash = path.LastIndexOf('/');
        if (slash > 0 && _sheets.TryGetValue(path[..slash], out var sheet))
            return Named(sheet, path.AsSpan(slash + 1));
        return null;
    }

    public static Sprite? LoadSprite(string path, string name) =>
        _sheets.TryGetValue(path, out var l) ? Named(l, name) : null;

    private static Sprite? Named(List<Sprite> sheet, ReadOnlySpan<char> name)
    {
        foreach (var s in sheet)
            if (name.SequenceEqual(s.Name)) return s;
        return null;
    }

    /// <summary>Frees renderer copies and painted pixels of textures not drawn in the last <paramref name="frames"/> frames.</summary>
    public static int UnloadUnusedAssets(int frames = 2, Action<Texture2D>? releaseBackend = null)
    {
        int released = 0;
        foreach (var t in _textures.Values)
        {
            if (Time.FrameCount - t.LastUsedFrame < frames) continue;
            if (t.BackendHandle != null) { releaseBackend?.Invoke(t); t.BackendHandle = null; released++; }
            t.ReleasePixels();
        }
        return released;
    }

    // ---- files ----

    /// <summary>Full path of a file under the assets folder; null for a path that leaves it.</summary>
    public static string? ResolvePath(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        var root = Path.GetFullPath(Root) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Text of an asset file: "<paramref name="path"/>" as it stands, else with ".json" then ".txt" added.
    /// Null (logged as a warning) when absent or outside the assets folder.
    /// </summary>
    public static string? LoadText(string path)
    {
        foreach (var candidate in new[] { path, path + ".json", path + ".txt" })
        {
            var full = ResolvePath(candidate);
            if (full != null && File.Exists(full))
            {
                try { return File.ReadAllText(full); }
                catch (IOException e) { Log.Error($"Reading asset '{path}' failed: {e.Message}"); return null; }
            }
        }
        Log.Warning($"Asset '{path}' not found");
        return null;
    }

    /// <summary>Forgets every template, sheet and texture (tests).</summary>
    public static void Clear()
    {
        Clears++;
        _templates.Clear();
        if (_sheets.Count > 0) SheetGeneration++;
        _sheets.Clear();
        _textures.Clear();
    }
}
