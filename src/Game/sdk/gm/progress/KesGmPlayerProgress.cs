/*
 * Follows each step from start to delivery through four places: unfinished steps, finished steps,
 * steps waiting for a send to end, and one frozen batch. StopProgress closes what StartProgress
 * opened and hands it to SendProgress, which merges it into the finished steps or, while SendKey
 * is busy, puts it on the waiting list. SendRoutine freezes the finished steps into a batch, posts
 * it, drops it or keeps it for a retry depending on the reply, and then merges the waiting steps.
 * Each place has its own key in the preference store, from which the constructor restores it.
 */
using System.Collections;
using System.Globalization;
using Zovanteer.Engine.Json;
using Zovanteer.Engine.Scene;
using Zovanteer.Engine.Storage;

namespace Zovanteer.Sdk;

/// <summary>
/// Measures how long the player spends on each step of the game and how often it ends in success or failure,
/// and sends the finished steps to the tracking server. Finished steps are in the preference store before any
/// send starts and leave it only after the server has answered, so closing or killing the game while a send is
/// under way loses nothing (a step may then reach the server a second time).
/// </summary>
public sealed class KesGmPlayerProgress : IDisposable
{
    public const string PlayerProgressKey = "gmPlayerProgress";
    public const string NonFinalizedPlayerProgressKey = "gmNonFinalizedPlayerProgress";

    /// <summary>Steps finished while a send was in flight, stored until they join the finished steps.</summary>
    public const string WaitingPlayerProgressKey = "gmWaitingPlayerProgress";

    /// <summary>The batch under way: its id and its records, frozen until the server has answered for them.</summary>
    public const string SendingPlayerProgressKey = "gmSendingPlayerProgress";

    public const string SendKey = "gmSendProgress";
    public const string RetryKey = "gmRetrySendProgress";
    public const string GameStartKey = "gmProgressGameStart";
    public const string ProgressLevel = "gmProgressLevel";
    public const string GameStartStepName = "GameStart";
    public const float RetryInterval = 10f;
    public const int SendTimeoutSeconds = 30;

    private const string StatusOptionsMessage =
        "Stop progress could not be initiated. Please send one of the following options as status parameter:\n" +
        "- 0: Player failed the level.\n- 1: Player succeeded the level.\n" +
        "- 2: Player failed the level, but still increase the player's level in GM.";

    private PlayerProgressDictionary _nonFinalizedProgressDictionary = new();
    /// <summary>
    /// Keyed by PlayerProgress.Key, which ends in the outcome, so wins and losses of one level are
    /// summed apart; the unfinished steps are keyed by stepName alone.
    /// </summary>
    private PlayerProgressDictionary _finalizedPlayerProgressDictionary = new();
    private readonly List<PlayerProgress> _waitingToBeSentProgressList = new();
    private readonly PlayerProgressCollection _playerProgressCollection = new();
    private PlayerProgressBatch? _sendingBatch;
    private readonly bool _isPersistent;
    /// <summary>
    /// False until the settings arrive. SendRoutine reads false on an initialized client as
    /// tracking switched off and clears every step, so the constructor's callback has to set it
    /// before a send gets that far.
    /// </summary>
    private bool _isTrackProgressActive;

    public KesGmPlayerProgress(bool persistentProgressEnabled)
    {
        _isPersistent = persistentProgressEnabled;
        KesGm.DoAfterInitialized((_, settings) => _isTrackProgressActive = settings.TrackProgress);
        KesGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        KesGmControllerBase.FocusStateChanged += OnFocusStateChanged;

        // GameStart is measured from here until the first level starts, and the stored flag keeps
        // it from being started again in later runs.
        if (!GameStartTracked) StartProgress(GameStartStepName);

        bool hasStored = Store.Contains(PlayerProgressKey);
        if (hasStored) _finalizedPlayerProgressDictionary = ReadDictionary(PlayerProgressKey);
        if (Store.Contains(SendingPlayerProgressKey))
        {
            _sendingBatch = ReadBatch(Store.ReadString(SendingPlayerProgressKey, "{}"));
            hasStored |= _sendingBatch is not null;
        }
        if (Store.Contains(WaitingPlayerProgressKey))
        {
            foreach (var waiting in ReadList(Store.ReadString(WaitingPlayerProgressKey, "[]"))) Merge(waiting);
            SaveProgress();
            Store.Remove(WaitingPlayerProgressKey);
            hasStored = true;
        }
        if (hasStored) SendProgress();

        // Restored steps replace the dictionary whole. They carry their banked stepDuration but a
        // fresh, stopped stopwatch, which StartProgress with the same name or ResumeAllProgresses
        // sets going.
        if (_isPersistent && Store.Contains(NonFinalizedPlayerProgressKey))
            _nonFinalizedProgressDictionary = ReadDictionary(NonFinalizedPlayerProgressKey);
    }

