using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The panel shown while the game waits for its management client.</summary>
public sealed class LoadingPanel : PanelView
{
    protected override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        IsSuccess = false;
    }
}
