using Tovra.Engine;

/// <summary>
/// Reorders the sub-meshes of the skinned mesh on its object by <c>NewIndex</c>: position i of the result draws
/// source sub-mesh <c>NewIndex[i]</c>, and so with the material of slot i. The descriptors are recorded once, so
/// every enable gives the same arrangement. Each enable makes a new mesh copy and releases the one it replaces.
/// </summary>
public sealed class ChangeMeshSubMeshTool : Script
{
    [Serialized]
    private List<int> NewIndex = [];

    [Serialized]
    private List<SubMeshDescriptorData> DataList = [];

    private Mesh? copy;
    private Mesh? source;

    protected override void Awake()
    {
        var mesh = GetComponent<SkinnedMeshRenderer>()?.sharedMesh;
        if (mesh is null)
        {
            return;
        }
        source = mesh;
        for (var i = 0; i < mesh.subMeshCount; i++)
        {
            DataList.Add(new SubMeshDescriptorData(i, mesh.GetSubMesh(i)));
        }
    }

    protected override void OnEnable()
    {
        var skinned = GetComponent<SkinnedMeshRenderer>()!;
        var current = skinned.sharedMesh!;
        var rearranged = Instantiate(current);
        rearranged.name = current.name;
        for (var i = 0; i < rearranged.subMeshCount; i++)
        {
            rearranged.SetSubMesh(i, DataList[NewIndex[i]].CurSubDescr);
        }
        skinned.sharedMesh = rearranged;
        ReleaseCopy();
        copy = rearranged;
    }

    protected override void OnDestroy()
    {
        // A renderer that outlives the component goes back to the mesh it had; the copy is released.
        var skinned = GetComponent<SkinnedMeshRenderer>();
        if (skinned is not null && skinned && copy is not null && ReferenceEquals(skinned.sharedMesh, copy) && source is not null && source)
        {
            skinned.sharedMesh = source;
        }
        ReleaseCopy();
    }

    private void ReleaseCopy()
    {
        if (copy is not null && copy)
        {
            Destroy(copy);
        }
        copy = null;
    }
}
