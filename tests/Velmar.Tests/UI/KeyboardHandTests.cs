/*
 * Checks how KeyboardHand turns held keys into movement and rotation, with world axes and with
 * local axes. Build makes a headless host with scripted input and one object carrying the
 * component; the tests hold keys, run one second and compare the pose.
 */
using System.Numerics;
using Velmar.Engine.Input.Raw;
using Velmar.Testing;
using Velmar.Testing.Input;
using Velmar.UI;

namespace Velmar.Tests.UI;

public sealed class KeyboardHandTests
{
    private static (HeadlessHost Host, ScriptedRawInput Input, KeyboardHand Keys) Build(bool useLocal, Quaternion rotation)
    {
        ScriptedRawInput input = null!;
        var host = new HeadlessHost(configure: runtime => input = ScriptedRawInput.Install(runtime));
        KeyboardHand keys = null!;
        host.Load(scene =>
        {
            keys = scene.CreateObject("Keyboard Hand", Vector3.Zero, rotation).AddComponent<KeyboardHand>();
            keys.useLocal = useLocal;
        });
        return (host, input, keys);
    }

    [Fact]
    public void Space_with_left_shift_flies_down_and_the_world_axes_move_along_world_axes()
    {
        // The quarter turn about Y points the object's forward along +X. Movement along local axes
        // would therefore show up in X, which must stay at 0 while W moves it along +Z.
        var (host, input, keys) = Build(useLocal: false, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        input.Press(Key.Space).Press(Key.LeftShift).Press(Key.W);
        host.RunFor(1f);

        var p = keys.Transform.Position;
        Assert.Equal(-1f, p.Y, 1);
        Assert.Equal(1f, p.Z, 1);
        Assert.Equal(0f, p.X, 3);
    }

    [Fact]
    public void With_local_axes_vertical_input_flies_along_the_objects_x_and_e_turns_it_about_that_axis()
    {
        var (host, input, keys) = Build(useLocal: true, Quaternion.Identity);
        input.Press(Key.Space);
        host.RunFor(1f);
        Assert.Equal(1f, keys.Transform.Position.X, 1);

        // Space is released first so that the second run turns the object without also moving it.
        input.Release(Key.Space);
        input.Press(Key.E);
        host.RunFor(1f);
        // A quarter turn about +X: forward (+Z) now points down (−Y) in this left-handed frame.
        Assert.True(Vector3.Dot(keys.Transform.Forward, -Vector3.UnitY) > 0.99f, $"forward {keys.Transform.Forward}");
    }
}
