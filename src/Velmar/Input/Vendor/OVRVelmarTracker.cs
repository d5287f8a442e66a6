using System.Numerics;
using Velmar.Engine;
using Velmar.Engine.Input.Vendor;
using Velmar.Engine.Physics;
using Velmar.Interaction.Core;

namespace Velmar.Input.Vendor;

/// <summary>
/// Drives a physics hand from the vendor's tracked bare-hand skeleton: every physics step it reads a raw bend per
/// finger from the skeleton's bones, bends the hand's fingers by it, and turns curl patterns into
/// <see cref="Hand.Grab()"/> / <see cref="Hand.Release"/> (<see cref="grabFingersRequired"/>) and
/// <see cref="Hand.Squeeze"/> / <see cref="Hand.Unsqueeze"/> (<see cref="squeezeFingersRequired"/>). It sits on the
/// hand's object, beside the hand's rigid body.
/// </summary>
/// <remarks>
/// <para>Bends: with q.z the z of a bone's local rotation, <see cref="indexBend"/> = −(q6.z + q7.z), middle bones 9
/// and 10, ring 12 and 13, pinky 16 and 17, <see cref="thumbBend"/> = −(q3.z + q4.z + q5.z). The curl every condition
/// compares against is bend × <see cref="CurlScale"/> (<see cref="GetFingerCurl"/>).</para>
/// <para>Per physics step, after the bends: nothing more while the hand's grab routine runs; while the skeleton's data
/// is not high-confidence the body is frozen (kinematic, still, continuous speculative detection) and nothing more
/// happens; otherwise the body's own detection mode and dynamics come back, and — while the vendor input reports
/// tracked hands — grab, then squeeze, then the fingers (their <see cref="Finger.secondaryOffset"/> is the tracked curl;
/// while holding with <see cref="freeFingers"/> it stops at the finger's contact bend <see cref="Finger.lastHitBend"/>).</para>
/// <para>Bad data holds the last good pose: a finger whose bones are missing from the skeleton (or whose rotations are
/// not finite) keeps its last bend, reported once with "VELMAR: "; a tracker without a skeleton, a hand or a body is
/// reported once and stays idle.</para>
/// </remarks>
public sealed class OVRVelmarTracker : Component
{
    /// <summary>Curl per unit of raw bend (a fully curled finger's bend is 1 / 0.7).</summary>
    public const float CurlScale = 0.7f;

    private const int FingerCount = 5;

    /// <summary>The vendor hand skeleton; the one on this object is taken on the first frame when none is set.</summary>
    public OVRSkeleton? skeleton;

    /// <summary>Raw bend of the index finger, recomputed every physics step.</summary>
    public float indexBend;

    /// <summary>Raw bend of the middle finger, recomputed every physics step.</summary>
    public float middleBend;

    /// <summary>Raw bend of the ring finger, recomputed every physics step.</summary>
    public float ringBend;

    /// <summary>Raw bend of the pinky, recomputed every physics step.</summary>
    public float pinkyBend;

    /// <summary>Raw bend of the thumb, recomputed every physics step.</summary>
    public float thumbBend;

    /// <summary>The driven hand, set per scene.</summary>
    public Hand? hand;

    /// <summary>The hand's thumb, set per scene.</summary>
    public Finger? thumb;

    /// <summary>The hand's index finger, set per scene.</summary>
    public Finger? index;

    /// <summary>The hand's middle finger, set per scene.</summary>
    public Finger? middle;

    /// <summary>The hand's ring finger, set per scene.</summary>
    public Finger? ring;

    /// <summary>The hand's pinky, set per scene.</summary>
    public Finger? pinky;

    /// <summary>While holding, let the fingers follow the tracked curl up to where they touch the held object.</summary>
    public bool freeFingers = true;

    /// <summary>The curl conditions for grabbing (all must hold); empty: never grabs.</summary>
    public FingerBend[] grabFingersRequired = [];

    /// <summary>The curl conditions for squeezing (all must hold); empty: never squeezes.</summary>
    public FingerBend[] squeezeFingersRequired = [];

