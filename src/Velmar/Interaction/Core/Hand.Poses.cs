using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core.Poses;

namespace Velmar.Interaction.Core;

public partial class Hand
{
    /// <summary>The hand's pose relative to itself (its local pose and every finger node).</summary>
    public HandPoseData GetHandPose() => new(this);

    /// <summary>The hand's pose relative to the held grabbable, or relative to itself when nothing is held.</summary>
    public HandPoseData GetHeldPose() => holdingObj is { } held ? new HandPoseData(this, held) : new HandPoseData(this);

    /// <summary>Applies the fingers of <paramref name="pose"/> (the hand itself does not move).</summary>
    public void SetHandPose(HandPoseData pose) => pose.SetPose(this, null);

    /// <summary>Applies the fingers of <paramref name="pose"/>'s data for this hand's side.</summary>
    public void SetHandPose(GrabbablePose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        pose.GetHandPoseData(this).SetPose(this, null);
    }

    /// <summary>Animates the fingers to <paramref name="pose"/> over <paramref name="time"/> seconds (replacing a running animation).</summary>
    public void UpdatePose(HandPoseData pose, float time)
    {
        StopRoutine(handAnimateRoutine);
        handAnimateRoutine = default;
        if (SceneObject.ActiveInHierarchy)
        {
            handAnimateRoutine = StartRoutine(LerpHandPose(GetHandPose(), pose, time));
        }
    }

    /// <summary>
    /// The pose animation: the fingers move from <paramref name="fromPose"/> to <paramref name="toPose"/> along
    /// √(elapsed / total), fast at first and slow at the end, one step per frame; the last frame applies the target.
    /// </summary>
    public IEnumerator<Wait> LerpHandPose(HandPoseData fromPose, HandPoseData toPose, float totalTime)
    {
        var elapsed = 0f;
        var between = HandPoseData.LerpPose(fromPose, fromPose, 0f);
        while (elapsed < totalTime)
        {
            HandPoseData.LerpPose(ref between, fromPose, toPose, MathF.Sqrt(elapsed / totalTime));
            between.SetPose(this, null);
            yield return Wait.EndOfFrame;
            elapsed += Time.FrameTime;
        }

        toPose.SetPose(this, null);
        handAnimateRoutine = default;
    }

    /// <summary>Stops a pose animation and drops the saved pose in use.</summary>
    public void CancelPose()
    {
        StopRoutine(handAnimateRoutine);
        handAnimateRoutine = default;
        grabPose = null;
    }

    /// <summary>Every finger to the idle grip (<see cref="HandBase.gripOffset"/>).</summary>
    public void RelaxHand() => BendAll(gripOffset);

    /// <summary>Every finger fully open.</summary>
    public void OpenHand() => BendAll(0f);

    /// <summary>Every finger fully closed.</summary>
    public void CloseHand() => BendAll(1f);

