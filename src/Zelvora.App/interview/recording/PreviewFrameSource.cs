using Zelvora.Platform.Recording;

namespace Zelvora.App.Interview.Recording;

/// <summary>
/// The recording's picture when no renderer feeds it: the camera preview as the screen shows it (turned, flipped
/// and cropped to fill the frame), composed from each new camera picture on the capture thread.
/// </summary>
public sealed class PreviewFrameSource : IFrameSource, IDisposable
{
    private readonly CameraAsBackground _preview;
    private readonly int _width;
    private readonly int _height;
    private readonly byte[] _frame;
    private int[] _map = [];
    private (int W, int H, int Quarter, bool Flip) _planned;
    private FrameHandler? _handlers;

    public PreviewFrameSource(CameraAsBackground preview, int width, int height)
    {
        _preview = preview;
        _width = width;
        _height = height;
        _frame = new byte[width * height * 4];
        if (preview.cam != null) preview.cam.FrameArrived += OnCameraFrame;
    }

    public event FrameHandler? FrameReady
    {
        add => _handlers += value;
        remove => _handlers -= value;
    }

    public void Dispose()
    {
        if (_preview.cam != null) _preview.cam.FrameArrived -= OnCameraFrame;
    }

    private void OnCameraFrame()
    {
        var handlers = _handlers;
        var cam = _preview.cam;
        if (handlers == null || cam == null) return;
        var image = _preview.image;
        // The preview turns in quarter turns; anything else is rounded to the nearest one.
        int quarter = ((int)Math.Round((image?.Rotation ?? 0) / 90.0) % 4 + 4) % 4;
        bool flip = (image?.UvRect.Width ?? 1) < 0;
        cam.Texture.Read((w, h, rgba) =>
        {
            if (_planned != (w, h, quarter, flip)) Plan(w, h, quarter, flip);
            for (int i = 0; i < _map.Length; i++)
            {
                int s = _map[i];
                _frame[i * 4] = rgba[s];
                _frame[i * 4 + 1] = rgba[s + 1];
                _frame[i * 4 + 2] = rgba[s + 2];
                _frame[i * 4 + 3] = 255;
            }
        });
        handlers(_frame, _width, _height, cam.FrameAge);
    }

    /// <summary>For every output pixel, the texture pixel the preview shows there.</summary>
    private void Plan(int w, int h, int quarter, bool flip)
    {
        _planned = (w, h, quarter, flip);
        // The picture as shown: a quarter turn swaps its sides.
        int shownW = quarter % 2 == 0 ? w : h, shownH = quarter % 2 == 0 ? h : w;
        // Cover the frame, cropping evenly, as the fitter's envelope does on screen.
        double scale = Math.Max((double)_width / shownW, (double)_height / shownH);
        double offsetX = (shownW - _width / scale) / 2, offsetY = (shownH - _height / scale) / 2;
        _map = new int[_width * _height];
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                int u = Math.Clamp((int)(offsetX + (x + 0.5) / scale), 0, shownW - 1);
                int v = Math.Clamp((int)(offsetY + (y + 0.5) / scale), 0, shownH - 1);
                // Undo the clockwise turn to find the texture's own column and row.
                (int tx, int ty) = quarter switch
                {
                    1 => (v, h - 1 - u),
                    2 => (w - 1 - u, h - 1 - v),
                    3 => (w - 1 - v, u),
                    _ => (u, v),
                };
                if (flip) tx = w - 1 - tx;
                _map[y * _width + x] = (ty * w + tx) * 4;
            }
        }
    }
}
