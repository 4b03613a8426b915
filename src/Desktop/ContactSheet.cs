/*
 * Collects sprites from the registered art sheets, lays them out in a grid of 12 columns and
 * writes the result as one PNG. Each sprite is cut from its texture, shrunk if needed and centred
 * in its own 112-pixel cell, in the order the sheets list them.
 */
using Brindlemoor.Art;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;

namespace Brindlemoor.Desktop;

/// <summary>Paints every registered sprite onto one labelled-by-order PNG, for looking the art over.</summary>
internal static class ContactSheet
{
    public static int Write(string file)
    {
        // event animals repeat the animal portraits; of the animals show the first of each species
        // CONTACT_SHEETS=Board/Hammers,Icons/Common limits the sheet to some paths
        var only = Environment.GetEnvironmentVariable("CONTACT_SHEETS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Without the variable, only is null and lets all paths through; a value of nothing but
        // commas gives an empty list that matches none.
        var sprites = GameArt.SheetPaths.Append(ChapterArt.Sheet).Append(ChapterArt.PiecesSheet).Where(p => p != ArtPaths.EventAnimalIcons && (only == null || only.Contains(p)))
            .SelectMany(p => Assets.LoadAllSprites(p).Where(s => p != ArtPaths.AnimalIcons || s.Name.Contains("_1")))
            .ToList();
        const int cell = 112, cols = 12;
        // Rounds up: 25 sprites give (25 + 11) / 12 = 3 rows. With none, the canvas still gets one
        // row.
        int rows = (sprites.Count + cols - 1) / cols;
        var sheet = new PixelCanvas(cols * cell, Math.Max(1, rows) * cell);
        sheet.Clear(Color.FromHex("#3A3F5C"));
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            int cx = i % cols * cell, cy = i / cols * cell;
            sheet.Fill(Shape.RoundRect(cx + 2, cy + 2, cell - 4, cell - 4, 10), Color.FromHex(i % 2 == 0 ? "#505878" : "#4A5070"));
            var src = new PixelCanvas(s.Texture.Width, s.Texture.Height);
            s.Texture.Pixels.CopyTo(src.Pixels, 0);
            // Sprites are never enlarged: 208x104 gets scale 0.5 and becomes 104x52.
            float scale = MathF.Min(1f, (cell - 8f) / MathF.Max(s.Width, s.Height));
            int w = Math.Max(1, (int)(s.Width * scale)), h = Math.Max(1, (int)(s.Height * scale));
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Takes the nearest source pixel; Math.Min stops rounding from reading a
                    // neighbouring sprite.
                    int sx = s.X + Math.Min(s.Width - 1, (int)(x / scale)), sy = s.Y + Math.Min(s.Height - 1, (int)(y / scale));
                    sheet.Blend(cx + (cell - w) / 2 + x, cy + (cell - h) / 2 + y, src.GetPixel(sx, sy));
                }
        }
        File.WriteAllBytes(file, sheet.ToPng());
        Log.Info($"[Desktop] Contact sheet of {sprites.Count} sprites written to {file}");
        return 0;
    }
}
