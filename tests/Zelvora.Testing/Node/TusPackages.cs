using System.Diagnostics;

namespace Zelvora.Testing.Node;

/// <summary>
/// The tus reference client and server (npm packages pinned in tests/conformance/tus), installed there with npm the
/// first time a test needs them. Skips without Node.js, and fails under CI=true, where the set-up installs it.
/// </summary>
public static class TusPackages
{
    private static readonly SemaphoreSlim Installing = new(1, 1);

    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Zelvora.slnx"))) return Path.Combine(dir.FullName, "tests", "conformance", "tus");
            }

            throw new InvalidOperationException("The repository root (Zelvora.slnx) was not found above the test's folder.");
        }
    }

    public static async Task<string> EnsureInstalledAsync()
    {
        var folder = Folder;
        await Installing.WaitAsync();
        try
        {
            if (Directory.Exists(Path.Combine(folder, "node_modules", "@tus", "server")) && Directory.Exists(Path.Combine(folder, "node_modules", "tus-js-client")))
            {
                return folder;
            }

            // Another test process may install at the same moment; npm's own cache lock keeps that safe enough, and
            // the file lock below keeps our two projects from writing node_modules together.
            using var held = await LockAsync(Path.Combine(folder, ".install.lock"));
            var (code, output) = await RunAsync("npm", folder, "ci", "--no-audit", "--no-fund");
            if (code != 0) throw new InvalidOperationException("npm ci failed:\n" + output);
            return folder;
        }
        finally
        {
            Installing.Release();
        }
    }

    /// <summary>Runs <paramref name="program"/> and returns its exit code with its output and errors.</summary>
    public static async Task<(int Code, string Output)> RunAsync(string program, string folder, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start.");
        }
        catch (System.ComponentModel.Win32Exception) when (Environment.GetEnvironmentVariable("CI") != "true")
        {
            throw new Xunit.SkipException($"{program} is not installed (scripts/install-deps.sh --test installs Node.js and npm).");
        }

        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            await process.WaitForExitAsync(timeout.Token);
            return (process.ExitCode, (await output) + (await errors));
        }
    }

    /// <summary>Starts a long-running Node.js program; the caller reads its first line and kills it.</summary>
    public static Process Start(string folder, params string[] args)
    {
        var info = new ProcessStartInfo("node") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("node did not start.");
    }

    private static async Task<IDisposable> LockAsync(string path)
    {
        for (var i = 0; ; i++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (i < 600)
            {
                await Task.Delay(500);
            }
        }
    }
}
