namespace Velmar.Engine.Rendering;

/// <summary>Four bone indices and their four weights for one vertex (weights nominally add up to 1).</summary>
public record struct BoneWeight(int BoneIndex0, int BoneIndex1, int BoneIndex2, int BoneIndex3, float Weight0, float Weight1, float Weight2, float Weight3)
{
    /// <summary>A vertex bound to one bone with full weight.</summary>
    public static BoneWeight Single(int bone) => new(bone, 0, 0, 0, 1f, 0f, 0f, 0f);
}
