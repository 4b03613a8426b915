/*
 * Paints the map scenery of the chapters and a few lobby pictures, and offers them as sprites that
 * are painted on demand. ThemeFor turns a chapter number into a row of Themes: numbers below 1
 * count as 1, and chapter 34 starts the 33 rows again. Sprites gives each theme a far, a middle
 * and two front layers, whose painters read the theme's colours and switches and leave most plants
 * to ChapterFlora. Scattered details come from small generators seeded by the theme's name or its
 * length, so a theme looks the same each time it is painted.
 */
using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>
/// Scenery of the world-map chapters, one look per chapter so that a player sees where one chapter ends
/// and the next begins: a far sky with its skyline, a band of middle hills and a front ground (tiled
/// sideways) on which the stage road runs, each with the chapter's own colours and the things that grow
/// or stand there. Also the lobby's small pieces: the gift box, the speech bubble and the shadow under figures.
/// </summary>
public static class ChapterArt
{
    /// <summary>
    /// Name is more than a label. It begins the sprite names, so it must be unique, and it seeds
    /// the scenery, so renaming a theme also moves its stars, plants and specks. Water means a sea
    /// strip with palms and pools with other plants; Night with Snow gives an aurora, Night alone a
    /// crescent moon. A null Bush falls back to Deco. Specks needs at least one colour, because the
    /// ground painter takes an index modulo its length.
    /// </summary>
    public sealed record Theme(string Name, Color SkyTop, Color SkyLow, Tone Far, Tone Mid, Tone Ground, Color Road, Tone Deco,
        Flora Flora, Ridge Ridge, bool Snow = false, bool Water = false, bool Night = false, Tone? Bush = null)
    {
        /// <summary>The colours of the small specks on the ground: flowers, shells, pebbles or sparkles.</summary>
        public Color[] Specks { get; init; } = { Palette.Yellow.Light, Color.White, Palette.Pink.Light, Palette.Grass.Light };
    }

