using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Locomotion;

namespace Velmar.Input.Actions;

/// <summary>
/// Aims the teleporter between two action moments: <see cref="startTeleportAction"/> performed while not
/// <see cref="teleporting"/> → <see cref="Teleporter.StartTeleport"/>; <see cref="finishTeleportAction"/> performed
/// while <see cref="teleporting"/> → <see cref="Teleporter.Teleport"/>. Enabled, it enables both actions (each if set)
/// and subscribes; disabled, it removes the subscriptions. Without a teleporter it says so once and does nothing.
/// </summary>
public sealed class OpenXRTeleporterLink : Component
{
    private readonly Action<InputActionContext> _start;
    private readonly Action<InputActionContext> _finish;

    /// <summary>The teleporter driven.</summary>
    public Teleporter? hand;

    /// <summary>Button action whose performed moment starts aiming.</summary>
    public InputAction? startTeleportAction;

    /// <summary>Button action whose performed moment jumps.</summary>
    public InputAction? finishTeleportAction;

    /// <summary>True between the start this link made and its jump.</summary>
    public bool teleporting;

    /// <summary>Creates the link (the engine does, when it is added to an object).</summary>
    public OpenXRTeleporterLink()
    {
        _start = _ => StartTeleport();
        _finish = _ => FinishTeleport();
    }

    /// <summary>Start handler: when not <see cref="teleporting"/>, the teleporter starts aiming.</summary>
    public void StartTeleport()
    {
        if (!teleporting && HasTeleporter())
        {
            teleporting = true;
            hand!.StartTeleport();
        }
    }

    /// <summary>Finish handler: when <see cref="teleporting"/>, the teleporter jumps.</summary>
    public void FinishTeleport()
    {
        if (teleporting && HasTeleporter())
        {
            teleporting = false;
            hand!.Teleport();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (ActionHooks.System(this) is { } system)
        {
            ActionHooks.Hook(startTeleportAction, _start, system);
            ActionHooks.Hook(finishTeleportAction, _finish, system);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        ActionHooks.Unhook(startTeleportAction, _start);
        ActionHooks.Unhook(finishTeleportAction, _finish);
    }

    private bool HasTeleporter()
    {
        if (hand.Exists())
        {
            return true;
        }

        VelmarReport.Once(this, "no teleporter", $"OpenXRTeleporterLink on '{SceneObject.Name}' has no teleporter; its actions do nothing");
        return false;
    }
}
