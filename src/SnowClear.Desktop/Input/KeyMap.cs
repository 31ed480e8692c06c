/*
 * Translates the game's key codes to raylib's through a table built once, when the type is
 * initialised, and only read afterwards, as RaylibInputSource polls the keyboard.
 */
using Raylib_cs;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>The raylib key behind each of the game's <see cref="KeyCode"/>s.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] s_map = Build();

    /// <summary>
    /// The cast turns a negative code into a huge number, so one comparison guards both ends: -1
    /// becomes 4294967295 and gives Null.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key) => (uint)key < (uint)s_map.Length ? s_map[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] Build()
    {
        // Sized by the count of members, so codes must run from 0 without gaps; assigning one past
        // the end would throw and fail the type's initialisation.
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        for (int i = 0; i < 26; i++)
        {
            // Needs A to Z consecutive in both enums: i = 2 pairs C with C.
            map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }
        // Keys outside the runs above are paired singly; a code without a line here stays 0,
        // raylib's Null.
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        return map;
    }
}
