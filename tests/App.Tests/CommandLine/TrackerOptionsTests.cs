/*
 * Covers the choice between the game's own tracker, an external one and none, and where the secret
 * for an external one comes from. The first two tests go through the parser; the last calls
 * TrackerConnection directly with a temporary file and fake environments.
 */
using Zovanteer.App.CommandLine;
using Zovanteer.App.Tracking;

namespace Zovanteer.App.Tests.CommandLine;

public class TrackerOptionsTests
{
    /// <summary>
    /// Leaves even HOME unset, so parsing must also succeed with an empty environment.
    /// </summary>
    private static string? NoEnvironment(string _) => null;

    [Fact]
    public void The_game_hosts_its_own_tracker_unless_an_external_one_or_offline_is_asked_for()
    {
        var byDefault = CommandLineParser.Parse(Array.Empty<string>(), NoEnvironment).Options!;
        Assert.Null(byDefault.TrackerUrl);
        Assert.False(byDefault.Offline);

        var external = CommandLineParser.Parse(new[] { "--tracker", "https://tracker.example:8443/tracker/", "--tracker-ca=ca.pem", "--game-id", "3", "--secret-file", "s.txt" }, NoEnvironment).Options!;
        // The slash at the end of the given address is dropped.
        Assert.Equal("https://tracker.example:8443/tracker", external.TrackerUrl);
        Assert.Equal(Path.GetFullPath("ca.pem"), external.TrackerCaPath);
        Assert.Equal(3, external.GameId);
        Assert.Equal(Path.GetFullPath("s.txt"), external.SecretFilePath);
        Assert.True(CommandLineParser.Parse(new[] { "--offline" }, NoEnvironment).Options!.Offline);
    }

    [Theory]
    [InlineData("--tracker http://127.0.0.1:80/tracker", "--tracker needs an https address whose path is /tracker")]
    [InlineData("--tracker https://127.0.0.1/api", "--tracker needs an https address whose path is /tracker")]
    [InlineData("--offline --tracker https://h/tracker", "--offline runs with no tracker")]
    [InlineData("--game-id 2", "go with --tracker")]
    [InlineData("--tracker https://h/tracker --game-id 0", "--game-id needs a whole number from 1")]
    [InlineData("--secret abc", "never given on the command line")]
    public void Bad_tracker_options_are_refused_with_a_clear_reason(string line, string expected)
    {
        var result = CommandLineParser.Parse(line.Split(' '), NoEnvironment);
        Assert.False(result.Succeeded);
        Assert.Contains(expected, result.Error);
        // Matters for the --secret row: the error must not repeat the value that was typed.
        Assert.DoesNotContain("abc", result.Error);
    }

    [Fact]
    public void The_secret_comes_from_the_file_before_the_environment_and_is_required_for_an_external_tracker()
    {
        // This call also creates the file, so it has to be deleted even when an assertion fails.
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "from-file\n");
            Assert.Equal("from-file", TrackerConnection.ReadSecret(file, _ => "from-env"));
            // The fake answers only to SecretVariable, so this also proves which name is looked
            // up; the spaces around the value are trimmed.
            Assert.Equal("from-env", TrackerConnection.ReadSecret(null, v => v == TrackerConnection.SecretVariable ? " from-env " : null));
            var missing = Assert.Throws<InvalidOperationException>(() => TrackerConnection.ReadSecret(null, NoEnvironment));
            Assert.Contains("ZOVANTEER_SECRET", missing.Message);
            File.WriteAllText(file, "  \n");
            // A file with only white space counts as no secret and gives the same exception type
            // as a missing one.
            Assert.Throws<InvalidOperationException>(() => TrackerConnection.ReadSecret(file, NoEnvironment));
            // Assert.Throws wants exactly this type, so a FileNotFoundException would fail here. A
            // named file that is absent is an error of its own, not a reason to look elsewhere.
            Assert.Throws<IOException>(() => TrackerConnection.ReadSecret(file + ".absent", NoEnvironment));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
