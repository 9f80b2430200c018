using Tovra.Engine;

/// <summary>
/// The seam the hero's look comes through. Today <see cref="BoxHeroProvider"/> builds a stylised runner from boxes; the
/// dressed, combined character replaces it by setting <see cref="GameHero.Provider"/> before a run starts.
/// </summary>
public interface IHeroProvider
{
    /// <summary>Builds the hero under <paramref name="parent"/>, feet at its origin, facing +z.</summary>
    SceneObject Build(Transform parent);

    /// <summary>Shows <paramref name="pose"/> on a hero this provider built.</summary>
    void Animate(SceneObject hero, HeroPose pose);
}
