using System.Numerics;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Tests.Platform;

/// <summary>Presses and releases are latched between frames and reach the frames in order, each exactly once.</summary>
public class InputLatchTests
{
    /// <summary>What each frame saw of the primary button: pressed, released, held.</summary>
    private sealed class ButtonLog : Behaviour
    {
        public List<string> Frames { get; } = new();

        protected internal override void OnFrame()
        {
            var input = World.Services.Get<InputState>();
            Frames.Add($"{(input.WasButtonPressed() ? "D" : "-")}{(input.WasButtonReleased() ? "U" : "-")}{(input.IsButtonHeld() ? "H" : "-")}");
        }
    }

    [Theory]
    // A quick click between two frames: one frame sees both edges, nothing held after.
    [InlineData(false, "DU", "DU-")]
    // Two quick clicks between two frames: two frames, one click each.
    [InlineData(false, "DUDU", "DU-,DU-")]
    // A held button let go and pressed again: the release comes first, the button ends held.
    [InlineData(true, "UD", "DUH")]
    // A held button: release, press, release: the second release waits for the next frame.
    [InlineData(true, "UDU", "DUH,-U-")]
    public void Every_change_reaches_a_frame_once_and_in_order(bool heldBefore, string changes, string expected)
    {
        using var host = new HeadlessHost();
        var log = host.World.CreateObject("log").Add<ButtonLog>();
        if (heldBefore)
        {
            host.Input.SetButton(PointerButton.Primary, true);
            host.Step();
        }
        log.Frames.Clear();
        foreach (char c in changes) host.Input.SetButton(PointerButton.Primary, c == 'D');
        int frames = expected.Split(',').Length;
        host.Step(frames + 1);
        Assert.Equal(expected + ",--" + (expected.EndsWith('H') ? "H" : "-"), string.Join(",", log.Frames));
        Assert.Equal(0, host.Input.PendingChanges);
    }

    [Fact]
    public void A_key_tapped_between_frames_is_pressed_and_released_in_one_frame()
    {
        using var host = new HeadlessHost();
        host.Input.SetKey(Key.F11, true);
        host.Input.SetKey(Key.F11, false);
        host.Input.SetKey(Key.A, true);
        bool pressed = false, released = false, held = true, aHeld = false;
        host.World.CreateObject("keys").Add(new OnFrameProbe(w =>
        {
            var i = w.Services.Get<InputState>();
            pressed = i.WasKeyPressed(Key.F11);
            released = i.WasKeyReleased(Key.F11);
            held = i.IsKeyHeld(Key.F11);
            aHeld = i.IsKeyHeld(Key.A);
        }));
        host.Step();
        Assert.True(pressed && released && !held && aHeld);
    }

    [Fact]
    public void Sources_feed_in_the_order_added_before_the_frame()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        host.Input.AddSource(new NamedSource("device", order));
        host.Input.AddSource(new NamedSource("script", order));
        host.World.CreateObject("frame").Add(new OnFrameProbe(_ => order.Add("frame")));
        host.Step();
        Assert.Equal(new[] { "device", "script", "frame" }, order);
    }

    [Fact]
    public void The_hosts_devices_feed_before_sources_added_earlier()
    {
        // A window's host attaches its mouse and keyboard after the world (and its autoplayer) is set up; the
        // autoplayer's taps must still come after the devices' state, or the devices would overwrite them.
        using var host = new HeadlessHost();
        var order = new List<string>();
        host.Input.RemoveSource(host.Pointer);
        host.Input.AddSource(new NamedSource("autoplayer", order));
        var device = new NamedSource("device", order);
        host.Input.AddDeviceSource(device);
        host.Input.AddDeviceSource(device);
        host.World.CreateObject("frame").Add(new OnFrameProbe(_ => order.Add("frame")));
        host.Step();
        Assert.Equal(new[] { "device", "autoplayer", "frame" }, order);
    }

    [Fact]
    public void The_pointer_driver_taps_and_drags_through_the_input_state()
    {
        using var host = new HeadlessHost();
        var log = host.World.CreateObject("log").Add<ButtonLog>();
        host.Tap(new Vector2(30, 40));
        Assert.Equal(new[] { "D-H", "-U-" }, log.Frames);
        Assert.Equal(new Vector2(30, 40), host.Input.PointerPosition);

        log.Frames.Clear();
        Assert.True(host.Pointer.Drag(new Vector2(0, 0), new Vector2(90, 0), frames: 3));
        Assert.False(host.Pointer.Tap(Vector2.One)); // one gesture at a time
        var xs = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            xs.Add(host.Input.PointerPosition.X);
        }
        Assert.Equal(new[] { "D-H", "--H", "--H", "--H", "-U-" }, log.Frames);
        Assert.Equal(new[] { 0f, 30f, 60f, 90f, 90f }, xs);
        Assert.False(host.Pointer.IsBusy);
    }

    private sealed class NamedSource(string name, List<string> order) : IInputSource
    {
        public void Feed(InputState input) => order.Add(name);
    }

    private sealed class OnFrameProbe(Action<World> probe) : Behaviour
    {
        protected internal override void OnFrame() => probe(World);
    }
}
