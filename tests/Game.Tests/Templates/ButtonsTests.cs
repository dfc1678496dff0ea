/*
 * Drives UI buttons, a two-state switch, the volume toggle and the slice sound in a headless host,
 * where time passes only as the test steps frames. The button tests share ButtonScene, which
 * builds one button, counts its clicks and turns pointer moves and presses into input followed by
 * a frame. The remaining tests build their own host and objects. The two sound tests also work on
 * the static PlayerData, so they bind its stats to a fresh in-memory store before they read or
 * change the sound setting.
 */
using System.Numerics;
using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.UI;
using Zovanteer.Engine.Storage;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Templates;

public class ButtonsTests
{
    /// <summary>A headless canvas with a 300 × 300 button in the middle; the pointer is moved and pressed by hand.</summary>
    private sealed class ButtonScene : IDisposable
    {
        /// <summary>
        /// Builds the button, runs one frame and then fixes the two pointer targets. Inside and
        /// Outside are not refreshed later, so they hold only while the button stays where it is.
        /// </summary>
        public ButtonScene()
        {
            Host = new HeadlessHost(frameDelta: 1f / 32f);
            var canvas = UiFactory.CreateCanvas(Host.World, "Canvas");
            var picture = UiFactory.CreatePicture(Host.World, "Button", canvas.Transform, Color.White, new Vector2(300f, 300f));
            Button = picture.GameObject.Add<KesButton>();
            Button.Clicked.Add(() => Clicks++);
            Host.Step();
            Inside = picture.RectTransform.ScreenRect.Center;
            // Two heights from the centre is well clear of the button, since its edge is half a
            // height away: for a height of 300 the point lies 600 off the centre and 450 past the
            // edge.
            Outside = Inside + new Vector2(0f, picture.RectTransform.ScreenRect.Height * 2f);
        }

        public HeadlessHost Host { get; }
        public KesButton Button { get; }
        public int Clicks { get; private set; }
        public Vector2 Inside { get; }
        public Vector2 Outside { get; }

        public void Move(Vector2 to)
        {
            Host.Input.SetPointerPosition(to);
            Host.Step();
        }

