/*
 * Lays out the four tables where the player uses the hands, and wires logging and a clipping guard
 * onto the hands themselves. Each station builder puts down a table, sets props at offsets from
 * its station's centre x, TableTop and StationRowZ, and ends with a label. Small helpers (Slot,
 * Item, Soft, Blade) assemble the repeated props from colliders, bodies and interaction
 * components. Behaviour then runs through events: listeners bound here swap materials, play sounds
 * or write to the scene log. Build calls the station builders with one shared palette, and
 * BuildHandAddOns only after the player rig exists, because it needs both hands.
 */
using System.Numerics;
using Velmar.Demo.Showcase;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.AddOns;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Playground;

public static partial class PlaygroundScene
{
    /// <summary>Name of the key that fits the lock.</summary>
    public const string KeyName = "Brass Key";

    /// <summary>
    /// Static, so the three slots share one clip; each slot plays it through its own speaker.
    /// </summary>
    private static readonly AudioClip Click = Synth.Tone("Slot Click", 900f, 0.06f, Waveform.Square, 0.25f);

    private static readonly AudioClip Bell = Synth.Tone("Two Hands Bell", 520f, 0.35f, Waveform.Sine, 0.4f);

    // A lock that takes only keys, a shelf slot that takes anything but keys, and a holster that pulls in what comes near.
    private static void BuildPlacePoints(Scene scene, Palette look)
    {
        Table(scene, "Place Table", PlaceX, 2.4f, look);
        var shelfY = TableTop + 0.35f;
        // The board is 0.4 high and centred at 1.35, so its lower edge is at 1.15. The post's
        // height, 1.35 - 0.2 - 1 = 0.15, fills exactly the gap down to the table top; change the
        // board's height and the 0.2 must follow as its half.
        Static(scene, "Lock Board", new Vector3(PlaceX - 0.5f, shelfY, StationRowZ + 0.05f), new Vector3(0.3f, 0.4f, 0.05f), look.WoodDark);
        // The board stands on a post from the table top, not in mid-air.
        var postHeight = shelfY - 0.2f - TableTop;
        Static(scene, "Lock Post", new Vector3(PlaceX - 0.5f, TableTop + postHeight * 0.5f, StationRowZ + 0.05f), new Vector3(0.05f, postHeight, 0.05f), look.WoodDark);
        // The board's near face is at StationRowZ + 0.025, so the slot sits 0.055 in front of it,
        // on the player's side.
        Slot(scene, look, "Lock", new Vector3(PlaceX - 0.5f, shelfY, StationRowZ - 0.03f), p => p.placeNames = ["Key"]);
        Slot(scene, look, "Shelf Slot", new Vector3(PlaceX, TableTop + 0.06f, StationRowZ + 0.15f), p =>
        {
            p.placeNames = [""];
            // The same word the lock lists. Both key items below have it in their names, so a
            // renamed key must be checked against both lists.
            p.blacklistNames = ["Key"];
        });
        // Sets no name lists, unlike the other two slots, so nothing here keeps keys out of the
        // holster.
        Slot(scene, look, "Holster", new Vector3(PlaceX + 0.8f, TableTop + 0.06f, StationRowZ + 0.15f), p =>
        {
            p.forcePlace = true;
            p.placeRadius = 0.12f;
        });

        // Positions are box centres: a key 0.03 high at 0.02 starts 5 mm above the table, while
        // the cup (0.1 high at 0.05) and the block (0.08 at 0.04) start exactly on it.
        Item(scene, KeyName, new Vector3(PlaceX - 0.5f, TableTop + 0.02f, StationRowZ - 0.25f), new Vector3(0.12f, 0.03f, 0.04f), 0.2f, look.Brass);
        Item(scene, "Spare Key", new Vector3(PlaceX - 0.25f, TableTop + 0.02f, StationRowZ - 0.15f), new Vector3(0.12f, 0.03f, 0.04f), 0.2f, look.Metal);
        Item(scene, "Cup", new Vector3(PlaceX + 0.25f, TableTop + 0.05f, StationRowZ - 0.15f), new Vector3(0.08f, 0.1f, 0.08f), 0.3f, look.Blue);
        Item(scene, "Block", new Vector3(PlaceX + 0.5f, TableTop + 0.04f, StationRowZ - 0.15f), new Vector3(0.08f, 0.08f, 0.08f), 0.3f, look.Red);
        Label(scene, new Vector3(PlaceX, 1.85f, StationRowZ + 0.55f),
            "PLACE POINTS\nthe lock takes only keys\nthe shelf slot takes anything but keys\nthe holster pulls in what comes near\nslots light up on approach; let go to snap");
    }

