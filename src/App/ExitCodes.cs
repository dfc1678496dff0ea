/*
 * Tells a run's outcomes apart by number.
 */
namespace Zovanteer.App;

public static class ExitCodes
{
    /// <summary>
    /// Headless runs return this even after lost levels.
    /// </summary>
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadArguments = 2;
    public const int NoDisplay = 3;
}
