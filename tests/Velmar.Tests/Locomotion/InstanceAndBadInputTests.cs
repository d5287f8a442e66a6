/*
 * Checks which body VelmarPlayer.Instance returns as scenes load, and that bad setup or input is
 * reported without bringing the scene down. The instance is read inside Host.Do, where the host's
 * scene applies. The other tests break one thing at a time (a reference, a stick value, the time
 * scale), run the host on, and look at both the log and the feet. Each expected problem must be
 * logged once, however many frames it lasts.
 */
using System.Numerics;
using Velmar.Engine.Physics;
using Velmar.Locomotion;
using Velmar.Rigs;

namespace Velmar.Tests.Locomotion;

/// <summary>The one body per scene, and a body given bad references or bad commands.</summary>
public sealed class InstanceAndBadInputTests
{
    [Fact]
    public void Instance_is_the_scene_body_and_the_new_one_after_a_reload()
    {
        var f = new BodyFixture();
        // Registering the builder under a name lets the second Load build the same scene afresh.
        f.Host.Scenes.Register("Course", scene => Velmar.Demo.Body.BodyScene.Build(scene));
        f.Host.Load("Course");
        f.Host.Step(2);
        var first = f.Host.Do(() => VelmarPlayer.Instance);
        Assert.NotNull(first);

        f.Host.Load("Course");
        f.Host.Step(2);
        var second = f.Host.Do(() => VelmarPlayer.Instance);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // Read outside Host.Do, the property gives null even though a body is loaded.
        Assert.Null(VelmarPlayer.Instance);
    }

    [Fact]
    public void A_failed_search_is_remembered_but_a_body_enabled_later_still_becomes_the_instance()
    {
        var f = new BodyFixture();
        f.Host.Load(scene => VelmarSceneSetup.Apply(scene));
        // This read finds no body, so the next one starts from a search that has already failed.
        Assert.Null(f.Host.Do(() => VelmarPlayer.Instance));

        var rig = f.Host.Do(() => PlayerRig.Build(f.Scene, Vector3.Zero));

        // No step is run in between: building the rig must be enough to replace the remembered
        // failure.
        Assert.Same(rig!.Player, f.Host.Do(() => VelmarPlayer.Instance));
    }

    public static TheoryData<string, string> MissingReferences => new()
    {
        { "head camera", "VELMAR: VelmarPlayer 'Player Body' has no head camera; the body does not move until it has one." },
        { "tracking container", "VELMAR: VelmarPlayer 'Player Body' has no tracking container; the body does not move until it has one." },
        { "capsule", "VELMAR: VelmarPlayer 'Player Body' has no capsule collider on its object; the body does not move." },
        { "body", "VELMAR: VelmarPlayer 'Player Body' has no rigid body on its object; the body does not move." },
    };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void A_missing_required_reference_is_reported_once_and_the_scene_runs_on(string missing, string line)
    {
        // With settle at 0 the reference is gone before the first frame, so the body never runs in
        // a complete state.
        var f = new BodyFixture().Load(feet: new Vector3(0f, 1f, 0f), settle: 0, configure: p =>
        {
            switch (missing)
            {
                case "head camera": p.headCamera = null; break;
                case "tracking container": p.trackingContainer = null; break;
                // The capsule and rigid body are found on the player's own object, so these cases
                // destroy the component instead of clearing a field.
                case "capsule": p.Scene.Destroy(p.SceneObject.GetComponent<CapsuleCollider>()); break;
                default: p.Scene.Destroy(p.SceneObject.GetComponent<RigidBody>()); break;
            }
        });

        f.Walk(new Vector2(0f, 1f), 1f);

        // The walk lasts about 90 frames, so a report made every frame would be counted 90 times.
        Assert.Equal(1, f.Host.Log.Count(line));
        // Errors without the VELMAR prefix, such as an unhandled exception, fail the test.
        Assert.DoesNotContain(f.Host.Log.Errors, e => !e.Message.StartsWith("VELMAR: ", StringComparison.Ordinal));
        Assert.True(f.Rig.LeftHand.Hand.IsActiveAndEnabled);
    }

    [Fact]
    public void A_non_finite_move_is_no_movement_reported_once_and_the_body_walks_on_the_next_good_one()
    {
        var f = new BodyFixture().Load();

        f.Walk(new Vector2(float.NaN, 1f), 0.5f);
        // Neither axis is finite here, so this command adds no movement of its own; the distance
        // in afterBad comes from the first.
        f.Walk(new Vector2(float.PositiveInfinity, float.NaN), 0.5f);
        var afterBad = f.Feet;
        f.Walk(new Vector2(0f, 1f), 1f);

        // Two bad commands, each held for many frames, still share one report.
        Assert.Equal(1, f.Host.Log.Entries.Count(e => e.Message.Contains("non-finite move", StringComparison.Ordinal)));
        Assert.True(afterBad.Z > 0.5f, "the finite axis of the first bad command still applied");
        Assert.True(float.IsFinite(f.Feet.X) && f.Feet.Z > afterBad.Z + 1f);
        // On this floor, whose top is y = 0, the feet rest at 0.025 m; another height would mean
        // the bad input had disturbed the body.
        Assert.Equal(0.025f, f.Feet.Y, 3);
    }

    [Fact]
    public void A_time_scale_of_zero_neither_freezes_the_head_nor_poisons_the_body()
    {
        var f = new BodyFixture().Load();
        // The stick is held from here to the end, so the body must walk on after the pause without
        // a new command.
        f.Host.Do(() => f.Player.Move(new Vector2(0f, 1f)));
        f.Host.RunFor(0.5f);
        f.Host.Do(() => f.Host.Time.Scale = 0f);
        f.Host.Clock.Advance(0.001);
        f.Host.RunFor(1f);
        var paused = f.Feet;

        // The tracked head still moves, and the head sphere with it, while time stands still.
        f.HeadAt(new Vector3(0.2f, 1.6f, 0.1f));
        f.Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(f.Head, f.Player.headPhysicsFollower!.Transform.Position) < 0.15f);
        // Zero elapsed time could turn a division into NaN or infinity, which would then stay in
        // the position or velocity.
        Assert.True(float.IsFinite(paused.Z) && float.IsFinite(f.Rig.Body.Velocity.Z));

        f.Host.Do(() => f.Host.Time.Scale = 1f);
        f.Host.RunFor(1f);
        Assert.True(f.Feet.Z > paused.Z + 1f, $"walks on after the pause: {paused} → {f.Feet}");
        Assert.Equal(0.025f, f.Feet.Y, 3);
    }
}
