using System.Numerics;
using Velmar.Engine.Mathematics;

namespace Velmar.Engine.Input.Vendor;

/// <summary>
/// A tracked hand's skeleton: one node per bone (created under this object when it is created, named after the bone
/// ids), whose local rotations follow the tracked finger curls every frame during input sampling, and a confidence
/// flag. Each finger curls about its bones' local +Z axis, by a negative angle: a curl c (0..1) gives every bone of
/// the finger's two driven joints (three for the thumb) a local rotation whose quaternion z is −c / (0.7 × joints),
/// so that summing −z over the driven joints and scaling by 0.7 gives back c.
/// </summary>
public sealed class OVRSkeleton : Component
{
    /// <summary>The raw bend sum that a fully curled finger reports (curl = bend × 0.7).</summary>
    public const float FullBend = 1f / 0.7f;

    private static readonly Vector3[] BoneOffsets = BuildOffsets();

    private readonly List<OVRBone> _bones = [];
    private OVRInput? _input;

    /// <summary>Which hand this skeleton shows.</summary>
    public OVRSkeletonType skeletonType = OVRSkeletonType.HandRight;

    /// <summary>Follow the tracked hand every frame; off lets a test or a tool set bone rotations by hand.</summary>
    public bool updateFromInput = true;

    /// <summary>The bones, ordered by id.</summary>
    public IReadOnlyList<OVRBone> Bones
    {
        get
        {
            EnsureBones();
            return _bones;
        }
    }

    /// <summary>True once the bone nodes exist.</summary>
    public bool IsInitialized => _bones.Count > 0;

    /// <summary>True while the hand is tracked (its data is current).</summary>
    public bool IsDataValid { get; set; }

    /// <summary>True while the tracking data is high-confidence; low confidence means the pose may be noise.</summary>
    public bool IsDataHighConfidence { get; set; }

    /// <summary>The bone with <paramref name="id"/>.</summary>
    public OVRBone Bone(OVRBoneId id)
    {
        EnsureBones();
        return _bones[(int)id];
    }

