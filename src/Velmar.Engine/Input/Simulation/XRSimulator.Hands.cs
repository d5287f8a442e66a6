/*
 * Moves the simulated hands and holds their poses. A SimHand keeps its pose in one of two forms:
 * relative to the head while free, or in tracking space while pinned. UpdateHands handles the pin
 * and tracking keys of the selected hands first, then applies this frame's motion in the head
 * frame, and last lets Gather pull both hands together. HeadFramePose and SetHeadFramePose convert
 * as needed, so the motion code treats both forms alike, and Pose gives the resulting place in
 * tracking space.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Input.Simulation;

public sealed partial class XRSimulator
{
    /// <summary>
    /// Limit of a free hand's offset from the head, to either side, downwards and along +Z; upwards
    /// the limit is 0.6.
    /// </summary>
    private const float HandReach = 0.9f;

    private void UpdateHands(
        RawInputFrame raw, float dt, Vector3 headPosition, Quaternion headRotation, Vector2 move, Vector2 turn, float push, float roll)
    {
        foreach (var h in _hands)
        {
            if (!IsSelected(h.Hand))
            {
                continue;
            }

            // Handled before the motion, so movement in the same frame already acts on the new
            // form of the pose.
            if (Down(raw, XRSimulatorKeys.PinHand))
            {
                h.SetPinned(!h.Pinned, headPosition, headRotation);
            }

            if (Down(raw, XRSimulatorKeys.ToggleTracked))
            {
                // Regaining tracking jumps from the frozen pose to the live one: that is no motion.
                h.Tracked = !h.Tracked;
                _discontinuity = true;
            }

            // Without input the stored pose is left untouched, which also skips the clamp and the
            // conversion to and from the head frame for a pinned hand.
            if (move == Vector2.Zero && push == 0f && turn == Vector2.Zero && roll == 0f)
            {
                continue;
            }

            var (offset, rotation) = h.HeadFramePose(headPosition, headRotation);
            // Screen +Y is down; the head frame's +Y is up.
            offset += new Vector3(move.X * _settings.HandMetresPerPixel, -move.Y * _settings.HandMetresPerPixel, push * _settings.HandMetresPerNotch);
            // A pinned hand is exempt because the head may move far from it; clamping its offset
            // would drag it along with the head. For a free hand, the lower Z limit keeps it at
            // least 0.05 out on the +Z side.
            if (!h.Pinned)
            {
                offset = new Vector3(
                    Math.Clamp(offset.X, -HandReach, HandReach),
                    Math.Clamp(offset.Y, -HandReach, 0.6f),
                    Math.Clamp(offset.Z, 0.05f, HandReach));
            }

            var degrees = _settings.HandDegreesPerPixel;
            // The new turns stand to the left of the old rotation, so they act about the head's
            // axes and not the hand's own: a sideways turn stays a turn about the head's up axis
            // however the hand is tilted. The result is normalized below because repeated products
            // drift from unit length.
            rotation = Quaternion.AngleAxis(turn.X * degrees, Vector3.UnitY) *
                Quaternion.AngleAxis(turn.Y * degrees, Vector3.UnitX) *
                Quaternion.AngleAxis(-roll * _settings.HandDegreesPerNotch, Vector3.UnitZ) *
                rotation;
            h.SetHeadFramePose(headPosition, headRotation, offset, Quaternion.Normalize(rotation));
        }

        // Acts on both hands whatever the selection, after the selected ones have moved.
        if (Held(raw, XRSimulatorKeys.BringTogether))
        {
            Gather(dt, headPosition, headRotation);
        }
    }

    /// <summary>
    /// Moves the hands toward each other (in the head frame) until their centres are the gather distance apart; a
    /// pinned hand stays and the other comes to it.
    /// </summary>
    private void Gather(float dt, Vector3 headPosition, Quaternion headRotation)
    {
        var left = _hands[0];
        var right = _hands[1];
        if (left.Pinned && right.Pinned)
        {
            return;
        }

        var l = left.HeadOffset(headPosition, headRotation);
        var r = right.HeadOffset(headPosition, headRotation);
        // Half the wanted gap along the head's X axis. With a distance of 0.1 and free hands at X
        // -0.3 and 0.3, the middle is 0 and the targets are -0.05 and 0.05; height and depth meet
        // at their average.
        var half = new Vector3(_settings.GatherDistance * 0.5f, 0f, 0f);
        Vector3 lTarget, rTarget;
        if (left.Pinned)
        {
            lTarget = l;
            // The free hand goes a full gap to the right of the pinned one, whose target is its
            // own place, so it stays.
            rTarget = l + 2f * half;
        }
        else if (right.Pinned)
        {
            rTarget = r;
            lTarget = r - 2f * half;
        }
        else
        {
            var mid = (l + r) * 0.5f;
            lTarget = mid - half;
            rTarget = mid + half;
        }

        // Both free hands have equally far to go, so equal steps keep their middle fixed and they
        // arrive together. At a speed of 1 and a dt of 0.02, a distance of 0.25 takes 13 frames.
        var step = _settings.GatherSpeed * dt;
        Approach(left, lTarget);
        Approach(right, rTarget);

        void Approach(SimHand hand, Vector3 target)
        {
            var (offset, rotation) = hand.HeadFramePose(headPosition, headRotation);
            hand.SetHeadFramePose(headPosition, headRotation, Vector3.MoveTowards(offset, target, step), rotation);
        }
    }

    /// <summary>One simulated hand: its pose relative to the head (or pinned in tracking space) and its rates.</summary>
    private sealed class SimHand(XRHand hand)
    {
        public XRHand Hand { get; } = hand;

        /// <summary>Position in the head frame (used while not pinned).</summary>
        public Vector3 Offset { get; set; }

        /// <summary>Rotation relative to the head (used while not pinned).</summary>
        public Quaternion Rotation { get; set; } = Quaternion.Identity;

        /// <summary>
        /// Tells which form of the pose is valid. Switch it through SetPinned, which converts the
        /// pose first; setting it directly would expose whatever the other form last held.
        /// </summary>
        public bool Pinned { get; set; }

        public bool Tracked { get; set; } = true;

        public Vector3 PinnedPosition { get; private set; }

        public Quaternion PinnedRotation { get; private set; } = Quaternion.Identity;

        /// <summary>
        /// The pose copied into the controller or tracked-hand state, and the one Pose returns
        /// while the hand is untracked.
        /// </summary>
        public Vector3 LastPosition { get; set; }

        public Quaternion LastRotation { get; set; } = Quaternion.Identity;

        public Vector3 Velocity { get; set; }

        public Vector3 AngularVelocity { get; set; }

        public float[] Curls { get; } = new float[XRTrackedHandState.FingerCount];

        public (Vector3 Position, Quaternion Rotation) Pose(Vector3 headPosition, Quaternion headRotation)
        {
            // Freezes the hand at its last pose. Offset and the pinned pose can still be edited
            // meanwhile, and those edits show when tracking returns.
            if (!Tracked)
            {
                return (LastPosition, LastRotation);
            }

            // Head rotation is applied to the offset before the head position is added. With an
            // unrotated head at (0, 1.6, 0), an offset of (0.2, -0.3, 0.4) gives (0.2, 1.3, 0.4).
            return Pinned
                ? (PinnedPosition, PinnedRotation)
                : (headPosition + Vector3.Transform(Offset, headRotation), Quaternion.Normalize(headRotation * Rotation));
        }

        public Vector3 HeadOffset(Vector3 headPosition, Quaternion headRotation) =>
            Pinned ? Vector3.Transform(PinnedPosition - headPosition, Quaternion.Inverse(headRotation)) : Offset;

        public void SetPinned(bool pinned, Vector3 headPosition, Quaternion headRotation)
        {
            if (pinned == Pinned)
            {
                return;
            }

            // Pose is read while Pinned is still false, so it gives the free pose, or the frozen
            // one if the hand is untracked. Pinning thus keeps the hand where it was shown.
            if (pinned)
            {
                (PinnedPosition, PinnedRotation) = Pose(headPosition, headRotation);
            }
            else
            {
                // Converts back with the present head pose, the reverse of Pose, so a tracked hand
                // does not jump when released even if the head has moved since it was pinned.
                var inverse = Quaternion.Inverse(headRotation);
                Offset = Vector3.Transform(PinnedPosition - headPosition, inverse);
                Rotation = Quaternion.Normalize(inverse * PinnedRotation);
            }

            Pinned = pinned;
        }

        /// <summary>The pose in the head frame, whether or not the hand is pinned.</summary>
        public (Vector3 Offset, Quaternion Rotation) HeadFramePose(Vector3 headPosition, Quaternion headRotation) =>
            Pinned
                ? (HeadOffset(headPosition, headRotation), Quaternion.Normalize(Quaternion.Inverse(headRotation) * PinnedRotation))
                : (Offset, Rotation);

        /// <summary>Sets the pose from the head frame; a pinned hand stays pinned at the new place.</summary>
        public void SetHeadFramePose(Vector3 headPosition, Quaternion headRotation, Vector3 offset, Quaternion rotation)
        {
            if (!Pinned)
            {
                Offset = offset;
                Rotation = rotation;
                return;
            }

            // Stores the tracking-space place for the present head pose, so later head movement
            // leaves the hand where it is.
            PinnedPosition = headPosition + Vector3.Transform(offset, headRotation);
            PinnedRotation = Quaternion.Normalize(headRotation * rotation);
        }
    }
}
