using Velmar.Engine.Input.Raw;

namespace Velmar.App.Tests;

/// <summary>
/// A scripted live session in the lobby, frame by frame as a player at the keyboard would play it: walk forward (W),
/// a snap turn (E), the stick click to smooth turning (T) and a smooth turn, then aim the teleporter (V held) and jump
/// on its release, then stand.
/// </summary>
internal sealed class LobbyScript : IRawInputSource
{
    /// <summary>Frames the script takes to play out.</summary>
    public const int Frames = 300;

    private static readonly (int Frame, Key Key, bool Down)[] Steps =
    [
        (10, Key.W, true), (90, Key.W, false),
        (100, Key.E, true), (110, Key.E, false),
        (120, Key.T, true), (124, Key.T, false),
        (130, Key.E, true), (160, Key.E, false),
        (170, Key.V, true), (260, Key.V, false),
    ];

    private int _frame;

    public void Sample(RawInputFrame frame)
    {
        foreach (var (at, key, down) in Steps)
        {
            if (at == _frame)
            {
                frame.Set(key, down ? RawButton.Held | RawButton.WentDown : RawButton.WentUp);
            }
        }

        _frame++;
    }
}
