namespace Zelvora.Platform.Desktop.Sleep;

/// <summary>One way of keeping the session's screensaver and screen blanking away while the app asks for it.</summary>
public interface IIdleInhibitor
{
    /// <summary>Shown in the log when this way is chosen.</summary>
    string Name { get; }

    /// <summary>Whether this way exists in the current session (its tool, bus name or window is there).</summary>
    bool IsAvailable();

    /// <summary>Holds the screensaver off; false when the session refused.</summary>
    bool Inhibit();

    void Release();
}
