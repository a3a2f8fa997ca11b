using Zelvora.Platform.Pictures;

namespace Zelvora.Platform.Capture;

/// <summary>Saves the screen as a 24-bit RGB PNG at the screen's size.</summary>
public sealed class ScreenCapture(IFrameGrabber grabber)
{
    /// <summary>Grabs the last drawn frame and writes it to <paramref name="path"/>, replacing an earlier file; returns the path.</summary>
    public string CaptureToPng(string path)
    {
        var frame = grabber.Grab();
        var png = PictureCodec.EncodePng(frame.Width, frame.Height, frame.Rgba, opaque: true);
        // Written beside and moved over, so a reader never sees half a picture.
        var temporary = path + ".partial";
        File.WriteAllBytes(temporary, png);
        File.Move(temporary, path, overwrite: true);
        return path;
    }
}
