namespace Velmar.Interaction.Core;

/// <summary>
/// An object that reacts to a hand's first and last contact with it. The feedback layer's touch components implement
/// it; the core names only this contract.
/// </summary>
public interface IHandTouchable
{
    /// <summary>The hand's first contact with the object began.</summary>
    void Touch(Hand hand);

    /// <summary>The hand's last contact with the object ended.</summary>
    void Untouch(Hand hand);
}
