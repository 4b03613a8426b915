/*
 * Checks point and ray queries of Physics2D against boxes and circles whose edges can be worked
 * out by hand. Box and Circle place a collider on a new object, and the queries then find it
 * without being handed a list, so every collider a test creates takes part in its later queries.
 * No test here steps the game loop: a moved, disabled or deactivated collider must count in the
 * very next query.
 */
using System.Numerics;

namespace Brindlemoor.Engine.Tests;

public class PhysicsTests : EngineTestBase
{
    /// <summary>
    /// Size is in local units and is multiplied by the object's scale; rotation is in degrees. A
    /// lower z lies nearer the camera.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 pos, Vector2 size, int layer = 0, float rotation = 0, float scale = 1, float z = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = new Vector3(pos, z);
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        return c;
    }

    /// <summary>
    /// Scale applies to the offset as well as to the radius.
    /// </summary>
    private static CircleCollider2D Circle(string name, Vector2 pos, float radius, Vector2 offset = default, int layer = 0, float scale = 1)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = new Vector3(pos, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Offset = offset;
        return c;
    }

    [Theory]
    [InlineData(0.9f, 0.9f, true)]    // inside the plain box
    [InlineData(1.1f, 0f, false)]
    [InlineData(1.0f, 1.0f, true)]    // on the corner
    public void Box_overlap_follows_size(float x, float y, bool hit)
    {
        // A size of 2 by 2 reaches 1 from the centre on each axis, and the edge itself counts as
        // inside.
        Box("B", Vector2.Zero, new Vector2(2, 2));
        Assert.Equal(hit, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Theory]
    [InlineData(1.3f, 0f, true)]      // the diamond reaches sqrt(2) along the axes
    [InlineData(0.9f, 0.9f, false)]   // the old corner is now outside
    public void Rotated_box_turns_with_its_object(float x, float y, bool hit)
    {
        // In the box's own axes (1.3, 0) lies about 0.92 out on both, within 1, while (0.9, 0.9)
        // lies about 1.27 out along one axis and misses.
        Box("B", Vector2.Zero, new Vector2(2, 2), rotation: 45);
        Assert.Equal(hit, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Theory]
    [InlineData(5.5f, 3f, true)]      // radius 0.5 scaled by 2 around the offset centre (5 + 0.25 * 2, 3)
    [InlineData(6.4f, 3f, true)]
    [InlineData(6.6f, 3f, false)]
    [InlineData(4.4f, 3f, false)]
    public void Circle_overlap_uses_offset_and_scale(float x, float y, bool hit)
    {
        // The centre lands at x = 5.5 with radius 1, so the circle spans 4.5 to 6.5 along y = 3.
        Circle("C", new Vector2(5, 3), 0.5f, offset: new Vector2(0.25f, 0), scale: 2);
        Assert.Equal(hit, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Fact]
    public void Queries_skip_other_layers_and_inactive_or_disabled_colliders()
    {
        const int animal = 8;
        LayerMask.SetName(animal, "Animal");
        var cell = Box("Cell", Vector2.Zero, Vector2.One, layer: 0);
        var creature = Circle("Creature", Vector2.Zero, 0.4f, layer: animal);
        int animalMask = LayerMask.GetMask("Animal");
        // A mask holds one bit per layer, so layer 8 gives 256 and the plain 1 used below selects
        // layer 0.
        Assert.Equal(1 << animal, animalMask);

        Assert.Same(creature, Physics2D.OverlapPoint(Vector2.Zero, animalMask));
        Assert.Same(cell, Physics2D.OverlapPoint(Vector2.Zero, 1));
        Assert.Equal(2, Physics2D.OverlapPointAll(Vector2.Zero).Length);

        // Deactivating the object and disabling the component are separate switches, and either
        // one hides the collider; it returns once both are on again.
        creature.GameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, animalMask));
        creature.GameObject.SetActive(true);
        creature.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, animalMask));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 100, animalMask));
        creature.Enabled = true;
        Assert.True(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 100, animalMask));
    }

    [Fact]
    public void Overlap_prefers_the_collider_nearest_the_camera()
    {
        // The far box is created first, so an answer based on creation order would fail.
        Box("Far", Vector2.Zero, Vector2.One, z: 5);
        var near = Box("Near", Vector2.Zero, Vector2.One, z: -1);
        Assert.Same(near, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_within_the_distance()
    {
        var near = Box("Near", new Vector2(3, 0), new Vector2(1, 1));
        var far = Circle("Far", new Vector2(8, 0), 1f);
        // The direction is normalised before use; otherwise the distance would come out as 0.25
        // instead of 2.5, the box's left edge at 3 - 0.5.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(10, 0)); // direction need not be unit length
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector2(2.5f, 0), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);

        // A limit of 2.4 stops just short of the edge at 2.5. A hit converts to bool, false
        // meaning nothing was met.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2.4f));
        // Hits come sorted by distance: the box at 2.5, then the circle at 8 - 1 = 7.
        Assert.Equal(new[] { "Near", "Far" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.GameObject!.Name));

        // The circle's top is at y = 1, so a ray falling from y = 5 travels 4 and meets a normal
        // pointing straight up.
        var circleHit = Physics2D.Raycast(new Vector2(8, 5), -Vector2.UnitY);
        Assert.Same(far, circleHit.Collider);
        Assert.Equal(4f, circleHit.Distance, 4);
        Assert.Equal(Vector2.UnitY, circleHit.Normal);

        Assert.False(Physics2D.Raycast(new Vector2(0, 2), Vector2.UnitX)); // passes above both
        Assert.False(Physics2D.Raycast(new Vector2(5, 0), -Vector2.UnitY)); // between them, going down
        // A ray that starts inside a collider reports it at distance 0 instead of looking for the
        // far side.
        var inside = Physics2D.Raycast(new Vector2(3, 0), Vector2.UnitY);
        Assert.Same(near, inside.Collider);
        Assert.Equal(0f, inside.Distance);
    }

    [Fact]
    public void Raycast_meets_a_rotated_scaled_box_on_its_surface()
    {
        // Scaled, the box has sides of 2, so its corners lie sqrt(2), about 1.414, from the
        // centre: the first ray travels about 3.586 and the second, from above, about 1.586.
        var box = Box("B", new Vector2(5, 0), new Vector2(1, 1), rotation: 45, scale: 2);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Same(box, hit.Collider);
        Assert.Equal(5 - MathF.Sqrt(2), hit.Distance, 3); // the diamond's corner points at the origin
        var slanted = Physics2D.Raycast(new Vector2(5, 3), -Vector2.UnitY);
        Assert.Equal(3 - MathF.Sqrt(2), slanted.Distance, 3);
    }

    [Fact]
    public void Zero_direction_picks_what_holds_the_point_and_non_alloc_caps_the_hits()
    {
        // Centres run from x = 0 to 0.5 with radius 1, so all six circles hold the point at 0.2.
        for (int i = 0; i < 6; i++) Circle("C" + i, new Vector2(i * 0.1f, 0), 1f);
        Box("Elsewhere", new Vector2(10, 0), Vector2.One);
        var under = Physics2D.RaycastAll(new Vector2(0.2f, 0), Vector2.Zero);
        Assert.Equal(6, under.Length);
        Assert.All(under, h => Assert.Equal(0f, h.Distance));
        var buffer = new RaycastHit2D[4];
        // The buffer's length caps the result and the return value tells how many entries were
        // filled. With every distance at 0 the order falls back to creation order, hence C0 to C3.
        Assert.Equal(4, Physics2D.RaycastNonAlloc(new Vector2(0.2f, 0), Vector2.Zero, buffer));
        Assert.Equal(new[] { "C0", "C1", "C2", "C3" }, buffer.Select(h => h.GameObject!.Name));
        Assert.Equal(0, Physics2D.RaycastNonAlloc(new Vector2(5, 5), Vector2.Zero, buffer));
    }
}
