using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Scene;
using Zovanteer.Sdk;

namespace Zovanteer.Game;

/// <summary>Owns the level's virtual cameras: one enabled per type, and the follow that stops at death.</summary>
public sealed class CameraController : SingletonBehaviour<CameraController>
{
    /// <summary>A hit's shake: a quick sideways tremble that dies away, on real time.</summary>
    public const float ShakeDuration = 0.3f;
    public const float ShakeAmplitude = 0.18f;
    public const float ShakeFrequency = 22f;

    private CameraType _currentCameraType = CameraType.Follow;
    private VirtualCamera? _currentCamera;
    private VirtualCamera? _shakenCamera;
    private System.Numerics.Vector3 _restOffset;
    private float _shakeElapsed = -1f;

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

    /// <summary>True while a hit's shake runs.</summary>
    public bool IsShaking => _shakeElapsed >= 0f;

    /// <summary>Shakes the current camera sideways for <see cref="ShakeDuration"/>; a new hit starts the shake again.</summary>
    public void Shake()
    {
        if (!_currentCamera.IsAlive()) return;
        if (!IsShaking || !ReferenceEquals(_shakenCamera, _currentCamera))
        {
            EndShake();
            _shakenCamera = _currentCamera;
            _restOffset = _currentCamera!.FollowOffset;
        }
        _shakeElapsed = 0f;
    }

    protected override void OnFrame()
    {
        if (!IsShaking) return;
        _shakeElapsed += World.Time.RealDelta;
        if (_shakeElapsed >= ShakeDuration || !_shakenCamera.IsAlive())
        {
            EndShake();
            return;
        }
        // Deterministic (no draw from the game's random source), fading out linearly.
        float fade = 1f - _shakeElapsed / ShakeDuration;
        float x = ShakeAmplitude * fade * MathF.Sin(_shakeElapsed * ShakeFrequency * 2f * MathF.PI);
        _shakenCamera!.FollowOffset = _restOffset + new System.Numerics.Vector3(x, 0f, 0f);
    }

    private void EndShake()
    {
        if (_shakenCamera.IsAlive() && IsShaking) _shakenCamera!.FollowOffset = _restOffset;
        _shakenCamera = null;
        _shakeElapsed = -1f;
    }

    /// <summary>The view stays where it is (the dead character falls out of it).</summary>
    public void StopFollowing()
    {
        if (!CameraDictionary.TryGetValue(_currentCameraType, out var camera) || !camera.IsAlive()) return;
        camera.FollowTarget = null;
        camera.LookTarget = null;
    }
}
