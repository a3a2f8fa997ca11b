using Zelvora.Engine;
using Zelvora.Platform.DeepLinks;
using Zelvora.Platform.Desktop;

namespace Zelvora.Desktop.Hosting;

/// <summary>
/// How links reach this run: the command line's link, and those of later launches, which hand theirs over through
/// the single-instance socket and exit; each such hand-over also brings the window to the front.
/// </summary>
internal sealed class LinkDelivery : IDisposable
{
    private readonly GameEngine _engine;
    private readonly DeepLinkInbox _inbox;
    private SingleInstance? _instance;
    private DesktopWindow? _window;

    private LinkDelivery(GameEngine engine)
    {
        _engine = engine;
        _inbox = new DeepLinkInbox(engine.MainThread);
    }

    /// <summary>
    /// The delivery of this run, or null when another run of this user took the link and this process should exit.
    /// Runs started on a named scene are tools beside the app and stay apart from it.
    /// </summary>
    public static LinkDelivery? Claim(GameEngine engine, LaunchOptions options)
    {
        var delivery = new LinkDelivery(engine);
        if (options.Scene == null)
        {
            var folder = options.PartnerEdition ? Path.Combine(engine.Folders.Data, "partner") : engine.Folders.Data;
            var (outcome, instance) = SingleInstance.Claim(folder, options.Link, delivery.OnLaterLaunch, engine.Log);
            if (outcome == SingleInstance.Outcome.HandedOver)
            {
                engine.Log.Info("Zelvora is already running" + (options.Link == null ? "; it was brought to the front." : "; the link went to it."));
                return null;
            }
            delivery._instance = instance;
        }
        if (options.Link != null) delivery._inbox.Deliver(options.Link);
        engine.Services.Set<IDeepLinks>(delivery._inbox);
        engine.Services.Set(delivery);
        return delivery;
    }

    public void Attach(DesktopWindow window) => _window = window;

    private void OnLaterLaunch(string? link)
    {
        _engine.MainThread.Post(() => _window?.BringToFront(), nameof(DesktopWindow.BringToFront));
        if (link != null) _inbox.Deliver(link);
    }

    public void Dispose() => _instance?.Dispose();
}
