/*
 * Runs the complete gadget desk scene with a player rig and works it through the hands. Load
 * builds the scene and lets it settle for 90 frames; Named finds a gadget, and Drive moves a hand
 * by moving the target it follows, so contact and grabs go through the simulation. Results are
 * read from the gadget flags and from the log, where the scene writes lines such as "Lever: max".
 * The last test differs: it compares two rows of the shelf frame by frame at a higher frame rate.
 */
using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Util;

namespace Velmar.Tests.Demo;

/// <summary>The gadget desk scene: it settles quietly, the player's hands work its lever and button, and its shelf shows what interpolation does.</summary>
public sealed class GadgetsSceneTests
{
    /// <summary>
    /// The physics rate stays at 90 whatever the frame rate, so the default gives one physics step
    /// per frame, and 120 leaves some frames without one.
    /// </summary>
    private static (HeadlessHost Host, PlayerRig Rig) Load(float frameRate = 90f)
    {
        var host = new HeadlessHost(frameRate, physicsRate: 90f, seed: 4);
        PlayerRig rig = null!;
        host.Load(scene => GadgetsScene.Build(scene, out rig));
        host.Step(90);
        return (host, rig);
    }

    /// <summary>
    /// Throws when no component of that type sits on an object of that name, so a renamed gadget
    /// fails here and not in a later check.
    /// </summary>
    private static T Named<T>(Scene scene, string name)
        where T : Component =>
        scene.FindComponents<T>().First(c => c.SceneObject.Name == name);

    // Moves the hand's target in a straight line to `to` over `frames` frames (from the hand, the first time, when
    // the scripted target replaces the controller), then leaves it there.
    private static void Drive(HeadlessHost host, Hand hand, Vector3 to, int frames)
    {
        // The name marks a hand that is already scripted. Its target is kept across calls, and
        // each hand gets its own.
        if (hand.follow!.SceneObject.Name != "Scripted Target")
        {
            hand.follow = host.Scene.CreateObject("Scripted Target", hand.Transform.Position, hand.Transform.Rotation).Transform;
        }

        var target = hand.follow;
        // Later moves start from the target, not from the hand, which may lag behind it. The last
        // frame has i / frames = 1, so the target ends exactly on the goal.
        var from = target.Position;
        for (var i = 1; i <= frames; i++)
        {
            target.Position = Vector3.Lerp(from, to, i / (float)frames);
            host.Step();
        }
    }

    [Fact]
    public void The_desk_settles_with_every_gadget_at_zero_no_event_no_fault_and_the_station_in_its_own_area()
    {
        var (host, _) = Load();
        host.Step(90);

        Assert.Empty(host.Log.Errors);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(": max", StringComparison.Ordinal) || e.Message.Contains(": min", StringComparison.Ordinal)
            || e.Message.StartsWith("Button:", StringComparison.Ordinal));
        Assert.All(host.Scene.FindComponents<GadgetReadout>(), r => Assert.Equal(0f, r.Shown));
        // Assert.All also passes on an empty set; the count proves that readouts were really
        // checked.
        Assert.Equal(6, host.Scene.FindComponents<GadgetReadout>().Length);
        Assert.All(host.Scene.FindComponents<GadgetLamp>(), l => Assert.False(l.IsOn));

