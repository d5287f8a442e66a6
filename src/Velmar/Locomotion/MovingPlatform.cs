using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;

namespace Velmar.Locomotion;

/// <summary>
/// A kinematic platform the player body rides: every physics step it moves its rigid body along a closed path of
/// <see cref="points"/> at <see cref="speed"/> and turns it about up at <see cref="spinSpeed"/>, through the body's
/// <c>MovePosition</c> / <c>MoveRotation</c>, so it pushes what it meets and the ground it forms carries the body.
/// </summary>
/// <remarks>
/// The path is in the world frame, from the first point through each next one and back to the first. Fewer than two
/// points (or a zero speed) keep the platform in place; a zero spin keeps its heading. Needs a rigid body on its
/// object, which it makes kinematic; without one it says so once ("VELMAR: ...") and stays still.
/// </remarks>
public class MovingPlatform : Component
{
    /// <summary>The path's corners, world; the platform's pivot runs through them in order and back to the first.</summary>
    public Vector3[] points = [];

    /// <summary>Speed along the path, m/s.</summary>
    public float speed = 0.5f;

    /// <summary>Turn rate about up, degrees per second (positive turns clockwise seen from above, as a positive yaw).</summary>
    public float spinSpeed;

    /// <summary>Distance travelled along the path, metres (wraps at the path's length).</summary>
    public float travelled;

    private RigidBody? _body;

    /// <summary>Finds the rigid body and makes it kinematic; reports once when there is none.</summary>
    protected override void OnStart()
    {
        _body = GetComponent<RigidBody>();
        if (!_body.Exists())
        {
            VelmarReport.Once(this, "no body", $"MovingPlatform '{SceneObject.Name}' has no rigid body on its object; it stays still.");
            return;
        }

        _body.IsKinematic = true;
    }

    /// <summary>Every physics step: the pose the platform reaches by the end of the step.</summary>
    protected override void OnPhysicsStep()
    {
        if (!_body.Exists())
        {
            return;
        }

        var dt = Time.PhysicsStepLength;
        var length = PathLength();
        if (points.Length >= 2 && length > 0f && speed != 0f)
        {
            travelled = (travelled + speed * dt) % length;
            if (travelled < 0f)
            {
                travelled += length;
            }

            _body.MovePosition(PointAt(travelled));
        }

        if (spinSpeed != 0f)
        {
            _body.MoveRotation(Quaternion.FromEuler(0f, spinSpeed * dt, 0f) * _body.Rotation);
        }
    }

    /// <summary>The length of the closed path, metres.</summary>
    public float PathLength()
    {
        var length = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            length += Vector3.Distance(points[i], points[(i + 1) % points.Length]);
        }

        return length;
    }

    /// <summary>The point <paramref name="distance"/> metres along the closed path from its first point, world.</summary>
    public Vector3 PointAt(float distance)
    {
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var leg = Vector3.Distance(a, b);
            if (distance <= leg && leg > 0f)
            {
                return Vector3.Lerp(a, b, distance / leg);
            }

            distance -= leg;
        }

        return points.Length > 0 ? points[0] : Transform.Position;
    }
}
