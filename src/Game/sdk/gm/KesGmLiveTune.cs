/*
 * Chooses a quality level by measuring, changing the level and measuring again. Start runs once
 * the SDK is initialized and leads to LoadConfig, which tries the stored level, then the server's,
 * then QuickTune. After that the caller alternates TakeSnapshot and ApplyResult: the first leaves
 * a measured rate and sets _waitingForApplyResult, the second consumes it and either moves the
 * level or settles. Level changes go through SetQualitySetting, which also ends the search when it
 * would return to a level already measured. SetFinalQualitySetting closes the tuning, stores the
 * level and sends the report.
 */
using System.Collections;
using System.Globalization;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>
/// Picks a rendering quality level (1 to 10) from measured frame rates: a level stored by an earlier tuning,
/// else the server's, else a quick measurement; snapshots refine it until it settles, and the final level is
/// stored and reported to the server.
/// </summary>
public class KesGmLiveTune
{
    public const int SampleRate = 10;
    public const string QualitySettingKey = "qualitySetting";
    public const string LiveTuneEnabledKey = "LiveTuneEnabled";
    public const int QuickTuneSampleCount = 30;
    public const int QuickTuneSampleRate = 15;

    public enum LiveTuneSource
    {
        None = 0,
        Remote = 1,
        Runtime = 2,
    }

    /// <summary>
    /// -1 means the preference has not been read yet; after that it is 1 for on and any other value
    /// for off.
    /// </summary>
    private int _isLiveTuneEnabled = -1;
    private bool _isLiveTuneEnabledFromGameSettings;
    private LiveTuneSource _source = LiveTuneSource.None;
    /// <summary>
    /// Stays 0 until a stored or server level arrives. Chosen levels lie between 1 and 10, so
    /// without a received level the final source becomes Runtime.
    /// </summary>
    private int _receivedQualitySetting;
    /// <summary>
    /// ApplyResult can lower this to 30 for a slow device, and nothing raises it again.
    /// </summary>
    private int _targetFps = 60;
    /// <summary>
    /// Holds at most one rate per level, in the order measured; SetQualitySetting uses it to notice
    /// that the search is going round in circles.
    /// </summary>
    private readonly List<KeyValuePair<int, float>> _previousSamples = new();
    private readonly KesGmFpsSampler _fpsSampler = new();
    private int _initialWidth;
    private int _initialHeight;
    private int _initialFps = -1;
    /// <summary>
    /// Negative means no snapshot yet; ApplyResult tests for that before trusting a comparison
    /// between two snapshots.
    /// </summary>
    private float _fpsOnPreviousSnapshot = -1f;
    private float _fpsOnlastSnapshot = -1f;
    private bool _waitingForApplyResult;
    private bool _isConfigApplied;
    private int _previousQualitySetting = 10;
    private int _currentQualitySetting = 10;
    private readonly int _minInitialFpsLimit = 20;

    public KesGmLiveTune() => KesGm.DoAfterInitialized(Start);

    /// <summary>A level has been applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>The final level was chosen: level, frame rate, where it came from.</summary>
    public event Action<int, int, LiveTuneSource>? TuningCompleted;

    public static KesLog Log { get; } = new(nameof(KesGmLiveTune), DebugLevels.Debug);

    public bool IsTuningCompleted { get; private set; }
    public int InitialWidth => _initialWidth;
    public int InitialHeight => _initialHeight;
    public int CurrentQualitySetting => _currentQualitySetting;
    public int PreviousQualitySetting => _previousQualitySetting;
    public int TargetFps => _targetFps;
    public int InitialFps => _initialFps;
    public LiveTuneSource Source => _source;
    public bool IsWaitingForApplyResult => _waitingForApplyResult;

    /// <summary>The device's switch (stored, on unless turned off) and the server's "liveTuneEnabled".</summary>
    public bool IsLiveTuneEnabled
    {
        get
        {
            if (_isLiveTuneEnabled == -1)
            {
                var store = GmPlatform.Preferences;
                // A device with nothing stored counts as on, which is why the key's presence is
                // tested instead of relying on the read's default.
                _isLiveTuneEnabled = store.Contains(LiveTuneEnabledKey) ? store.ReadInt(LiveTuneEnabledKey, 0) : 1;
            }
            return _isLiveTuneEnabled == 1 && _isLiveTuneEnabledFromGameSettings;
        }
        set
        {
            _isLiveTuneEnabled = value ? 1 : 0;
            GmPlatform.Preferences.WriteInt(LiveTuneEnabledKey, _isLiveTuneEnabled);
        }
    }

