/*
 * Checks the goon's walk, turn, attack and contacts, and the item spawner's throw, in small
 * hand-built scenes. LoadGoon puts a player rig, a head follower and one goon into the host and
 * keeps them in fields, which are null until it has run, so a goon test calls it first. Contacts
 * are raised by hand through ComponentCallbacks, and a kill is read as a pending scene load. The
 * spawner test builds its own scene and leaves those fields alone.
 */
using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Animation;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Arena.Tests;

public sealed class GoonAndItemTests
{
    private readonly HeadlessHost _host = new();
    private GoonAttack _goon = null!;
    private SceneObject _player = null!;
    private StandInCollider _headFollower = null!;

    /// <summary>
    /// The rig and the head both stand over the origin, so the length of goonAt is the goon's
    /// ground distance to its target. The default 50 m/s keeps a walk down to a few frames.
    /// </summary>
    private void LoadGoon(Vector3 goonAt, float speed = 50f)
    {
        _host.Load(scene =>
        {
            _player = scene.CreateObject("Player Rig");
            _player.Tag = ArenaVocabulary.PlayerTag;
            var head = scene.CreateObject(ArenaVocabulary.HeadFollowerName);
            head.Transform.Position = new Vector3(0f, 1.7f, 0f);
            _headFollower = head.AddComponent<StandInCollider>();

            var goon = scene.CreateObject("Goon");
            goon.Transform.Position = goonAt;
            goon.AddComponent<StandInCollider>();
            goon.AddComponent<Animator>().Controller = GoonAnimation.CreateController();
            _goon = goon.AddComponent<GoonAttack>();
            _goon.movementSpeed = speed;
        });
    }

    [Fact]
    public void A_goon_walks_to_its_radius_in_the_expected_time_then_attacks_until_dead()
    {
        LoadGoon(new Vector3(10f, 0f, 0f));
        var animator = _goon.GetComponent<Animator>()!;
        var frames = _host.RunUntil(() => animator.GetBool(ArenaVocabulary.IsAttacking), 100);
        // 9 m at 50 m/s is 0.18 s: 17 frames of 1/90 s to get within the radius, the next one attacks.
        Assert.InRange(frames, 17, 19);

        _host.RunUntil(() => !_goon.Exists(), 90 * 5);
        Assert.False(_goon.Exists());
    }

    [Fact]
    public void A_goon_turns_a_side_to_a_target_straight_behind_it()
    {
        LoadGoon(new Vector3(0f, 0f, 5f));
        _host.Step();
        // The computed turn is signed, while the Euler angle read back lies in 0 to 360: -90
        // becomes 270.
        Assert.Equal(-90f, _goon.CalculateRotation(), 3);
        Assert.Equal(270f, _goon.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Touching_the_head_follower_kills_and_other_contacts_start_dying()
    {
        // At 0.1 m/s the goon stays about 10 m out, so the animator state can only come from the
        // contacts below.
        LoadGoon(new Vector3(10f, 0f, 0f), speed: 0.1f);
        _host.Step();
        var animator = _goon.GetComponent<Animator>()!;
        var wall = _host.Scene.CreateObject("Wall").AddComponent<StandInCollider>();
        ComponentCallbacks.ContactBegin(_goon.SceneObject, new Contact(_goon.GetComponent<Collider>()!, wall));
        Assert.True(animator.GetBool(ArenaVocabulary.IsDying));
        Assert.False(_host.Runtime.SceneLoadPending);

        // The goon is already dying from the wall contact, and touching the head still asks for
        // the reload.
        ComponentCallbacks.ContactBegin(_goon.SceneObject, new Contact(_goon.GetComponent<Collider>()!, _headFollower));
        Assert.True(_host.Runtime.SceneLoadPending);
    }

    [Fact]
    public void The_item_spawner_lobs_an_item_at_the_player_every_ten_seconds_and_shows_the_thrower()
    {
        ItemSpawner spawner = null!;
        SkinnedMeshRenderer thrower = null!;
        _host.Load(scene =>
        {
            var player = scene.CreateObject("Player Rig");
            player.Tag = ArenaVocabulary.PlayerTag;
            player.Transform.Position = new Vector3(4f, 0f, 0f);

            var item = scene.CreateTemplate("Item");
            item.AddComponent<RecordingBody>();

            var rig = scene.CreateObject("Thrower");
            thrower = scene.CreateObject("Model", rig.Transform).AddComponent<SkinnedMeshRenderer>();
            spawner = scene.CreateObject("Spawner", rig.Transform).AddComponent<ItemSpawner>();
            spawner.items.Add(item);
        });

        Assert.False(thrower.Enabled);
        // The checks at 9.9 s and 10.1 s straddle the ten-second mark, so an early throw and a
        // late one both fail.
        _host.RunFor(9.9f);
        Assert.Empty(ThrownItems());
        _host.RunFor(0.2f);
        var thrown = Assert.Single(ThrownItems());
        // The player stands 4 m along X from the spawner, so the throw has an upward part and none
        // along Z.
        Assert.Equal(new Vector3(6f, 3f, 0f), thrown.GetComponent<Body>()!.Velocity);
        Assert.True(thrower.Enabled);
        _host.RunFor(3f);
        Assert.False(thrower.Enabled);

        IEnumerable<SceneObject> ThrownItems() => _host.Scene.Roots.Where(o => o.Name == "Item(Clone)");
    }
}
