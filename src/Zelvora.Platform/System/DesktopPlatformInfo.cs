using System.Runtime.InteropServices;

namespace Zelvora.Platform.SystemInfo;

/// <summary>
/// The desktop's platform name and its distribution's name and version from os-release, falling back to what the
/// runtime reports (the kernel) where the file is missing.
/// </summary>
public sealed class DesktopPlatformInfo : IPlatformInfo
{
    private static readonly string[] OsReleaseFiles = ["/etc/os-release", "/usr/lib/os-release"];

    public DesktopPlatformInfo()
        : this(OsReleaseFiles.FirstOrDefault(File.Exists) is { } file ? File.ReadAllText(file) : null)
    {
    }

    /// <param name="osRelease">The text of an os-release file, or null when there is none.</param>
    public DesktopPlatformInfo(string? osRelease)
    {
        PlatformName = OperatingSystem.IsLinux() ? "Linux"
            : OperatingSystem.IsMacOS() ? "macOS"
            : OperatingSystem.IsWindows() ? "Windows"
            : RuntimeInformation.OSDescription.Split(' ')[0];
        OperatingSystemDescription = PrettyName(osRelease) ?? RuntimeInformation.OSDescription.Trim();
    }

    public string PlatformName { get; }

    public string OperatingSystemDescription { get; }

    private static string? PrettyName(string? osRelease)
    {
        if (osRelease == null) return null;
        string? pretty = null, name = null, version = null;
        foreach (var line in osRelease.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var value = line[(eq + 1)..].Trim().Trim('"', '\'');
            switch (line[..eq].Trim())
            {
                case "PRETTY_NAME": pretty = value; break;
                case "NAME": name = value; break;
                case "VERSION": version = value; break;
            }
        }
        if (!string.IsNullOrEmpty(pretty)) return pretty;
        if (string.IsNullOrEmpty(name)) return null;
        return string.IsNullOrEmpty(version) ? name : name + " " + version;
    }
}
