using System.Numerics;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Velmar.Engine.Physics;

/// <summary>
/// One physics step (settings before it, the simulation, the write-back of awake bodies to their nodes, then the
/// notifications) and the render-time interpolation of bodies that ask for it. The per-step work outside the
/// simulation is proportional to the awake bodies, not to every registered one.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _interpolating = [];
    private readonly List<RigidBody> _drawnInterpolated = [];
    private readonly List<RigidBody> _pushed = [];
    private readonly List<RigidBody> _moving = [];
    private readonly List<RigidBody> _writeScratch = [];
    private readonly List<RigidBody> _nested = [];
    private bool _writingBack;
    private long _stepIndex;
    private bool _warmedUp;

    /// <inheritdoc />
    protected internal override void OnPhysicsStep(float stepLength)
    {
        // A step that threw half-way leaves pairs seen but not compared; they must not leak into this one.
        _seenContacts.Clear();
        _seenTriggers.Clear();
        RebuildDeferredJoints();
        SyncDirty();
        PreStep(stepLength);
        _world.Step(stepLength, multiThread: false);
        WriteBack(stepLength);
        CheckJoints(stepLength);
        CollectPairEvents();
        ForgetOldApproaches();
        ApplyBounces();
        Dispatch();
    }

    /// <inheritdoc />
    protected internal override void OnBeforeRender()
    {
        var t = Scene.Runtime.PhysicsInterpolation;
        _drawnInterpolated.Clear();
        foreach (var body in _interpolating)
        {
            // A body moved by code since the last step (its link is dirty) is drawn where it was put; a resting body
            // (both ends equal) is already where it is drawn.
            if (!body.HasStepPose || body.Link is not { Dirty: false } ||
                (body.PreviousStepPosition == body.StepPosition && body.PreviousStepRotation == body.StepRotation))
            {
                continue;
            }

            var position = Vector3.Lerp(body.PreviousStepPosition, body.StepPosition, t);
            var rotation = Quaternion.Slerp(body.PreviousStepRotation, body.StepRotation, t);
            WriteOwnPose(body, position, rotation);
            body.Drawn = true;
            _drawnInterpolated.Add(body);
        }
    }

    /// <inheritdoc />
    protected internal override void OnAfterRender()
    {
        foreach (var body in _drawnInterpolated)
        {
            RestoreDrawn(body);
        }

        _drawnInterpolated.Clear();
    }

    /// <inheritdoc />
    protected internal override void OnUnload()
    {
        _world.Dispose();
        _links.Clear();
        _bodies.Clear();
        _interpolating.Clear();
        _pushed.Clear();
        _moving.Clear();
        _nested.Clear();
        _joints.Clear();
        _byShape.Clear();
        _bounces.Clear();
    }

    /// <summary>The body's interpolation setting changed: keep the list the render pass walks in step with it.</summary>
    internal void OnInterpolationChanged(RigidBody body)
    {
        if (body.J is null)
        {
            return;
        }

        _interpolating.Remove(body);
        if (body.Interpolation == RigidBodyInterpolation.Interpolate)
        {
            _interpolating.Add(body);
        }
    }

    /// <summary>A push (force, impulse, velocity change) was queued on the body: it acts in the next step even if the body sleeps.</summary>
    internal void OnPushQueued(RigidBody body) => _pushed.Add(body);

    /// <summary>The body moves toward a pose target during the next step.</summary>
    internal void OnMoveQueued(RigidBody body) => _moving.Add(body);

    /// <summary>True once the query paths have been run at scene load.</summary>
    internal bool QueriesWarmedUp => _warmedUp;

    /// <summary>
    /// Runs each query path once so the first real query of a session does not pay for compiling it. Called when a
    /// scene has loaded; the queries read the world and change nothing.
    /// </summary>
    internal void WarmUpQueries()
    {
        if (_warmedUp)
        {
            return;
        }

        _warmedUp = true;
        var buffer = new ShapeCollider?[1];
        var results = new List<RaycastHit>(4);
        var origin = new Vector3(0f, 1000f, 0f);
        var down = -Vector3.UnitY;
        Raycast(origin, down, out _, 2000f, LayerMask.All);
        RaycastAll(origin, down, 2000f, LayerMask.All, results);
        SphereCast(origin, 0.1f, down, out _, 2000f, LayerMask.All);
        SphereCastAll(origin, 0.1f, down, 2000f, LayerMask.All, results);
        CapsuleCast(origin, origin + Vector3.UnitX * 0.1f, 0.05f, down, out _, 2000f, LayerMask.All);
        OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer, LayerMask.All);
        OverlapCapsuleNonAlloc(Vector3.Zero, Vector3.UnitX * 0.1f, 0.05f, buffer, LayerMask.All);
    }

    /// <summary>Puts the true pose back on a node drawn interpolated, unless code has moved it since (a teleport clears the history).</summary>
    private static void RestoreDrawn(RigidBody body)
    {
        if (body.Drawn && body.HasStepPose && body.Link is { Dirty: false } && !body.Transform.IsDestroyed)
        {
            body.World!.WriteOwnPose(body, body.StepPosition, body.StepRotation);
        }

        body.Drawn = false;
    }

    private static void RecordStepPose(RigidBody body, bool moved)
    {
        var position = body.Transform.Position;
        var rotation = body.Transform.Rotation;
        if (!body.HasStepPose || !moved)
        {
            // No history yet, or a resting body: both ends are the current pose, so it is drawn still.
            body.PreviousStepPosition = position;
            body.PreviousStepRotation = rotation;
        }
        else
        {
            body.PreviousStepPosition = body.StepPosition;
            body.PreviousStepRotation = body.StepRotation;
        }

        body.StepPosition = position;
        body.StepRotation = rotation;
        body.HasStepPose = true;
    }

    private void PreStep(float dt)
    {
        // Pose targets and pushes wake their bodies; a body woken here joins the awake set only as the simulation
        // starts, so these are prepared by name, and the awake set after them (each body once per step).
        _stepIndex++;
        foreach (var body in _moving)
        {
            body.BeginMove(dt);
        }

        foreach (var body in _pushed)
        {
            body.WakeForStep();
        }

        var g = Gravity * dt;
        foreach (var body in _moving)
        {
            PreStepOnce(body, dt, g);
        }

        foreach (var body in _pushed)
        {
            PreStepOnce(body, dt, g);
        }

        _pushed.Clear();
        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is RigidBody body)
            {
                PreStepOnce(body, dt, g);
            }
        }

        foreach (var joint in _joints)
        {
            joint.PreStep(dt);
        }

        MeasureBounceApproach();
    }

    private void PreStepOnce(RigidBody body, float dt, Vector3 gravityStep)
    {
        if (body.PreSteppedAt != _stepIndex && body.J is { } j && (j.IsActive || body.IsWaking))
        {
            body.PreSteppedAt = _stepIndex;
            body.PreStep(dt, gravityStep);
        }
    }

    /// <summary>
    /// Writes the awake bodies' poses to their nodes. A body below another body keeps its own simulated pose: its
    /// parent's simulated motion does not carry it, whichever was registered first (the parent's write moves the
    /// nested node, and the nested body's own pose is put back right after).
    /// </summary>
    private void WriteBack(float dt)
    {
        // The awake set is copied first: finishing a move can change it.
        _writeScratch.Clear();
        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i] is { Tag: RigidBody body, MotionType: not MotionType.Static })
            {
                _writeScratch.Add(body);
            }
        }

        foreach (var body in _moving)
        {
            body.EndMove();
        }

        _moving.Clear();
        _writingBack = true;
        try
        {
            foreach (var body in _writeScratch)
            {
                body.LimitDepenetration(dt);
                body.WriteNode(body.J!);
            }

            if (_writeScratch.Count > 0)
            {
                foreach (var body in _nested)
                {
                    if (body.J is { } j)
                    {
                        body.WriteNode(j);
                    }
                }
            }
        }
        finally
        {
            _writingBack = false;
        }

        foreach (var body in _writeScratch)
        {
            body.RememberGoodState();
        }

        foreach (var body in _interpolating)
        {
            RecordStepPose(body, body.J is { IsActive: true });
        }

        _writeScratch.Clear();
        foreach (var joint in _joints)
        {
            joint.PostStep();
        }
    }

    /// <summary>
    /// Keeps the list of bodies below another body up to date (called when a body registers or its node was moved or
    /// re-parented by code).
    /// </summary>
    internal void UpdateNesting(RigidBody body)
    {
        var nested = false;
        for (var t = body.Transform.Parent; t is not null && !nested; t = t.Parent)
        {
            nested = t.SceneObject.GetComponent<RigidBody>() is { J: not null };
        }

        if (nested != body.IsNested)
        {
            body.IsNested = nested;
            if (nested)
            {
                _nested.Add(body);
            }
            else
            {
                _nested.Remove(body);
            }
        }
    }

}
