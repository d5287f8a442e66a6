using System.Numerics;
using Velmar.Engine;
using Velmar.Locomotion;

namespace Velmar.Demo.Props;

/// <summary>
/// Catches a player body that fell off the world in a demo scene: below a height of −10 m it is put back where it
/// stood on the first frame. It works only in scenes whose name contains "demo" (any case); elsewhere it switches
/// itself off on the first frame.
/// </summary>
public class PlayerFallCatcher : Component
{
    /// <summary>Height (world y, metres) below which the body counts as fallen.</summary>
    public const float FallHeight = -10f;

    /// <summary>Where the body is put back (world feet position); taken from the body on the first frame when there is one.</summary>
    public Vector3 startPos;

    /// <summary>First frame: the body's position is remembered; outside a demo scene the catcher switches off.</summary>
    protected override void OnStart()
    {
        if (VelmarPlayer.Instance is { } player)
        {
            startPos = player.Transform.Position;
        }

        if (!Scene.Name.Contains("demo", StringComparison.OrdinalIgnoreCase))
        {
            Enabled = false;
        }
    }

    /// <summary>Every frame: a body below <see cref="FallHeight"/> goes back to <see cref="startPos"/>.</summary>
    protected override void OnUpdate()
    {
        if (VelmarPlayer.Instance is { } player && player.Transform.Position.Y < FallHeight)
        {
            player.SetPosition(startPos);
        }
    }
}
