/*
 * Checks the start-up of KesFacebookController against a desktop SDK object and how its hide
 * callback drives the time scale. The SDK must be assigned before Initialize, which sets it up,
 * activates it and queues one event for each of the two steps.
 */
using Zovanteer.Game.Tests.Gm;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Reporting;

public class SocialTests
{
    [Fact]
    public void Without_tracking_authorization_the_sdk_gets_advertiser_tracking_and_is_activated_at_once_and_its_cover_stops_game_time()
    {
        using var scene = new GmScene(withController: false);
        var sdk = new DesktopSocialSdk();
        KesFacebookController.Sdk = sdk;
        KesFacebookController.Initialize();
        Assert.True(sdk.IsInitialized);
        Assert.Equal((true, 1), (sdk.AdvertiserTrackingEnabled == true, sdk.Activations));
        Assert.Equal(new[] { "Initialize", "ActivateApp" }, KesGmEventIntake.Pending.Select(e => e.name));

        scene.World.Time.Scale = 0.5f;
        // The argument tells whether the game is shown: false stops game time, true starts it
        // again.
        KesFacebookController.OnHideUnity(false);
        Assert.Equal(0f, scene.World.Time.Scale);
        KesFacebookController.OnHideUnity(true);
        Assert.Equal(1f, scene.World.Time.Scale);          // back to 1, not to the earlier 0.5
        KesFacebookController.Initialize();                // already initialized: activated again, not initialized twice
        Assert.Equal(2, sdk.Activations);
        Assert.True(scene.Log.Has("Facebook SDK is already INITIALIZED!"));
    }
}
