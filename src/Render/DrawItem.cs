using Tovra.Engine;

namespace Tovra.Render;

/// <summary>One material slot of one renderer, placed and ready to sort.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Renderer Renderer;
    public Material Material;
    public int Slot;
    public Mesh? Mesh;
    public int Queue;
    public int SortingOrder;
    public float Distance;
    private bool modelSet;
    private Matrix4x4 model;

    /// <summary>
    /// The world matrix the item is drawn with. Unless one is set, a mesh item reads its renderer's local-to-world
    /// matrix when asked (nothing moves between a frame's preparation and its drawing), and every other kind draws
    /// with the identity: the list then copies no matrix per item.
    /// </summary>
    public Matrix4x4 Model
    {
        readonly get => modelSet ? model
            : Kind == DrawKind.Mesh && Renderer is not null ? Renderer.transform.localToWorldMatrix
            : Matrix4x4.identity;
        set
        {
            model = value;
            modelSet = true;
        }
    }

    public readonly bool Transparent => Queue > DrawList.OpaqueQueueLimit;

    /// <summary>Back to the matrix of the renderer (or the identity), for storage that is reused.</summary>
    internal void UseRendererModel() => modelSet = false;
}
