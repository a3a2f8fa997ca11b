namespace Zelvora.Desktop.Text;

/// <summary>One font file in memory with the code points it covers; the atlases rasterise from these bytes.</summary>
public sealed class FontFace
{
    public FontFace(string path, byte[] data)
    {
        Path = path;
        Data = data;
        Coverage = FontCoverage.Read(data);
        FileType = System.IO.Path.GetExtension(path).ToLowerInvariant();
    }

    public string Path { get; }
    public byte[] Data { get; }
    public FontCoverage Coverage { get; }

    /// <summary>".ttf" or ".otf", as the rasteriser wants it named.</summary>
    public string FileType { get; }

    public static FontFace Load(string path) => new(path, File.ReadAllBytes(path));
}
