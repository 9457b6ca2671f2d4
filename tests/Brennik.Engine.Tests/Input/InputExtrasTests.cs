/*
 * Checks how InputState turns what it is fed into the state a frame sees. The Feed calls hand over
 * raw input and BeginFrame makes it the state of the new frame, so each test feeds, calls
 * BeginFrame and only then reads. The cases are a second touch pinned by the secondary button, a
 * tilt and a shake made from keys, and a scripted pointer that shuts out the host's.
 */
using System.Numerics;
using Brennik.Engine.Input;
using Raylib_cs;

namespace Brennik.Engine.Tests.Input;

public class InputExtrasTests
{
    [Fact]
    public void The_secondary_button_pins_a_second_touch_until_pressed_again()
    {
        var input = new InputState();
        input.FeedPointer(new Vector2(100, 200), false);
        input.FeedSecondaryButton(true);
        input.BeginFrame();
        Assert.True(input.SecondTouchActive);
        Assert.Equal(new Vector2(100, 200), input.SecondTouchPosition);
        Assert.Equal(1, input.TouchCount);

        // Held and released: stays pinned; the pointer moves away and presses: two touches.
        input.FeedSecondaryButton(false);
        input.FeedPointer(new Vector2(300, 400), true);
        input.BeginFrame();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Vector2(300, 400), input.GetTouch(0));
        Assert.Equal(new Vector2(100, 200), input.GetTouch(1));

        // The release fed above makes this a new press, which takes the pin away; the pointer is
        // still down and stays as the one touch.
        input.FeedSecondaryButton(true);
        input.BeginFrame();
        Assert.False(input.SecondTouchActive);
        Assert.Equal(1, input.TouchCount);
    }

    [Theory]
    [InlineData(new KeyboardKey[0], 0f, 0f)]
    [InlineData(new[] { KeyboardKey.Left }, -0.5f, 0f)]
    [InlineData(new[] { KeyboardKey.Right, KeyboardKey.Up }, 0.5f, 0.5f)]
    [InlineData(new[] { KeyboardKey.Down }, 0f, -0.5f)]
    public void Arrow_keys_tilt_the_pretend_device(KeyboardKey[] held, float x, float y)
    {
        var input = new InputState();
        input.FeedKeysDown(held);
        input.BeginFrame();
        // Z keeps its resting value of -1 and a held arrow moves its axis by half a unit: Right
        // with Up gives (0.5, 0.5, -1).
        Assert.Equal(new Vector3(x, y, -1), input.Acceleration);
    }

    [Fact]
    public void The_shake_key_jolts_in_alternating_directions_and_an_override_wins()
    {
        var input = new InputState();
        input.FeedKeysDown(new[] { input.ShakeKey });
        input.BeginFrame();
        var first = input.Acceleration;
        input.BeginFrame();
        var second = input.Acceleration;
        // Measured as the distance from the resting (0, 0, -1), so gravity alone cannot pass for a
        // jolt.
        Assert.True((first - new Vector3(0, 0, -1)).Length() > 2);
        Assert.True(MathF.Sign(first.X) != MathF.Sign(second.X));

        input.AccelerationOverride = new Vector3(0.1f, 0.2f, -0.9f);
        input.BeginFrame();
        Assert.Equal(new Vector3(0.1f, 0.2f, -0.9f), input.Acceleration);
    }

    [Fact]
    public void While_a_script_holds_the_pointer_the_host_feed_is_ignored()
    {
        var input = new InputState();
        input.OverridePointer(new Vector2(50, 60), true);
        input.FeedPointer(new Vector2(500, 600), false);   // the window's real mouse
        input.BeginFrame();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(50, 60), input.PointerPosition);

        input.ReleasePointerOverride();
        // Nothing is fed in between: giving up the override while its button is down shows as a
        // release in the next frame.
        input.BeginFrame();
        Assert.True(input.PointerReleased);
        input.FeedPointer(new Vector2(500, 600), false);
        input.BeginFrame();
        Assert.Equal(new Vector2(500, 600), input.PointerPosition);
    }
}