    public static KesLog Log { get; } = new(nameof(KesGm), DebugLevels.Debug);

    public void Dispose()
    {
        KesGmControllerBase.PauseStateChanged -= OnPauseStateChanged;
        KesGmControllerBase.FocusStateChanged -= OnFocusStateChanged;
    }

    /// <summary>The player's level as this tracker counts it (starts at 1, only grows).</summary>
    public int CurrentProgressLevel
    {
        get => Store.ReadInt(ProgressLevel, 1);
        private set => Store.WriteInt(ProgressLevel, value);
    }

    private static bool GameStartTracked
    {
        get => Store.ReadInt(GameStartKey, 0) == 1;
        set => Store.WriteInt(GameStartKey, value ? 1 : 0);
    }

    /// <summary>Unfinished steps by name (running or paused).</summary>
    public IReadOnlyDictionary<string, PlayerProgress> NonFinalizedProgress => _nonFinalizedProgressDictionary;

    /// <summary>Finished steps the server has not yet answered for.</summary>
    public bool HasUnsentProgress => _sendingBatch is not null || _finalizedPlayerProgressDictionary.Count > 0 || _waitingToBeSentProgressList.Count > 0;

    /// <summary>Steps finished while a send was in flight.</summary>
    public IReadOnlyList<PlayerProgress> WaitingProgress => _waitingToBeSentProgressList;

    public void StartProgress() => StartProgress(CurrentProgressLevel);

    public void StartProgress(int level)
    {
        if (level < 1)
        {
            Log.Error("Level can NOT be lower than 1!");
            return;
        }
        if (!GameStartTracked)
        {
            // Starting the first level ends GameStart as a success. The flag is set first, so this
            // happens once per store even if StopProgress finds no such step.
            GameStartTracked = true;
            StopProgress(GameStartStepName, 1);
        }
        StartProgress(PlayerProgress.LevelStepName(level));
    }

