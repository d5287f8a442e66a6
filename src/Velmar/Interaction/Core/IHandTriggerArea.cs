namespace Velmar.Interaction.Core;

/// <summary>
/// A hand-aware trigger area as the hand sees it: the hand lists the areas it is inside and forwards its input to
/// them. The feedback layer's trigger area components implement it; the core names only this contract.
/// </summary>
public interface IHandTriggerArea
{
    /// <summary>The hand entered the area (its first trigger volume of the area's object).</summary>
    void Enter(Hand hand);

    /// <summary>The hand left the area, or stopped being able to be in it (disabled).</summary>
    void Exit(Hand hand);

    /// <summary>The hand's grab input was pressed while inside.</summary>
    void Grab(Hand hand);

    /// <summary>The hand's release input was given while inside.</summary>
    void Release(Hand hand);

    /// <summary>The hand's squeeze went on while inside.</summary>
    void Squeeze(Hand hand);

    /// <summary>The hand's squeeze went off while inside.</summary>
    void Unsqueeze(Hand hand);
}
