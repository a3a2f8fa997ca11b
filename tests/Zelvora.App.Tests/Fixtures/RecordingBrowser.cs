using Zelvora.Platform.Net;

namespace Zelvora.App.Tests.Fixtures;

/// <summary>Keeps the addresses the app asked to open instead of starting a browser; sign-ins open them off the main thread.</summary>
public sealed class RecordingBrowser : IBrowserOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_opened) return _opened.ToList();
        }
    }

    /// <summary>Behaves as a desktop with no program for any address: every open is refused.</summary>
    public bool NoHandler { get; set; }

    public void Open(string url, Action? failed = null)
    {
        lock (_opened) _opened.Add(url);
        if (NoHandler) failed?.Invoke();
    }

    /// <summary>The first address opened after the first <paramref name="already"/>, waiting up to 20 s of real time for it.</summary>
    public string WaitForOpened(int already)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            lock (_opened)
            {
                if (_opened.Count > already) return _opened[already];
            }
            Thread.Sleep(10);
        }
        throw new Zelvora.Testing.HarnessFailure("The app opened no address in the browser.");
    }
}
