/*
 * Offers game and client state as attributed members that DebugOption.Read finds by reflection, so
 * a public property or parameterless method with a Category becomes a row or button in the panel.
 * Most getters and setters pass straight through to PlayerData, the client services or the build
 * buffers; the object itself keeps little more than LastMessage and its listeners. OnStartup hands
 * the Current instance to the registry the panel reads. The A/B buttons both go through
 * SendAbTest, which reports in LastMessage and, on success, ends in ClearPlayerPrefs.
 */
using System.ComponentModel;
using System.Globalization;
using System.Text;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>
/// The game's debug options: build and device information, the level, coins, A/B assignment and league
/// standing to change, test analytics events, and a reset of all stored data. The debug options panel lists
/// them by category.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const string NotInitialized = "Not Initialized yet.";
    public const string NeedsTracker = "The A/B update needs the tracker.";

    private static DebugOptions? _current;

    // A new host starts with fresh options: no message or listener of an earlier one.
    static DebugOptions() => EngineStatics.RegisterReset(static () => _current = null);

    /// <summary>
    /// Made on first use and again after a reset has set the field to null. The registry gets the
    /// instance that exists when OnStartup runs, so a new one is listed only once OnStartup has run
    /// again.
    /// </summary>
    public static DebugOptions Current => _current ??= new DebugOptions();

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The last thing an option reported (shown by the panel).</summary>
    public string LastMessage { get; private set; } = "";

    /// <summary>
    /// Looked up at each use rather than kept in a field, so a replaced client service is picked up
    /// by the next read or write.
    /// </summary>
    private static IDebugClientServices Client => DebugClientServices.Current;

    /// <summary>Registers the options with the panel's registry; run once when the game has loaded.</summary>
    public static void OnStartup() => DebugOptionsRegistry.AddOptionContainer(Current);

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));

    /// <summary>
    /// Without a Category attribute, DebugOption.Read skips a member, which is why LastMessage gets
    /// no row. Headings appear in the order their categories are first declared here, so moving a
    /// member can move its whole group.
    /// </summary>
    [Category("Jenkins Informations")]
    public string ItemName => JenkinsBuffer.ItemName;

    [Category("Jenkins Informations")]
    public string BuildNumber => JenkinsBuffer.BuildNumber;

    /// <summary>
    /// The panel sizes a read-only row by its line breaks, so "a=1,b=2" takes two lines instead of
    /// one long one.
    /// </summary>
    [Category("Jenkins Informations")]
    public string BuildParameters => JenkinsBuffer.BuildParameters.Replace(",", "\n", StringComparison.Ordinal);

    /// <summary>
    /// Empty while there is no current world or it has no AppInfo, so the panel can read it at any
    /// stage of loading.
    /// </summary>
    [Category("Player Settings Informations")]
    public string BundleIdentifier => World.HasCurrent && World.Current.Services.TryGet<AppInfo>(out var app) ? app.Identifier : "";

    [Category("Player Settings Informations")]
    public string BundleVersion => ProjectSettingsBuffer.BundleVersion;

    [Category("Player Settings Informations")]
    public string BundleVersionCode => ProjectSettingsBuffer.BundleVersionCode;

    /// <summary>
    /// An id of 0 counts as not assigned yet and shows the message instead of a number.
    /// </summary>
    [Category("GamePlay"), DisplayName("PlayerId")]
    public string PlayerId => Client.PlayerId == 0 ? NotInitialized : Client.PlayerId.ToString(CultureInfo.InvariantCulture);

    [Category("GamePlay"), DisplayName("ConnectedServer")]
    public string ConnectedServer => "GM" + " : " + Client.TrackerUrl;

    [Category("GamePlay"), DisplayName("Level")]
    public int Level
    {
        get => PlayerData.Instance.PlayerLevel;
        // The panel writes numbers without knowing their limits, so the lower bound is kept here:
        // typing 0 stores 1, and the minus button stays at 1.
        set => PlayerData.Instance.PlayerLevel = Math.Max(1, value);
    }

    /// <summary>
    /// Each press of minus or plus moves by 1000. From 500, minus asks for -500 and the setter
    /// stores 0.
    /// </summary>
    [Category("GamePlay"), DisplayName("Money"), Step(1000)]
    public int Money
    {
        get => PlayerData.Instance.CurrencyAmount;
        set => PlayerData.Instance.CurrencyAmount = Math.Max(0, value);
    }

    /// <summary>
    /// The Sort values 4 to 7 put this group in the order id, group, update, clear, whatever the
    /// order of declaration.
    /// </summary>
    [Category("AbTest"), DisplayName("ABTestId"), Sort(4)]
    public int AbTestId
    {
        get => Client.AbTestId;
        set => Client.AbTestId = value;
    }

    [Category("AbTest"), DisplayName("ABTestGroup"), Sort(5)]
    public int AbTestGroup
    {
        get => Client.AbTestGroup;
        set => Client.AbTestGroup = value;
    }

    /// <summary>
    /// Sends the id and group the client holds at the time of the press, so both are to be set
    /// before it.
    /// </summary>
    [Category("AbTest"), DisplayName("Update AbTest"), Sort(6)]
    public void UpdateAbTest() => SendAbTest(Client.AbTestId, Client.AbTestGroup);

    /// <summary>
    /// Sends zeros directly, leaving the client's id and group properties unassigned here. Success
    /// wipes the stored data and quits, just as for an update.
    /// </summary>
    [Category("AbTest"), DisplayName("Clear AbTest"), Sort(7)]
    public void ClearAbTest() => SendAbTest(0, 0);

    [Category("AnalyticsTest"), DisplayName("IsEngineAnalyticsEnabled")]
    public string IsEngineAnalyticsEnabled => Client.IsEngineAnalyticsEnabled ? "True" : "False";

    [Category("AnalyticsTest"), DisplayName("SendStringAndIntParameter")]
    public void SendStringAndIntParameter() =>
        Client.ReportAnalytics("Test Event 1", new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = 33 });

    [Category("AnalyticsTest"), DisplayName("SendOnlyStringParameter")]
    public void SendOnlyStringParameter() =>
        Client.ReportAnalytics("Test Event 2", new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = "TestValue2" });

    [Category("Leaderboard"), DisplayName("LeagueData")]
    public string LeagueData
    {
        get
        {
            // The leagues are read from the registered definition of the game over panel. If the
            // panel service, the definition or its leaderboard table is missing, the text is
            // empty.
            if (Nav.Panel is not { } panels || !panels.Definitions.TryGetValue(GameContentTypes.GameOverPanel, out var view)) return "";
            if (view is not GameOverPanel { LeaderboardTableElement: { } table }) return "";
            var text = new StringBuilder();
            foreach (var league in table.LeagueData)
            {
                // Each league starts and ends with a line break, which leaves a blank line between
                // two of them. The panel trims the outer breaks, so two leagues take 4 + 1 + 4 = 9
                // lines.
                text.Append("\nLeague Name: ").Append(league.LeagueName);
                text.Append(CultureInfo.InvariantCulture, $"\nTotal Competitors: {league.PlayerCount}");
                text.Append(CultureInfo.InvariantCulture, $"\nMin Progress: {league.MINProgressAmount}");
                text.Append(CultureInfo.InvariantCulture, $"\nMax Progress: {league.MAXProgressAmount}\n");
            }
            return text.ToString();
        }
    }

    [Category("Leaderboard"), DisplayName("League")]
    public int League
    {
        get => PlayerData.Instance.LeaderboardLeagueIndex;
        set => PlayerData.Instance.LeaderboardLeagueIndex = Math.Max(0, value);
    }

    [Category("Leaderboard"), DisplayName("PositionInTheLeague")]
    public int PositionInTheLeague
    {
        get => PlayerData.Instance.LeaderboardPosition;
        set => PlayerData.Instance.LeaderboardPosition = Math.Max(1, value);
    }

    [Category("Project Settings"), DisplayName("ForceCustomBuildNumberUsage")]
    public bool ForceCustomBuildNumberUsage
    {
        get => Client.ForceCustomBuildNumberUsage;
        set => Client.ForceCustomBuildNumberUsage = value;
    }

    /// <summary>
    /// A step is added as a double and DebugOption rounds floats to four decimals, so repeated
    /// steps of 0.1 do not gather visible rounding noise.
    /// </summary>
    [Category("Project Settings"), DisplayName("CustomBuildNumber"), Step(0.1)]
    public float CustomBuildNumber
    {
        get => Client.CustomBuildNumber;
        set => Client.CustomBuildNumber = value;
    }

    [Category("Device Options"), DisplayName("ClearPlayerPrefs")]
    public void ClearPlayerPrefs()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        // Pending stats are written first, so the quit's own save finds nothing left to write back.
        PlayerStats.SaveDirtyStats();
        // The store is emptied before the quit is asked for. Each service is looked up on its own,
        // so a missing store still lets the game quit.
        if (world.Services.TryGet<IPreferenceStore>(out var store)) store.Clear();
        if (world.Services.TryGet<AppInfo>(out var app)) app.Quit();
    }

    private void SendAbTest(int id, int group)
    {
        // When the client cannot send, the reason goes into LastMessage and nothing is sent or
        // cleared.
        if (!Client.CanUpdateAbTest)
        {
            LastMessage = NeedsTracker;
            return;
        }
        // Set before the call, so a callback that runs at once is not overwritten by this text.
        LastMessage = "Sending the A/B attributes…";
        Client.UpdateAbTest(id, group, success =>
        {
            LastMessage = success ? "A/B attributes sent." : "The A/B update failed.";
            // Only a successful update wipes the stored data and quits the game; after a failure
            // the data stays and the message tells why nothing happened.
            if (success) ClearPlayerPrefs();
        });
    }
}
