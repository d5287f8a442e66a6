using System.Numerics;
using Velmar.Engine;

namespace Velmar.Locomotion;

public partial class VelmarPlayer
{
    /// <summary>
    /// Turning, called every frame with the frame time and every physics step with the step length
    /// (<paramref name="step"/>, seconds). Snap: one turn of ±<see cref="snapTurnAngle"/> about the body per stick
    /// deflection (re-armed below <see cref="turnResetzone"/>). Smooth: about the head at
    /// <see cref="smoothTurnSpeed"/> × (|stick| − dead zone) degrees per second in each of the two calls.
    /// </summary>
    protected virtual void UpdateTurn(float step)
    {
        var container = trackingContainer!;
        var turned = false;
        if (snapTurning)
        {
            if (MathF.Abs(turningAxis) > turnDeadzone && axisReset)
            {
                HorizontalRecentre();
                lastUpdatePosition = Transform.Position;
                container.RotateAround(Transform.Position, Vector3.UnitY, turningAxis > turnDeadzone ? snapTurnAngle : -snapTurnAngle);
                turned = true;
            }
        }
        else if (MathF.Abs(turningAxis) > turnDeadzone)
        {
            HorizontalRecentre();
            lastUpdatePosition = Transform.Position;
            var degrees = smoothTurnSpeed * (MathF.Abs(turningAxis) - turnDeadzone) * step;
            container.RotateAround(Head, Vector3.UnitY, MathF.Sign(turningAxis) * degrees);
            turned = true;
        }

        if (turned)
        {
            targetPosOffset = Vector3.Zero;
            targetTrackedPos = new Vector3(container.Position.X, targetTrackedPos.Y, container.Position.Z);
            axisReset = false;
        }

        if (MathF.Abs(turningAxis) < turnResetzone)
        {
            axisReset = true;
        }
    }

    /// <summary>Shifts the play space (and the head sphere) horizontally so the head stands over the body's position.</summary>
    protected void HorizontalRecentre()
    {
        var position = Transform.Position;
        var head = Head;
        var shift = new Vector3(position.X - head.X, 0f, position.Z - head.Z);
        trackingContainer!.Position += shift;
        ShiftFollower(shift);
    }

    /// <summary>
    /// Recentres the play space horizontally over the body and forgets the pending head offset (the body keeps its
    /// place; the head stands over it).
    /// </summary>
    public virtual void Recenter()
    {
        if (!Ready())
        {
            return;
        }

        HorizontalRecentre();
        lastUpdatePosition = Transform.Position;
        targetPosOffset = Vector3.Zero;
        targetTrackedPos = new Vector3(trackingContainer!.Position.X, targetTrackedPos.Y, trackingContainer.Position.Z);
    }

    /// <summary>Turns the play space about the head so the head faces the heading (yaw) of <paramref name="rotation"/>, over the body.</summary>
    public virtual void SetRotation(Quaternion rotation)
    {
        if (!Ready())
        {
            return;
        }

        TurnAboutHead(Yaw(rotation * Quaternion.Inverse(headCamera!.Transform.Rotation)));
    }

    /// <summary>Turns the play space about the head by the heading (yaw) of <paramref name="addRotation"/>, over the body.</summary>
    public virtual void AddRotation(Quaternion addRotation)
    {
        if (!Ready())
        {
            return;
        }

        TurnAboutHead(Yaw(addRotation));
    }

    /// <summary>
    /// Puts the body's feet at <paramref name="position"/> (world) with the head over it at its height above the
    /// body, the play space and head sphere carried along; the rotation is the head camera's, so nothing turns.
    /// </summary>
    public virtual void SetPosition(Vector3 position)
    {
        if (Ready())
        {
            SetPosition(position, headCamera!.Transform.Rotation);
        }
    }

    /// <summary>
    /// Puts the body's feet at <paramref name="position"/> (world) with the head over it at its height above the
    /// body, the play space and head sphere carried along, then turns the play space about the head so the head
    /// faces the heading of <paramref name="rotation"/>. The teleporter's operation.
    /// </summary>
    public virtual void SetPosition(Vector3 position, Quaternion rotation)
    {
        if (!Ready() || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return;
        }

        WithdrawDrawLead();
        var container = trackingContainer!;
        var delta = position - Transform.Position;
        Transform.Position = position;
        var head = Head;
        var shift = new Vector3(position.X - head.X, delta.Y, position.Z - head.Z);
        container.Position += shift;
        lastUpdatePosition = position;
        targetPosOffset = Vector3.Zero;
        body!.Position = position;
        ShiftFollower(shift);
        var yaw = Yaw(rotation * Quaternion.Inverse(headCamera!.Transform.Rotation));
        container.RotateAround(Head, Vector3.UnitY, yaw);
        targetTrackedPos = new Vector3(container.Position.X, targetTrackedPos.Y + delta.Y, container.Position.Z);
    }

    private void TurnAboutHead(float degrees)
    {
        HorizontalRecentre();
        lastUpdatePosition = Transform.Position;
        var container = trackingContainer!;
        container.RotateAround(Head, Vector3.UnitY, degrees);
        targetPosOffset = Vector3.Zero;
        targetTrackedPos = new Vector3(container.Position.X, targetTrackedPos.Y, container.Position.Z);
    }

    private void ShiftFollower(Vector3 shift)
    {
        if (headPhysicsFollower.Exists())
        {
            var follower = headPhysicsFollower.Transform;
            follower.Position += shift;
            if (headPhysicsFollower.body.Exists())
            {
                headPhysicsFollower.body.Position = follower.Position;
            }
        }
    }
}
