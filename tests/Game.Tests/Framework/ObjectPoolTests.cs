/*
 * Checks the object pool from the caller's side: copies of registered templates are preloaded,
 * handed out, used and given back, and the tests look at identity, parent, flags and hook counts.
 * A test first registers a template under a path built from category and name, then creates a pool
 * with its rows, and then takes copies from it. A copy goes from Get to Use to Return, or back by
 * a timer that runs as the game loop is stepped. Templates, the log and the game clock are static
 * engine state, so the template must be registered before the first request for it.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class ObjectPoolTests : FrameworkTestBase
{
    /// <summary>A pooled piece that records its hooks.</summary>
    private class Piece : ObjectPoolEntry
    {
        /// <summary>
        /// Counters rather than flags, so that a hook that runs twice for one hand-out or return
        /// shows up in the asserts.
        /// </summary>
        public int Restores, Returns;
        public string Mark = "";
        public override void OnRestoreFromObjectPool() => Restores++;
        public override void OnReturnToObjectPool() => Returns++;
    }

    /// <summary>
    /// The path must match the one the pool forms from the same category and name, or Get finds no
    /// template. The factory builds a new object with its own Piece on every run, and the mark
    /// tells apart templates that share a name.
    /// </summary>
    private static void RegisterPiece(string category, string name, string mark = "")
    {
        Assets.RegisterTemplate($"Prefabs/{category}/{name}", () =>
        {
            var o = new GameObject(name);
            o.AddComponent<Piece>().Mark = mark;
            return o;
        });
    }

    /// <summary>
    /// Rows are assigned after the component is added and before any preload or Get by name that
    /// reads them. With no rows the pool still serves Get(category, name), which loads the template
    /// by its path.
    /// </summary>
    private static ObjectPoolManager CreatePool(params ObjectPoolRow[] rows)
    {
        var root = new GameObject("Managers");
        var pool = root.AddComponent<ObjectPoolManager>();
        pool.RowSource = new ObjectPoolRowList(rows);
        return pool;
    }

    /// <summary>
    /// Fails at once if the pool gives null, so later asserts don't hide a missing template. The
    /// copy comes back occupied but still inactive; Use is what activates it.
    /// </summary>
    private static Piece Take(ObjectPoolManager pool, string category, string name)
    {
        var copy = pool.Get(category, name);
        Assert.NotNull(copy);
        return copy!.GetComponent<Piece>()!;
    }

    /// <summary>
    /// The budget is 100 copies a frame, spent in row order: 60 of A and 40 of B in the first
    /// frame, then the last 10 of B and 10 of C in the second, 120 in all. The row with the empty
    /// key asks for 5 more of C and adds nothing, or the total would be 125.
    /// </summary>
    [Fact]
    public void Preload_makes_at_most_the_frame_budget_of_copies_a_frame_and_skips_other_load_groups()
    {
        RegisterPiece("Blocks", "A");
        RegisterPiece("Blocks", "B");
        RegisterPiece("Blocks", "C");
        RegisterPiece("Blocks", "Late");
        var pool = CreatePool(
            new ObjectPoolRow("op_A", 0, 60, "Blocks", "A"),
            new ObjectPoolRow("op_B", 0, 50, "Blocks", "B"),
            new ObjectPoolRow("op_Late", 1, 30, "Blocks", "Late"),
            new ObjectPoolRow("", 0, 5, "Blocks", "C"),
            new ObjectPoolRow("op_C", 0, 10, "Blocks", "C"));
        int Made() => pool.CountCopies("Blocks", "A") + pool.CountCopies("Blocks", "B") + pool.CountCopies("Blocks", "C");

        // The routine runs its first stretch inside StartRoutine, so 100 copies exist before the
        // loop is stepped.
        var routine = pool.StartRoutine(pool.InitializePoolObjects());
        Assert.Equal(100, Made());
        Assert.Equal(40, pool.CountCopies("Blocks", "B"));
        GameLoop.StepFixed();
        Assert.Equal(120, Made());
        Assert.True(routine.IsDone);
        Assert.Equal(0, pool.CountCopies("Blocks", "Late"));

        // Preloaded copies are free and inactive; a load-group-1 template is made on first request.
        var preloaded = pool.Get("Blocks", "A")!;
        Assert.False(preloaded.ActiveSelf);
        // The count covers copies that are handed out as well as free ones: it stays 60 because
        // Get took a preloaded copy instead of making another.
        Assert.Equal(60, pool.CountCopies("Blocks", "A"));
        // Asks by name alone, which finds the category through the Late row; the load group holds
        // back the preload, not the request.
        Assert.NotNull(pool.Get("Late"));
        Assert.Equal(1, pool.CountCopies("Blocks", "Late"));
    }

    [Fact]
    public void Copies_are_handed_out_once_and_reused_after_their_return()
    {
        RegisterPiece("Blocks", "Block_Normal");
        var pool = CreatePool();
        var a = Take(pool, "Blocks", "Block_Normal");
        var b = Take(pool, "Blocks", "Block_Normal");
        Assert.NotSame(a, b);
        Assert.True(a.Occupied);
        // The restore hook runs for a newly made copy too, not just for one that comes back from
        // the pool.
        Assert.Equal(1, a.Restores);

        // Moves and turns the copy away from its defaults, so the zero asserts below prove that
        // Return resets the transform.
        a.Use(null);
        a.Transform.Position = new Vector3(3, 4, 0);
        a.Transform.Rotation = 45f;
        pool.Return(a.GameObject);

        Assert.False(a.Occupied);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal("Block_Normal", a.GameObject.Name);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(0f, a.Transform.Rotation);
        // Free copies rest under a holder found by category and then name below the pool's own
        // object.
        Assert.Same(pool.GameObject.Find("Blocks/Block_Normal"), a.GameObject.Parent);

        var again = Take(pool, "Blocks", "Block_Normal");
        Assert.Same(a, again);
        // Still two copies, a and b: the third request reused a, while b is in use.
        Assert.Equal(2, pool.CountCopies("Blocks", "Block_Normal"));
    }

    [Fact]
    public void Use_places_the_copy_under_its_parent_and_activates_it()
    {
        RegisterPiece("Blocks", "Block_Normal");
        var pool = CreatePool();
        var board = new GameObject("Board");
        var piece = Take(pool, "Blocks", "Block_Normal");
        Assert.False(piece.GameObject.ActiveSelf);
        piece.Use(board.Transform);
        Assert.Same(board, piece.GameObject.Parent);
        Assert.True(piece.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The lifespan would end at 1 s, but the copy goes back at 0.25 s and is taken again at once.
    /// The loop then runs to 1.75 s, well past the old deadline. As the new user holds the very
    /// same object, a timer that checked just the object or its occupied flag would take it away;
    /// the count of one return shows that the old timer did nothing.
    /// </summary>
    [Fact]
    public void A_timed_return_never_takes_back_a_copy_that_was_returned_and_handed_out_again()
    {
        RegisterPiece("Effects", "Spark");
        var pool = CreatePool();
        var piece = Take(pool, "Effects", "Spark");
        piece.Use(null);
        piece.AssignLifespan(1f);
        GameLoop.StepSeconds(0.25f);
        pool.Return(piece.GameObject);              // its user gave it back early
        var reused = Take(pool, "Effects", "Spark"); // and someone else took it
        Assert.Same(piece, reused);
        reused.Use(null);

        GameLoop.StepSeconds(1.5f);
        Assert.True(reused.Occupied);
        Assert.True(reused.GameObject.ActiveSelf);
        Assert.Equal(1, reused.Returns);
    }

    /// <summary>
    /// Brackets the 0.5 s lifespan from both sides: the copy is still out at 0.4 s and back at 0.6
    /// s, with one return hook.
    /// </summary>
    [Fact]
    public void A_lifespan_returns_the_copy_once_it_has_passed()
    {
        RegisterPiece("Effects", "Spark");
        var pool = CreatePool();
        var piece = Take(pool, "Effects", "Spark");
        piece.Use(null);
        piece.AssignLifespan(0.5f);
        GameLoop.StepSeconds(0.4f);
        Assert.True(piece.Occupied);
        GameLoop.StepSeconds(0.2f);
        Assert.False(piece.Occupied);
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.Equal(1, piece.Returns);
    }

    [Fact]
    public void Templates_of_one_name_in_two_categories_keep_separate_copies()
    {
        RegisterPiece("Lobby", "Entry", "lobby");
        RegisterPiece("InGame", "Entry", "ingame");
        var pool = CreatePool();
        var lobby = Take(pool, "Lobby", "Entry");
        // Leaves a free copy named Entry in the pool before the other category asks, so a pool
        // keyed by name alone would hand out the lobby copy here.
        pool.Return(lobby.GameObject);

        var inGame = Take(pool, "InGame", "Entry");
        Assert.Equal("ingame", inGame.Mark);
        Assert.NotSame(lobby, inGame);
        pool.Return(inGame.GameObject);
        Assert.Same(pool.GameObject.Find("InGame/Entry"), inGame.GameObject.Parent);
        Assert.Same(lobby, Take(pool, "Lobby", "Entry"));
        Assert.Equal(1, pool.CountCopies("Lobby", "Entry"));
        Assert.Equal(1, pool.CountCopies("InGame", "Entry"));
    }

    [Fact]
    public void A_copy_is_never_returned_twice()
    {
        RegisterPiece("Blocks", "Block_Normal");
        var pool = CreatePool();
        var piece = Take(pool, "Blocks", "Block_Normal");
        piece.Use(null);
        pool.Return(piece.GameObject);
        pool.Return(piece.GameObject);
        // Another way to end a use, tried on a copy that is already free; it must not run the
        // return hook again.
        piece.DestroyCallback();
        Assert.Equal(1, piece.Returns);

        // The copy is handed out once more afterwards, not twice.
        var first = Take(pool, "Blocks", "Block_Normal");
        // If the extra returns had queued the copy twice, this request would give the same object
        // to a second user.
        var second = Take(pool, "Blocks", "Block_Normal");
        Assert.Same(piece, first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_missing_template_is_logged_and_gives_null()
    {
        var pool = CreatePool(new ObjectPoolRow("op_Ghost", 0, 3, "Blocks", "Ghost"));
        using var log = Log.Capture();
        Assert.Null(pool.Get("Blocks", "Ghost"));
        Assert.Contains("Fail Load prefab Ghost", log.Errors);

        var preload = pool.StartRoutine(pool.InitializePoolObjects());
        Assert.True(preload.IsDone);
        // One error comes from the Get above and one from the preload, although the row asks for 3
        // copies: the preload gives up on a row at its first failed load.
        Assert.Equal(2, log.Errors.Count(e => e == "Fail Load prefab Ghost"));
    }

    /// <summary>
    /// The row asks for 0 copies, so nothing is preloaded and a found copy is made on request. The
    /// Spark template exists in all cases; an unknown or empty name gives null because no row
    /// carries it.
    /// </summary>
    [Theory]
    [InlineData("Spark", true)]
    [InlineData("Unknown", false)] // no pool row
    [InlineData("", false)]
    public void Get_by_name_goes_through_the_pool_row(string name, bool found)
    {
        RegisterPiece("Effects", "Spark");
        var pool = CreatePool(new ObjectPoolRow("op_Spark", 0, 0, "Effects", "Spark"));
        var copy = pool.Get(name);
        Assert.Equal(found, copy != null);
        if (copy != null) Assert.Equal("Effects", copy.GetComponent<Piece>()!.Category);
    }

    [Fact]
    public void A_copy_destroyed_by_its_user_is_dropped_and_replaced()
    {
        RegisterPiece("Blocks", "Block_Normal");
        var pool = CreatePool();
        var piece = Take(pool, "Blocks", "Block_Normal");
        pool.Return(piece.GameObject);
        // The copy dies while it lies free in the pool, so the next request meets a dead entry. It
        // has to be skipped and dropped from the count, which is why one copy is expected below
        // and not two.
        GameObject.Destroy(piece.GameObject);
        GameLoop.StepFixed();

        var next = Take(pool, "Blocks", "Block_Normal");
        Assert.NotSame(piece, next);
        Assert.True(next.IsAlive);
        Assert.Equal(1, pool.CountCopies("Blocks", "Block_Normal"));
    }

    [Fact]
    public void A_holder_destroyed_by_someone_else_is_made_again_for_the_next_copies_and_returns()
    {
        RegisterPiece("Blocks", "Block_Normal");
        var pool = CreatePool();
        var first = Take(pool, "Blocks", "Block_Normal");
        var holder = first.GameObject.Parent!;
        // Takes the copy out from under the holder before that is destroyed, so it lives on and
        // can be returned at the end.
        first.Use(null);
        GameObject.Destroy(holder);
        GameLoop.StepFixed();

        var second = Take(pool, "Blocks", "Block_Normal");
        var newHolder = second.GameObject.Parent!;
        Assert.NotSame(holder, newHolder);
        Assert.True(newHolder.IsAlive);
        Assert.Equal("Block_Normal", newHolder.Name);
        // This copy was made under the old holder, yet it must go to the new one: the parent is
        // looked up at return time, not remembered from when the copy was made.
        pool.Return(first.GameObject);
        Assert.Same(newHolder, first.GameObject.Parent);
    }

    /// <summary>
    /// Looks at 0.3 s and at 1 s. The fixed type ends after Duration and the end-of-play type after
    /// the particle duration, each 0.5 s here. In the last two cases the 0.2 s values have passed
    /// by the first look and the copy still stays: Duration doesn't count for the end-of-play type,
    /// and neither value counts for the manual one.
    /// </summary>
    [Theory]
    [InlineData(ParticleController.EDestroyType.FixedDuration, 0.5f, 0f, true)]
    [InlineData(ParticleController.EDestroyType.OnEndPlay, 0f, 0.5f, true)]
    [InlineData(ParticleController.EDestroyType.OnEndPlay, 0.2f, 0f, false)]  // no particle effect: stays
    [InlineData(ParticleController.EDestroyType.Manual, 0.2f, 0.2f, false)]
    public void A_particle_effect_returns_itself_as_its_destroy_type_says(
        ParticleController.EDestroyType type, float duration, float particleDuration, bool returnedAfterASecond)
    {
        Assets.RegisterTemplate("Prefabs/Effects/Burst", () =>
        {
            var o = new GameObject("Burst");
            o.AddComponent<ParticleController>().ParticleDuration = particleDuration;
            return o;
        });
        var pool = CreatePool();
        var fx = pool.Get("Effects", "Burst")!.GetComponent<ParticleController>()!;
        fx.DestroyType = type;
        fx.Duration = duration;
        fx.Use(null);
        GameLoop.StepSeconds(0.3f);
        Assert.True(fx.Occupied);
        GameLoop.StepSeconds(0.7f);
        Assert.Equal(returnedAfterASecond, !fx.Occupied);
    }

    /// <summary>
    /// ParticleDuration is left unset, so the 0.8 s comes from the ParticleEffect on the child
    /// object. The copy is out at 0.7 s and back at 0.9 s.
    /// </summary>
    [Fact]
    public void An_effect_that_ends_with_its_play_lives_as_long_as_the_particle_effect_among_its_children()
    {
        Assets.RegisterTemplate("Prefabs/Effects/Smoke", () =>
        {
            var o = new GameObject("Smoke");
            o.AddComponent<ParticleController>().DestroyType = ParticleController.EDestroyType.OnEndPlay;
            var child = new GameObject("Particles", parent: o.Transform);
            child.AddComponent<ParticleEffect>().Duration = 0.8f;
            return o;
        });
        var pool = CreatePool();
        var fx = pool.Get("Effects", "Smoke")!.GetComponent<ParticleController>()!;
        Assert.Equal(0.8f, fx.MainDuration);
        fx.Use(null);
        GameLoop.StepSeconds(0.7f);
        Assert.True(fx.Occupied);
        GameLoop.StepSeconds(0.2f);
        Assert.False(fx.Occupied);
    }
}
