using System.Numerics;
using Zovanteer.Engine.Physics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>The hook: it stays where it struck a wall, and goes back to the gun when asked.</summary>
public sealed class HookBehaviour : Behaviour
{
    private Transform? _defaultParent;
    private Vector3 _defaultLocalPos;
    private Vector3 _defaultLocalAngle;

    /// <summary>Where the hook is parked when it strikes a wall (the level root).</summary>
    public Transform? RootParent { get; set; }

    protected override void OnCreated()
    {
        _defaultParent = Transform.Parent;
        _defaultLocalPos = Transform.LocalPosition;
        _defaultLocalAngle = Transform.LocalEulerAngles;
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (other.GameObject.Layer != CourseLayers.Wall || RootParent is null) return;
        Transform.SetParent(RootParent, keepWorld: true);
    }

    /// <summary>Back under the default parent with the default local position and angles.</summary>
    public void SetDefaultParent()
    {
        Transform.SetParent(_defaultParent, keepWorld: false);
        Transform.LocalPosition = _defaultLocalPos;
        Transform.LocalEulerAngles = _defaultLocalAngle;
    }
}
