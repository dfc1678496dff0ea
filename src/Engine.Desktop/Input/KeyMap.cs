using Raylib_cs;
using Zovanteer.Engine.Platform;

namespace Zovanteer.Engine.Desktop.Input;

/// <summary>Raylib's key codes for each of our keys.</summary>
internal static class KeyMap
{
    /// <summary>Index: our <see cref="Key"/>; value: the Raylib key (Null for none).</summary>
    public static readonly KeyboardKey[] RaylibKeyFor = Build();

    private static readonly Key[] KeyForCode = BuildReverse();

    /// <summary>Our key for a Raylib (windowing layer) key code; <see cref="Key.None"/> for keys we do not use.</summary>
    public static Key KeyFor(int code) => code >= 0 && code < KeyForCode.Length ? KeyForCode[code] : Key.None;

    private static Key[] BuildReverse()
    {
        var reverse = new Key[512];
        for (int i = 1; i < RaylibKeyFor.Length; i++)
            if (RaylibKeyFor[i] != KeyboardKey.Null) reverse[(int)RaylibKeyFor[i]] = (Key)i;
        return reverse;
    }

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return map;
    }
}
