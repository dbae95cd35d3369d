using Raylib_cs;

namespace Motorix.Desktop;

/// <summary>raylib keys, and X key symbols (a held keyboard), and the engine keys they become.</summary>
internal static class KeyMap
{
    // X key symbols the host itself looks at.
    public const uint SymControlLeft = 0xffe3, SymControlRight = 0xffe4, SymF11 = 0xffc8, SymQ = 0x71;

    public static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        };
        // F11 stays with the window (fullscreen); the rest of the function keys go to the game.
        for (int i = 0; i < 12; i++)
            if (i != 10) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }

    /// <summary>The engine key of an X key symbol, or null for a key the game does not take (the system key among them).</summary>
    public static KeyCode? FromKeySym(uint sym) => sym switch
    {
        0xff1b => KeyCode.Escape,
        0xff0d or 0xff8d => KeyCode.Enter,
        0x20 => KeyCode.Space,
        0xff08 => KeyCode.Backspace,
        0xff09 => KeyCode.Tab,
        0xff51 => KeyCode.Left,
        0xff52 => KeyCode.Up,
        0xff53 => KeyCode.Right,
        0xff54 => KeyCode.Down,
        SymF11 => null, // the window's: fullscreen
        >= 0xffbe and <= 0xffc9 => KeyCode.F1 + (int)(sym - 0xffbe),
        >= 0x61 and <= 0x7a => KeyCode.A + (int)(sym - 0x61),
        >= 0x41 and <= 0x5a => KeyCode.A + (int)(sym - 0x41),
        >= 0x30 and <= 0x39 => KeyCode.Alpha0 + (int)(sym - 0x30),
        _ => null,
    };
}
