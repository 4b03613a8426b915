using System.Numerics;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Imaging;
using static Brindlemoor.Art.ArtKit;

namespace Brindlemoor.Art;

/// <summary>
/// Registers every painted sprite sheet with <see cref="Assets"/> (see <see cref="ArtPaths"/> for the
/// names). Pixels are painted lazily, the first time a sprite is drawn or read.
/// </summary>
public static class GameArt
{
    /// <summary>Pixels per world unit of the board sprites (one cell = <see cref="ArtPaths.CellWorldSize"/>).</summary>
    public const float BoardPixelsPerUnit = ArtPaths.CellPixels / ArtPaths.CellWorldSize;

    private const int Cell = ArtPaths.CellPixels;

    /// <summary>Every sheet path this catalogue registers, in a stable order.</summary>
    public static readonly string[] SheetPaths =
    {
        ArtPaths.CommonIcons, ArtPaths.BlockIcons, ArtPaths.AnimalIcons, ArtPaths.EventAnimalIcons,
        ArtPaths.Blocks, ArtPaths.Bombs, ArtPaths.Cells, ArtPaths.Walls, ArtPaths.ConveyorBelt, ArtPaths.Covers,
        ArtPaths.Tiles, ArtPaths.IceObjects, ArtPaths.Pieces, ArtPaths.Hammers, ArtPaths.Effects,
        ArtPaths.Panels, ArtPaths.Buttons, ArtPaths.UiIcons, ArtPaths.Backdrops, ArtPaths.WorldMap, ArtPaths.Logo,
    };

    public static void Register()
    {
        RegisterBoard();
        RegisterBackdrops();
        Assets.RegisterSprite(ArtPaths.Logo, Lazy(ArtPaths.Logo, "Logo", 900, 420, LogoArt.PaintLogo));
    }

    public static void RegisterBoard()
    {
        Assets.RegisterSpriteSheet(ArtPaths.Blocks, Enumerable.Range(0, 6).Select(i =>
            Lazy(ArtPaths.Blocks, Palette.BlockColorNames[i], Cell, Cell, c => BlockArt.PaintBlock(c, i), BoardPixelsPerUnit)));

        Assets.RegisterSpriteSheet(ArtPaths.Bombs, new[]
        {
            Lazy(ArtPaths.Bombs, "RocketHorizontal", Cell, Cell, c => BlockArt.PaintRocket(c, false, false), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "RocketVertical", Cell, Cell, c => BlockArt.PaintRocket(c, true, false), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "RocketHorizontalEnhanced", Cell, Cell, c => BlockArt.PaintRocket(c, false, true), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "RocketVerticalEnhanced", Cell, Cell, c => BlockArt.PaintRocket(c, true, true), BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "Popcorn", Cell, Cell, BlockArt.PaintPopcorn, BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "IceCream", Cell, Cell, BlockArt.PaintIceCream, BoardPixelsPerUnit),
            Lazy(ArtPaths.Bombs, "MirrorBall", Cell, Cell, BlockArt.PaintMirrorBall, BoardPixelsPerUnit),
        });
    }

    public static void RegisterBackdrops()
    {
        Assets.RegisterSpriteSheet(ArtPaths.Backdrops, new[]
        {
            Lazy(ArtPaths.Backdrops, "Sky", 360, 640, c => BackdropArt.PaintSky(c, false)),
            Lazy(ArtPaths.Backdrops, "SkyHard", 360, 640, c => BackdropArt.PaintSky(c, true)),
            Lazy(ArtPaths.Backdrops, "Lobby", 360, 640, BackdropArt.PaintLobby),
            Lazy(ArtPaths.Backdrops, "WorldMap", 540, 1920, BackdropArt.PaintWorldMap),
        });
    }
}
