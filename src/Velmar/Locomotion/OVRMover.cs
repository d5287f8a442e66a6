using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Physics;
using Velmar.Input.Vendor;

namespace Velmar.Locomotion;

/// <summary>
/// A simple mover over the vendor controller input, for rigs without the physics body: every frame the stick of
/// <see cref="moverController"/> moves the object through its kinematic capsule mover (<see cref="controller"/>)
/// along the heading of <see cref="cam"/>, gravity is applied as a constant fall speed while the last move found no
/// ground, and the stick of <see cref="turningController"/> turns the object about its own up axis, by snaps or
/// smoothly.
/// </summary>
/// <remarks>
/// Runs in the per-frame update. A missing link reads as a centred stick (the rig still falls) and a missing capsule
/// mover leaves the rig standing; each is reported once ("VELMAR: "). <see cref="moverAxis"/> left at
/// <see cref="OVRAxis2D.None"/> reads no stick.
/// </remarks>
public sealed class OVRMover : Component
{
    /// <summary>Scene setting: the link whose stick moves the rig.</summary>
    public OVRHandControllerLink? moverController;

    /// <summary>Scene setting: the link whose stick turns the rig.</summary>
    public OVRHandControllerLink? turningController;

    /// <summary>Which stick of each link is read (the same for both links).</summary>
    public OVRAxis2D moverAxis = OVRAxis2D.None;

    /// <summary>Scene setting: the head camera; its heading gives the direction of movement.</summary>
    public SceneObject? cam;

    /// <summary>The capsule mover on the same object, found at creation.</summary>
    public CharacterController? controller;

    /// <summary>Snap turns (true) instead of smooth turning.</summary>
    public bool snapTurning = true;

    /// <summary>Degrees of one snap, or degrees per second at full stick when turning smoothly.</summary>
    public float turnAngle = 15f;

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

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        turningAxis = Stick(turningController, "turning");
        var move = Stick(moverController, "moving");
        moveAxis = new Vector3(move.X, move.Y, 0f);
        Move(move.X, 0f, move.Y);
        Turning();
    }

    private Vector2 Stick(OVRHandControllerLink? link, string role)
    {
        if (link.Exists())
        {
            return link.GetAxis2D(moverAxis);
        }

        VelmarReport.Once(this, "no " + role + " link",
            $"OVRMover on '{SceneObject.Name}' has no {role} controller link; that stick reads as centred");
        return Vector2.Zero;
    }
}
