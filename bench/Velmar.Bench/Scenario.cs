namespace Velmar.Bench;

/// <summary>A named headless benchmark: builds a scene, runs it for some simulated seconds, and measures.</summary>
public abstract class Scenario
{
    /// <summary>Name used on the command line.</summary>
    public abstract string Name { get; }

    /// <summary>One line about what it measures.</summary>
    public abstract string Description { get; }

    /// <summary>Runs the scenario for <paramref name="seconds"/> simulated seconds (a default when null).</summary>
    public abstract BenchResult Run(float? seconds);

    /// <summary>Runs the scenario with every command-line option; scenarios that take more than the length override it.</summary>
    public virtual BenchResult Run(BenchOptions options) => Run(options.Seconds);
}

/// <summary>Every scenario the bench knows.</summary>
public static class ScenarioRegistry
{
    private static readonly List<Scenario> Scenarios =
    [
        new Scenarios.EngineCoreScenario(),
        new Scenarios.ArenaWaveScenario(),
        new Scenarios.PhysicsRoomScenario(),
        new Scenarios.HandsStandInScenario(),
        new Scenarios.HandsScenario(),
        new Scenarios.GrabThrowScenario(),
        new Scenarios.BodyCourseScenario(),
        new Scenarios.ReachScenario(),
        new Scenarios.DodgeScenario(),
        new Scenarios.HandsFeelWalkingScenario(),
        new Scenarios.PlaygroundScenario(),
        new Scenarios.SimplifyScenario(),
        new Scenarios.GadgetsScenario(),
        new Scenarios.TeleportScenario(),
        new Scenarios.UIScenario(),
        new Scenarios.LobbyScenario(),
        new Scenarios.DemoScenario(),
        new Scenarios.MoversScenario(),
        new Scenarios.HandTrackingScenario(),
    ];

    /// <summary>All scenarios in registration order.</summary>
    public static IReadOnlyList<Scenario> All => Scenarios;

    /// <summary>Adds a scenario (other assemblies' scenarios register here).</summary>
    public static void Add(Scenario scenario) => Scenarios.Add(scenario);

    /// <summary>The scenario named <paramref name="name"/>, or null.</summary>
    public static Scenario? Find(string name) => Scenarios.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));
}
