namespace Zovanteer.Sdk;

/// <summary>Log thresholds: a channel writes a line when its threshold is at most the line's level.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}
