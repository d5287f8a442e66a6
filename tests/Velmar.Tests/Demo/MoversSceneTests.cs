/*
 * Runs the movers scene in a headless host at 90 frames a second, with key presses scripted
 * instead of read from a device. Load builds the scene, lets the three bays settle and hands back
 * the host, the scripted input and the switcher, which gives the tests direct access to each bay's
 * controller and rig. The tests then select a bay, act on it and step the host, because input and
 * moves show up only in frames that are stepped.
 */
using System.Numerics;
using Velmar.Demo.Movers;
using Velmar.Engine.Input.Raw;
using Velmar.Engine.Mathematics;
using Velmar.Testing;
using Velmar.Testing.Input;

namespace Velmar.Tests.Demo;

/// <summary>The movers scene through the desktop simulator: keys choose the rig, the sticks drive only that one, ledges drop it.</summary>
public sealed class MoversSceneTests
{
    private static (HeadlessHost Host, ScriptedRawInput Input, MoverSwitcher Switcher) Load()
    {
        ScriptedRawInput input = null!;
        var host = new HeadlessHost(90f, 90f, seed: 6, configure: runtime => input = ScriptedRawInput.Install(runtime));
        MoverSwitcher switcher = null!;
        host.Load(scene => MoversScene.Build(scene, out switcher));
        host.Step(30);
        return (host, input, switcher);
    }

    private static Vector3 Feet(MoverSwitcher s, int bay) => s.bays[bay].Controller.Transform.Position;

    [Theory]
    [InlineData(Key.F8, 0)]
    [InlineData(Key.F9, 1)]
    [InlineData(Key.F10, 2)]
    public void The_chosen_rig_alone_walks_on_the_stick_and_stays_on_the_floor(Key key, int bay)
    {
        var (host, input, switcher) = Load();
        // ToArray takes the positions now; left as a lazy query they would be read after the walk,
        // and every difference would come out as zero.
        var before = Enumerable.Range(0, 3).Select(i => Feet(switcher, i)).ToArray();

        input.Tap(key);
        host.Step(2);
        input.Press(Key.W);
        host.RunFor(0.5f);
        input.Release(Key.W);
        host.Step(2);

        for (var i = 0; i < 3; i++)
        {
            var moved = Feet(switcher, i).Z - before[i].Z;
            if (i == bay)
            {
                // 2 m/s for half a second, on whichever rig: a held stick keeps moving the action-based one too.
                Assert.InRange(moved, 0.9f, 1.1f);
            }
            else
            {
                Assert.Equal(0f, moved, 3);
            }

            Assert.InRange(Feet(switcher, i).Y, 0f, 0.03f);
        }

        Assert.True(switcher.bays[bay].Rig.Camera.Enabled);
        Assert.Equal(1, switcher.bays.Count(b => b.Rig.Camera.Enabled));
        Assert.DoesNotContain(host.Log.Errors, e => true);
    }

    [Fact]
    public void Walking_off_the_ledge_falls_to_the_floor()
    {
        var (host, _, switcher) = Load();
        var bay = switcher.bays[1];
        host.Do(() => switcher.Select(1));
        var x = bay.Controller.Transform.Position.X;
        // The feet start half a metre inside the right edge and half a metre above the ledge, so
        // the one metre step below ends half a metre past the edge.
        host.Do(() => bay.Controller.Transform.Position = new Vector3(x + MoversScene.LedgeRight - 0.5f, MoversScene.LedgeHeight + 0.5f, 5.5f));
        host.Step(30);
        Assert.InRange(Feet(switcher, 1).Y, MoversScene.LedgeHeight, MoversScene.LedgeHeight + 0.03f);
        Assert.True(bay.Controller.IsGrounded);

        // Step right off the edge (straight from the capsule mover, as a sideways stick would).
        host.Do(() => bay.Controller.Move(new Vector3(1f, 0f, 0f)));
        host.Step(30);

        Assert.InRange(Feet(switcher, 1).Y, 0f, 0.03f);
    }

    [Fact]
    public void The_action_rigs_turn_stick_snaps_and_steps_its_capsule()
    {
        var (host, input, switcher) = Load();
        var bay = switcher.bays[2];
        input.Tap(Key.F10);
        host.Step(2);
        var height = bay.Controller.Height;

        // R is released between the two presses so that they count as two; the height is compared
        // only after both.
        input.Press(Key.R);
        host.Step(10);
        input.Release(Key.R);
        host.Step(5);
        input.Press(Key.R);
        host.Step(10);
        input.Release(Key.R);
        host.Step(30);
        Assert.Equal(height + 0.4f, bay.Controller.Height, 3);
        Assert.InRange(Feet(switcher, 2).Y, 0f, 0.03f);

        // E stays down for thirty frames, yet the rig must turn by 30° once and not go on turning.
        input.Press(Key.E);
        host.Step(30);
        input.Release(Key.E);
        host.Step(2);
        Assert.Equal(30f, bay.Rig.Root.Rotation.ToEuler().Y, 1);
    }
}
