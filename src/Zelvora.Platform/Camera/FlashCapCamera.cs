using System.Diagnostics;
using FlashCap;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.Camera;

/// <summary>A real camera (V4L2 on Linux) through FlashCap, opened in the format closest to the request.</summary>
internal sealed class FlashCapCamera(CaptureDeviceDescriptor descriptor, int width, int height, int frameRate, Log log) : ICameraBackend
{
    private CaptureDevice? _device;
    private byte[] _rgba = [];
    private bool _warned;

    public async Task StartAsync(FrameSink sink)
    {
        if (_device != null) return;
        var format = Choose(descriptor.Characteristics, width, height, frameRate)
            ?? throw new NotSupportedException($"\"{descriptor.Name}\" offers no uncompressed format.");
        _device = await descriptor.OpenAsync(format, scope =>
        {
            // The picture is as old as its arrival here; decoding it must not make it later.
            long arrived = Stopwatch.GetTimestamp();
            var image = scope.Buffer.ReferImage();
            if (BitmapDecoder.TryDecode(image, ref _rgba, out int w, out int h)) sink(_rgba, w, h, arrived);
            else if (!_warned)
            {
                _warned = true;
                log.Warning($"Camera: \"{descriptor.Name}\" sent a frame that is not a bitmap; frames are dropped.");
            }
        }).ConfigureAwait(false);
        await _device.StartAsync().ConfigureAwait(false);
        log.Info($"Camera: \"{descriptor.Name}\" opened at {format}.");
    }

    public async Task StopAsync()
    {
        if (_device == null) return;
        await _device.StopAsync().ConfigureAwait(false);
    }

    public void Dispose()
    {
        _device?.Dispose();
        _device = null;
    }

    /// <summary>
    /// The format nearest the request: uncompressed first (compressed frames need a decoder we do not carry), then
    /// the closest pixel count, then the closest rate.
    /// </summary>
    internal static VideoCharacteristics? Choose(IEnumerable<VideoCharacteristics> formats, int width, int height, int frameRate)
    {
        return formats
            .Where(f => f.PixelFormat is not (PixelFormats.JPEG or PixelFormats.PNG or PixelFormats.Unknown))
            .OrderBy(f => Math.Abs((long)f.Width * f.Height - (long)width * height))
            .ThenBy(f => Math.Abs((double)f.FramesPerSecond - frameRate))
            .FirstOrDefault();
    }
}
