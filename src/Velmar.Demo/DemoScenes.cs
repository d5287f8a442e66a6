/*
 * Fills a scene catalog with the demo scenes by handing it, for each one, a name, a builder method
 * and a line of descriptive text. Control passes through a single method that keeps no state of
 * its own: it checks the catalog, then makes one registration call after another. The builders are
 * passed as method references, so nothing here calls them; a scene's objects come into being when
 * its builder is run with a Scene to fill.
 */
using Velmar.Demo.Body;
using Velmar.Demo.Events;
using Velmar.Demo.Gadgets;
using Velmar.Demo.Grabbing;
using Velmar.Demo.Hands;
using Velmar.Demo.Lobby;
using Velmar.Demo.Movers;
using Velmar.Demo.Playground;
using Velmar.Demo.Reach;
using Velmar.Demo.Showroom;
using Velmar.Demo.Showcase;
using Velmar.Demo.UI;
using Velmar.Engine;

namespace Velmar.Demo;

/// <summary>The demonstration scenes of this assembly.</summary>
public static class DemoScenes
{
    /// <summary>Registers every demo scene in <paramref name="catalog"/>.</summary>
    public static void Register(SceneCatalog catalog)
    {
        // Checked before the first registration, so a null catalog throws here with nothing
        // registered.
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register(ShowcaseScene.Name, ShowcaseScene.Build,
            "lit and see-through materials, lines, world text, particles, an animated figure and sounds (N: chime, B: sparks)");
        catalog.Register(HandsScene.Name, HandsScene.Build,
            "two physics hands in a room: push boxes, knock over the stack, roll balls, swing the door (Shift + mouse, wheel)");
        catalog.Register(GrabbingScene.Name, GrabbingScene.Build,
            "grab, squeeze and throw: a table of grabbables and knock-down targets at 3, 6 and 10 m (left mouse grabs, flick and let go)");
        // This entry and the next reuse the grabbing room's class with their own name constant and
        // builder, so one class supplies three catalog entries.
        catalog.Register(GrabbingScene.ActionsName, GrabbingScene.BuildActions,
            "the grabbing room with the hands on the action-based input link");
        catalog.Register(GrabbingScene.VendorName, GrabbingScene.BuildVendor,
            "the grabbing room with the hands on the vendor controller link");
        // BodyScene.Build is overloaded; the reference binds to the form that takes only the
        // scene, which calls the longer one and discards the player rig. Tests that need the rig
        // call the longer form directly.
        catalog.Register(BodyScene.Name, BodyScene.Build, "the physics body on a course: steps, ramps, a low ceiling, a wall and a gap (W A S D, Q / E, C)");
        catalog.Register(ReachScene.Name, ReachScene.Build,
            "distance grabbing: point, select and pull far grabbables (instant, gliding, thrown and caught), with a preview hand (Space points, left mouse selects)");
        catalog.Register(PlaygroundScene.Name, PlaygroundScene.Build,
            "the interaction playground: place points, stabbing, jointed parts, add-ons, climbing, pushing and platforms, walked with the body");
        // F7 is typed into this text, while the station's key comes from
        // EventLogPanel.DefaultToggleKey; changing that key means editing this string too.
        catalog.Register(EventsScene.Name, EventsScene.Build,
            "the event station: every hand, grabbable, place point and touch event in an on-screen log (F7), a watch on the wrist, a hand-through curtain");
        catalog.Register(GadgetsScene.Name, GadgetsScene.Build,
            "the gadget desk: a button, a slider, a lever, a joystick and a door read in [-1, 1], and a shelf of stepped and interpolated blocks");
        catalog.Register(LobbyScene.Name, LobbyScene.Build,
            "teleport across an open floor and onto pads (hold V to aim, let go to jump); refused spots turn the arc red; hand offsets per --xr-device / --xr-provider");
        catalog.Register(UIScene.Name, UIScene.Build,
            "world-space menus: point with the right hand and press with its trigger, or release the mouse (Esc) and click");
        catalog.Register(DemoScene.Name, DemoScene.Build,
            "the showroom: bowling, a locking chest, a moving platform, toggles, gadget-driven movers, spawners, smashing and weapons, distance grabbing and place points, in one room");
        catalog.Register(MoversScene.Name, MoversScene.Build,
            "simple movers without the physics body: OVRMover, XRMover and OpenXRMover rigs in three bays (F8 / F9 / F10), a ramp, a ledge to fall from, walls to slide along");
        // Takes its name and builder from SceneName and BuildScene rather than the Name and Build
        // used by the other scene classes.
        catalog.Register(FeedbackStations.SceneName, FeedbackStations.BuildScene, "hand trigger area, touch buttons, impact haptics and sounds, a shelf of 30 blocks");
    }
}
