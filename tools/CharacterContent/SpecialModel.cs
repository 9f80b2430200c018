using Tovra.Engine;

namespace Tovra.CharacterContent;

/// <summary>
/// A rigid object of an equipment model that hangs on one bone (a quiver on the back): a plain mesh in the
/// bone's space, one texture per sub-mesh. <paramref name="Owner"/> is the model it belongs to.
/// </summary>
internal sealed record SpecialModel(string Name, string Owner, string Bone, Mesh Mesh, Texture2D[] Textures);
