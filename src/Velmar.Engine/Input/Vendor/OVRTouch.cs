namespace Velmar.Engine.Input.Vendor;

/// <summary>
/// A vendor capacitive touch sensor; addressed like <see cref="OVRButton"/> (one controller: its own sensors; both:
/// One/Two right, Three/Four left, Primary left, Secondary right).
/// </summary>
public enum OVRTouch
{
    None = 0,
    One,
    Two,
    Three,
    Four,
    PrimaryIndexTrigger,
    SecondaryIndexTrigger,
    PrimaryThumbstick,
    SecondaryThumbstick,
    PrimaryThumbRest,
    SecondaryThumbRest,
}
