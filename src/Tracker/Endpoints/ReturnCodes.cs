namespace Zovanteer.Tracker.Endpoints;

/// <summary>
/// The "ServerReturnCode" values. 0 succeeded; -1 is temporary (send again later); positive codes are permanent
/// refusals that sending the same request again will not change. Only a success is answered with status 200.
/// </summary>
public static class ReturnCodes
{
    public const int Ok = 0;
    /// <summary>The store is unavailable, the tracker is busy or shutting down, or the rate limit was hit.</summary>
    public const int TryAgain = -1;
    /// <summary>Not a form, a missing or duplicated field, a number that is not one, malformed JSON.</summary>
    public const int MalformedRequest = 1;
    public const int UnknownGame = 2;
    public const int WrongSecret = 3;
    public const int UnknownPlayer = 4;
    /// <summary>The body, a field, the JSON nesting or the number of records is over its limit.</summary>
    public const int TooLarge = 5;
}
