/*
 * Runs the prop stations in a headless host at 90 physics steps a second and checks how they
 * behave for a visitor. Some tests load the whole showroom through Hall and look components up
 * with Station; the others build one station on a floor of their own and use the handles its
 * builder returns. Either way the scene is loaded first, then stepped, and only after that are
 * starting values read, inputs applied and outcomes compared. Button presses and velocity changes
 * go through the host's Do and are followed by more steps where the effect needs time. The tests
 * share no state, since each creates its own host with the same fixed seed.
 */
using System.Numerics;
using Velmar.Demo.Props;
using Velmar.Demo.Showroom;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Demo.Props;

/// <summary>
/// The prop stations in the showroom and on their own: they settle quietly inside their footprints, their
/// buttons do what their labels say, and a real hand presses a touch button.
/// </summary>
public sealed class PropStationsTests
{
    /// <summary>
    /// Loads the complete showroom and hands back its player rig. The rig is assigned inside the
    /// load callback, so it can be used only once Load has returned.
    /// </summary>
    private static (HeadlessHost Host, PlayerRig Rig) Hall()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 19);
        PlayerRig rig = null!;
        host.Load(scene =>
        {
            DemoScene.Build(scene, out var demo);
            rig = demo.Player;
        }, DemoScene.Name);
        // Two steps are about 22 ms, so a test that needs bodies at rest has to add running time
        // of its own.
        host.Step(2);
        return (host, rig);
    }

    /// <summary>
    /// Single throws on none and on several, so each use also asserts that the hall holds exactly
    /// one such component. Inactive objects are searched too, which keeps a switched-off station
    /// from looking like a missing one.
    /// </summary>
    private static T Station<T>(HeadlessHost host)
        where T : Component => host.Scene.FindComponents<T>(includeInactive: true).Single();

    [Fact]
    public void The_hall_settles_without_a_fault_each_station_inside_its_footprint_pins_standing_and_the_lid_shut()
    {
        var (host, _) = Hall();
        host.RunFor(3f);

        // Comparing with >= makes warnings fail the test along with anything more severe.
        Assert.DoesNotContain(host.Log.Entries, e => e.Severity >= LogSeverity.Warning);
        // These names must match the scene objects exactly, and a station added to the hall is
        // checked only once it is listed here.
        var roots = new[] { "Bowling Station", "Chest Station", "Platform Station", "Gadget Mover Station", "Spawner Station", "Toggle Station", "Info Station" }
            .Select(n => host.Scene.Find(n)!.Transform).ToList();
        foreach (var root in roots)
        {
            // The footprint corners are offsets from the root, added without its rotation, so the
            // box is aligned to the world axes. One centimetre of slack on each side absorbs
            // settling.
            var area = Bounds.FromMinMax(root.Position + PropStations.FootprintMin - new Vector3(0.01f), root.Position + PropStations.FootprintMax + new Vector3(0.01f));
            foreach (var collider in host.Scene.FindComponents<ShapeCollider>(includeInactive: true).Where(c => c.Transform.IsChildOf(root)))
            {
                // Two opposite corners are enough: both boxes are axis-aligned, so if the minimum
                // and maximum lie inside, the whole collider box does.
                Assert.True(area.Contains(collider.Bounds.Min) && area.Contains(collider.Bounds.Max), $"{collider.SceneObject.Name} of {root.SceneObject.Name} at {collider.Bounds.Min}…{collider.Bounds.Max}");
            }

            foreach (var text in host.Scene.FindComponents<TextDisplay>(includeInactive: true).Where(t => t.Transform.IsChildOf(root)))
            {
                // Only the origin of the text is tested, not the extent of its letters.
                Assert.True(area.Contains(text.Transform.Position), $"{text.SceneObject.Name} of {root.SceneObject.Name}");
            }
        }

        var bowling = Station<BowlingManager>(host);
        // Turning the up axis by the pin's rotation and taking the dot product with world up gives
        // the cosine of its tilt; 0.99 allows about 8 degrees.
        Assert.All(bowling.pins, p => Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, p.Transform.Rotation), Vector3.UnitY) > 0.99f, p.Name));
        var chest = Station<UnlockChest>(host);
        Assert.InRange(chest.joint!.Angle, -2.5f, 2.5f);
        Assert.NotNull(host.Scene.Find("Breakaway Lantern")!.GetComponent<FixedJoint>());
        Assert.All(host.Scene.FindComponents<LeverTextChanger>(), r => Assert.Equal("0", r.text!.Text));
        Assert.All(host.Scene.FindComponents<SliderTextChanger>(), r => Assert.Equal("0", r.text!.Text));
        Assert.Empty(Station<TomatoSpawner>(host).spawned);
    }

    [Fact]
    public void The_bowling_buttons_stand_knocked_pins_up_again_and_bring_the_ball_back_to_its_rack()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 19);
        BowlingStation station = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            ScenePrimitives.Floor(scene, new Vector3(6f, 0.2f, 6f));
            station = PropStations.BuildBowling(scene, new Vector3(0.5f, 0f, 1f));
        });
        host.RunFor(1f);
        // ToList takes the positions now. Left lazy, the query would run during the final
        // comparison and measure each pin against itself.
        var stood = station.Pins.Select(p => p.Transform.Position).ToList();
        var ballAt = station.Ball.Transform.Position;

        // The ball rolled down the lane into the pins.
        host.Do(() =>
        {
            // The start is an offset from the station's root, so it stays on the lane wherever the
            // station is built.
            station.Ball.Transform.Position = station.Root.Position + new Vector3(0.3f, 0.14f, 1.3f);
            station.Ball.GetComponent<RigidBody>()!.Velocity = new Vector3(-6f, 0f, 0f);
        });
        host.RunFor(1.5f);
        // A cosine below 0.9 means a tilt of more than about 26 degrees. One such pin is required,
        // or the reset would have nothing to undo.
        Assert.Contains(station.Pins, p => Vector3.Dot(Vector3.Transform(Vector3.UnitY, p.Transform.Rotation), Vector3.UnitY) < 0.9f);

        // Null stands for a press without a hand, here and in the other scripted presses.
        host.Do(() => station.ResetPinsButton.PressButton(null));
        host.Do(() => station.ResetBallButton.PressButton(null));
        host.RunFor(1f);

        // Zip pairs by index, so the order of Pins must not change between the two readings.
        Assert.All(station.Pins.Zip(stood), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) < 0.01f, p.First.Name));
        Assert.True(Vector3.Distance(ballAt, station.Ball.Transform.Position) < 0.02f);
    }

    [Fact]
    public void The_chest_buttons_open_and_shut_the_lid_and_the_lantern_hangs_until_pulled_off()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 19);
        ChestStation station = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            ScenePrimitives.Floor(scene, new Vector3(6f, 0.2f, 6f));
            station = PropStations.BuildChest(scene, Vector3.Zero);
        });
        host.RunFor(2f);
        Assert.InRange(station.Hinge.Angle, -2.5f, 2.5f);

        host.Do(() => station.UnlockButton.PressButton(null));
        host.RunFor(3f);
        Assert.True(station.Hinge.Angle > 100f, $"open to {station.Hinge.Angle}°");

        host.Do(() => station.LockButton.PressButton(null));
        host.RunFor(2f);
        Assert.InRange(station.Hinge.Angle, -2.5f, 2.5f);
        // The joint is checked rather than pulled: it has outlasted both swings of the lid and
        // carries the break force the station declares.
        Assert.True(station.LanternJoint.Exists());
        Assert.Equal(PropStations.LanternBreakForce, station.LanternJoint.BreakForce);
    }

    [Fact]
    public void The_platform_carries_the_standing_body_across_with_it()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 19);
        PlatformStation station = null!;
        PlayerRig rig = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            ScenePrimitives.Floor(scene, new Vector3(8f, 0.2f, 8f));
            station = PropStations.BuildPlatform(scene, Vector3.Zero);
            // The platform has to be built first, because the rig is placed 5 cm above its
            // position.
            rig = PlayerRig.Build(scene, station.Platform.Transform.Position + new Vector3(0f, 0.05f, 0f));
        });
        host.Step(2);
        var platformFrom = station.Platform.Transform.Position.X;
        var bodyFrom = rig.Player.Transform.Position.X;

        // Nine tenths of the sweep time ends the run before the sweep does, while the platform is
        // still well away from its start.
        host.RunFor(PropStations.PlatformSweepTime * 0.9f);

        var platformMoved = station.Platform.Transform.Position.X - platformFrom;
        Assert.True(platformMoved > 1f);
        // Precision 1 rounds both distances to one decimal before comparing: 1.24 and 1.16 agree,
        // 1.24 and 1.26 do not.
        Assert.Equal(platformMoved, rig.Player.Transform.Position.X - bodyFrom, 1);
    }

    [Fact]
    public void The_mover_desk_drives_its_objects_from_its_gadgets_and_puts_them_back()
    {
        var (host, _) = Hall();
        host.RunFor(1f);
        var lever = Station<MoverLever>(host);
        var slider = Station<PhysicsSliderPositionMover>(host);
        var block = lever.move!;
        var lift = slider.move!;
        var blockFrom = block.Position;
        var liftFrom = lift.Position;

        // A hand tips the lever to the right and slides the slider to its right end.
        for (var i = 0; i < 30; i++)
        {
            host.Do(() =>
            {
                // The speeds are set anew before each of the 30 steps, so resistance in the
                // gadgets cannot use up the push. Over a third of a second that allows at most
                // about 0.67 rad of tilt and 0.2 m of slide.
                lever.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0f, 0f, -2f);
                slider.GetComponent<RigidBody>()!.Velocity = new Vector3(0.6f, 0f, 0f);
            });
            host.Step();
        }

        host.RunFor(0.5f);
        Assert.True(lever.GetValue() > 0.5f, $"lever at {lever.GetValue()}");
        Assert.True(block.Position.X > blockFrom.X + 0.05f, $"block at {block.Position}");
        // The slider travels along X but its lift rises along Y, so a different axis is checked
        // here.
        Assert.True(lift.Position.Y > liftFrom.Y + 0.2f, $"lift at {lift.Position}");
        Assert.NotEqual("0", Station<LeverTextChanger>(host).text!.Text);

        host.Do(() => host.Scene.FindComponents<Velmar.Feedback.HandTouchButton>().Single(b => b.SceneObject.Name == "Put Back Button").PressButton(null));
        // The match is exact and no further step is requested, so the press itself must restore
        // the position.
        Assert.Equal(blockFrom, block.Position);
    }

    [Fact]
    public void The_spawn_button_pushed_in_drops_a_tomato_into_the_tray_each_press()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 19);
        SpawnerStation station = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            ScenePrimitives.Floor(scene, new Vector3(6f, 0.2f, 6f));
            station = PropStations.BuildSpawners(scene, Vector3.Zero);
        });
        host.RunFor(1f);
        var button = station.SpawnButton.GetComponent<RigidBody>()!;

        for (var press = 0; press < 2; press++)
        {
            for (var i = 0; i < 20; i++)
            {
                // Twenty steps at 0.3 m/s push the button in by at most 6.7 cm.
                host.Do(() => button.Velocity = new Vector3(0f, 0f, 0.3f));
                host.Step();
            }

            // With the push gone, this second lets the button come back out and the tomato land.
            // The next press counts only if the button was released in between.
            host.RunFor(1f);
        }

        // Each press lasts many steps, so a count of exactly two shows that holding the button in
        // does not spawn again.
        Assert.Equal(2, station.Spawner.spawned.Count);
        Assert.False(station.SpawnButton.pressed);
        var tray = station.Root.Position + new Vector3(-0.5f, PropStations.SpawnerTableTop, 1.15f);
        Assert.All(station.Spawner.spawned, t => Assert.True(Vector3.Distance(tray, t.Transform.Position) < 0.25f, $"tomato at {t.Transform.Position}"));
    }

    [Fact]
    public void The_toggle_and_info_buttons_switch_flying_previews_texts_and_log_the_link_headless()
    {
        var (host, rig) = Hall();
        host.Step(10);
        // ToDictionary throws on a repeated key, so touch buttons in the hall need unique object
        // names.
        var toggles = host.Scene.FindComponents<Velmar.Feedback.HandTouchButton>().ToDictionary(b => b.SceneObject.Name);
        var projectors = host.Scene.FindComponents<Velmar.Interaction.Distance.HandProjector>(includeInactive: true);
        Assert.Equal(2, projectors.Length);
        Assert.True(toggles["Grip Preview Button"].pressed);

        host.Do(() => toggles["Fly Button"].PressButton(null));
        Assert.False(rig.Player.useGrounding);
        Assert.False(rig.Body.UseGravity);
        host.Do(() => toggles["Grounding Button"].PressButton(null));
        Assert.True(rig.Player.useGrounding);
        // Grounding comes back while gravity stays off: the grounding button undoes only one half
        // of what flying changed.
        Assert.False(rig.Body.UseGravity);
        // This press arrives as a touch by a hand. The button started out pressed, so the touch
        // switches its preview off and must leave the other projector alone.
        host.Do(() => toggles["Grip Preview Button"].OnTouch(rig.RightHand.Hand));
        Assert.False(projectors.Single(p => p.useGrabTransition).Enabled);
        Assert.True(projectors.Single(p => !p.useGrabTransition).Enabled);

        var info = Station<TextInformation>(host);
        host.Do(() => toggles["Info Button"].PressButton(null));
        Assert.True(info.active);
        // The flag flips with the press, while the text objects are checked a step later.
        host.Step();
        Assert.All(info.texts, t => Assert.True(t.ActiveSelf));
        Assert.Equal(PropStations.InfoTextSize, info.texts[1].GetComponent<TextDisplay>()!.FontSize);
        host.Do(() => toggles["Link Button"].PressButton(null));
        Assert.Contains(host.Log.Entries, e => e.Message.EndsWith("not opened: " + PropStations.DefaultLink, StringComparison.Ordinal));
    }

    [Fact]
    public void A_hand_lowered_onto_the_fly_button_presses_it_and_the_body_flies()
    {
        var host = new HeadlessHost(90f, physicsRate: 90f, seed: 19);
        ToggleStation station = null!;
        PlayerRig rig = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            ScenePrimitives.Floor(scene, new Vector3(6f, 0.2f, 6f));
            rig = PlayerRig.Build(scene, Vector3.Zero);
            station = PropStations.BuildToggles(scene, Vector3.Zero, rig);
        });
        host.Step(60);
        var hand = rig.LeftHand.Hand;
        // The target starts at the hand's own pose, so the hand does not jump when it begins to
        // follow it.
        var target = host.Scene.CreateObject("Scripted Target", hand.Transform.Position, hand.Transform.Rotation).Transform;
        hand.follow = target;
        var top = station.FlyButton.Transform.Position + new Vector3(0f, 0.02f, 0f);
        var from = target.Position;
        var above = top + new Vector3(0f, 0.12f, 0f);
        // Half a second brings the hand 12 cm above the button first, so that it meets the button
        // from above; the assertion after the loop proves the approach pressed nothing.
        for (var i = 1; i <= 45; i++)
        {
            target.Position = Vector3.Lerp(from, above, i / 45f);
            host.Step();
        }

        Assert.True(rig.Player.useGrounding);
        // The target sinks 17 cm in 30 steps, ending 5 cm below the top so the following hand
        // really pushes. The loop stops as soon as grounding goes off, so the hand is not driven
        // further after the press.
        for (var i = 1; i <= 30 && rig.Player.useGrounding; i++)
        {
            target.Position = Vector3.Lerp(above, top - new Vector3(0f, 0.05f, 0f), i / 30f);
            host.Step();
        }

        Assert.False(rig.Player.useGrounding);
        Assert.True(station.FlyButton.pressed);
    }
}
