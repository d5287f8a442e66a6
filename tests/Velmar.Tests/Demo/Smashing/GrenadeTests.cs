/*
 * Checks the grenade's pin, fuse and blast on bodies without gravity where the assembly is built
 * here. Build ties a shell and a pin together with a fully locked joint and wires them into the
 * grenade. Two tests hold the shell with the fixture's hand and the pin with a second, left hand,
 * then follow the pin's grabbability, the joint's break force and the links between the bodies
 * through grab, release and break. The last test skips pin and fuse and calls Explode directly, so
 * the push can be measured over a single step.
 */
using System.Numerics;
using Velmar.Demo.Smashing;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Demo.Smashing;

/// <summary>The grenade: the pin only while held, the pin joint's strength, the fuse after the pin comes off, and the push of the blast.</summary>
public sealed class GrenadeTests
{
    /// <summary>
    /// Body is the shell's grabbable, not its rigid body; the rigid body is reached as Body.body,
    /// and likewise for the pin.
    /// </summary>
    private sealed record Parts(Grenade Grenade, Grabbable Body, Grabbable Pin, ConfigurableJoint Joint);

    private static Parts Build(Scene scene, Vector3 at)
    {
        var shell = scene.CreateObject("Grenade Body", at, Quaternion.Identity);
        shell.AddComponent<SphereCollider>().Radius = 0.04f;
        var shellBody = shell.AddComponent<RigidBody>();
        shellBody.Mass = 0.4f;
        shellBody.UseGravity = false;
        var body = shell.AddComponent<Grabbable>();
        // The pin sits at the same offset as the joint's anchor, so the locked joint starts
        // without strain. Move both together.
        var pinObject = scene.CreateObject("Grenade Pin", at + new Vector3(0f, 0.065f, 0f), Quaternion.Identity);
        pinObject.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.04f, 0.012f);
        var pinBody = pinObject.AddComponent<RigidBody>();
        pinBody.Mass = 0.03f;
        pinBody.UseGravity = false;
        var pin = pinObject.AddComponent<Grabbable>();
        var joint = shell.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = pinBody;
        joint.Anchor = new Vector3(0f, 0.065f, 0f);
        // With all six axes locked the pin follows the shell rigidly until the load exceeds the
        // break force.
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.BreakForce = Grenade.FreePinJointStrength;
        var grenade = shell.AddComponent<Grenade>();
        grenade.grenade = body;
        grenade.pin = pin;
        grenade.pinJoint = joint;
        grenade.explosionRadius = 3f;
        grenade.explosionForce = 300f;
        return new Parts(grenade, body, pin, joint);
    }

    [Fact]
    public void The_pin_can_be_grabbed_only_while_the_grenade_is_held_and_its_joint_is_weak_only_while_the_pin_is_held()
    {
        var fixture = new HandFixture();
        Parts parts = null!;
        Hand left = null!;
        fixture.Load(new Vector3(0f, 1f, 0f), scene =>
        {
            parts = Build(scene, new Vector3(0f, 1f, 0.1f));
            left = HandFixture.BuildHand(scene, left: true, new Vector3(0f, 1.1f, 0.1f));
        });
        fixture.Step();
        Assert.False(parts.Pin.isGrabbable);
        // The link is mutual: each grabbable lists the other's rigid body.
        Assert.Contains(parts.Pin.body!, parts.Body.jointedBodies);
        Assert.Contains(parts.Body.body!, parts.Pin.jointedBodies);

        fixture.Hold(parts.Body);
        Assert.True(parts.Pin.isGrabbable);
        // The grab is made directly at the poses hand and pin already have, with grab events on,
        // so no reaching motion loads the joint first.
        left.CreateGrabConnection(parts.Pin, left.Transform.Position, left.Transform.Rotation, parts.Pin.Transform.Position, parts.Pin.Transform.Rotation, executeGrabEvents: true);
        // The held strength is written out as a number, so a change to it in the grenade must be
        // repeated here.
        Assert.Equal(750f, parts.Joint.BreakForce);
        fixture.Host.Do(() => left.Release());
        Assert.Equal(Grenade.FreePinJointStrength, parts.Joint.BreakForce);
        fixture.Host.Do(() => fixture.Hand.Release());
        // Letting go of the shell locks the pin again at once, with no step requested in between.
        Assert.False(parts.Pin.isGrabbable);
        fixture.Step(2);
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void Pulling_the_pin_from_the_held_grenade_breaks_its_joint_unlinks_it_and_the_blast_follows_two_seconds_later()
    {
        var fixture = new HandFixture();
        Parts parts = null!;
        Hand left = null!;
        RigidBody near = null!, far = null!;
        fixture.Load(new Vector3(0f, 1f, 0f), scene =>
        {
            parts = Build(scene, new Vector3(0f, 1f, 0.1f));
            left = HandFixture.BuildHand(scene, left: true, new Vector3(0f, 1.1f, 0.1f));
            // Seen from the grenade, these stand 1 m and 3.5 m away, on either side of the 3 m
            // radius set in Build.
            near = SmashScene.Body(scene, "Near", new Vector3(1f, 1f, 0.1f));
            far = SmashScene.Body(scene, "Far", new Vector3(-3.5f, 1f, 0.1f));
        });
        var blasts = 0;
        parts.Grenade.explosionEvent.AddListener(() => blasts++);
        fixture.Step();
        fixture.Hold(parts.Body);
        left.CreateGrabConnection(parts.Pin, left.Transform.Position, left.Transform.Rotation, parts.Pin.Transform.Position, parts.Pin.Transform.Rotation, executeGrabEvents: true);

        // The left controller jumps up: its hand pulls the pin harder than the joint's 750 can hold.
        left.follow!.Position += new Vector3(0f, 0.4f, 0f);
        // RunUntil gives the number of steps taken, so reaching the limit of 30, a third of a
        // second, is read as a joint that held.
        var steps = fixture.Host.RunUntil(() => !parts.Joint.Exists(), 30);
        Assert.True(steps < 30, "the pin joint did not break");
        // The link outlives the joint at first; it has to be gone only after the two steps that
        // follow.
        Assert.Contains(parts.Pin.body!, parts.Body.jointedBodies);
        fixture.Step(2);
        Assert.DoesNotContain(parts.Pin.body!, parts.Body.jointedBodies);
        Assert.DoesNotContain(parts.Body.body!, parts.Pin.jointedBodies);

        // The two runs bracket the fuse. With the two steps above, this one ends about 1.92 s
        // after the break, and the next ends at about 2.12 s.
        fixture.Host.RunFor(1.9f);
        Assert.True(parts.Body.Exists());
        Assert.Equal(Vector3.Zero, near.Velocity);
        fixture.Host.RunFor(0.2f);
        Assert.False(parts.Body.Exists());
        Assert.Equal(1, blasts);
        Assert.True(near.Velocity.X > 0.5f, $"near body {near.Velocity}");
        Assert.Equal(Vector3.Zero, far.Velocity);
        // The blast destroys the shell while it is held, so the hand must end up empty and not
        // keep a destroyed object.
        Assert.Null(fixture.Hand.holdingObj);
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void A_body_five_metres_away_gets_fifty_of_the_default_hundred_once_however_many_colliders_it_has()
    {
        Grenade grenade = null!;
        RigidBody single = null!, compound = null!;
        var host = SmashScene.Load(scene =>
        {
            var shell = SmashScene.Body(scene, "Grenade", Vector3.UnitY);
            grenade = shell.SceneObject.AddComponent<Grenade>();
            // Pin and joint stay unset, so Explode has to work without them.
            grenade.grenade = SmashScene.Grabbable(shell);
            single = SmashScene.Body(scene, "Single", new Vector3(5f, 1f, 0f));
            compound = SmashScene.Body(scene, "Compound", new Vector3(-5f, 1f, 0f));
            // The parts are children of the compound body, giving the blast several colliders that
            // lead to the same rigid body.
            foreach (var dz in (float[])[-0.2f, 0.2f])
            {
                var part = scene.CreateObject("Compound Part", compound.Transform);
                part.Transform.LocalPosition = new Vector3(0f, 0f, dz);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
            }

            compound.Mass = 1f;
        });

        host.Do(grenade.Explode);
        host.Step();

        // Force 100·(1 − 5/10) = 50, which the engine's explosion force halves again at half the radius: 25 N over one step.
        var expected = 25f / 90f;
        Assert.Equal(expected, single.Velocity.X, 3);
        // The sign flips because this body stands on the other side. A push per collider would
        // give a multiple of the expected 0.278 m/s.
        Assert.Equal(-expected, compound.Velocity.X, 3);
        Assert.False(grenade.Exists());
        Assert.Empty(host.Log.Errors);
    }
}