        var o = GadgetsScene.EventStationOrigin;
        // A box 2 wide and 1.8 deep around the station, starting 0.05 above its origin. No
        // collider outside the station may reach into it, apart from the floor.
        var area = Bounds.FromMinMax(o + new Vector3(-1f, 0.05f, -0.2f), o + new Vector3(1f, 3f, 1.6f));
        var station = host.Scene.Find("Event Station")!.Transform;
        Assert.DoesNotContain(host.Scene.FindComponents<ShapeCollider>(), c => c.SceneObject.Name != "Floor" && c.Bounds.Intersects(area) && !c.Transform.IsChildOf(station));
        Assert.True(Vector3.Distance(station.Position, o) < 0.01f);
    }

    [Fact]
    public void The_lever_grabbed_and_pulled_toward_the_player_reaches_its_end_and_comes_back_to_the_middle()
    {
        var (host, rig) = Load();
        var hand = rig.RightHand.Hand;
        var lever = Named<PhysicsGadgetLever>(host.Scene, GadgetsScene.LeverName);
        var knob = host.Scene.Find(GadgetsScene.LeverName + " Knob")!.Transform;
        Drive(host, hand, knob.Position + new Vector3(0f, 0.1f, -0.1f), 45);
        // Connects hand and lever directly in their present poses, so this test does not depend on
        // the hand finding the lever by itself.
        host.Do(() => hand.CreateGrabConnection(lever.GetComponent<Grabbable>()!, hand.Transform.Position, hand.Transform.Rotation,
            lever.Transform.Position, lever.Transform.Rotation, executeGrabEvents: true));

        Drive(host, hand, hand.Transform.Position + new Vector3(0f, -0.15f, -0.3f), 60);

        Assert.Contains(host.Log.Entries, e => e.Message == "Lever: max");
        // The flag is the gadget's present state, while the log line shows that the event was
        // raised on the way.
        Assert.True(lever.max);
        // Still on its hinge at its foot, not carried off by the hand.
        Assert.Equal(new Vector3(GadgetsScene.LeverX, GadgetsScene.DeskTop + 0.03f, GadgetsScene.DeskZ), lever.Transform.Position, new Vector3Comparer(0.02f));

        // The exact reverse of the pull, but measured from where the hand is now, which the lever
        // may have kept short of its target.
        Drive(host, hand, hand.Transform.Position + new Vector3(0f, 0.15f, 0.3f), 60);
        Assert.True(lever.mid);
        Assert.Contains(host.Log.Entries, e => e.Message == "Lever: mid");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_slider_knob_taken_from_above_by_a_grab_slides_to_its_right_end()
    {
        var (host, rig) = Load();
        var hand = rig.LeftHand.Hand;
        var slider = Named<PhysicsGadgetSlider>(host.Scene, GadgetsScene.SliderName);
        Drive(host, hand, slider.Transform.Position + new Vector3(0f, 0.09f, -0.02f), 60);

        host.Do(hand.Grab);
        // A grab takes several frames. Moving before grabbing has cleared would pull the hand away
        // while it is still taking hold.
        host.RunUntil(() => hand.holdingObj is not null && !hand.grabbing, 60);
        Assert.Same(slider.GetComponent<Grabbable>(), hand.holdingObj);

        Drive(host, hand, hand.Transform.Position + new Vector3(0.3f, 0f, 0f), 60);
        Assert.True(slider.max);
        Assert.Contains(host.Log.Entries, e => e.Message == "Slider: max");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_button_pushed_in_by_a_hand_lights_its_lamp_and_springs_back_when_the_hand_goes()
    {
        var (host, rig) = Load();
        var hand = rig.LeftHand.Hand;
        var button = Named<PhysicsGadgetButton>(host.Scene, GadgetsScene.ButtonName);
        // Taken once, before anything moves the button, so that all three moves refer to its rest
        // position.
        var face = button.Transform.Position - new Vector3(0f, 0f, 0.12f);

        Drive(host, hand, face, 60);
        // The target ends 0.02 beyond the button's rest position (0.14 − 0.12), so the hand keeps
        // pressing instead of just touching.
        Drive(host, hand, face + new Vector3(0f, 0f, 0.14f), 45);

        Assert.True(button.pressed);
        Assert.Contains(host.Log.Entries, e => e.Message == "Button: pressed");

        Drive(host, hand, face - new Vector3(0f, 0f, 0.1f), 45);
        // The button returns by its own spring, which needs some frames after the hand has left.
        host.Step(30);
        Assert.False(button.pressed);
        Assert.Contains(host.Log.Entries, e => e.Message == "Button: released");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void At_a_frame_rate_above_the_step_rate_only_the_interpolated_row_moves_in_every_frame()
    {
        var (host, _) = Load(frameRate: 120f);
        var smooth = host.Scene.Find(GadgetsScene.SmoothRowName)!.Transform.GetChild(0);
        var stepped = host.Scene.Find(GadgetsScene.SteppedRowName)!.Transform.GetChild(0);
        Assert.NotNull(smooth.SceneObject.GetComponent<InterpolatedTransform>());

        // Count the frames in which each row's first child kept exactly the same position as in
        // the frame before.
        int smoothStill = 0, steppedStill = 0;
        var (lastSmooth, lastStepped) = (smooth.LocalPosition, stepped.LocalPosition);
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            smoothStill += smooth.LocalPosition == lastSmooth ? 1 : 0;
            steppedStill += stepped.LocalPosition == lastStepped ? 1 : 0;
            (lastSmooth, lastStepped) = (smooth.LocalPosition, stepped.LocalPosition);
        }

        // 90 steps in 120 frames: one frame in four has no step.
        Assert.Equal(0, smoothStill);
        // About 30 still frames are expected out of 120; the margin of five allows for how frames
        // and steps line up.
        Assert.InRange(steppedStill, 25, 35);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
