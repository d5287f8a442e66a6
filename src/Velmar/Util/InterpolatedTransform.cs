using System.Numerics;
using Velmar.Engine;

namespace Velmar.Util;

/// <summary>
/// Smooths an object moved at the physics step rate: keeps its last two simulated local poses
/// (<see cref="m_lastTransforms"/>, recorded by the <see cref="InterpolatedTransformUpdater"/> on the same object at
/// the end of every step) and shows it, every frame, at the pose between them given by
/// <see cref="InterpolationController.InterpolationFactor"/>. At the start of every physics step the newest simulated
/// pose is put back, so physics and scripts always work on the true pose. The shown pose runs one step behind the
/// simulation and reaches the newest simulated pose when the next step is due.
/// </summary>
/// <remarks>
/// <para>Poses are local (position, rotation and scale relative to the parent). The restore runs in the physics-step
/// pass and the display in the frame pass, both at execution order <see cref="Order"/>: after the controller and
/// before components of the default order, so a per-step script that moves the object works on the restored pose.</para>
/// <para>Without an <see cref="InterpolationController"/> running in the scene the factor stays at its last value
/// (0 when none ran), so the object shows its older record; that is reported once per run, as an error line
/// prefixed "VELMAR: ".</para>
/// </remarks>
[ExecutionOrder(Order)]
public sealed class InterpolatedTransform : Component
{
    /// <summary>Execution order of interpolated objects: after the controller, before default-order components.</summary>
    public const int Order = -1000;

    // One line per run, however many interpolated objects miss the controller.
    private static readonly object NoControllerFault = new();

    /// <summary>The last two recorded local poses; filled on every enabling.</summary>
    public TransformData[] m_lastTransforms = new TransformData[2];

    /// <summary>Which record of <see cref="m_lastTransforms"/> is the newer (0 or 1); the other is the older.</summary>
    public int m_newTransformIndex;

    /// <summary>False suspends both the restoring and the interpolated display (the object shows its simulated pose).</summary>
    public bool run = true;

    /// <summary>The running suspension of <see cref="DisableForSeconds"/>, if any.</summary>
    public Routine disableForTime;

    /// <summary>The index of the older record: 1 when <see cref="m_newTransformIndex"/> is 0, else 0.</summary>
    public int OldTransformIndex() => m_newTransformIndex == 0 ? 1 : 0;

    /// <summary>Both records become the object's current local pose; the newer index becomes 0.</summary>
    public void ForgetPreviousTransforms()
    {
        var now = Current();
        m_lastTransforms[0] = now;
        m_lastTransforms[1] = now;
        m_newTransformIndex = 0;
    }

    /// <summary>
    /// Called by the updater at the end of every physics step: the index flips and the object's current local pose
    /// (the pose just simulated) becomes the newer record.
    /// </summary>
    public void LateFixedUpdate()
    {
        m_newTransformIndex = OldTransformIndex();
        m_lastTransforms[m_newTransformIndex] = Current();
    }

    /// <summary>
    /// Suspends the interpolation for <paramref name="time"/> seconds of game time: a running suspension is stopped
    /// and forgotten first; only an object active in the hierarchy starts the new one (the full wait again).
    /// </summary>
    public void DisableForSeconds(float time)
    {
        if (disableForTime.IsRunning)
        {
            // The stopped suspension never gets to switch the interpolation back on: do it here.
            StopRoutine(disableForTime);
            disableForTime = default;
            run = true;
        }

        if (SceneObject.ActiveInHierarchy)
        {
            disableForTime = StartRoutine(Suspend(time));
        }
    }

    /// <summary>Every enabling: forgets the previous records, so an object moved while disabled does not sweep.</summary>
    protected override void OnEnable() => ForgetPreviousTransforms();

    /// <summary>Start of every physics step (when <see cref="run"/>): the newer record is put back.</summary>
    protected override void OnPhysicsStep()
    {
        if (!run)
        {
            return;
        }

        var newer = m_lastTransforms[m_newTransformIndex];
        var node = Transform;
        node.LocalPosition = newer.position;
        node.LocalRotation = newer.rotation;
        node.LocalScale = newer.scale;
    }

    /// <summary>Every frame (when <see cref="run"/>): the pose between the older and the newer record at the clamped factor.</summary>
    protected override void OnUpdate()
    {
        if (!run)
        {
            return;
        }

        if (!InterpolationController.RanThisFrame(Time))
        {
            Log.ErrorOnce(NoControllerFault,
                $"VELMAR: {nameof(InterpolatedTransform)} on '{SceneObject.Name}' found no {nameof(InterpolationController)} in the scene " +
                "(none is placed by itself): interpolated objects show their older pose.", this);
        }

        var f = Math.Clamp(InterpolationController.InterpolationFactor, 0f, 1f);
        var older = m_lastTransforms[OldTransformIndex()];
        var newer = m_lastTransforms[m_newTransformIndex];
        var node = Transform;
        node.LocalPosition = older.position + ((newer.position - older.position) * f);
        node.LocalRotation = Quaternion.Slerp(older.rotation, newer.rotation, f);
        node.LocalScale = older.scale + ((newer.scale - older.scale) * f);
    }

    /// <summary>Disabled: a running suspension ends with it (its routine would stop with the object anyway).</summary>
    protected override void OnDisable()
    {
        if (disableForTime.IsRunning)
        {
            StopRoutine(disableForTime);
            disableForTime = default;
        }

        run = true;
    }

    private TransformData Current()
    {
        var node = Transform;
        return new TransformData(node.LocalPosition, node.LocalRotation, node.LocalScale);
    }

    private IEnumerator<Wait> Suspend(float time)
    {
        run = false;
        yield return Wait.Seconds(time);
        run = true;
        disableForTime = default;
    }
}
