namespace Velmar.Engine.Input.Vendor;

/// <summary>A vendor analogue trigger, 0..1; addressed like <see cref="OVRButton"/>.</summary>
public enum OVRAxis1D
{
    None = 0,
    PrimaryIndexTrigger,
    SecondaryIndexTrigger,
    PrimaryHandTrigger,
    SecondaryHandTrigger,
}
