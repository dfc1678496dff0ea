/*
 * Tests the consent overlay and the update popup in the running game, with the service client
 * replaced by a recorder. Scene builds the game, installs a RecordingCommonUiServices as the
 * static current client and has the controller bind to it. Tests then raise requests or status
 * changes on the client, run the host long enough for a view to open or close, and compare what
 * the client recorded. Work passed to DoAfterInitialized waits in a queue until the test calls
 * Initialize, which lets a test look at both sides of that moment.
 */
using Zovanteer.Engine.Storage;
using Zovanteer.Game.Tests.Flow;
using Zovanteer.Sdk;

namespace Zovanteer.Game.Tests.Templates;

/// <summary>A client that the test initializes by hand and that records what the screens send.</summary>
internal sealed class RecordingCommonUiServices : ICommonUiServices
{
    private readonly List<Action> _pending = new();
    private bool _initialized;

    /// <summary>
    /// This id and the group below are fixed so that they can be found again in the expected report
    /// parameters.
    /// </summary>
    public int AbTestId => 12;
    public int AbTestGroup => 3;
    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Analytics { get; } = new();
    public List<(string Name, IReadOnlyDictionary<string, string> Values)> Attribution { get; } = new();
    public List<(bool AtStart, bool Initial)> Requests { get; } = new();
    public int Callbacks { get; private set; }
    public int StorePageOpenings { get; private set; }

    public event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;
    public event Action<bool, bool>? CustomAuthorizationRequested;

    public void Initialize()
    {
        // The flag is set before the queue runs. An action that itself calls DoAfterInitialized
        // then runs at once instead of being added to the list under enumeration, which would
        // throw.
        _initialized = true;
        foreach (var action in _pending) action();
        _pending.Clear();
    }

    /// <summary>
    /// Queued actions run in the order they were added, so reports made before initialization keep
    /// their sequence.
    /// </summary>
    public void DoAfterInitialized(Action action)
    {
        if (_initialized) action();
        else _pending.Add(action);
    }

    /// <summary>
    /// Keeps the caller's dictionary itself, not a copy, so a later change to it would show in the
    /// recorded entry.
    /// </summary>
    public void ReportAnalytics(string eventName, IReadOnlyDictionary<string, object> parameters) => Analytics.Add((eventName, parameters));
    public void ReportAttribution(string eventName, IReadOnlyDictionary<string, string> values) => Attribution.Add((eventName, values));
    public void RequestAuthorization(bool openedAtStart, bool isInitial) => Requests.Add((openedAtStart, isInitial));
    public void ExecuteAuthorizationCallback() => Callbacks++;
    public void OpenStorePage() => StorePageOpenings++;
    public void RaiseStatus(IDFAAuthorizationStatus status) => AuthorizationStatusChanged?.Invoke(status);
    public void RaiseCustomRequest(bool atStart, bool initial) => CustomAuthorizationRequested?.Invoke(atStart, initial);
}

