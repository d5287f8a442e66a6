using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Input;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Input;

/// <summary>
/// A standing rig with both hands linked through one back end, fed by the scripted simulator (the right hand is the
/// selected one: left mouse is its trigger, right mouse its grip), with counters of the hands' grab-input events.
/// </summary>
internal sealed class LinkFixture
{
    public LinkFixture(ControllerLinkKind kind, float rate = 90f, Action<Scene, TrackedHandsRig>? extra = null)
    {
        ScriptedRawInput script = null!;
        Host = new HeadlessHost(rate, rate, seed: 3, configure: runtime => script = ScriptedRawInput.Install(runtime));
        Script = script;
        Host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            Rig = TrackedHandsRig.Build(scene, Vector3.Zero);
            (Left, Right) = ControllerLinkRig.Add(Rig, kind);
            extra?.Invoke(scene, Rig);
        });
        Hand.OnTriggerGrab += (_, _) => Grabs++;
        Hand.OnTriggerRelease += (_, _) => Releases++;
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public ScriptedRawInput Script { get; }

    public TrackedHandsRig Rig { get; private set; } = null!;

    public HandControllerLink Left { get; private set; } = null!;

    public HandControllerLink Right { get; private set; } = null!;

    /// <summary>The right hand (the simulator's selected one).</summary>
    public Hand Hand => Rig.RightHand.Hand;

    public int Grabs { get; private set; }

    public int Releases { get; private set; }

    public XRHaptics RightHaptics => Host.Runtime.GetService<XRFrameState>()!.Haptics(XRHand.Right);

    public IEnumerable<string> VelmarErrors => Host.Log.Errors.Select(e => e.Message).Where(m => m.StartsWith("VELMAR: ", StringComparison.Ordinal));

    public LinkFixture Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }
}
