using Velmar.Engine;
using Velmar.Engine.Rendering;
using Velmar.Feedback;

namespace Velmar.Demo.Props;

/// <summary>What <see cref="PropStations.BuildGadgetMovers"/> built: the five gadget-driven movers, the two readouts, the put-back button and the sign.</summary>
/// <param name="Root">The station's root, at its origin.</param>
/// <param name="Dial">The dial that scales the player's left hand.</param>
/// <param name="Joystick">The joystick that drives <see cref="Puck"/> across its plate.</param>
/// <param name="Lever">The lever that moves <see cref="LeverBlock"/> left and right.</param>
/// <param name="Slider">The slider that lifts and lowers <see cref="SliderBlock"/> within its range.</param>
/// <param name="Wheel">The wheel that spins <see cref="Fan"/>.</param>
/// <param name="LeverText">The lever's value as text.</param>
/// <param name="SliderText">The slider's value as text.</param>
/// <param name="Respawn">Puts the driven objects back where they started.</param>
/// <param name="RespawnButton">Touch button: <see cref="ButtonDemoRespawn.Respawn"/>.</param>
/// <param name="Puck">The joystick's driven node.</param>
/// <param name="LeverBlock">The lever's driven node.</param>
/// <param name="SliderBlock">The slider's driven node.</param>
/// <param name="Fan">The wheel's driven node.</param>
/// <param name="Sign">The information sign.</param>
public sealed record GadgetMoverStation(Transform Root, DialHandScaler Dial, JoystickObjectMover Joystick, MoverLever Lever,
    PhysicsSliderPositionMover Slider, WheelRotator Wheel, LeverTextChanger LeverText, SliderTextChanger SliderText,
    ButtonDemoRespawn Respawn, HandTouchButton RespawnButton, Transform Puck, Transform LeverBlock, Transform SliderBlock,
    Transform Fan, TextDisplay Sign);