    /// <summary>True while this tracker holds a grab it made.</summary>
    public bool grabbing;

    /// <summary>True while this tracker holds a squeeze it made.</summary>
    public bool squeezing;

    /// <summary>The rigid body on this object (found on the first frame).</summary>
    public RigidBody? body;

    /// <summary>The body's collision-detection mode as found on the first frame (restored when tracking is confident).</summary>
    public CollisionDetectionMode mode;

    // Bone ids per finger in OVRFingerEnum order: the driven joints whose −z sum is the raw bend.
    private static readonly OVRBoneId[][] FingerBones =
    [
        [OVRBoneId.Index1, OVRBoneId.Index2],
        [OVRBoneId.Middle1, OVRBoneId.Middle2],
        [OVRBoneId.Ring1, OVRBoneId.Ring2],
        [OVRBoneId.Pinky1, OVRBoneId.Pinky2],
        [OVRBoneId.Thumb1, OVRBoneId.Thumb2, OVRBoneId.Thumb3],
    ];

    private static readonly string[] FingerNames = ["index", "middle", "ring", "pinky", "thumb"];

    private readonly float[] _sums = new float[FingerCount];
    private readonly int[] _seen = new int[FingerCount];
    private OVRInput? _input;
    private bool _hasMode;
    private int _reportedMissing;

    /// <summary>The curl of <paramref name="finger"/>: its raw bend × <see cref="CurlScale"/>; 1 for a value outside the enumeration.</summary>
    public float GetFingerCurl(OVRFingerEnum finger) => finger switch
    {
        OVRFingerEnum.index => indexBend * CurlScale,
        OVRFingerEnum.middle => middleBend * CurlScale,
        OVRFingerEnum.ring => ringBend * CurlScale,
        OVRFingerEnum.pinky => pinkyBend * CurlScale,
        OVRFingerEnum.thumb => thumbBend * CurlScale,
        _ => 1f,
    };

    /// <summary>True when <see cref="grabFingersRequired"/> is not empty and every entry's finger is curled at least its amount.</summary>
    public bool IsGrabbing() => Meets(grabFingersRequired);

    /// <summary>True when <see cref="squeezeFingersRequired"/> is not empty and every entry's finger is curled at least its amount.</summary>
    public bool IsSqueezing() => Meets(squeezeFingersRequired);

