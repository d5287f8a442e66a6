namespace Velmar.Engine;

/// <summary>How a <see cref="Runtime"/> is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>The fixed physics step in game seconds. Default 1/90 s: one step per 90 Hz headset frame.</summary>
    public float PhysicsStepLength { get; init; } = 1f / 90f;

    /// <summary>The longest real frame time counted (a stall counts as this). Default 0.1 s.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;

    /// <summary>The seed of the global random source; <c>null</c> seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The real clock; <c>null</c> uses the machine's monotonic clock.</summary>
    public IRealClock? Clock { get; init; }

    /// <summary>The scenes this runtime can load.</summary>
    public SceneCatalog Scenes { get; init; } = new();

    /// <summary>Named resources.</summary>
    public ResourceRegistry Resources { get; init; } = new();
}
