using System.Globalization;

namespace Zelvora.Platform.Camera;

/// <summary>A program that has a device open: its process id and its name as the system knows it.</summary>
public sealed record DeviceHolder(int ProcessId, string Name);

/// <summary>
/// Who holds a camera: the processes whose open files (the links under /proc/PID/fd) lead to the device. Processes
/// of other users cannot be looked into; they are simply not listed.
/// </summary>
public static class CameraHolders
{
    public static IReadOnlyList<DeviceHolder> Find(string devicePath, string procRoot = "/proc")
    {
        var holders = new List<DeviceHolder>();
        string target = Path.GetFullPath(devicePath);
        string[] processes;
        try
        {
            processes = Directory.GetDirectories(procRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return holders;
        }
        foreach (var dir in processes)
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) || pid == Environment.ProcessId) continue;
            if (HasOpen(Path.Combine(dir, "fd"), target)) holders.Add(new DeviceHolder(pid, NameOf(dir)));
        }
        return holders;
    }

    private static bool HasOpen(string fdFolder, string target)
    {
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries(fdFolder))
            {
                string? link;
                try
                {
                    link = new FileInfo(fd).LinkTarget;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                if (link == target) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }

    private static string NameOf(string processFolder)
    {
        try
        {
            return File.ReadAllText(Path.Combine(processFolder, "comm")).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "an unknown program";
        }
    }
}
