namespace Velmar.MeshSimplify;

/// <summary>Four bone indices and their four weights for one vertex (weights nominally add up to 1).</summary>
public readonly record struct VertexBoneWeight(
    int BoneIndex0, int BoneIndex1, int BoneIndex2, int BoneIndex3, float Weight0, float Weight1, float Weight2, float Weight3);
