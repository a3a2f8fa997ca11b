namespace Zelvora.Platform.SystemInfo;

/// <summary>What the app may say about the machine it runs on, for support mails and logs.</summary>
public interface IPlatformInfo
{
    /// <summary>The platform's own name ("Linux").</summary>
    string PlatformName { get; }

    /// <summary>The operating system's name and version ("Debian GNU/Linux 12 (bookworm)").</summary>
    string OperatingSystemDescription { get; }
}
