/*
 * Checks what instantiating a template does with the settings of its components: events,
 * delegates, collections and members copied by declared type. The nested components hold one
 * example of each kind of setting, and Counter objects serve as references that can be traced. A
 * reference to something inside the copied subtree must point to its counterpart in the copy,
 * while one to an outside object stays as it is. Settings that cannot be carried over lead to a
 * warning, which is logged once per scene however many copies are made.
 */
using System.Collections;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Core;

public sealed class CopyTests
{
    private readonly HeadlessHost _host = new();

    public sealed class GrabEvent : SceneEvent<Counter, Counter>;

    /// <summary>
    /// The private constructor leaves Create as the way in for other code, so copying this kind
    /// cannot rely on a public parameterless constructor.
    /// </summary>
    public sealed class TouchEvent : SceneEvent<Counter>
    {
        private TouchEvent()
        {
        }

        public static TouchEvent Create() => new();
    }

    /// <summary>
    /// Its three methods take none, one or two arguments to fit the different event kinds, and they
    /// add to the same field. The number of hits therefore tells how many listeners ran on this
    /// particular object.
    /// </summary>
    public sealed class Counter : Component
    {
        public int hits;

        public void Hit() => hits++;

        public void HitBy(Counter by) => hits++;

        public void HitPair(Counter a, Counter b) => hits++;
    }

    /// <summary>
    /// One field per kind of setting the copy has to deal with. Each starts with a usable value
    /// except callback, so a test fills just the ones it needs.
    /// </summary>
    private sealed class Holder : Component
    {
        public GrabEvent onGrab = new();
        public TouchEvent onTouch = TouchEvent.Create();
        public SceneEvent onFire = new();
        public Action? callback;
        public Queue<Counter> pool = new();
        public Stack<Counter> stack = new();
        /// <summary>
        /// Given a comparer other than the default so that the test can see whether the copy keeps
        /// it.
        /// </summary>
        public HashSet<Counter> set = new(ReferenceEqualityComparer.Instance);
        public Dictionary<Counter, List<Counter>> groups = [];
        public SortedDictionary<int, Counter> byRank = [];
        public LinkedList<Counter> chain = new();
        public IReadOnlyList<Counter> fixedList = new List<Counter>().AsReadOnly();
    }

    /// <summary>
    /// Holds an untyped collection, the kind for which copying is refused with a warning.
    /// </summary>
    private sealed class LegacyHolder : Component
    {
        public ArrayList untyped = [];
    }

    /// <summary>
    /// An ordinary object, not a component, which hides a reference to a Counter. A listener bound
    /// to it cannot be redirected to the copy's objects.
    /// </summary>
    private sealed class TargetOfListener(Counter counter)
    {
        public void Hit() => counter.Hit();
    }

    [Fact]
    public void Derived_event_kinds_copy_as_their_own_kind_with_listeners_rebound_and_raise_without_allocating()
    {
        Holder template = null!;
        _host.Load(scene =>
        {
            var root = scene.CreateTemplate("Hand");
            template = root.AddComponent<Holder>();
            var counter = root.AddComponent<Counter>();
            template.onGrab.AddPersistentListener(counter.Hit);
            // The event passes two arguments, yet it accepts a listener without parameters as well
            // as one taking both. Both kinds have to survive the copy.
            template.onGrab.AddPersistentListener(counter.HitPair);
            template.onTouch.AddPersistentListener(counter.HitBy);
        });

        var copy = _host.Scene.Instantiate(template);
        var copyCounter = copy.GetComponent<Counter>()!;

        Assert.IsType<GrabEvent>(copy.onGrab);
        Assert.IsType<TouchEvent>(copy.onTouch); // made through its private constructor
        Assert.NotSame(template.onGrab, copy.onGrab);
        copy.onGrab.Invoke(copyCounter, copyCounter);
        copy.onTouch.Invoke(copyCounter);
        // Two listeners on onGrab and one on onTouch give three hits on the copy's counter. The
        // template's counter staying at 0 shows that the listeners were rebound and not shared.
        Assert.Equal(3, copyCounter.hits);
        Assert.Equal(0, template.GetComponent<Counter>()!.hits);

        // Measured after the events have already been raised once, so first-call work is not
        // counted. The counter covers the current thread alone, which keeps other threads'
        // allocations out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            copy.onGrab.Invoke(copyCounter, copyCounter);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 hits from before plus 50 rounds of two listeners.
        Assert.Equal(103, copyCounter.hits);
    }

