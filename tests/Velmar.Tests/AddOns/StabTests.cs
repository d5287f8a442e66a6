using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Physics;
using Velmar.Interaction.AddOns;
using Velmar.Rigs;
using Velmar.Testing;

namespace Velmar.Tests.AddOns;

/// <summary>Stabbing with real overlaps: stick on the third check, come out when pulled, the filters, and bad input.</summary>
public sealed class StabTests
{
    private static readonly Vector3 Outside = new(-0.6f, 1f, 0f);
    private static readonly Vector3 Inside = new(-0.1f, 1f, 0f);

    private sealed class Rig
    {
        public HeadlessHost Host { get; } = new(90f, physicsRate: 90f, seed: 3);

        public Stabber Knife { get; private set; } = null!;

        public Stabbable Plank { get; private set; } = null!;

        public List<string> Events { get; } = [];

        public Rig Load(Action<Stabber, Stabbable>? configure = null, bool capsule = true)
        {
            Host.Load(s =>
            {
                VelmarSceneSetup.Apply(s);
                var knife = s.CreateObject("Knife", Outside, Quaternion.Identity);
                knife.Layer = VelmarLayers.Grabbable;
                knife.AddComponent<RigidBody>().IsKinematic = true;
                Knife = knife.AddComponent<Stabber>();
                if (capsule)
                {
                    var blade = knife.AddComponent<CapsuleCollider>();
                    (blade.Direction, blade.Radius, blade.Height, blade.IsTrigger) = (0, 0.02f, 0.3f, true);
                    Knife.stabCapsule = blade;
                }

                var plank = s.CreateObject("Plank", new Vector3(0f, 1f, 0f), Quaternion.Identity);
                plank.Layer = VelmarLayers.Grabbable;
                plank.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.4f);
                var body = plank.AddComponent<RigidBody>();
                body.IsKinematic = true;
                Plank = plank.AddComponent<Stabbable>();
                Plank.body = body;
                configure?.Invoke(Knife, Plank);
            });
            Host.Step(5);
            Plank.StartStabEvent += (_, _) => Events.Add("plank start");
            Plank.StartStab.AddListener(() => Events.Add("plank onStart"));
            Plank.EndStabEvent += (_, _) => Events.Add("plank end");
            Knife.StartStabEvent += (_, _) => Events.Add("knife start");
            Knife.StartStab.AddListener(() => Events.Add("knife onStart"));
            Knife.EndStabEvent += (_, _) => Events.Add("knife end");
            return this;
        }

        // One physics step per frame: each move is one movement and one check.
        public void MoveKnife(Vector3 to, int steps = 1)
        {
            for (var i = 0; i < steps; i++)
            {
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
        rig.MoveKnife(Outside);

        // Outside the blade volume nothing stays stuck; a stuck one came out again with its events. The scene lists
        // are raised by handlers subscribed on the first frame, so before the ones this test added later.
        Assert.Equal(0, rig.Knife.GetStabbedCount());
        Assert.Equal(stuck ? ["plank onStart", "plank start", "knife onStart", "knife start", "plank end", "knife end"] : [], rig.Events);
        Assert.Empty(rig.Knife.stabbedFrames!);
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
        var joint = Assert.Single(rig.Knife.stabbedJoints!);
        Assert.Same(rig.Plank.body, joint.ConnectedBody);
        Assert.Equal(1000f, joint.XDrive.PositionDamper);
        Assert.Equal([rig.Knife], rig.Plank.stabbing);

        // At rest it is checked three more steps, then not at all.
        rig.Host.Step(10);
        Assert.Equal(Stabber.STABFRAMES, rig.Knife.frames);
        Assert.Equal(1, rig.Knife.GetStabbedCount());

        rig.MoveKnife(Outside);
        Assert.False(joint.Exists());
        Assert.Equal(0, rig.Plank.currentStabs);
        rig.MoveKnife(Inside, 2);
        Assert.Equal(0, rig.Knife.GetStabbedCount());
        rig.MoveKnife(Inside + new Vector3(0.01f, 0f, 0f));
        Assert.Equal(1, rig.Knife.GetStabbedCount());
    }

    [Theory]
    [InlineData("index")]
    [InlineData("full")]
    public void A_stabbable_that_refuses_the_blade_is_never_stuck(string refusal)
    {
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
        rig.MoveKnife(Inside, 6);

        Assert.Equal(0, rig.Knife.GetStabbedCount());
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void A_destroyed_stabbed_object_lets_go_of_its_joint_silently()
    {
        var rig = new Rig().Load();
        rig.MoveKnife(Inside, 3);
        rig.Events.Clear();
        rig.Host.Scene.Destroy(rig.Plank.SceneObject);
        rig.Host.Step(3);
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
        rig.MoveKnife(Inside, 10);

        Assert.Equal(0, rig.Knife.GetStabbedCount());
        var line = Assert.Single(rig.Host.Log.Errors).Message;
        Assert.StartsWith("VELMAR: ", line, StringComparison.Ordinal);
        Assert.Contains("no stabCapsule", line, StringComparison.Ordinal);
    }
}
