using Platform.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>Raylib's key codes and X key symbols to the platform's keys; keys the game has no name for are dropped.</summary>
static class KeyMap
{
    public static Key From(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Alpha0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        // "+" is Shift and "=" on most layouts.
        KeyboardKey.Equal or KeyboardKey.KpAdd => Key.Plus,
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Key.Minus,
        _ => Key.None,
    };

    /// <summary>An unshifted X key symbol (letters come lower case) to the platform's key.</summary>
    public static Key FromKeySym(ulong sym) => sym switch
    {
        0xff1b => Key.Escape,
        0xff0d or 0xff8d => Key.Enter,
        0x20 => Key.Space,
        0xff08 => Key.Backspace,
        0xff09 => Key.Tab,
        0xffff => Key.Delete,
        0xff52 => Key.Up,
        0xff54 => Key.Down,
        0xff51 => Key.Left,
        0xff53 => Key.Right,
        >= 0x61 and <= 0x7a => Key.A + (int)(sym - 0x61),
        >= 0x41 and <= 0x5a => Key.A + (int)(sym - 0x41),
        >= 0x30 and <= 0x39 => Key.Alpha0 + (int)(sym - 0x30),
        >= 0xffbe and <= 0xffc9 => Key.F1 + (int)(sym - 0xffbe),
        // "+" is Shift and "=" on most layouts; the keypad's own keys too.
        0x2b or 0x3d or 0xffab => Key.Plus,
        0x2d or 0xffad => Key.Minus,
        _ => Key.None,
    };
}
