using System.Numerics;
using Zovanteer.Engine.Platform;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Scales interface content by how much wider or narrower the screen is than the reference shape.</summary>
public sealed class UIScaleUtility : Behaviour
{
    public const float MinScale = 0.5f;

    private Transform? _target;

    public Vector2 ReferenceResolution { get; set; } = new(1125f, 2436f);

    public float ClampScale { get; set; } = 1.7f;

    /// <summary>Scale <see cref="Content"/> (or the first child) instead of this object.</summary>
    public bool ScaleContent { get; set; }

    public Transform? Content { get; set; }

    public Vector3 InitScale { get; private set; } = Vector3.One;

    /// <summary>The screen's aspect against the reference aspect, clamped to 0.5 .. <see cref="ClampScale"/>.</summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float clampScale)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float factor = screen.X / screen.Y / (reference.X / reference.Y);
        return Math.Clamp(factor, MinScale, MathF.Max(MinScale, clampScale));
    }

    protected override void OnEnabled()
    {
        _target = ScaleContent ? Content ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null) : Transform;
        if (_target is null) return;
        InitScale = _target.LocalScale;
        ScaleUI();
    }

    protected override void OnDisabled()
    {
        if (_target is not null && _target.GameObject.IsAlive) _target.LocalScale = InitScale;
    }

    public void ScaleUI()
    {
        if (_target is null) return;
        var screen = World.Services.TryGet<ScreenInfo>(out var info) ? new Vector2(info.Width, info.Height) : ReferenceResolution;
        _target.LocalScale *= ScaleFactor(screen, ReferenceResolution, ClampScale);
    }
}
