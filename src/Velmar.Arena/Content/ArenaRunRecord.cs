namespace Velmar.Arena.Content;

/// <summary>
/// What the app remembers across scene reloads for the HUD: the wave the last run reached. A runtime service, so it
/// outlives the scene; it changes no game behaviour.
/// </summary>
public sealed class ArenaRunRecord
{
    /// <summary>Waves started in the run in progress.</summary>
    public int CurrentWave { get; set; }

    /// <summary>Waves the previous run reached (0 when there was none).</summary>
    public int LastRunWave { get; set; }

    /// <summary>Number of runs that ended.</summary>
    public int RunsEnded { get; set; }
}
