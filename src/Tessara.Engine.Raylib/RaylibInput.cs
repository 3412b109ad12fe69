using Raylib_cs;
using Tessara.Engine.Core;
using Tessara.Engine.Input;
using static Raylib_cs.Raylib;

namespace Tessara.Engine.Raylib;

/// <summary>Feeds what raylib polled from the window (mouse, wheel, keys, typed text, focus) into the engine's input.</summary>
public sealed class RaylibInput
{
    private bool focused = true;

    /// <summary>Feeds the events polled since the last frame; called before each <see cref="EngineHost.Step"/>.</summary>
    public void Feed(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var input = host.Input;
        input.MovePointer(GetMousePosition());
        FeedButton(input);
        var wheel = GetMouseWheelMove();
        if (wheel != 0)
            input.Scroll(wheel);
        FeedKeys(input);
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            input.TypeCodepoint(c);
        var nowFocused = IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            host.NotifyFocusChanged(nowFocused);
        }
    }

    private static void FeedButton(InputState input)
    {
        // raylib keeps only the button's state between frames, so a click shorter than a frame is not seen.
        if (IsMouseButtonPressed(MouseButton.Left))
            input.PressPointer();
        else if (IsMouseButtonReleased(MouseButton.Left))
            input.ReleasePointer();
    }

    private static void FeedKeys(InputState input)
    {
        var map = KeyMap.ToRaylib;
        for (var k = 1; k < map.Length; k++)
        {
            var key = map[k];
            if (IsKeyPressed(key))
                input.PressKey((Key)k);
            else if (IsKeyPressedRepeat(key))
                input.RepeatKey((Key)k);
            if (IsKeyReleased(key))
                input.ReleaseKey((Key)k);
        }
        // raylib queues every press, also one released again before the frame saw the key down.
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            var ours = KeyMap.FromRaylib(key);
            if (ours == Key.None || IsKeyPressed(key) || IsKeyDown(key))
                continue;
            input.PressKey(ours);
            input.ReleaseKey(ours);
        }
    }
}
