using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Animation;

/// <summary>
/// A motion of curves: each track drives one local channel of the object at a child path ("" for the animator's own
/// object, "Arm/Hand" for a grandchild, names compared exactly) over seconds. Rotation tracks of one object combine as
/// Euler angles (Z, then X, then Y); channels without a track keep their value. A missing path is skipped.
/// </summary>
public sealed class KeyframeMotion(float length) : IAnimationMotion
{
    // Tracks grouped by target path (in order of first use), the path split once, so applying allocates nothing.
    private readonly List<(string[] Path, List<(MotionChannel Channel, Curve Curve)> Tracks)> _targets = [];

    /// <inheritdoc />
    public float Length { get; } = length > 0f ? length : 1f;

    /// <summary>Adds a track and returns the motion for chaining.</summary>
    public KeyframeMotion Track(string path, MotionChannel channel, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        var parts = path.Length == 0 ? [] : path.Split('/');
        var target = _targets.FindIndex(t => t.Path.AsSpan().SequenceEqual(parts));
        if (target < 0)
        {
            _targets.Add((parts, []));
            target = _targets.Count - 1;
        }

        _targets[target].Tracks.Add((channel, curve));
        return this;
    }

    /// <inheritdoc />
    public void Apply(Transform root, float time)
    {
        foreach (var (path, tracks) in _targets)
        {
            var target = Resolve(root, path);
            if (target is null)
            {
                continue;
            }

            var position = target.LocalPosition;
            var euler = target.LocalEulerAngles;
            var scale = target.LocalScale;
            var rotated = false;
            foreach (var (channel, curve) in tracks)
            {
                var v = curve.Evaluate(time);
                switch (channel)
                {
                    case MotionChannel.PositionX: position.X = v; break;
                    case MotionChannel.PositionY: position.Y = v; break;
                    case MotionChannel.PositionZ: position.Z = v; break;
                    case MotionChannel.RotationX: euler.X = v; rotated = true; break;
                    case MotionChannel.RotationY: euler.Y = v; rotated = true; break;
                    case MotionChannel.RotationZ: euler.Z = v; rotated = true; break;
                    case MotionChannel.UniformScale: scale = new Vector3(v); break;
                }
            }

            target.LocalPosition = position;
            if (rotated)
            {
                target.LocalRotation = Quaternion.FromEuler(euler);
            }

            target.LocalScale = scale;
        }
    }

    private static Transform? Resolve(Transform root, string[] path)
    {
        var t = root;
        foreach (var part in path)
        {
            t = t.FindChild(part);
            if (t is null)
            {
                return null;
            }
        }

        return t;
    }
}
