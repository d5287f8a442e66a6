using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.AddOns;

/// <summary>Place points: acceptance by name, the key placed on release, taken out by a grab, and the bad trigger.</summary>
public sealed class PlacePointTests
{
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
            point.placeNames = allow.Length == 0 ? [] : allow.Split('|').Select(n => n == "," ? "" : n).ToArray();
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

        f.Follow.Position = new Vector3(0.5f, 1.2f, 0f);
        f.Host.RunUntil(() => point.highlightingObj == key, 120);
        Assert.Equal(["highlight"], events);

        f.Hand.Release();
        Assert.Equal(["highlight", "stop", "place Brass Key", "onPlace"], events);
        Assert.Same(key, point.placedObject);
        Assert.True(key.body!.IsKinematic);
        Assert.Equal(point.Transform.Position, key.Transform.Position);
        // The release's reset puts it back under its own parent: it stays at the slot, kinematic.
        Assert.Null(key.Transform.Parent);
        f.Step(30);
        Assert.Equal(point.Transform.Position, key.Transform.Position);

        events.Clear();
        f.Hold(key);
        Assert.Equal(["remove", "highlight"], events);
        Assert.Null(point.placedObject);
        Assert.Same(key, point.lastPlacedObject);
        Assert.False(key.body.IsKinematic);

        // Carried away: the highlight ends (trigger exit, or the 0.2 s check).
        f.Follow.Position = new Vector3(-0.5f, 1f, 0f);
        f.Host.RunUntil(() => point.highlightingObj is null, 120);
        Assert.Null(key.placePoint);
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
            first = HandFixture.Box(s, "First", new Vector3(0f, 1f, 0.07f), size: 0.05f);
            second = HandFixture.Box(s, "Second", new Vector3(1f, 1f, 0f), size: 0.05f);
        });
        f.Step(3);

        Assert.Same(first, point.placedObject);
        Assert.Same(point.Transform, first.Transform.Parent);
        Assert.False(point.CanPlace(second));
        point.Highlight(second);
        Assert.Null(point.highlightingObj);
    }

    [Fact]
    public void A_point_without_a_sphere_is_reported_once_and_accepts_nothing()
    {
        PlacePoint point = null!;
        Grabbable box = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, -1f), s =>
        {
            point = s.CreateObject("Bare Point").AddComponent<PlacePoint>();
            box = HandFixture.Box(s, "Box", new Vector3(1f, 1f, 0f));
        });
        f.Step(30);

        Assert.False(point.CanPlace(box));
        Assert.Contains("has no sphere collider", Assert.Single(f.VelmarErrors), StringComparison.Ordinal);
    }
}
