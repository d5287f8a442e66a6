using Velmar.Engine;

namespace Velmar.Util;

/// <summary>
/// Records the simulated pose of its object's <see cref="InterpolatedTransform"/> at the end of every physics step
/// (after the simulation and every per-step script), whether that component's <c>run</c> is set or not. Without an
/// <see cref="InterpolatedTransform"/> on the object it does nothing.
/// </summary>
public sealed class InterpolatedTransformUpdater : Component
{
    private InterpolatedTransform? _interpolatedTransform;
    private Routine _recording;

    /// <summary>
    /// The object's <see cref="InterpolatedTransform"/>: the cached one; while none is cached, looked up on the same
    /// object and cached when found.
    /// </summary>
    public InterpolatedTransform? interpolatedTransform
    {
        get
        {
            if (!_interpolatedTransform.Exists())
            {
                _interpolatedTransform = GetComponent<InterpolatedTransform>();
            }

            return _interpolatedTransform;
        }
    }

    /// <summary>Enabled: starts recording after every physics step.</summary>
    protected override void OnEnable() => _recording = StartRoutine(Record());

    /// <summary>Disabled: stops recording.</summary>
    protected override void OnDisable() => StopRoutine(_recording);

    // A routine waiting for the physics step resumes after the simulation and the step's notifications: the pose
    // it reads is the one the step left.
    private IEnumerator<Wait> Record()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (interpolatedTransform is { } target)
            {
                target.LateFixedUpdate();
            }
        }
    }
}
