using Tovra.Engine;
using TovraGame;

namespace Tovra.Scenes.Effects;

/// <summary>The objects of the effects stage that tests look at, and the free right half another stage fills.</summary>
public sealed class EffectsStage
{
    public required Camera Camera { get; init; }

    /// <summary>Where the stage's labels go; another stage labels its objects here too.</summary>
    public required EffectsLabels Labels { get; init; }

    /// <summary>Everything this stage built, on the left half of the picture.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>An empty parent at the centre of the right half (world x = <see cref="EffectsScene.FreeAreaCenterX"/>), for another stage's objects.</summary>
    public required SceneObject FreeArea { get; init; }

    /// <summary>One flash per strike direction, in the order of <see cref="DaoGuangType"/>, each placed by its own control; empty when the content is missing.</summary>
    public required IReadOnlyList<DaoGuangVectorControl> Flashes { get; init; }

    /// <summary>The flash in its result arrangement, or null when the content is missing.</summary>
    public required DaoGuangVectorControl? ResultFlash { get; init; }

    /// <summary>A quad that the fever painter colours.</summary>
    public required MeshRenderer FeverQuad { get; init; }

    /// <summary>The scrolling road piece, and its twin that shares the material but not the scroll.</summary>
    public required MeshRenderer Road { get; init; }

    public required MeshRenderer RoadTwin { get; init; }

    public required TweenMaterialMainTexST RoadScroll { get; init; }

    /// <summary>Two overlapping quads without queue changes (the nearer covers) and two where the farther one has a later queue.</summary>
    public required (MeshRenderer Near, MeshRenderer Far) PlainPair { get; init; }

    public required (MeshRenderer Near, MeshRenderer Far) QueuedPair { get; init; }

    /// <summary>Two two-part meshes: as authored, and with the parts' order swapped.</summary>
    public required SkinnedMeshRenderer PartsAsAuthored { get; init; }

    public required SkinnedMeshRenderer PartsReordered { get; init; }
}
