/*
 * Runs the same checks on three movers, OVRMover, XRMover and OpenXRMover, which differ in how
 * they take their stick values. The nested Fixture builds the scene for a chosen Kind and hides
 * those differences behind Move, Turn and CurrentGravity. Most tests let the host step first,
 * disable the mover so that its own updates stop, and then call it directly, which makes each
 * expected distance or angle a simple product. The tests on missing links or a missing capsule
 * leave the mover enabled and read the host's log.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Input.Vendor;
using Velmar.Input.XR;
using Velmar.Locomotion;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.Locomotion;

/// <summary>
/// The simple movers on their own: a tracked-hands rig with a capsule mover on its root, over a floor with a block
/// to stand on, driven by direct calls (no input), at 90 frames per second.
/// </summary>
public sealed class SimpleMoverTests
{
    /// <summary>
    /// Length of one frame in seconds, used to turn speeds into expected distances per call. It has
    /// to agree with the rate given to the host in Fixture.
    /// </summary>
    private const float Ft = 1f / 90f;

    public enum Kind
    {
        Vendor,
        XR,
        Actions,
    }

    private sealed class Fixture
    {
        public Fixture(Kind kind, Vector3 start, bool links = true, bool capsule = true)
        {
            Host = new HeadlessHost(90f, 90f, seed: 5);
            Host.Load(scene =>
            {
                VelmarSceneSetup.Apply(scene);
                var floor = scene.CreateObject("Floor");
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                // The block spans z 8 to 12 and its top is at y = 2, so a rig walking along +Z
                // from the origin's side meets a face at z = 8.
                var block = scene.CreateObject("Block");
                block.Transform.Position = new Vector3(0f, 1f, 10f);
                block.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);

                Rig = TrackedHandsRig.Build(scene, start);
                var root = Rig.Root.SceneObject;
                if (capsule)
                {
                    Capsule = root.AddComponent<CharacterController>();
                    Capsule.Height = 1.8f;
                    Capsule.Radius = 0.3f;
                    // Half of the 1.8 m height, which puts the capsule's bottom at the root's
                    // origin. That is why the root's position can serve as the feet.
                    Capsule.Center = new Vector3(0f, 0.9f, 0f);
                }

                switch (kind)
                {
                    case Kind.Vendor:
                        var ovr = root.AddComponent<OVRMover>();
                        ovr.cam = Rig.Head.SceneObject;
                        ovr.moverAxis = OVRAxis2D.PrimaryThumbstick;
                        if (links)
                        {
                            // The first link drives moving and the second turning. The casts throw
                            // during loading if a link of another kind comes back.
                            var (l, r) = ControllerLinkRig.Add(Rig, ControllerLinkKind.Vendor);
                            (ovr.moverController, ovr.turningController) = ((OVRHandControllerLink)l, (OVRHandControllerLink)r);
                        }

                        Mover = ovr;
                        break;
                    case Kind.XR:
                        var xr = root.AddComponent<XRMover>();
                        xr.cam = Rig.Head.SceneObject;
                        if (links)
                        {
                            var (l, r) = ControllerLinkRig.Add(Rig, ControllerLinkKind.XR);
                            (xr.moverController, xr.turningController) = ((XRHandControllerLink)l, (XRHandControllerLink)r);
                        }

                        Mover = xr;
                        break;
                    // Kind.Actions ends up here. This mover is given input actions in place of
                    // link components, so without links both actions are simply left unset.
                    default:
                        var actions = root.AddComponent<OpenXRMover>();
                        actions.cam = Rig.Head.SceneObject;
                        if (links)
                        {
                            actions.moveAction = new Engine.Input.Actions.InputAction("Move", Engine.Input.Actions.InputActionType.Vector2, "left/primary2DAxis");
                            actions.turnAction = new Engine.Input.Actions.InputAction("Turn", Engine.Input.Actions.InputActionType.Vector2, "right/primary2DAxis");
                        }

                        Mover = actions;
                        break;
                }
            });
        }

        public HeadlessHost Host { get; }

        public TrackedHandsRig Rig { get; private set; } = null!;

        public CharacterController Capsule { get; private set; } = null!;

        public Component Mover { get; private set; } = null!;

        public Vector3 Feet => Rig.Root.Position;

        /// <summary>
        /// Signed so that a left turn reads as a negative angle, to match expectations such as -15.
        /// </summary>
        public float Yaw => Signed(Rig.Root.Rotation.ToEuler().Y);

        /// <summary>
        /// Only the messages carrying the library's own prefix; other errors in the log are checked
        /// separately by the tests.
        /// </summary>
        public IEnumerable<string> VelmarErrors => Host.Log.Errors.Select(e => e.Message).Where(m => m.StartsWith("VELMAR: ", StringComparison.Ordinal));

        /// <summary>One movement step of the mover with a forward stick <paramref name="forward"/>.</summary>
        public void Move(float forward)
        {
            // Forward is the third argument for two of the movers and the vector's Y for the
            // third, so a test can give one value for all of them.
            switch (Mover)
            {
                case OVRMover o:
                    o.Move(0f, 0f, forward);
                    break;
                case XRMover x:
                    x.Move(0f, 0f, forward);
                    break;
                case OpenXRMover a:
                    a.Move(new Vector2(0f, forward));
                    break;
            }
        }

        /// <summary>
        /// NaN matches no expected number, so an unknown mover fails the assert where a default of
        /// zero could pass as standing on the ground.
        /// </summary>
        public float CurrentGravity => Mover switch
        {
            OVRMover o => o.currentGravity,
            XRMover x => x.currentGravity,
            OpenXRMover a => a.currentGravity,
            _ => float.NaN,
        };

        /// <summary>One turning step with the turn stick's x at <paramref name="x"/>.</summary>
        public void Turn(float x)
        {
            switch (Mover)
            {
                case OVRMover o:
                    // Turning takes no argument and works from this field, so the axis must be set
                    // before the call.
                    o.turningAxis = new Vector2(x, 0f);
                    o.Turning();
                    break;
                case XRMover r:
                    r.turningAxis = new Vector2(x, 0f);
                    r.Turning();
                    break;
                case OpenXRMover a:
                    a.TurnAndHeight(new Vector2(x, 0f));
                    break;
            }
        }
    }

    /// <summary>
    /// Maps 345 to -15 and leaves 180 as it is; meant for angles from 0 to 360.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(Kind.Vendor)]
    [InlineData(Kind.XR)]
    [InlineData(Kind.Actions)]
    public void A_mover_falls_at_the_world_gravity_at_once_and_not_at_all_on_the_ground(Kind kind)
    {
        var f = new Fixture(kind, new Vector3(0f, 3f, 0f));
        f.Host.Step(2);
        // From here on only the direct calls move the rig. The height is read afterwards because
        // the two steps may already have let it fall.
        f.Host.Do(() => f.Mover.Enabled = false);
        var y = f.Feet.Y;

        // Airborne: the fall speed is 9.81 m/s from the first move on.
        f.Host.Do(() => f.Move(0f));
        Assert.Equal(-9.81f, f.CurrentGravity, 3);
        // One move covers 9.81/90, about 0.109 m. A fall that built up from rest would cover far
        // less in its first frame.
        Assert.Equal(y - 9.81f * Ft, f.Feet.Y, 3);

        f.Host.Do(() =>
        {
            // At 0.109 m a move, 60 moves could cover about 6.5 m, more than enough to land from 3
            // m.
            for (var i = 0; i < 60; i++)
            {
                f.Move(0f);
            }
        });
        Assert.InRange(f.Feet.Y, 0f, 0.03f);

        // On the ground: no fall; walking forward stays on the floor.
        f.Host.Do(() => f.Move(1f));
        Assert.Equal(0f, f.CurrentGravity);
        Assert.InRange(f.Feet.Y, 0f, 0.03f);
        Assert.Equal(5f * Ft, f.Feet.Z, 3);
    }

    [Theory]
    [InlineData(Kind.Vendor)]
    [InlineData(Kind.XR)]
    [InlineData(Kind.Actions)]
    public void Moving_follows_the_cameras_heading_and_stops_at_a_wall(Kind kind)
    {
        var f = new Fixture(kind, new Vector3(0f, 0f, 6f));
        f.Host.Step(2);
        f.Host.Do(() => f.Mover.Enabled = false);
        var start = f.Feet;

        // The head looks 90° right (and a little down): forward on the stick is +X.
        f.Host.Do(() =>
        {
            // The 20° downward pitch must not shorten the step: counting it would give about 0.052
            // m, not the full 5/90, about 0.056 m.
            f.Rig.Head.Rotation = Quaternion.FromEuler(20f, 90f, 0f);
            f.Move(1f);
        });
        Assert.Equal(start.X + 5f * Ft, f.Feet.X, 3);
        Assert.Equal(start.Z, f.Feet.Z, 3);

        // Straight ahead (+Z) lies the block, 1.7 m away: the capsule stops at its face.
        f.Host.Do(() =>
        {
            f.Rig.Head.Rotation = Quaternion.Identity;
            // Ninety moves at 5 m/s would go 5 m, so the rig reaches the face and keeps walking
            // against it.
            for (var i = 0; i < 90; i++)
            {
                f.Move(1f);
            }
        });
        // With a radius of 0.3 m the capsule touches the face at z = 7.7; the 0.05 m below that
        // allows for a small gap.
        Assert.InRange(f.Feet.Z, 8f - 0.3f - 0.05f, 8f - 0.3f);
    }

    [Theory]
    // Held past 0.7 turns once; back below 0.4 re-arms; exactly 0.7 does not snap; between 0.4 and 0.7 does not re-arm.
    [InlineData(new[] { 0.8f, 0.8f, 0.8f }, 1)]
    [InlineData(new[] { 0.8f, 0.3f, 0.8f }, 2)]
    [InlineData(new[] { 0.7f, 0.7f }, 0)]
    [InlineData(new[] { 0.8f, 0.5f, 0.8f }, 1)]
    [InlineData(new[] { -0.8f, 0f, -0.8f, 0f, 0.9f }, -1)]
    public void A_snap_turns_once_per_deflection(float[] sticks, int snaps)
    {
        // Each kind gets a new fixture, because a mover remembers whether it is armed and that
        // must not carry over.
        foreach (var kind in new[] { Kind.Vendor, Kind.XR, Kind.Actions })
        {
            var f = new Fixture(kind, Vector3.Zero);
            f.Host.Step(1);
            f.Host.Do(() =>
            {
                f.Mover.Enabled = false;
                switch (f.Mover)
                {
                    // Snap turning is not set for this mover, so the test also relies on it being
                    // on from the start.
                    case OVRMover o:
                        o.turnAngle = 15f;
                        break;
                    case XRMover x:
                        (x.snapTurning, x.turnAngle) = (true, 15f);
                        break;
                    case OpenXRMover a:
                        (a.snapTurning, a.turnAngle) = (true, 15f);
                        break;
                }

                foreach (var x in sticks)
                {
                    f.Turn(x);
                }
            });

            // Right counts up and left counts down: the last row makes two left turns and one
            // right, which leaves -15°.
            Assert.Equal(15f * snaps, f.Yaw, 2);
        }
    }

    /// <summary>
    /// A null snap leaves the mover's own turning mode alone. For XRMover the angle is left alone
    /// too, and the row expects such a mover not to turn.
    /// </summary>
    [Theory]
    [InlineData(Kind.Vendor, false, 15f, 15f)]
    [InlineData(Kind.XR, false, 90f, 90f)]
    [InlineData(Kind.XR, null, 0f, 0f)]
    [InlineData(Kind.Actions, false, 90f, 90f)]
    public void Smooth_turning_turns_the_angle_per_second_at_full_stick(Kind kind, bool? snap, float angle, float degrees)
    {
        var f = new Fixture(kind, Vector3.Zero);
        f.Host.Step(1);
        f.Host.Do(() =>
        {
            f.Mover.Enabled = false;
            switch (f.Mover)
            {
                case OVRMover o:
                    (o.snapTurning, o.turnAngle) = (snap ?? o.snapTurning, angle);
                    break;
                // With a null snap this guard fails and no other case fits, so nothing is set.
                case XRMover x when snap is not null:
                    (x.snapTurning, x.turnAngle) = (snap.Value, angle);
                    break;
                case OpenXRMover a:
                    (a.snapTurning, a.turnAngle, a.maxHeight) = (snap ?? a.snapTurning, angle, 10f);
                    break;
            }
        });

        // Ninety turns with a frame between them make up one second, so 90° per second comes to 1°
        // a call. Stepping the host keeps the frame time running between the calls.
        for (var i = 0; i < 90; i++)
        {
            f.Host.Do(() => f.Turn(1f));
            f.Host.Step();
        }

        Assert.Equal(degrees, f.Yaw, 1);
    }

    [Theory]
    [InlineData(0.09f, 0f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(-0.09f, 0f)]
    [InlineData(1f, 1f)]
    public void The_action_movers_stick_ignores_components_below_a_tenth(float stick, float used)
    {
        var f = new Fixture(Kind.Actions, Vector3.Zero);
        f.Host.Step(2);
        var mover = (OpenXRMover)f.Mover;
        f.Host.Do(() => mover.Enabled = false);
        var start = f.Feet;

        // Both components are set at once to show that each is tested by itself. A stick of 0.1 is
        // used unscaled and moves 0.1 × 5/90, about 0.0056 m, hence the four decimals in the
        // asserts.
        f.Host.Do(() => mover.Move(new Vector2(stick, stick)));

        Assert.Equal(start.X + used * 5f * Ft, f.Feet.X, 4);
        Assert.Equal(start.Z + used * 5f * Ft, f.Feet.Z, 4);
    }

    [Fact]
    public void Height_steps_raise_and_lower_the_rig_and_its_capsule_and_stop_at_the_limits()
    {
        var f = new Fixture(Kind.Actions, new Vector3(0f, 1f, 0f));
        var mover = (OpenXRMover)f.Mover;
        f.Host.Do(() => mover.Enabled = false);
        // The limits below are set relative to this height, so the test holds wherever the rig
        // stands when the mover is switched off.
        var y0 = f.Feet.Y;
        f.Host.Do(() =>
        {
            (mover.snapTurning, mover.heightStep, mover.minHeight, mover.maxHeight) = (true, 0.25f, y0 - 0.5f, y0 + 0.5f);
            f.Capsule.Height = 1.8f;
        });

        // Up: one step per deflection (0.8 then 0.9 held counts once), re-armed at the centre.
        f.Host.Do(() =>
        {
            mover.TurnAndHeight(new Vector2(0f, 0.8f));
            mover.TurnAndHeight(new Vector2(0f, 0.9f));
        });
        Assert.Equal(y0 + 0.25f, f.Feet.Y, 3);
        // The capsule grows by the same 0.25 m as the rig rises, from 1.8 to 2.05 m, and its
        // centre moves to half of that so the bottom stays at the root.
        Assert.Equal(2.05f, f.Capsule.Height, 3);
        Assert.Equal(2.05f / 2f, f.Capsule.Center.Y, 3);

        f.Host.Do(() =>
        {
            mover.TurnAndHeight(Vector2.Zero);
            mover.TurnAndHeight(new Vector2(0f, 0.8f));
            // Leaves the stick centred and armed, so the push that follows is a real deflection
            // that only the limit can stop.
            mover.TurnAndHeight(Vector2.Zero);
        });
        Assert.Equal(y0 + 0.5f, f.Feet.Y, 3);

        // At the top: the height stays and the capsule is set to the limit.
        f.Host.Do(() => mover.TurnAndHeight(new Vector2(0f, 0.8f)));
        Assert.Equal(y0 + 0.5f, f.Feet.Y, 3);
        Assert.Equal(y0 + 0.5f, f.Capsule.Height, 3);

        // Down to the bottom limit, where the height stays and the capsule is set to it.
        f.Host.Do(() =>
        {
            // Going from the top limit to the bottom one takes four steps of 0.25 m; the other two
            // push against the limit.
            for (var i = 0; i < 6; i++)
            {
                mover.TurnAndHeight(Vector2.Zero);
                mover.TurnAndHeight(new Vector2(0f, -0.8f));
            }
        });
        Assert.Equal(y0 - 0.5f, f.Feet.Y, 3);
        Assert.Equal(y0 - 0.5f, f.Capsule.Height, 3);
    }

    [Fact]
    public void A_step_down_never_sinks_the_rig_into_the_floor()
    {
        // The limits of -5 and 5 are far away, so only the floor can hold the rig up when it is
        // told to step down.
        var f = new Fixture(Kind.Actions, Vector3.Zero);
        f.Host.Step(2);
        var mover = (OpenXRMover)f.Mover;
        f.Host.Do(() =>
        {
            mover.Enabled = false;
            (mover.snapTurning, mover.heightStep, mover.minHeight, mover.maxHeight) = (true, 0.25f, -5f, 5f);
            mover.TurnAndHeight(new Vector2(0f, -0.9f));
        });

        Assert.InRange(f.Feet.Y, 0f, 0.03f);
    }

    [Theory]
    [InlineData(Kind.Vendor)]
    [InlineData(Kind.XR)]
    [InlineData(Kind.Actions)]
    public void A_mover_without_links_reports_it_once_and_the_rig_still_falls(Kind kind)
    {
        var f = new Fixture(kind, new Vector3(0f, 2f, 0f), links: false);

        // The 120 frames give a repeated report plenty of chances to appear, and a fall of 2 m at
        // 9.81 m/s takes only about 0.2 s.
        f.Host.Step(120);

        Assert.InRange(f.Feet.Y, 0f, 0.03f);
        var errors = f.VelmarErrors.ToList();
        Assert.NotEmpty(errors);
        // Equal counts mean that no text was logged twice; several different messages are allowed.
        Assert.Equal(errors.Count, errors.Distinct().Count());
        Assert.All(errors, e => Assert.Contains(f.Mover.GetType().Name, e, StringComparison.Ordinal));
        // Anything without the prefix would be an error the mover did not report itself.
        Assert.DoesNotContain(f.Host.Log.Errors, e => !e.Message.StartsWith("VELMAR: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Kind.Vendor)]
    [InlineData(Kind.XR)]
    [InlineData(Kind.Actions)]
    public void A_mover_without_a_capsule_mover_reports_it_once_and_stands_still(Kind kind)
    {
        var f = new Fixture(kind, new Vector3(0f, 2f, 0f), capsule: false);

        f.Host.Step(120);

        // The height is unchanged because the mover moves the rig, its fall included, through the
        // CharacterController, which is absent here.
        Assert.Equal(2f, f.Feet.Y, 4);
        Assert.Single(f.VelmarErrors, e => e.Contains("has no CharacterController", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.Log.Errors, e => !e.Message.StartsWith("VELMAR: ", StringComparison.Ordinal));
    }
}
