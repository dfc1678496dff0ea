namespace Zovanteer.Sdk;

/// <summary>
/// A full page. It opens by becoming visible and closes by hiding; a concrete panel reports its own
/// opening with <see cref="ContentBase.OnOpened"/> when it wants the manager's Opened event.
/// </summary>
public abstract class PanelView : ContentBase
{
    private PanelParams? _panelParams;

    /// <summary>Carried for panels with their own transitions; the navigation does not call them.</summary>
    public Action? OpeningTransition { get; set; }

    public Action? ClosingTransition { get; set; }

    public KesLog Log { get; } = new("PanelView", DebugLevels.Info);

    /// <summary>The parameters of the last opening.</summary>
    protected PanelParams? Parameters => _panelParams;

    public void OpenPanel(PanelParams panelParams)
    {
        ArgumentNullException.ThrowIfNull(panelParams);
        _panelParams = panelParams;
        Open(panelParams);
    }

    /// <summary>Hides the panel, then reports it closed.</summary>
    public void ClosePanel()
    {
        Close();
        OnClosed();
    }

    /// <summary>A copy of the last opening's parameters, so callers cannot change what the panel holds.</summary>
    public PanelParams? GetParameters() => _panelParams?.CreateShallowCopy();

    protected virtual void Open(PanelParams panelParams) => base.Open(panelParams);
}
