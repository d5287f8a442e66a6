using Velmar.Engine;
using Velmar.Interaction.Core;

namespace Velmar.Interaction.Distance;

public partial class HandProjector
{
    /// <summary>
    /// Enabled: checks that both hands are set and that their rigs match (same parent, same number of fingers, the
    /// same number of pose nodes in each finger) — otherwise reports once and switches itself off; then makes the
    /// projection hand a ghost (no collisions, no mass, no following, highlight, finger solving or pose areas), takes
    /// the real hand's mass, grab time and pose as the starting state, and listens to the real hand's grab events.
    /// </summary>
    protected override void OnEnable()
    {
        if (!RigsMatch(out var fault))
        {
            VelmarReport.Once(this, "rig mismatch", $"HandProjector on '{SceneObject.Name}' is switched off: {fault}");
            Enabled = false;
            return;
        }

        var real = hand!;
        var projection = handProjection!;
        real.body ??= real.GetComponent<Engine.Physics.RigidBody>();
        projection.body ??= projection.GetComponent<Engine.Physics.RigidBody>();
        if (projection.body is { } ghost)
        {
            ghost.DetectCollisions = false;
            ghost.Mass = 0f;
        }

        projection.enableMovement = false;
        projection.usingHighlight = false;
        projection.enableIK = false;
        projection.usingPoseAreas = false;
        projection.followPositionStrength = 0f;
        projection.followRotationStrength = 0f;
        projection.swayStrength = 0f;

        startMass = real.body?.Mass ?? 0f;
        minGrabTime = real.minGrabTime;
        lastProjectionPosition = real.Transform.LocalPosition;
        lastProjectionRotation = real.Transform.LocalRotation;
        lastProjectionPose.Capture(real, null);
        _shownOnce = false;

        real.OnBeforeGrabbed += OnBeforeGrab;
        real.OnGrabbed += OnGrab;
        real.OnBeforeReleased += OnRelease;
        real.OnTriggerGrab += OnTriggerGrab;
        _subscribed = real;
    }

    /// <summary>Disabled: the preview hides, then the four hand listeners are removed.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is not { } real)
        {
            return;
        }

        ShowProjection(false);
        if (real.Exists())
        {
            real.OnBeforeGrabbed -= OnBeforeGrab;
            real.OnGrabbed -= OnGrab;
            real.OnBeforeReleased -= OnRelease;
            real.OnTriggerGrab -= OnTriggerGrab;
        }

        _subscribed = null;
    }

    /// <summary>
    /// Whether the projection rig can take the real hand's poses: both set, distinct, under the same parent, with the
    /// same fingers (count and pose nodes per finger); <paramref name="fault"/> says what is wrong otherwise.
    /// </summary>
    public bool RigsMatch(out string fault)
    {
        if (!hand.Exists() || !handProjection.Exists())
        {
            fault = "it needs both a hand and a projection hand.";
            return false;
        }

        if (hand == handProjection)
        {
            fault = $"the projection hand is the real hand '{hand.Name}'.";
            return false;
        }

        if (hand.Transform.Parent != handProjection.Transform.Parent)
        {
            fault = $"the projection hand '{handProjection.Name}' is not under the same parent as the hand '{hand.Name}' (poses are copied in local coordinates).";
            return false;
        }

        if (hand.fingers.Length != handProjection.fingers.Length)
        {
            fault = $"the projection hand '{handProjection.Name}' has {handProjection.fingers.Length} fingers and the hand '{hand.Name}' {hand.fingers.Length}.";
            return false;
        }

        for (var i = 0; i < hand.fingers.Length; i++)
        {
            var real = NodeCount(hand.fingers[i]);
            var copy = NodeCount(handProjection.fingers[i]);
            if (real != copy || real == 0)
            {
                fault = $"finger {i} of the projection hand '{handProjection.Name}' has {copy} pose nodes and that of the hand '{hand.Name}' {real}.";
                return false;
            }
        }

        fault = "";
        return true;
    }

    private static int NodeCount(Finger? finger)
    {
        if (!finger.Exists())
        {
            return 0;
        }

        var nodes = new List<Transform>();
        Core.Poses.HandPoseData.Walk(finger.Transform, nodes);
        return nodes.Count;
    }
}
