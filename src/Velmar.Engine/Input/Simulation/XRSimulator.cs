using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Input.XR;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Input.Simulation;

/// <summary>
/// The desktop stand-in for a headset: turns raw keyboard, mouse and gamepad input into the XR state (head, two
/// controllers or two tracked hands) once per frame. The same code runs in the window, headless from a script and
/// from a recording, so runs are reproducible. Controls: <see cref="XRSimulatorKeys"/>.
/// <para>Frames: the head pose is in tracking space (floor origin: eye height above the floor). Each hand rests at a
/// pose relative to the head (head frame: x right, y up, z forward), so hands follow the view; a pinned hand instead
/// stays where it is in tracking space. Velocities are the real rate of change of every simulated pose over the real
/// frame time, so a mouse flick or a head swing while holding throws.</para>
/// </summary>
public sealed partial class XRSimulator
{
    private readonly XRSimulatorSettings _settings;
    private readonly SimHand[] _hands = [new(XRHand.Left), new(XRHand.Right)];
    private float _yaw;
    private float _pitch;
    private Vector2 _room;
    private float _lean;
    private float _crouch;
    private float _originHeight;
    private bool _discontinuity = true;
    private Vector3 _lastHeadPosition;
    private Quaternion _lastHeadRotation = Quaternion.Identity;
    private float _lastLeft = -1f;
    private float _lastRight = -1f;
    private float _rumbleAge;

    /// <summary>Creates a simulator with <paramref name="settings"/> (copied by reference; change them before install).</summary>
    public XRSimulator(XRSimulatorSettings? settings = null)
    {
        _settings = settings ?? new XRSimulatorSettings();
        HandTracking = _settings.StartWithHandTracking;
        CheatSheetVisible = _settings.ShowCheatSheet;
        TrackingOrigin = _settings.TrackingOrigin;
        _originHeight = OriginHeightFor(TrackingOrigin);
        ResetHands();
    }

    /// <summary>The settings.</summary>
    public XRSimulatorSettings Settings => _settings;

    /// <summary>Which hand the mouse and hand keys act on.</summary>
    public SimulatedHands Selected { get; set; } = SimulatedHands.Right;

    /// <summary>True in hand-tracking mode (bare hands, controllers disconnected).</summary>
    public bool HandTracking { get; set; }

    /// <summary>True while the tracked hands report high confidence.</summary>
    public bool HighConfidence { get; set; } = true;

    /// <summary>True while the cheat sheet is shown.</summary>
    public bool CheatSheetVisible { get; set; }

    /// <summary>The tracking origin in force.</summary>
    public TrackingOriginModes TrackingOrigin { get; private set; }

    /// <summary>Head yaw in degrees (+ turns right).</summary>
    public float Yaw => _yaw;

    /// <summary>Head pitch in degrees (+ looks down).</summary>
    public float Pitch => _pitch;

    /// <summary>The gamepad rumble the simulator wants now (left, right motor, 0..1).</summary>
    public (float Left, float Right) Rumble { get; private set; }

    /// <summary>The indicator data for <paramref name="hand"/> as of the last update.</summary>
    public SimulatedHandIndicator Indicator(XRFrameState state, XRHand hand)
    {
        var h = _hands[(int)hand];
        var c = state.Controller(hand);
        var t = state.TrackedHand(hand);
        var haptics = state.Haptics(hand);
        var selected = Selected == SimulatedHands.Both || (int)Selected == (int)hand;
        return HandTracking
            ? new SimulatedHandIndicator(hand, selected, t.Tracked, h.Pinned, true, t.HighConfidence, t[XRFinger.Index], t[XRFinger.Middle], haptics.Amplitude, haptics.PulseCount,
                t[XRFinger.Thumb], t[XRFinger.Ring], t[XRFinger.Pinky])
            : new SimulatedHandIndicator(hand, selected, c.Tracked, h.Pinned, false, true, c.Trigger, c.Grip, haptics.Amplitude, haptics.PulseCount);
    }

    /// <summary>True when <paramref name="hand"/> stays put in tracking space instead of following the head.</summary>
    public bool IsPinned(XRHand hand) => _hands[(int)hand].Pinned;

    /// <summary>Puts both hands back at their rest poses, unpinned and tracked.</summary>
    public void ResetHands()
    {
        foreach (var h in _hands)
        {
            h.Offset = h.Hand == XRHand.Left ? _settings.LeftHandOffset : _settings.RightHandOffset;
            h.Rotation = Quaternion.Identity;
            h.Pinned = false;
            h.Tracked = true;
        }

        _discontinuity = true;
    }

    /// <summary>Puts the head back at the room's centre, facing forward, standing.</summary>
    public void ResetHead()
    {
        _yaw = 0f;
        _pitch = 0f;
        _room = Vector2.Zero;
        _lean = 0f;
        _crouch = 0f;
        _discontinuity = true;
    }

    /// <summary>
    /// Switches the tracking origin (the simulated input subsystem calls this): device mode puts the head's start
    /// height at 0, floor-like modes at the eye height. Always succeeds.
    /// </summary>
    public bool SetTrackingOrigin(TrackingOriginModes mode)
    {
        TrackingOrigin = mode;
        _originHeight = OriginHeightFor(mode);
        _discontinuity = true;
        return true;
    }

