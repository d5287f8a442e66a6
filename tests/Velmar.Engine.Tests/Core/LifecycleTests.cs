/*
 * Tests the order in which the engine runs component callbacks, from scene load through frames to
 * deactivation, destruction and reload. Each test builds a scene through the headless host, where
 * recorders write "label:Callback" lines into one shared journal, then steps frames or changes
 * state and compares the journal with an exact list. The journal is often cleared after the setup,
 * so the expected list covers only the action under test. Hooks on the recorders destroy, create,
 * move or toggle objects in the middle of a pass, which checks that the engine's walks tolerate
 * changes made by the callbacks they run.
 */
using Velmar.Engine.Rendering;
using Velmar.Testing;

namespace Velmar.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with an empty
    /// journal and its own host.
    /// </summary>
    private readonly List<string> _journal = [];

    public LifecycleTests()
    {
        // Must be set before any recorder is constructed, because a recorder takes its journal
        // from here in a field initializer. The field is per thread, so the scene has to be built
        // on the thread that ran this constructor.
        Recorder.Ambient = _journal;
    }

    /// <summary>Adds a recorder; name the object after the label so callbacks run inside AddComponent read right.</summary>
    private static Recorder Add(SceneObject obj, string label)
    {
        // The label is assigned only after AddComponent returns, and until then a recorder
        // journals under the object's name. Requiring the label to be a prefix of the name keeps
        // both forms recognisable: "R" is accepted for "R Child". A name shorter than the label
        // fails in the slice itself.
        Assert.Equal(label, obj.Name[..label.Length]);
        var r = obj.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    [Fact]
    public void Scene_load_creates_everything_before_any_callback_and_starts_at_the_first_frame()
    {
        var seenAtCreate = new List<string>();
        _host.Load(scene =>
        {
            var a = Add(scene.CreateObject("A"), "A");
            var b = Add(scene.CreateObject("B"), "B");
            // A is built first, so finding B from A's create callback shows that the whole scene
            // exists before the first callback runs.
            a.onCreate = r => seenAtCreate.Add(r.Scene.Find("B") is null ? "B missing" : "B found");
            Assert.Empty(_journal);
        });

        // Create and Enable run as a pair for each component, not as one pass of creates followed
        // by one of enables.
        Assert.Equal(["A:Create", "A:Enable", "B:Create", "B:Enable"], _journal);
        Assert.Equal(["B found"], seenAtCreate);

        _journal.Clear();
        _host.Step();
        // Each stage finishes for all objects before the next begins, so B has started before A
        // gets its first physics step.
        Assert.Equal(
            ["A:Start", "B:Start", "A:PhysicsStep", "B:PhysicsStep", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"],
            _journal);
    }

    [Fact]
    public void Cameras_wrap_each_render_in_the_callbacks_of_their_own_object()
    {
        _host.Load(scene =>
        {
            var cam = scene.CreateObject("C");
            cam.AddComponent<Camera>();
            // The recorder shares its object with the camera and so receives the render callbacks.
            // "O" has no camera, and its entries end at LateUpdate.
            Add(cam, "C");
            Add(scene.CreateObject("O"), "O");
        });
        _journal.Clear();
        _host.Step();
        Assert.Equal(
            ["C:Start", "O:Start", "C:PhysicsStep", "O:PhysicsStep", "C:Update", "O:Update", "C:LateUpdate", "O:LateUpdate", "C:BeforeRender", "C:AfterRender"],
            _journal);
    }

    [Fact]
    public void A_render_callback_that_destroys_its_component_does_not_skip_the_next_one()
    {
        _host.Load(scene =>
        {
            var cam = scene.CreateObject("C");
            cam.AddComponent<Camera>();
            var first = cam.AddComponent<Recorder>();
            first.label = "A";
            // Destroys the component while the render callbacks of its object are being walked.
            // Disable and Destroy are journalled at once, A gets no AfterRender, and B, next in
            // line, must still get both of its callbacks.
            first.onBeforeRender = r => r.Scene.Destroy(r);
            cam.AddComponent<Recorder>().label = "B";
        });
        _journal.Clear();
        _host.Step();

        Assert.Equal(
            ["A:BeforeRender", "A:Disable", "A:Destroy", "B:BeforeRender", "B:AfterRender"],
            _journal.Where(j => j.Contains("Render", StringComparison.Ordinal) || j.StartsWith("A:D", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row pairs a transition with the journal expected after one frame has already run. The
    /// reload row opens with a full frame of the old scene, because the load waits for the end of
    /// that frame, and it stops at Enable because the new scene has not yet had a frame in which to
    /// start.
    /// </summary>
    public static TheoryData<string, string[]> Transitions => new()
    {
        { "deactivate", ["R:Disable"] },
        { "deactivate parent", ["R:Disable"] },
        { "switch off", ["R:Disable"] },
        { "destroy", ["R:Disable", "R:Destroy"] },
        { "destroy component", ["R:Disable", "R:Destroy"] },
        { "reload", ["R:PhysicsStep", "R:Update", "R:LateUpdate", "R:Disable", "R:Destroy", "R:Create", "R:Enable"] },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Leaving_the_active_state_runs_the_callbacks_in_order(string transition, string[] expected)
    {
        // Registered by name because the reload case asks the runtime to load the same scene again
        // through that name.
        _host.Scenes.Register("Once", scene =>
        {
            var parent = scene.CreateObject("Parent");
            Add(scene.CreateObject("R Child", parent.Transform), "R");
        });
        var scene = _host.Load("Once");
        _host.Step();
        var child = scene.Find("R Child")!;
        var recorder = child.GetComponent<Recorder>()!;
        // Drops the creation and first-frame entries, so only what the transition causes is
        // compared.
        _journal.Clear();

        switch (transition)
        {
            case "deactivate": child.SetActive(false); break;
            case "deactivate parent": scene.Find("Parent")!.SetActive(false); break;
            case "switch off": recorder.Enabled = false; break;
            case "destroy": scene.Destroy(child); break;
            case "destroy component": scene.Destroy(recorder); break;
            case "reload":
                _host.Runtime.LoadScene("Once");
                Assert.Empty(_journal); // deferred to the end of the frame
                _host.Step();
                break;
        }

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void A_component_switched_off_at_load_is_created_but_starts_only_when_first_enabled()
    {
        Recorder r = null!;
        _host.Load(scene =>
        {
            r = Add(scene.CreateObject("A"), "A");
            // Set while the scene is still being built, before any callback has run. Switching off
            // the component holds back Enable and Start but not Create; an inactive object holds
            // back Create as well.
            r.Enabled = false;
        });
        _host.Step(3);
        Assert.Equal(["A:Create"], _journal);

        r.Enabled = true;
        _host.Step();
        Assert.Equal(["A:Create", "A:Enable", "A:Start", "A:PhysicsStep", "A:Update", "A:LateUpdate"], _journal);
    }

    [Fact]
    public void Objects_made_inside_callbacks_run_creation_at_once_and_start_before_their_first_update()
    {
        _host.Load(scene =>
        {
            var spawner = Add(scene.CreateObject("S"), "S");
            spawner.onUpdate = r =>
            {
                // The first step is frame 1, so the object is made in the update of the second
                // step, and only once.
                if (r.Time.FrameCount == 2)
                {
                    Add(r.Scene.CreateObject("L"), "L");
                }
            };
        });
        _host.Step();
        _journal.Clear();
        _host.Step();
        // L is created and enabled inside S's update, yet gets no LateUpdate in that frame because
        // it has not started. Its Start opens the next frame, ahead of the physics step.
        Assert.Equal(["S:PhysicsStep", "S:Update", "L:Create", "L:Enable", "S:LateUpdate"], _journal);

        _journal.Clear();
        _host.Step();
        Assert.Equal(["L:Start", "S:PhysicsStep", "L:PhysicsStep", "S:Update", "L:Update", "S:LateUpdate", "L:LateUpdate"], _journal);
    }

    [Fact]
    public void Activation_inside_a_callback_takes_effect_synchronously()
    {
        SceneObject pooled = null!;
        _host.Load(scene =>
        {
            pooled = scene.CreateObject("P");
            Add(pooled, "P");
            // Deactivated during the build, so P is absent from the journal after the load: even
            // Create waits for the first activation.
            pooled.SetActive(false);
            var launcher = Add(scene.CreateObject("L"), "L");
            launcher.onStart = _ =>
            {
                pooled.SetActive(true);
                _journal.Add("after activate");
            };
        });

        Assert.Equal(["L:Create", "L:Enable"], _journal);
        _host.Step();
        // P's Create and Enable stand before "after activate", so both ran inside the SetActive
        // call. P:Start follows within the same frame. The slice takes the first seven entries and
        // leaves out the physics and update entries after them.
        Assert.Equal(["L:Create", "L:Enable", "L:Start", "P:Create", "P:Enable", "after activate", "P:Start"], _journal[..7]);
    }

    [Fact]
    public void A_destroyed_object_reads_as_absent_at_once_and_its_members_throw()
    {
        _host.Load(scene => Add(scene.CreateObject("D"), "D"));
        // Both references are taken before the destroy, since afterwards Find returns null and the
        // checks need the old instances.
        var doomed = _host.Scene.Find("D")!;
        var recorder = doomed.GetComponent<Recorder>()!;

        _host.Scene.Destroy(doomed);

        Assert.False(doomed.Exists());
        Assert.False(recorder.Exists());
        Assert.False(doomed.Transform.Exists());
        Assert.Null(_host.Scene.Find("D"));
        Assert.Throws<DestroyedObjectException>(() => doomed.SetActive(true));
        Assert.Throws<DestroyedObjectException>(() => doomed.Transform.Position = default);
        _host.Scene.Destroy(doomed); // a second destroy is harmless
        _host.Step();
        // There is no Start entry, because the object was destroyed before the first frame, and
        // the later step adds nothing for it.
        Assert.Equal(["D:Create", "D:Enable", "D:Disable", "D:Destroy"], _journal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_ends_only_that_callback()
    {
        _host.Load(scene =>
        {
            // B is built before G, so its exception is thrown ahead of G's update in the same
            // pass.
            Add(scene.CreateObject("B"), "B").onUpdate = _ => throw new InvalidOperationException("boom");
            Add(scene.CreateObject("G"), "G");
        });
        _host.Step(2);
        Assert.Equal(2, _journal.Count(j => j == "G:Update"));
        // Two steps give two errors: a component that throws is not switched off, and its update
        // is called again in the next frame.
        Assert.Equal(2, _host.Log.Errors.Count(e => e.Message.Contains("boom", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A recorder that differs only in its execution order, which is lower than that of plain
    /// recorders.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Recorder;

    [Fact]
    public void Execution_order_runs_lower_values_first_and_keeps_build_order_within_one_value()
    {
        _host.Load(scene =>
        {
            Add(scene.CreateObject("A"), "A");
            // Built between A and B, so its first place in the passes can't come from build order.
            scene.CreateObject("E").AddComponent<Early>().label = "E";
            Add(scene.CreateObject("B"), "B");
        });
        _journal.Clear();
        _host.Step();
        Assert.Equal(["E:PhysicsStep", "A:PhysicsStep", "B:PhysicsStep"], _journal.Where(j => j.EndsWith("PhysicsStep", StringComparison.Ordinal)));
        // The colon in the suffix matters: "E:LateUpdate" ends with "Update" but not with
        // ":Update".
        Assert.Equal(["E:Update", "A:Update", "B:Update"], _journal.Where(j => j.EndsWith(":Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_object_destroyed_by_an_earlier_callback_of_the_same_pass_gets_no_further_callbacks()
    {
        _host.Load(scene =>
        {
            var killer = Add(scene.CreateObject("K"), "K");
            Add(scene.CreateObject("V"), "V");
            // K was built before V, so in frame 2 its update runs first and V is destroyed before
            // its own turn. V therefore has a physics step in that frame but neither Update nor
            // LateUpdate, and frame 3 holds only K.
            killer.onUpdate = r =>
            {
                if (r.Time.FrameCount == 2)
                {
                    r.Scene.Destroy(r.Scene.Find("V"));
                }
            };
        });
        _host.Step();
        _journal.Clear();
        _host.Step(2);
        Assert.Equal(
            ["K:PhysicsStep", "V:PhysicsStep", "K:Update", "V:Disable", "V:Destroy", "K:LateUpdate", "K:PhysicsStep", "K:Update", "K:LateUpdate"],
            _journal);
    }

    /// <summary>
    /// Columns are: activate or deactivate the parent, which recorder removes itself, the journal
    /// of that change, and the updates in the next frame. In the first row A is disabled, destroys
    /// itself at once, and B, C1 and C2 are still disabled after it. Deactivating rows expect no
    /// updates because the parent stays inactive; activating rows expect one from each recorder
    /// that was not removed.
    /// </summary>
    public static TheoryData<bool, string, string[], string[]> CascadesWithRemoval => new()
    {
        { false, "A", ["A:Disable", "A:Destroy", "B:Disable", "C1:Disable", "C2:Disable"], [] },
        { false, "C1", ["A:Disable", "B:Disable", "C1:Disable", "C1:Destroy", "C2:Disable"], [] },
        {
            true, "A",
            ["A:Create", "A:Enable", "A:Disable", "A:Destroy", "B:Create", "B:Enable", "C1:Create", "C1:Enable", "C2:Create", "C2:Enable"],
            ["B:Update", "C1:Update", "C2:Update"]
        },
        {
            true, "C1",
            ["A:Create", "A:Enable", "B:Create", "B:Enable", "C1:Create", "C1:Enable", "C1:Disable", "C1:Destroy", "C2:Create", "C2:Enable"],
            ["A:Update", "B:Update", "C2:Update"]
        },
    };

    [Theory]
    [MemberData(nameof(CascadesWithRemoval))]
    public void A_cascade_reaches_every_sibling_when_a_callback_removes_a_component_or_child(
        bool activating, string remover, string[] expected, string[] updatesAfter)
    {
        SceneObject parent = null!;
        _host.Load(scene =>
        {
            parent = scene.CreateObject("P");
            var recorders = new List<Recorder>
            {
                parent.AddComponent<Recorder>(),
                parent.AddComponent<Recorder>(),
                scene.CreateObject("C1", parent.Transform).AddComponent<Recorder>(),
                scene.CreateObject("C2", parent.Transform).AddComponent<Recorder>(),
            };
            // Parallel to the recorder list: the same index gives a recorder and its label, and
            // the lookup of the remover below relies on that.
            string[] labels = ["A", "B", "C1", "C2"];
            for (var i = 0; i < recorders.Count; i++)
            {
                recorders[i].label = labels[i];
            }

            // For "A" only the component goes, so the parent and B remain. For "C1" the whole
            // child object goes, which changes the parent's list of children during the walk.
            Action<Recorder> removeSelf = r => r.Scene.Destroy(remover == "A" ? r : r.SceneObject);
            var target = recorders[Array.IndexOf(labels, remover)];
            if (activating)
            {
                target.onEnable = removeSelf;
                // Starts the parent inactive, so the later activation is its first and runs Create
                // as well as Enable.
                parent.SetActive(false);
            }
            else
            {
                target.onDisable = removeSelf;
            }
        });
        _host.Step();
        _journal.Clear();

        parent.SetActive(activating);

        Assert.Equal(expected, _journal);
        _journal.Clear();
        _host.Step();
        // The next frame shows which recorders are still being updated, so a sibling skipped by
        // the cascade would be missing here.
        Assert.Equal(updatesAfter, _journal.Where(j => j.EndsWith(":Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_parent_destroyed_from_a_child_mid_deactivation_disables_everything_before_any_destroy()
    {
        _host.Load(scene =>
        {
            var parent = scene.CreateObject("P");
            parent.AddComponent<Recorder>().label = "P";
            var first = scene.CreateObject("C1", parent.Transform).AddComponent<Recorder>();
            first.label = "C1";
            // Destroys the parent from its child while the parent's own deactivation is still
            // running. C2 has not been disabled at that moment.
            first.onDisable = r => r.Scene.Destroy(r.Transform.Parent!.SceneObject);
            scene.CreateObject("C2", parent.Transform).AddComponent<Recorder>().label = "C2";
        });
        _host.Step();
        _journal.Clear();

        _host.Scene.Find("P")!.SetActive(false);

        // Each Disable appears once and all three precede the first Destroy, so C2 is not
        // destroyed while still enabled.
        Assert.Equal(["P:Disable", "C1:Disable", "C2:Disable", "P:Destroy", "C1:Destroy", "C2:Destroy"], _journal);
    }

    [Fact]
    public void A_child_moved_out_of_an_object_being_destroyed_survives_and_can_be_destroyed_later()
    {
        SceneObject child = null!;
        _host.Load(scene =>
        {
            var parent = scene.CreateObject("P");
            child = scene.CreateObject("C", parent.Transform);
            child.AddComponent<Recorder>().label = "C";
            // Moves the child to the root while its parent is being destroyed. The child must then
            // drop out of the destruction, which means that the set of doomed objects can't be
            // settled before the disable callbacks have run.
            parent.AddComponent<Recorder>().onDisable = _ => child.Transform.SetParent(null);
        });
        _host.Step();

        _host.Scene.Destroy(_host.Scene.Find("P"));
        Assert.True(child.Exists() && child.ActiveInHierarchy);
        _journal.Clear();

        // Destroying the child again checks that the interrupted destruction left no mark on it:
        // it still gets one Disable and one Destroy.
        _host.Scene.Destroy(child);

        Assert.False(child.Exists());
        Assert.Equal(["C:Disable", "C:Destroy"], _journal);
    }

    /// <summary>
    /// When only deactivated, the object is active again after A's callback, so A gets a matching
    /// Enable and B sees neither callback. When destroyed, switching it back on has no effect: no
    /// Enable appears, and both components are disabled and then destroyed.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A:Disable", "A:Enable" }, new[] { "A:Update", "B:Update" })]
    [InlineData(true, new[] { "A:Disable", "B:Disable", "A:Destroy", "B:Destroy" }, new string[0])]
    public void A_disable_callback_that_switches_its_object_back_on_leaves_a_consistent_state(
        bool destroy, string[] expected, string[] updatesAfter)
    {
        SceneObject obj = null!;
        _host.Load(scene =>
        {
            obj = scene.CreateObject("O");
            var first = obj.AddComponent<Recorder>();
            first.label = "A";
            first.onDisable = _ =>
            {
                // The object is already being switched off here, so this nested call runs no
                // second Disable; otherwise the callback would call itself without end.
                obj.SetActive(false);
                obj.SetActive(true);
            };
            obj.AddComponent<Recorder>().label = "B";
        });
        _host.Step();
        _journal.Clear();

        if (destroy)
        {
            _host.Scene.Destroy(obj);
        }
        else
        {
            obj.SetActive(false);
        }

        Assert.Equal(expected, _journal);
        _journal.Clear();
        _host.Step();

        // Exists is tested first, so ActiveInHierarchy is not read on a destroyed object.
        Assert.Equal(!destroy, obj.Exists() && obj.ActiveInHierarchy);
        Assert.Equal(updatesAfter, _journal.Where(j => j.EndsWith(":Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroying_an_object_runs_each_destroy_callback_once_when_one_destroys_a_sibling_component()
    {
        _host.Load(scene =>
        {
            var obj = scene.CreateObject("O");
            var a = obj.AddComponent<Recorder>();
            var b = obj.AddComponent<Recorder>();
            obj.AddComponent<Recorder>().label = "C";
            a.label = "A";
            b.label = "B";
            // By the time B's destroy callback runs, A has already had its own. Destroying A again
            // must add no second "A:Destroy".
            b.onDestroy = r => r.Scene.Destroy(a);
        });
        _journal.Clear();

        _host.Scene.Destroy(_host.Scene.Find("O"));

        Assert.Equal(["A:Disable", "B:Disable", "C:Disable", "A:Destroy", "B:Destroy", "C:Destroy"], _journal);
    }

    /// <summary>
    /// Overrides the frame callbacks with empty bodies and has no fields, so unlike a recorder it
    /// ties its object to no journal or closure.
    /// </summary>
    private sealed class Ticker : Component
    {
        protected internal override void OnUpdate()
        {
        }

        protected internal override void OnLateUpdate()
        {
        }

        protected internal override void OnPhysicsStep()
        {
        }
    }

    [Fact]
    public void Destroyed_objects_are_not_kept_alive_by_the_frame_passes()
    {
        _host.Load(_ => { });
        var destroyed = CreateStepAndDestroy(_host, 8);
        // Runs one more frame after the destroys, giving the passes a chance to drop their entries
        // before the collection.
        _host.Step();

        // Finalizable objects keep what they refer to alive until their finalizers have run, so a
        // second collection is needed to reclaim the rest.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(destroyed, w => Assert.False(w.IsAlive));
    }

    /// <summary>
    /// Kept out of line so that the strong references in its locals end with this call. Inlined
    /// into the test, they could stay on its stack and keep the objects alive during the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] CreateStepAndDestroy(HeadlessHost host, int count)
    {
        var objects = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            objects[i] = host.Scene.CreateObject("T" + i);
            objects[i].AddComponent<Ticker>();
        }

        // Steps before destroying, so the objects have really been through the passes that might
        // hold on to them.
        host.Step();
        var refs = new WeakReference[count];
        for (var i = 0; i < count; i++)
        {
            refs[i] = new WeakReference(objects[i]);
            host.Scene.Destroy(objects[i]);
        }

        return refs;
    }

    [Fact]
    public void An_object_made_by_a_disable_callback_during_unload_is_disabled_and_destroyed_too()
    {
        _host.Scenes.Register("Spawning", scene =>
        {
            var r = Add(scene.CreateObject("S"), "S");
            r.onDisable = s =>
            {
                // Find returns null while no "E" exists, and Exists accepts that, so the object is
                // made only once.
                if (!s.Scene.Find("E").Exists())
                {
                    Add(s.Scene.CreateObject("E"), "E");
                }
            };
        });
        _host.Load("Spawning");
        _host.Step();
        _journal.Clear();

        _host.Runtime.LoadScene("Spawning");
        _host.Step();

        // Cuts out the unload alone: what precedes S:Disable is the old scene's last frame, and
        // S:Create begins the new scene. E, made during the disable stage, is itself disabled
        // before the first Destroy.
        Assert.Equal(["S:Disable", "E:Create", "E:Enable", "E:Disable", "S:Destroy", "E:Destroy"], _journal.SkipWhile(j => j != "S:Disable").TakeWhile(j => j != "S:Create"));
    }
}
