namespace Velmar.Engine.Input.Recording;

/// <summary>A recording that cannot be replayed; the message is one line saying why.</summary>
public sealed class InputReplayException : Exception
{
    public InputReplayException(string message)
        : base(message)
    {
    }

    public InputReplayException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public InputReplayException()
    {
    }
}
