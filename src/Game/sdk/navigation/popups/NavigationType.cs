namespace Zovanteer.Sdk;

/// <summary>Where a registered popup enters the wait list: at the back (queue) or at the front (stack).</summary>
public enum NavigationType : byte
{
    Queue = 0,
    Stack = 1,
}
