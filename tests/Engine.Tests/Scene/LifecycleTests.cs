/*
 * Tests the life of objects and components in a world: the order of callbacks, activation,
 * batches, templates, destruction, lookup and scene clearing. Most tests add a Probe that writes
 * label and event to a shared journal, step the host, and compare the journal, clearing it between
 * phases. Creation and activation act at once inside the call, while Destroy takes effect during
 * the next step. Marker carries a value for tests that look components up.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void A_behaviour_runs_created_enabled_started_then_steps_in_frame_order()
    {
        // The expected journal holds exactly one physics step per frame, so it depends on this
        // frame length.
        using var host = new HeadlessHost(frameDelta: 0.02f);
        var journal = new List<string>();
        var go = host.World.CreateObject("a");
        go.Add(new Probe { Journal = journal });
        // Both callbacks have run by the time Add returns; the start waits for the first frame.
        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);

        host.Step();
        Assert.Equal(new[] { "p.created", "p.enabled", "p.started", "p.physics", "p.frame", "p.late" }, journal);

        journal.Clear();
        // The notices come from the SetActive calls themselves. The step between them adds
        // nothing, and reactivation repeats neither creation nor start.
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        Assert.Equal(new[] { "p.disabled", "p.enabled" }, journal);

        journal.Clear();
        go.Destroy();
        Assert.True(go.IsAlive); // deferred
        host.Step();
        Assert.False(go.IsAlive);
        // A destroyed object still lives through the whole frame, and only then is it disabled and
        // destroyed, in that order.
        Assert.Equal(new[] { "p.physics", "p.frame", "p.late", "p.disabled", "p.destroyed" }, journal);
    }

    [Fact]
    public void Behaviours_added_to_an_inactive_object_are_created_when_it_first_becomes_active()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.World.CreateObject("parent");
        // The parent is switched off before the child exists, so the probe is added under an
        // inactive parent and its creation is put off.
        parent.SetActive(false);
        var child = host.World.CreateObject("child", parent.Transform);
        child.Add(new Probe { Journal = journal });
        host.Step();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; only the state inherited from the parent keeps it
        // inactive.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        // Activating the parent creates the probe within the call, without a step.
        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_stops_its_frames_and_enabling_resumes_without_a_second_start()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = host.World.CreateObject("a").Add(new Probe { Journal = journal });
        host.Step();
        journal.Clear();
        probe.Enabled = false;
        host.Step(3);
        Assert.Equal(new[] { "p.disabled" }, journal);
        probe.Enabled = true;
        host.Step();
        // Tests for single entries rather than the whole journal, since the number of physics
        // steps at the default frame length does not matter here.
        Assert.DoesNotContain("p.started", journal);
        Assert.Contains("p.frame", journal);
    }

    [Fact]
    public void A_batch_creates_behaviours_only_after_the_hierarchy_is_wired()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Stays null if the probe is created before the marker has been added, which is what the
        // batch must prevent.
        string? sawSibling = null;
        // Callbacks are held back until the batch is disposed at the end of this block. Objects
        // and components themselves can be added and wired inside it.
        using (host.World.Batch())
        {
            var go = host.World.CreateObject("a");
            go.Add(new Probe
            {
                Journal = journal,
                OnCreatedAction = p => sawSibling = p.GameObject.Get<Marker>()?.Value,
            });
            Assert.Empty(journal);
            go.Add(new Marker { Value = "wired" });
        }
        Assert.Equal("wired", sawSibling);
        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);
    }

    [Fact]
    public void A_template_builds_a_fresh_hierarchy_at_the_given_place_each_time()
    {
        // Counts calls of the template's delegate; two instances need two builds, so no built
        // hierarchy is reused.
        using var host = new HeadlessHost();
        int builds = 0;
        var template = new Template("enemy", (world, parent) =>
        {
            builds++;
            var root = world.CreateObject("enemy", parent);
            world.CreateObject("body", root.Transform).Add(new Marker { Value = "body" });
            return root;
        });
        var holder = host.World.CreateObject("holder");
        // The holder stands at the origin, so the given place is also the world position checked
        // below.
        var a = host.World.Instantiate(template, holder.Transform, new System.Numerics.Vector3(1, 2, 3));
        var b = host.World.Instantiate(template, holder.Transform);
        Assert.Equal(2, builds);
        Assert.NotSame(a, b);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Equal("body", a.GetInChildren<Marker>()!.Value);
        Assert.Equal(2, holder.Transform.ChildCount);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_behaviour_created_mid_frame_starts_next_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.World.CreateObject("parent");
        var child = host.World.CreateObject("child", parent.Transform);
        child.Add(new Probe { Journal = journal, Label = "c" });
        var spawner = host.World.CreateObject("spawner").Add(new Probe
        {
            Journal = journal,
            Label = "s",
            OnFrameAction = p =>
            {
                // Limits the spawning to the first frame; otherwise each frame would add another
                // object named late.
                if (p.World.Time.FrameCount == 1)
                    p.World.CreateObject("late").Add(new Probe { Journal = journal, Label = "n" });
            },
        });
        host.Step();
        Assert.Contains("n.created", journal);
        // The new probe is created immediately, in the middle of the frame, but its start and
        // first frame callback wait for the next step.
        Assert.DoesNotContain("n.frame", journal);
        host.Step();
        Assert.Contains("n.started", journal);
        Assert.Contains("n.frame", journal);

        // Only the parent is destroyed by the test. The child goes with it, while the spawner, a
        // separate root, lives on.
        parent.Destroy();
        host.Step();
        Assert.False(child.IsAlive);
        Assert.Contains("c.destroyed", journal);
        Assert.True(spawner.IsAlive);
        Assert.Null(host.World.FindObject("child"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.World.Log.AddSink((severity, line) => errors.Add(line));
        var journal = new List<string>();
        // Added before the good probe, whose entries then show that the exception did not cut the
        // frame short.
        host.World.CreateObject("bad").Add(new Probe { Journal = journal, Label = "bad", OnFrameAction = _ => throw new InvalidOperationException("boom") });
        host.World.CreateObject("good").Add(new Probe { Journal = journal, Label = "good" });
        host.Step(2);
        Assert.Equal(2, journal.Count(j => j == "good.frame"));
        // One error for each of the two steps: a behaviour that throws is not switched off and is
        // called again in the next frame.
        Assert.Equal(2, errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void Application_notices_reach_every_live_behaviour()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.World.CreateObject("a").Add(new Probe { Journal = journal, Label = "a" });
        host.World.CreateObject("b").Add(new Probe { Journal = journal, Label = "b" });
        journal.Clear();
        host.World.NotifyPause(true);
        host.World.NotifyFocus(false);
        host.World.NotifyQuit();
        // One notice reaches both behaviours, in the order they were added, before the next is
        // sent. No step is needed.
        Assert.Equal(new[] { "a.paused", "b.paused", "a.unfocused", "b.unfocused", "a.quit", "b.quit" }, journal);
    }

    [Fact]
    public void Finding_by_type_name_and_tag_skips_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        // Created before the other marker, so a search that ignored the active state would return
        // this one first, as the includeInactive call does.
        var hidden = host.World.CreateObject("hidden");
        hidden.Add(new Marker { Value = "hidden" });
        hidden.Tag = "Player";
        hidden.SetActive(false);
        var shown = host.World.CreateObject("shown");
        // Placed below a root, so the searches have to go down the hierarchy to find it.
        var deep = host.World.CreateObject("deep", shown.Transform);
        deep.Add(new Marker { Value = "deep" });

        Assert.Equal("deep", host.World.Find<Marker>()!.Value);
        Assert.Equal("hidden", host.World.Find<Marker>(includeInactive: true)!.Value);
        Assert.Null(host.World.FindWithTag("Player"));
        Assert.Same(deep, host.World.FindObject("deep"));
    }

    [Fact]
    public void Clearing_the_scene_keeps_objects_marked_to_survive_loads()
    {
        using var host = new HeadlessHost();
        var kept = host.World.CreateObject("kept");
        host.World.KeepAcrossLoads(kept);
        var gone = host.World.CreateObject("gone");
        host.World.ClearScene();
        Assert.True(kept.IsAlive);
        // There is no step in between: ClearScene removes objects at once, whereas Destroy waits
        // for the frame.
        Assert.False(gone.IsAlive);
        Assert.Single(host.World.Roots);
    }

    [Fact]
    public void A_destroyed_component_compares_dead_and_is_no_longer_found()
    {
        using var host = new HeadlessHost();
        var go = host.World.CreateObject("a");
        var marker = go.Add(new Marker());
        marker.Destroy();
        // The request alone does not end the component; it counts as alive until a step carries
        // out the destruction.
        Assert.True(marker.IsAlive());
        host.Step();
        Assert.False(marker.IsAlive());
        Assert.Null(go.Get<Marker>());
        Marker? none = null;
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        Assert.False(none.IsAlive());
    }

    /// <summary>
    /// A plain component without callbacks, whose value tells the tests which instance a lookup
    /// returned.
    /// </summary>
    private sealed class Marker : Component
    {
        public string Value { get; set; } = "";
    }
}
