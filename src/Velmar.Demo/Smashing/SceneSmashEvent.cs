using Velmar.Engine;

namespace Velmar.Demo.Smashing;

/// <summary>Scene-bound list of smash listeners, with (smasher or none, smashable).</summary>
public sealed class SceneSmashEvent : SceneEvent<Smasher?, Smash>
{
}
