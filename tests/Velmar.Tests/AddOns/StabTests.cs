/*
 * Tests the Stabber and Stabbable pair with physics overlaps instead of calls into the stabbing
 * code. The nested Rig builds one kinematic knife and one plank, and MoveKnife turns each move
 * into one frame with one check. A stab needs three checks that find the same object, then makes a
 * joint, and ends when a check no longer finds it. Two tests use HandFixture instead, because who
 * holds the knife or the target decides which parent the stuck object gets.
 */
using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.AddOns;
using Velmar.Interaction.Core;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.AddOns;

/// <summary>Stabbing with real overlaps: stick on the third check, come out when pulled, the limit, bodies carried by a held blade, the filters, and bad input.</summary>
public sealed class StabTests
{
    /// <summary>
    /// The blade reaches about 0.15 to either side along X. From here it ends near -0.45, well
    /// short of the plank, whose near face is at -0.05.
    /// </summary>
    private static readonly Vector3 Outside = new(-0.6f, 1f, 0f);
    /// <summary>
    /// From here the blade spans about -0.25 to 0.05, right through the plank, which lies between
    /// -0.05 and 0.05.
    /// </summary>
    private static readonly Vector3 Inside = new(-0.1f, 1f, 0f);

    private sealed class Rig
    {
        public HeadlessHost Host { get; } = new(90f, physicsRate: 90f, seed: 3);

        public Stabber Knife { get; private set; } = null!;

        public Stabbable Plank { get; private set; } = null!;

        public List<string> Events { get; } = [];

        /// <summary>
        /// Builds the scene and returns the rig for chaining. The configure callback runs last,
        /// after the extra objects exist, but still before the first frame, so settings made there
        /// are in place when the components start.
        /// </summary>
        public Rig Load(Action<Stabber, Stabbable>? configure = null, bool capsule = true, Action<Scene>? extra = null)
        {
            Host.Load(s =>
            {
                VelmarSceneSetup.Apply(s);
                var knife = s.CreateObject("Knife", Outside, Quaternion.Identity);
                knife.Layer = VelmarLayers.Grabbable;
                knife.AddComponent<RigidBody>().IsKinematic = true;
                Knife = knife.AddComponent<Stabber>();
                // Leaving the capsule out also leaves stabCapsule unset, which is the bad input of
                // the last test.
                if (capsule)
                {
                    var blade = knife.AddComponent<CapsuleCollider>();
                    (blade.Direction, blade.Radius, blade.Height, blade.IsTrigger) = (0, 0.02f, 0.3f, true);
                    Knife.stabCapsule = blade;
                }

                Plank = Board(s, "Plank", new Vector3(0f, 1f, 0f), 0.1f);
                extra?.Invoke(s);
                configure?.Invoke(Knife, Plank);
            });
            // The components start in these steps, with the knife outside. The recording handlers
            // are added afterwards, so they run after those the components added for themselves.
            Host.Step(5);
            Plank.StartStabEvent += (_, _) => Events.Add("plank start");
            Plank.StartStab.AddListener(() => Events.Add("plank onStart"));
            Plank.EndStabEvent += (_, _) => Events.Add("plank end");
            Knife.StartStabEvent += (_, _) => Events.Add("knife start");
            Knife.StartStab.AddListener(() => Events.Add("knife onStart"));
            Knife.EndStabEvent += (_, _) => Events.Add("knife end");
            return this;
        }

        /// <summary>A kinematic stabbable board on the grabbable layer, <paramref name="width"/> thick along the blade.</summary>
        public static Stabbable Board(Scene s, string name, Vector3 at, float width)
        {
            var obj = s.CreateObject(name, at, Quaternion.Identity);
            obj.Layer = VelmarLayers.Grabbable;
            obj.AddComponent<BoxCollider>().Size = new Vector3(width, 0.4f, 0.4f);
            var body = obj.AddComponent<RigidBody>();
            body.IsKinematic = true;
            var board = obj.AddComponent<Stabbable>();
            // The stab's joint connects to this body, so the field must be set as well as the
            // component added.
            board.body = body;
            return board;
        }