    /// <summary>Sets every bone of <paramref name="finger"/> for curl <paramref name="curl"/> (0..1), as input sampling does.</summary>
    public void SetFingerCurl(XRFinger finger, float curl)
    {
        EnsureBones();
        var (first, count, driven) = Chain(finger);
        var z = -MathX.Clamp01(curl) * FullBend / driven;
        var w = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var rotation = new Quaternion(0f, 0f, z, w);
        for (var i = 0; i < count; i++)
        {
            // A bone node destroyed by the scene is skipped: the rest of the hand still follows, and readers see the
            // gap in the bone list.
            if (_bones[first + i].Transform.Exists())
            {
                _bones[first + i].Transform.LocalRotation = rotation;
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => EnsureBones();

    /// <inheritdoc />
    protected internal override void OnCopied(Component source, CopyMap map)
    {
        // The copied subtree already holds copies of the bone nodes: use them rather than growing a second set.
        _bones.Clear();
        if (source is not OVRSkeleton original)
        {
            return;
        }

        foreach (var bone in original._bones)
        {
            if (map.Contains(bone.Transform))
            {
                _bones.Add(new OVRBone(bone.Id, map.Remap(bone.Transform)));
            }
        }

        if (_bones.Count != original._bones.Count)
        {
            _bones.Clear();
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _input = Runtime.GetService<OVRInput>();
        _input?.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _input?.Unregister(this);
        _input = null;
    }

    internal void Apply(XRTrackedHandState hand, bool handTrackingActive)
    {
        IsDataValid = handTrackingActive && hand.Tracked;
        IsDataHighConfidence = IsDataValid && hand.HighConfidence;
        if (!updateFromInput || !IsDataValid)
        {
            return;
        }

        for (var f = 0; f < XRTrackedHandState.FingerCount; f++)
        {
            SetFingerCurl((XRFinger)f, hand[(XRFinger)f]);
        }
    }

    // The thumb's three driven joints are Thumb1–Thumb3; the other fingers drive their first two joints (and the
    // third joint follows for looks).
    private static (int First, int Count, int Driven) Chain(XRFinger finger) => finger switch
    {
        XRFinger.Thumb => ((int)OVRBoneId.Thumb1, 3, 3),
        XRFinger.Index => ((int)OVRBoneId.Index1, 3, 2),
        XRFinger.Middle => ((int)OVRBoneId.Middle1, 3, 2),
        XRFinger.Ring => ((int)OVRBoneId.Ring1, 3, 2),
        _ => ((int)OVRBoneId.Pinky1, 3, 2),
    };

    private void EnsureBones()
    {
        if (_bones.Count > 0)
        {
            return;
        }

        var root = Transform;
        var nodes = new Transform[(int)OVRBoneId.PinkyTip + 1];
        for (var id = 0; id < nodes.Length; id++)
        {
            var parent = ParentOf((OVRBoneId)id) is { } p ? nodes[(int)p] : root;
            var node = Scene.CreateObject(((OVRBoneId)id).ToString(), parent).Transform;
            node.LocalPosition = BoneOffsets[id];
            nodes[id] = node;
            _bones.Add(new OVRBone((OVRBoneId)id, node));
        }
    }

    private static OVRBoneId? ParentOf(OVRBoneId id) => id switch
    {
        OVRBoneId.WristRoot => null,
        OVRBoneId.ForearmStub or OVRBoneId.Thumb0 or OVRBoneId.Index1 or OVRBoneId.Middle1 or OVRBoneId.Ring1 or OVRBoneId.Pinky0 => OVRBoneId.WristRoot,
        OVRBoneId.ThumbTip => OVRBoneId.Thumb3,
        OVRBoneId.IndexTip => OVRBoneId.Index3,
        OVRBoneId.MiddleTip => OVRBoneId.Middle3,
        OVRBoneId.RingTip => OVRBoneId.Ring3,
        OVRBoneId.PinkyTip => OVRBoneId.Pinky3,
        OVRBoneId.Pinky1 => OVRBoneId.Pinky0,
        _ => id - 1,
    };

    // Rough adult right-hand proportions in metres (x toward the thumb side, z along the fingers).
    private static Vector3[] BuildOffsets()
    {
        var o = new Vector3[(int)OVRBoneId.PinkyTip + 1];
        o[(int)OVRBoneId.ForearmStub] = new(0f, 0f, -0.05f);
        o[(int)OVRBoneId.Thumb0] = new(0.02f, -0.01f, 0.02f);
        o[(int)OVRBoneId.Thumb1] = new(0.015f, 0f, 0.025f);
        o[(int)OVRBoneId.Thumb2] = new(0f, 0f, 0.035f);
        o[(int)OVRBoneId.Thumb3] = new(0f, 0f, 0.03f);
        o[(int)OVRBoneId.Index1] = new(0.025f, 0f, 0.09f);
        o[(int)OVRBoneId.Index2] = new(0f, 0f, 0.04f);
        o[(int)OVRBoneId.Index3] = new(0f, 0f, 0.025f);
        o[(int)OVRBoneId.Middle1] = new(0.005f, 0f, 0.09f);
        o[(int)OVRBoneId.Middle2] = new(0f, 0f, 0.045f);
        o[(int)OVRBoneId.Middle3] = new(0f, 0f, 0.028f);
        o[(int)OVRBoneId.Ring1] = new(-0.014f, 0f, 0.085f);
        o[(int)OVRBoneId.Ring2] = new(0f, 0f, 0.04f);
        o[(int)OVRBoneId.Ring3] = new(0f, 0f, 0.026f);
        o[(int)OVRBoneId.Pinky0] = new(-0.02f, 0f, 0.03f);
        o[(int)OVRBoneId.Pinky1] = new(-0.01f, 0f, 0.05f);
        o[(int)OVRBoneId.Pinky2] = new(0f, 0f, 0.032f);
        o[(int)OVRBoneId.Pinky3] = new(0f, 0f, 0.02f);
        o[(int)OVRBoneId.ThumbTip] = new(0f, 0f, 0.025f);
        o[(int)OVRBoneId.IndexTip] = new(0f, 0f, 0.022f);
        o[(int)OVRBoneId.MiddleTip] = new(0f, 0f, 0.024f);
        o[(int)OVRBoneId.RingTip] = new(0f, 0f, 0.023f);
        o[(int)OVRBoneId.PinkyTip] = new(0f, 0f, 0.02f);
        return o;
    }
}
