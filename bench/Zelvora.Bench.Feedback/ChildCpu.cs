using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zelvora.Bench.Feedback;

/// <summary>CPU time of this process and of the children it has waited for (ffmpeg, the recogniser).</summary>
internal static partial class ChildCpu
{
    private const int Children = -1;

    public static TimeSpan Total() => Process.GetCurrentProcess().TotalProcessorTime + OfChildren();

    private static TimeSpan OfChildren()
    {
        if (GetRusage(Children, out var usage) != 0) throw new InvalidOperationException("getrusage failed");
        return TimeSpan.FromMicroseconds(((usage.UserSeconds + usage.SystemSeconds) * 1_000_000.0) + usage.UserMicroseconds + usage.SystemMicroseconds);
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Usage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;

        // The rest of struct rusage: fourteen longs this benchmark does not read.
        public fixed long Rest[14];
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRusage(int who, out Usage usage);
}
