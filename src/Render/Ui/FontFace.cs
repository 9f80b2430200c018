namespace Tovra.Render.Ui;

/// <summary>One face from a font file: its bytes as a single font and the characters it has.</summary>
internal sealed class FontFace
{
    private FontFace(string path, byte[] data, CharacterSet coverage)
    {
        Path = path;
        Data = data;
        Coverage = coverage;
        (AscentPerEm, var descent) = OpenTypeFile.ReadVerticalMetrics(data);
        HeightPerEm = Math.Max(AscentPerEm - descent, 0.1f);
    }

    /// <summary>Baseline below the top of the line box, in ems.</summary>
    public float AscentPerEm { get; }

    /// <summary>Height of the line box (ascent to descent) in ems; the rasteriser fits this height into its pixel size.</summary>
    public float HeightPerEm { get; }

    public string Path { get; }

    public byte[] Data { get; }

    public CharacterSet Coverage { get; }

    /// <summary>".otf" or ".ttf", as the rasteriser wants to be told.</summary>
    public string FileType => Data.Length >= 4 && Data[0] == (byte)'O' && Data[1] == (byte)'T' ? ".otf" : ".ttf";

    public static FontFace Load(string path, int faceIndex)
    {
        var data = OpenTypeFile.ExtractFace(File.ReadAllBytes(path), faceIndex);
        var coverage = new CharacterSet();
        OpenTypeFile.ReadCoverage(data, coverage);
        return new FontFace(path, data, coverage);
    }
}
