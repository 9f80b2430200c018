/// <summary>Where the run and the home screen get their hero from.</summary>
public static class GameHero
{
    /// <summary>The provider of the hero's look; the boxes runner unless the character work set another.</summary>
    public static IHeroProvider Provider { get; set; } = new BoxHeroProvider();
}