    /// <summary>
    /// Advances the simulation by one frame: reads <paramref name="raw"/> (mouse buttons through
    /// <paramref name="capture"/>) and writes <paramref name="state"/>. <paramref name="realDelta"/> is the real frame
    /// time in seconds (velocities are per real second, like a headset's).
    /// </summary>
    public void Update(RawInputFrame raw, MouseCapture capture, XRFrameState state, float realDelta)
    {
        var dt = realDelta > 0f && float.IsFinite(realDelta) ? realDelta : 0f;
        ReadToggles(raw);
        var mouseActive = capture.Captured || !capture.Enabled;
        var mouse = mouseActive ? raw.MouseDelta : Vector2.Zero;
        var wheel = mouseActive ? raw.MouseWheel : 0f;
        var moveHand = Held(raw, XRSimulatorKeys.MoveHandModifier) || Held(raw, Key.RightShift);
        var rotateHand = Held(raw, XRSimulatorKeys.RotateHandModifier) || Held(raw, Key.RightControl);

        UpdateHead(raw, dt, moveHand || rotateHand ? Vector2.Zero : mouse);
        var headPosition = HeadPosition();
        var headRotation = HeadRotation();
        UpdateHands(raw, dt, headPosition, headRotation, moveHand ? mouse : Vector2.Zero, rotateHand ? mouse : Vector2.Zero, moveHand ? wheel : 0f, rotateHand ? wheel : 0f);

        var head = state.Head;
        head.Connected = true;
        head.Tracked = true;
        head.Position = headPosition;
        head.Rotation = headRotation;
        (head.Velocity, head.AngularVelocity) = Rates(_lastHeadPosition, _lastHeadRotation, headPosition, headRotation, dt);
        _lastHeadPosition = headPosition;
        _lastHeadRotation = headRotation;

        state.HandTrackingActive = HandTracking;
        for (var i = 0; i < 2; i++)
        {
            var h = _hands[i];
            var (position, rotation) = h.Pose(headPosition, headRotation);
            if (h.Tracked)
            {
                (h.Velocity, h.AngularVelocity) = Rates(h.LastPosition, h.LastRotation, position, rotation, dt);
                h.LastPosition = position;
                h.LastRotation = rotation;
            }
            else
            {
                h.Velocity = Vector3.Zero;
                h.AngularVelocity = Vector3.Zero;
            }

            WriteController(raw, capture, state, h);
            WriteTrackedHand(raw, capture, state, h, dt);
        }

        _discontinuity = false;
        UpdateRumble(state, dt);
    }

    private float OriginHeightFor(TrackingOriginModes mode) => mode == TrackingOriginModes.Device ? 0f : _settings.EyeHeight;

    private void ReadToggles(RawInputFrame raw)
    {
        if (Down(raw, XRSimulatorKeys.ToggleCheatSheet))
        {
            CheatSheetVisible = !CheatSheetVisible;
        }

        if (Down(raw, XRSimulatorKeys.ToggleHandTracking))
        {
            HandTracking = !HandTracking;
        }

        if (Down(raw, XRSimulatorKeys.ToggleConfidence))
        {
            HighConfidence = !HighConfidence;
        }

        if (Down(raw, XRSimulatorKeys.CycleHand))
        {
            Selected = Selected == SimulatedHands.Left ? SimulatedHands.Right : SimulatedHands.Left;
        }

        if (Down(raw, XRSimulatorKeys.SelectLeft))
        {
            Selected = SimulatedHands.Left;
        }

        if (Down(raw, XRSimulatorKeys.SelectRight))
        {
            Selected = SimulatedHands.Right;
        }

        if (Down(raw, XRSimulatorKeys.SelectBoth))
        {
            Selected = SimulatedHands.Both;
        }

        if (Down(raw, XRSimulatorKeys.ResetHands))
        {
            ResetHands();
        }

        if (Down(raw, XRSimulatorKeys.ResetHead))
        {
            ResetHead();
        }
    }

    private bool IsSelected(XRHand hand) => Selected == SimulatedHands.Both || (int)Selected == (int)hand;

    private static bool Held(RawInputFrame raw, Key key) => (raw[key] & RawButton.Held) != 0;

    private static bool Down(RawInputFrame raw, Key key) => (raw[key] & RawButton.WentDown) != 0;

    private static float Axis(RawInputFrame raw, Key positive, Key negative) =>
        (Held(raw, positive) ? 1f : 0f) - (Held(raw, negative) ? 1f : 0f);

    /// <summary>
    /// Linear and angular velocity from two poses <paramref name="dt"/> real seconds apart (zero after a jump such as
    /// a reset, and for a zero frame time). Angular velocity is the axis of the rotation between them scaled by its
    /// angle in radians per second, along the shortest path.
    /// </summary>
    internal (Vector3 Linear, Vector3 Angular) Rates(Vector3 p0, Quaternion q0, Vector3 p1, Quaternion q1, float dt)
    {
        if (_discontinuity || dt <= 0f)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var delta = q1 * Quaternion.Inverse(q0);
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        delta.ToAngleAxis(out var degrees, out var axis);
        var angular = degrees < 1e-4f ? Vector3.Zero : axis * (degrees * MathX.Deg2Rad / dt);
        return ((p1 - p0) / dt, angular);
    }
}
