using System.Numerics;
using Zovanteer.Engine.Maths;

namespace Zovanteer.Engine.Rendering;

/// <summary>
/// Picks the live virtual camera and moves the main camera to it, blending when the live camera changes.
/// The blend starts from wherever the main camera was, so a switch during a blend stays smooth.
/// </summary>
public sealed class VirtualCameraDirector
{
    private readonly List<VirtualCamera> _enabled = new();
    private long _stamp;
    private VirtualCamera? _live;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation = Quaternion.Identity;
    private float _blendFromFov;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Enabled virtual cameras in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Enabled => _enabled;

    /// <summary>The camera that drove the main camera in the last late frame.</summary>
    public VirtualCamera? Live => _live;

    /// <summary>True while the main camera is between two virtual cameras.</summary>
    public bool IsBlending => _live is not null && _blendElapsed < _blendDuration;

    /// <summary>The camera that should be live now: highest priority, most recently enabled among equals.</summary>
    public VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _enabled.Count; i++)
        {
            var c = _enabled[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnabledStamp > best.EnabledStamp)) best = c;
        }
        return best;
    }

    internal long Add(VirtualCamera camera)
    {
        RenderScene.AddOnce(_enabled, camera);
        return ++_stamp;
    }

    internal void Remove(VirtualCamera camera) => _enabled.Remove(camera);

    internal void Drive(Camera main, float deltaSeconds)
    {
        for (int i = 0; i < _enabled.Count; i++) _enabled[i].UpdatePlacement(deltaSeconds);

        var chosen = Choose();
        if (chosen is null)
        {
            _live = null;
            return;
        }

        var mainTransform = main.Transform;
        if (chosen != _live)
        {
            bool first = _live is null;
            _live = chosen;
            _blendFromPosition = mainTransform.Position;
            _blendFromRotation = mainTransform.Rotation;
            _blendFromFov = main.FieldOfView;
            _blendElapsed = 0f;
            _blendDuration = first ? 0f : chosen.BlendInSeconds;
        }
        else _blendElapsed += deltaSeconds;

        var target = chosen.Transform;
        if (_blendElapsed >= _blendDuration)
        {
            mainTransform.SetPositionAndRotation(target.Position, target.Rotation);
            main.FieldOfView = chosen.FieldOfView;
            return;
        }

        float t = _blendElapsed / _blendDuration;
        t = t * t * (3f - 2f * t);
        mainTransform.SetPositionAndRotation(
            Vector3.Lerp(_blendFromPosition, target.Position, t),
            Quaternion.Slerp(_blendFromRotation, target.Rotation, t));
        main.FieldOfView = MathUtil.LerpUnclamped(_blendFromFov, chosen.FieldOfView, t);
    }
}
