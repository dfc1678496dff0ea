using System.Collections;
using Zovanteer.Engine.Hosting;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Routines;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Loads, starts and ends one level at a time.</summary>
public sealed class InGameController : SingletonBehaviour<InGameController>
{
    public const string LevelPathPrefix = "Levels/Level_";

    private readonly List<string> _levelList = new();

    static InGameController() => EngineStatics.RegisterReset(static () =>
    {
        GameStarted = null;
        GameEnded = null;
    });

    public static event Action? GameStarted;
    public static event Action<bool>? GameEnded;

    /// <summary>The level names in play order; filled by the scene.</summary>
    public IReadOnlyList<string> Levels => _levelList;

    public LevelBehaviour? CurrentLevel { get; set; }

    public void SetLevels(IEnumerable<string> names)
    {
        _levelList.Clear();
        _levelList.AddRange(names);
    }

    protected override void OnAwake()
    {
    }

    /// <summary>Creates the level of the stored player level and starts it.</summary>
    public void Initialize(Action? callback)
    {
        var template = GetLevelToLoad(PlayerData.Instance.PlayerLevel);
        if (template is null) return;

        GameObject instance;
        try
        {
            instance = World.Instantiate(template);
        }
        catch (Exception e) when (e is LevelFileException or InvalidOperationException or ArgumentException)
        {
            ErrorScreen.Show(World, e.Message);
            return;
        }
        CurrentLevel = instance.Get<LevelBehaviour>();
        if (CurrentLevel is null)
        {
            instance.Destroy();
            ErrorScreen.Show(World, $"The level template \"{template.Name}\" has no level component on its root.");
            return;
        }
        CurrentLevel.Initialize(() =>
        {
            Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
            StartGame();
            callback?.Invoke();
        });
    }

    /// <summary>
    /// The template of a player level: levels cycle through the list. An empty list or a missing or broken
    /// template shows the error screen with the reason and returns none.
    /// </summary>
    public Template? GetLevelToLoad(int playerLevel)
    {
        if (_levelList.Count == 0)
        {
            ErrorScreen.Show(World, "The game has no levels: the level list is empty.");
            return null;
        }
        int index = ((playerLevel - 1) % _levelList.Count + _levelList.Count) % _levelList.Count;
        string path = LevelPathPrefix + _levelList[index];
        try
        {
            var template = World.Services.Get<ResourceStore>().Load<Template>(path);
            if (template is null) ErrorScreen.Show(World, $"The level \"{path}\" could not be found in the resources.");
            return template;
        }
        catch (LevelFileException e)
        {
            ErrorScreen.Show(World, e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        if (CurrentLevel.IsAlive())
        {
            CurrentLevel!.Dispose();
            CurrentLevel.GameObject.Destroy();
        }
        CurrentLevel = null;
    }

    public void RegisterEvents()
    {
        LevelBehaviour.Completed += OnLevelCompleted;
        InGamePanel.LevelRestarted += OnLeveleRestart;
    }

    public void UnRegisterEvents()
    {
        LevelBehaviour.Completed -= OnLevelCompleted;
        InGamePanel.LevelRestarted -= OnLeveleRestart;
    }

    public void StartGame()
    {
        RegisterEvents();
        GameStarted?.Invoke();
    }

    public void OnLevelCompleted(bool isSuccess)
    {
        EndGame(isSuccess);
        // Only a running tutorial is stopped: with none, stopping logs a warning that means nothing to a player.
        if (TutorialController.Instance is { ActiveTutorial: not null } tutorials) tutorials.StopActiveTutorial();
    }

    public void EndGame(bool success)
    {
        UnRegisterEvents();
        CoroutineController.StartCoroutine(EndGameRoutine(success));
    }

    public IEnumerator EndGameRoutine(bool success)
    {
        yield return new WaitSeconds(1f);
        World.Log.Info("GameoverPanel");
        int earnedCoin = World.Random.Range(100, 200) + 5 * IncomeLevel();
        Nav.Panel?.ChangePanel(new GameOverPanelParams(success, earnedCoin, () => GameEnded?.Invoke(success)));
    }

    public void OnLeveleRestart(bool isSuccess) => UnRegisterEvents();

    /// <summary>The income upgrade's level; 0 (reported once) when the upgrades could not be loaded.</summary>
    private static int IncomeLevel() => UpgradeManager.GetUpgradeLevel(UpgradeKeys.Income);
}
