/*
 * Tests Smash and Smasher on small props, without the station. The swing tests let a StepDriver
 * move a kinematic bat a fixed distance per physics step, so the magnitude a Smasher should read
 * can be worked out by hand. The others call DoSmash or DelayedSmash directly and watch the
 * events, the hand and the spawned effect. Handlers are added after the scene has loaded and taken
 * its first step, which decides the order in which they are heard.
 */
using System.Numerics;
using Velmar.Demo.Smashing;
using Velmar.Engine;
using Velmar.Engine.Audio;
using Velmar.Engine.Particles;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Tests.Demo.Smashing;

/// <summary>Smashables and smashers: what a swing must measure to shatter, and what a smash does to the object, its hands and its effect.</summary>
public sealed class SmashTests
{
    /// <summary>
    /// The magnitude is the mean movement per step times ten: 0.1 m gives 1 and shatters, while
    /// 0.09 m gives 0.9 and does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.09f, false)]
    [InlineData(0.01f, false)]
    public void A_smasher_moving_a_tenth_of_a_metre_per_step_shatters_a_smash_of_force_one_and_slower_ones_do_not(float perStep, bool shatters)
    {
        Smasher smasher = null!;
        Smash smash = null!;
        var host = SmashScene.Load(scene =>
        {
            var bat = SmashScene.Body(scene, "Bat", new Vector3(0f, 1f, 0f), kinematic: true);
            smasher = bat.SceneObject.AddComponent<Smasher>();
            bat.SceneObject.AddComponent<StepDriver>().step = new Vector3(0f, 0f, perStep);
            // Far enough that the bat has moved for more than three steps when it arrives, away from the origin too.
            var vase = SmashScene.Body(scene, "Vase", new Vector3(0f, 1f, 0.95f), mass: 0.3f);
            smash = vase.SceneObject.AddComponent<Smash>();
        });
        var heard = new List<string>();
        // The smash reports no smasher here, hence "none" in the expected list, while the
        // smasher's own event below names the bat.
        smash.OnSmashEvent += (by, s) => heard.Add($"smash {by?.Name ?? "none"} {s.Name}");
        smash.OnSmash.AddListener((by, s) => heard.Add("smash list"));
        smasher.OnSmashEvent += (by, s) => heard.Add($"smasher {by!.Name} {s.Name}");
        smasher.OnSmash.AddListener((by, s) => heard.Add("smasher list"));

        // Even at 0.01 m per step the bat covers 2 m in 200 steps, past the vase at 0.95 m, so an
        // empty list means contact without a smash.
        host.Step(200);

        // Each forwards its code event to its list from its first frame on, so the list hears it before later subscribers.
        Assert.Equal(shatters ? ["smash list", "smash none Vase", "smasher list", "smasher Bat Vase"] : [], heard);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_magnitude_is_the_mean_movement_of_the_last_three_steps_times_ten_and_a_new_smasher_reads_no_swing()
    {
        Smasher smasher = null!;
        StepDriver driver = null!;
        var host = SmashScene.Load(scene =>
        {
            // Far from the origin: a first step measured from (0, 0, 0) would read as a huge swing.
            var bat = SmashScene.Body(scene, "Bat", new Vector3(30f, 1f, 0f), kinematic: true);
            smasher = bat.SceneObject.AddComponent<Smasher>();
            smasher.forceMulti = 2f;
            driver = bat.SceneObject.AddComponent<StepDriver>();
        });
        host.Step(3);
        Assert.Equal(0f, smasher.GetMagnitude(), 4);

        // The step is 0.05 m long (0.03 and 0.04 at right angles), so with a multiplier of 2 the
        // magnitude is 2 × 0.05 × 10 = 1. Six steps fill the three-step mean with this movement.
        driver.step = new Vector3(0.03f, 0f, 0.04f);
        host.Step(6);
        Assert.Equal(2f * 0.05f * 10f, smasher.GetMagnitude(), 3);

        driver.step = Vector3.Zero;
        // Four steps at rest push the last moving step out of the mean, which must then fall back
        // to zero.
        host.Step(4);
        Assert.Equal(0f, smasher.GetMagnitude(), 4);
    }

    /// <summary>
    /// The hand keeps the vase just when neither flag is set; destroying it empties the hand
    /// without the release flag.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_smash_plays_its_effect_with_the_body_velocity_and_its_sound_and_lets_go_or_goes_only_as_set(bool destroy, bool release)
    {
        var fixture = new HandFixture();
        Grabbable vase = null!;
        Smash smash = null!;
        fixture.Load(new Vector3(0f, 1f, 0f), scene =>
        {
            vase = HandFixture.Box(scene, "Vase", new Vector3(0f, 1f, 0.12f));
            smash = vase.SceneObject.AddComponent<Smash>();
            smash.destroyOnSmash = destroy;
            smash.releaseOnSmash = release;
            smash.effect = SmashScene.Effect(scene);
            smash.smashSound = Synth.Tone("Test Shatter", 900f, 0.1f);
        });
        fixture.Step();
        fixture.Hold(vase);
        fixture.Step(3);
        var at = vase.Transform.Position;
        var order = new List<string>();
        // Records whether the hand still holds the vase while the event runs, which shows that
        // listeners are called before the release or the destruction.
        smash.OnSmashEvent += (_, _) => order.Add($"event held={fixture.Hand.holdingObj == vase}");

        fixture.Host.Do(() =>
        {
            // Set in the same action as the smash, so no physics step can change the velocity
            // before the effect takes it over; the test compares it exactly.
            vase.body!.Velocity = new Vector3(1f, 0f, 0f);
            smash.DoSmash();
        });

        var effect = Assert.Single(fixture.Scene.FindComponents<ParticleSystem>(), p => p.SceneObject.Name.StartsWith("Test Shards", StringComparison.Ordinal));
        Assert.True(effect.IsPlaying);
        // With no parent, the effect is not destroyed along with the vase.
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(at, effect.Transform.Position);
        Assert.Equal(new Vector3(1f, 0f, 0f), effect.VelocityOverLifetime);
        Assert.Equal(ParticleSpace.World, effect.VelocityOverLifetimeSpace);
        Assert.Single(fixture.Scene.FindComponents<AudioSource>(), s => s.Clip?.Name == "Test Shatter");
        Assert.Equal(["event held=True"], order);
        Assert.Equal(!destroy, vase.Exists());
        Assert.Equal(!destroy && !release, fixture.Hand.holdingObj == vase);
        if (!destroy)
        {
            Assert.Equal(at, vase.Transform.Position);
        }

        // Runs on for two steps so that an error raised after the smash, for instance by a
        // destroyed vase, would reach the log.
        fixture.Step(2);
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void A_smash_found_through_a_child_collider_takes_its_parent_grabbable_and_a_rearm_time_keeps_a_new_piece_whole()
    {
        Smash smash = null!;
        Grabbable parent = null!;
        var host = SmashScene.Load(scene =>
        {
            var body = SmashScene.Body(scene, "Jug", new Vector3(0f, 1f, 0f));
            parent = SmashScene.Grabbable(body);
            var handle = scene.CreateObject("Jug Handle", body.Transform);
            handle.AddComponent<BoxCollider>().Size = new Vector3(0.02f);
            handle.AddComponent<GrabbableChild>().grabParent = parent;
            smash = handle.AddComponent<Smash>();
            smash.rearmTime = 0.5f;
        });
        var smashes = 0;
        smash.OnSmashEvent += (_, _) => smashes++;

        // The smash sits on the handle, which has no Grabbable of its own, and reaches the jug's
        // through GrabbableChild.
        Assert.Same(parent, smash.grabbable);
        // One step, about 0.011 s, has passed since loading, far less than the 0.5 s rearm time,
        // so this call does nothing.
        smash.DoSmash();
        Assert.Equal(0, smashes);
        host.RunFor(0.5f);
        smash.DoSmash();
        // The second call in a row must be ignored, leaving the count at 1.
        smash.DoSmash();
        Assert.Equal(1, smashes);
    }

    [Fact]
    public void A_delayed_smash_runs_once_after_its_delay()
    {
        Smash smash = null!;
        var host = SmashScene.Load(scene => smash = SmashScene.Body(scene, "Vase", Vector3.UnitY).SceneObject.AddComponent<Smash>());
        var smashes = 0;
        smash.OnSmashEvent += (_, _) => smashes++;

        smash.DelayedSmash(0.5f);
        // Stops 0.05 s short of the delay. The further second runs well past it, so a repeated
        // smash would be counted too.
        host.RunFor(0.45f);
        Assert.Equal(0, smashes);
        host.RunFor(1f);
        Assert.Equal(1, smashes);
    }
}