    /// <summary>Where a finished performance report went: true sent, false refused; null while none ended.</summary>
    public bool? LastReportAccepted { get; private set; }

    internal void Start(Dictionary<string, object?> parameters, KesGmGameSettings settings)
    {
        // Has to come before the test below, since the getter combines it with the device's own
        // switch and it is false until set here.
        _isLiveTuneEnabledFromGameSettings = settings.LiveTuneEnabled;
        if (!IsLiveTuneEnabled) return;
        var screen = GmPlatform.Screen;
        _initialWidth = screen?.Width ?? 0;
        _initialHeight = screen?.Height ?? 0;
        _source = LiveTuneSource.None;
        CoroutineController.DoAfterFixedUpdate(LoadConfig);
    }

    public void LoadConfig()
    {
        if (ApplyLocalConfig()) return;
        if (!InternetConnectionController.HasConnection)
        {
            QuickTune();
            return;
        }
        KesGm.DoAfterInitialized((parameters, _) =>
        {
            if (!ApplyRemoteConfig(parameters)) QuickTune();
        });
    }

    public bool ApplyLocalConfig()
    {
        var store = GmPlatform.Preferences;
        int level = store.Contains(QualitySettingKey) ? store.ReadInt(QualitySettingKey, -1) : -1;
        if (level < 0) return false;
        // A stored level is the result of a finished tuning, so CanBeTuned refuses further
        // measurements from here on and no new report is sent.
        IsTuningCompleted = true;
        _receivedQualitySetting = level;
        Log.Debug("Local Config will be applied. QualitySetting: " + level);
        ApplyConfig(level);
        _isConfigApplied = true;
        return true;
    }

    public bool ApplyRemoteConfig(IReadOnlyDictionary<string, object?> parameters)
    {
        if (!parameters.TryGetValue(QualitySettingKey, out var value) || value is null)
        {
            Log.Debug("Server did NOT return any QualitySetting");
            return false;
        }
        if (!int.TryParse(GmValueText.Of(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
        {
            Log.Error("Server returned MALFORMED QualitySetting");
            return false;
        }
        _source = LiveTuneSource.Remote;
        _receivedQualitySetting = level;
        Log.Debug("Received QualitySetting from Server. QualitySetting: " + level);
        ApplyConfig(level);
        // Tells ApplyResult that the current level was given, not measured, so one snapshot alone
        // must not move it.
        _isConfigApplied = true;
        return true;
    }

    public bool ApplyConfig(int level)
    {
        Log.Info("Config will be applied. QualitySetting: " + level);
        SetQualitySetting(level);
        return true;
    }

    public bool CanBeTuned()
    {
        if (!IsLiveTuneEnabled)
        {
            Log.Debug("LiveTune is DISABLED");
            return false;
        }
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return false;
        }
        // A snapshot that was not yet judged would be overwritten by a new one, so ApplyResult has
        // to run in between.
        if (_waitingForApplyResult)
        {
            Log.Warning("There is unapplied results. Snapshot will NOT be taken");
            return false;
        }
        return true;
    }

    public void QuickTune()
    {
        if (!CanBeTuned()) return;
        Log.Debug("QuickTune is started. Taking sample");
        _fpsSampler.TakeSample(QuickTuneSampleCount, QuickTuneSampleRate, OnQuickTuneMeasured);
    }

    /// <summary>What a quick measurement of the average frame rate leads to.</summary>
    internal void OnQuickTuneMeasured(float average)
    {
        // Recorded under the level that was active while measuring, so it must come before
        // SetQualitySetting changes that level.
        RecordSample(_currentQualitySetting, average);
        // With a target of 60, anything above 45 keeps the current level and leaves the finer
        // decision to snapshots.
        if (average / _targetFps > 0.75f)
        {
            Log.Debug("Average FPS: " + average + ", No need to QuickTune!");
            return;
        }
        _initialFps = (int)average;
        int level = CalculateQualitySetting(average, _targetFps);
        Log.Debug("QuickTune is finished. Average FPS: " + average + ", QualitySetting: " + level);
        SetQualitySetting(level);
    }

    /// <summary>
    /// Maps 0 to the target rate linearly onto levels 1 to 10, and clamps faster rates to 10. With
    /// a target of 60, 20 fps gives 4 and 30 fps gives 5.5, which rounds to the even 6, while 10
    /// fps gives 2.5 and rounds to 2.
    /// </summary>
    public static int CalculateQualitySetting(float averageFps, float targetFps) =>
        Math.Clamp((int)Math.Round(averageFps * 9 / targetFps + 1, MidpointRounding.ToEven), 1, 10);

    /// <summary>Measures the frame rate for the given seconds (at least 1) for <see cref="ApplyResult"/> to judge.</summary>
    public void TakeSnapshot(int durationSeconds)
    {
        if (durationSeconds < 1) throw new ArgumentOutOfRangeException(nameof(durationSeconds), durationSeconds, "A snapshot needs at least 1 second.");
        if (!CanBeTuned()) return;
        Log.Debug("Taking Snapshot");
        // The count follows from the duration: 5 seconds ask for 50 samples at 10 per second.
        _fpsSampler.TakeSample(durationSeconds * SampleRate, SampleRate, OnSnapshotMeasured);
    }

    internal void OnSnapshotMeasured(float average)
    {
        Log.Debug("## Average FPS: " + average);
        RecordSample(_currentQualitySetting, average);
        // Only a first snapshot can set the starting rate, and only when QuickTune has not already
        // done so.
        if (!(_fpsOnlastSnapshot > 0f) && _initialFps == -1)
        {
            _initialFps = (int)average;
            Log.Debug("Initial FPS: " + _initialFps);
        }
        _waitingForApplyResult = true;
        // The old value has to be moved before it is replaced, because ApplyResult judges the
        // difference between the two.
        _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
        _fpsOnlastSnapshot = average;
    }

    /// <summary>
    /// The first rate measured at a level is kept, and later ones for the same level are ignored,
    /// so the list compares levels and not repeated runs.
    /// </summary>
    public void RecordSample(int level, float averageFps)
    {
        for (int i = 0; i < _previousSamples.Count; i++)
        {
            if (_previousSamples[i].Key != level) continue;
            Log.Warning("Sample is ALREADY recorded");
            return;
        }
        _previousSamples.Add(new KeyValuePair<int, float>(level, averageFps));
    }

    /// <summary>Judges the last snapshot and moves the level, or settles on it.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }
        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }
        // After a given level the first snapshot only serves as a baseline. It stays in
        // _fpsOnlastSnapshot and becomes the previous value next time, while clearing the flag
        // lets that next snapshot be taken.
        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0f)
        {
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }
        _waitingForApplyResult = false;
        float last = _fpsOnlastSnapshot;
        float previous = _fpsOnPreviousSnapshot;
        // At 20 fps or less, or at 40 or less when the level is already 5 or lower, 60 is out of
        // reach, so the rate is judged against 30 instead. 40 fps at level 5 then gives a ratio of
        // 1.33 and counts as reached.
        if (last <= _minInitialFpsLimit || (_currentQualitySetting <= 5 && last <= _minInitialFpsLimit * 2)) _targetFps = 30;

