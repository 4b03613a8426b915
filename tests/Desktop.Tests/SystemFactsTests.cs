using Brindlemoor.Engine;

namespace Brindlemoor.Desktop.Tests;

public class SystemFactsTests
{
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG: language, region
    [InlineData(null, null, "ko_KR.UTF-8", "Korean", "KR")]
    [InlineData(null, "de_AT.UTF-8", "ko_KR.UTF-8", "German", "AT")]     // messages before the general locale
    [InlineData("fr_FR@euro", "de_DE", "ko_KR.UTF-8", "French", "FR")]  // LC_ALL before everything
    [InlineData("", null, "sv_SE", "Swedish", "SE")]                    // an empty variable counts as unset
    [InlineData(null, null, "C.UTF-8", "English", "")]
    [InlineData(null, null, "POSIX", "English", "")]
    [InlineData(null, null, null, "English", "")]
    [InlineData(null, null, "en_IE.UTF-8", "English", "IE")]
    [InlineData(null, null, "he_IL", "Hebrew", "IL")]                    // codes the table spells the old way
    [InlineData(null, null, "nb_NO.UTF-8", "Norwegian", "NO")]
    [InlineData(null, null, "xx_YY", "English", "YY")]                   // a language outside the table
    [InlineData(null, null, "ko", "Korean", "")]
    public void The_locale_gives_the_language_and_region(string? all, string? messages, string? lang, string language, string region)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal((language, region), SystemFacts.FromLocale(n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData("eth0\t00000000\t0102A8C0\t0003\n", "up", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("eth0\t00000000\t0102A8C0\t0003\n", "down", NetworkReachability.NotReachable)]
    [InlineData("eth0\t0002A8C0\t00000000\t0001\n", "up", NetworkReachability.NotReachable)] // no default route
    [InlineData("", "up", NetworkReachability.NotReachable)]
    public void The_network_is_reachable_with_a_default_route_on_an_interface_that_is_up(string routes, string state, NetworkReachability expected)
    {
        var dir = Directory.CreateTempSubdirectory("facts");
        try
        {
            var route = Path.Combine(dir.FullName, "route");
            File.WriteAllText(route, "Iface\tDestination\tGateway\tFlags\n" + routes);
            Directory.CreateDirectory(Path.Combine(dir.FullName, "net", "eth0"));
            File.WriteAllText(Path.Combine(dir.FullName, "net", "eth0", "operstate"), state + "\n");
            Assert.Equal(expected, SystemFacts.Reachability(route, Path.Combine(dir.FullName, "net")));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("Korean", "Korean")]
    [InlineData("korean", "Korean")]
    [InlineData("ko", "Korean")]
    [InlineData("German", "German")]
    public void The_language_option_takes_a_name_or_a_code(string given, string language)
        => Assert.Equal(language, Options.Parse(["--language", given]).Language);

    [Fact]
    public void An_unknown_language_is_refused()
    {
        var o = Options.Parse(["--language", "Klingon"]);
        var err = new StringWriter();
        Assert.Equal(Options.UsageErrorExitCode, o.Invoke(new StringWriter(), err));
        Assert.Contains("--language needs", err.ToString());
    }
}

public class RawButtonWatchTests
{
    [Theory]
    // presses, releases since the last frame; the window's held, pressed, released: a click it lost
    [InlineData(1, 1, false, false, false, true)]  // a tap the window state never showed
    [InlineData(1, 1, false, true, false, false)]  // the window saw the press: it counts the click itself
    [InlineData(1, 1, false, false, true, false)]  // the window saw the release of a press it had
    [InlineData(1, 0, true, true, false, false)]   // a press still held
    [InlineData(0, 1, false, false, true, false)]  // the end of a press begun earlier
    [InlineData(2, 2, false, false, false, true)]  // two taps in one frame still make one click
    [InlineData(0, 0, false, false, false, false)]
    public void A_click_is_added_only_where_the_window_state_lost_it(int presses, int releases, bool down, bool pressed, bool released, bool lost)
        => Assert.Equal(lost, RawButtonWatch.IsLostClick(presses, releases, down, pressed, released));
}
