using System.Diagnostics;
using System.Net.Sockets;

namespace Zelvora.EndToEnd.Harness;

/// <summary>
/// The standalone server in a process of its own, on a port and data folder that stay the same when it is stopped
/// and started again, for runs where the app must see its server go away and come back.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly string _data;
    private Process? _process;

    public ServerProcess(string dataFolder)
    {
        _data = dataFolder;
        var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        Port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
    }

    public int Port { get; }
    public string Address => $"http://127.0.0.1:{Port}/";
    public string ApiAddress => Address + "api/";

    public void Start()
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Zelvora.Server")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--urls", Address.TrimEnd('/'), "--DataFolder=" + _data, "--Accounts:PasswordIterations=1000" }) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("The server did not start.");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException($"The server ended ({_process.ExitCode}) before it answered.");
            try
            {
                if (http.GetAsync(Address + "healthz").GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("The server did not answer within 60 s.");
    }

    /// <summary>Gone at once, as a server that crashes or loses its network is.</summary>
    public void Stop()
    {
        if (_process is null) return;
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();
}
