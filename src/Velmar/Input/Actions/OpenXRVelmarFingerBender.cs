using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Interaction.Core;

namespace Velmar.Input.Actions;

/// <summary>
/// Curls chosen fingers of <see cref="hand"/> further between two action moments (the thumb resting on a face button,
/// say): when <see cref="bendAction"/> is performed and the bender is not <see cref="pressed"/>, each finger i gets
/// <see cref="bendOffsets"/>[i] added to its <see cref="Finger.bendOffset"/>; when <see cref="unbendAction"/> is
/// performed while pressed, the same amounts are taken off again.
/// </summary>
/// <remarks>
/// When enabled it enables both actions (each if set) and subscribes to their performed moments; disabling removes the
/// subscriptions and leaves its offsets where they are. Without a hand it says so once and bends nothing.
/// </remarks>
public sealed class OpenXRVelmarFingerBender : Component
{
    private readonly Action<InputActionContext> _bend;
    private readonly Action<InputActionContext> _unbend;

    /// <summary>The hand whose fingers bend.</summary>
    public Hand? hand;

    /// <summary>The action whose performed moment adds the offsets.</summary>
    public InputAction? bendAction;

    /// <summary>The action whose performed moment takes them off.</summary>
    public InputAction? unbendAction;

    /// <summary>Offset added to each finger while pressed, indexed like the hand's <c>fingers</c>.</summary>
    public float[] bendOffsets = [];

    /// <summary>True while this bender's offsets are on the fingers.</summary>
    public bool pressed;

    /// <summary>Creates the bender (the engine does, when it is added to an object).</summary>
    public OpenXRVelmarFingerBender()
    {
        _bend = _ => Bend();
        _unbend = _ => Unbend();
    }

    /// <summary>Adds the offsets when not <see cref="pressed"/>.</summary>
    public void Bend()
    {
        if (!pressed && FingerBending.HasHand(this, hand))
        {
            pressed = true;
            FingerBending.Add(this, hand!, bendOffsets, 1f);
        }
    }

    /// <summary>Takes the offsets off when <see cref="pressed"/>.</summary>
    public void Unbend()
    {
        if (pressed && FingerBending.HasHand(this, hand))
        {
            pressed = false;
            FingerBending.Add(this, hand!, bendOffsets, -1f);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (ActionHooks.System(this) is { } system)
        {
            ActionHooks.Hook(bendAction, _bend, system);
            ActionHooks.Hook(unbendAction, _unbend, system);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        ActionHooks.Unhook(bendAction, _bend);
        ActionHooks.Unhook(unbendAction, _unbend);
    }
}