    public void StartProgress(string stepName)
    {
        var progress = new PlayerProgress(stepName);
        progress.Stopwatch.Start();
        Log.Debug("Progress Started: " + stepName);
        // With persistence on, a known step may be left from an earlier run, so its clock goes on
        // and its banked time is kept. Otherwise a second start is an error. In both cases the new
        // object is dropped.
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var existing))
        {
            if (_isPersistent) existing.Stopwatch.Start();
            else Log.Error("Same progress with key: " + stepName + "is ALREADY being tracked!");
            return;
        }
        _nonFinalizedProgressDictionary.Add(stepName, progress);
    }

    public void StopProgress(int status) => StopProgress(CurrentProgressLevel, status);

    public void StopProgress(int level, int status)
    {
        if (status is < 0 or > 2)
        {
            Log.Error(StatusOptionsMessage);
            return;
        }
        if (level < 1)
        {
            Log.Error("Level can NOT be lower than 1!");
            return;
        }
        StopProgress(PlayerProgress.LevelStepName(level), status);
    }

    public void StopProgress(string stepName, int status)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Error(MissingMessage(stepName), "StopProgress");
            return;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", stepName, status));
        progress.stepCount = 1;
        // Only 1 is recorded as a success; 2 is recorded as a loss but still raises the level
        // below. Stopping level 3 with 2 gives the key L0030 and adds one to CurrentProgressLevel.
        // The status must be set before the step is queued, because Key is built from it.
        progress.status = status == 1 ? 1 : 0;
        progress.BankElapsedTime(keepRunning: false);
        _nonFinalizedProgressDictionary.Remove(stepName);
        // Rewrites the store without the stopped step. Banking here would round the other steps'
        // clocks each time a step ends: 0.4 seconds would bank as 0 and be gone.
        if (_isPersistent) SaveNonFinalizedProgress(bankTime: false);
        SendProgress(progress);
        // Level names begin with a capital L and GameStart has none, so ending GameStart leaves
        // the level alone. The counter goes up by one and is not set from the number of the
        // stopped level.
        if (status is 1 or 2 && stepName.Contains('L', StringComparison.Ordinal)) CurrentProgressLevel++;
    }

    public void PauseProgress() => PauseProgress(CurrentProgressLevel);
    public void ResumeProgress() => ResumeProgress(CurrentProgressLevel);

    public void PauseProgress(int level)
    {
        if (level < 1) Log.Error("Level can NOT be lower than 1!");
        else PauseProgress(PlayerProgress.LevelStepName(level));
    }

    public void ResumeProgress(int level)
    {
        if (level < 1) Log.Error("Level can NOT be lower than 1!");
        else ResumeProgress(PlayerProgress.LevelStepName(level));
    }

    public void PauseProgress(string stepName)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null) Log.Error(MissingMessage(stepName), "PauseProgress");
        else progress.Stopwatch.Stop();
    }

    public void ResumeProgress(string stepName)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null) Log.Error(MissingMessage(stepName), "ResumeProgress");
        else progress.Stopwatch.Start();
    }

    public PlayerProgress? GetNonFinalizedProgress(string stepName)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var progress)) return progress;
        Log.Error(MissingMessage(stepName), "GetNonFinalizedProgress");
        return null;
    }

    /// <summary>The finished steps not yet taken by the server, in sending order (a batch under way first).</summary>
    public List<PlayerProgress> GetPlayerProgressList()
    {
        // Steps on the waiting list are left out. The list is new, but its records are the live
        // objects.
        var list = new List<PlayerProgress>();
        if (_sendingBatch is not null) list.AddRange(_sendingBatch.ProgressList);
        list.AddRange(_finalizedPlayerProgressDictionary.Values);
        return list;
    }

    /// <summary>Queues a finished step: waiting while a send is in flight, otherwise merged and sent.</summary>
    public void SendProgress(PlayerProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        // A step finished in mid-send must stay out of the finished dictionary, which a send of
        // raw text empties at its end. It is stored at once and merged when the routine ends.
        if (CoroutineController.IsCoroutineRunning(SendKey))
        {
            _waitingToBeSentProgressList.Add(progress);
            SaveWaitingProgress();
            return;
        }
        Merge(progress);
        SendProgress();
    }

    public void SendProgress()
    {
        if (_sendingBatch is null && _finalizedPlayerProgressDictionary.Count == 0)
        {
            Log.Error("PlayerProgressCollection is EMPTY", "SendProgress");
            return;
        }
        // Only a running send blocks another; the retry timer does not. A step finished during the
        // 10-second wait therefore sends the frozen batch again at once.
        if (CoroutineController.IsCoroutineRunning(SendKey)) return;
        // Stored before the send starts: a send under way must never be the only place a finished step lives.
        SaveProgress();
        CoroutineController.StartCoroutine(SendRoutine(null), SendKey);
    }

    /// <summary>Sends a collection's JSON text as it is (no batch id, nothing stored or merged).</summary>
    public void SendProgress(string progressJson)
    {
        ArgumentNullException.ThrowIfNull(progressJson);
        CoroutineController.StartCoroutine(SendRoutine(progressJson), SendKey);
    }

    /// <summary>Banks the running steps' time and stores the unfinished steps when the app pauses or loses focus.</summary>
    public void PauseAllProgresses()
    {
        if (_isPersistent) SaveNonFinalizedProgress(bankTime: true);
        foreach (var progress in _nonFinalizedProgressDictionary.Values) progress.Stopwatch.Stop();
    }

    public void ResumeAllProgresses()
    {
        foreach (var progress in _nonFinalizedProgressDictionary.Values) progress.Stopwatch.Start();
    }

    public void SaveProgress()
    {
        // The dictionary is stored as parallel arrays, so OnBeforeSerialize has to bring them up
        // to date before the write.
        _finalizedPlayerProgressDictionary.OnBeforeSerialize();
        Store.WriteString(PlayerProgressKey, JsonRecords.Write(_finalizedPlayerProgressDictionary));
    }

    public void SaveNonFinalizedProgress() => SaveNonFinalizedProgress(bankTime: true);

    public void DeleteProgress()
    {
        if (Store.Contains(PlayerProgressKey)) Store.Remove(PlayerProgressKey);
        // After a failed send this runs with the batch still unanswered, and its key must survive
        // so that a restart can resend the same id.
        if (_sendingBatch is null && Store.Contains(SendingPlayerProgressKey)) Store.Remove(SendingPlayerProgressKey);
        if (_isPersistent && Store.Contains(NonFinalizedPlayerProgressKey)) Store.Remove(NonFinalizedPlayerProgressKey);
    }

    /// <summary>The "progress" field: the collection's list as a bare JSON array.</summary>
    public static string ProgressArrayText(string collectionJson)
    {
        // Expects compact text with ProgressList as its one property. {"ProgressList":[]} becomes
        // {[]} once the name is gone, and cutting the first and last characters leaves []. Text
        // left with fewer than two characters gives an empty array.
        string text = collectionJson.Replace("\"ProgressList\":", "", StringComparison.Ordinal);
        return text.Length >= 2 ? text[1..^1] : "[]";
    }

    private IEnumerator SendRoutine(string? explicitJson)
    {
        // The finished steps stay in the store and the callback takes up the send again. The
        // waiting list is merged here too, because this exit skips the merge at the end of the
        // routine.
        if (!KesGm.IsInitialized)
        {
            Log.Error("KesGm is NOT Initialized yet!");
            KesGm.DoAfterInitialized(SendProgressIfPending);
            MergeWaitingProgress();
            SaveProgress();
            Store.Remove(WaitingPlayerProgressKey);
            yield break;
        }
        if (!_isTrackProgressActive)
        {
            Log.Error("Player Progress is disabled in GM. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            Store.Remove(WaitingPlayerProgressKey);
            _finalizedPlayerProgressDictionary.Clear();
            _nonFinalizedProgressDictionary.Clear();
            // Cleared before DeleteProgress, which leaves the batch's key alone while
            // _sendingBatch is set.
            _sendingBatch = null;
            DeleteProgress();
            yield break;
        }

        var form = KesGm.CreateRequest();
        form.Add("playerId", KesGm.PlayerId);
        if (explicitJson is not null)
        {
            form.Add("progress", ProgressArrayText(explicitJson));
        }
        else
        {
            // The batch keeps its id and records until the server has answered for it, so a resend after a lost
            // reply (or a kill) is the same batch, which the server takes once.
            var batch = _sendingBatch ?? FreezeBatch();
            _playerProgressCollection.ProgressList = batch.ProgressList;
            form.Add("progress", ProgressArrayText(JsonRecords.Write(_playerProgressCollection)));
            form.Add("batchId", batch.id);
        }
        Log.Debug("Sending UpdatePlayerProgress request");
        using var request = KesGm.Post("{0}/updatePlayerProgress", form, SendTimeoutSeconds);
        while (!request.IsDone) yield return null;

        KesGmHelper.GetServerResult(request.Text, out var result);
        // A reply that yields no result, or one with the code -1, leads to a resend. Another reply
        // counts as an answer and ends the batch, even with a status other than 200, which is just
        // logged.
        bool retry = result is null || (result.TryGetValue(KesGmHelper.ServerReturnCodeKey, out var code) && GmValueText.Of(code) == "-1");
        if (retry)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
            SaveProgress();
            CoroutineController.DoAfterGivenTime(RetryInterval, SendProgressIfPending, RetryKey, overrideIfExists: true);
        }
        else
        {
            if (request.StatusCode != 200)
                Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
            if (explicitJson is null && _sendingBatch is not null)
            {
                _sendingBatch = null;
                Store.Remove(SendingPlayerProgressKey);
            }
            else
            {
                _finalizedPlayerProgressDictionary.Clear();
            }
        }

        // Runs after both outcomes. If L0031 is in the batch and L0040 finished meanwhile, L0040
        // becomes a finished step now and leaves in a later batch, after the first has been
        // answered.
        MergeWaitingProgress();
        // The merged steps are stored before the waiting list is dropped from the store, so they are never only in memory.
        if (_finalizedPlayerProgressDictionary.Count > 0) SaveProgress();
        else DeleteProgress();
        Store.Remove(WaitingPlayerProgressKey);

        // Deferred because this routine still holds SendKey and SendProgress would return at once.
        // After a failure the retry timer does this job.
        if (!retry && HasUnsentProgress) CoroutineController.DoAfterFixedUpdate(SendProgressIfPending);
    }

    private void MergeWaitingProgress()
    {
        foreach (var waiting in _waitingToBeSentProgressList)
        {
            Log.Debug("Adding Waiting Progress: " + waiting.Key + " to Finalized Dictionary");
            Merge(waiting);
        }
        _waitingToBeSentProgressList.Clear();
    }

    /// <summary>
    /// Timers and callbacks come through this check because nothing may be left to send by the time
    /// they run, which SendProgress would log as an error.
    /// </summary>
    private void SendProgressIfPending()
    {
        if (_sendingBatch is not null || _finalizedPlayerProgressDictionary.Count > 0) SendProgress();
    }

    /// <summary>Moves the finished steps into a new batch with an id of its own, stored in one step with their removal.</summary>
    private PlayerProgressBatch FreezeBatch()
    {
        // The record objects move from the dictionary to the batch, so a later win of level 3
        // opens a new L0031 entry instead of changing the frozen one. A resend under the same id
        // thus carries the same records.
        var batch = new PlayerProgressBatch { id = Guid.NewGuid().ToString("N") };
        batch.ProgressList.AddRange(_finalizedPlayerProgressDictionary.Values);
        _finalizedPlayerProgressDictionary.Clear();
        using (Store.BeginBatch())
        {
            Store.WriteString(SendingPlayerProgressKey, JsonRecords.Write(batch));
            Store.Remove(PlayerProgressKey);
        }
        _sendingBatch = batch;
        return batch;
    }

    private static PlayerProgressBatch? ReadBatch(string text)
    {
        try
        {
            var batch = JsonRecords.Read<PlayerProgressBatch>(text);
            // A batch without an id or without records counts as none, which is also the result
            // for the text {}.
            return batch is { id.Length: > 0, ProgressList.Count: > 0 } ? batch : null;
        }
        catch (JsonFormatException e)
        {
            Log.Error("The stored progress batch cannot be read and is dropped: " + e.Message);
            return null;
        }
    }

    private void Merge(PlayerProgress progress)
    {
        // Winning level 3 twice, in 12 and 8 seconds, leaves one L0031 record with stepCount 2 and
        // stepDuration 20. The first record is kept itself, not as a copy, and takes up the later
        // ones.
        if (_finalizedPlayerProgressDictionary.TryGetValue(progress.Key, out var entry))
        {
            entry.stepCount += progress.stepCount;
            entry.stepDuration += progress.stepDuration;
        }
        else
        {
            _finalizedPlayerProgressDictionary.Add(progress.Key, progress);
        }
    }

    private void SaveNonFinalizedProgress(bool bankTime)
    {
        if (bankTime)
        {
            // The stopwatch is not part of the stored record, so its time has to go into
            // stepDuration first. Whole seconds are added, ties to even: 4.5 gives 4 and 5.5 gives
            // 6. Steps that were paused stay paused.
            foreach (var progress in _nonFinalizedProgressDictionary.Values) progress.BankElapsedTime(keepRunning: true);
        }
        _nonFinalizedProgressDictionary.OnBeforeSerialize();
        Store.WriteString(NonFinalizedPlayerProgressKey, JsonRecords.Write(_nonFinalizedProgressDictionary));
    }

    private void SaveWaitingProgress() => Store.WriteString(WaitingPlayerProgressKey, JsonRecords.Write(_waitingToBeSentProgressList));

    /// <summary>
    /// If pause and focus loss are both reported for one interruption, the second adds no time:
    /// Start and Stop ignore a clock already in that state, and a clock just banked and stopped
    /// banks 0 seconds.
    /// </summary>
    private void OnPauseStateChanged(bool paused)
    {
        if (paused) PauseAllProgresses();
        else ResumeAllProgresses();
    }

    private void OnFocusStateChanged(bool focused)
    {
        if (focused) ResumeAllProgresses();
        else PauseAllProgresses();
    }

    /// <summary>
    /// Text that cannot be read gives an empty dictionary, so a damaged entry costs its own steps
    /// but does not stop the constructor.
    /// </summary>
    private static PlayerProgressDictionary ReadDictionary(string key)
    {
        try
        {
            return JsonRecords.Read<PlayerProgressDictionary>(Store.ReadString(key, "{}")) ?? new PlayerProgressDictionary();
        }
        catch (JsonFormatException e)
        {
            Log.Error("Stored progress under " + key + " cannot be read and is dropped: " + e.Message);
            return new PlayerProgressDictionary();
        }
    }

    private static List<PlayerProgress> ReadList(string text)
    {
        try
        {
            return JsonRecords.Read<List<PlayerProgress>>(text) ?? new List<PlayerProgress>();
        }
        catch (JsonFormatException e)
        {
            Log.Error("Stored waiting progress cannot be read and is dropped: " + e.Message);
            return new List<PlayerProgress>();
        }
    }

    private static string MissingMessage(string stepName) => "Player progress with key " + stepName + " does NOT exist!";

    private static IPreferenceStore Store => GmPlatform.Preferences;
}
