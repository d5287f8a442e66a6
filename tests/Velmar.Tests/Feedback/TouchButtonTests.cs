/*
 * Checks the touch event and the touch button wired to it by comparing a text log of their reports
 * with an expected sequence. Load builds two hands and a button, lets the caller configure them
 * before the first frame, attaches listeners that write to _events, and by default runs one frame.
 * Run then plays a step string straight into the touch event, which also drives the button. Load
 * must come first, since it fills the fields the helpers read. The last two tests build their own
 * scene through HandFixture, one of them to press the button by physical contact.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;
using Velmar.Feedback;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests.Feedback;

/// <summary>Touch events report hands starting and stopping to touch; touch buttons press, toggle and recolour.</summary>
public sealed class TouchButtonTests
{
    /// <summary>
    /// Added to the cap's local position while pressed: the cap rests at y 0.03, so a press puts it
    /// at about 0.01.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, -0.02f, 0f);
    private static readonly Color Off = new(0.8f, 0.1f, 0.1f, 1f);
    private static readonly Color On = new(0.1f, 0.9f, 0.2f, 1f);

    private readonly HeadlessHost _host = new(seed: 9);
    private readonly List<string> _events = [];
    private HandTouchEvent _touch = null!;
    private HandTouchButton _button = null!;
    private Hand _a = null!;
    private Hand _b = null!;
    /// <summary>
    /// The shared material as it was built, kept so a test can show that recolouring leaves it
    /// alone.
    /// </summary>
    private Material? _capAsset;

    // T touch, U untouch, by hand A or B.
    [Theory]
    [InlineData(true, "TA TB UB UA", "start A, start B, stop A")]
    [InlineData(true, "TA TB UA UB", "start A, start B, stop A, stop B")]
    [InlineData(false, "TA TB UB UA", "start A, start B, stop B, stop A")]
    [InlineData(true, "TA TA UA UA", "start A, stop A")]
    public void Touch_event_reports_every_start_and_the_first_hands_stop(bool oneHanded, string steps, string expected)
    {
        // One-handed, a second hand's stop stays silent while the first still touches: TA TB UB UA
        // gives no "stop B". Once A has left, B's stop is reported, as in TA TB UA UB. Repeated
        // touches or untouches by the same hand add nothing.
        Load(configure: (touch, _) => touch.oneHanded = oneHanded);
        Run(steps);
        // The button listens to the same touch event and logs its own lines; the "st" prefix keeps
        // start and stop and drops pressed and released.
        Assert.Equal(expected.Split(", "), _events.Where(e => e.StartsWith("st", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(HandType.left, "start B, stop B")]
    [InlineData(HandType.none, "")]
    public void Touch_event_side_filter(HandType side, string expected)
    {
        // Hand B is the left one, so the left filter passes B alone and none passes neither hand.
        // Two-handed mode is set so that a missing report comes from the filter and not from the
        // one-hand rule.
        Load(configure: (touch, _) => (touch.handType, touch.oneHanded) = (side, false));
        Run("TA TB UA UB");
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(", "), _events.Where(e => e.StartsWith("st", StringComparison.Ordinal)));
    }

    /// <summary>
    /// With toggle on, a new touch flips the state and an untouch changes nothing, so TA UA TA ends
    /// released. With toggle off, the button is pressed by the start and released by the stop, so
    /// TA UA already ends released.
    /// </summary>
    [Theory]
    [InlineData(true, "TA", true, "start A, pressed A")]
    [InlineData(true, "TA UA", true, "start A, pressed A, stop A")]
    [InlineData(true, "TA UA TA", false, "start A, pressed A, stop A, start A, released A")]
    [InlineData(false, "TA", true, "start A, pressed A")]
    [InlineData(false, "TA UA", false, "start A, pressed A, stop A, released A")]
    [InlineData(false, "TA UA TA UA", false, "start A, pressed A, stop A, released A, start A, pressed A, stop A, released A")]
    public void Button_presses_on_touch_and_toggles_or_releases_at_the_end_of_touch(bool toggle, string steps, bool pressed, string expected)
    {
        Load(configure: (_, button) => button.toggle = toggle);
        var rest = Cap.LocalPosition;
        Run(steps);
        // The log is compared unfiltered, which also fixes the order: the touch report comes
        // before the button's own report.
        Assert.Equal(expected.Split(", "), _events);
        Assert.Equal(pressed, _button.pressed);
        // Moved out and back exactly once per change: never drifts.
        Assert.Equal(pressed ? rest + Offset : rest, Cap.LocalPosition);
        Assert.Equal(pressed ? On : Off, CapColor);
    }

    /// <summary>
    /// With both flags set the press wins and no release is reported. A start-up release raises its
    /// event although nothing was pressed, and the cap stays at rest.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, "pressed none")]
    [InlineData(false, true, false, "released none")]
    [InlineData(true, true, true, "pressed none")]
    [InlineData(false, false, false, "")]
    public void Start_up_press_or_release_without_a_hand(bool startPress, bool startUnpress, bool pressed, string expected)
    {
        // The first frame performs the start-up press, so it is held back until the rest position
        // is read; otherwise rest would already include the offset.
        Load(configure: (_, button) => (button.startPress, button.startUnpress) = (startPress, startUnpress), step: false);
        var rest = Cap.LocalPosition;
        _host.Step();
        Assert.Equal(expected.Length == 0 ? [] : [expected], _events);
        Assert.Equal(pressed, _button.pressed);
        Assert.Equal(pressed ? rest + Offset : rest, Cap.LocalPosition);
    }

    [Fact]
    public void Pressing_a_pressed_button_raises_the_event_and_colour_again_without_moving_it()
    {
        Load();
        var rest = Cap.LocalPosition;
        _button.PressButton(_a);
        // Painting the cap black makes the second press's recolouring visible; without it the
        // colour would be right even if that press did nothing.
        CapRenderer.Material!.Color = Color.Black;
        _button.PressButton(_a);
        Assert.Equal(["pressed A", "pressed A"], _events);
        Assert.Equal(rest + Offset, Cap.LocalPosition);
        Assert.Equal(On, CapColor);
        Assert.Equal(Off, _capAsset!.Color); // the renderer's own copy is recoloured, never the shared asset
    }

    [Fact]
    public void A_real_hand_pushing_the_button_presses_it_once()
    {
        HandTouchButton button = null!;
        // The housing is 0.04 deep and centred at z 0.2, so its near face is at 0.18, clear of the
        // hand that starts at z 0.
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => button = BuildButton(s, new Vector3(0f, 1f, 0.2f)));
        f.Step(3);
        Assert.False(button.pressed);

        // The target goes beyond the button, so the hand following it is driven into the housing.
        f.Follow.Position = new Vector3(0f, 1f, 0.25f);
        f.Step(20);
        f.Follow.Position = new Vector3(0f, 1f, 0f);
        f.Step(20);
        // Checked after the hand has withdrawn. A second touch would toggle the button back, so
        // contact that flickered into two touches would fail here.
        Assert.True(button.pressed);
        Assert.Empty(f.VelmarErrors);
    }

    [Fact]
    public void A_button_without_touch_event_or_part_is_reported_once_and_still_keeps_its_state()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => s.CreateObject("Bare").AddComponent<HandTouchButton>().startPress = true);
        f.Step(20);
        // Two references are missing and 20 frames have run, so an error repeated per frame would
        // push the count past two.
        Assert.Equal(2, f.VelmarErrors.Count());
        Assert.True(f.Scene.FindComponents<HandTouchButton>()[0].pressed);
    }

    private Transform Cap => _button.button!.Transform;

    private MeshRenderer CapRenderer => _button.button!.GetComponent<MeshRenderer>()!;

    private Color CapColor => CapRenderer.Material!.Color;

    private void Load(Action<HandTouchEvent, HandTouchButton>? configure = null, bool step = true)
    {
        _host.Load(scene =>
        {
            HandFixture.NameLayers(scene);
            _a = HandFixture.BuildHand(scene, left: false, new Vector3(-1f, 1f, 0f));
            _b = HandFixture.BuildHand(scene, left: true, new Vector3(1f, 1f, 0f));
            _a.Name = "A";
            _b.Name = "B";
            // The button stands about 5 m from both hands, so physical contact cannot add reports
            // to the scripted ones.
            _button = BuildButton(scene, new Vector3(0f, 1f, 5f));
            _capAsset = _button.button!.GetComponent<MeshRenderer>()!.SharedMaterial;
            _touch = _button.touchEvent!;
            configure?.Invoke(_touch, _button);
        });
        _touch.HandStartTouch.AddListener(h => _events.Add("start " + h.Name));
        _touch.HandStopTouch.AddListener(h => _events.Add("stop " + h.Name));
        // The hand is null for a start-up press or release, which the log writes as "none".
        _button.OnPressed.AddListener(h => _events.Add("pressed " + (h?.Name ?? "none")));
        _button.OnUnpressed.AddListener(h => _events.Add("released " + (h?.Name ?? "none")));
        if (step)
        {
            _host.Step();
        }
    }

    /// <summary>
    /// The collider and both components sit on the housing, while the cap is a child without a
    /// collider, so moving the cap by the offset does not move the surface that hands touch.
    /// </summary>
    private static HandTouchButton BuildButton(Scene scene, Vector3 at)
    {
        var housing = scene.CreateObject("Button", at, Quaternion.Identity);
        housing.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.04f);
        var touch = housing.AddComponent<HandTouchEvent>();
        var cap = scene.CreateObject("Cap", housing.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        cap.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(new Vector3(0.08f));
        cap.AddComponent<MeshRenderer>().SharedMaterial = new Material("Cap", Off);
        var button = housing.AddComponent<HandTouchButton>();
        button.touchEvent = touch;
        button.button = cap;
        button.pressOffset = Offset;
        button.unpressColor = Off;
        button.pressColor = On;
        return button;
    }

    /// <summary>
    /// Plays steps such as "TA UB": the first letter is T for touch, anything else untouches; the
    /// second is A, anything else means B. No frame runs between steps, so reports must come from
    /// within the calls themselves.
    /// </summary>
    private void Run(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var hand = step[1] == 'A' ? _a : _b;
            if (step[0] == 'T')
            {
                _touch.Touch(hand);
            }
            else
            {
                _touch.Untouch(hand);
            }
        }
    }
}
