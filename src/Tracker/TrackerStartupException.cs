namespace Zovanteer.Tracker;

/// <summary>The tracker cannot start; the message says why and what to do, for a person.</summary>
public sealed class TrackerStartupException(string message, Exception? inner = null) : Exception(message, inner);
