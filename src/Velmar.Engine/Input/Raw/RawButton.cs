namespace Velmar.Engine.Input.Raw;

/// <summary>
/// What one raw button did since the previous sample: whether it is held now, and whether it went down and/or up in
/// between. Both edges can be set at once (a press and release between two samples), so a consumer that only
/// compared held states would miss the tap.
/// </summary>
[Flags]
public enum RawButton : byte
{
    None = 0,
    Held = 1,
    WentDown = 2,
    WentUp = 4,
}
