/*
 * Builds the headless host, scripted input and tracked rig that the input tests share. The
 * constructor installs the script while the host is configured, then loads a scene holding the
 * rig. After that a test queues input on Script, calls Step, and reads Input, State or the rig's
 * transforms.
 */
using Velmar.Engine.Input;
using Velmar.Engine.Input.Simulation;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Engine.Tests.Input;

/// <summary>A headless host with scripted input and a tracked rig (head, controllers, tracked hands) under a tracking container.</summary>
internal sealed class InputRig
{
    public InputRig(XRSimulatorSettings? settings = null, Action<Scene, InputRig>? build = null)
    {
        // Script is set inside this callback, and Input and State read through it, so neither can
        // be used before the host has run it.
        Host = new HeadlessHost(configure: rt => Script = ScriptedRawInput.Install(rt, settings));
        Host.Load(scene =>
        {
            Tracked = TrackedRig.Build(scene);
            Rig = Tracked.Root;
            Head = Tracked.Head;
            Left = Tracked.LeftController;
            Right = Tracked.RightController;
            // Runs last, so the callback can already use the rig's transforms and call Driven,
            // which needs Rig as parent.
            build?.Invoke(scene, this);
        });
    }

    public HeadlessHost Host { get; }

    public ScriptedRawInput Script { get; private set; } = null!;

    public XRInputSystem Input => Script.System;

    public XRFrameState State => Input.State;

    public TrackedRig Tracked { get; private set; } = null!;

    public Transform Rig { get; private set; } = null!;

    public Transform Head { get; private set; } = null!;

    public Transform Left { get; private set; } = null!;

    public Transform Right { get; private set; } = null!;

    public InputRig Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public Transform Driven(Scene scene, string name, TrackedPose pose, PoseUpdateType update = PoseUpdateType.UpdateAndBeforeRender)
    {
        // The parent is Rig, so the driver's local pose is relative to the tracking container,
        // like that of the built-in nodes.
        var obj = scene.CreateObject(name, Rig);
        var driver = obj.AddComponent<TrackedPoseDriver>();
        driver.poseSource = pose;
        driver.updateType = update;
        return obj.Transform;
    }
}
