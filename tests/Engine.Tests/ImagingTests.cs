/*
 * Checks the engine's drawing and sound helpers against values worked out by hand: shape coverage
 * and blending, PNG files, the portrait view rectangle, pointer presses and synthesised audio.
 * Each test builds its own small input, calls the helper directly and compares bytes, distances or
 * samples with the expected number. No game world is involved, so these classes do not derive from
 * EngineTestBase and share no state. Tolerances are chosen to absorb rounding to 8-bit or 16-bit
 * storage while still catching a wrong formula.
 */
using System.Buffers.Binary;
using System.Numerics;
using Brindlemoor.Engine.Imaging;

namespace Brindlemoor.Engine.Tests;

public class RasteriserTests
{
    /// <summary>
    /// Pixels lie row by row with four bytes each, alpha last. On a 20 wide canvas, pixel (10, 1)
    /// is number 30, so its alpha is byte 30 * 4 + 3 = 123.
    /// </summary>
    private static byte AlphaAt(PixelCanvas c, int x, int y) => c.Pixels[(y * c.Width + x) * 4 + 3];

    /// <summary>
    /// Pixel 10 spans x 10 to 11, so an edge at 10.25 covers a quarter of it: 0.25 * 255 = 63.75,
    /// stored as 64.
    /// </summary>
    [Theory]
    // right edge of a rectangle at x = edge; pixel px has its centre at px + 0.5
    [InlineData(10.0f, 9, 255)]
    [InlineData(10.0f, 10, 0)]
    [InlineData(10.5f, 10, 128)]
    [InlineData(10.25f, 10, 64)]
    [InlineData(10.75f, 10, 191)]
    public void EdgePixelsAreCoveredByTheFractionInsideTheShape(float edge, int px, int expectedAlpha)
    {
        // The rectangle fills the full height and row 1 is read, so only the right edge can make a
        // pixel partly covered.
        var c = new PixelCanvas(20, 4);
        c.Fill(Shape.Rect(0, 0, edge, 4), Color.White);
        Assert.InRange(AlphaAt(c, px, 1), expectedAlpha - 1, expectedAlpha + 1);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(13.3f)]
    [InlineData(20f)]
    public void CircleCoverageAddsUpToItsArea(float r)
    {
        // The largest circle reaches from about 4 to 44 on both axes, so nothing is clipped and
        // the whole area can be counted. The centre is off the pixel grid, which keeps the rows
        // and columns from being mirror images of each other.
        var c = new PixelCanvas(48, 48);
        c.Fill(Shape.Circle(24.2f, 23.7f, r), Color.White);
        double covered = 0;
        // Starting at byte 3 and stepping by 4 visits the alpha bytes only; each adds the covered
        // fraction of its pixel, so the sum is an area in pixels.
        for (int i = 3; i < c.Pixels.Length; i += 4) covered += c.Pixels[i] / 255.0;
        Assert.InRange(covered, Math.PI * r * r * 0.99, Math.PI * r * r * 1.01);
        // the edge is soft: some pixels are partly covered
        Assert.Contains(c.Pixels.Where((b, i) => i % 4 == 3), a => a > 20 && a < 235);
    }

    [Fact]
    public void SourceOverKeepsStraightAlphaColours()
    {
        // Each of the three pixels is a separate case, so one canvas serves them all without the
        // blends touching each other.
        var c = new PixelCanvas(3, 1);
        c.SetPixel(0, 0, Color.Blue);
        c.Blend(0, 0, new Color(1, 0, 0, 0.5f));   // over opaque blue
        c.Blend(1, 0, new Color(1, 0, 0, 0.5f));   // over nothing
        c.Blend(2, 0, new Color(1, 0, 0, 0.5f));
        c.Blend(2, 0, new Color(0, 1, 0, 0.5f));   // two half layers

        var mixed = c.GetPixel(0, 0);
        Assert.Equal(0.5f, mixed.R, 0.01f); Assert.Equal(0f, mixed.G, 0.01f); Assert.Equal(0.5f, mixed.B, 0.01f); Assert.Equal(1f, mixed.A, 0.01f);

        // Half-transparent red over nothing must stay full red with alpha 0.5. Premultiplied
        // storage would give a red of 0.5 here.
        var alone = c.GetPixel(1, 0);
        Assert.Equal(1f, alone.R, 0.01f); Assert.Equal(0.5f, alone.A, 0.01f);

        // Green at 0.5 over red at 0.5 gives alpha 0.5 + 0.5 * 0.5 = 0.75. Red's share is 0.25 /
        // 0.75 = 1/3 and green's is 0.5 / 0.75 = 2/3, because the colour is divided by the
        // resulting alpha.
        var stacked = c.GetPixel(2, 0);
        Assert.Equal(0.75f, stacked.A, 0.01f);
        Assert.Equal(1f / 3f, stacked.R, 0.02f);
        Assert.Equal(2f / 3f, stacked.G, 0.02f);
    }

