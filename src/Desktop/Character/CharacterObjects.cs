using Tovra.Engine;
using TovraGame;

namespace Tovra.Desktop.Character;

/// <summary>What <see cref="CharacterScene.Build"/> made, for tests and tools to look at.</summary>
public sealed record CharacterObjects(
    Camera Camera,
    DressedRunner Kept,
    DressedRunner Merged,
    SceneObject NotOwnedItem,
    MateriaHSVColorChangeToolForEquipment NotOwned,
    CharacterShowcase Showcase,
    CharacterWardrobe Wardrobe);
