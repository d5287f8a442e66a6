/*
 * Builds the gallery's shelves, stand and balcony, the objects to pull from them, and a few props
 * close to the player for hand previews. Block, Ball, Can and Mug each make a loose body resting
 * on a given point, add its colliders and finish with Reachable, which makes it grabbable by hand
 * and from a distance. The code that places an object then sets its pull style on the
 * DistanceGrabbable, so that step has to follow the object's creation. The sizes and heights
 * depend on each other: supports are placed so that their top face is exactly the height handed to
 * the objects.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;
using Velmar.Interaction.Core.Poses;
using Velmar.Interaction.Distance;
using Velmar.Rigs;
using static Velmar.Demo.DemoParts;

namespace Velmar.Demo.Reach;

public static partial class ReachScene
{
    private static void BuildGallery(Scene scene, Palette look)
    {
        // Left wall: instant pulls (yellow). Right wall: linear pulls (purple). Centre stand and balcony: thrown and caught (red, blue).
        WallShelf(scene, look, -ShelfX, "Instant pull: straight into the hand", look.Instant, (g, _) => g.instantPull = true);
        // The style callback runs once per object; its second argument is the object's running
        // index, which both walls ignore.
        WallShelf(scene, look, ShelfX, "Linear pull: glides into the hand", look.Linear, (g, _) =>
        {
            g.instantPull = false;
            g.grabType = DistanceGrabType.Linear;
        });
        CentreStand(scene, look);
        Balcony(scene, look);
    }

    /// <summary>
    /// Builds one wall of three boards with four objects each. The sign of x tells which wall it is
    /// and mirrors every sideways offset, so x must not be zero: side would be 0 and the offsets
    /// would vanish.
    /// </summary>
    private static void WallShelf(Scene scene, Palette look, float x, string title, Material colour, Action<DistanceGrabbable, int> style)
    {
        const float depth = 0.4f;
        const float z0 = 3.2f;
        const float z1 = 8.2f;
        var side = MathF.Sign(x);
        var centreZ = (z0 + z1) * 0.5f;
        var length = z1 - z0;
        // The board's edge toward the middle of the room. For x = 2 and depth 0.4 it is 1.8, while
        // the back panel's near face meets the opposite edge at 2.2.
        var innerX = x - side * depth * 0.5f;
        Static(scene, "Shelf Back", new Vector3(x + side * (depth * 0.5f + 0.02f), 1.5f, centreZ), new Vector3(0.04f, 3f, length), look.WoodDark);
        var levels = new[] { 0.9f, 1.55f, 2.2f };
        // Runs on across the boards instead of restarting. With four objects to a board and three
        // shapes, the boards begin with a block, a ball and a can in turn, so the shapes don't
        // line up in columns.
        var index = 0;
        foreach (var level in levels)
        {
            // Centred half its thickness below the level, so the top face lies at the level
            // itself, where the objects stand.
            Static(scene, "Shelf Board", new Vector3(x, level - 0.02f, centreZ), new Vector3(depth, 0.04f, length), look.Wood);
            for (var i = 0; i < 4; i++)
            {
                // Gives 3.8, 5.05, 6.3 and 7.55, inside the board's 3.2 to 8.2. A change of count
                // or step has to stay within z1.
                var z = z0 + 0.6f + i * 1.25f;
                // 0.05 in from the edge nearest the player's aisle: a block of half width 0.045
                // stays just on the board.
                var at = new Vector3(innerX + side * 0.05f, level, z);
                var grab = (index % 3) switch
                {
                    0 => Block(scene, $"{(side < 0 ? "Instant" : "Linear")} Block {index + 1}", at, new Vector3(0.09f), 0.3f, colour),
                    1 => Ball(scene, $"{(side < 0 ? "Instant" : "Linear")} Ball {index + 1}", at, 0.05f, 0.25f, colour),
                    _ => Can(scene, $"{(side < 0 ? "Instant" : "Linear")} Can {index + 1}", at, colour, look),
                };
                style(grab.GetComponent<DistanceGrabbable>()!, index);
                index++;
            }
        }

        Label(scene, title, new Vector3(side * 1.7f, 2.75f, centreZ - 1.2f), title, 14f, look.LabelColor);
    }

    private static void CentreStand(Scene scene, Palette look)
    {
        // High enough that a hand at rest points straight at the two objects in front of the hands.
        const float top = 1.38f;
        Static(scene, "Centre Stand", new Vector3(0f, top * 0.5f, StandZ), new Vector3(1.6f, top, 0.5f), look.WoodDark);
        Static(scene, "Centre Stand Top", new Vector3(0f, top + 0.02f, StandZ), new Vector3(1.7f, 0.04f, 0.6f), look.Wood);
        var xs = new[] { -0.6f, -0.18f, 0f, 0.18f, 0.6f };
        for (var i = 0; i < xs.Length; i++)
        {
            // The top board spans 1.38 to 1.42, so top + 0.04 is its surface. Even entries are
            // balls (-0.6, 0, 0.6), odd ones blocks (-0.18, 0.18).
            var at = new Vector3(xs[i], top + 0.04f, StandZ);
            var material = i % 2 == 0 ? look.Velocity : look.VelocityAlt;
            var grab = i % 2 == 0
                ? Ball(scene, $"Throw Ball {i + 1}", at, 0.055f, 0.3f, material)
                : Block(scene, $"Throw Block {i + 1}", at, new Vector3(0.1f), 0.35f, material);
            Thrown(grab.GetComponent<DistanceGrabbable>()!);
        }

        Label(scene, "Stand Label", new Vector3(0f, top + 0.45f, StandZ), "Velocity pull: thrown to your palm and caught", 16f, look.LabelColor);
    }

    private static void Balcony(Scene scene, Palette look)
    {
        // The floor fills the space from the balcony's front edge to the far wall, its top face at
        // BalconyHeight.
        var depth = FarWallZ - BalconyZ;
        var centreZ = BalconyZ + depth * 0.5f;
        Static(scene, "Balcony Floor", new Vector3(0f, BalconyHeight - 0.1f, centreZ), new Vector3(HalfWidth * 2f, 0.2f, depth), look.Stone);
        foreach (var x in (ReadOnlySpan<float>)[-2.4f, 0f, 2.4f])
        {
            // Shorter than BalconyHeight by the slab's thickness of 0.2, so the pillars end at its
            // underside.
            Static(scene, "Balcony Pillar", new Vector3(x, (BalconyHeight - 0.2f) * 0.5f, BalconyZ + 0.2f), new Vector3(0.25f, BalconyHeight - 0.2f, 0.25f), look.Stone);
        }

        // A low rail: the objects behind it stay visible from the floor, and only a pull brings them down.
        Static(scene, "Balcony Rail", new Vector3(0f, BalconyHeight + 0.35f, BalconyZ + 0.08f), new Vector3(HalfWidth * 2f, 0.05f, 0.05f), look.Rail);
        foreach (var x in (ReadOnlySpan<float>)[-3f, -1.5f, 0f, 1.5f, 3f])
        {
            Static(scene, "Balcony Baluster", new Vector3(x, BalconyHeight + 0.17f, BalconyZ + 0.08f), new Vector3(0.04f, 0.34f, 0.04f), look.Rail);
        }

        // Shape goes by i % 3 and colour by i % 2, so six objects give each shape once in both
        // colours. The z offset alternates between 0.7 and 1.2 to stagger them in two rows.
        for (var i = 0; i < 6; i++)
        {
            var at = new Vector3(-2.5f + i * 1f, BalconyHeight, BalconyZ + 0.7f + (i % 2) * 0.5f);
            var material = i % 2 == 0 ? look.VelocityAlt : look.Velocity;
            var grab = i % 3 == 0
                ? Block(scene, $"Balcony Block {i + 1}", at, new Vector3(0.1f), 0.35f, material)
                : i % 3 == 1 ? Ball(scene, $"Balcony Ball {i + 1}", at, 0.055f, 0.3f, material) : Can(scene, $"Balcony Can {i + 1}", at, material, look);
            Thrown(grab.GetComponent<DistanceGrabbable>()!);
        }

        Label(scene, "Balcony Label", new Vector3(0f, BalconyHeight + 0.9f, BalconyZ + 0.4f), "Balcony, 11-12 m: velocity pulls", 20f, look.LabelColor);
    }

    /// <summary>
    /// The HUD counts a catch by these same two values, so changing them here also changes what it
    /// counts.
    /// </summary>
    private static void Thrown(DistanceGrabbable grab)
    {
        grab.instantPull = false;
        grab.grabType = DistanceGrabType.Velocity;
    }

    private static void BuildPreviewProps(Scene scene, Palette look)
    {
        // Beside and below the right hand's resting place, out of its reach until the hand is moved there: a hand resting
        // on a highlight would take the trigger press meant for the ray.
        const float top = 1.05f;
        Static(scene, "Preview Pedestal", new Vector3(0.5f, top * 0.5f, 0.5f), new Vector3(0.3f, top, 0.3f), look.WoodDark);
        // No pull style is set here or on the mug, so both keep the component's defaults.
        Block(scene, "Preview Block", new Vector3(0.5f, top, 0.5f), new Vector3(0.09f), 0.3f, look.Green);

        // A mug with a saved grab pose on its handle, on the low table in front.
        Static(scene, "Low Table", new Vector3(-0.25f, 0.45f, 0.7f), new Vector3(0.6f, 0.9f, 0.4f), look.Wood);
        Mug(scene, new Vector3(-0.3f, 0.9f, 0.7f), look);
        Label(scene, "Preview Label", new Vector3(0.5f, top - 0.1f, 0.34f), "hover the palm: preview hand", 1.6f, look.LabelColor);
    }

    private static Grabbable Block(Scene scene, string name, Vector3 standingOn, Vector3 size, float mass, Material material)
    {
        // Lifts the centre by half the height plus 2 mm, so the body starts just clear of its
        // support: a 0.09 block on a board at 0.9 is centred at 0.947.
        var obj = Loose(scene, name, standingOn + new Vector3(0f, size.Y * 0.5f + 0.002f, 0f), mass, MeshPrimitives.Box(size), material);
        obj.AddComponent<BoxCollider>().Size = size;
        return Reachable(obj);
    }

    private static Grabbable Ball(Scene scene, string name, Vector3 standingOn, float radius, float mass, Material material)
    {
        var obj = Loose(scene, name, standingOn + new Vector3(0f, radius + 0.002f, 0f), mass, MeshPrimitives.Sphere(radius, 20, 12), material);
        obj.AddComponent<SphereCollider>().Radius = radius;
        // Rolling balls would leave their shelves; a little drag keeps them put.
        obj.GetComponent<RigidBody>()!.AngularDrag = 2f;
        return Reachable(obj);
    }

    private static Grabbable Can(Scene scene, string name, Vector3 standingOn, Material material, Palette look)
    {
        const float radius = 0.035f;
        const float height = 0.12f;
        var obj = Loose(scene, name, standingOn + new Vector3(0f, height * 0.5f + 0.002f, 0f), 0.3f, MeshPrimitives.Cylinder(radius, height, 16), material);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Decoration only: a child without a collider, centred on the can's top face, so half of
        // its 6 mm thickness shows.
        var lid = scene.CreateObject(name + " Lid", obj.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        lid.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Cylinder(radius * 0.98f, 0.006f, 16);
        lid.AddComponent<MeshRenderer>().SharedMaterial = look.Trim;
        return Reachable(obj);
    }

    private static void Mug(Scene scene, Vector3 standingOn, Palette look)
    {
        const float radius = 0.042f;
        const float height = 0.095f;
        var obj = Loose(scene, "Preview Mug", standingOn + new Vector3(0f, height * 0.5f + 0.002f, 0f), 0.35f, MeshPrimitives.Cylinder(radius, height, 18), look.Ceramic);
        var body = obj.AddComponent<CapsuleCollider>();
        body.Radius = radius;
        body.Height = height + 2f * radius;
        // Centred at x = 0.06 and 0.012 thick, the handle leaves a gap of 12 mm to the mug's wall
        // at 0.042. It has its own collider, hence its own layer setting.
        var handle = scene.CreateObject("Mug Handle", obj.Transform);
        handle.Layer = VelmarLayers.Grabbable;
        handle.Transform.LocalPosition = new Vector3(radius + 0.018f, 0f, 0f);
        handle.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(0.012f, 0.06f, 0.02f));
        handle.AddComponent<MeshRenderer>().SharedMaterial = look.Ceramic;
        handle.AddComponent<BoxCollider>().Size = new Vector3(0.012f, 0.06f, 0.02f);
        // The palm against the handle's outer face, facing the mug, fingers away from the player, fitted round it;
        // both hands take it from the outside.
        var grip = HandPoseRecipe.Palm(at: new Vector3(0.02f, 0f, 0f), facing: -Vector3.UnitX, fingers: Vector3.UnitZ).Fitted();
        grip.AddTo(handle, left: grip);
        Reachable(obj);
    }

    /// <summary>
    /// Called last by each shape builder, once the colliders are on. It returns the Grabbable;
    /// callers that set a pull style fetch the DistanceGrabbable from it, which is why they can
    /// assume it exists.
    /// </summary>
    private static Grabbable Reachable(SceneObject obj)
    {
        var grab = obj.AddComponent<Grabbable>();
        obj.AddComponent<DistanceGrabbable>();
        return grab;
    }

}
