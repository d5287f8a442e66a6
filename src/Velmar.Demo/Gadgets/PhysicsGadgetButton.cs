using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Gadgets;

/// <summary>
/// A push button on a linearly limited joint: pressed when its travel comes within <see cref="threshold"/> of the
/// end (value + threshold ≥ 1), released when it comes back within <see cref="threshold"/> of the start, checked
/// every physics step. It never rests beyond its start position; with <see cref="lockOnPressed"/> it stays down
/// until <see cref="Unlock"/>. Where it puts its body back (at the start, or held down) it also stops the body.
/// </summary>
/// <remarks>The travel is read as the base describes (<see cref="PhysicsGadgetConfigurableLimitReader"/>).</remarks>
public class PhysicsGadgetButton : PhysicsGadgetConfigurableLimitReader
{
    /// <summary>Whether the button is down.</summary>
    public bool pressed = false;

    /// <summary>Scene setting: how far from the end a press counts, and how near the start a release, in value units.</summary>
    public float threshold = 0.1f;

    /// <summary>Scene setting: a pressed button stays down (its body held at <see cref="pressedPos"/>) until <see cref="Unlock"/>.</summary>
    public bool lockOnPressed = false;

    /// <summary>Raised when the button goes down.</summary>
    public SceneEvent OnPressed = new();

    /// <summary>Raised when the button comes back up.</summary>
    public SceneEvent OnUnpressed = new();

    /// <summary>The local position on the first frame.</summary>
    public Vector3 startPos;

    /// <summary>The local position when the button last went down.</summary>
    public Vector3 pressedPos;

    /// <summary>The value when the button last went down.</summary>
    public float pressedValue;

    private RigidBody? _body;

    /// <summary>Forces the pressed state and raises <see cref="OnPressed"/>.</summary>
    public void Pressed()
    {
        pressed = true;
        OnPressed.Invoke();
    }

    /// <summary>Forces the released state and raises <see cref="OnUnpressed"/>.</summary>
    public void Unpressed()
    {
        pressed = false;
        OnUnpressed.Invoke();
    }

    /// <summary>Clears <see cref="lockOnPressed"/> and wakes the body, so a locked button springs back up.</summary>
    public void Unlock()
    {
        lockOnPressed = false;
        if (_body.Exists())
        {
            _body.WakeUp();
        }
    }

    /// <summary>First frame: the joint, the free axes and the start position.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        startPos = Transform.LocalPosition;
        _body = GetComponent<RigidBody>();
    }

    /// <summary>Every physics step: press or release, then keep the button within its travel (and down when locked).</summary>
    protected override void OnPhysicsStep()
    {
        var v = GetValue();
        if (!pressed)
        {
            if (v + threshold >= 1f)
            {
                pressedValue = GetValue();
                pressedPos = Transform.LocalPosition;
                Pressed();
            }
        }
        else if (!lockOnPressed && v - threshold <= 0f)
        {
            Unpressed();
        }

        if (v < 0f)
        {
            Hold(startPos);
        }

        if (pressed && lockOnPressed && v + threshold < pressedValue)
        {
            Hold(pressedPos);
        }
    }

    // Puts the button at a local position and stops it there: a teleport keeps the body's velocity, so a sprung button
    // would otherwise gather speed step after step and leave the place it is held at.
    private void Hold(Vector3 localPosition)
    {
        Transform.LocalPosition = localPosition;
        if (_body.Exists() && !_body.IsKinematic)
        {
            _body.Velocity = Vector3.Zero;
        }
    }
}
