using System.Numerics;

namespace Velmar.Engine.Input.Vendor;

/// <summary>
/// The vendor controller input (an engine-lifetime service): buttons held / went down / went up this frame, touch
/// sensors, triggers and thumbsticks of the two touch controllers, their vibration, their poses, whether tracked
/// hands are connected, and the hand skeletons. Reads are valid for the whole frame (frame updates and physics steps
/// alike) and change only when input is sampled at the start of the next frame; both edges of a button can be true in
/// one frame (pressed and released between two frames).
/// </summary>
public sealed class OVRInput
{
    private readonly XRFrameState _state;
    private readonly List<OVRSkeleton> _skeletons = [];

    /// <summary>Creates the vendor input over <paramref name="state"/>.</summary>
    public OVRInput(XRFrameState state)
    {
        _state = state;
    }

    /// <summary>True while tracked hands are connected (hand-tracking mode) instead of controllers.</summary>
    public bool TrackedHandsConnected => _state.HandTrackingActive &&
        (_state.TrackedHand(XRHand.Left).Tracked || _state.TrackedHand(XRHand.Right).Tracked);

    /// <summary>Every controller connected now (touch controllers and tracked hands).</summary>
    public OVRController ConnectedControllers
    {
        get
        {
            var c = OVRController.None;
            if (_state.Controller(XRHand.Left).Connected)
            {
                c |= OVRController.LTouch;
            }

            if (_state.Controller(XRHand.Right).Connected)
            {
                c |= OVRController.RTouch;
            }

            if (_state.HandTrackingActive && _state.TrackedHand(XRHand.Left).Tracked)
            {
                c |= OVRController.LHand;
            }

            if (_state.HandTrackingActive && _state.TrackedHand(XRHand.Right).Tracked)
            {
                c |= OVRController.RHand;
            }

            return c;
        }
    }

    /// <summary>True when every controller in <paramref name="controller"/> is connected (any of them for <see cref="OVRController.Hands"/>).</summary>
    public bool IsControllerConnected(OVRController controller) =>
        controller == OVRController.Hands ? TrackedHandsConnected :
        controller != OVRController.None && (ConnectedControllers & controller) == controller;

    /// <summary>True while <paramref name="button"/> is held on <paramref name="controller"/>.</summary>
    public bool Get(OVRButton button, OVRController controller) => Read(button, controller).Held;

    /// <summary>True when <paramref name="button"/> went down since the last frame.</summary>
    public bool GetDown(OVRButton button, OVRController controller) => Read(button, controller).Down;

    /// <summary>True when <paramref name="button"/> went up since the last frame.</summary>
    public bool GetUp(OVRButton button, OVRController controller) => Read(button, controller).Up;

    /// <summary>True while <paramref name="touch"/> is touched on <paramref name="controller"/>.</summary>
    public bool Get(OVRTouch touch, OVRController controller) => Read(touch, controller).Held;

    /// <summary>True when <paramref name="touch"/> began being touched since the last frame.</summary>
    public bool GetDown(OVRTouch touch, OVRController controller) => Read(touch, controller).Down;

    /// <summary>True when <paramref name="touch"/> stopped being touched since the last frame.</summary>
    public bool GetUp(OVRTouch touch, OVRController controller) => Read(touch, controller).Up;

    /// <summary>The trigger <paramref name="axis"/> on <paramref name="controller"/>, 0..1 (0 when it has none).</summary>
    public float Get(OVRAxis1D axis, OVRController controller)
    {
        var (hand, grip) = axis switch
        {
            OVRAxis1D.PrimaryIndexTrigger => (Primary(controller), false),
            OVRAxis1D.SecondaryIndexTrigger => (Secondary(controller), false),
            OVRAxis1D.PrimaryHandTrigger => (Primary(controller), true),
            OVRAxis1D.SecondaryHandTrigger => (Secondary(controller), true),
            _ => (null, false),
        };
        if (Connected(hand) is not { } c)
        {
            return 0f;
        }

        return grip ? c.Grip : c.Trigger;
    }

    /// <summary>The thumbstick <paramref name="axis"/> on <paramref name="controller"/>, −1..1 each (zero when it has none).</summary>
    public Vector2 Get(OVRAxis2D axis, OVRController controller)
    {
        var hand = axis switch
        {
            OVRAxis2D.PrimaryThumbstick => Primary(controller),
            OVRAxis2D.SecondaryThumbstick => Secondary(controller),
            _ => null,
        };
        return Connected(hand)?.Primary2DAxis ?? Vector2.Zero;
    }

    /// <summary>
    /// Sets the vibration of <paramref name="controller"/> (each touch controller in it) to
    /// <paramref name="frequency"/> and <paramref name="amplitude"/> (0..1 each) until changed; 0, 0 stops it.
    /// </summary>
    public void SetControllerVibration(float frequency, float amplitude, OVRController controller)
    {
        if ((controller & OVRController.LTouch) != 0)
        {
            _state.Haptics(XRHand.Left).SetVibration(frequency, amplitude);
        }

        if ((controller & OVRController.RTouch) != 0)
        {
            _state.Haptics(XRHand.Right).SetVibration(frequency, amplitude);
        }
    }

    /// <summary>Position of one controller or tracked hand in tracking space, metres.</summary>
    public Vector3 GetLocalControllerPosition(OVRController controller) => Pose(controller).Position;

    /// <summary>Rotation of one controller or tracked hand in tracking space.</summary>
    public Quaternion GetLocalControllerRotation(OVRController controller) => Pose(controller).Rotation;

