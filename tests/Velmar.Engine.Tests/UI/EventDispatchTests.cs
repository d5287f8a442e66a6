/*
 * Checks which elements hear pointer events and in what order, then how buttons, toggles and
 * sliders react to them. Tests aim a scripted pointer at a canvas pixel, queue a press or release
 * with Down or Up, and step the host, whose frame raycasts, updates hover, presses, drags,
 * releases and scrolls in that order. Recording elements write what they hear to the fixture's
 * journal; the control tests read state and listener results instead.
 */
using System.Numerics;
using Velmar.Engine.UI;

namespace Velmar.Engine.Tests.UI;

public sealed class EventDispatchTests
{
    // Outer (0..1000) holds Inner (100..400 square at the top left), which holds a plain image Leaf that handles nothing.
    private static (UIFixture F, Canvas Canvas) Nested()
    {
        Canvas canvas = null!;
        var f = new UIFixture();
        f.Load((scene, fx) =>
        {
            canvas = UIFixture.WorldCanvas(scene, "Canvas", 1f);
            var outer = canvas.Add(new RecordingElement("Outer", fx.Journal));
            outer.Stretch();
            var inner = outer.Add(new RecordingElement("Inner", fx.Journal));
            inner.SetRect(100f, 100f, 300f, 300f);
            // Relative to Inner, so on the canvas the leaf covers 150 to 250 on both axes, and the
            // tests' point (200, 200) lands on it.
            inner.Add(new Image("Leaf")).SetRect(50f, 50f, 100f, 100f);
        });
        return (f, canvas);
    }

    [Fact]
    public void Enter_and_exit_walk_the_hovered_chain_deepest_first_below_the_common_ancestor()
    {
        var (f, canvas) = Nested();

        // Inside Outer but outside Inner's 100 to 400 square.
        f.PointAt(canvas, new Vector2(800f, 800f));
        Assert.Equal(["Outer:enter"], f.Journal);

        // Onto the leaf: Inner enters (the leaf handles nothing); Outer stays hovered.
        f.PointAt(canvas, new Vector2(200f, 200f));
        Assert.Equal(["Outer:enter", "Inner:enter"], f.Journal);
        // The hovered chain runs from the hit element up to the root and includes elements with no
        // handlers, so Leaf and Root appear here but not in the journal.
        Assert.Equal(["Leaf", "Inner", "Outer", "Root"], f.Pointer.Data.Hovered.Select(e => e.Name));

        f.Journal.Clear();
        f.PointAt(canvas, new Vector2(2000f, 2000f));
        Assert.Equal(["Inner:exit", "Outer:exit"], f.Journal);
        Assert.Empty(f.Pointer.Data.Hovered);
    }

    [Fact]
    public void A_press_and_release_on_one_element_send_down_begin_drag_drags_then_click_up_end_drag()
    {
        var (f, canvas) = Nested();
        f.PointAt(canvas, new Vector2(200f, 200f));
        f.Journal.Clear();

        f.Pointer.Down();
        // The first frame gives down, begin drag and a drag, the second a drag, and the release
        // frame a last drag before click, up and end drag. The drag begins although the pointer
        // has not moved.
        f.Host.Step();
        f.Host.Step();
        f.Pointer.Up();
        f.Host.Step();

        // The press bubbles from the leaf to the nearest handler, Inner; Outer hears nothing. A drag update runs in every
        // frame of the press, the release frame too (before the release).
        Assert.Equal(["Inner:down", "Inner:begindrag", "Inner:drag", "Inner:drag", "Inner:drag", "Inner:click", "Inner:up", "Inner:enddrag"], f.Journal);
    }

    [Fact]
    public void A_release_moved_off_the_pressed_element_sends_up_and_end_drag_but_no_click()
    {
        var (f, canvas) = Nested();
        f.PointAt(canvas, new Vector2(200f, 200f));
        f.Pointer.Down();
        f.Host.Step();
        f.Journal.Clear();

        // AimAt runs no frame, unlike PointAt, so the move and the release are handled in one
        // update; PointAt would add another drag to the journal. Inner still gets the drag and the
        // up because it holds the press, while Outer stays hovered and hears nothing.
        f.AimAt(canvas.CanvasToWorld(new Vector2(800f, 800f)));
        f.Pointer.Up();
        f.Host.Step();

        Assert.Equal(["Inner:exit", "Inner:drag", "Inner:up", "Inner:enddrag"], f.Journal);
    }

