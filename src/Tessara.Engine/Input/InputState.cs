using System.Numerics;
using System.Text;

namespace Tessara.Engine.Input;

/// <summary>
/// The input of the current frame. A backend (the window, or a test) feeds events between frames;
/// the per-frame flags (pressed, released, typed text, wheel) are cleared when the next frame begins.
/// Pointer positions are in screen pixels.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] up = new bool[(int)Key.Count];
    private readonly char[] typed = new char[256];
    private int typedCount;

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>The pointer moved since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary button is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The primary button went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Wheel notches this frame; positive scrolls up.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool GetKey(Key key) => IsKnown(key) && held[(int)key];

    public bool GetKeyDown(Key key) => IsKnown(key) && down[(int)key];

    public bool GetKeyUp(Key key) => IsKnown(key) && up[(int)key];

    /// <summary>Keys outside the table (a backend's code we do not map) are ignored rather than failing.</summary>
    private static bool IsKnown(Key key) => key > Key.None && key < Key.Count;

    private Vector2 previousPointer = new(-1, -1);

    // ---- feeding ----

    /// <summary>Clears the per-frame flags; called by the host before the events of a new frame are fed.</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        typedCount = 0;
        WheelDelta = 0;
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        previousPointer = PointerPosition;
    }

    public void MovePointer(Vector2 position)
    {
        PointerPosition = position;
        PointerDelta = previousPointer.X < 0 ? Vector2.Zero : position - previousPointer;
    }

    public void PressPointer()
    {
        if (PointerHeld)
            return;
        PointerHeld = true;
        PointerPressed = true;
    }

    public void ReleasePointer()
    {
        if (!PointerHeld)
            return;
        PointerHeld = false;
        PointerReleased = true;
    }

    public void Scroll(float notches) => WheelDelta += notches;

    public void PressKey(Key key)
    {
        if (!IsKnown(key))
            return;
        if (!held[(int)key])
            down[(int)key] = true;
        held[(int)key] = true;
    }

    /// <summary>A key repeat from holding the key: counts as another press for editing keys.</summary>
    public void RepeatKey(Key key)
    {
        if (!IsKnown(key))
            return;
        down[(int)key] = true;
        held[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        if (!IsKnown(key) || !held[(int)key])
            return;
        held[(int)key] = false;
        up[(int)key] = true;
    }

    public void TypeCharacter(char c)
    {
        if (char.IsControl(c) || typedCount >= typed.Length)
            return;
        typed[typedCount++] = c;
    }

    public void TypeText(string text)
    {
        foreach (var c in text)
            TypeCharacter(c);
    }

    /// <summary>Feeds a Unicode code point, split into UTF-16 units where needed; invalid ones (lone surrogates) are ignored.</summary>
    public void TypeCodepoint(int codepoint)
    {
        if (!Rune.IsValid(codepoint))
            return;
        if (codepoint < 0x10000)
        {
            TypeCharacter((char)codepoint);
            return;
        }
        Span<char> pair = stackalloc char[2];
        if (new Rune(codepoint).EncodeToUtf16(pair) == 2 && typedCount + 2 <= typed.Length)
        {
            typed[typedCount++] = pair[0];
            typed[typedCount++] = pair[1];
        }
    }
}
