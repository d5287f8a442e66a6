using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmar.Engine.Physics;

/// <summary>
/// A sphere of <see cref="Radius"/> around <see cref="ShapeCollider.Center"/>. Under non-uniform scale the radius
/// scales by the largest absolute component of the node's world scale.
/// </summary>
public sealed class SphereCollider : ShapeCollider
{
    [Setting]
    private float _radius = 0.5f;

    /// <summary>Local radius (metres at unit scale).</summary>
    public float Radius
    {
        get => _radius;
        set => SetSetting(ref _radius, value);
    }

    /// <summary>The radius in world metres at the node's current scale.</summary>
    public float WorldRadius => WorldRadiusFor(Transform.LossyScale);

    internal float WorldRadiusFor(Vector3 s) =>
        MathF.Max(MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))), 1e-4f);

    internal override RigidBodyShape CreateInner(Vector3 lossyScale) => new SphereShape(WorldRadiusFor(lossyScale));

    internal override bool UpdateInner(RigidBodyShape inner, Vector3 lossyScale)
    {
        var r = WorldRadiusFor(lossyScale);
        var sphere = (SphereShape)inner;
        if (sphere.Radius != r)
        {
            sphere.Radius = r;
        }

        return true;
    }

    internal override ColliderSupport CreateSupport(Vector3 lossyScale) => ColliderSupport.Sphere(WorldRadiusFor(lossyScale));
}