    [Fact]
    public void Lambdas_capturing_objects_of_the_subtree_are_rebound_in_the_copy_and_share_one_closure()
    {
        Holder template = null!;
        Counter outside = null!;
        _host.Load(scene =>
        {
            // Created outside the template, so the copied lambda must go on calling this same
            // object.
            outside = scene.CreateObject("Scoreboard").AddComponent<Counter>();
            var root = scene.CreateTemplate("Turret");
            template = root.AddComponent<Holder>();
            var inside = scene.CreateObject("Barrel", root.Transform).AddComponent<Counter>();
            var step = 0;
            // Two lambdas of one scope share the captured step: the copy's lambdas must share their own.
            template.onFire.AddPersistentListener(() =>
            {
                step++;
                inside.Hit();
                outside.Hit();
            });
            // Multiplying by the captured step reveals which closure the lambda reads: a separate
            // one in the copy would still hold 0 and add nothing.
            template.callback = () => inside.hits += 100 * step;
        });

        var copy = _host.Scene.Instantiate(template);
        var copyInside = copy.Transform.GetChild(0).SceneObject.GetComponent<Counter>()!;
        copy.onFire.Invoke();
        copy.onFire.Invoke();
        copy.callback!();

        // Two firings give 2 hits and raise step to 2; the callback then adds 100 × 2, making 202.
        Assert.Equal(202, copyInside.hits);
        Assert.Equal(2, outside.hits); // captured objects outside the subtree stay

        // The copy's captured variables are its own: the original's step is still 0.
        var templateInside = template.Transform.GetChild(0).SceneObject.GetComponent<Counter>()!;
        // Called before the template's event is raised, while its step should still be 0 and the
        // callback adds nothing. A closure shared with the copy would hold 2 and add 200.
        template.callback!();
        template.onFire.Invoke();
        Assert.Equal(1, templateInside.hits);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Severity == LogSeverity.Warning);
    }

    [Fact]
    public void A_listener_bound_to_a_plain_object_holding_subtree_objects_warns_once_per_scene()
    {
        SceneObject template = null!;
        _host.Load(scene =>
        {
            template = scene.CreateTemplate("Pad");
            var counter = template.AddComponent<Counter>();
            // The delegate's target is the helper object and not the counter, so the copy's
            // listener goes on hitting the template's counter.
            template.AddComponent<Holder>().onFire.AddPersistentListener(new TargetOfListener(counter).Hit);
        });

        _host.Scene.Instantiate(template);
        // A second copy meets the same listener again; the single warning below shows that it is
        // not reported twice.
        _host.Scene.Instantiate(template);

        var warning = Assert.Single(_host.Log.Entries, e => e.Severity == LogSeverity.Warning);
        Assert.Contains("TargetOfListener.Hit keeps calling the original's objects", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Collection_settings_are_copied_element_by_element_and_unknown_ones_are_refused()
    {
        Holder template = null!;
        Counter outside = null!;
        ArrayList untyped = null!;
        _host.Load(scene =>
        {
            outside = scene.CreateObject("Outside").AddComponent<Counter>();
            var root = scene.CreateTemplate("Director");
            template = root.AddComponent<Holder>();
            // A and B are created in this order, which makes them children 0 and 1, the indexes
            // used to find their counterparts in the copy.
            var a = scene.CreateObject("A", root.Transform).AddComponent<Counter>();
            var b = scene.CreateObject("B", root.Transform).AddComponent<Counter>();
            template.pool.Enqueue(a);
            template.pool.Enqueue(outside);
            template.pool.Enqueue(b);
            template.stack.Push(a);
            template.stack.Push(b);
            template.set.Add(a);
            template.set.Add(outside);
            template.groups[a] = [b, outside];
            // Added with the higher rank first, so the order in the copy has to come from the keys
            // and not from insertion.
            template.byRank[2] = b;
            template.byRank[1] = a;
            template.chain.AddLast(b);
            template.chain.AddLast(a);
            untyped = root.AddComponent<LegacyHolder>().untyped;
            untyped.Add(a);
        });

        var copy = _host.Scene.Instantiate(template);
        var ca = copy.Transform.GetChild(0).SceneObject.GetComponent<Counter>()!;
        var cb = copy.Transform.GetChild(1).SceneObject.GetComponent<Counter>()!;

        Assert.NotSame(template.pool, copy.pool);
        Assert.Equal([ca, outside, cb], copy.pool.ToArray());
        // ToArray lists a stack from the top, so pushing a and then b reads as b, a. Refilling a
        // stack in plain enumeration order would turn it round.
        Assert.Equal([cb, ca], copy.stack.ToArray());
        Assert.Same(ReferenceEqualityComparer.Instance, copy.set.Comparer);
        Assert.True(copy.set.SetEquals([ca, outside]));
        // The dictionary's key is rebound as well as the elements of its list, and the outside
        // counter stays in its place.
        Assert.Equal([cb, outside], Assert.Single(copy.groups, g => g.Key == ca).Value);
        // The nested list has to be a new one too; sharing it would let changes to the copy's
        // group show up in the template.
        Assert.NotSame(template.groups.Values.Single(), copy.groups.Values.Single());
        Assert.Equal([ca, cb], copy.byRank.Values.ToArray());
        Assert.Equal([cb, ca], copy.chain.ToArray());
        Assert.Same(template.fixedList, copy.fixedList); // read-only values are shared

        copy.pool.Dequeue();
        // Taking an element from the copy's queue leaves the template's three in place.
        Assert.Equal(3, template.pool.Count);

        // The copy keeps its own constructor's collection instead of sharing the original's.
        var copyLegacy = copy.SceneObject.GetComponent<LegacyHolder>()!;
        Assert.NotSame(untyped, copyLegacy.untyped);
        Assert.Empty(copyLegacy.untyped);
        _host.Scene.Instantiate(template);
        var warning = Assert.Single(_host.Log.Entries, e => e.Severity == LogSeverity.Warning);
        Assert.Contains("LegacyHolder.untyped", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>A stand-in for a joint: its settings sit on its base kind and it holds a back-end handle.</summary>
    private abstract class SolverPart : Component
    {
        /// <summary>
        /// The field is private to the base class, so it is not among the members that
        /// SelfCopyingPart itself declares.
        /// </summary>
        [Setting]
        private float _stiffness;

        public float Stiffness
        {
            get => _stiffness;
            set => _stiffness = value;
        }
    }

    /// <summary>
    /// Takes over its own copying through ISettingsCopy. Its handle belongs to one component and
    /// must be rebuilt for the target, not carried across.
    /// </summary>
    private sealed class SelfCopyingPart : SolverPart, ISettingsCopy
    {
        private object _constraint = new();

        public object Constraint => _constraint;

        public int Rebuilds { get; private set; }

        /// <summary>
        /// Expects a component of the same kind, as the cast throws for another. The stiffness is
        /// taken over first and the handle is then replaced by a new one, with Rebuilds counting
        /// the calls.
        /// </summary>
        public void CopySettingsFrom(Component other)
        {
            Stiffness = ((SelfCopyingPart)other).Stiffness;
            _constraint = new object();
            Rebuilds++;
        }
    }

    /// <summary>
    /// Has a public field and an automatic property, so the plain route is checked for both sorts
    /// of member.
    /// </summary>
    private sealed class PlainPart : Component
    {
        public float reach = 1f;

        public float Span { get; set; }
    }

    [Fact]
    public void Declared_member_copy_routes_to_a_component_that_copies_itself_and_copies_declared_members_otherwise()
    {
        SelfCopyingPart source = null!, target = null!;
        PlainPart plainSource = null!, plainTarget = null!;
        _host.Load(scene =>
        {
            source = scene.CreateObject("A").AddComponent<SelfCopyingPart>();
            target = scene.CreateObject("B").AddComponent<SelfCopyingPart>();
            plainSource = scene.CreateObject("C").AddComponent<PlainPart>();
            plainTarget = scene.CreateObject("D").AddComponent<PlainPart>();
        });
        source.Stiffness = 40f;
        plainSource.reach = 3f;
        plainSource.Span = 2f;

        DeclaredMemberCopy.Copy(source, target, typeof(SelfCopyingPart));
        DeclaredMemberCopy.Copy(plainSource, plainTarget, typeof(PlainPart));

        // Rebuilds being 1 shows that the component's own method did the copying and ran exactly
        // once.
        Assert.Equal((40f, 1), (target.Stiffness, target.Rebuilds));
        Assert.NotSame(source.Constraint, target.Constraint);
        Assert.Equal((3f, 2f), (plainTarget.reach, plainTarget.Span));
        // The target is not a SelfCopyingPart, so the call is refused with an ArgumentException.
        Assert.Throws<ArgumentException>(() => DeclaredMemberCopy.Copy(source, plainTarget, typeof(SelfCopyingPart)));
    }
}
