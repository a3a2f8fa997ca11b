/*
 * Builds the push channel client and the notification service on the engine's main thread and log,
 * registers both as engine services, and shuts them down on disposal.
 */
using Zelvora.App.Core;
using Zelvora.Engine;
using Zelvora.Platform.Push;

namespace Zelvora.Desktop.Hosting;

/// <summary>The server's push channel as the app's messaging service, and the desktop's notification service to show messages.</summary>
internal sealed class PushServices : IDisposable
{
    private readonly PushChannelClient _channel;
    private readonly FreedesktopNotifications _notifications;

    private PushServices(GameEngine engine)
    {
        _channel = new PushChannelClient(new Uri(BuildSettings.Current.ServerAddress),
            new PushInstallationFile(Path.Combine(engine.Folders.Config, "push-installation.json")), engine.MainThread, engine.Log);
        _notifications = new FreedesktopNotifications(engine.MainThread, engine.Log);
        engine.Services.Set<IPushMessaging>(_channel);
        engine.Services.Set<IDesktopNotifications>(_notifications);
        // Started last, so both services are already registered when the channel begins its work.
        _channel.Start();
    }

    public static PushServices Start(GameEngine engine) => new(engine);

    public void Dispose()
    {
        // Blocks until the channel's asynchronous disposal ends, so the notification service
        // outlives it.
        _channel.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _notifications.Dispose();
    }
}
