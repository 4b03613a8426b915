using Brindlemoor.Art;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Art;

/// <summary>Each chapter of the world map has its own look, so a player sees where one chapter ends and the next begins.</summary>
public class ChapterLookTests
{
    private static (double r, double g, double b) Mean(Sprite s)
    {
        var px = s.Texture.Pixels;
        double r = 0, g = 0, b = 0, n = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            double a = px[i + 3] / 255.0;
            r += px[i] * a; g += px[i + 1] * a; b += px[i + 2] * a; n += a;
        }
        return (r / n, g / n, b / n);
    }

    private static double Distance((double r, double g, double b) x, (double r, double g, double b) y) =>
        Math.Sqrt((x.r - y.r) * (x.r - y.r) + (x.g - y.g) * (x.g - y.g) + (x.b - y.b) * (x.b - y.b));

    [Fact]
    public void ThirtyThreeChaptersEachWithTheirOwnColoursAndScenery()
    {
        Log.ConsoleEnabled = false;
        var sprites = ChapterArt.Sprites().ToDictionary(s => s.Name);
        var looks = Enumerable.Range(1, 33).Select(ChapterArt.ThemeFor).ToList();
        Assert.Equal(33, looks.Select(t => t.Name).Distinct().Count());
        Assert.True(looks.Select(t => t.Flora).Distinct().Count() >= 12, "most chapters grow their own scenery");
        Assert.True(looks.Select(t => (t.Flora, t.Ridge, t.Snow, t.Water, t.Night)).Distinct().Count() >= 28, "few chapters share their kind of scenery");
        for (int ch = 1; ch < 33; ch++)
        {
            var a = looks[ch - 1];
            var b = looks[ch];
            // the sky, or failing that the ground the road runs on, tells neighbouring chapters apart at a glance
            double sky = Distance(Mean(sprites[a.Name + "_Far"]), Mean(sprites[b.Name + "_Far"]));
            double ground = Distance(Mean(sprites[a.Name + "_Front_0"]), Mean(sprites[b.Name + "_Front_0"]));
            Assert.True(Math.Max(sky, ground) > 30, $"chapters {ch} and {ch + 1} look alike (sky {sky:F0}, ground {ground:F0})");
        }
        Assert.Equal(ChapterArt.ThemeOf(1), ChapterArt.ThemeOf(34));   // past the last look they come round again
    }

    [Fact]
    public void EveryChapterHasAWorldMapTemplate()
    {
        Log.ConsoleEnabled = false;
        GameLoop.Reset();
        try
        {
            LobbyScene.RegisterAssets();
            for (int ch = 1; ch <= 33; ch++) Assert.True(Assets.HasTemplate($"Prefabs/{LobbyManager.ChapterCategory}/Chapter_{ch:D4}"), $"chapter {ch}");
        }
        finally { GameLoop.Reset(); }
    }
}
