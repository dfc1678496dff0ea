/*
 * Shows the consent texts, a pulsing glow and two decision buttons, and turns the player's choice
 * into a report and a call on CommonUiServices.Current. Open stores the request's flags, raises
 * the stored count and subscribes to status changes; Close and OnDestroyed end that subscription.
 * Allow leaves the overlay open until a status change closes it, whereas Later closes it and runs
 * the pending continuation itself. Both disable the buttons first, so one opening takes one
 * decision.
 */
using System.Globalization;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Storage;
using Zovanteer.Engine.Tweening;
using Zovanteer.Engine.UI;

namespace Zovanteer.Sdk;

/// <summary>
/// The game's own tracking-consent overlay, shown before the system's prompt. Each opening counts itself;
/// the player's decision ("Allow" or "Later") is reported to analytics and attribution once the client is
/// initialized. Allow waits for the authorization status to change, Later closes at once.
/// </summary>
public sealed class IDFAAuthorizationOverlay : OverlayView
{
    public const string TotalShowCountKey = "attOverlayTotalShowCountKey";
    public const string EventName = "ATTCustomOverlay";
    public const float GlowDuration = 0.6f;
    public const string DefaultHeader = "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!";
    public const string DefaultDescription = "97% of users want to see tailored ads.";

    private const string ReportFormat = "ATTCustomOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nShowCount: {5}";

    private readonly KesLog _log = new("IDFAAuthorizationOverlay", DebugLevels.Debug);
    private RemoteString? _headerString;
    private RemoteString? _descriptionString;
    private IDFAAuthorizationOverlayParams? _params;
    private readonly TweenSlot _glowTween = new();
    /// <summary>
    /// Taken once at creation, before any tween changes the image, so every pulse starts from the
    /// same base colour.
    /// </summary>
    private Color _initialGlowColor;
    private Action? _onLater;
    private Action? _onAllow;
    private Action<IDFAAuthorizationStatus>? _onStatusChanged;
    /// <summary>
    /// True while subscribed to the status event; it keeps Open from adding the handler twice and
    /// lets StopListening run repeatedly.
    /// </summary>
    private bool _listening;

    public Label? HeaderText { get; set; }

    public Label? DescriptionText { get; set; }

    public KesButton? LaterButton { get; set; }

    public KesButton? AllowButton { get; set; }

    public Picture? GlowImage { get; set; }

    /// <summary>How often the overlay has been opened, ever.</summary>
    public int TotalShowCount
    {
        // Without a preference store the count reads as 0 and writes are dropped, so reports then
        // carry 0.
        get => Store?.ReadInt(TotalShowCountKey) ?? 0;
        private set => Store?.WriteInt(TotalShowCountKey, value);
    }

    private IPreferenceStore? Store => World.Services.TryGet<IPreferenceStore>(out var store) ? store : null;

    /// <summary>
    /// Does not close the overlay: that is left to OnAuthorizationStatusChanged. Missing parameters
    /// count as false for both flags.
    /// </summary>
    public void AllowClicked()
    {
        StopGlow();
        ToggleDecisionButtonSet(false);
        ReportDecision("Allow");
        CommonUiServices.Current.RequestAuthorization(_params?.OpenedAtStart ?? false, _params?.IsInitial ?? false);
    }

    public void LaterClicked()
    {
        ToggleDecisionButtonSet(false);
        ReportDecision("Later");
        var manager = Nav.Overlay;
        // Closes only when this view is the active one, so another overlay on screen is not closed
        // by mistake.
        if (manager is not null && ReferenceEquals(manager.ActiveView, this)) manager.Close();
        CommonUiServices.Current.ExecuteAuthorizationCallback();
    }

