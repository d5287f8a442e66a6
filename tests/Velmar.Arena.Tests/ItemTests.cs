/*
 * Tests the lighter, cigarette, molotov and fire at two levels. ItemRoomTests plays them through
 * the hand in the items room: the fixture grabs, carries, touches the flame and lets go, and the
 * tests read the state of the item. ItemRuleTests spawns the item templates beside a fixed head in
 * a bare scene and calls the grab, release and attach handlers directly, so distances and times
 * can be set exactly. Both watch the host's time scale, which an attached cigarette halves and
 * which has to return to 1 when the cigarette leaves the mouth.
 */
using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Locomotion;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Arena.Tests;

/// <summary>The usable items played as a player plays them: with the physics hand, in the items room.</summary>
public sealed class ItemRoomTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a lit or moved item never
    /// carries over to the next.
    /// </summary>
    private readonly ItemRoomFixture _room = new();

    [Fact]
    public void The_room_loads_clean_with_its_items_goons_and_head()
    {
        _room.Host.Step(30);
        Assert.Empty(_room.Host.Log.Errors);
        Assert.Equal(2, _room.Scene.FindComponents<CigaretteEffect>().Length);
        Assert.Equal(2, _room.Scene.FindComponents<MolotovEffect>().Length);
        Assert.Equal(3, _room.Scene.FindAllWithTag(ArenaVocabulary.EnemyTag).Length);
        // The head is the player body's own follower, on the head camera.
        Assert.NotNull(_room.HeadFollower.SceneObject.GetComponent<HeadPhysicsFollower>());
        Assert.Equal(_room.Scene.Find("Head Camera")!.Transform.Position, _room.HeadFollower.Position);
    }

    [Fact]
    public void A_held_lighter_burns_and_goes_out_when_let_go()
    {
        var lighter = _room.Item("Lighter").GetComponent<Lighter>()!;
        var trigger = lighter.fire!.GetComponent<Collider>()!;
        Assert.False(trigger.Enabled);

        _room.Grab(lighter.SceneObject);
        Assert.True(lighter.IsLit);
        Assert.True(trigger.Enabled);
        // Particles need a few frames to appear, so the count is read only after ten steps.
        _room.Host.Step(10);
        Assert.True(lighter.fire.ParticleCount > 0);

        _room.Release();
        Assert.False(lighter.IsLit);
        Assert.False(trigger.Enabled);
        // Only IsPlaying is checked after the release, since particles already in the air may
        // outlive the flame.
        Assert.False(lighter.fire.IsPlaying);
    }

    [Theory]
    [InlineData("Cigarette")]
    [InlineData("Molotov")]
    public void The_flame_lights_a_cigarette_or_primes_a_bottle_and_starts_its_effect(string name)
    {
        _room.Grab(_room.Item("Lighter"));
        var item = _room.Item(name);
        // The cigarette bears the lightable tag itself, while the bottle is lit at its Wick child.
        // TouchFlame shifts the whole body until this part is on the flame.
        var lightable = item.CompareTag(ArenaVocabulary.LightableTag) ? item.Transform : item.Transform.Children.First(c => c.SceneObject.Name == "Wick");
        // The effect's object is inactive until lit, so a search without includeInactive would not
        // find it.
        var effect = item.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        Assert.False(effect.SceneObject.ActiveInHierarchy);

        _room.TouchFlame(item.GetComponent<RigidBody>()!, lightable);

        // A cigarette answers with isLit, and a false there is final. The bottle has no
        // CigaretteEffect, so the null falls through to isPrimed.
        Assert.True(item.GetComponent<CigaretteEffect>()?.isLit ?? item.GetComponent<MolotovEffect>()!.isPrimed);
        Assert.True(effect.SceneObject.ActiveInHierarchy);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void A_cigarette_let_go_at_the_mouth_sticks_halves_time_and_comes_off_when_grabbed()
    {
        var cigarette = _room.Item("Cigarette");
        _room.Grab(cigarette);
        // The hand raised to the mouth, where the cigarette in the fist comes within the attach distance.
        var mouth = _room.HeadFollower.Position + new Vector3(0f, ArenaScene.MouthOffset, 0f);
        _room.BringHeldTo(mouth);
        // Confirms that the hand really brought the cigarette within reach. A failure here is
        // about carrying, one after the release about attaching.
        Assert.InRange(Vector3.Distance(_room.HeadFollower.Position, cigarette.Transform.Position), 0f, ItemsScene.HeadRadius * ArenaScene.CigaretteSnapThreshold);
        _room.Release();

        var attachable = cigarette.GetComponent<Attachable>()!;
        Assert.True(attachable.IsAttached);
        Assert.Equal(0.5f, _room.Host.Time.Scale);
        Assert.Equal(_room.HeadFollower.Position.Y + ArenaScene.MouthOffset, cigarette.Transform.Position.Y, 2);

        // Taking the cigarette back has to undo both effects of attaching: the hold at the mouth
        // and the slowed time.
        _room.Grab(cigarette);
        Assert.False(attachable.IsAttached);
        Assert.Equal(1f, _room.Host.Time.Scale);
    }
}

