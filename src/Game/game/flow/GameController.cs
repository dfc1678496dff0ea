using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Hosting;
using Zovanteer.Plugins.VodStats;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>The spine: waits for the management client, then cycles levels behind the crossfade.</summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    private bool _isInitialized;

    static GameController() => EngineStatics.RegisterReset(static () =>
    {
        Initialized = null;
        InsufficientFundOccured = null;
    });

    public static event Action<bool>? Initialized;
    public static event Action? InsufficientFundOccured;

    public bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value) return;
            _isInitialized = value;
            Initialized?.Invoke(value);
        }
    }

    protected override void OnAwake()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        // A level whose reward panel was still open when the last run ended is credited as "NO, THANKS" would.
        LevelResultRecord.CreditPending();
        if (World.Services.TryGet<InputState>(out var input)) input.MultiTouchEnabled = false;
        Nav.Panel?.Open(GameContentTypes.LoadingPanel);
        KesGmControllerBase.DoAfterInitialized(InitializeGame);
    }

    public void InitializeGame()
    {
        IsInitialized = true;
        LoadMiniGame();
    }

    /// <summary>Loads the level of the stored player level behind the crossfade; also the way to the next level.</summary>
    public void LoadMiniGame()
    {
        CrossfadeBehaviour.Instance?.BeginTransition(() =>
            InGameController.Instance?.Initialize(() => CrossfadeBehaviour.Instance?.EndTransition(null)));
        InGameController.GameStarted += OnGameStarted;
        InGameController.GameEnded += OnGameEnded;
        InGamePanel.LevelRestarted += OnGameEnded;
    }

    /// <summary>Runs the action now when initialized, else once when initialization next completes.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        void Handler(bool initialized)
        {
            if (!initialized) return;
            Initialized -= Handler;
            action();
        }
        Initialized += Handler;
    }

    public void OnGameStarted()
    {
        InGameController.GameStarted -= OnGameStarted;
        KesGm.PlayerProgress?.StartProgress();
    }

    public void OnGameEnded(bool success)
    {
        InGameController.GameEnded -= OnGameEnded;
        InGamePanel.LevelRestarted -= OnGameEnded;

        KesGm.PlayerProgress?.StopProgress(success ? 1 : 0);
        var data = PlayerData.Instance;
        if (!data.FirstLevelCompleted)
        {
            KesAnalyticsController.ReportFirstLevelCompleted();
            data.FirstLevelCompleted = true;
        }
        if (success) data.PlayerLevel = SaturatingMath.Add(data.PlayerLevel, 1);
        // The level raise and the end of the waiting result are written in the same batch.
        LevelResultRecord.Clear();

        InGameController.Instance?.Dispose();
        Nav.Panel?.Close();
        LoadMiniGame();
    }

    public void InsufficientFunds() => InsufficientFundOccured?.Invoke();

    protected override void OnAppPause(bool paused) => PlayerStats.OnPauseStateChanged(paused);

    /// <summary>Quitting on the reward panel of a level keeps the level, as "NO, THANKS" would, then saves.</summary>
    protected override void OnAppQuit()
    {
        if (PlayerStats.IsInitialized) LevelResultRecord.CreditPending();
        PlayerStats.OnAppQuit();
    }
}
