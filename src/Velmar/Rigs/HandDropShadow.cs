using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;

namespace Velmar.Rigs;

/// <summary>
/// A soft dark disc on the surface straight below a hand, so a player on a flat screen can judge how high a hand
/// hovers over a table (a headset's stereo view gives that for free). Every late update it casts a ray 2 m down from
/// the hand, past hands, held objects and the player's own body, and lays the disc on what it hits: wider and fainter
/// the higher the hand. Nothing below, or the hand switched off: the disc is hidden. Drawing only; it never collides.
/// </summary>
public sealed class HandDropShadow : Component
{
    /// <summary>How far below the hand (m) a surface still takes the shadow.</summary>
    public const float Reach = 2f;

    private const float LiftOffSurface = 0.002f;

    /// <summary>Scene setting: the hand's node the shadow falls from.</summary>
    public Transform? hand;

    /// <summary>Scene setting: the disc's renderer (its object is scaled and placed by this component).</summary>
    public MeshRenderer? disc;

    /// <summary>Radius (m) of the disc under a hand resting on the surface.</summary>
    public float radius = 0.05f;

    /// <summary>Opacity of the disc under a hand resting on the surface; it fades to none at <see cref="Reach"/>.</summary>
    public float opacity = 0.45f;

    private LayerMask _mask;
    private Material? _material;

    /// <summary>
    /// Adds a shadow for <paramref name="hand"/> to <paramref name="scene"/>: the disc object sits at the scene root
    /// (it follows the surface, not the hand's turn) on the hand's layer, so hand-only cameras and masks treat it alike.
    /// </summary>
    public static HandDropShadow Build(Scene scene, Transform hand)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hand);
        var obj = scene.CreateObject(hand.SceneObject.Name + " Shadow");
        obj.Layer = hand.SceneObject.Layer;
        obj.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Cylinder(1f, 0.001f, 24);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Hand Shadow", new Color(0f, 0f, 0f, 0.45f), BlendMode.Transparent) { Unlit = true };
        var shadow = obj.AddComponent<HandDropShadow>();
        shadow.hand = hand;
        shadow.disc = renderer;
        return shadow;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _mask = LayerMask.All.Without(VelmarLayers.Hand).Without(VelmarLayers.Grabbing).Without(VelmarLayers.HandPlayer)
            .Without(VelmarLayers.HeadFollowerStart);
        _material = disc?.SharedMaterial;
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (!disc.Exists() || _material is null)
        {
            return;
        }

        var world = Scene.GetSystem<PhysicsWorld>();
        if (!hand.Exists() || !hand.SceneObject.ActiveInHierarchy || world is null ||
            !world.Raycast(hand.Position, -Vector3.UnitY, out var hit, Reach, _mask, QueryTriggerInteraction.Ignore))
        {
            disc.Enabled = false;
            return;
        }

        var height = hit.Distance / Reach;
        var size = radius * (1f + 1.5f * height);
        disc.Enabled = true;
        disc.Transform.SetPositionAndRotation(hit.Point + hit.Normal * LiftOffSurface, Quaternion.Normalize(FromTo(Vector3.UnitY, hit.Normal)));
        disc.Transform.LocalScale = new Vector3(size, 1f, size);
        var c = _material.Color;
        _material.Color = new Color(c.R, c.G, c.B, opacity * (1f - height));
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var cross = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        return dot < -0.9999f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) : new Quaternion(cross, 1f + dot);
    }
}
