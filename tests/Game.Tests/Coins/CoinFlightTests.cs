/*
 * Follows coins from SpawnCoin through their scatter and flight to their return to the pool, and
 * checks the geometry behind it: the random scatter point and the target's place in front of the
 * camera. Each test builds its own CoinScene and runs its host. CameraClimber lets the arrival
 * test run with a moving camera as well as a still one.
 */
using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game.Tests.Coins;

/// <summary>Moves the camera up after it has taken its pose, as the follow camera does while the player climbs.</summary>
internal sealed class CameraClimber : Behaviour
{
    public float Speed { get; set; }

    protected override void OnLateFrame() => Transform.Position += new Vector3(0f, Speed * World.Time.Delta, 0f);
}

public class CoinFlightTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(8f)] // the camera climbs while the coins fly
    public void Every_coin_scatters_then_flies_to_the_target_and_is_pooled_within_a_tenth_of_a_unit(float cameraSpeed)
    {
        using var scene = new CoinScene(coinSpawnAmount: 4);
        scene.Camera.GameObject.Add(new CameraClimber { Speed = cameraSpeed });
        var arrivals = new List<float>();
        // The distance is taken at the moment the pool reports the return, because a coin's
        // position after the run no longer tells how close it came.
        scene.Pool.ObjectRemoved += coin => arrivals.Add(Vector3.Distance(coin.Transform.Position, scene.Target.Position));
        bool rodeWithCamera = false;

        scene.Controller.SpawnCoin(new Vector3(-2f, 3f, 0f), 2);
        Assert.Equal(4, scene.Pool.ActiveObjectList.Count);
        // The condition also works as a probe. Riding with the camera is a passing state, so it is
        // sampled at each check and gathered with |=; the limit makes a stuck coin fail the test
        // instead of hanging it.
        bool done = scene.Host.RunUntil(() =>
        {
            for (int i = 0; i < scene.Pool.ActiveObjectList.Count; i++)
                rodeWithCamera |= scene.Pool.ActiveObjectList[i].Transform.Parent == scene.Camera.Transform;
            return scene.Pool.ActiveObjectList.Count == 0;
        }, 600);

        Assert.True(done, "the coins did not all arrive");
        Assert.True(rodeWithCamera, "the coins never rode with the camera");
        Assert.Equal(4, arrivals.Count);
        Assert.All(arrivals, d => Assert.True(d < CoinBehaviour.ArrivalDistance, $"a coin was given back {d} units from the target"));
        Assert.All(scene.AllCoins(), c => Assert.Equal(scene.Pool.Transform, c.Transform.Parent));
    }

    [Fact]
    public void Coins_leave_one_after_another_and_the_multiplier_is_kept_with_the_flight()
    {
        using var scene = new CoinScene(coinSpawnAmount: 3);
        scene.Controller.SpawnCoin(Vector3.Zero, 4);
        // A copy is needed because the active list shrinks as coins return, while the indexes
        // below must keep meaning the order of spawning.
        var coins = new List<CoinBehaviour>(scene.Pool.ActiveObjectList);

        scene.Host.RunFor(0.15f); // the first scatter (0.1 s) has ended, the second (0.2 s) not yet
        Assert.Equal(new[] { true, false, false }, coins.ConvertAll(c => c.IsMove));
        Assert.Equal(4, coins[0].CoinMultiplier);
        var scatter = coins[1].Transform.Position - Vector3.Zero;
        // The camera stands at z = -15, so a negative z offset from the spawn point leads towards
        // it.
        Assert.True(scatter.Z < 0f, "the coins scatter towards the camera");
    }

    [Fact]
    public void The_scatter_point_lies_three_towards_the_camera_with_whole_offsets_from_minus_three_to_two()
    {
        using var scene = new CoinScene();
        // Halves and small whole numbers are exact in a float, so subtracting the centre gives
        // exact whole offsets and the sets can be compared without a tolerance.
        var centre = new Vector3(1.5f, 20f, 0.5f);
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        // With six possible offsets on each axis, 400 draws make it practically certain that they
        // all turn up; the sorted sets then drop the repeats.
        for (int i = 0; i < 400; i++)
        {
            var p = scene.Controller.GetRandomPosition(centre);
            xs.Add(p.X - centre.X);
            ys.Add(p.Y - centre.Y);
            Assert.Equal(centre.Z - 3f, p.Z);
        }
        var expected = new[] { -3f, -2f, -1f, 0f, 1f, 2f };
        Assert.Equal(expected, xs);
        Assert.Equal(expected, ys);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_target_sits_ten_units_in_front_of_the_camera_under_the_coin_icon(bool withIcon)
    {
        using var scene = new CoinScene();
        Vector2 icon;
        if (withIcon)
        {
            var image = scene.World.CreateObject("CoinIcon").Transform;
            image.Position = new Vector3(430f, 1080f, 0f);
            scene.Controller.CoinImage = image;
            icon = new Vector2(430f, 1080f);
        }
        else
        {
            // Without an icon image the expected point is the fallback viewport point, a fraction
            // of the screen, scaled to pixels.
            icon = scene.Camera.ScreenSize * SceneValues.Coins.FallbackIconViewportPoint;
        }
        scene.Camera.Transform.Position = new Vector3(0f, 30f, -15f);
        // The camera has just been moved, so the target needs a step to take its new place before
        // it is read.
        scene.Host.Step();

        var onScreen = scene.Camera.WorldToScreen(scene.Target.Position);
        Assert.Equal(icon.X, onScreen.X, 2);
        Assert.Equal(icon.Y, onScreen.Y, 2);
        Assert.Equal(PlayerCoinAnimationController.TargetDepth, onScreen.Z, 3);
        Assert.Equal(scene.Target.Position, scene.Controller.GetCoinWorldPosition());
    }

    [Fact]
    public void Coins_flying_with_the_camera_go_with_their_level()
    {
        using var scene = new CoinScene(coinSpawnAmount: 4);
        scene.Controller.SpawnCoin(Vector3.Zero, 1);
        // A coin under the camera is not a child of the level, so destroying the level does not
        // reach it through the hierarchy. The test waits for such a coin, or it would prove
        // nothing.
        Assert.True(scene.Host.RunUntil(() => scene.Camera.Transform.ChildCount > 0, 60), "no coin rode with the camera");

        scene.Level.Destroy();
        scene.Host.Step(2);

        Assert.Empty(scene.AllCoins());
        Assert.Equal(0, scene.Camera.Transform.ChildCount);
    }
}
