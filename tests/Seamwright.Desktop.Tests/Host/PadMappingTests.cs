/*
 * Checks how raylib's gamepad and keyboard state is turned into the game's own input values. The
 * held state comes in as a predicate or as flags, so no device or window is needed, and buttons
 * and keys come back as bit masks.
 */
using System.Numerics;
using Raylib_cs;
using Seamwright.Desktop.Window;
using Seamwright.Engine.Input;

namespace Seamwright.Desktop.Tests.Host;

public class PadMappingTests
{
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, PadButton.A)]
    [InlineData(GamepadButton.RightFaceRight, PadButton.B)]
    [InlineData(GamepadButton.LeftTrigger1, PadButton.LB)]
    [InlineData(GamepadButton.RightTrigger1, PadButton.RB)]
    [InlineData(GamepadButton.MiddleRight, PadButton.Start)]
    public void Each_raylib_button_held_is_its_game_button(GamepadButton held, PadButton expected)
    {
        // Equality with the whole mask also proves that no other bit is set.
        Assert.Equal(1 << (int)expected, PadMapping.Buttons(b => b == held));
    }

    [Fact]
    public void Triggers_and_the_stick_press_are_no_buttons_of_the_game_and_the_stick_is_kept_in_range()
    {
        Assert.Equal(0, PadMapping.Buttons(b => b is GamepadButton.LeftTrigger2 or GamepadButton.RightThumb));
        // Each axis is clamped by itself; scaling the vector to length 1 would give about (0.62,
        // -0.79) instead.
        Assert.Equal(new Vector2(1, -1), PadMapping.Stick(1.02f, -1.3f));
        Assert.Equal((1 << (int)Key.Tab) | (1 << (int)Key.Enter), PadMapping.Keys(tab: true, space: false, enter: true));
    }
}
