using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Engine.Physics;

namespace Velmar.Locomotion;

/// <summary>
/// A simple mover over the action-based input system, for rigs without the physics body: <see cref="moveAction"/>
/// moves the object through its kinematic capsule mover (<see cref="controller"/>) along the heading of
/// <see cref="cam"/>, with gravity as a constant fall speed while the last move found no ground; the horizontal axis
/// of <see cref="turnAction"/> turns the object about its own up axis and its vertical axis raises and lowers the
/// object and its capsule, by snaps and steps or smoothly.
/// </summary>
/// <remarks>
/// <para>On the first frame both actions are enabled and <see cref="Move(InputActionContext)"/> and
/// <see cref="TurnAndHeight(InputActionContext)"/> are registered on their performed notifications. A 2D action is
/// performed only when its value changes to something other than zero, so every frame in which an action was not
/// performed the handler also runs with the action's current value: a held stick keeps moving, the rig keeps falling
/// with the stick centred, and a stick let go to the centre re-arms the snaps. (The turn handler is skipped for a
/// centred stick when turning smoothly: it would do nothing but clamp the height.)</para>
/// <para>Height steps move the object through the capsule mover, so a step down never sinks the rig into the floor
/// and a step up stops at a ceiling; the capsule grows and shrinks with it, centred at half its height. "The object's
/// height" is its world Y. A missing action reads as a centred stick and a missing capsule mover leaves the rig
/// standing; each is reported once ("VELMAR: ").</para>
/// </remarks>
public sealed class OpenXRMover : Component
{
    /// <summary>Scene setting: the 2D action that moves the rig (x sideways, y forward).</summary>
    public InputAction? moveAction;

    /// <summary>Scene setting: the 2D action that turns (x) and raises or lowers (y) the rig.</summary>
    public InputAction? turnAction;

    /// <summary>Scene setting: the head camera; its heading gives the direction of movement.</summary>
    public SceneObject? cam;

    /// <summary>The capsule mover on the same object, found on the first frame.</summary>
    public CharacterController? controller;

    /// <summary>Snap turns and height steps (true) instead of smooth ones.</summary>
    public bool snapTurning;

    /// <summary>Degrees of one snap, or degrees per second at full stick when turning smoothly.</summary>
    public float turnAngle;

    /// <summary>Metres of one height step, or metres per second at full stick when smooth.</summary>
    public float heightStep;

    /// <summary>Lowest world height of the object, metres.</summary>
    public float minHeight;

    /// <summary>Highest world height of the object, metres.</summary>
    public float maxHeight;

    /// <summary>Speed at full stick, m/s.</summary>
    public float speed = 5f;

    /// <summary>Scale of the world's gravity.</summary>
    public float gravity = 1f;

    /// <summary>Fall speed of the last move, m/s (negative is down; 0 after a move that touched ground).</summary>
    public float currentGravity;

    /// <summary>True while a snap turn may fire; re-armed when the stick's x is back within 0.4.</summary>
    public bool turningReset = true;

    /// <summary>True while a height step may fire; re-armed when the stick's y is back within 0.4.</summary>
    public bool heightReset = true;

    private readonly Action<InputActionContext> _move;
    private readonly Action<InputActionContext> _turn;
    private bool _started;

    /// <summary>Creates the mover (the engine does, when it is added to an object).</summary>
    public OpenXRMover()
    {
        // One delegate per handler for the mover's lifetime: unsubscribing needs the same instance.
        _move = Move;
        _turn = TurnAndHeight;
    }

    /// <summary>Handler of <see cref="moveAction"/>: one movement step with the action's 2D value.</summary>
    public void Move(InputActionContext context) => Move(context.ReadValue<Vector2>());

    /// <summary>
    /// One movement step with the move stick <paramref name="stick"/>: each component below 0.1 in magnitude counts as
    /// 0; (x, 0, y) turned by the camera's heading, times <see cref="speed"/> and the frame time, plus the fall of
    /// <see cref="currentGravity"/>.
    /// </summary>
    public void Move(Vector2 stick)
    {
        if (SimpleMoverSupport.Controller(this, ref controller) is not { } mover)
        {
            return;
        }

        var vx = MathF.Abs(stick.X) < 0.1f ? 0f : stick.X;
        var vy = MathF.Abs(stick.Y) < 0.1f ? 0f : stick.Y;
        var ft = Time.FrameTime;
        var d = SimpleMoverSupport.ByHeading(cam, new Vector3(vx, 0f, vy));
        currentGravity = SimpleMoverSupport.FallSpeed(this, mover, gravity);
        mover.Move(new Vector3(d.X * speed * ft, currentGravity * ft, d.Z * speed * ft));
    }

    /// <summary>Handler of <see cref="turnAction"/>: one turn-and-height step with the action's 2D value.</summary>
    public void TurnAndHeight(InputActionContext context) => TurnAndHeight(context.ReadValue<Vector2>());

