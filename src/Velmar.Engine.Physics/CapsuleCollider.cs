using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmar.Engine.Physics;

/// <summary>
/// A capsule around <see cref="ShapeCollider.Center"/> along the local axis <see cref="Direction"/> (0 = X, 1 = Y,
/// 2 = Z). <see cref="Height"/> includes both caps. The world height scales by the axis component of the node's world
/// scale, the radius by the larger of the other two. Height and centre may be set every step.
/// </summary>
public sealed class CapsuleCollider : ShapeCollider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    [Setting]
    private float _radius = 0.5f;

    [Setting]
    private float _height = 2f;

    [Setting]
    private int _direction = 1;

    /// <summary>Local radius of the caps and the cylinder.</summary>
    public float Radius
    {
        get => _radius;
        set => SetSetting(ref _radius, value);
    }

    /// <summary>Local length from cap tip to cap tip (below twice the radius the capsule is a sphere).</summary>
    public float Height
    {
        get => _height;
        set => SetSetting(ref _height, value);
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            }

            if (_direction != value)
            {
                _direction = value;
                SettingsChanged();
            }
        }
    }

    /// <summary>The world radius and world height at the node's current scale.</summary>
    public (float Radius, float Height) WorldSize => WorldSizeFor(Transform.LossyScale);

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    internal (float Radius, float Height) WorldSizeFor(Vector3 s)
    {
        var a = Vector3.Abs(s);
        var (axis, r1, r2) = _direction switch
        {
            0 => (a.X, a.Y, a.Z),
            2 => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        var radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(r1, r2), 1e-4f);
        var height = MathF.Max(MathF.Abs(_height) * axis, 2f * radius);
        return (radius, height);
    }

    internal override RigidBodyShape CreateInner(Vector3 lossyScale)
    {
        var (radius, height) = WorldSizeFor(lossyScale);
        return new CapsuleShape(radius, height - 2f * radius);
    }

    internal override bool UpdateInner(RigidBodyShape inner, Vector3 lossyScale)
    {
        var (radius, height) = WorldSizeFor(lossyScale);
        var capsule = (CapsuleShape)inner;
        var length = height - 2f * radius;
        if (capsule.Radius != radius)
        {
            capsule.Radius = radius;
        }

        if (capsule.Length != length)
        {
            capsule.Length = length;
        }

        return true;
    }

    internal override ColliderSupport CreateSupport(Vector3 lossyScale)
    {
        var (radius, height) = WorldSizeFor(lossyScale);
        return ColliderSupport.Capsule(radius, 0.5f * height - radius);
    }
}
