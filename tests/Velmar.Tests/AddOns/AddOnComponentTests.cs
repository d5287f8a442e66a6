/*
 * Runs the hand and physics add-ons in small simulated scenes and checks the velocities, joints,
 * events and guard state they produce. Each test passes a scene builder to HandFixture.Load, and
 * the builder stores the components it creates in locals that the test reads afterwards. A first
 * step lets the scene start before speeds are set or an object is held. From there a test either
 * calls the add-on directly, which keeps the numbers exact, or steps the simulation and lets
 * contacts and joint breaks do the work. Listeners write to local lists or counters, which show
 * order and repetition.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.AddOns;
using Velmar.Interaction.Core;

namespace Velmar.Tests.AddOns;

/// <summary>The small add-ons: the follower's drives, sticking by squared speed and coming off after a break, and the public hand events.</summary>
public sealed class AddOnComponentTests
{
    /// <summary>
    /// The expected speed is distance times gain, up to a limit of 5: 0.1 × 30 = 3, while 1 × 30 =
    /// 30 is cut to 5. A gain of zero gives no drive at all.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 30f, 3f)]
    [InlineData(1f, 30f, 5f)]
    [InlineData(0.1f, 0f, 0f)]
    public void A_follower_drives_toward_its_target_with_the_gain_and_the_clamp(float distance, float gain, float expected)
    {
        PhysicsFollower follower = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -2f), s =>
        {
            var target = s.CreateObject("Target", new Vector3(distance, 1f, 0f), Quaternion.Identity).Transform;
            var obj = s.CreateObject("Drone", new Vector3(0f, 1f, 0f), Quaternion.Identity);
            obj.AddComponent<SphereCollider>().Radius = 0.05f;
            obj.AddComponent<RigidBody>().UseGravity = false;
            follower = obj.AddComponent<PhysicsFollower>();
            follower.follow = target;
            follower.followPositionStrength = gain;
        });
        f.Step();
        // The step has already let the follower act on the drone, so position and speed are put
        // back. MoveTo then sees exactly the distance of the test case.
        follower.Transform.Position = new Vector3(0f, 1f, 0f);
        follower.body!.Velocity = Vector3.Zero;

        follower.MoveTo();

        Assert.Equal(expected, follower.body.Velocity.X, 3);
        // The follower steers toward a node of its own, named after its object, and not directly
        // toward the target.
        Assert.Equal("Drone FOLLOW POINT", follower.moveTo!.Name);
    }

    /// <summary>
    /// 1.2 squared is 1.44 and 0.9 squared is 0.81. The test leaves the required value at its
    /// default, which has to lie between these two.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(0.9f, false)]
    public void A_stickable_sticks_when_its_squared_speed_reaches_the_required_value_and_only_once(float speed, bool sticks)
    {
        Sticky wall = null!;
        Stickable ball = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -2f), s =>
        {
            var surface = s.CreateObject("Sticky Wall", new Vector3(2f, 1f, 0f), Quaternion.Identity);
            surface.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1f, 1f);
            surface.AddComponent<RigidBody>().IsKinematic = true;
            wall = surface.AddComponent<Sticky>();
            var obj = s.CreateObject("Burr", new Vector3(1.8f, 1f, 0f), Quaternion.Identity);
            obj.AddComponent<SphereCollider>().Radius = 0.05f;
            var body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
            ball = obj.AddComponent<Stickable>();
            ball.body = body;
        });
        f.Step();
        var seen = new List<string>();
        ball.OnStick.AddListener(() => seen.Add("ball"));
        wall.OnStick.AddListener(() => seen.Add("wall"));
        // No step follows, so the ball never travels to the wall; its speed only serves as input
        // for the direct CreateStick calls.
        ball.body!.Velocity = new Vector3(speed, 0f, 0f);

        wall.CreateStick(ball);
        // The repeated call must change nothing: one event from each side, ball before wall, and a
        // single joint.
        wall.CreateStick(ball);

        Assert.Equal(sticks ? ["ball", "wall"] : [], seen);
        Assert.Equal(sticks ? 1 : 0, wall.joints!.Count);
        if (sticks)
        {
            // No strength is set in this test, so this force results from the components'
            // defaults.
            Assert.Equal(1000f, wall.joints[0].BreakForce);
        }
    }

    [Theory]
    [InlineData(1e-9f, true)]
    [InlineData(1f, false)]
    public void A_burr_thrown_at_a_sticky_wall_sticks_and_hears_its_end_once_when_the_step_that_broke_its_joint_ends(float strength, bool breaks)
    {
        Sticky wall = null!;
        Stickable burr = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -2f), s =>
        {
            var surface = s.CreateObject("Sticky Wall", new Vector3(2f, 1f, 0f), Quaternion.Identity);
            surface.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1f, 1f);
            surface.AddComponent<RigidBody>().IsKinematic = true;
            wall = surface.AddComponent<Sticky>();
            var obj = s.CreateObject("Burr", new Vector3(1.8f, 1f, 0f), Quaternion.Identity);
            obj.AddComponent<SphereCollider>().Radius = 0.05f;
            burr = obj.AddComponent<Stickable>();
            burr.body = obj.AddComponent<RigidBody>();
            // The weak case: its own weight breaks a joint this weak.
            burr.stickStrength = strength;
        });
        f.Step();
        // The listeners capture this variable, and the loop below counts with it instead of
        // declaring its own. That is how they record the frame in which they were called.
        var frame = 0;
        FixedJoint? joint = null;
        var stuck = new List<int>();
        var ended = new List<(int Frame, bool JointLeft)>();
        burr.OnStick.AddListener(() => stuck.Add(frame));
        // Whether the joint still exists is read while the event runs, because afterwards it could
        // no longer be told if the event came before or after the joint's removal.
        burr.EndStick.AddListener(() => ended.Add((frame, joint.Exists())));
        // Head-on at 2 m/s: the step that reports the contact has already stopped it, yet it arrived fast enough.
        burr.body!.Velocity = new Vector3(2f, 0f, 0f);
        var broke = -1;
        for (frame = 1; frame <= 60; frame++)
        {
            f.Step();
            // The joint is picked up once, after the step that created it, and kept. The wall
            // drops it from its list after a break, so it could not be fetched from there later.
            joint ??= wall.joints!.Count > 0 ? wall.joints[0] : null;
            // Only the first frame in which the joint is gone counts; broke stays at -1 when the
            // joint holds.
            if (joint is not null && !joint.Exists() && broke < 0)
            {
                broke = frame;
            }
        }

        Assert.Single(stuck);
        // The end must be reported exactly once, in the same frame in which the loop finds the
        // joint gone, and with the joint already gone when the listener runs. A joint that holds
        // reports nothing.
        Assert.Equal(breaks ? [(broke, false)] : [], ended);
        Assert.Equal(breaks ? 0 : 1, wall.joints!.Count);
        // The wall's two lists have to agree: after a break both are empty, otherwise they hold
        // one joint and the burr.
        Assert.Equal(breaks ? [] : [burr], wall.stickers!);
    }

    /// <summary>
    /// The second case adds 45 degrees of offset to 45 of yaw about the same axis, for 90 in total.
    /// The third tilts about X on top of a yaw, where the order of multiplication matters. The last
    /// repeats the first with rotation frozen.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, false)]
    [InlineData(45f, 0f, 45f, false)]
    [InlineData(90f, 90f, 0f, false)]
    [InlineData(90f, 0f, 0f, true)]
    public void A_follower_turns_to_its_targets_rotation_times_the_offset_unless_its_rotation_is_frozen(float followYaw, float offsetX, float offsetY, bool freezeRot)
    {
        PhysicsFollower follower = null!;
        Transform target = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -2f), s =>
        {
            target = s.CreateObject("Target", new Vector3(1f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, followYaw * MathF.PI / 180f)).Transform;
            // The drone starts exactly at the target's position, so turning is the only movement
            // asked of it.
            var obj = s.CreateObject("Drone", new Vector3(1f, 1f, 0f), Quaternion.Identity);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.05f, 0.1f);
            obj.AddComponent<RigidBody>().UseGravity = false;
            follower = obj.AddComponent<PhysicsFollower>();
            follower.follow = target;
            follower.rotationOffset = new Vector3(offsetX, offsetY, 0f);
            follower.freezeRot = freezeRot;
        });
        f.Step(90);

        // The target node always takes the follow rotation times the offset; the body turns to it unless frozen.
        var goal = target.Rotation * Quaternion.FromEuler(offsetX, offsetY, 0f);
        // The node is held to a much tighter tolerance than the body below, which is turned by the
        // simulation and only settles near its goal.
        Assert.True(Quaternion.AngleBetween(goal, follower.moveTo!.Rotation) < 0.01f);
        var expected = freezeRot ? Quaternion.Identity : goal;
        Assert.True(Quaternion.AngleBetween(expected, follower.body!.Rotation) < 2f, $"drone at {follower.body.Rotation}, wanted {expected}");
        // Position is checked in the frozen case too: freezing the rotation must not stop the
        // drone from keeping its place.
        Assert.True(Vector3.Distance(target.Position, follower.body.Position) < 0.01f);
    }

    [Fact]
    public void Public_hand_events_forward_a_forced_release_as_force_release_then_release()
    {
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f)));
        var events = f.Hand.SceneObject.AddComponent<HandPublicEvents>();
        // AddComponent brings the component up before it has a hand. Switching it off, assigning
        // the hand and switching it on again lets it connect to that hand.
        events.Enabled = false;
        events.hand = f.Hand;
        events.Enabled = true;
        var seen = new List<string>();
        events.OnBeforeGrab.AddListener((_, _) => seen.Add("before"));
        events.OnGrab.AddListener((_, _) => seen.Add("grab"));
        events.OnForceRelease.AddListener((_, _) => seen.Add("force"));
        // The name shows that the release event still passes on the box, even though the hand has
        // been made to let go of it.
        events.OnRelease.AddListener((_, g) => seen.Add("release " + g!.SceneObject.Name));
        f.Step();

        f.Hold(box);
        f.Hand.ForceReleaseGrab();
        events.Enabled = false;
        // This second grab happens while the component is off, so the list must not grow by
        // another "before" and "grab".
        f.Hold(box);

        Assert.Equal(["before", "grab", "force", "release Box"], seen);
    }
}

/// <summary>Throw-impact events with real contacts: only a hard release followed by a hard impact raises the event.</summary>
public sealed class ThrowEventTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(2f, 1)]
    public void An_impact_after_a_hard_release_raises_the_event_one_step_later(float releaseSpeed, int breaks)
    {
        Grabbable ball = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            ball = HandFixture.Box(s, "Ball", new Vector3(0f, 1f, 0.07f), size: 0.05f);
            // The wall stands 0.4 along +X from the ball, at the same height and depth, which puts
            // it in the path of the throw.
            HandFixture.Wall(s, new Vector3(0.4f, 1f, 0.07f), new Vector3(0.05f, 1f, 1f));
        });
        var impact = ball.SceneObject.AddComponent<GrabbableThrowEvent>();
        var raised = 0;
        impact.OnBreak.AddListener(() => raised++);
        f.Step();
        f.Hold(ball);

        // Released before any velocity sample: the throw is the body's current velocity.
        ball.body!.Velocity = new Vector3(releaseSpeed, 0f, 0f);
        f.Hand.Release();
        // The throw is judged at the moment of release against breakVelocity, before any impact
        // has taken place.
        Assert.Equal(releaseSpeed >= impact.breakVelocity, impact.thrown);
        // These steps cover both the flight and the delay between impact and event. The counter
        // has to end at exactly 1 for the hard throw, so later bounces may not raise it again.
        f.Step(60);

        Assert.True(breaks == raised, $"raised {raised}, ball at {ball.Transform.Position} moving {ball.body.Velocity}");
    }
}

/// <summary>The clipping guard after a holding joint breaks.</summary>
public sealed class ClippingGuardTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_broken_hold_puts_the_hand_back_toward_its_body_with_the_guard_on_briefly(float ignoreReleaseTime, bool guarded)
    {
        Grabbable box = null!;
        HandClippingGuard guard = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            box = HandFixture.Box(s, "Box", new Vector3(0f, 1f, 0.07f), mass: 20f);
            var bodyNode = s.CreateObject("Body Node", new Vector3(0f, 1f, -1f), Quaternion.Identity).Transform;
            var guardObj = s.CreateObject("Guard", new Vector3(0f, 1f, -0.5f), Quaternion.Identity);
            var sphere = guardObj.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            guard = guardObj.AddComponent<HandClippingGuard>();
            guard.collisionGuard = sphere;
            guard.body = bodyNode;
        });
        // The hand is assigned here because f has no value yet while the scene builder runs inside
        // Load.
        guard.hand = f.Hand;
        f.Step();
        // A break force of 1 against a box of mass 20 makes the hold give way once the hand is
        // pulled aside.
        box.jointBreakForce = 1f;
        box.ignoreReleaseTime = ignoreReleaseTime;
        // The position is saved before the hold, since the pull below moves the hand away from
        // where it grabbed.
        var grabPoint = f.Hand.Transform.Position;
        f.Hold(box);
        f.Follow.Position += new Vector3(0.3f, 0f, 0f);
        // Stepping ends with the frame in which the hold is lost, because the guard is on only
        // briefly and further steps could miss it. The limit of 20 ends the loop if the joint
        // never breaks, and the null check below then fails.
        for (var i = 0; i < 20 && f.Hand.holdingObj is not null; i++)
        {
            f.Step();
        }

        var guardSeen = guard.collisionGuard!.Enabled;
        Assert.Null(f.Hand.holdingObj);
        Assert.Equal(guarded, guardSeen);
        if (guarded)
        {
            // The guard must have remembered where the hand was at the grab, not where it was when
            // the joint broke.
            Assert.Equal(grabPoint, guard.grabPoint);
            f.Step(5);
            Assert.False(guard.collisionGuard.Enabled);
        }
    }
}
