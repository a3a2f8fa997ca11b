namespace Zelvora.Platform.Video;

/// <summary>The full-screen movie player: a file shown over the whole app until it ends or the user leaves it.</summary>
public interface IFullScreenPlayer
{
    /// <summary>
    /// Plays <paramref name="path"/> (a plain path or "file://" + path) over everything; <paramref name="finished"/> runs
    /// once on the main thread when the film has played out, was left by Escape or the close control, or could not be played.
    /// </summary>
    void PlayFullScreen(string path, Action? finished = null);

    bool IsShowing { get; }

    /// <summary>Leaves the film as the close control does.</summary>
    void Close();
}
