namespace Velmar.Rigs;

/// <summary>
/// The physics layers the framework addresses by name, with the layer numbers <see cref="VelmarSceneSetup"/> gives
/// them. Code in the framework looks layers up by name; the numbers are for scene builders, tests and benches.
/// </summary>
public static class VelmarLayers
{
    /// <summary>"Default": the set (floor, walls, furniture) and anything not placed elsewhere.</summary>
    public const int Default = 0;

    /// <summary>"Grabbable": objects hands can pick up.</summary>
    public const int Grabbable = 10;

    /// <summary>"Grabbing": an object while a hand searches its surface from the palm.</summary>
    public const int Grabbing = 11;

    /// <summary>"Hand": both physics hands and every object under them.</summary>
    public const int Hand = 12;

    /// <summary>"HandPlayer": the player body and its head follower.</summary>
    public const int HandPlayer = 13;

    /// <summary>
    /// Layer 26: a new head follower sits here until its first frame puts it on "HandPlayer"; it collides with
    /// nothing, so a sphere created inside the body or a wall never shoves anything.
    /// </summary>
    public const int HeadFollowerStart = 26;

    /// <summary>Name of <see cref="Default"/>.</summary>
    public const string DefaultName = "Default";

    /// <summary>Name of <see cref="Grabbable"/>.</summary>
    public const string GrabbableName = "Grabbable";

    /// <summary>Name of <see cref="Grabbing"/>.</summary>
    public const string GrabbingName = "Grabbing";

    /// <summary>Name of <see cref="Hand"/>.</summary>
    public const string HandName = "Hand";

    /// <summary>Name of <see cref="HandPlayer"/>.</summary>
    public const string HandPlayerName = "HandPlayer";
}
