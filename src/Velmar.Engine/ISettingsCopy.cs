namespace Velmar.Engine;

/// <summary>
/// A component that copies its own settings from another of its kind, replacing the reflective rule of
/// <see cref="DeclaredMemberCopy"/> for it. Components implement it when a member-by-member copy would be wrong: their
/// settings live on a base kind (so the kind itself declares nothing to copy), or their members hold back-end state (a
/// solver constraint, a native handle) that a copy must rebuild rather than share.
/// </summary>
public interface ISettingsCopy
{
    /// <summary>
    /// Copies every setting of <paramref name="other"/> onto this component and brings this component's back-end state
    /// in line with them (for example re-creating its constraints); nothing of <paramref name="other"/>'s back-end
    /// state is shared. Called on the main thread, between frames or inside a callback.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="other"/> is not of this component's kind.</exception>
    void CopySettingsFrom(Component other);
}
