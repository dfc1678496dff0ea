namespace Zovanteer.Sdk;

/// <summary>The game's management controller; it keeps the base's behaviour unchanged.</summary>
public sealed class KesGmController : KesGmControllerBase
{
}
