/*
 * Covers KesGmConfig, which keeps launch, identity and attribution values in the preference store.
 * Tests open a GmScene, put a clock, a device id or stored keys in place, and then build the
 * config, whose constructor already asks for the advertising id. Passing one store to two scenes
 * plays two launches of the same installation.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

public class ConfigTests
{
    [Fact]
    public void The_first_launch_is_marked_and_a_later_one_is_not_and_user_age_counts_utc_midnights()
    {
        var store = new MemoryPreferenceStore();
        var firstLaunch = new DateTimeOffset(2026, 3, 10, 23, 30, 0, TimeSpan.Zero);
        using (var scene = new GmScene(store, withController: false))
        {
            GmPlatformClock(new SettableClock(firstLaunch));
            scene.Host.App.DeviceId = "device-a";
            var config = new KesGmConfig(1, "s");
            Assert.True(config.IsFirstSession);
            Assert.True(store.Contains("gmIsFirstTime"));
            Assert.Equal(0, config.UserAge);
            Assert.Equal("device-a", config.DeviceId);
        }
        using (var scene = new GmScene(store, withController: false))
        {
            GmPlatformClock(new SettableClock(firstLaunch.AddHours(1))); // 00:30 of the next UTC day
            scene.Host.App.DeviceId = "device-b";
            var config = new KesGmConfig(1, "s");
            Assert.False(config.IsFirstSession);
            // Only an hour has passed, but a UTC midnight lies between 23:30 and 00:30, so the age
            // is 1 and not 0.
            Assert.Equal(1, config.UserAge);
            Assert.Equal("device-a", config.DeviceId); // the first id is kept
            Assert.Equal(new DateTime(2026, 3, 10), config.InitialLaunchTime);
        }
    }

    [Fact]
    public void The_all_zero_advertising_id_clears_a_stored_one_and_fires_nothing()
    {
        using var scene = new GmScene(withController: false);
        scene.Store.WriteString("gmAdvertisingId", "old-id");
        int fired = 0;
        // Subscribed before the config is built, because the answer can arrive inside the
        // constructor.
        KesGmConfig.AdvertisingIdReceived += () => fired++;
        var config = new KesGmConfig(1, "s"); // the desktop answers at once with the all-zero id
        // Received means that the platform has answered, even when the answer leaves no id to use.
        Assert.True(config.IsAdvertisingIdReceived);
        Assert.Null(config.AdvertisingId);
        Assert.Equal(0, fired);
        config.OnAdvertisingIdReceived("abc", true, "");
        Assert.Equal("abc", config.AdvertisingId);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Stored_values_read_as_the_store_holds_them()
    {
        using var scene = new GmScene(withController: false);
        var config = new KesGmConfig(1, "s");
        Assert.Equal("Organic", config.GetNonEmptyRefSource());
        config.RefSource = "";
        Assert.Equal("Organic", config.GetNonEmptyRefSource());
        config.RefSource = "ads";
        Assert.Equal("ads", config.GetNonEmptyRefSource());

        scene.Store.WriteInt("gmIsPushTokenSent", 2);
        Assert.False(config.IsPushTokenSent); // only 1 is true
        config.IsAttributionUpdated = true;
        Assert.Equal(1, scene.Store.ReadInt("gmIsAttributionUpdated"));

        KesGm.SimulatePlatform = 7;
        Assert.Equal(7, config.PlatformId);
        Assert.Equal(3, config.Environment);
        // Text that is not a date reads as today in UTC instead of throwing.
        scene.Store.WriteString("gmLastActiveAt", "not a date");
        Assert.Equal(DateTime.UtcNow.Date, config.LastActiveAt.Date);
    }

    /// <summary>
    /// Only the first two parts count, and they are read as one decimal, not as two numbers: 2.10.4
    /// becomes 2.10, which equals 2.1. Text without a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("1.3", 1.3f)]
    [InlineData("1.0.0", 1.0f)]
    [InlineData("2.10.4", 2.1f)]
    [InlineData("beta", 0f)]
    public void The_client_version_is_the_version_text_as_a_decimal(string text, float expected) =>
        Assert.Equal(expected, KesGmConfig.ParseVersion(text));

    /// <summary>
    /// The clock is static, so it applies to whatever reads it until it is set again; each launch
    /// therefore sets its own time after opening its scene.
    /// </summary>
    private static void GmPlatformClock(TimeProvider clock) => GmPlatform.Clock = clock;
}
