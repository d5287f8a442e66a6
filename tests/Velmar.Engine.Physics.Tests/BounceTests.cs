using System.Numerics;

namespace Velmar.Engine.Physics.Tests;

/// <summary>Restitution: what a dropped body does on its first bounce, and that resting bodies stay quiet.</summary>
public sealed class BounceTests
{
    public static TheoryData<string, float, PhysicsMaterialCombine, float> Drops => new()
    {
        // Shape, bounciness of both materials, combine mode, expected height (m) of the first bounce from 1 m: e² × 1 m.
        { "ball", 0f, PhysicsMaterialCombine.Average, 0f },
        { "ball", 0.5f, PhysicsMaterialCombine.Average, 0.25f },
        { "ball", 0.8f, PhysicsMaterialCombine.Average, 0.64f },
        { "ball", 0.8f, PhysicsMaterialCombine.Multiply, 0.64f * 0.64f },
        { "box", 0f, PhysicsMaterialCombine.Average, 0f },
        { "box", 0.5f, PhysicsMaterialCombine.Average, 0.25f },
    };

    /// <summary>Dropped from 1 m (its lowest point), a body rises to about e² × 1 m on its first bounce.</summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dropped_body_rebounds_to_bounciness_squared_of_its_drop(string shape, float bounciness, PhysicsMaterialCombine mode, float expected)
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        var half = 0f;
        host.Load(scene =>
        {
            var material = new PhysicsMaterial("Bouncy") { Bounciness = bounciness, BounceCombine = mode };
            PhysicsFixture.Floor(scene).GetComponent<BoxCollider>()!.Material = material;
            SceneObject dropped;
            if (shape == "ball")
            {
                half = 0.1f;
                dropped = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 1f + half, 0f), half, body: true);
                dropped.GetComponent<SphereCollider>()!.Material = material;
            }
            else
            {
                half = 0.15f;
                dropped = PhysicsFixture.Box(scene, "Box", new Vector3(0f, 1f + half, 0f), new Vector3(2f * half), body: true);
                dropped.GetComponent<BoxCollider>()!.Material = material;
            }

            body = dropped.GetComponent<RigidBody>()!;
        });

        var impacted = false;
        var apex = 0f;
        for (var frame = 0; frame < 360; frame++)
        {
            host.Step(1);
            var height = body.Position.Y - half;
            var vy = body.Velocity.Y;
            if (!impacted)
            {
                // The first step after which the body no longer falls fast is the impact.
                impacted = vy > -1f && height < 0.2f;
                continue;
            }

            apex = MathF.Max(apex, height);
            if (vy < -0.05f)
            {
                break;
            }
        }

        Assert.True(impacted, "the body never reached the floor");
        // Measured at 90 Hz: 0.218 m for 0.25, 0.385 for 0.41, 0.627 for 0.64 (the rebound starts from the overlap the
        // step found it in, a few centimetres below the surface).
        Assert.InRange(apex, expected - 0.05f - 0.05f * expected, expected + 0.03f + 0.05f * expected);
    }

    /// <summary>A bouncy ball set down on a bouncy floor rests there: no contact of a resting body bounces.</summary>
    [Fact]
    public void A_bouncy_ball_at_rest_stays_at_rest()
    {
        var host = PhysicsFixture.Host();
        RigidBody body = null!;
        host.Load(scene =>
        {
            var material = new PhysicsMaterial("Bouncy") { Bounciness = 0.8f };
            PhysicsFixture.Floor(scene).GetComponent<BoxCollider>()!.Material = material;
            var ball = PhysicsFixture.Sphere(scene, "Ball", new Vector3(0f, 0.101f, 0f), 0.1f, body: true);
            ball.GetComponent<SphereCollider>()!.Material = material;
            body = ball.GetComponent<RigidBody>()!;
        });

        host.Step(45);
        for (var frame = 0; frame < 180; frame++)
        {
            host.Step(1);
            Assert.InRange(body.Position.Y, 0.09f, 0.105f);
            Assert.InRange(body.Velocity.Y, -0.2f, 0.2f);
        }
    }
}
