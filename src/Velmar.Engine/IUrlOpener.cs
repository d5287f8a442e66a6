namespace Velmar.Engine;

/// <summary>
/// The platform's way of opening a web link in the system browser, an engine-lifetime service
/// (<see cref="Runtime.GetService{T}"/>). The desktop host registers one when its window opens; headless runs and tests
/// have none, so a caller must treat a missing service as "no browser here".
/// </summary>
/// <remarks>
/// An implementation opens only absolute <c>http</c> and <c>https</c> links, hands the link to the system opener as
/// one argument (never through a shell command line), returns at once without waiting for the browser, and never
/// throws: a refused link or a failed start is reported through the return value.
/// </remarks>
public interface IUrlOpener
{
    /// <summary>
    /// Asks the system to open <paramref name="url"/> in its browser. Called on the main thread; returns without
    /// waiting. False with a one-line <paramref name="failure"/> when the link is not an absolute http(s) link or the
    /// system opener could not be started; true when it was started (the browser may still fail on its own).
    /// </summary>
    bool TryOpen(Uri url, out string? failure);
}
