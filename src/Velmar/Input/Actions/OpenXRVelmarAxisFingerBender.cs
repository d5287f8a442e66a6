using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Interaction.Core;

namespace Velmar.Input.Actions;

/// <summary>
/// Curls chosen fingers of <see cref="hand"/> in proportion to a float action (the index finger on the trigger, say).
/// Every frame after all updates, with v the value of <see cref="bendAction"/>: for each entry i of
/// <see cref="bendOffsets"/>, finger i's <see cref="Finger.bendOffset"/> gets (v − <see cref="lastAxis"/>) × the entry
/// added, then <see cref="lastAxis"/> = v. Its share of a finger's offset is <see cref="lastAxis"/> × that entry.
/// </summary>
/// <remarks>
/// Enabled, it enables <see cref="bendAction"/> (if set); an unset action reads 0. Without a hand it says so once.
/// </remarks>
public sealed class OpenXRVelmarAxisFingerBender : Component
{
    /// <summary>The hand whose fingers bend.</summary>
    public Hand? hand;

    /// <summary>The float action followed, 0..1.</summary>
    public InputAction? bendAction;

    /// <summary>Offset per finger at full axis, indexed like the hand's <c>fingers</c>.</summary>
    public float[] bendOffsets = [];

    /// <summary>The axis value applied so far.</summary>
    public float lastAxis;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (ActionHooks.System(this) is { } system)
        {
            ActionHooks.Hook(bendAction, null, system);
        }
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (!FingerBending.HasHand(this, hand))
        {
            return;
        }

        var v = bendAction?.ReadValue<float>() ?? 0f;
        FingerBending.Add(this, hand!, bendOffsets, v - lastAxis);
        lastAxis = v;
    }
}
