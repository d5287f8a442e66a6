/*
 * Checks the event list that calls subscribed handlers in order: changes to it during a raise,
 * failing handlers, custom delegate types and allocation. Handlers append to the shared _heard
 * list, so its order is the call order the tests compare. Raises inside _host.Do run within the
 * runtime, where a handler's exception is logged and the remaining handlers continue. A raise
 * outside it lets the exception reach the caller.
 */
using Velmar.Testing;

namespace Velmar.Engine.Tests.Seams;

public sealed class EventListTests
{
    /// <summary>
    /// A delegate type the list has no ready-made Raise arguments for, so raising it needs an
    /// invoker that makes the call.
    /// </summary>
    private delegate void Grabbed(Listener hand, int id);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _heard = [];

    /// <summary>
    /// Loads an empty scene so that Make has somewhere to create its objects.
    /// </summary>
    public EventListTests() => _host.Load(_ => { });

    /// <summary>A component whose methods subscribe, so a failing one is logged with it as context.</summary>
    private sealed class Listener : Component
    {
        public List<string>? heard;
        public string label = "";

        public void Hear(int value) => heard!.Add($"{label}{value}");

        public void Fail(int value) => throw new InvalidOperationException($"{label} failed on {value}");
    }

    private Listener Make(string label)
    {
        var listener = _host.Scene.CreateObject(label).AddComponent<Listener>();
        listener.label = label;
        listener.heard = _heard;
        return listener;
    }

    public static TheoryData<string, string[], string[]> Mutations => new()
    {
        // What the first handler does during the first raise; who hears that raise; who hears the next one.
        { "add", ["a1", "b1"], ["a2", "b2", "c2"] },
        { "remove other", ["a1", "b1"], ["a2"] },
        { "remove self", ["a1", "b1"], ["b2"] },
        { "clear", ["a1", "b1"], [] },
    };

    /// <summary>
    /// Pins the rule that a raise works on the subscriptions present at its start. A handler
    /// removed midway still hears that raise, and one added midway waits for the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_raise_calls_the_handlers_subscribed_when_it_began(string mutation, string[] first, string[] second)
    {
        var list = new EventList<Action<int>>();
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // Keeps the change to the first raise. Without it the "add" case would subscribe c a
        // second time during the second raise.
        var mutated = false;
        void First(int value)
        {
            a.Hear(value);
            if (mutated)
            {
                return;
            }

            mutated = true;
            switch (mutation)
            {
                case "add":
                    list.Add(c.Hear);
                    break;
                case "remove other":
                    // Each method group conversion makes a new delegate, so removal has to match
                    // by target and method, not by reference.
                    list.Remove(b.Hear);
                    break;
                case "remove self":
                    list.Remove(First);
                    break;
                default:
                    list.Clear();
                    break;
            }
        }

        list.Add(First);
        list.Add(b.Hear);
        _host.Do(() => list.Raise(1));
        Assert.Equal(first, _heard);
        _heard.Clear();
        _host.Do(() => list.Raise(2));
        Assert.Equal(second, _heard);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_failing_handler_is_logged_with_its_component_and_the_rest_still_run_also_in_a_nested_raise()
    {
        var list = new EventList<int, string>();
        var failing = Make("f");
        var a = Make("a");
        var depth = 0;
        list.Add((value, _) =>
        {
            a.Hear(value);
            // Only the first call nests. The order is a1, then the whole inner raise with a11, a
            // logged failure on 11 and z11, and then the outer raise resumes with its own failure
            // on 1 and z1.
            if (depth++ == 0)
            {
                list.Raise(value + 10, "nested");
            }
        });
        list.Add((value, _) => failing.Fail(value));
        list.Add((value, _) => _heard.Add($"z{value}"));

        _host.Do(() => list.Raise(1, "outer"));

        Assert.Equal(["a1", "a11", "z11", "z1"], _heard);
        // Keeps only the text between the first and second \": \" on its first line, which is the
        // exception's message. The inner failure comes first because the nested raise finishes
        // before the outer one reaches its failing handler.
        Assert.Equal(["f failed on 11", "f failed on 1"], _host.Log.Errors.Select(e => e.Message.Split(": ")[1].Split('\n')[0]));
    }

    [Fact]
    public void Custom_delegates_raise_through_a_static_invoker_and_remove_takes_the_last_equal_subscription()
    {
        var list = new EventList<Grabbed>();
        var hand = Make("h");
        Grabbed note = (h, id) => _heard.Add($"{h.label}{id}");
        list.Add(note);
        list.Add((h, id) => _heard.Add($"other{id}"));
        list.Add(note);
        // Of the two equal subscriptions the later one goes, leaving h7 before other7. Removing
        // the earlier one would have reversed that order.
        Assert.True(list.Remove(note));
        Assert.False(list.Remove((h, id) => { }));

        // The arguments travel in a tuple and the lambda is static, so the call captures nothing
        // and needs no closure.
        list.Raise(static (handler, s) => handler(s.hand, s.id), (hand, id: 7));

        Assert.Equal(["h7", "other7"], _heard);
        Assert.Equal(2, list.Count);
        Assert.True(list.Contains(note));
    }

    [Fact]
    public void Outside_any_runtime_a_handler_exception_reaches_the_caller()
    {
        var list = new EventList();
        list.Add(() => throw new InvalidOperationException("no runtime"));
        // No _host.Do surrounds this raise, so nothing takes over the exception.
        Assert.Throws<InvalidOperationException>(list.Raise);

        // The raise left the list usable.
        list.Clear();
        list.Add(() => _heard.Add("again"));
        list.Raise();
        Assert.Equal(["again"], _heard);
    }

    [Fact]
    public void Raising_allocates_nothing_in_steady_state()
    {
        var none = new EventList();
        var one = new EventList<Action<int>>();
        var two = new EventList<int, float>();
        var three = new EventList<int, float, long>();
        var custom = new EventList<Grabbed>();
        var hand = Make("h");
        var total = 0L;
        none.Add(() => total++);
        one.Add(v => total += v);
        one.Add(v => total -= v);
        two.Add((a, b) => total += a);
        three.Add((a, b, c) => total += c);
        custom.Add((h, id) => total += id);

        void RaiseAll(int i)
        {
            none.Raise();
            one.Raise(i);
            two.Raise(i, 1f);
            three.Raise(i, 1f, 2L);
            custom.Raise(static (handler, s) => handler(s.hand, s.i), (hand, i));
        }

        _host.Do(() =>
        {
            // An unmeasured first round lets one-time costs, such as creating the cached static
            // delegate, happen before the counter is read.
            RaiseAll(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                RaiseAll(i);
            }

            // Adding the allocated bytes to the handlers' sum lets one assertion check both that
            // the handlers ran and that nothing was allocated.
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        });

        // 1000 × (1 + 0 + i + 2 + i) for the handlers, plus the bytes allocated (which must be none).
        Assert.Equal(1000L * 3 + 2L * (999 * 1000 / 2) + 3, total);
    }
}
