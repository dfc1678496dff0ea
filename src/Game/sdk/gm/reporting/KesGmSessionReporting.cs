/*
 * Measures play time with a stopwatch and collects ad impressions, both kept in the preference
 * store until a report takes them. Pause, focus and interval events lead to ReportSession, which
 * adds the time to Duration and starts either the legacy summary or the keyed path. The keyed path
 * turns Duration and the raw impressions into an entry, posts the pending entries, moves accepted
 * keys to a second stored list and confirms them through NotifyServerWithKeys. Data thus passes
 * through three stored stages, and each step must write the next stage together with clearing the
 * one before.
 */
using System.Collections;
using System.Globalization;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Sdk;

/// <summary>
/// Tells the tracking server how long the player plays and which ads were shown. By default play time and
/// impressions become keyed session entries, kept in the preference store until the server has accepted them,
/// sent about every 30 seconds of game time and at each pause, and then confirmed by key. With the server's
/// legacy marketing setting each pause sends one fire-and-forget summary instead. The play-time stopwatch
/// reads the engine's real-time clock.
/// </summary>
public sealed class KesGmSessionReporting : IDisposable
{
    public const string RawImpressionDataKey = "gmRawImpressionData";
    public const string SentSessionDataKey = "gmSentImpressionData";
    public const string UpdatedSessionDataKeysKey = "gmUpdatedSessionDataKeys";
    public const string DurationKey = "gmSessionDuration";

    /// <summary>The seconds part of the last entry key made, so that no two entries of an install share a key.</summary>
    public const string LastEntrySecondsKey = "gmSessionLastKeySeconds";

    public const string RetrySessionDataKey = "RetrySessionData";
    public const string RetrySessionSuccessKey = "RetrySessionSuccess";
    public const float _retryInterval = 10f;
    public const float _sendSessionDataInterval = 30f;
    public const int RequestTimeoutSeconds = 10;

    /// <summary>Real seconds between moves of measured play time into the stored duration, so a killed game loses at most this much.</summary>
    public const float BankInterval = 5f;

    /// <summary>
    /// Set by ReportSession before the keyed routine starts and cleared in that routine's finally
    /// block, so two of them cannot post the same entries at once.
    /// </summary>
    private bool _isSessionDataUpdateInProgress;
    /// <summary>
    /// The counts and the revenue sums below live only in memory; the legacy summary is what sends
    /// them and sets them to zero.
    /// </summary>
    private int _rewardedCountInCurrentSession;
    private int _interstitialCountInCurrentSession;
    private int _bannerCountInCurrentSession;
    private double _estimatedBannerRevenue;
    private double _estimatedInterstitialRevenue;
    private double _estimatedRewardedRevenue;
    private IEnumerator? _sendSessionDataInIntervalEnumerator;
    private IEnumerator? _bankPlayTimeEnumerator;
    private readonly RealTimeStopwatch _stopwatch = new();
    /// <summary>
    /// In-memory form of RawImpressionData, by aggregation key. It can be empty while the store
    /// still holds impressions from an earlier launch; MergeStoredImpressions closes that gap
    /// before anything is added.
    /// </summary>
    private readonly Dictionary<string, ImpressionData> _impressionDataCollection = new();
    private readonly Action<IDFAAuthorizationStatus> _onAuthorizationStatusChanged;
    private readonly Action<bool, bool, int> _onNativeUiAuthorizationInitiated;
    private bool _subscribedToController;
    private bool _disposed;

    public KesGmSessionReporting()
    {
        _onAuthorizationStatusChanged = OnAuthorizationStatusChanged;
        _onNativeUiAuthorizationInitiated = OnIDFANativeUiAuthorizationInitiated;
        KesGmIDFAController.IDFANativeUiAuthorizationInitiated += _onNativeUiAuthorizationInitiated;
        KesGmIDFAController.AuthorizationStatusChanged += _onAuthorizationStatusChanged;
        // Two separate starts are awaited: the controller's brings the pause events and the
        // stopwatch, the client's allows requests to be sent. Each callback checks _disposed,
        // since it may come after Dispose.
        KesGmControllerBase.DoAfterInitialized(OnControllerInitialized);
        KesGm.DoAfterInitialized(OnClientInitialized);
    }