    [Fact]
    public void A_throwing_handler_ends_only_its_own_call()
    {
        Canvas canvas = null!;
        var f = new UIFixture();
        Button button = null!;
        var clicks = 0;
        f.Load((scene, _) =>
        {
            canvas = UIFixture.WorldCanvas(scene, "Canvas", 1f);
            button = canvas.Add(new Button("Go"));
            // The code event is raised before the scene event, so this throw comes first; the
            // count of 1 below shows that the second listener still runs.
            button.OnClick += () => throw new InvalidOperationException("boom");
            button.onClick.AddListener(() => clicks++);
        });

        f.PointAt(canvas, new Vector2(500f, 500f));
        f.Pointer.Down();
        f.Host.Step();
        f.Pointer.Up();
        f.Host.Step();

        Assert.Equal(1, clicks);
        Assert.Single(f.Host.Log.Errors);
        // The release was also completed after the failure, so the button is not left looking
        // pressed.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Controls_show_hover_press_and_disabled_looks_and_a_disabled_button_ignores_clicks()
    {
        Canvas canvas = null!;
        var f = new UIFixture();
        Button button = null!;
        var clicks = 0;
        f.Load((scene, _) =>
        {
            canvas = UIFixture.WorldCanvas(scene, "Canvas", 1f);
            button = canvas.Add(new Button("Go"));
            button.OnClick += () => clicks++;
        });
        var colors = button.Colors;
        // The drawn colour is the button's own colour multiplied by the tint of its current state.
        Assert.Equal(button.Color * colors.Normal, button.DrawColor);

        // The label is not a raycast target: the ray falls through to the button.
        f.PointAt(canvas, new Vector2(500f, 500f));
        Assert.Equal(SelectionState.Highlighted, button.State);
        f.Pointer.Down();
        f.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.Color * colors.Pressed, button.DrawColor);
        f.Pointer.Up();
        f.Host.Step();
        Assert.Equal(1, clicks);

        // The pointer still rests on the button, so the checks below also show that Disabled takes
        // precedence over Highlighted.
        button.Interactable = false;
        f.Pointer.Down();
        f.Host.Step();
        f.Pointer.Up();
        f.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.Color * colors.Disabled, button.DrawColor);
    }

    [Fact]
    public void A_toggle_flips_from_a_click_on_its_label_raising_the_code_event_before_the_scene_event()
    {
        Canvas canvas = null!;
        var f = new UIFixture();
        Toggle toggle = null!;
        var order = new List<string>();
        f.Load((scene, _) =>
        {
            canvas = UIFixture.WorldCanvas(scene, "Canvas", 1f);
            toggle = canvas.Add(new Toggle("Sound"));
            toggle.SetRect(100f, 100f, 300f, 50f);
            toggle.OnValueChanged += on => order.Add($"code {on}");
            toggle.onValueChanged.AddListener(on => order.Add($"scene {on}"));
        });

        // The toggle covers x 100 to 400 and y 100 to 150, so this point is inside it; the hit is
        // the toggle itself, not its label.
        f.PointAt(canvas, new Vector2(350f, 125f));
        Assert.Same(toggle, f.Pointer.Data.PointerCurrentRaycast.Element);
        f.Pointer.Down();
        f.Host.Step();
        f.Pointer.Up();
        f.Host.Step();

        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark.Visible);
        Assert.Equal(["code True", "scene True"], order);
        // Sets the state without raising either event, so the list keeps its two entries.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_slider_follows_the_press_and_the_drag_past_its_end_and_steps_with_the_wheel()
    {
        Canvas canvas = null!;
        var f = new UIFixture();
        Slider slider = null!;
        var values = new List<float>();
        f.Load((scene, _) =>
        {
            canvas = UIFixture.WorldCanvas(scene, "Canvas", 1f);
            slider = canvas.Add(new Slider(0f, 10f, 2f));
            slider.SetRect(100f, 100f, 428f, 44f);
            slider.onValueChanged.AddListener(values.Add);
        });
        var track = slider.Track.Rect;

        // Three quarters along a track for 0 to 10 gives 7.5. The y of 122 is the middle of the
        // slider, 100 + 44 / 2.
        f.PointAt(canvas, new Vector2(track.X + track.Width * 0.75f, 122f));
        f.Pointer.Down();
        f.Host.Step();
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(track.X + track.Width * 0.75f, slider.Handle.Rect.Center.X, 2);

        // Off the slider's rectangle the drag still follows the pointer along the track, clamped at the end.
        f.PointAt(canvas, new Vector2(900f, 600f));
        Assert.Equal(10f, slider.Value);
        f.Pointer.Up();
        f.Host.Step();

        f.PointAt(canvas, new Vector2(track.X + 10f, 122f));
        // Set after PointAt and just before the step, because the pointer module zeroes the scroll
        // at the end of its update. The button is up, so hovering near the track's start leaves
        // the value at 10, and the wheel lowers it from there to 8.
        f.Pointer.Data.ScrollDelta = new Vector2(0f, -2f);
        f.Host.Step();
        Assert.Equal(8f, slider.Value, 3);
        // One entry per change: the drag in the press frame and the release frame repeat a value
        // and raise nothing.
        Assert.Equal([7.5f, 10f, 8f], values);
    }
}
