using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Feedback;
using Velmar.Interaction.Distance;

namespace Velmar.Demo.Props;

/// <summary>What <see cref="PropStations.BuildToggles"/> built: the flying and projection switches, their buttons, the fall catcher and the sign.</summary>
/// <param name="Root">The station's root, at its origin (it carries the switches and the fall catcher).</param>
/// <param name="Flying">Walking ↔ flying with gravity following.</param>
/// <param name="Grounding">Grounding on ↔ off, gravity untouched.</param>
/// <param name="Projections">The grip and highlight projection switches.</param>
/// <param name="Projectors">The player's hand projectors (built here when the hands had none).</param>
/// <param name="FlyButton">Touch button: <see cref="DemoFlyingToggle.ToggleFlying"/>.</param>
/// <param name="GroundingButton">Touch button: <see cref="ToggleAutoMoveFlying.ToggleFlying"/>.</param>
/// <param name="GripButton">Toggle touch button, pressed at start: grip projections on while pressed.</param>
/// <param name="HighlightButton">Toggle touch button, pressed at start: highlight projections on while pressed.</param>
/// <param name="FallCatcher">Puts a fallen body back (active only in scenes named with "demo").</param>
/// <param name="Sign">The information sign.</param>
public sealed record ToggleStation(Transform Root, DemoFlyingToggle Flying, ToggleAutoMoveFlying Grounding, ToggleHandProjection Projections,
    IReadOnlyList<HandProjector> Projectors, HandTouchButton FlyButton, HandTouchButton GroundingButton, HandTouchButton GripButton,
    HandTouchButton HighlightButton, PlayerFallCatcher FallCatcher, TextDisplay Sign);