    public static KesLog _log { get; } = new(nameof(KesGmSessionReporting), DebugLevels.Debug);

    public static string RawImpressionData
    {
        get => Store.ReadString(RawImpressionDataKey, "{}");
        set => Store.WriteString(RawImpressionDataKey, value);
    }

    /// <summary>
    /// Entries that were made but not yet accepted by the server, as JSON; "{}" stands for none.
    /// </summary>
    public static string SentSessionData
    {
        get => Store.ReadString(SentSessionDataKey, "{}");
        set => Store.WriteString(SentSessionDataKey, value);
    }

    /// <summary>
    /// Keys of accepted entries that are still to be confirmed, joined by commas.
    /// </summary>
    public static string UpdatedSessionDataKeyString
    {
        get => Store.ReadString(UpdatedSessionDataKeysKey, "");
        set => Store.WriteString(UpdatedSessionDataKeysKey, value);
    }

    /// <summary>
    /// Whole seconds played that are not yet part of an entry or a legacy summary.
    /// </summary>
    public static int Duration
    {
        get => Store.ReadInt(DurationKey, 0);
        set => Store.WriteInt(DurationKey, value);
    }

    public bool IsStopwatchRunning => _stopwatch.IsRunning;
    public bool IsIntervalRoutineRunning => _sendSessionDataInIntervalEnumerator is not null && CoroutineController.IsCoroutineRunning(_sendSessionDataInIntervalEnumerator);
    public bool IsReportInProgress => _isSessionDataUpdateInProgress;
    public int RewardedCount => _rewardedCountInCurrentSession;
    public int InterstitialCount => _interstitialCountInCurrentSession;
    public int BannerCount => _bannerCountInCurrentSession;

