/*
 * Checks how far a finger closes before its tip meets a collider, and that a guarded bend will not
 * push a touching tip further in. Both tests build one finger under a bare hand object, step the
 * host once, then let PlaceSurfaceAt put a thin slab across the tip's path at a chosen bend. The
 * helper moves the finger to measure that path and resets it, so a test sets its own starting bend
 * afterwards.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests.Interaction;

/// <summary>A finger bends in coarse then fine steps until its tip meets a surface.</summary>
public sealed class FingerBendTests
{
    /// <summary>
    /// A negative touchAt means no surface: the search then reports a hit bend of 1. In that case,
    /// and with contact already at 0, the finger keeps its earlier bend of 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.42f, 0.42f, 0.42f)]
    [InlineData(0.77f, 0.77f, 0.77f)]
    [InlineData(0f, 0f, 0.3f)]
    [InlineData(-1f, 1f, 0.3f)]
    public void The_bend_stops_at_the_first_fine_step_that_touches(float touchAt, float expectedHit, float expectedBend)
    {
        var host = new HeadlessHost();
        Finger finger = null!;
        host.Load(s =>
        {
            HandFixture.NameLayers(s);
            finger = HandFixture.BuildFinger(s, s.CreateObject("Hand").Transform);
            finger.tipRadius = 0.002f;
        });
        host.Step();
        if (touchAt >= 0f)
        {
            PlaceSurfaceAt(host.Scene, finger, touchAt);
        }

        finger.bend = 0.3f;

        var touched = finger.BendFingerUntilHit(100, LayerMask.All);

        Assert.True(touched);
        Assert.Equal(expectedHit, finger.GetLastHitBend(), 3);
        Assert.Equal(expectedBend, finger.bend, 3);
    }

    [Fact]
    public void A_guarded_bend_refuses_to_close_a_finger_whose_tip_touches()
    {
        var host = new HeadlessHost();
        Finger finger = null!;
        host.Load(s =>
        {
            HandFixture.NameLayers(s);
            finger = HandFixture.BuildFinger(s, s.CreateObject("Hand").Transform);
        });
        host.Step();
        PlaceSurfaceAt(host.Scene, finger, 0f);

        // Closing to 0.5 is refused while the tip touches, yet opening to -0.1 passes, so a
        // blocked finger can still back off.
        Assert.False(finger.UpdateFingerBend(0.5f, LayerMask.All));
        Assert.True(finger.UpdateFingerBend(-0.1f, LayerMask.All));
        Assert.Equal(-0.1f, finger.bend);
    }

    /// <summary>
    /// A slab whose face stands square to the tip's path just inside the tip's reach at <paramref name="bend"/>: the tip
    /// touches from that bend on and not one hundredth before.
    /// </summary>
    private static void PlaceSurfaceAt(Scene scene, Finger finger, float bend)
    {
        // Sampling the tip 0.005 either side of the bend gives the direction in which it travels
        // there, as the tip moves on a curve.
        finger.SetFingerBend(bend);
        var at = finger.tip!.Position;
        finger.SetFingerBend(bend + 0.005f);
        var ahead = finger.tip.Position;
        finger.SetFingerBend(bend - 0.005f);
        var path = Vector3.Normalize(ahead - finger.tip.Position);
        finger.ResetBend();

        const float thickness = 0.02f;
        // The face lies 0.8 of a tip radius ahead of the tip's centre, so contact is certain at
        // this bend: with a 2 mm radius the overlap is 0.4 mm.
        var face = at + path * (finger.tipRadius * 0.8f);
        // The box is placed by its centre, so half the thickness is added to bring its near side
        // onto the face.
        var slab = scene.CreateObject("Surface", face + path * (thickness / 2f), Quaternion.LookRotation(path, Vector3.UnitX));
        slab.AddComponent<BoxCollider>().Size = new Vector3(0.01f, 0.01f, thickness);
    }
}
