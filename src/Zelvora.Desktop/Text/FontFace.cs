using System.Runtime.InteropServices;
using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Zelvora.Desktop.Text;

/// <summary>
/// One font file in memory with the code points it covers, the shaper's view of it and the rasteriser's. Sizes are
/// line-box heights: a size of N pixels puts the face's ascender to descender in N pixels.
/// </summary>
public sealed class FontFace : IDisposable
{
    private GCHandle _pinned;
    private HbBlob? _blob;
    private HbFace? _hbFace;
    private HbFont? _hbFont;
    private SKTypeface? _typeface;

    public FontFace(string path, byte[] data)
    {
        Path = path;
        Data = data;
        Coverage = FontCoverage.Read(data);
    }

    public string Path { get; }
    public byte[] Data { get; }
    public FontCoverage Coverage { get; }

    /// <summary>The shaper's font, in font units.</summary>
    public HbFont Shaper
    {
        get
        {
            if (_hbFont != null) return _hbFont;
            _pinned = GCHandle.Alloc(Data, GCHandleType.Pinned);
            _blob = new HbBlob(_pinned.AddrOfPinnedObject(), Data.Length, HarfBuzzSharp.MemoryMode.ReadOnly);
            _hbFace = new HbFace(_blob, 0);
            _hbFont = new HbFont(_hbFace);
            var extents = _hbFont.GetFontExtentsForDirection(HarfBuzzSharp.Direction.LeftToRight);
            int box = extents.Ascender - extents.Descender;
            UnitsPerLineBox = box > 0 ? box : Math.Max(1, _hbFace.UnitsPerEm);
            AscenderShare = box > 0 ? (float)extents.Ascender / box : 0.8f;
            UnitsPerEm = Math.Max(1, _hbFace.UnitsPerEm);
            return _hbFont;
        }
    }

    /// <summary>Font units from ascender to descender.</summary>
    public int UnitsPerLineBox { get; private set; } = 1;

    public int UnitsPerEm { get; private set; } = 1;

    /// <summary>How far down the line box the baseline sits, as a share of its height.</summary>
    public float AscenderShare { get; private set; } = 0.8f;

    public SKTypeface Typeface => _typeface ??= SKTypeface.FromData(SKData.CreateCopy(Data)) ?? SKTypeface.Default;

    /// <summary>Window pixels per font unit when the line box is <paramref name="pixelSize"/> high.</summary>
    public float Scale(int pixelSize)
    {
        _ = Shaper;
        return (float)pixelSize / UnitsPerLineBox;
    }

    /// <summary>The em size the rasteriser needs for a line box of <paramref name="pixelSize"/>.</summary>
    public float EmSize(int pixelSize) => Scale(pixelSize) * UnitsPerEm;

    public static FontFace Load(string path) => new(path, File.ReadAllBytes(path));

    public void Dispose()
    {
        _hbFont?.Dispose();
        _hbFace?.Dispose();
        _blob?.Dispose();
        _typeface?.Dispose();
        if (_pinned.IsAllocated) _pinned.Free();
    }
}
