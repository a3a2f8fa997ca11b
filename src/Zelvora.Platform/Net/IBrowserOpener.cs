namespace Zelvora.Platform.Net;

/// <summary>Opens an address in the system browser, or a "mailto:" link in the mail program.</summary>
public interface IBrowserOpener
{
    void Open(string url);
}
