using System.Numerics;
using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Demo.Props;

public static partial class PropStations
{
    /// <summary>Height of the spawner table's top above the origin, metres.</summary>
    public const float SpawnerTableTop = 0.85f;

    /// <summary>
    /// A table with a tray of two tomatoes and a push button (a physics gadget, pushed in along +Z) that spawns one
    /// more each time it goes down (<see cref="TomatoSpawner"/>, capped: the oldest goes past
    /// <see cref="TomatoSpawner.maxSpawned"/>); a row of blocks with a touch button that puts them back
    /// (<see cref="ButtonDemoRespawn"/>); a ball that grows while a hand highlights it (<see cref="ScaleHighlight"/>)
    /// and a pinwheel that spins (<see cref="Spinner"/>).
    /// </summary>
    public static SpawnerStation BuildSpawners(Scene scene, Vector3 origin)
    {
        var look = new Palette();
        var root = Root(scene, "Spawner Station", origin);
        var o = origin;
        var tableCentre = o + new Vector3(0f, 0f, 1.15f);
        Solid(scene, "Spawner Table", root, tableCentre + new Vector3(0f, SpawnerTableTop - 0.03f, 0f), new Vector3(2f, 0.06f, 0.6f), look.Wood);
        Solid(scene, "Spawner Table Leg", root, tableCentre + new Vector3(-0.8f, (SpawnerTableTop - 0.06f) * 0.5f, 0f), new Vector3(0.08f, SpawnerTableTop - 0.06f, 0.5f), look.Dark);
        Solid(scene, "Spawner Table Leg", root, tableCentre + new Vector3(0.8f, (SpawnerTableTop - 0.06f) * 0.5f, 0f), new Vector3(0.08f, SpawnerTableTop - 0.06f, 0.5f), look.Dark);

        // The tray the tomatoes sit in and the spawned ones drop into.
        var tray = tableCentre + new Vector3(-0.5f, SpawnerTableTop, 0f);
        foreach (var (dx, dz, sx, sz) in new[] { (-0.2f, 0f, 0.02f, 0.4f), (0.2f, 0f, 0.02f, 0.4f), (0f, -0.2f, 0.4f, 0.02f), (0f, 0.2f, 0.4f, 0.02f) })
        {
            Solid(scene, "Tomato Tray Rim", root, tray + new Vector3(dx, 0.04f, dz), new Vector3(sx, 0.08f, sz), look.Dark);
        }

        var tomatoes = new SceneObject[2];
        for (var i = 0; i < tomatoes.Length; i++)
        {
            var tomato = Loose(scene, "Tomato", root, tray + new Vector3(i == 0 ? -0.07f : 0.07f, 0.036f, 0f), 0.12f);
            ScenePrimitives.AddSphere(tomato, 0.035f, i == 0 ? look.Tomato : look.Yellow);
            tomato.AddComponent<Grabbable>();
            tomatoes[i] = tomato;
        }

        var spawner = root.SceneObject.AddComponent<TomatoSpawner>();
        spawner.tomatoes = tomatoes;

        // The spawn button on a panel at the table's back, pushed in along +Z against a spring.
        var panel = scene.CreateObject("Spawn Button Panel", root).Transform;
        panel.Position = tableCentre + new Vector3(-0.5f, SpawnerTableTop, 0.26f);
        Solid(scene, "Spawn Panel", panel, panel.Position + new Vector3(0f, 0.2f, 0.02f), new Vector3(0.3f, 0.4f, 0.04f), look.Dark);
        var spawnButton = GadgetButton(scene, panel, panel.Position + new Vector3(0f, 0.25f, -0.04f), look);
        spawnButton.OnPressed.AddPersistentListener(spawner.SpawnTomato);
        Label(scene, root, panel.Position + new Vector3(0f, 0.5f, 0f), "SPAWN\npush the button", 2f);

        // Blocks to knock over and put back.
        var blocks = scene.CreateObject("Respawn Blocks", root).Transform;
        blocks.Position = o;
        for (var i = 0; i < 4; i++)
        {
            var block = Loose(scene, $"Respawn Block {i + 1}", blocks, tableCentre + new Vector3(0.15f + (i * 0.12f), SpawnerTableTop + 0.06f, -0.05f), 0.3f);
            ScenePrimitives.AddBox(block, new Vector3(0.06f, 0.12f, 0.06f), i % 2 == 0 ? look.Blue : look.Green);
            block.AddComponent<Grabbable>();
        }

        var respawn = root.SceneObject.AddComponent<ButtonDemoRespawn>();
        respawn.root = blocks;
        ButtonStand(scene, root, 0.33f, 0.2f, look);
        var respawnButton = TouchButton(scene, root, "Respawn Blocks Button", 0.33f, toggle: false, new Color(0.3f, 0.85f, 0.4f), "put back\nthe blocks", look);
        respawnButton.OnPressed.AddPersistentListener(respawn.Respawn);

        // A ball that grows while highlighted.
        var ball = Loose(scene, "Highlight Ball", root, tableCentre + new Vector3(0f, SpawnerTableTop + 0.05f, 0.1f), 0.3f);
        ScenePrimitives.AddSphere(ball, 0.05f, look.Red);
        var grabbable = ball.AddComponent<Grabbable>();
        var highlight = ball.AddComponent<ScaleHighlight>();
        highlight.normalScale = Vector3.One;
        highlight.highlighScale = new Vector3(1.3f);
        grabbable.onHighlight.AddPersistentListener(highlight.Highlight);
        grabbable.onUnhighlight.AddPersistentListener(highlight.HighlightStop);

        // A pinwheel on a post, turning about its forward axis.
        var post = o + new Vector3(1.1f, 0f, 1.9f);
        Solid(scene, "Pinwheel Post", root, post + new Vector3(0f, 0.7f, 0f), new Vector3(0.04f, 1.4f, 0.04f), look.Dark);
        var wheel = scene.CreateObject("Pinwheel", root);
        wheel.Transform.Position = post + new Vector3(0f, 1.45f, -0.04f);
        ScenePrimitives.Part(scene, "Pinwheel Blade", wheel.Transform, MeshPrimitives.Box(new Vector3(0.4f, 0.06f, 0.01f)), look.Yellow, Vector3.Zero, Vector3.One, Quaternion.Identity);
        ScenePrimitives.Part(scene, "Pinwheel Blade", wheel.Transform, MeshPrimitives.Box(new Vector3(0.06f, 0.4f, 0.01f)), look.Red, Vector3.Zero, Vector3.One, Quaternion.Identity);
        var spinner = wheel.AddComponent<Spinner>();
        spinner.rotationSpeed = new Vector3(0f, 0f, 120f);

        var sign = StationSign(scene, root, new Vector3(0f, 2.2f, 2.2f),
            "SPAWNER AND SMALL PROPS\npush the button: a tomato drops into the tray (the oldest go past 30)\nknock the blocks over and put them back; reach for the red ball: it grows");
        return new SpawnerStation(root, spawner, spawnButton, respawn, respawnButton, spinner, highlight, sign);
    }

    // A push button under a still panel node, pushed in along +Z against a spring; pushed in reads positive.
    private static PhysicsGadgetButton GadgetButton(Scene scene, Transform panel, Vector3 world, Palette look)
    {
        var obj = scene.CreateObject("Spawn Button", panel);
        obj.Transform.Position = world;
        var size = new Vector3(0.1f, 0.1f, 0.04f);
        ScenePrimitives.AddBox(obj, size, look.Red);
        // Pushed, never held: off the layer the hands' grab search looks on.
        obj.Layer = VelmarLayers.Default;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = 0.2f;
        body.UseGravity = false;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var joint = obj.AddComponent<ConfigurableJoint>();
        joint.ZMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(0.015f);
        joint.ZDrive = new JointDrive(40f, 1.5f);
        var button = obj.AddComponent<PhysicsGadgetButton>();
        button.invertValue = true;
        return button;
    }
}
