/*
 * Exercises the engine's scene layer through a headless host: copying templates, component life
 * cycle, finds, layers, events, seeded randomness, link opening and reloads. A test typically
 * passes a builder to Load, advances frames with Step, and then compares component state or a
 * record of calls. xUnit creates a new instance of the class for each test, so the host and its
 * scene are not shared between tests. The nested components record or trigger what the tests
 * assert.
 */
using System.Numerics;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Core;

public sealed class SceneTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Carries the different kinds of state that copying must treat differently: references inside
    /// and outside the subtree, a list, a plain value, an event and a private field.
    /// </summary>
    private sealed class Turret : Component
    {
        public Transform? barrel;
        public Transform? target;
        public List<Component> parts = [];
        public float speed = 3f;
        public SceneEvent onFire = new();
        public int fired;
        /// <summary>
        /// A copy must come up with the initialiser's 7, not the template's current value. Spoil
        /// puts 99 into the template so that the two outcomes can be told apart.
        /// </summary>
        private int _privateState = 7;

        public int PrivateState => _privateState;

        public void Fire() => fired++;

        public void Spoil() => _privateState = 99;
    }

    [Fact]
    public void A_copy_points_into_its_own_subtree_and_keeps_references_outside_it()
    {
        Turret template = null!;
        SceneObject outside = null!;
        _host.Load(scene =>
        {
            outside = scene.CreateObject("Player");
            var root = scene.CreateTemplate("Turret");
            root.Tag = "Spawner";
            var barrel = scene.CreateObject("Barrel", root.Transform);
            barrel.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            template = root.AddComponent<Turret>();
            template.barrel = barrel.Transform;
            template.target = outside.Transform;
            template.parts.Add(template);
            template.speed = 5f;
            // The listener is bound to the template here. Copying has to rebind it to the copy,
            // which the fired counts at the end show: 1 on the copy, 0 on the template.
            template.onFire.AddPersistentListener(template.Fire);
        });
        template.Spoil();

        var copy = _host.Scene.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        Assert.NotSame(template, copy);
        Assert.Equal("Turret(Clone)", copy.SceneObject.Name);
        Assert.Equal("Spawner", copy.SceneObject.Tag);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.Same(copy.Transform.GetChild(0), copy.barrel);
        // The copied root stands at (10, 0, 0) and the barrel keeps its local offset (0, 1, 0),
        // which adds up to (10, 1, 0).
        Assert.Equal(new Vector3(10f, 1f, 0f), copy.barrel!.Position);
        Assert.Same(outside.Transform, copy.target);
        // The template's list holds the template itself, so the copy needs both a new list and an
        // entry remapped to the copy.
        Assert.Same(copy, Assert.Single(copy.parts));
        Assert.NotSame(template.parts, copy.parts);
        Assert.Equal(5f, copy.speed);
        Assert.Equal(7, copy.PrivateState); // private state starts fresh

        copy.onFire.Invoke();
        Assert.Equal(1, copy.fired);
        Assert.Equal(0, template.fired);
        Assert.Same(copy.SceneObject, _host.Scene.FindWithTag("Spawner")); // templates are never found
    }

    [Fact]
    public void A_copy_of_an_active_object_runs_creation_inside_the_call_and_can_be_deactivated_at_once()
    {
        _host.Load(scene => scene.CreateTemplate("P").AddComponent<Recorder>().label = "P");
        // The builder makes a single object, so index 0 is the template. No Step comes before the
        // first journal check, because Create and Enable must have run by the time Instantiate
        // returns.
        var copy = _host.Scene.Instantiate(_host.Scene.AllObjects[0]);
        var journal = copy.GetComponent<Recorder>()!.journal; // lists are copied, not shared
        Assert.Equal(["P:Create", "P:Enable"], journal);
        // Switched off before its first frame, the copy gets Disable but no Start or update calls
        // from the next Step. Start stays pending until the object is active again, and then runs
        // ahead of the first PhysicsStep.
        copy.SetActive(false);
        _host.Step();
        Assert.Equal(["P:Create", "P:Enable", "P:Disable"], journal);
        copy.SetActive(true);
        _host.Step();
        Assert.Equal(["P:Create", "P:Enable", "P:Disable", "P:Enable", "P:Start", "P:PhysicsStep", "P:Update", "P:LateUpdate"], journal);
    }

    [Fact]
    public void Finds_see_only_active_objects_in_creation_order_with_exact_tags_and_names()
    {
        _host.Load(scene =>
        {
            scene.CreateObject("a").Tag = "Enemy";
            scene.CreateObject("b").Tag = "enemy";
            var hidden = scene.CreateObject("c");
            hidden.Tag = "Enemy";
            hidden.SetActive(false);
            scene.CreateObject("d").Tag = "Enemy";
        });
        var scene = _host.Scene;
        // "b" drops out because tags are case-sensitive and "c" because it is inactive, which
        // leaves "a" and "d" in creation order.
        Assert.Equal(["a", "d"], scene.FindAllWithTag("Enemy").Select(o => o.Name));
        Assert.Equal("a", scene.FindWithTag("Enemy")!.Name);
        Assert.Null(scene.Find("c"));
        Assert.Null(scene.Find("A"));
        // A changed tag must count for the very next find, with no Step in between: "a" no longer
        // matches, so "d" becomes the first enemy.
        scene.Find("a")!.Tag = "Friend";
        Assert.Equal("d", scene.FindWithTag("Enemy")!.Name);
    }

    [Fact]
    public void Component_searches_go_depth_first_and_skip_inactive_unless_asked()
    {
        _host.Load(scene =>
        {
            var root = scene.CreateObject("root");
            var first = scene.CreateObject("first", root.Transform);
            // The inactive object sits under the first child, so a depth-first walk reaches it
            // before "second". That makes the two searches below give different answers.
            var hidden = scene.CreateObject("hidden", first.Transform);
            hidden.AddComponent<Recorder>().label = "hidden";
            hidden.SetActive(false);
            scene.CreateObject("second", root.Transform).AddComponent<Recorder>().label = "second";
        });
        var root = _host.Scene.Find("root")!;
        Assert.Equal("second", root.GetComponentInChildren<Recorder>()!.label);
        Assert.Equal("hidden", root.GetComponentInChildren<Recorder>(includeInactive: true)!.label);
        Assert.Single(_host.Scene.FindComponents<Recorder>());
        // Asking for the base type matches derived components as well. The answer is the Recorder
        // on "second", as root and "first" were given no component and "hidden" is inactive.
        Assert.Same(root.Transform.GetChild(1).SceneObject, _host.Scene.FindComponent<Component>()!.SceneObject);
    }

    [Fact]
    public void Layers_map_names_both_ways_and_build_masks()
    {
        var layers = _host.Load(_ => { }).Layers;
        layers.SetName(8, "Hand");
        layers.SetName(9, "Grabbable");
        Assert.Equal(8, layers.NameToLayer("Hand"));
        Assert.Equal(-1, layers.NameToLayer("hand"));
        Assert.Equal("", layers.LayerToName(20));
        // The unknown name adds no bit and raises no error, so the mask is 256 + 512 = 768.
        var mask = layers.GetMask("Hand", "Grabbable", "Nope");
        Assert.Equal((1u << 8) | (1u << 9), mask.Bits);
        Assert.False((~mask).Contains(8));
        Assert.True((~mask).Contains(0));
    }

    [Fact]
    public void Event_lists_call_persistent_then_runtime_listeners_in_order_each_guarded()
    {
        _host.Load(_ => { });
        var calls = new List<string>();
        var e = new SceneEvent<int>();
        e.AddPersistentListener(() => calls.Add("persistent"));
        // This listener throws between two that record. The later one must still run, so the guard
        // has to surround each listener and not the whole list, and the failure goes to the error
        // log.
        e.AddListener(_ => throw new InvalidOperationException("listener failed"));
        e.AddListener(x => calls.Add($"runtime {x}"));

        // The event is fired from a component's OnStart, so nothing is called until the Step below
        // starts the new component.
        _host.Scene.CreateObject("Invoker").AddComponent<Invoker>().fire = () => e.Invoke(3);
        _host.Step();

        Assert.Equal(["persistent", "runtime 3"], calls);
        Assert.Contains(_host.Log.Errors, l => l.Message.Contains("listener failed", StringComparison.Ordinal));
        new SceneEvent().Invoke(); // empty: nothing happens
    }

    [Fact]
    public void Invoking_an_event_allocates_nothing_and_a_nested_invoke_still_reaches_every_listener()
    {
        var calls = 0;
        var nested = 0;
        var e = new SceneEvent<int>();
        e.AddPersistentListener(() => calls++);
        e.AddListener(depth =>
        {
            // Only depth 0 invokes again, which bounds the recursion to one nested call; other
            // values count in nested instead.
            if (depth == 0)
            {
                e.Invoke(1);
            }
            else
            {
                nested++;
            }
        });
        e.AddListener(_ => calls++);
        var plain = new SceneEvent();
        plain.AddPersistentListener(() => calls++);
        plain.AddListener(() => calls++);

        e.Invoke(0);
        plain.Invoke();
        // Invoke(0) adds 1 for its persistent listener, 2 during the nested Invoke(1), and 1 for
        // its last listener, making 4. The plain event adds 2, giving 6, and the nested branch ran
        // once.
        Assert.Equal((6, 1), (calls, nested));

        // The invokes above have already run these paths, so any first-use allocation falls before
        // this reading. The counter covers the current thread only, so work on other threads does
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            e.Invoke(2);
            plain.Invoke();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round adds 2 calls from e and 2 from plain, so 100 rounds add 400 to the 6 counted
        // earlier.
        Assert.Equal(6 + 400, calls);
    }

    private sealed class Invoker : Component
    {
        public Action? fire;

        protected internal override void OnStart() => fire?.Invoke();
    }

    [Fact]
    public void The_same_seed_gives_the_same_run()
    {
        // Builds a separate host per call, so that two runs share nothing but the seed. The final
        // positions are joined as text and compared exactly, so even a small drift after 200 steps
        // shows.
        static string Run(int seed)
        {
            var host = new HeadlessHost(seed: seed);
            host.Load(scene =>
            {
                for (var i = 0; i < 20; i++)
                {
                    scene.CreateObject($"W{i}").AddComponent<Wanderer>();
                }
            });
            host.Step(200);
            return string.Join(";", host.Scene.AllObjects.Select(o => o.Transform.Position.ToString()));
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    /// <summary>
    /// Draws from both the shared random source and a generator of its own, so a run repeats only
    /// if both follow from the seed. The generator is taken in OnCreate, before any physics step
    /// uses it.
    /// </summary>
    private sealed class Wanderer : Component
    {
        private Random? _own;

        protected internal override void OnCreate() => _own = Random.CreateGenerator();

        protected internal override void OnPhysicsStep() =>
            Transform.Position += Random.InsideUnitSphere * Time.PhysicsStepLength + Vector3.UnitX * (_own!.Next(0, 3) * 0.01f);
    }

    [Fact]
    public void The_global_random_source_keeps_its_ranges()
    {
        var random = new RandomSource(42);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Value, 0f, 1f);
            // The upper bound of the integer range is exclusive, so Range(3, 7) yields 3 to 6. An
            // empty range such as (5, 5) returns its lower bound instead of throwing.
            Assert.InRange(random.Range(3, 7), 3, 6);
            Assert.True(random.InsideUnitSphere.LengthSquared() <= 1f);
        }

        Assert.Equal(5, random.Range(5, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.CreateGenerator().Next(2, 1));
    }

    [Theory]
    [InlineData("https://example.org/velmar", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        _host.Load(_ => { });
        Uri? seen = null;
        // The handler stands in for opening a browser and records the link. A refused link must
        // both return false and never reach the handler.
        _host.Runtime.OpenUrlHandler = u => seen = u;
        Assert.Equal(opened, _host.Runtime.OpenUrl(url));
        Assert.Equal(opened, seen is not null);
    }

    /// <summary>
    /// Asks for the same scene again while it is being torn down, which could otherwise set off a
    /// reload on every unload.
    /// </summary>
    private sealed class ReloadOnDestroy : Component
    {
        protected internal override void OnDestroy() => Runtime.LoadScene(Scene.Name);
    }

    [Fact]
    public void A_reload_asked_for_while_the_scene_unloads_does_not_reload_again()
    {
        var builds = 0;
        _host.Load(scene =>
        {
            builds++;
            scene.CreateObject("R").AddComponent<ReloadOnDestroy>();
        }, "Reloading");
        _host.Runtime.LoadScene("Reloading");
        _host.Step(3);
        // One build comes from Load and one from LoadScene. The request made in OnDestroy must be
        // dropped; if it were kept, the extra steps would let the count rise above 2.
        Assert.Equal(2, builds);
    }
}
