namespace Velmar.Demo.Smashing;

/// <summary>
/// A smash: <paramref name="smasher"/> (none when the smash was called by code, a shot or a delay) shattered
/// <paramref name="smashable"/>.
/// </summary>
public delegate void SmashEvent(Smasher? smasher, Smash smashable);
