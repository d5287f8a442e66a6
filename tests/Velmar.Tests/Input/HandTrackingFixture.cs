using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Raw;
using Velmar.Input;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Input;

/// <summary>
/// A standing rig (or the player rig) with generic XR controller links and hand tracking added through the shared
/// builder, fed by the scripted simulator; the right hand is the selected one.
/// </summary>
internal sealed class HandTrackingFixture
{
    public HandTrackingFixture(bool player = false, bool startInHandTracking = false, Action<Scene, HandTrackingRig>? extra = null)
    {
        ScriptedRawInput script = null!;
        Host = new HeadlessHost(90f, 90f, seed: 5, configure: runtime =>
        {
            script = ScriptedRawInput.Install(runtime);
            SessionSettings.Of(runtime).HandTracking = startInHandTracking;
        });
        Script = script;
        Host.Load(scene =>
        {
            VelmarSceneSetup.Apply(scene);
            if (player)
            {
                HandFixture.Wall(scene, new Vector3(0f, -0.1f, 0f), new Vector3(20f, 0.2f, 20f));
                Player = PlayerRig.Build(scene, Vector3.Zero);
                Rig = Player.Tracking;
            }
            else
            {
                Rig = TrackedHandsRig.Build(scene, Vector3.Zero);
            }

            (LeftLink, RightLink) = ControllerLinkRig.Add(Rig, ControllerLinkKind.XR);
            Tracking = player ? HandTrackingRig.Add(Player!) : HandTrackingRig.Add(Rig);
            extra?.Invoke(scene, Tracking);
        });
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public ScriptedRawInput Script { get; }

    public TrackedHandsRig Rig { get; private set; } = null!;

    public PlayerRig? Player { get; private set; }

    public HandTrackingRig Tracking { get; private set; } = null!;

    public HandControllerLink LeftLink { get; private set; } = null!;

    public HandControllerLink RightLink { get; private set; } = null!;

    public Hand Hand => Rig.RightHand.Hand;

    public IEnumerable<string> VelmarErrors => Host.Log.Errors.Select(e => e.Message).Where(m => m.StartsWith("VELMAR: ", StringComparison.Ordinal));

    /// <summary>Switches the simulator to tracked hands and lets the rig follow.</summary>
    public HandTrackingFixture HandTrackingOn()
    {
        Script.Tap(Key.F2);
        return Step(3);
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames (curls ramp at 6 per second: 15 frames close a finger).</summary>
    public HandTrackingFixture Hold(Key key, int frames = 20)
    {
        Script.Press(key);
        return Step(frames);
    }

    public HandTrackingFixture Hold(MouseButton button, int frames = 20)
    {
        Script.Press(button);
        return Step(frames);
    }

    public HandTrackingFixture Let(Key key, int frames = 20)
    {
        Script.Release(key);
        return Step(frames);
    }

    public HandTrackingFixture Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }
}
