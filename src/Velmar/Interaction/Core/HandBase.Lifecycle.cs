using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;

namespace Velmar.Interaction.Core;

public abstract partial class HandBase
{
    /// <summary>Depenetration speed (m/s) of the hand body: a hand pushed into a wall comes out gently.</summary>
    public const float HandDepenetrationVelocity = 2f;

    private Routine _throwSampling;

    /// <summary>Size (m) of the palm test box made when none is set.</summary>
    public static readonly Vector3 PalmColliderSize = new(0.2f, 0.15f, 0.05f);

    /// <summary>Centre (m, palm frame) of the palm test box made when none is set.</summary>
    public static readonly Vector3 PalmColliderCenter = new(0f, 0f, -0.025f);

    /// <summary>Name of the palm's aiming child made when none is set.</summary>
    public const string PalmChildName = "Palm Child";

    /// <summary>
    /// Set-up at creation: finds the body (no interpolation, no gravity, gentle depenetration), makes the palm test box
    /// and the palm's aiming child when none are set and builds the palm rays, gives every camera in the scene a
    /// <see cref="HandStabilizer"/> bound to this hand, and makes the velocity history. A hand without a body or palm
    /// is reported once and stays still.
    /// </summary>
    protected override void OnCreate()
    {
        body ??= GetComponent<RigidBody>();
        if (body is { } handBody)
        {
            handBody.Interpolation = RigidBodyInterpolation.None;
            handBody.UseGravity = false;
            handBody.MaxDepenetrationVelocity = HandDepenetrationVelocity;

            // At up to maxVelocity (8 m/s, about 9 cm a step at 90 Hz) a discrete hand crosses a thin wall in one step.
            if (handBody.CollisionDetectionMode == CollisionDetectionMode.Discrete)
            {
                handBody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            }
        }
        else
        {
            VelmarReport.Once(this, "no body", $"Hand '{Name}' has no RigidBody on its object; it will not move.");
        }

        if (palmTransform.Exists())
        {
            if (!palmCollider.Exists())
            {
                palmCollider = palmTransform.SceneObject.AddComponent<BoxCollider>();
                palmCollider.Size = PalmColliderSize;
                palmCollider.Center = PalmColliderCenter;
                palmCollider.Enabled = false;
            }

            if (!palmChild.Exists())
            {
                palmChild = Scene.CreateObject(PalmChildName, palmTransform).Transform;
            }

            SetPalmRays();
        }
        else
        {
            VelmarReport.Once(this, "no palm", $"Hand '{Name}' has no palmTransform; it cannot aim, highlight or grab.");
        }

        if (fingers.Length == 0)
        {
            VelmarReport.Once(this, "no fingers", $"Hand '{Name}' has no fingers; it holds with an open hand.");
        }

        foreach (var camera in Scene.FindComponents<Camera>(includeInactive: true))
        {
            var stabilizer = camera.SceneObject.AddComponent<HandStabilizer>();
            stabilizer.hand = this;
        }

        velocityTracker ??= new HandVelocityTracker(this);
        lastUpdateTime = Time.RealTime;
        if (follow.Exists())
        {
            lastFollowPosition = follow.Position;
            lastFrameFollowPos = follow.Position;
            lastFrameFollowRot = follow.Rotation;
        }
    }

    /// <summary>
    /// When switched on: rebuilds <see cref="handColliders"/> from every collider under the hand and starts taking a
    /// throw-velocity sample after every physics step.
    /// </summary>
    protected override void OnEnable()
    {
        handColliders.Clear();
        SceneObject.GetComponentsInChildren(handColliders, includeInactive: true);
        _throwSampling = StartRoutine(SampleThrowAfterEachStep());
    }

    /// <summary>When switched off: forgets <see cref="handColliders"/> and stops the throw sampling.</summary>
    protected override void OnDisable()
    {
        handColliders.Clear();
        StopRoutine(_throwSampling);
    }

    // The held object's velocity is sampled once the step has moved it: read in the step's own callback, before the
    // simulation, it is the previous step's, and the throw history runs one step behind the hand (a fast, accelerating
    // swing was thrown 14 % slow and 6° off).
    private IEnumerator<Wait> SampleThrowAfterEachStep()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (body is { IsKinematic: false } && !grabbing && enableMovement && follow.Exists())
            {
                velocityTracker?.UpdateThrowing();
            }
        }
    }

    /// <summary>
    /// When destroyed: a held grabbable is let go by force (it would otherwise stay held by a hand that is gone), then
    /// the follow point, grip point and grab position nodes it made are destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (holdingObj is { } held && this is Hand hand)
        {
            held.ForceHandRelease(hand);
        }

        DestroyNode(_moveTo);
        DestroyNode(_grabPoint);
        DestroyNode(_grabPosition);
    }

    private void DestroyNode(Transform? node)
    {
        if (node.Exists())
        {
            Scene.Destroy(node.SceneObject);
        }
    }

    /// <summary>
    /// Switches collision off (on) between every collider in <see cref="handColliders"/> and
    /// <paramref name="collider"/>.
    /// </summary>
    public void HandIgnoreCollider(ShapeCollider collider, bool ignore)
    {
        if (!collider.Exists() || Scene.GetSystem<PhysicsWorld>() is not { } world)
        {
            return;
        }

        foreach (var own in handColliders)
        {
            if (own.Exists())
            {
                world.IgnoreCollision(own, collider, ignore);
            }
        }
    }

    /// <summary>The mask of the layers named by the right and left hand layer names.</summary>
    public LayerMask GetHandsLayerMask() => Scene.Layers.GetMask(Hand.rightHandLayerName, Hand.leftHandLayerName);

    /// <summary>Puts the hand object and all its descendants on the hand layer (reported once when the scene has none).</summary>
    public void SetLayer()
    {
        var layer = Scene.Layers.NameToLayer(left ? Hand.leftHandLayerName : Hand.rightHandLayerName);
        if (layer < 0)
        {
            VelmarReport.Once(this, "no hand layer", $"The scene has no layer named \"{Hand.rightHandLayerName}\"; hand '{Name}' stays on its layers.");
            return;
        }

        SceneObject.SetLayerRecursive(layer);
    }

    /// <summary>
    /// Contacts of the hand's tracker plus, while holding, those of the held grabbable's tracker (objects in
    /// contact, not contact points).
    /// </summary>
    public int CollisionCount()
    {
        var count = collisionTracker.collisionCount;
        if (holdingObj is { } held)
        {
            count += held.CollisionCount();
        }

        return count;
    }

    /// <summary>
    /// True when the hand is not mid-grab, the grabbable admits it, and the grabbable is not held with
    /// <see cref="Grabbable.singleHandOnly"/> set and <see cref="Grabbable.allowHeldSwapping"/> cleared. A grabbable
    /// without a body (reported at its creation) is never grabbed: there would be nothing to join the hand to.
    /// </summary>
    public bool CanGrab(Grabbable grab)
    {
        if (!grab.Exists() || !grab.body.Exists() || this is not Hand hand)
        {
            return false;
        }

        return !grabbing && grab.CanGrab(hand) && !(grab.IsHeld() && grab.singleHandOnly && !grab.allowHeldSwapping);
    }
}
