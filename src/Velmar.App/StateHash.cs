using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.App;

/// <summary>
/// A 64-bit fingerprint of a run's final state, printed by <c>--state-hash</c>: two runs with the same scene, seed and
/// input print the same value, in any process. It covers the frame count and game time, the active scene's name, and
/// for every object in hierarchy order its name, whether it is active, its world pose and local scale, and the
/// velocities of its body; then the next value of the global random source.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037ul;
    private const ulong Prime = 1099511628211ul;

    /// <summary>The fingerprint of <paramref name="runtime"/> now. Draws one value from its random source.</summary>
    public static ulong Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var hash = Offset;
        Add(ref hash, (ulong)runtime.Time.FrameCount);
        Add(ref hash, runtime.Time.GameTime, runtime.Time.PhysicsTime, 0f);
        Add(ref hash, runtime.ActiveSceneName);
        if (runtime.ActiveScene is { } scene)
        {
            foreach (var root in scene.Roots)
            {
                Visit(root, ref hash);
            }
        }

        Add(ref hash, runtime.Random.NextUInt());
        return hash;
    }

    /// <summary>The fingerprint as printed: "state-hash: " and 16 hexadecimal digits.</summary>
    public static string Line(Runtime runtime) => $"state-hash: {Of(runtime):x16}";

    private static void Visit(SceneObject obj, ref ulong hash)
    {
        Add(ref hash, obj.Name);
        Add(ref hash, obj.ActiveSelf ? 1u : 0u);
        var t = obj.Transform;
        Add(ref hash, t.Position.X, t.Position.Y, t.Position.Z);
        Add(ref hash, t.Rotation.X, t.Rotation.Y, t.Rotation.Z);
        Add(ref hash, t.Rotation.W, t.LocalScale.X, t.LocalScale.Y);
        Add(ref hash, t.LocalScale.Z, 0f, 0f);
        if (obj.GetComponent<Body>() is { } body)
        {
            Add(ref hash, body.Velocity.X, body.Velocity.Y, body.Velocity.Z);
            Add(ref hash, body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).SceneObject, ref hash);
        }
    }

    private static void Add(ref ulong hash, float a, float b, float c)
    {
        Add(ref hash, BitConverter.SingleToUInt32Bits(a));
        Add(ref hash, BitConverter.SingleToUInt32Bits(b));
        Add(ref hash, BitConverter.SingleToUInt32Bits(c));
    }

    private static void Add(ref ulong hash, string text)
    {
        foreach (var c in text)
        {
            Add(ref hash, c);
        }

        Add(ref hash, 0xFFFF_FFFFu);
    }

    private static void Add(ref ulong hash, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ ((value >> (8 * i)) & 0xFF)) * Prime;
        }
    }
}
