using Zovanteer.Engine.Hosting;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Gm;

public class ManagementGateTests
{
    [Fact]
    public void Actions_wait_at_the_gate_until_the_controller_has_started_and_later_ones_run_at_once()
    {
        using var host = new HeadlessHost();
        var ran = new List<string>();
        KesGmControllerBase.DoAfterInitialized(() => ran.Add("early"));
        host.World.CreateObject("KesGmController").Add<KesGmController>();
        Assert.Empty(ran);
        Assert.False(KesGmControllerBase.IsInitialized);

        host.Step();
        Assert.True(KesGmControllerBase.IsInitialized);
        Assert.Equal(new[] { "early" }, ran);
        KesGmControllerBase.DoAfterInitialized(() => ran.Add("late"));
        Assert.Equal(new[] { "early", "late" }, ran);

        host.Step(5);
        Assert.Equal(2, ran.Count); // each action runs once
    }

    [Fact]
    public void Pause_and_focus_notices_reach_subscribers_only_after_the_first_frame_interval()
    {
        using var host = new HeadlessHost(frameDelta: 0.005f);
        var heard = new List<string>();
        KesGmControllerBase.PauseStateChanged += p => heard.Add("pause:" + p);
        KesGmControllerBase.FocusStateChanged += f => heard.Add("focus:" + f);
        KesGmControllerBase.ApplicationQuit += () => heard.Add("quit");
        host.World.CreateObject("KesGmController").Add<KesGmController>();
        host.Step();
        host.World.NotifyPause(true);
        host.World.NotifyFocus(false);
        Assert.Empty(heard);

        host.RunFor(0.1f);
        host.World.NotifyPause(true);
        host.World.NotifyFocus(true);
        host.World.NotifyQuit();
        Assert.Equal(new[] { "pause:True", "focus:True", "quit" }, heard);
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_a_duplicate_removes_itself()
    {
        using var host = new HeadlessHost();
        var first = host.World.CreateObject("KesGmController").Add<KesGmController>();
        var second = host.World.CreateObject("Another").Add<KesGmController>();
        host.Step();
        Assert.False(second.GameObject.IsAlive);
        host.World.ClearScene();
        Assert.True(first.IsAlive);
    }
}
