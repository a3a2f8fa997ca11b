namespace Zelvora.Platform.Recording;

/// <summary>
/// Scales a picture to fill another size, cropping the overflow evenly on both sides (the way a full-screen
/// preview keeps its proportions), by nearest sample.
/// </summary>
internal sealed class FrameFitter(int width, int height)
{
    private int[] _columns = [];
    private int _sourceWidth, _sourceHeight;
    private int _top, _spanY;

    public void Fit(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> destination)
    {
        if (sourceWidth != _sourceWidth || sourceHeight != _sourceHeight) Plan(sourceWidth, sourceHeight);
        for (int y = 0; y < height; y++)
        {
            int sy = _top + (int)((long)y * _spanY / height);
            var src = source.Slice(sy * sourceWidth * 4, sourceWidth * 4);
            var dst = destination.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++) src.Slice(_columns[x], 4).CopyTo(dst.Slice(x * 4, 4));
        }
    }

    private void Plan(int sourceWidth, int sourceHeight)
    {
        _sourceWidth = sourceWidth;
        _sourceHeight = sourceHeight;
        // The largest part of the source with the destination's proportions, centred.
        long a = (long)sourceWidth * height, b = (long)sourceHeight * width;
        int spanX = a > b ? (int)(b / height) : sourceWidth;
        _spanY = a > b ? sourceHeight : (int)(a / width);
        int left = (sourceWidth - spanX) / 2;
        _top = (sourceHeight - _spanY) / 2;
        _columns = new int[width];
        for (int x = 0; x < width; x++) _columns[x] = (left + (int)((long)x * spanX / width)) * 4;
    }
}
