using Tovra.Engine;

/// <summary>
/// What a dressed hero is made of, on its root: the skeleton, the hidden body, an inactive copy of every wardrobe
/// model, and the "Skin" child that carries the combined renderer; also the clip it plays now.
/// </summary>
public sealed class CharacterHeroLook : Script
{
    private readonly Dictionary<string, SceneObject> models = new(StringComparer.Ordinal);

    public SceneObject? Skeleton { get; internal set; }

    public SkinnedMeshRenderer? Body { get; internal set; }

    public SceneObject? Skin { get; internal set; }

    /// <summary>The wardrobe models, inactive, by name.</summary>
    public IDictionary<string, SceneObject> Models => models;

    /// <summary>The outfit combined now.</summary>
    public IReadOnlyList<string> Worn { get; internal set; } = [];

    /// <summary>The special objects (a quiver on the chest) hanging on the skeleton for the outfit worn.</summary>
    public List<SceneObject> Hung { get; } = [];

    /// <summary>The clip playing now; null before the first pose.</summary>
    public string? Clip { get; internal set; }
}
