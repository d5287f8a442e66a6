namespace Velmar.Interaction.Core;

/// <summary>
/// Where a hand sends its haptic pulses: the input link of the hand's side implements it and registers itself on the
/// hand. The core names only this contract.
/// </summary>
public interface IHandHaptics
{
    /// <summary>Sends a pulse of <paramref name="duration"/> seconds, amplitude 0..1 and frequency; false when the device cannot.</summary>
    bool TryHapticImpulse(float duration, float amplitude, float frequency);
}
