/*
 * Checks how the parser reads the autoplay options and which combinations it refuses. The tests
 * call the parser directly with argument arrays and a fake environment, so no game starts. A
 * refusal is judged by a part of its error text.
 */
using Zovanteer.App.CommandLine;

namespace Zovanteer.App.Tests.CommandLine;

public class AutoplayOptionsTests
{
    /// <summary>
    /// Answers only HOME, so the results do not depend on the environment of the machine running
    /// the tests.
    /// </summary>
    private static readonly Func<string, string?> NoXdg = name => name == "HOME" ? "/home/player" : null;

    [Fact]
    public void Autoplay_headless_and_levels_are_read_in_both_spellings()
    {
        var spaced = CommandLineParser.Parse(new[] { "--headless", "--autoplay", "--levels", "12", "--seed", "3" }, NoXdg);
        // The order of the two flags is swapped as well, so --headless may come before or after
        // the --autoplay it needs.
        var joined = CommandLineParser.Parse(new[] { "--autoplay", "--headless", "--levels=12", "--seed=3" }, NoXdg);
        foreach (var result in new[] { spaced, joined })
        {
            Assert.True(result.Succeeded, result.Error);
            Assert.True(result.Options!.Autoplay);
            Assert.True(result.Options.Headless);
            Assert.Equal(12, result.Options.Levels);
        }
    }

    [Fact]
    public void Autoplay_alone_plays_in_the_window_and_headless_defaults_to_one_level()
    {
        var window = CommandLineParser.Parse(new[] { "--autoplay", "--frames", "600", "--uncapped" }, NoXdg).Options!;
        Assert.True(window.Autoplay);
        Assert.False(window.Headless);
        Assert.Equal(600, window.Frames);
        // Levels is 1 here though --levels was not given.
        Assert.Equal(1, CommandLineParser.Parse(new[] { "--headless", "--autoplay" }, NoXdg).Options!.Levels);
    }

    /// <summary>
    /// The first string is the expected reason and the rest become the arguments. A number that is
    /// too low (0) and a word ("many") get the same message, while --levels as the last argument
    /// has no value and gets another.
    /// </summary>
    [Theory]
    [InlineData("--headless needs --autoplay", "--headless")]
    [InlineData("--levels needs --headless", "--autoplay", "--levels", "2")]
    [InlineData("--levels needs a whole number from 1", "--headless", "--autoplay", "--levels", "0")]
    [InlineData("--levels needs a whole number from 1", "--headless", "--autoplay", "--levels", "many")]
    [InlineData("--levels needs a value", "--headless", "--autoplay", "--levels")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    [InlineData("--headless draws nothing", "--headless", "--autoplay", "--showcase")]
    [InlineData("--frames is for the window", "--headless", "--autoplay", "--frames", "10")]
    public void Contradictory_or_broken_autoplay_options_are_refused_with_the_reason(string reason, params string[] args)
    {
        var result = CommandLineParser.Parse(args, NoXdg);
        Assert.False(result.Succeeded);
        Assert.Contains(reason, result.Error);
    }

    [Fact]
    public void Usage_names_the_autoplay_options()
    {
        Assert.Contains("--autoplay", CommandLineParser.Usage);
        Assert.Contains("--headless", CommandLineParser.Usage);
        Assert.Contains("--levels N", CommandLineParser.Usage);
    }
}
