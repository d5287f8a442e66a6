using Velmar.Engine;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Input;

/// <summary>
/// A scene built with the session's back end set to one kind, fed by the scripted simulator (the right hand is the
/// selected one), as a player of that back end meets it.
/// </summary>
internal sealed class PlayerLinkFixture
{
    public PlayerLinkFixture(ControllerLinkKind kind, Action<Scene> build)
    {
        ScriptedRawInput script = null!;
        Host = new HeadlessHost(seed: 11, configure: runtime =>
        {
            script = ScriptedRawInput.Install(runtime);
            SessionSettings.Of(runtime).LinkBackEnd = kind;
        });
        Script = script;
        Host.Load(build);
        Host.Step(5);
    }

    public HeadlessHost Host { get; }

    public ScriptedRawInput Script { get; }

    public IEnumerable<string> Problems => Host.Log.Errors.Select(e => e.Message);

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then lets go and steps once.</summary>
    public PlayerLinkFixture Hold(Engine.Input.Raw.Key key, int frames)
    {
        Script.Press(key);
        Host.Step(frames);
        Script.Release(key);
        Host.Step();
        return this;
    }
}
