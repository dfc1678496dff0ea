/*
 * Checks that sound level files load and that broken or oversized ones are refused with a message
 * naming the file and the field. One class parses text with LevelFile.Parse, then starts whole
 * games to see the same errors reach ErrorScreen. The other builds levels over the limits with its
 * Level helper and passes them to Parse, or as real files to LevelFile.Load. Files written on the
 * way go into temporary folders that are deleted afterwards.
 */
using Zovanteer.Game;

namespace Zovanteer.Game.Tests.Flow;

public class LevelFileTests
{
    private const string Valid = """
        { "name": "Level_9", "sky": { "top": "#112233", "bottom": "#445566" },
          "start": [0, 0, 0], "finish": [0, 60.5, 0], "player": { "position": [-2, 0, 0] },
          "nodes": [ { "type": "LeftNode", "position": [-2, 0, 0] }, { "type": "Finish", "position": [0, 60.5, 0] } ] }
        """;

    [Fact]
    public void A_valid_file_reads_every_field()
    {
        var level = LevelFile.Parse(Valid, "Level_9.json");
        Assert.Equal("Level_9", level.Name);
        Assert.Equal(60.5f, level.Finish.Y);
        Assert.Equal(-2f, level.PlayerPosition.X);
        // The file gives six digits, so the parser has to add a full alpha: #112233 becomes
        // #112233FF.
        Assert.Equal("#112233FF", level.SkyTop.ToHex());
    }

