/*
 * Draws the simulator's help, mouse notice and hand panels from the current simulator, capture and
 * frame state. Draw is the entry point and is meant to run once per frame: it issues the
 * screen-wide parts, then for each hand updates the flash timer and passes an indicator snapshot
 * to DrawHand, which uses Curls or Bar according to the mode. The last pulse counts and remaining
 * flash times are the state kept between calls, so one instance should follow one simulator.
 * Positions are in overlay units from the top left, with Y growing downwards.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Overlay;

namespace Velmar.Engine.Input.Simulation;

/// <summary>
/// Draws the simulator's screen aids through the 2D overlay: the cheat sheet (F1), a notice while the mouse is
/// released, and one indicator per hand (selected, tracked, pinned, trigger and grip bars — finger curls in
/// hand-tracking mode — and a haptic lamp that flashes on every pulse). Issues only constant strings, so it allocates
/// nothing per frame.
/// </summary>
public sealed class SimulatorOverlay
{
    private const float TextSize = 16f;
    /// <summary>
    /// Seconds the lamp stays lit after a pulse, counted down with the realDelta given to Draw.
    /// </summary>
    private const float FlashSeconds = 0.15f;
    private static readonly Color Panel = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Dim = new(0.55f, 0.55f, 0.55f);
    private static readonly Color Accent = new(1f, 0.8f, 0.2f);
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.15f);
    /// <summary>
    /// Thumb to pinky, in the same order as the switch in Curls that picks the values; change both
    /// together.
    /// </summary>
    private static readonly string[] CurlLabels = ["T", "I", "M", "R", "P"];
    private static readonly string[] ReleasedNotice = ["Mouse released - click in the window to capture it again"];
    /// <summary>
    /// Pulse counter last seen for each hand, left at 0 and right at 1. Both start at 0, so a
    /// counter that is already non-zero at the first Draw causes a flash.
    /// </summary>
    private readonly int[] _lastPulses = new int[2];
    private readonly float[] _flash = new float[2];

    /// <summary>
    /// Issues this frame's drawing into <paramref name="overlay"/>; <paramref name="realDelta"/> runs the flash timers.
    /// <paramref name="cheatSheet"/> false leaves the cheat sheet and its hint to the host.
    /// </summary>
    public void Draw(ScreenOverlay overlay, XRSimulator simulator, XRFrameState state, MouseCapture capture, float realDelta, bool cheatSheet = true)
    {
        var screen = overlay.ScreenSize;
        if (cheatSheet && simulator.CheatSheetVisible)
        {
            overlay.Panel(new Vector2(12f, 12f), XRSimulatorKeys.CheatSheet, TextSize, Color.White, Panel);
        }
        else if (cheatSheet)
        {
            overlay.Text("F1 controls", new Vector2(12f, 12f), TextSize, Dim);
        }

        // With capture switched off there is nothing to recapture, so the notice needs Enabled as
        // well as a released mouse.
        if (capture.Enabled && !capture.Captured)
        {
            // Measured at the same enlarged size the panel uses, or the centring would be off. On
            // a screen 1280 wide, a text 400 wide starts at 440.
            var width = overlay.MeasureText(ReleasedNotice[0], TextSize * 1.25f);
            overlay.Panel(new Vector2((screen.X - width) * 0.5f, screen.Y * 0.4f), ReleasedNotice, TextSize * 1.25f, Accent, Panel);
        }

        for (var i = 0; i < 2; i++)
        {
            var hand = (XRHand)i;
            var indicator = simulator.Indicator(state, hand);
            // Compares for any difference, not for an increase, so a counter that is reset also
            // flashes. The frame that sees the change sets the full time without subtracting
            // realDelta, so even a very long frame shows the flash once. With a delta of 0.04 the
            // timer then runs 0.15, 0.11, 0.07, 0.03, 0: lit for four draws.
            if (indicator.HapticPulses != _lastPulses[i])
            {
                _lastPulses[i] = indicator.HapticPulses;
                _flash[i] = FlashSeconds;
            }
            else
            {
                _flash[i] = MathF.Max(0f, _flash[i] - realDelta);
            }

            // The offsets are the panel size in DrawHand (200 by 92) plus a margin of 12, so they
            // must change with it. On a 1280 by 720 screen the panels start at (12, 616) and
            // (1068, 616).
            var topLeft = new Vector2(i == 0 ? 12f : screen.X - 212f, screen.Y - 104f);
            DrawHand(overlay, indicator, topLeft, _flash[i] > 0f);
        }
    }

    private static void DrawHand(ScreenOverlay overlay, SimulatedHandIndicator h, Vector2 topLeft, bool flash)
    {
        var size = new Vector2(200f, 92f);
        overlay.Rect(topLeft, size, Panel);
        if (h.Selected)
        {
            overlay.RectOutline(topLeft, size, 2f, Accent);
        }

        var name = h.Hand == XRHand.Left ? "LEFT" : "RIGHT";
        overlay.Text(name, topLeft + new Vector2(8f, 6f), TextSize, h.Selected ? Accent : Color.White);
        // Lost tracking hides the mode, and confidence is mentioned just for a tracked hand in
        // hand-tracking mode.
        var status = !h.Tracked ? "not tracked" : h.HandTracking ? (h.HighConfidence ? "hand" : "hand (low conf.)") : "controller";
        overlay.Text(status, topLeft + new Vector2(70f, 6f), TextSize, h.Tracked ? Color.White : Color.Red);
        if (h.Pinned)
        {
            overlay.Text("pinned", topLeft + new Vector2(8f, 70f), TextSize, Accent);
        }

        if (h.HandTracking)
        {
            Curls(overlay, h, topLeft + new Vector2(8f, 28f));
        }
        else
        {
            Bar(overlay, "trigger", h.Trigger, topLeft + new Vector2(8f, 30f));
            Bar(overlay, "grip", h.Grip, topLeft + new Vector2(8f, 50f));
        }

        var lamp = topLeft + new Vector2(size.X - 18f, 80f);
        // A running flash counts as full strength, whatever the present haptic level. The green
        // part falls as the level rises: 0.55 at level 0.5 and 0.3 at level 1, so stronger haptics
        // look redder. At level 0 the lamp takes the empty-bar colour.
        var level = MathF.Max(h.Haptic, flash ? 1f : 0f);
        overlay.Circle(lamp, 7f, level > 0f ? new Color(1f, 0.3f + 0.5f * (1f - level), 0.1f) : BarBack);
        overlay.Text("haptic", lamp - new Vector2(70f, 8f), TextSize * 0.8f, Dim);
    }

    // Five short columns, thumb to pinky, each filled from the bottom by its curl.
    private static void Curls(ScreenOverlay overlay, SimulatedHandIndicator h, Vector2 at)
    {
        overlay.Text("curl", at + new Vector2(0f, 12f), TextSize * 0.9f, Dim);
        for (var i = 0; i < CurlLabels.Length; i++)
        {
            var value = i switch { 0 => h.Thumb, 1 => h.Trigger, 2 => h.Grip, 3 => h.Ring, _ => h.Pinky };
            var barAt = at + new Vector2(50f + i * 22f, 0f);
            var barSize = new Vector2(14f, 30f);
            // Clamped so that an out-of-range value cannot draw outside the column. A curl of 0.25
            // gives a fill 7.5 high, which starts 22.5 below the top because Y grows downwards.
            var fill = barSize.Y * Math.Clamp(value, 0f, 1f);
            overlay.Rect(barAt, barSize, BarBack);
            overlay.Rect(barAt + new Vector2(0f, barSize.Y - fill), new Vector2(barSize.X, fill), value >= 0.5f ? Accent : Color.White);
            overlay.Text(CurlLabels[i], barAt + new Vector2(2f, barSize.Y + 1f), TextSize * 0.7f, Dim);
        }
    }

    private static void Bar(ScreenOverlay overlay, string label, float value, Vector2 at)
    {
        overlay.Text(label, at, TextSize * 0.9f, Dim);
        var barAt = at + new Vector2(70f, 2f);
        var barSize = new Vector2(110f, 12f);
        overlay.Rect(barAt, barSize, BarBack);
        // Fills from the left: 0.25 gives 27.5 of 110. The colour changes at 0.5, the same level
        // at which WriteController counts the gamepad trigger as pressed.
        overlay.Rect(barAt, new Vector2(barSize.X * Math.Clamp(value, 0f, 1f), barSize.Y), value >= 0.5f ? Accent : Color.White);
    }
}
