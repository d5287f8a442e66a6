using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Feedback;

namespace Velmar.Demo.Props;

/// <summary>What <see cref="PropStations.BuildChest"/> built: the chest's lid and its lock, the lock's buttons, the breakaway lantern and the sign.</summary>
/// <param name="Root">The station's root, at its origin.</param>
/// <param name="Chest">The lid's lock (on the lid).</param>
/// <param name="Lid">The grabbable lid.</param>
/// <param name="Hinge">The lid's hinge, locked at build.</param>
/// <param name="UnlockButton">Touch button: unlocks the lid, which springs open.</param>
/// <param name="LockButton">Touch button: locks the lid shut.</param>
/// <param name="Lantern">A grabbable lantern hung by a breakable joint, with a brake that stops it dead when the joint breaks.</param>
/// <param name="LanternJoint">The lantern's breakable joint.</param>
/// <param name="Sign">The information sign.</param>
public sealed record ChestStation(Transform Root, UnlockChest Chest, SceneObject Lid, HingeJoint Hinge, HandTouchButton UnlockButton,
    HandTouchButton LockButton, SceneObject Lantern, FixedJoint LanternJoint, TextDisplay Sign);
