using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests;

/// <summary>
/// A minimal hand scene for the core's tests: the framework's layers, one box-shaped physics hand with its tracked
/// target, optional props. The shared rig builder makes the real hand; this one keeps each test's fault visible.
/// </summary>
internal sealed class HandFixture
{
    public const int GrabbableLayer = 8;
    public const int GrabbingLayer = 9;
    public const int HandLayer = 10;

    public HeadlessHost Host { get; } = new(seed: 7);

    public Hand Hand { get; private set; } = null!;

    public Transform Follow { get; private set; } = null!;

    public RigidBody Body => Hand.body!;

    public Scene Scene => Host.Scene;

    /// <summary>Loads a scene with a hand at <paramref name="handAt"/> (palm facing +Z) plus whatever <paramref name="extra"/> builds.</summary>
    public HandFixture Load(Vector3 handAt, Action<Scene>? extra = null, Action<Hand>? configure = null, bool withFinger = true)
    {
        Host.Load(scene =>
        {
            NameLayers(scene);
            Follow = scene.CreateObject("Controller", handAt, Quaternion.Identity).Transform;
            Hand = BuildHand(scene, "Hand R", handAt, Follow, withFinger);
            configure?.Invoke(Hand);
            extra?.Invoke(scene);
        });
        return this;
    }

    public static void NameLayers(Scene scene)
    {
        scene.Layers.SetName(GrabbableLayer, "Grabbable");
        scene.Layers.SetName(GrabbingLayer, "Grabbing");
        scene.Layers.SetName(HandLayer, "Hand");
    }

    public static Hand BuildHand(Scene scene, string name, Vector3 at, Transform? follow, bool withFinger = true)
    {
        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.1f, 0.03f);
        obj.AddComponent<RigidBody>().Mass = 1f;
        var palm = scene.CreateObject("Palm", obj.Transform).Transform;
        palm.LocalPosition = new Vector3(0f, 0f, 0.015f);
        var fingers = Array.Empty<Finger>();
        if (withFinger)
        {
            fingers = [BuildFinger(scene, obj.Transform)];
        }

        var hand = obj.AddComponent<Hand>();
        hand.palmTransform = palm;
        hand.follow = follow;
        hand.fingers = fingers;
        return hand;
    }

    /// <summary>A two-joint finger whose joints turn 90° about X between open and closed.</summary>
    public static Finger BuildFinger(Scene scene, Transform parent)
    {
        var root = scene.CreateObject("Finger", parent).Transform;
        root.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var middle = scene.CreateObject("Finger Middle", root).Transform;
        middle.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var tip = scene.CreateObject("Finger Tip", middle).Transform;
        tip.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var finger = root.SceneObject.AddComponent<Finger>();
        finger.tip = tip;
        finger.SetMinPose();
        root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        finger.SetMaxPose();
        finger.ResetBend();
        return finger;
    }

    public static Grabbable Box(Scene scene, string name, Vector3 at, float size = 0.1f, float mass = 0.5f, bool gravity = false)
    {
        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = new Vector3(size);
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return obj.AddComponent<Grabbable>();
    }

    public static SceneObject Wall(Scene scene, Vector3 at, Vector3 size)
    {
        var obj = scene.CreateObject("Wall", at, Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public HandFixture Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    /// <summary>Grabs <paramref name="grabbable"/> at once from where the hand is (the restore-a-hold path, with its events).</summary>
    public void Hold(Grabbable grabbable) =>
        Hand.CreateGrabConnection(grabbable, Hand.Transform.Position, Hand.Transform.Rotation, grabbable.Transform.Position, grabbable.Transform.Rotation, executeGrabEvents: true);

    public IEnumerable<string> VelmarErrors => Host.Log.Errors.Select(e => e.Message).Where(m => m.StartsWith("VELMAR: ", StringComparison.Ordinal));
}