        // One physics step per frame: each move is one movement and one check.
        public void MoveKnife(Vector3 to, int steps = 1)
        {
            for (var i = 0; i < steps; i++)
            {
                // Shifts by a thousandth per step, because a blade at rest soon stops being
                // checked. Three steps from Inside put it at -0.1, -0.099 and -0.098, all through
                // the plank.
                Knife.Transform.Position = to + new Vector3(i * 1e-3f, 0f, 0f);
                Host.Step();
            }
        }
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_stab_starts_on_the_third_check_that_finds_the_stabbable(int checksInside, bool stuck)
    {
        var rig = new Rig().Load();
        rig.MoveKnife(Inside, checksInside);
        // Pulling out after two checks must leave no trace, while after three it must raise the
        // end events; the one test body covers both.
        rig.MoveKnife(Outside);

        // Outside the blade volume nothing stays stuck; a stuck one came out again with its events. The scene lists
        // are raised by handlers subscribed on the first frame, so before the ones this test added later.
        Assert.Equal(0, rig.Knife.GetStabbedCount());
        Assert.Equal(stuck ? ["plank onStart", "plank start", "knife onStart", "knife start", "plank end", "knife end"] : [], rig.Events);
        Assert.Empty(rig.Knife.stabbedFrames!);
        // Searches the whole scene, so a joint dropped from the list but left on an object would
        // be found.
        Assert.Empty(rig.Host.Scene.FindComponents<ConfigurableJoint>());
    }

    [Fact]
    public void A_climbable_with_a_stabber_works_only_while_the_blade_is_stuck()
    {
        // A climbing axe: the hold carries the body only while its blade is in something.
        Velmar.Locomotion.Climbable axe = null!;
        var rig = new Rig().Load((knife, _) =>
        {
            knife.SceneObject.AddComponent<Velmar.Interaction.Core.Grabbable>();
            axe = knife.SceneObject.AddComponent<Velmar.Locomotion.Climbable>();
            axe.stabber = knife;
        });
        // Five steps have passed with the blade outside, so the climbable has already been
        // switched off by its stabber.
        Assert.False(axe.Enabled);

        rig.MoveKnife(Inside, 3);
        Assert.True(axe.Enabled);

        rig.MoveKnife(Outside);
        Assert.False(axe.Enabled);
    }

