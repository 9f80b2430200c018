using Tovra.Engine;
using Tovra.Scenes.Settings;
using TovraGame;

namespace Tovra.Scenes.Character;

/// <summary>What <see cref="CharacterScene.Build"/> made, for tests and tools to look at.</summary>
public sealed record CharacterObjects(
    Camera Camera,
    DressedRunner Kept,
    DressedRunner Merged,
    SceneObject NotOwnedItem,
    MateriaHSVColorChangeToolForEquipment NotOwned,
    CharacterShowcase Showcase,
    CharacterWardrobe Wardrobe,
    LocalizedVisualsCycle Languages,
    ChangeMainTextcureByLangurage Banner);
