using System.Numerics;
using Zovanteer.Engine.Maths;
using Zovanteer.Engine.Rendering;
using Zovanteer.Engine.Rope;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>
/// A rope across the course that the character cuts where its jump line crosses the rope on screen. It
/// becomes cuttable with the first tap and stops simulating once far below the view.
/// </summary>
public sealed class RopeSweepCut : Behaviour
{
    /// <summary>The tag of the rope's collider, which the movement tests to find a cuttable rope.</summary>
    public const string CuttableRopeTag = "CuttableRope";

    public const float FreezeDepthBelowCamera = 16f;
    public const float StretchAfterCut = 0.8f;
    public const float StretchWhileTearing = 1f;

    private Action? _onGameStarted;
    private Action<bool>? _onLevelCompleted;
    private bool _isActive;
    private Camera? _mainCamera;
    private Transform? _camTransform;

    /// <summary>The rope this component cuts (set in the level).</summary>
    public VerletRope? Rope { get; set; }

    public bool IsActive => _isActive;

    /// <summary>How often a cut rebuilt the rope's constraints (once per cut that tore anything).</summary>
    internal int RebuildCount { get; private set; }

    /// <summary>The character touched the rope moving from one point to another: cut where that line crosses it.</summary>
    public void CollidedWithPlayer(Vector3 fromPosition, Vector3 toPosition)
    {
        var camera = MainCamera();
        if (camera is null || Rope is null) return;
        var a = camera.WorldToScreen(fromPosition);
        var b = camera.WorldToScreen(toPosition);
        ScreenSpaceCut(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        Rope.StretchScale = StretchAfterCut;
    }

    /// <summary>Tears every element whose screen image crosses the line; rebuilds the constraints once.</summary>
    public int ScreenSpaceCut(Vector2 lineStart, Vector2 lineEnd)
    {
        var camera = MainCamera();
        var rope = Rope;
        if (camera is null || rope is null) return 0;
        int torn = 0;
        var elements = rope.Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            var element = elements[i];
            if (element.IsTorn) continue;
            var p = camera.WorldToScreen(rope.ParticlePosition(element.ParticleA));
            var q = camera.WorldToScreen(rope.ParticlePosition(element.ParticleB));
            if (!SegmentSegmentIntersection(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y), lineStart, lineEnd, out _, out _)) continue;
            if (!rope.TearAt(i)) continue;
            rope.StretchScale = StretchWhileTearing;
            torn++;
            elements = rope.Elements;
        }
        if (torn > 0)
        {
            rope.RebuildConstraints();
            RebuildCount++;
        }
        return torn;
    }

    /// <summary>
    /// Whether segment a1–a2 crosses segment b1–b2 in 2D; r and s are the crossing's fractions along each
    /// (−1 when parallel or when a1 lies on the line through b, which does not count as crossing).
    /// </summary>
    public static bool SegmentSegmentIntersection(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out float r, out float s)
    {
        float n = (a1.Y - b1.Y) * (b2.X - b1.X) - (a1.X - b1.X) * (b2.Y - b1.Y);
        float d = (a2.X - a1.X) * (b2.Y - b1.Y) - (a2.Y - a1.Y) * (b2.X - b1.X);
        if (MathUtil.Approximately(n, 0f) || MathUtil.Approximately(d, 0f))
        {
            r = -1f;
            s = -1f;
            return false;
        }
        r = n / d;
        s = ((a2.X - a1.X) * (a1.Y - b1.Y) - (a2.Y - a1.Y) * (a1.X - b1.X)) / d;
        return r >= 0f && r <= 1f && s >= 0f && s <= 1f;
    }

    public void OnGameStarted() => _isActive = true;

    public void OnLevelCompleted(bool isSuccess) => _isActive = false;

    protected override void OnCreated()
    {
        _onGameStarted = HandleGameStarted;
        _onLevelCompleted = HandleLevelCompleted;
        PlayerMovementController.GameStarted += _onGameStarted;
        ZovLevelBehaviour.LevelCompleted += _onLevelCompleted;
    }

    protected override void OnDestroyed()
    {
        PlayerMovementController.GameStarted -= _onGameStarted;
        ZovLevelBehaviour.LevelCompleted -= _onLevelCompleted;
    }

    protected override void OnStarted()
    {
        MainCamera();
        if (Rope is not null && !Rope.Enabled) Rope.Enabled = true;
    }

    protected override void OnLateFrame()
    {
        if (!_isActive || Rope is null || !Rope.Enabled || _camTransform is null) return;
        if (_camTransform.Position.Y > Transform.Position.Y + FreezeDepthBelowCamera) Rope.Enabled = false;
    }

    private Camera? MainCamera()
    {
        if (_mainCamera is null || !_mainCamera.IsAlive)
        {
            _mainCamera = World.MainCamera();
            _camTransform = _mainCamera?.Transform;
        }
        return _mainCamera;
    }

    private void HandleGameStarted()
    {
        if (IsActiveAndEnabled) OnGameStarted();
    }

    private void HandleLevelCompleted(bool isSuccess)
    {
        if (IsActiveAndEnabled) OnLevelCompleted(isSuccess);
    }
}