    /// <summary>
    /// Builds one place point with its marker, sound and log line. The caller's settings are
    /// applied through configure before any listener is bound, and the listeners then keep the
    /// marker's colour in step with the slot's state.
    /// </summary>
    private static void Slot(Scene scene, Palette look, string name, Vector3 at, Action<PlacePoint> configure)
    {
        var obj = scene.CreateObject(name, at, Quaternion.Identity);
        obj.AddComponent<SphereCollider>();
        var point = obj.AddComponent<PlacePoint>();
        configure(point);
        var marker = Drawn(scene, name + " Marker", at, new Vector3(0.14f, 0.01f, 0.14f), look.Slot, obj.Transform);
        // The listeners below capture this renderer, so a marker without one would fail only when
        // the first event fires, not here.
        var renderer = marker.GetComponent<MeshRenderer>()!;
        var speaker = Speaker(obj);
        point.OnHighlight.AddPersistentListener(() => renderer.SharedMaterial = look.SlotLit);
        // The highlight can end because the object was placed or because it moved away, so the
        // colour is chosen from placedObject. An occupied slot therefore stays in the full colour
        // even if this event comes after OnPlace.
        point.OnStopHighlight.AddPersistentListener(() => renderer.SharedMaterial = point.placedObject is null ? look.Slot : look.SlotFull);
        point.OnPlace.AddPersistentListener(() =>
        {
            renderer.SharedMaterial = look.SlotFull;
            speaker.PlayOneShot(Click);
            scene.Log.Info($"{name}: placed {point.placedObject?.SceneObject.Name}");
        });
        point.OnRemove.AddPersistentListener(() => renderer.SharedMaterial = look.Slot);
    }

    /// <summary>
    /// A loose box that hands can grab. One size feeds both the mesh and the collider, so what is
    /// seen and what is touched agree; the Grabbable is returned so callers can set it up further
    /// or reach its object.
    /// </summary>
    private static Grabbable Item(Scene scene, string name, Vector3 at, Vector3 size, float mass, Material material)
    {
        var obj = Loose(scene, name, at, mass, MeshPrimitives.Box(size), material);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj.AddComponent<Grabbable>();
    }

