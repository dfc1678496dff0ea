/*
 * Holds the fixed colours the showcase's UI is drawn with. Static fields are initialised from top
 * to bottom, so a colour must stand above the arrays that list it, or they would copy its default
 * value.
 */
using Zovanteer.Engine.Maths;

namespace Zovanteer.App.Showcase;

/// <summary>The showcase's bright pastel colours.</summary>
internal static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#6EC3FF");
    public static readonly Color SkyBottom = Color.FromHex("#FFE3EC");
    public static readonly Color Pink = Color.FromHex("#FF7AA2");
    public static readonly Color Mint = Color.FromHex("#5ED6A8");
    public static readonly Color Sky = Color.FromHex("#58B4FF");
    public static readonly Color Lemon = Color.FromHex("#FFD23F");
    public static readonly Color Lavender = Color.FromHex("#B79CFF");
    public static readonly Color Peach = Color.FromHex("#FFAA7A");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Gold = Color.FromHex("#FFC531");
    public static readonly Color GoldDark = Color.FromHex("#E59A00");
    public static readonly Color Ink = Color.FromHex("#3A3552");
    public static readonly Color Card = new(1f, 1f, 1f, 0.9f);
    public static readonly Color Shadow = new(0.16f, 0.12f, 0.3f, 0.35f);

    /// <summary>
    /// Users index this modulo its length: the eighth picture on the shapes card, index 7, is Pink
    /// again. Reordering the list recolours the shapes, strip items and fill columns.
    /// </summary>
    public static readonly Color[] Bright = { Pink, Mint, Sky, Lemon, Lavender, Peach, Coral };

    /// <summary>The button's colours, one per click.</summary>
    public static readonly Color[] ButtonCycle = { Pink, Mint, Sky, Lavender, Peach };
}
