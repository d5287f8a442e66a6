using Velmar.Engine;

namespace Velmar.Interaction.Core.Poses;

/// <summary>
/// A trigger volume that poses the hands inside it: a hand holding nothing that enters takes the area's pose for its
/// side over <see cref="transitionTime"/> and returns to its earlier pose when it leaves.
/// </summary>
public sealed class HandPoseArea : Component
{
    /// <summary>A name for the pose.</summary>
    public string poseName = "";

    /// <summary>Must equal the hand's <see cref="Hand.poseIndex"/>.</summary>
    public int poseIndex;

    /// <summary>Seconds the hand takes to reach the pose.</summary>
    public float transitionTime = 0.2f;

    /// <summary>A hand entered.</summary>
    public SceneHandEvent OnHandEnter = new();

    /// <summary>A hand left.</summary>
    public SceneHandEvent OnHandExit = new();

    /// <summary>A pose asset that supplies both sides.</summary>
    public HandPoseScriptable? poseScriptable;

    /// <summary>The right hand's pose.</summary>
    public HandPoseData rightPose = new();

    /// <summary>The left hand's pose.</summary>
    public HandPoseData leftPose = new();

    /// <summary><see cref="rightPose"/> is set.</summary>
    public bool rightPoseSet;

    /// <summary><see cref="leftPose"/> is set.</summary>
    public bool leftPoseSet;

    /// <summary>Every pose area on the same object (collected at the first frame).</summary>
    public HandPoseArea[] poseAreas = [];

    /// <summary>Hands posed by the area now.</summary>
    public List<Hand> posingHands = [];

    private Action<Hand>? _addPosing;
    private Action<Hand>? _removePosing;

    /// <inheritdoc />
    protected override void OnStart() => poseAreas = SceneObject.GetComponents<HandPoseArea>();

    /// <summary>While on, the hands it poses are listed in <see cref="posingHands"/>.</summary>
    protected override void OnEnable()
    {
        OnHandEnter.AddListener(_addPosing ??= AddPosing);
        OnHandExit.AddListener(_removePosing ??= RemovePosing);
    }

    /// <summary>When switched off, every hand it poses leaves it.</summary>
    protected override void OnDisable()
    {
        OnHandEnter.RemoveListener(_addPosing!);
        OnHandExit.RemoveListener(_removePosing!);
        foreach (var hand in posingHands.ToArray())
        {
            if (hand.Exists())
            {
                hand.LeavePoseArea(this);
            }
        }

        posingHands.Clear();
    }

    private void AddPosing(Hand hand)
    {
        if (!posingHands.Contains(hand))
        {
            posingHands.Add(hand);
        }
    }

    private void RemovePosing(Hand hand) => posingHands.Remove(hand);

    /// <summary>True when the pose for the side is set (the asset's flag when an asset is set).</summary>
    public bool HasPose(bool left) => poseScriptable is { } asset
        ? left ? asset.leftSaved : asset.rightSaved
        : left ? leftPoseSet : rightPoseSet;

    /// <summary>The pose for the side.</summary>
    public HandPoseData GetHandPoseData(bool left) => poseScriptable is { } asset
        ? left ? asset.leftPose : asset.rightPose
        : left ? leftPose : rightPose;

    /// <summary>Applies the side's pose to the hand relative to this node, when that side's pose is set.</summary>
    public void SetHandPose(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (HasPose(hand.left))
        {
            GetHandPoseData(hand.left).SetPose(hand, Transform);
        }
    }
}
