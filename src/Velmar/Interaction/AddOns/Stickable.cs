using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Interaction.AddOns;

/// <summary>An object that sticks to a <see cref="Sticky"/> surface it hits fast enough, through a breakable fixed joint.</summary>
public class Stickable : Component
{
    /// <summary>Scene setting (required): the body that is jointed to the sticky surface.</summary>
    public RigidBody? body;

    /// <summary>Scene setting: multiplies the joint's break force and torque.</summary>
    public float stickStrength = 1f;

    /// <summary>Scene setting: multiplies the squared arrival speed tested against the surface's required value.</summary>
    public float stickSpeedMultiplyer = 1f;

    /// <summary>Scene setting: sticks only to a surface with the same index.</summary>
    public int stickIndex;

    /// <summary>Raised when it sticks (before the surface's own list).</summary>
    public SceneEvent OnStick = new();

    /// <summary>Raised once, one physics step after its joint broke.</summary>
    public SceneEvent EndStick = new();
}
