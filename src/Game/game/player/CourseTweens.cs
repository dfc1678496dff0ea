using Zovanteer.Engine.Animation;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Tweening;

namespace Zovanteer.Game;

/// <summary>
/// Allocation-free tweens of the values the player and the course animate: rig weights, the body's
/// "_ProgressValue" and field colours. Each tween targets the rig or material, so it can be killed by target.
/// </summary>
internal static class CourseTweens
{
    public static Tween TweenWeight(this Rig rig, float end, float duration) =>
        rig.World.Tweens.FloatTo(rig, RigWeight.Instance, end, duration);

    public static Tween TweenProgressValue(this Material material, TweenEngine tweens, float end, float duration) =>
        tweens.FloatTo(material, ProgressValue.Instance, end, duration);

    public static Tween TweenColor(this Material material, TweenEngine tweens, Color end, float duration) =>
        tweens.ColorTo(material, MaterialColor.Instance, end, duration);

    private sealed class RigWeight : TweenProperty<Rig, float>
    {
        public static readonly RigWeight Instance = new();
        public override float Read(Rig target) => target.Weight;
        public override void Write(Rig target, float value) => target.Weight = value;
    }

    private sealed class ProgressValue : TweenProperty<Material, float>
    {
        public static readonly ProgressValue Instance = new();
        public override float Read(Material target) => target.GetProperty(MaterialProperty.ProgressValue);
        public override void Write(Material target, float value) => target.SetProperty(MaterialProperty.ProgressValue, value);
    }

    private sealed class MaterialColor : TweenProperty<Material, Color>
    {
        public static readonly MaterialColor Instance = new();
        public override Color Read(Material target) => target.Color;
        public override void Write(Material target, Color value) => target.Color = value;
    }
}
