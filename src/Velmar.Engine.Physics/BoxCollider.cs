using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmar.Engine.Physics;

/// <summary>A box: <see cref="Size"/> along the node's local axes around <see cref="ShapeCollider.Center"/>, scaled by the node's world scale.</summary>
public sealed class BoxCollider : ShapeCollider
{
    private const float MinExtent = 1e-4f;

    [Setting]
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the node's local frame (metres at unit scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetSetting(ref _size, value);
    }

    internal Vector3 WorldSize(Vector3 lossyScale) => Vector3.Max(Vector3.Abs(_size * lossyScale), new Vector3(MinExtent));

    internal override RigidBodyShape CreateInner(Vector3 lossyScale) => new BoxShape(WorldSize(lossyScale).ToJ());

    internal override bool UpdateInner(RigidBodyShape inner, Vector3 lossyScale)
    {
        var size = WorldSize(lossyScale).ToJ();
        var box = (BoxShape)inner;
        if (!box.Size.Equals(size))
        {
            box.Size = size;
        }

        return true;
    }

    internal override ColliderSupport CreateSupport(Vector3 lossyScale) => ColliderSupport.Box(WorldSize(lossyScale) * 0.5f);
}
