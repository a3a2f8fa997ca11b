/*
 * Starts an AccountsApp with push services already in its engine and gives tests helpers that wait
 * on, or count, its log lines. Start is the way in, since the constructor is private, and the
 * instance owns the app, the channel and any notification service until DisposeAsync.
 */
using Zelvora.App.Services;
using Zelvora.App.Tests.Accounts;
using Zelvora.App.Tests.Fixtures;
using Zelvora.Platform.Push;
using Zelvora.Testing;

namespace Zelvora.App.Tests.Services;

/// <summary>The app with the server's push channel as its messaging service, and optionally a notification service on a private bus.</summary>
internal sealed class PushApp : IAsyncDisposable
{
    private PushApp(AccountsApp app, PushChannelClient channel, FreedesktopNotifications? notifications)
    {
        App = app;
        Channel = channel;
        Notifications = notifications;
    }

    public AccountsApp App { get; }
    public PushChannelClient Channel { get; }
    public FreedesktopNotifications? Notifications { get; }
    public SceneHarness H => App.H;
    /// <summary>
    /// Looked up on each access and turned into a harness failure when absent, so a test stops with
    /// a clear message instead of a null reference.
    /// </summary>
    public FB_NotificationManager Manager => FB_NotificationManager.Instance ?? throw new HarnessFailure("No push registration service.");

    public static PushApp Start(string? busAddress = null)
    {
        PushChannelClient? channel = null;
        FreedesktopNotifications? notifications = null;
        // The callback fills both locals while AccountsApp is being constructed; the non-null use
        // of channel below depends on that. The channel is started last, once the services are
        // registered.
        var app = new AccountsApp(setUp: host =>
        {
            channel = new PushChannelClient(SharedServer.Server.Server.BaseAddress,
                new PushInstallationFile(Path.Combine(host.Folder, "push-installation.json")), host.Engine.MainThread, host.Engine.Log);
            host.Engine.Services.Set<IPushMessaging>(channel);
            if (busAddress != null)
            {
                notifications = new FreedesktopNotifications(host.Engine.MainThread, host.Engine.Log, busAddress);
                host.Engine.Services.Set<IDesktopNotifications>(notifications);
            }

            channel.Start();
        });
        return new PushApp(app, channel!, notifications);
    }

    public int Count(string prefix) => H.LogLines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public async Task<string> TokenAsync()
    {
        await H.AdvanceUntilAsync(() => Channel.Token != null, TimeSpan.FromSeconds(20), "the channel's registration token");
        return Channel.Token!;
    }

    /// <summary>
    /// The number is a running total since the app started, not a count of new replies: a test
    /// waiting for its second registration passes 2.
    /// </summary>
    public Task WaitForRepliesAsync(int replies) =>
        H.AdvanceUntilAsync(() => Count(FB_NotificationManager.TokenResponseLabel) >= replies, TimeSpan.FromSeconds(20), $"{replies} registration replies");

    /// <summary>
    /// The app goes first, so nothing in it still uses the channel or the notifications when they
    /// are closed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Channel.DisposeAsync();
        Notifications?.Dispose();
    }
}
