using Tovra.Engine;
using TovraGame;

/// <summary>
/// The buffer of an equipment model: its top, gloves, bottom and boots renderers, and the top worn in the
/// alternative top mode. The model names its part objects after itself with the suffixes "_0" to "_4".
/// </summary>
public sealed class EquipModelBuffer : ModelBuffer
{
    public SkinnedMeshRenderer? NormalUp;
    public SkinnedMeshRenderer? NormalHands;
    public SkinnedMeshRenderer? NormalBotton;
    public SkinnedMeshRenderer? NormalShoes;
    public SkinnedMeshRenderer? BigBarUp;

    /// <summary>Each field is the skinned renderer of the shallowest object so named, the root included.</summary>
    public override void FindProperty()
    {
        var model = name;
        NormalUp = Find(model + "_0");
        NormalHands = Find(model + "_1");
        NormalBotton = Find(model + "_2");
        NormalShoes = Find(model + "_3");
        // A model without a top of its own for the alternative mode wears its normal top there.
        BigBarUp = Find(model + "_4") ?? Find(model + "_0");
    }

    public override SkinnedMeshRenderer? GetMeshRenderer(PartIndexType partIndexType, bool isSexyMode) => partIndexType switch
    {
        PartIndexType.Top => isSexyMode ? BigBarUp : NormalUp,
        PartIndexType.Gloves => NormalHands,
        PartIndexType.Bottom => NormalBotton,
        PartIndexType.Boots => NormalShoes,
        _ => null,
    };

    private SkinnedMeshRenderer? Find(string objectName) => transform.FindAllChildEx<SkinnedMeshRenderer>(objectName, includeSelf: true);
}