    /// <summary>Any change of the status ends the wait that Allow began.</summary>
    public void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        var manager = Nav.Overlay;
        if (manager is not null && ReferenceEquals(manager.ActiveView, this)) manager.Close();
    }

    /// <summary>Reports the decision to both connectors once the client is initialized.</summary>
    public void ReportDecision(string decision)
    {
        // Flags and count are copied now because the action below may run much later, when the
        // overlay could have been opened again with other values. The A/B numbers are read inside
        // it, since they are wanted only once the client is initialized.
        bool atStart = _params?.OpenedAtStart ?? false;
        bool isInitial = _params?.IsInitial ?? false;
        int count = TotalShowCount;
        var services = CommonUiServices.Current;
        services.DoAfterInitialized(() =>
        {
            int id = services.AbTestId;
            int group = services.AbTestGroup;
            string atStartText = atStart ? "True" : "False";
            string initialText = isInitial ? "True" : "False";
            string line = string.Format(CultureInfo.InvariantCulture, ReportFormat, id, group, decision, atStartText, initialText, count);
            _log.Debug(line);
            // Numbers stay integers here, while the attribution report below needs text: a third
            // showing is sent as 3 here and as "3" there.
            services.ReportAnalytics(EventName, new Dictionary<string, object>
            {
                ["AbTestId"] = id,
                ["AbTestGroup"] = group,
                ["Result"] = decision,
                ["AtStart"] = atStartText,
                ["IsInitial"] = initialText,
                ["Count"] = count,
            });
            _log.Debug("AppsFlyer - " + line);
            services.ReportAttribution(EventName, new Dictionary<string, string>
            {
                ["AbTestId"] = id.ToString(CultureInfo.InvariantCulture),
                ["AbTestGroup"] = group.ToString(CultureInfo.InvariantCulture),
                ["Result"] = decision,
                ["AtStart"] = atStartText,
                ["IsInitial"] = initialText,
                ["Count"] = count.ToString(CultureInfo.InvariantCulture),
            });
        });
    }

    public void ToggleDecisionButtonSet(bool isEnabled)
    {
        if (LaterButton is not null) LaterButton.Interactable = isEnabled;
        if (AllowButton is not null) AllowButton.Interactable = isEnabled;
    }

    protected override void OnCreated()
    {
        // Both strings are disposed in OnDestroyed, so they last as long as the view and serve
        // every opening.
        _headerString = new RemoteString("idfaAuthorizationHeader", DefaultHeader);
        _descriptionString = new RemoteString("idfaAuthorizationDesc", DefaultDescription);
        if (GlowImage is not null) _initialGlowColor = GlowImage.Color;
        // Bound once, so each click runs its handler once however often the overlay opens.
        LaterButton?.Clicked.Add(_onLater = LaterClicked);
        AllowButton?.Clicked.Add(_onAllow = AllowClicked);
    }

    protected override void Open(OverlayParams overlayParams)
    {
        _params = overlayParams as IDFAAuthorizationOverlayParams;
        // Counted before the player can decide, so a decision made in the very first opening
        // reports 1, not 0.
        TotalShowCount = TotalShowCount + 1;
        if (!_listening)
        {
            _listening = true;
            CommonUiServices.Current.AuthorizationStatusChanged += _onStatusChanged ??= OnAuthorizationStatusChanged;
        }
        base.Open(overlayParams);
        // Undoes the disabling left by a decision in an earlier opening.
        ToggleDecisionButtonSet(true);
        if (HeaderText is not null) HeaderText.Text = _headerString?.Value ?? DefaultHeader;
        if (DescriptionText is not null) DescriptionText.Text = _descriptionString?.Value ?? DefaultDescription;
        if (GlowImage is not null)
        {
            // Fades to transparent over 0.6 seconds and back again, on real time so a paused game
            // does not freeze it. The slot lets StopGlow end it.
            GlowImage.TweenColor(_initialGlowColor.WithAlpha(0f), GlowDuration)
                .WithLoops(-1, LoopKind.PingPong)
                .OnRealTime()
                .InSlot(_glowTween);
        }
    }

    protected override void Close()
    {
        StopListening();
        base.Close();
        StopGlow();
    }

    /// <summary>
    /// Covers a view destroyed without being closed first; after a normal Close the StopListening
    /// call does nothing.
    /// </summary>
    protected override void OnDestroyed()
    {
        StopListening();
        _headerString?.Dispose();
        _descriptionString?.Dispose();
    }

    /// <summary>
    /// The tween is killed before the colour is written, or its next step could overwrite it. The
    /// glow is left fully opaque in its base colour.
    /// </summary>
    private void StopGlow()
    {
        _glowTween.Kill();
        if (GlowImage is not null) GlowImage.Color = _initialGlowColor.WithAlpha(1f);
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        CommonUiServices.Current.AuthorizationStatusChanged -= _onStatusChanged;
    }
}
