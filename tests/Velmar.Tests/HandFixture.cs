using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests;

/// <summary>
/// A hand scene for the core's tests: the framework's scene set-up, one procedural hand from the shared rig builder
/// with its tracked target turned so the palm faces +Z (fingers up), and optional props.
/// </summary>
internal sealed class HandFixture
{
    public const int GrabbableLayer = VelmarLayers.Grabbable;
    public const int GrabbingLayer = VelmarLayers.Grabbing;
    public const int HandLayer = VelmarLayers.Hand;

    /// <summary>The target rotation that turns the rig's palm (its −Y) toward world +Z.</summary>
    public static readonly Quaternion PalmForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    /// <summary>A fixture whose frames run at <paramref name="frameRate"/> against 90 physics steps per second.</summary>
    public HandFixture(float frameRate = 90f) => Host = new HeadlessHost(frameRate, physicsRate: 90f, seed: 7);

    public HeadlessHost Host { get; }

    public Hand Hand { get; private set; } = null!;

    public Transform Follow { get; private set; } = null!;

    public RigidBody Body => Hand.body!;

    public Scene Scene => Host.Scene;

    /// <summary>Loads a scene with a hand at <paramref name="handAt"/> (palm facing +Z) plus whatever <paramref name="extra"/> builds.</summary>
    public HandFixture Load(Vector3 handAt, Action<Scene>? extra = null, Action<Hand>? configure = null)
    {
        Host.Load(scene =>
        {
            NameLayers(scene);
            Follow = scene.CreateObject("Controller", handAt, PalmForward).Transform;
            Hand = HandRig.Build(scene, left: false, Follow).Hand;
            configure?.Invoke(Hand);
            extra?.Invoke(scene);
        });
        return this;
    }

    /// <summary>The framework's layers, collision matrix and "DefaultJoint".</summary>
    public static void NameLayers(Scene scene) => VelmarSceneSetup.Apply(scene);

    /// <summary>A second rig hand on its own target at <paramref name="at"/>.</summary>
    public static Hand BuildHand(Scene scene, bool left, Vector3 at)
    {
        var follow = scene.CreateObject(left ? "Left Controller" : "Right Controller", at, PalmForward).Transform;
        return HandRig.Build(scene, left, follow).Hand;
    }

    /// <summary>The deepest any of the hand's solid colliders reaches along +Z past <paramref name="face"/> (m).</summary>
    public float DepthPast(float face)
    {
        var deepest = float.NegativeInfinity;
        foreach (var collider in Hand.handColliders)
        {
            if (collider.Exists() && collider.Enabled && !collider.IsTrigger)
            {
                deepest = MathF.Max(deepest, collider.Bounds.Max.Z - face);
            }
        }

        return deepest;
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

    /// <summary>Presses grab and runs frames until the grab routine has connected the hand (or 60 frames passed).</summary>
    public HandFixture GrabAndHold()
    {
        Hand.Grab();
        Host.RunUntil(() => Hand.grabbed || (!Hand.grabbing && Hand.holdingObj is null), 60);
        return this;
    }

    /// <summary>Grabs <paramref name="grabbable"/> at once from where the hand is (the restore-a-hold path, with its events).</summary>
    public void Hold(Grabbable grabbable) =>
        Hand.CreateGrabConnection(grabbable, Hand.Transform.Position, Hand.Transform.Rotation, grabbable.Transform.Position, grabbable.Transform.Rotation, executeGrabEvents: true);

    public IEnumerable<string> VelmarErrors => Host.Log.Errors.Select(e => e.Message).Where(m => m.StartsWith("VELMAR: ", StringComparison.Ordinal));
}
