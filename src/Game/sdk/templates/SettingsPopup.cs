using Zovanteer.Engine.Audio;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Game;

namespace Zovanteer.Sdk;

/// <summary>
/// The settings popup: the sound switch, a way back to the game and a way out of it. The switch shows the
/// stored sound setting each time the popup opens.
/// </summary>
public sealed class SettingsPopup : PopupView
{
    public const string ContentTypeName = "SettingsPopup";

    private Action? _soundOn;
    private Action? _soundOff;
    private Action? _resume;
    private Action? _quit;
    private bool _bound;

    /// <summary>The sound switch.</summary>
    public SliderButton? AudioButton { get; set; }

    /// <summary>Closes the popup and lets the game go on.</summary>
    public KesButton? ResumeButton { get; set; }

    /// <summary>Leaves the game (progress is saved on the way out).</summary>
    public KesButton? QuitButton { get; set; }

    /// <summary>The popup view's opening; the switch is set from the stored setting first.</summary>
    public override bool OpenPopup(PopupParams popupParams)
    {
        InitializeButtons();
        return base.OpenPopup(popupParams);
    }

    public void ClosePopupView() => ClosePopup();

    /// <summary>Flips the stored sound setting; the listener volume follows at once.</summary>
    public void ToggleVolume() => SetVolume(!PlayerData.Instance.SoundEnabled);

    public void SetVolume(bool volume)
    {
        PlayerData.Instance.SoundEnabled = volume;
        AudioSystem.Of(World).MasterVolume = volume ? 1f : 0f;
    }

    /// <summary>Binds the buttons once and shows the stored sound setting on the switch.</summary>
    public void InitializeButtons()
    {
        BindOnce();
        AudioButton?.Initialize(PlayerData.Instance.SoundEnabled);
    }

    private void BindOnce()
    {
        if (_bound) return;
        _bound = true;
        if (AudioButton is not null)
        {
            AudioButton.SwitchedOn.Add(_soundOn = () => SetVolume(true));
            AudioButton.SwitchedOff.Add(_soundOff = () => SetVolume(false));
        }
        ResumeButton?.Clicked.Add(_resume = Resume);
        QuitButton?.Clicked.Add(_quit = Quit);
    }

    private void Resume()
    {
        var manager = Nav.Popup;
        if (manager is not null && ReferenceEquals(manager.ActiveView, this)) manager.Close();
    }

    private void Quit()
    {
        if (World.Services.TryGet<AppInfo>(out var app)) app.Quit();
    }
}