    public static IEnumerable<object[]> InsideOutsideCases()
    {
        // A 10 x 10 square without the corner from (4, 4) to (10, 10). The point (7, 7) lies in
        // the missing corner, which a convex hull or bounding box would wrongly include.
        var lShape = Shape.Polygon(new(0, 0), new(10, 0), new(10, 4), new(4, 4), new(4, 10), new(0, 10));
        yield return new object[] { "L notch", lShape, new Vector2(7, 7), false };
        yield return new object[] { "L arm", lShape, new Vector2(2, 8), true };
        yield return new object[] { "star centre", Shape.Star(20, 20, 15, 6), new Vector2(20, 20), true };
        // One tip points straight up at -90 degrees. This point is 36 degrees further round, half
        // the spacing of five tips, and at 14 from the centre it lies well beyond the inner corner
        // there.
        yield return new object[] { "star between tips", Shape.Star(20, 20, 15, 6), new Vector2(20 + 14f * MathF.Cos(-54f * MathF.PI / 180), 20 + 14f * MathF.Sin(-54f * MathF.PI / 180)), false };
        yield return new object[] { "star tip", Shape.Star(20, 20, 15, 6), new Vector2(20, 6.5f), true };
        yield return new object[] { "ring hole", Shape.Ring(20, 20, 10, 3), new Vector2(20, 20), false };
        // The point is exactly 10 from the centre and must be strictly inside, so the radius given
        // cannot be the outer edge of the band.
        yield return new object[] { "ring band", Shape.Ring(20, 20, 10, 3), new Vector2(30, 20), true };
        yield return new object[] { "cut out", Shape.Circle(20, 20, 10).Subtract(Shape.Circle(20, 20, 5)), new Vector2(21, 20), false };
        yield return new object[] { "cut rim", Shape.Circle(20, 20, 10).Subtract(Shape.Circle(20, 20, 5)), new Vector2(27, 20), true };
        // The point is 5 from the first centre but 17 from the second, so it is in one circle only
        // and an intersection must leave it out.
        yield return new object[] { "lens tip", Shape.Circle(0, 0, 10).Intersect(Shape.Circle(12, 0, 10)), new Vector2(-5, 0), false };
        // the dip between the lobes is outside at a height where the lobes are inside
        yield return new object[] { "heart dip", Shape.Heart(50, 50, 80), new Vector2(50, 8), false };
        yield return new object[] { "heart lobe", Shape.Heart(50, 50, 80), new Vector2(35.6f, 8.5f), true };
        yield return new object[] { "heart point", Shape.Heart(50, 50, 80), new Vector2(50, 80), true };
        // The turn is about the origin, so it has to come before the move. The bar then stands
        // upright over x 49 to 51 and y 40 to 60; without the turn, this case and the next would
        // swap their answers.
        yield return new object[] { "rotated bar end", Shape.Rect(-10, -1, 20, 2).Rotate(90).Translate(50, 50), new Vector2(50, 58), true };
        yield return new object[] { "rotated bar side", Shape.Rect(-10, -1, 20, 2).Rotate(90).Translate(50, 50), new Vector2(58, 50), false };
        // With 18 inside along x, the sizes must be taken as half axes: a full width of 20 would
        // end at 10.
        yield return new object[] { "ellipse long axis", Shape.Ellipse(0, 0, 20, 5), new Vector2(18, 0), true };
        yield return new object[] { "ellipse short axis", Shape.Ellipse(0, 0, 20, 5), new Vector2(0, 7), false };
    }

