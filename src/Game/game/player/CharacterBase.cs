using Zovanteer.Engine.Scene;

namespace Zovanteer.Game;

/// <summary>The health-carrying base of the player and the enemies; health never falls below 0.</summary>
public abstract class CharacterBase : Behaviour
{
    private int _health;

    public int Health
    {
        get => _health;
        set => _health = Math.Max(0, value);
    }
}
