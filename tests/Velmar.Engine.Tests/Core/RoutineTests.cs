/*
 * Tests routines, which are iterators that components start and that the host resumes according to
 * the Wait they yield. The constructor loads a scene with one owner and runs frame 1, so each test
 * begins between frames 1 and 2 with an empty log. The owner's callbacks and the routines write to
 * that same log with frame numbers, which shows where in a frame a routine resumed. Other tests
 * cover time scaling, stopping, exceptions, reloads and memory.
 */
using Velmar.Testing;

namespace Velmar.Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// Equal rates give one physics step per frame at normal time scale, and one second is 90
    /// frames.
    /// </summary>
    private readonly HeadlessHost _host = new(frameRate: 90, physicsRate: 90);
    private Owner _owner = null!;

    private sealed class Owner : Component
    {
        public readonly List<string> log = [];

        protected internal override void OnUpdate() => log.Add($"update {Time.FrameCount}");

        protected internal override void OnLateUpdate() => log.Add($"late {Time.FrameCount}");

        protected internal override void OnPhysicsStep() => log.Add($"step {Time.FrameCount}");
    }

    public RoutineTests()
    {
        _host.Load(scene => _owner = scene.CreateObject("Owner").AddComponent<Owner>());
        _host.Step();
        _owner.log.Clear();
    }

    /// <summary>
    /// An iterator runs no code until it is first advanced, so the "begin" entry marks the engine's
    /// first step and not the call to this method.
    /// </summary>
    private IEnumerator<Wait> Once(Wait wait, string name)
    {
        _owner.log.Add($"{name} begin {_host.Time.FrameCount}");
        yield return wait;
        _owner.log.Add($"{name} resumed {_host.Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        _owner.StartRoutine(Once(Wait.NextFrame, "r"));
        Assert.Equal(["r begin 1"], _owner.log);
    }

    public static TheoryData<WaitKind, string[]> WaitPoints => new()
    {
        // Started between frames 1 and 2; where each wait resumes within frame 2.
        { WaitKind.NextFrame, ["r begin 1", "step 2", "update 2", "r resumed 2", "late 2"] },
        { WaitKind.PhysicsStep, ["r begin 1", "step 2", "r resumed 2", "update 2", "late 2"] },
        { WaitKind.EndOfFrame, ["r begin 1", "step 2", "update 2", "late 2", "r resumed 2"] },
    };

    [Theory]
    [MemberData(nameof(WaitPoints))]
    public void Each_wait_kind_resumes_at_its_point_of_the_frame(WaitKind kind, string[] expected)
    {
        _owner.StartRoutine(Once(new Wait(kind, 0f), "r"));
        _host.Step();
        Assert.Equal(expected, _owner.log);
    }

    [Fact]
    public void A_frame_wait_started_during_an_update_resumes_in_the_next_frame_not_the_same()
    {
        var frames = new List<long>();
        IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            // Records the frame of the resumption, which must be 3 and not 2.
            frames.Add(_host.Time.FrameCount);
        }

        _host.Scene.CreateObject("Starter").AddComponent<Starter>().body = Body;
        _host.Step(3);
        Assert.Equal([3], frames); // started in frame 2's update
    }

    private sealed class Starter : Component
    {
        public Func<IEnumerator<Wait>>? body;

        protected internal override void OnUpdate()
        {
            if (body is { } b)
            {
                // Cleared before the start, because the update runs every frame and would
                // otherwise start another routine each time.
                body = null;
                StartRoutine(b());
            }
        }
    }

    [Fact]
    public void Scaled_waits_stretch_under_the_time_scale_and_real_waits_do_not()
    {
        // At half speed one scaled second takes two real ones, or 180 frames, while the real wait
        // still takes 90.
        _host.Time.Scale = 0.5f;
        var scaled = _owner.StartRoutine(Once(Wait.Seconds(1f), "scaled"));
        var real = _owner.StartRoutine(Once(Wait.RealSeconds(1f), "real"));

        var framesToReal = _host.RunUntil(() => !real.IsRunning, 1000);
        // The second run continues from where the first stopped, so the two counts are added to
        // get the frames since the start.
        var framesToScaled = framesToReal + _host.RunUntil(() => !scaled.IsRunning, 1000);

        Assert.InRange(framesToReal, 90, 91);
        Assert.InRange(framesToScaled, 180, 181);
    }

    [Fact]
    public void Stopping_by_handle_is_final_and_harmless_on_finished_or_default_handles()
    {
        var handle = _owner.StartRoutine(Once(Wait.NextFrame, "r"));
        _owner.StopRoutine(handle);
        _owner.StopRoutine(handle);
        // A default handle belongs to no routine, and stopping it must do nothing.
        _owner.StopRoutine(default);
        _host.Step(2);
        Assert.DoesNotContain(_owner.log, l => l.StartsWith("r resumed", StringComparison.Ordinal));
        Assert.False(handle.IsRunning);

        // The slot is reused with a new generation: the old handle must not stop the new routine.
        var next = _owner.StartRoutine(Once(Wait.NextFrame, "n"));
        _owner.StopRoutine(handle);
        Assert.True(next.IsRunning);
    }

    [Fact]
    public void Deactivation_stops_routines_but_switching_the_component_off_does_not()
    {
        // 0.05 s is 4.5 frames at 90 per second, so ten steps are enough for the wait to end.
        var keeps = _owner.StartRoutine(Once(Wait.Seconds(0.05f), "keeps"));
        _owner.Enabled = false;
        _host.Step(10);
        Assert.Contains(_owner.log, l => l.StartsWith("keeps resumed", StringComparison.Ordinal));

        _owner.Enabled = true;
        var stops = _owner.StartRoutine(Once(Wait.Seconds(0.05f), "stops"));
        _owner.SceneObject.SetActive(false);
        Assert.False(stops.IsRunning);
        _host.Step(10);
        Assert.DoesNotContain(_owner.log, l => l.StartsWith("stops resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_on_an_inactive_object_throws()
    {
        _owner.SceneObject.SetActive(false);
        // The exception comes from StartRoutine, not from the iterator.
        Assert.Throws<InvalidOperationException>(() => _owner.StartRoutine(Once(Wait.NextFrame, "r")));
    }

    [Fact]
    public void An_exception_ends_only_its_routine_and_is_logged()
    {
        IEnumerator<Wait> Faulty()
        {
            // Waits first, so the exception is thrown during a later step and not inside the
            // StartRoutine call.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine failed");
        }

        var faulty = _owner.StartRoutine(Faulty());
        var healthy = _owner.StartRoutine(Once(Wait.Seconds(0.1f), "h"));
        // The healthy routine needs about 9 frames, so it is still waiting when the faulty one
        // throws in the first.
        _host.Step(20);
        Assert.False(faulty.IsRunning);
        Assert.Contains(_owner.log, l => l.StartsWith("h resumed", StringComparison.Ordinal));
        Assert.Contains(_host.Log.Errors, e => e.Message.Contains("routine failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_physics_wait_spans_frames_without_a_step()
    {
        _host.Time.Scale = 0.25f; // a step every fourth frame
        var handle = _owner.StartRoutine(Once(Wait.PhysicsStep, "p"));
        var frames = _host.RunUntil(() => !handle.IsRunning, 10);
        // The bound is a range because the wait for the next step depends on how much time has
        // already built up.
        Assert.InRange(frames, 1, 4);
        Assert.Equal(1, _owner.log.Count(l => l.StartsWith("p resumed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scheduled_calls_run_once_after_their_delay()
    {
        var calls = 0;
        _owner.Schedule(() => calls++, 0.1f);
        // Eight frames are about 0.089 s, short of the delay; three more make about 0.122 s, past
        // it. The last 30 frames check that the call does not repeat.
        _host.Step(8);
        Assert.Equal(0, calls);
        _host.Step(3);
        Assert.Equal(1, calls);
        _host.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_reload_discards_every_routine()
    {
        _host.Scenes.Register("Other", _ => { });
        var handle = _owner.StartRoutine(Once(Wait.Seconds(0.05f), "r"));
        // The load takes effect at the end of the next frame, well before the routine's 4.5 frames
        // have passed, so it is still waiting when its scene goes.
        _host.Runtime.LoadScene("Other");
        _host.Step(20);
        Assert.False(handle.IsRunning);
        Assert.DoesNotContain(_owner.log, l => l.StartsWith("r resumed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_stopped_while_waiting_for_a_step_that_never_comes_keeps_nothing_alive()
    {
        _host.Time.Scale = 0f; // paused: no physics step runs, so the wait list is never walked
        var destroyed = StartWaitingAndDestroy(_host);
        _host.Step(3);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(destroyed.IsAlive);
    }

    /// <summary>
    /// Has no fields or callbacks, so apart from its engine links only the waiting routine could
    /// hold it.
    /// </summary>
    private sealed class Idle : Component;

    /// <summary>
    /// Not inlined, so that the local reference to the object is gone from the stack before the
    /// test collects.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference StartWaitingAndDestroy(HeadlessHost host)
    {
        var obj = host.Scene.CreateObject("Waiter");
        // Runs the routine up to its yield at once, which leaves it waiting for a physics step
        // when the object is destroyed.
        obj.AddComponent<Idle>().StartRoutine(WaitForStep());
        host.Scene.Destroy(obj);
        return new WeakReference(obj);

        // A static local function can't capture the object, so the iterator itself does not refer
        // to it.
        static IEnumerator<Wait> WaitForStep()
        {
            yield return Wait.PhysicsStep;
        }
    }
}
