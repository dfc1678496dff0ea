namespace Zovanteer.Game;

/// <summary>Animation triggers; the animator receives the member's name ("HeadDamage", "Dance", ...).</summary>
public enum AnimTriggerType
{
    Idle = 0,
    HeadDamage = 1,
    Dance = 2,
    Victory = 3,
}
