namespace Tovra.Render.Fonts;

/// <summary>One face from a font file: its bytes as a single font, its character map and its metrics.</summary>
internal sealed class FontFace
{
    private readonly (int Offset, int Format) characterMap;
    private readonly (int Offset, int Count) horizontalMetrics;
    private readonly float unitsPerEm;

    private FontFace(string path, byte[] data)
    {
        Path = path;
        Data = data;
        characterMap = OpenTypeFile.FindCharacterMap(data);
        horizontalMetrics = OpenTypeFile.FindHorizontalMetrics(data);
        unitsPerEm = OpenTypeFile.UnitsPerEm(data);
        (AscentPerEm, var descent) = OpenTypeFile.ReadVerticalMetrics(data);
        HeightPerEm = Math.Max(AscentPerEm - descent, 0.1f);
    }

    /// <summary>Baseline below the top of the line box, in ems.</summary>
    public float AscentPerEm { get; }

    /// <summary>Height of the line box (ascent to descent) in ems; the rasteriser fits this height into its pixel size.</summary>
    public float HeightPerEm { get; }

    public string Path { get; }

    public byte[] Data { get; }

    /// <summary>".otf" or ".ttf", as the rasteriser wants to be told.</summary>
    public string FileType => Data.Length >= 4 && Data[0] == (byte)'O' && Data[1] == (byte)'T' ? ".otf" : ".ttf";

    /// <summary>True when the face maps the character to a glyph of its own.</summary>
    public bool Has(int codepoint) => OpenTypeFile.GlyphIndex(Data, characterMap, codepoint) != 0;

    /// <summary>The character's advance in ems (0 for one the face does not have).</summary>
    public float AdvancePerEm(int codepoint)
    {
        var glyph = OpenTypeFile.GlyphIndex(Data, characterMap, codepoint);
        return glyph == 0 ? 0f : OpenTypeFile.AdvanceWidth(Data, horizontalMetrics, glyph) / unitsPerEm;
    }

    public static FontFace Load(string path, int faceIndex) => new(path, OpenTypeFile.ExtractFace(File.ReadAllBytes(path), faceIndex));
}
