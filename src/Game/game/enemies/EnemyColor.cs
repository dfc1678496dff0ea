using Zovanteer.Engine.Maths;

namespace Zovanteer.Game;

/// <summary>The colour an enemy takes from a level progress on; an enemy's list rises by <see cref="MinProgress"/>.</summary>
public sealed class EnemyColor
{
    public EnemyColor()
    {
    }

    public EnemyColor(float minProgress, Color color)
    {
        MinProgress = minProgress;
        Color = color;
    }

    public float MinProgress { get; set; }
    public Color Color { get; set; } = Color.White;
}
