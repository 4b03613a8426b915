/*
 * Checks the command line from arguments to settings, messages and exit codes. Options.Parse does
 * not throw on bad input: it returns an object whose ExitsEarly says that the program should not
 * go on, and Invoke then writes the text to the given writers and returns the exit code. Help and
 * version take that same path, so only the exit code and the text tell them from a usage error.
 */
namespace Brindlemoor.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_reaches_its_setting()
    {
        var o = Options.Parse([
            "--data-dir", "/tmp/d", "--headless", "--frames", "0", "--screenshot", "s.png", "--contact-sheet", "c.png",
            "--screens", "sheet.png", "--check-png", "p.png", "--min-colors", "7", "--stage", "12", "--tutorial", "T", "--autoplay", "--train", "3",
            "--episodes", "4", "--policy", "expert", "--record", "r.jsonl", "--seed", "-5", "--tap", "10", "--tap", "20@0.25,1",
            "--lobby-map", "--debug", "--event", "2", "--server", "http://127.0.0.1:5080", "--window", "960x540"]);
        Assert.False(o.ExitsEarly);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(0, o.Frames);
        Assert.Equal(("s.png", "c.png", "p.png", 7), (o.Screenshot, o.ContactSheet, o.CheckPng, o.MinColors));
        Assert.Equal("sheet.png", o.Screens);
        Assert.Equal((12, "T", true), (o.Stage, o.Tutorial, o.AutoPlay));
        Assert.Equal((3, 4, "expert", "r.jsonl", -5), (o.Train, o.Episodes, o.Policy, o.Record, o.Seed));
        // A tap without a position lands in the middle, (0.5, 0.5). Positions are fractions, and 1
        // is still accepted where 2 is refused below.
        Assert.Equal([(10, 0.5f, 0.5f), (20, 0.25f, 1f)], o.Taps);
        // No argument above is named after EnterLobby, so it has to be switched on by one of the
        // other options; by default it is off.
        Assert.True(o.EnterLobby && o.LobbyMap && o.Debug);
        Assert.Equal(2, o.Event);
        Assert.Equal("http://127.0.0.1:5080", o.Server);
        Assert.Equal((960, 540), o.Window);
    }

    [Fact]
    public void Nothing_given_keeps_the_defaults()
    {
        var o = Options.Parse([]);
        Assert.False(o.ExitsEarly);
        // -1 frames and stage 0 mean "not given": both are refused on the command line, so they
        // can't be mistaken for a user's value, while 0 frames is a real one.
        Assert.Equal((-1, 200, 0, 10, "random", 1), (o.Frames, o.MinColors, o.Stage, o.Episodes, o.Policy, o.Seed));
        Assert.False(o.Headless || o.EnterLobby || o.LobbyMap || o.Debug || o.AutoPlay);
        Assert.Empty(o.Taps);
        Assert.Null(o.DataDir);
        Assert.Null(o.Window);
    }

    [Theory]
    [InlineData("--frames -1", "--frames needs a count")]
    [InlineData("--frames abc", "--frames needs a count")]
    [InlineData("--stage 0", "--stage needs a whole number above zero")]
    [InlineData("--min-colors x", "--min-colors needs")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--tap 5@2,1", "--tap needs FRAME")]
    [InlineData("--tap 5@0.1", "--tap needs FRAME")]
    [InlineData("--tap -3", "--tap needs FRAME")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--frams 3", "--frames")] // the typo's suggestion
    [InlineData("--window 960", "--window needs a size")]
    [InlineData("--window 0x540", "--window needs a size")]
    public void A_bad_command_line_is_refused_with_a_message_and_the_usage_exit_code(string line, string expected)
    {
        // Splitting at spaces makes the lone "--data-dir" an option with its value missing.
        var o = Options.Parse(line.Split(' '));
        Assert.True(o.ExitsEarly);
        var err = new StringWriter();
        var output = new StringWriter();
        Assert.Equal(Options.UsageErrorExitCode, o.Invoke(output, err));
        // Both writers are searched, so the test does not fix which of them gets the message.
        Assert.Contains(expected, err + "\n" + output);
    }

    [Theory]
    [InlineData("--help", "--lobby-map")]
    [InlineData("--help", "--event <N>")]
    [InlineData("--help", "--screens <FILE>")]
    [InlineData("-h", "--data-dir <DIR>")]
    [InlineData("--version", ".")] // the version of the program that runs (under the test, the test host's)
    public void Help_and_version_are_written_and_exit_zero(string arg, string expected)
    {
        var o = Options.Parse([arg]);
        Assert.True(o.ExitsEarly);
        var output = new StringWriter();
        // The error writer is thrown away, so the text has to arrive on the normal output.
        Assert.Equal(0, o.Invoke(output, new StringWriter()));
        Assert.Contains(expected, output.ToString());
    }
}
