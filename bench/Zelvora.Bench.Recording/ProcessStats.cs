using System.Globalization;
using System.Runtime.InteropServices;

namespace Zelvora.Bench.Recording;

/// <summary>CPU and memory of this process and of the ffmpeg children it starts, from the kernel's own counts.</summary>
internal static class ProcessStats
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal
    {
        public long Seconds;
        public long Microseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User;
        public TimeVal System;
        public long MaxRss;
        // The rest of struct rusage; only its size matters here.
        public long Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    private const int Self = 0;
    private const int Children = -1;

    /// <summary>CPU seconds of this process so far.</summary>
    public static double SelfCpu() => Cpu(Self);

    /// <summary>CPU seconds of every child that has exited and been waited for.</summary>
    public static double ChildrenCpu() => Cpu(Children);

    /// <summary>Peak resident set of this process in MB.</summary>
    public static double SelfPeakMb() => StatusKb("/proc/self/status", "VmHWM:") / 1024.0;

    /// <summary>The largest resident set among this process's ffmpeg children right now, in MB.</summary>
    public static double FfmpegChildrenRssMb()
    {
        double peak = 0;
        int self = Environment.ProcessId;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out _)) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                var comm = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                if (comm != "ffmpeg" || int.Parse(fields[1], CultureInfo.InvariantCulture) != self) continue;
                peak = Math.Max(peak, StatusKb(Path.Combine(dir, "status"), "VmHWM:") / 1024.0);
            }
            catch (IOException)
            {
            }
        }
        return peak;
    }

    private static double Cpu(int who)
    {
        getrusage(who, out var u);
        return u.User.Seconds + u.User.Microseconds / 1e6 + u.System.Seconds + u.System.Microseconds / 1e6;
    }

    private static long StatusKb(string path, string key)
    {
        foreach (var line in File.ReadLines(path))
            if (line.StartsWith(key, StringComparison.Ordinal))
                return long.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }
}
