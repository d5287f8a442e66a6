using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Locomotion;

/// <summary>
/// What the two stick movers (<see cref="OVRMover"/>, <see cref="XRMover"/>) share: one movement step through the
/// kinematic capsule mover along the camera's heading with a constant fall while the last move found no ground, and
/// snap or smooth turning about the object's own up axis. The movers differ only in the links they read the sticks
/// from, their defaults and the pass they run in.
/// </summary>
public abstract class StickMover : Component
{
    /// <summary>Scene setting: the head camera; its heading gives the direction of movement.</summary>
    public SceneObject? cam;

    /// <summary>The capsule mover on the same object, found at creation.</summary>
    public CharacterController? controller;

    /// <summary>Snap turns (true) instead of smooth turning.</summary>
    public bool snapTurning;

    /// <summary>Degrees of one snap, or degrees per second at full stick when turning smoothly.</summary>
    public float turnAngle;

    /// <summary>Speed at full stick, m/s.</summary>
    public float speed = 5f;

    /// <summary>Scale of the world's gravity.</summary>
    public float gravity = 1f;

    /// <summary>Fall speed of the last move, m/s (negative is down; 0 after a move that touched ground).</summary>
    public float currentGravity;

    /// <summary>True while a snap may fire; cleared by a snap, set again when the stick is back within 0.4.</summary>
    public bool axisReset = true;

    /// <summary>The last move stick, (x, y, 0).</summary>
    public Vector3 moveAxis;

    /// <summary>The last turn stick.</summary>
    public Vector2 turningAxis;

    /// <summary>
    /// One movement step: (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>) in the rig's axes
    /// (x sideways, y up, z forward; 1 is full stick) turned by the camera's heading, times <see cref="speed"/> and the
    /// frame time, plus the fall of <see cref="currentGravity"/>.
    /// </summary>
    public void Move(float x, float y, float z)
    {
        if (SimpleMoverSupport.Controller(this, ref controller) is not { } mover)
        {
            return;
        }

        var ft = Time.FrameTime;
        var d = SimpleMoverSupport.ByHeading(cam, new Vector3(x, y, z));
        currentGravity = SimpleMoverSupport.FallSpeed(this, mover, gravity);
        mover.Move(new Vector3(d.X * speed * ft, (currentGravity + d.Y * speed) * ft, d.Z * speed * ft));
    }

    /// <summary>
    /// One turning step from <see cref="turningAxis"/>: snapping, ±<see cref="turnAngle"/> once per deflection past
    /// 0.7 (re-armed within 0.4); smoothly, <see cref="turnAngle"/> × x degrees per second, with no dead zone.
    /// </summary>
    public void Turning()
    {
        if (snapTurning)
        {
            if (turningAxis.X > 0.7f && axisReset)
            {
                Transform.RotateLocal(Vector3.UnitY, turnAngle);
                axisReset = false;
            }
            else if (turningAxis.X < -0.7f && axisReset)
            {
                Transform.RotateLocal(Vector3.UnitY, -turnAngle);
                axisReset = false;
            }

            if (MathF.Abs(turningAxis.X) < 0.4f)
            {
                axisReset = true;
            }
        }
        else
        {
            Transform.RotateLocal(Vector3.UnitY, Time.FrameTime * turnAngle * turningAxis.X);
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        SimpleMoverSupport.UseHandPlayerLayer(this);
        controller = SceneObject.GetComponent<CharacterController>();
    }

    /// <summary>
    /// The frame's work: reads the turning stick into <see cref="turningAxis"/> and the moving one into
    /// <see cref="moveAxis"/>, moves, then turns.
    /// </summary>
    protected void Drive()
    {
        turningAxis = Stick(turning: true);
        var move = Stick(turning: false);
        moveAxis = new Vector3(move.X, move.Y, 0f);
        Move(move.X, 0f, move.Y);
        Turning();
    }

    /// <summary>The turning (<paramref name="turning"/>) or moving stick now; centred, reported once, when its link is missing.</summary>
    protected abstract Vector2 Stick(bool turning);

    /// <summary>Reports once that the <paramref name="turning"/> or moving link is missing; returns a centred stick.</summary>
    protected Vector2 MissingLink(bool turning)
    {
        var role = turning ? "turning" : "moving";
        VelmarReport.Once(this, "no " + role + " link",
            $"{GetType().Name} on '{SceneObject.Name}' has no {role} controller link; that stick reads as centred");
        return Vector2.Zero;
    }
}
