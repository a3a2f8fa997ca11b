using Zelvora.Platform.Pictures;

namespace Zelvora.Platform.Capture;

/// <summary>Saves the screen as a 24-bit RGB PNG at the screen's size.</summary>
public sealed class ScreenCapture(IFrameGrabber grabber)
{
    /// <summary>Grabs the next fully drawn frame and writes it to <paramref name="path"/>, replacing an earlier file; returns the path.</summary>
    public async Task<string> CaptureToPngAsync(string path)
    {
        Save(await grabber.NextFrameAsync().ConfigureAwait(false), path);
        return path;
    }

    /// <summary>Writes <paramref name="frame"/> to <paramref name="path"/> as a 24-bit RGB PNG, replacing an earlier file.</summary>
    public static void Save(FramePixels frame, string path)
    {
        var png = PictureCodec.EncodePng(frame.Width, frame.Height, frame.Rgba, opaque: true);
        // Written beside and moved over, so a reader never sees half a picture.
        var temporary = path + ".partial";
        File.WriteAllBytes(temporary, png);
        File.Move(temporary, path, overwrite: true);
    }
}
