using System.Numerics;
using Velmar.Demo.Playground;
using Velmar.Engine;
using Velmar.Interaction.Core;
using Velmar.Rigs;

namespace Velmar.Tests.Locomotion;

/// <summary>
/// The player body with both hands among the playground's body stations (built at the world origin, on the body
/// fixture's floor). Hands are placed by moving their controllers: a target pose in the world becomes the
/// controller pose that puts the hand's follow target there.
/// </summary>
internal sealed class BodyHandsFixture
{
    public BodyFixture Body { get; } = new();

    public PlayerRig Rig => Body.Rig;

    public BodyHandsFixture Load(Vector3 feet, Action<Scene>? extra = null)
    {
        Body.Load(feet, scene =>
        {
            BodyStations.Build(scene, Vector3.Zero);
            extra?.Invoke(scene);
        });
        return this;
    }

    public Hand Hand(bool left) => left ? Rig.LeftHand.Hand : Rig.RightHand.Hand;

    /// <summary>Puts the hand's follow target at <paramref name="target"/> (world) with its palm facing +Z.</summary>
    public void TargetAt(bool left, Vector3 target) => TargetAt(left, target, HandFixture.PalmForward);

    /// <summary>Puts the hand's follow target at <paramref name="target"/> with rotation <paramref name="rotation"/> (world).</summary>
    public void TargetAt(bool left, Vector3 target, Quaternion rotation)
    {
        var controller = left ? Rig.Tracking.LeftController : Rig.Tracking.RightController;
        var follow = Hand(left).follow!;
        var local = follow.LocalRotation;
        var controllerRotation = rotation * Quaternion.Inverse(local);
        controller.Rotation = controllerRotation;
        controller.Position = target - Vector3.Transform(follow.LocalPosition, controllerRotation);
    }

    /// <summary>Moves both controllers by <paramref name="delta"/> (world) in even steps over <paramref name="seconds"/>.</summary>
    public void MoveControllers(Vector3 delta, float seconds)
    {
        var frames = (int)MathF.Round(seconds * Body.Host.FrameRate);
        for (var i = 0; i < frames; i++)
        {
            Rig.Tracking.LeftController.Position += delta / frames;
            Rig.Tracking.RightController.Position += delta / frames;
            Body.Host.Step();
        }
    }
}
