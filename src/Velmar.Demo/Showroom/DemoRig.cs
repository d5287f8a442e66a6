using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;
using Velmar.Rigs;

namespace Velmar.Demo.Showroom;

/// <summary>What the showroom hands back to tests and benches.</summary>
/// <param name="Player">The player: body, head, both hands.</param>
/// <param name="Teleporter">The teleporter and its arc.</param>
/// <param name="RightGrabber">The right hand's distance grabber.</param>
/// <param name="LeftGrabber">The left hand's distance grabber.</param>
/// <param name="Previews">The hands' preview projections, right first.</param>
/// <param name="Reachables">The blocks on the distance-grab shelf.</param>
/// <param name="PlacePoints">The slots of the place-point table.</param>
/// <param name="Stations">Every station: its name and where a player stands to use it.</param>
public sealed record DemoRig(
    PlayerRig Player,
    TeleporterRig Teleporter,
    HandDistanceGrabber RightGrabber,
    HandDistanceGrabber LeftGrabber,
    IReadOnlyList<HandProjector> Previews,
    IReadOnlyList<Grabbable> Reachables,
    IReadOnlyList<PlacePoint> PlacePoints,
    IReadOnlyList<DemoStation> Stations);
