namespace Zovanteer.Engine.Tweening;

/// <summary>What a tween does when one pass ends and another follows.</summary>
public enum LoopKind
{
    /// <summary>Every pass starts again from the start value.</summary>
    Restart,

    /// <summary>Passes alternate direction: two passes go there and back once.</summary>
    PingPong,

    /// <summary>Every pass starts where the last ended and adds the same change again.</summary>
    Incremental,
}
