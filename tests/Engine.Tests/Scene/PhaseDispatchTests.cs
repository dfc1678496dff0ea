using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Scene;

/// <summary>Each frame phase reaches only the behaviours that override it, in the order they were enabled.</summary>
public class PhaseDispatchTests
{
    private sealed class Quiet : Behaviour
    {
    }

    private sealed class Framed(List<string> log, string name) : Behaviour
    {
        protected internal override void OnFrame() => log.Add(name);
    }

    private class Late(List<string> log, string name) : Behaviour
    {
        protected internal override void OnLateFrame() => log.Add("late " + name);
    }

    /// <summary>Inherits its late frame: still dispatched.</summary>
    private sealed class LateChild(List<string> log, string name) : Late(log, name)
    {
    }

    [Fact]
    public void Only_overriding_behaviours_are_dispatched_and_order_and_disabling_hold()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = host.World.CreateObject("root");
        for (int i = 0; i < 100; i++) root.Add<Quiet>();
        var a = root.Add(new Framed(log, "a"));
        root.Add(new LateChild(log, "c"));
        var b = host.World.CreateObject("b").Add(new Framed(log, "b"));
        host.Step();

        Assert.Equal(new[] { "a", "b", "late c" }, log);
        Assert.Equal((0, 2, 1), host.World.PhaseListCounts);

        log.Clear();
        a.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "b", "late c" }, log);
        Assert.Equal((0, 1, 1), host.World.PhaseListCounts); // the hole closed after the frame

        log.Clear();
        a.Enabled = true; // enabled again: it comes after b now
        host.Step();
        Assert.Equal(new[] { "b", "a", "late c" }, log);
        Assert.Equal(103, host.World.LiveBehaviourCount);
    }
}
