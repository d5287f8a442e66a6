/*
 * Runs the joint helper components against a hand built by HandFixture. Each scene is made inside
 * the callback passed to Load, and steps are run before anything is held, so the components have
 * had their first frames. Hold and Release take effect within the call: several assertions follow
 * them with no step between, and a step put there would hide when the change happens. The event
 * tests append to a list called seen and compare it whole, so a missing, repeated or reordered
 * event fails them.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Interaction.AddOns;
using Velmar.Interaction.Core;

namespace Velmar.Tests.AddOns;

/// <summary>Joint helpers with a real hand: the frozen drawer opened and re-welded, two-handed events, the substitute.</summary>
public sealed class JointHelperTests
{
    /// <summary>
    /// Puts the drawer in front of the cabinet along Z: the cabinet spans 0.15 to 0.65 and the
    /// drawer 0.05 to 0.15, so their faces just meet. The cabinet is kinematic, so a pull on the
    /// drawer cannot drag it along.
    /// </summary>
    private static (Grabbable Cabinet, Grabbable Drawer, GrabbableOnlyJoint Freeze) Drawer(Scene s)
    {
        var cabinet = HandFixture.Box(s, "Cabinet", new Vector3(0f, 1f, 0.4f), size: 0.5f, mass: 50f);
        cabinet.GetComponent<Velmar.Engine.Physics.RigidBody>()!.IsKinematic = true;
        var drawer = HandFixture.Box(s, "Drawer", new Vector3(0f, 1f, 0.1f), size: 0.1f, mass: 1f);
        var freeze = drawer.SceneObject.AddComponent<GrabbableOnlyJoint>();
        freeze.jointedGrabbable = cabinet;
        return (cabinet, drawer, freeze);
    }

    [Fact]
    public void A_frozen_drawer_stays_welded_until_grabbed_opens_when_pulled_and_is_welded_again_after_release()
    {
        (Grabbable Cabinet, Grabbable Drawer, GrabbableOnlyJoint Freeze) d = (null!, null!, null!);
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0.03f), s => d = Drawer(s));
        f.Step(3);
        var start = d.Drawer.Transform.Position;
        var weld = d.Freeze.freezeJoint;
        Assert.True(weld.Exists());
        Assert.Same(d.Cabinet.body, weld.ConnectedBody);
        // The start position is kept relative to the cabinet: drawer Z 0.1 minus cabinet Z 0.4
        // gives -0.3.
        Assert.Equal(new Vector3(0f, 0f, -0.3f), d.Freeze.localStartPosition, new Vector3Comparer(1e-4f));

        f.Hold(d.Drawer);
        Assert.False(d.Freeze.freezeJoint.Exists());
        f.Follow.Position += new Vector3(0f, 0f, -0.25f);
        f.Step(45);
        // The hand's target moved 0.25 towards -Z; asking for just 0.15 of travel leaves room for
        // the hand lagging behind its target.
        Assert.True(d.Drawer.Transform.Position.Z < start.Z - 0.15f, $"drawer at {d.Drawer.Transform.Position}");

        f.Hand.Release();
        // The drawer is back at its start inside the Release call, but the new weld is made in a
        // later step, hence the check for no joint before stepping and for a joint after.
        Assert.Equal(start, d.Drawer.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.False(d.Freeze.freezeJoint.Exists());
        f.Step(3);
        Assert.True(d.Freeze.freezeJoint.Exists());
    }

    [Fact]
    public void A_jointed_part_whose_parent_is_gone_is_reported_once_and_left_free()
    {
        GrabbableOnlyJoint freeze = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -1f), s =>
        {
            var part = HandFixture.Box(s, "Lever", new Vector3(1f, 1f, 0f));
            freeze = part.SceneObject.AddComponent<GrabbableOnlyJoint>();
        });
        // Thirty steps give a report repeated per frame the chance to show up; Assert.Single then
        // fails on a second line.
        f.Step(30);

        Assert.False(freeze.freezeJoint.Exists());
        Assert.Contains("no jointedGrabbable", Assert.Single(f.VelmarErrors), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_hands_raise_first_grab_two_handed_grab_and_release_and_last_release_once_each()
    {
        Grabbable log = null!;
        Hand second = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            log = HandFixture.Box(s, "Log", new Vector3(0f, 1f, 0.07f));
            second = HandFixture.BuildHand(s, left: true, new Vector3(0.1f, 1f, 0f));
        });
        var extra = log.SceneObject.AddComponent<GrabbableExtraEvents>();
        var seen = new List<string>();
        extra.OnFirstGrab.AddListener((_, _) => seen.Add("first"));
        extra.OnTwoHandedGrab.AddListener((_, _) => seen.Add("two"));
        extra.OnTwoHandedRelease.AddListener((_, _) => seen.Add("one left"));
        extra.OnLastRelease.AddListener((_, _) => seen.Add("last"));
        // The events component was added after loading, so it gets a frame to start before the
        // first grab.
        f.Step();

        f.Hold(log);
        second.CreateGrabConnection(log, second.Transform.Position, second.Transform.Rotation, log.Transform.Position, log.Transform.Rotation, true);
        // The second hand lets go first, which leaves one holder and raises the two-handed
        // release; the fixture's hand then raises the last release.
        second.Release();
        f.Hand.Release();

        Assert.Equal(["first", "two", "one left", "last"], seen);
    }

    [Fact]
    public void A_substitute_is_held_in_place_of_the_grabbed_object_which_only_sees_the_release()
    {
        Grabbable original = null!, substitute = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            original = HandFixture.Box(s, "Sword Prop", new Vector3(0f, 1f, 0.07f));
            substitute = HandFixture.Box(s, "Sword", new Vector3(2f, 1f, 0f));
            var swap = original.SceneObject.AddComponent<GrabbableSubstitute>();
            swap.grabbableSubstitute = substitute;
            swap.returnOnRelease = true;
        });
        f.Step();
        var seen = new List<string>();
        original.OnReleaseEvent += (_, _) => seen.Add("original released");
        substitute.OnGrabEvent += (_, _) => seen.Add("substitute grabbed");
        f.Hand.OnGrabbed += (_, g) => seen.Add("hand grabbed " + g!.SceneObject.Name);
        var at = original.Transform.Position;

        f.Hold(original);

        Assert.Same(substitute, f.Hand.holdingObj);
        Assert.False(original.SceneObject.ActiveSelf);
        Assert.Equal(at, substitute.Transform.Position, new Vector3Comparer(1e-4f));
        // The order shows the swap nested in the grab: the hand reports the prop, the prop is
        // released, and then the hand reports the sword before the sword raises its own grab
        // event.
        Assert.Equal(["hand grabbed Sword Prop", "original released", "hand grabbed Sword", "substitute grabbed"], seen);

        f.Hand.Release();
        Assert.True(original.SceneObject.ActiveSelf);
        Assert.False(substitute.SceneObject.ActiveSelf);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance count as equal but could hash differently, so one
        /// constant hash keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
