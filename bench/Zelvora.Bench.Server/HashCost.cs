using System.Diagnostics;
using System.Security.Cryptography;
using Zelvora.Server.Hosting;

namespace Zelvora.Bench.Server;

/// <summary>What the sign-in's password hash costs on its own: the ceiling the login endpoint cannot pass.</summary>
internal sealed record HashCost(int Iterations, double MillisecondsOnOneCore, double PerSecondOnAllCores, double CpuMillisecondsOnAllCores, int Cores)
{
    /// <summary>The production setting, so that the figure follows it.</summary>
    public static int ProductionIterations => new AccountSettings().PasswordIterations;

    public static HashCost Measure(int iterations, TimeSpan length)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var password = "bench-password-1"u8.ToArray();
        Hash(password, salt, iterations);

        var single = Stopwatch.StartNew();
        var alone = 0;
        while (single.Elapsed < length / 2 || alone < 3)
        {
            Hash(password, salt, iterations);
            alone++;
        }

        var perHashMs = single.Elapsed.TotalMilliseconds / alone;
        var cores = Environment.ProcessorCount;
        long together = 0;
        using var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var all = Stopwatch.StartNew();
        Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, _ =>
        {
            while (all.Elapsed < length)
            {
                Hash(password, salt, iterations);
                Interlocked.Increment(ref together);
            }
        });
        var seconds = all.Elapsed.TotalSeconds;
        self.Refresh();
        // With every core busy a hash takes more processor time than alone (shared caches, sibling threads, other load).
        var cpuPerHash = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, together);
        return new HashCost(iterations, perHashMs, together / seconds, cpuPerHash, cores);
    }

    private static void Hash(byte[] password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, 32);
}
