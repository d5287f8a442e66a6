using System.Numerics;

namespace Velmar.Util;

/// <summary>A local pose of a node: position and scale in the parent's frame, rotation relative to the parent.</summary>
/// <param name="position">Local position, metres.</param>
/// <param name="rotation">Local rotation (a unit quaternion).</param>
/// <param name="scale">Local scale.</param>
public readonly record struct TransformData(Vector3 position, Quaternion rotation, Vector3 scale);