    private static bool IsLegacy => KesGm.GameSettings.LegacyMarketingEnabled;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        KesGmIDFAController.IDFANativeUiAuthorizationInitiated -= _onNativeUiAuthorizationInitiated;
        KesGmIDFAController.AuthorizationStatusChanged -= _onAuthorizationStatusChanged;
        // The controller events are added only in OnControllerInitialized, so they are removed
        // only if that ran.
        if (_subscribedToController)
        {
            KesGmControllerBase.PauseStateChanged -= OnPauseStateChanged;
            KesGmControllerBase.FocusStateChanged -= OnFocusStateChanged;
            KesGmControllerBase.ApplicationQuit -= OnApplicationQuit;
        }
        StopIntervalRoutine();
        if (_bankPlayTimeEnumerator is not null && CoroutineController.IsCoroutineRunning(_bankPlayTimeEnumerator))
            CoroutineController.StopCoroutine(_bankPlayTimeEnumerator);
    }

    private void OnControllerInitialized()
    {
        if (_disposed) return;
        KesGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        KesGmControllerBase.FocusStateChanged += OnFocusStateChanged;
        KesGmControllerBase.ApplicationQuit += OnApplicationQuit;
        // Must be set together with the subscriptions above, because Dispose relies on it to
        // remove them.
        _subscribedToController = true;
        _stopwatch.Restart();
        _bankPlayTimeEnumerator = BankPlayTime();
        CoroutineController.StartCoroutine(_bankPlayTimeEnumerator);
    }

    /// <summary>
    /// Moves the whole seconds measured so far into the stored duration every few real seconds. The duration is
    /// what the next report puts into an entry, so this changes no report; it only keeps play time across a kill.
    /// </summary>
    private IEnumerator BankPlayTime()
    {
        var wait = new Engine.Routines.WaitRealSeconds(BankInterval);
        while (true)
        {
            yield return wait;
            // Only whole seconds move: with 5.4 seconds measured, Take gets 5 and Duration rises
            // by the same 5, so the time is not counted twice.
            int whole = (int)Math.Floor(_stopwatch.ElapsedSeconds);
            if (whole <= 0) continue;
            _stopwatch.Take(whole);
            Duration += whole;
        }
    }

    private void OnClientInitialized()
    {
        // Legacy mode has no stored entries to resend and no interval loop; it reports through the
        // pause events alone.
        if (_disposed || IsLegacy) return;
        if (SentSessionData.Length > 0) ReportSession(0, false);
        else if (UpdatedSessionDataKeyString.Length > 0) NotifyServerWithKeys();
        // Comes after the report above because that routine stops the interval loop when it gets
        // going; started earlier, the loop could be ended at once.
        StartIntervalRoutine();
    }

    public void OnPauseStateChanged(bool paused) => HandleTimerAndReportSession(paused);

    public void OnFocusStateChanged(bool focused) => HandleTimerAndReportSession(!focused);

    /// <summary>
    /// Whatever the decision was, the clock runs again if it stood still, for example after the
    /// native dialog stopped it.
    /// </summary>
    public void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status) => HandleTimerAndReportSession(false);

    public void OnIDFANativeUiAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        // Time spent in the system dialog is not play time. Only the start of the dialog is
        // handled here; a later authorization, pause or focus event restarts the clock.
        if (atStart) _stopwatch.Stop();
    }

    /// <summary>
    /// At quit the play time since the last report goes into the stored duration (no request: the process is
    /// ending), so the next launch reports it.
    /// </summary>
    private void OnApplicationQuit()
    {
        // A stopped clock means a pause or a lost focus has already handed its time to
        // ReportSession, so adding it here would count it twice.
        if (!_stopwatch.IsRunning) return;
        _stopwatch.Stop();
        Duration += _stopwatch.ElapsedWholeSeconds;
        _stopwatch.Reset();
    }

    /// <summary>
    /// Pause and focus events often come in pairs, and the IsRunning checks make the second one do
    /// nothing: the first stops the clock and reports, the next finds it stopped and returns. The
    /// same holds when resuming, where a running clock is not set back to zero.
    /// </summary>
    public void HandleTimerAndReportSession(bool shouldStop)
    {
        if (shouldStop)
        {
            if (!_stopwatch.IsRunning) return;
            _stopwatch.Stop();
            ReportSession(_stopwatch.ElapsedWholeSeconds, true);
        }
        else if (!_stopwatch.IsRunning)
        {
            _stopwatch.Restart();
        }
    }

    public void RestartTimer() => _stopwatch.Restart();

    public void StartIntervalRoutine()
    {
        // Ends an earlier loop first, so two loops never send side by side. A new iterator is
        // created each time because one that has been stopped or finished cannot start over.
        StopIntervalRoutine();
        _sendSessionDataInIntervalEnumerator = SendSessionDataInInterval();
        CoroutineController.StartCoroutine(_sendSessionDataInIntervalEnumerator);
    }

    public void StopIntervalRoutine()
    {
        if (_sendSessionDataInIntervalEnumerator is null) return;
        if (CoroutineController.IsCoroutineRunning(_sendSessionDataInIntervalEnumerator))
            CoroutineController.StopCoroutine(_sendSessionDataInIntervalEnumerator);
        _sendSessionDataInIntervalEnumerator = null;
    }

    private IEnumerator SendSessionDataInInterval()
    {
        while (true)
        {
            yield return new Engine.Routines.WaitSeconds(_sendSessionDataInterval);
            _log.Debug("Interval arrived. Send Session Data!");
            // Stop, read and restart come in this order so that the time just read is not measured
            // again in the next interval.
            _stopwatch.Stop();
            int elapsed = _stopwatch.ElapsedWholeSeconds;
            _stopwatch.Restart();
            // The keyed report this starts stops this very loop once it has play time to send, and
            // a new loop begins only after the server has accepted the entries.
            ReportSession(elapsed, true);
        }
    }

    /// <summary>
    /// With updateDuration true, the seconds are added to the stored Duration first, before any
    /// check, so they are kept even when no report can go out now. With 25 stored and 4 passed in,
    /// the report covers 29. With false, the duration argument is not used and only what is already
    /// stored is sent.
    /// </summary>
    public void ReportSession(int duration, bool updateDuration)
    {
        if (updateDuration) Duration += duration;
        if (!KesGm.IsInitialized) return;
        if (IsLegacy)
        {
            ReportSessionForLegacyMarketing();
            return;
        }
        // The time added above stays in Duration and becomes part of the next entry.
        if (_isSessionDataUpdateInProgress)
        {
            _log.Error("Task Is Already Running!");
            return;
        }
        // Set before the start, as the routine may run its first part, or even finish, within the
        // call below; setting it afterwards could leave it true for good.
        _isSessionDataUpdateInProgress = true;
        CoroutineWorker.Instance.StartRoutine(ReportSessionForNewMarketing(updateDuration));
    }

    /// <summary>
    /// Sends the stored duration and the in-memory ad counts as one summary, then clears them
    /// without waiting for an answer. With no play time, it returns early and keeps the counts for
    /// the next call.
    /// </summary>
    private void ReportSessionForLegacyMarketing()
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestal GM is NOT initialized yet!");
            return;
        }
        int duration = Duration;
        if (duration <= 0)
        {
            _log.Error("Duration can NOT be lower than 1!");
            return;
        }
        var form = KesGm.CreateRequest();
        form.Add("playerId", KesGm.PlayerId);
        form.Add("duration", duration);
        form.Add("rewardedWatched", _rewardedCountInCurrentSession);
        form.Add("interstitialWatched", _interstitialCountInCurrentSession);
        form.Add("bannerWatched", _bannerCountInCurrentSession);
        // Sent as a whole number with the fraction cut off, so 2.9 goes out as 2.
        form.Add("estBannerRevenue", (long)Math.Truncate(_estimatedBannerRevenue));
        form.Add("estInterstitialRevenue", (long)Math.Truncate(_estimatedInterstitialRevenue));
        form.Add("estRewardedRevenue", (long)Math.Truncate(_estimatedRewardedRevenue));
        // Fire and forget: the reply is not read, and the transfer finishes on its own.
        KesGm.Post("{0}/updateSession", form, 0, chunked: true, expectContinue: false);
        _rewardedCountInCurrentSession = _interstitialCountInCurrentSession = _bannerCountInCurrentSession = 0;
        _estimatedBannerRevenue = _estimatedInterstitialRevenue = _estimatedRewardedRevenue = 0d;
        // Also sets Duration to 0, which keeps the next summary from sending these seconds again.
        ClearImpressionData();
    }

    /// <summary>
    /// Makes one entry from what has gathered, stores it, and posts it along with the entries still
    /// waiting from earlier failures. Only status 200 removes entries; after any other reply they
    /// stay stored and a retry is scheduled.
    /// </summary>
    private IEnumerator ReportSessionForNewMarketing(bool updateDuration)
    {
        try
        {
            if (!KesGm.IsInitialized)
            {
                _log.Error("Kestal GM is NOT initialized yet!");
                yield break;
            }
            int duration = Duration;
            // Leaves before the interval loop is stopped, so the loop goes on and stored
            // impressions wait for a report that has play time. A resend, with updateDuration
            // false, may go on without any, since older entries can still be pending.
            if (updateDuration && duration <= 0)
            {
                _log.Error("Duration can NOT be lower than 1!");
                yield break;
            }
            // While entries are being sent or retried, no interval report is wanted. The loop
            // starts again after an accepted reply; until then the timed retry carries the sending
            // on.
            StopIntervalRoutine();
            var container = ReadSentContainer();
            string raw = RawImpressionData;
            // On a retry this is often false, because the failed attempt already moved everything
            // into a stored entry; then only the pending entries are sent.
            if (duration > 0 || raw != "{}")
            {
                // NextEntryKey stores its second before the entry itself is stored, so a kill in
                // between skips a key rather than using one twice.
                var entry = new SentSessionData { Key = NextEntryKey(), Duration = duration, ImpressionData = raw };
                _log.Debug(string.Format(CultureInfo.InvariantCulture, "NewSessionData: Duration: {0}, ImpressionData: {1} ", duration, raw));
                container.SentImpressionDataList.Add(entry);
                // The new entry and the cleared duration are kept in one step: a kill in between would count the time twice.
                using (Store.BeginBatch())
                {
                    SentSessionData = JsonRecords.Write(container);
                    // Opens a batch of its own inside this one, so the store has to support nested
                    // batches.
                    ClearImpressionData();
                }
            }

            var keys = new List<string>();
            // Records exactly which entries this request carries, so that the cleanup after the
            // reply removes those and no others.
            foreach (var entry in container.SentImpressionDataList) keys.Add(entry.Key);
            if (keys.Count == 0) yield break;

            string text = JsonRecords.Write(container);
            _log.Debug("Sending Session Data:\n" + text);
            var form = KesGm.CreateRequest();
            form.Add("playerId", KesGm.PlayerId);
            form.Add("sessionData", text);
            using var request = KesGm.Post("{0}/updateSessionData", form, RequestTimeoutSeconds, chunked: true, expectContinue: false);
            while (!request.IsDone) yield return null;

            if (request.StatusCode != 200)
            {
                _log.Error(string.Format(CultureInfo.InvariantCulture, "ReportSessionForNewMarketing FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                    request.StatusCode, request.Error, request.Text));
                // The named key keeps a single retry waiting, however many reports fail meanwhile.
                // It passes false because this duration is already inside a stored entry and must
                // not be added again.
                if (!CoroutineController.IsCoroutineRunning(RetrySessionDataKey))
                    CoroutineController.DoAfterGivenTime(_retryInterval, () => ReportSession(duration, false), RetrySessionDataKey);
                yield break;
            }

            // Read again rather than reusing container, so an entry stored during the wait would
            // remain: with A and B sent and A, B, C stored, C is left.
            var stored = ReadSentContainer();
            foreach (string key in keys)
            {
                int last = stored.SentImpressionDataList.FindLastIndex(e => e.Key == key);
                if (last >= 0) stored.SentImpressionDataList.RemoveAt(last);
            }
            // Both writes belong in one batch: a kill between them could remove the entries while
            // their keys are not yet noted for confirmation.
            using (Store.BeginBatch())
            {
                SentSessionData = stored.SentImpressionDataList.Count == 0 ? "{}" : JsonRecords.Write(stored);
                string old = UpdatedSessionDataKeyString;
                string added = string.Join(",", keys);
                // Appended, because earlier keys may still be unconfirmed: "7_100" and a new
                // "7_130" become "7_100,7_130".
                UpdatedSessionDataKeyString = old.Length == 0 ? added : old + "," + added;
            }
            NotifyServerWithKeys();
            StartIntervalRoutine();
        }
        finally
        {
            // In an iterator, finally also runs on yield break and on an exception, so each early
            // exit above frees the guard for the next report.
            _isSessionDataUpdateInProgress = false;
        }
    }

    public void NotifyServerWithKeys()
    {
        if (UpdatedSessionDataKeyString.Length == 0)
        {
            _log.Error("No keys to notify server!", "NotifyServer");
            return;
        }
        // Creating the iterator runs none of its body, so it can serve for the running check and
        // simply be dropped.
        var routine = NotifyServerRoutine();
        if (CoroutineController.IsCoroutineRunning(routine)) return;
        CoroutineController.StartCoroutine(routine);
    }

    private IEnumerator NotifyServerRoutine()
    {
        if (!KesGm.IsInitialized)
        {
            _log.Error("Kestal GM is NOT initialized yet!");
            yield break;
        }
        // A copy of the keys as sent; the stored list may grow while the request is under way.
        string keys = UpdatedSessionDataKeyString;
        _log.Debug("Sending UpdateSessionDataSuccess with: " + keys);
        var form = KesGm.CreateRequest();
        form.Add("keys", keys);
        using var request = KesGm.Post("{0}/updateSessionDataSuccess", form, RequestTimeoutSeconds, chunked: true, expectContinue: false);
        while (!request.IsDone) yield return null;

        if (request.StatusCode == 200)
        {
            _log.Debug("UpdateSessionDataSuccess successful");
            // Removes only the confirmed keys from the list as it stands now: if "a,b" was sent
            // and the store holds "a,b,c", then "c" is left. Clearing the whole list would lose
            // the confirmation of c.
            var sent = new HashSet<string>(keys.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
            var left = new List<string>();
            foreach (string key in UpdatedSessionDataKeyString.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!sent.Contains(key)) left.Add(key);
            }
            UpdatedSessionDataKeyString = string.Join(",", left);
            yield break;
        }
        _log.Error(string.Format(CultureInfo.InvariantCulture, "NotifyServer FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        // Only one retry waits at a time; it reads the stored keys again, so keys added in the
        // meantime go out with it.
        if (!CoroutineController.IsCoroutineRunning(RetrySessionSuccessKey))
            CoroutineController.DoAfterGivenTime(_retryInterval, NotifyServerWithKeys, RetrySessionSuccessKey);
    }

    /// <summary>
    /// Adds the impression to the sum for its network and format and stores the full collection at
    /// once, so a kill after this call loses nothing recorded so far.
    /// </summary>
    public void SaveAdWatched(ImpressionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Has to run before the new impression is added: the write at the end replaces the stored
        // text, and a non-empty collection makes the merge return early.
        MergeStoredImpressions();
        string key = data.AggregationKey;
        if (_impressionDataCollection.TryGetValue(key, out var entry))
        {
            entry.WatchCount += data.WatchCount;
            entry.AdRevenue += data.AdRevenue;
        }
        else
        {
            // Stores a copy, since later impressions are summed into this object and the caller's
            // own must not change with them.
            _impressionDataCollection.Add(key, new ImpressionData
            {
                AdGroupType = data.AdGroupType, AdNetwork = data.AdNetwork, AdUnitFormat = data.AdUnitFormat,
                WatchCount = data.WatchCount, AdRevenue = data.AdRevenue,
            });
        }
        var container = new ImpressionDataContainer();
        container.impressionDataList.AddRange(_impressionDataCollection.Values);
        RawImpressionData = JsonRecords.Write(container);
    }

    /// <summary>
    /// Counts by format for the legacy summary and also records a generic impression for the keyed
    /// entries. An unlisted format is logged and recorded in neither.
    /// </summary>
    public void SaveAdWatched(AdFormat format)
    {
        switch (format)
        {
            case AdFormat.Banner: _bannerCountInCurrentSession++; break;
            case AdFormat.RewardedVideo: _rewardedCountInCurrentSession++; break;
            case AdFormat.Interstitial: _interstitialCountInCurrentSession++; break;
            default:
                _log.Error("Enter a valid AdFormat! Current AdFormat: " + format);
                return;
        }
        // No format is set here, so the aggregation key is "NaN_" for all three formats and they
        // share one sum; a banner followed by an interstitial gives a single item with WatchCount
        // 2.
        SaveAdWatched(new ImpressionData { AdNetwork = "NaN", WatchCount = 1, AdRevenue = 0d });
        _log.Debug("Ad Watch is count");
    }

    public void UpdateEstimatedAdRevenue(double revenue, AdFormat format)
    {
        if (!IsLegacy)
        {
            _log.Debug("Can not update estimated ad revenues because legacy marketing is not enabled!");
            return;
        }
        switch (format)
        {
            case AdFormat.RewardedVideo: _estimatedRewardedRevenue += revenue; break;
            case AdFormat.Interstitial: _estimatedInterstitialRevenue += revenue; break;
            case AdFormat.Banner: _estimatedBannerRevenue += revenue; break;
        }
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Updated estimated ad revenue for {0} by {1}", format, revenue));
    }

    /// <summary>
    /// Called once the gathered data has been put into an entry or a summary. Memory and store must
    /// be emptied together: a collection left filled would be written back by the next
    /// SaveAdWatched and counted again.
    /// </summary>
    public void ClearImpressionData()
    {
        _impressionDataCollection.Clear();
        using (Store.BeginBatch())
        {
            RawImpressionData = "{}";
            Duration = 0;
        }
    }

    /// <summary>
    /// Impressions an earlier launch stored but never put into an entry join the new ones (summed by their
    /// aggregation key), so recording an impression never drops stored ones.
    /// </summary>
    private void MergeStoredImpressions()
    {
        // A non-empty collection already includes the stored impressions, since each save writes
        // the full collection; merging again would double them.
        if (_impressionDataCollection.Count > 0) return;
        string raw = RawImpressionData;
        if (raw == "{}") return;
        try
        {
            var stored = JsonRecords.Read<ImpressionDataContainer>(raw);
            foreach (var item in stored?.impressionDataList ?? new List<ImpressionData>())
            {
                // Stored items with the same key are summed as well, since Add would throw on a
                // duplicate.
                if (_impressionDataCollection.TryGetValue(item.AggregationKey, out var entry))
                {
                    entry.WatchCount += item.WatchCount;
                    entry.AdRevenue += item.AdRevenue;
                }
                else
                {
                    _impressionDataCollection.Add(item.AggregationKey, item);
                }
            }
        }
        catch (JsonFormatException e)
        {
            // The stored text is not cleared here; the save that called this overwrites it with
            // the new collection.
            _log.Error("Stored impressions cannot be read and are dropped: " + e.Message);
        }
    }

    /// <summary>
    /// The player id and the server time in Unix seconds joined by "_"; when a key of this second was already
    /// made, the seconds move on past the last key, so two entries never share a key (the server keeps one per key).
    /// </summary>
    private static string NextEntryKey()
    {
        // The kind is set to UTC because DateTimeOffset takes an unspecified or local time with
        // the device's offset, which would shift the seconds.
        long seconds = new DateTimeOffset(DateTime.SpecifyKind(KesGm.ServerTimeNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        long last = Store.ReadLong(LastEntrySecondsKey, 0L);
        // Also covers a clock that went back: with last at 1000, both 1000 and 990 become 1001, so
        // the seconds in the keys only rise.
        if (seconds <= last) seconds = last + 1;
        Store.WriteLong(LastEntrySecondsKey, seconds);
        return KesGm.PlayerId.ToString(CultureInfo.InvariantCulture) + "_" + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns a new, empty container when there is nothing stored or the text cannot be read, so
    /// callers need no null check. Unreadable text stays in the store until the next write of
    /// SentSessionData replaces it.
    /// </summary>
    private static SentSessionDataContainer ReadSentContainer()
    {
        string text = SentSessionData;
        if (text.Length == 0 || text == "{}") return new SentSessionDataContainer();
        try
        {
            return JsonRecords.Read<SentSessionDataContainer>(text) ?? new SentSessionDataContainer();
        }
        catch (JsonFormatException e)
        {
            _log.Error("Stored session entries cannot be read and are dropped: " + e.Message);
            return new SentSessionDataContainer();
        }
    }

    /// <summary>
    /// Looked up at each use rather than kept in a field, so the static properties follow whichever
    /// store the platform currently provides.
    /// </summary>
    private static IPreferenceStore Store => GmPlatform.Preferences;
}
