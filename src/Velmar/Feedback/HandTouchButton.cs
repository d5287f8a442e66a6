using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Rendering;
using Velmar.Interaction.Core;

namespace Velmar.Feedback;

/// <summary>
/// A push button on top of a <see cref="HandTouchEvent"/>: a reported touch presses it (or, with <see cref="toggle"/>,
/// flips it), which moves <see cref="button"/> by <see cref="pressOffset"/>, recolours its own material instance and
/// raises <see cref="OnPressed"/>; releasing moves it back, recolours it and raises <see cref="OnUnpressed"/>.
/// </summary>
/// <remarks>
/// The offset is applied only on a real change of state, so the part never drifts; the event and the colour are applied
/// on every call. Keep the touched collider (the <see cref="touchEvent"/>'s object) apart from the moving part: a
/// collider that moves away from the finger would end the touch and start it again. A button without a touch event or
/// without a part is reported once ("VELMAR: "); it still keeps its state and raises its events.
/// </remarks>
public class HandTouchButton : Component
{
    /// <summary>Press the button on its first frame.</summary>
    public bool startPress;

    /// <summary>Release the button on its first frame (only when <see cref="startPress"/> is off).</summary>
    public bool startUnpress;

    /// <summary>The touch source the button listens to (scene setting).</summary>
    public HandTouchEvent? touchEvent;

    /// <summary>The moving, coloured part of the button (carries a mesh renderer).</summary>
    public SceneObject? button;

    /// <summary>Local-position offset of <see cref="button"/> while pressed, in its parent's space (m).</summary>
    public System.Numerics.Vector3 pressOffset;

    /// <summary>Colour of the part's material when released.</summary>
    public Color unpressColor = new(1f, 1f, 1f, 1f);

    /// <summary>Colour of the part's material when pressed.</summary>
    public Color pressColor = new(1f, 1f, 1f, 1f);

    /// <summary>Each touch flips the state; otherwise the button is pressed only while touched.</summary>
    public bool toggle = true;

    /// <summary>Raised on every press, with the touching hand (none for the start-up press).</summary>
    public SceneHandEvent OnPressed = new();

    /// <summary>Raised on every release, with the hand (none for the start-up release).</summary>
    public SceneHandEvent OnUnpressed = new();

    /// <summary>The current state.</summary>
    public bool pressed;

    private HandEvent? _onTouch, _onUntouch;
    private HandTouchEvent? _subscribed;

    /// <summary>When enabled: listens to the touch event's start and stop of touch.</summary>
    protected override void OnEnable()
    {
        if (touchEvent.Exists())
        {
            _subscribed = touchEvent;
            touchEvent.HandStartTouchEvent += _onTouch ??= OnTouch;
            touchEvent.HandStopTouchEvent += _onUntouch ??= OnUntouch;
        }
    }

    /// <summary>When disabled: stops listening.</summary>
    protected override void OnDisable()
    {
        if (_subscribed is { } source)
        {
            source.HandStartTouchEvent -= _onTouch!;
            source.HandStopTouchEvent -= _onUntouch!;
            _subscribed = null;
        }
    }

    /// <summary>At the first frame: missing parts are reported once; then the start-up press or release.</summary>
    protected override void OnStart()
    {
        if (!touchEvent.Exists())
        {
            VelmarReport.Once(this, "no touch event", $"{nameof(HandTouchButton)} on '{SceneObject.Name}' has no touch event; touching it does nothing");
        }

        if (!button.Exists())
        {
            VelmarReport.Once(this, "no button", $"{nameof(HandTouchButton)} on '{SceneObject.Name}' has no button part; it neither moves nor recolours");
        }

        if (startPress)
        {
            PressButton(null);
        }
        else if (startUnpress)
        {
            ReleaseButton(null);
        }
    }

    /// <summary>A reported touch: with <see cref="toggle"/> the state flips; otherwise the button is pressed when it is not.</summary>
    public virtual void OnTouch(Hand hand)
    {
        if (toggle)
        {
            if (pressed)
            {
                ReleaseButton(hand);
            }
            else
            {
                PressButton(hand);
            }
        }
        else if (!pressed)
        {
            PressButton(hand);
        }
    }

    /// <summary>A reported end of touch: without <see cref="toggle"/> a pressed button is released; otherwise nothing.</summary>
    public virtual void OnUntouch(Hand hand)
    {
        if (!toggle && pressed)
        {
            ReleaseButton(hand);
        }
    }

    /// <summary>
    /// Presses the button: the part moves by +<see cref="pressOffset"/> when it was not pressed; then, always, the state
    /// is set, <see cref="OnPressed"/> raised with <paramref name="hand"/> (may be none) and the part coloured
    /// <see cref="pressColor"/>.
    /// </summary>
    public void PressButton(Hand? hand)
    {
        if (!pressed && button.Exists())
        {
            button.Transform.LocalPosition += pressOffset;
        }

        pressed = true;
        // The start-up press has no hand: listeners get none.
        OnPressed.Invoke(hand!);
        SetColor(pressColor);
    }

    /// <summary>
    /// Releases the button: the part moves by −<see cref="pressOffset"/> when it was pressed; then, always, the state is
    /// cleared, <see cref="OnUnpressed"/> raised with <paramref name="hand"/> (may be none) and the part coloured
    /// <see cref="unpressColor"/>.
    /// </summary>
    public void ReleaseButton(Hand? hand)
    {
        if (pressed && button.Exists())
        {
            button.Transform.LocalPosition -= pressOffset;
        }

        pressed = false;
        OnUnpressed.Invoke(hand!);
        SetColor(unpressColor);
    }

    private void SetColor(Color color)
    {
        if (button.Exists() && button.GetComponent<MeshRenderer>() is { } renderer && renderer.Material is { } material)
        {
            material.Color = color;
        }
    }
}
