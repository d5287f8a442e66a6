using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics.Building;
using Velmar.Interaction.Core;
using Velmar.Interaction.Distance;
using Velmar.Rigs;

namespace Velmar.Demo.Props;

public static partial class PropStations
{
    /// <summary>
    /// Four touch buttons for the player: fly (walking ↔ flying, gravity following: <see cref="DemoFlyingToggle"/>),
    /// grounding (on ↔ off, gravity untouched: <see cref="ToggleAutoMoveFlying"/>), and the grip and highlight grab
    /// previews on and off (<see cref="ToggleHandProjection"/>), with a table of grabbables to try the previews on.
    /// With <paramref name="addProjectors"/>, a hand of <paramref name="rig"/> that has no projector yet gets one:
    /// a highlight projection on the left hand, a grip projection on the right. The root also carries a
    /// <see cref="PlayerFallCatcher"/>.
    /// </summary>
    public static ToggleStation BuildToggles(Scene scene, Vector3 origin, PlayerRig rig, bool addProjectors = true)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var look = new Palette();
        var root = Root(scene, "Toggle Station", origin);
        var o = origin;
        var projectors = Projectors(scene, rig, addProjectors);

        var flying = root.SceneObject.AddComponent<DemoFlyingToggle>();
        var grounding = root.SceneObject.AddComponent<ToggleAutoMoveFlying>();
        var projections = root.SceneObject.AddComponent<ToggleHandProjection>();
        var catcher = root.SceneObject.AddComponent<PlayerFallCatcher>();

        ButtonStand(scene, root, 0f, 0.98f, look);
        var fly = TouchButton(scene, root, "Fly Button", -0.36f, toggle: false, new Color(0.3f, 0.7f, 1f), "fly", look);
        fly.OnPressed.AddPersistentListener(flying.ToggleFlying);
        var ground = TouchButton(scene, root, "Grounding Button", -0.12f, toggle: false, new Color(0.95f, 0.6f, 0.15f), "grounding", look);
        ground.OnPressed.AddPersistentListener(grounding.ToggleFlying);
        var grip = TouchButton(scene, root, "Grip Preview Button", 0.12f, toggle: true, new Color(0.3f, 0.85f, 0.4f), "grip\npreview", look);
        grip.startPress = true;
        grip.OnPressed.AddPersistentListener(projections.EnableGripProjection);
        grip.OnUnpressed.AddPersistentListener(projections.DisableGripProjection);
        var highlight = TouchButton(scene, root, "Highlight Preview Button", 0.36f, toggle: true, new Color(0.3f, 0.85f, 0.4f), "highlight\npreview", look);
        highlight.startPress = true;
        highlight.OnPressed.AddPersistentListener(projections.EnableHighlightProjection);
        highlight.OnUnpressed.AddPersistentListener(projections.DisableHighlightProjection);

        // Something to preview grabs on, within reach of a step forward.
        const float tableTop = 0.9f;
        var table = o + new Vector3(0f, 0f, 1.2f);
        Solid(scene, "Preview Table", root, table + new Vector3(0f, tableTop - 0.03f, 0f), new Vector3(1.2f, 0.06f, 0.5f), look.Wood);
        Solid(scene, "Preview Table Leg", root, table + new Vector3(0f, (tableTop - 0.06f) * 0.5f, 0f), new Vector3(0.1f, tableTop - 0.06f, 0.1f), look.Dark);
        var block = Loose(scene, "Preview Block", root, table + new Vector3(-0.3f, tableTop + 0.05f, 0f), 0.4f);
        ScenePrimitives.AddBox(block, new Vector3(0.08f, 0.1f, 0.08f), look.Blue);
        block.AddComponent<Grabbable>();
        var ball = Loose(scene, "Preview Ball", root, table + new Vector3(0f, tableTop + 0.05f, 0f), 0.3f);
        ScenePrimitives.AddSphere(ball, 0.05f, look.Yellow);
        ball.AddComponent<Grabbable>();
        var rod = Loose(scene, "Preview Rod", root, table + new Vector3(0.3f, tableTop + 0.02f, 0f), 0.3f);
        ScenePrimitives.AddBox(rod, new Vector3(0.25f, 0.04f, 0.04f), look.Green);
        rod.AddComponent<Grabbable>();

        var sign = StationSign(scene, root, new Vector3(0f, 2.1f, 2.1f),
            "FLYING AND PREVIEWS\nfly: walk or fly (gravity follows)   grounding: stay up without switching gravity\ngrip / highlight preview: the see-through hand on what you reach for");
        return new ToggleStation(root, flying, grounding, projections, projectors, fly, ground, grip, highlight, catcher, sign);
    }

    // The rig's projectors; a hand without one gets one when asked: highlight on the left, grip on the right.
    private static List<HandProjector> Projectors(Scene scene, PlayerRig rig, bool add)
    {
        var found = new List<HandProjector>();
        foreach (var projector in scene.FindComponents<HandProjector>(includeInactive: true))
        {
            if (projector.hand == rig.LeftHand.Hand || projector.hand == rig.RightHand.Hand)
            {
                found.Add(projector);
            }
        }

        if (add && !found.Exists(p => p.hand == rig.LeftHand.Hand))
        {
            found.Add(HandProjectionRig.Add(scene, rig.LeftHand));
        }

        if (add && !found.Exists(p => p.hand == rig.RightHand.Hand))
        {
            found.Add(HandProjectionRig.Add(scene, rig.RightHand, gripProjection: true));
        }

        return found;
    }
}
