using Zovanteer.Tracker.Administration;

namespace Zovanteer.Tracker.Tests;

/// <summary>`zovanteer-tracker game add|list|set` on a data folder, as a person runs them.</summary>
public sealed class CommandLineTests
{
    private static async Task<(int Code, string Output, string Error)> Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await TrackerCommandLine.RunAsync(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Games_are_added_set_and_listed_and_a_running_tracker_serves_them()
    {
        var dir = TrackerHarness.NewDirectory();
        try
        {
            var added = await Run("game", "add", "Second", "--data-dir", dir);
            Assert.Equal(0, added.Code);
            var secret = added.Output.Split(": ").Last().Trim();
            Assert.Equal(64, secret.Length);

            var overrides = Path.Combine(dir, "group2.json");
            await File.WriteAllTextAsync(overrides, """{"Coins":5}""");
            var set = await Run("game", "set", "1", "--data-dir", dir, "--remote-settings", """{"Coins":1}""", "--min-client-version", "1.2",
                "--ab-test", "9", "--ab-group", "1:0", "--ab-group", "2:1:@" + overrides);
            Assert.Equal((0, ""), (set.Code, set.Error));

            var list = await Run("game", "list", "--data-dir", dir);
            Assert.Contains("1\tSecond\tmin client version: 1.2", list.Output);
            Assert.Contains("""A/B test 9: group 1 weight 0 {}, group 2 weight 1 {"Coins":5}""", list.Output);
            Assert.DoesNotContain(secret, list.Output);

            await using var t = await TrackerHarness.StartAsync(dir, secret: secret);
            var reply = (await t.PostAsync("initialize", ("deviceId", "cli-dev"))).Json;
            Assert.Equal("""{"Coins":5}""", reply.GetProperty("settings").GetString());
            Assert.Equal(2, reply.GetProperty("abTestGroup").GetInt32());
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }

    [Theory]
    [InlineData(2, "Unknown command", "game", "remove", "1")]
    [InlineData(2, "Unknown or misplaced option --colour", "game", "list", "--colour", "red")]
    [InlineData(2, "needs a setting", "game", "set", "1")]
    [InlineData(1, "must be a JSON object", "game", "set", "1", "--game-settings", "[1,2]")]
    [InlineData(1, "There is no game 5", "game", "set", "5", "--min-client-version", "1.1")]
    [InlineData(1, "positive decimal number", "game", "set", "1", "--min-client-version", "one")]
    public async Task Bad_commands_say_what_is_wrong_and_change_nothing(int expectedCode, string expected, params string[] args)
    {
        var dir = TrackerHarness.NewDirectory();
        try
        {
            await Run("game", "add", "G", "--data-dir", dir);
            var result = await Run([.. args, "--data-dir", dir]);
            Assert.Equal(expectedCode, result.Code);
            Assert.Contains(expected, result.Error);
            var list = await Run("game", "list", "--data-dir", dir);
            Assert.Contains("game settings:   {}", list.Output);
            Assert.Contains("min client version: -", list.Output);
        }
        finally
        {
            TrackerHarness.TryDelete(dir);
        }
    }

    [Fact]
    public async Task Help_lists_the_commands()
    {
        var help = await Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("game add NAME", help.Output);
        Assert.Contains("--database CONN", help.Output);
    }
}