public class CommonUiTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Passing a store lets a test read back
    /// what the screens saved.
    /// </summary>
    private static (GameFixture Game, RecordingCommonUiServices Client) Scene(IPreferenceStore? store = null)
    {
        var game = new GameFixture(store);
        var client = new RecordingCommonUiServices();
        // The client has to be in place before Initialize, because that call attaches the
        // controller to whatever is current. Otherwise requests raised on this client would reach
        // nobody.
        CommonUiServices.Current = client;
        CommonUiController.Initialize(); // follows the new services
        game.RunUntilLevelRuns();
        return (game, client);
    }

    /// <summary>
    /// Looked up through the static navigation on each use, so it belongs to the game now running
    /// and needs one to exist.
    /// </summary>
    private static IDFAAuthorizationOverlay Consent => (IDFAAuthorizationOverlay)Nav.Overlay!.GetOverlayView(CommonContentTypes.IDFAAuthorizationOverlay);

    [Fact]
    public void Each_opening_counts_and_a_decision_is_reported_to_both_connectors_once_the_client_is_initialized()
    {
        var store = new MemoryPreferenceStore();
        var (game, client) = Scene(store);
        using var _ = game;
        for (int i = 0; i < 3; i++)
        {
            // Only the third round has atStart true, which is why the third report below expects
            // AtStart "True" together with Count 3.
            client.RaiseCustomRequest(atStart: i == 2, initial: false);
            game.Host.RunFor(0.5f);
            Assert.Same(Consent, Nav.Overlay!.ActiveView);
            Consent.LaterButton!.Press();
            Assert.False(Consent.LaterButton.Interactable); // no second decision
            game.Host.RunFor(0.5f);
            Assert.Null(Nav.Overlay.ActiveView);
        }
        Assert.Equal(3, store.ReadInt(IDFAAuthorizationOverlay.TotalShowCountKey));
        Assert.Equal(3, client.Callbacks);
        Assert.Empty(client.Analytics); // the client is not initialized yet

        // The three held reports are sent during this call, with no frame in between.
        client.Initialize();
        Assert.Equal(3, client.Analytics.Count);
        var (name, parameters) = client.Analytics[2];
        Assert.Equal("ATTCustomOverlay", name);
        // Analytics keeps the ids and the count as integers while attribution carries them as
        // text. The two flags are the strings "True" and "False" in both.
        Assert.Equal(new Dictionary<string, object> { ["AbTestId"] = 12, ["AbTestGroup"] = 3, ["Result"] = "Later", ["AtStart"] = "True", ["IsInitial"] = "False", ["Count"] = 3 }, parameters);
        Assert.Equal(new Dictionary<string, string> { ["AbTestId"] = "12", ["AbTestGroup"] = "3", ["Result"] = "Later", ["AtStart"] = "True", ["IsInitial"] = "False", ["Count"] = "3" }, client.Attribution[2].Values);
    }

    [Fact]
    public void Allow_waits_for_the_status_and_a_request_over_another_overlay_follows_it()
    {
        var (game, client) = Scene();
        using var _ = game;
        Nav.Overlay!.Open(CommonContentTypes.NoInternetOverlay);
        // Neither request can open while the other overlay is active. They collapse into one
        // waiting request whose flags are (true, true), taken from the second.
        client.RaiseCustomRequest(atStart: false, initial: false);
        client.RaiseCustomRequest(atStart: true, initial: true); // the latest flags win
        game.Host.RunFor(0.5f);
        Assert.Equal(CommonContentTypes.NoInternetOverlay, Nav.Overlay.ActiveView!.ContentType);

        NoInternetOverlay.RaiseInternetStatusChanged(true); // the connection is back: it closes itself
        game.Host.RunFor(0.6f);
        Assert.Same(Consent, Nav.Overlay.ActiveView);

        Consent.AllowButton!.Press();
        // The second press must have no effect: the check below expects a single authorization
        // request, carrying the flags of the later opening.
        Consent.AllowButton.Press();
        Assert.Equal(new[] { (true, true) }, client.Requests);
        game.Host.RunFor(0.5f);
        Assert.Same(Consent, Nav.Overlay.ActiveView); // open until the status changes
        client.RaiseStatus(IDFAAuthorizationStatus.Authorized);
        game.Host.RunFor(0.5f);
        Assert.Null(Nav.Overlay.ActiveView);
    }

    [Fact]
    public void The_update_required_event_shows_the_update_popup_whose_button_opens_the_store_page()
    {
        var (game, client) = Scene();
        using var _ = game;
        // The client is never initialized in this test, so neither the popup nor its store button
        // may depend on that.
        CommonUiController.OnUpdateRequired();
        game.Host.RunFor(0.6f);
        var popup = (UpdateRequiredPopup)Nav.Popup!.ActiveView!;
        Assert.Equal(CommonContentTypes.UpdateRequiredPopup, popup.ContentType);
        popup.OkButton!.Press();
        Assert.Equal(1, client.StorePageOpenings);
    }
}
