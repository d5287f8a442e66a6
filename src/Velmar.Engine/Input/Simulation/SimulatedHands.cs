namespace Velmar.Engine.Input.Simulation;

/// <summary>Which simulated hand the mouse, the mouse buttons and the hand keys act on.</summary>
public enum SimulatedHands
{
    Left = 0,
    Right = 1,

    /// <summary>Both at once: the mouse moves both, the buttons press on both (carrying with two hands).</summary>
    Both = 2,
}
