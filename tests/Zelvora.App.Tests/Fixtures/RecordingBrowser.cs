using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>Keeps the addresses the app asked to open instead of starting a browser.</summary>
public sealed class RecordingBrowser : IBrowserOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Behaves as a desktop with no program for any address: every open is refused.</summary>
    public bool NoHandler { get; set; }

    public void Open(string url, Action? failed = null)
    {
        _opened.Add(url);
        if (NoHandler) failed?.Invoke();
    }
}