    /// <summary>
    /// The looks of chapters 1 to 33, in chapter order, each fitting its chapter: the meadow hollow, the shore, the
    /// frost, the bramble thicket, the mill among autumn trees and falls, the village in blossom, the glimmering
    /// deep under a dark vault, the windy heights of red rock, the fairground, the harbour of lanterns by night,
    /// the mossy fen, the copper forge under its smoking mountain, the star-watch spires under the aurora, the
    /// heather crown; then the reed flats at dawn, the golden honey hills, the cinder canyon at dusk, the sunken
    /// water gardens, the brass clockwork tower, the snowberry pass, the tidepool cove, the bellflower meadow, the
    /// amber wood, the grey puffin rocks by the sea, the misty lilac lagoon, the dark pines of the ironbark ridge,
    /// the abbey by candlelight, the glacier gate, the sunflower steppe, the driftwood isles at sunset, the fjord
    /// under the aurora, the thunderhead peak and the heart of the moor.
    /// </summary>
    public static readonly Theme[] Themes =
    {
        new("Hollow", Hex("#5EC8FF"), Hex("#D9F4FF"), Tone.Of("#8FA8E0", 0.3f, 0.3f), Tone.Of("#7CCB6A", 0.35f, 0.4f), Tone.Of("#5BC25A", 0.35f, 0.35f), Hex("#F7E2B0"), Tone.Of("#38B24A"), Flora.Tree, Ridge.Peaks),
        new("Shore", Hex("#3FB4F5"), Hex("#FFE9C9"), Tone.Of("#7FB4D8", 0.3f, 0.3f), Tone.Of("#3FA7C9", 0.35f, 0.4f), Tone.Of("#F2D08A", 0.35f, 0.3f), Hex("#FFF4D6"), Tone.Of("#2FA36B"), Flora.Palm, Ridge.Peaks, Water: true, Bush: Tone.Of("#B9A58A"))
            { Specks = new[] { Hex("#FFD9E4"), Color.White, Hex("#FFE9A8") } },
        new("Frost", Hex("#6E8BE6"), Hex("#E6F1FF"), Tone.Of("#B5C6EE", 0.4f, 0.3f), Tone.Of("#9CC3E6", 0.45f, 0.35f), Tone.Of("#EAF4FF", 0.4f, 0.2f), Hex("#C9DDF2"), Tone.Of("#4E8E9A"), Flora.Pine, Ridge.Peaks, Snow: true, Bush: Tone.Of("#DDE8F5"))
            { Specks = new[] { Color.White } },
        new("Thicket", Hex("#3FC9A8"), Hex("#E0FFE8"), Tone.Of("#4F9F7F", 0.3f, 0.35f), Tone.Of("#2F9A55", 0.35f, 0.45f), Tone.Of("#3DA84A", 0.35f, 0.45f), Hex("#E9D9A0"), Tone.Of("#1F8A3F"), Flora.Jungle, Ridge.Peaks, Bush: Tone.Of("#2F8F3F"))
            { Specks = new[] { Hex("#FF5A7A"), Hex("#FFD24A"), Hex("#FF9A3A") } },
        new("Millbrook", Hex("#FFB45E"), Hex("#FFF0C8"), Tone.Of("#C98B7A", 0.3f, 0.3f), Tone.Of("#D98A3A", 0.35f, 0.4f), Tone.Of("#C9A24A", 0.35f, 0.35f), Hex("#FFE6B8"), Tone.Of("#F07A22"), Flora.Autumn, Ridge.Peaks, Water: true, Bush: Tone.Of("#D9562B"))
            { Specks = new[] { Hex("#FF9A3A"), Hex("#E0462A"), Hex("#FFD24A") } },
        new("Village", Hex("#7FD3FF"), Hex("#FFE3F0"), Tone.Of("#B9A8E6", 0.35f, 0.3f), Tone.Of("#9BD67A", 0.35f, 0.4f), Tone.Of("#8EDB6E", 0.35f, 0.35f), Hex("#FFF0E0"), Tone.Of("#FF8FC0"), Flora.Blossom, Ridge.Rolling, Bush: Tone.Of("#FFB3D4"))
            { Specks = new[] { Hex("#FFC9DF"), Color.White, Hex("#FF8FC0") } },
        new("Glimmerdeep", Hex("#2A1F5A"), Hex("#4F7AA0"), Tone.Of("#4A4A8A", 0.3f, 0.4f), Tone.Of("#35606A", 0.3f, 0.45f), Tone.Of("#3F6F5F", 0.3f, 0.45f), Hex("#C8D8E0"), Tone.Of("#3FC8E8", 0.45f, 0.4f), Flora.Mushroom, Ridge.Rolling, Night: true, Bush: Tone.Of("#2F5F5A"))
            { Specks = new[] { Hex("#7FF0FF"), Hex("#C8A8FF") } },
        new("Windcrest", Hex("#FF8F5A"), Hex("#FFE0C0"), Tone.Of("#D9735A", 0.3f, 0.3f), Tone.Of("#C8603F", 0.35f, 0.4f), Tone.Of("#E39A64", 0.3f, 0.35f), Hex("#FFE2C4"), Tone.Of("#B8523A"), Flora.Rock, Ridge.Mesas, Bush: Tone.Of("#8FA35A"))
            { Specks = new[] { Hex("#F7C9A0"), Hex("#B8523A") } },
        new("Fairground", Hex("#FF9EC8"), Hex("#FFF4D0"), Tone.Of("#C8A0E0", 0.35f, 0.3f), Tone.Of("#7FCF6A", 0.35f, 0.4f), Tone.Of("#84D46A", 0.35f, 0.35f), Hex("#FFF2D8"), Tone.Of("#FF4F7A"), Flora.Tent, Ridge.Rolling, Bush: Tone.Of("#FFC83A"))
            { Specks = new[] { Hex("#FF4F7A"), Hex("#FFD24A"), Hex("#4FA8FF"), Color.White } },
        new("Lanternport", Hex("#1F2A6B"), Hex("#5A4F9E"), Tone.Of("#3A3F80", 0.3f, 0.4f), Tone.Of("#2F5A6F", 0.3f, 0.45f), Tone.Of("#3F7A5F", 0.3f, 0.45f), Hex("#C9C0E0"), Tone.Of("#2F6A5A"), Flora.Firefly, Ridge.Peaks, Night: true, Bush: Tone.Of("#2F5F4F"))
            { Specks = new[] { Hex("#FFF59A"), Hex("#B8E0FF") } },
        new("Mossmere", Hex("#5FB8B0"), Hex("#E4F5E6"), Tone.Of("#8BB6A8", 0.3f, 0.3f), Tone.Of("#5A9E78", 0.35f, 0.4f), Tone.Of("#6FAF6A", 0.3f, 0.4f), Hex("#E6E0B8"), Tone.Of("#3F8F5A"), Flora.Reed, Ridge.Rolling, Water: true, Bush: Tone.Of("#4F8F5A"))
            { Specks = new[] { Hex("#FFFFFF"), Hex("#FFE37A"), Hex("#B8F0C8") } },
        new("Copperforge", Hex("#5A2A4A"), Hex("#FF9A5A"), Tone.Of("#6A3A4A", 0.3f, 0.4f), Tone.Of("#5A4040", 0.3f, 0.45f), Tone.Of("#6F5A50", 0.3f, 0.45f), Hex("#E0C0A0"), Tone.Of("#4A3A3A"), Flora.Basalt, Ridge.Volcano, Bush: Tone.Of("#5A4A40"))
            { Specks = new[] { Hex("#FF7A1A"), Hex("#FFC24A") } },
        new("Starwatch", Hex("#14305A"), Hex("#6FA8D8"), Tone.Of("#8FB8E8", 0.4f, 0.35f), Tone.Of("#A8D0F0", 0.45f, 0.35f), Tone.Of("#DDF0FF", 0.4f, 0.2f), Hex("#B8D8F0"), Tone.Of("#7FD8F0", 0.45f, 0.4f), Flora.Crystal, Ridge.Spires, Snow: true, Night: true, Bush: Tone.Of("#C8E4F8"))
            { Specks = new[] { Color.White, Hex("#BFF4FF") } },
        new("Heatherhome", Hex("#A98BE8"), Hex("#FFE6F2"), Tone.Of("#9A8AD0", 0.35f, 0.3f), Tone.Of("#8FBF6A", 0.35f, 0.4f), Tone.Of("#9CC870", 0.35f, 0.35f), Hex("#F5EAD8"), Tone.Of("#9A5AE0"), Flora.Lavender, Ridge.Rolling, Bush: Tone.Of("#B07AE8"))
            { Specks = new[] { Hex("#C9A4FF"), Color.White, Hex("#9A5AE0") } },
        new("Reedbank", Hex("#FF9F7A"), Hex("#FFE8C8"), Tone.Of("#A8A0C0", 0.3f, 0.3f), Tone.Of("#6FA88A", 0.35f, 0.4f), Tone.Of("#8FB86A", 0.35f, 0.35f), Hex("#EADFB8"), Tone.Of("#4F8F5A"), Flora.Reed, Ridge.Peaks, Water: true, Bush: Tone.Of("#7FA85A"))
            { Specks = new[] { Color.White, Hex("#FFE37A"), Hex("#FFB8A0") } },
        new("Honeybee", Hex("#FFD45E"), Hex("#FFF6D0"), Tone.Of("#E0B070", 0.3f, 0.3f), Tone.Of("#C8B040", 0.35f, 0.4f), Tone.Of("#D8C050", 0.35f, 0.35f), Hex("#FFF0C0"), Tone.Of("#E8A020"), Flora.Tree, Ridge.Rolling, Bush: Tone.Of("#B8A030"))
            { Specks = new[] { Hex("#FFB000"), Color.White, Hex("#FF8A3A") } },
        new("Cinder", Hex("#6A3A7A"), Hex("#FF8A5A"), Tone.Of("#8A4A5A", 0.3f, 0.35f), Tone.Of("#A0503A", 0.35f, 0.4f), Tone.Of("#B8704A", 0.3f, 0.35f), Hex("#F0C8A0"), Tone.Of("#7A3A2A"), Flora.Rock, Ridge.Volcano, Bush: Tone.Of("#A0603A"))
            { Specks = new[] { Hex("#FF7A1A"), Hex("#FFC24A"), Hex("#7A3A2A") } },
        new("Sunken", Hex("#4FD0D8"), Hex("#E0FFF8"), Tone.Of("#6FB8B0", 0.3f, 0.3f), Tone.Of("#3FA88A", 0.35f, 0.4f), Tone.Of("#5FC08A", 0.35f, 0.4f), Hex("#E8F0D0"), Tone.Of("#2F9F7A"), Flora.Jungle, Ridge.Rolling, Water: true, Bush: Tone.Of("#3F9F6A"))
            { Specks = new[] { Hex("#FF8FC0"), Color.White, Hex("#FFE37A") } },
        new("Clockwork", Hex("#3A4A7A"), Hex("#D8B890"), Tone.Of("#6A6A8A", 0.3f, 0.35f), Tone.Of("#8A7A5A", 0.35f, 0.4f), Tone.Of("#A08A60", 0.3f, 0.35f), Hex("#E0D0B0"), Tone.Of("#B08A3A"), Flora.Basalt, Ridge.Spires, Bush: Tone.Of("#8A7A50"))
            { Specks = new[] { Hex("#FFD24A"), Hex("#C89A4A") } },
        new("Snowberry", Hex("#8FB8FF"), Hex("#F4F8FF"), Tone.Of("#C8D0F0", 0.4f, 0.3f), Tone.Of("#B8D8E8", 0.45f, 0.35f), Tone.Of("#F0F6FF", 0.4f, 0.2f), Hex("#D0E0F0"), Tone.Of("#3F7A5A"), Flora.Pine, Ridge.Rolling, Snow: true, Bush: Tone.Of("#D8E8F0"))
            { Specks = new[] { Hex("#E03A4A"), Color.White } },
        new("Tidepool", Hex("#2FA8E8"), Hex("#C8F4FF"), Tone.Of("#6FA8C8", 0.3f, 0.3f), Tone.Of("#2F98B8", 0.35f, 0.4f), Tone.Of("#E8D8A8", 0.35f, 0.3f), Hex("#FFF8E0"), Tone.Of("#3FA86A"), Flora.Palm, Ridge.Rolling, Water: true, Bush: Tone.Of("#C8A880"))
            { Specks = new[] { Hex("#FF9A8A"), Color.White, Hex("#FFB84A") } },
        new("Bellflower", Hex("#7FC0FF"), Hex("#F0E8FF"), Tone.Of("#A0A8E0", 0.35f, 0.3f), Tone.Of("#7AC86A", 0.35f, 0.4f), Tone.Of("#6FC060", 0.35f, 0.35f), Hex("#F8F0E0"), Tone.Of("#6A6AE0"), Flora.Lavender, Ridge.Peaks, Bush: Tone.Of("#8A8AF0"))
            { Specks = new[] { Hex("#7A8AFF"), Color.White, Hex("#B08AFF") } },
        new("Amberwood", Hex("#F0A040"), Hex("#FFE8B0"), Tone.Of("#B07A50", 0.3f, 0.3f), Tone.Of("#C0702A", 0.35f, 0.4f), Tone.Of("#A8783A", 0.35f, 0.35f), Hex("#F0D8A0"), Tone.Of("#E07A1A"), Flora.Autumn, Ridge.Peaks, Bush: Tone.Of("#C0501A"))
            { Specks = new[] { Hex("#FF9A3A"), Hex("#E0462A"), Hex("#FFD24A") } },
        new("Puffin", Hex("#7A9AB8"), Hex("#E0ECF4"), Tone.Of("#8A9AAA", 0.3f, 0.3f), Tone.Of("#5A7A8A", 0.35f, 0.4f), Tone.Of("#8A9A8A", 0.3f, 0.35f), Hex("#E0E0D8"), Tone.Of("#5A6A6A"), Flora.Rock, Ridge.Peaks, Water: true, Bush: Tone.Of("#7A9A6A"))
            { Specks = new[] { Color.White, Hex("#FF8A2A") } },
        new("Lagoon", Hex("#B8A8E0"), Hex("#F0F0FF"), Tone.Of("#A8A8C8", 0.3f, 0.3f), Tone.Of("#7AA8A0", 0.35f, 0.4f), Tone.Of("#8AB8A0", 0.3f, 0.35f), Hex("#E8E8F0"), Tone.Of("#5A9A8A"), Flora.Reed, Ridge.Mesas, Water: true, Bush: Tone.Of("#7A9A9A"))
            { Specks = new[] { Hex("#FFB8D8"), Color.White } },
        new("Ironbark", Hex("#4A8AC0"), Hex("#D8E8E0"), Tone.Of("#5A6A7A", 0.3f, 0.35f), Tone.Of("#3A6A4A", 0.35f, 0.45f), Tone.Of("#4A7A4A", 0.35f, 0.45f), Hex("#D8C8A8"), Tone.Of("#2A5A3A"), Flora.Pine, Ridge.Mesas, Bush: Tone.Of("#3A5A3A"))
            { Specks = new[] { Hex("#C8602A"), Hex("#E0C080") } },
        new("Abbey", Hex("#1A1A40"), Hex("#6A4A7A"), Tone.Of("#3A3A5A", 0.3f, 0.4f), Tone.Of("#4A3A5A", 0.3f, 0.45f), Tone.Of("#4A5A4A", 0.3f, 0.45f), Hex("#C8B8A8"), Tone.Of("#FFC860", 0.45f, 0.4f), Flora.Firefly, Ridge.Spires, Night: true, Bush: Tone.Of("#3A4A3A"))
            { Specks = new[] { Hex("#FFE08A"), Hex("#FFB84A") } },
        new("Glacier", Hex("#5AB8F0"), Hex("#F0FBFF"), Tone.Of("#C8E8F8", 0.4f, 0.35f), Tone.Of("#A8D8F0", 0.45f, 0.35f), Tone.Of("#E8F6FF", 0.4f, 0.2f), Hex("#C8E0F0"), Tone.Of("#7FD8F0", 0.45f, 0.4f), Flora.Crystal, Ridge.Spires, Snow: true, Bush: Tone.Of("#D0EAF8"))
            { Specks = new[] { Color.White, Hex("#BFF4FF") } },
        new("Sunflower", Hex("#FFC83A"), Hex("#FFF8D8"), Tone.Of("#C8B880", 0.3f, 0.3f), Tone.Of("#B8C050", 0.35f, 0.4f), Tone.Of("#C8B848", 0.35f, 0.35f), Hex("#F8E8B0"), Tone.Of("#FFC000"), Flora.Lavender, Ridge.Mesas, Bush: Tone.Of("#A0A040"))
            { Specks = new[] { Hex("#FFC000"), Hex("#8A5A2A"), Color.White } },
        new("Driftwood", Hex("#FF7A8A"), Hex("#FFD8A0"), Tone.Of("#C08A9A", 0.3f, 0.3f), Tone.Of("#3F98B0", 0.35f, 0.4f), Tone.Of("#F0D090", 0.35f, 0.3f), Hex("#FFF0D0"), Tone.Of("#2F9A5A"), Flora.Palm, Ridge.Mesas, Water: true, Bush: Tone.Of("#B89070"))
            { Specks = new[] { Hex("#FFD9E4"), Color.White, Hex("#C8A070") } },
        new("Fjord", Hex("#0F2050"), Hex("#3F6A9A"), Tone.Of("#4A6A9A", 0.3f, 0.4f), Tone.Of("#3A5A7A", 0.3f, 0.45f), Tone.Of("#C8D8E8", 0.4f, 0.2f), Hex("#A8C0D8"), Tone.Of("#2F5A5A"), Flora.Pine, Ridge.Peaks, Snow: true, Night: true, Bush: Tone.Of("#B0C8D8"))
            { Specks = new[] { Color.White, Hex("#7CFFC4") } },
        new("Thunderhead", Hex("#3A3A5A"), Hex("#9A8AB0"), Tone.Of("#5A5A7A", 0.3f, 0.4f), Tone.Of("#6A5A6A", 0.3f, 0.45f), Tone.Of("#7A7060", 0.3f, 0.4f), Hex("#D0C8C0"), Tone.Of("#FFE04A", 0.45f, 0.4f), Flora.Basalt, Ridge.Peaks, Bush: Tone.Of("#5A5A4A"))
            { Specks = new[] { Hex("#FFE04A"), Hex("#B8B0D0") } },
        new("Heartmoor", Hex("#6FC8FF"), Hex("#FFF0D8"), Tone.Of("#9AB8D8", 0.3f, 0.3f), Tone.Of("#6AB85A", 0.35f, 0.4f), Tone.Of("#7AC860", 0.35f, 0.35f), Hex("#F8E8C8"), Tone.Of("#C84A8A"), Flora.Blossom, Ridge.Peaks, Bush: Tone.Of("#C86AB0"))
            { Specks = new[] { Hex("#E07AC0"), Color.White, Hex("#FFE37A") } },
    };

