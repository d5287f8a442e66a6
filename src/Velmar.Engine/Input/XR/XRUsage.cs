namespace Velmar.Engine.Input.XR;

/// <summary>
/// A feature of a generic XR device by name and value kind (<see cref="bool"/>, <see cref="float"/>,
/// <see cref="System.Numerics.Vector2"/>, <see cref="System.Numerics.Vector3"/> or
/// <see cref="System.Numerics.Quaternion"/>). Well-known ones are in <see cref="XRUsages"/>.
/// </summary>
public readonly record struct XRUsage<T>(string Name)
    where T : struct
{
    /// <inheritdoc />
    public override string ToString() => Name;
}
