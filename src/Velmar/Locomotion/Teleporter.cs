using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Engine.Rendering;

namespace Velmar.Locomotion;

/// <summary>
/// Aims a curved line from a pointer (<see cref="aimer"/>, usually a controller) and jumps the player body to the
/// surface point where the line lands, when that surface is flat enough (<see cref="maxSurfaceAngle"/>) and on an
/// allowed layer (<see cref="layer"/>). While aiming, the line is drawn green over a valid landing and red otherwise,
/// and <see cref="indicator"/> marks a valid landing point. Input links call <see cref="StartTeleport"/>,
/// <see cref="CancelTeleport"/> and <see cref="Teleport"/>; after a jump every active <see cref="HandTeleportGuard"/>
/// checks whether its hand was carried through something solid.
/// </summary>
/// <remarks>
/// The aim is computed once per frame in the late update, after the tracked poses, the body and the play space have
/// moved, so the line starts on the aimer where it is drawn. Positions are world space, metres. Aiming allocates
/// nothing per frame.
/// </remarks>
public partial class Teleporter : Component
{
    /// <summary>Divisor of the point index in the line's parameter t = i / 60.</summary>
    public const float PointsPerUnit = 60f;

    /// <summary>Forward reach of the line per unit of t (before <see cref="distanceMultiplyer"/>), metres.</summary>
    public const float ForwardReach = 15f;

    /// <summary>The bend coefficient: the line rises by t − (4.9 t)² (times <see cref="curveStrength"/>).</summary>
    public const float Bend = 4.9f;

    // Angles compared in degrees: a surface tilted exactly maxSurfaceAngle must pass despite rounding in its normal.
    private const float AngleTolerance = 1e-3f;

    /// <summary>Scene setting: an object moved to the landing point (used when no player body takes the jump).</summary>
    public SceneObject? teleportObject;

    /// <summary>Scene setting: objects moved by the same offset as <see cref="teleportObject"/>.</summary>
    public List<SceneObject> additionalTeleports = [];

    /// <summary>Scene setting: the pointer; its position and forward axis (+Z) start the line.</summary>
    public SceneObject? aimer;

    /// <summary>Scene setting: the layers on which a landing is allowed; none by default.</summary>
    public LayerMask layer;

    /// <summary>Scene setting: the steepest landing surface, degrees between its normal and up (equal is allowed).</summary>
    public float maxSurfaceAngle = 45f;

    /// <summary>Scene setting: scales the line's forward reach.</summary>
    public float distanceMultiplyer = 1f;

    /// <summary>Scene setting: scales the line's vertical bend.</summary>
    public float curveStrength = 1f;

    /// <summary>Scene setting: draws the aim line.</summary>
    public LineRenderer? line;

    /// <summary>Scene setting: the number of line points.</summary>
    public int lineSegments = 50;

    /// <summary>Scene setting: the line's colour over a valid landing.</summary>
    public Gradient canTeleportColor = Gradient.Solid(new Color(0f, 1f, 0f, 1f));

    /// <summary>Scene setting: the line's colour otherwise.</summary>
    public Gradient cantTeleportColor = Gradient.Solid(new Color(1f, 0f, 0f, 1f));

    /// <summary>Scene setting: shown at a valid landing point (its up axis along the surface normal) while aiming.</summary>
    public SceneObject? indicator;

    /// <summary>Fired by <see cref="StartTeleport"/>.</summary>
    public SceneEvent OnStartTeleport = new();

    /// <summary>Fired when aiming ends: by <see cref="CancelTeleport"/> and at the end of <see cref="Teleport"/>.</summary>
    public SceneEvent OnStopTeleport = new();

    /// <summary>Fired on a jump, after the move and before the hand guards run.</summary>
    public SceneEvent OnTeleport = new();

    /// <summary>The line points, world; <see cref="lineSegments"/> entries, made on the first frame.</summary>
    public Vector3[] lineArr = [];

    /// <summary>Aiming is on (between <see cref="StartTeleport"/> and the end of aiming).</summary>
    public bool aiming;

    /// <summary>The last aim found a valid landing (<see cref="aimHit"/>).</summary>
    public bool hitting;

