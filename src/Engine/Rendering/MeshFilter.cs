namespace Tovra.Engine;

/// <summary>Gives a mesh renderer its mesh. <see cref="mesh"/> makes a private copy on first request, owned by the filter.</summary>
public sealed class MeshFilter : Component
{
    [Serialized]
    private Mesh? m_Mesh;

    private Mesh? ownedMesh;

    public Mesh? sharedMesh
    {
        get => m_Mesh ? m_Mesh : null;
        set => m_Mesh = value;
    }

    public Mesh? mesh
    {
        get
        {
            var shared = sharedMesh;
            if (shared is null || ReferenceEquals(shared, ownedMesh))
            {
                return shared;
            }
            var copy = new Mesh { name = shared.name + " Instance" };
            copy.CopyFrom(shared);
            if (ownedMesh)
            {
                DestroyImmediate(ownedMesh);
            }
            ownedMesh = copy;
            m_Mesh = copy;
            return copy;
        }
        set => m_Mesh = value;
    }

    internal override void CopyStateFrom(Component source, Func<EngineObject?, EngineObject?> map)
    {
        // The source's own mesh stays the source's: the copy gets a copy of its own.
        var from = (MeshFilter)source;
        if (from.ownedMesh && ReferenceEquals(m_Mesh, from.ownedMesh))
        {
            var own = new Mesh { name = from.ownedMesh!.name };
            own.CopyFrom(from.ownedMesh);
            ownedMesh = own;
            m_Mesh = own;
        }
    }

    protected override void OnObjectDestroyed()
    {
        if (ownedMesh)
        {
            DestroyImmediate(ownedMesh);
        }
        ownedMesh = null;
    }
}