    /// <summary>
    /// A chapter layer is found by this sheet and a name made of the theme's name and a suffix, for
    /// example Hollow_Far, Hollow_Mid or Hollow_Front_1.
    /// </summary>
    public const string Sheet = "WorldMap/Chapters";
    public const string PiecesSheet = "Lobby/Pieces";

    /// <summary>The look of a chapter (chapter numbers past the last look reuse them in turn).</summary>
    public static Theme ThemeFor(int chapter) => Themes[(Math.Max(1, chapter) - 1) % Themes.Length];

    /// <summary>Sprite names of a chapter's layers start with this.</summary>
    public static string ThemeOf(int chapter) => ThemeFor(chapter).Name;

    /// <summary>
    /// Yields four sprites per theme, one at a time as the caller asks for them. Painting is left
    /// to the lambda that goes with each sprite, so walking through the list is not meant to draw
    /// anything.
    /// </summary>
    public static IEnumerable<Sprite> Sprites()
    {
        foreach (var t in Themes)
        {
            yield return Lazy(Sheet, t.Name + "_Far", 512, 640, c => PaintFar(c, t));
            yield return Lazy(Sheet, t.Name + "_Mid", 1024, 320, c => PaintMid(c, t));
            for (int v = 0; v < 2; v++)
            {
                // The lambda runs later, and a for loop has one variable for all its rounds.
                // Without this copy both front sprites would see v after the loop, when it is 2.
                // The foreach variable is new in each round and needs no copy.
                int variant = v;
                yield return Lazy(Sheet, $"{t.Name}_Front_{variant}", 768, 896, c => PaintFront(c, t, variant));
            }
        }
    }

