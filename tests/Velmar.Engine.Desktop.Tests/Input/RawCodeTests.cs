/*
 * Compares the engine's raw input codes with those of Raylib. Keys share their names in both
 * enums, so they are checked by name over the whole enum; gamepad buttons are named differently
 * and are paired by hand, and mouse buttons and axes are compared as numbers. The aliases keep the
 * engine's types apart from Raylib's types of the same name.
 */
using Raylib_cs;
using Key = Velmar.Engine.Input.Raw.Key;
using RawGamepadAxis = Velmar.Engine.Input.Raw.GamepadAxis;
using RawGamepadButton = Velmar.Engine.Input.Raw.GamepadButton;
using RawMouseButton = Velmar.Engine.Input.Raw.MouseButton;

namespace Velmar.Engine.Desktop.Tests.Input;

/// <summary>The desktop source casts engine codes to the window library's codes; every code must mean the same control.</summary>
public sealed class RawCodeTests
{
    /// <summary>
    /// Keys added to the engine enum are covered without a change here, provided they carry
    /// Raylib's name.
    /// </summary>
    [Fact]
    public void Every_engine_key_is_the_window_key_of_the_same_name()
    {
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            // An enum value without a member prints as its number, so a code unknown to Raylib
            // fails here as surely as one that names another key.
            Assert.Equal(key.ToString(), ((KeyboardKey)(int)key).ToString());
        }
    }

    /// <summary>
    /// Raylib's left face is the directional pad and its right face the action buttons; trigger 1
    /// is the bumper and trigger 2 the trigger below it. A new engine button needs its own row.
    /// </summary>
    [Theory]
    [InlineData(RawGamepadButton.DPadUp, GamepadButton.LeftFaceUp)]
    [InlineData(RawGamepadButton.DPadRight, GamepadButton.LeftFaceRight)]
    [InlineData(RawGamepadButton.DPadDown, GamepadButton.LeftFaceDown)]
    [InlineData(RawGamepadButton.DPadLeft, GamepadButton.LeftFaceLeft)]
    [InlineData(RawGamepadButton.FaceNorth, GamepadButton.RightFaceUp)]
    [InlineData(RawGamepadButton.FaceEast, GamepadButton.RightFaceRight)]
    [InlineData(RawGamepadButton.FaceSouth, GamepadButton.RightFaceDown)]
    [InlineData(RawGamepadButton.FaceWest, GamepadButton.RightFaceLeft)]
    [InlineData(RawGamepadButton.LeftBumper, GamepadButton.LeftTrigger1)]
    [InlineData(RawGamepadButton.LeftTriggerButton, GamepadButton.LeftTrigger2)]
    [InlineData(RawGamepadButton.RightBumper, GamepadButton.RightTrigger1)]
    [InlineData(RawGamepadButton.RightTriggerButton, GamepadButton.RightTrigger2)]
    [InlineData(RawGamepadButton.Select, GamepadButton.MiddleLeft)]
    [InlineData(RawGamepadButton.Guide, GamepadButton.Middle)]
    [InlineData(RawGamepadButton.Start, GamepadButton.MiddleRight)]
    [InlineData(RawGamepadButton.LeftStickClick, GamepadButton.LeftThumb)]
    [InlineData(RawGamepadButton.RightStickClick, GamepadButton.RightThumb)]
    public void Gamepad_buttons_match_the_window_library(RawGamepadButton engine, GamepadButton window) =>
        Assert.Equal((int)window, (int)engine);

    [Fact]
    public void Mouse_buttons_and_gamepad_axes_match_the_window_library()
    {
        Assert.Equal((int)MouseButton.Left, (int)RawMouseButton.Left);
        // Raylib numbers the right button 1 and the middle one 2, so an enum in left, middle,
        // right order would swap them after the cast.
        Assert.Equal((int)MouseButton.Right, (int)RawMouseButton.Right);
        Assert.Equal((int)MouseButton.Middle, (int)RawMouseButton.Middle);
        Assert.Equal((int)GamepadAxis.LeftX, (int)RawGamepadAxis.LeftX);
        Assert.Equal((int)GamepadAxis.RightY, (int)RawGamepadAxis.RightY);
        Assert.Equal((int)GamepadAxis.LeftTrigger, (int)RawGamepadAxis.LeftTrigger);
        Assert.Equal((int)GamepadAxis.RightTrigger, (int)RawGamepadAxis.RightTrigger);
    }
}
