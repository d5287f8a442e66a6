/*
 * Gives Jitter2's convex tests the farthest point of a shape in a given direction, computed from a
 * few stored numbers or passed on to a wrapped hull. A factory sets Kind and just the fields that
 * kind uses; SupportMap and GetCenter then branch on Kind. Results are in the shape's own frame,
 * so no position or rotation is held here.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Velmar.Engine.Physics;

/// <summary>
/// A support function for a collider's shape in its own frame, built from the collider's settings so that it works
/// for colliders that are switched off (penetration tests) and for query shapes.
/// </summary>
internal struct ColliderSupport : ISupportMappable
{
    public const int SphereKind = 0;
    public const int BoxKind = 1;
    public const int CapsuleKind = 2;
    public const int HullKind = 3;

    public int Kind;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfLength;
    public ISupportMappable? Hull;

    public static ColliderSupport Sphere(float radius) => new() { Kind = SphereKind, Radius = radius };

    public static ColliderSupport Box(Vector3 halfExtents) => new() { Kind = BoxKind, HalfExtents = halfExtents };

    /// <summary>A capsule along its own Y axis.</summary>
    public static ColliderSupport Capsule(float radius, float halfLength) => new() { Kind = CapsuleKind, Radius = radius, HalfLength = halfLength };

    public static ColliderSupport Of(ISupportMappable hull) => new() { Kind = HullKind, Hull = hull };

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case BoxKind:
                // Only the signs pick the corner, so the direction need not have unit length; a
                // zero component counts as positive.
                result = new JVector(
                    direction.X >= 0f ? HalfExtents.X : -HalfExtents.X,
                    direction.Y >= 0f ? HalfExtents.Y : -HalfExtents.Y,
                    direction.Z >= 0f ? HalfExtents.Z : -HalfExtents.Z);
                return;
            case HullKind:
                Hull!.SupportMap(direction, out result);
                return;
            default:
                {
                    var d = direction.ToN();
                    var length = d.Length();
                    // The division accepts a direction of any length; a near-zero one has no
                    // usable heading and gets the top point instead of NaN.
                    var p = length > 1e-12f ? d * (Radius / length) : new Vector3(0f, Radius, 0f);
                    if (Kind == CapsuleKind)
                    {
                        // The sphere's point moves to the segment end the direction favours:
                        // radius 0.5 and half length 0.5, looking straight up, give Y = 1.
                        p.Y += direction.Y >= 0f ? HalfLength : -HalfLength;
                    }

                    result = p.ToJ();
                    return;
                }
        }
    }

    public readonly void GetCenter(out JVector point)
    {
        if (Kind == HullKind)
        {
            Hull!.GetCenter(out point);
            return;
        }

        point = JVector.Zero;
    }
}
