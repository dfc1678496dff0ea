/*
 * Plays shipped levels and pauses regularly to compare each nearby hazard's centre bound with the
 * centres that At gives for the seconds ahead. The autoplayer plays on between looks, so the
 * hazards are met in varied states. Counters record what was checked, and the closing assertions
 * fail a run that saw too little.
 */
using System.Numerics;

namespace Zovanteer.Game.Tests.Autoplay;

/// <summary>
/// The planner leaves out hazards whose centre bound is far from a jump's path; that is only sound if the
/// bound holds the hazard's centre at every time the planner asks for.
/// </summary>
public class HazardBoundTests
{
    private const float Horizon = 6f;

    [Theory]
    [InlineData("8")]
    [InlineData("12")]
    public void The_centre_bound_of_every_hazard_holds_its_forecast_centre_at_each_look_ahead_time(string level)
    {
        using var run = new AutoplayRun(new[] { level });
        int forecasts = 0, travelling = 0, looks = 0;
        var field = new HazardField();
        Assert.True(run.RunUntil(() => run.Player.IsLevelRunning, 3_000), "the level did not start");
        while (run.Player.IsLevelRunning && looks < 40)
        {
            for (int i = 0; i < 45; i++) run.Step();
            if (InGameController.Instance?.CurrentLevel is not ZovLevelBehaviour { IsAlive: true } current || current.PlayerBehaviour is not { } player) break;
            field.Scan(run.Host.World, current.GameObject);
            // The wide radius of 1,000 takes in hazards far from the player too, since the bound
            // has to hold for those as well.
            field.Refresh(player.Transform.Position, 1_000f);
            looks++;
            foreach (var hazard in field.Near)
            {
                hazard.CentreBound(Horizon, out var centre, out float radius);
                // Samples the 6 s horizon at 60 steps a second, about 360 times per hazard. The
                // 0.001 added to the radius below absorbs float rounding.
                for (float t = 0f; t <= Horizon; t += 1f / 60f)
                {
                    float off = Vector3.Distance(hazard.At(t).Center, centre);
                    Assert.True(off <= radius + 1e-3f, $"a {hazard.Kind} hazard's centre at {t:0.00} s lies {off:0.000} from its bound's centre, outside its radius {radius:0.000}");
                }
                if (hazard.Forecast is { IsReliable: true }) forecasts++;
                else if (hazard.Velocity != Vector3.Zero) travelling++;
            }
        }
        // Without these minimums a level that ended early, or held no moving hazards, would pass
        // with nothing tested.
        Assert.True(looks > 5, $"only {looks} looks were taken in the level");
        Assert.True(forecasts > 0, "no moving obstacle with a trusted forecast was checked");
        Assert.True(travelling > 0, "no falling enemy or shot was checked");
    }
}
