namespace Tovra.Widgets;

/// <summary>An atlas packed at build time: the bytes of NAME.png and the text of NAME.atlas.json.</summary>
/// <param name="Name">The atlas's name, which both files are named after.</param>
/// <param name="Png">The atlas texture as a PNG file.</param>
/// <param name="SpriteList">The sprite list document that <see cref="UIAtlasLoader.ParseSpriteList"/> reads.</param>
/// <param name="SpriteCount">How many sprites were packed.</param>
public sealed record PackedAtlas(string Name, ReadOnlyMemory<byte> Png, string SpriteList, int SpriteCount)
{
    public string TextureFileName => Name + ".png";

    public string SpriteListFileName => Name + UIAtlasLoader.SpriteListSuffix;
}
