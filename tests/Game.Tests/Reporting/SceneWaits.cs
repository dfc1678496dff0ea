using Zovanteer.Game.Tests.Gm;

namespace Zovanteer.Game.Tests.Reporting;

internal static class SceneWaits
{
    /// <summary>
    /// Steps until the condition holds, with a wall-time budget that also covers a loaded machine (the whole suite
    /// runs its assemblies side by side); a condition that holds returns at once, so the budget costs nothing.
    /// </summary>
    public static bool Until(this GmScene scene, Func<bool> condition) => scene.StepUntil(condition, 90);
}
