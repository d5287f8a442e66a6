namespace Velmar.Engine;

/// <summary>
/// Handle to a routine started with <see cref="Component.StartRoutine"/>. Handles carry a generation, so a handle to a
/// finished or stopped routine stays harmless after its slot is reused. The default handle refers to nothing.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal Routine(RoutineState state, int generation)
    {
        State = state;
        Generation = generation;
    }

    internal RoutineState? State { get; }

    internal int Generation { get; }

    /// <summary>True while the routine this handle names has neither finished nor been stopped.</summary>
    public bool IsRunning => State is not null && State.Generation == Generation && State.Running;

    /// <inheritdoc />
    public bool Equals(Routine other) => ReferenceEquals(State, other.State) && Generation == other.Generation;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(State, Generation);

    /// <summary>Handle equality.</summary>
    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    /// <summary>Handle inequality.</summary>
    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}

/// <summary>A pooled routine slot; its generation changes each time it is reused.</summary>
internal sealed class RoutineState
{
    public int Generation;
    public bool Running;
    public IEnumerator<Wait>? Body;
    public Action? Callback;
    public Component? Owner;
    public WaitKind Kind;
    public long Stamp;
    public double ResumeAt;
    public int OwnerIndex = -1;
    public bool Queued;
    public bool Stepping;
}
