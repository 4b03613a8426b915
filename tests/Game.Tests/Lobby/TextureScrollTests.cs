/*
 * Checks the two components that move texture offsets: FXUVAnimation, which drives several
 * pictures on one object from a list of speeds, and TextureUvScroll, which passes one speed to a
 * renderer that then scrolls by itself. Each test builds its objects, steps the game loop for a
 * set time and reads the offsets. No lobby is needed.
 */
using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Lobby;

public sealed class TextureScrollTests
{
    /// <summary>
    /// Runs before each test case, so objects from an earlier case are not stepped along.
    /// </summary>
    public TextureScrollTests()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
    }

    /// <summary>
    /// Speeds and pictures are matched by index. Picture i starts at offset 0.1 * i, so the second
    /// one starts at 0.1 and a test can tell whether it moved.
    /// </summary>
    private static (FXUVAnimation anim, ScrollingSpriteRenderer[] pictures) Make(Vector2[] speeds, int pictures, bool reverse = false)
    {
        var go = new GameObject("Water");
        var list = Enumerable.Range(0, pictures).Select(i =>
        {
            var r = go.AddComponent<ScrollingSpriteRenderer>();
            r.TextureOffset = new Vector2(0.1f * i, 0);
            return r;
        }).ToArray();
        var anim = go.AddComponent<FXUVAnimation>();
        anim.TextureScroll = speeds;
        anim.Reverse = reverse;
        return (anim, list);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, -0.5f)]
    public void Offsets_move_by_their_speed_per_second(bool reverse, float perSecond)
    {
        var (_, pics) = Make(new[] { new Vector2(0.5f, 0) }, 1, reverse);
        // One step runs before the starting offset is read, so the measured second begins with the
        // animation already going.
        GameLoop.StepFixed();
        var start = pics[0].TextureOffset;
        GameLoop.StepSeconds(1f);
        Assert.Equal(perSecond, pics[0].TextureOffset.X - start.X, 1);
        Assert.Equal(0f, pics[0].TextureOffset.Y);
    }

    [Fact]
    public void Extra_speeds_are_ignored_and_pictures_without_one_keep_their_offset()
    {
        var (_, pics) = Make(new[] { new Vector2(0.25f, 0.25f), new Vector2(1, 1), new Vector2(2, 2) }, 2);
        // One speed for two pictures: the second has no partner and must still be at 0.1.
        var (_, more) = Make(new[] { new Vector2(0.25f, 0) }, 2);
        GameLoop.StepSeconds(1f);
        Assert.NotEqual(new Vector2(0.1f, 0), pics[1].TextureOffset);
        Assert.Equal(new Vector2(0.1f, 0), more[1].TextureOffset);
    }

    [Fact]
    public void Without_speeds_nothing_runs()
    {
        var (anim, pics) = Make(Array.Empty<Vector2>(), 1);
        GameLoop.StepSeconds(1f);
        Assert.False(anim.IsRunning);
        Assert.Equal(Vector2.Zero, pics[0].TextureOffset);
    }

    [Fact]
    public void A_constant_speed_is_handed_over_once_and_the_picture_wraps()
    {
        var go = new GameObject("Clouds");
        var r = go.AddComponent<ScrollingSpriteRenderer>();
        var scroll = go.AddComponent<TextureUvScroll>();
        scroll.ScrollSpeed = new Vector2(0.6f, 0);
        // A single fixed step is enough for the speed to reach the renderer; setting it to zero
        // afterwards must leave the renderer at 0.6.
        GameLoop.StepFixed();
        scroll.ScrollSpeed = Vector2.Zero; // later changes have no effect
        GameLoop.StepSeconds(2f);
        Assert.Equal(new Vector2(0.6f, 0), r.ScrollSpeed);
        Assert.InRange(r.TextureOffset.X, 0f, 1f);
        Assert.Equal(0.2f, r.TextureOffset.X, 1); // 1.2 wrapped
    }
}
