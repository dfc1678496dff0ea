namespace Zovanteer.Engine.Tweening;

/// <summary>
/// How a tween's progress maps to its value. In eases start slowly, Out eases end slowly, InOut eases do both.
/// Back overshoots (by 1.70158 unless a parameter is given), Elastic springs past the end, Bounce bounces
/// into it, and the Flash eases blink between start and end before settling on the end.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}
