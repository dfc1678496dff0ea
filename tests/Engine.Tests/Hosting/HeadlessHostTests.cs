/*
 * Runs whole worlds without a window through HeadlessHost and checks what makes such runs
 * repeatable. Behaviours placed in the world record what they see in OnFrame while the test
 * advances frames with Step. Covered are seeded randomness, input edges, the reset of engine
 * statics, and file reads that must finish between two frames.
 */
using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    /// <summary>Wanders by random steps and spawns children now and then: enough to tell two runs apart.</summary>
    private sealed class Wanderer : Behaviour
    {
        protected internal override void OnFrame()
        {
            // Every draw comes from the world's own generator, so one extra or missing draw shifts
            // all that follow. Spawned children wander and draw too, which makes two differing
            // runs drift apart further.
            Transform.LocalPosition += new Vector3(World.Random.Range(-1f, 1f), World.Random.Range(0f, 1f), 0f);
            if (World.Random.Range(0, 50) == 0) World.CreateObject("spawn", Transform).Add<Wanderer>();
        }
    }

    private static string Run(int seed)
    {
        using var host = new HeadlessHost(seed);
        host.World.CreateObject("root").Add<Wanderer>();
        host.Step(120);
        var all = new List<Wanderer>();
        host.World.FindAll(all);
        // The object count and all positions to four decimals form one string, so two runs can be
        // compared in a single assert.
        return $"{all.Count}:{string.Join(";", all.Select(w => w.Transform.Position.ToString("F4", null)))}";
    }

    [Fact]
    public void The_same_seed_gives_the_same_frames_and_another_seed_does_not()
    {
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void Injected_pointer_edges_are_seen_by_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        host.World.CreateObject("reader").Add(new PointerReader(seen));
        host.Input.SetPointerPosition(new Vector2(10, 20));
        host.Input.SetButton(PointerButton.Primary, true);
        host.Step(2);
        // The press is injected before the first of two steps. Frame one sees the edge and frame
        // two does not, though the button is still held.
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(host.Input.IsButtonHeld());
        Assert.Same(host.Input, host.World.Services.Get<InputState>());
    }

    [Fact]
    public void A_new_host_resets_engine_statics()
    {
        // The first host is disposed at the end of this statement, so the lookup below runs under
        // the second one.
        using (new HeadlessHost()) Layers.Define("Enemy", 9);
        using var host = new HeadlessHost();
        Assert.Equal(-1, Layers.IndexOf("Enemy"));
        Assert.Same(host.World, World.Current);
    }

    [Fact]
    public void A_file_asked_for_in_one_frame_has_been_read_when_the_next_frame_starts_however_slow_the_read()
    {
        // A named pipe whose writer waits: the read ends only when the writer is done, long after a frame.
        string fifo = Path.Combine(Path.GetTempPath(), "zov-fifo-" + Guid.NewGuid().ToString("N"));
        // The test needs the mkfifo command on the path, and so a Unix-like system.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        try
        {
            // Opening a pipe for reading blocks until a writer opens it, so the read cannot finish
            // before the 300 ms sleep is over. A host that did not wait would leave the transfer
            // unfinished after its single step.
            var writer = new Thread(() =>
            {
                Thread.Sleep(300);
                File.WriteAllText(fifo, "slow text");
            });
            writer.Start();
            using var host = new HeadlessHost();
            using var transfer = Zovanteer.Engine.Web.WebTransfer.Get(fifo).Send();
            host.Step();
            Assert.True(transfer.IsDone, "the frame began before the file it waited for was read");
            Assert.Equal("slow text", transfer.Text);
            writer.Join();
        }
        finally
        {
            File.Delete(fifo);
        }
    }

    private sealed class PointerReader(List<bool> seen) : Behaviour
    {
        protected internal override void OnFrame() => seen.Add(World.Services.Get<InputState>().WasButtonPressed());
    }
}
