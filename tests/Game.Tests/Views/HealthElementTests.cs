/*
 * Runs a real level and hits the player, checking that damage reaches the hearts, the screen flash
 * and the camera shake. The health element is found in the active panel, while the player and
 * camera come from the running level. Game time is slowed after the resting state is recorded, so
 * effects tied to it would outlast the waits and fail the test.
 */
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Flow;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Views;

public class HealthElementTests
{
    [Fact]
    public void The_hearts_show_the_health_left_and_a_hit_flashes_and_shakes_on_real_time()
    {
        using var game = new GameFixture();
        var level = game.RunUntilLevelRuns();
        var hud = Nav.Panel!.ActiveView!.GameObject.GetInChildren<HealthElement>()!;
        var player = level.PlayerBehaviour!;
        var camera = CameraController.Instance!;
        var follow = camera.CurrentCamera!;
        game.Host.RunFor(0.5f);
        var rest = follow.FollowOffset;

        Assert.Equal(3, player.Health);
        // The list may hold more hearts than the player has health; only the first three are
        // active.
        Assert.Equal(Enumerable.Range(0, hud.Hearts.Count).Select(i => i < 3), hud.Hearts.Select(h => h.Root.GameObject.ActiveSelf));
        // The three hearts sit centred under the level number.
        float middle = hud.Hearts[1].Root.ScreenRect.Center.X;
        Assert.Equal(game.Host.Screen.Width * 0.5f, middle, 1);
        Assert.True(hud.Hearts[0].Root.ScreenRect.XMax <= hud.Hearts[1].Root.ScreenRect.X + 0.5f, "the hearts overlap");
        Assert.All(hud.Hearts.Take(3), h => Assert.Equal(hud.FullColor, h.Color));
        Assert.False(hud.Flash!.GameObject.ActiveSelf);

        game.Host.World.Time.Scale = 0.25f; // flash and shake run on real time
        player.TakeDamage();
        // No frame runs between the hit and these checks, so the hearts and the flash must react
        // within the TakeDamage call itself.
        Assert.Equal(2, hud.ShownHealth);
        Assert.Equal(new[] { hud.FullColor, hud.FullColor, hud.EmptyColor }, hud.Hearts.Take(3).Select(h => h.Color));
        Assert.True(hud.Flash.GameObject.ActiveSelf);
        Assert.True(hud.Flash.Color.A > 0.2f);
        Assert.True(camera.IsShaking);
        float widest = 0f;
        for (int i = 0; i < 12; i++)
        {
            game.Host.Step();
            // The sideways offset swings both ways, so its largest size over 12 frames is kept
            // instead of one sample that might fall near zero.
            widest = MathF.Max(widest, MathF.Abs(follow.FollowOffset.X - rest.X));
        }
        Assert.InRange(widest, 0.05f, CameraController.ShakeAmplitude);

        game.Host.RunFor(0.4f); // 0.4 s of real time: a tenth of a game second
        Assert.False(camera.IsShaking);
        Assert.Equal(rest, follow.FollowOffset);
        Assert.False(hud.Flash.GameObject.ActiveSelf);

        player.TakeDamage();
        // Two hits without a frame between them both count: 2 - 1 - 1 = 0.
        player.TakeDamage();
        Assert.Equal(0, hud.ShownHealth);
        Assert.All(hud.Hearts.Take(3), h => Assert.Equal(hud.EmptyColor, h.Color));
    }
}