    /// <summary>
    /// Lists the lobby pieces with their canvas sizes. The short inline painters use fixed pixel
    /// positions that belong to those sizes: the shadow is centred on 64, 24 because its canvas is
    /// 128 by 48. Resizing such a piece means changing its numbers too.
    /// </summary>
    public static IEnumerable<Sprite> Pieces() => new[]
    {
        Lazy(PiecesSheet, "GiftClosed", 256, 256, c => PaintGift(c, false)),
        Lazy(PiecesSheet, "GiftOpen", 256, 256, c => PaintGift(c, true)),
        Lazy(PiecesSheet, "Bubble", 192, 96, PaintBubble, 100f, new Vector4(40, 30, 40, 40)),
        Lazy(PiecesSheet, "Shadow", 128, 48, c => c.Fill(Shape.Ellipse(64, 24, 58, 18), Paint.Radial(V(64, 24), 60, Color.Black.WithAlpha(0.3f), Color.Black.WithAlpha(0)))),
        Lazy(PiecesSheet, "Glow", 256, 256, c => c.Fill(Shape.Circle(128, 128, 126), Paint.Radial(V(128, 128), 126, Hex("#FFF6B0").WithAlpha(0.9f), Hex("#FFD24A").WithAlpha(0)))),
        Lazy(PiecesSheet, "Ribbon", 512, 128, PaintRibbon, 100f, new Vector4(90, 20, 90, 20)),
        Lazy(PiecesSheet, "CloudStrip", 1024, 200, PaintCloudStrip),
    };

    /// <summary>
    /// Gives a value from -1 to 1 that swings through the given number of full waves between 0 and
    /// w. With a whole number of periods the value at x = 0 equals the one at x = w, so an outline
    /// built from it meets itself when the picture is repeated sideways.
    /// </summary>
    private static float Wave(float x, float w, float periods, float phase) => MathF.Sin(x / w * MathF.PI * 2f * periods + phase);

    /// <summary>
    /// Turns a name into a number with the FNV-1a hash. The built-in string hash of .NET can differ
    /// from one run to the next, which would reshuffle the scenery at each start.
    /// </summary>
    private static uint StableSeed(string name)
    {
        uint h = 2166136261u;
        // Mixes in one character at a time and relies on the uint product wrapping round on
        // overflow. Order matters, so names with the same letters in another order normally give
        // other seeds.
        foreach (char ch in name) h = (h ^ ch) * 16777619u;
        return h;
    }

    /// <summary>
    /// Returns a generator of numbers from 0 up to 0.9999. Each returned function captures its own
    /// state, so two generators do not disturb each other, and one seed gives one fixed sequence.
    /// </summary>
    private static Func<float> Random(uint seed)
    {
        // Spreads nearby seeds apart before use. The state must not become 0, since the shift and
        // xor steps would then return 0 for ever.
        uint s = seed * 2654435761u + 7u;
        return () => { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; };
    }

