using Velmar.Engine;
using Velmar.Engine.Rendering;

namespace Velmar.Demo.Props;

/// <summary>What <see cref="PropStations.BuildPlatform"/> built: the sweeping platform and the sign.</summary>
/// <param name="Root">The station's root, at its origin.</param>
/// <param name="Mover">The platform's sweep.</param>
/// <param name="Platform">The platform: a kinematic body the player body rides.</param>
/// <param name="Sign">The information sign.</param>
public sealed record PlatformStation(Transform Root, PlatformMover Mover, SceneObject Platform, TextDisplay Sign);