    [Theory]
    [MemberData(nameof(InsideOutsideCases))]
    public void ShapesTellInsideFromOutside(string name, Shape shape, Vector2 p, bool inside)
    {
        // Only the sign counts here: negative is inside, positive outside. A distance of exactly
        // zero fails both kinds of case, so the points are kept off the outlines.
        float d = shape.Distance(p.X, p.Y);
        Assert.True(inside ? d < 0 : d > 0, $"{name}: distance {d}");
    }

    [Fact]
    public void LinearGradientRunsBetweenItsEnds()
    {
        // The gradient ends sit on the centres of the first and last pixels, 0.5 and 100.5. Pixel
        // 50 has its centre at 50.5, exactly halfway, so it must hold equal red and blue.
        var c = new PixelCanvas(101, 1);
        c.Fill(Shape.Rect(0, 0, 101, 1), Paint.Linear(new Vector2(0.5f, 0), new Vector2(100.5f, 0), Color.Red, Color.Blue));
        Assert.Equal(1f, c.GetPixel(0, 0).R, 0.01f);
        Assert.Equal(1f, c.GetPixel(100, 0).B, 0.01f);
        var mid = c.GetPixel(50, 0);
        Assert.Equal(0.5f, mid.R, 0.02f);
        Assert.Equal(0.5f, mid.B, 0.02f);
    }

    [Fact]
    public void ShadowIsSoftAndOffset()
    {
        var c = new PixelCanvas(40, 40);
        c.Shadow(Shape.Circle(20, 20, 8), 0, 6, 3, Color.Black);
        // The shadow's centre moves from y 20 to 26, so its disc spans about y 18 to 34. Row 13
        // would touch the unmoved circle but is clear of the moved one, while row 34 lies on the
        // lower edge.
        Assert.True(AlphaAt(c, 20, 26) > 240, "shadow body is solid");
        Assert.True(AlphaAt(c, 20, 13) < AlphaAt(c, 20, 38 - 4), "shadow moved down");
        // A hard edge would leave about one partial pixel at each of the two crossings of this
        // column; four or more need a blur.
        int partial = Enumerable.Range(0, 40).Count(y => AlphaAt(c, 20, y) is > 10 and < 245);
        Assert.True(partial >= 4, $"blurred edge spans several pixels ({partial})");
    }

    [Fact]
    public void PaintingOutsideTheCanvasIsClipped()
    {
        var c = new PixelCanvas(8, 8);
        // The centre of pixel (0, 0) is about 71.4 away and inside radius 75; that of (7, 7) is
        // about 81.3 away and outside. The second circle misses the canvas altogether and must
        // neither draw nor throw.
        c.Fill(Shape.Circle(-50, -50, 75), Color.Red);
        c.Fill(Shape.Circle(100, 100, 5), Color.Red);
        Assert.Equal(255, AlphaAt(c, 0, 0));
        Assert.Equal(0, AlphaAt(c, 7, 7));
    }
}

public class PngTests
{
    /// <summary>
    /// The seed makes the bytes the same on each run, so a failing size can be reproduced.
    /// </summary>
    private static byte[] Noise(int w, int h, int seed)
    {
        var r = new Random(seed);
        var px = new byte[w * h * 4];
        r.NextBytes(px);
        return px;
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(7, 3, false)]
    [InlineData(64, 65, false)]
    [InlineData(7, 3, true)]
    [InlineData(64, 65, true)]
    public void EncodedPicturesDecodeToTheSamePixels(int w, int h, bool flatArt)
    {
        // Alpha is random too and the whole buffer is compared, so colours under a low alpha must
        // come back exact. The flatArt setting may change how the file is packed but not what it
        // decodes to.
        var px = Noise(w, h, w * 31 + h);
        var (dw, dh, back) = Png.Decode(Png.Encode(w, h, px, flatArt));
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(px, back);
    }

