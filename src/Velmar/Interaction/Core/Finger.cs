using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.Core;

/// <summary>
/// A bendable finger: a chain of joint nodes posed between a saved open pose (bend 0) and closed pose (bend 1).
/// A bend b puts joint k at lerp(open_k, closed_k, clamp01(b)) in position and a normalised lerp in rotation (local
/// space). <see cref="bend"/> is the target, <see cref="currBendOffset"/> the smoothed current value, which moves
/// toward <see cref="bendOffset"/> + <see cref="bend"/> every frame; the joints follow only when posed.
/// </summary>
public sealed class Finger : Component
{
    /// <summary>The fingertip node (the bone chain stops above it).</summary>
    public Transform? tip;

    /// <summary>Radius (m) of the tip's touch test.</summary>
    public float tipRadius = 0.01f;

    /// <summary>Added to the target bend.</summary>
    public float bendOffset;

    /// <summary>Speed of the current bend's approach to its target (× 6 per second).</summary>
    public float fingerSmoothSpeed = 1f;

    /// <summary>Added to the current bend when posing.</summary>
    public float secondaryOffset;

    /// <summary>The smoothed current bend.</summary>
    public float currBendOffset;

    /// <summary>The target bend.</summary>
    public float bend;

    /// <summary>Local rotation of each joint fully open.</summary>
    public Quaternion[] minGripRotPose = [];

    /// <summary>Local rotation of each joint fully closed.</summary>
    public Quaternion[] maxGripRotPose = [];

    /// <summary>Local position of each joint fully open.</summary>
    public Vector3[] minGripPosPose = [];

    /// <summary>Local position of each joint fully closed.</summary>
    public Vector3[] maxGripPosPose = [];

    /// <summary>The joint nodes: this node and every node below it depth first, stopping at (excluding) the tip's subtree.</summary>
    public Transform[] fingerJoints = [];

    /// <summary>The result of the last procedural bend.</summary>
    public float lastHitBend;

    /// <summary>Overlap scratch of the tip test.</summary>
    public ShapeCollider?[] results = new ShapeCollider?[2];

    /// <summary>Sets the target bend and poses the joints at it at once.</summary>
    public void SetFingerBend(float b)
    {
        bend = b;
        PoseAt(b);
    }

    /// <summary>Sets the current bend and poses the joints at it.</summary>
    public void SetCurrentFingerBend(float b)
    {
        currBendOffset = b;
        PoseAt(b);
    }

    /// <summary>Poses the joints at the current bend plus <see cref="secondaryOffset"/>.</summary>
    public void UpdateFinger() => PoseAt(currBendOffset + secondaryOffset);

    /// <summary>Sets the target bend, then poses the joints at the current bend (see <see cref="UpdateFinger()"/>).</summary>
    public void UpdateFinger(float b)
    {
        bend = b;
        UpdateFinger();
    }

    /// <summary>Poses the joints open.</summary>
    public void ResetBend() => PoseAt(0f);

    /// <summary>Poses the joints closed.</summary>
    public void Grip() => PoseAt(1f);

    /// <summary>The current bend plus <see cref="secondaryOffset"/>.</summary>
    public float GetCurrentBend() => currBendOffset + secondaryOffset;

    /// <summary>The result of the last procedural bend.</summary>
    public float GetLastHitBend() => lastHitBend;

    /// <summary>Records the joints' current local poses as the open pose (and rebuilds <see cref="fingerJoints"/>).</summary>
    public void SetMinPose()
    {
        CollectJoints();
        Record(out minGripPosPose, out minGripRotPose);
    }

    /// <summary>Records the joints' current local poses as the closed pose (and rebuilds <see cref="fingerJoints"/>).</summary>
    public void SetMaxPose()
    {
        CollectJoints();
        Record(out maxGripPosPose, out maxGripRotPose);
    }

    /// <summary>True when an open pose is saved.</summary>
    public bool IsMinPoseSaved() => minGripPosPose.Length > 0;

    /// <summary>True when a closed pose is saved.</summary>
    public bool IsMaxPoseSaved() => maxGripPosPose.Length > 0;

    /// <summary>One smoothing step now: the current bend moves toward <see cref="bendOffset"/> + <see cref="bend"/>.</summary>
    public void SlowBend() =>
        currBendOffset = MathX.MoveTowards(currBendOffset, bendOffset + bend, fingerSmoothSpeed * 6f * Time.FrameTime);