/// <summary>Attaching, burning, bursting and the fire, on the items' own templates in a bare scene.</summary>
public sealed class ItemRuleTests
{
    private readonly HeadlessHost _host = new();
    private ArenaItemTemplates _items = null!;
    private SceneObject _head = null!;

    public ItemRuleTests() => _host.Load(scene =>
    {
        VelmarSceneSetup.Apply(scene);
        ArenaLayers.Apply(scene);
        _items = ArenaScene.BuildItemTemplates(scene);
        _head = scene.CreateObject(ArenaVocabulary.HeadFollowerName);
        _head.Tag = ArenaVocabulary.PlayerTag;
        _head.Layer = ArenaLayers.HandPlayer;
        _head.Transform.Position = new Vector3(0f, 1.7f, 0f);
        // A kinematic head is not moved by gravity, contacts or the joint of an attached item, so
        // positions measured from it stay valid throughout a test.
        ScenePrimitives.AddSphere(_head, 0.15f, mass: 1f).SceneObject.GetComponent<RigidBody>()!.IsKinematic = true;
    });

    private Scene Scene => _host.Scene;

    /// <summary>
    /// Creates the copy inside the host's Do and then steps once, so its components have had a
    /// frame before the test calls them. The body is simulated in that step and may have shifted
    /// slightly from the requested place.
    /// </summary>
    private SceneObject Spawn(SceneObject template, Vector3 at)
    {
        var copy = _host.Do(() => Scene.Instantiate(template, at, Quaternion.Identity))!;
        _host.Step();
        return copy;
    }

    // The attach distance is 0.15 m × 2 = 0.3 m: strictly below it attaches.
    [Theory]
    [InlineData(0.05f, 2f, true)]
    [InlineData(0.29f, 2f, true)]
    [InlineData(0.3f, 2f, false)]
    [InlineData(0.6f, 2f, false)]
    [InlineData(0f, 0f, false)]
    public void An_item_attaches_only_when_let_go_strictly_inside_the_attach_distance(float distance, float snapThreshold, bool attaches)
    {
        var cigarette = Spawn(_items.Cigarette, _head.Transform.Position + new Vector3(distance, 0f, 0f));
        var attachable = cigarette.GetComponent<Attachable>()!;
        // With a threshold of 0 the attach distance is 0.15 × 0 = 0, and a distance of 0 is not
        // strictly below it, so even an item at the head's centre stays loose.
        attachable.snapThreshold = snapThreshold;
        // Puts the body back at the row's distance after the step in Spawn. The 0.29 and 0.3 rows
        // lie only 1 cm apart, so a small drift could change the outcome.
        cigarette.GetComponent<RigidBody>()!.Position = _head.Transform.Position + new Vector3(distance, 0f, 0f);
        _host.Do(attachable.OnRelease);

        Assert.Equal(attaches, attachable.IsAttached);
        Assert.Equal(attaches ? 0.5f : 1f, _host.Time.Scale);
    }

