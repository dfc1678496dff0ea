/*
 * Checks how a singleton behaviour finds its instance, awakes it and handles a duplicate, using a
 * small registry that counts its awakenings. Each test builds its own headless host, because the
 * instance is read through a static property. The cases cover a second instance, a read that comes
 * before the instance's own creation callback, and a read when there is none.
 */
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Sdk;

public class SingletonBehaviourTests
{
    internal sealed class Registry : SingletonBehaviour<Registry>
    {
        public int Awakenings;
        protected override void OnAwake() => Awakenings++;
    }

    private sealed class EarlyReader : Behaviour
    {
        public Registry? Seen;
        public int AwakeningsSeen;

        protected override void OnCreated()
        {
            Seen = Registry.Instance;
            // The -1 tells "no instance found" apart from 0, an instance that was found but had
            // not awoken yet.
            AwakeningsSeen = Seen?.Awakenings ?? -1;
        }
    }

    [Fact]
    public void The_first_instance_awakes_once_and_a_later_duplicate_destroys_its_own_object()
    {
        using var host = new HeadlessHost();
        var first = host.World.CreateObject("first").Add<Registry>();
        Assert.Equal(1, first.Awakenings);
        Assert.Same(first, Registry.Instance);

        var duplicateObject = host.World.CreateObject("second");
        duplicateObject.Add<Registry>();
        // The checks follow a frame step, so the duplicate's object need not be gone as soon as
        // Add returns.
        host.Step();
        Assert.False(duplicateObject.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Equal(1, first.Awakenings);
    }

    [Fact]
    public void Reading_the_instance_before_its_own_creation_awakes_it_then_and_only_then()
    {
        using var host = new HeadlessHost();
        EarlyReader reader;
        Registry registry;
        // Both objects have to exist before the reader's OnCreated runs, although the reader is
        // added first; the batch provides that.
        using (host.World.Batch())
        {
            reader = host.World.CreateObject("reader").Add<EarlyReader>();
            registry = host.World.CreateObject("registry").Add<Registry>();
        }
        Assert.Same(registry, reader.Seen);
        Assert.Equal(1, reader.AwakeningsSeen);
        Assert.Equal(1, registry.Awakenings);
        Assert.True(registry.IsAlive);
    }

    [Fact]
    public void A_missing_instance_writes_the_error_line_on_every_read()
    {
        using var host = new HeadlessHost();
        var capture = new LogCapture(host.World);
        Assert.Null(Registry.Instance);
        Assert.Null(Registry.Instance);
        string line = "An instance of " + typeof(Registry).FullName + " is needed in the scene, but there is none.";
        // Two reads must give two lines, so the message may not be suppressed after its first use.
        Assert.Equal(2, capture.Count(line));
    }
}
