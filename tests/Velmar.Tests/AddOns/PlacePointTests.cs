/*
 * Drives place points through the physics of a loaded scene: an object enters the point's volume,
 * is highlighted, is placed by a release or by force, and leaves by a grab or a broken joint. Most
 * tests collect event names in a list and compare the whole list, so the order of highlight, stop,
 * place and remove is part of what is pinned. State is checked on both sides, the point's
 * placedObject and highlightingObj and the object's parent, placePoint and kinematic flag.
 * RunUntil waits for physics to bring a change about, within a limited number of steps.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.AddOns;

/// <summary>Place points: acceptance by name, the key placed on release, force placing held objects, start-placed objects held kinematic or jointed, a broken joint, taken out by a grab, and the bad trigger.</summary>
public sealed class PlacePointTests
{
    /// <summary>
    /// Adds the sphere collider before the PlacePoint, which needs one: a point without it reports
    /// an error and accepts nothing, as the last test shows.
    /// </summary>
    internal static PlacePoint Point(Scene scene, string name, Vector3 at)
    {
        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        obj.AddComponent<SphereCollider>();
        return obj.AddComponent<PlacePoint>();
    }

    [Theory]
    [InlineData("Key", "", "", true)]
    [InlineData("Key", "", "Key", false)]
    [InlineData("Brass Key", "Key", "", true)]
    [InlineData("Keyring", "Key", "", true)]
    [InlineData("Big Key Blank", "Key", "Blank", false)]
    [InlineData("key", "Key", "", false)]
    [InlineData("Spoon", "Key", "", false)]
    [InlineData("Spoon", ",", "", true)]
    public void Names_are_matched_as_case_sensitive_substrings(string objectName, string allow, string block, bool accepted)
    {
        PlacePoint point = null!;
        Grabbable item = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -1f), s =>
        {
            point = Point(s, "Lock", new Vector3(2f, 1f, 0f));
            // An empty argument gives an empty list, while a lone comma gives a list with one
            // empty name, a case of its own that still accepts Spoon. Several names can be given
            // with a bar between them.
            point.placeNames = allow.Length == 0 ? [] : allow.Split('|').Select(n => n == "," ? "" : n).ToArray();
            // The block list wins over the allow list: Big Key Blank contains the allowed Key but
            // also the blocked Blank, and is refused.
            point.blacklistNames = block.Length == 0 ? [] : [block];
            item = HandFixture.Box(s, objectName, new Vector3(-2f, 1f, 0f));
        });
        f.Step();

        Assert.Equal(accepted, point.CanPlace(item));
    }

    [Fact]
    public void A_key_carried_into_its_lock_is_highlighted_snaps_on_release_and_comes_out_on_grab()
    {
        PlacePoint point = null!;
        Grabbable key = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            // The lock starts about 0.54 from the key (0.5 across, 0.2 up), far outside the 0.08
            // radius set below, so no highlight can come before the key is carried there.
            point = Point(s, "Lock", new Vector3(0.5f, 1.2f, 0.07f));
            point.placeNames = ["Key"];
            point.placeRadius = 0.08f;
            key = HandFixture.Box(s, "Brass Key", new Vector3(0f, 1f, 0.07f), size: 0.05f);
        });
        var events = new List<string>();
        f.Step();
        point.OnPlaceEvent += (_, g) => events.Add("place " + g.SceneObject.Name);
        point.OnPlace.AddListener(() => events.Add("onPlace"));
        point.OnRemoveEvent += (_, _) => events.Add("remove");
        point.OnHighlightEvent += (_, _) => events.Add("highlight");
        point.OnStopHighlightEvent += (_, _) => events.Add("stop");
        f.Hold(key);

        // The key sits 0.07 in front of the hand, so the target is the lock's position with Z 0
        // rather than 0.07; that brings the key itself to the centre.
        f.Follow.Position = new Vector3(0.5f, 1.2f, 0f);
        f.Host.RunUntil(() => point.highlightingObj == key, 120);
        Assert.Equal(["highlight"], events);

        f.Hand.Release();
        // The highlight ends before the placing is announced, and the code event comes before the
        // scene listener. No step is run, so all of it happens within the release.
        Assert.Equal(["highlight", "stop", "place Brass Key", "onPlace"], events);
        Assert.Same(key, point.placedObject);
        Assert.True(key.body!.IsKinematic);
        Assert.Equal(point.Transform.Position, key.Transform.Position);
        // The release's reset puts it back under its own parent: it stays at the slot, kinematic.
        Assert.Null(key.Transform.Parent);
        // Further steps would show the key drifting if anything still pulled on it; the position
        // must stay exactly equal.
        f.Step(30);
        Assert.Equal(point.Transform.Position, key.Transform.Position);

        events.Clear();
        f.Hold(key);
        // A grab removes the key from the point, but the key is still inside the volume, so it is
        // highlighted again straight away and could be put back by a release.
        Assert.Equal(["remove", "highlight"], events);
        Assert.Null(point.placedObject);
        // The last placed object outlives the removal, while placedObject is cleared.
        Assert.Same(key, point.lastPlacedObject);
        Assert.False(key.body.IsKinematic);

        // Carried away: the highlight ends (trigger exit, or the 0.2 s check).
        f.Follow.Position = new Vector3(-0.5f, 1f, 0f);
        f.Host.RunUntil(() => point.highlightingObj is null, 120);
        Assert.Null(key.placePoint);
        // Just the last entry is checked here, since the steps on the way out are not what this
        // part pins.
        Assert.Equal("stop", events[^1]);
    }

    [Fact]
    public void A_force_place_point_places_what_enters_at_once_under_itself_and_refuses_a_second_object()
    {
        PlacePoint point = null!;
        Grabbable first = null!, second = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            point = Point(s, "Holster", new Vector3(0f, 1f, 0.07f));
            point.forcePlace = true;
            // The object starts at the point's centre, so forced placing happens without a hand or
            // any movement.
            first = HandFixture.Box(s, "First", new Vector3(0f, 1f, 0.07f), size: 0.05f);
            second = HandFixture.Box(s, "Second", new Vector3(1f, 1f, 0f), size: 0.05f);
        });
        f.Step(3);

        Assert.Same(first, point.placedObject);
        Assert.Same(point.Transform, first.Transform.Parent);
        // No name lists are set, so the refusal comes from the point being occupied.
        Assert.False(point.CanPlace(second));
        // Calls the highlight directly, without bringing the object into the volume, to show that
        // the method itself refuses while something is placed.
        point.Highlight(second);
        Assert.Null(point.highlightingObj);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_object_carried_into_a_force_place_point_is_placed_at_once_and_let_go_only_with_force_hand_release(bool forceHandRelease)
    {
        PlacePoint point = null!;
        Grabbable pistol = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            point = Point(s, "Holster", new Vector3(0.5f, 1.2f, 0.07f));
            point.placeRadius = 0.08f;
            point.forcePlace = true;
            point.forceHandRelease = forceHandRelease;
            pistol = HandFixture.Box(s, "Pistol", new Vector3(0f, 1f, 0.07f), size: 0.05f);
        });
        f.Step();
        var events = new List<string>();
        point.OnHighlightEvent += (_, _) => events.Add("highlight");
        point.OnStopHighlightEvent += (_, _) => events.Add("stop");
        point.OnPlaceEvent += (_, _) => events.Add("place");
        // The release is recorded from the hand, so the list shows where in the placing the hand
        // lets go.
        f.Hand.OnReleased += (_, _) => events.Add("release");
        f.Hold(pistol);

        f.Follow.Position = new Vector3(0.5f, 1.2f, 0f);
        f.Host.RunUntil(() => point.placedObject is not null, 120);

        // The hands let go inside the placing, before it ends the highlight, so the object stays under the point.
        Assert.Equal(forceHandRelease ? ["highlight", "release", "stop", "place"] : ["highlight", "stop", "place"], events);
        Assert.Same(pistol, point.placedObject);
        // Without forced release the hand goes on holding an object that is already placed,
        // kinematic and parented to the point.
        Assert.Equal(forceHandRelease ? null : pistol, f.Hand.holdingObj);
        Assert.True(pistol.body!.IsKinematic);
        Assert.Same(point.Transform, pistol.Transform.Parent);
        Assert.Equal(point.Transform.Position, pistol.Transform.Position);

        // A hand still holding lets go later: the object stays placed, and is not placed a second time.
        f.Hand.Release();
        f.Step(30);
        Assert.Same(pistol, point.placedObject);
        Assert.Equal(point.Transform.Position, pistol.Transform.Position);
        // The late release must not run the placing again, so one place entry remains after thirty
        // more steps.
        Assert.Single(events, e => e == "place");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_placed_object_is_held_kinematic_or_by_the_links_joint_from_the_first_frame_until_a_grab_takes_it_out(bool kinematic)
    {
        PlacePoint point = null!;
        Grabbable cup = null!;
        var events = new List<string>();
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            point = Point(s, "Shelf Slot", new Vector3(0.3f, 1f, 0.07f));
            // The joint link needs a body; a kinematic one keeps the slot still while the cup
            // hangs on it.
            point.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
            point.makePlacedKinematic = kinematic;
            // The link is set in both cases, so the kinematic case also shows that no joint is
            // made when the placed object is made kinematic, even with a link at hand.
            point.placedJointLink = point.GetComponent<RigidBody>();
            cup = HandFixture.Box(s, "Cup", new Vector3(-1f, 1f, 0f), size: 0.05f, gravity: true);
            point.startPlaced = cup;
            // These handlers are added while the scene is built, because the start object is
            // placed by the end of the first step and a later subscription would miss it.
            point.OnPlaceEvent += (_, g) => events.Add("place " + g.SceneObject.Name);
            point.OnRemoveEvent += (_, _) => events.Add("remove");
            point.OnHighlightEvent += (_, _) => events.Add("highlight");
        });
        f.Step();

        // The cup was created 1.3 away from the slot, yet no highlight precedes the placing: a
        // start object goes straight to its slot.
        Assert.Equal(["place Cup"], events);
        Assert.Same(cup, point.placedObject);
        Assert.Same(point.Transform, cup.Transform.Parent);
        Assert.Equal(kinematic, cup.body!.IsKinematic);
        if (kinematic)
        {
            Assert.Null(point.joint);
        }
        else
        {
            var joint = point.joint!;
            Assert.Same(cup.body, joint.ConnectedBody);
            Assert.Same(point.SceneObject, joint.SceneObject);
            // The test sets no break limits, so these are the values a point has by default; the
            // broken joint test lowers the force.
            Assert.Equal((1000f, 1000f), (joint.BreakForce, joint.BreakTorque));
            Assert.False(joint.EnableCollision);
            Assert.False(joint.EnablePreprocessing);
        }

        // Under gravity it stays at the slot either way.
        f.Step(60);
        Assert.InRange(Vector3.Distance(point.Transform.Position, cup.Transform.Position), 0f, 0.01f);

        f.Hold(cup);
        Assert.Equal(["place Cup", "remove", "highlight"], events);
        Assert.Null(point.placedObject);
        Assert.False(cup.body.IsKinematic);
        Assert.Null(point.joint);
        // The field being null is not enough: the joint component itself must be gone from the
        // point, or the cup would stay tied to it after the grab.
        Assert.Empty(point.SceneObject.GetComponents<FixedJoint>());
    }

    [Fact]
    public void A_placed_object_whose_joint_on_the_point_breaks_is_taken_out_and_its_highlight_ends_once_it_has_gone()
    {
        PlacePoint point = null!;
        Grabbable cup = null!;
        var events = new List<string>();
        // The hand is put at Z -1, away from the cup, so nothing but the joint holds it.
        var f = new HandFixture().Load(new Vector3(0f, 1f, -1f), s =>
        {
            point = Point(s, "Hook", new Vector3(0.3f, 1f, 0f));
            point.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
            point.makePlacedKinematic = false;
            point.placedJointLink = point.GetComponent<RigidBody>();
            // Far less than the cup's weight: the joint breaks under it in the first steps.
            point.jointBreakForce = 1e-6f;
            cup = HandFixture.Box(s, "Cup", new Vector3(-1f, 1f, 0f), size: 0.05f, gravity: true);
            point.startPlaced = cup;
            point.OnPlaceEvent += (_, _) => events.Add("place");
            point.OnRemoveEvent += (_, _) => events.Add("remove");
            point.OnHighlightEvent += (_, _) => events.Add("highlight");
            point.OnStopHighlightEvent += (_, _) => events.Add("stop");
        });
        f.Step();
        f.Host.RunUntil(() => point.placedObject is null, 10);

        // A break ends like a grab: the cup is taken out and, being still inside the volume,
        // highlighted again. That is why the highlight must later end separately.
        Assert.Equal(["place", "remove", "highlight"], events);
        Assert.Same(cup, point.lastPlacedObject);
        Assert.Null(point.joint);
        Assert.Empty(point.SceneObject.GetComponents<FixedJoint>());
        // Placing had put the cup under the point; the break must undo that, or the falling cup
        // would still be its child.
        Assert.Null(cup.Transform.Parent);
        Assert.False(cup.body!.IsKinematic);

        // It falls out of the volume: the highlight ends and the cup no longer belongs to the point.
        f.Host.RunUntil(() => point.highlightingObj is null, 120);
        Assert.Equal(["place", "remove", "highlight", "stop"], events);
        // The cup fell from height 1, so being lower than that by more than the radius means its
        // centre has left the volume.
        Assert.True(cup.Transform.Position.Y < 1f - point.placeRadius, $"cup at {cup.Transform.Position}");
        Assert.Null(cup.placePoint);
    }

    [Fact]
    public void A_point_without_a_sphere_is_reported_once_and_accepts_nothing()
    {
        PlacePoint point = null!;
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -1f), s =>
        {
            // Built without the Point helper on purpose, as the helper would add the sphere.
            point = s.CreateObject("Bare Point").AddComponent<PlacePoint>();
            box = HandFixture.Box(s, "Box", new Vector3(1f, 1f, 0f));
        });
        f.Step(30);

        // The box has no name rule against it, so the refusal comes from the missing sphere.
        Assert.False(point.CanPlace(box));
        Assert.Contains("has no sphere collider", Assert.Single(f.VelmarErrors), StringComparison.Ordinal);
    }
}
