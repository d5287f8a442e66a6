using Velmar.Engine;

namespace Velmar.Testing.Input;

/// <summary>A hash of every object's world pose in a scene, bit for bit, for comparing two runs.</summary>
public static class PoseHash
{
    /// <summary>FNV-1a over the float bits of every root and descendant's world position and rotation, in hierarchy order.</summary>
    public static ulong Of(Scene scene)
    {
        var hash = 14695981039346656037ul;
        foreach (var root in scene.Roots)
        {
            Visit(root.Transform, ref hash);
        }

        return hash;
    }

    private static void Visit(Transform t, ref ulong hash)
    {
        var p = t.Position;
        var q = t.Rotation;
        Span<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
        foreach (var v in values)
        {
            var bits = BitConverter.SingleToUInt32Bits(v);
            for (var i = 0; i < 4; i++)
            {
                hash = (hash ^ ((bits >> (8 * i)) & 0xFF)) * 1099511628211ul;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), ref hash);
        }
    }
}
