using System.Numerics;
using Velmar.Engine;
using Velmar.Input;
using Velmar.Engine.Physics;
using Velmar.Input.XR;

namespace Velmar.Locomotion;

/// <summary>
/// A simple mover over generic XR devices (two <see cref="XRHandControllerLink"/>s), for rigs without the physics body: every frame the stick of
/// <see cref="moverController"/> moves the object through its kinematic capsule mover (<see cref="controller"/>)
/// along the heading of <see cref="cam"/>, gravity is applied as a constant fall speed while the last move found no
/// ground, and the stick of <see cref="turningController"/> turns the object about its own up axis, by snaps or
/// smoothly.
/// </summary>
/// <remarks>
/// Runs after all per-frame updates (so it reads the devices its links found this frame). A missing link reads as a
/// centred stick (the rig still falls) and a missing capsule mover leaves the rig standing; each is reported once
/// ("VELMAR: "). With the default <see cref="turnAngle"/> of 0 it does not turn.
/// </remarks>
public sealed class XRMover : Component
{
    /// <summary>Scene setting: the link whose stick moves the rig.</summary>
    public XRHandControllerLink? moverController;

    /// <summary>Scene setting: the link whose stick turns the rig.</summary>
    public XRHandControllerLink? turningController;

    /// <summary>Which stick of each link is read (the same for both links).</summary>
    public Common2DAxis moverAxis = Common2DAxis.primaryAxis;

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

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        turningAxis = Stick(turningController, "turning");
        var move = Stick(moverController, "moving");
        moveAxis = new Vector3(move.X, move.Y, 0f);
        Move(move.X, 0f, move.Y);
        Turning();
    }

    private Vector2 Stick(XRHandControllerLink? link, string role)
    {
        if (link.Exists())
        {
            return link.GetAxis2D(moverAxis);
        }

        VelmarReport.Once(this, "no " + role + " link",
            $"XRMover on '{SceneObject.Name}' has no {role} controller link; that stick reads as centred");
        return Vector2.Zero;
    }
}