    private bool Meets(FingerBend[]? required)
    {
        if (required is null || required.Length == 0)
        {
            return false;
        }

        foreach (var entry in required)
        {
            if (GetFingerCurl(entry.finger) < entry.amount)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The gestures' pressed-test: every <paramref name="past"/> entry's finger curled at least its value and every
    /// <paramref name="below"/> entry's at most its value (an empty or missing list imposes nothing).
    /// </summary>
    internal bool Passes(FingerBendData[]? past, FingerBendData[]? below)
    {
        if (past is not null)
        {
            foreach (var entry in past)
            {
                if (GetFingerCurl(entry.finger) < entry.bendValue)
                {
                    return false;
                }
            }
        }

        if (below is not null)
        {
            foreach (var entry in below)
            {
                if (GetFingerCurl(entry.finger) > entry.bendValue)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>When enabled: the hand's own finger solving is switched off (<see cref="HandBase.disableIK"/>); the tracker bends the fingers.</summary>
    protected override void OnEnable()
    {
        if (hand.Exists())
        {
            hand.disableIK = true;
        }
    }

    /// <summary>
    /// When disabled: the body is dynamic again with its own detection mode, the hand solves its fingers again, the
    /// five fingers' tracked offsets go to 0, and a grab or squeeze this tracker made is let go (nothing else would
    /// ever end it).
    /// </summary>
    protected override void OnDisable()
    {
        Unfreeze();
        if (hand.Exists())
        {
            hand.disableIK = false;
            if (squeezing)
            {
                squeezing = false;
                hand.Unsqueeze();
            }

            if (grabbing)
            {
                grabbing = false;
                hand.Release();
            }
        }

        ForFive(static (f, _) => f.secondaryOffset = 0f, 0f);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<OVRInput>();
        if (!skeleton.Exists())
        {
            skeleton = GetComponent<OVRSkeleton>();
        }

        if (!body.Exists())
        {
            body = GetComponent<RigidBody>();
        }

        if (body is { } b)
        {
            mode = b.CollisionDetectionMode;
            _hasMode = true;
        }

        if (!skeleton.Exists())
        {
            VelmarReport.Once(this, "no skeleton", $"The hand tracker on '{Name}' has no hand skeleton (none set and none on its object); it does nothing.");
        }

        if (!hand.Exists())
        {
            VelmarReport.Once(this, "no hand", $"The hand tracker on '{Name}' has no hand; it does nothing.");
        }
        else
        {
            hand.disableIK = Enabled;
        }

        if (!body.Exists())
        {
            VelmarReport.Once(this, "no body", $"The hand tracker on '{Name}' has no rigid body on its object; it does nothing.");
        }
    }

    /// <summary>Every physics step: bends, then (see the type's remarks) freeze or grab, squeeze and fingers.</summary>
    protected override void OnPhysicsStep()
    {
        if (!skeleton.Exists() || !hand.Exists() || body is not { } handBody)
        {
            return;
        }

        ReadBends(skeleton);
        var h = hand;
        if (h.grabbing)
        {
            return;
        }

        if (!skeleton.IsDataHighConfidence)
        {
            Freeze(handBody);
            return;
        }

        Unfreeze();
        if (_input is null || !_input.TrackedHandsConnected)
        {
            return;
        }

        var g = IsGrabbing();
        if (g && !grabbing)
        {
            grabbing = true;
            h.Grab();
        }
        else if (grabbing && !g)
        {
            grabbing = false;
            h.Release();
            OpenFingers(h);
        }

        var s = IsSqueezing();
        if (s && !squeezing)
        {
            squeezing = true;
            h.Squeeze();
        }
        else if (squeezing && !s)
        {
            squeezing = false;
            h.Unsqueeze();
        }

        if (!BendFingers(h))
        {
            return;
        }

        ForFive(static (f, _) => f.UpdateFinger(), 0f);
    }

    // Step 8: false when the fingers are left alone (posing, or holding without free fingers).
    private bool BendFingers(Hand h)
    {
        var posing = h.IsPosing();
        if (h.holdingObj is null && !posing)
        {
            var total = 0f;
            total += SetOffset(thumb, thumbBend * CurlScale);
            total += SetOffset(index, indexBend * CurlScale);
            total += SetOffset(middle, middleBend * CurlScale);
            total += SetOffset(ring, ringBend * CurlScale);
            total += SetOffset(pinky, pinkyBend * CurlScale);
            h.triggerPoint = total / FingerCount;
            return true;
        }

        if (h.holdingObj is not null && !posing && freeFingers)
        {
            OpenFingers(h);

            SetOffset(thumb, MathF.Min(LastHit(thumb), thumbBend * CurlScale));
            SetOffset(index, MathF.Min(LastHit(index), indexBend * CurlScale));
            SetOffset(middle, MathF.Min(LastHit(middle), middleBend * CurlScale));
            SetOffset(ring, MathF.Min(LastHit(ring), ringBend * CurlScale));
            SetOffset(pinky, MathF.Min(LastHit(pinky), pinkyBend * CurlScale));
            return true;
        }

        return false;
    }

    /// <summary>
    /// Every finger of the hand to bend 0, target and current alike: fingers are posed at their current bend plus the
    /// tracked offset, and nothing eases the current bend toward the target, so only a settled 0 leaves the tracked
    /// curl (or, holding, the contact-capped curl) as the finger's whole bend.
    /// </summary>
    private static void OpenFingers(Hand h)
    {
        foreach (var finger in h.fingers)
        {
            if (finger.Exists())
            {
                finger.SetFingerBend(0f);
                finger.currBendOffset = 0f;
            }
        }
    }

    // A missing finger adds nothing to the mean's sum but still counts in it: the mean is over the five slots.
    private static float SetOffset(Finger? finger, float value)
    {
        if (!finger.Exists())
        {
            return 0f;
        }

        finger.secondaryOffset = value;
        return value;
    }

    private static float LastHit(Finger? finger) => finger.Exists() ? finger.lastHitBend : 0f;

    private void ForFive(Action<Finger, float> action, float value)
    {
        if (thumb.Exists())
        {
            action(thumb, value);
        }

        if (index.Exists())
        {
            action(index, value);
        }

        if (middle.Exists())
        {
            action(middle, value);
        }

        if (ring.Exists())
        {
            action(ring, value);
        }

        if (pinky.Exists())
        {
            action(pinky, value);
        }
    }

    /// <summary>
    /// Step 1: the raw bends, bone by bone. A finger gets its new bend only when every one of its driven bones was
    /// found with a finite rotation; otherwise it keeps the last one (reported once per finger).
    /// </summary>
    private void ReadBends(OVRSkeleton source)
    {
        Array.Clear(_sums);
        Array.Clear(_seen);
        var bones = source.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var finger = FingerOf(bone.Id);
            if (finger < 0 || !bone.Transform.Exists())
            {
                continue;
            }

            var z = bone.Transform.LocalRotation.Z;
            if (!float.IsFinite(z))
            {
                continue;
            }

            _sums[finger] -= z;
            _seen[finger]++;
        }

        for (var f = 0; f < FingerCount; f++)
        {
            if (_seen[f] != FingerBones[f].Length)
            {
                ReportMissing(f);
                continue;
            }

            switch ((OVRFingerEnum)f)
            {
                case OVRFingerEnum.index:
                    indexBend = _sums[f];
                    break;
                case OVRFingerEnum.middle:
                    middleBend = _sums[f];
                    break;
                case OVRFingerEnum.ring:
                    ringBend = _sums[f];
                    break;
                case OVRFingerEnum.pinky:
                    pinkyBend = _sums[f];
                    break;
                default:
                    thumbBend = _sums[f];
                    break;
            }
        }
    }

    private void ReportMissing(int finger)
    {
        var bit = 1 << finger;
        if ((_reportedMissing & bit) != 0)
        {
            return;
        }

        _reportedMissing |= bit;
        VelmarReport.Once(this, "missing bones " + FingerNames[finger],
            $"The hand skeleton '{skeleton!.Name}' read by '{Name}' lacks a bone of the {FingerNames[finger]} finger (or its rotation is not finite); that finger keeps its last bend.");
    }

    private static int FingerOf(OVRBoneId id) => id switch
    {
        OVRBoneId.Index1 or OVRBoneId.Index2 => (int)OVRFingerEnum.index,
        OVRBoneId.Middle1 or OVRBoneId.Middle2 => (int)OVRFingerEnum.middle,
        OVRBoneId.Ring1 or OVRBoneId.Ring2 => (int)OVRFingerEnum.ring,
        OVRBoneId.Pinky1 or OVRBoneId.Pinky2 => (int)OVRFingerEnum.pinky,
        OVRBoneId.Thumb1 or OVRBoneId.Thumb2 or OVRBoneId.Thumb3 => (int)OVRFingerEnum.thumb,
        _ => -1,
    };

    private void Freeze(RigidBody handBody)
    {
        handBody.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        if (!handBody.IsKinematic)
        {
            // A kinematic body keeps moving at its velocity: stop it, so that noisy data freezes the hand in place.
            handBody.Velocity = Vector3.Zero;
            handBody.AngularVelocity = Vector3.Zero;
            handBody.IsKinematic = true;
        }

    }

    private void Unfreeze()
    {
        if (body is not { } handBody)
        {
            return;
        }

        if (_hasMode)
        {
            handBody.CollisionDetectionMode = mode;
        }

        handBody.IsKinematic = false;
    }
}
