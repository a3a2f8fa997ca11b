using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>Keeps the addresses the app asked to open instead of starting a browser.</summary>
public sealed class RecordingBrowser : IBrowserOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(url);
}
