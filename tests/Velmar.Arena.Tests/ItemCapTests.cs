/*
 * Checks how the item spawner limits the thrown items left in the scene, with real bodies on a
 * floor. Load builds the scene with one grabbable template and a throw every half second, and sets
 * _spawner, so it runs before anything else. The tests compare the copies among the scene's roots
 * with the cap, and set beingGrabbed directly to mark an item as in use.
 */
using System.Numerics;
using Velmar.Arena.Content;
using Velmar.Arena.Game;
using Velmar.Engine;
using Velmar.Engine.Physics.Building;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Arena.Tests;

public sealed class ItemCapTests
{
    private readonly HeadlessHost _host = new();
    private ItemSpawner _spawner = null!;

    private void Load(int maxItems)
    {
        _host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            ArenaLayers.Apply(scene);
            ScenePrimitives.Floor(scene, new Vector3(40f, 1f, 40f));
            var player = scene.CreateObject("Player Rig");
            player.Tag = ArenaVocabulary.PlayerTag;
            player.Transform.Position = new Vector3(0f, 1.7f, 0f);
            var item = scene.CreateTemplate("Item");
            ScenePrimitives.AddBox(item, new Vector3(0.2f), mass: 0.5f);
            item.AddComponent<Grabbable>();
            _spawner = scene.CreateObject("Spawner").AddComponent<ItemSpawner>();
            _spawner.Transform.Position = new Vector3(3f, 1f, 0f);
            _spawner.items.Add(item);
            _spawner.itemSpawnDelay = 0.5f;
            _spawner.maxItems = maxItems;
        });
    }

    private List<SceneObject> Items() => _host.Scene.Roots.Where(o => o.Name == "Item(Clone)").ToList();

    // Thrown every half second for a minute: 120 items.
    [Theory]
    [InlineData(12, 12)]
    [InlineData(1, 1)]
    [InlineData(0, 120)]
    public void A_long_run_keeps_at_most_the_cap_of_thrown_items(int maxItems, int kept)
    {
        // A cap of 0 means no limit, hence 120 kept. The extra 0.05 s lets the throw due at 60 s
        // happen before the count.
        Load(maxItems);
        _host.RunFor(60.05f);
        Assert.Equal(kept, Items().Count);
        Assert.Equal(kept, _spawner.thrown.Count);
    }

    [Fact]
    public void The_oldest_item_nobody_uses_goes_first_and_items_in_use_stay_beyond_the_cap()
    {
        Load(2);
        _host.RunUntil(() => Items().Count == 1, 90);
        var held = Items()[0];
        held.GetComponent<Grabbable>()!.beingGrabbed = true;
        _host.RunUntil(() => Items().Count == 2, 90);
        var second = Items().Single(o => o != held);

        // The third throw makes three items against a cap of two. The held one is older but in
        // use, so the second goes.
        _host.RunUntil(() => !second.Exists(), 90);
        Assert.True(held.Exists());
        Assert.Equal(2, Items().Count);

        // Everything in use: nothing goes (the item just thrown never does), and the count grows past the cap until an
        // item is let go.
        foreach (var item in Items())
        {
            item.GetComponent<Grabbable>()!.beingGrabbed = true;
        }

        _host.RunFor(0.5f);
        Assert.Equal(3, Items().Count);
        // The next throw makes four: this one, one in use, one free and the newest. Getting back
        // to two removes both this one and the free one.
        held.GetComponent<Grabbable>()!.beingGrabbed = false;
        _host.RunFor(0.5f);
        Assert.False(held.Exists());
        Assert.Equal(2, Items().Count);
    }
}