    /// <summary>Velocity of one controller or tracked hand in tracking space, m/s.</summary>
    public Vector3 GetLocalControllerVelocity(OVRController controller) => Pose(controller).Velocity;

    /// <summary>Angular velocity of one controller or tracked hand in tracking space, rad/s.</summary>
    public Vector3 GetLocalControllerAngularVelocity(OVRController controller) => Pose(controller).AngularVelocity;

    /// <summary>The skeletons enabled now.</summary>
    public IReadOnlyList<OVRSkeleton> Skeletons => _skeletons;

    internal void Register(OVRSkeleton skeleton)
    {
        if (!_skeletons.Contains(skeleton))
        {
            _skeletons.Add(skeleton);
        }
    }

    internal void Unregister(OVRSkeleton skeleton) => _skeletons.Remove(skeleton);

    /// <summary>Brings every enabled skeleton up to this frame's tracked hands (input sampling calls it).</summary>
    internal void UpdateSkeletons()
    {
        for (var i = 0; i < _skeletons.Count; i++)
        {
            var skeleton = _skeletons[i];
            var hand = skeleton.skeletonType == OVRSkeletonType.HandLeft ? XRHand.Left : XRHand.Right;
            skeleton.Apply(_state.TrackedHand(hand), _state.HandTrackingActive);
        }
    }

    private (Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity) Pose(OVRController controller)
    {
        switch (controller)
        {
            case OVRController.LTouch or OVRController.RTouch:
                var c = _state.Controller(controller == OVRController.LTouch ? XRHand.Left : XRHand.Right);
                return (c.Position, c.Rotation, c.Velocity, c.AngularVelocity);
            case OVRController.LHand or OVRController.RHand:
                var h = _state.TrackedHand(controller == OVRController.LHand ? XRHand.Left : XRHand.Right);
                return (h.Position, h.Rotation, h.Velocity, h.AngularVelocity);
            default:
                return (Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero);
        }
    }

    private Raw.ButtonState Read(OVRButton button, OVRController controller)
    {
        var (hand, xr) = button switch
        {
            OVRButton.One => (Face(controller, first: true), XRButton.Primary),
            OVRButton.Two => (Face(controller, first: true), XRButton.Secondary),
            OVRButton.Three => (Face(controller, first: false), XRButton.Primary),
            OVRButton.Four => (Face(controller, first: false), XRButton.Secondary),
            OVRButton.Start => (controller is OVRController.LTouch or OVRController.Touch ? XRHand.Left : (XRHand?)null, XRButton.Menu),
            OVRButton.PrimaryIndexTrigger => (Primary(controller), XRButton.Trigger),
            OVRButton.SecondaryIndexTrigger => (Secondary(controller), XRButton.Trigger),
            OVRButton.PrimaryHandTrigger => (Primary(controller), XRButton.Grip),
            OVRButton.SecondaryHandTrigger => (Secondary(controller), XRButton.Grip),
            OVRButton.PrimaryThumbstick => (Primary(controller), XRButton.Primary2DAxisClick),
            OVRButton.SecondaryThumbstick => (Secondary(controller), XRButton.Primary2DAxisClick),
            _ => (null, XRButton.Trigger),
        };
        return Connected(hand)?[xr] ?? default;
    }

    private Raw.ButtonState Read(OVRTouch touch, OVRController controller)
    {
        var (hand, xr) = touch switch
        {
            OVRTouch.One => (Face(controller, first: true), XRButton.PrimaryTouch),
            OVRTouch.Two => (Face(controller, first: true), XRButton.SecondaryTouch),
            OVRTouch.Three => (Face(controller, first: false), XRButton.PrimaryTouch),
            OVRTouch.Four => (Face(controller, first: false), XRButton.SecondaryTouch),
            OVRTouch.PrimaryIndexTrigger => (Primary(controller), XRButton.TriggerTouch),
            OVRTouch.SecondaryIndexTrigger => (Secondary(controller), XRButton.TriggerTouch),
            OVRTouch.PrimaryThumbstick => (Primary(controller), XRButton.Primary2DAxisTouch),
            OVRTouch.SecondaryThumbstick => (Secondary(controller), XRButton.Primary2DAxisTouch),
            OVRTouch.PrimaryThumbRest => (Primary(controller), XRButton.ThumbRestTouch),
            OVRTouch.SecondaryThumbRest => (Secondary(controller), XRButton.ThumbRestTouch),
            _ => (null, XRButton.Trigger),
        };
        return Connected(hand)?[xr] ?? default;
    }

    private XRControllerState? Connected(XRHand? hand) =>
        hand is { } h && _state.Controller(h) is { Connected: true } c ? c : null;

    // One controller: its own face buttons are One/Two; Three/Four read nothing. Both: One/Two right, Three/Four left.
    private static XRHand? Face(OVRController controller, bool first)
        => controller switch
        {
            OVRController.LTouch => first ? XRHand.Left : null,
            OVRController.RTouch => first ? XRHand.Right : null,
            OVRController.Touch => first ? XRHand.Right : XRHand.Left,
            _ => null,
        };

    private static XRHand? Primary(OVRController controller) => controller switch
    {
        OVRController.LTouch or OVRController.Touch => XRHand.Left,
        OVRController.RTouch => XRHand.Right,
        _ => null,
    };

    private static XRHand? Secondary(OVRController controller) =>
        controller == OVRController.Touch ? XRHand.Right : null;
}
