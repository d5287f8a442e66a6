namespace Velmar.Engine.Input.Actions;

/// <summary>What an action produces.</summary>
public enum InputActionType
{
    /// <summary>A press: performed when a press binding goes down (or a release binding goes up); value 0..1.</summary>
    Button = 0,

    /// <summary>A single analogue value (a trigger): performed when it changes while non-zero.</summary>
    Axis,

    /// <summary>A 2D value (a stick, four keys): performed when it changes while non-zero.</summary>
    Vector2,
}
