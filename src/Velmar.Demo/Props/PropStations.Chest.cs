using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Props;

public static partial class PropStations
{
    /// <summary>Break force of the lantern's joint, newtons: a firm pull of the hand, well above the lantern's weight.</summary>
    public const float LanternBreakForce = 60f;

    /// <summary>
    /// A chest whose lid locks (<see cref="UnlockChest"/>): locked at build, two touch buttons unlock it (the lid
    /// springs open to 160°) and lock it (held within ±2° of shut); a ball lies inside. Right of it a lantern hangs
    /// from a post by a breakable joint: pulled hard, the joint breaks and the lantern stops dead
    /// (<see cref="JointBreakStopForce1"/>) before it falls, instead of flying off with the pull.
    /// </summary>
    public static ChestStation BuildChest(Scene scene, Vector3 origin)
    {
        var look = new Palette();
        var root = Root(scene, "Chest Station", origin);
        var o = origin;
        var chest = o + new Vector3(-0.45f, 0f, 1.2f);
        const float width = 0.6f;
        const float depth = 0.4f;
        const float height = 0.45f;
        const float wall = 0.03f;
        Solid(scene, "Chest Bottom", root, chest + new Vector3(0f, wall * 0.5f, 0f), new Vector3(width, wall, depth), look.Wood);
        Solid(scene, "Chest Front", root, chest + new Vector3(0f, height * 0.5f, (-depth + wall) * 0.5f), new Vector3(width, height, wall), look.Wood);
        Solid(scene, "Chest Back", root, chest + new Vector3(0f, height * 0.5f, (depth - wall) * 0.5f), new Vector3(width, height, wall), look.Wood);
        Solid(scene, "Chest Side", root, chest + new Vector3((-width + wall) * 0.5f, height * 0.5f, 0f), new Vector3(wall, height, depth - (2f * wall)), look.Wood);
        Solid(scene, "Chest Side", root, chest + new Vector3((width - wall) * 0.5f, height * 0.5f, 0f), new Vector3(wall, height, depth - (2f * wall)), look.Wood);

        // The lid rests on the walls, hinged along its back edge about x: a positive angle lifts its front edge.
        var lidSize = new Vector3(width + 0.02f, 0.03f, depth + 0.02f);
        var lid = Loose(scene, "Chest Lid", root, chest + new Vector3(0f, height + (lidSize.Y * 0.5f) + 0.002f, 0f), 0.5f);
        ScenePrimitives.AddBox(lid, lidSize, look.Red);
        lid.GetComponent<RigidBody>()!.AngularDrag = 1f;
        lid.AddComponent<Grabbable>().parentOnGrab = false;
        var hinge = lid.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.Anchor = new Vector3(0f, 0f, lidSize.Z * 0.5f);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-UnlockChest.LockedPlay, UnlockChest.LockedPlay);
        // On from the start with no strength: the lock's Unlock only gives it strength.
        hinge.UseSpring = true;
        var lockComponent = lid.AddComponent<UnlockChest>();
        lockComponent.joint = hinge;

        var treasure = Loose(scene, "Chest Ball", root, chest + new Vector3(0f, wall + 0.06f, 0f), 0.3f);
        ScenePrimitives.AddSphere(treasure, 0.06f, look.Yellow);
        treasure.AddComponent<Grabbable>();

        // The lantern: a post with an arm, the lantern hanging under the arm's end on a fixed joint to the world.
        var post = o + new Vector3(0.85f, 0f, 1.25f);
        Solid(scene, "Lantern Post", root, post + new Vector3(0f, 0.75f, 0f), new Vector3(0.06f, 1.5f, 0.06f), look.Dark);
        Solid(scene, "Lantern Arm", root, post + new Vector3(-0.17f, 1.47f, 0f), new Vector3(0.3f, 0.04f, 0.04f), look.Dark);
        var lantern = Loose(scene, "Breakaway Lantern", root, post + new Vector3(-0.28f, 1.3f, 0f), 0.4f);
        ScenePrimitives.AddBox(lantern, new Vector3(0.12f, 0.18f, 0.12f), look.Yellow);
        lantern.AddComponent<Grabbable>();
        var hook = lantern.AddComponent<FixedJoint>();
        hook.BreakForce = LanternBreakForce;
        lantern.AddComponent<JointBreakStopForce1>();

        ButtonStand(scene, root, -0.3f, 0.5f, look);
        var unlock = TouchButton(scene, root, "Unlock Chest Button", -0.42f, toggle: false, new Color(0.3f, 0.85f, 0.4f), "unlock", look);
        unlock.OnPressed.AddPersistentListener(lockComponent.Unlock);
        var lockButton = TouchButton(scene, root, "Lock Chest Button", -0.18f, toggle: false, new Color(0.95f, 0.6f, 0.15f), "lock", look);
        lockButton.OnPressed.AddPersistentListener(lockComponent.Lock);

        var sign = StationSign(scene, root, new Vector3(0f, 2.1f, 2.1f),
            "CHEST AND LANTERN\nunlock the chest: its lid springs open; lock it again (it shuts)\npull the lantern off its hook: it stops dead, then drops");
        return new ChestStation(root, lockComponent, lid, hinge, unlock, lockButton, lantern, hook, sign);
    }
}
