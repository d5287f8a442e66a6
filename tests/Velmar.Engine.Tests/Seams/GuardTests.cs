/*
 * Checks where an exception thrown by an event listener ends up, plus once-per-key error reports
 * and a test-driven clock. Build loads a scene that joins a raising component to a throwing
 * listener. Inside a frame or HeadlessHost.Do the failure becomes a log entry; called bare, it
 * reaches the test. xUnit creates a new class instance per test case, so the host and its log
 * start fresh.
 */
using Velmar.Testing;

namespace Velmar.Engine.Tests.Seams;

public sealed class GuardTests
{
    private readonly HeadlessHost _host = new();

    private sealed class Caller : Component
    {
        public readonly EventList<Action<int>> changed = new();
        public bool callInUpdate;

        /// <summary>An operation a test may call directly: it raises the event, whose listener throws.</summary>
        public void Change() => changed.Raise(1);

        protected internal override void OnUpdate()
        {
            if (callInUpdate)
            {
                // Cleared before Change, so the flag is already down when the raise throws and a
                // later update does not repeat it.
                callInUpdate = false;
                Change();
            }
        }
    }

    private sealed class FailingListener : Component
    {
        public void OnChanged(int value) => throw new InvalidOperationException("listener failed");
    }

    private (Caller caller, FailingListener listener) Build()
    {
        Caller? caller = null;
        FailingListener? listener = null;
        _host.Load(scene =>
        {
            caller = scene.CreateObject("Caller").AddComponent<Caller>();
            listener = scene.CreateObject("Listener").AddComponent<FailingListener>();
            caller.changed.Add(listener.OnChanged);
        });
        return (caller!, listener!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_direct_call_inside_Do_logs_a_listener_exception_exactly_as_a_frame_does(bool inFrame)
    {
        var (caller, listener) = Build();
        if (inFrame)
        {
            caller.callInUpdate = true;
            _host.Step();
        }
        else
        {
            _host.Do(caller.Change);
        }

        var error = Assert.Single(_host.Log.Errors);
        Assert.StartsWith("InvalidOperationException: listener failed", error.Message, StringComparison.Ordinal);
        // The logged context is the listener that threw, not the component that raised the event.
        Assert.Same(listener, error.Context);
    }

    [Fact]
    public void A_direct_call_outside_Do_lets_the_exception_reach_the_test_and_Do_returns_results()
    {
        var (caller, _) = Build();
        Assert.Throws<InvalidOperationException>(caller.Change);
        Assert.Equal(42, _host.Do(() => 42));
        // A throwing function yields default(int), 0, and adds the single log entry counted below;
        // the bare call above left none.
        Assert.Equal(0, _host.Do<int>(() => throw new InvalidOperationException("own failure")));
        Assert.Single(_host.Log.Errors);
    }

    [Fact]
    public void EventGuard_logs_with_the_given_context_or_the_callback_target_and_says_whether_it_ran()
    {
        var (caller, listener) = Build();
        // The non-short-circuit | runs both guarded calls although the first returns false. The
        // first has no context and falls back to its delegate's target, the listener; the second
        // is given caller.
        var ran = _host.Do(() => EventGuard.Run(listener.OnChanged, 3) | EventGuard.Run(() => throw new InvalidOperationException("x"), caller));
        Assert.False(ran);
        Assert.Equal([listener, caller], _host.Log.Errors.Select(e => e.Context));
        Assert.True(_host.Do(() => EventGuard.Run(static (a, b) => { }, 1, 2)));
        Assert.Throws<InvalidOperationException>(() => EventGuard.Run(listener.OnChanged, 3));
    }

    [Fact]
    public void A_report_once_line_is_written_once_per_key_until_the_next_scene_load()
    {
        var (caller, listener) = Build();
        const string Line = "VELMAR: the caller has no target; it does nothing.";
        var log = _host.Runtime.Log;
        // The key decides, not the text: caller, the tuple and listener are three keys, so Line is
        // written three times, while the tuple's second use is refused despite its new text.
        Assert.True(log.ErrorOnce(caller, Line, caller));
        Assert.False(log.ErrorOnce(caller, Line, caller));
        Assert.True(log.ErrorOnce((caller, "range"), Line));
        Assert.True(log.ErrorOnce(listener, Line));
        Assert.False(log.ErrorOnce((caller, "range"), "another text, same key"));
        Assert.Equal(3, _host.Log.Count(Line));
        Assert.Same(caller, _host.Log.Errors.First().Context);

        // Another load forgets the used keys but keeps the log, so the old caller is accepted
        // again and the count goes from 3 to 4.
        Build();
        Assert.True(log.ErrorOnce(caller, Line));
        Assert.Equal(4, _host.Log.Count(Line));
    }

    private sealed class ClockReader : Component
    {
        public HeadlessHost? host;
        public readonly List<(float real, float frame)> seen = [];

        protected internal override void OnUpdate()
        {
            seen.Add((Time.RealTime, Time.FrameTime));
            host!.Clock.Advance(0.25);
            seen.Add((Time.RealTime, Time.FrameTime));
        }
    }

    [Fact]
    public void A_test_advances_the_real_clock_inside_a_frame_without_changing_frame_time()
    {
        ClockReader? reader = null;
        _host.Load(scene => reader = scene.CreateObject("R").AddComponent<ClockReader>());
        reader!.host = _host;
        _host.Step(2);

        // With 1/90 s frames, real time reads about 0.0111, 0.2611, 0.2722 and 0.5222: the 0.25 s
        // added in the first frame carries into the second.
        var frame = 1f / 90f;
        (float, float)[] expected = [(frame, frame), (frame + 0.25f, frame), (2 * frame + 0.25f, frame), (2 * frame + 0.5f, frame)];
        Assert.Equal(Rounded(expected), Rounded(reader.seen));
    }

    private static (float, float)[] Rounded(IEnumerable<(float a, float b)> values) =>
        values.Select(v => (MathF.Round(v.a, 4), MathF.Round(v.b, 4))).ToArray();
}
