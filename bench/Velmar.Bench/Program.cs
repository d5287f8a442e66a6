/*
 * Runs one named scenario or, without a name, the registered ones in registration order, printing
 * each result as soon as its run ends. Listing takes precedence and runs nothing. The action's
 * return value becomes the process exit code: 0 when done, 2 for an unknown name.
 */
using System.CommandLine;
using Velmar.Bench;

var scenarioOption = new Option<string>("--scenario") { Description = "Scenario to run (see --list)." };
var jsonOption = new Option<bool>("--json") { Description = "Print one JSON object per scenario instead of a table." };
var listOption = new Option<bool>("--list") { Description = "List the scenarios and exit." };
// Nullable, so an omitted option reaches the scenario as null and not as 0.
var secondsOption = new Option<float?>("--seconds") { Description = "Simulated seconds to run (each scenario has a default)." };
var bodiesOption = new Option<int?>("--bodies") { Description = "Body count for scenarios that take one (physics-room: default 434)." };
var fingersOption = new Option<int?>("--fingers") { Description = "Finger colliders per hand for hands-standin (default 20)." };

var root = new RootCommand("Velmar headless scenario benchmarks")
{
    scenarioOption,
    jsonOption,
    listOption,
    secondsOption,
    bodiesOption,
    fingersOption,
};

root.SetAction(parse =>
{
    if (parse.GetValue(listOption))
    {
        foreach (var s in ScenarioRegistry.All)
        {
            Console.Out.WriteLine($"{s.Name,-20} {s.Description}");
        }

        return 0;
    }

    // An empty name counts as none given and selects the whole registry.
    var names = parse.GetValue(scenarioOption) is { Length: > 0 } one ? [one] : ScenarioRegistry.All.Select(s => s.Name).ToArray();
    foreach (var name in names)
    {
        var scenario = ScenarioRegistry.Find(name);
        if (scenario is null)
        {
            Console.Error.WriteLine($"Unknown scenario '{name}'. Known: {string.Join(", ", ScenarioRegistry.All.Select(s => s.Name))}.");
            return 2;
        }

        var result = scenario.Run(new BenchOptions(parse.GetValue(secondsOption), parse.GetValue(bodiesOption), parse.GetValue(fingersOption)));
        // A table already ends in a newline, so WriteLine leaves a blank line between tables,
        // while JSON stays one object per line.
        Console.Out.WriteLine(parse.GetValue(jsonOption) ? result.ToJson() : result.ToTable());
    }

    return 0;
});

return root.Parse(args).Invoke();
