using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Physics.Building;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Demo.Props;

public static partial class PropStations
{
    /// <summary>Number of pins on the lane.</summary>
    public const int PinCount = 10;

    /// <summary>
    /// A bowling lane across the station, along x: ten pins in a triangle at its left end (head pin toward the
    /// middle), a ball on a rack at its right end, and two touch buttons that stand the pins up again and put the
    /// ball back (<see cref="BowlingManager"/>). The player rolls the ball leftward down the lane; grabbing the ball
    /// shows a hint under the sign for 5 s (<see cref="TextGrabEvent"/>, <see cref="TextChanger"/>).
    /// </summary>
    public static BowlingStation BuildBowling(Scene scene, Vector3 origin)
    {
        var look = new Palette();
        var root = Root(scene, "Bowling Station", origin);
        var o = origin;
        const float laneZ = 1.3f;
        const float laneTop = 0.04f;
        Solid(scene, "Bowling Lane", root, o + new Vector3(0f, laneTop * 0.5f, laneZ), new Vector3(2.9f, laneTop, 0.7f), look.Lane);
        Solid(scene, "Bowling Backstop", root, o + new Vector3(-1.43f, 0.25f, laneZ), new Vector3(0.06f, 0.42f, 0.7f), look.Dark);
        Solid(scene, "Bowling Rail", root, o + new Vector3(-0.25f, 0.08f, laneZ - 0.37f), new Vector3(2.4f, 0.08f, 0.04f), look.Dark);
        Solid(scene, "Bowling Rail", root, o + new Vector3(-0.25f, 0.08f, laneZ + 0.37f), new Vector3(2.4f, 0.08f, 0.04f), look.Dark);

        const float pinHeight = 0.22f;
        const float spaceZ = 0.13f;
        var pins = new List<SceneObject>(PinCount);
        for (var i = 0; i < PinCount; i++)
        {
            var pin = Loose(scene, $"Bowling Pin {i + 1}", root, o + new Vector3(-1.2f, laneTop + (pinHeight * 0.5f), laneZ), 0.6f);
            // Drawn round, solid square: a pin on a rounded foot would topple at the slightest touch before the ball.
            ScenePrimitives.AddMesh(pin, MeshPrimitives.Capsule(0.035f, pinHeight, 16, 4), look.Pin);
            pin.AddComponent<BoxCollider>().Size = new Vector3(0.06f, pinHeight, 0.06f);
            pin.AddComponent<Grabbable>();
            pins.Add(pin);
        }

        // A tray on a post, so the ball rests at hand height.
        const float rackTop = 0.85f;
        // Within an arm of the stand point, right of the buttons: a player standing there lifts the ball without a step.
        var rack = new Vector3(0.75f, 0f, 0.5f);
        Solid(scene, "Ball Rack", root, o + rack + new Vector3(0f, rackTop * 0.5f, 0f), new Vector3(0.26f, rackTop, 0.26f), look.Dark);
        foreach (var (dx, dz, sx, sz) in new[] { (-0.12f, 0f, 0.02f, 0.26f), (0.12f, 0f, 0.02f, 0.26f), (0f, -0.12f, 0.26f, 0.02f), (0f, 0.12f, 0.26f, 0.02f) })
        {
            Solid(scene, "Ball Rack Rim", root, o + rack + new Vector3(dx, rackTop + 0.02f, dz), new Vector3(sx, 0.04f, sz), look.Dark);
        }

        var ball = Loose(scene, "Bowling Ball", root, o + rack + new Vector3(0f, rackTop + 0.095f, 0f), 3f);
        ScenePrimitives.AddSphere(ball, 0.09f, look.Ball);
        ball.AddComponent<Grabbable>();
        var hint = Label(scene, root, o + new Vector3(0f, 1.75f, 2.1f), "", 3f);
        var changer = hint.SceneObject.AddComponent<TextChanger>();
        changer.text = hint;
        var grabHint = ball.AddComponent<TextGrabEvent>();
        grabHint.changer = changer;
        grabHint.message = "Now roll it left along the lane, low and straight";

        var manager = root.SceneObject.AddComponent<BowlingManager>();
        manager.bowlingBall = ball;
        manager.pins = pins;
        manager.pinSpaceX = 0.12f;
        manager.pinSpaceZ = spaceZ;
        // The first row of four is centred on the lane.
        manager.pinCenter = o + new Vector3(-1.25f, laneTop + (pinHeight * 0.5f) + 0.005f, laneZ - (1.5f * spaceZ));

        ButtonStand(scene, root, 0f, 0.5f, look);
        var resetPins = TouchButton(scene, root, "Reset Pins Button", -0.12f, toggle: false, new Color(0.3f, 0.85f, 0.4f), "reset pins", look);
        resetPins.OnPressed.AddPersistentListener(manager.ResetPins);
        var resetBall = TouchButton(scene, root, "Reset Ball Button", 0.12f, toggle: false, new Color(0.3f, 0.6f, 0.95f), "reset ball", look);
        resetBall.OnPressed.AddPersistentListener(manager.ResetBall);

        var sign = StationSign(scene, root, new Vector3(0f, 2.1f, 2.1f),
            "BOWLING\nthe ball is on the rack at the right: roll it left at the pins\ntouch the buttons to reset the pins or the ball");
        return new BowlingStation(root, manager, ball, pins, resetPins, resetBall, sign);
    }
}
