using Velmar.Engine;
using Velmar.Engine.Input.Actions;

namespace Velmar.Input.Actions;

// Enabling and (un)subscribing the input actions a component was given, skipping the unset ones.
internal static class ActionHooks
{
    /// <summary>The runtime's action system, or none when no input is installed (the component stays idle).</summary>
    public static InputActionSystem? System(Component component) => component.Runtime.GetService<InputActionSystem>();

    /// <summary>Enables <paramref name="action"/> (when set) in <paramref name="system"/> and subscribes <paramref name="handler"/> to its performed moment.</summary>
    public static void Hook(InputAction? action, Action<InputActionContext>? handler, InputActionSystem system)
    {
        if (action is null)
        {
            return;
        }

        action.Enable(system);
        if (handler is not null)
        {
            action.Performed += handler;
        }
    }

    /// <summary>Removes <paramref name="handler"/> from <paramref name="action"/> (when set); the action stays enabled.</summary>
    public static void Unhook(InputAction? action, Action<InputActionContext> handler)
    {
        if (action is not null)
        {
            action.Performed -= handler;
        }
    }
}
