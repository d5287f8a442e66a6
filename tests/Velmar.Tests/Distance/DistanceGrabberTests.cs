/*
 * Drives a HandDistanceGrabber against a far DistanceGrabbable and checks the ray, the selection,
 * the flight and the grab at its end. The tests build a DistanceFixture, whose Load places hand,
 * box and pointer and steps five frames, then call PointSelectPull or do the same moves by hand.
 * Order matters: the ray needs a frame after StartPointing to find a target, SelectTarget takes
 * that target, and moving the followed position back sets off the pull. Style turns a theory's
 * text into a box setup, and Watch gathers the events of grabber, box and hand in one list so that
 * their order can be compared.
 */
using System.Numerics;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;

namespace Velmar.Tests.Distance;

/// <summary>Pointing, selecting and pulling far grabbables: every pull style ends in the hand, in the fixed event order.</summary>
public sealed class DistanceGrabberTests
{
    /// <summary>
    /// The text is a key that Style maps to a setup, and the float is the box's distance in metres.
    /// The distances stay below the 14 m maxRange that the fixture gives the grabber, so the ray
    /// can reach the box in each row.
    /// </summary>
    public static TheoryData<string, float> Pulls => new()
    {
        { "instant", 3f },
        { "instant", 12f },
        { "linear", 6f },
        { "velocity", 3f },
        { "velocity", 7f },
        { "velocity", 12f },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void A_pulled_object_ends_in_the_hand(string style, float distance)
    {
        var d = new DistanceFixture().Load(distance, Style(style));
        d.PointSelectPull();
        // The limit of 300 frames keeps a pull that misses from hanging the test; the frame count
        // is kept for the failure message.
        var frames = d.F.Host.RunUntil(() => d.Held, 300);

        Assert.True(d.Held, $"{style} pull from {distance} m was not held after {frames} frames");
        Assert.False(d.Grabber.pulling);
        Assert.Null(d.Grabber.selectingDistanceGrabbable);
        // Being held is not enough: the box must also have arrived, so its centre has to lie
        // within 0.25 m of the palm.
        Assert.True(Vector3.Distance(d.Box.Transform.Position, d.Hand.palmTransform!.Position) < 0.25f);
    }

    [Fact]
    public void Point_select_and_an_instant_pull_raise_their_events_in_order()
    {
        var d = new DistanceFixture().Load(4f, DistanceFixture.Instant);
        var events = new List<string>();
        // The listeners go on before StartPointing, because the first expected entries are raised
        // by pointing itself.
        Watch(d, events);

        d.Grabber.StartPointing();
        d.F.Step();
        Assert.Same(d.Target, d.Grabber.targetingDistanceGrabbable);
        d.Grabber.SelectTarget();
        // The same 0.15 m pull-back as in PointSelectPull, written out here so that the target can
        // be checked between pointing and selecting.
        d.F.Follow.Position -= new Vector3(0f, 0f, 0.15f);
        d.F.Host.RunUntil(() => d.Held, 60);

        // The lists are compared whole, so a missing, extra or swapped event fails. "StopTarget
        // Box" is expected three times: once when the selection ends the targeting, and twice more
        // when the hand starts its grab.
        Assert.Equal(
        [
            "StartPoint", "Box.StartTargeting", "StartTarget Box",
            "Box.StartSelecting", "Box.StopTargeting", "StartSelect Box", "StopPoint", "StopTarget Box",
            "OnPull Box", "Box.OnPull",
            // The hand's grab start makes the grabber stop pointing and cancel the selection.
            "StopPoint", "StopTarget Box", "StopTarget Box", "Box.StopSelecting", "StopSelect Box",
            "OnBeforeGrabbed Box", "OnGrabbed Box",
        ], events);
    }

    [Fact]
    public void The_ray_draws_two_points_while_pointing_and_none_after()
    {
        var d = new DistanceFixture().Load(5f);
        var line = d.Grabber.line = d.Grabber.SceneObject.AddComponent<LineRenderer>();
        d.Grabber.StartPointing();
        d.F.Step();
        Assert.Equal(2, line.PositionCount);
        // The box is 0.1 m deep and centred 5 m ahead, so its near face is at 4.95 m, where the
        // second point of the line should lie.
        Assert.InRange(line.GetPosition(1).Z, 4.9f, 5f);

        // A quarter turn about Y swings the pointer from +Z to the side, away from box and stand.
        // With nothing hit, the line should run the full maxRange of 14 m.
        d.Grabber.forwardPointer!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        d.F.Step();
        Assert.Null(d.Grabber.targetingDistanceGrabbable);
        Assert.Equal(14f, Vector3.Distance(line.GetPosition(0), line.GetPosition(1)), 3);

        d.Grabber.StopPointing();
        Assert.Equal(0, line.PositionCount);
    }

    /// <summary>
    /// Each row holds the gesture, the metres the hand moves back and whether a pull is expected.
    /// The gesture text is more than a label: the test looks at how it begins to decide whether to
    /// call SetInstantPull.
    /// </summary>
    public static TheoryData<string, float, bool> Gestures => new()
    {
        { "pull-back below the distance", 0.05f, false },
        { "pull-back past the distance", 0.15f, true },
        { "instant pull, any move", 0.01f, true },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_pull_fires_when_the_hand_moves_far_enough(string gesture, float move, bool pulls)
    {
        var d = new DistanceFixture().Load(4f, DistanceFixture.Instant);
        if (gesture.StartsWith("instant", StringComparison.Ordinal))
        {
            d.Grabber.SetInstantPull();
            d.F.Step();
        }

        // Counting the events, instead of setting a flag, also catches a pull that fires twice.
        var pulled = 0;
        d.Grabber.OnPull.AddListener((_, _) => pulled++);
        d.PointSelectPull(move);
        d.F.Step(20);

        Assert.Equal(pulls ? 1 : 0, pulled);
        Assert.Equal(pulls, d.Held);
        // Without enough movement the grabber is still waiting in its pulling state after 20
        // frames; after a finished pull that state is over.
        Assert.Equal(!pulls, d.Grabber.pulling);
    }

    [Fact]
    public void Pointing_at_a_child_collider_targets_its_owner()
    {
        // The fixture is made before Load is called so that the callback can capture it. Load runs
        // the callback last, when Target is already set.
        var d = new DistanceFixture();
        d.Load(6f, DistanceFixture.Instant, s =>
        {
            // A collider of its own in front of the box, marked as part of it.
            var part = HandFixture.Wall(s, DistanceFixture.HandAt + new Vector3(0f, 0f, 3f), new Vector3(0.2f));
            part.Layer = HandFixture.GrabbableLayer;
            part.AddComponent<GrabbableChild>().grabParent = d.Target.GetComponent<Grabbable>();
        });
        d.Grabber.StartPointing();
        d.F.Step();

        // The part is 0.2 m deep and centred at 3 m, so its near face is at 2.9 m. A hit there
        // shows that the ray stopped at the part, not at the box 6 m away, although the target is
        // the box's component.
        Assert.InRange(d.Grabber.hit.Point.Z, 2.8f, 3f);
        Assert.Same(d.Target, d.Grabber.targetingDistanceGrabbable);
    }

    [Fact]
    public void A_disabled_or_ungrabbable_target_is_ignored_and_a_held_object_drops_the_target()
    {
        var d = new DistanceFixture().Load(4f);
        d.Target.Enabled = false;
        d.Grabber.StartPointing();
        d.F.Step();
        Assert.Null(d.Grabber.targetingDistanceGrabbable);

        d.Target.Enabled = true;
        // The box now accepts just the left hand, which rules out the fixture's hand. Pointing is
        // still on, so one more frame is enough to look for a target again.
        d.Box.handType = HandType.left;
        d.F.Step();
        Assert.Null(d.Grabber.targetingDistanceGrabbable);

        d.Box.handType = HandType.both;
        d.F.Step();
        Assert.Same(d.Target, d.Grabber.targetingDistanceGrabbable);
        d.Grabber.SelectTarget();
        d.Grabber.CancelSelect();
        // Selecting has already ended the pointing and the targeting, so after the cancel there is
        // no target left to select, and ActivatePull has nothing to pull.
        d.Grabber.SelectTarget();
        d.Grabber.ActivatePull();
        Assert.False(d.Grabber.pulling);
        Assert.Null(d.Grabber.selectingDistanceGrabbable);
    }

    [Fact]
    public void An_object_destroyed_in_flight_ends_its_catch_assist_without_errors()
    {
        var d = new DistanceFixture().Load(10f, DistanceFixture.Thrown);
        d.PointSelectPull();
        d.F.Step(12);
        // Makes sure that the box is in flight and under catch assist before it is destroyed;
        // otherwise the checks for an ended routine and an empty list would prove nothing.
        Assert.True(d.Grabber.catchAssistRoutine.IsRunning);
        Assert.Single(d.Grabber.catchAssisted);

        d.F.Host.Do(() => d.F.Scene.Destroy(d.Target.SceneObject));
        d.F.Step(30);

        Assert.False(d.Grabber.catchAssistRoutine.IsRunning);
        Assert.Empty(d.Grabber.catchAssisted);
        Assert.Empty(d.F.Host.Log.Errors);
        Assert.Null(d.Hand.holdingObj);

        // The grabber goes on: the hit point object is made again on the next selection.
        Assert.NotNull(d.Grabber.hitPoint);
    }

    // A wall across the flight: met 0.3 m from the start (within the first 0.2 s) the homing goes on; met 3 m on, it stops.
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void A_contact_ends_the_flight_only_after_its_first_02_s(float wallFromObject, bool stillHoming)
    {
        // Negative means no contact yet. On contact it takes the time since the pull, which also
        // ends the loop below.
        var touched = -1f;
        var d = new DistanceFixture();
        d.Load(6f, DistanceFixture.Thrown, s =>
            HandFixture.Wall(s, DistanceFixture.HandAt + new Vector3(0f, 0.5f, 6f - wallFromObject), new Vector3(2f, 2f, 0.05f)));
        d.PointSelectPull();
        for (var i = 0; i < 90 && touched < 0f; i++)
        {
            var before = DistanceFixture.BodyOf(d.Box).Velocity.Z;
            d.F.Step();
            // The box flies towards -Z, so a contact shows as a sudden loss of negative speed
            // within one frame. With -4 m/s before, -1 afterwards counts, as it is above -2, while
            // -3.8 does not. The -0.5 limit leaves out the slow start.
            if (d.Target.timePassedSincePull > 0f && before < -0.5f && DistanceFixture.BodyOf(d.Box).Velocity.Z > before * 0.5f)
            {
                touched = d.Target.timePassedSincePull;
            }
        }

        Assert.True(touched > 0f, "the box never met the wall");
        Assert.Equal(stillHoming, d.Target.gravitationEnabled);
        Assert.Equal(stillHoming, d.Target.target is not null);
    }

    [Fact]
    public void Selecting_while_a_catch_assist_runs_keeps_the_hit_point_on_the_thrown_object()
    {
        Grabbable second = null!;
        var d = new DistanceFixture();
        d.Load(10f, DistanceFixture.Thrown, s =>
        {
            second = HandFixture.Box(s, "Second", DistanceFixture.HandAt + new Vector3(0.6f, 0f, 4f));
            second.SceneObject.AddComponent<DistanceGrabbable>();
        });
        d.PointSelectPull();
        d.F.Step(3);
        Assert.True(d.Grabber.catchAssistRoutine.IsRunning);
        var point = d.Grabber.hitPoint!;
        Assert.True(point.IsChildOf(d.Box.Transform));

        // Undoes the 0.15 m pull-back, so the hand is back where it started before it points at
        // the second box.
        d.F.Follow.Position += new Vector3(0f, 0f, 0.15f);
        d.Grabber.forwardPointer!.Rotation = Quaternion.LookRotation(second.Transform.Position - d.Grabber.forwardPointer.Position);
        d.Grabber.StartPointing();
        d.F.Step();
        Assert.Same(second.GetComponent<DistanceGrabbable>(), d.Grabber.targetingDistanceGrabbable);
        d.Grabber.SelectTarget();

        Assert.True(point.IsChildOf(d.Box.Transform));
        // The radius is measured from the hit point, which is still a child of the thrown box, to
        // the centre of the newly selected one.
        Assert.Equal(Vector3.Distance(point.Position, second.Transform.Position), d.Grabber.selectedEstimatedRadius, 4);
    }

    [Fact]
    public void A_distance_grabbable_without_a_grabbable_is_reported_once()
    {
        var d = new DistanceFixture().Load(4f, extra: s =>
            s.CreateObject("Loose", DistanceFixture.HandAt + new Vector3(0f, 0f, 2f), Quaternion.Identity).AddComponent<DistanceGrabbable>());
        d.Grabber.StartPointing();
        // Thirty frames of pointing give a repeated report the chance to show up; a single line is
        // allowed.
        d.F.Step(30);

        var line = Assert.Single(d.F.VelmarErrors);
        Assert.Contains("has no Grabbable", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Text other than "instant" and "linear" falls through to the velocity setup, so a misspelt
    /// style would run as a thrown pull without an error.
    /// </summary>
    private static Action<DistanceGrabbable> Style(string style) => style switch
    {
        "instant" => DistanceFixture.Instant,
        "linear" => DistanceFixture.Linear,
        _ => DistanceFixture.Thrown,
    };

    /// <summary>
    /// Appends one line per event to the shared list. The "Box." prefix tells the box's own events
    /// from those of the grabber, which carry the name of the grabbable at the end.
    /// </summary>
    private static void Watch(DistanceFixture d, List<string> events)
    {
        var g = d.Grabber;
        g.StartPoint.AddListener(_ => events.Add("StartPoint"));
        g.StopPoint.AddListener(_ => events.Add("StopPoint"));
        foreach (var (list, name) in new[] { (g.StartTarget, "StartTarget"), (g.StopTarget, "StopTarget"), (g.StartSelect, "StartSelect"), (g.StopSelect, "StopSelect"), (g.OnPull, "OnPull") })
        {
            list.AddListener((_, grab) => events.Add($"{name} {grab?.Name}"));
        }

        var t = d.Target;
        foreach (var (list, name) in new[] { (t.StartTargeting, "StartTargeting"), (t.StopTargeting, "StopTargeting"), (t.StartSelecting, "StartSelecting"), (t.StopSelecting, "StopSelecting"), (t.OnPull, "OnPull") })
        {
            list.AddListener((_, _) => events.Add("Box." + name));
        }

        d.Hand.OnBeforeGrabbed += (_, grab) => events.Add("OnBeforeGrabbed " + grab?.Name);
        d.Hand.OnGrabbed += (_, grab) => events.Add("OnGrabbed " + grab?.Name);
    }
}
