using Velmar.Engine;
using Velmar.Engine.Input.Actions;

namespace Velmar.Input.Actions;

/// <summary>
/// Switches a whole set of input actions on: when enabled it enables every action of <see cref="actionAsset"/>, if
/// set. It never disables them (a scene load does).
/// </summary>
public sealed class InputActionEnabler : Component
{
    private InputActionAsset? _actionAsset;

    /// <summary>The actions enabled (the stored field behind it is set per scene).</summary>
    public InputActionAsset? actionAsset
    {
        get => _actionAsset;
        set => _actionAsset = value;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_actionAsset is not null && ActionHooks.System(this) is { } system)
        {
            _actionAsset.Enable(system);
        }
    }
}
