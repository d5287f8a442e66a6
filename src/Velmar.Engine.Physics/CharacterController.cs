using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Physics;

/// <summary>
/// A kinematic capsule mover: <see cref="Move"/> moves the object by a displacement, sliding along the solid colliders
/// its layer collides with, and remembers whether that move touched ground. It is not a body: it pushes nothing and is
/// not itself hit by queries.
/// </summary>
/// <remarks>
/// Each move first pushes the capsule out of what it overlaps or comes closer to than <see cref="SkinWidth"/> (a rig
/// placed on the floor, a capsule grown into a ceiling, a wall moved into it), then sweeps it along the displacement
/// and slides what is left along each surface hit, up to four times, then pushes out again where it ended. A surface
/// flat enough to stand on that the sweep hit, or that lies within two skin widths of the capsule where it ended,
/// counts as ground touched: a rig resting on the floor stays grounded while it walks on it.
/// </remarks>
public sealed class CharacterController : Component
{
    private const int MaxSlides = 4;
    private const int MaxPushes = 4;

    // Below this depth an overlap is the skin gap itself, not something to push out of.
    private const float PushTolerance = 1e-4f;

    private readonly ShapeCollider?[] _overlaps = new ShapeCollider?[16];

    [Setting]
    private float _height = 2f;

    [Setting]
    private float _radius = 0.5f;

    [Setting]
    private Vector3 _center;

    [Setting]
    private float _skinWidth = 0.01f;

    [Setting]
    private float _slopeLimit = 45f;

    /// <summary>Capsule height in local metres, caps included.</summary>
    public float Height
    {
        get => _height;
        set => _height = MathF.Max(0f, value);
    }

    /// <summary>Capsule radius in local metres.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>Capsule centre in the node's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    /// <summary>Gap in metres kept between the capsule and what it slides along.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = MathF.Max(0f, value);
    }

    /// <summary>Steepest surface in degrees that counts as ground.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = MathX.Clamp(value, 0f, 90f);
    }

    /// <summary>True when the last <see cref="Move"/> touched ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>True when the last <see cref="Move"/> touched anything.</summary>
    public bool Collided { get; private set; }

    /// <summary>Moves by <paramref name="displacement"/> (world metres) with sliding; returns the distance actually moved.</summary>
    public Vector3 Move(Vector3 displacement)
    {
        var physics = Scene.Physics();
        IsGrounded = false;
        Collided = false;
        var start = Transform.Position;
        var position = start;
        var remaining = displacement;
        var mask = physics.GetLayerCollisionMask(SceneObject.Layer);
        var groundCos = MathF.Cos(_slopeLimit * MathX.Deg2Rad);
        var (bottom, top, radius) = CapsuleOffsets();
        position = PushOut(physics, position, bottom, top, radius, mask, groundCos, touch: false);
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            if (length < 1e-6f)
            {
                break;
            }

            var direction = remaining / length;
            if (!physics.CapsuleCast(position + bottom, position + top, radius, direction, out var hit, length + _skinWidth, mask,
                    QueryTriggerInteraction.Ignore))
            {
                position += remaining;
                break;
            }

            Collided = true;
            if (hit.Normal.Y >= groundCos)
            {
                IsGrounded = true;
            }

            var travel = MathF.Max(0f, hit.Distance - _skinWidth);
            position += direction * travel;
            remaining -= direction * travel;
            // Slide: what is left loses its part into the surface.
            var into = Vector3.Dot(remaining, hit.Normal);
            if (into < 0f)
            {
                remaining -= into * hit.Normal;
            }
        }

        position = PushOut(physics, position, bottom, top, radius, mask, groundCos, touch: true);
        Transform.Position = position;
        return position - start;
    }

    // Out of every shape closer than the skin: by each one's penetration, a few rounds at most. The query capsule is
    // grown by two skins, so a shape resting at the skin's gap is seen (and, with touch, may count as ground).
    private Vector3 PushOut(PhysicsWorld physics, Vector3 position, Vector3 bottom, Vector3 top, float radius, LayerMask mask, float groundCos,
        bool touch)
    {
        var grown = radius + 2f * _skinWidth;
        for (var round = 0; round < MaxPushes; round++)
        {
            var count = physics.OverlapCapsuleNonAlloc(position + bottom, position + top, grown, _overlaps, mask, QueryTriggerInteraction.Ignore);
            var pushed = false;
            for (var i = 0; i < count; i++)
            {
                var other = _overlaps[i]!;
                _overlaps[i] = null;
                if (!PhysicsWorld.CapsulePenetration(position + bottom, position + top, grown, other, out var direction, out var depth))
                {
                    continue;
                }

                if (touch && round == 0)
                {
                    Collided = true;
                    IsGrounded |= direction.Y >= groundCos;
                }

                // Deeper than one skin into the grown capsule: closer than the skin to the real one.
                var push = depth - _skinWidth;
                if (push > PushTolerance)
                {
                    position += direction * push;
                    pushed = true;
                }
            }

            if (!pushed)
            {
                break;
            }
        }

        return position;
    }

    private (Vector3 Bottom, Vector3 Top, float Radius) CapsuleOffsets()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var radius = _radius * MathF.Max(scale.X, scale.Z);
        var half = MathF.Max(0f, 0.5f * _height * scale.Y - radius);
        var center = Transform.TransformPoint(_center) - Transform.Position;
        var up = Transform.Up;
        return (center - up * half, center + up * half, radius);
    }
}
