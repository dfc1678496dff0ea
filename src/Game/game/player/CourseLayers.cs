using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>The layer the course's walls are on; the hook stops where it strikes one.</summary>
public static class CourseLayers
{
    public const string WallLayerName = "Wall";
    public const int WallLayerIndex = 8;

    /// <summary>The "Wall" layer, named on first use.</summary>
    public static int Wall
    {
        get
        {
            int index = Layers.IndexOf(WallLayerName);
            return index >= 0 ? index : Layers.Define(WallLayerName, WallLayerIndex);
        }
    }
}
