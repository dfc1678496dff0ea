/*
 * Checks how PhysicsBody turns gravity, forces, explosions, damping and spin into movement, and
 * when it must not move at all. Each test creates bodies without colliders through Body, so
 * contacts play no part, and advances them with host.Step. Expected values are worked out by hand
 * from a fixed step of 0.02 s, with velocity updated before position. Some effects show in
 * Velocity at once, while others wait for the next step, and the tests check which is which.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;
using static Zovanteer.Engine.Tests.Physics.PhysicsScene;

namespace Zovanteer.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    /// <summary>
    /// Passed to the hosts as frame length and used in the expected values, which rely on one host
    /// step being one physics step of this length.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Gravity is on unless a test turns it off, which most do so that the effect under test is the
    /// only source of speed.
    /// </summary>
    private static PhysicsBody Body(World world, Vector3 position, bool gravity = true)
    {
        var go = world.CreateObject("body");
        go.Transform.Position = position;
        var body = go.Add<PhysicsBody>();
        body.GravityEnabled = gravity;
        return body;
    }

    [Fact]
    public void Gravity_accelerates_free_bodies_step_by_step_and_leaves_kinematic_and_weightless_ones_alone()
    {
        using var host = new HeadlessHost(frameDelta: Step);
        var free = Body(host.World, Vector3.Zero);
        var kinematic = Body(host.World, new Vector3(5, 0, 0));
        kinematic.IsKinematic = true;
        var weightless = Body(host.World, new Vector3(10, 0, 0), gravity: false);

        host.Step(10);

        // Velocity first, then position: after n steps y = −g·dt²·n(n+1)/2.
        Assert.Equal(-9.81f * Step * 10, free.Velocity.Y, 4);
        // 55 is 10 × 11 / 2. Moving before accelerating would give 45 instead, about −0.177 rather
        // than −0.216, so this also pins the order of the two updates.
        Assert.Equal(-9.81f * Step * Step * 55, free.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(5, 0, 0), kinematic.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(new Vector3(10, 0, 0), weightless.Transform.Position);

        host.World.Physics.Gravity = new Vector3(2, 0, 0);
        // Clearing the speed from the first ten steps leaves only the new gravity: one step gives
        // 2 × 0.02 = 0.04 along x and a move of 0.0008. That is small enough to need a tighter
        // tolerance than the default.
        free.Velocity = Vector3.Zero;
        var before = free.Transform.Position;
        host.Step();
        AssertClose(before + new Vector3(2 * Step * Step, 0, 0), free.Transform.Position, 1e-6f);
    }

    /// <summary>
    /// Two questions separate the four kinds: whether mass divides the push, and whether it acts at
    /// once or over the next step. Force gives 10 / 2 × 0.02 = 0.1, Acceleration 10 × 0.02 = 0.2,
    /// Impulse 10 / 2 = 5, VelocityChange 10.
    /// </summary>
    [Theory]
    [InlineData(ForceKind.Force, 0f, 0.1f)]          // 10 N on 2 kg for one step
    [InlineData(ForceKind.Acceleration, 0f, 0.2f)]   // 10 m/s² for one step, mass ignored
    [InlineData(ForceKind.Impulse, 5f, 5f)]          // 10 N·s on 2 kg at once
    [InlineData(ForceKind.VelocityChange, 10f, 10f)] // at once, mass ignored
    public void Force_kinds_change_velocity_by_their_own_rule(ForceKind kind, float speedAtOnce, float speedAfterStep)
    {
        using var host = new HeadlessHost(frameDelta: Step);
        var body = Body(host.World, Vector3.Zero, gravity: false);
        body.Mass = 2;
        body.ApplyForce(new Vector3(10, 0, 0), kind);
        // Read before any step: the two continuous kinds must still show zero here, and the two
        // instant ones their full effect.
        Assert.Equal(speedAtOnce, body.Velocity.X, 5);

        host.Step();
        Assert.Equal(speedAfterStep, body.Velocity.X, 5);
        // The position moves by the new speed for the whole step, 0.1 × 0.02 = 0.002 for Force.
        Assert.Equal(speedAfterStep * Step, body.Transform.Position.X, 5);
        host.Step(); // continuous forces last one step only
        Assert.Equal(speedAfterStep, body.Velocity.X, 5);
    }

    [Fact]
    public void Kinematic_bodies_ignore_pushes_and_turning_kinematic_stops_a_body()
    {
        using var host = new HeadlessHost(frameDelta: Step);
        var body = Body(host.World, Vector3.Zero);
        body.Velocity = new Vector3(3, 0, 0);
        body.AngularVelocity = new Vector3(0, 1, 0);
        // Still pending when the body turns kinematic below, as a plain force acts only in the
        // next step.
        body.ApplyForce(Vector3.UnitY * 100);

        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // VelocityChange would show at once on a free body, and the blast on the next line lies
        // within its radius, so both would move the body if they were not ignored.
        body.ApplyForce(Vector3.UnitX, ForceKind.VelocityChange);
        body.ApplyExplosion(100, new Vector3(-1, 0, 0), 10);
        host.Step(3);
        Assert.Equal(Vector3.Zero, body.Transform.Position);

        // Released, it starts from rest: the force given before it turned kinematic is gone.
        body.IsKinematic = false;
        // With gravity off, any speed after the step could come only from the old force: 100 N on
        // the default 1 kg for 0.02 s would give 2.
        body.GravityEnabled = false;
        host.Step();
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Damping_slows_and_spin_turns_the_object_about_world_axes()
    {
        using var host = new HeadlessHost(frameDelta: Step);
        var body = Body(host.World, Vector3.Zero, gravity: false);
        body.LinearDamping = 1;
        body.Velocity = new Vector3(10, 0, 0);
        host.Step();
        // Damping divides the speed by 1 + damping × step: 10 / 1.02 ≈ 9.8039. Multiplying by 1 −
        // 0.02 would give 9.8, which four decimals tell apart.
        Assert.Equal(10f / (1f + Step), body.Velocity.X, 4);

        var spinner = Body(host.World, Vector3.Zero, gravity: false);
        // Without damping the turn is exactly π × 25 × 0.02 = π/2.
        spinner.AngularDamping = 0;
        spinner.Transform.Rotation = Degrees(90, 0, 0); // up now points along +z
        spinner.AngularVelocity = new Vector3(0, MathF.PI, 0); // half a turn per second about world y
        host.Step(25);
        // A quarter turn about world y carries +z to +x; a turn about the local y would have left up alone.
        AssertClose(Vector3.UnitX, spinner.Transform.Up, 1e-3f);
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_centre_fading_to_nothing_at_the_radius()
    {
        using var host = new HeadlessHost(frameDelta: Step);
        var world = host.World;
        // The push is 100 × (1 − distance / 10), directed away from the centre. Lift lowers only
        // the point the direction is taken from; the fade still uses the real centre. In the third
        // row that point is 5 away, yet the strength is 70, from the real distance of 3, and not
        // 50. In the fourth the body sits on the lowered point, where no direction exists, and up
        // is used.
        var cases = new (Vector3 Position, float Lift, Vector3 Expected)[]
        {
            (new Vector3(3, 0, 0), 0, new Vector3(70, 0, 0)),                 // 100 × (1 − 3/10)
            (new Vector3(0, 0, -5), 0, new Vector3(0, 0, -50)),
            (new Vector3(3, 0, 0), 4, new Vector3(0.6f, 0.8f, 0) * 70),        // seen from 4 below: along (3, 4)
            (new Vector3(0, -3, 0), 3, new Vector3(0, 70, 0)),                 // at the lowered point: straight up
            (new Vector3(10, 0, 0), 0, Vector3.Zero),                          // at the radius
            (new Vector3(0, 12, 0), 0, Vector3.Zero),                          // beyond it
        };
        foreach (var (position, lift, expected) in cases)
        {
            // A new body for each row keeps earlier pushes from adding up.
            var body = Body(world, position, gravity: false);
            body.Mass = 4; // a velocity change ignores mass
            // VelocityChange makes the result readable without a step.
            body.ApplyExplosion(100, Vector3.Zero, 10, lift, ForceKind.VelocityChange);
            AssertClose(expected, body.Velocity);
        }

        // The default kind is a force over one step: 100 × 0.7 / 2 kg × 0.02 s.
        var pushed = Body(world, new Vector3(3, 0, 0), gravity: false);
        pushed.Mass = 2;
        pushed.ApplyExplosion(100, Vector3.Zero, 10);
        host.Step();
        AssertClose(new Vector3(0.7f, 0, 0), pushed.Velocity);
    }

    [Fact]
    public void Invalid_body_settings_are_refused_with_a_clear_error()
    {
        using var host = new HeadlessHost();
        var body = Body(host.World, Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.LinearDamping = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.ApplyForce(new Vector3(float.PositiveInfinity, 0, 0)));
        // The fade divides by the radius, so zero is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.ApplyExplosion(100, Vector3.Zero, 0));
        // Refused calls must leave the body as it was created: mass 1 and at rest.
        Assert.Equal(1f, body.Mass);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Bodies_of_inactive_objects_do_not_move()
    {
        using var host = new HeadlessHost(frameDelta: Step);
        var body = Body(host.World, Vector3.Zero);
        body.GameObject.SetActive(false);
        host.Step(5);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        // Gravity is on throughout, so the body would have fallen during the five steps had it
        // been simulated. A single step after reactivation is enough to show it moving again.
        body.GameObject.SetActive(true);
        host.Step();
        Assert.True(body.Transform.Position.Y < 0);
    }
}
