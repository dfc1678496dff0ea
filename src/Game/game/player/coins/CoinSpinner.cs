using System.Numerics;
using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>Turns a coin's body about its vertical axis so the gold catches the light.</summary>
public sealed class CoinSpinner : Behaviour
{
    private float _angle;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = SceneValues.Coins.SpinSpeed;

    protected override void OnFrame()
    {
        _angle = (_angle + Speed * World.Time.Delta) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
    }
}
