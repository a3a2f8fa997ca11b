namespace Zelvora.Platform.Net;

/// <summary>Opens an address in the system browser, or a "mailto:" link in the mail program.</summary>
public interface IBrowserOpener
{
    /// <summary>
    /// Hands <paramref name="url"/> to the desktop. <paramref name="failed"/> runs, on any thread, when nothing took
    /// it: no opener, no program for the kind of address, or an address this opener refuses.
    /// </summary>
    void Open(string url, Action? failed = null);
}