    /// <summary>
    /// Covers the whole canvas with sky, adds what hangs in it, and paints the skyline last so that
    /// it hides whatever reaches below it.
    /// </summary>
    public static void PaintFar(PixelCanvas c, Theme t)
    {
        float w = c.Width, h = c.Height;
        // The sky reaches its low colour at three quarters of the height and stays flat from
        // there, behind the ridge.
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Linear(V(0, 0), V(0, h), (0f, t.SkyTop), (0.75f, t.SkyLow), (1f, t.SkyLow)));
        // This one generator serves both the stars and the ridge. The night sky takes 248 numbers
        // from it, 60 stars with four each and 4 sparkles with two each, so changing the star
        // count also reshapes the spires of a night theme.
        var R = Random(StableSeed(t.Name));
        if (t.Night)
        {
            for (int i = 0; i < 60; i++)
            {
                // Stars stay in the upper 0.55 of the height, mostly above the skyline.
                float x = R() * w, y = R() * h * 0.55f, r = 1f + R() * 2.2f;
                c.Fill(Shape.Circle(x, y, r), Color.White.WithAlpha(0.5f + 0.5f * R()));
            }
            // Each sparkle gets its own quarter of the width and moves at most 0.1 within it, so
            // the four spread out and do not bunch up.
            for (int i = 0; i < 4; i++) Sparkle(c, w * (0.1f + 0.25f * i + 0.1f * R()), h * (0.08f + 0.25f * R()), w * 0.018f);
            if (t.Snow)
            {
                // an aurora: soft green and violet ribbons over the ice
                for (int k = 0; k < 3; k++)
                {
                    var pts = new List<Vector2>();
                    // Samples the wave at 25 points. The ribbons are centred at 0.16, 0.21 and
                    // 0.26 of the height and swing 0.05 either way, and the phase step of 1.3
                    // keeps them from running parallel.
                    for (int i = 0; i <= 24; i++) pts.Add(V(w * i / 24f, h * (0.16f + 0.05f * k + 0.05f * Wave(w * i / 24f, w, 1.5f, k * 1.3f))));
                    var ribbon = Shape.Polyline(h * 0.05f, pts.ToArray());
                    // The middle ribbon is violet and the outer two green. Low opacity lets the
                    // stars shine through and the ribbons mix where they cross.
                    c.Fill(ribbon, (k == 1 ? Hex("#C88BFF") : Hex("#7CFFC4")).WithAlpha(0.28f));
                }
            }
            else
            {
                c.Fill(Shape.Circle(w * 0.76f, h * 0.15f, w * 0.16f), Paint.Radial(V(w * 0.76f, h * 0.15f), w * 0.16f, Hex("#FFF8D0").WithAlpha(0.45f), Hex("#FFF8D0").WithAlpha(0)));
                // Cuts a slightly smaller disc, set to the upper right, out of the moon to leave a
                // crescent. The halo was painted before it and so lies behind.
                c.Fill(Shape.Circle(w * 0.76f, h * 0.15f, w * 0.07f).Subtract(Shape.Circle(w * 0.8f, h * 0.13f, w * 0.06f)), Hex("#FFF3B0"));
            }
        }
        else
        {
            c.Fill(Shape.Circle(w * 0.78f, h * 0.16f, w * 0.09f), Paint.Radial(V(w * 0.78f, h * 0.16f), w * 0.2f, Hex("#FFF8D0"), Hex("#FFF8D0").WithAlpha(0)));
            // The solid disc covers the middle of the soft glow, which gives the sun a clear edge.
            c.Fill(Shape.Circle(w * 0.78f, h * 0.16f, w * 0.06f), Hex("#FFF3B0"));
            BackdropArt.PaintCloud(c, w * 0.2f, h * 0.2f, w * 0.32f, 0.85f);
            BackdropArt.PaintCloud(c, w * 0.6f, h * 0.33f, w * 0.22f, 0.7f);
        }
        PaintRidge(c, t, R);
    }

    /// <summary>
    /// Builds the far skyline as one polygon for most shapes, going from the lower left corner
    /// along the crest to the lower right. It takes the sky's generator and draws from it for mesas
    /// and spires alone; the other shapes are the same for every theme.
    /// </summary>
    private static void PaintRidge(PixelCanvas c, Theme t, Func<float> R)
    {
        float w = c.Width, h = c.Height;
        var body = Paint.Linear(V(0, h * 0.45f), V(0, h), t.Far.Light, t.Far.Base);
        // The outline starts 2 pixels outside the canvas, and the cases end it 2 pixels outside
        // too, so the polygon's sides and bottom edge cannot show as a line at the border.
        var pts = new List<Vector2> { V(-2, h + 2) };
        switch (t.Ridge)
        {
            case Ridge.Rolling:
                for (int i = 0; i <= 48; i++)
                {
                    float x = w * i / 48f;
                    // The two waves add up to at most 0.08, so the hills stay between 0.50 and
                    // 0.66 of the height. Both have whole periods, so the left and right ends are
                    // equally high.
                    pts.Add(V(x, h * (0.58f - 0.05f * Wave(x, w, 2, 0.9f) - 0.03f * Wave(x, w, 5, 2.1f))));
                }
                pts.Add(V(w + 2, h + 2));
                c.Fill(Shape.Polygon(pts.ToArray()), body);
                break;
            case Ridge.Mesas:
                pts.Add(V(-2, h * 0.62f));
                for (int i = 0; i < 4; i++)
                {
                    // Each mesa owns a quarter of the width, and its flat top lies at a random
                    // height from 0.42 to 0.50.
                    float x0 = w * (0.02f + 0.25f * i), top = h * (0.42f + 0.08f * R());
                    // Foot, left shoulder, right shoulder, foot: the points must run from left to
                    // right or the outline crosses itself. A mesa is 0.2 wide in a step of 0.25,
                    // which leaves a strip of low ground before the next.
                    pts.Add(V(x0, h * 0.62f)); pts.Add(V(x0 + w * 0.03f, top)); pts.Add(V(x0 + w * 0.17f, top)); pts.Add(V(x0 + w * 0.2f, h * 0.6f));
                }
                pts.Add(V(w + 2, h * 0.62f)); pts.Add(V(w + 2, h + 2));
                c.Fill(Shape.Polygon(pts.ToArray()), body);
                // Lines of rock at 0.50 to 0.60 of the height, clipped to the finished silhouette
                // so that they do not run across the sky between the mesas.
                for (int i = 0; i < 5; i++) c.Fill(Shape.Rect(0, h * (0.5f + 0.025f * i), w, 3).Intersect(Shape.Polygon(pts.ToArray())), t.Far.Dark.WithAlpha(0.3f));
                break;
            case Ridge.Volcano:
            {
                // The volcano has its own fixed outline and leaves the shared point list unused.
                // Its crater is the level stretch from 0.42 to 0.56 of the width, and the glow,
                // lava and smoke below are placed to fit it.
                var cone = Shape.Polygon(V(-2, h + 2), V(-2, h * 0.66f), V(w * 0.22f, h * 0.6f), V(w * 0.42f, h * 0.36f), V(w * 0.56f, h * 0.36f), V(w * 0.8f, h * 0.58f), V(w + 2, h * 0.64f), V(w + 2, h + 2));
                c.Fill(cone, body);
                c.Glow(Shape.Ellipse(w * 0.49f, h * 0.36f, w * 0.07f, h * 0.012f), w * 0.08f, Hex("#FF7A1A").WithAlpha(0.9f));
                c.Fill(Shape.Polyline(6, V(w * 0.47f, h * 0.37f), V(w * 0.45f, h * 0.45f), V(w * 0.48f, h * 0.52f), V(w * 0.44f, h * 0.6f)), Hex("#FF9A2A"));
                // Four puffs climb to the right from the crater. Each is larger and fainter than
                // the one before, with opacity going 0.45, 0.37, 0.29, 0.21, so the smoke thins
                // out as it rises.
                for (int i = 0; i < 4; i++)
                    c.Fill(Shape.Circle(w * (0.5f + 0.05f * i), h * (0.3f - 0.06f * i), w * (0.05f + 0.02f * i)), Hex("#8A6A7A").WithAlpha(0.45f - 0.08f * i));
                break;
            }
            case Ridge.Spires:
                for (int i = 0; i <= 10; i++)
                {
                    float x = w * i / 10f;
                    // A low point comes 0.04 of the width before each tip, and the next low point
                    // 0.06 after it, so a spire rises steeply and falls more gently.
                    pts.Add(V(x - w * 0.04f, h * 0.62f));
                    // Tips lie at a random height between 0.36 and 0.50, one draw for each of the
                    // 11 spires.
                    pts.Add(V(x, h * (0.36f + 0.14f * R())));
                }
                pts.Add(V(w + 2, h * 0.62f)); pts.Add(V(w + 2, h + 2));
                c.Fill(Shape.Polygon(pts.ToArray()), body);
                break;
            // Takes Ridge.Peaks and any value without a case of its own, so a new ridge kind would
            // show as peaks until it gets one.
            default:
                // Even points are full peaks and odd ones the saddles between them, at 0.35 of the
                // rise. The sine varies the heights without drawing from the generator: point 0
                // lies at 0.50 and point 2 at about 0.51.
                for (int i = 0; i <= 8; i++) pts.Add(V(w * i / 8f, h * (0.62f - 0.12f * ((i % 2 == 0) ? 1f : 0.35f) - 0.04f * MathF.Sin(i * 1.7f))));
                pts.Add(V(w + 2, h + 2));
                c.Fill(Shape.Polygon(pts.ToArray()), body);
                for (int i = 0; i <= 8; i += 2)
                {
                    // Repeats the crest formula for even points, where the rise counts in full, to
                    // set a cap on each peak. A change to the crest above must be made here as
                    // well, or the caps leave their peaks.
                    float x = w * i / 8f, y = h * (0.62f - 0.12f - 0.04f * MathF.Sin(i * 1.7f));
                    // Caps belong to the peaks shape and do not ask for the Snow switch. At night
                    // they turn bluish so that they do not glare against the dark sky.
                    c.Fill(Shape.Polygon(V(x, y), V(x - w * 0.05f, y + h * 0.05f), V(x + w * 0.05f, y + h * 0.05f)), (t.Night ? Hex("#C9D4F0") : Color.White).WithAlpha(0.85f));
                }
                break;
        }
    }

    /// <summary>
    /// Paints the hills and what grows on them and leaves the canvas above untouched, so that the
    /// far layer can show behind.
    /// </summary>
    public static void PaintMid(PixelCanvas c, Theme t)
    {
        float w = c.Width, h = c.Height;
        var pts = new List<Vector2> { V(-2, h + 2) };
        for (int i = 0; i <= 64; i++)
        {
            float x = w * i / 64f;
            // The crest stays between 0.14 and 0.56 of the height. Three and seven whole waves
            // make the left and right ends meet when the layer repeats.
            pts.Add(V(x, h * (0.35f + 0.15f * Wave(x, w, 3, 0.7f) + 0.06f * Wave(x, w, 7, 2f))));
        }
        pts.Add(V(w + 2, h + 2));
        var hills = Shape.Polygon(pts.ToArray());
        c.Fill(hills, Paint.Linear(V(0, h * 0.2f), V(0, h), t.Mid.Light, t.Mid.Dark));
        // Seeded by the length of the name alone, so themes with equally long names share their
        // plant positions: Shore and Frost both start from 4888. The added 3 keeps the start from
        // being 0.
        uint s = (uint)t.Name.Length * 977u + 3u;
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; }
        for (int i = 0; i < 14; i++)
        {
            // Keeps the roots between 0.04 and 0.96 of the width, away from the sides where a
            // repeated picture is joined.
            float x = w * (0.04f + 0.92f * R());
            // Works out the hill's height at this x with the crest formula again and goes 0.12
            // lower, so the plant stands on the slope and does not float. Both formulas have to
            // change together.
            float y = h * (0.35f + 0.15f * Wave(x, w, 3, 0.7f) + 0.06f * Wave(x, w, 7, 2f)) + h * 0.12f;
            // In palm themes this layer stands for water, so the 14 places get pale streaks and no
            // plants. Pines are made a little taller than the rest.
            if (t.Flora == Flora.Palm) c.Fill(Shape.Ellipse(x, y + h * 0.25f, w * 0.04f, h * 0.02f), Color.White.WithAlpha(0.35f));
            else ChapterFlora.Paint(c, t.Flora, x, y, h * (t.Flora == Flora.Pine ? 0.28f : 0.25f), t.Deco, t.Snow);
        }
    }

    /// <summary>
    /// Paints the ground from back to front: soil, water, specks, plants along the far edge, bushes
    /// near the viewer. The variant changes the random details but not the outline, so either
    /// variant can stand beside the other.
    /// </summary>
    public static void PaintFront(PixelCanvas c, Theme t, int variant)
    {
        float w = c.Width, h = c.Height;
        float edge = h * 0.1f;
        var pts = new List<Vector2> { V(-2, h + 2) };
        for (int i = 0; i <= 64; i++)
        {
            float x = w * i / 64f;
            // The far edge swings at most 0.042 of the height about 0.1. Two and five whole waves
            // make the two ends level, so neighbouring pieces join without a step.
            pts.Add(V(x, edge + h * 0.03f * Wave(x, w, 2, 0) + h * 0.012f * Wave(x, w, 5, 1.3f)));
        }
        pts.Add(V(w + 2, h + 2));
        var ground = Shape.Polygon(pts.ToArray());
        // The same shape 6 pixels higher goes on first; the ground then covers all but a thin
        // light rim along its edge.
        c.Fill(ground.Translate(0, -6), t.Ground.Light);
        // Goes just halfway to the dark tone at the bottom, so specks and bushes still stand out
        // there.
        c.Fill(ground, Paint.Linear(V(0, edge), V(0, h), (0f, t.Ground.Base), (1f, Color.Lerp(t.Ground.Base, t.Ground.Dark, 0.5f))));
        if (t.Water && t.Flora == Flora.Palm)
        {
            // a strip of sea along the far edge of the sand
            var sea = Shape.Rect(-2, edge + h * 0.05f, w + 4, h * 0.07f);
            // The sea lies from 0.15 to 0.22 of the height. The ground's edge dips to 0.142 at its
            // lowest, so the strip has sand above it along its whole length.
            c.Fill(sea, Paint.Linear(V(0, edge), V(0, edge + h * 0.12f), Hex("#52C8F2"), Hex("#2E9ED8")));
            for (int i = 0; i < 8; i++) c.Fill(Shape.Ellipse(w * (i + 0.5f) / 8f, edge + h * 0.08f, w * 0.03f, 3), Color.White.WithAlpha(0.6f));
        }
        // Gives each variant its own start: Shore uses 166 for variant 0 and 8085 for variant 1.
        // As in the middle layer, the name counts by its length, so equally long names share a
        // layout.
        uint s = (uint)(variant * 7919 + t.Name.Length * 31 + 11);
        float R() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s % 10000) / 10000f; }
        // Water themes without palms get pools here. They use six draws before the specks, so
        // switching Water on also moves everything scattered after them.
        if (t.Water && t.Flora != Flora.Palm)
            // still pools between the reeds
            for (int i = 0; i < 3; i++)
            {
                // Pools are centred near 0.2, 0.5 and 0.8 of the width and shift by up to 0.04, so
                // with a radius of 0.09 they cannot touch each other.
                float x = w * (0.2f + 0.3f * i + 0.08f * (R() - 0.5f)), y = edge + h * (0.3f + 0.4f * R());
                c.Fill(Shape.Ellipse(x, y, w * 0.09f, h * 0.03f), Paint.Linear(V(0, y - h * 0.03f), V(0, y + h * 0.03f), Hex("#7FD0D8"), Hex("#4FA8B8")));
                c.Fill(Shape.Ellipse(x - w * 0.03f, y - h * 0.008f, w * 0.025f, h * 0.005f), Color.White.WithAlpha(0.5f));
            }
        // ground speckles: flowers, shells, pebbles or sparkles
        for (int i = 0; i < 120; i++)
        {
            // Specks are spread from 0.20 to 0.98 of the height, which starts them below most of
            // the sea strip or the far edge.
            float x = R() * w, y = edge + h * 0.1f + R() * (h - edge - h * 0.12f);
            // Walks through the theme's colours in turn, so they appear about equally often. An
            // empty list would divide by zero here.
            c.Fill(Shape.Circle(x, y, 3 + R() * 4), t.Specks[i % t.Specks.Length].WithAlpha(0.8f));
        }
        for (int i = 0; i < 10; i++)
        {
            float x = R() * w, y = edge + h * 0.15f + R() * (h - edge - h * 0.2f);
            // Large, very faint dark patches break up the flat ground; at 0.06 opacity even
            // overlapping ones stay soft.
            c.Fill(Shape.Ellipse(x, y, 20 + R() * 20, 8 + R() * 6), Color.Black.WithAlpha(0.06f));
        }
        // the chapter's scenery along the far edge
        for (int i = 0; i < 5; i++)
        {
            // Plants stand at 0.12, 0.31, 0.50, 0.69 and 0.88 of the width, each shifted by at
            // most 0.025, so they stay evenly spread and in from the sides.
            float x = w * (0.12f + 0.19f * i + 0.05f * (R() - 0.5f));
            // Roots lie from 0.14 to 0.17 of the height, at or just below the wavy edge, so the
            // trunks rise above the ground's outline.
            float y = edge + h * 0.04f + R() * h * 0.03f;
            float size = t.Flora switch { Flora.Pine or Flora.Firefly => h * 0.16f, Flora.Palm => h * 0.155f, _ => h * 0.15f };
            ChapterFlora.Paint(c, t.Flora, x, y, size, t.Deco, t.Snow);
        }
        // a few bushes or rocks near the bottom
        for (int i = 0; i < 4; i++)
        {
            // Each bush keeps to its own part of the width, and y stays from 0.86 to 0.92, in
            // front of the plants and above the bottom border.
            float x = w * (0.1f + 0.25f * i + 0.1f * R()), y = h * (0.86f + 0.06f * R());
            var bush = Shape.Circle(x, y, w * 0.035f).SmoothUnion(Shape.Circle(x + w * 0.035f, y + 4, w * 0.028f), 6).SmoothUnion(Shape.Circle(x - w * 0.035f, y + 6, w * 0.025f), 6);
            // A theme without a bush colour uses the tone of its plants, as Hollow does.
            Glossy(c, bush, t.Bush ?? t.Deco, 2f, shadow: true, gloss: 0.25f);
        }
    }

    /// <summary>
    /// Places the tree by its foot: x is the middle, groundY the ground line, and everything grows
    /// upward by subtracting from it. The highest tip ends 1.07 times size above the ground.
    /// </summary>
    public static void PaintPine(PixelCanvas c, float x, float groundY, float size, Tone tone, bool snow)
    {
        c.Fill(Shape.Rect(x - size * 0.05f, groundY - size * 0.2f, size * 0.1f, size * 0.2f), Palette.Wood.Dark);
        for (int k = 0; k < 3; k++)
        {
            // Tiers go from the lowest and widest to the top one, with half widths of 0.32, 0.25
            // and 0.18 of size, so each new tier overlaps the point of the one below.
            float top = groundY - size * (0.45f + k * 0.22f), half = size * (0.32f - k * 0.07f);
            var tier = Shape.Polygon(V(x, top - size * 0.18f), V(x - half, top + size * 0.14f), V(x + half, top + size * 0.14f));
            c.Fill(tier, Paint.Linear(V(0, top - size * 0.2f), V(0, top + size * 0.15f), tone.Light, tone.Dark));
            // The cap uses the tier's own tip and nearly the same slope, so the snow follows its
            // sides. Without the switch the tree stays bare.
            if (snow) c.Fill(Shape.Polygon(V(x, top - size * 0.18f), V(x - half * 0.45f, top - size * 0.04f), V(x + half * 0.45f, top - size * 0.04f)), Color.White.WithAlpha(0.95f));
        }
    }

    public static void PaintPalm(PixelCanvas c, float x, float groundY, float size)
    {
        var trunk = Shape.Polyline(size * 0.07f, V(x, groundY), V(x + size * 0.08f, groundY - size * 0.5f), V(x + size * 0.02f, groundY - size * 0.9f));
        c.Fill(trunk, Palette.Wood.Base);
        // Must equal the last point of the trunk, or the fronds come loose from it.
        var top = V(x + size * 0.02f, groundY - size * 0.9f);
        for (int k = 0; k < 5; k++)
        {
            // Five fronds fan out at -18, -54, -90, -126 and -162 degrees, and negative angles
            // point upward here.
            float a = -MathF.PI * (0.1f + 0.2f * k);
            // Halving the sine and adding 0.25 makes the outer fronds droop. The middle one ends
            // above the crown at -0.25, the outermost just below it at about 0.1, before scaling.
            var tip = top + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.5f + 0.25f) * size * 0.45f;
            // The middle point is lifted by 0.06 of size so that the frond arches.
            c.Fill(Shape.Polyline(size * 0.07f, top, (top + tip) / 2 - new Vector2(0, size * 0.06f), tip), Hex("#2FA36B"));
        }
    }

    /// <summary>
    /// Measures both directions by the width, so the canvas has to be square. The open and closed
    /// gifts share the box, and the lid, bow and light differ.
    /// </summary>
    public static void PaintGift(PixelCanvas c, bool open)
    {
        float w = c.Width, cx = w / 2;
        if (open)
        {
            c.Fill(Shape.Circle(cx, w * 0.45f, w * 0.45f), Paint.Radial(V(cx, w * 0.45f), w * 0.45f, Hex("#FFF6B0").WithAlpha(0.8f), Hex("#FFD24A").WithAlpha(0)));
            // The loop number goes straight into sine and cosine as radians, which gives a
            // scattered look that is still the same each time.
            for (int i = 0; i < 6; i++) Sparkle(c, cx + MathF.Cos(i) * w * 0.33f, w * 0.4f + MathF.Sin(i * 1.3f) * w * 0.2f, w * 0.04f);
        }
        var box = Shape.RoundRect(w * 0.18f, w * 0.5f, w * 0.64f, w * 0.42f, w * 0.04f);
        Glossy(c, box, Palette.Red, 4f);
        c.Fill(Shape.Rect(cx - w * 0.06f, w * 0.5f, w * 0.12f, w * 0.42f), Palette.Gold.Base);
        // Closed, the lid spans 0.38 to 0.52 and overlaps the box, which starts at 0.5. Open, it
        // ends at 0.36, so a gap shows the light behind.
        float lidY = open ? w * 0.22f : w * 0.38f;
        var lid = Shape.RoundRect(w * 0.13f, lidY, w * 0.74f, w * 0.14f, w * 0.04f);
        Glossy(c, open ? lid.Translate(w * 0.08f, 0) : lid, Palette.Red, 4f, shadow: false);
        // The lid's ribbon needs the same sideways shift of 0.08 as the open lid, since it is a
        // separate shape.
        c.Fill(Shape.Rect(cx - w * 0.06f + (open ? w * 0.08f : 0), lidY, w * 0.12f, w * 0.14f), Palette.Gold.Base);
        if (!open)
        {
            Glossy(c, Shape.Ellipse(cx - w * 0.12f, lidY - w * 0.05f, w * 0.12f, w * 0.07f), Palette.Gold, 3f, shadow: false);
            Glossy(c, Shape.Ellipse(cx + w * 0.12f, lidY - w * 0.05f, w * 0.12f, w * 0.07f), Palette.Gold, 3f, shadow: false);
        }
    }

    /// <summary>A band of clouds that repeats sideways (nothing touches its left and right edges).</summary>
    public static void PaintCloudStrip(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        // No cloud is drawn a second time to wrap round, so one moved too near a side would be cut
        // at the join.
        BackdropArt.PaintCloud(c, w * 0.16f, h * 0.55f, w * 0.2f, 0.8f);
        BackdropArt.PaintCloud(c, w * 0.5f, h * 0.35f, w * 0.14f, 0.65f);
        BackdropArt.PaintCloud(c, w * 0.8f, h * 0.6f, w * 0.22f, 0.75f);
    }

    public static void PaintBubble(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        // The body ends 16 pixels above the bottom and the tail begins at 18, so they overlap by 2
        // and merge into one shape. The outline below then runs round both without a line between
        // them.
        var body = Shape.RoundRect(4, 4, w - 8, h - 20, 30).Union(Shape.Polygon(V(w * 0.45f, h - 18), V(w * 0.55f, h - 18), V(w * 0.5f, h - 2)));
        c.Fill(body.Inflate(3), Palette.Ink.WithAlpha(0.8f));
        c.Fill(body, Color.White);
    }

    public static void PaintRibbon(PixelCanvas c)
    {
        float w = c.Width, h = c.Height;
        // The points run round the band with a notch 40 pixels deep at each end, which makes the
        // swallow tails. The depth is fixed, so it does not grow with the canvas.
        var band = Shape.Polygon(V(0, h * 0.2f), V(w, h * 0.2f), V(w - 40, h * 0.55f), V(w, h * 0.9f), V(0, h * 0.9f), V(40, h * 0.55f));
        c.Fill(band.Translate(0, 4), Color.Black.WithAlpha(0.2f));
        c.Fill(band, Paint.Linear(V(0, h * 0.2f), V(0, h * 0.9f), Palette.Orange.Light, Palette.Orange.Dark));
        // Starts 50 pixels in, clear of the notches. The canvas must be wider than 100 pixels for
        // the highlight to have any length.
        c.Fill(Shape.Rect(50, h * 0.28f, w - 100, 4), Color.White.WithAlpha(0.4f));
    }
}
