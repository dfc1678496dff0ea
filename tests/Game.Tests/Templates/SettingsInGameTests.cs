/*
 * Exercises the settings popup inside the full game: opening it from the gear or the back key, the
 * pause, the sound switch and the ways out. The first test taps real screen positions and then
 * starts a second game on the same store to see that the sound setting was kept. The second goes
 * through the back key and the popup's buttons by direct calls while a log sink collects errors.
 * Opening and closing take time, so each is followed by a run of the host before the result is
 * checked.
 */
using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.UI;
using Zovanteer.Game.Tests.Flow;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Templates;

/// <summary>The settings popup in the real scene: reached from the HUD's gear and the back key, pausing the level.</summary>
public class SettingsInGameTests
{
    /// <summary>
    /// Taps the middle of the graphic through the host's input, so unlike a direct Press it fails
    /// if something lies on top.
    /// </summary>
    private static void Click(GameFixture game, UiGraphic target)
    {
        game.Host.Tap(target.RectTransform.ScreenRect.Center);
    }

    /// <summary>
    /// Resolved anew on each use, so after the second game has started it yields that game's popup.
    /// </summary>
    private static SettingsPopup Settings => (SettingsPopup)Nav.Popup!.GetPopupView(SettingsPopup.ContentTypeName);

    [Fact]
    public void The_gear_opens_a_dimmed_pausing_popup_whose_switch_keeps_the_sound_setting()
    {
        var store = new MemoryPreferenceStore();
        using (var game = new GameFixture(store))
        {
            game.RunUntilLevelRuns();
            var panel = (InGamePanel)Nav.Panel!.ActiveView!;
            // The running level's own time scale is remembered because closing must restore that
            // value, which need not be 1.
            float before = game.Host.World.Time.Scale;

            // The raycast returns the graphic that was hit, so the wait compares against the
            // button's picture, not the button component.
            var gearPicture = panel.SettingsButton!.GameObject.Get<Picture>()!;
            // The crossfade lets clicks through once it has faded out.
            Assert.True(game.Host.RunUntil(() => UiSystem.Of(game.Host.World).Raycast(gearPicture.RectTransform.ScreenRect.Center) == gearPicture, 600));
            Click(game, gearPicture);
            game.Host.RunFor(0.5f);
            var sounds = game.Host.World.Find<SoundEffects>()!;
            Assert.Equal(1, sounds.PlayedCounts[(int)SoundCue.ButtonClick]);
            Assert.True(Settings.GameObject.ActiveInHierarchy);
            Assert.Equal(0f, game.Host.World.Time.Scale);
            Assert.True(game.Host.World.Find<BlackenManager>()!.BackgroundObject!.GameObject.ActiveSelf);
            Assert.True(Settings.AudioButton!.IsEnabled);

            // The master volume is checked right after this tap, so switching the sound off has to
            // take effect without further waiting.
            Click(game, Settings.AudioButton.GameObject.Get<Picture>()!);
            Assert.False(PlayerData.Instance.SoundEnabled);
            Assert.Equal(0f, AudioSystem.Of(game.Host.World).MasterVolume);

            Click(game, Settings.CloseButton!.GameObject.Get<Picture>()!);
            game.Host.RunFor(0.5f);
            // Three clicks in all: the gear, the sound switch and the close button. The count
            // keeps rising while the master volume is 0.
            Assert.Equal(3, sounds.PlayedCounts[(int)SoundCue.ButtonClick]); // the switch and the plain close button click too
            Assert.Null(Nav.Popup!.ActiveView);
            Assert.Equal(before, game.Host.World.Time.Scale);
            Assert.False(game.Host.World.Find<BlackenManager>()!.BackgroundObject!.GameObject.ActiveSelf);
            game.Host.RunFor(16f); // the stat store's periodic save
        }

        // The first game has been disposed by now, so the sound setting can reach this one only
        // through the shared store.
        using (var again = new GameFixture(store))
        {
            again.RunUntilLevelRuns();
            Assert.Equal(0f, AudioSystem.Of(again.Host.World).MasterVolume); // the volume follows the stored setting from the start
            // Opens the popup without the gear, and the result confirms that the request was
            // accepted.
            Assert.True(SettingsMenu.Open());
            again.Host.RunFor(0.5f);
            Assert.False(Settings.AudioButton!.IsEnabled); // the switch shows the stored setting, not its default
            Assert.True(Settings.AudioButton.DisabledKnob!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Escape_in_a_level_pauses_with_settings_closes_them_again_and_never_logs_an_error()
    {
        using var game = new GameFixture();
        var errors = new List<string>();
        // The fixture has no tracker: the progress tracker's notice that its records wait for the client is expected.
        game.Host.World.Log.AddSink((severity, line) =>
        {
            // The comparison relies on severities being ordered, so it takes in Error and anything
            // above it. The exempted notice is matched by its text and would count as an error if
            // reworded.
            if (severity >= Zovanteer.Engine.Logging.LogSeverity.Error && !line.Contains("KesGm is NOT Initialized yet!", StringComparison.Ordinal)) errors.Add(line);
        });
        KesLog.IsDebugModeOn = true;
        game.RunUntilLevelRuns();

        GameBackKey.Handle();
        game.Host.RunFor(0.5f);
        Assert.Same(Settings, Nav.Popup!.ActiveView);
        Assert.Equal(0f, game.Host.World.Time.Scale);

        // The same key that opened the popup now closes it, because the popup is the active view.
        GameBackKey.Handle();
        game.Host.RunFor(0.5f);
        Assert.Null(Nav.Popup.ActiveView);
        Assert.NotEqual(0f, game.Host.World.Time.Scale);
        Assert.True(Nav.Panel!.CompareActiveContentType(GameContentTypes.InGamePanel));

        GameBackKey.Handle();
        game.Host.RunFor(0.5f);
        // Third opening, closed by the resume button this time. The popup must be gone before the
        // next back key, which would otherwise close it instead of opening it.
        Settings.ResumeButton!.Press();
        game.Host.RunFor(0.5f);
        Assert.Null(Nav.Popup.ActiveView);

        GameBackKey.Handle();
        game.Host.RunFor(0.5f);
        Settings.QuitButton!.Press();
        // Checked without stepping a frame: the quit button has to request the quit at once.
        Assert.True(game.Host.App.IsQuitRequested);
        Assert.Empty(errors);
    }
}
