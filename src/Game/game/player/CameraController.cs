using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Owns the level's virtual cameras: one enabled per type, and the follow that stops at death.</summary>
public sealed class CameraController : SingletonBehaviour<CameraController>
{
    private CameraType _currentCameraType = CameraType.Follow;
    private VirtualCamera? _currentCamera;

    public CameraDictionary CameraDictionary { get; set; } = new();

    public CameraType CurrentCameraType => _currentCameraType;

    /// <summary>The enabled virtual camera (the enemy spawner places enemies relative to it).</summary>
    public VirtualCamera? CurrentCamera => _currentCamera;

    public Transform? CurrentCameraTransform => _currentCamera.IsAlive() ? _currentCamera!.Transform : null;

    protected override void OnAwake() => ChangeCamera(CameraType.Follow);

    public void ChangeCamera(CameraType cameraType)
    {
        if (CameraDictionary.TryGetValue(_currentCameraType, out var previous) && previous.IsAlive()) previous.Enabled = false;
        _currentCameraType = cameraType;
        if (CameraDictionary.TryGetValue(cameraType, out var next) && next.IsAlive())
        {
            next.Enabled = true;
            _currentCamera = next;
        }
        else _currentCamera = null;
    }

    /// <summary>The view stays where it is (the dead character falls out of it).</summary>
    public void StopFollowing()
    {
        if (!CameraDictionary.TryGetValue(_currentCameraType, out var camera) || !camera.IsAlive()) return;
        camera.FollowTarget = null;
        camera.LookTarget = null;
    }
}
