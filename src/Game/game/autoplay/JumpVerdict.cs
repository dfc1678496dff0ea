namespace Zovanteer.Game;

/// <summary>What a jump would meet: an obstacle on the way (death), hits while hanging, enemies sliced in flight.</summary>
public readonly record struct JumpVerdict(bool Deadly, int Hits, int Slices)
{
    public bool IsSafe => !Deadly && Hits == 0;

    /// <summary>Orders the jumps that are not safe: any hit is better than an obstacle, fewer hits better than more.</summary>
    public int Badness => Deadly ? int.MaxValue : Hits;
}
