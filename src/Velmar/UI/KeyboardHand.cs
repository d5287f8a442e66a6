using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input;
using Velmar.Engine.Input.Raw;
using Velmar.Interaction.Core;

namespace Velmar.UI;

/// <summary>
/// A desktop test control that moves its object (a hand's follow target, or the hand) with keyboard and mouse: the
/// "Horizontal" and "Vertical" axes move it, Space and Left Shift fly it up and down (Shift wins), E and Q turn it
/// about its own X axis, and the primary mouse button grabs and releases with <see cref="hand"/>. Reads the desktop
/// controls once per frame in the update pass; without them (headless without input) it does nothing.
/// </summary>
public class KeyboardHand : Component
{
    /// <summary>The hand that grabs and releases on the primary mouse button (optional).</summary>
    public Hand? hand;

    /// <summary>Speed of the axes' movement (m/s) and of the E / Q turn (× 90 °/s).</summary>
    public float speed = 1f;

    /// <summary>Speed of the Space / Left Shift flight (m/s).</summary>
    public float flySpeed = 1f;

    /// <summary>True: movement is along the object's own axes; false: along the world's.</summary>
    public bool useLocal = true;

    /// <summary>Every frame: vertical input, turn, move, then grab or release on the primary mouse button.</summary>
    protected override void OnUpdate()
    {
        if (Runtime.GetService<DesktopControls>() is not { } controls)
        {
            return;
        }

        var dt = Time.FrameTime;
        var v = controls.GetKey(Key.LeftShift) ? -1f : controls.GetKey(Key.Space) ? 1f : 0f;
        if (controls.GetKey(Key.E))
        {
            Transform.RotateLocal(Vector3.UnitX, speed * 90f * dt);
        }

        if (controls.GetKey(Key.Q))
        {
            Transform.RotateLocal(Vector3.UnitX, -(speed * 90f * dt));
        }

        var horizontal = controls.GetAxis(DesktopControls.Horizontal);
        var vertical = controls.GetAxis(DesktopControls.Vertical);
        if (useLocal)
        {
            Transform.Position += Vector3.Transform(new Vector3(v * flySpeed, -(horizontal * speed), vertical * speed), Transform.Rotation) * dt;
        }
        else
        {
            Transform.Position += new Vector3(horizontal * speed, v * flySpeed, vertical * speed) * dt;
        }

        if (hand.Exists())
        {
            if (controls.GetMouseButtonDown(MouseButton.Left))
            {
                hand.Grab();
            }

            if (controls.GetMouseButtonUp(MouseButton.Left))
            {
                hand.Release();
            }
        }
    }
}
