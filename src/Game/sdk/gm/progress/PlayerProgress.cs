using System.Globalization;
using Zovanteer.Engine.Json;

namespace Zovanteer.Sdk;

/// <summary>One tracked step of the game ("GameStart" or a level, "L001"), also the record sent to the server.</summary>
public sealed class PlayerProgress
{
    public string stepName = "";
    public int stepCount;
    public int stepDuration;
    public int status;

    [NotStored] public RealTimeStopwatch Stopwatch { get; } = new();

    public PlayerProgress() { }

    public PlayerProgress(string name) => stepName = name;

    /// <summary>The step's name followed by its outcome: L0031 for a won level 3, L0030 for a lost one.</summary>
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    /// <summary>"L" and the level with at least three digits.</summary>
    public static string LevelStepName(int level) => "L" + level.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>Adds the clock's whole seconds (ties to even) to the duration and resets the clock.</summary>
    public void BankElapsedTime(bool keepRunning)
    {
        bool running = Stopwatch.IsRunning;
        stepDuration += Stopwatch.ElapsedWholeSeconds;
        Stopwatch.Reset();
        if (keepRunning && running) Stopwatch.Start();
    }
}

/// <summary>The send envelope: the finished steps in one list.</summary>
public sealed class PlayerProgressCollection
{
    public List<PlayerProgress> ProgressList = new();
}

/// <summary>Finished steps sent together under one id, kept unchanged until the server has answered for them.</summary>
public sealed class PlayerProgressBatch
{
    public string id = "";
    public List<PlayerProgress> ProgressList = new();
}

/// <summary>Steps by name or by key, stored as the serializable dictionary's parallel arrays.</summary>
public sealed class PlayerProgressDictionary : SerializableDictionary<string, PlayerProgress>
{
}