        float ratio = last / _targetFps;
        // Change as a share of the target. On a first snapshot previous is -1, so 30 fps gives 31
        // / 60, about 0.52; that lands in the "Got better" branch, which moves level 10 to 6.
        float increase = (last - previous) / _targetFps;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            ratio, increase, previous, _currentQualitySetting));

        int current = _currentQualitySetting;
        int middle = (int)Math.Round((_previousQualitySetting + current) * 0.5, MidpointRounding.ToEven);
        if (ratio > 0.9f)
        {
            // A big jump suggests the last step went too far down. If level 10 ran at 30 fps and
            // level 6 runs at 58, the ratio is 0.97 and the increase 0.47, so the level halfway,
            // 8, is tried next. When the halfway level rounds to the current one, a single step up
            // is taken.
            if (ratio > 0.95 && increase > 0.3 && previous >= 0)
            {
                Log.Debug("Target FPS is reached. But There was too big difference try higher value");
                SetQualitySetting(middle == current ? current + 1 : middle);
                return;
            }
            Log.Debug("Target FPS is reached");
        }
        else if (Math.Abs(increase) < 0.05)
        {
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + last);
        }
        else if (increase < -0.2)
        {
            Log.Debug("Gone too bad, try lower value");
            SetQualitySetting(middle == current ? current - 1 : middle);
            return;
        }
        else if (increase < -0.05)
        {
            Log.Debug("Gone a little bad, go back and stay");
            SetQualitySetting(_previousQualitySetting);
        }
        else
        {
            Log.Debug("Got better");
            int calculated = CalculateQualitySetting(last, _targetFps);
            // Goes down by at least one level: the calculated level counts only if it is lower
            // than the current one. At level 1 this passes 0, which SetQualitySetting clamps back
            // to 1.
            SetQualitySetting(calculated < current ? calculated : current - 1);
            return;
        }
        SetFinalQualitySetting(_currentQualitySetting);
    }

    public virtual void SetQualitySetting(int level)
    {
        level = Math.Clamp(level, 1, 10);
        // An unchanged level is only applied again; the previous level stays as it was and the
        // loop check is skipped, although the current level may already have a sample.
        if (level == _currentQualitySetting)
        {
            ApplyQualitySetting(_currentQualitySetting);
            return;
        }
        bool loop = false;
        for (int i = 0; i < _previousSamples.Count; i++)
        {
            if (_previousSamples[i].Key != level) continue;
            loop = true;
            break;
        }
        if (loop)
        {
            Log.Debug("We are in a loop, choose best sample and continue");
            // The highest rate wins, and on a tie the level recorded first. Its rate also replaces
            // the last snapshot's, because SetFinalQualitySetting reports from that field.
            var best = _previousSamples[0];
            for (int i = 1; i < _previousSamples.Count; i++)
            {
                if (_previousSamples[i].Value > best.Value) best = _previousSamples[i];
            }
            Log.Debug("## BEST SAMPLE: QualitySetting: " + best.Key + ", FPS: " + best.Value);
            level = best.Key;
            _fpsOnlastSnapshot = best.Value;
        }
        Log.Debug("Set QualitySetting: " + level);
        _previousQualitySetting = _currentQualitySetting;
        _currentQualitySetting = level;
        ApplyQualitySetting(level);
        // Comes last, so the chosen level is current and applied before the tuning is closed and
        // subscribers hear of it.
        if (loop) SetFinalQualitySetting(level);
    }

    public void ApplyQualitySetting(int level)
    {
        var screen = GmPlatform.Screen;
        if (screen is not null)
        {
            screen.TargetFrameRate = _targetFps;
            screen.VSyncCount = 0;
        }
        // Raised even when there is no screen and when the level did not change, so subscribers
        // must cope with the same level twice.
        QualitySettingsApplied?.Invoke(level);
    }

    public void SetFinalQualitySetting(int level)
    {
        IsTuningCompleted = true;
        Log.Info("Best value for Quality Setting is: " + level + ", best FPS available: " + _fpsOnlastSnapshot);
        // ApplyLocalConfig finds this at the next start and skips the measuring.
        GmPlatform.Preferences.WriteInt(QualitySettingKey, level);
        int finalFps = (int)_fpsOnlastSnapshot;
        var screen = GmPlatform.Screen;
        if (screen is not null) screen.TargetFrameRate = finalFps;
        // The source stays as it was only when the search ended on the level that was received.
        if (level != _receivedQualitySetting) _source = LiveTuneSource.Runtime;
        ReportPerformance(level, _initialFps, finalFps);
        TuningCompleted?.Invoke(level, finalFps, _source);
    }

    /// <summary>
    /// The running number gives each report's routine its own name, so two reports do not share
    /// one.
    /// </summary>
    public void ReportPerformance(int level, int initialFps, int finalFps) =>
        CoroutineController.StartCoroutine(ReportPerformanceRoutine(level, initialFps, finalFps), "KesGmLiveTunePerformanceReport" + _reportCount++);

    private int _reportCount;

    private IEnumerator ReportPerformanceRoutine(int level, int initialFps, int finalFps)
    {
        // The configuration read below exists only after initialization; leaving here keeps
        // LastReportAccepted unchanged.
        if (!KesGm.IsInitialized)
        {
            Log.Error("KesGm is NOT Initialized yet!");
            yield break;
        }
        var config = KesGm.Config!;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "PerformanceReport:\nplayerId:{0}\ngameId: {1}\nqualitySetting: {2}\ninitialFps: {3}\nfinalFps: {4}",
            KesGm.PlayerId, config.GameId, level, initialFps, finalFps));
        var form = KesGm.CreateRequest();
        form.Add("deviceModel", config.DeviceModel);
        form.Add("deviceOs", config.DeviceOs);
        form.Add("qualitySetting", level);
        form.Add("initialFps", initialFps);
        form.Add("finalFps", finalFps);
        // Stays alive across the waiting frames and is disposed when the routine ends, on the
        // early exit as well.
        using var request = KesGm.Post("{0}/performance", form, 0);
        while (!request.IsDone) yield return null;
        if (request.StatusCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Performance report REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
            LastReportAccepted = false;
            yield break;
        }
        // Status 200 is not enough: the body must also carry a return code of 0, otherwise the
        // report counts as refused.
        bool accepted = KesGmHelper.GetServerResult(request.Text, out _);
        if (accepted) Log.Info("Performance report is sent!");
        LastReportAccepted = accepted;
    }
}