    [Fact]
    public void A_second_attach_reuses_the_joint_and_the_item_hangs_at_the_mouth_without_gravity()
    {
        var cigarette = Spawn(_items.Cigarette, _head.Transform.Position);
        var attachable = cigarette.GetComponent<Attachable>()!;
        var body = cigarette.GetComponent<RigidBody>()!;
        // A grab with no attach before it must leave the time scale at 1.
        _host.Do(attachable.OnGrab);
        Assert.Equal(1f, _host.Time.Scale);

        _host.Do(attachable.OnRelease);
        var joint = attachable.ownJoint;
        Assert.Same(_head, joint!.SceneObject);
        // A second of simulation would make a free body fall several metres, so the exact position
        // below shows that the joint holds it without gravity.
        _host.RunFor(1f);
        Assert.Equal(_head.Transform.Position + new Vector3(0f, ArenaScene.MouthOffset, 0f), cigarette.Transform.Position);

        // Grabbing has to give the body its gravity and its mass of 1 back, or it would handle
        // wrongly in the hand afterwards.
        _host.Do(attachable.OnGrab);
        Assert.True(body.UseGravity);
        Assert.Equal(1f, body.Mass);
        _host.Do(attachable.OnRelease);
        Assert.Same(joint, attachable.ownJoint);
        // Counts the joints on the head, since that is where they would pile up if each attach
        // added one.
        Assert.Single(_head.GetComponents<FixedJoint>());
    }

