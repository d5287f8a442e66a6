using System.Numerics;
using Velmar.Engine;
using Velmar.Testing;
using Velmar.Util;

namespace Velmar.Tests.Util;

/// <summary>
/// Fixed-step interpolation at 100 frames and 50 physics steps per second (a step every second frame, at 0.02,
/// 0.04, …): the factor, the shown pose between the last two simulated ones, the restore before each step, the
/// suspension, and a scene without a controller.
/// </summary>
public sealed class InterpolationTests
{
    private const float StepMetres = 0.2f;

    private static (HeadlessHost Host, InterpolatedTransform Smooth, InterpolationController? Controller) Load(bool controller = true, int blocks = 1)
    {
        var host = new HeadlessHost(100f, physicsRate: 50f, seed: 3);
        InterpolatedTransform smooth = null!;
        InterpolationController? placed = null;
        host.Load(scene =>
        {
            if (controller)
            {
                placed = scene.CreateObject("Controller").AddComponent<InterpolationController>();
            }

            for (var i = 0; i < blocks; i++)
            {
                var obj = scene.CreateObject("Block");
                obj.AddComponent<StepMover>();
                smooth = obj.AddComponent<InterpolatedTransform>();
                obj.AddComponent<InterpolatedTransformUpdater>();
            }
        });
        return (host, smooth, placed);
    }

    [Fact]
    public void A_frame_halfway_between_two_steps_shows_the_object_halfway_between_their_poses()
    {
        var (host, smooth, _) = Load();

        host.Step(5);

        // Steps at 0.02 and 0.04 moved the block to 0.2 and 0.4 m; the frame at 0.05 is half a step past the newer.
        Assert.Equal(0.5f, host.Do(() => InterpolationController.InterpolationFactor), 3);
        Assert.Equal(0.3f, smooth.Transform.LocalPosition.X, 3);
        Assert.Equal(new Vector3(0.4f, 0f, 0f), smooth.m_lastTransforms[smooth.m_newTransformIndex].position);
    }

    [Fact]
    public void Each_step_starts_from_the_simulated_pose_not_the_shown_one()
    {
        var (host, smooth, _) = Load();

        host.Step(41);

        // Twenty steps of 0.2 m, each from the restored pose: the shown pose lags half a step, the record does not.
        Assert.Equal(20 * StepMetres, smooth.m_lastTransforms[smooth.m_newTransformIndex].position.X, 3);
        Assert.Equal(19.5f * StepMetres, smooth.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Before_the_first_step_both_times_are_equal_and_the_factor_is_one()
    {
        var (host, smooth, _) = Load();

        host.Step();

        Assert.Equal(1f, host.Do(() => InterpolationController.InterpolationFactor));
        Assert.Equal(Vector3.Zero, smooth.Transform.LocalPosition);
    }

    [Fact]
    public void A_frame_long_after_the_newest_step_shows_the_newer_record_without_extrapolating()
    {
        var (host, smooth, _) = Load();
        host.Step(4);

        // A stall: more steps are due than a frame runs, so the frame ends well past the newest step.
        host.Time.MaxFrameTime = 1f;
        host.Do(() => host.Runtime.RunFrame(0.5));

        Assert.True(host.Do(() => InterpolationController.InterpolationFactor) > 1f);
        Assert.Equal(smooth.m_lastTransforms[smooth.m_newTransformIndex].position, smooth.Transform.LocalPosition);
    }

    [Fact]
    public void A_factor_below_zero_shows_the_older_record()
    {
        var (host, smooth, controller) = Load();
        host.Step(6);

        // Step times ahead of the frame's game time (0.07): a negative factor.
        controller!.m_lastFixedUpdateTimes[controller.m_newTimeIndex] = 0.1f;
        controller.m_lastFixedUpdateTimes[controller.OldTimeIndex()] = 0.08f;
        host.Step();

        Assert.True(host.Do(() => InterpolationController.InterpolationFactor) < 0f);
        Assert.Equal(smooth.m_lastTransforms[smooth.OldTransformIndex()].position, smooth.Transform.LocalPosition);
    }

    [Fact]
    public void Enabling_forgets_the_old_records_so_a_moved_object_does_not_sweep()
    {
        var (host, smooth, _) = Load();
        host.Step(10);
        smooth.SceneObject.SetActive(false);
        smooth.Transform.LocalPosition = new Vector3(5f, 0f, 0f);

        smooth.SceneObject.SetActive(true);

        Assert.All(smooth.m_lastTransforms, r => Assert.Equal(new Vector3(5f, 0f, 0f), r.position));
        Assert.Equal(0, smooth.m_newTransformIndex);
    }

    [Fact]
    public void Disable_for_seconds_suspends_on_an_active_object_restarts_when_called_again_and_does_nothing_on_an_inactive_one()
    {
        var (host, smooth, _) = Load();
        host.Step(10);

        host.Do(() => smooth.DisableForSeconds(0.5f));
        Assert.False(smooth.run);
        host.Step(30);
        Assert.False(smooth.run);
        // While suspended the object shows its simulated pose, and the records keep up with it.
        Assert.Equal(smooth.m_lastTransforms[smooth.m_newTransformIndex].position, smooth.Transform.LocalPosition);

        host.Do(() => smooth.DisableForSeconds(0.5f));
        host.Step(40);
        Assert.False(smooth.run);
        host.Step(11);
        Assert.True(smooth.run);

        smooth.SceneObject.SetActive(false);
        host.Do(() => smooth.DisableForSeconds(0.5f));
        Assert.True(smooth.run);
        Assert.False(smooth.disableForTime.IsRunning);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Without_a_controller_objects_show_their_older_record_and_it_is_reported_once()
    {
        var (host, smooth, _) = Load(controller: false, blocks: 3);

        host.Step(60);

        var line = Assert.Single(host.Log.Errors);
        Assert.StartsWith("VELMAR: InterpolatedTransform on 'Block' found no InterpolationController", line.Message, StringComparison.Ordinal);
        Assert.Equal(smooth.m_lastTransforms[smooth.OldTransformIndex()].position, smooth.Transform.LocalPosition);
        Assert.Null(host.Scene.Find(InterpolationController.TrackerName));
    }

    [Fact]
    public void An_updater_alone_does_nothing_and_instance_makes_a_tracker_only_when_the_scene_has_no_controller()
    {
        var host = new HeadlessHost(100f, physicsRate: 50f);
        host.Load(scene => scene.CreateObject("Lonely").AddComponent<InterpolatedTransformUpdater>());
        host.Step(10);
        Assert.DoesNotContain(host.Log.Entries, e => e.Severity != LogSeverity.Info);

        var made = host.Do(() => InterpolationController.Instance);
        Assert.Equal(InterpolationController.TrackerName, made!.SceneObject.Name);
        Assert.Same(made, host.Do(() => InterpolationController.Instance));

        var (placedHost, _, placed) = Load();
        Assert.Same(placed, placedHost.Do(() => InterpolationController.Instance));
    }

    /// <summary>Moves its object 0.2 m along +X in every physics step, from wherever the step finds it.</summary>
    private sealed class StepMover : Component
    {
        protected override void OnPhysicsStep() => Transform.LocalPosition += new Vector3(StepMetres, 0f, 0f);
    }
}