        /// <summary>
        /// A press lands at the pointer position last set by Move, so Move has to come first. The
        /// frame stepped at the end lets the button react before the caller asserts.
        /// </summary>
        public void Primary(bool held)
        {
            if (held) Host.Pointer.Press(Host.Input.PointerPosition);
            else Host.Pointer.Release();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_press_squeezes_and_a_release_over_the_button_clicks_once()
    {
        using var scene = new ButtonScene();
        scene.Host.World.Time.Scale = 0f; // the squeeze runs on real time
        scene.Move(scene.Inside);
        scene.Primary(true);
        scene.Host.RunFor(0.3f);
        // The one-argument Vector3 constructor fills X, Y and Z, so the squeeze is expected on
        // each axis.
        Assert.Equal(new Vector3(KesButton.PressedScale), scene.Button.Transform.LocalScale);
        Assert.True(scene.Button.IsPressed);

        // The pointer has not moved since the press, so this release is over the button and must
        // give exactly one click.
        scene.Primary(false);
        scene.Host.RunFor(0.3f);
        Assert.Equal(1, scene.Clicks);
        Assert.Equal(Vector3.One, scene.Button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)] // dragged off and released outside
    [InlineData(true)] // dragged off and back before the release
    public void Leaving_the_button_while_pressed_cancels_the_click(bool comeBack)
    {
        using var scene = new ButtonScene();
        scene.Move(scene.Inside);
        scene.Primary(true);
        scene.Move(scene.Outside);
        // Checked before the release: leaving the button is enough to end the press, and coming
        // back afterwards must not revive it.
        Assert.False(scene.Button.IsPressed);
        if (comeBack) scene.Move(scene.Inside);
        scene.Primary(false);
        scene.Host.RunFor(0.3f);

        Assert.Equal(0, scene.Clicks);
        Assert.Equal(Vector3.One, scene.Button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_squeezes_nor_clicks()
    {
        using var scene = new ButtonScene();
        scene.Button.Interactable = false;
        scene.Move(scene.Inside);
        scene.Primary(true);
        scene.Host.RunFor(0.3f);
        Assert.Equal(Vector3.One, scene.Button.Transform.LocalScale);
        scene.Primary(false);
        // Calls the button directly, without the pointer. The zero below therefore covers both
        // routes, and a check made only in the pointer handling would fail here.
        scene.Button.Press();
        Assert.Equal(0, scene.Clicks);
    }

    [Fact]
    public void Two_quick_clicks_on_the_switch_end_where_they_started_with_two_click_events()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 32f);
        // RunFor counts unscaled time, so the 0.7 s run further down is only 0.175 s of game time.
        // An animation tied to scaled time would lag behind the positions expected at the end.
        host.World.Time.Scale = 0.25f; // the knob and fill move on real time
        var canvas = UiFactory.CreateCanvas(host.World, "Canvas");
        var track = UiFactory.CreatePicture(host.World, "Track", canvas.Transform, Color.White, new Vector2(260f, 130f));
        var fill = UiFactory.CreatePicture(host.World, "Fill", track.Transform, Color.White, new Vector2(260f, 130f));
        var on = UiFactory.CreateRect(host.World, "On", track.Transform);
        // The anchors sit 65 either side of the track's centre, the middles of its two 130-wide
        // halves. A 100-wide knob therefore fits in its half with 15 to spare on each side.
        on.AnchoredPosition = new Vector2(65f, 0f);
        var off = UiFactory.CreateRect(host.World, "Off", track.Transform);
        off.AnchoredPosition = new Vector2(-65f, 0f);
        var onKnob = UiFactory.CreatePicture(host.World, "OnKnob", track.Transform, Color.White, new Vector2(100f, 100f));
        var offKnob = UiFactory.CreatePicture(host.World, "OffKnob", track.Transform, Color.White, new Vector2(100f, 100f));
        var slider = track.GameObject.Add(new SliderButton { ActiveImage = fill, EnabledPosition = on, DisabledPosition = off, EnabledKnob = onKnob, DisabledKnob = offKnob });
        var events = new List<string>();
        slider.OnClick.Add(() => events.Add("click"));
        slider.SwitchedOn.Add(() => events.Add("on"));
        slider.SwitchedOff.Add(() => events.Add("off"));

        // Initialize raises events just as a switch does, so the listeners are attached before it.
        // The list is then cleared to leave the later check with the two switches alone.
        slider.Initialize(false);
        Assert.Equal(new[] { "click", "off" }, events);
        Assert.Equal(0f, fill.FillAmount);
        // The knob for the other state is moved to the off position too, so both knobs start from
        // the same place.
        Assert.Equal(off.Position.X, onKnob.Transform.Position.X, 3);
        events.Clear();

        slider.SwitchState();
        // Only about three frames pass before the second switch, while the 0.7 s after it gives
        // the knobs and the fill time to settle.
        host.RunFor(0.1f);
        slider.SwitchState();
        host.RunFor(0.7f);

        // Each switch reports the click first and the new state second, and the quick second
        // switch must not swallow the first one's events.
        Assert.Equal(new[] { "click", "on", "click", "off" }, events);
        Assert.False(slider.IsEnabled);
        Assert.Equal(0f, fill.FillAmount, 3);
        Assert.Equal(off.Position.X, offKnob.Transform.Position.X, 2);
        Assert.True(offKnob.GameObject.ActiveSelf);
        Assert.False(onKnob.GameObject.ActiveSelf);
    }

    [Fact]
    public void Toggling_the_volume_twice_restores_the_setting_and_the_volume()
    {
        using var host = new HeadlessHost();
        PlayerStats.Initialize(PlayerData.Stats, new MemoryPreferenceStore());
        var popup = host.World.CreateObject("Settings").Add<SettingsPopup>();
        var audio = AudioSystem.Of(host.World);
        // The starting value is read rather than assumed, and the expectations follow from it:
        // starting with sound on, the volume goes 0 then 1; starting with it off, 1 then 0.
        bool before = PlayerData.Instance.SoundEnabled;

        popup.ToggleVolume();
        Assert.Equal(!before, PlayerData.Instance.SoundEnabled);
        // No frame is stepped after the toggle, so the popup has to apply the volume within the
        // call itself.
        Assert.Equal(before ? 0f : 1f, audio.MasterVolume);
        popup.ToggleVolume();
        Assert.Equal(before, PlayerData.Instance.SoundEnabled);
        Assert.Equal(before ? 1f : 0f, audio.MasterVolume);
    }

    [Fact]
    public void Quick_slices_rise_in_pitch_and_the_volume_follows_the_sound_setting_at_once()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 32f);
        PlayerStats.Initialize(PlayerData.Stats, new MemoryPreferenceStore());
        var sounds = host.World.CreateObject("Sounds").Add<SoundEffects>();
        host.Step();
        var pitches = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            GameSoundCues.Raise(SoundCue.Slice);
            // Read straight after the cue with no frame between, so the slice must be played, and
            // its pitch chosen, inside Raise.
            pitches.Add(sounds.LastSlicePitch);
            host.RunFor(0.3f);
        }
        // With the 0.3 s from the loop, the fourth slice comes about 2.3 s after the third. The
        // test thus needs a combo that outlasts a 0.3 s gap but not one of 2.3 s.
        host.RunFor(2f);
        GameSoundCues.Raise(SoundCue.Slice);
        pitches.Add(sounds.LastSlicePitch);
        Assert.Equal(1f, pitches[0]);
        Assert.True(pitches[1] > pitches[0] && pitches[2] > pitches[1], string.Join(", ", pitches));
        Assert.Equal(1f, pitches[3]); // a pause ends the combo
        Assert.Equal(4, sounds.PlayedCounts[(int)SoundCue.Slice]);

        // The setting is written directly, without the popup, so the volume has one frame to
        // follow it. Setting it back to true below also leaves the static player data with sound
        // on.
        PlayerData.Instance.SoundEnabled = false;
        host.Step();
        Assert.Equal(0f, AudioSystem.Of(host.World).MasterVolume);
        PlayerData.Instance.SoundEnabled = true;
        host.Step();
        Assert.Equal(1f, AudioSystem.Of(host.World).MasterVolume);
    }
}
