/*
 * Covers how connectivity is read and reported, and the helpers that turn Unix times into dates.
 * InternetConnectionController samples the scene's reachability once a second, so the tests change
 * it and run the host for 1.1 seconds, enough for one more reading. Scenes start offline, so that
 * the first connection counts as a change.
 */
using Zovanteer.Engine.Platform;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

public class ConnectivityTests
{
    [Fact]
    public void Changes_of_network_kind_and_of_connectivity_are_reported_in_order()
    {
        using var scene = new GmScene(withController: false, reachability: NetworkReachability.NotReachable);
        var heard = new List<string>();
        InternetConnectionController.ConnectionSourceChanged += before => heard.Add("source:" + before);
        InternetConnectionController.StatusChanged += now => heard.Add("status:" + now);
        InternetConnectionController.Initialize();
        Assert.False(InternetConnectionController.HasConnection);
        Assert.Empty(heard);

        scene.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        scene.Host.RunFor(1.1f);
        // The two events look in opposite directions: source carries the connection state before
        // the change, status the state after it. Going online therefore gives False, then True.
        Assert.Equal(new[] { "source:False", "status:True" }, heard);

        heard.Clear();
        scene.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        scene.Host.RunFor(1.1f);
        // Moving from the local to the carrier network keeps the connection, so the kind changes
        // but the status does not.
        Assert.Equal(new[] { "source:True" }, heard);
        Assert.True(InternetConnectionController.HasConnection);
    }

    [Fact]
    public void The_reading_is_taken_once_a_second_of_real_time_whatever_the_time_scale()
    {
        using var scene = new GmScene(withController: false, reachability: NetworkReachability.NotReachable);
        InternetConnectionController.Initialize();
        InternetConnectionController.Initialize(); // a second start adds no second watcher
        scene.World.Time.Scale = 0.25f;
        int reads = 0;
        scene.Host.App.ReachabilityReader = () => { reads++; return NetworkReachability.NotReachable; };
        // A watcher on game time would read just once in this run, and two watchers would read six
        // times.
        scene.Host.RunFor(2.9f);
        Assert.Equal(3, reads); // at 0, 1 and 2 s of real time; game time has only reached 0.7 s
    }

    [Fact]
    public void An_action_waiting_for_a_connection_runs_once_at_the_first_connection()
    {
        using var scene = new GmScene(withController: false, reachability: NetworkReachability.NotReachable);
        InternetConnectionController.Initialize();
        int ran = 0;
        InternetConnectionController.DoAfterConnectionAvailable(() => ran++);
        scene.Host.RunFor(2f);
        Assert.Equal(0, ran);
        // Connects, drops and connects again: the second connection must not run the action a
        // second time.
        foreach (var r in new[] { NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.NotReachable, NetworkReachability.ReachableViaLocalAreaNetwork })
        {
            scene.Reachability = r;
            scene.Host.RunFor(1.1f);
        }
        Assert.Equal(1, ran);
        InternetConnectionController.DoAfterConnectionAvailable(() => ran++);
        Assert.Equal(2, ran); // with a connection it runs at once
    }

    /// <summary>
    /// Zero and negative seconds give DateTime.MinValue, not a date in or before 1970. For 1000
    /// seconds the result is 16 minutes and 40 seconds past the epoch.
    /// </summary>
    [Theory]
    [InlineData(0, "0001-01-01T00:00:00")]
    [InlineData(-5, "0001-01-01T00:00:00")]
    [InlineData(1000, "1970-01-01T00:16:40")]
    public void Unix_seconds_become_utc_dates(int seconds, string expected)
    {
        var date = DateTimeExtensions.FromUnixTimestamp(seconds);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), date);
        // DateTime equality ignores Kind, so the UTC mark needs its own check.
        if (seconds > 0) Assert.Equal(DateTimeKind.Utc, date.Kind);
    }

    /// <summary>
    /// A long argument picks the millisecond overload, so 1000 is one second here and not 1000.
    /// long.MaxValue lies far past the last date a DateTime can hold and gives DateTime.MinValue,
    /// as zero does.
    /// </summary>
    [Theory]
    [InlineData(0L, "0001-01-01T00:00:00")]
    [InlineData(-1L, "0001-01-01T00:00:00")]
    [InlineData(1000L, "1970-01-01T00:00:01")]
    [InlineData(long.MaxValue, "0001-01-01T00:00:00")]
    public void Unix_milliseconds_become_utc_dates(long milliseconds, string expected) =>
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), DateTimeExtensions.FromUnixTimestamp(milliseconds));

    [Fact]
    public void The_desktop_reading_counts_a_loopback_tracker_as_reachable_and_offline_as_never()
    {
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, new Engine.Web.DesktopReachability(new Uri("https://127.0.0.1:5000/tracker"), false).Read());
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, new Engine.Web.DesktopReachability(new Uri("https://[::1]:5000/tracker"), false).Read());
        // The second argument is the offline switch, and it wins over the same loopback address
        // that counted as reachable above.
        Assert.Equal(NetworkReachability.NotReachable, new Engine.Web.DesktopReachability(new Uri("https://127.0.0.1:5000/tracker"), true).Read());
    }
}
