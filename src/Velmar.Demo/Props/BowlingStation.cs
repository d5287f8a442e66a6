using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Feedback;

namespace Velmar.Demo.Props;

/// <summary>What <see cref="PropStations.BuildBowling"/> built: the lane's reset, its ball and pins, its two touch buttons and its sign.</summary>
/// <param name="Root">The station's root, at its origin.</param>
/// <param name="Manager">The lane's reset (on the root).</param>
/// <param name="Ball">The grabbable ball.</param>
/// <param name="Pins">The ten pins, in set-up order.</param>
/// <param name="ResetPinsButton">Touch button: stands the pins up again.</param>
/// <param name="ResetBallButton">Touch button: puts the ball back on its rack.</param>
/// <param name="Sign">The information sign.</param>
public sealed record BowlingStation(Transform Root, BowlingManager Manager, SceneObject Ball, IReadOnlyList<SceneObject> Pins,
    HandTouchButton ResetPinsButton, HandTouchButton ResetBallButton, TextDisplay Sign);
