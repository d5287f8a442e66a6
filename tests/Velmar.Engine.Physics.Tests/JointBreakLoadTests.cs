/*
 * Hangs a box from a kinematic anchor by a fixed joint for one simulated second and checks whether
 * the joint still exists. Light and heavy boxes use the same ratios, so the outcome must follow
 * strength relative to weight.
 */
using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

/// <summary>A joint's break force is measured against the force it carries: a hanging weight breaks a weaker joint and not a stronger one.</summary>
public sealed class JointBreakLoadTests
{
    [Theory]
    [InlineData(20f, 0.7f, true)]
    [InlineData(20f, 1.4f, false)]
    [InlineData(2f, 0.7f, true)]
    [InlineData(2f, 1.4f, false)]
    public void A_hanging_weight_breaks_a_joint_weaker_than_its_weight_and_not_one_stronger(float mass, float strengthOverWeight, bool breaks)
    {
        var host = PhysicsFixture.Host(rate: 90f);
        RigidBody box = null!;
        FixedJoint joint = null!;
        host.Load(scene =>
        {
            var anchor = PhysicsFixture.Sphere(scene, "Anchor", new Vector3(0f, 2f, 0f), 0.05f, body: true).GetComponent<RigidBody>()!;
            anchor.IsKinematic = true;
            box = PhysicsFixture.Box(scene, "Weight", new Vector3(0f, 1.8f, 0f), new Vector3(0.2f), body: true, mass: mass).GetComponent<RigidBody>()!;
            joint = box.SceneObject.AddComponent<FixedJoint>();
            joint.ConnectedBody = anchor;
            // For 20 kg the weight is 196.2 N: a ratio of 0.7 allows 137.3 N and breaks, 1.4
            // allows 274.7 N and holds. The infinite torque limit leaves force as the only cause
            // of a break.
            joint.BreakForce = strengthOverWeight * mass * 9.81f;
            joint.BreakTorque = float.PositiveInfinity;
        });

        host.Step(90);

        Assert.Equal(breaks, !joint.Exists());
    }
}
