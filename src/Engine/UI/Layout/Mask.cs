using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.UI;

/// <summary>
/// Clips the children to this object's rectangle (its screen bounds; the renderer uses a scissor) and
/// keeps pointer rays outside it from reaching them. Nested masks intersect.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether a graphic on the mask's own object is drawn (it still catches rays either way).</summary>
    public bool ShowGraphic { get; set; } = true;
}