    /// <summary>
    /// Bends the finger from open until its tip touches something on <paramref name="layermask"/>: a coarse pass in
    /// steps of 5 / <paramref name="steps"/>, then a fine pass in steps of 1 / <paramref name="steps"/> from just
    /// before the first coarse contact. On a fine contact <see cref="bend"/> and <see cref="currBendOffset"/> take the
    /// bend found; a tip already touching while open leaves them unchanged; a finger that never touches ends fully
    /// closed (<see cref="lastHitBend"/> 1, <see cref="bend"/> unchanged). The joints are left posed at the result.
    /// True unless the fine pass ended below 1 without contact.
    /// </summary>
    public bool BendFingerUntilHit(int steps, LayerMask layermask)
    {
        steps = Math.Max(steps, 5);
        ResetBend();
        lastHitBend = 0f;
        var coarse = steps / 5;
        var touched = false;
        for (var s = 0; s <= coarse; s++)
        {
            lastHitBend = s / (float)coarse;
            PoseAt(lastHitBend);
            if (TipTouches(layermask))
            {
                lastHitBend = MathX.Clamp01(lastHitBend);
                if (s == 0)
                {
                    return true;
                }

                touched = true;
                break;
            }
        }

        if (!touched)
        {
            lastHitBend = 1f;
        }

        lastHitBend -= 5f / steps;
        var fine = steps / 10 + 1;
        for (var i = 0; i < fine; i++)
        {
            lastHitBend += 1f / steps;
            PoseAt(lastHitBend);
            if (TipTouches(layermask))
            {
                currBendOffset = bend = lastHitBend;
                lastHitBend = MathX.Clamp01(lastHitBend);
                return true;
            }

            if (lastHitBend >= 1f - 1e-5f)
            {
                lastHitBend = 1f;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A guarded bend: refused (false) when <paramref name="b"/> would not open the finger and its tip already touches
    /// something on <paramref name="layermask"/>; otherwise <see cref="bend"/> = <paramref name="b"/> and the joints are
    /// posed at the current bend plus <see cref="secondaryOffset"/> (true).
    /// </summary>
    public bool UpdateFingerBend(float b, LayerMask layermask)
    {
        if (b >= bend && TipTouches(layermask))
        {
            return false;
        }

        bend = b;
        PoseAt(currBendOffset + secondaryOffset);
        return true;
    }

    /// <summary>True when a sphere of <see cref="tipRadius"/> at the tip overlaps a solid collider on <paramref name="layermask"/>.</summary>
    public bool TipTouches(LayerMask layermask)
    {
        if (!tip.Exists() || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return false;
        }

        var count = world.OverlapSphereNonAlloc(tip.Position, tipRadius, results, layermask, QueryTriggerInteraction.Ignore);
        Array.Clear(results);
        return count > 0;
    }

    /// <inheritdoc />
    protected override void OnUpdate() => SlowBend();

    /// <summary>Poses every joint at bend <paramref name="b"/>; a finger without both saved poses keeps its joints as they are.</summary>
    private void PoseAt(float b)
    {
        var count = fingerJoints.Length;
        if (count == 0 || minGripPosPose.Length < count || maxGripPosPose.Length < count
            || minGripRotPose.Length < count || maxGripRotPose.Length < count)
        {
            if (!IsDestroyed)
            {
                VelmarReport.Once(this, "finger poses", $"Finger '{Name}' has no open and closed pose for its joints; it stays as it is.");
            }

            return;
        }

        var t = MathX.Clamp01(b);
        for (var k = 0; k < count; k++)
        {
            var joint = fingerJoints[k];
            if (!joint.Exists())
            {
                continue;
            }

            var position = Vector3.Lerp(minGripPosPose[k], maxGripPosPose[k], t);
            var rotation = Quaternion.Nlerp(minGripRotPose[k], maxGripRotPose[k], t);

            // An unchanged joint is not written: every write re-syncs the hand body's colliders.
            if (joint.LocalPosition != position || joint.LocalRotation != rotation)
            {
                joint.SetLocalPositionAndRotation(position, rotation);
            }
        }
    }

    private void CollectJoints()
    {
        var joints = new List<Transform>();
        Collect(Transform, joints);
        fingerJoints = [.. joints];
    }

    private void Collect(Transform node, List<Transform> joints)
    {
        if (node == tip)
        {
            return;
        }

        joints.Add(node);
        foreach (var child in node.Children)
        {
            Collect(child, joints);
        }
    }

    private void Record(out Vector3[] positions, out Quaternion[] rotations)
    {
        positions = new Vector3[fingerJoints.Length];
        rotations = new Quaternion[fingerJoints.Length];
        for (var k = 0; k < fingerJoints.Length; k++)
        {
            positions[k] = fingerJoints[k].LocalPosition;
            rotations[k] = fingerJoints[k].LocalRotation;
        }
    }
}
