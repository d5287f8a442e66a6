using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Actions;
using Velmar.Locomotion;

namespace Velmar.Input.Actions;

/// <summary>
/// Walks and turns the player body from 2D input actions. When <see cref="moveAxis"/> is performed:
/// <see cref="VelmarPlayer.Move"/>(its value, dead zone on, not relative); when <see cref="turnAxis"/> is performed:
/// <see cref="VelmarPlayer.Turn"/>(its x). In addition every frame and every physics step <c>Move</c>(the current value
/// of <see cref="moveAxis"/>), so letting go of the stick stops the body (an axis action is not performed on its
/// return to zero). <c>Move</c> keeps only the latest axis: the last call of a frame wins.
/// </summary>
/// <remarks>
/// The turn is level-triggered in the body too: an axis held unchanged is not performed again, so the body keeps the
/// last value it was given until the next performed moment; each frame this link also hands over the turn action's
/// current x, which ends a turn when the stick returns to the centre. Enabled, it enables both actions (each if set)
/// and subscribes; disabled or destroyed, it removes the subscriptions. Without a <see cref="player"/> the scene's one
/// body is driven. With no input installed in the runtime it stays idle.
/// </remarks>
public sealed class OpenXRHandPlayerControllerLink : Component
{
    private readonly Action<InputActionContext> _move;
    private readonly Action<InputActionContext> _turn;

    /// <summary>The body driven (the scene's one body when unset).</summary>
    public VelmarPlayer? player;

    /// <summary>2D action that walks.</summary>
    public InputAction? moveAxis;

    /// <summary>2D action whose x turns.</summary>
    public InputAction? turnAxis;

    /// <summary>Creates the link (the engine does, when it is added to an object).</summary>
    public OpenXRHandPlayerControllerLink()
    {
        _move = c => PlayerLinks.Body(this, ref player)?.Move(c.ReadValue<Vector2>(), true, false);
        _turn = c => PlayerLinks.Body(this, ref player)?.Turn(c.ReadValue<Vector2>().X);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (ActionHooks.System(this) is { } system)
        {
            ActionHooks.Hook(moveAxis, _move, system);
            ActionHooks.Hook(turnAxis, _turn, system);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => Unsubscribe();

    /// <inheritdoc />
    protected override void OnDestroy() => Unsubscribe();

    private bool _installed;

    /// <inheritdoc />
    protected override void OnStart() => _installed = ActionHooks.System(this) is not null;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_installed || PlayerLinks.Body(this, ref player) is not { } body)
        {
            return;
        }

        body.Move(Current(moveAxis), true, false);
        if (turnAxis is not null)
        {
            body.Turn(Current(turnAxis).X);
        }
    }

    /// <inheritdoc />
    protected override void OnPhysicsStep()
    {
        if (_installed && PlayerLinks.Body(this, ref player) is { } body)
        {
            body.Move(Current(moveAxis), true, false);
        }
    }

    private static Vector2 Current(InputAction? action) => action?.ReadValue<Vector2>() ?? Vector2.Zero;

    private void Unsubscribe()
    {
        ActionHooks.Unhook(moveAxis, _move);
        ActionHooks.Unhook(turnAxis, _turn);
    }
}
