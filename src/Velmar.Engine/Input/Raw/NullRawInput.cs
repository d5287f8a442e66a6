namespace Velmar.Engine.Input.Raw;

/// <summary>A raw source where nothing ever happens (headless runs without a script or a recording).</summary>
public sealed class NullRawInput : IRawInputSource
{
    /// <inheritdoc />
    public void Sample(RawInputFrame frame)
    {
    }
}
