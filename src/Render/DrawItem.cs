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
    public Matrix4x4 Model;
    public int Queue;
    public int SortingOrder;
    public float Distance;

    public readonly bool Transparent => Queue > DrawList.OpaqueQueueLimit;
}
