/*
 * Queues reported events and delivers them through a gather timer, a send and a retry timer, each
 * under its own coroutine key. Report appends to the list behind Events, writes the whole list to
 * the preference store and asks ScheduleFlush for a send. From there StartSend runs SendRoutine,
 * which posts the oldest events and removes them once the reply is good, or else sets the retry
 * timer. The list is loaded from the store on first use, and each change to it is followed by Save
 * so that memory and store agree.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Sdk;

/// <summary>
/// Carries what the desktop's SDKs report to the tracker's event intake ("{0}/events"). Each event is in the
/// preference store from the moment it is reported until the tracker has accepted it; events are sent in
/// batches once the client is initialized (a short gather window lets events of one moment travel together)
/// and resent every 10 seconds of real time while the tracker refuses, times out or answers garbage.
/// </summary>
public static class KesGmEventIntake
{
    public const string StoreKey = "gmTrackerEvents";
    public const string Endpoint = "{0}/events";
    public const string FlushKey = "gmFlushTrackerEvents";
    public const string SendKey = "gmSendTrackerEvents";
    public const string RetryKey = "gmRetryTrackerEvents";
    public const float GatherSeconds = 0.5f;
    public const float RetryIntervalSeconds = 10f;
    public const int MaxBatch = 200;
    public const int TimeoutSeconds = 10;

    public const string SourceDesign = "design";
    public const string SourceEngine = "engine";
    public const string SourceAttribution = "attribution";
    public const string SourceSocial = "social";

    private static List<TrackedEvent>? _pending;
    private static bool _waitingForClient;

    /// <summary>
    /// Dropping the list loses no event, as Events reads it from the store again on next use. The
    /// waiting flag goes too, so that the next ScheduleFlush can register its callback anew.
    /// </summary>
    static KesGmEventIntake() => EngineStatics.RegisterReset(static () =>
    {
        _pending = null;
        _waitingForClient = false;
    });

    public static KesLog Log { get; } = new(nameof(KesGmEventIntake), DebugLevels.Info);

    /// <summary>Events not yet accepted by the tracker, oldest first.</summary>
    public static IReadOnlyList<TrackedEvent> Pending => Events;

    /// <summary>Stores the event and schedules a send; never waits for the network.</summary>
    public static void Report(string source, string name, double? value, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A NaN or infinite value is stored as null, since JSON has no number for it. The
        // parameters become text here, so a later change to the caller's collection does not reach
        // the event.
        var item = new TrackedEvent
        {
            id = Guid.NewGuid().ToString("N"),
            source = source,
            name = name,
            value = value is { } v && double.IsFinite(v) ? v : null,
            ParametersJson = parameters is null ? "{}" : Json.Serialize(ToDictionary(parameters)),
            at = new DateTimeOffset(GmPlatform.UtcNow).ToUnixTimeMilliseconds(),
        };
        Events.Add(item);
        Save();
        ScheduleFlush();
    }

    /// <summary>Sends what is pending once the client is initialized; one send at a time.</summary>
    public static void ScheduleFlush()
    {
        if (!KesGm.IsInitialized)
        {
            // One callback is enough however many events arrive before initialization, because a
            // flush sends from the whole list.
            if (_waitingForClient) return;
            _waitingForClient = true;
            KesGm.DoAfterInitialized(() =>
            {
                _waitingForClient = false;
                ScheduleFlush();
            });
            return;
        }
        // With events at 0 and 0.3 seconds, the first sets the gather timer and both leave at 0.5.
        // A running retry timer also ends the call here, so new events do not cut the retry wait
        // short.
        if (CoroutineController.IsCoroutineRunning(FlushKey) || CoroutineController.IsCoroutineRunning(SendKey)
            || CoroutineController.IsCoroutineRunning(RetryKey)) return;
        CoroutineController.DoAfterGivenTime(GatherSeconds, StartSend, FlushKey);
    }

    private static void StartSend()
    {
        if (Events.Count == 0 || CoroutineController.IsCoroutineRunning(SendKey)) return;
        CoroutineController.StartCoroutine(SendRoutine(), SendKey);
    }

    private static IEnumerator SendRoutine()
    {
        // GetRange makes a list of its own, so events reported during the request go into Events
        // but not into this batch, and the removal by id below leaves them alone. With 450
        // pending, the sends carry 200, 200 and 50.
        var batch = Events.GetRange(0, Math.Min(MaxBatch, Events.Count));
        var form = KesGm.CreateRequest();
        form.Add("playerId", KesGm.PlayerId);
        form.Add("events", BatchText(batch));
        using var request = KesGm.Post(Endpoint, form, TimeoutSeconds);
        while (!request.IsDone) yield return null;

        if (request.StatusCode == 200 && KesGmHelper.GetServerResult(request.Text, out _))
        {
            var sent = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in batch) sent.Add(e.id);
            Events.RemoveAll(e => sent.Contains(e.id));
            Save();
            Log.Debug("Events accepted: " + batch.Count.ToString(CultureInfo.InvariantCulture));
            // Deferred because this routine still holds SendKey, and ScheduleFlush would return at
            // once if called from here.
            if (Events.Count > 0) CoroutineController.DoAfterFixedUpdate(ScheduleFlush);
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Sending events FAILED! responseCode: {0}\nerror: {1}\ntext: {2}",
            request.StatusCode, request.Error, request.Text));
        // StartSend will cut a fresh batch from the front of the list, so a resend may also carry
        // events that arrived in between.
        CoroutineController.DoAfterGivenTime(RetryIntervalSeconds, StartSend, RetryKey);
    }

    /// <summary>The "events" field: a JSON array of the events with their parameters as objects.</summary>
    public static string BatchText(IReadOnlyList<TrackedEvent> batch)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < batch.Count; i++)
        {
            var e = batch[i];
            if (i > 0) text.Append(',');
            // ParametersJson goes in as it is because it already is JSON text; it must stay a
            // valid object, or the whole array becomes unreadable. Json.Serialize would turn it
            // into a quoted string.
            text.Append("{\"id\":").Append(Json.Serialize(e.id))
                .Append(",\"source\":").Append(Json.Serialize(e.source))
                .Append(",\"name\":").Append(Json.Serialize(e.name))
                .Append(",\"value\":").Append(e.value is { } v ? Json.Serialize(v) : "null")
                .Append(",\"params\":").Append(e.ParametersJson)
                .Append(",\"at\":").Append(e.at.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        return text.Append(']').ToString();
    }

    private static Dictionary<string, object?> ToDictionary(IEnumerable<KeyValuePair<string, object?>> parameters)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        // The indexer lets the last of several equal keys win, where Add would throw.
        foreach (var pair in parameters) result[pair.Key] = pair.Value;
        return result;
    }

    private static List<TrackedEvent> Events => _pending ??= Load();

    private static List<TrackedEvent> Load()
    {
        if (!Store.Contains(StoreKey)) return new List<TrackedEvent>();
        try
        {
            var stored = JsonRecords.Read<List<StoredEvent>>(Store.ReadString(StoreKey, "[]")) ?? new List<StoredEvent>();
            var events = new List<TrackedEvent>(stored.Count);
            foreach (var s in stored)
                events.Add(new TrackedEvent { id = s.id, source = s.source, name = s.name, value = s.value, ParametersJson = s.parameters, at = s.at });
            return events;
        }
        catch (JsonFormatException e)
        {
            Log.Error("Stored events cannot be read and are dropped: " + e.Message);
            return new List<TrackedEvent>();
        }
    }

    private static void Save()
    {
        // ParametersJson is marked NotStored on TrackedEvent, so the events are copied to
        // StoredEvent, whose plain field keeps the text.
        var stored = new List<StoredEvent>(Events.Count);
        foreach (var e in Events)
            stored.Add(new StoredEvent { id = e.id, source = e.source, name = e.name, value = e.value, parameters = e.ParametersJson, at = e.at });
        Store.WriteString(StoreKey, JsonRecords.Write(stored));
    }

    private static IPreferenceStore Store => GmPlatform.Preferences;

    /// <summary>The stored form: the parameters kept as their JSON text.</summary>
    private sealed class StoredEvent
    {
        public string id = "";
        public string source = "";
        public string name = "";
        public double? value;
        public string parameters = "{}";
        public long at;
    }
}
