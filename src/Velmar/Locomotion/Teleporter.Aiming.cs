using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

public partial class Teleporter
{
    /// <summary>
    /// One aim: the line starts red with no landing; point i (t = i / 60) lies at the aimer's position plus its
    /// forward axis × t × <see cref="distanceMultiplyer"/> × 15, raised by (t − (4.9 t)²) × <see cref="curveStrength"/>.
    /// Each segment is ray cast (every layer but the hands', trigger volumes ignored); the first hit ends the line,
    /// and it is a valid landing when its surface is at most <see cref="maxSurfaceAngle"/> from level and on
    /// <see cref="layer"/>. The line shows the points before the hit (all of them when nothing is hit). Without an
    /// aimer or physics the line shows nothing and the aim finds no landing (the missing aimer is reported once).
    /// </summary>
    protected virtual void Aim()
    {
        EnsureStarted();
        hitting = false;
        if (line.Exists())
        {
            line.ColorGradient = cantTeleportColor;
        }

        if (!aimer.Exists() || Scene.GetSystem<PhysicsWorld>() is not { } physics)
        {
            if (!aimer.Exists())
            {
                VelmarReport.Once(this, "no aimer", $"Teleporter '{SceneObject.Name}' has no aimer; it aims nowhere and never lands.");
            }

            HideLine();
            return;
        }

        if (lineArr.Length != Math.Max(0, lineSegments))
        {
            lineArr = new Vector3[Math.Max(0, lineSegments)];
        }

        var origin = aimer.Transform.Position;
        var forward = aimer.Transform.Forward;
        if (origin.IsNotFinite() || forward.IsNotFinite())
        {
            HideLine();
            return;
        }

        var mask = ~Scene.Layers.GetMask(Hand.rightHandLayerName, Hand.leftHandLayerName);
        var shown = lineArr.Length;
        for (var i = 0; i < lineArr.Length; i++)
        {
            var t = i / PointsPerUnit;
            var bend = Bend * t;
            var p = origin + forward * (t * distanceMultiplyer * ForwardReach);
            p.Y += (t - bend * bend) * curveStrength;
            lineArr[i] = p;
            if (i == 0)
            {
                continue;
            }

            var step = p - lineArr[i - 1];
            var length = step.Length();
            if (length <= 0f || !physics.Raycast(lineArr[i - 1], step / length, out var hit, length, mask, QueryTriggerInteraction.Ignore))
            {
                continue;
            }

            shown = i;
            if (IsLanding(hit))
            {
                if (line.Exists())
                {
                    line.ColorGradient = canTeleportColor;
                }

                hitting = true;
                aimHit = hit;
            }

            break;
        }

        if (line.Exists())
        {
            line.SetPositions(lineArr.AsSpan(0, shown));
        }
    }

    /// <summary>True when <paramref name="hit"/> is a surface the body may land on: flat enough and on <see cref="layer"/>.</summary>
    protected virtual bool IsLanding(in RaycastHit hit)
    {
        var angle = MathX.Rad2Deg * MathF.Acos(Math.Clamp(Vector3.Dot(hit.Normal.NormalizedOrZero(), Vector3.UnitY), -1f, 1f));
        return angle <= maxSurfaceAngle + AngleTolerance && hit.SceneObject is { } surface && layer.Contains(surface.Layer);
    }
}
