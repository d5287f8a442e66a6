/*
 * Poses a gadget by hand and checks what the component reading it does to a driven node, a hand or
 * a text. Load builds a kinematic gadget with the joint a test asks for (Hinge, Linear or Cone)
 * and returns it in a Rig together with its host and driven node. Tip and Slide then write the
 * gadget's pose and step the host, since the component reads a new value only once physics has
 * taken the pose up. Tests of movement read the node's start after that settling, then step a
 * known number of frames at 90 a second, so distance follows directly from speed. The spinner,
 * respawner and spawner tests use no gadget and build their own scenes.
 */
using System.Numerics;
using Velmar.Demo.Props;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Demo.Props;

/// <summary>
/// The gadget-driven movers and the small props on kinematic gadgets posed by the test: the lever's dead zone and
/// step cap, the slider's drive and range, the joystick, the wheel, the dial that scales a hand, the readouts, the
/// respawner's two levels, the spawner's choice and cap, and movers whose driven node was destroyed.
/// </summary>
public sealed class GadgetMoverTests
{
    /// <summary>
    /// Half the linear gadget's range in metres: Linear uses it as the joint's limit and Slide as
    /// the unit of its travel, so both must use this one value.
    /// </summary>
    private const float Travel = 0.1f;

    /// <summary>
    /// The gadget is kept as a plain Component so that one record fits every mover; tests that need
    /// its own members cast it back.
    /// </summary>
    private sealed record Rig(HeadlessHost Host, Component Gadget, Transform Move);