    /// <summary>
    /// The expected text is the part of the message that names the broken field. An array of the
    /// wrong length is reported as a whole, while a wrong element carries its index: [0,"a",0]
    /// gives start[1]. The last case is cut off mid-object, so it fails as JSON before a field can
    /// be checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "sky": { "top": "#112233", "bottom": "#445566" }, "finish": [0, 1, 0], "player": { "position": [0, 0, 0] } }""", "\"start\" is missing")]
    [InlineData("""{ "sky": { "top": "blue", "bottom": "#445566" }, "start": [0,0,0], "finish": [0, 1, 0], "player": { "position": [0, 0, 0] } }""", "\"sky.top\" must be a colour")]
    [InlineData("""{ "sky": { "top": "#112233", "bottom": "#445566" }, "start": [0,0], "finish": [0, 1, 0], "player": { "position": [0, 0, 0] } }""", "\"start\" must be an array of three numbers")]
    [InlineData("""{ "sky": { "top": "#112233", "bottom": "#445566" }, "start": [0,"a",0], "finish": [0, 1, 0], "player": { "position": [0, 0, 0] } }""", "\"start[1]\" must be a number")]
    [InlineData("""{ "sky": { "top": "#112233", "bottom": "#445566" }, "start": [0,0,0], "finish": [0, 1, 0], "player": 3 }""", "\"player\" must be an object")]
    [InlineData("""{ "sky": { "top": "#112233" """, "is not valid JSON")]
    public void A_broken_file_names_the_file_and_the_field(string text, string expected)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text, "Level_7.json"));
        Assert.Contains("Level_7.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void An_empty_level_list_or_a_missing_template_shows_the_error_screen_instead_of_hanging()
    {
        using (var game = new GameFixture(levels: Array.Empty<string>()))
        {
            game.Host.RunFor(2f);
            var screen = game.Host.World.Find<ErrorScreen>();
            Assert.NotNull(screen);
            Assert.Contains("level list is empty", screen!.Message);
        }

        using (var game = new GameFixture(levels: new[] { "404" }))
        {
            game.Host.RunFor(2f);
            var screen = game.Host.World.Find<ErrorScreen>();
            Assert.NotNull(screen);
            Assert.Contains("Levels/Level_404", screen!.Message);
            Assert.Equal("Something went wrong", ErrorScreen.Title);
        }
    }

    [Fact]
    public void A_broken_shipped_file_reaches_the_error_screen_with_its_name()
    {
        var root = Directory.CreateTempSubdirectory("zov-content").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Resources", "Levels"));
            // Valid JSON with the wrong type for sky, so the error has to come from the field
            // check and not from the JSON reader.
            File.WriteAllText(Path.Combine(root, "Resources", "Levels", "Level_1.json"), """{ "sky": 5 }""");
            // Disposed when the try block ends, before the finally deletes the folder it reads
            // from.
            using var game = new GameFixture(levels: new[] { "1" }, contentRoot: root);
            game.Host.RunFor(2f);
            var screen = game.Host.World.Find<ErrorScreen>();
            Assert.NotNull(screen);
            Assert.Contains("Level_1.json", screen!.Message);
            Assert.Contains("\"sky\" must be an object", screen.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_level_file_loads()
    {
        var folder = Path.Combine(GameSetup.DefaultContentRoot, "Resources", "Levels");
        var files = Directory.GetFiles(folder, "Level_*.json");
        // Without this an empty folder would pass, as the loop below would have nothing to load.
        Assert.NotEmpty(files);
        foreach (var file in files) LevelFile.Load(file);
        // Goes from the list to the files only: a listed level without a file fails, while a file
        // outside the list is accepted.
        foreach (var name in SceneValues.InGame.LevelList)
            Assert.True(File.Exists(Path.Combine(folder, "Level_" + name + ".json")), $"Level_{name}.json is in the level list but not shipped");
    }
}

public class LevelFileCapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zov-level-caps").FullName;

    /// <summary>
    /// Writes one node more than asked, because a Finish node closes the array; that is also why
    /// each LeftNode can end in a comma. Ropes and obstacles have no such last entry, so they put
    /// the comma before each one but the first.
    /// </summary>
    private static string Level(int nodes, int ropes = 0, int obstacles = 0)
    {
        var b = new System.Text.StringBuilder();
        b.Append("""{ "sky": { "top": "#112233", "bottom": "#445566" }, "start": [0,0,0], "finish": [0, 60, 0], "player": { "position": [-2, 0, 0] }, "nodes": [""");
        for (int i = 0; i < nodes; i++) b.Append("""{ "type": "LeftNode", "position": [-2, 1, 0] },""");
        b.Append("""{ "type": "Finish", "position": [0, 60, 0] } ], "ropes": [""");
        for (int i = 0; i < ropes; i++) b.Append(i > 0 ? "," : "").Append("""{ "anchor": [0, 5, 0], "length": 2 }""");
        b.Append("""], "obstacles": [""");
        for (int i = 0; i < obstacles; i++) b.Append(i > 0 ? "," : "").Append("""{ "kind": "Saw", "position": [0, 5, 0] }""");
        return b.Append("] }").ToString();
    }

    /// <summary>
    /// With MaxNodes at 500, asking for 501 nodes plus the Finish gives the 502 in the message. The
    /// rope and obstacle cases hold just 4 nodes, so only the count under test is over its limit.
    /// </summary>
    public static TheoryData<string, string> TooMany => new()
    {
        { Level(LevelFile.MaxNodes + 1), "\"nodes\" holds 502 nodes; a level may have at most 500" },
        { Level(3, ropes: LevelHazards.MaxRopes + 1), "\"ropes\" holds 51 ropes" },
        { Level(3, obstacles: LevelHazards.MaxObstacles + 1), "\"obstacles\" holds 501 obstacles" },
    };

    [Theory]
    [MemberData(nameof(TooMany))]
    public void Counts_above_the_limits_are_refused_naming_the_file_and_the_field(string text, string expected)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Parse(text, "Level_7.json"));
        Assert.Contains("Level_7.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_file_above_the_size_limit_or_a_link_to_an_endless_device_is_refused_before_it_fills_the_memory()
    {
        string big = Path.Combine(_folder, "Level_8.json");
        // Trailing spaces leave the JSON valid, so only the size can be the reason for refusal:
        // the padding alone fills the limit and the level text goes over it.
        File.WriteAllText(big, Level(3) + new string(' ', (int)LevelFile.MaxFileBytes));
        var error = Assert.Throws<LevelFileException>(() => LevelFile.Load(big));
        Assert.Contains("Level_8.json", error.Message);
        Assert.Contains("larger than", error.Message);

        string endless = Path.Combine(_folder, "Level_9.json");
        // The device yields bytes without end, so Load has to give up at the limit instead of
        // reading to the end of the file.
        File.CreateSymbolicLink(endless, "/dev/zero");
        Assert.Contains("larger than", Assert.Throws<LevelFileException>(() => LevelFile.Load(endless)).Message);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
