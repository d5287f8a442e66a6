using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Feedback;

namespace Velmar.Demo.Smashing;

/// <summary>
/// What <see cref="SmashStations.Build"/> made: the station's root and, for each prop, the respawner that keeps it (its
/// <see cref="PropRespawner.current"/> is the live copy) or the fixed part itself.
/// </summary>
public sealed class SmashStation
{
    internal SmashStation(SceneObject root) => Root = root;

    /// <summary>The station's root, at the origin it was built from, turned to face its direction.</summary>
    public SceneObject Root { get; }

    /// <summary>The bat (a grabbable <see cref="Smasher"/> measured at its head).</summary>
    public PropRespawner Bat { get; internal set; } = null!;

    /// <summary>The boxing glove (a grabbable <see cref="BoxingGlove"/> and <see cref="Smasher"/>).</summary>
    public PropRespawner Glove { get; internal set; } = null!;

    /// <summary>The vases on the shelf, left to right (each a grabbable <see cref="Smash"/> that is destroyed when it shatters).</summary>
    public IReadOnlyList<PropRespawner> Vases { get; internal set; } = [];

    /// <summary>The grenade (its copy's root holds the body with <see cref="Smashing.Grenade"/> and the pin).</summary>
    public PropRespawner Grenade { get; internal set; } = null!;

    /// <summary>The pistol (a grabbable <see cref="Smashing.Pistol"/>: squeeze to fire).</summary>
    public PropRespawner Pistol { get; internal set; } = null!;

    /// <summary>The pistol's target: a plate swinging on a hinge down the range.</summary>
    public RigidBody Target { get; internal set; } = null!;

    /// <summary>The breakable cube (a grabbable <see cref="Smash"/> whose smash calls <see cref="CubeBreak.Break"/>).</summary>
    public PropRespawner Cube { get; internal set; } = null!;

    /// <summary>The explosion source on its stand.</summary>
    public ExplosionSource Source { get; internal set; } = null!;

    /// <summary>The touch button that sets the explosion source off.</summary>
    public HandTouchButton Button { get; internal set; } = null!;

    /// <summary>The explosion source's flash, sound and smoke.</summary>
    public BlastEffect Blast { get; internal set; } = null!;

    /// <summary>The blocks around the explosion source (put back a few seconds after they were blown off).</summary>
    public IReadOnlyList<PropRespawner> Blocks { get; internal set; } = [];

    /// <summary>The information sign over the table.</summary>
    public TextDisplay Sign { get; internal set; } = null!;
}
