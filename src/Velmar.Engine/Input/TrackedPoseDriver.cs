using System.Numerics;

namespace Velmar.Engine.Input;

/// <summary>
/// Writes a tracked pose (head, a controller or a tracked hand) into this object's <em>local</em> pose, so the object
/// must be a child of the rig's tracking container (tracking space is the container's local space). Written once per
/// frame during input sampling, before the physics steps and every component's update, and again just before
/// rendering (see <see cref="updateType"/>). While the source is not tracked (a controller in hand-tracking mode, a
/// hand that lost tracking) the object keeps its last pose.
/// </summary>
public sealed class TrackedPoseDriver : Component
{
    private XRInputSystem? _system;

    /// <summary>The pose followed.</summary>
    public TrackedPose poseSource = TrackedPose.Head;

    /// <summary>Which parts of the pose are written.</summary>
    public TrackingType trackingType = TrackingType.RotationAndPosition;

    /// <summary>When the pose is written.</summary>
    public PoseUpdateType updateType = PoseUpdateType.UpdateAndBeforeRender;

    /// <summary>True when the source was tracked at the last write.</summary>
    public bool IsTracked { get; private set; }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Runtime.GetService<XRInputSystem>();
        _system?.Register(this);
        if (_system is not null && updateType != PoseUpdateType.BeforeRender)
        {
            Apply(_system.State);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Writes the current pose of <see cref="poseSource"/> from <paramref name="state"/>.</summary>
    internal void Apply(XRFrameState state)
    {
        var (tracked, position, rotation) = Read(state, poseSource);
        IsTracked = tracked;
        if (!tracked)
        {
            return;
        }

        switch (trackingType)
        {
            case TrackingType.RotationOnly:
                Transform.LocalRotation = rotation;
                break;
            case TrackingType.PositionOnly:
                Transform.LocalPosition = position;
                break;
            default:
                Transform.SetLocalPositionAndRotation(position, rotation);
                break;
        }
    }

    /// <summary>The pose of <paramref name="source"/> in tracking space and whether it is tracked.</summary>
    public static (bool Tracked, Vector3 Position, Quaternion Rotation) Read(XRFrameState state, TrackedPose source)
    {
        switch (source)
        {
            case TrackedPose.Head:
                return (state.Head.Connected && state.Head.Tracked, state.Head.Position, state.Head.Rotation);
            case TrackedPose.LeftController or TrackedPose.RightController:
                var c = state.Controller(source == TrackedPose.LeftController ? XRHand.Left : XRHand.Right);
                return (c.Connected && c.Tracked, c.Position, c.Rotation);
            default:
                var h = state.TrackedHand(source == TrackedPose.LeftHand ? XRHand.Left : XRHand.Right);
                return (state.HandTrackingActive && h.Tracked, h.Position, h.Rotation);
        }
    }
}
