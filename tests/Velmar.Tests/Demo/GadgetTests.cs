/*
 * Checks the demo's button, slider, lever, door and joystick one at a time in a headless world.
 * Load builds a panel holding a single gadget and runs the first step; Linear, Hinge or Cone
 * supplies the joint that the gadget measures itself against. SetX and Tip then write a pose and
 * step the world, after which the tests read GetValue, the state flags or a list filled by event
 * listeners. A kinematic body stays where it is put, while the tests that rely on a spring, a
 * velocity or a breaking joint load a dynamic one.
 */
using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Testing;

namespace Velmar.Tests.Demo;

/// <summary>
/// The gadgets on their own, each on a kinematic body placed by the test (or a dynamic one where the spring matters):
/// values, end and middle events, the button's press, release and lock, and gadgets without a usable joint.
/// </summary>
public sealed class GadgetTests
{
    /// <summary>
    /// Serves both as the joint's limit and as the scale in SetX, so a travel of −0.5 means x =
    /// −0.05 and half the range. If the two uses drift apart, the expected values no longer hold.
    /// </summary>
    private const float Travel = 0.1f;

    /// <summary>
    /// The joint goes on before the gadget, and one step runs before returning, so tests start from
    /// a gadget that has already met its joint. The parent stands at (1, 1, 1) to keep local and
    /// world positions apart: a reading taken from the world position would not start at zero.
    /// </summary>
    private static (HeadlessHost Host, T Gadget) Load<T>(Action<SceneObject> joint, bool kinematic = true)
        where T : Component, new()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 2);
        T gadget = null!;
        host.Load(scene =>
        {
            var parent = scene.CreateObject("Panel", new Vector3(1f, 1f, 1f), Quaternion.Identity);
            var obj = scene.CreateObject("Gadget", parent.Transform);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.05f);
            var body = obj.AddComponent<RigidBody>();
            body.Mass = 0.2f;
            body.UseGravity = false;
            body.IsKinematic = kinematic;
            joint(obj);
            gadget = obj.AddComponent<T>();
        });
        host.Step();
        return (host, gadget);
    }

    /// <summary>
    /// X is the one axis set to Limited here, which is why the reader is expected to report (1, 0,
    /// 0) as its limit axis.
    /// </summary>
    private static void Linear(SceneObject obj)
    {
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(Travel);
    }

    /// <summary>
    /// The limits span 80 degrees, so twice the angle over the range comes to the angle divided by
    /// 40.
    /// </summary>
    private static void Hinge(SceneObject obj)
    {
        var hinge = obj.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-40f, 40f);
    }

    /// <summary>
    /// X takes separate low and high limits while Z takes a single one for both directions; 25
    /// degrees each way gives both axes the same scale.
    /// </summary>
    private static void Cone(SceneObject obj)
    {
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-25f);
        joint.HighAngularXLimit = new SoftJointLimit(25f);
        joint.AngularZLimit = new SoftJointLimit(25f);
    }

    /// <summary>
    /// Takes the travel as a fraction of the limit, not as a distance; values beyond ±1 put the
    /// body past its limit on purpose.
    /// </summary>
    private static void SetX(HeadlessHost host, Component gadget, float travel)
    {
        gadget.Transform.LocalPosition = new Vector3(travel * Travel, 0f, 0f);
        host.Step();
    }

    private static void Tip(HeadlessHost host, Component gadget, float degrees)
    {
        gadget.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        // A kinematic body takes a written pose in the next step: read after it.
        host.Step(2);
    }

    /// <summary>
    /// The value is the travel with its sign turned: −0.5 reads 0.5. At −0.02 the raw 0.02 falls
    /// inside the play range and reads 0, and at −1.6 the raw 1.6 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(-0.02f, 0f)]
    [InlineData(-1.6f, 1f)]
    public void The_linear_reader_is_positive_below_the_start_zero_in_its_play_range_and_clamped(float travel, float expected)
    {
        var (host, slider) = Load<PhysicsGadgetSlider>(Linear);

        SetX(host, slider, travel);

        Assert.Equal(expected, slider.GetValue(), 3);
        Assert.Equal(new Vector3(1f, 0f, 0f), slider.limitAxis);
    }

    /// <summary>
    /// With the 80 degree range, 10 gives 20 / 80 = 0.25 and −20 gives −40 / 80 = −0.5. An angle of
    /// 1.6 would give 0.04, which the play range turns into 0.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 0f)]
    [InlineData(10f, 0.25f)]
    [InlineData(-20f, -0.5f)]
    public void A_lever_reads_twice_its_angle_over_its_range_and_zero_within_its_play_range(float degrees, float expected)
    {
        var (host, lever) = Load<PhysicsGadgetLever>(Hinge);

        Tip(host, lever, degrees);

        Assert.Equal(expected, lever.GetValue(), 3);
    }

    [Fact]
    public void A_slider_fires_each_end_once_on_arrival_and_the_middle_once_on_coming_back()
    {
        var (host, slider) = Load<PhysicsGadgetSlider>(Linear);
        var fired = new List<string>();
        slider.OnMax.AddListener(() => fired.Add("max"));
        slider.OnMid.AddListener(() => fired.Add("mid"));
        slider.OnMin.AddListener(() => fired.Add("min"));

        // The linear reader is positive toward lower coordinates: −X is the +1 end.
        foreach (var travel in (float[])[-0.5f, -0.97f, -1f, -0.99f, -0.4f, -0.04f, 0f, 0.5f, 0.98f, 1f, 0.03f])
        {
            SetX(host, slider, travel);
        }

        // In values the run is 0.5, 0.97, 1, 0.99, 0.4, 0.04, 0, −0.5, −0.98, −1, −0.03. Staying
        // near an end adds no second event, and each return to the middle adds one "mid".
        Assert.Equal(["max", "mid", "min", "mid"], fired);
        Assert.True(slider.mid);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lever_and_a_door_fire_their_ends_and_middle_once_each(bool door)
    {
        var fired = new List<string>();
        HeadlessHost host;
        Component gadget;
        // The listeners are attached while the concrete type is still known; afterwards a plain
        // Component is enough, since Tip needs only the transform.
        if (door)
        {
            var (h, d) = Load<Door>(Hinge);
            d.OnMax.AddListener(() => fired.Add("max"));
            d.OnMid.AddListener(() => fired.Add("mid"));
            d.OnMin.AddListener(() => fired.Add("min"));
            (host, gadget) = (h, d);
        }
        else
        {
            var (h, l) = Load<PhysicsGadgetLever>(Hinge);
            l.OnMax.AddListener(() => fired.Add("max"));
            l.OnMid.AddListener(() => fired.Add("mid"));
            l.OnMin.AddListener(() => fired.Add("min"));
            (host, gadget) = (h, l);
        }

        foreach (var degrees in (float[])[20f, 39f, 40f, 30f, 1f, -39f, -38f, 0f])
        {
            Tip(host, gadget, degrees);
        }

        // Divided by 40 the angles read 0.5, 0.975, 1, 0.75, 0.025, −0.975, −0.95 and 0, so each
        // end is visited over several steps but may be listed once.
        Assert.Equal(["max", "mid", "min", "mid"], fired);
    }

    [Fact]
    public void A_door_closes_back_to_its_pose_at_creation_and_is_held_there()
    {
        var (host, door) = Load<Door>(Hinge, kinematic: false);
        var closed = door.Transform.Position;
        // At 2 radians a second, 20 steps of 1/90 second swing the door by about 25 degrees if
        // nothing slows it, which is clear of the play range and short of the 40 degree limit.
        door.body!.AngularVelocity = new Vector3(2f, 0f, 0f);
        host.Step(20);
        Assert.NotEqual(0f, door.GetValue());

        host.Do(door.ClosedDoor);
        host.Step(20);

        // Kinematic is what holds the door: without it the remaining spin could carry it off the
        // closed pose again.
        Assert.True(door.body.IsKinematic);
        Assert.Equal(closed, door.Transform.Position);
        Assert.Equal(Quaternion.Identity, door.Transform.Rotation);
        Assert.Equal(0f, door.GetValue());
    }

    [Fact]
    public void A_button_presses_near_its_end_releases_near_its_start_and_never_rests_beyond_the_start()
    {
        var (host, button) = Load<PhysicsGadgetButton>(Linear);
        var fired = new List<string>();
        button.OnPressed.AddListener(() => fired.Add("pressed"));
        button.OnUnpressed.AddListener(() => fired.Add("unpressed"));

        // The press point lies above 0.8 and no higher than 0.95. The value at the press is kept
        // in pressedValue.
        SetX(host, button, -0.8f);
        Assert.False(button.pressed);
        SetX(host, button, -0.95f);
        Assert.True(button.pressed);
        Assert.Equal(0.95f, button.pressedValue, 3);
        SetX(host, button, -0.3f);
        SetX(host, button, -0.05f);
        Assert.False(button.pressed);
        // This is the far side of the start, where the value would be negative; the button must
        // end at startPos instead of 0.05 beyond it.
        SetX(host, button, 0.5f);

        Assert.Equal(["pressed", "unpressed"], fired);
        Assert.Equal(button.startPos, button.Transform.LocalPosition);
    }

    [Fact]
    public void A_locked_button_stays_down_against_its_spring_until_unlocked()
    {
        var (host, button) = Load<PhysicsGadgetButton>(obj =>
        {
            Linear(obj);
            // Pushes the button back toward its start.
            obj.GetComponent<ConfigurableJoint>()!.XDrive = new JointDrive(200f, 2f);
        }, kinematic: false);
        // Has to be set before the press, because the press is what engages the lock.
        button.lockOnPressed = true;
        var unpressed = 0;
        button.OnUnpressed.AddListener(() => unpressed++);

        SetX(host, button, -0.96f);
        host.Step(45);

        // Put back at the pressed position every step, it ends each step one step's spring travel short of it.
        Assert.True(button.pressed);
        Assert.InRange(button.GetValue(), 0.6f, 1f);

        // The spring has pushed all along, so unlocking alone must let the button return, with no
        // pose written by the test. The 90 steps give it one second.
        host.Do(button.Unlock);
        host.Step(90);

        Assert.False(button.pressed);
        Assert.Equal(1, unpressed);
        Assert.Equal(0f, button.GetValue());
    }

    /// <summary>
    /// A tilt of 20 degrees over the 25 degree limit gives 0.8, and 1 degree gives 0.04, which
    /// reads 0. X has its sign turned, since −20 about Z reads +0.8. Each case tips about one axis,
    /// so the order of the two rotations does not matter.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f, 0f, 0.8f)]
    [InlineData(-20f, 0f, 0.8f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void A_joystick_reads_its_tilt_about_z_as_x_and_about_x_as_y(float aboutZ, float aboutX, float expectedX, float expectedY)
    {
        var (host, stick) = Load<PhysicsGadgetJoystick>(Cone);

        stick.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, aboutZ * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, aboutX * MathF.PI / 180f);
        host.Step(2);

        var value = stick.GetValue();
        Assert.Equal(expectedX, value.X, 2);
        Assert.Equal(expectedY, value.Y, 2);
        // Reading again gives the same value (the stored value is not inverted twice).
        stick.invertX = true;
        // Of the three cases, the −20 one has a nonzero X, so there a second inversion would show
        // as 0.8 against −0.8.
        Assert.Equal(stick.GetValue(), stick.GetValue());
    }

    /// <summary>
    /// The flag selects a joint that breaks (true) or no joint at all (false). Kinds travel as
    /// names because the generic type argument of Load must be picked in code.
    /// </summary>
    public static TheoryData<string, bool> BadJoints => new()
    {
        { nameof(PhysicsGadgetButton), false }, { nameof(PhysicsGadgetSlider), false }, { nameof(PhysicsGadgetLever), false },
        { nameof(Door), false }, { nameof(PhysicsGadgetJoystick), false },
        { nameof(PhysicsGadgetSlider), true }, { nameof(Door), true }, { nameof(PhysicsGadgetJoystick), true },
    };

    [Theory]
    [MemberData(nameof(BadJoints))]
    public void A_gadget_whose_joint_is_missing_or_broken_reads_zero_and_is_reported_once(string kind, bool broken)
    {
        Action<SceneObject> joint = kind switch
        {
            nameof(PhysicsGadgetLever) or nameof(Door) => Hinge,
            nameof(PhysicsGadgetJoystick) => Cone,
            _ => Linear,
        };

        // Runs inside Load before the gadget is added. Breaking needs a dynamic body, since the
        // joint has to resist the upward velocity to exceed its tiny limits.
        void Build(SceneObject obj)
        {
            if (!broken)
            {
                return;
            }

            joint(obj);
            // Breaks in the first step that holds the body against its push.
            var j = obj.GetComponent<PhysicsJoint>()!;
            j.BreakForce = 1e-4f;
            j.BreakTorque = 1e-4f;
            obj.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 3f, 0f);
        }

        // The arms return tuples of different gadget types; the cast in the last one gives the
        // switch a common type to which the others convert.
        var (host, gadget) = kind switch
        {
            nameof(PhysicsGadgetButton) => Load<PhysicsGadgetButton>(Build, kinematic: false),
            nameof(PhysicsGadgetSlider) => Load<PhysicsGadgetSlider>(Build, kinematic: false),
            nameof(PhysicsGadgetLever) => Load<PhysicsGadgetLever>(Build, kinematic: false),
            nameof(Door) => Load<Door>(Build, kinematic: false),
            _ => ((HeadlessHost, Component))Load<PhysicsGadgetJoystick>(Build, kinematic: false),
        };

        host.Step(60);

        Assert.False(gadget.GetComponent<PhysicsJoint>().Exists());
        // Sixty steps with exactly one error show that the report is not repeated every step.
        var line = Assert.Single(host.Log.Errors);
        Assert.StartsWith($"VELMAR: {kind} on 'Gadget' has no", line.Message, StringComparison.Ordinal);
        // Button and slider are read through one base type, lever and door through another. NaN
        // makes the final check fail for a kind that matches no arm.
        var value = gadget switch
        {
            PhysicsGadgetConfigurableLimitReader l => l.GetValue(),
            PhysicsGadgetHingeAngleReader h => h.GetValue(),
            PhysicsGadgetJoystick j => j.GetValue().Length(),
            _ => float.NaN,
        };
        Assert.Equal(0f, value);
    }
}
