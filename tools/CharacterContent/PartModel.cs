using Tovra.Engine;

namespace Tovra.CharacterContent;

/// <summary>One model of the wardrobe: its mesh, the bones its weights name (in index order) and one texture per sub-mesh.</summary>
internal sealed record PartModel(string Name, string Slot, Mesh Mesh, string[] BoneNames, Texture2D[] Textures);
