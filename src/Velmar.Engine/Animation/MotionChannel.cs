namespace Velmar.Engine.Animation;

/// <summary>A local transform channel a <see cref="KeyframeMotion"/> track drives.</summary>
public enum MotionChannel
{
    /// <summary>Local position X in metres.</summary>
    PositionX,

    /// <summary>Local position Y in metres.</summary>
    PositionY,

    /// <summary>Local position Z in metres.</summary>
    PositionZ,

    /// <summary>Local Euler X in degrees.</summary>
    RotationX,

    /// <summary>Local Euler Y in degrees.</summary>
    RotationY,

    /// <summary>Local Euler Z in degrees.</summary>
    RotationZ,

    /// <summary>Local scale on every axis.</summary>
    UniformScale,
}
