/*
 * Checks the components that log events of hands, grabbables, place points and touch pads, and the
 * template classes whose overrides are called for such events. Load puts a box in front of a hand
 * and lets each test add its components while the scene is being built. The tests then raise
 * events through Highlight, Unhighlight and GrabSqueezeRelease, or by calling the components
 * directly, and compare the log or the recorded calls. The hand's own highlight search stays off
 * between calls, so no highlight line appears that a test did not ask for.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Feedback;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Feedback;

/// <summary>The event debuggers write their lines per event; templates and debuggers keep one subscription per event.</summary>
public sealed class EventDebuggerTests
{
    private static readonly Vector3 HandAt = new(0f, 1f, 0f);

    private readonly HandFixture _fixture = new();
    /// <summary>
    /// Set by Load inside the scene callback before the test's own setup runs, so that setup may
    /// use it.
    /// </summary>
    private Grabbable _box = null!;

    /// <summary>
    /// The expected lines are packed into one string with | between them and split again before the
    /// comparison, which also checks their order.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Right Hand BEFORE GRAB EVENT|Right Hand GRAB EVENT|Right Hand SQUEEZE EVENT|Right Hand UNSQUEEZE EVENT|Right Hand RELEASE EVENT")]
    [InlineData(false, true, "Right Hand BEFORE GRAB EVENT|Right Hand GRAB EVENT|Right Hand RELEASE EVENT")]
    public void Hand_debugger_logs_grab_and_release_and_squeeze_only_when_shown(bool squeeze, bool highlight, string expected)
    {
        Load(extra: hand =>
        {
            var debugger = hand.SceneObject.AddComponent<HandEventDebugger>();
            (debugger.showSqueezeEvents, debugger.showHighlightEvents) = (squeeze, highlight);
        });
        GrabSqueezeRelease();

        // The filter keeps lines that begin with the hand's name, so other log output does not
        // disturb the comparison.
        var lines = _fixture.Host.Log.Entries.Where(e => e.Message.StartsWith("Right Hand ", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected.Split('|'), lines.Select(e => e.Message));
        // The hand debugger passes itself as the context of its log lines, unlike the grabbable
        // debugger, whose lines carry none.
        Assert.All(lines, e => Assert.IsType<HandEventDebugger>(e.Context));
    }

    [Fact]
    public void Hand_debugger_logs_highlights_unless_switched_off()
    {
        Load(extra: hand => hand.SceneObject.AddComponent<HandEventDebugger>());
        var debugger = _fixture.Hand.GetComponent<HandEventDebugger>()!;
        Highlight();
        Unhighlight();
        // The flag is changed while the debugger is running and takes effect without switching the
        // component off and on. The second round therefore adds no lines.
        debugger.showHighlightEvents = false;
        Highlight();
        Unhighlight();

        Assert.Equal(["Right Hand HIGHLIGHT EVENT", "Right Hand UNHIGHLIGHT EVENT"], Messages("Right Hand "));
    }

    [Fact]
    public void Grabbable_debugger_logs_every_grabbable_event_under_the_grabbables_name()
    {
        // The debugger sits on the box itself and starts its lines with the box's name.
        Load(extra: _ => _box.SceneObject.AddComponent<GrabbableEventDebugger>());
        Highlight();
        Unhighlight();
        GrabSqueezeRelease();

        Assert.Equal(
            ["Box HIGHLIGHT EVENT", "Box UNHIGHLIGHT EVENT", "Box BEFORE GRAB EVENT", "Box GRAB EVENT", "Box SQUEEZE EVENT", "Box UNSQUEEZE EVENT", "Box RELEASE EVENT"],
            Messages("Box "));
        Assert.All(_fixture.Host.Log.Entries.Where(e => e.Message.StartsWith("Box ", StringComparison.Ordinal)), e => Assert.Null(e.Context));
    }

    [Fact]
    public void Place_point_and_touch_debuggers_log_their_plain_lines()
    {
        PlacePoint point = null!;
        HandTouchEvent touch = null!;
        Load(extra: _ =>
        {
            // The slot stands half a metre to the side, away from the box in front of the hand, so
            // the place point does not meet the box by itself.
            var slot = _fixture.Scene.CreateObject("Slot", HandAt + new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
            slot.AddComponent<SphereCollider>().Radius = 0.1f;
            point = slot.AddComponent<PlacePoint>();
            slot.AddComponent<PlacePointEventDebugger>();
            var pad = HandFixture.Wall(_fixture.Scene, HandAt + new Vector3(0f, -0.5f, 0f), new Vector3(0.1f));
            touch = pad.AddComponent<HandTouchEvent>();
            // The touch debugger is handed its source through touchEvent, while the place point
            // debugger above shares an object with its point.
            pad.AddComponent<HandTouchEventDebugger>().touchEvent = touch;
        });
        // The events are raised by direct calls, so the result does not hang on the hand or the
        // box really reaching the pad or the slot.
        _fixture.Host
            .Do(() => point.Highlight(_box)).Do(() => point.StopHighlight(_box))
            .Do(() => point.Place(_box)).Do(() => point.Remove(_box))
            .Do(() => touch.Touch(_fixture.Hand)).Do(() => touch.Untouch(_fixture.Hand));

        string[] expected = ["On Highlight", "On Stop Highlight", "On Place", "On Remove", "Start Touch: Right Hand", "Stop Touch: Right Hand"];
        // (A place point may highlight the removed object again at once: that is the place point's business.)
        Assert.Equal(expected, _fixture.Host.Log.Entries.Select(e => e.Message).Where(expected.Contains).Distinct());
    }

    public static TheoryData<string> Debuggers => new() { "hand", "grabbable", "place point", "touch" };

    [Theory]
    [MemberData(nameof(Debuggers))]
    public void A_debugger_switched_off_is_silent_and_switched_on_again_logs_each_event_once(string kind)
    {
        // The switch below fills these three together: the component to switch off and on, the
        // action that raises its event, and the line that the event should log.
        Component debugger = null!;
        Action raise = null!;
        string line = null!;
        // The box is held from the start because the hand and grabbable cases squeeze it.
        Load(hold: true, extra: hand =>
        {
            switch (kind)
            {
                case "hand":
                    debugger = hand.SceneObject.AddComponent<HandEventDebugger>();
                    raise = () => hand.Squeeze();
                    line = "Right Hand SQUEEZE EVENT";
                    break;
                case "grabbable":
                    debugger = _box.SceneObject.AddComponent<GrabbableEventDebugger>();
                    raise = () => hand.Squeeze();
                    line = "Box SQUEEZE EVENT";
                    break;
                case "place point":
                    var slot = _fixture.Scene.CreateObject("Slot", HandAt + new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
                    slot.AddComponent<SphereCollider>().Radius = 0.1f;
                    var point = slot.AddComponent<PlacePoint>();
                    debugger = slot.AddComponent<PlacePointEventDebugger>();
                    raise = () => point.Highlight(_box);
                    line = "On Highlight";
                    break;
                default:
                    var pad = HandFixture.Wall(_fixture.Scene, HandAt + new Vector3(0f, -0.5f, 0f), new Vector3(0.1f));
                    var touch = pad.AddComponent<HandTouchEvent>();
                    var printer = pad.AddComponent<HandTouchEventDebugger>();
                    // A typed local is needed here because debugger is declared as Component,
                    // which has no touchEvent.
                    printer.touchEvent = touch;
                    debugger = printer;
                    raise = () => touch.Touch(hand);
                    line = "Start Touch: Right Hand";
                    break;
            }
        });

        debugger.Enabled = false;
        // The first raise happens while the debugger is off, so a line now would mean that it is
        // still subscribed.
        _fixture.Host.Do(raise);
        Assert.Equal(0, _fixture.Host.Log.Count(line));

        // Three rounds of on and off would pile up handlers if disabling did not remove them; the
        // single raise at the end would then log its line several times instead of once.
        for (var i = 0; i < 3; i++)
        {
            debugger.Enabled = true;
            debugger.Enabled = false;
        }

        debugger.Enabled = true;
        // The same report again: a squeeze needs the squeeze let go first, a touch the touch ended, a highlight ended.
        _fixture.Host.Do(() =>
        {
            _fixture.Hand.Unsqueeze();
            // Just the touch case has a HandTouchEvent and just the place point case a PlacePoint,
            // so the null-conditional calls skip whatever the current scene lacks.
            _fixture.Scene.FindComponent<HandTouchEvent>()?.Untouch(_fixture.Hand);
            _fixture.Scene.FindComponent<PlacePoint>()?.StopHighlight(_box);
            raise();
        });
        Assert.Equal(1, _fixture.Host.Log.Count(line));
    }

    [Fact]
    public void Templates_subscribe_each_handler_once_and_remove_exactly_their_own()
    {
        RecordingHandTemplate template = null!;
        RecordingPlaceTemplate placeTemplate = null!;
        PlacePoint point = null!;
        Load(extra: hand =>
        {
            var slot = _fixture.Scene.CreateObject("Slot", HandAt + new Vector3(0.5f, 0f, 0f), Quaternion.Identity);
            slot.AddComponent<SphereCollider>().Radius = 0.1f;
            point = slot.AddComponent<PlacePoint>();
            var listeners = _fixture.Scene.CreateObject("Listeners");
            // The object stays inactive until both sources are assigned. The templates are thus
            // first enabled with their hand and place point in place and can subscribe to them.
            listeners.SetActive(false);
            template = listeners.AddComponent<RecordingHandTemplate>();
            template.hand = hand;
            placeTemplate = listeners.AddComponent<RecordingPlaceTemplate>();
            placeTemplate.placePoint = point;
            listeners.SetActive(true);
        });
        // Two more rounds of off and on: a handler that was left behind would raise the counts
        // below above one.
        for (var i = 0; i < 2; i++)
        {
            template.Enabled = false;
            template.Enabled = true;
            placeTemplate.Enabled = false;
            placeTemplate.Enabled = true;
        }

        Highlight();
        GrabSqueezeRelease();
        _fixture.Host.Do(() => point.Highlight(_box)).Do(() => point.Place(_box)).Do(() => point.Remove(_box));

        // One call per event however often the templates were switched off and on.
        Assert.All(
            ["OnHighlight", "OnTriggerGrab", "OnBeforeGrabbed", "OnGrabbed", "OnSqueezed", "OnUnsqueezed", "OnTriggerRelease", "OnBeforeReleased", "OnReleased"],
            name => Assert.Equal(1, template.Calls.Count(c => c == name)));
        // Nothing calls StopHighlight here, so its entry comes from placing the box. Calls after
        // the first four are left out, as the point may highlight the removed box again.
        Assert.Equal(["OnHighlight", "OnStopHighlight", "OnPlace", "OnRemove"], placeTemplate.Calls.Take(4));

        template.Enabled = false;
        placeTemplate.Enabled = false;
        // The lists are cleared after the templates are switched off, so whatever they hold
        // afterwards must come from the two events raised next.
        template.Calls.Clear();
        placeTemplate.Calls.Clear();
        _fixture.Host.Do(() => _fixture.Hand.Squeeze()).Do(() => point.Highlight(_box));
        Assert.Empty(template.Calls);
        Assert.Empty(placeTemplate.Calls);
    }

    [Fact]
    public void A_debugger_without_its_source_says_so_once()
    {
        Component[] debuggers = [];
        Load(extra: _ =>
        {
            // The object has no hand, grabbable, place point or touch event, so each of the four
            // debuggers lacks its source.
            var lonely = _fixture.Scene.CreateObject("Lonely");
            debuggers = [lonely.AddComponent<HandEventDebugger>(), lonely.AddComponent<GrabbableEventDebugger>(), lonely.AddComponent<PlacePointEventDebugger>(), lonely.AddComponent<HandTouchEventDebugger>()];
        });
        // Enabling them a second time must not repeat the report: four debuggers, four errors. The
        // second count covers the whole log, so no other error may have been added.
        foreach (var debugger in debuggers)
        {
            debugger.Enabled = false;
            debugger.Enabled = true;
        }

        _fixture.Step(3);
        Assert.Equal(4, _fixture.VelmarErrors.Count());
        Assert.Equal(4, _fixture.Host.Log.Errors.Count());
    }

    // A hand whose palm faces a box 8 cm ahead; the highlight search runs only when a test asks for it.
    private void Load(Action<Hand> extra, bool hold = false)
    {
        _fixture.Load(HandAt, scene =>
        {
            _box = HandFixture.Box(scene, "Box", HandAt + new Vector3(0f, 0f, 0.08f));
            extra(_fixture.Hand);
        }, hand => hand.usingHighlight = false);
        _fixture.Step();
        if (hold)
        {
            _fixture.Host.Do(() => _fixture.Hold(_box));
        }
    }

    private void Highlight()
    {
        // The search alone proves little, so the assert makes sure that the hand really found the
        // box before a test relies on the event.
        Search();
        Assert.Equal(_box, _fixture.Hand.lookingAtObj);
    }

    private void Unhighlight()
    {
        var at = _box.Transform.Position;
        // Lifts the box 5 m out of reach and steps once so that physics knows the new place; the
        // next search then finds nothing and ends the highlight. Afterwards the box goes back, so
        // the helper can be followed by another highlight or a grab.
        _box.Transform.Position = at + new Vector3(0f, 5f, 0f);
        _fixture.Step();
        Search();
        Assert.Null(_fixture.Hand.lookingAtObj);
        _box.Transform.Position = at;
        _fixture.Step();
    }

    // One highlight search, run by hand instead of on the hand's timer.
    private void Search() => _fixture.Host.Do(() =>
    {
        // The flag is on just for this one call. If it stayed on, the hand would search by itself
        // on later frames and could log extra highlights.
        _fixture.Hand.usingHighlight = true;
        _fixture.Hand.UpdateHighlight();
        _fixture.Hand.usingHighlight = false;
    });

    private void GrabSqueezeRelease()
    {
        // A grab may take several frames, so up to 60 are run until the hand holds the box.
        // Squeezing waits for that because the expected lists put the squeeze after the grab
        // event.
        _fixture.Host.Do(() => _fixture.Hand.Grab());
        _fixture.Host.RunUntil(() => _fixture.Hand.grabbed, 60);
        _fixture.Host.Do(() => _fixture.Hand.Squeeze()).Do(() => _fixture.Hand.Unsqueeze()).Do(() => _fixture.Hand.Release());
    }

    /// <summary>
    /// Returns the matching messages in the order they were logged. The prefix ends in a space, so
    /// a longer name that merely begins the same way is not matched.
    /// </summary>
    private List<string> Messages(string prefix) =>
        _fixture.Host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Writes the name of each called handler to Calls, so a test can count the calls and check
    /// their order. The names come from nameof and follow the methods if those are renamed.
    /// </summary>
    private sealed class RecordingHandTemplate : HandEventTemplate
    {
        public List<string> Calls { get; } = [];

        public override void OnBeforeGrabbed(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnBeforeGrabbed));

        public override void OnGrabbed(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnGrabbed));

        public override void OnBeforeReleased(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnBeforeReleased));

        public override void OnReleased(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnReleased));

        public override void OnHighlight(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnHighlight));

        public override void OnStopHighlight(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnStopHighlight));

        public override void OnSqueezed(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnSqueezed));

        public override void OnUnsqueezed(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnUnsqueezed));

        public override void OnTriggerGrab(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnTriggerGrab));

        public override void OnTriggerRelease(Hand hand, Grabbable? grabbable) => Calls.Add(nameof(OnTriggerRelease));

        /// <summary>
        /// Takes the other scene object instead of a grabbable, as a hand may collide with
        /// something that cannot be grabbed.
        /// </summary>
        public override void OnHandCollisionStart(Hand hand, SceneObject other) => Calls.Add(nameof(OnHandCollisionStart));
    }

    /// <summary>
    /// The same recorder for place points; the order of its calls is what the template test
    /// compares.
    /// </summary>
    private sealed class RecordingPlaceTemplate : PlacePointEventTemplate
    {
        public List<string> Calls { get; } = [];

        public override void OnPlace(PlacePoint point, Grabbable grabbable) => Calls.Add(nameof(OnPlace));

        public override void OnRemove(PlacePoint point, Grabbable grabbable) => Calls.Add(nameof(OnRemove));

        public override void OnHighlight(PlacePoint point, Grabbable grabbable) => Calls.Add(nameof(OnHighlight));

        public override void OnStopHighlight(PlacePoint point, Grabbable grabbable) => Calls.Add(nameof(OnStopHighlight));
    }
}