    [Fact]
    public void A_lit_cigarette_at_the_mouth_burns_out_after_twenty_real_seconds_and_gives_time_back()
    {
        var cigarette = Spawn(_items.Cigarette, _head.Transform.Position);
        cigarette.GetComponent<CigaretteEffect>()!.isLit = true;
        _host.Do(cigarette.GetComponent<Attachable>()!.OnRelease);
        Assert.Equal(0.5f, _host.Time.Scale);

        // 19.8 s and then 20.2 s straddle the limit. At half speed only about 10 s of game time
        // pass, so a countdown in scaled time would leave the cigarette there at the second check.
        _host.RunFor(19.8f);
        Assert.True(cigarette.Exists());
        Assert.Equal(0.5f, _host.Time.Scale);
        _host.RunFor(0.4f);
        Assert.False(cigarette.Exists());
        Assert.Equal(1f, _host.Time.Scale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_cigarette_with_a_bad_time_scale_leaves_the_speed_alone_and_says_so_once(float timeScale)
    {
        var cigarette = Spawn(_items.Cigarette, _head.Transform.Position);
        var effect = cigarette.GetComponent<CigaretteEffect>()!;
        effect.timeScale = timeScale;
        _host.Do(effect.OnAttach);
        // The repeated attach shows that the report is made once for the cigarette and not once
        // per attach.
        _host.Do(effect.OnAttach);
        _host.Step(3);

        Assert.Equal(1f, _host.Time.Scale);
        Assert.Single(_host.Log.Errors, e => e.Message.StartsWith(VelmarReport.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Reloading_the_scene_with_a_cigarette_at_the_mouth_gives_time_back()
    {
        var cigarette = Spawn(_items.Cigarette, _head.Transform.Position);
        _host.Do(cigarette.GetComponent<Attachable>()!.OnRelease);
        Assert.Equal(0.5f, _host.Time.Scale);
        // The time scale belongs to the host and outlives the scene, so the leaving cigarette has
        // to restore it or the new scene would run at half speed.
        _host.Do(() => _host.Runtime.LoadScene(Scene.Name));
        _host.Step(2);
        Assert.Equal(1f, _host.Time.Scale);
    }

    // A bottle falls half a metre onto a block with the given tag.
    [Theory]
    [InlineData(ArenaVocabulary.FloorTag, true, true)]
    [InlineData(ArenaVocabulary.EnemyTag, true, true)]
    [InlineData("Untagged", true, false)]
    [InlineData(ArenaVocabulary.FloorTag, false, false)]
    public void A_primed_bottle_bursts_into_fire_on_the_floor_or_an_enemy_only(string tag, bool primed, bool bursts)
    {
        var block = _host.Do(() =>
        {
            var obj = ScenePrimitives.Box(Scene, "Block", new Vector3(3f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
            obj.Tag = tag;
            return obj;
        })!;
        var bottle = Spawn(_items.Molotov, new Vector3(3f, 1.7f, 0f));
        // The bottle has fallen for one step only and is still above the block, so the flag is set
        // before the contact that reads it.
        bottle.GetComponent<MolotovEffect>()!.isPrimed = primed;
        _host.RunFor(1.5f);

        Assert.Equal(!bursts, bottle.Exists());
        var fire = Scene.FindComponent<MolotovFire>();
        Assert.Equal(bursts, fire is not null);
        if (fire is not null)
        {
            var trigger = fire.GetComponent<SphereCollider>()!;
            Assert.True(trigger.IsTrigger);
            Assert.Equal(MolotovEffect.FireRadius, trigger.Radius);
            // The precision of 0 compares whole metres. The block's top is at 1.0, and a burst at
            // the bottle's own height just above it, say 1.2, still rounds to 1.
            Assert.Equal(block.Transform.Position.Y + 0.5f, fire.Transform.Position.Y, 0);
        }
    }

    [Fact]
    public void A_goon_walking_into_the_fire_is_switched_off_and_the_fire_burns_out()
    {
        var goon = _host.Do(() =>
        {
            var template = ArenaScene.BuildGoonTemplate(Scene);
            template.Tag = ArenaVocabulary.EnemyTag;
            var copy = Scene.Instantiate(template, new Vector3(5f, 1.7f, 0f), Quaternion.Identity);
            // Speed 0 keeps the goon at x = 5 while the floor and the fire are set up.
            copy.GetComponent<GoonAttack>()!.movementSpeed = 0f;
            return copy;
        })!;
        _host.Step();
        var attack = goon.GetComponent<GoonAttack>()!;
        // Burst at head height above the floor: the flames go down to the floor, the trigger stays.
        var fire = _host.Do(() =>
        {
            ScenePrimitives.Floor(Scene, new Vector3(20f, 1f, 20f));
            var copy = Scene.Instantiate(_items.Fire, new Vector3(0f, 1.7f, 0f), Quaternion.Identity);
            copy.SetActive(true);
            // Gives the copy the same trigger that a bursting bottle's fire carries, since no
            // bottle takes part here.
            var trigger = copy.AddComponent<SphereCollider>();
            trigger.Radius = MolotovEffect.FireRadius;
            trigger.IsTrigger = true;
            return copy;
        })!;
        // Walk it straight at the fire at 1.4 m/s: it must vanish as it crosses 2 m (plus its own 0.35 m radius).
        attack.targetPos = new Vector3(0f, 1.7f, 0f);
        attack.movementSpeed = 1.4f;
        _host.RunUntil(() => !goon.ActiveInHierarchy, 90 * 5);

        Assert.False(goon.ActiveInHierarchy);
        // The goon is switched off and not destroyed, which is why its position can still be read
        // below.
        Assert.True(goon.Exists(), $"destroyed={goon.IsDestroyed} x={attack.Transform.Position.X}");
        // Contact is due at 2 + 0.35 = 2.35 m. The goon covers about 1.6 cm per frame, so the
        // range allows for a few frames of delay but not for a goon that walks on into the fire.
        Assert.InRange(goon.Transform.Position.X, 2.2f, 2.45f);

        Assert.Equal(0f, fire.GetComponentInChildren<Fire_script>()!.Transform.Position.Y, 2);
        Assert.Equal(1.7f, fire.Transform.Position.Y, 3);

        var light = fire.GetComponent<Light>()!;
        Assert.True(light.Enabled);
        _host.RunFor(10f);
        Assert.False(fire.Exists());
        Assert.True(!_host.Log.Errors.Any(), string.Join("\n", _host.Log.Errors.Select(e => e.Message)));
    }

    // A slab hanging in the flames, 60 cm up.
    [Theory]
    [InlineData(ArenaLayers.Enemy, true)]
    [InlineData(ArenaLayers.Default, false)]
    [InlineData(ArenaLayers.Grabbable, false)]
    public void The_flames_destroy_what_they_hit_on_the_goons_layer_only(int layer, bool destroyed)
    {
        var slab = _host.Do(() =>
        {
            var obj = ScenePrimitives.Box(Scene, "Slab", new Vector3(0f, 0.6f, 0f), new Vector3(2f, 0.1f, 2f));
            obj.Layer = layer;
            // No trigger sphere is added to this fire, so what destroys the slab has to be the
            // flames themselves.
            Scene.Instantiate(_items.Fire, Vector3.Zero, Quaternion.Identity).SetActive(true);
            return obj;
        })!;
        _host.RunFor(2f);
        Assert.Equal(destroyed, !slab.Exists());
    }
}
