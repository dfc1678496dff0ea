/*
 * Tests how virtual cameras drive the main camera: following and aiming with damping, choice by
 * priority, blending between cameras, and holding still without targets. Each test calls Setup for
 * a main camera and a target at the origin, adds virtual cameras through AddVirtual, steps the
 * host and reads the main camera's pose. Poses change only while the host steps, so a step must
 * come between a change and its check.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Rendering;

public class VirtualCameraTests
{
    private sealed class Stage
    {
        public required HeadlessHost Host;
        public required Camera Main;
        public required Transform Target;
    }

    private static Stage Setup(HeadlessHost host)
    {
        var main = host.World.CreateObject("Main Camera").Add(new Camera());
        var target = host.World.CreateObject("Player").Transform;
        return new Stage { Host = host, Main = main, Target = target };
    }

    /// <summary>
    /// The offset is the same for all cameras here, so the height tells which target is followed: a
    /// target at the origin puts the view at y = 2, one at height 100 puts it at 102.
    /// </summary>
    private static VirtualCamera AddVirtual(HeadlessHost host, string name, Transform? follow, int priority = 10)
    {
        var vcam = host.World.CreateObject(name).Add(new VirtualCamera { FollowTarget = follow, Priority = priority, FollowOffset = new Vector3(0, 2, -10) });
        return vcam;
    }

    [Fact]
    public void Following_with_damping_lags_then_converges_per_axis()
    {
        using var host = new HeadlessHost();
        var rig = Setup(host);
        var vcam = AddVirtual(host, "Follow", rig.Target);
        // Only y is damped, so x shows an immediate follow in the same run.
        vcam.PositionDamping = new Vector3(0f, 1f, 0f);
        host.Step();
        Assert.Equal(new Vector3(0, 2, -10), rig.Main.Transform.Position); // first frame snaps

        rig.Target.Position = new Vector3(3, 20, 0);
        // The goal is y = 22, the target's 20 plus the offset's 2, starting from 2. A quarter of a
        // second must leave the camera between the two.
        host.RunFor(0.25f);
        var p = rig.Main.Transform.Position;
        Assert.Equal(3f, p.X, 4); // no damping on x
        Assert.InRange(p.Y, 2.5f, 20f); // y still catching up
        Assert.True(p.Y < 21f);

        host.RunFor(1.5f);
        Assert.True(Vector3.Distance(new Vector3(3, 22, -10), rig.Main.Transform.Position) < 0.01f);
        // The main camera takes over the virtual camera's position exactly, even where damping
        // still leaves a small distance to the goal.
        Assert.Equal(vcam.Transform.Position, rig.Main.Transform.Position);
    }

    [Fact]
    public void Look_target_turns_the_camera_toward_it_with_aim_damping()
    {
        using var host = new HeadlessHost();
        var rig = Setup(host);
        var vcam = AddVirtual(host, "Follow", rig.Target);
        var look = host.World.CreateObject("Look").Transform;
        // Level with the camera at (0, 2, -10), so the aim is a pure turn to the side.
        look.Position = new Vector3(5, 2, 0);
        vcam.LookTarget = look;
        vcam.AimDamping = 0.5f;
        // The first step aims fully at the target despite the damping, which gives the later turn
        // a known start.
        host.Step();
        Assert.True(Vector3.Distance(Vector3.Normalize(look.Position - rig.Main.Position), rig.Main.Forward) < 1e-4f);

        // Mirrors the target to the other side, a turn of about 53 degrees. The limits below mean
        // more than 2.5 degrees off after one frame and less than 1 degree off after another
        // second.
        look.Position = new Vector3(-5, 2, 0);
        host.Step();
        float early = Vector3.Dot(Vector3.Normalize(look.Position - rig.Main.Position), rig.Main.Forward);
        host.RunFor(1f);
        float late = Vector3.Dot(Vector3.Normalize(look.Position - rig.Main.Position), rig.Main.Forward);
        Assert.True(early < 0.999f);
        Assert.True(late > 0.9999f);
    }

    [Fact]
    public void Highest_priority_wins_ties_go_to_the_latest_enabled_and_disabling_falls_back()
    {
        using var host = new HeadlessHost();
        var rig = Setup(host);
        var other = host.World.CreateObject("Other").Transform;
        other.Position = new Vector3(0, 100, 0);
        var low = AddVirtual(host, "Low", rig.Target, priority: 5);
        var high = AddVirtual(host, "High", other, priority: 20);
        // Without a blend the winner's view is reached in a single step, so the heights below can
        // be compared directly.
        high.BlendInSeconds = 0f;
        low.BlendInSeconds = 0f;
        host.Step();
        Assert.True(high.IsDriving);
        Assert.Equal(102f, rig.Main.Position.Y, 3);

        high.Enabled = false;
        host.Step();
        Assert.True(low.IsDriving);
        Assert.Equal(2f, rig.Main.Position.Y, 3);

        // Ties with Low at 5 and was enabled later; High is disabled and no longer competes.
        var peer = AddVirtual(host, "Peer", other, priority: 5);
        peer.BlendInSeconds = 0f;
        host.Step();
        Assert.True(peer.IsDriving, "the most recently enabled of equal priority");
        // Switching off and on renews the enabling order, which makes Low the latest of the two
        // again.
        low.Enabled = false;
        low.Enabled = true;
        host.Step();
        Assert.True(low.IsDriving);
    }

    [Fact]
    public void A_switch_blends_over_the_blend_time_or_cuts_when_it_is_zero()
    {
        using var host = new HeadlessHost();
        var rig = Setup(host);
        var far = host.World.CreateObject("Far").Transform;
        far.Position = new Vector3(0, 100, 0);
        AddVirtual(host, "A", rig.Target, priority: 10);
        var b = AddVirtual(host, "B", far, priority: 5);
        b.BlendInSeconds = 1f;
        // Lets A take the view first, so raising B's priority is a real switch with something to
        // blend from.
        host.Step();

        b.Priority = 30;
        host.RunFor(0.5f);
        float y = rig.Main.Position.Y;
        // Halfway between 2 and 102 would be 52; the wide range does not tie the test to one
        // easing curve.
        Assert.InRange(y, 20f, 90f);
        Assert.True(host.World.Services.Get<RenderScene>().VirtualCameras.IsBlending);
        // Brings the total to 1.1 seconds, just past B's blend time of 1.
        host.RunFor(0.6f);
        Assert.Equal(102f, rig.Main.Position.Y, 3);

        // The incoming camera's blend time decides: C has zero and cuts, although B, which it
        // replaces, has one second.
        var c = AddVirtual(host, "C", rig.Target, priority: 40);
        c.BlendInSeconds = 0f;
        host.Step();
        Assert.Equal(2f, rig.Main.Position.Y, 3);
    }

    [Fact]
    public void Clearing_the_targets_leaves_the_view_where_it_is()
    {
        using var host = new HeadlessHost();
        var rig = Setup(host);
        var vcam = AddVirtual(host, "Follow", rig.Target);
        vcam.LookTarget = rig.Target;
        host.Step();
        var pose = (rig.Main.Position, rig.Main.Rotation);

        vcam.FollowTarget = null;
        vcam.LookTarget = null;
        // Moved only after the targets are cleared; a camera that still followed would drop to y =
        // -48.
        rig.Target.Position = new Vector3(0, -50, 0);
        host.Step(30);
        Assert.Equal(pose, (rig.Main.Position, rig.Main.Rotation));
    }
}
