using Tovra.Engine;
using TovraGame;

/// <summary>The buffer of a hair model: one renderer, on a child object named like the model.</summary>
public sealed class HairModelBuffer : ModelBuffer
{
    public SkinnedMeshRenderer? NormalHair;

    /// <summary>The skinned renderer of the shallowest child named like the model (the root itself is not looked at).</summary>
    public override void FindProperty() => NormalHair = transform.FindAllChildEx<SkinnedMeshRenderer>(name, includeSelf: false);

    /// <summary>The hair renderer for <see cref="PartIndexType.Hair"/>; hair has no alternative mode.</summary>
    public override SkinnedMeshRenderer? GetMeshRenderer(PartIndexType partIndexType, bool isSexyMode) =>
        partIndexType == PartIndexType.Hair ? NormalHair : null;
}
