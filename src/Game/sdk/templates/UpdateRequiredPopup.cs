namespace Zovanteer.Sdk;

/// <summary>Asks the player to update the game; OK opens the game's store page.</summary>
public sealed class UpdateRequiredPopup : PopupView
{
    private Action? _onOk;

    public KesButton? OkButton { get; set; }

    public void OnOkButtonClicked() => CommonUiServices.Current.OpenStorePage();

    protected override void OnCreated()
    {
        OkButton?.Clicked.Add(_onOk = OnOkButtonClicked);
    }
}
