namespace Velmar.Engine.Input.Actions;

/// <summary>When a binding of a button action performs it.</summary>
public enum InputInteraction
{
    /// <summary>When the control goes down (written <c>@press</c>, the default).</summary>
    Press = 0,

    /// <summary>When the control goes up (written <c>@release</c>).</summary>
    Release,
}
