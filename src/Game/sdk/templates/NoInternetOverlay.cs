namespace Zovanteer.Sdk;

/// <summary>Shown while the connection is lost; it closes itself when the connection is back.</summary>
public sealed class NoInternetOverlay : OverlayView
{
    private Action<bool>? _onStatusChanged;
    private bool _listening;

    /// <summary>Raised by the connectivity watch with the new state; the overlay listens while it is open.</summary>
    public static event Action<bool>? InternetStatusChanged;

    static NoInternetOverlay() => Zovanteer.Engine.Hosting.EngineStatics.RegisterReset(static () => InternetStatusChanged = null);

    /// <summary>The connectivity watch reports here.</summary>
    public static void RaiseInternetStatusChanged(bool hasConnection) => InternetStatusChanged?.Invoke(hasConnection);

    public void OnInternetStatusChanged(bool hasConnection)
    {
        if (!hasConnection) return;
        var manager = Nav.Overlay;
        if (manager is not null && ReferenceEquals(manager.ActiveView, this)) manager.Close();
    }

    protected override void Open(OverlayParams overlayParams)
    {
        if (!_listening)
        {
            _listening = true;
            InternetStatusChanged += _onStatusChanged ??= OnInternetStatusChanged;
        }
        base.Open(overlayParams);
    }

    protected override void Close()
    {
        StopListening();
        base.Close();
    }

    protected override void OnDestroyed() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        InternetStatusChanged -= _onStatusChanged;
    }
}
