using Velmar.Engine;
using Velmar.Interaction.Core;
using Velmar.Locomotion;

namespace Velmar.Input;

/// <summary>
/// Swaps which of two hand rigs is in use — for example the physics hand and a plain tracked model — each call to
/// <see cref="Swap"/> going from <see cref="fromHand"/> to <see cref="toHand"/> and back. The hand in use becomes the
/// player body's <see cref="VelmarPlayer.handLeft"/> or <see cref="VelmarPlayer.handRight"/> by its side; the hand not
/// in use is deactivated and its stand-in model shown.
/// </summary>
public sealed class HandSwapper : Component
{
    /// <summary>The body whose hand slot follows the swap (none: no slot changes).</summary>
    public VelmarPlayer? player;

    /// <summary>The hand in use before the first swap.</summary>
    public Hand? fromHand;

    /// <summary>The hand in use after the first swap.</summary>
    public Hand? toHand;

    /// <summary>Shown while <see cref="toHand"/> is in use (stands in for <see cref="fromHand"/>).</summary>
    public SceneObject? fromModel;

    /// <summary>Shown while <see cref="fromHand"/> is in use (stands in for <see cref="toHand"/>).</summary>
    public SceneObject? toModel;

    /// <summary>True while <see cref="toHand"/> is in use.</summary>
    public bool swapped;

    /// <summary>
    /// Swaps: with t = not <see cref="swapped"/>, the hand in use becomes <see cref="toHand"/> when t, else
    /// <see cref="fromHand"/>, and takes its side's slot on <see cref="player"/>; <see cref="fromHand"/>'s object is
    /// active only when not t, <see cref="fromModel"/> only when t, <see cref="toHand"/>'s only when t,
    /// <see cref="toModel"/> only when not t. Then <see cref="swapped"/> flips. Missing references are skipped.
    /// </summary>
    public void Swap()
    {
        var t = !swapped;
        var inUse = t ? toHand : fromHand;
        if (player.Exists() && inUse.Exists())
        {
            if (inUse.left)
            {
                player.handLeft = inUse;
            }
            else
            {
                player.handRight = inUse;
            }
        }

        if (fromHand.Exists())
        {
            fromHand.SceneObject.SetActive(!t);
        }

        if (fromModel.Exists())
        {
            fromModel.SetActive(t);
        }

        if (toHand.Exists())
        {
            toHand.SceneObject.SetActive(t);
        }

        if (toModel.Exists())
        {
            toModel.SetActive(!t);
        }

        swapped = t;
    }
}