    /// <summary>
    /// One turn-and-height step with the stick (a, b) = <paramref name="stick"/>. Smooth: a turn of
    /// a × <see cref="turnAngle"/> degrees per second and a rise of b × <see cref="heightStep"/> metres per second (the
    /// capsule grows by as much), then the height is held within [<see cref="minHeight"/>, <see cref="maxHeight"/>].
    /// Snap: the first of a snap turn right or left, a step up or a step down that applies (each once per deflection
    /// past 0.7, re-armed within 0.4); a step past a limit puts the object at the limit and the capsule at the limit's
    /// height instead.
    /// </summary>
    public void TurnAndHeight(Vector2 stick)
    {
        var (a, b) = (stick.X, stick.Y);
        if (!snapTurning)
        {
            var ft = Time.FrameTime;
            Transform.RotateLocal(Vector3.UnitY, a * ft * turnAngle);
            var rise = b * ft * heightStep;
            Raise(rise);
            AddControllerHeight(rise);
            var y = Transform.Position.Y;
            if (y <= minHeight)
            {
                Raise(minHeight - y);
            }
            else if (y >= maxHeight)
            {
                Raise(maxHeight - y);
            }

            return;
        }

        if (a > 0.7f && turningReset)
        {
            Transform.RotateLocal(Vector3.UnitY, turnAngle);
            turningReset = false;
        }
        else if (a < -0.7f && turningReset)
        {
            Transform.RotateLocal(Vector3.UnitY, -turnAngle);
            turningReset = false;
        }
        else if (b > 0.7f && heightReset)
        {
            var y = Transform.Position.Y;
            if (y >= maxHeight)
            {
                Raise(maxHeight - y);
                SetControllerHeight(maxHeight);
            }
            else
            {
                Raise(heightStep);
                AddControllerHeight(heightStep);
            }

            heightReset = false;
        }
        else if (b < -0.7f && heightReset)
        {
            var y = Transform.Position.Y;
            if (y <= minHeight)
            {
                Raise(minHeight - y);
                SetControllerHeight(minHeight);
            }
            else
            {
                AddControllerHeight(-heightStep);
                Raise(-heightStep);
            }

            heightReset = false;
        }

        if (MathF.Abs(a) < 0.4f)
        {
            turningReset = true;
        }

        if (MathF.Abs(b) < 0.4f)
        {
            heightReset = true;
        }
    }

    /// <summary>Sets the capsule's height to <paramref name="height"/> metres, its centre at (0, height / 2, 0).</summary>
    public void SetControllerHeight(float height)
    {
        if (SimpleMoverSupport.Controller(this, ref controller) is not { } mover)
        {
            return;
        }

        mover.Height = height;
        mover.Center = new Vector3(0f, mover.Height * 0.5f, 0f);
    }

    /// <summary>Adds <paramref name="height"/> metres to the capsule's height, its centre again at half of it.</summary>
    public void AddControllerHeight(float height)
    {
        if (SimpleMoverSupport.Controller(this, ref controller) is not { } mover)
        {
            return;
        }

        mover.Height += height;
        mover.Center = new Vector3(0f, mover.Height * 0.5f, 0f);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        controller = SceneObject.GetComponent<CharacterController>();
        SimpleMoverSupport.UseHandPlayerLayer(this);
        _started = true;
        Subscribe();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_started)
        {
            Subscribe();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (moveAction is not null)
        {
            moveAction.Performed -= _move;
        }

        if (turnAction is not null)
        {
            turnAction.Performed -= _turn;
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (moveAction is null)
        {
            Report(nameof(moveAction));
            Move(Vector2.Zero);
        }
        else if (!moveAction.WasPerformedThisFrame())
        {
            Move(moveAction.ReadValue<Vector2>());
        }

        if (turnAction is null)
        {
            Report(nameof(turnAction));
        }
        else if (!turnAction.WasPerformedThisFrame())
        {
            var value = turnAction.ReadValue<Vector2>();
            if (snapTurning || value != Vector2.Zero)
            {
                TurnAndHeight(value);
            }
        }
    }

    // The capsule mover does the vertical move, so the rig never ends up inside what it stands on or under.
    private void Raise(float metres)
    {
        if (metres != 0f && SimpleMoverSupport.Controller(this, ref controller) is { } mover)
        {
            mover.Move(new Vector3(0f, metres, 0f));
        }
    }

    private void Subscribe()
    {
        var system = Runtime.GetService<InputActionSystem>();
        if (system is null)
        {
            // No input installed in this runtime: nothing will be performed, the actions read zero.
            return;
        }

        if (moveAction is not null)
        {
            moveAction.Enable(system);
            moveAction.Performed += _move;
        }

        if (turnAction is not null)
        {
            turnAction.Enable(system);
            turnAction.Performed += _turn;
        }
    }

    private void Report(string action) =>
        VelmarReport.Once(this, "no " + action, $"OpenXRMover on '{SceneObject.Name}' has no {action} set; that stick reads as centred");
}