    /// <summary>The landing hit of the last aim (meaningful while <see cref="hitting"/>).</summary>
    public RaycastHit aimHit;

    /// <summary>The guards run after a jump: every guard in the scene, found on the first frame.</summary>
    public HandTeleportGuard[] teleportGuards = [];

    /// <summary>The body that takes the jump through <see cref="VelmarPlayer.SetPosition(Vector3)"/>: the scene's body, found on the first frame.</summary>
    public VelmarPlayer? playerBody;

    private Vector3[] _guardPositions = [];
    private bool _started;

    /// <summary>Starts aiming: <see cref="aiming"/> is set and <see cref="OnStartTeleport"/> fires.</summary>
    public virtual void StartTeleport()
    {
        aiming = true;
        OnStartTeleport.Invoke();
    }

    /// <summary>Ends aiming without a jump: the line shows no points, <see cref="aiming"/> and <see cref="hitting"/> clear, <see cref="OnStopTeleport"/> fires.</summary>
    public virtual void CancelTeleport()
    {
        HideLine();
        aiming = false;
        hitting = false;
        OnStopTeleport.Invoke();
    }

    /// <summary>
    /// The jump, then the end of aiming as in <see cref="CancelTeleport"/>. Only with a valid landing (<see cref="hitting"/>):
    /// <see cref="teleportObject"/> goes to the landing point and <see cref="additionalTeleports"/> move by the same
    /// offset, <see cref="playerBody"/> is put there, <see cref="OnTeleport"/> fires, and every guard whose object is
    /// active checks its hand's move. Without a valid landing nothing moves.
    /// </summary>
    public virtual void Teleport()
    {
        EnsureStarted();
        NoteGuards();
        if (hitting)
        {
            var landing = aimHit.Point;
            if (teleportObject.Exists())
            {
                var delta = landing - teleportObject.Transform.Position;
                teleportObject.Transform.Position = landing;
                foreach (var other in additionalTeleports)
                {
                    if (other.Exists())
                    {
                        other.Transform.Position += delta;
                    }
                }
            }

            if (playerBody.Exists())
            {
                playerBody.SetPosition(landing);
            }

            OnTeleport.Invoke();
            RunGuards();
        }

        CancelTeleport();
    }

    /// <summary>First frame: finds the body and the guards and makes the line points.</summary>
    protected override void OnStart() => EnsureStarted();

    /// <summary>Every frame, after all updates: the aim while aiming (else no line), then the indicator.</summary>
    protected override void OnLateUpdate()
    {
        if (aiming)
        {
            Aim();
        }
        else
        {
            HideLine();
        }

        UpdateIndicator();
    }

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        playerBody = VelmarPlayer.Instance;
        if (playerBody.Exists() && teleportObject == playerBody.SceneObject)
        {
            teleportObject = null;
        }

        lineArr = new Vector3[Math.Max(0, lineSegments)];
        teleportGuards = Scene.FindComponents<HandTeleportGuard>(includeInactive: true);
        _guardPositions = new Vector3[teleportGuards.Length];
    }

    private void NoteGuards()
    {
        for (var i = 0; i < teleportGuards.Length; i++)
        {
            var guard = teleportGuards[i];
            _guardPositions[i] = guard.Exists() && guard.SceneObject.ActiveInHierarchy ? guard.Transform.Position : default;
        }
    }

    private void RunGuards()
    {
        for (var i = 0; i < teleportGuards.Length; i++)
        {
            var guard = teleportGuards[i];
            if (guard.Exists() && guard.SceneObject.ActiveInHierarchy)
            {
                guard.TeleportProtection(_guardPositions[i], guard.Transform.Position);
            }
        }
    }

    private void HideLine()
    {
        if (line.Exists() && line.PositionCount != 0)
        {
            line.PositionCount = 0;
        }
    }

    private void UpdateIndicator()
    {
        if (!indicator.Exists())
        {
            return;
        }

        if (indicator.ActiveSelf != hitting)
        {
            indicator.SetActive(hitting);
        }

        if (hitting)
        {
            indicator.Transform.SetPositionAndRotation(aimHit.Point, Quaternion.FromToRotation(Vector3.UnitY, aimHit.Normal));
        }
    }
}