    // Two knives and a spear whose blades slide along their length (x) into a dummy, a melon and a plank.
    private static void BuildStabbing(Scene scene, Palette look)
    {
        Table(scene, "Stab Table", StabX, 2.4f, look);
        Blade(scene, look, "Knife", new Vector3(StabX - 0.9f, TableTop + 0.03f, StationRowZ - 0.2f), 0.12f, 0.16f);
        Blade(scene, look, "Knife", new Vector3(StabX - 0.9f, TableTop + 0.03f, StationRowZ), 0.12f, 0.16f);
        // The position is the handle's centre. With a 0.25 handle and a 0.9 blade, the spear
        // reaches from 0.125 behind that point to 1.025 ahead of it, which still ends on the table
        // (x from StabX - 0.525 to StabX + 0.625).
        Blade(scene, look, "Spear", new Vector3(StabX - 0.4f, TableTop + 0.03f, StationRowZ - 0.25f), 0.9f, 0.25f);

        var melon = Loose(scene, "Melon", new Vector3(StabX + 0.1f, TableTop + 0.1f, StationRowZ + 0.1f), 2f, MeshPrimitives.Sphere(0.1f, 16, 10), look.Melon);
        melon.AddComponent<SphereCollider>().Radius = 0.1f;
        Soft(melon, melon.AddComponent<Grabbable>());

        var plank = Static(scene, "Plank", new Vector3(StabX + 0.8f, TableTop + 0.3f, StationRowZ + 0.2f), new Vector3(0.5f, 0.6f, 0.04f), look.Wood);
        plank.Layer = VelmarLayers.Grabbable;
        // The body has to be there before Soft runs, since Soft looks it up once. Kinematic keeps
        // the plank standing when a blade pushes into it.
        var plankBody = plank.AddComponent<RigidBody>();
        plankBody.IsKinematic = true;
        Soft(plank, null);

        // Stands on the floor beside the table: x is -4.1, in the gap between the place table's
        // edge at -4.8 and this table's edge at -3.4. The centre height of 0.8 is half of the 1.6
        // height.
        var dummy = Loose(scene, "Dummy", new Vector3(StabX - 1.9f, 0.8f, StationRowZ), 60f, MeshPrimitives.Capsule(0.2f, 1.6f, 16, 6), look.Dummy);
        var capsule = dummy.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height) = (0.2f, 1.6f);
        // Without this the tall capsule would topple at a push; it can still be shoved along.
        dummy.GetComponent<RigidBody>()!.Constraints = RigidBodyConstraints.FreezeRotation;
        // Three matches the number of blades built above.
        Soft(dummy, null).maxStabbers = 3;
        Label(scene, new Vector3(StabX, 1.85f, StationRowZ + 0.55f),
            "STABBING\npush a knife or the spear into the melon,\nthe plank or the dummy (left): it sticks\npull it back out to free it");
    }

    /// <summary>
    /// Makes an object stabbable. Its rigid body must already be attached; grabbable is null for
    /// things the hand can't pick up, such as the plank and the dummy.
    /// </summary>
    private static Stabbable Soft(SceneObject obj, Grabbable? grabbable)
    {
        var stab = obj.AddComponent<Stabbable>();
        stab.body = obj.GetComponent<RigidBody>();
        stab.grabbable = grabbable;
        return stab;
    }

    // A blade along local +X: a solid handle behind and the blade capsule (a trigger) ahead.
    private static void Blade(Scene scene, Palette look, string name, Vector3 at, float bladeLength, float handleLength)
    {
        var obj = Loose(scene, name, at, 0.4f, MeshPrimitives.Box(new Vector3(handleLength, 0.03f, 0.03f)), look.WoodDark);
        var handle = obj.AddComponent<BoxCollider>();
        handle.Size = new Vector3(handleLength, 0.03f, 0.03f);
        // Half the handle plus half the blade puts the blade's near end at the handle's front. For
        // a knife, (0.16 + 0.12) / 2 = 0.14, so the blade covers 0.08 to 0.20 from the handle's
        // centre.
        var blade = Drawn(scene, name + " Blade", at + new Vector3((handleLength + bladeLength) * 0.5f, 0f, 0f), new Vector3(bladeLength, 0.008f, 0.025f), look.Metal, obj.Transform);
        blade.Layer = VelmarLayers.Grabbable;
        // Sits on the root object, not on the drawn blade, so its centre needs the same offset
        // again. As a trigger it can enter things instead of bouncing off them, while the handle's
        // box stays solid.
        var volume = obj.AddComponent<CapsuleCollider>();
        (volume.Direction, volume.Radius, volume.Height, volume.IsTrigger) = (0, 0.012f, bladeLength, true);
        volume.Center = new Vector3((handleLength + bladeLength) * 0.5f, 0f, 0f);
        obj.AddComponent<Grabbable>();
        var stabber = obj.AddComponent<Stabber>();
        stabber.stabCapsule = volume;
        // Free along the blade, damped: a stuck object slides out when the blade is pulled back, and resists twisting.
        stabber.xMotion = ConfigurableJointMotion.Free;
    }

    // A cabinet with a drawer and a lever frozen to it until grabbed, a prop that swaps for a sword, and a log for two hands.
    private static void BuildJointedParts(Scene scene, Palette look)
    {
        Table(scene, "Joint Table", JointX, 2.4f, look);
        var cabinetSize = new Vector3(0.5f, 0.3f, 0.4f);
        var cabinetObj = Loose(scene, "Cabinet", new Vector3(JointX - 0.8f, TableTop + cabinetSize.Y * 0.5f, StationRowZ + 0.1f), 30f, MeshPrimitives.Box(cabinetSize), look.WoodDark);
        cabinetObj.AddComponent<BoxCollider>().Size = cabinetSize;
        cabinetObj.GetComponent<RigidBody>()!.IsKinematic = true;
        // The cabinet is a Grabbable only because the drawer's and lever's joints take one as
        // their partner; it is barred from being grabbed, and its kinematic body gives them a
        // fixed anchor.
        var cabinet = cabinetObj.AddComponent<Grabbable>();
        cabinet.isGrabbable = false;

        // The cabinet's front is at StationRowZ - 0.1 and the drawer spans -0.17 to -0.09, so it
        // sinks 1 cm into the front and sticks out 7 cm.
        var drawer = Item(scene, "Drawer", new Vector3(JointX - 0.8f, TableTop + 0.15f, StationRowZ - 0.13f), new Vector3(0.3f, 0.1f, 0.08f), 1f, look.Wood);
        drawer.SceneObject.AddComponent<GrabbableOnlyJoint>().jointedGrabbable = cabinet;

        // Starts 0.1 above the table and 0.23 to the right of the cabinet, touching neither, so
        // the joint alone holds it up.
        var lever = Item(scene, "Lever", new Vector3(JointX - 0.3f, TableTop + 0.25f, StationRowZ + 0.1f), new Vector3(0.04f, 0.3f, 0.04f), 0.5f, look.Red);
        lever.SceneObject.AddComponent<GrabbableOnlyJoint>().jointedGrabbable = cabinet;

        // Sword and prop share one pose and size, so the swap shows only as a change of colour.
        // The sword is switched off below, or two bodies would start inside each other.
        var sword = Item(scene, "Sword", new Vector3(JointX + 0.2f, TableTop + 0.02f, StationRowZ - 0.1f), new Vector3(0.7f, 0.02f, 0.05f), 0.8f, look.Metal);
        var prop = Item(scene, "Sword Prop", new Vector3(JointX + 0.2f, TableTop + 0.02f, StationRowZ - 0.1f), new Vector3(0.7f, 0.02f, 0.05f), 0.8f, look.Brass);
        var swap = prop.SceneObject.AddComponent<GrabbableSubstitute>();
        swap.grabbableSubstitute = sword;
        swap.returnOnRelease = true;
        sword.SceneObject.SetActive(false);

        var anvil = Item(scene, "Weightless Anvil", new Vector3(JointX + 0.9f, TableTop + 0.08f, StationRowZ - 0.15f), new Vector3(0.22f, 0.16f, 0.12f), 40f, look.Metal);
        anvil.ignoreWeight = true;

        var log = Item(scene, "Log", new Vector3(JointX + 0.6f, TableTop + 0.06f, StationRowZ + 0.2f), new Vector3(0.9f, 0.12f, 0.12f), 6f, look.Wood);
        var extra = log.SceneObject.AddComponent<GrabbableExtraEvents>();
        var bell = Speaker(log.SceneObject);
        extra.OnFirstGrab.AddPersistentListener((hand, _) => scene.Log.Info($"Log: first grab ({hand.Name})"));
        // The bell hangs on this event only; a one-handed grab is just logged.
        extra.OnTwoHandedGrab.AddPersistentListener((_, _) =>
        {
            scene.Log.Info("Log: two-handed grab");
            bell.PlayOneShot(Bell);
        });
        extra.OnTwoHandedRelease.AddPersistentListener((_, _) => scene.Log.Info("Log: one hand let go"));
        extra.OnLastRelease.AddPersistentListener((_, _) => scene.Log.Info("Log: last release"));
        Label(scene, new Vector3(JointX, 1.85f, StationRowZ + 0.55f),
            "JOINTED PARTS\nthe drawer and the lever are frozen\nuntil you grab them; they snap back on release\nthe brass sword becomes a steel one in the hand\nlift the log with both hands;\nthe 40 kg anvil follows the hand without weighing it down");
    }

    // A sticky board, burrs that stick to it when thrown, and balls that chime on a hard throw.
    private static void BuildAddOns(Scene scene, Palette look)
    {
        Table(scene, "Add-on Table", AddOnX, 2.4f, look);
        var board = Static(scene, "Sticky Board", new Vector3(AddOnX + 1.6f, 1.4f, StationRowZ + 1.2f), new Vector3(0.9f, 0.9f, 0.05f), look.Sticky);
        // Kinematic, so a burr that hits the board doesn't knock it away.
        board.AddComponent<RigidBody>().IsKinematic = true;
        var sticky = board.AddComponent<Sticky>();
        sticky.OnStick.AddPersistentListener(() => scene.Log.Info("Sticky board: something stuck"));
        for (var i = 0; i < 3; i++)
        {
            // Spaced 0.15 apart with a diameter of 0.08, so the burrs start 0.07 clear of each
            // other; the throw balls below, 0.09 across, start 0.06 clear.
            var burr = Loose(scene, "Burr", new Vector3(AddOnX - 0.7f + i * 0.15f, TableTop + 0.05f, StationRowZ - 0.15f), 0.2f, MeshPrimitives.Sphere(0.04f, 10, 6), look.Sticky);
            burr.AddComponent<SphereCollider>().Radius = 0.04f;
            burr.AddComponent<Grabbable>();
            burr.AddComponent<Stickable>().body = burr.GetComponent<RigidBody>();
        }

        Static(scene, "Throw Target", new Vector3(AddOnX + 0.2f, 1.5f, StationRowZ + 3f), new Vector3(1f, 1f, 0.1f), look.Target);
        for (var i = 0; i < 3; i++)
        {
            var ball = Loose(scene, "Throw Ball", new Vector3(AddOnX + 0.2f + i * 0.15f, TableTop + 0.05f, StationRowZ - 0.15f), 0.3f, MeshPrimitives.Sphere(0.045f, 12, 8), look.Red);
            ball.AddComponent<SphereCollider>().Radius = 0.045f;
            ball.AddComponent<Grabbable>();
            var impact = ball.AddComponent<GrabbableThrowEvent>();
            impact.breakVelocity = 3f;
            // Declared inside the loop, so each ball's listener captures its own speaker and the
            // chime comes from the ball that hit.
            var speaker = Speaker(ball);
            impact.OnBreak.AddPersistentListener(() =>
            {
                scene.Log.Info("Throw Ball: hard impact");
                speaker.PlayOneShot(ShowcaseSounds.Chime);
            });
        }

        Label(scene, new Vector3(AddOnX, 1.85f, StationRowZ + 0.55f),
            "ADD-ONS\nthrow a yellow burr at the sticky board\nthrow a red ball hard at the white target:\nit chimes and logs on impact");
    }

    // Both hands: public events to the log, and a clipping guard for grabs that break their joint.
    private static void BuildHandAddOns(Scene scene, PlayerRig rig)
    {
        foreach (var side in new[] { rig.LeftHand, rig.RightHand })
        {
            var hand = side.Hand;
            var events = hand.SceneObject.AddComponent<HandPublicEvents>();
            // Switched off while the hand is assigned and on again after, so that the component is
            // enabled with its hand already set. Assigning the hand without this would leave it
            // enabled first with none.
            events.Enabled = false;
            events.hand = hand;
            events.Enabled = true;
            events.OnGrab.AddPersistentListener((h, g) => scene.Log.Info($"{h.Name} grabbed {g?.SceneObject.Name}"));
            events.OnRelease.AddPersistentListener((h, g) => scene.Log.Info($"{h.Name} let go of {g?.SceneObject.Name}"));

            // Created under the hand's transform so it moves with the hand, and put on the hand's
            // layer so the sphere follows the same layer rules.
            var guardObj = scene.CreateObject(hand.Name + " Clipping Guard", hand.Transform);
            guardObj.Layer = hand.SceneObject.Layer;
            var sphere = guardObj.AddComponent<SphereCollider>();
            sphere.Radius = 0.05f;
            var guard = guardObj.AddComponent<HandClippingGuard>();
            guard.hand = hand;
            guard.collisionGuard = sphere;
        }
    }
}
