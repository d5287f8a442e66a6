using Velmar.Engine;

namespace Velmar.App;

/// <summary>Everything one run of the app needs: what was asked, where output goes, its input and its stop request.</summary>
/// <param name="Options">What the command line asked for (the scene resolved, the seed drawn when none was given).</param>
/// <param name="Catalog">The scenes.</param>
/// <param name="Install">Adds the engine back ends to a fresh runtime.</param>
/// <param name="Log">Where the engine log goes, or null.</param>
/// <param name="Stdout">Standard output (the state hash).</param>
/// <param name="Stderr">Standard error (one-line problems).</param>
/// <param name="Input">The recording being written or played.</param>
/// <param name="Stop">Set by a shutdown signal: the loop ends after the current frame.</param>
public sealed record AppSession(
    AppOptions Options,
    SceneCatalog Catalog,
    Action<Runtime> Install,
    ILogSink? Log,
    TextWriter Stdout,
    TextWriter Stderr,
    AppInput Input,
    StopRequest Stop)
{
    /// <summary>The scene to load first.</summary>
    public string Scene => Options.Scene ?? throw new InvalidOperationException("The scene is resolved before a session starts.");

    /// <summary>Adds the log sink and writes the log's first line: the scene and the seed that repeat this run.</summary>
    public void AttachLog(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Log is not null)
        {
            runtime.Log.AddSink(Log);
        }

        runtime.Log.Info($"Run: scene {Scene}, seed {runtime.Random.Seed}");
    }

    /// <summary>
    /// Readies a fresh runtime before its first scene: installs the engine back ends and gives the session settings the
    /// command line's choices (the input back end of <c>--links</c>), which every scene of the run then builds with.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Install(runtime);
        if (Options.Links is { } links)
        {
            Velmar.Rigs.SessionSettings.Of(runtime).LinkBackEnd = links;
        }
    }

    /// <summary>At the end of a run: prints the state hash when asked.</summary>
    public void Finish(Runtime runtime)
    {
        if (Options.StateHash)
        {
            Stdout.WriteLine(StateHash.Line(runtime));
        }
    }
}
