namespace Engine;

/// <summary>
/// Up to four bones that move one vertex, each an index into the skinned renderer's bones (and the mesh's bind poses)
/// with a weight. Weights are taken relative to their sum, so they need not add up to 1; a vertex whose weights are
/// all 0 stays where the mesh has it.
/// </summary>
public record struct BoneWeight(
    int BoneIndex0,
    float Weight0,
    int BoneIndex1 = 0,
    float Weight1 = 0,
    int BoneIndex2 = 0,
    float Weight2 = 0,
    int BoneIndex3 = 0,
    float Weight3 = 0);
