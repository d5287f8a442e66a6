/*
 * Tests input actions from binding path to callback: when they perform, what they read, and how
 * enabling, disabling and scene reloads affect them. Tests script key, mouse or gamepad changes on
 * an InputRig, and a later Step turns them into action state. An action must be enabled before it
 * reacts, and whether a control was already held at that moment decides if it performs. Two tests
 * need no rig: one parses bad paths, the other enables an action with no input system.
 */
using System.Numerics;
using Velmar.Engine.Input.Actions;
using Velmar.Engine.Input.Raw;

namespace Velmar.Engine.Tests.Input;

public sealed class ActionTests
{
    /// <summary>
    /// Returns an enabled action after one idle step, so a press scripted by the caller counts as
    /// new. Performed gains one entry per callback; for button actions the tests use only the
    /// number of entries.
    /// </summary>
    private static (InputRig Rig, InputAction Action, List<Vector2> Performed) Watch(InputActionType type, params string[] bindings)
    {
        var rig = new InputRig();
        var action = new InputAction("a", type, bindings);
        var performed = new List<Vector2>();
        action.Performed += ctx => performed.Add(ctx.ReadValue<Vector2>());
        action.Enable(rig.Input.Actions);
        rig.Step();
        return (rig, action, performed);
    }

    [Fact]
    public void A_button_action_is_performed_on_press_only()
    {
        var (rig, action, performed) = Watch(InputActionType.Button, "right/triggerButton");
        rig.Script.Press(MouseButton.Left);
        rig.Step();
        Assert.Single(performed);
        Assert.True(action.WasPerformedThisFrame());
        // Five more frames of holding must add no entry, as only the press edge performs.
        rig.Step(5);
        Assert.Single(performed);
        Assert.True(action.IsPressed());
        rig.Script.Release(MouseButton.Left);
        rig.Step();
        Assert.Single(performed);
        Assert.False(action.IsPressed());
        Assert.True(action.WasReleasedThisFrame());
    }

    [Theory]
    [InlineData("right/trigger")]
    [InlineData("right/triggerButton")]
    public void A_control_already_held_when_the_action_is_enabled_does_not_perform_until_pressed_again(string path)
    {
        var rig = new InputRig();
        rig.Script.Press(MouseButton.Left);
        // Stepping before the action exists makes the trigger already held when Enable runs. The
        // action then reports pressed but does not perform, and needs a release and a new press,
        // each in its own frame.
        rig.Step();
        var action = new InputAction("a", InputActionType.Button, path);
        action.Enable(rig.Input.Actions);
        rig.Step(2);
        Assert.True(action.IsPressed());
        Assert.False(action.WasPerformedThisFrame());
        rig.Script.Release(MouseButton.Left);
        rig.Step();
        rig.Script.Press(MouseButton.Left);
        rig.Step();
        Assert.True(action.WasPerformedThisFrame());
    }

    [Fact]
    public void Release_bindings_perform_on_release_and_a_tap_performs_press_and_release_in_one_frame()
    {
        var rig = new InputRig();
        var grab = new InputAction("grab", InputActionType.Button, "keyboard/space");
        var release = new InputAction("release", InputActionType.Button, "keyboard/space@release");
        var log = new List<string>();
        grab.Performed += _ => log.Add("grab");
        release.Performed += _ => log.Add("release");
        grab.Enable(rig.Input.Actions);
        release.Enable(rig.Input.Actions);

        rig.Script.Press(Key.Space);
        rig.Step(3);
        Assert.Equal(["grab"], log);
        rig.Script.Release(Key.Space);
        rig.Step();
        Assert.Equal(["grab", "release"], log);

        log.Clear();
        // A tap goes down and up within one frame. Both edges must still be noticed, with the
        // press logged before the release.
        rig.Script.Tap(Key.Space);
        rig.Step();
        Assert.Equal(["grab", "release"], log);
    }

    [Fact]
    public void A_value_action_is_performed_when_it_changes_while_non_zero_but_not_on_return_to_zero()
    {
        var (rig, action, performed) = Watch(InputActionType.Vector2, "left/primary2DAxis");
        rig.Script.Press(Key.W);
        rig.Step();
        Assert.Equal([new Vector2(0f, 1f)], performed);
        rig.Step(4);
        Assert.Single(performed);
        rig.Script.Press(Key.D);
        rig.Step();
        Assert.Equal(2, performed.Count);
        // W and D together must not give (1, 1), whose length is about 1.414; the diagonal is
        // scaled back to length 1.
        Assert.Equal(1f, performed[1].Length(), 4);
        // Both keys go up in the same frame, so the value drops straight to zero. Releasing W
        // alone first would give (1, 0), a non-zero change that performs a third time.
        rig.Script.Release(Key.W).Release(Key.D);
        rig.Step();
        Assert.Equal(2, performed.Count);
        Assert.Equal(Vector2.Zero, action.ReadValue<Vector2>());
    }

