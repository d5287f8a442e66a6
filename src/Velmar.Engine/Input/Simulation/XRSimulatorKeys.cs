/*
 * Binds each simulator action to one key and holds the help text that describes the bindings.
 * XRSimulator tests modifiers and posture or step keys for being held, but toggles, selection and
 * resets only on the frame the key goes down. No key is bound twice, so a new binding needs a free
 * one. The cheat sheet is literal text that isn't built from the constants, so a changed key must
 * be edited there too.
 */
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Input.Simulation;

/// <summary>The simulator's default control scheme (also the text of its cheat sheet).</summary>
public static class XRSimulatorKeys
{
    public const Key ReleaseMouse = Key.Escape;
    /// <summary>
    /// While held, mouse movement goes to the hand and the head gets none. Update also accepts
    /// Right Shift, which is written there directly, not bound here.
    /// </summary>
    public const Key MoveHandModifier = Key.LeftShift;
    /// <summary>
    /// Update accepts Right Control as well. With both modifiers held, the same mouse movement
    /// feeds moving and turning.
    /// </summary>
    public const Key RotateHandModifier = Key.LeftControl;
    /// <summary>
    /// Goes to the right hand from left, and to the left from anything else, so leaving the
    /// both-hands selection lands on left.
    /// </summary>
    public const Key CycleHand = Key.Tab;
    public const Key SelectLeft = Key.One;
    public const Key SelectRight = Key.Two;
    /// <summary>
    /// Tested after the other selection keys, so it wins when several go down in one frame.
    /// </summary>
    public const Key SelectBoth = Key.Three;
    public const Key PrimaryButton = Key.Space;
    public const Key SecondaryButton = Key.V;
    public const Key MenuButton = Key.M;
    public const Key StickClick = Key.T;
    public const Key BringTogether = Key.G;
    public const Key PinHand = Key.P;
    public const Key ResetHands = Key.H;
    public const Key StickForward = Key.W;
    public const Key StickBack = Key.S;
    public const Key StickLeft = Key.A;
    public const Key StickRight = Key.D;
    public const Key TurnLeft = Key.Q;
    public const Key TurnRight = Key.E;
    public const Key RightStickUp = Key.R;
    public const Key RightStickDown = Key.F;
    /// <summary>
    /// Steps follow the head's yaw, and opposite arrows cancel.
    /// </summary>
    public const Key StepForward = Key.Up;
    public const Key StepBack = Key.Down;
    public const Key StepLeft = Key.Left;
    public const Key StepRight = Key.Right;
    public const Key LeanLeft = Key.Z;
    public const Key LeanRight = Key.X;
    public const Key Crouch = Key.C;
    /// <summary>
    /// Handled before the head moves, so look, step or posture input in the same frame still
    /// applies on top of the reset pose.
    /// </summary>
    public const Key ResetHead = Key.Home;
    public const Key ToggleCheatSheet = Key.F1;
    public const Key ToggleHandTracking = Key.F2;
    /// <summary>
    /// Flips one flag shared by both hands, whichever is selected.
    /// </summary>
    public const Key ToggleConfidence = Key.F3;
    public const Key ToggleTracked = Key.F4;

    // Hand-tracking mode only: hold to curl the selected hand's fingers (the mouse buttons and Space curl them too).
    public const Key CurlThumb = Key.Four;
    /// <summary>
    /// The curl digits start after One to Three, so curling doesn't change the selected hand.
    /// </summary>
    public const Key CurlIndex = Key.Five;
    public const Key CurlMiddle = Key.Six;
    public const Key CurlRing = Key.Seven;
    public const Key CurlPinky = Key.Eight;
    public const Key Pinch = Key.B;
    public const Key Fist = Key.N;

    /// <summary>The cheat sheet, one line per control.</summary>
    public static IReadOnlyList<string> CheatSheet { get; } =
    [
        "XR SIMULATOR                          F1 hide/show",
        "Mouse            look (head)          Esc  release mouse, click to capture",
        "Left / Right btn trigger / grip of the selected hand",
        "Tab  1  2  3     select: cycle / left / right / both hands",
        "Shift + mouse    move hand (wheel: push/pull)",
        "Ctrl + mouse     turn hand (wheel: roll)",
        "Space  V  M  T   A/X (point)  B/Y (teleport)  menu  stick click (snap/smooth)",
        "G (hold)         bring hands together",
        "P  H             pin hand in place / reset hands",
        "W A S D          left stick (walk)",
        "Q E  R F         right stick x (turn) / y",
        "Arrows           step in the room (tracked head)",
        "Z  X  C (hold)   lean left / right, crouch    Home reset head",
        "F2 hand tracking   F3 confidence (all)   F4 selected hand tracked",
        "  tracked hands:   Left btn index  Right btn middle-ring-pinky  Space thumb",
        "  4 5 6 7 8        curl thumb / index / middle / ring / pinky (hold)",
        "  B  N             pinch (thumb + index) / fist (hold)",
        "Gamepad: sticks, LT/RT triggers, LB/RB grips, A B X Y, Start menu, d-pad look",
    ];
}
