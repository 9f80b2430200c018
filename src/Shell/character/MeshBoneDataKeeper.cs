using Tovra.Engine;

/// <summary>A list of bone attachments kept for the game logic.</summary>
public sealed class MeshBoneDataKeeper : Script
{
    public List<BoneData> list_BoneData = [];

    /// <summary>One attachment: an object put on the bone of that name for a body part.</summary>
    [Serializable]
    public sealed class BoneData
    {
        public Dictionary<string, SceneObject>? GuGePerfeb;
        public string? BoneName;
        public SceneObject? BoneAttachObject;
        public PartIndexType partIndexType;

        public BoneData(string BoneName, SceneObject BoneAttachObject, PartIndexType partIndexType)
        {
            this.BoneName = BoneName;
            this.BoneAttachObject = BoneAttachObject;
            this.partIndexType = partIndexType;
        }

        // Scene documents and copies make the record empty, then fill its fields.
        private BoneData()
        {
        }
    }
}