    [Fact]
    public void HeaderNamesSizeAndRgba()
    {
        var file = Png.Encode(300, 200, new byte[300 * 200 * 4]);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, file[..8]);
        // The signature takes 8 bytes and the chunk length 4, so the type starts at 12 and width
        // and height at 16 and 20.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(file, 12, 4));
        Assert.Equal(300, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(16)));
        Assert.Equal(200, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(20)));
        Assert.Equal(8, file[24]);
        Assert.Equal(6, file[25]);
        // The checksum covers the type and its 13 data bytes, 17 in all from byte 12, and is
        // therefore stored at byte 29.
        Assert.Equal(Png.Crc32(file.AsSpan(12, 17)), BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(29)));
        // The closing chunk has no data: length, type and checksum make 12 bytes, which puts its
        // type 8 bytes from the end.
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(file, file.Length - 8, 4));
    }

    [Theory]
    [InlineData("flipped byte")]
    [InlineData("truncated")]
    [InlineData("not png")]
    public void DamagedFilesAreRefused(string damage)
    {
        var file = Png.Encode(16, 16, Noise(16, 16, 5));
        switch (damage)
        {
            // The header chunk ends at byte 33 and four length bytes follow, so byte 40 is the
            // last letter of the next chunk's type, which its checksum covers.
            case "flipped byte": file[40] ^= 0x40; break;
            case "truncated": file = file[..(file.Length / 2)]; break;
            case "not png": file[1] = (byte)'X'; break;
        }
        // The exact exception type is required, so a cut-off file may not surface as an index or
        // range error.
        Assert.Throws<InvalidDataException>(() => Png.Decode(file));
    }

    /// <summary>
    /// The header test uses the same function on both sides and would accept a consistently wrong
    /// checksum; this ties it to an outside value.
    /// </summary>
    [Fact]
    public void CrcMatchesTheKnownCheckValue() => Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8));

    [Fact]
    public void ColourCountTellsBlankFromPainted()
    {
        var blank = new PixelCanvas(50, 50);
        blank.Clear(Color.Blue);
        Assert.Equal(1, Png.CountColors(blank.Pixels));
        var painted = new PixelCanvas(50, 50);
        painted.Fill(Shape.Rect(0, 0, 50, 50), Paint.Radial(new Vector2(25, 25), 30, Color.Red, Color.Yellow));
        Assert.True(Png.CountColors(painted.Pixels) > 100);
        // The count stops at the limit, so a result equal to the limit means "at least this many".
        Assert.Equal(10, Png.CountColors(painted.Pixels, limit: 10));
    }
}

public class LetterboxTests
{
    /// <summary>
    /// The view keeps 9 to 16 and rounds down. For 1920 x 1080 the width is 1080 * 9 / 16 = 607.5,
    /// so 607, and the left bar is (1920 - 607) / 2 = 656. An empty window still gives a 1 x 1
    /// view, which keeps later divisions by its size possible.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void ViewIsTheLargestPortraitRectThatFits(int ww, int wh, int x, int y, int w, int h)
    {
        var v = Letterbox.Fit(ww, wh);
        Assert.Equal(new Letterbox(x, y, w, h), v);
        Assert.True(v.X + v.Width <= Math.Max(1, ww) && v.Y + v.Height <= Math.Max(1, wh), "never cut off");
    }

    [Theory]
    [InlineData(230, 0, 0, 960)]        // top-left corner of the view
    [InlineData(770, 960, 540, 0)]      // bottom-right
    [InlineData(500, 480, 270, 480)]    // centre
    [InlineData(0, 100, 0, 860)]        // in the left bar: clamped to the view's edge
    public void WindowPointsBecomeBottomLeftScreenPoints(float wx, float wy, float sx, float sy)
    {
        // The view is 540 wide and starts at x 230, and y is turned over: window point (500, 480)
        // becomes 500 - 230 = 270 and 960 - 480 = 480.
        var v = Letterbox.Fit(1000, 960);
        Assert.Equal(new Vector2(sx, sy), v.WindowToScreen(new Vector2(wx, wy)));
    }
}

