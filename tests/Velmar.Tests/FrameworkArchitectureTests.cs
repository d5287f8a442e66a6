using System.Text.RegularExpressions;

namespace Velmar.Tests;

/// <summary>
/// The arrows between the framework's folders. They are read from the source (using directives and qualified names),
/// because a folder of one assembly is not visible to the assembly-level layer test.
/// </summary>
public sealed partial class FrameworkArchitectureTests
{
    private static readonly string[] BackEnds = ["XR", "Actions", "Vendor"];

    /// <summary>Every framework namespace each source file names, keyed by the file's folder namespace.</summary>
    private static readonly Lazy<List<(string File, string Folder, HashSet<string> Named)>> Sources = new(ReadSources);

    public static TheoryData<string, string[]> Forbidden => new()
    {
        // The core is what everything else listens to; it names none of its listeners.
        { "Interaction.Core", ["Interaction.AddOns", "Interaction.Distance", "Locomotion", "Input", "Feedback", "UI", "Rigs"] },
        { "Interaction.AddOns", ["Interaction.Distance", "Locomotion", "Input", "Feedback", "UI", "Rigs"] },
        { "Interaction.Distance", ["Interaction.AddOns", "Locomotion", "Input", "Feedback", "UI", "Rigs"] },
        { "Feedback", ["Interaction.AddOns", "Interaction.Distance", "Locomotion", "Input", "UI", "Rigs"] },
        { "UI", ["Interaction.AddOns", "Interaction.Distance", "Locomotion", "Input", "Feedback", "Rigs"] },
        { "Locomotion", ["Rigs"] },
        { "Input", ["Rigs"] },
        // Util stands alone: it is usable by any scene without the hands (it names only the engine and the simplifier
        // library beneath the framework).
        { "Util", ["Interaction.Core", "Interaction.AddOns", "Interaction.Distance", "Locomotion", "Input", "Feedback", "UI", "Rigs", ""] },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_folder_names_no_folder_it_must_not(string folder, string[] forbidden)
    {
        var offenders = Sources.Value
            .Where(s => s.Folder == folder || s.Folder.StartsWith(folder + ".", StringComparison.Ordinal))
            .SelectMany(s => s.Named.Where(n => forbidden.Any(f => Names(n, f))).Select(n => $"{s.File} names Velmar.{n}"))
            .ToList();

        Assert.Empty(offenders);
    }

    [Fact]
    public void Each_input_back_end_uses_only_its_own_engine_input_folder_and_no_other_back_end()
    {
        var offenders = new List<string>();
        foreach (var (file, folder, named) in Sources.Value)
        {
            var own = BackEnds.FirstOrDefault(b => folder == "Input." + b);
            if (own is null)
            {
                continue;
            }

            foreach (var other in BackEnds.Where(b => b != own))
            {
                if (named.Contains("Input." + other) || named.Contains("Engine.Input." + other))
                {
                    offenders.Add($"{file} ({own}) names the {other} back end");
                }
            }
        }

        Assert.Empty(offenders);
    }

    [Fact]
    public void The_sources_are_found()
    {
        Assert.Contains(Sources.Value, s => s.Folder == "Interaction.Core");
        Assert.Contains(Sources.Value, s => s.Folder == "Rigs");
    }

    private static bool Names(string named, string folder) =>
        folder.Length == 0
            ? !named.StartsWith("Engine", StringComparison.Ordinal) && !named.StartsWith("Util", StringComparison.Ordinal)
                && !named.StartsWith("MeshSimplify", StringComparison.Ordinal)
            : named == folder || named.StartsWith(folder + ".", StringComparison.Ordinal);

    private static List<(string, string, HashSet<string>)> ReadSources()
    {
        var root = FindRoot();
        var framework = Path.Combine(root, "src", "Velmar");
        var result = new List<(string, string, HashSet<string>)>();
        foreach (var path in Directory.EnumerateFiles(framework, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(framework, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }

            var text = File.ReadAllText(path);
            var folder = NamespacePattern().Match(text) is { Success: true } m ? m.Groups[1].Value : "";
            var named = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match use in NamedPattern().Matches(text))
            {
                var name = use.Groups[1].Value;
                // "Velmar.X.Y.Type" names folder X.Y; keep only the namespace part (segments before a type name).
                var parts = name.Split('.').TakeWhile(p => p.Length > 0 && IsNamespaceSegment(p)).ToArray();
                if (parts.Length > 0)
                {
                    named.Add(string.Join('.', parts));
                }
            }

            named.Remove(folder);
            result.Add(("src/Velmar/" + relative, folder, named));
        }

        return result;
    }

    // Namespace segments are the folder names; anything else after "Velmar." is a type of the root namespace.
    private static bool IsNamespaceSegment(string segment) =>
        segment is "Interaction" or "Core" or "Poses" or "AddOns" or "Distance" or "Locomotion" or "Input" or "XR"
            or "Actions" or "Vendor" or "Feedback" or "Debug" or "UI" or "Util" or "Rigs" or "Engine" or "Physics"
            or "Rendering" or "Simulation" or "Raw" or "Audio" or "Animation" or "Particles" or "Overlay"
            or "Mathematics" or "Hosting" or "Recording" or "Building" or "MeshSimplify";

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmar.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Velmar.slnx) was not found above the test binaries.");
    }

    [GeneratedRegex(@"^namespace\s+Velmar\.?([\w.]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();

    [GeneratedRegex(@"\bVelmar\.([A-Z][\w.]*)")]
    private static partial Regex NamedPattern();
}
