using System.Numerics;
using Raylib_cs;
using Seamwright.Engine.Input;

namespace Seamwright.Desktop.Window;

/// <summary>How raylib's keyboard and gamepad state becomes the game's play keys and pad buttons.</summary>
public static class PadMapping
{
    // raylib's names for the pad's buttons, in the order of the game's
    private static readonly (GamepadButton Raylib, PadButton Game)[] s_buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LB),
        (GamepadButton.RightTrigger1, PadButton.RB),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
    ];

    /// <summary>The held play keys as bits of <see cref="Key"/>.</summary>
    public static int Keys(bool tab, bool space, bool enter) =>
        (tab ? 1 << (int)Key.Tab : 0) | (space ? 1 << (int)Key.Space : 0) | (enter ? 1 << (int)Key.Enter : 0);

    /// <summary>The held pad buttons as bits of <see cref="PadButton"/>, asking <paramref name="down"/> for each raylib button.</summary>
    public static int Buttons(Func<GamepadButton, bool> down)
    {
        int bits = 0;
        foreach (var (raylib, game) in s_buttons)
            if (down(raylib)) bits |= 1 << (int)game;
        return bits;
    }

    /// <summary>The left stick's axes, each kept in [-1, 1] (a worn pad reports a little past its ends).</summary>
    public static Vector2 Stick(float x, float y) => Vector2.Clamp(new Vector2(x, y), -Vector2.One, Vector2.One);
}
