/*
 * Runs a headless world step by step and checks when overlapping colliders tell their objects
 * about a contact. Start gives each test its own host, an empty journal and a list of logged
 * errors; Listen then attaches a ContactLog that writes entries to the journal. An entry reads
 * "listener<-other", so a contact heard on both sides leaves two entries and an object without a
 * ContactLog leaves none. Tests place colliders, step the host, and compare the journal, sorting
 * it where the order of delivery is not part of the rule.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;
using static Zovanteer.Engine.Tests.Physics.PhysicsScene;

namespace Zovanteer.Engine.Tests.Physics;

public class TriggerContactTests
{
    // One physics step per frame.
    private const float Step = 0.02f;

    /// <summary>
    /// High enough above the origin that a collider parked here overlaps nothing the tests place
    /// there.
    /// </summary>
    private static readonly Vector3 Far = new(0, 50, 0);

    /// <summary>
    /// The caller owns the host and must dispose it. The journal stays empty until it is passed to
    /// Listen, while errors fill from the world's log as soon as the sink is added.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal, List<string> Errors) Start()
    {
        var host = new HeadlessHost(frameDelta: Step);
        var errors = new List<string>();
        host.World.Log.AddSink((severity, message) =>
        {
            if (severity == LogSeverity.Error) errors.Add(message);
        });
        return (host, new List<string>(), errors);
    }

    /// <summary>
    /// Returns the log so that a test can also set its OnContact handler.
    /// </summary>
    private static ContactLog Listen(Collider collider, List<string> journal) => collider.GameObject.Add(new ContactLog { Journal = journal });

    [Fact]
    public void A_new_overlap_raises_one_contact_on_both_objects_and_a_lasting_one_raises_nothing_more()
    {
        var (host, journal, errors) = Start();
        using var _ = host;
        var zone = Sphere(host.World, "zone", Vector3.Zero, radius: 1, trigger: true);
        var walker = Box(host.World, "walker", Far, Vector3.One);
        Listen(zone, journal);
        Listen(walker, journal);

        host.Step(3);
        Assert.Empty(journal);

        // The walker's half width is 0.5, so its near face is at x = 0.7, inside the zone's radius
        // of 1.
        walker.Transform.Position = new Vector3(1.2f, 0, 0);
        host.Step();
        Assert.Equal(new[] { "walker<-zone", "zone<-walker" }, journal.Order());

        walker.Transform.Position = new Vector3(0.5f, 0.5f, 0); // still inside
        host.Step(5);
        Assert.Equal(2, journal.Count);

        // The step spent far away lets the physics see the overlap end. Without it the walker
        // would only have moved within the zone, and the count would stay at 2 instead of reaching
        // 4.
        walker.Transform.Position = Far;
        host.Step();
        walker.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(4, journal.Count);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The geometry is the same in each row: the centres are 0.8 apart sideways and the radii add
    /// up to 1, so only the trigger flags decide. Both sides listen, hence two entries, and the
    /// first row shows that two triggers still make one contact, not one per trigger.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void Only_pairs_with_a_trigger_raise_contacts(bool firstIsTrigger, bool secondIsTrigger, bool expected)
    {
        var (host, journal, _) = Start();
        using var _ = host;
        Listen(Capsule(host.World, "a", Vector3.Zero, 0.5f, 2, firstIsTrigger), journal);
        Listen(Sphere(host.World, "b", new Vector3(0.8f, 0.8f, 0), 0.5f, secondIsTrigger), journal);
        host.Step();
        Assert.Equal(expected ? 2 : 0, journal.Count);
    }

    /// <summary>
    /// The colliders are triggers and share one centre, so nothing but their common owner can keep
    /// the journal empty.
    /// </summary>
    [Fact]
    public void Colliders_of_one_object_or_of_an_object_and_its_children_never_contact_each_other()
    {
        var (host, journal, _) = Start();
        using var _ = host;
        var body = Sphere(host.World, "body", Vector3.Zero, 1, trigger: true);
        body.GameObject.Add(new BoxShape { IsTrigger = true });
        var hand = Sphere(host.World, "hand", Vector3.Zero, 0.3f, trigger: true);
        hand.Transform.SetParent(body.Transform);
        Listen(body, journal);
        Listen(hand, journal);
        host.Step(2);
        Assert.Empty(journal);
    }

    /// <summary>
    /// The part is 0.5 from the blade with radii of 0.5 and 0.3, so those two touch. The enemy's
    /// own sphere is centred 3.5 away, and its entry comes through the child: the contact goes to
    /// the collider's object and also to the parent that carries the body.
    /// </summary>
    [Fact]
    public void A_body_hears_the_contacts_of_colliders_on_its_children()
    {
        var (host, journal, _) = Start();
        using var _ = host;
        var enemy = host.World.CreateObject("enemy");
        enemy.Add<PhysicsBody>().IsKinematic = true;
        Listen(enemy.Add<SphereShape>(), journal);
        var part = Sphere(host.World, "part", new Vector3(3, 0, 0), 0.5f);
        part.Transform.SetParent(enemy.Transform);
        Listen(part, journal);
        var blade = Sphere(host.World, "blade", new Vector3(3.5f, 0, 0), 0.3f, trigger: true);

        host.Step();
        Assert.Equal(new[] { "enemy<-blade", "part<-blade" }, journal.Order());
    }

    [Fact]
    public void Deactivated_disabled_and_destroyed_colliders_leave_quietly_and_a_return_is_a_new_overlap()
    {
        var (host, journal, errors) = Start();
        using var _ = host;
        // Full edge lengths here, unlike WorldShape.Box: the zone reaches 2 from its centre and
        // holds both spheres. The spheres are not triggers, so they raise nothing between
        // themselves.
        var zone = Box(host.World, "zone", Vector3.Zero, new Vector3(4), trigger: true);
        var a = Sphere(host.World, "a", Vector3.Zero);
        var b = Sphere(host.World, "b", new Vector3(1, 0, 0));
        Listen(a, journal);
        Listen(b, journal);
        host.Step();
        Assert.Equal(new[] { "a<-zone", "b<-zone" }, journal.Order());
        journal.Clear();

        // Two ways out of the physics, the whole object for one sphere and just the collider for
        // the other. Both must take the collider off the list, write no entry on leaving, and
        // forget the old overlap so that the return counts as new.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        host.Step(2);
        Assert.Empty(journal);
        Assert.Same(zone, Assert.Single(host.World.Physics.Colliders));

        a.GameObject.SetActive(true);
        b.Enabled = true;
        host.Step(2);
        Assert.Equal(new[] { "a<-zone", "b<-zone" }, journal.Order());
        journal.Clear();

        zone.GameObject.Destroy();
        host.Step(2);
        // The two spheres remain; the destroyed zone has left the list without an entry.
        Assert.Equal(2, host.World.Physics.Colliders.Count);
        Assert.Empty(journal);
        Assert.Empty(errors);
    }

    [Fact]
    public void Contact_handlers_that_deactivate_or_destroy_objects_do_not_break_the_step()
    {
        var (host, journal, errors) = Start();
        using var _ = host;
        var world = host.World;
        // A blade touches three targets at once. The first to hear of it hides the blade; the others'
        // contacts with the blade are then dropped, since the blade has left the physics.
        var blade = Box(world, "blade", Vector3.Zero, new Vector3(6, 1, 1), trigger: true);
        Listen(blade, journal);
        var targets = new[] { Sphere(world, "t1", new Vector3(-2, 0, 0)), Sphere(world, "t2", Vector3.Zero), Sphere(world, "t3", new Vector3(2, 0, 0)) };
        // All three targets get this handler because the test does not fix which of them hears
        // first.
        foreach (var t in targets)
            Listen(t, journal).OnContact = (self, other) => other.GameObject.SetActive(false);

        // Another pair whose handler destroys its own object and the other one.
        var mine = Sphere(world, "mine", new Vector3(0, 20, 0), 1, trigger: true);
        // Centred half a unit from the mine, so the two overlap, and 20 units up, clear of the
        // blade and its targets.
        var victim = Sphere(world, "victim", new Vector3(0, 20.5f, 0));
        Listen(victim, journal);
        Listen(mine, journal).OnContact = (self, other) =>
        {
            self.GameObject.Destroy();
            other.GameObject.Destroy();
        };

        host.Step();
        Assert.Empty(errors);
        Assert.False(blade.GameObject.ActiveSelf);
        // Exactly one target met the blade, and both halves of that contact arrived.
        Assert.Single(journal, e => e.StartsWith("blade<-", StringComparison.Ordinal));
        // Matches t1, t2 or t3, whichever came first. The "<-blade" ending keeps other entries out
        // of the count.
        Assert.Single(journal, e => e.StartsWith("t", StringComparison.Ordinal) && e.EndsWith("<-blade", StringComparison.Ordinal));
        // Both entries must arrive although the mine's handler destroys both objects: a contact
        // already being delivered is finished on its two sides.
        Assert.Contains("mine<-victim", journal);
        Assert.Contains("victim<-mine", journal);
        Assert.False(mine.GameObject.IsAlive);
        Assert.False(victim.GameObject.IsAlive);
        // The three targets are left. The blade is inactive, and the mine and its victim are
        // destroyed.
        Assert.Equal(3, world.Physics.Colliders.Count);

        journal.Clear();
        host.Step(3);
        Assert.Empty(journal);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Only the goal listens, so one contact leaves one entry. The ball moves in discrete steps and
    /// is first seen somewhat below the touching height of y = 1, which is why the height is
    /// checked as a range.
    /// </summary>
    [Fact]
    public void A_falling_body_enters_a_trigger_below_it_once()
    {
        var (host, journal, _) = Start();
        using var _ = host;
        var goal = Box(host.World, "goal", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var ball = Sphere(host.World, "ball", new Vector3(0, 3, 0));
        ball.GameObject.Add<PhysicsBody>();
        Listen(goal, journal);

        Assert.True(host.RunUntil(() => journal.Count > 0, 200));
        // The contact came in the step the ball first reached the goal's top (y = 0.5 + radius 0.5).
        Assert.InRange(ball.Transform.Position.Y, 0.5f, 1f);
        host.Step(40); // falls through and out: no further contact
        Assert.Equal(new[] { "goal<-ball" }, journal);
    }
}
