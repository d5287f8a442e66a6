using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Feedback;

namespace Velmar.Demo.Props;

/// <summary>What <see cref="PropStations.BuildInfo"/> built: the information panel, the link opener, the text-size setter, the shortcuts, their buttons and the sign.</summary>
/// <param name="Root">The station's root, at its origin (it carries the shortcuts and the builder's note).</param>
/// <param name="Info">The panel: texts shown and hidden by its button.</param>
/// <param name="Link">The link opener.</param>
/// <param name="TextSize">Sets the panel's body text to its size on the first frame.</param>
/// <param name="Shortcuts">The keyboard shortcuts (Backspace reloads the scene, F10 quits).</param>
/// <param name="InfoButton">Touch button: <see cref="TextInformation.ToggleText"/>.</param>
/// <param name="LinkButton">Touch button: <see cref="OpenLink.OpenLinkURL"/>.</param>
/// <param name="Sign">The information sign.</param>
public sealed record InfoStation(Transform Root, TextInformation Info, OpenLink Link, TMPSizeProtector TextSize, DemoExitCondition Shortcuts,
    HandTouchButton InfoButton, HandTouchButton LinkButton, TextDisplay Sign);
