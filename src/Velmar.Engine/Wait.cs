namespace Velmar.Engine;

/// <summary>What a routine waits for when it yields. A value: yielding allocates nothing.</summary>
public enum WaitKind
{
    /// <summary>Resume in the next frame, after the frame updates and before the after-update callbacks.</summary>
    NextFrame,

    /// <summary>Resume after every camera of the current frame has rendered.</summary>
    EndOfFrame,

    /// <summary>Resume after the next physics step's simulation and its notifications (in a later frame if this one has none).</summary>
    PhysicsStep,

    /// <summary>Resume in the first frame whose scaled game time has advanced by at least the given seconds.</summary>
    Seconds,

    /// <summary>Resume in the first frame after the given real seconds have passed (time scale ignored).</summary>
    RealSeconds,
}

/// <summary>A wait yielded by a routine: <c>yield return Wait.Seconds(2f);</c>.</summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);

    /// <summary>Resume after the next physics step.</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0f);

    /// <summary>Resume after <paramref name="seconds"/> of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume after <paramref name="seconds"/> of real time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
