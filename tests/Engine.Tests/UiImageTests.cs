using System.Numerics;
using Brindlemoor.Engine.UI;

namespace Brindlemoor.Engine.Tests;

public class UiImageTests : UiTestBase
{
    /// <summary>A 100 x 50 image centred on a 720 x 1280 canvas: rect pixels x 310..410, y (top-down) 615..665.</summary>
    private static Image MakeSpriteImage(Sprite? sprite)
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Img", canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        img.Sprite = sprite;
        return img;
    }

    private static List<DrawCommand> Quads() => RenderCollector.Collect().Commands.Where(c => c.Kind == DrawCommandKind.Triangles).ToList();

    private static (Vector2 min, Vector2 max) Bounds(DrawCommand c) =>
        (new Vector2(c.Vertices.Min(v => v.Position.X), c.Vertices.Min(v => v.Position.Y)),
         new Vector2(c.Vertices.Max(v => v.Position.X), c.Vertices.Max(v => v.Position.Y)));

    [Fact]
    public void Flat_image_draws_a_tinted_quad_and_group_alpha_multiplies()
    {
        var img = MakeSpriteImage(null);
        img.Color = new Color(1, 0, 0, 0.8f);
        var group = img.Transform.Parent!.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var q = Assert.Single(Quads());
        Assert.Null(q.Texture);
        Assert.Equal(0.4f, q.Color.A, 4);
        Assert.Equal((new Vector2(310, 615), new Vector2(410, 665)), Bounds(q));
        group.Alpha = 0;
        Assert.Empty(Quads());
    }

    [Fact]
    public void Sliced_image_keeps_its_border_size_and_stretches_the_middle()
    {
        var tex = new Texture2D("panel", 32, 32);
        var sprite = Sprite.Whole(tex, border: new Vector4(8, 8, 8, 8)); // 100 ppu: 8 canvas units a border
        var img = MakeSpriteImage(sprite);
        img.Type = ImageType.Sliced;
        var quads = Quads();
        Assert.Equal(9, quads.Count);
        var (_, tlMax) = Bounds(quads.Single(q => Bounds(q).min == new Vector2(310, 615)));
        Assert.Equal(new Vector2(318, 623), tlMax);   // the corner stays 8 x 8
        var middle = quads.Single(q => Bounds(q).min == new Vector2(318, 623));
        Assert.Equal(new Vector2(402, 657), Bounds(middle).max);
        // the middle samples the middle of the texture
        Assert.Equal(8f / 32, middle.Vertices.Min(v => v.UV.X), 4);
        Assert.Equal(24f / 32, middle.Vertices.Max(v => v.UV.X), 4);
        img.FillCenter = false;
        Assert.Equal(8, Quads().Count);
    }

    [Fact]
    public void A_squeezed_sliced_middle_samples_a_band_no_taller_than_it_is_drawn()
    {
        // 100 x 50 image, borders 20 a side of a 64-texel sprite: 10 units of middle drawn from 24 texels of it
        var sprite = Sprite.Whole(new Texture2D("bar", 64, 64), border: new Vector4(20, 20, 20, 20));
        var img = MakeSpriteImage(sprite);
        img.Type = ImageType.Sliced;
        var middle = Quads().Single(q => Bounds(q).min == new Vector2(330, 635));
        float vSpan = middle.Vertices.Max(v => v.UV.Y) - middle.Vertices.Min(v => v.UV.Y);
        float uSpan = middle.Vertices.Max(v => v.UV.X) - middle.Vertices.Min(v => v.UV.X);
        Assert.Equal(10f / 64, vSpan, 4);                       // as tall as drawn, so the texture is not minified there
        Assert.Equal(0.5f, middle.Vertices.Average(v => v.UV.Y), 4); // around the sprite's middle row
        Assert.Equal(24f / 64, uSpan, 4);                       // the stretched width keeps its whole span
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 310f, 615f, 335f, 665f)]   // left quarter
    [InlineData(FillMethod.Horizontal, 1, 385f, 615f, 410f, 665f)]   // right quarter
    [InlineData(FillMethod.Vertical, 0, 310f, 652.5f, 410f, 665f)]   // bottom quarter (draw y grows down)
    [InlineData(FillMethod.Vertical, 1, 310f, 615f, 410f, 627.5f)]   // top quarter
    public void Linear_fill_draws_the_filled_share_from_its_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1)
    {
        var img = MakeSpriteImage(Sprite.Whole(new Texture2D("bar", 64, 16)));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        var q = Assert.Single(Quads());
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), Bounds(q));
        // texture coordinates are cut by the same share
        var uvMin = new Vector2(q.Vertices.Min(v => v.UV.X), q.Vertices.Min(v => v.UV.Y));
        var uvMax = new Vector2(q.Vertices.Max(v => v.UV.X), q.Vertices.Max(v => v.UV.Y));
        Assert.Equal((x0 - 310) / 100, uvMin.X, 4);
        Assert.Equal((x1 - 310) / 100, uvMax.X, 4);
        Assert.Equal((y0 - 615) / 50, uvMin.Y, 4);
        Assert.Equal((y1 - 615) / 50, uvMax.Y, 4);
    }

    [Theory]
    [InlineData(0.25f, 2, true, "0,0 0,10 10,10 10,0")]            // from the top, clockwise: the top-right quarter
    [InlineData(0.25f, 2, false, "0,0 0,10 -10,10 -10,0")]         // counter-clockwise: the top-left quarter
    [InlineData(0.5f, 0, true, "0,0 0,-10 -10,-10 -10,10 0,10")]   // from the bottom, clockwise: the left half
    [InlineData(0.125f, 1, true, "0,0 10,0 10,-10")]               // from the right: an eighth, down to the corner
    public void Radial_fill_outlines_the_swept_part_of_the_rect(float amount, int origin, bool clockwise, string expected)
    {
        var outline = Image.RadialOutline(new Rect(-10, -10, 20, 20), amount, origin, clockwise);
        static float R(float v) => MathF.Round(v, 3) + 0f; // + 0 turns -0 into 0
        Assert.Equal(expected, string.Join(" ", outline.Select(p => $"{R(p.X)},{R(p.Y)}")));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        var img = MakeSpriteImage(Sprite.Whole(new Texture2D("sq", 20, 20)));
        img.PreserveAspect = true;
        var q = Assert.Single(Quads());
        Assert.Equal((new Vector2(335, 615), new Vector2(385, 665)), Bounds(q)); // 50 x 50 centred in 100 x 50
        img.SetNativeSize();
        Assert.Equal(new Vector2(20, 20), img.RectTransform!.Rect.Size);
    }

    [Fact]
    public void Mask_pushes_its_screen_rect_around_the_children_only()
    {
        var canvas = MakeCanvas();
        var mask = MakeImage("Mask", canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        mask.GameObject.AddComponent<RectMask>();
        MakeImage("Child", mask.Transform, Vector2.Zero, new Vector2(300, 300));
        var kinds = RenderCollector.Collect().Commands.Select(c => c.Kind).ToList();
        Assert.Equal(new[] { DrawCommandKind.Triangles, DrawCommandKind.PushClip, DrawCommandKind.Triangles, DrawCommandKind.PopClip }, kinds);
        var clip = RenderCollector.Collect().Commands[1].Clip;
        Assert.Equal(new Rect(310, 615, 100, 50), clip);
    }
}
