/*
 * Builds each demo prop in a small scene of its own, drives it through its public methods or
 * scripted keys, and checks the resulting poses, joint settings, flags and log entries. The
 * helpers share the set-up: Host fixes the rates and the seed, Body makes a small box with a rigid
 * body, Link prepares a link with or without an opener, and Player builds a rig on a floor. Tests
 * assign a component's fields inside the load callback, then step the host so that the component
 * starts with them. Later changes go through host.Do, followed by a step wherever the result
 * depends on time or physics. No host is shared between tests.
 */
using System.Numerics;
using Velmar.Demo.Props;
using Velmar.Engine;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Demo.Props;

/// <summary>
/// The demo props on small fixtures, headless with real physics: the pin triangle, the chest lock, the platform's
/// sweep, the info panel, the shortcuts, the link opener's refusals, the text size, the flying and projection
/// switches, the joint-break brake and the fall catcher.
/// </summary>
public sealed class DemoPropTests
{
    /// <summary>
    /// The frame rate is fixed at 90, so Step(90) is one second; the fixed seed keeps runs
    /// repeatable.
    /// </summary>
    private static HeadlessHost Host(float physicsRate = 90f) => new(90f, physicsRate, seed: 19);

    /// <summary>
    /// The box is 0.22 m high, so a centre at y = 0.11 puts its base at y = 0; the pin test uses
    /// that height for the pins and the ball.
    /// </summary>
    private static SceneObject Body(Scene scene, string name, Vector3 at, float mass = 0.5f)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        ScenePrimitives.AddBox(obj, new Vector3(0.06f, 0.22f, 0.06f), mass: mass);
        return obj;
    }

    [Fact]
    public void Ten_pins_stand_upright_in_rows_of_four_three_two_and_one_dynamic_and_at_rest()
    {
        var host = Host();
        BowlingManager manager = null!;
        var pinCenter = new Vector3(0f, 0.11f, 0f);
        host.Load(scene =>
        {
            ScenePrimitives.Floor(scene, new Vector3(6f, 0.2f, 6f));
            manager = scene.CreateObject("Lane").AddComponent<BowlingManager>();
            manager.pinCenter = pinCenter;
            manager.pinSpaceX = 0.3f;
            manager.pinSpaceZ = 0.2f;
            for (var i = 0; i < 10; i++)
            {
                // The pins start at scattered heights and tipped by one radian, so the upright
                // triangle checked below can only come from the manager.
                var pin = Body(scene, $"Pin {i}", new Vector3(i, 2f + i, 3f));
                pin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
                manager.pins.Add(pin);
            }

            manager.bowlingBall = Body(scene, "Ball", new Vector3(2f, 0.11f, -1f), 3f);
        });
        host.Step();

        // A row is the set of pins that share an x. Rounding to three decimals keeps small float
        // or physics differences from splitting one row into two groups.
        var rows = manager.pins.GroupBy(p => MathF.Round(p.Transform.Position.X, 3)).OrderBy(g => g.Key).ToList();
        Assert.Equal([4, 3, 2, 1], rows.Select(r => r.Count()));
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f], rows.Select(r => r.Key));
        // Each row starts half a spacing further along z than the one before.
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f], rows.Select(r => MathF.Round(r.Min(p => p.Transform.Position.Z), 3)));
        Assert.All(manager.pins, p =>
        {
            Assert.Equal(pinCenter.Y, p.Transform.Position.Y, 2);
            // The dot product of the pin's own up with the world's up is the cosine of its tilt,
            // so 0.999 allows about 2.5 degrees.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, p.Transform.Rotation), Vector3.UnitY) > 0.999f);
            Assert.False(p.GetComponent<RigidBody>()!.IsKinematic);
        });
        // At rest: they stay where they were stood, upright.
        var placed = manager.pins.Select(p => p.Transform.Position).ToList();
        host.RunFor(1f);
        Assert.All(manager.pins.Zip(placed), p =>
        {
            Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) < 0.01f);
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, p.First.Transform.Rotation), Vector3.UnitY) > 0.999f);
        });

        // Knocked about and one destroyed: the rest go back, the ball too.
        var ball = manager.bowlingBall!;
        host.Do(() =>
        {
            foreach (var pin in manager.pins)
            {
                pin.GetComponent<RigidBody>()!.Velocity = new Vector3(3f, 2f, 0f);
            }

            ball.GetComponent<RigidBody>()!.Velocity = new Vector3(-4f, 0f, 0f);
            // Pin 9 is the single pin of the last row. It stays in the list as a destroyed entry,
            // which ResetPins has to pass over without logging an error.
            host.Scene.Destroy(manager.pins[9]);
        });
        host.RunFor(0.5f);
        host.Do(() =>
        {
            manager.ResetPins();
            manager.ResetBall();
        });
        host.Step();
        Assert.Equal(0f, manager.pins[0].Transform.Position.X, 2);
        // The list fills the rows in order: pins 0 to 3 at x = 0, 4 to 6 at 0.3, then 7 and 8 at
        // 0.6. Index 8 is therefore the last surviving pin and shows that the reset reached the
        // end of the list.
        Assert.Equal(0.6f, manager.pins[8].Transform.Position.X, 2);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.11f, -1f), ball.Transform.Position) < 0.01f);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Unlocking widens the hinge limits and gives the spring an open target; locking only narrows
    /// the limits again. The test checks both the values written to the joint and the angle the lid
    /// really reaches.
    /// </summary>
    [Fact]
    public void The_chest_opens_on_its_spring_when_unlocked_and_shuts_when_locked_keeping_its_bounce_settings()
    {
        var host = Host();
        UnlockChest chest = null!;
        HingeJoint hinge = null!;
        host.Load(scene =>
        {
            var lid = scene.CreateObject("Lid");
            lid.Transform.Position = new Vector3(0f, 1f, 0f);
            ScenePrimitives.AddBox(lid, new Vector3(0.6f, 0.03f, 0.4f), mass: 0.5f);
            // Without gravity the spring and the limits alone decide where the lid goes.
            lid.GetComponent<RigidBody>()!.UseGravity = false;
            hinge = lid.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitX;
            hinge.Anchor = new Vector3(0f, 0f, 0.2f);
            hinge.UseLimits = true;
            // The three bounce values are given explicitly so that limits rebuilt from a minimum
            // and a maximum alone would fail the comparisons below.
            hinge.Limits = new JointLimits(-2f, 2f, Bounciness: 0.3f, BounceMinVelocity: 0.5f, ContactDistance: 1f);
            hinge.UseSpring = true;
            chest = lid.AddComponent<UnlockChest>();
            chest.joint = hinge;
        });
        // Long enough for the lid to fall asleep: the lock must wake it.
        host.RunFor(3f);

        host.Do(chest.Unlock);
        Assert.Equal(new JointLimits(0f, 160f, 0.3f, 0.5f, 1f), hinge.Limits);
        Assert.Equal(new JointSpring(5f, 0f, 160f), hinge.Spring);
        host.RunFor(3f);
        Assert.True(hinge.Angle > 100f, $"open to {hinge.Angle}°");

        host.Do(chest.Lock);
        Assert.Equal(new JointLimits(-2f, 2f, 0.3f, 0.5f, 1f), hinge.Limits);
        // The spring still pulls towards 160° after locking, so it is the ±2° limits that hold the
        // lid shut. The range checked at the end allows half a degree of give beyond them.
        Assert.Equal(new JointSpring(5f, 0f, 160f), hinge.Spring);
        host.RunFor(2f);
        Assert.InRange(hinge.Angle, -2.5f, 2.5f);
    }

    [Fact]
    public void The_platform_sweeps_in_fifty_frames_at_a_fifty_hertz_step_and_turns_around_without_a_jump()
    {
        // Frames run at 60 and physics at 50, so the two rates can be told apart: the sweep has to
        // take fifty frames, not sixty.
        var host = new HeadlessHost(60f, physicsRate: 50f, seed: 19);
        PlatformMover mover = null!;
        host.Load(scene =>
        {
            var platform = scene.CreateObject("Platform");
            platform.Transform.Position = new Vector3(1f, 0f, 0f);
            mover = platform.AddComponent<PlatformMover>();
            mover.toRange = new Vector3(0f, 0f, 2f);
        });
        var path = new List<float>();
        for (var i = 0; i < 101; i++)
        {
            host.Step();
            path.Add(mover.Transform.Position.Z);
        }

        // Read after each frame: the pose the next frame draws (the first frame drew the start). The 50th reading ends
        // the out sweep exactly, the 100th the way back; each frame moves 2 m / 50.
        Assert.Equal(0.04f, path[0], 5);
        // The ends are compared without a tolerance, so the sweep must land on its end values and
        // not merely come close to them.
        Assert.Equal(2f, path[49]);
        Assert.Equal(0f, path[99]);
        Assert.Equal(1f, mover.Transform.Position.X);
        // The pairs include path[49] and path[50], one on each side of the turn, so a frame that
        // stood still or moved twice as far there would fail. The absolute value lets one check
        // serve both directions.
        for (var i = 1; i < 100; i++)
        {
            Assert.Equal(0.04f, MathF.Abs(path[i] - path[i - 1]), 3);
        }
    }

    [Fact]
    public void A_platform_without_sweep_time_jumps_between_its_ends_without_stalling_the_frame_and_says_so_once()
    {
        var host = Host();
        PlatformMover mover = null!;
        host.Load(scene =>
        {
            mover = scene.CreateObject("Platform").AddComponent<PlatformMover>();
            mover.toRange = Vector3.UnitX;
            // With no sweep time there is no duration to divide by and no frame to wait for within
            // a sweep, so the ten steps below also prove that a frame still finishes.
            mover.time = 0f;
        });
        host.Step(10);

        // Ten frames run with the same bad value, but only a single error may be logged.
        Assert.Single(host.Log.Errors);
        Assert.StartsWith("VELMAR: ", host.Log.Errors.First().Message, StringComparison.Ordinal);
        // Either end is accepted, since the test does not fix which one the platform stands on
        // after ten frames; a NaN or a point in between fails.
        Assert.Contains(mover.Transform.Position.X, new[] { 0f, 1f });
    }

    [Fact]
    public void The_info_panel_toggles_its_texts_and_pictures_and_two_toggles_return_to_the_start()
    {
        var host = Host();
        TextInformation info = null!;
        host.Load(scene =>
        {
            info = scene.CreateObject("Panel").AddComponent<TextInformation>();
            info.activateImage = scene.CreateObject("Shown");
            info.deactivateImage = scene.CreateObject("Hidden");
            info.texts = [scene.CreateObject("Text A"), scene.CreateObject("Text B")];
        });
        host.Step();
        // The order is the active flag, the image shown when active, the image shown when
        // inactive, then each text. The second image must be the opposite of the others, so active
        // reads true, true, false, true, true.
        bool[] State() => [info.active, info.activateImage!.ActiveSelf, info.deactivateImage!.ActiveSelf, .. info.texts.Select(t => t.ActiveSelf)];

        // The panel is first forced into its inactive state, so the toggles start from a known
        // point whatever the component and the new objects begin with.
        host.Do(info.DeactivateText);
        var start = State();
        Assert.Equal([false, false, true, false, false], start);
        host.Do(info.ToggleText);
        Assert.Equal([true, true, false, true, true], State());
        host.Do(info.ToggleText);
        Assert.Equal(start, State());
    }

    /// <summary>
    /// Both keys are changed from their defaults. Space, the default reload key, must therefore do
    /// nothing in the last case.
    /// </summary>
    [Theory]
    [InlineData(Key.Backspace, true, false)]
    [InlineData(Key.F10, false, true)]
    [InlineData(Key.Space, false, false)]
    public void The_shortcuts_reload_the_scene_and_quit_on_their_keys_only(Key key, bool reloads, bool quits)
    {
        var host = Host();
        var input = ScriptedRawInput.Install(host.Runtime);
        var builds = 0;
        // The scene is registered under a name so that a reload can run its builder again. The
        // counter then tells the cases apart: 1 after the first load, 2 after a reload.
        host.Scenes.Register("Shortcuts", scene =>
        {
            builds++;
            var exit = scene.CreateObject("Shortcuts").AddComponent<DemoExitCondition>();
            exit.reloadKey = Key.Backspace;
            exit.quitKey = Key.F10;
        });
        host.Load("Shortcuts");
        host.Step();

        input.Tap(key);
        host.Step(2);

        Assert.Equal(reloads ? 2 : 1, builds);
        Assert.Equal(quits, host.Runtime.QuitRequested);
    }

    /// <summary>
    /// No scripted input is installed here, so the component has to run its frames without a key to
    /// read and still not ask to quit.
    /// </summary>
    [Fact]
    public void The_shortcuts_default_to_space_and_escape_and_do_nothing_without_desktop_controls()
    {
        var host = Host();
        DemoExitCondition exit = null!;
        host.Load(scene => exit = scene.CreateObject("Shortcuts").AddComponent<DemoExitCondition>());
        host.Step(3);

        Assert.Equal((Key.Space, Key.Escape), (exit.reloadKey, exit.quitKey));
        Assert.False(host.Runtime.QuitRequested);
    }

    /// <summary>
    /// Stands in for the platform's browser. It records the address before it reports the outcome,
    /// so a failed attempt is counted too, and its failure text is what the log line is later
    /// checked for.
    /// </summary>
    private sealed class FakeOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Succeeds { get; set; } = true;

        public bool TryOpen(Uri url, out string? failure)
        {
            Opened.Add(url);
            failure = Succeeds ? null : "no browser";
            return Succeeds;
        }
    }

    /// <summary>
    /// Registers the opener, if there is one, before the scene loads. A null opener leaves the
    /// service unset, which is the case of a platform without a browser.
    /// </summary>
    private static (HeadlessHost Host, OpenLink Link) Link(string url, IUrlOpener? opener)
    {
        var host = Host();
        if (opener is not null)
        {
            host.Runtime.SetService(opener);
        }

        OpenLink link = null!;
        host.Load(scene =>
        {
            link = scene.CreateObject("Link").AddComponent<OpenLink>();
            link.URL = url;
        });
        host.Step();
        return (host, link);
    }

    /// <summary>
    /// The cases cover an empty address, a missing scheme, schemes other than http and https, a
    /// missing host, spaces inside and in front, a line break, and a single slash after the scheme.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("https://")]
    [InlineData("https://example.org/a b")]
    [InlineData(" https://example.org/")]
    [InlineData("https://example.org/\n; rm -rf ~")]
    [InlineData("http:/example.org")]
    public void A_link_that_is_not_an_absolute_http_link_is_refused_with_one_line_and_nothing_opened(string url)
    {
        var opener = new FakeOpener();
        var (host, link) = Link(url, opener);
        // The count is taken after loading so that lines logged during start-up are not mistaken
        // for the refusal.
        var before = host.Log.Entries.Count;

        host.Do(link.OpenLinkURL);

        Assert.Empty(opener.Opened);
        var lines = host.Log.Entries.Skip(before).ToList();
        Assert.Single(lines);
        Assert.Contains("refused", lines[0].Message, StringComparison.Ordinal);
        // One of the addresses contains a line break; the refusal must not carry it into the log,
        // where one entry would look like two lines.
        Assert.DoesNotContain('\n', lines[0].Message);
    }

    [Theory]
    [InlineData("https://example.org/page?q=1")]
    [InlineData("http://example.org/")]
    public void An_http_link_goes_to_the_platform_opener_once_each_call(string url)
    {
        var opener = new FakeOpener();
        var (host, link) = Link(url, opener);

        host.Do(link.OpenLinkURL);
        host.Do(link.OpenLinkURL);

        // Two calls give two entries for the same address: repeated clicks are neither merged nor
        // dropped.
        Assert.Equal([new Uri(url), new Uri(url)], opener.Opened);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The two fallbacks need separate hosts, since one runs without the service and the other with
    /// an opener that returns false. In both cases the address has to appear in the log, so that it
    /// can still be opened by hand.
    /// </summary>
    [Fact]
    public void Without_an_opener_or_when_it_fails_the_link_is_logged_instead()
    {
        var (host, link) = Link("https://example.org/", opener: null);
        host.Do(link.OpenLinkURL);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("no system browser", StringComparison.Ordinal) && e.Message.EndsWith("https://example.org/", StringComparison.Ordinal));

        var failing = new FakeOpener { Succeeds = false };
        var (host2, link2) = Link("https://example.org/", failing);
        host2.Do(link2.OpenLinkURL);
        Assert.Single(failing.Opened);
        Assert.Contains(host2.Log.Entries, e => e.Message.Contains("could not open https://example.org/: no browser", StringComparison.Ordinal));
    }

    /// <summary>
    /// Zero and a negative size both leave the 10 set below in place and log one error, and the
    /// second frame must not add another.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 3.5f, 0)]
    [InlineData(0f, 10f, 1)]
    [InlineData(-2f, 10f, 1)]
    public void The_text_size_setter_sets_a_positive_size_on_the_first_frame_and_reports_any_other(float size, float expected, int errors)
    {
        var host = Host();
        TextDisplay text = null!;
        host.Load(scene =>
        {
            var obj = scene.CreateObject("Text");
            text = obj.AddComponent<TextDisplay>();
            text.FontSize = 10f;
            obj.AddComponent<TMPSizeProtector>().size = size;
        });
        host.Step(2);

        Assert.Equal(expected, text.FontSize);
        Assert.Equal(errors, host.Log.Errors.Count());
    }

    /// <summary>
    /// The name becomes the scene's name, which the fall catcher test depends on. Thirty frames let
    /// the body settle on the floor before a test reads its position or gravity.
    /// </summary>
    private static (HeadlessHost Host, PlayerRig Rig) Player(string name = "Test")
    {
        var host = Host();
        PlayerRig rig = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            ScenePrimitives.Floor(scene, new Vector3(10f, 0.2f, 10f));
            rig = PlayerRig.Build(scene, Vector3.Zero);
        }, name);
        host.Step(30);
        return (host, rig);
    }

    [Fact]
    public void The_flying_toggle_switches_gravity_with_walking_and_the_grounding_toggle_leaves_gravity_alone()
    {
        var (host, rig) = Player();
        var obj = host.Scene.CreateObject("Switches");
        var flying = obj.AddComponent<DemoFlyingToggle>();
        var grounding = obj.AddComponent<ToggleAutoMoveFlying>();
        var walking = rig.Player.useGrounding;

        // This toggle is called twice, and the grounding flag must flip and come back. Gravity is
        // read between the two calls and must be the same after the second, although the flag has
        // changed.
        host.Do(grounding.ToggleFlying);
        Assert.Equal(!walking, rig.Player.useGrounding);
        var gravity = rig.Body.UseGravity;
        host.Do(grounding.ToggleFlying);
        Assert.Equal(walking, rig.Player.useGrounding);
        Assert.Equal(gravity, rig.Body.UseGravity);

        // The flying toggle moves both flags together: off for flying, on again for walking.
        host.Do(flying.ToggleFlying);
        Assert.False(rig.Player.useGrounding);
        Assert.False(rig.Body.UseGravity);
        host.Do(flying.ToggleFlying);
        Assert.True(rig.Player.useGrounding);
        Assert.True(rig.Body.UseGravity);
    }

    [Fact]
    public void The_projection_toggles_switch_grip_and_highlight_projectors_each_on_their_own()
    {
        var host = Host();
        PlayerRig rig = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            rig = PlayerRig.Build(scene, Vector3.Zero);
            HandProjectionRig.Add(scene, rig.LeftHand);
            HandProjectionRig.Add(scene, rig.RightHand, gripProjection: true);
        });
        host.Step(2);
        var toggles = host.Scene.CreateObject("Toggles").AddComponent<ToggleHandProjection>();
        var projectors = host.Scene.FindComponents<Velmar.Interaction.Distance.HandProjector>();
        // The two projectors are told apart by useGrabTransition. Single throws unless there is
        // just one of each kind, so a rig that added more would fail here.
        var grip = projectors.Single(p => p.useGrabTransition);
        var highlight = projectors.Single(p => !p.useGrabTransition);

        // The four calls pass through all four on and off combinations, so a call that also
        // touched the other projector would show at once.
        host.Do(toggles.DisableGripProjection);
        Assert.Equal((false, true), (grip.Enabled, highlight.Enabled));
        host.Do(toggles.DisableHighlightProjection);
        Assert.Equal((false, false), (grip.Enabled, highlight.Enabled));
        host.Do(toggles.EnableGripProjection);
        Assert.Equal((true, false), (grip.Enabled, highlight.Enabled));
        host.Do(toggles.EnableHighlightProjection);
        Assert.Equal((true, true), (grip.Enabled, highlight.Enabled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_part_whose_joint_breaks_stops_dead_with_the_brake_and_keeps_flying_without(bool brake)
    {
        var host = Host();
        SceneObject part = null!;
        host.Load(scene =>
        {
            part = Body(scene, "Hung", new Vector3(0f, 2f, 0f), 1f);
            part.AddComponent<FixedJoint>().BreakForce = 20f;
            if (brake)
            {
                part.AddComponent<JointBreakStopForce1>();
            }
        });
        // The step lets the joint and the brake start before the break is reported to them.
        host.Step();
        var body = part.GetComponent<RigidBody>()!;

        // The joint gives way under a yank: the break reaches the object through the engine's notification, as a
        // physics step delivers it, while the body carries the yank's velocity.
        host.Do(() =>
        {
            body.Velocity = new Vector3(4f, 3f, 0f);
            body.AngularVelocity = new Vector3(0f, 5f, 0f);
            // The reported force of 30 lies above the break force of 20. The callback is raised
            // directly, and no step is requested before the checks, so gravity has no frame in
            // which to alter the velocities and they can be compared exactly.
            ComponentCallbacks.JointBreak(part, 30f);
        });

        Assert.Equal(brake ? Vector3.Zero : new Vector3(4f, 3f, 0f), body.Velocity);
        Assert.Equal(brake ? Vector3.Zero : new Vector3(0f, 5f, 0f), body.AngularVelocity);
    }

    [Fact]
    public void A_grab_shows_its_hint_for_the_fade_time_and_a_destroyed_changer_leaves_no_text()
    {
        var host = Host();
        HandRig hand = null!;
        Grabbable ball = null!;
        TextDisplay text = null!;
        TextChanger changer = null!;
        host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            hand = HandRig.Build(scene, left: false);
            hand.Root.Position = new Vector3(0f, 1.5f, 0f);
            var obj = scene.CreateObject("Ball", new Vector3(0f, 1.5f, 0.1f), Quaternion.Identity);
            obj.Layer = VelmarLayers.Grabbable;
            ScenePrimitives.AddSphere(obj, 0.05f, mass: 0.3f);
            // Gravity is off so that the ball stays in front of the hand until it is grabbed.
            obj.GetComponent<RigidBody>()!.UseGravity = false;
            ball = obj.AddComponent<Grabbable>();
            text = scene.CreateObject("Hint").AddComponent<TextDisplay>();
            changer = text.SceneObject.AddComponent<TextChanger>();
            changer.text = text;
            var hint = obj.AddComponent<TextGrabEvent>();
            hint.changer = changer;
            hint.message = "roll it";
            hint.fadeTime = 1f;
        });
        host.Step();
        var h = hand.Hand;

        // The connection is made from the current poses of hand and ball, without any reaching or
        // finger input. The grab events are switched on because the hint is shown by one of them.
        host.Do(() => h.CreateGrabConnection(ball, h.Transform.Position, h.Transform.Rotation, ball.Transform.Position, ball.Transform.Rotation, executeGrabEvents: true));
        Assert.Equal("roll it", text.Text);
        host.RunFor(0.9f);
        Assert.Equal("roll it", text.Text);
        // The two runs add up to 1.1 s, just past the fade time of 1 s, while the check before was
        // at 0.9 s.
        host.RunFor(0.2f);
        Assert.Equal("", text.Text);

        // A fade time of zero means no timer: the text is still there after two seconds, and only
        // the changer's destruction clears it.
        host.Do(() => changer.UpdateText("stays until cleared", 0f));
        host.RunFor(2f);
        Assert.Equal("stays until cleared", text.Text);
        // Only the changer is destroyed, not its object, so the text display lives on and must be
        // left empty.
        host.Do(() => host.Scene.Destroy(changer));
        Assert.Equal("", text.Text);
    }

    /// <summary>
    /// The second name has the word in lower case and in the middle, so the match depends neither
    /// on case nor on position.
    /// </summary>
    [Theory]
    [InlineData("Demo", true)]
    [InlineData("Props demo hall", true)]
    [InlineData("Arena", false)]
    public void The_fall_catcher_puts_a_fallen_body_back_only_in_demo_scenes(string sceneName, bool catches)
    {
        var (host, rig) = Player(sceneName);
        var catcher = host.Scene.CreateObject("Catcher").AddComponent<PlayerFallCatcher>();
        host.Step();
        Assert.Equal(catches, catcher.Enabled);
        // The start position is recorded by the catcher after the rig has settled, so it is the
        // standing pose and not the one the rig was built in.
        var start = catcher.startPos;

        host.Do(() => rig.Player.SetPosition(new Vector3(3f, -12f, 0f)));
        host.Step(2);

        // One check serves both outcomes: in a demo scene the player must be back within half a
        // metre of the start, and elsewhere must not be, having been left some twelve metres
        // below.
        Assert.Equal(catches, Vector3.Distance(start, rig.Player.Transform.Position) < 0.5f);
    }
}
