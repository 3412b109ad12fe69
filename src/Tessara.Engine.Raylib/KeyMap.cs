/*
 * Translates between the engine's key numbers and raylib's through two lookup arrays filled once,
 * when the class is initialised. The forward table is written out by hand as a switch, and the
 * reverse one is derived from it, so a mapping is changed in one place only.
 */
using Raylib_cs;
using Tessara.Engine.Input;

namespace Tessara.Engine.Raylib;

/// <summary>Which raylib key stands for each of the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>Indexed by <see cref="Key"/>; <see cref="KeyboardKey.Null"/> where the engine key has no raylib key.</summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    /// <summary>
    /// Must stay below ToRaylib: static fields are initialised in textual order, and BuildReverse
    /// reads that array.
    /// </summary>
    private static readonly Key[] Reverse = BuildReverse();

    /// <summary>The engine key for a raylib key; <see cref="Key.None"/> for a key the engine does not read.</summary>
    public static Key FromRaylib(KeyboardKey key) => (int)key >= 0 && (int)key < Reverse.Length ? Reverse[(int)key] : Key.None;

    private static Key[] BuildReverse()
    {
        // Sized by the highest raylib value in use, so that value is still a valid index;
        // FromRaylib answers None for anything beyond it.
        var reverse = new Key[ToRaylib.Max(k => (int)k) + 1];
        // Starts at 1 to skip None. Key.A, for example, is stored at index 65, while unmapped
        // indexes such as 66 (B) keep the zero value, None.
        for (var k = 1; k < ToRaylib.Length; k++)
            reverse[(int)ToRaylib[k]] = (Key)k;
        return reverse;
    }

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // An engine key without an arm here throws, which surfaces as a
            // TypeInitializationException on first use of the class, so extend the switch together
            // with the enum.
            map[(int)k] = k switch
            {
                Key.Escape => KeyboardKey.Escape,
                Key.Enter => KeyboardKey.Enter,
                Key.KeypadEnter => KeyboardKey.KpEnter,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Delete => KeyboardKey.Delete,
                Key.Tab => KeyboardKey.Tab,
                Key.Space => KeyboardKey.Space,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.Home => KeyboardKey.Home,
                Key.End => KeyboardKey.End,
                Key.PageUp => KeyboardKey.PageUp,
                Key.PageDown => KeyboardKey.PageDown,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.RightControl => KeyboardKey.RightControl,
                Key.LeftAlt => KeyboardKey.LeftAlt,
                Key.RightAlt => KeyboardKey.RightAlt,
                Key.A => KeyboardKey.A,
                Key.C => KeyboardKey.C,
                Key.V => KeyboardKey.V,
                Key.X => KeyboardKey.X,
                Key.Z => KeyboardKey.Z,
                Key.F1 => KeyboardKey.F1,
                Key.F11 => KeyboardKey.F11,
                Key.F12 => KeyboardKey.F12,
                _ => throw new InvalidOperationException($"The key {k} has no raylib key."),
            };
        }
        return map;
    }
}
