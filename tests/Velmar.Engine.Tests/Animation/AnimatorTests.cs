/*
 * Checks the animator's state machine and its posing of a hierarchy, frame by frame at 90 frames
 * per second. Most tests build a controller, attach it through Load and step the host, then read
 * the current state; the Goon controller is the shared example with a loop between two states and
 * a way to die. Parameters can be set from outside between steps or from a component's update, and
 * the frame in which a transition fires is part of what is checked. Validation is tested on
 * controllers alone, without a scene.
 */
using System.Numerics;
using Velmar.Engine.Animation;
using Velmar.Engine.Mathematics;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so frame counts and log entries start
    /// afresh every time.
    /// </summary>
    private readonly HeadlessHost _host = new();

    // Walk → (IsAttacking) Attack → (!IsAttacking) Walk; any state → (IsDying) Dying → after one pass → Dead.
    private static AnimatorController Goon()
    {
        var c = new AnimatorController("Goon").AddBool("IsAttacking").AddBool("IsDying");
        var layer = c.AddLayer();
        var walk = layer.AddState("Walk", 1f);
        var attack = layer.AddState("Attack", 0.5f);
        // Does not loop, so its normalized time can reach the exit time of 1 and stay meaningful
        // as one completed pass.
        var dying = layer.AddState("Dying", 0.5f, loop: false);
        layer.AddState("Dead", 1f, loop: false);
        walk.AddTransition("Attack").When("IsAttacking");
        attack.AddTransition("Walk").When("IsAttacking", false);
        layer.AddAnyStateTransition("Dying").When("IsDying");
        dying.AddTransition("Dead").AfterExitTime(1f);
        c.Validate();
        return c;
    }

    /// <summary>
    /// Notes the state seen in both update phases of a frame, and can change a parameter in
    /// between. Its list exposes the point within the frame at which the animator advances.
    /// </summary>
    private sealed class Probe : Component
    {
        public Animator animator = null!;
        public long setAt = 2;
        public readonly List<string> seen = [];

        protected internal override void OnUpdate()
        {
            // Recorded before the parameter is set, so the entry for the setting frame shows the
            // state from before the change.
            seen.Add($"{Time.FrameCount} update {animator.GetCurrentStateInfo(0).Name}");
            if (Time.FrameCount == setAt)
            {
                animator.SetBool("IsAttacking", true);
            }
        }

        protected internal override void OnLateUpdate() => seen.Add($"{Time.FrameCount} late {animator.GetCurrentStateInfo(0).Name}");
    }

    /// <summary>
    /// The probe is added to the same object as the animator and handed its reference, so its first
    /// update already finds a controller in place. Tests that do not need the record discard it,
    /// though it still sets IsAttacking in frame 2.
    /// </summary>
    private Animator Load(AnimatorController controller, out Probe probe)
    {
        Animator animator = null!;
        Probe p = null!;
        _host.Load(scene =>
        {
            var obj = scene.CreateObject("Goon");
            animator = obj.AddComponent<Animator>();
            animator.Controller = controller;
            p = obj.AddComponent<Probe>();
            p.animator = animator;
        });
        probe = p;
        return animator;
    }

    [Fact]
    public void A_parameter_set_in_an_update_changes_the_state_between_the_updates_and_the_after_updates()
    {
        Load(Goon(), out var probe);
        _host.Step(3);

        // The parameter is set in the update of frame 2. The late update of that same frame
        // already sees Attack, which places the animator's step between the two phases.
        Assert.Equal(
            ["1 update Walk", "1 late Walk", "2 update Walk", "2 late Attack", "3 update Attack", "3 late Attack"],
            probe.seen);
    }

    [Fact]
    public void A_state_with_an_exit_time_leaves_once_it_has_played_through()
    {
        var animator = Load(Goon(), out _);
        animator.SetBool("IsDying", true);
        _host.Step(1);
        Assert.True(animator.IsInState(0, "Dying"));

        // Dying lasts 0.5 s: 45 frames at 90 per second, counted from the frame after it was entered.
        _host.Step(44);
        // IsDying is still set here, so this also shows that the any-state transition does not
        // keep restarting the state it leads to.
        Assert.True(animator.IsInState(0, "Dying"));
        // The entry frame adds no time: after 1 + 44 steps the state has played 44 of its 45
        // frames, about 0.978.
        Assert.Equal(44f / 45f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        _host.Step(1);
        Assert.True(animator.IsInState(0, "Dead"));

        // While IsDying holds, the any-state transition would pull Dead back into Dying; cleared, Dead stays.
        animator.SetBool("IsDying", false);
        // 100 frames outlast the one-second Dead state, so its end does not lead anywhere either.
        _host.Step(100);
        Assert.True(animator.IsInState(0, "Dead"));
    }

    [Fact]
    public void At_most_one_transition_fires_per_layer_and_frame()
    {
        // Go is true from the start and stays so, which makes both transitions ready at once.
        // Without the limit a single frame would run from A through B to C.
        var c = new AnimatorController().AddBool("Go", initial: true);
        var layer = c.AddLayer();
        layer.AddState("A").AddTransition("B").When("Go");
        layer.AddState("B").AddTransition("C").When("Go");
        layer.AddState("C");
        var animator = Load(c, out _);

        _host.Step(1);
        Assert.True(animator.IsInState(0, "B"));
        _host.Step(1);
        Assert.True(animator.IsInState(0, "C"));
    }

    [Fact]
    public void An_unknown_parameter_is_reported_and_changes_nothing()
    {
        var animator = Load(Goon(), out _);
        // Setting an undeclared name does not throw: it logs a warning, and reading the name back
        // gives false.
        animator.SetBool("IsFlying", true);

        Assert.False(animator.GetBool("IsFlying"));
        Assert.Contains(_host.Log.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("IsFlying", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a fragment expected in the error message with a builder that makes that one mistake.
    /// The last builder lets A lead to itself, so the target exists and the missing parameter is
    /// the fault left to find.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>> BrokenControllers => new()
    {
        { "no layer", _ => { } },
        { "leads to no state", c => c.AddLayer().AddState("A").AddTransition("Nowhere").AfterExitTime(1f) },
        { "unknown parameter", c => c.AddLayer().AddState("A").AddTransition("A").When("Missing") },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void Validation_names_the_fault(string fault, Action<AnimatorController> build)
    {
        var c = new AnimatorController("Broken");
        build(c);
        var ex = Assert.Throws<InvalidOperationException>(c.Validate);
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_current_states_motion_poses_the_hierarchy_unless_motion_is_off()
    {
        var c = new AnimatorController();
        // Track paths are relative to the object that carries the animator, so "Arm/Hand" starts
        // at the child of Figure.
        var motion = new KeyframeMotion(1f)
            .Track("Arm/Hand", MotionChannel.PositionY, Curve.Linear(0f, 0f, 1f, 2f))
            .Track("Arm", MotionChannel.RotationZ, Curve.Constant(90f));
        c.AddLayer().AddState("Raise", motion: motion);
        Animator animator = null!;
        Transform hand = null!, arm = null!;
        _host.Load(scene =>
        {
            var root = scene.CreateObject("Figure");
            arm = scene.CreateObject("Arm", root.Transform).Transform;
            hand = scene.CreateObject("Hand", arm).Transform;
            animator = root.AddComponent<Animator>();
            animator.Controller = c;
        });

        // 45 frames are 0.5 s of the 1 s motion. The hand's curve runs from 0 to 2, so it stands
        // at 1, while the arm's constant curve gives 90 throughout.
        _host.Step(45);
        Assert.Equal(1f, hand.LocalPosition.Y, 3);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 3);

        animator.ApplyMotion = false;
        // Written after motion was switched off; had the animator still been posing, the next step
        // would have overwritten it.
        hand.LocalPosition = Vector3.Zero;
        _host.Step(10);
        Assert.Equal(Vector3.Zero, hand.LocalPosition);
    }
}
