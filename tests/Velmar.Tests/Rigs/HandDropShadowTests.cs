/*
 * Checks where the hand's drop shadow disc lands, how it changes with height and when it is
 * switched off. A HandFixture loads a hand above a table, the tests move its follow target or give
 * it a held box, and after some steps they read the disc's position, scale, colour and enabled
 * flag.
 */
using System.Numerics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Rigs;

namespace Velmar.Tests.Rigs;

/// <summary>The drop shadow lies on the surface under the hand, past held objects, and hides with nothing below.</summary>
public sealed class HandDropShadowTests
{
    /// <summary>
    /// Single also fails the test when the scene holds no shadow component or more than one.
    /// </summary>
    private static MeshRenderer ShadowOf(HandFixture f) =>
        f.Scene.FindComponents<HandDropShadow>().Single().disc!;

    [Fact]
    public void The_disc_lies_on_the_table_below_widens_with_height_and_hides_past_the_edge()
    {
        // The table is centred at 0.95 and is 0.1 thick, so its top is at 0.95 + 0.05 = 1.0, the
        // height the disc must have.
        var f = new HandFixture().Load(new Vector3(0f, 1.2f, 0f), scene => ScenePrimitives.Box(scene, "Table", new Vector3(0f, 0.95f, 0f), new Vector3(1f, 0.1f, 1f)));
        f.Host.Step(3);
        var disc = ShadowOf(f);
        Assert.True(disc.Enabled);
        Assert.Equal(1.0f, disc.Transform.Position.Y, 2);
        Assert.Equal(f.Hand.Transform.Position.X, disc.Transform.Position.X, 2);
        var low = disc.Transform.LocalScale.X;

        f.Follow.Position = new Vector3(0f, 1.8f, 0f);
        f.Host.Step(60);
        Assert.True(disc.Transform.LocalScale.X > low);
        Assert.True(disc.SharedMaterial!.Color.A < 0.45f);

        // The table reaches only 0.5 from the centre in X, so at 3 nothing is left under the hand.
        f.Follow.Position = new Vector3(3f, 1.8f, 0f);
        f.Host.Step(90);
        Assert.False(disc.Enabled);
    }

    [Fact]
    public void A_held_object_under_the_palm_does_not_catch_the_shadow()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1.2f, 0f), scene => ScenePrimitives.Box(scene, "Table", new Vector3(0f, 0.95f, 0f), new Vector3(1f, 0.1f, 1f)));
        // The box is centred 0.08 below the hand, between it and the table, so a shadow that
        // caught held objects would lie above 1.0.
        var box = HandFixture.Box(f.Scene, "Held", f.Hand.Transform.Position - new Vector3(0f, 0.08f, 0f), 0.05f);
        f.Host.Do(() => f.Hand.CreateGrabConnection(box, f.Hand.Transform.Position, f.Hand.Transform.Rotation, f.Hand.Transform.Position, box.Transform.Rotation, true));
        f.Host.Step(3);
        Assert.Equal(1.0f, ShadowOf(f).Transform.Position.Y, 2);
    }
}
