/*
 * Covers the general command line: defaults, both ways to write a value, paths, help and the
 * errors for bad input. Valid lines go through the Parse helper, which fails the test with the
 * parser's own message, while the error cases call the parser directly and search its error text.
 * The environment is passed in as a function, so the data folder can be predicted.
 */
using Zovanteer.App.CommandLine;

namespace Zovanteer.App.Tests.CommandLine;

public class CommandLineParserTests
{
    /// <summary>
    /// With HOME as the only variable set, the data folder must come from the fallback below the
    /// home folder.
    /// </summary>
    private static readonly Func<string, string?> NoXdg = name => name == "HOME" ? "/home/player" : null;

    /// <summary>
    /// For lines that must be accepted; a refusal shows its reason as the assertion message.
    /// </summary>
    private static AppOptions Parse(params string[] args)
    {
        var result = CommandLineParser.Parse(args, NoXdg);
        Assert.True(result.Succeeded, result.Error);
        return result.Options!;
    }

    [Fact]
    public void Defaults_open_a_portrait_window_and_run_until_closed()
    {
        var o = Parse();
        Assert.Equal((540, 1170), (o.Width, o.Height));
        Assert.False(o.FullScreen);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal("/home/player/.local/share/zovanteer", o.DataDirectory);
        Assert.Equal(AppOptions.DefaultShowcaseMeshes, o.ShowcaseMeshes);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // "-42" has to be taken as the value of --seed although it starts with a dash; only a
        // following option such as --frames counts as a missing value.
        var o = Parse("--seed", "-42", "--frames=90", "--width", "720", "--height=1280", "--fullscreen",
            "--data-dir", "/tmp/zov-data", "--screenshot", "/tmp/shots/a.png", "--screenshot-after-click=/tmp/b.png",
            "--showcase-meshes", "0", "--uncapped", "--no-msaa", "--mute", "--fixed-step");
        Assert.Equal(-42, o.Seed);
        Assert.Equal(90, o.Frames);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.FullScreen);
        Assert.Equal("/tmp/zov-data", o.DataDirectory);
        Assert.Equal("/tmp/shots/a.png", o.ScreenshotPath);
        Assert.Equal("/tmp/b.png", o.ScreenshotAfterClickPath);
        Assert.Equal(0, o.ShowcaseMeshes);
        Assert.True(o.Uncapped && o.Antialiasing == false && o.Mute && o.FixedStep);
        // Parsed on its own because --overdraw is refused together with --screenshot, which the
        // line above uses.
        Assert.True(Parse("--frames", "60", "--overdraw").Overdraw);
    }

    [Fact]
    public void Relative_paths_become_absolute()
    {
        // --frames is there only because --screenshot is refused without it.
        var o = Parse("--frames", "1", "--screenshot", "out/shot.png", "--data-dir", "data");
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("data"), o.DataDirectory);
    }

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME()
    {
        // Every other name, HOME included, gets "/home/p", so the result shows that XDG_DATA_HOME
        // takes precedence.
        var result = CommandLineParser.Parse(Array.Empty<string>(), name => name == "XDG_DATA_HOME" ? "/xdg/data" : "/home/p");
        Assert.Equal("/xdg/data/zovanteer", result.Options!.DataDirectory);
    }

    [Fact]
    public void Help_wins_over_missing_companions()
    {
        // Without --help this line would be refused, as --screenshot lacks its --frames.
        Assert.True(Parse("--screenshot", "a.png", "--help").Help);
        Assert.Contains("--screenshot PATH", CommandLineParser.Usage);
    }

    [Fact]
    public void The_developer_keys_are_off_unless_asked_for()
    {
        Assert.False(Parse().Dev);
        Assert.True(Parse("--dev", "--frames", "5").Dev);
        Assert.Contains("--dev", CommandLineParser.Usage);
        Assert.Contains("--dev takes no value", CommandLineParser.Parse(new[] { "--dev=1" }, NoXdg).Error);
    }

    /// <summary>
    /// Each line is split at single spaces, so no argument here can contain one. "--data-dir="
    /// stays one argument with an empty value, and "--seed --frames 3" must report the missing seed
    /// instead of taking "--frames" as its value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option \"--bogus\"")]
    [InlineData("stray", "Unexpected argument \"stray\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number from 1")]
    [InlineData("--frames -3", "--frames needs a whole number from 1")]
    [InlineData("--frames ten", "--frames needs a whole number from 1")]
    [InlineData("--width 0", "--width needs a whole number from 1 to 16384")]
    [InlineData("--height 99999", "--height needs a whole number from 1 to 16384")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed --frames 3", "--seed needs a value")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames N")]
    [InlineData("--frames 3 --screenshot shot.jpg", "--screenshot needs a file path ending in .png")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value")]
    [InlineData("--showcase-meshes -1", "--showcase-meshes needs a whole number from 0")]
    [InlineData("--data-dir=", "--data-dir needs a folder path")]
    [InlineData("--overdraw", "--overdraw goes with --frames N")]
    [InlineData("--frames 3 --screenshot shot.png --overdraw", "--overdraw goes with --frames N")]
    [InlineData("--headless --autoplay --fixed-step", "--fixed-step is for the window")]
    public void Bad_arguments_are_refused_with_a_clear_reason(string line, string expected)
    {
        var result = CommandLineParser.Parse(line.Split(' '), NoXdg);
        Assert.False(result.Succeeded);
        Assert.Contains(expected, result.Error);
    }
}
