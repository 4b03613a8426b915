/*
 * Checks that the world matrices a transform keeps between reads are renewed when anything above
 * it in the hierarchy changes. Each case builds a three-level chain, reads the matrices so that
 * they are stored, applies one named change and compares the results with a product worked out
 * anew from the local matrices. Reading before changing is essential, for otherwise nothing would
 * be stored that could go stale. Further tests pin the order of factors in the local matrix and
 * the setting of a world position below a parent whose matrix was already read.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Engine.Tests;

/// <summary>The world matrices a transform keeps must always be the ones the chain gives when composed afresh.</summary>
public class TransformTests : EngineTestBase
{
    /// <summary>
    /// Top holds Middle and Middle holds Leaf; Other and Rect are roots that serve as new parents.
    /// </summary>
    private sealed record Chain(GameObject Top, GameObject Middle, GameObject Leaf, GameObject Other, GameObject Rect);

    /// <summary>
    /// The uneven numbers make a skipped or swapped factor show in the result. Middle, for example,
    /// starts at world x 0.3 + 2.1 * 1.3 = 3.03 and y -1.7 + 0.7 * 1.3 = -0.79.
    /// </summary>
    private static Chain Build()
    {
        var top = new GameObject("top");
        top.Transform.LocalPosition = new Vector3(0.3f, -1.7f, 0);
        top.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        var middle = new GameObject("middle", parent: top.Transform);
        middle.Transform.LocalPosition = new Vector3(2.1f, 0.7f, 0);
        middle.Transform.LocalRotation = 17;
        var leaf = new GameObject("leaf", parent: middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(-0.9f, 1.1f, 0);
        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(5, 5, 0);
        var rect = GameObject.CreateUI("rect");
        return new Chain(top, middle, leaf, other, rect);
    }

    // The matrix as composed up the chain with nothing kept.
    private static Matrix4x4 Composed(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Composed(t.Parent);

    /// <summary>
    /// These texts must match the case labels in Apply, which has no default branch: a misspelt one
    /// would change nothing and the test would pass without testing.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "top moves", "top scales", "middle turns", "middle set by world position", "middle moves to another parent",
        "middle leaves its parent", "middle destroyed", "leaf moves to a rect", "rect parent moves",
    };

    private static void Apply(string change, Chain c)
    {
        switch (change)
        {
            case "top moves": c.Top.Transform.LocalPosition += new Vector3(0.25f, 0.5f, 0); break;
            case "top scales": c.Top.Transform.LocalScale = new Vector3(0.7f, 0.9f, 1); break;
            case "middle turns": c.Middle.Transform.LocalRotation = -33; break;
            case "middle set by world position": c.Middle.Transform.Position = new Vector3(-3.3f, 2.2f, 0); break;
            // No position is kept on request here, unlike the next case, so both ways of changing
            // parent are covered.
            case "middle moves to another parent": c.Middle.SetParent(c.Other); break;
            case "middle leaves its parent": c.Middle.SetParent(null, worldPositionStays: true); break;
            // Destroying happens at once, and the transforms of Middle and Leaf are still read and
            // compared afterwards.
            case "middle destroyed": GameObject.DestroyImmediate(c.Middle); break;
            case "leaf moves to a rect": c.Leaf.SetParent(c.Rect); break;
            case "rect parent moves":
                c.Leaf.SetParent(c.Rect);
                // Reading after the move stores a matrix under the new parent; without it the
                // change of anchor would meet nothing stored.
                _ = c.Leaf.Transform.Position;
                c.Rect.RectTransform!.AnchoredPosition = new Vector2(40, -25);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_world_matrix_follows_every_change_up_the_chain(string change)
    {
        var c = Build();
        var leaf = c.Leaf.Transform;
        // Fill what the transforms keep, then change something above the leaf.
        _ = leaf.Position;
        _ = leaf.WorldToLocal;
        // Middle is read too, so that a parent's own stored matrices are put to the test along
        // with the leaf's.
        _ = c.Middle.Transform.WorldToLocal;
        Apply(change, c);

        // The comparison has no tolerance, so the kept matrix must come from the same
        // multiplications in the same order; another grouping could differ by rounding.
        Assert.Equal(Composed(leaf), leaf.LocalToWorld);
        Matrix4x4.Invert(Composed(leaf), out var inverse);
        Assert.Equal(inverse, leaf.WorldToLocal);
        Assert.Equal(Vector3.Transform(Vector3.Zero, Composed(leaf)), leaf.Position);
        // Asked twice, the same: what is kept is what was computed.
        Assert.Equal(Composed(leaf), leaf.LocalToWorld);
        // Checks the level between as well, since a leaf could be right while its parent still
        // held an old matrix.
        Assert.Equal(Composed(c.Middle.Transform), c.Middle.Transform.LocalToWorld);
    }

    [Fact]
    public void The_local_matrix_is_scale_then_rotation_then_translation_after_any_change()
    {
        var t = new GameObject("piece").Transform;
        // With row vectors the leftmost factor acts first: scale, then turn, then move.
        // LocalRotation is in degrees and is converted to radians here.
        Matrix4x4 Expected() => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateRotationZ(t.LocalRotation * MathF.PI / 180f)
                                * Matrix4x4.CreateTranslation(t.LocalPosition);
        Assert.Equal(Expected(), t.LocalMatrix);
        // The matrix is read after each single change, so a setter that failed to renew it would
        // be caught on its own. Position is set twice, before and after the others.
        t.LocalPosition = new Vector3(1.25f, -0.5f, 0);
        Assert.Equal(Expected(), t.LocalMatrix);
        t.LocalRotation = 33;
        Assert.Equal(Expected(), t.LocalMatrix);
        t.LocalScale = new Vector3(0.8f, 1.1f, 1);
        Assert.Equal(Expected(), t.LocalMatrix);
        t.LocalPosition = new Vector3(-3, 2, 0);
        Assert.Equal(Expected(), t.LocalMatrix);
    }

    [Fact]
    public void Setting_a_world_position_lands_on_it_under_a_kept_parent()
    {
        var c = Build();
        _ = c.Middle.Transform.LocalToWorld;
        c.Leaf.Transform.Position = new Vector3(1.5f, -2.5f, 0);
        // Moving the top makes Middle's stored matrix out of date. The next world position has to
        // be turned into a local one with the new matrix, or the leaf would miss (4, 4).
        c.Top.Transform.LocalPosition = Vector3.Zero;
        c.Leaf.Transform.Position = new Vector3(4, 4, 0);
        // Allows for rounding, as the position goes through the parent's inverse and back.
        Assert.Equal(4f, c.Leaf.Transform.Position.X, 4);
        Assert.Equal(4f, c.Leaf.Transform.Position.Y, 4);
    }
}
