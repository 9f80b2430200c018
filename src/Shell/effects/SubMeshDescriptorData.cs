using Tovra.Engine;

/// <summary>One source sub-mesh: its index and where it lay in the mesh when recorded.</summary>
[Serializable]
public sealed class SubMeshDescriptorData
{
    public int Index;

    public SubMeshDescriptor CurSubDescr;

    public SubMeshDescriptorData()
    {
    }

    public SubMeshDescriptorData(int index, SubMeshDescriptor descriptor)
    {
        Index = index;
        CurSubDescr = descriptor;
    }
}
