using System.Numerics;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;

namespace Velmar.Tests.Distance;

/// <summary>The catch zone, the grab-trigger catch of either hand, and the life of a catch record.</summary>
public sealed class CatchAssistTests
{
    // With R = 0.2 and a record radius of 0.1, an object 0.25 m from the zone's centre is in (0.25 − 0.1 < 0.2); at 0.3 m it
    // is not (placed 2 mm beyond, as a float placed at exactly 0.3 m may land a hair inside).
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.302f, false)]
    public void A_grab_trigger_catches_a_record_inside_the_zone_only(float fromCentre, bool caught)
    {
        var d = new DistanceFixture().Load(6f, DistanceFixture.Thrown);
        var palm = d.Hand.palmTransform!;
        var centre = palm.Position + palm.Forward * d.Grabber.catchAssistRadius;
        PlaceFloating(d.Box, centre + palm.Up * fromCentre, d.Grabber);
        d.Grabber.catchAssisted.Add(new CatchAssistData(d.Box, 0.1f));

        d.Grabber.TryCatchAssist(d.Hand, null);
        d.F.Step(3);

        Assert.Equal(caught, d.Held);
    }

    [Fact]
    public void Without_automatic_mode_only_a_grab_trigger_catches_and_the_record_expires()
    {
        var d = new DistanceFixture().Load(5f, DistanceFixture.Thrown);
        d.Grabber.instantGrabAssist = false;
        d.PointSelectPull();
        d.F.Step(120);
        Assert.Null(d.Hand.holdingObj);
        Assert.Single(d.Grabber.catchAssisted);

        d.F.Host.RunFor(d.Grabber.catchAssistSeconds);
        Assert.Empty(d.Grabber.catchAssisted);
        Assert.False(d.Grabber.catchAssistRoutine.IsRunning);
    }

    [Fact]
    public void The_secondary_hand_catches_on_its_grab_trigger()
    {
        Hand other = null!;
        var d = new DistanceFixture();
        d.Load(5f, DistanceFixture.Thrown, s => other = HandFixture.BuildHand(s, left: true, DistanceFixture.HandAt + new Vector3(-0.6f, 0f, 0f)));
        d.F.Host.Do(() =>
        {
            d.Grabber.Enabled = false;
            d.Grabber.secondaryHand = other;
            d.Grabber.instantGrabAssist = false;
            d.Grabber.Enabled = true;
        });
        var palm = other.palmTransform!;
        PlaceFloating(d.Box, palm.Position + palm.Forward * 0.15f, d.Grabber);
        d.Grabber.catchAssisted.Add(new CatchAssistData(d.Box, d.Grabber.catchAssistRadius));

        other.Grab();
        d.F.Step(5);

        Assert.Same(d.Box, other.holdingObj);
        Assert.Null(d.Hand.holdingObj);
    }

    [Fact]
    public void Letting_go_of_the_grab_input_ends_the_automatic_catch()
    {
        var d = new DistanceFixture().Load(8f, DistanceFixture.Thrown);
        d.PointSelectPull();
        d.F.Step(3);
        Assert.True(d.Grabber.catchAssistRoutine.IsRunning);

        d.Hand.Release();
        d.F.Step(2);

        Assert.False(d.Grabber.catchAssistRoutine.IsRunning);
        Assert.Empty(d.Grabber.catchAssisted);
    }

    [Fact]
    public void Disabling_the_grabber_stops_the_routine_and_keeps_its_record()
    {
        var d = new DistanceFixture().Load(8f, DistanceFixture.Thrown);
        d.PointSelectPull();
        d.F.Step(3);

        d.F.Host.Do(() => d.Grabber.Enabled = false);
        d.F.Step(200);

        Assert.False(d.Grabber.catchAssistRoutine.IsRunning);
        Assert.Single(d.Grabber.catchAssisted);
        Assert.Null(d.Hand.holdingObj);
    }

    // The object waits where the test puts it, with its hit point on it, as a thrown object arriving would.
    private static void PlaceFloating(Grabbable box, Vector3 at, HandDistanceGrabber grabber)
    {
        var body = box.body!;
        body.UseGravity = false;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        var point = grabber.hitPoint!;
        point.SetParent(box.Transform, keepWorldPose: false);
        point.LocalPosition = Vector3.Zero;
    }
}
