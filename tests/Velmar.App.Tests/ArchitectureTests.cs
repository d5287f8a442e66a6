/*
 * Loads each assembly that has a row in the table, reads the names its metadata references and
 * requires the tracked ones to be in that row's list. The check runs one way: an allowed name that
 * goes unreferenced still passes.
 */
using System.Reflection;

namespace Velmar.App.Tests;

/// <summary>The layer arrows: which assembly may reference which.</summary>
public sealed class ArchitectureTests
{
    private static readonly string[] Ours =
    [
        "Velmar.Engine", "Velmar.Engine.Physics", "Velmar.Engine.Desktop", "Velmar.MeshSimplify", "Velmar", "Velmar.Demo", "Velmar.Arena",
        "Velmar.App",
    ];

    /// <summary>
    /// Velmar.App is tracked in Ours but allowed in no row, so a listed layer that comes to
    /// reference it fails.
    /// </summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "Velmar.Engine", [] },
        { "Velmar.Engine.Physics", ["Velmar.Engine", "Jitter2"] },
        { "Velmar.Engine.Desktop", ["Velmar.Engine", "Velmar.Engine.Physics", "Raylib-cs"] },
        // The simplifier stands alone; only the framework's mesh bridge names it.
        { "Velmar.MeshSimplify", [] },
        { "Velmar", ["Velmar.Engine", "Velmar.Engine.Physics", "Velmar.MeshSimplify"] },
        { "Velmar.Demo", ["Velmar", "Velmar.Engine", "Velmar.Engine.Physics"] },
        { "Velmar.Arena", ["Velmar", "Velmar.Engine", "Velmar.Engine.Physics"] },
    };

    private static readonly string[] ThirdParty = ["Jitter2", "Raylib-cs", "System.CommandLine"];

    [Theory]
    [MemberData(nameof(Allowed))]
    public void Each_layer_references_only_what_it_may(string assembly, string[] allowed)
    {
        // Names outside both arrays, such as System.Runtime, drop out here; a new package is
        // checked only once ThirdParty names it.
        var references = Assembly.Load(assembly).GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => Ours.Contains(n) || ThirdParty.Contains(n))
            .ToArray();

        Assert.All(references, r => Assert.Contains(r, allowed));
    }
}
