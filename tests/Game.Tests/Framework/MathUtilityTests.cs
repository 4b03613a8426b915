/*
 * Checks MathUtility's weighted picks, shuffles and conversions between coordinate spaces. The
 * random tests draw from the shared Rng, which the base class seeds before each test; those that
 * measure frequencies or repetition seed it again themselves, so their results are the same on
 * every run. The conversion tests build small UI trees and cameras and compare the resulting
 * positions.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Framework;

public class MathUtilityTests : FrameworkTestBase
{
    /// <summary>
    /// A weight of zero or below can never be picked: { -3, 4 } gives index 1, and the -3 does not
    /// reduce the 4. With nothing positive, or no weights at all, the answer is -1, so callers must
    /// check it before using it as an index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5 }, 1)]
    [InlineData(new[] { 0, 0, 7, 0 }, 2)]
    [InlineData(new[] { -3, 4 }, 1)]
    [InlineData(new[] { 0, 0 }, -1)]
    [InlineData(new[] { -1, -2 }, -1)]
    [InlineData(new int[0], -1)]
    public void A_single_positive_weight_always_wins_and_no_positive_weight_gives_minus_one(int[] weights, int expected)
    {
        // One draw could hit the expected index by luck, so the draw is repeated.
        for (int i = 0; i < 200; i++) Assert.Equal(expected, MathUtility.RandomWeighted(weights));
        Assert.Equal(-1, MathUtility.RandomWeighted(null));
    }

    [Fact]
    public void Picks_follow_the_weights()
    {
        Rng.Seed(42);
        var counts = new int[3];
        // Weights 1, 1, 2 should give shares of 0.25, 0.25 and 0.5. With 20000 draws the standard
        // deviation is below 0.004, so a margin of 0.02 is wide for chance but narrow enough to
        // catch a biased pick.
        const int draws = 20000;
        for (int i = 0; i < draws; i++) counts[MathUtility.RandomWeighted(1, 1, 2)]++;
        Assert.InRange(counts[2] / (double)draws, 0.48, 0.52);
        Assert.InRange(counts[0] / (double)draws, 0.23, 0.27);
        Assert.InRange(counts[1] / (double)draws, 0.23, 0.27);
    }

    [Fact]
    public void The_fixed_arity_forms_index_their_arguments_in_order()
    {
        // Only the last of seven weights is positive, so the result must be its index, 6. Swapped
        // or dropped arguments would show up here.
        Assert.Equal(6, MathUtility.RandomWeighted(0, 0, 0, 0, 0, 0, 9));
        Assert.Equal(4, MathUtility.RandomWeighted(0, 0, 0, 0, 3));
        Assert.Equal(0, MathUtility.RandomWeighted(1, 0, 0));
        Assert.Equal(-1, MathUtility.RandomWeighted(0, 0, 0, 0, 0, 0));
    }

    /// <summary>
    /// The weights add up to 4,294,967,295. Summed as int they would wrap to -1, which would look
    /// like having no positive weight, so the total needs a wider type.
    /// </summary>
    [Fact]
    public void Huge_weights_do_not_overflow()
    {
        for (int i = 0; i < 100; i++)
            Assert.InRange(MathUtility.RandomWeighted(int.MaxValue, int.MaxValue, 1), 0, 2);
    }

    [Fact]
    public void Shuffles_keep_the_elements_and_reach_every_order_about_equally()
    {
        Rng.Seed(7);
        var seen = new Dictionary<string, int>();
        const int runs = 6000;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            MathUtility.Shuffle(list);
            var key = string.Join(",", list);
            seen[key] = seen.GetValueOrDefault(key) + 1;
        }
        // Three elements have 3! = 6 orders, so 6000 runs should give each about 1000. The band of
        // 900 to 1100 is more than three standard deviations (about 29) each way.
        Assert.Equal(6, seen.Count);
        Assert.All(seen.Values, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void Shuffling_tiny_lists_changes_nothing_and_two_shuffles_in_a_row_differ()
    {
        var empty = new List<int>();
        var one = new List<int> { 5 };
        MathUtility.Shuffle(empty);
        MathUtility.Shuffle(one);
        // The type argument is spelled out because null gives the compiler nothing to infer it
        // from.
        MathUtility.Shuffle<int>(null);
        Assert.Empty(empty);
        Assert.Equal(new[] { 5 }, one);

        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        // Both lists start equal and Rng is not seeded between the shuffles, so equal results
        // would mean that each shuffle restarts the sequence.
        MathUtility.Shuffle(a);
        MathUtility.Shuffle(b);
        Assert.NotEqual(a, b);
        Assert.Equal(Enumerable.Range(0, 20), a.OrderBy(x => x));
    }

    [Fact]
    public void Shuffles_repeat_under_a_seed()
    {
        Rng.Seed(99);
        var a = Enumerable.Range(0, 10).ToList();
        MathUtility.Shuffle(a);
        Rng.Seed(99);
        var b = Enumerable.Range(0, 10).ToList();
        MathUtility.Shuffle(b);
        Assert.Equal(a, b);
    }

    /// <summary>
    /// The source and the flyer differ in parent, scale, anchors and pivot, so copying the anchored
    /// position across unchanged would miss.
    /// </summary>
    [Fact]
    public void ConvertAnchoredPosition_puts_the_target_pivot_over_the_source_pivot()
    {
        var canvas = GameObject.CreateUI("Canvas");
        var panel = GameObject.CreateUI("Panel", canvas.Transform);
        panel.RectTransform!.AnchoredPosition = new Vector2(40, -30);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var source = GameObject.CreateUI("Source", panel.Transform);
        source.RectTransform!.AnchorMin = source.RectTransform.AnchorMax = new Vector2(0, 1);
        source.RectTransform.AnchoredPosition = new Vector2(25, -15);
        var flyer = GameObject.CreateUI("Flyer", canvas.Transform);
        flyer.RectTransform!.AnchorMin = flyer.RectTransform.AnchorMax = new Vector2(1, 0);
        flyer.RectTransform.Pivot = new Vector2(0, 0);
        flyer.RectTransform.AnchoredPosition = new Vector2(-5, 5);

        // The result is expressed relative to the flyer's own anchors, so it only makes sense when
        // assigned to that same flyer.
        flyer.RectTransform.AnchoredPosition = MathUtility.ConvertAnchoredPosition(source.RectTransform, flyer.RectTransform);

        var gap = flyer.Transform.Position - source.Transform.Position;
        Assert.True(gap.Length() < 1e-3f, $"pivots {gap} apart");
    }

    [Fact]
    public void WorldToScreenPosition_maps_a_board_point_into_the_canvas_and_is_zero_without_one()
    {
        // Without a canvas the answer is zero whatever the point is; the cast chooses between the
        // RectTransform and Canvas overloads.
        Assert.Equal(Vector3.Zero, MathUtility.WorldToScreenPosition((RectTransform?)null, null, null, new Vector3(1, 2, 3)));

        var boardCamera = new GameObject("BoardCamera").AddComponent<Camera>();
        boardCamera.OrthographicSize = 5f;
        var canvas = GameObject.CreateUI("Canvas");
        // A bare RectTransform is not placed over the screen by itself, so the test centres it by
        // hand. The overlay canvas below needs no such step.
        canvas.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);

        // The board camera's centre lands on the canvas centre; a point at the top edge lands half a screen up.
        Assert.Equal(Vector3.Zero, MathUtility.WorldToScreenPosition(canvas.RectTransform, boardCamera, null, Vector3.Zero));
        // An orthographic size of 5 is half the view's height, so y = 5 is the top edge and maps
        // to half the screen height. The point's depth of 9 is dropped and z comes back as 0.
        var top = MathUtility.WorldToScreenPosition(canvas.RectTransform, boardCamera, null, new Vector3(0, 5, 9));
        Assert.Equal(Screen.Height / 2f, top.Y, 3);
        Assert.Equal(0f, top.Z);

        // An overlay canvas places itself over the screen: the board centre is its centre too.
        var overlay = GameObject.CreateUI("Overlay").AddComponent<Brindlemoor.Engine.UI.Canvas>();
        var mid = MathUtility.WorldToScreenPosition(overlay, boardCamera, null, Vector3.Zero);
        // The view's half width is 5 times the aspect ratio, so this point is the bottom left
        // corner, and its y must be minus half the screen height.
        var corner = MathUtility.WorldToScreenPosition(overlay, boardCamera, null, new Vector3(-5f * boardCamera.Aspect, -5f, 0));
        Assert.True((mid - Vector3.Zero).Length() < 1e-2f, $"centre at {mid}");
        Assert.Equal(-Screen.Height / 2f, corner.Y, 2);
        Assert.Equal(Vector3.Zero, MathUtility.WorldToScreenPosition((Brindlemoor.Engine.UI.Canvas?)null, boardCamera, null, Vector3.Zero));
    }
}