    /// <summary>Records every finger's current joint poses as its open pose.</summary>
    public void SaveOpenPose()
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.SetMinPose();
            }
        }

        Log.Info("Velmar: Saved Open Hand Pose!", this);
    }

    /// <summary>Records every finger's current joint poses as its closed pose.</summary>
    public void SaveClosedPose()
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.SetMaxPose();
            }
        }

        Log.Info("Velmar: Saved Closed Hand Pose!", this);
    }

    /// <summary>Every finger bends until its tip touches anything but the hands (<see cref="HandBase.fingerBendSteps"/> steps).</summary>
    public void ProceduralFingerBend() => ProceduralFingerBend(~handLayers);

    /// <summary>Every finger bends until its tip touches something on <paramref name="layermask"/>.</summary>
    public void ProceduralFingerBend(LayerMask layermask)
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.BendFingerUntilHit(fingerBendSteps, layermask);
            }
        }
    }

    /// <summary>Every finger bends until its tip touches something on the layer of the object <paramref name="hit"/> found.</summary>
    public void ProceduralFingerBend(RaycastHit hit)
    {
        if (hit.SceneObject is { } obj && obj.Exists())
        {
            ProceduralFingerBend(LayerMask.Of(obj.Layer));
        }
    }

    /// <summary>Palm moves a tenth of the way less than this (m) are taken as arrived: the palm cannot aim at a point it sits on.</summary>
    private const float AimDeadZone = 1e-4f;

    /// <summary>
    /// Fits the hand to <paramref name="grabbable"/> at <paramref name="hit"/> (world): ten rounds of turning the hand
    /// about its palm so the palm faces the hit point, moving the palm onto it, backing out of the hit collider, and
    /// backing off a third of the move; then every finger bends until its tip touches the grabbable. While it runs the
    /// grabbable is on the "Grabbing" layer so that only it stops the fingers; it gets its layer back at the end.
    /// </summary>
    public void AutoPose(RaycastHit hit, Grabbable grabbable)
    {
        ArgumentNullException.ThrowIfNull(grabbable);
        if (!palmTransform.Exists() || !grabbable.Exists())
        {
            return;
        }

        var layerNode = grabbable.body.Exists() ? grabbable.body.Transform : grabbable.Transform;
        var grabbingLayer = Scene.Layers.NameToLayer(grabbingLayerName);
        var oldLayer = layerNode.SceneObject.Layer;
        if (grabbingLayer >= 0)
        {
            grabbable.SetLayerRecursive(layerNode, oldLayer, grabbingLayer);
        }

        try
        {
            FitPalm(hit);
            ProceduralFingerBend(grabbingLayer >= 0 ? LayerMask.Of(grabbingLayer) : ~handLayers);
        }
        finally
        {
            if (grabbingLayer >= 0 && grabbable.Exists())
            {
                grabbable.SetLayerRecursive(layerNode, grabbingLayer, oldLayer);
            }
        }
    }

    private void FitPalm(RaycastHit hit)
    {
        var palm = palmTransform!;
        var palmLocalPosition = palm.LocalPosition;
        var palmLocalRotation = palm.LocalRotation;
        var point = hit.Point;
        for (var round = 0; round < 10; round++)
        {
            AimPalm(point, palmLocalPosition, palmLocalRotation);
            var d = point - palm.Position;
            MoveHand(d);
            if (hit.Collider is { } surface && surface.Exists() && palmCollider.Exists()
                && PhysicsWorld.ComputePenetration(surface, surface.Transform.Position, surface.Transform.Rotation,
                    palmCollider, palm.Position, palm.Rotation, out var direction, out var distance))
            {
                // The direction separates the surface from the palm: the palm backs out the other way, halfway.
                MoveHand(-direction * distance * 0.5f);
            }

            AimPalm(point, palmLocalPosition, palmLocalRotation);
            MoveHand(-palm.Forward * (d.Length() / 3f));
        }
    }

    /// <summary>Turns the hand about its palm so that the palm's forward axis points at <paramref name="point"/>, its up axis kept as up.</summary>
    private void AimPalm(Vector3 point, Vector3 palmLocalPosition, Quaternion palmLocalRotation)
    {
        var palm = palmTransform!;
        var aim = point - palm.Position;
        if (aim.Length() <= AimDeadZone || !palmChild.Exists())
        {
            return;
        }

        palmChild.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        palm.Rotation = Quaternion.LookRotation(aim, palm.Up);
        var position = palmChild.Position;
        var rotation = palmChild.Rotation;
        palm.SetLocalPositionAndRotation(palmLocalPosition, palmLocalRotation);
        Transform.SetPositionAndRotation(position, rotation);
    }

    private void MoveHand(Vector3 offset)
    {
        if (!offset.IsNotFinite())
        {
            Transform.Position += offset;
        }
    }

    private void BendAll(float bend)
    {
        foreach (var finger in fingers)
        {
            if (finger.Exists())
            {
                finger.SetFingerBend(bend);
            }
        }
    }
}
