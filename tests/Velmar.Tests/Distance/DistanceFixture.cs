using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;

namespace Velmar.Tests.Distance;

/// <summary>
/// A hand at <see cref="HandAt"/> with its palm facing +Z, a grabber pointing +Z from just ahead of it, and one
/// distance grabbable (a 0.1 m box on a small stand) straight ahead at the distance asked for.
/// </summary>
internal sealed class DistanceFixture
{
    public static readonly Vector3 HandAt = new(0f, 1.5f, 0f);

    public HandFixture F { get; } = new();

    public Hand Hand => F.Hand;

    public HandDistanceGrabber Grabber { get; private set; } = null!;

    public DistanceGrabbable Target { get; private set; } = null!;

    public Grabbable Box => Target.grabbable!;

    public DistanceFixture Load(float distance, Action<DistanceGrabbable>? style = null, Action<Scene>? extra = null)
    {
        F.Load(HandAt, s =>
        {
            var at = HandAt + new Vector3(0f, 0f, distance);
            HandFixture.Wall(s, at - new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.5f, 0.3f)).Name = "Stand";
            var box = HandFixture.Box(s, "Box", at, gravity: true);
            Target = box.SceneObject.AddComponent<DistanceGrabbable>();
            style?.Invoke(Target);
            var pointer = s.CreateObject("Pointer", HandAt + new Vector3(0f, 0f, 0.15f), Quaternion.Identity);
            Grabber = pointer.AddComponent<HandDistanceGrabber>();
            Grabber.forwardPointer = pointer.Transform;
            Grabber.maxRange = 14f;
            Grabber.primaryHand = F.Hand;
            extra?.Invoke(s);
        });
        F.Step(5);
        return this;
    }

    /// <summary>Points, selects what the ray found, and pulls the hand back by <paramref name="pullBack"/> metres.</summary>
    public DistanceFixture PointSelectPull(float pullBack = 0.15f)
    {
        Grabber.StartPointing();
        F.Step();
        Grabber.SelectTarget();
        F.Follow.Position -= new Vector3(0f, 0f, pullBack);
        return this;
    }

    public static void Thrown(DistanceGrabbable g)
    {
        g.instantPull = false;
        g.grabType = DistanceGrabType.Velocity;
    }

    public static void Linear(DistanceGrabbable g)
    {
        g.instantPull = false;
        g.grabType = DistanceGrabType.Linear;
    }

    public static void Instant(DistanceGrabbable g) => g.instantPull = true;

    public bool Held => Hand.holdingObj == Box && Hand.grabbed;

    public static RigidBody BodyOf(Grabbable g) => g.body!;
}
