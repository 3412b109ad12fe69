/*
 * Checks the input state that a frame reads, with the test feeding in events as a platform would.
 * Events between two BeginFrame calls build up pressed and released flags, wheel movement, pointer
 * delta and typed text; BeginFrame clears those, while held keys and the pointer position stay.
 */
using System.Numerics;
using Tessara.Engine.Input;

namespace Tessara.Engine.Tests.Core;

public class InputStateTests
{
    [Fact]
    public void Per_frame_flags_last_one_frame_and_held_state_lasts_until_release()
    {
        var input = new InputState();
        input.PressKey(Key.Escape);
        input.PressPointer();
        input.Scroll(1);
        input.Scroll(0.5f);
        Assert.True(input.BackPressed);
        Assert.True(input.GetKey(Key.Escape));
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerHeld);
        Assert.Equal(1.5f, input.WheelDelta);

        input.BeginFrame();
        // A second press of a key that is still held is not a new press. Only RepeatKey raises the
        // down flag again without a release.
        input.PressKey(Key.Escape);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        Assert.False(input.PointerPressed);
        Assert.True(input.PointerHeld);
        Assert.Equal(0, input.WheelDelta);

        input.RepeatKey(Key.Escape);
        Assert.True(input.GetKeyDown(Key.Escape));
        input.ReleaseKey(Key.Escape);
        input.ReleasePointer();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        Assert.True(input.PointerReleased);
        input.BeginFrame();
        // The key is already up, so this release must not raise the up flag.
        input.ReleaseKey(Key.Escape);
        Assert.False(input.GetKeyUp(Key.Escape));

        // None, negative and too large key values are ignored rather than used as an index, so
        // nothing throws and they never read as held.
        input.PressKey(Key.None);
        input.PressKey((Key)(-3));
        input.PressKey((Key)10_000);
        input.ReleaseKey((Key)10_000);
        Assert.False(input.GetKey((Key)10_000));
        Assert.False(input.GetKeyDown((Key)(-3)));
    }

    [Fact]
    public void The_pointer_delta_is_the_movement_since_the_last_frame()
    {
        var input = new InputState();
        // The first known position has nothing to be measured from, so it gives no delta.
        input.MovePointer(new Vector2(10, 10));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        input.BeginFrame();
        input.MovePointer(new Vector2(12, 10));
        input.MovePointer(new Vector2(15, 6));
        // Both moves count from the position at the start of the frame: (15, 6) less (10, 10).
        Assert.Equal(new Vector2(5, -4), input.PointerDelta);
        input.BeginFrame();
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Equal(new Vector2(15, 6), input.PointerPosition);
    }

    [Fact]
    public void Typed_text_keeps_printable_characters_and_whole_code_points_only()
    {
        var input = new InputState();
        input.TypeText("ał\n\tż…");
        input.TypeCodepoint(0x1F600);
        input.TypeCodepoint('x');
        // A lone surrogate, a value above 0x10FFFF and a negative number are not valid code
        // points, so all three are dropped.
        input.TypeCodepoint(0xD800);
        input.TypeCodepoint(0x110000);
        input.TypeCodepoint(-1);
        Assert.Equal("ałż…\U0001F600x", input.TypedText.ToString());

        input.BeginFrame();
        Assert.Equal("", input.TypedText.ToString());
        input.TypeText(new string('a', 300));
        Assert.Equal(256, input.TypedText.Length);
        // The text is capped at 256 UTF-16 units. This character needs two and is dropped whole.
        input.TypeCodepoint(0x1F600);
        Assert.Equal(256, input.TypedText.Length);
    }
}