    [Fact]
    public void Bindings_reach_keyboard_mouse_and_gamepad_directly_and_the_largest_value_wins()
    {
        var (rig, action, _) = Watch(InputActionType.Vector2,
            "2DVector(up=keyboard/i, down=keyboard/k, left=keyboard/j, right=keyboard/l)", "gamepad/rightStick");
        rig.Script.Press(Key.J);
        rig.Step();
        Assert.Equal(new Vector2(-1f, 0f), action.ReadValue<Vector2>());
        // Releasing J takes the key composite back to zero, so the stick's (0, 0.3) is now the
        // larger value and is read unchanged.
        rig.Script.Release(Key.J).Set(GamepadAxis.RightY, 0.3f);
        rig.Step();
        Assert.Equal(new Vector2(0f, 0.3f), action.ReadValue<Vector2>());

        var click = new InputAction("click", InputActionType.Button, "mouse/leftButton", "gamepad/buttonSouth");
        // Enabled before the button is pressed, so the first Step after it sees a new press. The
        // press arrives through the second of the two bindings.
        click.Enable(rig.Input.Actions);
        rig.Script.Press(GamepadButton.FaceSouth);
        rig.Step();
        Assert.True(click.WasPerformedThisFrame());
    }

    [Fact]
    public void Subscribing_a_handler_twice_keeps_one_and_disabled_actions_neither_fire_nor_read()
    {
        var rig = new InputRig();
        var action = new InputAction("a", InputActionType.Button, "keyboard/g");
        var count = 0;
        void Handler(InputActionContext _) => count++;
        action.Performed += Handler;
        // An ordinary C# event would call the handler twice. Here the equal delegate is kept once,
        // so a single removal below brings the handler count to 0.
        action.Performed += Handler;
        action.Enable(rig.Input.Actions);
        rig.Script.Tap(Key.G);
        rig.Step();
        Assert.Equal(1, count);

        action.Disable();
        rig.Script.Press(Key.G);
        rig.Step();
        Assert.Equal(1, count);
        // The key is physically down at this point, but a disabled action reads as not pressed.
        Assert.False(action.IsPressed());
        action.Performed -= Handler;
        Assert.Equal(0, action.PerformedHandlerCount);
    }

    [Fact]
    public void Actions_enabled_by_a_component_work_and_a_scene_reload_disables_them()
    {
        var rig = new InputRig(build: (scene, _) => scene.CreateObject("User").AddComponent<ActionUser>());
        rig.Step();
        var user = rig.Host.Scene.FindComponent<ActionUser>()!;
        rig.Script.Tap(Key.K);
        rig.Step();
        Assert.Equal(1, user.Fired);
        // Kept from the old component, because a search after the reload would find the newly
        // built one and its own action.
        var action = user.Action;
        Assert.True(action.Enabled);
        // Takes effect at once, so no Step is needed before the check. The component never
        // disables its action itself, so the reload has to do it.
        rig.Host.Runtime.LoadSceneNow("Test");
        Assert.False(action.Enabled);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("left/nothing")]
    [InlineData("keyboard/notakey")]
    [InlineData("elbow/trigger")]
    [InlineData("right/trigger@hold")]
    [InlineData("2DVector(sideways=keyboard/a)")]
    public void Unknown_binding_paths_are_refused_with_the_path_in_the_message(string path)
    {
        var ex = Assert.Throws<FormatException>(() => InputBinding.Parse(path));
        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Enabling_without_an_installed_input_system_says_so()
    {
        // No rig is created here, so Enable without an argument finds no input system to attach
        // to. The error must name the action.
        var ex = Assert.Throws<InvalidOperationException>(() => new InputAction("lonely").Enable());
        Assert.Contains("lonely", ex.Message, StringComparison.Ordinal);
    }

    private sealed class ActionUser : Component
    {
        public readonly InputAction Action = new("k", InputActionType.Button, "keyboard/k");
        public int Fired;

        protected internal override void OnEnable()
        {
            Action.Enable();
            Action.Performed += OnPerformed;
        }

        /// <summary>
        /// Only unsubscribes and leaves the action enabled, which is what lets the reload test show
        /// who disables it.
        /// </summary>
        protected internal override void OnDisable() => Action.Performed -= OnPerformed;

        private void OnPerformed(InputActionContext context) => Fired++;
    }
}
