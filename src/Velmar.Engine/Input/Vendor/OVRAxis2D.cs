namespace Velmar.Engine.Input.Vendor;

/// <summary>A vendor thumbstick, −1..1 each (+Y pushed away); addressed like <see cref="OVRButton"/>.</summary>
public enum OVRAxis2D
{
    None = 0,
    PrimaryThumbstick,
    SecondaryThumbstick,
}
