using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Platform.DeepLinks;

/// <summary>
/// One running app per user and data folder. The first launch holds a lock file and listens on a Unix domain
/// socket beside it; a later launch finds the lock taken, sends its link (or only asks to be shown) over the socket
/// and exits. Both ends check that the peer runs as the same user, so no other account can push links in or take
/// them over.
/// </summary>
public sealed partial class SingleInstance : IDisposable
{
    public const string SocketName = "instance.sock";
    public const string LockName = "instance.lock";

    private const string Greeting = "ZELVORA 1";
    private const int MaxMessageBytes = 16 * 1024;
    private const int SolSocket = 1, SoPeerCred = 17;
    // sockaddr_un holds 108 bytes with the terminating zero.
    private const int MaxSocketPath = 107;

    private readonly FileStream _lock;
    private readonly Socket _listener;
    private readonly string _socketPath;
    private readonly Action<string?> _received;
    private readonly Log _log;
    private readonly CancellationTokenSource _stop = new();

    private SingleInstance(FileStream lockFile, Socket listener, string socketPath, Action<string?> received, Log log)
    {
        _lock = lockFile;
        _listener = listener;
        _socketPath = socketPath;
        _received = received;
        _log = log;
        _ = Task.Run(AcceptLoopAsync);
    }

    /// <summary>What <see cref="Claim"/> found.</summary>
    public enum Outcome
    {
        /// <summary>This process is the running app; later launches reach it.</summary>
        First,

        /// <summary>Another process of this user runs the app and took the link: this one should exit.</summary>
        HandedOver,

        /// <summary>Neither could be arranged (no usable socket place); this process runs on its own.</summary>
        Alone,
    }

    /// <summary>
    /// Becomes the running app for <paramref name="folder"/>, or hands <paramref name="link"/> (null: only "show
    /// yourself") to the one that already is. <paramref name="received"/> runs on a worker thread for each later
    /// launch's link.
    /// </summary>
    public static (Outcome Outcome, SingleInstance? Instance) Claim(string folder, string? link, Action<string?> received, Log log, TimeSpan? patience = null)
    {
        Directory.CreateDirectory(folder);
        var socketPath = Path.Combine(Path.GetFullPath(folder), SocketName);
        if (Encoding.UTF8.GetByteCount(socketPath) > MaxSocketPath)
        {
            log.Warning($"Single instance off: the socket path {socketPath} is too long for a Unix socket.");
            return (Outcome.Alone, null);
        }

        var deadline = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            var lockFile = TryLock(Path.Combine(folder, LockName));
            if (lockFile != null)
            {
                try
                {
                    return (Outcome.First, Listen(lockFile, socketPath, received, log));
                }
                catch (SocketException e)
                {
                    lockFile.Dispose();
                    log.Warning($"Single instance off: cannot listen on {socketPath}: {e.Message}");
                    return (Outcome.Alone, null);
                }
            }
            // The lock is held: the running app may still be opening its socket, so keep trying for a while.
            if (TryHandOver(socketPath, link, log)) return (Outcome.HandedOver, null);
            if (DateTime.UtcNow > deadline)
            {
                log.Warning("Single instance off: another launch holds the lock but does not answer on " + socketPath);
                return (Outcome.Alone, null);
            }
            Thread.Sleep(100);
        }
    }

    private static FileStream? TryLock(string path)
    {
        try
        {
            // On Unix FileShare.None takes an advisory lock that the system drops when the process ends, even by a crash.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static SingleInstance Listen(FileStream lockFile, string socketPath, Action<string?> received, Log log)
    {
        // Whoever held the lock before us is gone; its socket file is stale.
        File.Delete(socketPath);
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(8);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        return new SingleInstance(lockFile, listener, socketPath, received, log);
    }

    /// <summary>Sends the link to the running app; true once it has said it took it.</summary>
    public static bool TryHandOver(string socketPath, string? link, Log log)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = socket.SendTimeout = 5000;
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            if (!SameUser(socket))
            {
                log.Warning($"The socket {socketPath} belongs to another user; the link is not handed over.");
                return false;
            }
            socket.Send(Encoding.UTF8.GetBytes(Greeting + "\n" + (link ?? "") + "\n"));
            return ReadLine(socket) == "OK";
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private void Serve(Socket client)
    {
        using (client)
        {
            try
            {
                client.ReceiveTimeout = client.SendTimeout = 5000;
                if (!SameUser(client))
                {
                    _log.Warning("A process of another user knocked on the instance socket; ignored.");
                    return;
                }
                if (ReadLine(client) != Greeting) return;
                var link = ReadLine(client);
                if (link == null) return;
                _received(link.Length == 0 ? null : link);
                client.Send("OK\n"u8.ToArray());
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
                _log.Warning("A later launch's hand-over failed: " + e.Message);
            }
        }
    }

    /// <summary>One line of at most <see cref="MaxMessageBytes"/>, without its "\n"; null when the peer stops first.</summary>
    private static string? ReadLine(Socket socket)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < MaxMessageBytes)
        {
            if (socket.Receive(one) == 0) return null;
            if (one[0] == (byte)'\n') return Encoding.UTF8.GetString([.. bytes]);
            bytes.Add(one[0]);
        }
        return null;
    }

    private static bool SameUser(Socket socket)
    {
        Span<byte> credentials = stackalloc byte[12];
        int length = socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials);
        if (length < 12) return false;
        uint uid = BitConverter.ToUInt32(credentials[4..8]);
        return uid == geteuid();
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            File.Delete(_socketPath);
        }
        catch (IOException)
        {
        }
        _lock.Dispose();
    }
}
