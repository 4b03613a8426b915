/*
 * Checks that pooled copies can outlive their world through KeptCopies and come back looking like
 * newly built ones. Most tests follow one path: register a template, make a pool, take copies,
 * park them with ParkCopies, reset the game loop, then make a second pool and take copies again.
 * Parking has to come before the reset, and keeping has to be switched on again for each world,
 * which NewPool does. Lamp and its template supply the state that must be restored, and
 * CopyComparison tells whether two copies differ.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class KeptCopiesTests : FrameworkTestBase
{
    /// <summary>
    /// A plain object, not a component, so restoring a lamp has to reach inside the objects its
    /// fields refer to. The list starts with an item, so merely emptying it would not restore it.
    /// </summary>
    private sealed class Gauge
    {
        public int Reading = 3;
        public readonly List<string> Notes = new() { "made" };
    }

    /// <summary>A pooled piece with a field of every kind a piece holds.</summary>
    private sealed class Lamp : ObjectPoolEntry
    {
        public int Awakes, Lit;
        /// <summary>
        /// Private, and dirtied through Mood, to show that restoring is not limited to public
        /// fields.
        /// </summary>
        private string _mood = "calm";
        public readonly List<int> Seen = new();
        public readonly Dictionary<string, int> Tally = new();
        public Gauge Gauge = new();
        public float[] Levels = { 1f, 2f };
        public Vector3 Aim = new(1, 2, 3);
        public SpriteRenderer? View;
        public GameObject? Lazy;
        public Action? Tick;
        public string Mood { get => _mood; set => _mood = value; }

        protected override void Awake() => Awakes++;
        /// <summary>
        /// Caches a delegate bound to this lamp, so a used copy holds a value in a field that is
        /// null on a new one.
        /// </summary>
        public void CacheTick() => Tick ??= OnTick;
        private void OnTick() => Lit++;
    }

    /// <summary>
    /// An empty component, used as an unwanted addition to a copy and as a probe for the next
    /// component number.
    /// </summary>
    private sealed class Marker : Component { }

    private const string Path = "Prefabs/Test/Lamp";

    /// <summary>
    /// Parked copies are held statically and the base class does not clear them, so without this a
    /// copy parked by one test could be handed out in another.
    /// </summary>
    public KeptCopiesTests() => KeptCopies.Clear();

    /// <summary>
    /// The build order matters: the Lamp comes before the renderer, and the numbering test relies
    /// on that. The raised View and the disabled renderer are deliberately not default values, so a
    /// copy reset to engine defaults would be told apart from one restored to its template. Two
    /// children are needed for the test that changes their order.
    /// </summary>
    private static void RegisterLamp() => Assets.RegisterTemplate(Path, () =>
    {
        var go = new GameObject("Lamp");
        var lamp = go.AddComponent<Lamp>();
        var view = new GameObject("View");
        view.SetParent(go, false);
        view.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        lamp.View = view.AddComponent<SpriteRenderer>();
        lamp.View.Enabled = false;
        new GameObject("Shade").SetParent(go, false);
        return go;
    });

    /// <summary>
    /// Stands for the start of a world that wants kept copies. The flag is set on every call
    /// because it does not survive GameLoop.Reset.
    /// </summary>
    private static ObjectPoolManager NewPool()
    {
        KeptCopies.Enabled = true;
        return new GameObject("Managers").AddComponent<ObjectPoolManager>();
    }

    /// <summary>
    /// Each entry spoils one kind of state. The texts must stay unique, because the theory receives
    /// only the text and finds its action with Single, which throws on a duplicate. A new kind of
    /// field on Lamp needs an entry here to be covered.
    /// </summary>
    private static readonly (string What, Action<GameObject> Dirty)[] Leftovers =
    {
        ("a number", go => go.GetComponent<Lamp>()!.Lit = 9),
        ("a private text", go => go.GetComponent<Lamp>()!.Mood = "cross"),
        ("a list's items", go => go.GetComponent<Lamp>()!.Seen.Add(4)),
        ("a read-only dictionary's items", go => go.GetComponent<Lamp>()!.Tally["x"] = 1),
        ("a helper object's field", go => go.GetComponent<Lamp>()!.Gauge.Reading = 7),
        ("a helper object's list", go => go.GetComponent<Lamp>()!.Gauge.Notes.Clear()),
        ("a helper object replaced", go => go.GetComponent<Lamp>()!.Gauge = new Gauge { Reading = 8 }),
        ("an array's items", go => go.GetComponent<Lamp>()!.Levels[1] = 5f),
        ("a struct", go => go.GetComponent<Lamp>()!.Aim = Vector3.Zero),
        ("a reference into the copy", go => go.GetComponent<Lamp>()!.View = null),
        ("a child made on demand", go => go.GetComponent<Lamp>()!.Lazy = new GameObject("Lazy", parent: go.Transform)),
        ("a component added", go => go.AddComponent<Marker>()),
        ("a child's place", go => go.Transform.GetChild(0).LocalPosition = new Vector3(4, 4, 0)),
        ("a child switched off", go => go.Transform.GetChild(0).GameObject.SetActive(false)),
        ("the children's order", go => go.Transform.GetChild(1).SetAsFirstSibling()),
        ("a component switched on", go => go.GetComponent<Lamp>()!.View!.Enabled = true),
        ("the name", go => go.Name = "Renamed"),
    };

    public static IEnumerable<object[]> LeftoverNames() => Leftovers.Select(l => new object[] { l.What });

    [Theory]
    [MemberData(nameof(LeftoverNames))]
    public void A_kept_copy_comes_back_as_a_new_copy_whatever_its_last_world_left_in_it(string what)
    {
        RegisterLamp();
        var dirty = Leftovers.Single(l => l.What == what).Dirty;
        var pool = NewPool();
        var used = pool.Get("Test", "Lamp")!;
        // The second copy gets the same use but no leftover, so it serves as the reference: any
        // difference between the two comes from the dirty action.
        var other = pool.Get("Test", "Lamp")!;
        foreach (var copy in new[] { used, other })
        {
            copy.GetComponent<Lamp>()!.Use(null);
            copy.GetComponent<Lamp>()!.CacheTick();
        }
        dirty(used);
        // The comparison must see the leftover, or it proves nothing.
        Assert.NotEmpty(CopyComparison.Differences(other, used));

        Assert.Equal(2, pool.ParkCopies());
        GameLoop.Reset();
        pool = NewPool();
        // Both kept copies are taken before a new one is built, but in no promised order, hence
        // Contains below instead of a comparison by index.
        var taken = new[] { pool.Get("Test", "Lamp")!, pool.Get("Test", "Lamp")! };
        var fresh = pool.Get("Test", "Lamp")!; // none left to take: built
        Assert.Contains(used, taken);
        Assert.Contains(other, taken);
        Assert.Empty(CopyComparison.Differences(fresh, used));
        // The lamp was woken in each of its two worlds. A count of 1 therefore means that the
        // first waking was undone before the second, not just that Awake ran.
        Assert.Equal(1, used.GetComponent<Lamp>()!.Awakes); // woken as a new copy, once
    }

    [Fact]
    public void A_kept_copy_is_numbered_where_a_new_one_would_be_and_walks_in_that_place()
    {
        RegisterLamp();
        var pool = NewPool();
        pool.Get("Test", "Lamp")!.GetComponent<Lamp>()!.Use(null);
        pool.ParkCopies();
        GameLoop.Reset();
        pool = NewPool();
        // The two markers bracket the kept copy's numbers. If before is 10, the lamp must be 11,
        // its renderer 12 and the next marker 13, so a kept copy uses up exactly the numbers a
        // built one would. Keeping its old ids would break this order.
        long before = new GameObject("Before").AddComponent<Marker>().Id;
        var kept = pool.Get("Test", "Lamp")!;
        long after = new GameObject("After").AddComponent<Marker>().Id;
        var lamp = kept.GetComponent<Lamp>()!;
        var view = lamp.View!;
        Assert.Equal((before + 1, before + 2, before + 3), (lamp.Id, view.Id, after)); // in the builder's order
    }

    [Fact]
    public void The_holders_copies_wait_under_are_kept_with_them_and_come_back_empty_in_the_new_pool()
    {
        RegisterLamp();
        var pool = NewPool();
        var lamp = pool.Get("Test", "Lamp")!;
        // A copy's parent is a holder named after the template, below a category object, below the
        // pool itself.
        var holder = lamp.Parent!;
        var category = holder.Parent!;
        var broken = pool.Get("Test", "Lamp")!;
        GameObject.DestroyImmediate(broken.Transform.GetChild(0).GameObject); // stays behind with its world
        pool.ParkCopies();
        GameLoop.Reset();
        pool = NewPool();
        Assert.Same(lamp, pool.Get("Test", "Lamp"));
        Assert.Same(holder, lamp.Parent);
        Assert.Same(category, holder.Parent);
        Assert.Same(pool.GameObject, category.Parent);
        // The holder is listed with the lamp alone: the broken copy did not come back with it.
        Assert.Equal(new[] { lamp }, holder.Children);
        Assert.Equal("Test", category.Name);
        Assert.Equal("Lamp", holder.Name);
    }

    [Fact]
    public void Copies_are_kept_only_when_the_world_asks_for_it_and_a_broken_or_replaced_one_is_built_anew()
    {
        RegisterLamp();
        var pool = NewPool();
        var whole = pool.Get("Test", "Lamp")!;
        var broken = pool.Get("Test", "Lamp")!;
        GameObject.DestroyImmediate(broken.Transform.GetChild(0).GameObject);
        // Two copies were taken but only the whole one is parked, because the other has lost a
        // child its template gives it.
        Assert.Equal(1, pool.ParkCopies());
        GameLoop.Reset();

        // Not asked for (every world start turns keeping off): built anew.
        var plain = new GameObject("Managers").AddComponent<ObjectPoolManager>();
        Assert.NotSame(whole, plain.Get("Test", "Lamp"));
        GameLoop.Reset();

        // Another builder registered for the template: its old copies are not its copies any more.
        Assets.RegisterTemplate(Path, () => new GameObject("Lamp").AddComponent<Lamp>().GameObject);
        Assert.NotSame(whole, NewPool().Get("Test", "Lamp"));
        Assert.Equal(0, KeptCopies.ParkedCount); // and dropped
    }

    [Fact]
    public void A_sheet_registered_anew_leaves_behind_the_copies_that_show_its_old_sprites()
    {
        const string sheet = "Test/LampSheet";
        // Each call makes new Sprite objects, so registering the sheet again replaces the sprites
        // even though their name and size are the same.
        static Sprite[] Sheet() => new[] { new Sprite("Glow", new Texture2D("LampSheet", 4, 4), 0, 0, 4, 4) };
        Assets.RegisterSpriteSheet(sheet, Sheet());
        Assets.RegisterTemplate(Path, () =>
        {
            var go = new GameObject("Lamp");
            go.AddComponent<Lamp>().View = go.AddComponent<SpriteRenderer>();
            // The sprite is looked up while the copy is built, so a kept copy goes on holding the
            // sprite that was registered at that time.
            go.GetComponent<SpriteRenderer>()!.Sprite = Assets.LoadSprite(sheet, 0);
            return go;
        });
        var pool = NewPool();
        var lamp = pool.Get("Test", "Lamp")!;
        var shown = lamp.GetComponent<SpriteRenderer>()!.Sprite;
        Assert.Equal(1, pool.ParkCopies());
        GameLoop.Reset();
        Assets.RegisterSpriteSheet("Test/OtherSheet", Sheet()); // a new sheet beside it changes nothing
        pool = NewPool();
        Assert.Same(lamp, pool.Get("Test", "Lamp"));
        Assert.Same(shown, lamp.GetComponent<SpriteRenderer>()!.Sprite);

        // The same lamp is parked a second time, now with its own sheet about to change, so the
        // only difference from the round above is which sheet is registered.
        Assert.Equal(1, pool.ParkCopies());
        GameLoop.Reset();
        Assets.RegisterSpriteSheet(sheet, Sheet()); // the art painted again, as a second boot does
        pool = NewPool();
        var built = pool.Get("Test", "Lamp")!;
        Assert.NotSame(lamp, built);
        // Being a different object is not enough: the new copy must also show the sprite that the
        // sheet gives now.
        Assert.Same(Assets.LoadSprite(sheet, 0), built.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(0, KeptCopies.ParkedCount);
    }
}
