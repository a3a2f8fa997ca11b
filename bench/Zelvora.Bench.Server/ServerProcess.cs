using System.Diagnostics;

namespace Zelvora.Bench.Server;

/// <summary>Starts this program again in <see cref="ServeMode"/> and stops it by closing its input.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, ServedEndpoints endpoints)
    {
        _process = process;
        Endpoints = endpoints;
    }

    public ServedEndpoints Endpoints { get; }

    public int Id => _process.Id;

    public static async Task<ServerProcess> StartAsync(string dataFolder)
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("The bench cannot find its own executable.");
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Zelvora.Bench.Server.dll", the runtime is the process and the program its first argument.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }

        start.ArgumentList.Add(ServeMode.Argument);
        start.ArgumentList.Add(dataFolder);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) is not null && !line.StartsWith(ServedEndpoints.Marker, StringComparison.Ordinal))
        {
            Console.Error.WriteLine(line);
        }

        if (line is null)
        {
            throw new InvalidOperationException($"The server process ended with code {(process.WaitForExit(5000) ? process.ExitCode : -1)} before it was ready.");
        }

        // The servers' log shares the pipe; left unread, a full pipe would stall them in mid-request.
        _ = process.StandardOutput.BaseStream.CopyToAsync(Console.OpenStandardError());
        return new ServerProcess(process, ServedEndpoints.Parse(line));
    }

    /// <summary>Processor time the server process has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _process.StandardInput.Close();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }
}
