using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;

namespace Velmar.Demo.Props;

/// <summary>
/// A bowling lane's reset: on the first frame it remembers where the ball lies and sets the pins up; scene buttons
/// call <see cref="ResetPins"/> and <see cref="ResetBall"/>. The pins stand in a triangle of rows (with 10 pins 4, 3,
/// 2 and 1), each row <see cref="pinSpaceX"/> further along x and shifted by half a pin spacing along z.
/// </summary>
/// <remarks>
/// Positions are world. A pin or ball that was destroyed is skipped; one without a rigid body is only placed. Each
/// placed body is stopped, so a pin knocked flying stands still where it is put.
/// </remarks>
public class BowlingManager : Component
{
    /// <summary>Scene setting: the ball.</summary>
    public SceneObject? bowlingBall;

    /// <summary>Scene setting: where the first row starts (world); every pin stands at its height.</summary>
    public Vector3 pinCenter;

    /// <summary>Scene setting: x distance between rows, metres.</summary>
    public float pinSpaceX;

    /// <summary>Scene setting: z distance between pins in a row, metres.</summary>
    public float pinSpaceZ;

    /// <summary>Scene setting: the pins, in the order they are set up.</summary>
    public List<SceneObject> pins = [];

    /// <summary>The ball's world position on the first frame.</summary>
    public Vector3 ballPosition;

    /// <summary>First frame: the ball's position is remembered, then the pins are set up.</summary>
    protected override void OnStart()
    {
        if (bowlingBall.Exists())
        {
            ballPosition = bowlingBall.Transform.Position;
        }

        ResetPins();
    }

    /// <summary>Stands every pin upright in its place of the triangle, each at rest and dynamic again.</summary>
    public void ResetPins()
    {
        var k = (pins.Count / 2) - 2;
        var last = k;
        var c = 0;
        var x = pinCenter.X;
        var z = pinCenter.Z;
        foreach (var pin in pins)
        {
            if (pin.Exists())
            {
                Place(pin, new Vector3(x, pinCenter.Y, z), Quaternion.Identity);
            }

            if (c == last)
            {
                last = c - 1;
                var f = k - c + 1;
                c = 0;
                x = pinCenter.X + (pinSpaceX * f);
                z = pinCenter.Z + (pinSpaceZ * 0.5f * f);
            }
            else
            {
                c++;
                z += pinSpaceZ;
            }
        }
    }

    /// <summary>Puts the ball back where it lay on the first frame, at rest and dynamic again.</summary>
    public void ResetBall()
    {
        if (bowlingBall.Exists())
        {
            Place(bowlingBall, ballPosition, bowlingBall.Transform.Rotation);
        }
    }

    // Kinematic while it is moved, so the move is a teleport rather than a shove, then dynamic and still.
    private static void Place(SceneObject obj, Vector3 position, Quaternion rotation)
    {
        var body = obj.GetComponent<RigidBody>();
        if (body.Exists())
        {
            body.IsKinematic = true;
        }

        obj.Transform.SetPositionAndRotation(position, rotation);
        if (body.Exists())
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
