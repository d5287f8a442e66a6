/*
 * Checks which hand reports a trigger area raises, and in what order, through two channels: scene
 * events logged in _scene and code events logged in _code. Load builds two hands and an area,
 * applies the caller's settings, calls Watch to attach both logs, then runs one frame. Run plays a
 * step string into the area while keeping the hands' own area lists in step, as a real contact
 * would. Tests that use HandFixture skip Load, so the one that reads the logs calls Watch itself
 * once the area exists.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Feedback;
using Velmar.Interaction.Core;
using Velmar.Testing;

namespace Velmar.Tests.Feedback;

/// <summary>A hand trigger area reports hands entering, leaving, grabbing and squeezing, one or two hands counted.</summary>
public sealed class TriggerAreaTests
{
    private readonly HeadlessHost _host = new(seed: 5);
    private readonly List<string> _scene = [];
    private readonly List<string> _code = [];
    private HandTriggerAreaEvents _area = null!;
    private Hand _a = null!;
    private Hand _b = null!;

    // Steps over two hands A and B (E enter, X exit, G grab, R release, S squeeze, U unsqueeze), and the scene
    // reports expected from them.
    [Theory]
    [InlineData(true, "EA EB XB GA XA", "Enter A, Grab A, Exit A, Release A")]
    [InlineData(true, "EA EB GA XA GB", "Enter A, Grab A, Exit A, Release A, Enter B, Grab B")]
    [InlineData(true, "EA EB GB SB RA", "Enter A")]
    [InlineData(true, "EA SA GA EB XA", "Enter A, Squeeze A, Grab A, Exit A, Release A, Unsqueeze A, Enter B")]
    [InlineData(false, "EA EB GA GB RB", "Enter A, Enter B, Grab A, Release B")]
    [InlineData(false, "EA EB SA SB UB XA", "Enter A, Enter B, Squeeze A, Unsqueeze B, Exit A")]
    [InlineData(false, "EA GA XB XA", "Enter A, Grab A, Exit A, Release A")]
    public void Reports_follow_the_counted_hand(bool oneHanded, string steps, string expected)
    {
        // One-handed, the first hand in is counted and the other waits unreported. In EA EB GA XA
        // GB, A's exit lets B take over, which raises "Enter B" before B's grab is reported. In EA
        // EB GB SB RA, B's grab and squeeze are ignored, and A's release is silent because no grab
        // was reported.
        Load(area => area.oneHanded = oneHanded);
        Run(steps);
        // Two-handed, grabbing is one state for the area and not one per hand: in EA EB GA GB RB,
        // B's grab adds nothing, yet B's release ends the grab A began. Squeezing behaves alike,
        // so XA after UB brings no second unsqueeze.
        Assert.Equal(expected.Split(", "), _scene);
    }

    /// <summary>
    /// With both flags off a grab outlives the exit: in EA GA XA EA RA the release is reported
    /// after A has come back in.
    /// </summary>
    [Theory]
    [InlineData(true, false, "EA GA SA XA", "Enter A, Grab A, Squeeze A, Exit A, Release A")]
    [InlineData(false, true, "EA GA SA XA", "Enter A, Grab A, Squeeze A, Exit A, Unsqueeze A")]
    [InlineData(false, false, "EA GA XA EA RA", "Enter A, Grab A, Exit A, Enter A, Release A")]
    public void Leaving_reports_the_release_and_unsqueeze_only_when_asked(bool exitRelease, bool exitUnsqueeze, string steps, string expected)
    {
        Load(area => (area.exitTriggerRelease, area.exitTriggerUnsqueeze) = (exitRelease, exitUnsqueeze));
        Run(steps);
        Assert.Equal(expected.Split(", "), _scene);
        // True in the second row alone: there the exit reports no release, so the grab stays on.
        // The first row releases on exit and the third through its RA step.
        Assert.Equal(!exitRelease && steps == "EA GA SA XA", _area.grabbing);
    }

    [Theory]
    [InlineData(HandType.left, "Enter B, Grab B")]
    [InlineData(HandType.right, "Enter A, Grab A")]
    [InlineData(HandType.none, "")]
    public void The_side_filter_ignores_other_hands_entirely(HandType side, string expected)
    {
        // Counting both hands leaves the side filter as the one cause of missing reports; A is the
        // right hand and B the left.
        Load(area => (area.handType, area.oneHanded) = (side, false));
        Run("EA EB GA GB");
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(", "), _scene);
        Assert.Equal(side switch { HandType.left => [_b], HandType.right => [_a], _ => [] }, _area.hands);
    }

    [Fact]
    public void The_code_events_carry_every_report_but_the_one_handed_exit_of_the_counted_hand()
    {
        // The default settings count one hand, so A's exit hands over to B. That exit is logged by
        // the scene channel and not by the code channel, while "Enter B" reaches both.
        Load();
        Run("EA EB GA XA");
        Assert.Equal(["Enter A", "Grab A", "Exit A", "Release A", "Enter B"], _scene);
        Assert.Equal(["Enter A", "Grab A", "Release A", "Enter B"], _code);
    }

    [Fact]
    public void Enable_disable_enable_reaches_each_scene_event_once()
    {
        Load();
        // Together with the first enabling, the area is switched on three times; subscriptions
        // that were not undone in between would log "Enter A" more than once.
        _area.Enabled = false;
        _area.Enabled = true;
        _area.Enabled = false;
        _area.Enabled = true;
        Run("EA GA SA XA");
        Assert.Equal(["Enter A", "Grab A", "Squeeze A", "Exit A", "Release A", "Unsqueeze A"], _scene);
    }

    [Fact]
    public void Switching_the_area_off_drops_its_hands_silently_and_deactivating_its_object_reports_the_exits_in_code()
    {
        Load(area => area.oneHanded = false);
        Run("EA EB");
        _area.Enabled = false;
        Assert.Equal(["Enter A", "Enter B"], _scene);
        // Switching off must also take the area out of the hand's list, or the hand would go on
        // referring to an area that has dropped it.
        Assert.DoesNotContain(_area, _a.triggerEventAreas);

        _area.Enabled = true;
        // The hands have to enter again because switching off emptied the area. The logs are
        // cleared afterwards so that they hold nothing but the reports of the deactivation.
        Run("EA EB GA");
        _scene.Clear();
        _code.Clear();
        // Hands leave last in, first out. The shared grab ends with the first exit, so the release
        // is reported for B although A did the grabbing, and A's exit brings no second one.
        _area.SceneObject.SetActive(false);
        // The forwarders go first, so these reach the code-level listeners only.
        Assert.Equal(["Exit B", "Release B", "Exit A"], _code);
        Assert.Empty(_scene);
        Assert.Empty(_a.triggerEventAreas);
        Assert.Empty(_b.triggerEventAreas);
    }

    [Fact]
    public void A_hand_switched_off_inside_is_dropped_by_the_next_frame_with_exit_and_release()
    {
        Load();
        Run("EA EB GA");
        // Switching the hand off makes it exit itself; one whose exit went missing is caught by the area's pass.
        _a.triggerEventAreas.Clear();
        _a.Enabled = false;
        _host.Step();
        // Dropping the counted hand follows the same path as a normal exit: its grab is released
        // and the waiting hand B takes over.
        Assert.Equal(["Enter A", "Grab A", "Exit A", "Release A", "Enter B"], _scene);
        Assert.Equal([_b], _area.hands);
    }

    [Fact]
    public void A_real_hand_reaching_in_enters_and_its_grab_and_squeeze_input_reach_the_area()
    {
        // The area is a 0.4 m cube centred at z 0.6, so it begins at z 0.4 and the hand at z 0
        // starts outside it.
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => _area = AreaObject(s, new Vector3(0f, 1f, 0.6f), trigger: true));
        f.Hand.Name = "A";
        // Needs _area, which the Load callback assigns, and has to come before the frames whose
        // reports are checked.
        Watch();
        f.Step(3);
        Assert.Empty(_scene);

        f.Follow.Position = new Vector3(0f, 1f, 0.6f);
        f.Step(10);
        // These calls go through the hand and not the area, so they show that the hand passes its
        // input on to the areas it is in. Releasing before leaving means the exit adds no release
        // or unsqueeze of its own.
        f.Hand.Grab();
        f.Hand.Squeeze();
        f.Hand.Unsqueeze();
        f.Hand.Release();
        f.Follow.Position = new Vector3(0f, 1f, 0f);
        f.Step(10);
        Assert.Equal(["Enter A", "Grab A", "Squeeze A", "Unsqueeze A", "Release A", "Exit A"], _scene);
    }

    [Fact]
    public void An_area_without_a_trigger_collider_is_reported_once()
    {
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s => _area = AreaObject(s, new Vector3(0f, 1f, 0.6f), trigger: false));
        f.Step(30);
        // Thirty frames have run, so a report repeated per frame would fail the single match; the
        // text filter leaves unrelated errors out.
        Assert.Single(f.VelmarErrors, m => m.Contains("no trigger collider", StringComparison.Ordinal));
    }

    private void Load(Action<HandTriggerAreaEvents>? configure = null)
    {
        _host.Load(scene =>
        {
            HandFixture.NameLayers(scene);
            _a = HandFixture.BuildHand(scene, left: false, new Vector3(-1f, 1f, 0f));
            _b = HandFixture.BuildHand(scene, left: true, new Vector3(1f, 1f, 0f));
            _a.Name = "A";
            _b.Name = "B";
            _area = AreaObject(scene, new Vector3(0f, 1f, 5f), trigger: true);
            configure?.Invoke(_area);
        });
        // Listeners go on before the first frame, so a report raised during start-up would show in
        // the logs too.
        Watch();
        _host.Step();
    }

    private static HandTriggerAreaEvents AreaObject(Scene scene, Vector3 at, bool trigger)
    {
        var obj = scene.CreateObject("Area", at, Quaternion.Identity);
        var volume = obj.AddComponent<BoxCollider>();
        volume.Size = new Vector3(0.4f);
        volume.IsTrigger = trigger;
        return obj.AddComponent<HandTriggerAreaEvents>();
    }

    /// <summary>
    /// Pairs a report name with its scene event and its code event. A C# event cannot be passed
    /// around as a value outside its class, so a small lambda does the subscribing. Calling this
    /// twice on one area would double the log lines.
    /// </summary>
    private void Watch()
    {
        foreach (var (report, scene, code) in new (string, SceneHandEvent, Action<HandEvent>)[]
        {
            ("Enter", _area.HandEnter, h => _area.HandEnterEvent += h),
            ("Exit", _area.HandExit, h => _area.HandExitEvent += h),
            ("Grab", _area.HandGrab, h => _area.HandGrabEvent += h),
            ("Release", _area.HandRelease, h => _area.HandReleaseEvent += h),
            ("Squeeze", _area.HandSqueeze, h => _area.HandSqueezeEvent += h),
            ("Unsqueeze", _area.HandUnsqueeze, h => _area.HandUnsqueezeEvent += h),
        })
        {
            scene.AddListener(h => _scene.Add($"{report} {h.Name}"));
            code(h => _code.Add($"{report} {h.Name}"));
        }
    }

    /// <summary>
    /// The second letter picks the hand, with anything but A meaning B; an unknown first letter
    /// does nothing. Grab, release and squeeze steps go straight to the area, so the hand's own
    /// grab state stays untouched.
    /// </summary>
    private void Run(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var hand = step[1] == 'A' ? _a : _b;
            switch (step[0])
            {
                case 'E':
                    // What the hand does on its first trigger contact: list the area, then enter it.
                    hand.triggerEventAreas.Add(_area);
                    _area.Enter(hand);
                    break;
                case 'X':
                    // Mirrors the entry: the hand drops the area from its list before telling it
                    // about the exit.
                    hand.triggerEventAreas.Remove(_area);
                    _area.Exit(hand);
                    break;
                case 'G':
                    _area.Grab(hand);
                    break;
                case 'R':
                    _area.Release(hand);
                    break;
                case 'S':
                    _area.Squeeze(hand);
                    break;
                case 'U':
                    _area.Unsqueeze(hand);
                    break;
            }
        }
    }
}
