using Raylib_cs;
using Sortie.Engine.Core;

namespace Sortie.Desktop.Hosting;

/// <summary>
/// Raylib's key presses as the game's keys. Raylib keeps every press of a poll in a queue (a state change
/// alone would lose a key pressed and let go between two polls), so the queue is drained after each poll.
/// </summary>
internal static class KeyMap
{
    /// <summary>
    /// Appends the keys pressed since the last poll that the game answers to, with whether Shift was held;
    /// true when F11 (the window's full-screen switch, not a game key) was among them.
    /// </summary>
    public static bool TakePresses(List<(Key Key, bool Shift)> into)
    {
        var fullscreen = false;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            fullscreen |= code == (int)KeyboardKey.F11;
            var key = Of((KeyboardKey)code);
            if (key != Key.None)
            {
                into.Add((key, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)));
            }
        }

        return fullscreen;
    }

    public static Key Of(KeyboardKey key) => key switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (key - KeyboardKey.Kp0),
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.D => Key.D,
        _ => Key.None,
    };
}
