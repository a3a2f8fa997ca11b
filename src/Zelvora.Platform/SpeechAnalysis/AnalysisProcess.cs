using System.ComponentModel;
using System.Diagnostics;

namespace Zelvora.Platform.SpeechAnalysis;

/// <summary>
/// Starts the analysis's helper programs below normal priority: they run while the user records the next answer,
/// and the recording's encoder must keep the cores it needs.
/// </summary>
internal static class AnalysisProcess
{
    public static Process Start(ProcessStartInfo info)
    {
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new IOException($"{info.FileName} did not start.");
        }
        catch (Win32Exception e)
        {
            throw new IOException($"{info.FileName} could not be started ({e.Message}).", e);
        }
        try
        {
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or NotSupportedException)
        {
            // Already gone, or the system refuses: it simply runs at the usual priority.
        }
        return process;
    }

    public static void Kill(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