    [Fact]
    public void A_stuck_blade_is_jointed_until_pulled_out_and_a_new_stab_needs_three_new_checks()
    {
        var rig = new Rig().Load();
        rig.MoveKnife(Inside, 3);
        // One stab makes one joint, from the knife to the plank's body.
        var joint = Assert.Single(rig.Knife.stabbedJoints!);
        Assert.Same(rig.Plank.body, joint.ConnectedBody);
        Assert.Equal(1000f, joint.XDrive.PositionDamper);
        Assert.Equal([rig.Knife], rig.Plank.stabbing);

        // At rest it is checked three more steps, then not at all.
        rig.Host.Step(10);
        // The counter stops at STABFRAMES even though ten steps were run, and the stab holds
        // although checking has ended.
        Assert.Equal(Stabber.STABFRAMES, rig.Knife.frames);
        Assert.Equal(1, rig.Knife.GetStabbedCount());

        rig.MoveKnife(Outside);
        Assert.False(joint.Exists());
        Assert.Equal(0, rig.Plank.currentStabs);
        // The two checks after re-entry must not be added to those of the first stab; the third,
        // one line further on, starts the new one.
        rig.MoveKnife(Inside, 2);
        Assert.Equal(0, rig.Knife.GetStabbedCount());
        rig.MoveKnife(Inside + new Vector3(0.01f, 0f, 0f));
        Assert.Equal(1, rig.Knife.GetStabbedCount());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_stab_limit_is_tested_once_per_check_so_candidates_found_together_all_stick(int maxStabs, bool fourthSticks)
    {
        // Three boards along the blade are found by the same checks; a fourth is slid in once they are stuck.
        Stabbable fourth = null!;
        // With the plank this makes three boards across the blade's span of about -0.25 to 0.05,
        // at -0.2, -0.12 and 0. Board C waits at height 3, out of reach.
        var rig = new Rig().Load((knife, _) => knife.maxStabs = maxStabs, extra: s =>
        {
            Rig.Board(s, "Board A", new Vector3(-0.12f, 1f, 0f), 0.02f);
            Rig.Board(s, "Board B", new Vector3(-0.2f, 1f, 0f), 0.02f);
            fourth = Rig.Board(s, "Board C", new Vector3(-0.16f, 3f, 0f), 0.02f);
        });
        rig.MoveKnife(Inside, 2);
        Assert.Equal(0, rig.Knife.GetStabbedCount());
        rig.MoveKnife(Inside + new Vector3(0.002f, 0f, 0f));
        // Three stick even with a limit of 1: they reach their third check together, and the limit
        // is looked at once, while nothing is stuck yet.
        Assert.Equal(3, rig.Knife.GetStabbedCount());
        Assert.Equal(3, rig.Knife.stabbedJoints!.Count);

        fourth.Transform.Position = new Vector3(-0.16f, 1f, 0f);
        // Six steps are twice what a stab needs, so a fourth board still loose afterwards was
        // refused and not just late. A limit of 3 is already full, a limit of 4 has one place
        // left.
        rig.MoveKnife(Inside + new Vector3(0.003f, 0f, 0f), 6);

        Assert.Equal(fourthSticks ? 4 : 3, rig.Knife.GetStabbedCount());
        Assert.Equal(fourthSticks, rig.Knife.GetStabbed()!.Contains(fourth));
        // Further checks on boards already stuck must not count them again.
        Assert.All(rig.Knife.GetStabbed()!, s => Assert.Equal(1, s.currentStabs));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_board_stuck_on_a_held_blade_is_carried_with_the_blade_and_given_back_to_its_table_when_let_go_or_out(bool parentOnStab)
    {
        Grabbable knife = null!;
        Stabber blade = null!;
        Stabbable board = null!;
        Transform rack = null!, table = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            rack = s.CreateObject("Rack").Transform;
            knife = HandFixture.Box(s, "Knife", new Vector3(0f, 1f, 0.07f), size: 0.04f, mass: 0.3f);
            knife.Transform.SetParent(rack);
            var capsule = knife.SceneObject.AddComponent<CapsuleCollider>();
            (capsule.Direction, capsule.Radius, capsule.Height, capsule.IsTrigger) = (0, 0.02f, 0.3f, true);
            // Moves the blade in front of the handle: it spans about 0.05 to 0.35 from the knife.
            // The board's near face is at 0.55, so the two start 0.2 apart.
            capsule.Center = new Vector3(0.2f, 0f, 0f);
            blade = knife.SceneObject.AddComponent<Stabber>();
            blade.stabCapsule = capsule;
            table = s.CreateObject("Table").Transform;
            board = Rig.Board(s, "Board", new Vector3(0.6f, 1f, 0.07f), 0.1f);
            board.Transform.SetParent(table);
            // The board must be free to move for the joint to carry it; with gravity off and
            // little mass, its height depends on the blade alone.
            board.body!.IsKinematic = false;
            board.body.UseGravity = false;
            board.body.Mass = 0.2f;
            board.parentOnStab = parentOnStab;
        });
        f.Step();
        f.Hold(knife);
        // A held knife lives under the hand's parent (the scene root here), no longer under its rack.
        var carrier = f.Hand.Transform.Parent;
        Assert.Same(carrier, knife.Transform.Parent);

        // Brings the blade to about 0.4 to 0.7, right through the board between 0.55 and 0.65.
        f.Follow.Position += new Vector3(0.35f, 0f, 0f);
        f.Host.RunUntil(() => blade.GetStabbedCount() > 0, 90);
        Assert.Equal([board], blade.GetStabbed());
        // The board's body joins the knife's jointed bodies, and the board moves under the hand's
        // parent, just when parentOnStab is set. Otherwise the joint alone carries it.
        Assert.Equal(parentOnStab ? new[] { board.body! } : [], knife.jointedBodies);
        Assert.Same(parentOnStab ? carrier : table, board.Transform.Parent);

        // Lifted with the blade, still stuck.
        for (var i = 0; i < 60; i++)
        {
            f.Follow.Position += new Vector3(0f, 0.2f / 60f, 0f);
            f.Step();
        }

        // Lets the knife and board catch up with the target, which rose 0.2 in 60 small moves; the
        // range below allows 0.05 either way.
        f.Step(60);
        Assert.InRange(board.Transform.Position.Y - 1f, 0.15f, 0.25f);
        Assert.Equal(1, blade.GetStabbedCount());

        // Let go while stuck: the board goes back to its table with the knife to its rack; a new grab carries it again.
        f.Hand.Release();
        Assert.Same(rack, knife.Transform.Parent);
        Assert.Same(table, board.Transform.Parent);
        Assert.Equal(1, blade.GetStabbedCount());
        f.Hold(knife);
        // The stab outlived the release, so the grab alone must move the board under the carrier
        // again, without a new stab.
        Assert.Same(parentOnStab ? carrier : table, board.Transform.Parent);

        // The board leaves the blade volume while the knife is held (its collider goes): it returns to its table.
        board.GetComponent<BoxCollider>()!.Enabled = false;
        // A blade at rest is no longer checked, so without this nudge the missing collider might
        // go unnoticed.
        f.Follow.Position += new Vector3(0f, 0.01f, 0f);
        f.Host.RunUntil(() => blade.GetStabbedCount() == 0, 30);
        Assert.Equal(0, blade.GetStabbedCount());
        Assert.Empty(knife.jointedBodies);
        Assert.Same(table, board.Transform.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_held_melon_let_go_while_skewered_stays_under_the_parent_it_had_when_the_stab_began_when_it_listens_to_its_grabbable(bool listens)
    {
        Grabbable melon = null!;
        Stabber skewer = null!;
        Transform table = null!;
        var f = new HandFixture().Load(new Vector3(0f, 1f, 0f), s =>
        {
            table = s.CreateObject("Table").Transform;
            melon = HandFixture.Box(s, "Melon", new Vector3(0f, 1f, 0.07f));
            melon.Transform.SetParent(table);
            var stab = melon.SceneObject.AddComponent<Stabbable>();
            stab.body = melon.GetComponent<RigidBody>();
            // With no grabbable set, the stabbable hears nothing of the melon's release, and the
            // usual return to the table is left to run.
            stab.grabbable = listens ? melon : null;
            var obj = s.CreateObject("Skewer", new Vector3(-0.5f, 1f, 0.07f), Quaternion.Identity);
            obj.AddComponent<RigidBody>().IsKinematic = true;
            var capsule = obj.AddComponent<CapsuleCollider>();
            (capsule.Direction, capsule.Radius, capsule.Height, capsule.IsTrigger) = (0, 0.02f, 0.3f, true);
            skewer = obj.AddComponent<Stabber>();
            skewer.stabCapsule = capsule;
        });
        f.Step(5);
        f.Hold(melon);
        // Held, it lives under the hand's parent (the scene root here): that is its parent when the stab begins.
        var heldUnder = melon.Transform.Parent;
        // Guards the final check: if both parents were the same, it could not tell the two cases
        // apart.
        Assert.NotSame(table, heldUnder);
        for (var i = 0; i < 3; i++)
        {
            // Three moves of a thousandth each give the three checks a stab needs, with the blade
            // reaching from about -0.25 to 0.05 through the held melon.
            skewer.Transform.Position = new Vector3(-0.1f + i * 1e-3f, 1f, 0.07f);
            f.Step();
        }

        Assert.Equal(1, skewer.GetStabbedCount());
        f.Hand.Release();

        // When it listens, the melon stays under the parent recorded as the stab began; otherwise
        // the release puts it back under the table. The stab goes on in both cases.
        Assert.Same(listens ? heldUnder : table, melon.Transform.Parent);
        Assert.Equal(1, skewer.GetStabbedCount());
    }

    [Theory]
    [InlineData("index")]
    [InlineData("full")]
    public void A_stabbable_that_refuses_the_blade_is_never_stuck(string refusal)
    {
        // Either the plank's index is set to 2 while the knife keeps its default, or the plank has
        // room for no stabbers at all.
        var rig = new Rig().Load((knife, plank) =>
        {
            if (refusal == "index")
            {
                plank.stabIndex = 2;
            }
            else
            {
                plank.maxStabbers = 0;
            }
        });
        // Twice the checks a stab needs, so no stab here means a refusal and not too few checks.
        rig.MoveKnife(Inside, 6);

        Assert.Equal(0, rig.Knife.GetStabbedCount());
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void A_destroyed_stabbed_object_lets_go_of_its_joint_silently()
    {
        var rig = new Rig().Load();
        rig.MoveKnife(Inside, 3);
        // Drops the start events, so the empty list at the end speaks only for what follows the
        // destruction.
        rig.Events.Clear();
        rig.Host.Scene.Destroy(rig.Plank.SceneObject);
        rig.Host.Step(3);
        // Moves the blade again, so that checks run with the plank gone and would log an error if
        // they still reached for it.
        rig.MoveKnife(Outside, 3);

        Assert.Equal(0, rig.Knife.GetStabbedCount());
        Assert.Empty(rig.Knife.stabbedJoints!);
        Assert.Empty(rig.Events);
        Assert.Empty(rig.Host.Log.Errors);
    }

    [Fact]
    public void A_stabber_without_a_blade_capsule_is_reported_once_and_never_stabs()
    {
        var rig = new Rig().Load(capsule: false);
        // Ten moves, so an error repeated with each check would fail the Single assertion below.
        rig.MoveKnife(Inside, 10);

        Assert.Equal(0, rig.Knife.GetStabbedCount());
        var line = Assert.Single(rig.Host.Log.Errors).Message;
        Assert.StartsWith("VELMAR: ", line, StringComparison.Ordinal);
        Assert.Contains("no stabCapsule", line, StringComparison.Ordinal);
    }
}
