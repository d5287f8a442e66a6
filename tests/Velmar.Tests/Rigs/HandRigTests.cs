/*
 * Checks the hands that HandRig builds from code: their bone hierarchy, colliders and layers, the
 * left-right mirroring, the grip poses, and how they follow a target or a tracked controller. Most
 * tests build a pair inside a scene load through BuildPair and inspect the returned rigs; the
 * run-time test instead builds after the load, and the tracked one goes through TrackedHandsRig.
 * Walk flattens a hierarchy in a fixed order so two hands can be compared node by node, and
 * TipInHand composes stored poses without moving the hand.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Rigs;

public sealed class HandRigTests
{
    private static (HeadlessHost Host, HandRig Right, HandRig Left) BuildPair()
    {
        var host = new HeadlessHost();
        HandRig right = null!, left = null!;
        // The layers and collision matrix are applied before either hand is built, within the same
        // load. The locals are filled by the callback, so they are usable once Load has returned.
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            right = HandRig.Build(scene, left: false);
            left = HandRig.Build(scene, left: true);
        });
        return (host, right, left);
    }

    [Fact]
    public void A_hand_has_a_palm_facing_out_and_five_fingers_of_three_bones_and_a_tip()
    {
        var (_, right, _) = BuildPair();
        var hand = right.Hand;

        Assert.Same(right.Palm, hand.palmTransform);
        Assert.Same(right.Body, right.Root.SceneObject.GetComponent<RigidBody>());
        // The palm's forward axis points out of the palm: away from the back of the hand (+Y).
        Assert.True(Vector3.Dot(right.Palm.Forward, right.Root.Up) < -0.999f);
        // With the palm's forward pointing down, its up axis must run along the hand's forward;
        // together the two checks fix the palm's whole orientation.
        Assert.True(Vector3.Dot(right.Palm.Up, right.Root.Forward) > 0.999f);

        Assert.Equal(5, hand.fingers.Length);
        Assert.Equal(hand.fingers, right.Fingers);
        foreach (var finger in hand.fingers)
        {
            // Joints are ordered from base to tip: the first is the finger's own transform under
            // the hand root, each later one is a child of the one before, and the tip hangs from
            // the last. TipInHand depends on this order.
            Assert.Equal(HandRig.BonesPerFinger, finger.fingerJoints.Length);
            Assert.Same(finger.Transform, finger.fingerJoints[0]);
            Assert.Same(right.Root, finger.fingerJoints[0].Parent);
            for (var b = 1; b < HandRig.BonesPerFinger; b++)
            {
                Assert.Same(finger.fingerJoints[b - 1], finger.fingerJoints[b].Parent);
            }

            Assert.NotNull(finger.tip);
            Assert.Same(finger.fingerJoints[^1], finger.tip.Parent);
            foreach (var bone in finger.fingerJoints)
            {
                Assert.NotNull(bone.SceneObject.GetComponent<CapsuleCollider>());
                Assert.NotNull(bone.SceneObject.GetComponent<MeshRenderer>());
            }
        }
    }

    [Fact]
    public void Every_object_of_both_hands_is_on_the_hand_layer_and_every_solid_collider_moves_with_the_hand_body()
    {
        var (host, right, left) = BuildPair();
        host.Step();

        foreach (var rig in new[] { right, left })
        {
            var colliders = new List<ShapeCollider>();
            rig.Root.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
            // At least one collider beyond the finger bones plus one per bone: with three bones
            // that is 1 + 5 * 3 = 16. The bound keeps the loop below from passing on an empty
            // list.
            Assert.True(colliders.Count >= 1 + 5 * HandRig.BonesPerFinger);
            // Disabled colliders are counted above but left out here, so only enabled ones have to
            // belong to the hand's body.
            foreach (var c in colliders.Where(c => c.Enabled))
            {
                Assert.Same(rig.Body, c.AttachedRigidBody);
            }

            foreach (var node in Walk(rig.Root))
            {
                Assert.Equal(VelmarLayers.Hand, node.SceneObject.Layer);
            }
        }
    }

    [Fact]
    public void The_left_hand_is_the_right_hand_mirrored_across_its_x_plane()
    {
        var (_, right, left) = BuildPair();

        Assert.False(right.Hand.left);
        Assert.True(left.Hand.left);
        var r = Walk(right.Root).ToList();
        var l = Walk(left.Root).ToList();
        // The roots are skipped because the mirroring is checked on local poses below them. Equal
        // name sequences show that index i means the same node in both lists, which the next loop
        // relies on.
        Assert.Equal(r.Skip(1).Select(n => n.Name), l.Skip(1).Select(n => n.Name));
        for (var i = 1; i < r.Count; i++)
        {
            var p = r[i].LocalPosition;
            // Mirroring across the plane x = 0 flips only the X of a position: (0.03, 0, 0.09) on
            // the right becomes (-0.03, 0, 0.09) on the left.
            AssertNear(new Vector3(-p.X, p.Y, p.Z), l[i].LocalPosition);
            // Mirrored rotation: turns mirrored vectors as the right one turns the originals.
            var q = r[i].LocalRotation;
            AssertSameRotation(new Quaternion(q.X, -q.Y, -q.Z, q.W), l[i].LocalRotation);
        }

        // The walk above covers only the pose the hands are in now; the stored closed pose is
        // separate data and has to be mirrored as well.
        for (var f = 0; f < 5; f++)
        {
            for (var b = 0; b < HandRig.BonesPerFinger; b++)
            {
                var q = right.Fingers[f].maxGripRotPose[b];
                AssertSameRotation(new Quaternion(q.X, -q.Y, -q.Z, q.W), left.Fingers[f].maxGripRotPose[b]);
            }
        }
    }

    [Fact]
    public void Closing_curls_every_fingertip_toward_the_palm_and_opening_straightens_it()
    {
        var (_, right, _) = BuildPair();

        foreach (var finger in right.Fingers)
        {
            Assert.Equal(HandRig.BonesPerFinger, finger.minGripRotPose.Length);
            Assert.Equal(HandRig.BonesPerFinger, finger.maxGripRotPose.Length);
            Assert.Equal(HandRig.BonesPerFinger, finger.minGripPosPose.Length);
            Assert.Equal(HandRig.BonesPerFinger, finger.maxGripPosPose.Length);
            // Both tips are worked out from the pose arrays, so the fingers themselves are not
            // bent and no step is needed.
            var open = TipInHand(right, finger, finger.minGripPosPose, finger.minGripRotPose);
            var closed = TipInHand(right, finger, finger.maxGripPosPose, finger.maxGripRotPose);

            // A point 4 cm out of the palm's centre (out of the palm is −Y of the hand): what a closed hand holds.
            var held = new Vector3(0f, -0.04f, 0f);
            // Closing must at least halve the distance to the held point: a tip 10 cm away when
            // open has to end under 5 cm from it.
            Assert.True(Vector3.Distance(closed, held) < 0.5f * Vector3.Distance(open, held), $"{finger.Name}: open {open}, closed {closed}");
        }
    }

    [Fact]
    public void Built_at_run_time_a_hand_is_complete_when_it_wakes_and_chases_its_target()
    {
        var host = new HeadlessHost();
        host.Load(s => VelmarSceneSetup.Apply(s));
        var target = host.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 1f, 0f);

        // The scene is already loaded here, so the hand is built into a live scene, and its follow
        // target is passed to Build rather than assigned later.
        var rig = HandRig.Build(host.Scene, left: false, follow: target.Transform);
        Assert.True(rig.Root.SceneObject.ActiveInHierarchy);
        Assert.Same(target.Transform, rig.Hand.follow);
        // No step has run yet, so the root must have been placed on the target by Build itself.
        AssertNear(target.Transform.Position, rig.Root.Position);

        // The target jumps about 0.24 m, and the hand has one second to come within 1 cm of it.
        target.Transform.Position = new Vector3(0.2f, 1.1f, 0.1f);
        host.RunFor(1f);
        Assert.True(Vector3.Distance(target.Transform.Position, rig.Root.Position) < 0.01f);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("VELMAR: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tracked_rig_drives_both_hands_from_the_controllers_through_tracked_pose_drivers()
    {
        var host = new HeadlessHost();
        TrackedHandsRig rig = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            rig = TrackedHandsRig.Build(scene, Vector3.Zero);
        });

        Assert.Equal(TrackedPose.Head, rig.Head.SceneObject.GetComponent<TrackedPoseDriver>()!.poseSource);
        Assert.Equal(TrackedPose.LeftController, rig.LeftController.SceneObject.GetComponent<TrackedPoseDriver>()!.poseSource);
        Assert.Equal(TrackedPose.RightController, rig.RightController.SceneObject.GetComponent<TrackedPoseDriver>()!.poseSource);
        // The hand chases a child of the controller, not the controller's own transform, so an
        // offset can sit between the two.
        Assert.Same(rig.LeftController, rig.LeftHand.Hand.follow!.Parent);
        Assert.Same(rig.RightController, rig.RightHand.Hand.follow!.Parent);
        Assert.True(rig.LeftHand.Hand.left);
        Assert.False(rig.RightHand.Hand.left);
        // Hands are free bodies beside the tracking space, never children of what they chase.
        Assert.Same(rig.Root, rig.LeftHand.Root.Parent);
        Assert.Same(rig.Root, rig.RightHand.Root.Parent);
    }

    /// <summary>
    /// Gives the fingertip's position in the hand's frame for a stored pose. The arrays hold one
    /// local pose per bone, base first.
    /// </summary>
    private static Vector3 TipInHand(HandRig rig, Finger finger, Vector3[] positions, Quaternion[] rotations)
    {
        // Compose the chain's local poses from the finger's base in the hand frame down to the tip.
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        for (var b = 0; b < positions.Length; b++)
        {
            // The position is added before the bone's own rotation is applied, because a local
            // position is expressed in the parent's frame. Swapping the two lines would swing each
            // bone's base by its own bend.
            position += Vector3.Transform(positions[b], rotation);
            rotation *= rotations[b];
        }

        return position + Vector3.Transform(finger.tip!.LocalPosition, rotation);
    }

    /// <summary>
    /// Yields a node before its children and goes depth first, so the root is at index 0 and
    /// hierarchies of the same shape give matching indices.
    /// </summary>
    private static IEnumerable<Transform> Walk(Transform node)
    {
        yield return node;
        foreach (var child in node.Children)
        {
            foreach (var n in Walk(child))
            {
                yield return n;
            }
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, was {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The 0.99999
    /// limit allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, was {actual}");
}
