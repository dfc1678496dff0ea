using Zovanteer.Engine.Logging;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Sdk;

/// <summary>A named log channel with a threshold. Silent unless the process-wide debug switch is on.</summary>
public sealed class KesLog
{
    private readonly string _componentName;

    static KesLog() => Engine.Hosting.EngineStatics.RegisterReset(static () =>
    {
        IsDebugModeOn = false;
        FallbackLog = null;
    });

    public KesLog(string componentName, int debugLevel)
    {
        _componentName = componentName ?? "";
        DebugLevel = debugLevel;
    }

    public KesLog(string componentName, DebugLevels debugLevel) : this(componentName, (int)debugLevel)
    {
    }

    /// <summary>Off at start; only the App's debug switch turns it on.</summary>
    public static bool IsDebugModeOn { get; set; }

    /// <summary>Where lines go when no world is running (tests may capture it).</summary>
    public static EngineLog? FallbackLog { get; set; }

    public int DebugLevel { get; set; }

    public string ComponentName => string.IsNullOrEmpty(_componentName) ? "" : $"[{_componentName}] ";

    public void Debug(string log, string prefix = "") => Write(log, DebugLevels.Debug, prefix);
    public void Info(string log, string prefix = "") => Write(log, DebugLevels.Info, prefix);
    public void Warning(string log, string prefix = "") => Write(log, DebugLevels.Warning, prefix);
    public void Error(string log, string prefix = "") => Write(log, DebugLevels.Error, prefix);

    /// <summary>The line as it is written: "[Component] [prefix]: message".</summary>
    public string Compose(string log, string prefix = "") =>
        ComponentName + (string.IsNullOrEmpty(prefix) ? "" : "[" + prefix + "]") + ": " + log;

    private void Write(string log, DebugLevels level, string prefix)
    {
        if (DebugLevel > (int)level) return;
        if (!IsDebugModeOn) return;
        string line = Compose(log, prefix);
        var sink = World.HasCurrent ? World.Current.Log : FallbackLog ??= new EngineLog();
        switch (level)
        {
            case DebugLevels.Debug:
                sink.Warning("[DEBUG] " + line);
                break;
            case DebugLevels.Info:
                sink.Info(line);
                break;
            case DebugLevels.Warning:
                sink.Warning(line);
                break;
            case DebugLevels.Exception:
                sink.Exception(new KesLogException(line));
                break;
            default:
                sink.Error(line);
                break;
        }
    }
}

/// <summary>The exception entry a channel writes at exception level.</summary>
public sealed class KesLogException(string message) : Exception(message);
