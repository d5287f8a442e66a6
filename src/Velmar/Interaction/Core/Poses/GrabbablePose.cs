using Velmar.Engine;

namespace Velmar.Interaction.Core.Poses;

/// <summary>
/// A grab pose saved on a grabbable: where a right and a left hand sit on it and how their fingers wrap, relative to
/// this component's node. A hand may use it when its <see cref="Hand.poseIndex"/> matches, the pose for its side is
/// set and the pose is enabled; <see cref="singleHanded"/> limits it to one posing hand.
/// </summary>
public class GrabbablePose : Component
{
    /// <summary>Inspector-only field.</summary>
    public bool ignoreMe;

    /// <summary>The pose may be used.</summary>
    public bool poseEnabled = true;

    /// <summary>A name for the pose.</summary>
    public string poseName = "";

    /// <summary>Must equal the hand's <see cref="Hand.poseIndex"/>.</summary>
    public int poseIndex;

    /// <summary>Only one hand may pose with it at a time.</summary>
    public bool singleHanded;

    /// <summary>Inspector toggle.</summary>
    public bool showAdvanced = true;

    /// <summary>Weight of the position error in the choice among poses.</summary>
    public float positionWeight = 1f;

    /// <summary>Weight of the rotation error in the choice among poses.</summary>
    public float rotationWeight = 1f;

    /// <summary>Poses switched on only while this one is in use.</summary>
    public GrabbablePose[] linkedPoses = [];

    /// <summary>Inspector toggle.</summary>
    public bool showEditorTools = true;

    /// <summary>A pose asset that supplies both sides instead of <see cref="rightPose"/> / <see cref="leftPose"/>.</summary>
    public HandPoseScriptable? poseScriptable;

    /// <summary>The hand the editor tools pose with.</summary>
    public Hand? editorHand;

    /// <summary>The right hand's pose.</summary>
    public HandPoseData rightPose = new();

    /// <summary>The left hand's pose.</summary>
    public HandPoseData leftPose = new();

    /// <summary><see cref="rightPose"/> is set.</summary>
    public bool rightPoseSet;

    /// <summary><see cref="leftPose"/> is set.</summary>
    public bool leftPoseSet;

    /// <summary>Hands posing with it now.</summary>
    public List<Hand> posingHands = [];

    /// <summary>
    /// A right-hand pose declared in scene code; it becomes <see cref="rightPose"/> the first time a right hand asks
    /// for its data (and again for a hand whose finger nodes the kept record does not fit).
    /// </summary>
    public HandPoseRecipe? rightRecipe;

    /// <summary>A left-hand pose declared in scene code; see <see cref="rightRecipe"/>.</summary>
    public HandPoseRecipe? leftRecipe;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        foreach (var linked in linkedPoses)
        {
            if (linked.Exists())
            {
                linked.poseEnabled = false;
            }
        }
    }

    /// <summary>
    /// True when the hand may pose with it now: its pose index matches, the pose for its side is set (or declared) and
    /// fits the hand's finger nodes, the pose is enabled, and with <see cref="singleHanded"/> no other hand poses with
    /// it. A pose made for another hand (too few finger nodes) is reported once and never used.
    /// </summary>
    public bool CanSetPose(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (singleHanded && posingHands.Exists(h => h != hand && h.Exists()))
        {
            return false;
        }

        if (hand.poseIndex != poseIndex || !HasPose(hand.left) || !poseEnabled)
        {
            return false;
        }

        if (!StoredPose(hand).Fits(hand))
        {
            VelmarReport.Once(this, hand.left ? "short left pose" : "short right pose",
                $"Grab pose '{poseName}' on '{Name}' has fewer finger nodes than hand '{hand.Name}'; the pose is skipped.");
            return false;
        }

        return true;
    }

    /// <summary>True when the pose for the given side is set (the asset's flag when an asset is set) or declared by a recipe.</summary>
    public bool HasPose(bool left) => poseScriptable is { } asset
        ? left ? asset.leftSaved : asset.rightSaved
        : left ? leftPoseSet || leftRecipe is not null : rightPoseSet || rightRecipe is not null;

    /// <summary>The pose data for the hand's side (a declared recipe is made into the record first).</summary>
    public virtual HandPoseData GetHandPoseData(Hand hand) => StoredPose(hand);

    /// <summary>
    /// The stored record for the hand's side: the asset's, else <see cref="leftPose"/> / <see cref="rightPose"/>, made
    /// from the side's recipe when it is not set yet or does not fit the hand.
    /// </summary>
    protected HandPoseData StoredPose(Hand hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (poseScriptable is { } asset)
        {
            return hand.left ? asset.leftPose : asset.rightPose;
        }

        var recipe = hand.left ? leftRecipe : rightRecipe;
        var set = hand.left ? leftPoseSet : rightPoseSet;
        var stored = hand.left ? leftPose : rightPose;
        if (recipe is not null && (!set || !stored.Fits(hand)))
        {
            stored = recipe.Bake(hand, Transform, SceneObject.GetComponentInParent<Grabbable>());
            if (hand.left)
            {
                leftPose = stored;
                leftPoseSet = true;
            }
            else
            {
                rightPose = stored;
                rightPoseSet = true;
            }
        }

        return stored;
    }

    /// <summary>
    /// Applies the pose to <paramref name="hand"/> relative to this node; unless <paramref name="isProjection"/>, the
    /// hand is registered as posing and the linked poses switch on.
    /// </summary>
    public virtual void SetHandPose(Hand hand, bool isProjection = false)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (!isProjection)
        {
            if (!posingHands.Contains(hand))
            {
                posingHands.Add(hand);
            }

            SetLinked(true);
        }

        GetHandPoseData(hand).SetPose(hand, Transform);
    }

    /// <summary>The hand stops posing with it; the linked poses switch off.</summary>
    public virtual void CancelHandPose(Hand hand)
    {
        posingHands.Remove(hand);
        SetLinked(false);
    }

    /// <summary>The hand's current pose relative to this node.</summary>
    public HandPoseData GetNewPoseData(Hand hand) => new(hand, Transform);

    private void SetLinked(bool enabled)
    {
        foreach (var linked in linkedPoses)
        {
            if (linked.Exists())
            {
                linked.poseEnabled = enabled;
            }
        }
    }
}
