using Zovanteer.Engine.Json;

namespace Zovanteer.Sdk;

/// <summary>One event waiting for the tracker's event intake, as stored and as sent.</summary>
public sealed class TrackedEvent
{
    /// <summary>The event's own id: the tracker stores an event once per id, so a resend changes nothing.</summary>
    public string id = "";
    public string source = "";
    public string name = "";
    public double? value;

    /// <summary>The parameters as a JSON object's text ("{}" without any).</summary>
    [NotStored] public string ParametersJson { get; set; } = "{}";

    /// <summary>Unix milliseconds when the event happened.</summary>
    public long at;
}
