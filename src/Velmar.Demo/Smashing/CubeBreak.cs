using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Smashing;

/// <summary>
/// A cube that breaks into eight cubes of half its size (<see cref="Break"/>), each a copy of it pushed out from the
/// middle along its <see cref="offsets"/>; every copy breaks again when its own <see cref="Break"/> is called. Scenes
/// bind <see cref="Break"/> to an event (a <see cref="Smash"/>'s <see cref="Smash.OnSmash"/>, a button).
/// </summary>
/// <remarks>
/// The pieces of a scene are capped: at most <see cref="maxLivePieces"/> copies made by breaking live at once. A break
/// that would go over the cap first destroys the oldest pieces (first made, first gone), so hammering the cubes for
/// any length of time keeps the scene at that many bodies. A piece scaled below <see cref="minBreakScale"/> on x no
/// longer breaks (its call does nothing), which bounds the depth as well.
/// </remarks>
public sealed class CubeBreak : Component
{
    /// <summary>Number of pieces a break makes.</summary>
    public const int PieceCount = 8;

    /// <summary>Strength of the push out from the middle (impulse per unit offset, N·s).</summary>
    public float force = 10f;

    /// <summary>Where the eight pieces sit, in this object's local frame and scale (a unit cube's octants).</summary>
    public Vector3[] offsets =
    [
        new(0.25f, 0.25f, 0.25f), new(-0.25f, 0.25f, 0.25f), new(0.25f, 0.25f, -0.25f), new(-0.25f, 0.25f, -0.25f),
        new(0.25f, -0.25f, 0.25f), new(-0.25f, -0.25f, 0.25f), new(0.25f, -0.25f, -0.25f), new(-0.25f, -0.25f, -0.25f),
    ];

    /// <summary>Most pieces made by breaking that live in the scene at once; the oldest go first beyond it.</summary>
    public int maxLivePieces = 64;

    /// <summary>Smallest local scale (x) that still breaks, metres; smaller pieces stay whole.</summary>
    public float minBreakScale = 0.01f;

    /// <summary>Below this local scale (x) a piece is held by one hand only.</summary>
    public const float SingleHandScale = 0.03f;

    /// <summary>Number of pieces made by breaking that still live in <paramref name="scene"/>.</summary>
    public static int LivePieces(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return BreakPieces.Of(scene).LiveCount;
    }

    /// <summary>
    /// Breaks the cube: eight copies of this object at its octants, half its scale and half its mass, on the
    /// "Grabbable" layer, moving with its velocity and pushed outward and spun; then this object is destroyed. Hands
    /// holding it let go first. Nothing on a destroyed cube or one below <see cref="minBreakScale"/>.
    /// </summary>
    public void Break()
    {
        if (!this.Exists() || Transform.LocalScale.X < minBreakScale)
        {
            return;
        }

        var self = SceneObject;
        // A held cube's hand list would be copied into every piece: let go first, so each piece starts free.
        if (self.GetComponent<Grabbable>() is { } held && held.heldBy.Count > 0)
        {
            held.ForceHandsRelease();
        }

        var pieces = BreakPieces.Of(Scene);
        pieces.Forget(self);
        pieces.MakeRoom(PieceCount, maxLivePieces);

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LocalScale;
        var ownBody = GetComponent<RigidBody>();
        var velocity = ownBody.Exists() ? ownBody.Velocity : Vector3.Zero;
        var grabbableLayer = Scene.Layers.NameToLayer(Hand.grabbableLayerNameDefault);
        var count = Math.Min(PieceCount, offsets.Length);
        for (var i = 0; i < count; i++)
        {
            var copy = Scene.Instantiate(self, position, rotation);
            Shape(copy, offsets[i], scale, velocity, grabbableLayer);
            pieces.Add(copy);
        }

        Scene.Destroy(self);
    }

    private void Shape(SceneObject copy, Vector3 offset, Vector3 scale, Vector3 velocity, int grabbableLayer)
    {
        foreach (var joint in copy.GetComponents<FixedJoint>())
        {
            Scene.Destroy(joint);
        }

        // The offset is in this cube's local frame and scale: parent, move, unparent.
        copy.Transform.SetParent(Transform);
        copy.Transform.LocalPosition += offset;
        copy.Transform.SetParent(null);
        copy.Transform.LocalScale = scale * 0.5f;
        if (grabbableLayer >= 0)
        {
            copy.Layer = grabbableLayer;
        }

        copy.Name = SceneObject.Name;
        if (copy.GetComponent<RigidBody>() is { } body)
        {
            body.ResetCenterOfMass();
            body.ResetInertiaTensor();
            body.Velocity = velocity;
            // Outward in the piece's own frame (the same as this cube's), so a turned cube still bursts from its middle.
            body.AddRelativeForce(offset * force, ForceMode.Impulse);
            var k = Random.Value / 3f;
            body.AddRelativeTorque(offset * force + new Vector3(k, k, k), ForceMode.Impulse);
            body.Mass *= 0.5f;
        }

        if (copy.GetComponent<Grabbable>() is { } grabbable)
        {
            grabbable.jointBreakForce *= 0.5f;
            if (copy.Transform.LocalScale.X < SingleHandScale)
            {
                grabbable.singleHandOnly = true;
            }
        }
    }
}
