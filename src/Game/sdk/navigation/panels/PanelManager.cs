namespace Zovanteer.Sdk;

/// <summary>Shows one full page at a time; a change closes the old page before the new one opens.</summary>
public class PanelManager : ContentManagerBase
{
    private const string NotAPanelMessage = "Content type {0} is not defined as a panel!";

    /// <summary>The last panel that closed.</summary>
    public PanelView? PreviousPanelView { get; private set; }

    public new KesLog Log { get; } = new("PanelManager", DebugLevels.Info);

    public PanelView? ActivePanelView => ActiveView as PanelView;

    public PanelView? Open(string contentType) => Open(new PanelParams(contentType));

    /// <summary>Opens the panel when none is active; otherwise logs and returns null (use <see cref="ChangePanel(PanelParams)"/>).</summary>
    public virtual PanelView? Open(PanelParams? panelParams)
    {
        if (panelParams is null) return Initialize(null) as PanelView;
        if (ActiveView is not null)
        {
            Log.Error(ActiveView.ContentType + " is ALREADY opened. Close it or use ChangePanel");
            return null;
        }
        Log.Debug("Opening Panel: " + panelParams.ContentType);
        // Only panel views may become the active panel.
        if (Definitions.TryGetValue(panelParams.ContentType, out var defined) && defined is not PanelView)
        {
            Log.Error(string.Format(NotAPanelMessage, panelParams.ContentType));
            return null;
        }
        if (Initialize(panelParams) is not PanelView view) return null;
        view.OpenPanel(panelParams);
        return view;
    }

    public void ChangePanel(string contentType) => ChangePanel(new PanelParams(contentType));

    /// <summary>Closes the active panel and opens this one a physics step of real time after it closed.</summary>
    public void ChangePanel(PanelParams? panelParams)
    {
        if (panelParams is null)
        {
            Initialize(null);
            return;
        }
        if (CompareActiveContentType(panelParams.ContentType)) return;
        Log.Debug("Changing Panel To: " + panelParams.ContentType);
        CloseAndDo(() => Open(panelParams));
    }

    /// <summary>The panel defined for the type; null when the type names a view of another kind.</summary>
    /// <exception cref="ArgumentException">The type is not defined.</exception>
    public PanelView? GetPanelView(string contentType)
    {
        if (contentType is null || !Definitions.TryGetValue(contentType, out var view))
            throw new ArgumentException(string.Format(NotAPanelMessage, contentType));
        return view as PanelView;
    }

    public override void Close()
    {
        base.Close();
        if (ActivePanelView is not { } panel) return;
        Log.Debug("Closing Panel: " + panel.ContentType);
        panel.ClosePanel();
    }

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActivePanelView is { } panel)
        {
            PreviousPanelView = panel;
            Log.Debug("Panel Closed: " + panel.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