public class PointerGateTests
{
    [Theory]
    // each step: button down?, window x; the view spans x 230..770 of a 1000 x 960 window
    [InlineData("press on the bar is ignored until released", new[] { 1, 1, 1, 0, 1 }, new[] { 100, 400, 500, 500, 500 }, new[] { 0, 0, 0, 0, 1 })]
    [InlineData("press inside survives a drag onto the bar", new[] { 1, 1, 1, 0 }, new[] { 400, 100, 900, 900 }, new[] { 1, 1, 1, 0 })]
    [InlineData("each press is judged where it starts", new[] { 1, 0, 1, 0, 1 }, new[] { 400, 400, 900, 900, 300 }, new[] { 1, 0, 0, 0, 1 })]
    public void PressesCountOnlyWhenTheyStartInTheView(string name, int[] down, int[] x, int[] expected)
    {
        // The gate remembers from call to call where the current press began, so each case needs
        // its own gate and must feed its steps in order.
        var gate = new PointerGate();
        // The view fills the window's full height, so with y held at 480 only x decides whether a
        // point is on a bar.
        var view = Letterbox.Fit(1000, 960);
        for (int i = 0; i < down.Length; i++)
            Assert.True(gate.Filter(down[i] == 1, new Vector2(x[i], 480), view) == (expected[i] == 1), $"{name}: step {i}");
    }
}

public class SynthTests
{
    [Fact]
    public void WavRoundTripKeepsRateAndSamples()
    {
        var s = new Synth(0.1f).Note(0, 0.1f, 440, -1, Waveform.Sine, 0.5f);
        var (rate, ch, samples) = Wav.Decode(s.ToWav());
        Assert.Equal(Synth.DefaultRate, rate);
        Assert.Equal(1, ch);
        Assert.Equal(s.Samples.Length, samples.Length);
        // Steps through the samples with a stride of 97 to keep the number of assertions down. The
        // tolerance of 0.001 is far wider than one 16-bit step, about 0.00003.
        for (int i = 0; i < samples.Length; i += 97)
            Assert.Equal(s.Samples[i], samples[i] / 32767f, 0.001f);
    }

    [Fact]
    public void SameSeedSameSoundOtherSeedOtherNoise()
    {
        // Builds the whole sound anew each time, so equal bytes can only come from the seed and
        // not from a shared generator.
        byte[] Make(uint seed) => new Synth(0.2f, seed: seed).Noise(0, 0.2f, 0.5f).Normalize().ToWav();
        Assert.Equal(Make(3), Make(3));
        Assert.NotEqual(Make(3), Make(4));
    }

    [Fact]
    public void NoteHasThePitchAskedFor()
    {
        var s = new Synth(1f).Note(0, 1f, 441, -1, Waveform.Sine, 0.5f, attack: 0.001f, decayPower: 0.01f);
        // count upward zero crossings over the middle half second
        int crossings = 0;
        var x = s.Samples;
        // Half a second at 441 Hz holds 220.5 cycles, each with one upward crossing. The middle
        // half is used to stay clear of the attack and the end of the note.
        for (int i = x.Length / 4 + 1; i < x.Length * 3 / 4; i++) if (x[i - 1] < 0 && x[i] >= 0) crossings++;
        Assert.InRange(crossings, 219, 222);
    }

    [Fact]
    public void NormalizeReachesThePeakAndClippingIsBounded()
    {
        // A volume of 5 drives the square wave far above full scale, so this also shows
        // normalising downwards.
        var s = new Synth(0.1f).Note(0, 0.1f, 300, -1, Waveform.Square, 5f).Normalize(0.8f);
        Assert.Equal(0.8f, s.Samples.Max(MathF.Abs), 0.001f);
        var loud = Wav.Decode(Wav.Encode(new[] { 3f, -3f, 0.5f }, 8000)).samples;
        // Values beyond 1 are clamped to plus or minus 32767, the same size on both sides, and 0.5
        // * 32767 = 16383.5 is rounded to 16384.
        Assert.Equal(new short[] { 32767, -32767, 16384 }, loud);
    }
}