    // A gadget on a kinematic body under a still panel, with a node for it to drive at (0, 1, 3).
    private static Rig Load<T>(Action<SceneObject> joint, Action<T, Transform>? setUp = null, Action<Scene>? extra = null)
        where T : Component, new()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 7);
        T gadget = null!;
        Transform move = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            var panel = scene.CreateObject("Panel", new Vector3(1f, 1f, 1f), Quaternion.Identity);
            var obj = scene.CreateObject("Gadget", panel.Transform);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.05f);
            var body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
            // A kinematic body is moved by neither forces nor its joint, so the gadget holds the
            // pose a test writes and its reading stays constant.
            body.IsKinematic = true;
            // The joint has to be on the object before the gadget component, which takes its range
            // from it.
            joint(obj);
            move = scene.CreateObject("Driven", new Vector3(0f, 1f, 3f), Quaternion.Identity).Transform;
            // The extra objects are made before setUp runs, so setUp may use them; the dial test
            // assigns its hand that way.
            extra?.Invoke(scene);
            gadget = obj.AddComponent<T>();
            setUp?.Invoke(gadget, move);
        });
        host.Step();
        return new Rig(host, gadget, move);
    }

    /// <summary>
    /// The limits are even, so 40° either way is a full deflection and 20° reads as half.
    /// </summary>
    private static void Hinge(SceneObject obj)
    {
        var hinge = obj.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-40f, 40f);
    }

    /// <summary>
    /// Only x may move, up to Travel on each side of where the joint starts.
    /// </summary>
    private static void Linear(SceneObject obj)
    {
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(Travel);
    }

    /// <summary>
    /// Two tilt axes with 25° on each side and no twist: a tilt of 20° reads 20 / 25 = 0.8.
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

    // Tips a hinge gadget (limits ±40°: value = degrees / 40) or the joystick about x; a kinematic body takes a
    // written pose in the next step, so two steps pass.
    private static void Tip(Rig rig, float degrees)
    {
        rig.Gadget.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        rig.Host.Step(2);
    }

    // Moves a linear gadget along x by a share of its travel (negative reads positive).
    private static void Slide(Rig rig, float travel)
    {
        // Half a travel is 0.5 × 0.1 = 0.05 m. The sign turns round in the reading, so -0.5 here
        // gives a value of 0.5.
        rig.Gadget.Transform.LocalPosition = new Vector3(travel * Travel, 0f, 0f);
        rig.Host.Step();
    }

    /// <summary>
    /// The value is degrees / 40. 3.99° gives 0.09975 and is ignored, while 4.4° gives 0.11 and
    /// moves the node by -0.11 m in a second, so an axis of length 2 does not double the speed. In
    /// the fourth case one frame would cover 100 / 90 = 1.1 m, but the step is cut to the axis
    /// length of 0.001 m, and 90 frames make 0.09 m. A zero axis gives no direction and must leave
    /// the node in place.
    /// </summary>
    [Theory]
    [InlineData(3.99f, 2f, 1f, 0f)]
    [InlineData(4.4f, 2f, 1f, -0.11f)]
    [InlineData(-20f, 2f, 1f, 0.5f)]
    [InlineData(40f, 0.001f, 100f, -0.001f * 90f)]
    [InlineData(40f, 0f, 1f, 0f)]
    public void The_lever_mover_moves_along_minus_its_axis_beyond_its_dead_zone_never_stepping_past_the_axis(float degrees, float axisLength, float speed, float metresPerSecond)
    {
        var rig = Load<MoverLever>(Hinge, (m, move) =>
        {
            m.move = move;
            m.axis = new Vector3(axisLength, 0f, 0f);
            m.speed = speed;
        });
        Tip(rig, degrees);
        // The two steps inside Tip may already have moved the node, so the start is read after
        // them.
        var from = rig.Move.Position;

        rig.Host.Step(90);

        Assert.Equal(metresPerSecond, rig.Move.Position.X - from.X, 3);
        Assert.Equal(from.Y, rig.Move.Position.Y);
    }

    /// <summary>
    /// A travel of -1.6 lies beyond the joint's limit and must read as 1, not 1.6, so the node
    /// stops at its far offset.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.5f)]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(-1.6f, 1f)]
    public void The_slider_mover_in_range_mode_places_its_node_between_the_two_offsets(float travel, float value)
    {
        var rig = Load<PhysicsSliderPositionMover>(Linear, (s, move) =>
        {
            s.move = move;
            s.useRange = true;
            s.minRange = new Vector3(0f, -1f, 0.5f);
        });
        // Here the start is read before the slide, because in range mode the offsets count from
        // the node's original position.
        var start = rig.Move.Position;

        Slide(rig, travel);
        rig.Host.Step();

        // Positive values scale the upper offset, which is left at its default of one metre up;
        // negative ones scale minRange by their size. A value of -0.5 gives (0, -0.5, 0.25).
        var offset = value >= 0f ? new Vector3(0f, 1f, 0f) * value : new Vector3(0f, -1f, 0.5f) * -value;
        Assert.True(Vector3.Distance(start + offset, rig.Move.Position) < 1e-4f, $"at {rig.Move.Position}");
    }

    [Fact]
    public void The_slider_mover_without_range_drives_its_node_along_the_axis_at_its_value_per_second()
    {
        var rig = Load<PhysicsSliderPositionMover>(Linear, (s, move) => s.move = move);
        Slide(rig, -0.5f);
        var from = rig.Move.Position;

        rig.Host.Step(90);

        // The axis is left at its default, so half a deflection for one second carries the node
        // half a metre up.
        Assert.Equal(0.5f, rig.Move.Position.Y - from.Y, 3);
    }

    [Fact]
    public void The_joystick_mover_drives_its_node_along_local_z_for_a_forward_tilt()
    {
        var rig = Load<JoystickObjectMover>(Cone, (j, move) =>
        {
            j.move = move;
            j.speed = 2f;
        });
        Tip(rig, 20f);
        var from = rig.Move.LocalPosition;

        rig.Host.Step(45);

        // 20° of 25° reads 0.8: 0.8 × 2 m/s for half a second.
        Assert.Equal(0.8f, rig.Move.LocalPosition.Z - from.Z, 2);
        // A pure forward tilt must not leak into the sideways direction.
        Assert.Equal(from.X, rig.Move.LocalPosition.X, 4);
    }

    [Fact]
    public void The_wheel_turns_its_node_about_its_own_axes_at_the_rate_times_its_value()
    {
        var rig = Load<WheelRotator>(Hinge, (w, move) =>
        {
            w.move = move;
            w.angle = new Vector3(0f, 90f, 0f);
        });
        // Turning the node first makes its own axes differ from the world's; without this, a turn
        // about the world's up would pass as well.
        rig.Move.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Tip(rig, 20f);
        var from = rig.Move.Rotation;

        rig.Host.Step(90);

        // Half deflection: 45° in a second, about the node's own up (which points along −x after the first turn).
        var turned = Quaternion.Inverse(from) * rig.Move.Rotation;
        var expected = Quaternion.FromEuler(0f, 45f, 0f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, expected)) > 0.9999f, $"turned {turned.ToEuler()}");
    }

    [Fact]
    public void The_readouts_show_the_value_rounded_to_two_decimals_and_zero_at_rest()
    {
        TextDisplay leverText = null!, sliderText = null!;
        var rig = Load<Velmar.Demo.Gadgets.PhysicsGadgetLever>(Hinge, extra: scene =>
        {
            leverText = scene.CreateObject("Lever Text").AddComponent<TextDisplay>();
            sliderText = scene.CreateObject("Slider Text").AddComponent<TextDisplay>();
        });
        var lever = (Velmar.Demo.Gadgets.PhysicsGadgetLever)rig.Gadget;
        // The readout is added after loading, so it needs a step of its own before its first text
        // can be checked.
        var readout = rig.Host.Scene.CreateObject("Readout").AddComponent<LeverTextChanger>();
        readout.text = leverText;
        readout.sliderReader = lever;
        rig.Host.Step();
        Assert.Equal("0", leverText.Text);

        // -12.4 / 40 = -0.31, so the text keeps the sign. At rest it reads 0 and not 0.00, and the
        // slider below 0.5: trailing zeros are dropped.
        Tip(rig, -12.4f);
        Assert.Equal("-0.31", leverText.Text);

        var slider = Load<Velmar.Demo.Gadgets.PhysicsGadgetSlider>(Linear);
        var sliderReadout = slider.Host.Scene.CreateObject("Readout").AddComponent<SliderTextChanger>();
        sliderReadout.text = slider.Host.Scene.CreateObject("Text").AddComponent<TextDisplay>();
        sliderReadout.sliderReader = (Velmar.Demo.Gadgets.PhysicsGadgetSlider)slider.Gadget;
        Slide(slider, -0.5f);
        slider.Host.Step();
        Assert.Equal("0.5", sliderReadout.text.Text);
    }

    /// <summary>
    /// The dial reads from -1 to 1, with minScale and maxScale at its ends and the hand's own scale
    /// in the middle. Reach and fingertip size have to follow the scale, or the hand would grab at
    /// the wrong distance.
    /// </summary>
    [Fact]
    public void The_dial_scales_the_hand_to_its_ends_and_back_dropping_what_it_holds_when_the_scale_changes()
    {
        HandRig hand = null!;
        Grabbable box = null!;
        var rig = Load<DialHandScaler>(Hinge, (d, _) =>
        {
            d.hand = hand.Hand;
            d.minScale = new Vector3(0.5f);
            d.maxScale = new Vector3(2f);
        }, scene =>
        {
            hand = HandRig.Build(scene, left: false);
            hand.Root.Position = new Vector3(0f, 1.5f, 0f);
            var obj = scene.CreateObject("Held", new Vector3(0f, 1.5f, 0.1f), Quaternion.Identity);
            obj.Layer = VelmarLayers.Grabbable;
            ScenePrimitives.AddBox(obj, new Vector3(0.06f), mass: 0.2f);
            box = obj.AddComponent<Grabbable>();
        });
        var dial = (DialHandScaler)rig.Gadget;
        var h = hand.Hand;
        var startScale = h.Transform.LocalScale;
        var startReach = h.reachDistance;
        var startTip = h.fingers[0].tipRadius;
        // The hand must hold something before the dial turns, otherwise the empty hand checked
        // afterwards would prove nothing.
        rig.Host.Do(() => h.CreateGrabConnection(box, h.Transform.Position, h.Transform.Rotation, box.Transform.Position, box.Transform.Rotation, executeGrabEvents: true));
        rig.Host.Step();
        Assert.Same(box, h.GetHeld());

        Tip(rig, 40f);
        Assert.True(Vector3.Distance(new Vector3(2f), h.Transform.LocalScale) < 1e-3f);
        Assert.Null(h.GetHeld());
        rig.Host.Step();
        // The ratio compares the lengths of the two scale vectors. For a hand that starts at scale
        // one it is 3.46 / 1.73 = 2, so the reach and tip radius double.
        var ratio = new Vector3(2f).Length() / startScale.Length();
        Assert.Equal(ratio * startReach, h.reachDistance, 3);
        Assert.Equal(ratio * startTip, h.fingers[0].tipRadius, 4);

        Tip(rig, -40f);
        Assert.True(Vector3.Distance(new Vector3(0.5f), h.Transform.LocalScale) < 1e-3f);
        // One degree reads 0.025, not zero, yet the hand returns exactly to its start scale: small
        // readings count as the middle, so a dial that does not rest quite at zero leaves no odd
        // scale behind.
        Tip(rig, 1f);
        rig.Host.Step();
        Assert.Equal(startScale, h.Transform.LocalScale);
        Assert.Equal(startReach, h.reachDistance, 4);
        Assert.Equal(startScale, dial.startScale);
    }

    /// <summary>
    /// The respawner records poses on the first frame for two levels below its root, and Respawn
    /// writes them back.
    /// </summary>
    [Fact]
    public void The_respawner_puts_children_and_grandchildren_back_still_and_records_nothing_deeper()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 7);
        ButtonDemoRespawn respawn = null!;
        SceneObject a = null!, b = null!, c = null!, d = null!;
        host.Load(scene =>
        {
            var root = scene.CreateObject("Root");
            a = scene.CreateObject("A", new Vector3(0f, 1f, 0f), Quaternion.Identity, root.Transform);
            ScenePrimitives.AddBox(a, new Vector3(0.1f), mass: 1f);
            a.GetComponent<RigidBody>()!.UseGravity = false;
            b = scene.CreateObject("B", new Vector3(0f, 1.2f, 0f), Quaternion.Identity, a.Transform);
            c = scene.CreateObject("C", new Vector3(0f, 1.4f, 0f), Quaternion.Identity, b.Transform);
            d = scene.CreateObject("D", new Vector3(2f, 0f, 0f), Quaternion.Identity, root.Transform);
            respawn = scene.CreateObject("Respawn").AddComponent<ButtonDemoRespawn>();
            respawn.root = root.Transform;
        });
        host.Step();
        // The order is depth first: A, then its child B, then D. C sits at the third level and is
        // left out.
        Assert.Equal([a.Transform, b.Transform, d.Transform], respawn.respawns);

        var body = a.GetComponent<RigidBody>()!;
        host.Do(() =>
        {
            body.Velocity = new Vector3(3f, 0f, 0f);
            body.AngularVelocity = new Vector3(0f, 4f, 0f);
            b.Transform.LocalPosition += new Vector3(0f, 0f, 0.5f);
            // C is moved as well, to show that it is not put back: it returns with B but keeps the
            // 0.3 m along x.
            c.Transform.LocalPosition += new Vector3(0.3f, 0f, 0f);
            d.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        });
        host.Step(20);
        host.Do(respawn.Respawn);

        // The velocities have to be cleared along with the pose, or A would drift away again; the
        // ten frames at the end check that it stays.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.Equal(new Vector3(0f, 1f, 0f), a.Transform.Position);
        Assert.Equal(Quaternion.Identity, a.Transform.Rotation);
        Assert.Equal(new Vector3(0f, 1.2f, 0f), b.Transform.Position);
        Assert.Equal(Quaternion.Identity, d.Transform.Rotation);
        // C was not recorded: it keeps its own offset under B.
        Assert.Equal(new Vector3(0.3f, 1.4f, 0f), c.Transform.Position);
        host.Step(10);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), a.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Lays the templates one metre apart and steps once, so that the spawner has made its copies
    /// before it is returned. The cap has to be set before that step, like the templates.
    /// </summary>
    private static (HeadlessHost Host, TomatoSpawner Spawner, SceneObject[] Templates) Spawner(int templates, int cap = 30)
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 7);
        TomatoSpawner spawner = null!;
        var made = new SceneObject[templates];
        host.Load(scene =>
        {
            ScenePrimitives.Floor(scene, new Vector3(10f, 0.2f, 10f));
            for (var i = 0; i < templates; i++)
            {
                made[i] = scene.CreateObject($"Tomato {i}", new Vector3(i, 0.5f, 0f), Quaternion.Identity);
                ScenePrimitives.AddSphere(made[i], 0.035f, mass: 0.1f);
            }

            spawner = scene.CreateObject("Spawner").AddComponent<TomatoSpawner>();
            spawner.tomatoes = made;
            spawner.maxSpawned = cap;
        });
        host.Step();
        return (host, spawner, made);
    }

    [Fact]
    public void The_spawner_with_one_template_always_spawns_its_copy_above_it_active()
    {
        var (host, spawner, templates) = Spawner(1);
        var copy = Assert.Single(spawner.copies);
        Assert.False(copy.ActiveSelf);
        // Raised 0.2 m above where the template lay on the first frame (it has fallen a little since).
        Assert.Equal(0.7f, copy.Transform.Position.Y, 4);
        Assert.Equal(templates[0].Transform.Position.X, copy.Transform.Position.X);

        // No frame is stepped between the presses, so the spawned tomatoes have not begun to fall
        // or push each other apart and can be compared with the copy's exact position.
        for (var i = 0; i < 6; i++)
        {
            host.Do(spawner.SpawnTomato);
        }

        Assert.Equal(6, spawner.spawned.Count);
        Assert.All(spawner.spawned, s =>
        {
            Assert.True(s.ActiveSelf);
            Assert.Equal(copy.Transform.Position, s.Transform.Position);
            Assert.NotNull(s.GetComponent<SphereCollider>());
        });
    }

    [Fact]
    public void Spawning_for_ten_minutes_keeps_no_more_than_the_cap_destroying_the_oldest_first()
    {
        var (host, spawner, _) = Spawner(2, cap: 12);
        SceneObject first = null!;

        // Ten minutes of a press every second, the frames between them stepped in bulk.
        for (var second = 0; second < 600; second++)
        {
            host.Do(spawner.SpawnTomato);
            // Holds on to the first tomato ever spawned, because it leaves the list once the cap
            // of 12 is passed, and its destruction is checked at the end.
            first ??= spawner.spawned[0];
            // Stepping once in sixty presses gives ten frames in the loop, enough for destroyed
            // objects to be dealt with along the way without simulating the full ten minutes.
            if (second % 60 == 0)
            {
                host.Step();
            }
        }

        host.Step(30);
        Assert.Equal(12, spawner.spawned.Count);
        Assert.False(first.Exists());
        // The live bodies: the two templates and the twelve kept (the waiting copies are inactive).
        Assert.Equal(2 + 12, host.Scene.FindComponents<RigidBody>().Length);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_spawner_skips_destroyed_templates_and_copies_and_spawns_nothing_when_none_is_left()
    {
        var (host, spawner, _) = Spawner(2);
        host.Do(() => host.Scene.Destroy(spawner.copies[0]));
        host.Do(spawner.SpawnTomato);
        // The press has removed the destroyed copy from the list, so index 0 below is now the
        // second one.
        Assert.Single(spawner.copies);
        host.Do(() => host.Scene.Destroy(spawner.copies[0]));
        host.Do(spawner.SpawnTomato);

        // The one tomato comes from the first press; the second found no copy left and added
        // nothing.
        Assert.Single(spawner.spawned);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// A target can vanish while a mover still refers to it. Each mover must then do nothing frame
    /// after frame, without even a warning, since it would otherwise be logged every frame.
    /// </summary>
    [Fact]
    public void Movers_and_the_respawner_skip_a_destroyed_target_silently()
    {
        var lever = Load<MoverLever>(Hinge, (m, move) => (m.move, m.axis) = (move, Vector3.UnitX));
        var wheel = Load<WheelRotator>(Hinge, (w, move) => (w.move, w.angle) = (move, Vector3.One));
        var slider = Load<PhysicsSliderPositionMover>(Linear, (s, move) => s.move = move);
        var joystick = Load<JoystickObjectMover>(Cone, (j, move) => j.move = move);
        foreach (var rig in new[] { lever, wheel, slider, joystick })
        {
            // The node goes before the gadget is tipped, so no mover has had a deflection to act
            // on while its target still existed.
            rig.Host.Do(() => rig.Host.Scene.Destroy(rig.Move.SceneObject));
            Tip(rig, 30f);
            rig.Host.Step(10);
            Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Severity >= LogSeverity.Warning);
        }

        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 7);
        ButtonDemoRespawn respawn = null!;
        SceneObject gone = null!;
        host.Load(scene =>
        {
            var root = scene.CreateObject("Root");
            gone = scene.CreateObject("Gone", root.Transform);
            scene.CreateObject("Kept", new Vector3(1f, 0f, 0f), Quaternion.Identity, root.Transform);
            respawn = root.AddComponent<ButtonDemoRespawn>();
            respawn.root = root.Transform;
        });
        // The step records both children; only then is one destroyed, so Respawn meets an entry
        // that no longer exists.
        host.Step();
        host.Do(() => host.Scene.Destroy(gone));
        host.Do(respawn.Respawn);
        Assert.DoesNotContain(host.Log.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void The_spinner_turns_about_its_own_axes_and_the_highlight_swaps_scales()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 7);
        Spinner spinner = null!;
        ScaleHighlight highlight = null!;
        host.Load(scene =>
        {
            spinner = scene.CreateObject("Spinner").AddComponent<Spinner>();
            spinner.rotationSpeed = new Vector3(0f, 0f, 90f);
            // After this quarter turn the spinner's own z points along the world's x, so a spin
            // about the world's z would fail the check.
            spinner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            highlight = scene.CreateObject("Ball").AddComponent<ScaleHighlight>();
            highlight.highlighScale = new Vector3(1.3f);
            highlight.normalScale = Vector3.One;
        });
        host.Step();
        var from = spinner.Transform.Rotation;
        // Ninety frames are one second, so a speed of 90 degrees per second gives a quarter turn.
        host.Step(90);

        var turned = Quaternion.Inverse(from) * spinner.Transform.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(turned, Quaternion.FromEuler(0f, 0f, 90f))) > 0.9999f);
        host.Do(highlight.Highlight);
        Assert.Equal(new Vector3(1.3f), highlight.Transform.LocalScale);
        host.Do(highlight.HighlightStop);
        Assert.Equal(Vector3.One, highlight.Transform.LocalScale);
    }
}
