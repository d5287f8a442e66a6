using Velmar.Demo.Gadgets;
using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Feedback;

namespace Velmar.Demo.Props;

/// <summary>What <see cref="PropStations.BuildSpawners"/> built: the tomato spawner and its gadget button, the block put-back, the spinner, the highlight ball and the sign.</summary>
/// <param name="Root">The station's root, at its origin.</param>
/// <param name="Spawner">The tomato spawner (capped at <see cref="TomatoSpawner.maxSpawned"/>).</param>
/// <param name="SpawnButton">The push button (a physics gadget) that spawns a tomato each time it goes down.</param>
/// <param name="Respawn">Puts the blocks back where they started.</param>
/// <param name="RespawnButton">Touch button: <see cref="ButtonDemoRespawn.Respawn"/>.</param>
/// <param name="Spinner">The spinning pinwheel.</param>
/// <param name="Highlight">The ball that grows while a hand highlights it.</param>
/// <param name="Sign">The information sign.</param>
public sealed record SpawnerStation(Transform Root, TomatoSpawner Spawner, PhysicsGadgetButton SpawnButton, ButtonDemoRespawn Respawn,
    HandTouchButton RespawnButton, Spinner Spinner, ScaleHighlight Highlight, TextDisplay Sign);
