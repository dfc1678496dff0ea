using System.Globalization;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.UI;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The panel shown while a level runs: the level number on top.</summary>
public sealed class InGamePanel : PanelView
{
    static InGamePanel() => EngineStatics.RegisterReset(static () => LevelRestarted = null);

    /// <summary>Offered for a restart control; the game flow treats it as the end of the level.</summary>
    public static event Action<bool>? LevelRestarted;

    private Action? _openSettings;

    public Label? LevelText { get; set; }

    /// <summary>The gear that opens the settings popup.</summary>
    public KesButton? SettingsButton { get; set; }

    protected override void OnCreated()
    {
        SettingsButton?.Clicked.Add(_openSettings = static () => SettingsMenu.Open());
    }

    protected override void Open(PanelParams panelParams)
    {
        if (LevelText is not null)
            LevelText.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", PlayerData.Instance.PlayerLevel);
        base.Open(panelParams);
    }

    /// <summary>Raises the restart event (a later restart control calls this).</summary>
    public static void RaiseLevelRestarted(bool isSuccess) => LevelRestarted?.Invoke(isSuccess);
}
