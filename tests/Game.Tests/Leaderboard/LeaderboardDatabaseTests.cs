/*
 * Checks where competitor names and flags come from and how a flag is looked up and drawn.
 * DrawnCompetitors plays a whole climb in a seeded scene and records the rows, which lets the
 * first test compare two runs and match the names and flags against the database. The remaining
 * tests use CountryFlagDesigns directly: through its container for look-ups by code, as a
 * dictionary for coverage, and with a CountryFlagPicture for drawing.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Sdk;

namespace Zovanteer.Game.Tests.Leaderboard;

/// <summary>Competitor names and flags: drawn from the database with the seeded random source; flag look-ups and drawing.</summary>
public sealed class LeaderboardDatabaseTests
{
    [Fact]
    public void Names_and_flags_come_from_the_database_and_repeat_with_the_seed()
    {
        // Each call builds its own scene, so equal lists mean that the seed alone decides the
        // draw, including its order.
        var first = DrawnCompetitors(seed: 7);
        var second = DrawnCompetitors(seed: 7);
        Assert.Equal(first, second);

        var flags = CountryFlagDesigns.CreateDictionary();
        var flagNames = new HashSet<string>();
        foreach (var flag in flags.Values) flagNames.Add(flag.Name);
        int players = 0;
        foreach (var (name, flag) in first)
        {
            if (name == LeaderboardDatabase.PlayerName)
            {
                // The player's row is recorded once, from the first window. A second entry would
                // mean that it had been sent to the top like a competitor's row.
                players++;
                Assert.Equal(CountryFlagDesigns.RestOfWorld.Name, flag);
                continue;
            }
            Assert.Contains(name, LeaderboardDatabase.CompetitorNames);
            Assert.Contains(flag, flagNames);
        }
        Assert.Equal(1, players);
        // Wrapping rows took new competitors: more were drawn than the four rows hold at a time.
        Assert.True(new HashSet<(string, string)>(first).Count > 4);
    }

    /// <summary>
    /// Null and empty codes give the unknown flag and log an error, whereas a code that is merely
    /// not listed, such as "zz", gives the same flag silently. "FR" finds the lower-case key "fr".
    /// </summary>
    [Theory]
    [InlineData(null, "Unknown", true)]
    [InlineData("", "Unknown", true)]
    [InlineData("zz", "Unknown", false)]
    [InlineData("FR", "France", false)]
    [InlineData("row", "Rest of the world", false)]
    public void A_flag_is_found_by_code_in_any_case_and_missing_codes_are_reported(string? code, string flag, bool reported)
    {
        using var host = new HeadlessHost();
        var log = new LogCapture(host.World);
        var container = CountryFlagDesigns.CreateContainer();
        Assert.Equal(flag, container.GetFlag(code).Name);
        Assert.Equal(reported ? 1 : 0, log.Count(CountryFlagsContainer.MissingCodeError));
    }

    [Fact]
    public void The_shipped_flags_cover_twenty_countries_and_the_rest_of_the_world()
    {
        var flags = CountryFlagDesigns.CreateDictionary();
        int countries = 0;
        foreach (var code in flags.Keys)
        {
            // Keys must be in lower case, the form in which the dictionary is indexed elsewhere in
            // these tests.
            Assert.Equal(code.ToLowerInvariant(), code);
            if (code != CountryFlagDesigns.RestOfWorldCode) countries++;
        }
        Assert.True(countries >= 20, $"only {countries} country flags");
        // The same instance is required here, not just an equal flag.
        Assert.Same(CountryFlagDesigns.RestOfWorld, flags[CountryFlagDesigns.RestOfWorldCode]);
    }

    [Fact]
    public void A_flag_picture_reuses_its_parts_and_hides_those_a_simpler_flag_does_not_need()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "Canvas");
        var picture = UiFactory.CreatePicture(host.World, "Flag", canvas.Transform, Engine.Maths.Color.White, new Vector2(36f, 24f));
        var flag = picture.GameObject.Add<CountryFlagPicture>();
        var flags = CountryFlagDesigns.CreateDictionary();

        flag.Show(flags["us"]);
        // Taken after the first flag, so that the second one can be shown to add no part pictures
        // and discard none.
        int made = flag.PartPictures.Count;
        flag.Show(flags["jp"]);

        Assert.Equal(made, flag.PartPictures.Count);
        // The field is drawn by the base picture itself; the part pictures lie on top of it.
        Assert.Equal(flags["jp"].Field, picture.Color);
        int shown = 0;
        // Parts left over from the first flag stay in the list but are inactive, so just the disc
        // counts as shown.
        foreach (var part in flag.PartPictures) if (part.GameObject.ActiveSelf) shown++;
        Assert.Equal(1, shown);
        var disc = flag.PartPictures[0];
        Assert.Equal(PictureShape.Ellipse, disc.Shape);
        Assert.Equal(flags["jp"].Parts[0].Color, disc.Color);
        // A round disc on the 3:2 flag: as wide as it is high on screen.
        Assert.Equal(disc.RectTransform.Size.Y, disc.RectTransform.Size.X, 0.01f);
    }

    /// <summary>
    /// Returns the rows of the first window followed by each row sent to the top during the climb,
    /// in that order. The climb of 9 places is longer than the window, so rows have to be reused.
    /// </summary>
    private static List<(string Name, string Flag)> DrawnCompetitors(int seed)
    {
        using var scene = new LeaderboardScene(LeaderboardScene.FixedClimb(9, 50), seed);
        var drawn = new List<(string, string)>();
        // Subscribed before the table is updated, so that no reuse of a row goes unrecorded.
        foreach (var row in scene.Frame.CompetitorElements)
            row.SentToTop += r => drawn.Add((r.PlayerName, r.Flag!.Name));
        scene.Table.UpdateLeaderboard();
        // Read after the update, which fills the rows, and before the climb, which changes them.
        foreach (var row in scene.Frame.CompetitorElements) drawn.Add((row.PlayerName, row.Flag!.Name));
        scene.PlayClimb();
        return drawn;
    }
}
