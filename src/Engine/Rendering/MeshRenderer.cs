namespace Tovra.Engine;

/// <summary>Draws the object's mesh with its material.</summary>
public sealed class MeshRenderer : Renderer
{
}
