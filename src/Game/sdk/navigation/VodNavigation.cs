using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>Holds the scene's navigation managers together; it has no behaviour of its own.</summary>
public sealed class VodNavigation : Behaviour
{
    public PanelManager? PanelManager { get; set; }

    public OverlayManager? OverlayManager { get; set; }

    public PopupManager? PopupManager { get; set; }
}
