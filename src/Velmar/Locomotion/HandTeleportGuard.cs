using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Mathematics;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Locomotion;

/// <summary>
/// Keeps a physics hand from being carried through walls: when the hand is moved a long way at once (by a
/// <see cref="Teleporter"/> jump, or by any jump when <see cref="alwaysRun"/> is on), a ray from its old to its new
/// position looks for something solid in between, and when there is, the hand is put back on its own side of it.
/// Usually on a hand's object.
/// </summary>
/// <remarks>
/// <para>Set-up (the hand, the ignored layers) happens on the first frame, or at the first check before it, so the
/// settings a scene builder gives after adding the component are the ones used.</para>
/// <para>A hand whose way is blocked goes back along its path to <see cref="WallClearance"/> short of the first
/// thing in the way (never behind where it came from), keeping its rotation. Going back the whole way to the old
/// position, as a shorter rule would, undoes nothing after a long jump: the hand is then farther than its
/// <c>maxFollowDistance</c> from its target and its own follow puts it onto the target, through the wall, in the
/// next physics step. On the near side of the wall it chases its target by velocity and stops at the wall.</para>
/// </remarks>
public class HandTeleportGuard : Component
{
    /// <summary>How far short of the first blocking surface a blocked hand is put, metres (about half a hand's length).</summary>
    public const float WallClearance = 0.15f;

    /// <summary>Scene setting: the guarded hand; the <see cref="Hand"/> on the same object when unset.</summary>
    public Hand? hand;

    /// <summary>
    /// Scene setting: layers that never block the hand. Empty: the "Grabbable", "Grabbing", "Hand" and "HandPlayer"
    /// layers; otherwise the "Hand" layer is added to what is given.
    /// </summary>
    public LayerMask ignoreMask;

    /// <summary>Scene setting: the smallest jump that is checked, metres (per-frame and per-step checks only).</summary>
    public float buffer = 0.1f;

    /// <summary>Scene setting: also check every frame and every physics step, not only on teleports.</summary>
    public bool alwaysRun;

    /// <summary>Scene setting: check jumps of any length, not only those shorter than the hand's <c>maxFollowDistance</c>.</summary>
    public bool ignoreMaxHandDistance;

    /// <summary>The palm's position at the end of the previous frame's check, world.</summary>
    public Vector3 deltaHandPos;

    /// <summary>The palm's position at the end of the previous physics step's check, world.</summary>
    public Vector3 deltaHandFixedPos;

    private readonly List<RaycastHit> _hits = [];
    private bool _setUp;

    /// <summary>
    /// Checks a move of the hand from <paramref name="fromPos"/> to <paramref name="toPos"/> (world): a ray between
    /// them against every layer but <see cref="ignoreMask"/> (trigger volumes ignored); when it meets an object other
    /// than the hand's own, the hand is moved back along the path to <see cref="WallClearance"/> short of the first
    /// such hit, keeping its rotation. Nothing happens without a hand, for a move of no length, or when
    /// <paramref name="fromPos"/> is exactly the world origin (no position was noted).
    /// </summary>
    public virtual void TeleportProtection(Vector3 fromPos, Vector3 toPos)
    {
        SetUp();
        if (!hand.Exists() || fromPos == Vector3.Zero || fromPos.IsNotFinite() || toPos.IsNotFinite() ||
            Scene.GetSystem<PhysicsWorld>() is not { } physics)
        {
            return;
        }

        var path = toPos - fromPos;
        var length = path.Length();
        if (length <= 0f)
        {
            return;
        }

        var direction = path / length;
        physics.RaycastAll(fromPos, direction, length, ~ignoreMask, _hits, QueryTriggerInteraction.Ignore);
        foreach (var hit in _hits)
        {
            if (hit.HitObject is { } blocker && blocker != hand.SceneObject)
            {
                // The check may run on the palm's path while the hand is placed by its own origin: the hand moves by
                // the same correction as the point checked.
                var back = fromPos + direction * MathF.Max(0f, hit.Distance - WallClearance);
                hand.SetHandLocation(hand.Transform.Position + (back - toPos), hand.Transform.Rotation);
                break;
            }
        }

        _hits.Clear();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        SetUp();
        deltaHandPos = PalmPosition();
        deltaHandFixedPos = deltaHandPos;
    }

    /// <inheritdoc />
    protected override void OnUpdate() => Check(ref deltaHandPos);

    /// <inheritdoc />
    protected override void OnPhysicsStep() => Check(ref deltaHandFixedPos);

    private void Check(ref Vector3 remembered)
    {
        if (!alwaysRun || !hand.Exists() || !hand.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var now = PalmPosition();
        var jump = Vector3.Distance(remembered, now);
        if ((ignoreMaxHandDistance || jump < hand.maxFollowDistance) && jump > buffer)
        {
            TeleportProtection(remembered, now);
        }

        remembered = PalmPosition();
    }

    private Vector3 PalmPosition() =>
        !hand.Exists() ? Vector3.Zero : hand.palmTransform.Exists() ? hand.palmTransform.Position : hand.Transform.Position;

    private void SetUp()
    {
        if (_setUp)
        {
            return;
        }

        _setUp = true;
        if (!hand.Exists())
        {
            hand = GetComponent<Hand>();
        }

        var layers = Scene.Layers;
        ignoreMask = ignoreMask.Bits == 0
            ? layers.GetMask(Hand.grabbableLayerNameDefault, Hand.grabbingLayerName, Hand.rightHandLayerName, Hand.leftHandLayerName, VelmarPlayer.HandPlayerLayer)
            : ignoreMask | layers.GetMask(Hand.rightHandLayerName);
    }
}
