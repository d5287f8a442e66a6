using System.Numerics;
using Velmar.Demo.Hands;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Physics;
using Velmar.Rigs;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Rigs;

public sealed class HandsRoomTests
{
    private static (HeadlessHost Host, ScriptedRawInput Script, TrackedHandsRig Rig) Room()
    {
        ScriptedRawInput script = null!;
        var host = new HeadlessHost(configure: runtime => script = ScriptedRawInput.Install(runtime));
        TrackedHandsRig rig = null!;
        host.Load(scene => HandsScene.Build(scene, out rig));
        host.Step(30);
        return (host, script, rig);
    }

    [Fact]
    public void The_simulated_controllers_move_the_hands_through_their_tracked_pose_drivers()
    {
        var (host, script, rig) = Room();
        var left = rig.LeftHand.Root.Position;
        var right = rig.RightHand.Root.Position;
        Assert.True(Vector3.Distance(right, rig.RightHand.Follow!.Position) < 0.01f);

        // The right hand is selected at start: Shift + mouse moves it 0.1 m to the right (40 px at 2.5 mm a pixel).
        script.Press(Key.LeftShift).MoveMouse(40f, 0f);
        host.Step();
        script.Release(Key.LeftShift);
        host.Step(45);

        Assert.Equal(right.X + 0.1f, rig.RightHand.Root.Position.X, 2);
        Assert.True(Vector3.Distance(left, rig.LeftHand.Root.Position) < 0.005f);
    }

    [Fact]
    public void A_hand_pressed_into_the_table_stays_on_its_top_while_the_controller_goes_through()
    {
        var (host, script, rig) = Room();
        var table = host.Scene.Find("Table")!.GetComponent<BoxCollider>()!;

        // Look 30° down, push the right hand out toward the simulator's reach and then down through the table top,
        // a little each frame as a hand moves (a jump of half a metre would put the hand on its target instead).
        script.MoveMouse(0f, 30f / 0.15f);
        host.Step();
        script.Press(Key.LeftShift);
        for (var i = 0; i < 8; i++)
        {
            script.Scroll(1f);
            host.Step(3);
        }

        for (var i = 0; i < 14; i++)
        {
            script.MoveMouse(0f, 10f);
            host.Step(3);
        }

        script.Release(Key.LeftShift);
        host.RunFor(1f);

        Assert.True(rig.RightHand.Follow!.Position.Y < HandsScene.TableTop - 0.04f, $"target at {rig.RightHand.Follow.Position}");
        var deepest = 0f;
        var colliders = new List<ShapeCollider>();
        rig.RightHand.Root.SceneObject.GetComponentsInChildren(colliders);
        foreach (var c in colliders.Where(c => c.Enabled))
        {
            if (PhysicsWorld.ComputePenetration(c, c.Transform.Position, c.Transform.Rotation, table, table.Transform.Position, table.Transform.Rotation, out _, out var d))
            {
                deepest = MathF.Max(deepest, d);
            }
        }

        Assert.True(deepest < 0.015f, $"{deepest * 100f:F1} cm into the table");
        Assert.True(rig.RightHand.Root.Position.Y > HandsScene.TableTop, $"hand at {rig.RightHand.Root.Position}");
    }
}
